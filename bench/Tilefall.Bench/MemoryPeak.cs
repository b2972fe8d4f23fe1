namespace Tilefall.Bench;

/// <summary>Reads the peak resident memory a game started by <c>bench memory</c> prints at exit (<see cref="LaunchReport"/>).</summary>
public static class MemoryPeak
{
    /// <summary>The value of <see cref="StartupStamp.Variable"/> that asks for the peak, and the report line's name.</summary>
    public const string Name = LaunchReport.PeakRss;

    /// <summary>The KiB of a status line such as <c>VmHWM:	  141236 kB</c>, or null.</summary>
    public static long? ParseKib(string line) => LaunchReport.ParseKib(line);

    /// <summary>The KiB of a <c>peak-rss</c> line, or null when the line is not one.</summary>
    public static long? Parse(string? line) => StartupStamp.Field(line, Name);
}
