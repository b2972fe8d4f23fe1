using System.Diagnostics;
using System.Globalization;
using Engine.Hosting;

namespace Tilefall.Bench;

/// <summary>
/// What a game started by <c>tilefall bench startup</c> or <c>bench memory</c> reports on standard output. The
/// bench asks through the environment variable <see cref="Variable"/>, so the game's command line and its
/// start-up path stay exactly what a player runs: <see cref="FirstFrame"/> prints
/// <c>first-frame TICKS</c> (the monotonic clock of <see cref="Stopwatch"/>, which the parent shares) the moment
/// the first frame is on the screen and ends the run there; <see cref="MemoryPeak.Name"/> prints the peak
/// resident memory at exit.
/// </summary>
public static class StartupStamp
{
    public const string Variable = "TILEFALL_BENCH_REPORT";

    public const string FirstFrame = "first-frame";

    /// <summary>The report the environment asks for, or null.</summary>
    public static string? Asked => Environment.GetEnvironmentVariable(Variable);

    /// <summary>When the first frame's stamp is asked for, has the host print it as that frame is shown, and the run end there.</summary>
    public static void AttachIfAsked(HostOptions options, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        if (Asked != FirstFrame)
        {
            return;
        }

        options.Frames ??= 1;
        var before = options.FirstFrameShown;
        options.FirstFrameShown = () =>
        {
            var now = Stopwatch.GetTimestamp();
            before?.Invoke();
            output.WriteLine(FirstFrame + " " + now.ToString(CultureInfo.InvariantCulture));
            output.Flush();
        };
    }

    /// <summary>The ticks of a <c>first-frame</c> line, or null when the line is not one.</summary>
    public static long? Parse(string? line) => Field(line, FirstFrame);

    internal static long? Field(string? line, string name)
    {
        if (line is null || !line.StartsWith(name + " ", StringComparison.Ordinal))
        {
            return null;
        }

        return long.TryParse(line.AsSpan(name.Length + 1).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : null;
    }
}
