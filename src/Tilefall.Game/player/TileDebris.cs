using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;

namespace Tilefall.player;

/// <summary>
/// The chips and dust a tile sheds as it goes, shared by the whole board: a few pairs of bursts made with the
/// level and lent out in turn. Only the tiles falling in the last second or so are shedding at any moment, so a
/// board of thousands of tiles needs no more than a handful of them, and each tile is built with two objects and
/// two bursts fewer. The particles fly in the world, so a burst set at a tile's look when it cracks looks just as
/// one that belonged to it.
/// </summary>
public sealed class TileDebris : Component
{
    /// <summary>Pairs kept: more tiles than this cracking within a burst's life is more than a player can make
    /// happen; if it does, the longest-running burst is started again for the newest tile.</summary>
    public const int DefaultPairs = 32;

    /// <summary>Where the chips and the dust leave from, in the look's own frame.</summary>
    public static readonly Vector3 ChipsOffset = new(0f, -0.1f, 0f);

    public static readonly Vector3 DustOffset = new(0f, -0.05f, 0f);

    private readonly List<(ParticleEffect Chips, ParticleEffect Dust)> _pairs = [];
    private int _next;

    /// <summary>Pairs lent out in turn.</summary>
    public int Count => _pairs.Count;

    /// <summary>Adds one pair of bursts, made (and played once, so their particles exist) by the scene.</summary>
    public void Add(ParticleEffect chips, ParticleEffect dust)
    {
        ArgumentNullException.ThrowIfNull(chips);
        ArgumentNullException.ThrowIfNull(dust);
        _pairs.Add((chips, dust));
    }

    /// <summary>Plays the next pair where a tile's look stands now, turned as the look is turned.</summary>
    public void Shed(Transform look)
    {
        ArgumentNullException.ThrowIfNull(look);
        if (_pairs.Count == 0)
        {
            return;
        }

        var (chips, dust) = _pairs[_next];
        _next = (_next + 1) % _pairs.Count;
        var rotation = look.Rotation;
        Place(chips, look.TransformPoint(ChipsOffset), rotation);
        Place(dust, look.TransformPoint(DustOffset), rotation);
    }

    private static void Place(ParticleEffect effect, Vector3 position, Quaternion rotation)
    {
        var t = effect.Transform;
        t.Rotation = rotation;
        t.Position = position;
        effect.Play();
    }
}
