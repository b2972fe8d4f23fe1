using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Routines;
using Engine.Scenes;

namespace Tilefall.Bench;

/// <summary>
/// The steady frame loop of the headless engine: 500 components with a frame hook, 50 running routines and
/// 50 running tweens. Prints the median and 99th-percentile cost of a frame and the managed bytes and
/// collections per measured frame (the goal is none).
/// </summary>
public static class EngineLoopBench
{
    public const int Components = 500;
    public const int Routines = 50;
    public const int Tweens = 50;

    public static int Run(TextWriter output, int frames)
    {
        ArgumentNullException.ThrowIfNull(output);
        var result = Measure(frames);
        output.WriteLine($"engine frame loop: {result.FrameHooks} frame hooks, {result.RunningRoutines} routines, {result.RunningTweens} tweens, {frames} frames");
        output.WriteLine($"  median frame   {result.MedianMicroseconds,9:F2} us");
        output.WriteLine($"  p99 frame      {result.P99Microseconds,9:F2} us");
        output.WriteLine($"  allocated      {result.BytesPerFrame,9:F2} bytes/frame ({result.TotalBytes} bytes in all)");
        output.WriteLine($"  collections    {result.Collections,9}");
        return 0;
    }

    /// <summary>Runs the loop and measures it.</summary>
    public static LoopResult Measure(int frames)
    {
        var world = new World(new Log(null), seed: 1);
        using var host = new HeadlessHost(world);
        world.Scenes.Register("Bench", Build);
        world.Scenes.LoadSceneNow("Bench");

        // Warm up: every hook has started and the JIT has settled on the hot paths.
        host.Step(600);

        var samples = new double[frames];
        var gcBefore = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var ticksToMicro = 1_000_000.0 / Stopwatch.Frequency;
        for (var i = 0; i < frames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            world.RunFrame(1f / 60f);
            samples[i] = (Stopwatch.GetTimestamp() - t0) * ticksToMicro;
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var gcAfter = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
        Array.Sort(samples);
        return new LoopResult(
            samples[frames / 2],
            samples[Math.Min(frames - 1, (int)(frames * 0.99))],
            allocated,
            (double)allocated / frames,
            gcAfter - gcBefore,
            world.FrameComponentCount,
            world.Routines.Count,
            world.Tweens.Count);
    }

    private static void Build(Scene scene)
    {
        for (var i = 0; i < Components; i++)
        {
            var obj = scene.CreateObject("Mover " + i);
            obj.Transform.Position = new Vector3(i % 25, 0f, i / 25);
            var drift = obj.AddComponent<Drift>();
            drift.Phase = i * 0.1f;
            if (i < Routines)
            {
                obj.AddComponent<Pulse>();
            }

            if (i < Tweens)
            {
                // Long enough to stay running through any measurement.
                scene.World.Tweens.MoveY(obj.Transform, 1_000_000f, 1_000_000f).SetEase(Engine.Tweens.Ease.InOutSine);
            }
        }
    }


    /// <summary>What one measurement found.</summary>
    public readonly record struct LoopResult(
        double MedianMicroseconds,
        double P99Microseconds,
        long TotalBytes,
        double BytesPerFrame,
        int Collections,
        int FrameHooks,
        int RunningRoutines,
        int RunningTweens);

    /// <summary>A frame hook that does a little work on its transform.</summary>
    public sealed class Drift : Component
    {
        public float Phase;

        protected override void OnFrame()
        {
            var p = Transform.LocalPosition;
            Transform.LocalPosition = p with { X = p.X + (MathF.Sin(Time.TimeF + Phase) * 0.0001f) };
        }
    }

    /// <summary>A routine that waits on time and on frames in turn, forever.</summary>
    public sealed class Pulse : Component
    {
        public int Beats;

        protected override void OnStart() => StartRoutine(Beat());

        private IEnumerator<Wait> Beat()
        {
            while (true)
            {
                Beats++;
                yield return Wait.Seconds(0.05f);
                yield return Wait.NextFrame;
                yield return Wait.EndOfFrame;
            }
        }
    }
}
