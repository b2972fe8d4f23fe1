using System.Globalization;
using Engine.Desktop;
using Tilefall.Bench.Floors;
using Engine.Hosting;

namespace Tilefall.Bench;

/// <summary>
/// The engine's frame against its floor in one window: <see cref="RenderBenchScene"/> played by the desktop
/// host (scene, renderer, interface, input, the whole frame) and the same picture drawn by
/// <see cref="BareRaylibLoop"/>. Vsync and the frame cap are off for the run: the figure is the main thread's
/// CPU time a frame, since wall time under a virtual display mostly measures the display.
/// </summary>
public static class RenderBench
{
    /// <summary>The engine may cost at most this many times the bare loop.</summary>
    public const double RatioGoal = 1.3;

    public const int DefaultFrames = 600;

    public const int DefaultRuns = 5;

    /// <summary>Frames both loops run before the first measurement, so the JIT and the driver have settled.</summary>
    public const int WarmUpFrames = 300;

    /// <summary>Measures and prints the table; 0 when it ran, 1 when there was no window or no thread clock.</summary>
    public static int Run(TextWriter output, TextWriter errors, int frames, int runs)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        var report = Measure(frames, runs, errors);
        if (report is null)
        {
            return 1;
        }

        output.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "render bench: {0} cubes + {1} spheres ({2} meshes in the engine's draw list), {3} HUD widgets, lit + fogged over the gradient, {4} x {5}, vsync off",
            RenderBenchScene.Cubes, RenderBenchScene.Spheres, report.Meshes, RenderBenchScene.Widgets, report.Width, report.Height));
        SideBySide.PrintTable(output, report.Runs, "engine", "bare", RatioGoal);
        return 0;
    }

    /// <summary>Opens a window, runs both loops and returns what they cost, or null (with the reason written) when it cannot.</summary>
    public static Report? Measure(int frames, int runs, TextWriter errors)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frames);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(runs);
        ArgumentNullException.ThrowIfNull(errors);
        if (!ThreadCpuClock.IsAvailable)
        {
            errors.WriteLine("tilefall: bench render needs the per-thread CPU clock (clock_gettime in libc.so.6), which this system does not offer");
            return null;
        }

        // A folder of its own, so the bench never touches the player's saved game.
        var dataDir = Path.Combine(Path.GetTempPath(), "tilefall-bench-" + Guid.NewGuid().ToString("N"));
        var options = new HostOptions { Identity = TilefallGame.Identity, DataDir = dataDir, LogToConsole = false, Seed = 1, Title = "Tilefall bench" };
        try
        {
            var host = DesktopHost.Open(options, w => w.Scenes.Register(RenderBenchScene.Name, RenderBenchScene.Build), RenderBenchScene.Name, errors);
            if (host is null)
            {
                return null;
            }

            using (host)
            {
                host.FramePacing = false;
                using var bare = new BareRaylibLoop(host.World.Ui.DefaultFontPath);
                var runsResult = SideBySide.Measure(host.Step, bare.Frame, frames, runs, WarmUpFrames);
                return new Report(runsResult, host.World.Render.Objects.Meshes.Count, host.Screen.Width, host.Screen.Height);
            }
        }
        finally
        {
            try
            {
                Directory.Delete(dataDir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>The runs, and what the engine drew them into.</summary>
    public sealed record Report(SideBySide.Result Runs, int Meshes, int Width, int Height);
}
