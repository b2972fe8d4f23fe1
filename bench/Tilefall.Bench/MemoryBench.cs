using System.CommandLine;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Storage;
using Tilefall.levels;

namespace Tilefall.Bench;

/// <summary>
/// The game's peak memory against its floor, each a whole process: the game started as a player starts it,
/// its saved game at the largest shipped level, which the autoplayer then plays in the window from the splash
/// to the level's end (board, character, HUD, fog, particles, sound); against the bare scene program
/// (bench/BareWindow: Raylib-cs alone draws 100 cubes, 100 spheres and 20 labels in the same window). Each
/// reports the kernel's high-water mark of its resident memory as it exits.
/// Players get the native game (compiled ahead of time), so that is the one held to the goal: the bench
/// publishes it first, as <c>startup --native</c> does (into native/ beside the bench), and measures it against
/// the bare scene run by dotnet (JIT), the floor every .NET program pays. The JIT game (<c>dotnet tilefall.dll</c>,
/// as <c>dotnet run</c> and the tests start it) is measured beside them for comparison; runs alternate native
/// game, JIT game, bare scene.
/// </summary>
public static class MemoryBench
{
    /// <summary>The native game may peak at most this many times the bare JIT scene.</summary>
    public const double RatioGoal = 1.0;

    public const int DefaultRuns = 3;

    /// <summary>Frames the bare scene draws: ten seconds at the display's pace, long past its peak.</summary>
    public const int BareFrames = 600;

    /// <summary><c>bench memory</c>.</summary>
    public static Command BuildCommand(TextWriter stdout, TextWriter stderr)
    {
        var command = new Command("memory", "Compare the peak resident memory of the native game (published first) and of the JIT game, each playing the largest level by autoplay in the window, with a bare Raylib-cs program (JIT) drawing 100 cubes, 100 spheres and 20 labels; whole processes, alternating.");
        var runs = StartupBench.RunsOption(DefaultRuns);
        command.Options.Add(runs);
        command.SetAction(parse => Run(stdout, stderr, parse.GetValue(runs) ?? DefaultRuns));
        return command;
    }

    /// <summary>Measures and prints the table; 0 when it ran, 1 when a run failed.</summary>
    public static int Run(TextWriter output, TextWriter errors, int runs)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(runs);
        if (StartupBench.Programs(errors) is not var (game, bare) || StartupBench.PublishNative(errors) is not var (nativeGame, _))
        {
            return 1;
        }

        var resources = new HostOptions().ResourcesDir;
        var (level, tiles) = LargestLevel(resources);
        if (level == 0)
        {
            errors.WriteLine("tilefall: bench memory: no level files in " + resources);
            return 1;
        }

        var font = Path.Combine(resources, Engine.Desktop.DesktopHost.DefaultFontFile);
        var bareArgs = new[] { bare, "scene", BareFrames.ToString(System.Globalization.CultureInfo.InvariantCulture), font };
        var nativeMib = new double[runs];
        var jitMib = new double[runs];
        var bareMib = new double[runs];
        for (var r = 0; r < runs; r++)
        {
            var n = GamePeakKib(nativeGame, [], level, errors);
            var j = GamePeakKib(null, [game], level, errors);
            var b = StartupBench.Launch(bareArgs, MemoryPeak.Name, MemoryPeak.Parse, errors);
            if (n is null || j is null || b is null)
            {
                return 1;
            }

            nativeMib[r] = n.Value / 1024.0;
            jitMib[r] = j.Value / 1024.0;
            bareMib[r] = b.Value.Value / 1024.0;
        }

        output.WriteLine($"memory bench: peak resident memory (VmHWM) in MiB; {runs} runs each, alternating (native game, JIT game, bare scene): the game plays Level{level} ({tiles} tiles) by autoplay in the window from the splash to its end, the bare scene (dotnet BareWindow.dll) draws 100 cubes, 100 spheres and 20 labels for {BareFrames} frames");
        output.WriteLine();
        output.WriteLine("1. peak memory in play: the native game (as published) against the bare JIT scene");
        StartupBench.PrintTable(output, "native", "bare", nativeMib, bareMib, "F1", RatioGoal);
        output.WriteLine();
        output.WriteLine("2. the JIT game (dotnet tilefall.dll) against the same bare scene runs, for comparison");
        StartupBench.PrintTable(output, "jit", "bare", jitMib, bareMib, "F1", goal: null);
        return 0;
    }

    // One run of the game (PROGRAM ARGS, or dotnet ARGS when PROGRAM is null) in a data folder of its own whose
    // saved level counter stands just before the level.
    private static long? GamePeakKib(string? program, string[] args, int level, TextWriter errors)
    {
        var dataDir = StartupBench.NewDataDir("memory");
        try
        {
            Directory.CreateDirectory(dataDir);
            using (var log = new Log(null))
            using (var store = PreferencesStore.Open(dataDir, log))
            {
                store.SetInt(LevelFile.CounterKey, level - 1);
            }

            string[] all = [.. args, "--autoplay", "--autoplay-levels", "1", "--data-dir", dataDir];
            return StartupBench.Launch(all, MemoryPeak.Name, MemoryPeak.Parse, errors, program: program)?.Value;
        }
        finally
        {
            StartupBench.DeleteQuietly(dataDir);
        }
    }

    private static (int Level, int Tiles) LargestLevel(string resources)
    {
        using var log = new Log(null);
        var world = new World(log, seed: 1, resources: new ResourceLoader(resources, log));
        return GameBench.LargestLevel(world);
    }
}
