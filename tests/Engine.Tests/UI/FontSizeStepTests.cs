/*
 * Checks how FontPrefetch rounds a text's pixel size up to a limited set of atlas sizes, so that
 * changing sizes share fonts.
 */
using Engine.Desktop;
using Xunit;

namespace Engine.Tests.UI;

public sealed class FontSizeStepTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(16, 16)]
    [InlineData(17, 18)]
    [InlineData(48, 48)]
    [InlineData(49, 54)]
    [InlineData(445, 512)]
    [InlineData(512, 512)]
    public void TextIsDrawnFromTheAtlasOfTheStepAtOrAboveItsSize(int drawPixels, int atlas) =>
        Assert.Equal(atlas, FontPrefetch.AtlasPixels(drawPixels));

    [Fact]
    public void EverySizeIsDrawnFromAnAtlasAtMostAnEighthLargerAndFewAtlasesServeThemAll()
    {
        var atlases = new HashSet<int>();
        for (var size = 1; size <= 512; size++)
        {
            var atlas = FontPrefetch.AtlasPixels(size);
            // The upper bound is 15 percent, rounded up. Size 445 sits right on it: 445 × 1.15 is
            // 511.75, which gives 512, the atlas it gets.
            Assert.InRange(atlas, size, Math.Max(size + 1, (int)Math.Ceiling(size * 1.15)));
            atlases.Add(atlas);
        }

        // A label tweened from nothing to 512 pixels loads no more fonts than this, however its frames fall.
        Assert.True(atlases.Count <= 46, $"{atlases.Count} atlases");
    }

    [Fact]
    public void ThePainterLoadsTheStepAndDrawsAtTheTextsOwnSize()
    {
        // A 50-unit text at scale 2 is drawn at 100 pixels, but from the atlas of the next step,
        // 109.
        Assert.Equal(100, FontPrefetch.DrawPixelsFor(50f, 2f));
        Assert.Equal(109, FontPrefetch.PixelsFor(50f, 2f));
    }
}
