/*
 * Rounds each vector component on its own through one shared scalar helper, so 2D and 3D agree.
 */
using System.Numerics;

namespace Tilefall.player;

/// <summary>Rounding of vectors to whole cells, halves to the even neighbour.</summary>
public static class Utility
{
    public static Vector3 Vector3Round(Vector3 inputVector) =>
        new(Round(inputVector.X), Round(inputVector.Y), Round(inputVector.Z));

    public static Vector2 Vector2Round(Vector2 inputVector) =>
        new(Round(inputVector.X), Round(inputVector.Y));

    private static float Round(float component)
    {
        // In float, 0.49999997 + 0.5 would round up to 1; double keeps it below.
        double value = component;
        var whole = Math.Truncate(value);
        var fraction = value - whole;
        var even = Math.IEEERemainder(whole, 2d) == 0d;
        if (value >= 0d)
        {
            // An exact half keeps an even whole part: 2.5 gives 2, 3.5 gives 4.
            return (float)(fraction == 0.5d ? (even ? whole : whole + 1d) : Math.Floor(value + 0.5d));
        }

        // Truncation leaves a negative fraction here, so -3.5 steps down to -4; NaN also lands
        // here and stays NaN.
        return (float)(fraction == -0.5d ? (even ? whole : whole - 1d) : Math.Ceiling(value - 0.5d));
    }
}
