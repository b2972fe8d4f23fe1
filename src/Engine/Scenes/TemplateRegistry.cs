using Engine.Diagnostics;

namespace Engine.Scenes;

/// <summary>Object templates by resource path ("UI/ShopGrid", "Model/3").</summary>
public sealed class TemplateRegistry(Log log)
{
    private readonly Dictionary<string, ObjectTemplate> _templates = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) the template stored under a path.</summary>
    public ObjectTemplate Register(string path, Action<SceneObject> build)
    {
        var template = new ObjectTemplate(path, build);
        _templates[path] = template;
        return template;
    }

    public bool Contains(string path) => _templates.ContainsKey(path);

    /// <summary>The template stored under a path; null with an error in the log when there is none.</summary>
    public ObjectTemplate? Load(string path)
    {
        if (_templates.TryGetValue(path, out var template))
        {
            return template;
        }

        log.Error($"Object template \"{path}\" not found");
        return null;
    }
}
