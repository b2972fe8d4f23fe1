using System.Numerics;
using Engine.Desktop;
using Tilefall.Bench.Floors;
using Engine.Rendering;
using Tilefall.Bench;
using Tilefall.platform;
using Xunit.Abstractions;

namespace Tilefall.Window.Tests;

/// <summary>The game bench's floor draws the frame of play it took down: the same board, player, bursts and HUD.</summary>
[Collection(WindowCollection.Name)]
public sealed class RecordedFrameLoopTests(WindowFixture window, ITestOutputHelper output)
{
    [WindowFact]
    public void TheBareLoopDrawsTheFrameOfPlayItTookDown()
    {
        GameStatics.ResetAll();
        TilefallGame.Configure(window.World);
        var paced = window.Host.FramePacing;
        window.Host.FramePacing = false;
        try
        {
            var play = new LargestLevelPlay(window.Host);
            play.Start();
            // Into the level: the board built, the first moves made, a gem's burst or two in the air.
            for (var i = 0; i < 240; i++)
            {
                play.BeforeFrame();
                window.Host.Step();
            }

            var (game, gamePath) = window.Shot("game-bench-game");

            RgbImage bare;
            int drawn;
            using (var loop = new RecordedFrameLoop(window.World))
            {
                drawn = loop.Meshes + loop.Particles;
                loop.Draw();
                bare = window.Host.Screen.CaptureRgb();
                RecordedFrameLoop.Present();
                Assert.True(loop.TextLines > 0, "the HUD's texts were not taken down");
            }

            var barePath = Path.Combine(WindowFixture.ScreensFolder, "game-bench-bare.png");
            File.WriteAllBytes(barePath, bare.EncodePng());
            output.WriteLine($"screenshots: {gamePath}, {barePath}; the bare loop draws {drawn} meshes and particles");
            Assert.Null(play.Failure);
            // Every mesh and particle the game drew in the shot's frame, no more.
            Assert.Equal(((RaylibRenderer)window.World.Renderer).DrawnMeshes, drawn);

            // The loop took down the frame the shot shows; only the edges of glyphs and of clipped shapes may differ.
            // A tile, the player or a label left out shows as thousands of pixels.
            Assert.Equal((game.Width, game.Height), (bare.Width, bare.Height));
            var differing = 0;
            for (var y = 0; y < game.Height; y++)
            {
                for (var x = 0; x < game.Width; x++)
                {
                    var (r1, g1, b1) = game.GetPixel(x, y);
                    var (r2, g2, b2) = bare.GetPixel(x, y);
                    if (Vector3.Distance(new Vector3(r1, g1, b1), new Vector3(r2, g2, b2)) > 48f)
                    {
                        differing++;
                    }
                }
            }

            output.WriteLine($"{differing} of {game.Width * game.Height} pixels differ clearly");
            Assert.True(differing < game.Width * game.Height / 200, $"{differing} pixels differ clearly");
        }
        finally
        {
            window.Host.FramePacing = paced;
            window.ClearGame();
        }
    }
}
