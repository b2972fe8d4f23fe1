/*
 * Checks how PreferencesStore treats single rows it cannot read in an otherwise sound database.
 * Each test lets the store create its file, closes it, plants a row through a raw SQLite
 * connection and opens the store again with a captured log. A bad row must read as missing, be
 * described in one log line and stay on disk, while the other rows keep working. Every connection
 * is closed before the next one opens the file.
 */
using Engine.Diagnostics;
using Engine.Storage;

namespace Engine.Tests.Storage;

/// <summary>Rows of a sound database whose value is not of the row's own kind, as a damaged or hand-edited save has them.</summary>
public sealed class DamagedRowTests
{
    // The row's kind (1 int, 2 float, 3 string), its value as SQL, and how the log describes it; null when it reads.
    public static TheoryData<int, string, string?> Rows => new()
    {
        { 1, "'7'", "text where an int belongs" },
        { 1, "7.5", "a fraction where an int belongs" },
        { 1, "8000000000", "a number too large for an int" },
        { 1, "x'00ff'", "raw bytes where an int belongs" },
        { 1, "NULL", "no value where an int belongs" },
        { 2, "'loud'", "text where a float belongs" },
        { 2, "x'0102'", "raw bytes where a float belongs" },
        { 3, "x'c328'", "raw bytes where a string belongs" },
        { 3, "NULL", "no value where a string belongs" },
        { 9, "1", "a whole number of unknown kind 9" },
        { 1, "-2147483648", null },
        { 2, "3", null },
        { 2, "NULL", null },
        { 3, "'plain'", null },
    };

    [Fact]
    public void ADamagedKeyIsNamedOnOneShortLine()
    {
        using var folder = new TempFolder();
        // Opened and closed just to create the prefs table that the raw insert needs.
        PreferencesStore.Open(folder.Path, Log.Captured()).Dispose();
        using (var raw = PreferencesStoreTests.OpenRaw(folder.File(PreferencesStore.FileName)))
        {
            // The key carries a line feed and a carriage return, so written out unchanged it would
            // break the entry and make "[info] forged" look like an entry of its own.
            PreferencesStoreTests.Exec(raw, "INSERT INTO prefs (key, type, value) VALUES ('a' || char(10) || '[info] forged' || char(13) || '" + new string('x', 200) + "', 1, 'seven')");
        }

        var log = Log.Captured();
        PreferencesStore.Open(folder.Path, log).Dispose();
        var text = Assert.Single(log.Lines).Text;
        Assert.DoesNotContain('\n', text);
        Assert.DoesNotContain('\r', text);
        // Each control character shows up as a question mark.
        Assert.Contains("\"a?[info] forged?xxx", text);
        Assert.True(text.Length < 400, text);
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void AValueOfTheWrongKindReadsAsMissingIsNamedInTheLogAndLeftOnDisk(int kind, string value, string? logged)
    {
        using var folder = new TempFolder();
        using (var store = PreferencesStore.Open(folder.Path, Log.Captured()))
        {
            // A healthy neighbour, to show that one bad row does not cost the others.
            store.SetInt("good", 5);
        }

        var path = folder.File(PreferencesStore.FileName);
        using (var raw = PreferencesStoreTests.OpenRaw(path))
        {
            // The value is spliced in as an SQL literal, not bound, so that the row can hold text,
            // blobs, fractions or NULL under any kind.
            PreferencesStoreTests.Exec(raw, $"INSERT INTO prefs (key, type, value) VALUES ('k', {kind}, {value})");
        }

        var log = Log.Captured();
        using (var store = PreferencesStore.Open(folder.Path, log))
        {
            Assert.Equal(5, store.GetInt("good"));
            // A null description marks a row that looks odd but is valid: it must be present,
            // readable and not logged.
            if (logged is null)
            {
                Assert.True(store.HasKey("k"));
                Assert.Empty(log.Lines);
                switch (kind)
                {
                    case 1:
                        Assert.Equal(int.MinValue, store.GetInt("k", 1));
                        break;
                    case 2:
                        // SQLite stores NaN as NULL, so a NULL float reads back as NaN and not as
                        // the default of 1.
                        Assert.Equal(value == "NULL" ? float.NaN : 3f, store.GetFloat("k", 1f));
                        break;
                    default:
                        Assert.Equal("plain", store.GetString("k", "default"));
                        break;
                }

                return;
            }

            Assert.False(store.HasKey("k"));
            // All three getters fall back to the caller's default, whichever kind the row claims
            // to have.
            Assert.Equal(-1, store.GetInt("k", -1));
            Assert.Equal(-1f, store.GetFloat("k", -1f));
            Assert.Equal("default", store.GetString("k", "default"));
            var line = Assert.Single(log.Lines);
            Assert.Equal(LogLevel.Error, line.Level);
            Assert.Contains("1 row(s) of " + path + " could not be read", line.Text);
            Assert.Contains("\"k\" (" + logged + ")", line.Text);
        }

        // Left as found until the game writes the key again.
        using (var raw = PreferencesStoreTests.OpenRaw(path))
        {
            // SQLite integers come back as long, hence the cast and the 1L below.
            Assert.Equal((long)kind, PreferencesStoreTests.Scalar(raw, "SELECT type FROM prefs WHERE key = 'k'"));
            // IS also matches NULL with NULL, where = would find no row, so one query serves every
            // case.
            Assert.Equal(1L, PreferencesStoreTests.Scalar(raw, $"SELECT count(*) FROM prefs WHERE key = 'k' AND value IS {value}"));
        }
    }
}
