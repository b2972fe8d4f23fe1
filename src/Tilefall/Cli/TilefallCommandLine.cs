using System.CommandLine;
using System.CommandLine.Parsing;
using Engine.Hosting;
using Tilefall.platform;
using Tilefall.player;

namespace Tilefall.Cli;

/// <summary>
/// The command line. Exit codes: 0 done, 1 the run failed, 2 the command line was wrong.
/// </summary>
public static class TilefallCommandLine
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitUsage = 2;

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.Length == 0)
        {
            // A launch without arguments (the desktop entry's) plays with every default at once: building and
            // running the parser is some 30 ms of compiling before the window could start opening.
            ServiceSettings.Ads = AdsMode.Fill;
            return WindowPlay.Run(new HostOptions { RememberWindow = true, PauseInBackground = true }, null);
        }

        var root = Build(stdout, stderr);
        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            foreach (var error in result.Errors)
            {
                stderr.WriteLine("tilefall: " + error.Message);
            }

            stderr.WriteLine("Try 'tilefall --help'.");
            return ExitUsage;
        }

        return result.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr });
    }

    private static RootCommand Build(TextWriter stdout, TextWriter stderr)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window, with a fixed time step (needs --frames)." };
        var frames = NonNegative(new Option<int?>("--frames") { Description = "Stop after this many frames." });
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for the saved game, logs and screenshots (default: $XDG_DATA_HOME/tilefall)." };
        var resources = new Option<string?>("--resources") { Description = "Read levels and other resources from this folder instead of the shipped ones." };
        var seed = new Option<int?>("--seed") { Description = "Seed for the random numbers, so a run can be repeated." };
        var width = Positive(new Option<int?>("--width") { Description = "Window width in pixels (default: the size the window was left at; the first time, 540 × 960 or as much of it as the screen holds)." });
        var height = Positive(new Option<int?>("--height") { Description = "Window height in pixels (default: the size the window was left at)." });
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in fullscreen (F11 or Alt+Enter toggles)." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write the last drawn frame to this PNG file (with --frames)." };
        var ads = new Option<string>("--ads") { Description = "Placeholder ads: fill (shown), nofill (every ad fails, to try the failure paths) or off (none shown, every ad fails at once).", DefaultValueFactory = _ => "fill" };
        ads.AcceptOnlyFromAmong("fill", "nofill", "off");
        var autoplay = new Option<bool>("--autoplay") { Description = "Let the solver play level after level through the arrow keys, to watch." };
        var autoplayLevels = Positive(new Option<int?>("--autoplay-levels") { Description = "With --autoplay: stop after this many levels and exit 0." });
        var shots = new Option<string?>("--shots") { Description = "With --autoplay in the window: write a PNG of each level's start into this folder." };

        var root = new RootCommand("Tilefall: hop across the tiles, pick up every gem; each tile falls away once you leave it.")
        {
            headless, frames, dataDir, resources, seed, width, height, fullscreen, screenshot, ads, autoplay, autoplayLevels, shots,
        };

        root.SetAction(parse =>
        {
            var options = new HostOptions
            {
                DataDir = parse.GetValue(dataDir),
                Seed = parse.GetValue(seed),
                Frames = parse.GetValue(frames),
                Fullscreen = parse.GetValue(fullscreen),
                ScreenshotPath = parse.GetValue(screenshot),
            };
            if (parse.GetValue(resources) is { } res)
            {
                if (!Directory.Exists(res))
                {
                    stderr.WriteLine($"tilefall: --resources: folder \"{res}\" does not exist");
                    return ExitUsage;
                }

                options.ResourcesDir = Path.GetFullPath(res);
            }

            ServiceSettings.TryParseAds(parse.GetValue(ads), out var adsMode);
            ServiceSettings.Ads = adsMode;
            options.Width = parse.GetValue(width) ?? options.Width;
            options.Height = parse.GetValue(height) ?? options.Height;

            // A size asked for is the size given; without one the window is the one the player left.
            options.RememberWindow = parse.GetValue(width) is null && parse.GetValue(height) is null;

            AutoplayOptions? play = null;
            if (parse.GetValue(autoplay))
            {
                var shotsFolder = parse.GetValue(shots);
                play = new AutoplayOptions(parse.GetValue(autoplayLevels) ?? 0, shotsFolder is null ? null : Path.GetFullPath(shotsFolder));
            }
            else if (parse.GetValue(autoplayLevels) is not null || parse.GetValue(shots) is not null)
            {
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

                return RunHeadless(options, play, stderr);
            }

            if (options.ScreenshotPath is not null && options.Frames is null)
            {
                stderr.WriteLine("tilefall: --screenshot needs --frames N");
                return ExitUsage;
            }

            // A player's game waits while its window is in the background; a scripted run plays on.
            options.PauseInBackground = options.Frames is null && play is null;
            return WindowPlay.Run(options, play);
        });

        root.Subcommands.Add(LevelsCommand.Build(stdout, stderr));
        root.Subcommands.Add(ModelsCommand.Build(stdout, stderr));
        root.Subcommands.Add(SoundsCommand.Build(stdout, stderr));
        return root;
    }

    private static int RunHeadless(HostOptions options, AutoplayOptions? autoplay, TextWriter stderr)
    {
        var world = GameServices.CreateWorld(options);
        using var host = new HeadlessHost(world, options.FixedStep);
        TilefallGame.Configure(world);
        var player = autoplay is null ? null : AutoPlayer.Install(world, autoplay);
        world.Scenes.LoadSceneNow(TilefallGame.StartScene);
        var budget = options.Frames ?? 0;
        var ran = 0;
        while (ran < budget && player is not { Finished: true })
        {
            host.Step();
            ran++;
        }

        world.Log.Info($"Ran {ran} frames headless");
        if (player?.Failure is { } failure)
        {
            stderr.WriteLine("tilefall: autoplay failed: " + failure);
            return ExitFailed;
        }

        return ExitOk;
    }

    private static Option<int?> NonNegative(Option<int?> option) => Checked(option, v => v >= 0, "must be 0 or more");

    private static Option<int?> Positive(Option<int?> option) => Checked(option, v => v > 0, "must be more than 0");

    private static Option<int?> Checked(Option<int?> option, Func<int, bool> ok, string rule)
    {
        option.Validators.Add(result =>
        {
            foreach (var token in result.Tokens)
            {
                if (int.TryParse(token.Value, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v) && !ok(v))
                {
                    result.AddError($"{option.Name} {rule} (got {token.Value})");
                }
            }
        });
        return option;
    }
}
