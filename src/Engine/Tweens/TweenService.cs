using Engine.Core;

namespace Engine.Tweens;

/// <summary>Tweens of positions, rotations and plain values, advanced once a frame.</summary>
public sealed class TweenService
{
    private readonly World _world;

    internal TweenService(World world)
    {
        _world = world;
    }

    internal World World => _world;

    internal void Advance()
    {
    }
}
