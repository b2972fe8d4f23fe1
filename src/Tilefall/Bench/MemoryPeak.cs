using System.Globalization;

namespace Tilefall.Bench;

/// <summary>
/// The process's peak resident memory: the kernel's high-water mark VmHWM of <c>/proc/self/status</c>, which
/// counts every page the process ever had in memory at once (managed heap, native libraries, the GL driver's
/// buffers, fonts, sounds). The game prints it at exit for <c>tilefall bench memory</c>.
/// </summary>
public static class MemoryPeak
{
    /// <summary>The value of <see cref="StartupStamp.Variable"/> that asks for the peak, and the report line's name.</summary>
    public const string Name = "peak-rss";

    /// <summary>The peak in KiB, or null where the kernel does not say (not Linux).</summary>
    public static long? ReadKib()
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

    /// <summary>Prints <c>peak-rss KIB</c> when the environment asks for it.</summary>
    public static void ReportIfAsked(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (StartupStamp.Asked == Name && ReadKib() is { } kib)
        {
            output.WriteLine(Name + " " + kib.ToString(CultureInfo.InvariantCulture));
            output.Flush();
        }
    }

    /// <summary>The KiB of a <c>peak-rss</c> line, or null when the line is not one.</summary>
    public static long? Parse(string? line) => StartupStamp.Field(line, Name);
}
