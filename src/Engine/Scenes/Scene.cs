namespace Engine.Scenes;

/// <summary>A loaded scene: its name and its root objects in creation order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = [];

    internal Scene(Core.World world, string name)
    {
        World = world;
        Name = name;
    }

    public Core.World World { get; }

    public string Name { get; }

    /// <summary>The root objects, in creation order.</summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Creates a root object in this scene.</summary>
    public SceneObject CreateObject(string name) => World.CreateObject(name, null, this);

    internal void AddRoot(SceneObject obj) => _roots.Add(obj);

    // A scene is torn down from its last root, and a list scanned from the front would make that quadratic
    // in the size of the board; so the search runs from the back.
    internal void RemoveRoot(SceneObject obj)
    {
        var at = _roots.LastIndexOf(obj);
        if (at >= 0)
        {
            _roots.RemoveAt(at);
        }
    }
}
