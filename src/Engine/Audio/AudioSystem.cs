using Engine.Core;

namespace Engine.Audio;

/// <summary>The world's audio: clips, sources and the master listener volume.</summary>
public sealed class AudioSystem
{
    private readonly World _world;

    internal AudioSystem(World world)
    {
        _world = world;
    }

    internal World World => _world;

    /// <summary>Called once a frame after the routines and tweens.</summary>
    internal void Update()
    {
    }
}
