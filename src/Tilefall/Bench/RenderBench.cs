using System.Globalization;
using Engine.Desktop;
using Engine.Desktop.Bench;
using Engine.Hosting;

namespace Tilefall.Bench;

/// <summary>
/// The engine's frame against its floor, side by side in one window: <see cref="RenderBenchScene"/> played by
/// the desktop host (scene, renderer, interface) and the same picture drawn by <see cref="BareRaylibLoop"/>, in
/// alternating runs (engine, bare, engine, bare …) so drift of the machine hits both alike. The figure is the
/// main thread's CPU time a frame, with vsync and the frame cap off; wall time under a virtual display mostly
/// measures the display. The engine's managed allocations over its measured frames are counted too.
/// </summary>
public static class RenderBench
{
    /// <summary>The engine may cost at most this many times the bare loop.</summary>
    public const double RatioGoal = 1.3;

    public const int DefaultFrames = 600;

    public const int DefaultRuns = 5;

    /// <summary>Frames both loops run before the first measurement, so the JIT and the driver have settled.</summary>
    public const int WarmUpFrames = 300;

    /// <summary>Frames each run draws unmeasured after switching loops.</summary>
    public const int SettleFrames = 30;

    /// <summary>Measures and prints the table; 0 when it ran, 1 when there was no window or no thread clock.</summary>
    public static int Run(TextWriter output, TextWriter errors, int frames, int runs)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        var result = Measure(frames, runs, errors);
        if (result is null)
        {
            return 1;
        }

        Print(output, result);
        return 0;
    }

    /// <summary>Opens a window, runs both loops and returns what they cost, or null (with the reason written) when it cannot.</summary>
    public static Result? Measure(int frames, int runs, TextWriter errors)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frames);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(runs);
        ArgumentNullException.ThrowIfNull(errors);
        if (!ThreadCpuClock.IsAvailable)
        {
            errors.WriteLine("tilefall: bench render needs the per-thread CPU clock (clock_gettime in libc.so.6), which this system does not offer");
            return null;
        }

        var dataDir = Path.Combine(Path.GetTempPath(), "tilefall-bench-" + Guid.NewGuid().ToString("N"));
        var options = new HostOptions { DataDir = dataDir, LogToConsole = false, Seed = 1, Title = "Tilefall bench" };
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
                return Measure(host, bare, frames, runs);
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

    private static Result Measure(DesktopHost host, BareRaylibLoop bare, int frames, int runs)
    {
        for (var i = 0; i < WarmUpFrames; i++)
        {
            host.Step();
            bare.Frame();
        }

        var pairs = new Pair[runs];
        long allocated = 0;
        var collections = 0;
        for (var r = 0; r < runs; r++)
        {
            var engine = new FrameSamples(frames);
            var floor = new FrameSamples(frames);

            host.Step(SettleFrames);
            var gcBefore = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
            var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < frames; i++)
            {
                var t0 = ThreadCpuClock.Nanoseconds();
                host.Step();
                engine.Set(i, ThreadCpuClock.Nanoseconds() - t0);
            }

            allocated += GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            collections += GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2) - gcBefore;

            for (var i = 0; i < SettleFrames; i++)
            {
                bare.Frame();
            }

            for (var i = 0; i < frames; i++)
            {
                var t0 = ThreadCpuClock.Nanoseconds();
                bare.Frame();
                floor.Set(i, ThreadCpuClock.Nanoseconds() - t0);
            }

            pairs[r] = new Pair(engine, floor);
        }

        var world = host.World;
        return new Result(pairs, frames, allocated, collections, world.Render.Objects.Meshes.Count, RenderBenchScene.Widgets, host.Screen.Width, host.Screen.Height);
    }

    private static void Print(TextWriter o, Result r)
    {
        var c = CultureInfo.InvariantCulture;
        o.WriteLine(string.Format(c, "render bench: {0} cubes + {1} spheres ({2} meshes drawn by the engine), {3} HUD widgets, lit + fogged over the gradient, {4} x {5}, vsync off",
            RenderBenchScene.Cubes, RenderBenchScene.Spheres, r.Meshes, r.Widgets, r.Width, r.Height));
        o.WriteLine(string.Format(c, "main-thread CPU per frame in ms; {0} runs of {1} frames each, engine and bare alternating, after {2} warm-up frames", r.Pairs.Count, r.Frames, WarmUpFrames));
        o.WriteLine();
        o.WriteLine("run   engine median  engine p99   bare median   bare p99   engine/bare");
        for (var i = 0; i < r.Pairs.Count; i++)
        {
            var p = r.Pairs[i];
            o.WriteLine(string.Format(c, "{0,-4} {1,14:F3} {2,11:F3} {3,13:F3} {4,10:F3} {5,13:F3}",
                i + 1, p.Engine.MedianMilliseconds, p.Engine.P99Milliseconds, p.Bare.MedianMilliseconds, p.Bare.P99Milliseconds, p.Ratio));
        }

        o.WriteLine(string.Format(c, "{0,-4} {1,14:F3} {2,11:F3} {3,13:F3} {4,10:F3} {5,13:F3}",
            "med", r.EngineMedian, r.EngineP99, r.BareMedian, r.BareP99, r.MedianRatio));
        o.WriteLine();
        o.WriteLine(string.Format(c, "engine allocations: {0:F2} bytes a frame ({1} bytes over {2} frames), {3} collections",
            r.BytesPerFrame, r.AllocatedBytes, r.Frames * r.Pairs.Count, r.Collections));
        o.WriteLine(string.Format(c, "goal: engine at most {0:F1} x bare: {1} (median ratio {2:F3}); 0 bytes a steady frame: {3}",
            RatioGoal, r.MedianRatio <= RatioGoal ? "met" : "MISSED", r.MedianRatio, r.AllocatedBytes == 0 && r.Collections == 0 ? "met" : "MISSED"));
    }

    /// <summary>One engine run and the bare run after it.</summary>
    public sealed record Pair(FrameSamples Engine, FrameSamples Bare)
    {
        public double Ratio => Engine.MedianMilliseconds / Bare.MedianMilliseconds;
    }

    /// <summary>What a measurement found.</summary>
    public sealed record Result(IReadOnlyList<Pair> Pairs, int Frames, long AllocatedBytes, int Collections, int Meshes, int Widgets, int Width, int Height)
    {
        public double EngineMedian => Of(p => p.Engine.MedianMilliseconds);

        public double EngineP99 => Of(p => p.Engine.P99Milliseconds);

        public double BareMedian => Of(p => p.Bare.MedianMilliseconds);

        public double BareP99 => Of(p => p.Bare.P99Milliseconds);

        /// <summary>The median of the runs' ratios, the figure the goal is set on.</summary>
        public double MedianRatio => Of(p => p.Ratio);

        public double BytesPerFrame => (double)AllocatedBytes / (Frames * (double)Pairs.Count);

        private double Of(Func<Pair, double> figure)
        {
            var values = new double[Pairs.Count];
            for (var i = 0; i < values.Length; i++)
            {
                values[i] = figure(Pairs[i]);
            }

            return FrameSamples.Median(values);
        }
    }
}
