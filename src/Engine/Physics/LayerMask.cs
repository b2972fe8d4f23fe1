namespace Engine.Physics;

/// <summary>Bit masks of physics layers (0 to 31): layer n is bit <c>1 &lt;&lt; n</c>.</summary>
public static class LayerMask
{
    /// <summary>Every layer.</summary>
    public const int Everything = ~0;

    /// <summary>No layer.</summary>
    public const int Nothing = 0;

    /// <summary>The mask holding exactly the given layers.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A layer is outside 0 to 31.</exception>
    public static int Of(params int[] layers)
    {
        ArgumentNullException.ThrowIfNull(layers);
        var mask = 0;
        foreach (var layer in layers)
        {
            ArgumentOutOfRangeException.ThrowIfNegative(layer, nameof(layers));
            ArgumentOutOfRangeException.ThrowIfGreaterThan(layer, 31, nameof(layers));
            mask |= 1 << layer;
        }

        return mask;
    }

    /// <summary>True when the layer's bit is set in the mask.</summary>
    public static bool Contains(int mask, int layer) => (uint)layer < 32 && ((1 << layer) & mask) != 0;
}
