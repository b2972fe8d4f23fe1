using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;
using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Scenes;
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
/// <see cref="MaxColumns"/> all give a reason and no rows, never an exception. The file itself is read
/// with a bound: one larger than <see cref="MaxFileBytes"/>, an empty one (which is also what a device or a
/// pipe shows) or one that is not UTF-8 is refused before any of it is parsed, so a hostile file can cost
/// neither the memory of its size nor a read that never ends.
/// What the counter means is <see cref="LevelProgress"/>'s: a negative counter is logged as a damaged counter
/// and no board is built, like a counter past the last level.
/// The current level's file is read once per load of the scene: the converter asks on create, the builder on
/// start, and both get the same rows, even if the file changes or goes in between.
/// </remarks>
public static class LevelFile
{
    /// <summary>Preferences key of the number of levels completed or skipped (<see cref="LevelProgress.CounterKey"/>).</summary>
    public const string CounterKey = LevelProgress.CounterKey;

    /// <summary>Preferences key of the total of gems collected.</summary>
    public const string GemsKey = "Gems";

    /// <summary>Most rows a level may have; a phone screen shows far fewer.</summary>
    public const int MaxRows = 64;

    /// <summary>Most cells a row may have.</summary>
    public const int MaxColumns = 64;

    /// <summary>Largest level file read, in bytes; the largest sensible board is a few kilobytes.</summary>
    public const int MaxFileBytes = 256 * 1024;

    private const int MaxTextLength = MaxFileBytes;

    private static readonly string[] _extensions = [".json", ".txt"];


    private static readonly JsonDocumentOptions _jsonOptions = new() { MaxDepth = 8 };

    // The load of each scene, held no longer than the scene itself.
    private static readonly ConditionalWeakTable<Scene, LevelLoad> _loads = new();

    /// <summary>The resource name of a level number: "Level" + n in decimal.</summary>
    public static string ResourceName(long levelNumber) => "Level" + levelNumber.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The current level of the active scene: counter + 1, the resource "Level" + n, its rows. The file is read
    /// by the first caller in a scene; later callers in the same scene get the same load, unless the counter has
    /// moved since. A failure leaves <see cref="LevelLoad.Rows"/> null and writes one error line naming the
    /// resource and the reason.
    /// </summary>
    public static LevelLoad LoadCurrent(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var progress = LevelReplay.Playing(world.Store);
        var scene = world.Scenes.ActiveScene;
        if (_loads.TryGetValue(scene, out var kept) && kept.Number == progress.LevelNumber)
        {
            return kept;
        }

        var load = Load(world, progress);
        _loads.AddOrUpdate(scene, load);
        return load;
    }

    private static LevelLoad Load(World world, LevelProgress progress)
    {
        var number = progress.LevelNumber;
        var name = progress.ResourceName;
        if (progress.IsDamaged)
        {
            return Fail(world, number, name, null,
                $"the stored level counter \"{CounterKey}\" is {progress.Counter}; level numbers start at 1, so there is no such level file");
        }

        if (PlayTest.Rows is { } tested && number == PlayTest.Level)
        {
            // The editor's board under test, as painted: it was checked against the same bounds.
            world.Log.Info($"{name}: the level editor's board, play-tested unsaved");
            return new LevelLoad(number, name, JsonRecords.ToJson(new levelDetails { level = tested }, LevelJson.Default.levelDetails), tested, null, missing: false);
        }

        var text = ReadText(world.Resources, name, out var reason, out var missing);
        if (text is null)
        {
            return Fail(world, number, name, null, reason, missing);
        }

        var details = Parse(text, out reason);
        if (details is null)
        {
            return Fail(world, number, name, text, reason);
        }

        if (!HasTiles(details.level!))
        {
            world.Log.Error($"{name}: every cell is a hole, so the board has no tiles");
        }

        return new LevelLoad(number, name, text, details.level, null, missing: false);
    }

    /// <summary>
    /// The text of the level resource <paramref name="name"/> (name.json, else name.txt, from the first
    /// resources folder that has either), or null with the reason: no such file, empty, larger than
    /// <see cref="MaxFileBytes"/>, unreadable, or not UTF-8. A UTF-8 byte order mark is dropped.
    /// </summary>
    public static string? ReadText(ResourceLoader resources, string name, out string reason) => ReadText(resources, name, out reason, out _);

    /// <summary>As <see cref="ReadText(ResourceLoader, string, out string)"/>; <paramref name="missing"/> tells
    /// a file that is not there from one that is there but cannot be used.</summary>
    internal static string? ReadText(ResourceLoader resources, string name, out string reason, out bool missing)
    {
        missing = false;
        ArgumentNullException.ThrowIfNull(resources);
        ArgumentNullException.ThrowIfNull(name);
        // The name is "Level" and digits, made here, so it cannot lead out of a root. The first resources folder
        // that has the file wins: a level saved in the data folder is played over the shipped one.
        var file = resources.Locate(name, _extensions)?.File;
        if (file is null)
        {
            reason = "there is no such level file (past the last level, or missing from " + resources.Describe() + ")";
            missing = true;
            return null;
        }

        var shown = Path.GetFileName(file);
        try
        {
            // The stated length first: a huge file is refused unread, and a pipe or a device (length 0)
            // is never opened, since reading one may never end.
            FileSystemInfo info = new FileInfo(file);
            if (info.LinkTarget is not null && info.ResolveLinkTarget(returnFinalTarget: true) is FileInfo target)
            {
                info = target;
            }

            var length = ((FileInfo)info).Length;
            if (length == 0)
            {
                reason = shown + " is empty";
                return null;
            }

            if (length > MaxFileBytes)
            {
                reason = $"{shown} is {length} bytes; a level file is at most {MaxFileBytes}";
                return null;
            }

            // Read no more than was stated, and see whether the file grew meanwhile.
            var buffer = new byte[length + 1];
            var read = 0;
            using (var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1))
            {
                int n;
                while (read < buffer.Length && (n = stream.Read(buffer, read, buffer.Length - read)) > 0)
                {
                    read += n;
                }
            }

            if (read > length)
            {
                reason = $"{shown} grew past its {length} bytes while it was read";
                return null;
            }

            return Decode(buffer.AsSpan(0, read), shown, out reason);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            reason = $"{shown} cannot be read: {ex.Message}";
            return null;
        }
    }

    /// <summary>
    /// A level file's bytes as text: strict UTF-8, a byte order mark dropped. Null with the reason, naming
    /// <paramref name="shown"/> and the first byte that starts no character, when they are not UTF-8.
    /// </summary>
    internal static string? Decode(ReadOnlySpan<byte> bytes, string shown, out string reason)
    {
        var skip = bytes.StartsWith(Encoding.UTF8.Preamble) ? Encoding.UTF8.Preamble.Length : 0;
        var body = bytes[skip..];
        var chars = ArrayPool<char>.Shared.Rent(Math.Max(1, body.Length));
        try
        {
            if (Utf8.ToUtf16(body, chars, out var decoded, out var written, replaceInvalidSequences: false) != OperationStatus.Done)
            {
                reason = $"{shown} is not UTF-8 text (byte {skip + decoded + 1} starts no character)";
                return null;
            }

            reason = string.Empty;
            return new string(chars, 0, written);
        }
        finally
        {
            ArrayPool<char>.Shared.Return(chars);
        }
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

        // A byte order mark read as text is no JSON token; the reader above drops it, a caller's text may not.
        if (text.StartsWith('\uFEFF'))
        {
            text = text[1..];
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

            // JSON lets a name repeat and the reader would keep the last; which rows the author meant is
            // anyone's guess, so two "level" members are refused.
            var members = 0;
            JsonElement array = default;
            foreach (var member in root.EnumerateObject())
            {
                if (member.NameEquals("level"))
                {
                    members++;
                    array = member.Value;
                }
            }

            if (members == 0)
            {
                reason = "the file has no \"level\" member";
                return null;
            }

            if (members > 1)
            {
                reason = $"the file has {members} \"level\" members; a level file has one";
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

                string row;
                try
                {
                    row = element.GetString()!;
                }
                catch (InvalidOperationException)
                {
                    // "\ud800" alone: valid JSON, but no text a string can hold.
                    reason = $"row {i} holds an escape that is half of a character (a lone surrogate)";
                    return null;
                }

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

    private static LevelLoad Fail(World world, long number, string name, string? text, string reason, bool missing = false)
    {
        world.Log.Error($"{name}: no board is built: {reason}");
        return new LevelLoad(number, name, text, null, reason, missing);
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
