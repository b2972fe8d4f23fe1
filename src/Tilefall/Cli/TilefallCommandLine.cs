/*
 * Turns the program's arguments into a windowed game, a headless run, the level editor or a tool,
 * and the outcome into an exit code. Run starts the window at once when there are no arguments;
 * otherwise it parses them against the tree made by Build, reports errors or invokes the chosen
 * action. The play and edit actions fill a HostOptions, set a few static settings that the options
 * do not carry, and then go through OnlyCopy, which holds the data folder's lock while the game
 * runs. Headless play is stepped here by RunHeadless; WindowPlay and DesktopHost run the windows.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Platform;
using Engine.Storage;
using Tilefall.platform;
using Tilefall.player;

namespace Tilefall.Cli;

/// <summary>
/// The command line. Exit codes: 0 done, 1 the run failed, 2 the command line was wrong, 3 another copy of the
/// game is using the data folder (this one left it alone).
/// </summary>
public static class TilefallCommandLine
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    /// <summary>
    /// Covers both what the parser rejects and options that parse one by one but cannot be used
    /// together, which the actions check themselves.
    /// </summary>
    public const int ExitUsage = 2;
    public const int ExitFolderInUse = 3;

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.Length == 0)
        {
            // A launch without arguments (the desktop entry's) plays with every default at once: building and
            // running the parser is some 30 ms of compiling before the window could start opening.
            ServiceSettings.Ads = AdsMode.Fill;
            // The parsed path reaches the same values through the defaults of --ads and --dev. A
            // default changed in Build has to be changed here too, or a launch without arguments
            // will behave differently from one with, say, only --verbose.
            Tilefall.screens.DeveloperTools.Enabled = false;
            // With no size, frame count or autoplay asked for, the root action would also work out
            // true for RememberWindow and PauseInBackground.
            var defaults = new HostOptions { Identity = TilefallGame.Identity, LogToConsole = false, RememberWindow = true, PauseInBackground = true };
            return OnlyCopy(defaults, stderr, () => WindowPlay.Run(defaults, null));
        }

        var root = Build(stdout, stderr);
        var result = root.Parse(args);
        // Checked before Invoke, so that no action runs on a faulty command line and the caller
        // gets exit code 2 with the program's own wording.
        if (result.Errors.Count > 0)
        {
            ReportErrors(result, stderr);
            return ExitUsage;
        }

        // The number returned by the chosen action comes back through Invoke as the exit code.
        // Requests for help are answered here as well, into the writers given.
        return result.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr });
    }

    /// <summary>
    /// The parse errors, each naming what was wrong; for a mistyped word System.CommandLine's "did you mean"
    /// suggestions; then the help to read: that of the command the error is in (<c>tilefall levels save --help</c>).
    /// </summary>
    internal static void ReportErrors(ParseResult result, TextWriter stderr, string program = "tilefall")
    {
        ArgumentNullException.ThrowIfNull(result);
        ArgumentNullException.ThrowIfNull(stderr);
        foreach (var error in result.Errors)
        {
            stderr.WriteLine(program + ": " + error.Message);
        }

        // Unmatched tokens are the words the parser could not place, so only then is there a typo
        // to look up. The library's error action is run for its text alone: it writes into a
        // StringWriter and its exit code is dropped.
        if (result.UnmatchedTokens.Count > 0 && result.Action is System.CommandLine.Invocation.ParseErrorAction errorAction)
        {
            // Only the suggestions: the errors are written above, with the program's name.
            var suggestions = new StringWriter();
            errorAction.ShowHelp = false;
            errorAction.ShowTypoCorrections = true;
            result.Invoke(new InvocationConfiguration { Output = suggestions, Error = suggestions });
            foreach (var line in suggestions.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                // The captured text repeats the errors; lines equal to one already written are
                // left out.
                if (!result.Errors.Any(e => e.Message.Trim() == line))
                {
                    // Trimming took away the indentation, so it is put back for suggested names,
                    // told by a leading dash or by having no space: "levels" is indented by four,
                    // while a sentence stays at the margin.
                    stderr.WriteLine(line.StartsWith('-') || !line.Contains(' ', StringComparison.Ordinal) ? "    " + line : line);
                }
            }
        }

        var path = new List<string>();
        // Climbs from the innermost command to the root, putting each name in front of the last:
        // for "levels save" the list is first "save", then "levels", "save". The root is skipped
        // because the program parameter stands for it.
        for (var command = result.CommandResult; command is not null; command = command.Parent as CommandResult)
        {
            if (command.Command is not RootCommand)
            {
                path.Insert(0, command.Command.Name);
            }
        }

        stderr.WriteLine($"Try '{string.Join(' ', [program, .. path, "--help"])}'.");
    }

    /// <summary>
    /// Declares the options and joins them to the action that reads them. The action captures the
    /// option objects, so a new option must be added to the root's list as well as read in the
    /// action.
    /// </summary>
    private static RootCommand Build(TextWriter stdout, TextWriter stderr)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window, with a fixed time step (needs --frames)." };
        // Left out, this gives null and not 0, which lets the checks below tell a missing --frames
        // from --frames 0.
        var frames = CliValues.Number("--frames", "Stop after this many frames.", 0);
        var dataDir = CliValues.Folder(new Option<string?>("--data-dir") { Description = "Folder for the saved game, logs and screenshots (default: $XDG_DATA_HOME/tilefall)." });
        var resources = CliValues.Folder(new Option<string?>("--resources") { Description = "A folder of levels, sounds or pictures that lie over the shipped ones, file by file." }, mustExist: true);
        var seed = CliValues.Number("--seed", "Seed for the random numbers, so a run can be repeated.", int.MinValue);
        var width = CliValues.Number("--width", "Window width in pixels (default: the size the window was left at; the first time, 540 × 960 or as much of it as the screen holds; a size larger than the screen is fitted to it).", 1);
        var height = CliValues.Number("--height", "Window height in pixels (default: the size the window was left at).", 1);
        var verbose = new Option<bool>("--verbose") { Description = "Also print the log, Raylib's and ALSA's messages among it, to the terminal." };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in fullscreen (F11 or Alt+Enter toggles)." };
        var screenshot = CliValues.OutputFile(new Option<string?>("--screenshot") { Description = "Write the last drawn frame to this PNG file (with --frames)." });
        var ads = new Option<string>("--ads") { Description = "Placeholder ads: fill (shown), nofill (every ad fails, to try the failure paths) or off (none shown, every ad fails at once).", DefaultValueFactory = _ => "fill" };
        ads.HelpName = "fill|nofill|off";
        CliValues.OneOf(ads, "fill", "nofill", "off");
        var autoplay = new Option<bool>("--autoplay") { Description = "Let the solver play level after level through the arrow keys, to watch." };
        var autoplayLevels = CliValues.Number("--autoplay-levels", "With --autoplay: stop after this many levels and exit 0.", 1);
        var dev = new Option<bool>("--dev") { Description = "Developer tools: G saves a numbered screenshot of the level into the data folder." };
        var level = CliValues.Number("--level", "Start at level N for a test play; the saved game's level is neither used nor changed.", 1);
        var shots = CliValues.Folder(new Option<string?>("--shots") { Description = "With --autoplay in the window: write a PNG of each level's start into this folder." });

        var root = new RootCommand("Tilefall: hop across the tiles, pick up every gem; each tile falls away once you leave it.")
        {
            headless, frames, dataDir, resources, seed, width, height, fullscreen, screenshot, ads, autoplay, autoplayLevels, shots, verbose, dev, level,
        };

        // Gathers the settings first, then turns away combinations the parser does not know about,
        // and takes the data folder's lock last, so a usage error returns before the folder is
        // locked.
        root.SetAction(parse =>
        {
            var options = new HostOptions
            {
                Identity = TilefallGame.Identity,
                DataDir = parse.GetValue(dataDir),
                Seed = parse.GetValue(seed),
                Frames = parse.GetValue(frames),
                Fullscreen = parse.GetValue(fullscreen),
                ScreenshotPath = parse.GetValue(screenshot),
                // A player's terminal stays quiet: the log file has it all. A headless run is a script's or a
                // test's, which read what it logs.
                LogToConsole = parse.GetValue(verbose) || parse.GetValue(headless),
            };
            if (parse.GetValue(resources) is { } res)
            {
                // Made absolute against the current directory now, so the overlay does not depend
                // on the working directory later.
                options.ResourcesOverlay = Path.GetFullPath(res);
            }

            // The ads mode, the developer tools and the test-play level are static state and not
            // part of HostOptions, so they are set before anything starts a world.
            ServiceSettings.TryParseAds(parse.GetValue(ads), out var adsMode);
            ServiceSettings.Ads = adsMode;
            Tilefall.screens.DeveloperTools.Enabled = parse.GetValue(dev);
            if (parse.GetValue(level) is { } first)
            {
                Tilefall.levels.LevelProgress.StartTestPlay(first);
            }

            // Each dimension falls back to the HostOptions default by itself. With only --width
            // 800 the height is that default, not the remembered one, since either option alone
            // turns RememberWindow off.
            options.Width = parse.GetValue(width) ?? options.Width;
            options.Height = parse.GetValue(height) ?? options.Height;

            // A size asked for is the size given; without one the window is the one the player left.
            options.RememberWindow = parse.GetValue(width) is null && parse.GetValue(height) is null;

            // Null means that a person plays, or nobody in a plain headless run. A value makes the
            // run scripted, which also keeps the window from pausing in the background.
            AutoplayOptions? play = null;
            if (parse.GetValue(autoplay))
            {
                var shotsFolder = parse.GetValue(shots);
                // Without --autoplay-levels the count handed over is 0, a number different from
                // the smallest useful count of 1.
                play = new AutoplayOptions(parse.GetValue(autoplayLevels) ?? 0, shotsFolder is null ? null : Path.GetFullPath(shotsFolder));
            }
            else if (parse.GetValue(autoplayLevels) is not null || parse.GetValue(shots) is not null)
            {
                // When both options are given without --autoplay, the message names --shots.
                stderr.WriteLine($"tilefall: {(parse.GetValue(shots) is null ? "--autoplay-levels" : "--shots")} needs --autoplay");
                return ExitUsage;
            }

            if (parse.GetValue(headless))
            {
                if (play?.ShotsFolder is not null)
                {
                    stderr.WriteLine("tilefall: --shots needs the window; leave out --headless");
                    return ExitUsage;
                }

                // There is no window to close, so the run needs a frame count to end, even with
                // --autoplay. RunHeadless would take a missing count as 0 and step nothing.
                if (options.Frames is null)
                {
                    stderr.WriteLine("tilefall: --headless needs --frames N");
                    return ExitUsage;
                }

                if (options.ScreenshotPath is not null)
                {
                    stderr.WriteLine("tilefall: --screenshot needs the window; leave out --headless");
                    return ExitUsage;
                }

                return OnlyCopy(options, stderr, () => RunHeadless(options, play, stderr));
            }

            // The picture is of the last drawn frame, so the run must have a set end.
            if (options.ScreenshotPath is not null && options.Frames is null)
            {
                stderr.WriteLine("tilefall: --screenshot needs --frames N");
                return ExitUsage;
            }

            // A player's game waits while its window is in the background; a scripted run plays on.
            options.PauseInBackground = options.Frames is null && play is null;
            return OnlyCopy(options, stderr, () => WindowPlay.Run(options, play));
        });

        root.Subcommands.Add(Edit(stderr));
        root.Subcommands.Add(LevelsCommand.Build(stdout, stderr));
        root.Subcommands.Add(ModelsCommand.Build(stdout, stderr));
        root.Subcommands.Add(SoundsCommand.Build(stdout, stderr));
        return root;
    }

    // The level editor in the window, opening level N as the game reads it; it saves into the data folder.
    private static Command Edit(TextWriter stderr)
    {
        var number = CliValues.Number(new Argument<int>("N") { Description = "The level to open and save (1 for Level1; default 1).", DefaultValueFactory = _ => 1 }, int.MinValue);
        var dataDir = CliValues.Folder(new Option<string?>("--data-dir") { Description = "The data folder the level is saved into (its Game/Resources), and the log." });
        var resources = CliValues.Folder(new Option<string?>("--resources") { Description = "A folder of levels lying over the data folder's and the shipped ones." }, mustExist: true);
        var width = CliValues.Number("--width", "Window width in pixels (default 540).", 1);
        var height = CliValues.Number("--height", "Window height in pixels (default 960).", 1);
        var verbose = new Option<bool>("--verbose") { Description = "Also print the log to the terminal." };
        var command = new Command("edit", "The level editor: paint a board, see whether it can be played, play-test it and save it as LevelN.")
        {
            number, dataDir, resources, width, height, verbose,
        };
        command.SetAction(parse =>
        {
            var n = parse.GetValue(number);
            // Checked in the action so that the message can explain the numbering: "edit 0" prints
            // "level numbers start at 1 (got 0)" and returns 2.
            if (n < 1)
            {
                stderr.WriteLine($"tilefall: level numbers start at 1 (got {n})");
                return ExitUsage;
            }

            // RememberWindow and PauseInBackground are not set here, so the editor's window
            // follows the HostOptions defaults for both.
            var options = new HostOptions { Identity = TilefallGame.Identity, DataDir = parse.GetValue(dataDir), LogToConsole = parse.GetValue(verbose) };
            if (parse.GetValue(resources) is { } res)
            {
                options.ResourcesOverlay = Path.GetFullPath(res);
            }

            options.Width = parse.GetValue(width) ?? options.Width;
            options.Height = parse.GetValue(height) ?? options.Height;
            ServiceSettings.Ads = AdsMode.Off;
            // DesktopHost.Run is given the first scene only by name, so the level number travels
            // through this static and must be set before the call.
            Tilefall.screens.EditorScreen.StartLevel = n;
            // The editor saves into the data folder, so it takes the same lock as the game. It
            // also shares the game's Configure; only the first scene differs.
            return OnlyCopy(options, stderr, () => Engine.Desktop.DesktopHost.Run(options, TilefallGame.Configure, Tilefall.scenes.EditorScene.Name));
        });
        return command;
    }

    /// <summary>
    /// Steps the game until the frames are used up or the autoplayer has finished; the caller
    /// already holds the folder's lock. An unhandled exception or a failure recorded by the
    /// autoplayer gives ExitFailed. Running out of frames while autoplay is still going, with no
    /// failure recorded, gives ExitOk.
    /// </summary>
    private static int RunHeadless(HostOptions options, AutoplayOptions? autoplay, TextWriter stderr)
    {
        var log = new Log(options.LogToConsole ? stderr : null) { Notices = stderr, NoticePrefix = options.Identity.Name };
        // Comes before CreateWorld, which is given this log, and is paired with WriteHeader after
        // it. Keep this order, so that the header comes ahead of what is logged while the world is
        // being made.
        log.HoldFileUntilHeader();
        var world = GameServices.CreateWorld(options, log: log);
        log.WriteHeader(RunHeader.Describe("Tilefall", null, null, null));
        using var host = new HeadlessHost(world, options.FixedStep);
        // Declared outside the try because its Failure is read after the loop. The catch returns,
        // so the variable is assigned whenever that code is reached.
        AutoPlayer? player;
        var ran = 0;
        try
        {
            // The game is configured and the autoplayer installed before the start scene loads, so
            // both are in place from its first frame.
            TilefallGame.Configure(world);
            player = autoplay is null ? null : AutoPlayer.Install(world, autoplay);
            world.Scenes.LoadSceneNow(TilefallGame.StartScene);
            var budget = options.Frames ?? 0;
            // The pattern also holds when player is null, so a run without autoplay goes on for
            // the whole budget. With --frames 600 and an autoplayer that finishes during frame
            // 200, the loop ends with ran at 200.
            while (ran < budget && player is not { Finished: true })
            {
                host.Step();
                // Counts completed steps only: an exception in the third step is logged as "after
                // 2 frames".
                ran++;
            }
        }
        catch (Exception ex)
        {
            // Past the frame's own guards: the world is in no state to go on. The log has the report.
            world.Log.Error($"The game stopped after {ran} frames on an error it did not handle", ex);
            return ExitFailed;
        }

        world.Log.Info($"Ran {ran} frames headless");
        // A finished autoplayer may have stopped because it failed, so the failure is looked at
        // separately from the end of the loop.
        if (player?.Failure is { } failure)
        {
            stderr.WriteLine("tilefall: autoplay failed: " + failure);
            return ExitFailed;
        }

        return ExitOk;
    }

    // Two copies on one data folder would each save over what the other had saved. The second copy is refused before
    // it opens anything there; the tools that only read levels never come here.
    private static int OnlyCopy(HostOptions options, TextWriter stderr, Func<int> play)
    {
        // The lock has to cover the folder the run will use: the one from --data-dir, or else the
        // default for this identity.
        var folder = options.DataDir ?? AppInfo.DefaultDataFolder(options.Identity);
        var outcome = DataFolderLock.TryTake(folder, out var held);
        // Only this outcome refuses the start; with any other, play goes ahead, and the using
        // below accepts a null held.
        if (outcome == DataFolderLock.Outcome.HeldByAnother)
        {
            stderr.WriteLine($"tilefall: another copy of the game is using the data folder {Path.GetFullPath(folder)}; " +
                             "close it first. This copy has not started and has not touched the saved game.");
            return ExitFolderInUse;
        }

        // The lock is kept until play returns or throws. Play comes in as a delegate so that its
        // work, such as creating the world and its log, starts only once the lock has been dealt
        // with.
        using (held)
        {
            return play();
        }
    }
}
