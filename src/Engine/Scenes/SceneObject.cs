using Engine.Core;

namespace Engine.Scenes;

/// <summary>
/// A node of the running scene: name, tag, layer, active flag, transform and components.
/// Created through <c>World.CreateObject</c> or by instantiating an <see cref="ObjectTemplate"/>.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;
    private int _layer;

    internal SceneObject(World world, string name, Scene scene)
    {
        World = world;
        Name = name;
        Scene = scene;
        Transform = new Transform(this);
    }

    public World World { get; }

    public string Name { get; set; }

    /// <summary>The tag used by tag searches; "Untagged" by default.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 31);
            _layer = value;
        }
    }

    public Transform Transform { get; }

    /// <summary>The scene the object belongs to; the world's survivor scene once marked to survive loads.</summary>
    public Scene Scene { get; private set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when the object and all its ancestors are active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>True once the object has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True between a destroy request and the end of the frame that carries it out.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Adds a component. Outside of building a scene or template its OnCreate and OnEnable run at once.</summary>
    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        World.AttachComponent(this, component);
        return component;
    }

    internal void AddComponentToList(Component component) => _components.Add(component);

    internal void RemoveComponentFromList(Component component) => _components.Remove(component);

    /// <summary>The first component of the type (or implementing the interface), or null.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match && !_components[i].IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>Adds every component of the type to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match && !_components[i].IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>The first component of the type on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Adds every component of the type on this object and below it, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return;
        }

        GetComponents(results);
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).SceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>Switches the object on or off. Switching off calls OnDisable below it and ends the routines of
    /// its components and those of its descendants.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
        {
            return;
        }

        var was = _activeInHierarchy;
        _activeSelf = active;
        OnHierarchyActiveMaybeChanged(was);
    }

    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        var now = _activeSelf && (Transform.Parent is null || Transform.Parent.SceneObject._activeInHierarchy);
        if (now == wasActive && now == _activeInHierarchy)
        {
            return;
        }

        Propagate(now);
    }

    private void Propagate(bool parentChainActive)
    {
        var now = _activeSelf && parentChainActive;
        if (now == _activeInHierarchy)
        {
            return;
        }

        _activeInHierarchy = now;
        World.ObjectActiveChanged(this, now);
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).SceneObject.Propagate(now);
        }
    }

    internal void InitialiseActiveFromParent()
    {
        _activeInHierarchy = _activeSelf && (Transform.Parent is null || Transform.Parent.SceneObject._activeInHierarchy);
    }

    internal void DetachFromRoots() => Scene.RemoveRoot(this);

    internal void AttachToRoots(Scene? scene)
    {
        Scene = scene ?? Scene;
        Scene.AddRoot(this);
    }

    internal void AdoptSceneOf(SceneObject parent)
    {
        if (Scene == parent.Scene)
        {
            return;
        }

        Scene = parent.Scene;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).SceneObject.AdoptSceneOf(this);
        }
    }

    internal void MoveToScene(Scene scene)
    {
        Scene.RemoveRoot(this);
        SetSceneRecursive(scene);
        scene.AddRoot(this);
    }

    private void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).SceneObject.SetSceneRecursive(scene);
        }
    }

    public override string ToString() => Name;
}
