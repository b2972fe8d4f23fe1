using System.Diagnostics;
using System.Globalization;
using Engine.Hosting;

namespace Tilefall;

/// <summary>
/// What a launch reports on standard output when the environment variable <see cref="Variable"/> asks for it,
/// so a measuring program can start the game exactly as a player does (same command line, same start-up path):
/// <see cref="FirstFrame"/> prints <c>first-frame TICKS</c> (the monotonic clock of <see cref="Stopwatch"/>,
/// which the parent shares) the moment the first frame is on the screen and ends the run there;
/// <see cref="PeakRss"/> prints the peak resident memory at exit.
/// </summary>
public static class LaunchReport
{
    public const string Variable = "TILEFALL_BENCH_REPORT";

    public const string FirstFrame = "first-frame";

    public const string PeakRss = "peak-rss";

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

    /// <summary>Prints <c>peak-rss KIB</c> when the environment asks for it.</summary>
    public static void ReportPeakIfAsked(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (Asked == PeakRss && ReadPeakKib() is { } kib)
        {
            output.WriteLine(PeakRss + " " + kib.ToString(CultureInfo.InvariantCulture));
            output.Flush();
        }
    }

    /// <summary>
    /// The process's peak resident memory in KiB: the kernel's high-water mark VmHWM of <c>/proc/self/status</c>,
    /// which counts every page the process ever had in memory at once; null where the kernel does not say.
    /// </summary>
    public static long? ReadPeakKib()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                {
                    return ParseKib(line);
                }
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }

        return null;
    }

    /// <summary>The KiB of a status line such as <c>VmHWM:	  141236 kB</c>, or null.</summary>
    public static long? ParseKib(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        var colon = line.IndexOf(':', StringComparison.Ordinal);
        var text = line.AsSpan(colon + 1).Trim();
        if (!text.EndsWith("kB", StringComparison.Ordinal))
        {
            return null;
        }

        return long.TryParse(text[..^2].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var kib) ? kib : null;
    }
}
