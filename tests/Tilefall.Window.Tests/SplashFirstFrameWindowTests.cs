using Engine.Rendering;
using Engine.Tests.Rendering;
using Xunit.Abstractions;

namespace Tilefall.Window.Tests;

/// <summary>
/// The first frame a launch shows is the splash's background and words, drawn without the scene's shaders (whose
/// compiling is the GL driver's biggest start-up cost on a first launch); the splash's 3D motif follows from the
/// next frame on, once they are made.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SplashFirstFrameWindowTests(ITestOutputHelper output)
{
    [WindowFact]
    public void TheFirstFrameShowsTheSplashBackgroundAndTitleAndTheMotifFollows()
    {
        var dataDir = GameProcess.NewDataDir("splash-first");
        try
        {
            var first = Path.Combine(WindowFixture.ScreensFolder, "splash-first", "frame1.png");
            var third = Path.Combine(WindowFixture.ScreensFolder, "splash-first", "frame3.png");
            Directory.CreateDirectory(Path.GetDirectoryName(first)!);
            foreach (var (frames, shot) in new[] { (1, first), (3, third) })
            {
                var (code, text) = GameProcess.Run(dataDir, TimeSpan.FromMinutes(2), false, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot);
                Assert.True(code == 0, $"exit {code}: {text}");
            }

            output.WriteLine($"screenshots: {first}, {third}");
            var one = PngDecoder.Decode(File.ReadAllBytes(first));
            var three = PngDecoder.Decode(File.ReadAllBytes(third));

            // Frame 1: the radial gradient (light in the middle, dark at the corners) and the white title over it,
            // as the shader draws them in frame 3.
            foreach (var image in new[] { one, three })
            {
                Assert.True(Pixels.Brightness(Pixels.Sample(image, image.Width / 2, image.Height / 2)) > Pixels.Brightness(Pixels.Sample(image, 4, 4)) + 30f, "no splash gradient");
                Assert.True(White(image, 17, 32) > 4000, "no title");
            }

            var (centreOne, centreThree) = (Pixels.Sample(one, one.Width / 2, one.Height * 9 / 10), Pixels.Sample(three, three.Width / 2, three.Height * 9 / 10));
            Assert.True(Math.Abs(Pixels.Brightness(centreOne) - Pixels.Brightness(centreThree)) < 12f, $"the two gradients differ: {centreOne} against {centreThree}");

            // The motif's pale tiles (tinted by the theme, so pale rather than white) sit in the middle band: none in
            // frame 1, plenty once the scene draws.
            Assert.True(Pale(one, 40, 66) < 50, $"frame 1 drew {Pale(one, 40, 66)} tile pixels");
            Assert.True(Pale(three, 40, 66) > 2000, $"frame 3 drew only {Pale(three, 40, 66)} tile pixels");
        }
        finally
        {
            GameProcess.Delete(dataDir);
        }
    }

    // Near-white pixels between two heights (per cent from the top), across the middle three fifths.
    private static int White(RgbImage image, int fromPercent, int toPercent) => Count(image, fromPercent, toPercent, 235);

    // Pale pixels, every channel well above the splash's deep background, likewise.
    private static int Pale(RgbImage image, int fromPercent, int toPercent) => Count(image, fromPercent, toPercent, 190);

    private static int Count(RgbImage image, int fromPercent, int toPercent, int floor)
    {
        var white = 0;
        for (var y = image.Height * fromPercent / 100; y < image.Height * toPercent / 100; y++)
        {
            for (var x = image.Width / 5; x < image.Width * 4 / 5; x++)
            {
                var (r, g, b) = image.GetPixel(x, y);
                white += r > floor && g > floor && b > floor ? 1 : 0;
            }
        }

        return white;
    }
}
