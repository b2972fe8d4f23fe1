/*
 * Builds the `levels` command, whose subcommands check, chart, solve, save and generate level
 * files. Verify and curve share CheckAll, which gathers the files from the layered resource
 * folders and measures them in parallel, while solve reads one level through the same kind of
 * loader. Save writes through a LevelEditor in a world made for the purpose, and generate writes
 * its files itself. The options are captured by the action of the command they belong to, and the
 * class holds no changing state. Results go to stdout, problems to stderr, and each action returns
 * the exit code.
 */
using System.CommandLine;
using System.Globalization;
using System.Text.RegularExpressions;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Platform;
using Engine.Storage;
using Tilefall.levels;

namespace Tilefall.Cli;

/// <summary>
/// The level author's tools: <c>levels verify</c>, <c>levels solve N</c>, <c>levels save</c> and
/// <c>levels generate</c>. Exit codes as the program's: 0 done, 1 a level (or a write) failed, 2 bad usage.
/// </summary>
public static partial class LevelsCommand
{
    /// <summary>Characters <c>levels save</c> accepts: the start tile, gem tiles and the two hole marks.</summary>
    public const string RowCharacters = "01 -";

    public static Command Build(TextWriter stdout, TextWriter stderr)
    {
        var levels = new Command("levels", "Level tools: check, measure, solve, save and generate level files.");
        levels.Subcommands.Add(Verify(stdout, stderr));
        levels.Subcommands.Add(Curve(stdout, stderr));
        levels.Subcommands.Add(Solve(stdout, stderr));
        levels.Subcommands.Add(Save(stdout, stderr));
        levels.Subcommands.Add(Generate(stdout, stderr));
        return levels;
    }

    /// <summary>
    /// Taken from the program's own folder, not the current directory, so the shipped levels are
    /// found wherever the command is run from.
    /// </summary>
    private static string DefaultResources => Path.Combine(AppContext.BaseDirectory, "Game", "Resources");

    /// <summary>
    /// The folder must exist because LevelFiles skips a missing one without a word: a mistyped
    /// overlay would otherwise look like a successful check of the levels beneath it.
    /// </summary>
    private static Option<string?> ResourcesOption() =>
        CliValues.Folder(new Option<string?>("--resources") { Description = "A folder of level files lying over the data folder's and the shipped ones, as the game reads it." }, mustExist: true);

    /// <summary>
    /// Unlike the overlay, this folder may be missing; LevelFiles then passes over it and reads the
    /// levels below.
    /// </summary>
    private static Option<string?> DataDirOption() =>
        CliValues.Folder(new Option<string?>("--data-dir") { Description = "The data folder whose Game/Resources lies over the shipped levels (default: $XDG_DATA_HOME/tilefall)." });

    // The folders the game itself would read levels from, the winning one first.
    private static ResourceLoader GameResources(ParseResult parse, Option<string?> resources, Option<string?> dataDir)
    {
        var options = new Engine.Hosting.HostOptions { ResourcesDir = DefaultResources };
        // The subcommand's own option beats the same one given before `levels`: with `--resources
        // A levels verify --resources B`, B is used.
        if ((parse.GetValue(resources) ?? RootValue(parse, "--resources")) is { } overlay)
        {
            options.ResourcesOverlay = Path.GetFullPath(overlay);
        }

        // Falls through three sources: the subcommand's option, the program's option, then the
        // default folder for the game's identity.
        var data = parse.GetValue(dataDir) ?? RootValue(parse, "--data-dir") ?? AppInfo.DefaultDataFolder(TilefallGame.Identity);
        return new ResourceLoader(Engine.Hosting.GameServices.ResourceRoots(options, data), new Log(null));
    }

    private static Command Verify(TextWriter stdout, TextWriter stderr)
    {
        // The same option objects have to be added to the command and captured by the action,
        // because GetValue looks a value up by its option object.
        var resources = ResourcesOption();
        var dataDir = DataDirOption();
        var command = new Command("verify", "Check every LevelN file from Level1 on, as the game reads them: it reads, has one start tile and a gem, and can be played through.")
        {
            resources, dataDir,
        };
        command.SetAction(parse => RunVerify(GameResources(parse, resources, dataDir), stdout, stderr));
        return command;
    }

    /// <summary>Work for each search while verifying: enough for every shipped board to be measured exactly
    /// and all of them inside a second; a board past it gets its counts marked as bounds.</summary>
    public const long VerifyWorkLimit = 3_000_000;

    /// <summary>Work for all the searches checking one board while verifying, its way through included: well under
    /// a second, so even a 64 × 64 board is checked in one; what it leaves open is shown as a bound, or "unknown".</summary>
    public const long VerifyBoardWork = 100_000_000;

    /// <summary>
    /// Gathers the file problems found by CheckAll and the levels that fail their check in one
    /// list, prints the table and summary to stdout, then the list to stderr. A single entry makes
    /// the exit code 1; counts that are only bounds, and levels read from an overriding folder, do
    /// not.
    /// </summary>
    private static int RunVerify(ResourceLoader loader, TextWriter stdout, TextWriter stderr)
    {
        stdout.WriteLine("Levels read from " + loader.Describe() + "; the first folder that has a file wins");
        var failures = new List<string>();
        stdout.WriteLine($"{"Level",-10} {"Size",-7} {"Tiles",5}  {"Solvable",-8} {"Lose 1st",8} {"Lose turns",10} {"Solutions",9} {"Difficulty",10} {"Time",11}");
        var checks = CheckAll(loader, failures, out var origins);
        var total = TimeSpan.Zero;
        var bounds = 0;
        foreach (var (number, check) in checks)
        {
            // A sum over levels that were measured side by side, so it can be larger than the time
            // the command took.
            total += check.SolveTime;
            var size = check.Rows > 0 ? $"{check.Rows} x {check.Columns}" : "-";
            // One verdict: a level that fails for any reason (no gem, two starts) is not called solvable.
            var solvable = check.Solution is null ? "-" : check.Ok ? "yes" : check.Solution.GaveUp ? "unknown" : "no";
            // A failed level's counts would read as a verdict of their own: it shows none.
            var measure = check.Ok ? check.Measure : null;
            // The counts need a level that passed and a search that solved it; a null measure
            // fails the pattern too and shows "-". First moves and turns carry separate exactness
            // flags, so one can be exact while the other is a bound.
            var first = measure is { Solution.Solved: true } ? LevelMeasure.Shown(measure.LosingFirstMoves, measure.FirstMovesExact) : "-";
            var turns = measure is { Solution.Solved: true } ? LevelMeasure.Shown(measure.LosingTurns, measure.TurnsExact) : "-";
            var solutions = measure is { Solution.Solved: true } ? measure.SolutionsShown : "-";
            // The mark follows the number: a difficulty of 4.2 from a search that was not exact
            // prints as "4.2≥".
            var difficulty = measure is { Solution.Solved: true } ? measure.Difficulty.ToString("0.0", CultureInfo.InvariantCulture) + (measure.Exact ? string.Empty : "≥") : "-";
            bounds += measure is { Solution.Solved: true, Exact: false } ? 1 : 0;
            stdout.WriteLine($"{LevelFile.ResourceName(number),-10} {size,-7} {check.Tiles,5}  {solvable,-8} {first,8} {turns,10} {solutions,9} {difficulty,10} {Milliseconds(check.SolveTime),11}");
            if (!check.Ok)
            {
                failures.Add($"{check.File}: {check.Failure}");
            }
        }

        foreach (var (number, origin) in origins)
        {
            // origins also holds numbers beyond a gap, which were not checked. With levels 1, 2
            // and 4 there are two checks, so Level4 gets no line here; CheckAll has already listed
            // it as a stray.
            if (number <= checks.Count && origin.Overrides)
            {
                stdout.WriteLine($"{LevelFile.ResourceName(number)} is read from {origin.File} ({origin.Root.Label})");
            }
        }

        stdout.WriteLine($"{checks.Count} levels checked, {failures.Count} failures, {bounds} with counts that are bounds (≥), {Milliseconds(total)} solving in all");
        foreach (var failure in failures)
        {
            stderr.WriteLine("tilefall: " + failure);
        }

        return failures.Count == 0 ? TilefallCommandLine.ExitOk : TilefallCommandLine.ExitFailed;
    }

    // Every level file from Level1 on, each read through the bounded reader and measured; the levels are
    // independent, so they are measured side by side. Missing numbers and stray names go into failures.
    private static List<(int Number, LevelCheck Check)> CheckAll(ResourceLoader loader, List<string> failures, out SortedDictionary<int, ResourceOrigin> origins)
    {
        // found maps a number to its file name alone; the folder it came from is kept in origins.
        var found = LevelFiles(loader, out var strays, out origins);
        var folder = loader.Describe();
        // Ends as the first missing number: files 1, 2 and 4 stop it at 3, which leaves two levels
        // to check.
        var n = 1;
        while (found.ContainsKey(n))
        {
            n++;
        }

        var checks = new LevelCheck[n - 1];
        // The upper bound is exclusive, so this covers 1 to n - 1. Each pass writes just its own
        // slot and only reads found, which is why no lock is needed and the results stay in level
        // order whichever finishes first.
        Parallel.For(1, n, new ParallelOptions { MaxDegreeOfParallelism = Math.Min(4, Environment.ProcessorCount) }, number =>
        {
            var text = LevelFile.ReadText(loader, LevelFile.ResourceName(number), out var unread);
            // A file that could not be read still fills its slot, with a refused check carrying
            // the reason; callers go through the list without a null test.
            checks[number - 1] = text is null ? LevelCheck.Refused(found[number], unread) : LevelCheck.Run(found[number], text, VerifyWorkLimit, VerifyBoardWork);
        });

        // Without Level1, n stays 1, so any higher level is reported as stray below as well.
        if (checks.Length == 0)
        {
            failures.Add($"{folder}: there is no Level1, so the game has no first level");
        }

        foreach (var (number, file) in found)
        {
            // n itself is not in found, so a greater number means a file after the gap.
            if (number > n)
            {
                failures.Add($"{file}: stray level file: {LevelFile.ResourceName(n)} is missing, so the game never reaches it");
            }
        }

        foreach (var stray in strays)
        {
            failures.Add($"{stray}: stray level file: the game asks for level numbers from 1 without leading zeros, never this name");
        }

        var list = new List<(int, LevelCheck)>(checks.Length);
        for (var i = 0; i < checks.Length; i++)
        {
            list.Add((i + 1, checks[i]));
        }

        return list;
    }

    /// <summary>
    /// Uses the same checks as verify, but draws them instead of printing a table.
    /// </summary>
    private static Command Curve(TextWriter stdout, TextWriter stderr)
    {
        var resources = ResourcesOption();
        var dataDir = DataDirOption();
        var output = new Option<string>("--out") { Description = "The PNG file to draw the curve into.", Required = true };
        var command = new Command("curve", "Draw every level's difficulty, with its losing turns and tiles, as a PNG picture.") { resources, dataDir, output };
        command.SetAction(parse =>
        {
            var failures = new List<string>();
            var checks = CheckAll(GameResources(parse, resources, dataDir), failures, out _);
            var measures = new List<LevelMeasure?>(checks.Count);
            foreach (var (_, check) in checks)
            {
                // A level without a measure is added as null rather than left out, so that index i
                // still stands for level i + 1.
                measures.Add(check.Measure);
            }

            // The option is required, so parsing has already failed if it was not given, and the
            // action does not run.
            var file = parse.GetValue(output)!;
            try
            {
                // The full path is taken first because a bare name such as "curve.png" has an
                // empty directory part, which CreateDirectory rejects; resolved, it gives the
                // current folder.
                var directory = Path.GetDirectoryName(Path.GetFullPath(file))!;
                Directory.CreateDirectory(directory);
                File.WriteAllBytes(file, LevelCurvePicture.Draw(measures));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"tilefall: {file}: cannot be written: {ex.Message}");
                return TilefallCommandLine.ExitFailed;
            }

            stdout.WriteLine($"Drew the curve of {checks.Count} levels into {file}");
            // The picture is written even when levels fail; the failures still make the exit code
            // 1.
            foreach (var failure in failures)
            {
                stderr.WriteLine("tilefall: " + failure);
            }

            return failures.Count == 0 ? TilefallCommandLine.ExitOk : TilefallCommandLine.ExitFailed;
        });
        return command;
    }

    // LevelN.json / LevelN.txt by number, each from the first folder that has it; names the game can never ask
    // for (Level0, Level07) are strays.
    private static SortedDictionary<int, string> LevelFiles(ResourceLoader loader, out List<string> strays, out SortedDictionary<int, ResourceOrigin> origins)
    {
        var found = new SortedDictionary<int, string>();
        origins = [];
        strays = [];
        // Roots come with the winning folder first, and the TryAdd below relies on that order.
        for (var i = 0; i < loader.Roots.Count; i++)
        {
            var root = loader.Roots[i];
            if (!Directory.Exists(root.Folder))
            {
                continue;
            }

            // Collected for one folder at a time, so .json beats .txt only within a folder:
            // Level3.txt in the first root wins over Level3.json in the second.
            var here = new SortedDictionary<int, string>();
            foreach (var path in Directory.EnumerateFiles(root.Folder))
            {
                var name = Path.GetFileName(path);
                var match = LevelFileName().Match(name);
                if (!match.Success)
                {
                    continue;
                }

                var digits = match.Groups[1].Value;
                // Level0 and Level07 fail on the leading zero. A number too large for an int, or
                // written in digits other than ASCII ones (which \d also matches), fails the
                // parse; all of these become strays.
                if (digits[0] == '0' || !int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var number))
                {
                    strays.Add(name);
                }
                else if (!here.ContainsKey(number) || name.EndsWith(".json", StringComparison.Ordinal))
                {
                    // The loader reads .json before .txt, so that is the file that counts.
                    here[number] = name;
                }
            }

            foreach (var (number, name) in here)
            {
                // Fails when an earlier root already supplied the number, so name and origin both
                // stay with the winning folder.
                if (found.TryAdd(number, name))
                {
                    // The last argument is true for every root but the lowest: with two roots,
                    // files of the first get true and files of the second false.
                    origins[number] = new ResourceOrigin(Path.Combine(root.Folder, name), root, i < loader.Roots.Count - 1);
                }
            }
        }

        // The file system lists files in no promised order; sorting keeps the report the same from
        // run to run.
        strays.Sort(StringComparer.Ordinal);
        return found;
    }

    private static Command Solve(TextWriter stdout, TextWriter stderr)
    {
        // The parser lets any int through so that the action can answer 0 or a negative number
        // with its own message, still as bad usage.
        var number = CliValues.Number(new Argument<int>("N") { Description = "The level number (1 for Level1)." }, int.MinValue);
        var resources = ResourcesOption();
        var dataDir = DataDirOption();
        var board = new Option<bool>("--board") { Description = "Also draw the board as the player sees it, and the order the tiles are visited in." };
        var command = new Command("solve", "Print a way through level N as moves: Up Down Left Right.") { number, resources, dataDir, board };
        command.SetAction(parse =>
        {
            var n = parse.GetValue(number);
            var loader = GameResources(parse, resources, dataDir);
            if (n < 1)
            {
                stderr.WriteLine($"tilefall: level numbers start at 1 (got {n})");
                return TilefallCommandLine.ExitUsage;
            }

            var name = LevelFile.ResourceName(n);
            var text = LevelFile.ReadText(loader, name, out var reason);
            if (text is null)
            {
                stderr.WriteLine($"tilefall: {name}: {reason}");
                return TilefallCommandLine.ExitFailed;
            }

            // Reading and parsing fail separately, and both leave their explanation in reason;
            // details is null only in the second case.
            var details = LevelFile.Parse(text, out reason);
            if (details is null)
            {
                stderr.WriteLine($"tilefall: {name}: {reason}");
                return TilefallCommandLine.ExitFailed;
            }

            var solver = new LevelSolver(details.level!);
            var solution = solver.Solve();
            if (!solution.Solved)
            {
                stderr.WriteLine($"tilefall: {name}: {solution.Failure}");
                return TilefallCommandLine.ExitFailed;
            }

            if (parse.GetValue(board))
            {
                stdout.Write(LevelGenerator.Picture(details.level!));
                stdout.Write(VisitOrder(solver, solution));
                // Runs just for --board, under the same work limit as verify, so the number of
                // losing turns may be a bound.
                var measure = solver.Measure(VerifyWorkLimit);
                stdout.WriteLine($"{solver.GemCount} gems, {LevelMeasure.Shown(measure.LosingTurns, measure.TurnsExact)} wrong turns that lose the level");
            }

            // The moves are the last line with or without --board, so a script can take that line
            // alone.
            stdout.WriteLine(string.Join(' ', solution.Moves));
            return TilefallCommandLine.ExitOk;
        });
        return command;
    }

    // The board again, each tile showing its place in the path (0 is the start), the top row first.
    private static string VisitOrder(LevelSolver solver, LevelSolution solution)
    {
        var order = new int[solver.RowCount, solver.ColumnCount];
        for (var r = 0; r < solver.RowCount; r++)
        {
            for (var c = 0; c < solver.ColumnCount; c++)
            {
                // An unvisited cell needs a mark of its own, as 0 is the place of the start tile.
                order[r, c] = -1;
            }
        }

        for (var i = 0; i < solution.Path.Count; i++)
        {
            order[solver.RowOf(solution.Path[i]), solver.ColumnOf(solution.Path[i])] = i;
        }

        var text = new System.Text.StringBuilder();
        // Row 0 is the bottom row, so the text is built from the highest row down. A path along
        // the bottom of a 2 x 2 board and then up on the right prints "  .  2" above "  0  1".
        for (var r = solver.RowCount - 1; r >= 0; r--)
        {
            for (var c = 0; c < solver.ColumnCount; c++)
            {
                // Three characters a cell, which leaves a space before places up to 99.
                text.Append(order[r, c] < 0 ? "  ." : order[r, c].ToString(CultureInfo.InvariantCulture).PadLeft(3));
            }

            text.Append('\n');
        }

        return text.ToString();
    }

    private static Command Save(TextWriter stdout, TextWriter stderr)
    {
        // The 0 is no usable default: the option is required, and the parser returns 0 only along
        // with an error.
        var levelNo = CliValues.Number("--levelno", "The level number of the file to write (1 for Level1).", int.MinValue, int.MaxValue, 0, required: true);
        var dataDir = CliValues.Folder(new Option<string?>("--data-dir") { Description = "The data folder to write under (default: $XDG_DATA_HOME/tilefall)." });
        var rows = new Argument<string[]>("ROW")
        {
            Description = "The rows, bottom row first: 1 the start tile, 0 a gem tile, '-' or ' ' a hole (quote rows with spaces; put -- before a row that starts with '-').",
            Arity = ArgumentArity.OneOrMore,
        };
        var command = new Command("save", "Write a level file into the data folder's Game/Resources, replacing it.") { levelNo, dataDir, rows };
        command.SetAction(parse =>
        {
            var n = parse.GetValue(levelNo);
            var given = parse.GetValue(rows) ?? [];
            if (n < 1)
            {
                stderr.WriteLine($"tilefall: --levelno must be 1 or more (got {n}): the game never loads Level{n}");
                return TilefallCommandLine.ExitUsage;
            }

            for (var i = 0; i < given.Length; i++)
            {
                // Gives the index of the first character outside the accepted set, or -1 when
                // there is none: "01x0" gives 2, and the message names the x and the row, counted
                // from 1.
                var bad = given[i].AsSpan().IndexOfAnyExcept(RowCharacters);
                if (bad >= 0)
                {
                    stderr.WriteLine($"tilefall: row {i + 1} \"{given[i]}\" has '{given[i][bad]}': rows are made of 1 (start), 0 (gem tile) and '-' or ' ' (holes)");
                    return TilefallCommandLine.ExitUsage;
                }
            }

            // Judges the rows together, after the characters, so that a wrong character gets the
            // more exact message above.
            if (!LevelFile.CheckRows(given, out var reason))
            {
                stderr.WriteLine("tilefall: " + reason);
                return TilefallCommandLine.ExitUsage;
            }

            var log = new Log(stderr);
            // This world exists to carry the LevelEditor component, so the level is saved by the
            // editor's own code and not by a second writer here.
            var world = new World(log, app: new AppInfo(log, new RecordingUrlOpener(), identity: TilefallGame.Identity));
            // The program's own --data-dir, given before "levels", counts too: it names the same folder.
            if ((parse.GetValue(dataDir) ?? RootValue(parse, "--data-dir")) is { } folder)
            {
                // Has to be set before SaveLevel runs; with neither option given, the world keeps
                // the data folder it started with.
                world.App.DataFolder = folder;
            }

            var editor = world.CreateObject("LevelEditor").AddComponent<LevelEditor>();
            editor.Levelno = n;
            editor.levelDetails = new levelDetails { level = given };
            // The number and rows assigned above are what gets saved. On failure this command adds
            // no message and only returns the exit code.
            if (!editor.SaveLevel())
            {
                return TilefallCommandLine.ExitFailed;
            }

            stdout.WriteLine($"Saved {LevelFile.ResourceName(n)} to {editor.LevelPath}");
            return TilefallCommandLine.ExitOk;
        });
        return command;
    }

    private static Command Generate(TextWriter stdout, TextWriter stderr)
    {
        var output = CliValues.Folder(new Option<string>("--out") { Description = "Folder to write Level1.json … into.", Required = true });
        // The full int range is let through here, and the action applies the real limit of 1 to
        // 10000.
        var count = CliValues.Number("--count", "How many levels (default 200, the shipped ones).", int.MinValue, int.MaxValue, LevelGenerator.ShippedCount);
        var seed = CliValues.Number("--seed", $"Seed of the levels (default {LevelGenerator.DefaultSeed}, the shipped ones).", int.MinValue, int.MaxValue, LevelGenerator.DefaultSeed);
        // The default of 0 lies outside the accepted range, so it can only mean that the option
        // was not given; the action tests for it to choose between the game's levels and large
        // boards.
        var tiles = CliValues.Number("--tiles", $"Instead of the game's levels, boards of this many tiles (2 to {LevelGenerator.LargestBoard}): one long winding path each, to measure how the game grows with the board.", 2, LevelGenerator.LargestBoard, 0);
        var command = new Command("generate", "Make level files with the game's level generator.") { output, count, seed, tiles };
        command.SetAction(parse =>
        {
            var folder = parse.GetValue(output)!;
            var n = parse.GetValue(count);
            if (n < 1 || n > 10_000)
            {
                stderr.WriteLine($"tilefall: --count must be 1 to 10000 (got {n})");
                return TilefallCommandLine.ExitUsage;
            }

            var size = parse.GetValue(tiles);
            var writer = new ResourceLoader(folder, new Log(stderr));
            var levels = size == 0 ? LevelGenerator.Generate(n, parse.GetValue(seed)) : LargeBoards(n, size, parse.GetValue(seed));
            stdout.WriteLine($"{"Level",-10} {"Size",-8} {"Gems",5} {"Lose turns",10} {"Difficulty",10}  Idea");
            for (var i = 0; i < levels.Count; i++)
            {
                var name = LevelFile.ResourceName(i + 1);
                // Files are written one by one, so a failed write ends the run with the earlier
                // levels already in the folder.
                if (!writer.WriteText(Path.Combine(writer.Root, name + ".json"), JsonRecords.ToJson(new levelDetails { level = levels[i] }, LevelJson.Default.levelDetails)))
                {
                    return TilefallCommandLine.ExitFailed;
                }

                // Solved again only to fill the printed row; the file is already written, and a
                // measure that hits its work limit does not change it.
                var solver = new LevelSolver(levels[i]);
                var measure = solver.Measure(LevelGenerator.TrapWorkLimit);
                stdout.WriteLine($"{name,-10} {$"{solver.RowCount} x {solver.ColumnCount}",-8} {solver.GemCount,5} {LevelMeasure.Shown(measure.LosingTurns, measure.TurnsExact),10} {measure.Difficulty.ToString("0.0", CultureInfo.InvariantCulture),10}  {LevelGenerator.GroupIdea(i + 1)}");
            }

            stdout.WriteLine($"Wrote {levels.Count} levels to {writer.Root}");
            return TilefallCommandLine.ExitOk;
        });
        return command;
    }

    private static List<string[]> LargeBoards(int count, int tiles, int seed)
    {
        var boards = new List<string[]>(count);
        for (var i = 0; i < count; i++)
        {
            // Each board takes the next seed: with seed 7 and three boards the seeds are 7, 8 and
            // 9, so the second board can be made again alone with seed 8.
            boards.Add(LevelGenerator.GenerateBoard(tiles, seed + i));
        }

        return boards;
    }

    /// <summary>
    /// Finds an option given before `levels`, climbing from the parsed command through its parents.
    /// The subcommands have no reference to the root's option objects, so the search goes by name;
    /// null means the root has no such text option or it has no value.
    /// </summary>
    private static string? RootValue(ParseResult parse, string name)
    {
        for (var command = parse.CommandResult; command is not null; command = command.Parent as System.CommandLine.Parsing.CommandResult)
        {
            foreach (var option in command.Command.Options)
            {
                // Options of the subcommand and of `levels` are passed over even when the name
                // matches, since callers have already read their own.
                if (option.Name == name && command.Command is RootCommand && option is Option<string?> text)
                {
                    return parse.GetValue(text);
                }
            }
        }

        return null;
    }

    /// <summary>
    /// The invariant culture keeps the point as decimal mark on any system: one and a half
    /// milliseconds print as "1.500 ms".
    /// </summary>
    private static string Milliseconds(TimeSpan time) => time.TotalMilliseconds.ToString("0.000", CultureInfo.InvariantCulture) + " ms";

    /// <summary>
    /// Anchored and case-sensitive, so "level3.json" and "Level3.json.bak" do not match and are
    /// ignored, not reported as strays.
    /// </summary>
    [GeneratedRegex(@"^Level(\d+)\.(json|txt)$", RegexOptions.CultureInvariant)]
    private static partial Regex LevelFileName();
}
