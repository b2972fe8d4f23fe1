using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Engine.Diagnostics;

namespace Engine.Storage;

/// <summary>
/// Reads and writes records (classes with public fields) as JSON, with the members' exact names.
/// </summary>
/// <remarks>
/// Names are matched case-sensitively and members the record does not have are ignored, so a level file
/// reads into <c>class levelDetails { public string[] level = []; }</c> as <c>{"level":["...", "..."]}</c>.
/// Reading is for outside input (level files, saves): it is bounded in size and depth and never throws.
/// Each record type comes with its generated <see cref="JsonTypeInfo{T}"/> (a <c>JsonSerializerContext</c> made
/// with fields included, exact names and a depth of at most <see cref="MaxDepth"/>), so a trimmed or ahead-of-time build
/// reads and writes them without reflection.
/// </remarks>
public static class JsonRecords
{
    /// <summary>Longest text accepted by <see cref="FromJson{T}"/>, in characters.</summary>
    public const int MaxTextLength = 4 * 1024 * 1024;

    /// <summary>Deepest nesting of objects and arrays accepted by <see cref="FromJson{T}"/>.</summary>
    public const int MaxDepth = 64;

    /// <summary>
    /// Reads a record from JSON text; null, with a log line naming <paramref name="sourceName"/>, when the
    /// text is too large, is not valid JSON, does not fit the record or holds JSON null.
    /// </summary>
    public static T? FromJson<T>(string text, JsonTypeInfo<T> type, Log log, string sourceName)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(type);
        CheckBounds(type);
        if (text is null)
        {
            log.Error($"json: {sourceName} has no text");
            return null;
        }

        if (text.Length > MaxTextLength)
        {
            log.Error($"json: {sourceName} is {text.Length} characters long, more than the {MaxTextLength} accepted; it is not read");
            return null;
        }

        try
        {
            var value = JsonSerializer.Deserialize(text, type);
            if (value is null)
            {
                log.Error($"json: {sourceName} holds null where a {typeof(T).Name} was expected");
            }

            return value;
        }
        catch (JsonException ex)
        {
            var where = ex.LineNumber is { } line ? $" at line {line + 1}, position {(ex.BytePositionInLine ?? 0) + 1}" : string.Empty;
            log.Error($"json: {sourceName} cannot be read as {typeof(T).Name}{where}: {ex.Message}");
            return null;
        }
        catch (Exception ex) when (ex is NotSupportedException or InvalidOperationException or ArgumentException)
        {
            log.Error($"json: {sourceName} cannot be read as {typeof(T).Name}: {ex.Message}");
            return null;
        }
    }

    /// <summary>Writes a record as compact JSON (no indentation), with the members' own names.</summary>
    public static string ToJson<T>(T value, JsonTypeInfo<T> type) => JsonSerializer.Serialize(value, type);

    // A context made with other settings would quietly read names case-insensitively or nest without bound.
    private static void CheckBounds(JsonTypeInfo type)
    {
        var options = type.Options;
        if (options.MaxDepth is <= 0 or > MaxDepth || options.PropertyNameCaseInsensitive || !options.IncludeFields)
        {
            throw new ArgumentException($"{type.Type.Name}'s JSON context must include fields, match names exactly and nest at most {MaxDepth} deep", nameof(type));
        }
    }
}
