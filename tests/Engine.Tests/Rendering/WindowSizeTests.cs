using Engine.Desktop;

namespace Engine.Tests.Rendering;

public sealed class WindowSizeTests
{
    [Theory]
    [InlineData(540, 960, 1280, 1024, 540, 960)] // fits: as asked
    [InlineData(100000, 100000, 1280, 1024, 1024, 1024)] // square, bounded by the screen's height
    [InlineData(1080, 1920, 1920, 1080, 607, 1080)] // a phone's shape on a wide screen keeps its shape
    [InlineData(20000, 20000, 1280, 1024, 1024, 1024)]
    [InlineData(40000, 500, 1280, 1024, 1280, 480)] // a strip would shrink below the smallest layout: that holds
    [InlineData(100000, 100000, 0, 0, 100000, 100000)] // nothing known about the screen: nothing applied here
    [InlineData(10, 10, 1280, 1024, 360, 480)] // below the smallest window the layout is made for
    [InlineData(900, 900, 300, 300, 300, 300)] // a screen smaller than the smallest window: the screen wins
    public void ASizeIsScaledDownToTheBoundsKeepingItsShapeAndTheSmallestWindow(int width, int height, int maxWidth, int maxHeight, int expectedWidth, int expectedHeight)
    {
        Assert.Equal((expectedWidth, expectedHeight), WindowSize.Fit(width, height, maxWidth, maxHeight, 360, 480));
    }
}
