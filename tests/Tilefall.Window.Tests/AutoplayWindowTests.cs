using System.Numerics;
using Engine.Diagnostics;
using Engine.Rendering;
using Engine.Storage;
using Engine.Tests.Rendering;
using Tilefall.scenes;
using Xunit.Abstractions;

namespace Tilefall.Window.Tests;

/// <summary>The program playing by itself in its window: levels one after another, each board in view.</summary>
[Collection(WindowCollection.Name)]
public sealed class AutoplayWindowTests(ITestOutputHelper output)
{
    [WindowFact]
    public void AutoplayCompletesTheFirstThreeLevelsWithEveryBoardCentredInView()
    {
        var dataDir = GameProcess.NewDataDir("autoplay");
        var shots = Path.Combine(WindowFixture.ScreensFolder, "autoplay-portrait");
        GameProcess.Delete(shots);
        try
        {
            var (code, log) = GameProcess.Run(dataDir, TimeSpan.FromMinutes(5), "--autoplay", "--autoplay-levels", "3", "--shots", shots, "--seed", "7");

            Assert.True(code == 0, $"exit {code}: {log}");
            for (var level = 1; level <= 3; level++)
            {
                Assert.Contains($"Autoplay: level {level} played", log, StringComparison.Ordinal);
            }

            using (var store = PreferencesStore.Open(dataDir, new Log(null)))
            {
                Assert.Equal(3, store.GetInt("Level"));
            }

            for (var level = 1; level <= 3; level++)
            {
                var file = Path.Combine(shots, $"level-{level:000}.png");
                output.WriteLine("screenshot: " + file);
                AssertBoardCentredInView(PngDecoder.Decode(File.ReadAllBytes(file)), file);
            }
        }
        finally
        {
            GameProcess.Delete(dataDir);
        }
    }

    [WindowFact]
    public void TheLargestBoardIsCentredInViewInALandscapeWindow()
    {
        var dataDir = GameProcess.NewDataDir("autoplay-wide");
        var shots = Path.Combine(WindowFixture.ScreensFolder, "autoplay-landscape");
        GameProcess.Delete(shots);
        try
        {
            // Level196 is the largest shipped board, 8 across and 10 deep. The frames leave room for the splash first.
            using (var store = PreferencesStore.Open(dataDir, new Log(null)))
            {
                store.SetInt("Level", 195);
            }

            var (code, log) = GameProcess.Run(dataDir, TimeSpan.FromMinutes(3), "--autoplay", "--shots", shots, "--width", "1280", "--height", "720", "--frames", "400", "--seed", "3");

            Assert.True(code == 0, $"exit {code}: {log}");
            var file = Path.Combine(shots, "level-196.png");
            output.WriteLine("screenshot: " + file);
            var shot = PngDecoder.Decode(File.ReadAllBytes(file));
            Assert.Equal((1280, 720), (shot.Width, shot.Height));
            var box = AssertBoardCentredInView(shot, file);
            Assert.True(box.Height > shot.Height * 0.6f, $"the board fills only {box.Height} of {shot.Height} pixels' height");
        }
        finally
        {
            GameProcess.Delete(dataDir);
        }
    }

    // Where the in-level screen draws over the board, in the canvas's 1080 × 1920 reference scaled to the window:
    // the caption and the round buttons along the top and down the left, the settings at the right, the banner
    // and the wheel and shop above it at the bottom, the first level's lesson at the left.
    private static bool OnTheScreen(int x, int y, int w, int h)
    {
        var s = MathF.Min(w / 1080f, h / 1920f);
        float u = x / s, fromTop = y / s, fromBottom = (h - y) / s, fromRight = (w - x) / s;
        var side = u < 240f || fromRight < 240f;
        return fromTop < 240f
            || (side && fromTop < 600f)
            || fromBottom < 190f
            || (side && fromBottom < 400f)
            || (u < InGameScreen.TutorialLeft + InGameScreen.TutorialWidth + 10f
                && Math.Abs((h / 2f / s) - fromTop - InGameScreen.TutorialDrop) < (InGameScreen.TutorialHeight / 2f) + 10f)
            || (Math.Abs(u - (w / 2f / s)) < (InGameScreen.FallTipSize.X / 2f) + 10f
                && Math.Abs(fromBottom - InGameScreen.FallTipHeight) < (InGameScreen.FallTipSize.Y / 2f) + 10f);
    }

    // The board's box is where the picture differs from the theme's gradient (outside the in-level screen). The
    // theme is the one whose outer colour the corners show; its gradient is worked out as the renderer draws it.
    private static (int Left, int Top, int Width, int Height) AssertBoardCentredInView(RgbImage shot, string file)
    {
        var corner = Pixels.Sample(shot, 2, 2, 1);
        var theme = GameThemes.Palette.MinBy(t => Vector3.Distance(Pixels.Bytes(ColorF.FromHex(t.Outer)), corner));
        var inner = Pixels.Bytes(ColorF.FromHex(theme.Fog));
        var outer = Pixels.Bytes(ColorF.FromHex(theme.Outer));
        Assert.True(Vector3.Distance(outer, corner) < 12f, $"{file}: corner {corner} is no theme's outer colour");

        int w = shot.Width, h = shot.Height;
        var aspect = w / (float)h;
        var reach = new Vector2(0.5f * aspect, 0.5f).Length();
        int left = w, right = -1, top = h, bottom = -1;
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                if (OnTheScreen(x, y, w, h))
                {
                    continue;
                }

                var d = new Vector2(((x + 0.5f) / w) - 0.5f, ((y + 0.5f) / h) - 0.5f) * new Vector2(aspect, 1f);
                var t = Math.Clamp(d.Length() / reach, 0f, 1f);
                t = t * t * (3f - (2f * t));
                var expected = Vector3.Lerp(inner, outer, t);
                var (r, g, b) = shot.GetPixel(x, y);
                if (Math.Abs(r - expected.X) + Math.Abs(g - expected.Y) + Math.Abs(b - expected.Z) > 45f)
                {
                    left = Math.Min(left, x);
                    right = Math.Max(right, x);
                    top = Math.Min(top, y);
                    bottom = Math.Max(bottom, y);
                }
            }
        }

        var box = $"{file}: board box x {left}…{right}, y {top}…{bottom} in {w}x{h}";
        Assert.True(right > left && bottom > top, $"{file}: nothing but the gradient");
        Assert.True(left >= w * 0.04f && right <= w * 0.96f && top >= h * 0.08f && bottom <= h * 0.94f, "too near an edge: " + box);
        Assert.True(Math.Abs((left + right) - w) < w * 0.08f, "not centred across: " + box);
        Assert.True(right - left > w * 0.12f, "too small: " + box);
        return (left, top, right - left, bottom - top);
    }
}
