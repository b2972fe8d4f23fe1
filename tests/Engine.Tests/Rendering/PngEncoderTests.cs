/*
 * Checks the PNG encoder by a round trip through PngDecoder, and the headless screen's captures
 * through real files in a temporary folder. The encoder tests compare pixels and refuse bad sizes;
 * the screen tests cover where a capture is written, how large it is and how a failed write is
 * reported.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class PngEncoderTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 3)]
    [InlineData(64, 33)]
    public void EncodedPicturesReadBackPixelForPixel(int width, int height)
    {
        var image = new RgbImage(width, height);
        // Seeded from the size, so a failing case repeats with the same pixels; 7 by 3 gives seed
        // 220.
        var random = new Random(width * 31 + height);
        random.NextBytes(image.Pixels);

        var png = image.EncodePng();
        var back = PngDecoder.Decode(png);

        Assert.Equal(width, back.Width);
        Assert.Equal(height, back.Height);
        Assert.Equal(image.Pixels, back.Pixels);
        // IEND has no data, so its length is zero and its CRC, taken over the type alone, is a
        // constant.
        Assert.Equal(new byte[] { 0, 0, 0, 0, (byte)'I', (byte)'E', (byte)'N', (byte)'D', 0xAE, 0x42, 0x60, 0x82 }, png[^12..]);
    }

    [Fact]
    public void WrongSizesAreRefused()
    {
        // A 2 by 2 picture needs 12 bytes. Throws accepts the exact type, so a derived exception
        // would fail here.
        Assert.Throws<ArgumentException>(() => PngEncoder.Encode(2, 2, new byte[11]));
        // The empty array fits a width of 0, so the refusal has to come from the width itself.
        Assert.Throws<ArgumentOutOfRangeException>(() => PngEncoder.Encode(0, 2, []));
    }

    [Fact]
    public void HeadlessScreenWritesABlankPictureOfItsSizeAndFollowsResolutionRequests()
    {
        using var folder = new Storage.TempFolder();
        var screen = new HeadlessScreen(540, 960) { ScreenshotFolder = folder.Path };
        screen.SetResolution(640, 1136, fullscreen: false);

        // The relative path lands under ScreenshotFolder, and the missing "shots" folder is
        // created on the way.
        Assert.True(screen.CaptureToFile("shots/ScreenShot-640X1136-0.png"));

        var written = Path.Combine(folder.Path, "shots", "ScreenShot-640X1136-0.png");
        var back = PngDecoder.Decode(File.ReadAllBytes(written));
        Assert.Equal((640, 1136), (back.Width, back.Height));
        Assert.All(back.Pixels, b => Assert.Equal(0, b));
        Assert.Equal([written], screen.Captures);
    }

    [Fact]
    public void ACaptureThatCannotBeWrittenIsReportedNotThrown()
    {
        using var folder = new Storage.TempFolder();
        // An ordinary file stands where the path needs a folder, so the write fails whatever
        // rights the user has.
        var blocker = Path.Combine(folder.Path, "file");
        File.WriteAllText(blocker, "not a folder");
        var log = Diagnostics.Log.Captured();
        var screen = new HeadlessScreen(4, 4, log);

        Assert.False(screen.CaptureToFile(Path.Combine(blocker, "shot.png")));
        Assert.Contains(log.Lines, l => l.Text.Contains("Could not write the screenshot", StringComparison.Ordinal));
    }
}
