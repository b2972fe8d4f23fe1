/*
 * Builds the command tree for the benches and runs whichever one the arguments choose, handing its
 * return value back as the exit code. Main passes the console's writers to Run, which builds a
 * fresh tree, parses the arguments and then either reports the errors or invokes the matching
 * action. Options are read as nullable integers, and the action fills in the default when one was
 * left out. Counts wrapped in Positive are checked during parsing, so a zero or negative one stops
 * the program before a bench starts.
 */
using System.CommandLine;
using System.Globalization;

namespace Tilefall.Bench;

/// <summary>
/// The benches' program. Without a subcommand it times the engine's frame loop and the game's largest level
/// headless; <c>render</c>, <c>game</c>, <c>startup</c> and <c>memory</c> measure in the window against their floors.
/// Exit codes: 0 done, 1 a bench failed or missed its goal, 2 the command line was wrong.
/// </summary>
public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>
    /// The tree is built anew on each call because its actions capture these two writers. Parse
    /// errors return 2 before any action runs.
    /// </summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        ArgumentNullException.ThrowIfNull(args);
        var root = Build(stdout, stderr);
        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            // Errors from validators arrive here together with the parser's own. With --frames 0
            // the line reads "bench: --frames must be more than 0 (got 0)".
            foreach (var error in result.Errors)
            {
                stderr.WriteLine("bench: " + error.Message);
            }

            stderr.WriteLine("Try 'bench --help'.");
            return 2;
        }

        // The result is the integer the chosen action returned. The configuration sends the
        // library's own text, such as help, to the caller's writers instead of the console.
        return result.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr });
    }

    private static RootCommand Build(TextWriter stdout, TextWriter stderr)
    {
        var root = new RootCommand("Measure the engine's frame loop and the game's largest level played by autoplay, and print medians.");
        // The type is nullable so that an option left out reads as null, where a plain int would
        // read as 0. The 3000 here is only help text; the action below holds the value used, so
        // the two must change together.
        var benchFrames = Positive(new Option<int?>("--frames") { Description = "Measured frames of the engine loop (default 3000)." });
        var benchReloads = Positive(new Option<int?>("--reloads") { Description = "Timed reloads of the game scene (default 50)." });
        root.Options.Add(benchFrames);
        root.Options.Add(benchReloads);
        // Runs when no subcommand is named. The engine loop goes first, and a code other than 0
        // from it is returned at once, without running the game's bench.
        root.SetAction(parse =>
        {
            var code = EngineLoopBench.Run(stdout, parse.GetValue(benchFrames) ?? 3000);
            return code != 0 ? code : GameBench.Run(stdout, parse.GetValue(benchReloads) ?? 50);
        });

        var render = new Command("render", "Compare the engine's frame (3D scene and HUD in the window) with a bare Raylib loop drawing the same; main-thread CPU a frame.");
        // Help text and fallback both take the value from RenderBench's constants, so a changed
        // constant reaches both.
        var renderFrames = Positive(new Option<int?>("--frames") { Description = $"Measured frames a run (default {RenderBench.DefaultFrames})." });
        var renderRuns = Positive(new Option<int?>("--runs") { Description = $"Runs of each loop, alternating (default {RenderBench.DefaultRuns})." });
        render.Options.Add(renderFrames);
        render.Options.Add(renderRuns);
        render.SetAction(parse => RenderBench.Run(stdout, stderr, parse.GetValue(renderFrames) ?? RenderBench.DefaultFrames, parse.GetValue(renderRuns) ?? RenderBench.DefaultRuns));
        root.Subcommands.Add(render);

        var game = new Command("game", "Compare a frame of the largest level in play with a bare Raylib loop drawing the same frame, count the allocations of steady frames of play and of the menu, and time loading the level again; main-thread CPU in the window.");
        var frames = Positive(new Option<int?>("--frames") { Description = $"Measured frames of play a run (default {GameWindowBench.DefaultFrames})." });
        var runs = Positive(new Option<int?>("--runs") { Description = $"Runs of the frame and reload measurements (default {GameWindowBench.DefaultRuns})." });
        var reloads = Positive(new Option<int?>("--reloads") { Description = $"Timed reloads a run (default {GameWindowBench.DefaultReloads})." });
        game.Options.Add(frames);
        game.Options.Add(runs);
        game.Options.Add(reloads);
        // All three counts are ints, so the compiler won't notice a swap: the order must stay
        // frames, runs, reloads.
        game.SetAction(parse => GameWindowBench.Run(
            stdout,
            stderr,
            parse.GetValue(frames) ?? GameWindowBench.DefaultFrames,
            parse.GetValue(runs) ?? GameWindowBench.DefaultRuns,
            parse.GetValue(reloads) ?? GameWindowBench.DefaultReloads));
        root.Subcommands.Add(game);

        var reload = new Command("reload", "Time a scene reload on a board and on one four times larger, headless, and compare the two.");
        var reloadCount = Positive(new Option<int?>("--reloads") { Description = "Timed reloads of each board (default 40)." });
        reload.Options.Add(reloadCount);
        // This bench returns 1 when its ratio misses the goal, and that becomes the exit code.
        reload.SetAction(parse => ReloadScalingBench.Run(stdout, parse.GetValue(reloadCount) ?? 40));
        root.Subcommands.Add(reload);

        var editor = new Command("editor", "The level editor's frame on a 64 x 64 board while the solver works, against the same frame with the solver idle; main-thread CPU in the window.");
        var editorFrames = Positive(new Option<int?>("--frames") { Description = $"Measured frames a run (default {EditorBench.DefaultFrames})." });
        var editorRuns = Positive(new Option<int?>("--runs") { Description = $"Runs of each (default {EditorBench.DefaultRuns})." });
        editor.Options.Add(editorFrames);
        editor.Options.Add(editorRuns);
        editor.SetAction(parse => EditorBench.Run(stdout, stderr, parse.GetValue(editorFrames) ?? EditorBench.DefaultFrames, parse.GetValue(editorRuns) ?? EditorBench.DefaultRuns));
        root.Subcommands.Add(editor);

        root.Subcommands.Add(ScaleBench.BuildCommand(stdout, stderr));
        root.Subcommands.Add(StartupBench.BuildCommand(stdout, stderr));
        root.Subcommands.Add(MemoryBench.BuildCommand(stdout, stderr));
        return root;
    }

    /// <summary>
    /// Adds the check to the option it is given and returns that same option, so a declaration can
    /// be wrapped in place. ScaleBench uses it for its counts too.
    /// </summary>
    internal static Option<int?> Positive(Option<int?> option)
    {
        option.Validators.Add(result =>
        {
            foreach (var token in result.Tokens)
            {
                // Only text that parses as an integer of 0 or less is reported here. Something
                // like "abc" fails TryParse and is left to the library's own conversion error, and
                // an option without tokens passes.
                if (int.TryParse(token.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v <= 0)
                {
                    result.AddError($"{option.Name} must be more than 0 (got {token.Value})");
                }
            }
        });
        return option;
    }
}
