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
/// (bench/BareWindow: Raylib-cs alone draws 100 cubes, 100 spheres and 20 labels in the same window). Both
/// report the kernel's high-water mark of their resident memory as they exit; runs alternate, game and bare.
/// </summary>
public static class MemoryBench
{
    /// <summary>The game may peak at most this many times the bare scene.</summary>
    public const double RatioGoal = 1.3;

    public const int DefaultRuns = 3;

    /// <summary>Frames the bare scene draws: ten seconds at the display's pace, long past its peak.</summary>
    public const int BareFrames = 600;

    /// <summary><c>bench memory</c>.</summary>
    public static Command BuildCommand(TextWriter stdout, TextWriter stderr)
    {
        var command = new Command("memory", "Compare the game's peak resident memory, playing the largest level by autoplay in the window, with a bare Raylib-cs program drawing 100 cubes, 100 spheres and 20 labels; whole processes, alternating.");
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
        if (StartupBench.Programs(errors) is not var (game, bare))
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
        var gameMib = new double[runs];
        var bareMib = new double[runs];
        for (var r = 0; r < runs; r++)
        {
            var g = GamePeakKib(game, level, errors);
            var b = StartupBench.Launch(bareArgs, MemoryPeak.Name, MemoryPeak.Parse, errors);
            if (g is null || b is null)
            {
                return 1;
            }

            gameMib[r] = g.Value / 1024.0;
            bareMib[r] = b.Value.Value / 1024.0;
        }

        output.WriteLine($"memory bench: peak resident memory (VmHWM) in MiB; {runs} runs each, alternating: the game plays Level{level} ({tiles} tiles) by autoplay in the window from the splash to its end, the bare scene draws 100 cubes, 100 spheres and 20 labels for {BareFrames} frames");
        StartupBench.PrintTable(output, "game", "bare", gameMib, bareMib, "F1", RatioGoal);
        return 0;
    }

    // One run of the game in a data folder of its own whose saved level counter stands just before the level.
    private static long? GamePeakKib(string game, int level, TextWriter errors)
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

            var args = new[] { game, "--autoplay", "--autoplay-levels", "1", "--data-dir", dataDir };
            return StartupBench.Launch(args, MemoryPeak.Name, MemoryPeak.Parse, errors)?.Value;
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
