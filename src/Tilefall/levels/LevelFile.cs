using System.Globalization;
using System.Text.Json;
using Engine.Core;
using Engine.Storage;

namespace Tilefall.levels;

/// <summary>
/// The level file format and the level counter: finding the current level's file, reading it, and
/// checking it at the door, so the board builder and the converter never see a row they cannot use.
/// </summary>
/// <remarks>
/// A level file is <c>{"level":[row0,row1,...]}</c>; row 0 is the bottom row of the board, "1" is the start
/// tile, "0" a gem tile and any other character a hole. Files come from the resources folder, which a level
/// author may point elsewhere, so everything here is outside input: text that is not JSON, a missing or
/// mistyped "level" member, an empty array, a null row, or a board larger than <see cref="MaxRows"/> ×
/// <see cref="MaxColumns"/> all give a reason and no rows, never an exception.
/// A negative stored counter is not clamped: it would ask for Level0 or below, which no file can be, and
/// quietly playing Level1 instead would show the player a level number that is not the one being played.
/// It is logged as a damaged counter and no board is built, like a counter past the last level.
/// </remarks>
public static class LevelFile
{
    /// <summary>Preferences key of the number of levels completed or skipped.</summary>
    public const string CounterKey = "Level";

    /// <summary>Preferences key of the total of gems collected.</summary>
    public const string GemsKey = "Gems";

    /// <summary>Most rows a level may have; a phone screen shows far fewer.</summary>
    public const int MaxRows = 64;

    /// <summary>Most cells a row may have.</summary>
    public const int MaxColumns = 64;

    private const int MaxTextLength = 256 * 1024;

    private static readonly JsonDocumentOptions _jsonOptions = new() { MaxDepth = 8 };

    /// <summary>The resource name of a level number: "Level" + n in decimal.</summary>
    public static string ResourceName(long levelNumber) => "Level" + levelNumber.ToString(CultureInfo.InvariantCulture);

    /// <summary>The level being played: the stored counter + 1 (a fresh install plays 1).</summary>
    public static long CurrentLevelNumber(PreferencesStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        return (long)store.GetInt(CounterKey) + 1;
    }

    /// <summary>
    /// Loads the current level: counter + 1, the resource "Level" + n, its rows. A failure leaves
    /// <see cref="LevelLoad.Rows"/> null and writes one error line naming the resource and the reason.
    /// </summary>
    public static LevelLoad LoadCurrent(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var number = CurrentLevelNumber(world.Store);
        var name = ResourceName(number);
        if (number < 1)
        {
            return Fail(world, number, name, null,
                $"the stored level counter \"{CounterKey}\" is {number - 1}; level numbers start at 1, so there is no such level file");
        }

        var text = world.Resources.LoadText(name);
        if (text is null)
        {
            return Fail(world, number, name, null, "there is no such level file (past the last level, or missing from " + world.Resources.Root + ")");
        }

        var details = Parse(text, out var reason);
        if (details is null)
        {
            return Fail(world, number, name, text, reason);
        }

        if (!HasTiles(details.level!))
        {
            world.Log.Error($"{name}: every cell is a hole, so the board has no tiles");
        }

        return new LevelLoad(number, name, text, details.level, null);
    }

    /// <summary>
    /// Reads a level file's text. Returns the record with a non-null, non-empty <c>level</c> array of
    /// non-null rows within the size bounds; otherwise null and the reason in <paramref name="reason"/>.
    /// </summary>
    public static levelDetails? Parse(string? text, out string reason)
    {
        reason = string.Empty;
        if (text is null)
        {
            reason = "the file has no text";
            return null;
        }

        if (text.Length > MaxTextLength)
        {
            reason = $"the file is {text.Length} characters long; a level file is at most {MaxTextLength}";
            return null;
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, _jsonOptions);
        }
        catch (JsonException ex)
        {
            var where = ex.LineNumber is { } line ? $" (line {line + 1}, position {(ex.BytePositionInLine ?? 0) + 1})" : string.Empty;
            reason = "the text is not JSON" + where;
            return null;
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                reason = $"the file holds a JSON {Kind(root.ValueKind)}, not an object with a \"level\" member";
                return null;
            }

            if (!root.TryGetProperty("level", out var array))
            {
                reason = "the file has no \"level\" member";
                return null;
            }

            if (array.ValueKind != JsonValueKind.Array)
            {
                reason = $"\"level\" is a JSON {Kind(array.ValueKind)}, not an array of rows";
                return null;
            }

            var count = array.GetArrayLength();
            if (count == 0)
            {
                reason = "\"level\" is an empty array: the level has no rows";
                return null;
            }

            if (count > MaxRows)
            {
                reason = $"the level has {count} rows; at most {MaxRows} are accepted";
                return null;
            }

            var rows = new string[count];
            var i = 0;
            foreach (var element in array.EnumerateArray())
            {
                if (element.ValueKind != JsonValueKind.String)
                {
                    reason = $"row {i} is a JSON {Kind(element.ValueKind)}, not a string";
                    return null;
                }

                var row = element.GetString()!;
                if (row.Length > MaxColumns)
                {
                    reason = $"row {i} has {row.Length} cells; at most {MaxColumns} are accepted";
                    return null;
                }

                rows[i++] = row;
            }

            return new levelDetails { level = rows };
        }
    }

    /// <summary>
    /// Whether rows can be a level: at least one row, none null, within <see cref="MaxRows"/> ×
    /// <see cref="MaxColumns"/>. The reason says what is wrong when they cannot.
    /// </summary>
    public static bool CheckRows(string?[]? rows, out string reason)
    {
        reason = string.Empty;
        if (rows is null || rows.Length == 0)
        {
            reason = "the level has no rows";
            return false;
        }

        if (rows.Length > MaxRows)
        {
            reason = $"the level has {rows.Length} rows; at most {MaxRows} are accepted";
            return false;
        }

        for (var i = 0; i < rows.Length; i++)
        {
            if (rows[i] is not { } row)
            {
                reason = $"row {i} is missing (null)";
                return false;
            }

            if (row.Length > MaxColumns)
            {
                reason = $"row {i} has {row.Length} cells; at most {MaxColumns} are accepted";
                return false;
            }
        }

        return true;
    }

    /// <summary>True when some row holds a start tile or a gem tile.</summary>
    public static bool HasTiles(string[] rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        foreach (var row in rows)
        {
            if (row is not null && row.AsSpan().IndexOfAny('0', '1') >= 0)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The centre offset of a count of cells: (k − 1) / 2, so the board sits around the origin.</summary>
    public static float CentreOffset(int count) => (count - 1) / 2f;

    private static LevelLoad Fail(World world, long number, string name, string? text, string reason)
    {
        world.Log.Error($"{name}: no board is built: {reason}");
        return new LevelLoad(number, name, text, null, reason);
    }

    private static string Kind(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "array",
        JsonValueKind.Object => "object",
        JsonValueKind.Number => "number",
        JsonValueKind.True or JsonValueKind.False => "boolean",
        _ => "string",
    };
}
