using System.Numerics;
using Engine.Scenes;
using Tilefall.sound;

namespace Tilefall.player;

/// <summary>
/// How a tile is seen to go once the player has left it. The rule's falling part drops at a fixed 50 units a
/// second, which would take a tile out of view in a frame or two; the tile's look is a sibling of that part, so
/// it can go at a pace the eye can follow: a short shudder as it cracks, then it tips away from the player and
/// sinks, gathering speed and shrinking away into the void below the board while chips and dust of it drift
/// down, with a soft crumble. It stays near its own cell (it never sweeps across the board or under the HUD)
/// and is gone from view after <see cref="GoneSeconds"/>. It is all look: nothing here collides or is found by a ray, and the tile root (with this) is removed
/// when the rule says.
/// </summary>
public sealed class TileTumble : Component
{
    /// <summary>The shudder before the tile lets go.</summary>
    public const float CrackSeconds = 0.12f;

    /// <summary>From the crack to the moment the look is hidden, well before the rule removes the tile.</summary>
    public const float GoneSeconds = 1.35f;

    /// <summary>Downward pull on the tile's look, in units per second squared: about two units in all.</summary>
    public float Gravity = 2.4f;

    /// <summary>Degrees a second squared the tile turns over at as it goes, up to <see cref="MaxTip"/>.</summary>
    public float TipPerSecondSquared = 60f;

    public float MaxTip = 32f;

    /// <summary>The share of its size the look keeps when it is hidden.</summary>
    public float EndScale = 0.2f;

    /// <summary>The board's chips and dust, one pair of which is played as the tile cracks; their own pace is slow
    /// enough to watch. Without it the tile goes without them.</summary>
    public TileDebris? m_Debris;

    private Vector3 _start;
    private Vector3 _axis = Vector3.UnitX;
    private float _t = -1f;

    /// <summary>True from the moment the player has left the tile.</summary>
    public bool Going => _t >= 0f;

    /// <summary>Seconds since the tile began to go; below 0 while it stands.</summary>
    public float Elapsed => _t;

    /// <summary>Starts the tile going; <paramref name="towardsPlayer"/> points from the tile to where the player went.</summary>
    public void Play(Vector3 towardsPlayer)
    {
        if (Going)
        {
            return;
        }

        _t = 0f;
        _start = Transform.LocalPosition;

        // Tipping away from the player: the edge nearest the player rises as the far one drops.
        var flat = new Vector3(towardsPlayer.X, 0f, towardsPlayer.Z);
        _axis = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(Vector3.Cross(Vector3.UnitY, flat)) : Vector3.UnitX;
        m_Debris?.Shed(Transform);
        SoundEvents.PlaySingleShotSounds(SoundSetup.TileFallSound);
    }

    protected override void OnFrame()
    {
        if (!Going || float.IsPositiveInfinity(_t))
        {
            return;
        }

        _t += Time.DeltaTime;
        if (_t < CrackSeconds)
        {
            // A fine shudder as it cracks, a few hundredths of a unit, gone by the time it tips.
            var shake = 0.018f * (1f - (_t / CrackSeconds)) * MathF.Sin(_t * 180f);
            Transform.LocalPosition = _start + new Vector3(shake, 0f, -shake * 0.6f);
            return;
        }

        var t = _t - CrackSeconds;
        if (t >= GoneSeconds)
        {
            // Shrunk to nothing rather than switched off: no lists change in a frame of play, and the rule removes
            // the whole tile soon after.
            Transform.LocalScale = Vector3.Zero;
            _t = float.PositiveInfinity;
            return;
        }

        Transform.LocalPosition = _start - new Vector3(0f, 0.5f * Gravity * t * t, 0f);
        var tip = MathF.Min(MaxTip, 0.5f * TipPerSecondSquared * t * t) * (MathF.PI / 180f);
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(_axis, tip);
        var shrink = t / GoneSeconds;
        Transform.LocalScale = new Vector3(1f - ((1f - EndScale) * shrink * shrink));
    }
}
