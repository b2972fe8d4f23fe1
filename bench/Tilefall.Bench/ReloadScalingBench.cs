using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Physics;
using Engine.Scenes;

namespace Tilefall.Bench;

/// <summary>
/// How a scene reload grows with the board: a scene of <see cref="SmallBoard"/> tiles and one of four times as
/// many, each tile a root with a collider and a frame hook, as the game's tiles are. Reloading means tearing the
/// old scene down and building the new one. Linear work makes the large reload cost about four times the small
/// one; a scan per tile makes it about sixteen times.
/// </summary>
public static class ReloadScalingBench
{
    public const int SmallBoard = 1000;

    public const int Factor = 4;

    /// <summary>The large board may cost at most this many times the small one.</summary>
    public const double RatioGoal = Factor * 2.0;

    public static int Run(TextWriter output, int reloads)
    {
        ArgumentNullException.ThrowIfNull(output);
        MedianReload(SmallBoard, 5);
        var small = MedianReload(SmallBoard, reloads);
        var large = MedianReload(SmallBoard * Factor, reloads);
        var ratio = large / small;
        output.WriteLine($"scene reload: {SmallBoard} and {SmallBoard * Factor} tiles, median over {reloads} reloads");
        output.WriteLine($"  {SmallBoard,5} tiles  {small,9:F2} us");
        output.WriteLine($"  {SmallBoard * Factor,5} tiles  {large,9:F2} us   ratio {ratio:F2} (goal under {RatioGoal:F0}: {(ratio < RatioGoal ? "met" : "missed")})");
        return ratio < RatioGoal ? 0 : 1;
    }

    /// <summary>Median microseconds of one reload (the old board torn down, the new one built) of <paramref name="tiles"/> tiles.</summary>
    public static double MedianReload(int tiles, int reloads)
    {
        var world = new World(new Log(null), seed: 1);
        using var host = new HeadlessHost(world);
        world.Scenes.Register("Board", scene => Build(scene, tiles));
        world.Scenes.LoadSceneNow("Board");
        host.Step(2);

        // Warm up until the JIT has settled on the teardown and build paths, then time.
        for (var i = 0; i < 20; i++)
        {
            world.Scenes.LoadSceneNow("Board");
            host.Step(2);
        }

        var samples = new double[reloads];
        var ticksToMicro = 1_000_000.0 / Stopwatch.Frequency;
        for (var i = 0; i < reloads; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            world.Scenes.LoadSceneNow("Board");
            samples[i] = (Stopwatch.GetTimestamp() - t0) * ticksToMicro;
            world.RunFrame(1f / 60f);
        }

        Array.Sort(samples);
        return samples[reloads / 2];
    }

    private static void Build(Scene scene, int tiles)
    {
        var side = (int)MathF.Ceiling(MathF.Sqrt(tiles));
        for (var i = 0; i < tiles; i++)
        {
            var tile = scene.CreateObject("Tile " + i);
            tile.Tag = "Tile";
            tile.Transform.Position = new Vector3(i % side, 0f, i / side);
            tile.AddComponent<BoxCollider>();
            tile.AddComponent<EngineLoopBench.Drift>();
        }
    }
}
