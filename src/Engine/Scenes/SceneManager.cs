using Engine.Core;

namespace Engine.Scenes;

/// <summary>
/// Scenes registered by name (their content is code, a builder), loading by name, reloading the active
/// scene, and background loads. Every load takes effect at the end of the frame, after the handler that
/// asked for it has returned.
/// </summary>
public sealed class SceneManager
{
    // Frames a background load spends preparing before it reports 0.9.
    private const int PrepareFrames = 2;
    private readonly World _world;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<SceneLoadOperation> _background = [];
    private string? _pending;

    internal SceneManager(World world)
    {
        _world = world;
    }

    /// <summary>The running scene.</summary>
    public Scene ActiveScene { get; internal set; } = null!;

    /// <summary>Number of completed scene loads since the world began.</summary>
    public int LoadCount { get; private set; }

    /// <summary>Registers the builder of a scene; it creates the scene's objects through the scene it is handed.</summary>
    public void Register(string name, Action<Scene> builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        _builders[name] = builder;
    }

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Asks for a switch to the named scene at the end of this frame. An unknown name is logged and ignored.</summary>
    public void LoadScene(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            _world.Log.Error($"Scene \"{name}\" is not registered");
            return;
        }

        _pending = name;
    }

    /// <summary>Loads the running scene again under its own name.</summary>
    public void ReloadActiveScene() => LoadScene(ActiveScene.Name);

    /// <summary>Starts a background load of the named scene; null (with a log line) for an unknown name.</summary>
    public SceneLoadOperation? LoadSceneAsync(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            _world.Log.Error($"Scene \"{name}\" is not registered");
            return null;
        }

        var op = new SceneLoadOperation(name);
        _background.Add(op);
        return op;
    }

    /// <summary>Switches to a scene now. Only for hosts and tests outside the frame loop.</summary>
    public void LoadSceneNow(string name)
    {
        if (!_builders.TryGetValue(name, out var builder))
        {
            _world.Log.Error($"Scene \"{name}\" is not registered");
            return;
        }

        _pending = null;
        _world.ReplaceScene(name, builder);
        LoadCount++;
    }

    // The last step of a frame: background loads move on, and any requested switch happens.
    internal void EndOfFrame()
    {
        if (_background.Count > 0)
        {
            for (var i = 0; i < _background.Count; i++)
            {
                var op = _background[i];
                if (op.Progress < 0.9f)
                {
                    op.PreparedFrames++;
                    op.Progress = Math.Min(0.9f, 0.9f * op.PreparedFrames / PrepareFrames);
                }
                else if (op.AllowSceneActivation && _pending is null)
                {
                    _background.RemoveAt(i);
                    LoadSceneNow(op.SceneName);
                    op.Progress = 1f;
                    op.IsDone = true;
                    return;
                }
            }
        }

        if (_pending is { } name)
        {
            LoadSceneNow(name);
        }
    }
}
