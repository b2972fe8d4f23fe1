using System.Globalization;

namespace Tilefall.Bench;

/// <summary>
/// Reads what a game started by <c>bench startup</c> or <c>bench memory</c> reports on standard output (the game
/// side is <see cref="LaunchReport"/>): the first frame's stamp, <c>first-frame TICKS</c>.
/// </summary>
public static class StartupStamp
{
    public const string Variable = LaunchReport.Variable;

    public const string FirstFrame = LaunchReport.FirstFrame;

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
