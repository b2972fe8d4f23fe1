/*
 * Declares the `game` command with three optional counts and hands them, with the two writers, to
 * GameWindowBench.Run. Positive attaches a check to each option while the command is built, so a
 * count of zero or less is a parse error and the bench does not start.
 */
using System.CommandLine;
using System.Globalization;
using Tilefall.Bench;

namespace Tilefall.Cli;

/// <summary><c>bench game</c>: the game in its window against its floors (see <see cref="GameWindowBench"/>).</summary>
public static class BenchGameCommand
{
    public static Command Build(TextWriter stdout, TextWriter stderr)
    {
        ArgumentNullException.ThrowIfNull(stdout);
        ArgumentNullException.ThrowIfNull(stderr);
        var game = new Command("game", "Compare a frame of the largest level in play with a bare Raylib loop drawing the same frame, count the allocations of steady frames of play and of the menu, and time loading the level again; main-thread CPU in the window.");
        // Nullable, so that an option left out reads as null; the action then falls back to the
        // same constant the description quotes.
        var frames = Positive(new Option<int?>("--frames") { Description = $"Measured frames of play a run (default {GameWindowBench.DefaultFrames})." });
        var runs = Positive(new Option<int?>("--runs") { Description = $"Runs of the frame and reload measurements (default {GameWindowBench.DefaultRuns})." });
        var reloads = Positive(new Option<int?>("--reloads") { Description = $"Timed reloads a run (default {GameWindowBench.DefaultReloads})." });
        game.Options.Add(frames);
        game.Options.Add(runs);
        game.Options.Add(reloads);
        game.SetAction(parse => GameWindowBench.Run(
            stdout,
            stderr,
            parse.GetValue(frames) ?? GameWindowBench.DefaultFrames,
            parse.GetValue(runs) ?? GameWindowBench.DefaultRuns,
            parse.GetValue(reloads) ?? GameWindowBench.DefaultReloads));
        return game;
    }

    /// <summary>
    /// Returns the option it was given, so the call can wrap the construction.
    /// </summary>
    private static Option<int?> Positive(Option<int?> option)
    {
        option.Validators.Add(result =>
        {
            foreach (var token in result.Tokens)
            {
                // Text that is no integer passes here, because the option's own conversion to int
                // reports it: "0" and "-5" get this message, "abc" does not.
                if (int.TryParse(token.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v <= 0)
                {
                    result.AddError($"{option.Name} must be more than 0 (got {token.Value})");
                }
            }
        });
        return option;
    }
}
