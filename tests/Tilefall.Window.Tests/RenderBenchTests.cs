using System.Numerics;
using Engine.Desktop;
using Tilefall.Bench.Floors;
using Engine.Rendering;
using Xunit.Abstractions;

namespace Tilefall.Window.Tests;

/// <summary>The render bench's scene: the engine draws it without allocating, and the bare loop draws the same picture.</summary>
[Collection(WindowCollection.Name)]
public sealed class RenderBenchTests(WindowFixture window, ITestOutputHelper output)
{
    [WindowFact]
    public void SteadyFramesOfTheBenchSceneAllocateNothing()
    {
        window.Load(RenderBenchScene.Name, RenderBenchScene.Build);
        window.Host.Step(30);
        Assert.Equal(RenderBenchScene.Cubes + RenderBenchScene.Spheres, window.World.Render.Objects.Meshes.Count);

        var collections = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
        var before = GC.GetAllocatedBytesForCurrentThread();
        window.Host.Step(120);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(collections, GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2));
    }

    [WindowFact]
    public void TheBareLoopDrawsThePictureTheEngineDraws()
    {
        window.Load(RenderBenchScene.Name, RenderBenchScene.Build);
        var (engine, enginePath) = window.Shot("render-bench-engine");

        RgbImage bare;
        using (var loop = new BareRaylibLoop(window.World.Ui.DefaultFontPath))
        {
            loop.Draw();
            bare = window.Host.Screen.CaptureRgb();
            BareRaylibLoop.Present();
        }

        var barePath = Path.Combine(WindowFixture.ScreensFolder, "render-bench-bare.png");
        File.WriteAllBytes(barePath, bare.EncodePng());
        output.WriteLine("screenshots: " + enginePath + ", " + barePath);

        // The same shapes in the same places: at most a few edge pixels may differ (the clip planes are not the
        // same); one ball left out of the bare loop already shows as a couple of hundred.
        Assert.Equal(engine.Width, bare.Width);
        Assert.Equal(engine.Height, bare.Height);
        var differing = 0;
        var total = 0.0;
        for (var y = 0; y < engine.Height; y++)
        {
            for (var x = 0; x < engine.Width; x++)
            {
                var (r1, g1, b1) = engine.GetPixel(x, y);
                var (r2, g2, b2) = bare.GetPixel(x, y);
                var d = Vector3.Distance(new Vector3(r1, g1, b1), new Vector3(r2, g2, b2));
                total += d;
                if (d > 48f)
                {
                    differing++;
                }
            }
        }

        var pixels = engine.Width * engine.Height;
        output.WriteLine($"mean colour distance {total / pixels:F2}, {differing} of {pixels} pixels differ clearly");
        Assert.True(total / pixels < 0.1, $"the pictures differ on average by {total / pixels:F2}");
        Assert.True(differing < 60, $"{differing} pixels differ clearly");

        // And the picture is the bench's: balls on tiles and text, not an empty gradient.
        var blue = Pixels.Centroid(engine, (r, g, b) => b > 150 && r < 110);
        Assert.True(blue.Count > 500, "the blue balls are missing");
    }
}
