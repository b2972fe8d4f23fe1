using Engine.Desktop;
using Tilefall.Bench;
using Tilefall.platform;
using Xunit.Abstractions;

namespace Tilefall.Window.Tests;

/// <summary>
/// The game in the window allocates nothing in its steady frames: the largest level in play by autoplay (moves,
/// bursts and falls allocate when they begin; the frames between them must not), and the main menu at rest.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SteadyFrameAllocationWindowTests(WindowFixture window, ITestOutputHelper output)
{
    [WindowFact]
    public void SteadyFramesOfPlayAndOfTheMenuAllocateNothing()
    {
        GameStatics.ResetAll();
        TilefallGame.Configure(window.World);
        // Allocations do not depend on the pace; unpaced, the frames go by faster.
        var paced = window.Host.FramePacing;
        window.Host.FramePacing = false;
        try
        {
            var play = new LargestLevelPlay(window.Host);
            Assert.True(play.Level > 0, "no level files were found");
            play.Start();
            for (var i = 0; i < 300; i++)
            {
                play.BeforeFrame();
                window.Host.Step();
            }

            var inPlay = play.MeasureSteadyFrames(GameWindowBench.SteadyFrames);
            play.Leave();
            var menu = LargestLevelPlay.MeasureMenu(window.Host, GameWindowBench.SteadyFrames);
            output.WriteLine($"Level{play.Level}: {inPlay.Bytes} bytes and {inPlay.Collections} collections over {inPlay.Frames} steady frames of {inPlay.AllFrames} ({inPlay.AllBytes} bytes in all)");
            output.WriteLine($"menu: {menu.Bytes} bytes and {menu.Collections} collections over {menu.Frames} frames");

            Assert.Null(play.Failure);
            Assert.Equal(GameWindowBench.SteadyFrames, inPlay.Frames);
            Assert.True(inPlay.AllBytes > 0, "play allocated nothing at all: the moves and bursts did not happen, so no play was measured");
            Assert.Equal((0L, 0), (inPlay.Bytes, inPlay.Collections));
            Assert.Equal((0L, 0), (menu.Bytes, menu.Collections));
        }
        finally
        {
            window.Host.FramePacing = paced;
            window.ClearGame();
        }
    }
}
