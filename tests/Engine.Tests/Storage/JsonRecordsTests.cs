/*
 * Checks JsonRecords, which reads and writes records through source-generated type information,
 * here from RecordJson. Good text must survive both directions with its field names unchanged; bad
 * text must give null and a single error naming its source, not an exception.
 */
using System.Text.Json.Serialization;
using Engine.Diagnostics;
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class JsonRecordsTests
{
    [Fact]
    public void ARecordWithPublicFieldsReadsAndWritesWithItsExactNames()
    {
        var log = Log.Captured();
        var record = JsonRecords.FromJson("{\"level\":[\"a\",\"b\"],\"m_LevelNo\":3,\"speed\":1.5,\"unknown\":true}", RecordJson.Default.LevelRecord, log, "Level1");

        Assert.NotNull(record);
        Assert.Equal(["a", "b"], record.level);
        Assert.Equal(3, record.m_LevelNo);
        Assert.Equal(1.5f, record.speed);
        // The unknown member was skipped on reading, so it is absent here; the fields follow their
        // declaration order.
        Assert.Equal("{\"level\":[\"a\",\"b\"],\"m_LevelNo\":3,\"speed\":1.5}", JsonRecords.ToJson(record, RecordJson.Default.LevelRecord));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Input text and a part of the expected message. "null" is valid JSON and so has its own
    /// reason; the last entry is 14 characters over the limit, from the wrapping around its string.
    /// </summary>
    public static TheoryData<string, string> BadInput => new()
    {
        { "{\"level\":[\"a\"", "cannot be read" },
        { "not json", "cannot be read" },
        { "{\"level\":\"not an array\"}", "cannot be read" },
        { "{\"m_LevelNo\":\"three\"}", "cannot be read" },
        { "null", "holds null" },
        { "", "cannot be read" },
        { new string('[', 100) + new string(']', 100), "cannot be read" },
        { "{\"level\":[\"" + new string('x', JsonRecords.MaxTextLength) + "\"]}", "more than the" },
    };

    [Theory]
    [MemberData(nameof(BadInput))]
    public void BadInputGivesNullAndOneErrorNamingTheSource(string text, string reason)
    {
        var log = Log.Captured();

        // The source name is used for the message alone; no file of that name is read.
        Assert.Null(JsonRecords.FromJson(text, RecordJson.Default.LevelRecord, log, "Levels/Level7"));

        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("Levels/Level7", line.Text);
        Assert.Contains(reason, line.Text);
    }

    [Fact]
    public void NamesAreMatchedCaseSensitively()
    {
        var record = JsonRecords.FromJson("{\"Level\":[\"a\"],\"M_LEVELNO\":3}", RecordJson.Default.LevelRecord, Log.Captured(), "x");

        // Names in the wrong case count as unknown members, so the record exists but its fields
        // keep their initial values.
        Assert.NotNull(record);
        Assert.Empty(record.level);
        Assert.Equal(0, record.m_LevelNo);
    }

    /// <summary>
    /// The field names are the JSON names, so renaming one changes the format. They are fields, not
    /// properties, and are seen because RecordJson sets IncludeFields.
    /// </summary>
    public sealed class LevelRecord
    {
        /// <summary>
        /// Starts empty, so text without this member gives an empty array instead of null.
        /// </summary>
        public string[] level = [];
        public int m_LevelNo;
        public float speed;
    }
}

[JsonSourceGenerationOptions(IncludeFields = true, MaxDepth = 64)]
[JsonSerializable(typeof(JsonRecordsTests.LevelRecord))]
internal sealed partial class RecordJson : JsonSerializerContext;
