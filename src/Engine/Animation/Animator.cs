using Engine.Scenes;

namespace Engine.Animation;

/// <summary>
/// Plays named states (clips) of key-framed local motion on the parts below its object. Playing a state
/// starts it from the beginning; a state that does not loop holds its last keys when it ends.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, AnimationClip> _states = new(StringComparer.Ordinal);
    private Transform?[] _targets = [];
    private AnimationClip? _current;
    private float _time;

    /// <summary>The state playing or last played, or null.</summary>
    public string? CurrentState => _current?.Name;

    /// <summary>True while a state is running (a looping state runs until another is played or <see cref="Stop"/>).</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the current state.</summary>
    public float StateTime => _time;

    /// <summary>Number of times <see cref="Play"/> started a state.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Adds (or replaces) a state under its clip's name.</summary>
    public Animator AddState(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _states[clip.Name] = clip;
        return this;
    }

    public bool HasState(string name) => _states.ContainsKey(name);

    /// <summary>Starts a state from its beginning. An unknown state is logged and nothing plays.</summary>
    public void Play(string stateName)
    {
        if (!_states.TryGetValue(stateName, out var clip))
        {
            World.Log.Error($"Animation state \"{stateName}\" not found on '{SceneObject.Name}'");
            return;
        }

        if (!ReferenceEquals(clip, _current))
        {
            _current = clip;
            _targets = new Transform?[clip.Tracks.Count];
            for (var i = 0; i < clip.Tracks.Count; i++)
            {
                _targets[i] = Resolve(clip.Tracks[i].Path);
            }
        }

        _time = 0f;
        IsPlaying = true;
        PlayCount++;
        Apply();
    }

    /// <summary>Stops where it is.</summary>
    public void Stop() => IsPlaying = false;

    protected override void OnFrame()
    {
        if (!IsPlaying || _current is null)
        {
            return;
        }

        _time += Time.DeltaTime;
        var length = _current.Length;
        if (_time >= length)
        {
            if (_current.Loop && length > 0f)
            {
                _time %= length;
            }
            else
            {
                _time = length;
                IsPlaying = false;
            }
        }

        Apply();
    }

    private void Apply()
    {
        var tracks = _current!.Tracks;
        for (var i = 0; i < tracks.Count; i++)
        {
            var target = _targets[i];
            if (target is null || target.SceneObject.IsDestroyed)
            {
                continue;
            }

            var value = tracks[i].Sample(_time);
            switch (tracks[i].Property)
            {
                case TrackProperty.Position: target.LocalPosition = value; break;
                case TrackProperty.Rotation: target.LocalEulerAngles = value; break;
                default: target.LocalScale = value; break;
            }
        }
    }

    private Transform? Resolve(string path)
    {
        var t = Transform;
        if (path.Length == 0)
        {
            return t;
        }

        foreach (var name in path.Split('/'))
        {
            Transform? next = null;
            for (var i = 0; i < t.ChildCount; i++)
            {
                if (string.Equals(t.GetChild(i).SceneObject.Name, name, StringComparison.Ordinal))
                {
                    next = t.GetChild(i);
                    break;
                }
            }

            if (next is null)
            {
                World.Log.Error($"Animation part \"{path}\" not found below '{SceneObject.Name}'");
                return null;
            }

            t = next;
        }

        return t;
    }
}
