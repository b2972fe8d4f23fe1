using System.Globalization;
using Engine.Diagnostics;

namespace Engine.Storage;

/// <summary>
/// The rows of a preferences file that could not be read as their kind says, gathered while the file is read and
/// then said in one error line that names the first few keys, so a player or a developer can tell which setting
/// went back to its default.
/// </summary>
internal sealed class UnreadableRows
{
    private const int NamedAtMost = 8;

    private readonly List<string> _named = [];
    private int _count;

    public void Add(string key, long kind, Type? stored)
    {
        _count++;
        if (_named.Count < NamedAtMost)
        {
            _named.Add($"\"{Printable(key)}\" ({DescribeRow(kind, stored)})");
        }
    }

    public void Report(Log log, string? path)
    {
        if (_count == 0)
        {
            return;
        }

        log.Error($"preferences: {_count} row(s) of {path} could not be read and are left as they are; " +
                  $"those settings start from their defaults: {string.Join(", ", _named)}{(_count > _named.Count ? ", ..." : string.Empty)}");
    }

    // A key from a damaged file may hold anything; in the log it must stay one short line.
    private static string Printable(string key)
    {
        var shown = key.Length > 64 ? key[..64] + "..." : key;
        return string.Create(shown.Length, shown, (span, text) =>
        {
            for (var i = 0; i < span.Length; i++)
            {
                span[i] = char.IsControl(text[i]) ? '?' : text[i];
            }
        });
    }

    private static string DescribeRow(long kind, Type? stored)
    {
        var what = stored is null ? "no value"
            : stored == typeof(long) ? "a whole number"
            : stored == typeof(double) ? "a fraction"
            : stored == typeof(string) ? "text"
            : "raw bytes";
        return kind switch
        {
            (long)PreferencesStore.EntryType.Int => what == "a whole number" ? "a number too large for an int" : what + " where an int belongs",
            (long)PreferencesStore.EntryType.String => what + " where a string belongs",
            (long)PreferencesStore.EntryType.Float => what + " where a float belongs",
            _ => what + " of unknown kind " + kind.ToString(CultureInfo.InvariantCulture),
        };
    }
}
