namespace Engine.Desktop;

/// <summary>
/// How finely a round mesh must be cut for its outline to look round at the size it is drawn. A mesh's outline
/// is a polygon whose corners lie on the true curve; each straight edge falls inside the curve by its sagitta,
/// r · (1 − cos(θ/2)) for an edge spanning θ. While that stays under <see cref="OutlineErrorPixels"/>, nobody can
/// tell the coarser mesh from the finer one, so a part a few pixels across needs a tenth of the triangles of one
/// that fills the screen.
/// </summary>
public static class RoundDetail
{
    /// <summary>
    /// How far an outline may fall inside the true curve, in pixels. A third of a pixel: the finest sphere drawn 112
    /// pixels across is off by that much already, so up to that size no coarser level shows more of a corner than
    /// the finest does.
    /// </summary>
    public const float OutlineErrorPixels = 1f / 3f;

    /// <summary>
    /// The most pixels across at which an outline whose longest edge spans <paramref name="edgeRadians"/> of the
    /// curve stays within <see cref="OutlineErrorPixels"/>; infinity for no edge.
    /// </summary>
    public static float LargestAcross(float edgeRadians)
    {
        var sag = 1f - MathF.Cos(edgeRadians / 2f);
        return sag > 0f ? 2f * OutlineErrorPixels / sag : float.PositiveInfinity;
    }

    /// <summary>
    /// The longest edge of a sphere cut into <paramref name="rings"/> from pole to pole and <paramref name="slices"/>
    /// round: the diagonal of a cell at the equator, where cells are widest, since each cell is two triangles and
    /// an outline can run along that diagonal.
    /// </summary>
    public static float SphereEdge(int rings, int slices)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(rings, 2);
        ArgumentOutOfRangeException.ThrowIfLessThan(slices, 3);
        var across = MathF.Tau / slices;
        var down = MathF.PI / rings;
        return MathF.Sqrt((across * across) + (down * down));
    }

    /// <summary>The longest edge of the rim of a cylinder or cone of <paramref name="sides"/> sides (its sides are straight lines).</summary>
    public static float RimEdge(int sides)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sides, 3);
        return MathF.Tau / sides;
    }

    /// <summary>
    /// Which of a mesh's levels to draw at <paramref name="pixelsAcross"/>: the first, coarsest first, whose largest
    /// size across holds it; the last (the finest) when none does.
    /// </summary>
    public static int Pick(ReadOnlySpan<float> largestAcross, float pixelsAcross)
    {
        for (var i = 0; i < largestAcross.Length - 1; i++)
        {
            if (pixelsAcross <= largestAcross[i])
            {
                return i;
            }
        }

        return Math.Max(0, largestAcross.Length - 1);
    }
}
