using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Tilefall.Bench;

/// <summary>
/// The game's start-up against its floor, each a whole process: the time from starting the game as a player
/// does (no arguments) to its first frame of the splash on the screen, against the bare window program
/// (bench/BareWindow: Raylib-cs alone opens the same window and shows one cleared frame). Both are started alike,
/// as <c>dotnet PROGRAM.dll</c> with the same environment (XDG folders of the bench's own, so the player's saved
/// game is not touched), one after the other (game, bare, game, bare …) so drift on the machine hits both; each
/// stamps the monotonic clock the moment its first frame is shown, and the time is that stamp less the parent's
/// stamp just before it started the process.
/// With <c>--native</c> it publishes the game as players get it (native, compiled ahead of time) and the bare
/// window the same way, and measures the native game twice: warm (its cache folder left by the last launch) against
/// the native and the JIT bare window, and on a first launch (an empty cache folder each run, so the GL driver's
/// shader cache in it is empty too) against the native bare window on a first launch of its own: a fresh, empty
/// cache folder too, so that the driver compiles what the bare window draws with in both, and the ratio is the
/// game's own cost.
/// </summary>
public static class StartupBench
{
    /// <summary>The game may take at most this many times the bare window.</summary>
    public const double RatioGoal = 1.25;

    public const int DefaultRuns = 10;

    /// <summary>Runs of each before the counted ones: the files are read once into the page cache.</summary>
    public const int WarmUpRuns = 1;

    /// <summary>A warm launch of the native game may take at most this many times the bare window.</summary>
    public const double NativeRatioGoal = 1.1;

    /// <summary>A first launch of the native game (empty cache folder) may take at most this many times the bare window.</summary>
    public const double FirstLaunchRatioGoal = 1.3;

    /// <summary>The bare program, built beside the game.</summary>
    public const string BareProgram = "BareWindow.dll";

    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    /// <summary><c>bench startup</c>.</summary>
    public static Command BuildCommand(TextWriter stdout, TextWriter stderr)
    {
        var command = new Command("startup", "Time the game from process start to its first frame of the splash against a bare Raylib-cs window program, each a whole process, alternating.");
        var runs = RunsOption(DefaultRuns);
        var native = new Option<bool>("--native") { Description = "Publish the game and the bare window natively (ahead of time) and measure the native game, warm and on a first launch (empty cache folder)." };
        command.Options.Add(runs);
        command.Options.Add(native);
        command.SetAction(parse => parse.GetValue(native)
            ? RunNative(stdout, stderr, parse.GetValue(runs) ?? DefaultRuns)
            : Run(stdout, stderr, parse.GetValue(runs) ?? DefaultRuns));
        return command;
    }

    /// <summary>The <c>--runs</c> option of the whole-process benches: a count above 0.</summary>
    internal static Option<int?> RunsOption(int fallback)
    {
        var option = new Option<int?>("--runs") { Description = $"Counted runs of each program, alternating (default {fallback})." };
        option.Validators.Add(result =>
        {
            foreach (var token in result.Tokens)
            {
                if (int.TryParse(token.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v <= 0)
                {
                    result.AddError($"{option.Name} must be more than 0 (got {token.Value})");
                }
            }
        });
        return option;
    }

    /// <summary>Measures and prints the table; 0 when it ran, 1 when a run failed.</summary>
    public static int Run(TextWriter output, TextWriter errors, int runs)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(runs);
        if (Programs(errors) is not var (game, bare))
        {
            return 1;
        }

        // Data and cache folders of its own, made by the warm-up run, so the counted runs start as a returning
        // player's: the saved game there, and the start-up profile the last launch left.
        var home = NewDataDir("startup");
        var environment = new Dictionary<string, string>
        {
            ["XDG_DATA_HOME"] = Path.Combine(home, "data"),
            ["XDG_CACHE_HOME"] = Path.Combine(home, "cache"),
        };
        try
        {
            var gameArgs = new[] { game };
            var bareArgs = new[] { bare, "window" };
            var gameMs = new double[runs];
            var bareMs = new double[runs];
            for (var r = -WarmUpRuns; r < runs; r++)
            {
                var g = FirstFrameMilliseconds(gameArgs, environment, errors);
                var b = FirstFrameMilliseconds(bareArgs, environment, errors);
                if (g is null || b is null)
                {
                    return 1;
                }

                if (r >= 0)
                {
                    gameMs[r] = g.Value;
                    bareMs[r] = b.Value;
                }
            }

            output.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "startup bench: process start to the first frame shown, in ms; {0} runs each, game (launched without arguments, its splash) and bare window (Raylib-cs alone, the same window, one cleared frame) alternating, after {1} warm-up run each",
                runs, WarmUpRuns));
            PrintTable(output, "game", "bare", gameMs, bareMs, "F1", RatioGoal);
            return 0;
        }
        finally
        {
            DeleteQuietly(home);
        }
    }

    /// <summary>The <c>--native</c> measurement: publishes both programs, then prints three tables; 0 when it ran.</summary>
    public static int RunNative(TextWriter output, TextWriter errors, int runs)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(runs);
        if (Programs(errors) is not var (_, bareDll) || PublishNative(errors) is not var (nativeGame, nativeBare))
        {
            return 1;
        }

        var home = NewDataDir("startup-native");
        var warm = new Dictionary<string, string>
        {
            ["XDG_DATA_HOME"] = Path.Combine(home, "data"),
            ["XDG_CACHE_HOME"] = Path.Combine(home, "cache"),
        };
        try
        {
            var gameWarm = new double[runs];
            var gameFirst = new double[runs];
            var bareNative = new double[runs];
            var bareFirst = new double[runs];
            var bareJit = new double[runs];
            for (var r = -WarmUpRuns; r < runs; r++)
            {
                var tag = (r + WarmUpRuns).ToString(CultureInfo.InvariantCulture);
                var g = FirstFrameMilliseconds(nativeGame, [], warm, errors);
                var b = FirstFrameMilliseconds(nativeBare, ["window"], warm, errors);
                var f = FirstLaunch(nativeGame, [], Path.Combine(home, "first-game-" + tag), errors);
                var bf = FirstLaunch(nativeBare, ["window"], Path.Combine(home, "first-bare-" + tag), errors);
                var j = FirstFrameMilliseconds(null, [bareDll, "window"], warm, errors);
                if (g is null || b is null || f is null || bf is null || j is null)
                {
                    return 1;
                }

                if (r >= 0)
                {
                    (gameWarm[r], bareNative[r], gameFirst[r], bareFirst[r], bareJit[r]) = (g.Value, b.Value, f.Value, bf.Value, j.Value);
                }
            }

            output.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "startup bench, native: process start to the first frame shown, in ms; {0} runs each, alternating (native game warm, native bare window, native game on a first launch, native bare window on a first launch, JIT bare window), after {1} warm-up run each",
                runs, WarmUpRuns));
            output.WriteLine();
            output.WriteLine("1. the native game, warm (its cache folder as the last launch left it), against the native bare window");
            PrintTable(output, "game", "bare", gameWarm, bareNative, "F1", NativeRatioGoal);
            output.WriteLine();
            output.WriteLine("2. the same native game runs against the JIT bare window (dotnet BareWindow.dll)");
            PrintTable(output, "game", "bare-jit", gameWarm, bareJit, "F1", NativeRatioGoal);
            output.WriteLine();
            output.WriteLine("3. the native game on a first launch (no data folder, an empty cache folder, so an empty shader cache), against the native bare window on a first launch (the same)");
            PrintTable(output, "first", "bare-first", gameFirst, bareFirst, "F1", FirstLaunchRatioGoal);
            return 0;
        }
        finally
        {
            DeleteQuietly(home);
        }
    }

    // A first launch of a native program: no data folder yet, and a cache folder that exists (as ~/.cache does on a
    // player's desktop) but is empty, so the GL driver starts its shader cache there from nothing. Both are made
    // fresh under FOLDER for the run and deleted after it.
    private static double? FirstLaunch(string program, string[] args, string folder, TextWriter errors)
    {
        var cache = Path.Combine(folder, "cache");
        Directory.CreateDirectory(cache);
        var first = new Dictionary<string, string>
        {
            ["XDG_DATA_HOME"] = Path.Combine(folder, "data"),
            ["XDG_CACHE_HOME"] = cache,
        };
        try
        {
            return FirstFrameMilliseconds(program, args, first, errors);
        }
        finally
        {
            DeleteQuietly(folder);
        }
    }

    /// <summary>
    /// Publishes the game and the bare window natively beside the bench (incrementally: their own artifacts folder
    /// there) and returns the two programs, or null with dotnet's output when a publish failed. The memory bench
    /// shares it.
    /// </summary>
    internal static (string Game, string Bare)? PublishNative(TextWriter errors)
    {
        var root = AppContext.BaseDirectory;
        while (root is not null && !File.Exists(Path.Combine(root, "Tilefall.slnx")))
        {
            root = Path.GetDirectoryName(root.TrimEnd(Path.DirectorySeparatorChar));
        }

        if (root is null)
        {
            errors.WriteLine("tilefall: bench: --native needs the source tree (no Tilefall.slnx above " + AppContext.BaseDirectory + ")");
            return null;
        }

        var folder = Path.Combine(AppContext.BaseDirectory, "native");
        var game = Path.Combine(folder, "tilefall");
        var bare = Path.Combine(folder, "BareWindow");
        foreach (var (project, output) in new[] { (Path.Combine(root, "src", "Tilefall"), game), (Path.Combine(root, "bench", "BareWindow"), bare) })
        {
            var start = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "publish", project, "-c", "Release", "-r", "linux-x64", "-p:PublishAot=true", "--artifacts-path", Path.Combine(folder, "artifacts"), "-o", output, "-nologo" })
            {
                start.ArgumentList.Add(a);
            }

            using var process = Process.Start(start)!;
            var stderr = process.StandardError.ReadToEndAsync();
            var stdout = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0)
            {
                errors.WriteLine($"tilefall: bench: publishing {project} natively failed ({process.ExitCode}):");
                errors.Write(stdout + stderr.Result);
                return null;
            }
        }

        return (Path.Combine(game, "tilefall"), Path.Combine(bare, "BareWindow"));
    }

    /// <summary>
    /// Prints one row a run (ours, the floor's, their ratio), the medians, and whether the median of the runs'
    /// ratios meets the goal (no verdict when there is none: a table for comparison only). The memory bench shares it.
    /// </summary>
    public static void PrintTable(TextWriter o, string ours, string floor, IReadOnlyList<double> oursRuns, IReadOnlyList<double> floorRuns, string format, double? goal)
    {
        ArgumentNullException.ThrowIfNull(o);
        ArgumentNullException.ThrowIfNull(oursRuns);
        ArgumentNullException.ThrowIfNull(floorRuns);
        var c = CultureInfo.InvariantCulture;
        var ratios = new double[oursRuns.Count];
        o.WriteLine();
        o.WriteLine(string.Format(c, "{0,-4} {1,10} {2,10} {3,11}", "run", ours, floor, ours + "/" + floor));
        for (var i = 0; i < ratios.Length; i++)
        {
            ratios[i] = oursRuns[i] / floorRuns[i];
            o.WriteLine(string.Format(c, "{0,-4} {1,10} {2,10} {3,11:F3}", i + 1, oursRuns[i].ToString(format, c), floorRuns[i].ToString(format, c), ratios[i]));
        }

        var ratio = FrameSamples.Median(ratios);
        o.WriteLine(string.Format(c, "{0,-4} {1,10} {2,10} {3,11:F3}", "med", FrameSamples.Median(oursRuns).ToString(format, c), FrameSamples.Median(floorRuns).ToString(format, c), ratio));
        if (goal is { } g)
        {
            o.WriteLine();
            o.WriteLine(string.Format(c, "goal: {0} at most {1:F2} x {2}: {3} (median ratio {4:F3})", ours, g, floor, ratio <= g ? "met" : "MISSED", ratio));
        }
    }

    // Milliseconds from starting the program to its first frame, or null (said why) when it gave no stamp.
    private static double? FirstFrameMilliseconds(string[] args, Dictionary<string, string> environment, TextWriter errors) =>
        FirstFrameMilliseconds(null, args, environment, errors);

    // The same for a native program (null: dotnet with ARGS).
    private static double? FirstFrameMilliseconds(string? program, string[] args, Dictionary<string, string> environment, TextWriter errors)
    {
        var run = Launch(args, StartupStamp.FirstFrame, StartupStamp.Parse, errors, environment, program);
        return run is { } r ? (r.Value - r.Started) * 1000.0 / Stopwatch.Frequency : null;
    }

    /// <summary>
    /// Runs <c>dotnet ARGS</c> (or <paramref name="program"/> ARGS) with <see cref="StartupStamp.Variable"/> set to <paramref name="report"/>, waits
    /// for it to end and returns the value of its report line and the clock just before it was started; null
    /// with the reason written when it failed, timed out or printed no such line.
    /// </summary>
    internal static (long Value, long Started)? Launch(IReadOnlyList<string> args, string report, Func<string?, long?> parse, TextWriter errors, IReadOnlyDictionary<string, string>? environment = null, string? program = null)
    {
        var start = new ProcessStartInfo(program ?? DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        start.Environment[StartupStamp.Variable] = report;
        foreach (var (name, setting) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = setting;
        }

        var stderr = new StringBuilder();
        long? value = null;
        var started = Stopwatch.GetTimestamp();
        using var process = Process.Start(start);
        if (process is null)
        {
            errors.WriteLine("tilefall: bench: could not start " + start.FileName);
            return null;
        }

        process.ErrorDataReceived += (_, e) =>
        {
            lock (stderr)
            {
                // The tail is what says why a run failed; the rest is the game's usual log.
                if (e.Data is not null && stderr.Length < 64 * 1024)
                {
                    stderr.AppendLine(e.Data);
                }
            }
        };
        process.BeginErrorReadLine();
        process.StandardInput.Close();
        using var timeout = new CancellationTokenSource(Timeout);
        try
        {
            while (process.StandardOutput.ReadLineAsync(timeout.Token).AsTask().GetAwaiter().GetResult() is { } line)
            {
                value ??= parse(line);
            }

            process.WaitForExitAsync(timeout.Token).GetAwaiter().GetResult();
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            errors.WriteLine($"tilefall: bench: {string.Join(' ', args)} did not finish within {Timeout.TotalSeconds:F0} s");
            return null;
        }

        if (process.ExitCode != 0 || value is null)
        {
            lock (stderr)
            {
                errors.WriteLine($"tilefall: bench: {string.Join(' ', args)} exited {process.ExitCode}{(value is null ? " without its \"" + report + "\" line" : "")}:");
                errors.Write(stderr.ToString());
            }

            return null;
        }

        return (value.Value, started);
    }

    /// <summary>The game's program and the bare one beside it, or null (said why) when the bare one was not built.</summary>
    internal static (string Game, string Bare)? Programs(TextWriter errors)
    {
        var folder = AppContext.BaseDirectory;
        var game = Path.Combine(folder, "tilefall.dll");
        var bare = Path.Combine(folder, BareProgram);
        if (!File.Exists(game) || !File.Exists(bare))
        {
            errors.WriteLine($"tilefall: bench: {(File.Exists(game) ? bare : game)} is missing; build the solution (dotnet build Tilefall.slnx), which builds bench/BareWindow beside the game");
            return null;
        }

        return (game, bare);
    }

    /// <summary>A fresh folder under the temporary folder for a child's saved game.</summary>
    internal static string NewDataDir(string what) => Path.Combine(Path.GetTempPath(), "tilefall-bench-" + what + "-" + Guid.NewGuid().ToString("N"));

    internal static void DeleteQuietly(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    // The dotnet host that runs this bench, else the one on PATH: both programs start through the same one.
    private static string DotnetHost()
    {
        var self = Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase) ? self : "dotnet";
    }
}
