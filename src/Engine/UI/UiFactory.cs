using Engine.Core;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>Builds interface objects: a canvas, and elements that carry a <see cref="RectTransform"/>.</summary>
public static class UiFactory
{
    /// <summary>Creates a canvas object (with its rectangle) as a root of the active scene or under a parent.</summary>
    public static SceneObject CreateCanvas(this World world, string name, int sortOrder = 0, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        var obj = world.CreateObject(name, parent);
        obj.AddComponent<RectTransform>();
        obj.AddComponent<Canvas>().SortOrder = sortOrder;
        return obj;
    }

    /// <summary>Creates an interface element under a parent: centred anchors and pivot, 100 × 100 units.</summary>
    public static SceneObject CreateUiObject(this World world, string name, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(world);
        var obj = world.CreateObject(name, parent);
        obj.AddComponent<RectTransform>();
        return obj;
    }

    /// <summary>Creates an interface element as a child of this object.</summary>
    public static SceneObject CreateUiObject(this SceneObject parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        return parent.World.CreateUiObject(name, parent.Transform);
    }

    /// <summary>The element's rectangle component.</summary>
    public static RectTransform Rect(this SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"'{obj.Name}' has no RectTransform.");
    }
}
