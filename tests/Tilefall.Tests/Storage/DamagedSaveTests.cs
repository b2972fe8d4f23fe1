/*
 * Runs the game program on saves damaged in known ways and checks its output, its exit code and
 * the files it leaves. Each test makes a save in a folder of its own, damages it, plays one level
 * through PlayOneLevel, and then reads the result back with Stored and AssertSound. A file that is
 * no database must be moved aside and replaced, while a single wrong value or a junk journal must
 * leave the rest of the save in use. The folder is deleted even when a check fails.
 */
using System.Globalization;
using Engine.Diagnostics;
using Engine.Storage;
using Microsoft.Data.Sqlite;
using Tilefall.levels;

namespace Tilefall.Tests.Storage;

/// <summary>The game's own program started on a damaged save: it says what it found, keeps it, and plays.</summary>
public sealed class DamagedSaveTests
{
    /// <summary>
    /// MakeSave stores this amount, and a level played on from the save must end with more. A
    /// result above it shows that the old gems were read and added to.
    /// </summary>
    private const int SavedGems = 42;

    /// <summary>
    /// MakeDamaged picks its case by these exact words. A new name without a case there falls to
    /// the default branch and is cut to 100 bytes.
    /// </summary>
    public static TheoryData<string> Files =>
    [
        "empty file", "zeros", "truncated to 100 bytes", "truncated to half", "random bytes", "random bytes after a valid header",
        "random pages after a valid first page",
    ];

    // A wrong value under a known key, and the words the log must use for it (null: the game never reads that key
    // in one level, so nothing is said).
    public static TheoryData<string, string?> WrongTypes => new()
    {
        { "Level holds a string", "\"Level\" holds a string and was read as an int; the default is used" },
        { "Level holds text marked as an int", "\"Level\" (text where an int belongs)" },
        { "Level holds a float marked as an int", "\"Level\" (a fraction where an int belongs)" },
        { "Level holds a number past int", "\"Level\" (a number too large for an int)" },
        { "Level holds null", "\"Level\" (no value where an int belongs)" },
        { "Level of an unknown type", "\"Level\" (a whole number of unknown kind 9)" },
        { "Myconis holds a blob", "\"Myconis\" (raw bytes where an int belongs)" },
        { "Myconis holds a float", null },
        { "Sound holds text marked as a float", "\"Sound\" (text where a float belongs)" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void ASaveThatIsNotADatabaseIsKeptAsideByteForByteAndTheGamePlaysFromTheFirstLevel(string damage)
    {
        var folder = NewFolder();
        try
        {
            var path = Path.Combine(folder, PreferencesStore.FileName);
            MakeDamaged(folder, path, damage);
            // Has to be read before the game runs, because afterwards this path holds the fresh
            // save and the damaged bytes live only in the file moved aside.
            var original = File.ReadAllBytes(path);

            var text = PlayOneLevel(folder);

            Assert.Contains("Autoplay: level 1 played", text, StringComparison.Ordinal);
            // The journal files SQLite keeps beside a database go aside with it; the file itself is the one to compare.
            var asides = Directory.GetFiles(folder, PreferencesStore.FileName + ".damaged-*").Where(f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal)).ToArray();
            if (original.Length == 0)
            {
                // An empty file holds nothing to keep: it simply becomes the new save.
                Assert.Empty(asides);
            }
            else
            {
                var aside = Assert.Single(asides);
                Assert.Equal(original, File.ReadAllBytes(aside));
                var line = Assert.Single(Lines(text), l => l.Contains("is not a readable preferences database", StringComparison.Ordinal));
                Assert.Contains("moved aside to " + aside, line, StringComparison.Ordinal);
                // The same line must also reach the log file in the data folder, not just the
                // program's output.
                Assert.Contains(line, File.ReadAllText(Path.Combine(folder, "tilefall.log")), StringComparison.Ordinal);
            }

            // The fresh save holds the level just played.
            AssertSound(path);
            // A fresh save counts from 0, so one level played leaves 1. Had the counter of 7 in
            // the damaged save been picked up, this would be 8.
            Assert.Equal(1, Stored(folder).Level);
        }
        finally
        {
            GameProgram.Delete(folder);
        }
    }

    [Theory]
    [MemberData(nameof(WrongTypes))]
    public void AWrongTypeUnderAKnownKeyIsLoggedByNameAndPlayedAsTheDefault(string damage, string? logged)
    {
        var folder = NewFolder();
        try
        {
            var path = Path.Combine(folder, PreferencesStore.FileName);
            MakeSave(folder, level: 7, coins: 650);
            // Without pooling, disposing the connection closes the file, so the damage is complete
            // and nothing holds the save open when its bytes are read and the game starts.
            using (var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString()))
            {
                connection.Open();
                using var command = connection.CreateCommand();
                // Most arms change only the value, so the type column goes on claiming what the
                // game stored and the two disagree. 8000000000 is past the largest int,
                // 2147483647. The last arm serves the blob case, and would also catch a new name
                // that has no arm of its own.
                command.CommandText = damage switch
                {
                    "Level holds a string" => "UPDATE prefs SET type = 3, value = 'seven' WHERE key = 'Level'",
                    "Level holds text marked as an int" => "UPDATE prefs SET value = '7' WHERE key = 'Level'",
                    "Level holds a float marked as an int" => "UPDATE prefs SET value = 7.5 WHERE key = 'Level'",
                    "Level holds a number past int" => "UPDATE prefs SET value = 8000000000 WHERE key = 'Level'",
                    "Level holds null" => "UPDATE prefs SET value = NULL WHERE key = 'Level'",
                    "Level of an unknown type" => "UPDATE prefs SET type = 9 WHERE key = 'Level'",
                    "Myconis holds a float" => "UPDATE prefs SET type = 2, value = 12.5 WHERE key = 'Myconis'",
                    "Sound holds text marked as a float" => "UPDATE prefs SET value = 'loud' WHERE key = 'Sound'",
                    _ => "UPDATE prefs SET value = x'00ff10' WHERE key = 'Myconis'",
                };
                // No row changed would mean the key is missing, and the game would then be tested
                // on an undamaged save.
                Assert.Equal(1, command.ExecuteNonQuery());
            }

            var before = File.ReadAllBytes(path);
            var text = PlayOneLevel(folder);

            // A damaged value is no damaged file: nothing is moved aside, the readable values are played on.
            Assert.Empty(Directory.GetFiles(folder, PreferencesStore.FileName + ".damaged-*"));
            var lines = Lines(text).Where(l => l.StartsWith("[error] preferences:", StringComparison.Ordinal)).ToList();
            if (logged is null)
            {
                Assert.Empty(lines);
            }
            else
            {
                Assert.Contains(logged, Assert.Single(lines), StringComparison.Ordinal);
            }

            // A damaged counter reads as 0, so level 1 is played and the counter written afresh as an int; otherwise
            // the stored counter (7) is played on. No coins are won or spent in a level, so a damaged balance is left
            // as it was found, never replaced by a guess.
            var stored = Stored(folder);
            // The first word of the case name decides what is expected here and for the coins
            // below, so a new case must begin with the key it damages.
            var level = damage.StartsWith("Level", StringComparison.Ordinal) ? 1 : 8;
            Assert.Contains($"Autoplay: level {level} played", text, StringComparison.Ordinal);
            Assert.Equal(level, stored.Level);
            // Stored asks with a default of -1, so -1 means the balance still cannot be read as an
            // int after the game has run.
            Assert.Equal(damage.StartsWith("Myconis", StringComparison.Ordinal) ? -1 : 650, stored.Coins);
            Assert.True(stored.Gems > SavedGems, $"the gems stored before ({SavedGems}) were not played on: {stored.Gems}");
            // Shows that the run did write to this file, so the values checked above are not
            // simply those of an untouched save.
            Assert.NotEqual(before, File.ReadAllBytes(path));
            AssertSound(path);
        }
        finally
        {
            GameProgram.Delete(folder);
        }
    }

    [Fact]
    public void AJournalOfJunkBesideASoundSaveLeavesTheSaveReadable()
    {
        var folder = NewFolder();
        try
        {
            var path = Path.Combine(folder, PreferencesStore.FileName);
            MakeSave(folder, level: 4, coins: 300);
            var junk = new byte[8192];
            new Random(7).NextBytes(junk);
            // SQLite looks for its write-ahead log under this name. Overwriting it loses nothing,
            // since MakeSave has already folded the journal into the main file; the fixed seed
            // gives the same junk on each run.
            File.WriteAllBytes(path + "-wal", junk);

            var text = PlayOneLevel(folder);

            Assert.Contains("Autoplay: level 5 played", text, StringComparison.Ordinal);
            Assert.DoesNotContain("[error] preferences", text, StringComparison.Ordinal);
            var stored = Stored(folder);
            // The counter goes from 4 to 5 and the coins stay at 300, so the save was read in
            // spite of the junk and then written to.
            Assert.Equal((5, 300), (stored.Level, stored.Coins));
            Assert.True(stored.Gems > SavedGems);
            AssertSound(path);
        }
        finally
        {
            GameProgram.Delete(folder);
        }
    }

    /// <summary>
    /// Checks the exit code for its callers, so the text they get comes from a run that ended with
    /// 0. The fixed seed and the frame limit keep the runs alike and bounded.
    /// </summary>
    private static string PlayOneLevel(string folder)
    {
        var (code, text) = GameProgram.Run(folder, "--headless", "--frames", "5000", "--autoplay", "--autoplay-levels", "1", "--seed", "3");
        Assert.True(code == 0, $"tilefall exited {code}: {GameProgram.Tail(text)}");
        return text;
    }

    private static void MakeDamaged(string folder, string path, string damage)
    {
        // Seeding by the length of the name gives a case the same bytes on each run, for example
        // seed 12 for "random bytes". A string's hash code would not do, as .NET varies it between
        // processes.
        var random = new Random(damage.Length);
        switch (damage)
        {
            case "empty file":
                File.WriteAllBytes(path, []);
                break;
            case "zeros":
                File.WriteAllBytes(path, new byte[16384]);
                break;
            case "random bytes":
                File.WriteAllBytes(path, Bytes(random, 12000));
                break;
            case "random bytes after a valid header":
                // The signature copied in below covers the first 16 bytes. The rest of SQLite's
                // 100-byte header stays random, so the file looks like a database only at first
                // glance.
                var bytes = Bytes(random, 12000);
                "SQLite format 3\0"u8.CopyTo(bytes);
                File.WriteAllBytes(path, bytes);
                break;
            default:
                // 200 filler rows of 150 characters make 30000 characters, over seven blocks of
                // 4096 bytes before keys and row overhead. The size check below makes sure there
                // is enough file to cut or scramble.
                MakeSave(folder, level: 7, coins: 650, filler: 200);
                var whole = File.ReadAllBytes(path);
                Assert.True(whole.Length >= 8 * 4096, "the save should span several pages");
                if (damage == "random pages after a valid first page")
                {
                    // Bytes 0 to 4095 stay as SQLite wrote them, and everything after them is
                    // replaced at the same file length.
                    random.NextBytes(whole.AsSpan(4096));
                }
                else
                {
                    // 100 bytes is just the SQLite header with no table content behind it. Half
                    // the file keeps a good start but loses pages that the start still refers to.
                    whole = whole[..(damage == "truncated to half" ? whole.Length / 2 : 100)];
                }

                File.WriteAllBytes(path, whole);
                break;
        }
    }

    // A save as the game leaves it: the level counter, gems, coins and a few other settings, the journal folded in.
    private static void MakeSave(string folder, int level, int coins, int filler = 0)
    {
        // The store is closed at the end of this block, before the checkpoint below, so its own
        // connection cannot stand in the way of it.
        using (var store = PreferencesStore.Open(folder, Log.Captured()))
        {
            store.SetInt(LevelFile.CounterKey, level);
            store.SetInt(LevelFile.GemsKey, SavedGems);
            store.SetInt(Tilefall.economy.MyGenScr.CONIS, coins);
            store.SetString("Concent", "true");
            store.SetFloat("Sound", 0.5f);
            for (var i = 0; i < filler; i++)
            {
                // The number makes each key distinct; with one shared key the rows would overwrite
                // each other and the file would stay small.
                store.SetString("filler" + i.ToString(CultureInfo.InvariantCulture), new string('f', 150));
            }
        }

        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(folder, PreferencesStore.FileName), Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        // Copies the write-ahead log into the main file and cuts the log to zero length. Callers
        // read, cut and overwrite the main file alone, so a setting still in the log would be
        // missing from it.
        command.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
        command.ExecuteNonQuery();
    }

    private static (int Level, int Gems, int Coins) Stored(string folder)
    {
        // The captured log is dropped here, so complaints about a wrong type do not fail a test.
        // They show only as the default of -1, which cannot be mistaken for a stored 0.
        using var store = PreferencesStore.Open(folder, Log.Captured());
        return (store.GetInt(LevelFile.CounterKey, -1), store.GetInt(LevelFile.GemsKey, -1), store.GetInt(Tilefall.economy.MyGenScr.CONIS, -1));
    }

    private static void AssertSound(string path)
    {
        // Read-only mode fails on a missing file instead of creating an empty one, which would
        // pass the check.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA integrity_check";
        // SQLite answers with the single row "ok" for a sound file and otherwise with rows
        // describing the damage, so the first value is enough.
        Assert.Equal("ok", command.ExecuteScalar() as string);
    }

    private static List<string> Lines(string text) => [.. text.Split('\n').Select(l => l.TrimEnd('\r'))];

    private static byte[] Bytes(Random random, int count)
    {
        var bytes = new byte[count];
        random.NextBytes(bytes);
        return bytes;
    }

    private static string NewFolder()
    {
        // The GUID gives each call a folder of its own, so no test finds a save left by another.
        var folder = Path.Combine(Path.GetTempPath(), "tilefall-damaged-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }
}
