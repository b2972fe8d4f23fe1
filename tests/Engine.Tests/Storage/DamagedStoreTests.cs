/*
 * Checks that a preferences file that cannot be used as a whole is moved aside unchanged and
 * replaced by a fresh, working store. MakeDamagedFile writes one kind of damage to the store's
 * path, PreferencesStore.Open then has to deal with it, and the tests compare the moved file with
 * the bytes saved beforehand. The captured log must name both the old and the new path.
 */
using Engine.Diagnostics;
using Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Engine.Tests.Storage;

public sealed class DamagedStoreTests
{
    /// <summary>
    /// These names select the cases in MakeDamagedFile; "wrong table shape" is the one handled by
    /// its default branch.
    /// </summary>
    public static TheoryData<string> Damage => ["garbage", "zeros", "truncated", "text", "another program's database", "wrong table shape"];

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedFileIsMovedAsideIntactAndTheGameStartsOnDefaults(string damage)
    {
        using var folder = new TempFolder();
        var path = folder.File(PreferencesStore.FileName);
        MakeDamagedFile(path, damage);
        // Read before Open, since afterwards a new database sits at this path.
        var original = File.ReadAllBytes(path);
        var walBytes = "a journal that belongs to the damaged file"u8.ToArray();
        // SQLite looks for its journal under this name beside the database. Left behind, it would
        // be paired with the new file, so it has to move along with the damaged one.
        File.WriteAllBytes(path + "-wal", walBytes);

        var log = Log.Captured();
        using (var store = PreferencesStore.Open(folder.Path, log))
        {
            // The pattern also matches the moved -wal and -shm companions, so they are filtered
            // out to leave the database itself.
            var aside = Assert.Single(Directory.GetFiles(folder.Path, "prefs.db.damaged-*"), f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal));
            Assert.Equal(original, File.ReadAllBytes(aside));
            Assert.Equal(walBytes, File.ReadAllBytes(aside + "-wal"));

            var line = Assert.Single(log.Lines);
            Assert.Equal(LogLevel.Error, line.Level);
            Assert.Contains(path + " is not a readable preferences database", line.Text);
            Assert.Contains("moved aside to " + aside, line.Text);

            Assert.True(store.IsPersistent);
            Assert.Equal(7, store.GetInt("level", 7));
            Assert.False(store.HasKey("x"));
            store.SetInt("level", 2);
        }

        // Drops the damage report, so the empty log below speaks for the second opening alone.
        log.ClearCaptured();
        using var reopened = PreferencesStore.Open(folder.Path, log);
        Assert.Equal(2, reopened.GetInt("level"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void ASecondDamagedFileInTheSameSecondDoesNotReplaceTheFirst()
    {
        using var folder = new TempFolder();
        var path = folder.File(PreferencesStore.FileName);
        var log = Log.Captured();
        File.WriteAllText(path, "first damaged file");
        PreferencesStore.Open(folder.Path, log).Dispose();
        // The first opening left a fresh database here, which makes way for the second damaged
        // file.
        File.Delete(path);
        File.WriteAllText(path, "second damaged file");
        PreferencesStore.Open(folder.Path, log).Dispose();

        // Sorted by content, because the order in which the folder lists its files is not fixed.
        var asides = Directory.GetFiles(folder.Path, "prefs.db.damaged-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["first damaged file", "second damaged file"], asides);
    }

    private static void MakeDamagedFile(string path, string damage)
    {
        switch (damage)
        {
            case "garbage":
                var bytes = new byte[5000];
                // A fixed seed gives the same garbage on every run.
                new Random(1234).NextBytes(bytes);
                File.WriteAllBytes(path, bytes);
                break;
            case "zeros":
                File.WriteAllBytes(path, new byte[8192]);
                break;
            case "text":
                File.WriteAllText(path, "level=3\nvolume=0.5\n");
                break;
            case "truncated":
                using (var store = PreferencesStore.Open(Path.GetDirectoryName(path)!, Log.Captured()))
                {
                    // 300 values of over 100 characters come to more than 30,000 bytes, so the
                    // half that is kept still starts with a valid header and breaks off further
                    // in.
                    for (var i = 0; i < 300; i++)
                    {
                        store.SetString("key" + i, new string('v', 100) + i);
                    }
                }

                var whole = File.ReadAllBytes(path);
                Assert.True(whole.Length > 16384, "the database should span many pages");
                File.WriteAllBytes(path, whole[..(whole.Length / 2)]);
                break;
            case "another program's database":
                using (var connection = PreferencesStoreTests.OpenRaw(path))
                {
                    // A valid SQLite file without a prefs table: it opens without error, so the
                    // store has to notice that it is not its own.
                    PreferencesStoreTests.Exec(connection, "CREATE TABLE scores (name TEXT, points INTEGER); INSERT INTO scores VALUES ('a', 1)");
                }

                break;
            default:
                using (var connection = PreferencesStoreTests.OpenRaw(path))
                {
                    // The application id is the store's own, so only the table's columns give this
                    // file away.
                    PreferencesStoreTests.Exec(connection, "CREATE TABLE prefs (name TEXT); PRAGMA application_id = " + PreferencesStore.ApplicationId + "; PRAGMA user_version = 1");
                }

                break;
        }

        // Disposed connections stay in a pool with the file still open; clearing it lets go of the
        // file before the test reads and moves it.
        SqliteConnection.ClearAllPools();
    }
}
