namespace Engine.Scenes;

/// <summary>
/// A stored object hierarchy. The builder fills a fresh root object (its name is the template's name) with
/// children, components and settings; instantiating runs the builder and only then the new components' hooks,
/// so OnCreate sees the settings the builder made.
/// </summary>
public sealed class ObjectTemplate(string path, Action<SceneObject> build)
{
    /// <summary>The resource path the template is registered under, such as "Model/1".</summary>
    public string Path { get; } = path;

    /// <summary>The name given to the root of each instance: the last segment of the path.</summary>
    public string Name { get; } = path.Contains('/', StringComparison.Ordinal) ? path[(path.LastIndexOf('/') + 1)..] : path;

    internal Action<SceneObject> Build { get; } = build;

    public override string ToString() => Path;
}
