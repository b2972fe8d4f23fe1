namespace Engine.Rendering;

/// <summary>
/// What a renderer has to draw: the mesh renderers, cameras and particle effects that are active and enabled
/// now. Components add themselves when enabled and leave when disabled or destroyed, so drawing a frame walks
/// flat lists instead of the scene tree.
/// </summary>
public sealed class RenderList
{
    private readonly List<MeshRenderer> _meshes = [];
    private readonly List<Camera> _cameras = [];
    private readonly List<ParticleEffect?> _particles = [];

    // Effects that left the list and whose slots are not closed up yet: a board tears down thousands of them at
    // once, and closing each gap as it opens would shift the whole list for every one.
    private int _particleGaps;

    public IReadOnlyList<MeshRenderer> Meshes => _meshes;

    /// <summary>Cameras in the order they were enabled; the first is the main camera.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>Particle effects in the order they were enabled, which is the order they are drawn in.</summary>
    public IReadOnlyList<ParticleEffect> Particles
    {
        get
        {
            CloseParticleGaps();
            return _particles!;
        }
    }

    internal void Add(MeshRenderer renderer)
    {
        renderer.ListIndex = _meshes.Count;
        _meshes.Add(renderer);
    }

    internal void Remove(MeshRenderer renderer)
    {
        // Swap with the last so a board of falling tiles does not shift the whole list each time one goes.
        var i = renderer.ListIndex;
        if (i < 0 || i >= _meshes.Count || _meshes[i] != renderer)
        {
            return;
        }

        var last = _meshes[^1];
        _meshes[i] = last;
        last.ListIndex = i;
        _meshes.RemoveAt(_meshes.Count - 1);
        renderer.ListIndex = -1;
    }

    internal void Add(Camera camera)
    {
        if (!_cameras.Contains(camera))
        {
            _cameras.Add(camera);
        }
    }

    internal void Remove(Camera camera) => _cameras.Remove(camera);

    internal void Add(ParticleEffect effect)
    {
        if (effect.ListIndex >= 0)
        {
            return;
        }

        effect.ListIndex = _particles.Count;
        _particles.Add(effect);
    }

    internal void Remove(ParticleEffect effect)
    {
        var i = effect.ListIndex;
        if (i < 0 || i >= _particles.Count || _particles[i] != effect)
        {
            return;
        }

        _particles[i] = null;
        effect.ListIndex = -1;
        _particleGaps++;
    }

    // Closes the gaps in one pass, keeping the order: see-through particles blend in the order they are drawn.
    private void CloseParticleGaps()
    {
        if (_particleGaps == 0)
        {
            return;
        }

        var kept = 0;
        for (var i = 0; i < _particles.Count; i++)
        {
            if (_particles[i] is { } effect)
            {
                effect.ListIndex = kept;
                _particles[kept++] = effect;
            }
        }

        _particles.RemoveRange(kept, _particles.Count - kept);
        _particleGaps = 0;
    }
}
