using Engine.Hosting;
using Tilefall.platform;

namespace Tilefall.Tests.Support;

/// <summary>
/// Headless frames take microseconds, so work the game hands to pool threads (a level's check, the hint's search,
/// the ad SDK's answers) can be outrun by any count of them on a busy machine. A host stepped through this waits,
/// before each frame, until that work has ended; its answers are then taken in the next frame, as they are when
/// frames take their real time.
/// </summary>
internal static class GameWorkers
{
    /// <summary>Only for work that is stuck: nothing the game hands off takes near this long.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);

    /// <summary>Makes every frame of <paramref name="host"/> wait for the game's workers first.</summary>
    public static HeadlessHost WaitingForWorkers(this HeadlessHost host)
    {
        host.BeforeFrame = Settle;
        return host;
    }

    /// <summary>Waits for the game's workers; fails if one is stuck.</summary>
    public static void Settle()
    {
        if (!Workers.WaitIdle(Patience))
        {
            throw new TimeoutException($"the game's worker threads were still running after {Patience.TotalSeconds} s");
        }
    }
}
