using System.Numerics;
using Engine.Desktop;
using Engine.Rendering;

namespace Engine.Tests.Desktop;

public sealed class RoundDetailTests
{
    public static TheoryData<float, int> Sizes => new()
    {
        // Pixels across → level of [coarse up to 10, middle up to 20, finest].
        { 0f, 0 },
        { 10f, 0 },
        { 10.01f, 1 },
        { 20f, 1 },
        { 20.5f, 2 },
        { 5000f, 2 },
        // A placement whose size is not a number is drawn at the finest, never dropped.
        { float.NaN, 2 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void APartIsDrawnFromTheCoarsestLevelThatHoldsItsSize(float pixels, int level)
    {
        Assert.Equal(level, RoundDetail.Pick([10f, 20f, float.PositiveInfinity], pixels));

        // A kind of one level draws it at every size.
        Assert.Equal(0, RoundDetail.Pick([float.PositiveInfinity], pixels));
    }

    [Fact]
    public void EverySphereLevelStaysWithinTheErrorUpToTheSizeItIsDrawnAt()
    {
        var levels = RaylibRenderer.SphereLevels;
        var previous = 0f;
        for (var i = 0; i < levels.Length - 1; i++)
        {
            var (rings, slices) = levels[i];
            var largest = RoundDetail.LargestAcross(RoundDetail.SphereEdge(rings, slices));
            Assert.True(largest > previous, $"level {i} holds no size the coarser one does not");
            previous = largest;

            // Every edge of every cell, both diagonals included, of the cut sphere at that size: how far its middle
            // falls inside the surface.
            var r = largest / 2f;
            var deepest = 0f;
            for (var ring = 0; ring < rings; ring++)
            {
                for (var slice = 0; slice < slices; slice++)
                {
                    Vector3 At(int a, int b)
                    {
                        var down = MathF.PI * a / rings;
                        var round = MathF.Tau * b / slices;
                        return r * new Vector3(MathF.Sin(down) * MathF.Cos(round), MathF.Cos(down), MathF.Sin(down) * MathF.Sin(round));
                    }

                    var (p00, p01, p10, p11) = (At(ring, slice), At(ring, slice + 1), At(ring + 1, slice), At(ring + 1, slice + 1));
                    foreach (var (a, b) in new[] { (p00, p01), (p00, p10), (p00, p11), (p01, p10) })
                    {
                        deepest = MathF.Max(deepest, r - ((a + b) / 2f).Length());
                    }
                }
            }

            Assert.InRange(deepest, RoundDetail.OutlineErrorPixels * 0.7f, RoundDetail.OutlineErrorPixels * 1.001f);
        }
    }

    [Fact]
    public void TheCoarseStoneStaysWithinTheErrorUpToTheSizeItIsDrawnAt()
    {
        var fine = SceneMeshes.CrystalTriangles();
        var coarse = SceneMeshes.CoarseCrystalTriangles();
        var gap = MathF.Max(StandsOut(coarse, fine), StandsOut(fine, coarse));
        Assert.InRange(gap, SceneMeshes.CoarseCrystalError * 0.7f, SceneMeshes.CoarseCrystalError * 1.001f);

        // The stone is one unit across: the coarse one serves up to the size where that gap is the error allowed.
        var largest = RoundDetail.OutlineErrorPixels / SceneMeshes.CoarseCrystalError;
        Assert.Equal(0, RaylibRenderer.LevelOf(PrimitiveMesh.Crystal, largest * 0.99f));
        Assert.Equal(1, RaylibRenderer.LevelOf(PrimitiveMesh.Crystal, largest * 1.01f));

        // Both stones are convex and hold the origin: how far the corners of one stand out of the other's facets
        // (the distance itself wherever a facet is what lies nearest).
        static float StandsOut(List<(Vector3 A, Vector3 B, Vector3 C)> corners, List<(Vector3 A, Vector3 B, Vector3 C)> facets)
        {
            var most = 0f;
            foreach (var (a, b, c) in corners)
            {
                foreach (var p in (ReadOnlySpan<Vector3>)[a, b, c])
                {
                    var inside = float.NegativeInfinity;
                    foreach (var (fa, fb, fc) in facets)
                    {
                        var n = Vector3.Normalize(Vector3.Cross(fb - fa, fc - fa));
                        n = Vector3.Dot(n, fa) < 0f ? -n : n;
                        inside = MathF.Max(inside, Vector3.Dot(n, p - fa));
                    }

                    most = MathF.Max(most, inside);
                }
            }

            return most;
        }
    }
}
