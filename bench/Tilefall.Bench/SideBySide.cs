using System.Globalization;
using Tilefall.Bench.Floors;

namespace Tilefall.Bench;

/// <summary>
/// Measures a loop of ours against its floor in one process: runs of both, their frames taken in alternating
/// blocks (ours, floor, ours, floor …) so that drift and bursts of load on the machine hit both alike, each frame
/// timed by the main thread's CPU clock, and our managed allocations counted over every measured frame. The
/// benches of the suite share it, and its table.
/// </summary>
public static class SideBySide
{
    /// <summary>Frames of one loop before switching to the other within a run.</summary>
    public const int BlockFrames = 50;

    /// <summary>Unmeasured frames after each switch, so no frame pays for what the other loop left behind.</summary>
    public const int SwitchFrames = 3;

    /// <summary>
    /// Runs both loops and returns what each frame cost. A run of each is measured in blocks of
    /// <see cref="BlockFrames"/> that alternate between the two, so a burst of load on a shared machine lands
    /// on both alike instead of on one run. Neither frame delegate may allocate for the count to mean anything.
    /// </summary>
    /// <param name="ours">One frame of the loop under test.</param>
    /// <param name="floor">One frame of the loop it is compared with.</param>
    /// <param name="frames">Measured frames of each loop a run.</param>
    /// <param name="runs">Runs of each loop.</param>
    /// <param name="warmUp">Frames of both, one after the other, before anything is measured (JIT, driver, caches).</param>
    public static Result Measure(Action ours, Action floor, int frames, int runs, int warmUp) =>
        Measure(ours, floor, frames, runs, warmUp, null);

    /// <summary>
    /// As <see cref="Measure(Action, Action, int, int, int)"/>, with <paramref name="beforeOurs"/> run before each
    /// frame of ours, outside its time and its count of allocations: the place for work between frames that is
    /// not the frame's (a bench that starts its level again once it is played, say).
    /// </summary>
    /// <param name="ours">One frame of the loop under test.</param>
    /// <param name="floor">One frame of the loop it is compared with.</param>
    /// <param name="frames">Measured frames of each loop a run.</param>
    /// <param name="runs">Runs of each loop.</param>
    /// <param name="warmUp">Frames of both, one after the other, before anything is measured (JIT, driver, caches).</param>
    /// <param name="beforeOurs">Run before every frame of ours, unmeasured; null for nothing.</param>
    public static Result Measure(Action ours, Action floor, int frames, int runs, int warmUp, Action? beforeOurs) =>
        Measure(ours, floor, frames, runs, warmUp, beforeOurs, null);

    /// <summary>
    /// As <see cref="Measure(Action, Action, int, int, int, Action?)"/>, with <paramref name="beforeFloorBlock"/> run
    /// after each block of ours and before the floor's next block, unmeasured: the place for a floor that takes down
    /// the frame ours just drew, so each block of the floor draws what the block of ours before it did.
    /// </summary>
    /// <param name="ours">One frame of the loop under test.</param>
    /// <param name="floor">One frame of the loop it is compared with.</param>
    /// <param name="frames">Measured frames of each loop a run.</param>
    /// <param name="runs">Runs of each loop.</param>
    /// <param name="warmUp">Frames of both, one after the other, before anything is measured (JIT, driver, caches).</param>
    /// <param name="beforeOurs">Run before every frame of ours, unmeasured; null for nothing.</param>
    /// <param name="beforeFloorBlock">Run before every block of the floor, unmeasured; null for nothing.</param>
    public static Result Measure(Action ours, Action floor, int frames, int runs, int warmUp, Action? beforeOurs, Action? beforeFloorBlock)
    {
        ArgumentNullException.ThrowIfNull(ours);
        ArgumentNullException.ThrowIfNull(floor);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frames);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(runs);
        for (var i = 0; i < warmUp; i++)
        {
            beforeOurs?.Invoke();
            ours();
            floor();
        }

        var pairs = new Pair[runs];
        var counts = new Allocations();
        for (var r = 0; r < runs; r++)
        {
            var oursSamples = new FrameSamples(frames);
            var floorSamples = new FrameSamples(frames);
            for (var start = 0; start < frames; start += BlockFrames)
            {
                var end = Math.Min(frames, start + BlockFrames);
                Unmeasured(ours, beforeOurs);
                Block(ours, beforeOurs, oursSamples, start, end, counts);
                beforeFloorBlock?.Invoke();
                Unmeasured(floor, null);
                Block(floor, null, floorSamples, start, end, null);
            }

            pairs[r] = new Pair(oursSamples, floorSamples);
        }

        return new Result(pairs, frames, warmUp, counts.Bytes, counts.Collections);
    }

    private static void Unmeasured(Action frame, Action? before)
    {
        for (var i = 0; i < SwitchFrames; i++)
        {
            before?.Invoke();
            frame();
        }
    }

    private static void Block(Action frame, Action? before, FrameSamples samples, int start, int end, Allocations? counts)
    {
        for (var i = start; i < end; i++)
        {
            before?.Invoke();
            var gcBefore = Collections();
            var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            var t0 = ThreadCpuClock.Nanoseconds();
            frame();
            var t1 = ThreadCpuClock.Nanoseconds();
            if (counts is not null)
            {
                counts.Bytes += GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
                counts.Collections += Collections() - gcBefore;
            }

            samples.Set(i, t1 - t0);
        }
    }

    /// <summary>Prints the runs, their medians, the allocations and whether the goals were met.</summary>
    public static void PrintTable(TextWriter o, Result r, string ours, string floor, double ratioGoal)
    {
        ArgumentNullException.ThrowIfNull(o);
        ArgumentNullException.ThrowIfNull(r);
        var c = CultureInfo.InvariantCulture;
        o.WriteLine(string.Format(c, "main-thread CPU per frame in ms; {0} runs of {1} frames each, {2} and {3} alternating every {4} frames, after {5} warm-up frames", r.Pairs.Count, r.Frames, ours, floor, BlockFrames, r.WarmUp));
        o.WriteLine();
        var head = string.Format(c, "{0,-4} {1,14} {2,11} {3,13} {4,10} {5,13}", "run", ours + " median", ours + " p99", floor + " median", floor + " p99", ours + "/" + floor);
        o.WriteLine(head);
        for (var i = 0; i < r.Pairs.Count; i++)
        {
            var p = r.Pairs[i];
            Row(o, (i + 1).ToString(c), p.Ours.MedianMilliseconds, p.Ours.P99Milliseconds, p.Floor.MedianMilliseconds, p.Floor.P99Milliseconds, p.Ratio);
        }

        Row(o, "med", r.OursMedian, r.OursP99, r.FloorMedian, r.FloorP99, r.MedianRatio);
        o.WriteLine();
        o.WriteLine(string.Format(c, "{0} allocations: {1:F2} bytes a frame ({2} bytes over {3} frames), {4} collections",
            ours, r.BytesPerFrame, r.AllocatedBytes, r.Frames * r.Pairs.Count, r.Collections));
        o.WriteLine(string.Format(c, "goal: {0} at most {1:F1} x {2}: {3} (median ratio {4:F3}); 0 bytes a steady frame: {5}",
            ours, ratioGoal, floor, r.MedianRatio <= ratioGoal ? "met" : "MISSED", r.MedianRatio, r.AllocatedBytes == 0 && r.Collections == 0 ? "met" : "MISSED"));
    }

    private static void Row(TextWriter o, string run, double oursMedian, double oursP99, double floorMedian, double floorP99, double ratio) =>
        o.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-4} {1,14:F3} {2,11:F3} {3,13:F3} {4,10:F3} {5,13:F3}", run, oursMedian, oursP99, floorMedian, floorP99, ratio));

    private static int Collections() => GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);

    private sealed class Allocations
    {
        public long Bytes { get; set; }

        public int Collections { get; set; }
    }

    /// <summary>One run of ours and the floor's run after it.</summary>
    public sealed record Pair(FrameSamples Ours, FrameSamples Floor)
    {
        public double Ratio => Ours.MedianMilliseconds / Floor.MedianMilliseconds;
    }

    /// <summary>What a measurement found; the medians are taken over the runs.</summary>
    public sealed record Result(IReadOnlyList<Pair> Pairs, int Frames, int WarmUp, long AllocatedBytes, int Collections)
    {
        public double OursMedian => Of(p => p.Ours.MedianMilliseconds);

        public double OursP99 => Of(p => p.Ours.P99Milliseconds);

        public double FloorMedian => Of(p => p.Floor.MedianMilliseconds);

        public double FloorP99 => Of(p => p.Floor.P99Milliseconds);

        /// <summary>The median of the runs' ratios, the figure the goals are set on.</summary>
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
