/*
 * Exercises PreferencesStore against real SQLite files, each test in a temporary folder of its
 * own. The usual path is to write through one store, open another on the same folder and read
 * back, which tells values saved on disk from values merely held in memory. A captured Log is the
 * second witness: tests check which lines a fault leaves there, or that there are none. The static
 * helpers at the end open a second, raw connection or run SQL on a given one, so that a test can
 * hold the lock or make writes fail.
 */
using Engine.Diagnostics;
using Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Engine.Tests.Storage;

public sealed class PreferencesStoreTests
{
    [Fact]
    public void ValuesOfEveryTypeSurviveAReopenBitForBit()
    {
        using var folder = new TempFolder();
        float[] floats = [0f, -0f, 1.5f, float.MinValue, float.MaxValue, float.Epsilon, float.NaN, float.PositiveInfinity, 0.1f];
        // Keys and values that would break SQL built from text: they must be bound as parameters.
        string[] texts = ["", "plain", "it's \"quoted\"", "'); DROP TABLE prefs; --", "ünïcödé ✓", new string('x', 10_000)];
        var log = Log.Captured();
        // The block disposes the first store before the second opens, so the values checked below
        // have to come from the file.
        using (var store = PreferencesStore.Open(folder.Path, log))
        {
            store.SetInt("min", int.MinValue);
            store.SetInt("max", int.MaxValue);
            for (var i = 0; i < floats.Length; i++)
            {
                store.SetFloat("f" + i, floats[i]);
            }

            for (var i = 0; i < texts.Length; i++)
            {
                // The suffix puts each awkward text into the key as well as the value, and gives
                // the empty text the non-empty key "#key".
                store.SetString(texts[i] + "#key", texts[i]);
            }
        }

        using var reopened = PreferencesStore.Open(folder.Path, log);
        Assert.Empty(log.Lines);
        Assert.Equal(int.MinValue, reopened.GetInt("min"));
        Assert.Equal(int.MaxValue, reopened.GetInt("max"));
        for (var i = 0; i < floats.Length; i++)
        {
            // An ordinary comparison treats -0f and 0f as equal and would miss a lost sign, so the
            // bit patterns are compared. The default 99f is not among the values, so a missing key
            // fails too.
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(reopened.GetFloat("f" + i, 99f)));
        }

        foreach (var text in texts)
        {
            Assert.Equal(text, reopened.GetString(text + "#key", "missing"));
        }
    }

    [Fact]
    public void AKeyKeepsItsTypeAndAnotherTypeReadsAsTheDefaultLoggedOnce()
    {
        using var folder = new TempFolder();
        var log = Log.Captured();
        using var store = PreferencesStore.Open(folder.Path, log);
        store.SetInt("coins", 5);

        // Three reads ask for the wrong type and each gets its caller's default, but the log ends
        // with one line: the report is made once for the key, not once per read or per wrong type.
        Assert.Equal(2.5f, store.GetFloat("coins", 2.5f));
        Assert.Equal("none", store.GetString("coins", "none"));
        Assert.Equal(2.5f, store.GetFloat("coins", 2.5f));
        Assert.Equal(5, store.GetInt("coins"));
        Assert.True(log.Contains("\"coins\" holds an int and was read as a float", LogLevel.Error));
        Assert.Single(log.Lines);

        // Writing another type replaces the key, on disk too.
        store.SetString("coins", "many");
        Assert.Equal(0, store.GetInt("coins"));
        // The first store is still open here, so the new value must have reached the file at the
        // write and not at the close.
        using var other = PreferencesStore.Open(folder.Path, log);
        Assert.Equal("many", other.GetString("coins"));
    }

    [Fact]
    public void MissingDeletedAndClearedKeysReadAsTheDefaultAfterAReopen()
    {
        using var folder = new TempFolder();
        var log = Log.Captured();
        using (var store = PreferencesStore.Open(folder.Path, log))
        {
            store.SetInt("a", 1);
            store.SetInt("b", 2);
            store.DeleteKey("a");
            Assert.False(store.HasKey("a"));
            Assert.True(store.HasKey("b"));
            Assert.Equal(-1, store.GetInt("a", -1));
        }

        // Opening again shows that the deletion of "a" was saved while "b" stayed. The same
        // pattern then checks DeleteAll through a third store.
        using (var store = PreferencesStore.Open(folder.Path, log))
        {
            Assert.False(store.HasKey("a"));
            Assert.Equal(2, store.GetInt("b"));
            store.DeleteAll();
            Assert.False(store.HasKey("b"));
        }

        using var cleared = PreferencesStore.Open(folder.Path, log);
        Assert.False(cleared.HasKey("b"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void ReadsComeFromMemoryWithoutAllocating()
    {
        using var folder = new TempFolder();
        using var store = PreferencesStore.Open(folder.Path, Log.Captured());
        store.SetInt("level", 3);
        store.SetFloat("volume", 0.5f);
        store.SetString("name", "tiles");
        var sum = 0f;
        // One round before the measurement keeps first-call costs, such as JIT compilation, out of
        // the count.
        sum += store.GetInt("level") + store.GetFloat("volume") + store.GetString("name").Length;

        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            sum += store.GetInt("level") + store.GetFloat("volume") + store.GetString("name").Length + (store.HasKey("none") ? 1 : 0);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // A round adds 3 + 0.5 + 5 (the length of "tiles") = 8.5, and the missing key adds 0. The
        // extra 8.5 is the round before the measurement. Multiples of a half this small are exact
        // in a float.
        Assert.Equal(1000 * 8.5f + 8.5f, sum);
    }

    [Fact]
    public async Task AWriterWaitsForAnotherConnectionThatHoldsTheLock()
    {
        using var folder = new TempFolder();
        var log = Log.Captured();
        using var store = PreferencesStore.Open(folder.Path, log);
        using var other = OpenRaw(folder.File(PreferencesStore.FileName));
        // A transaction that is not deferred takes the write lock at once. A deferred one would
        // take it at its first write, and the store would have nothing to wait for.
        var transaction = other.BeginTransaction(deferred: false);
        // On a thread of its own: a busy pool could start a pool task later than the writer gives up waiting.
        var release = Task.Factory.StartNew(
            () =>
            {
                // The pause must stay shorter than the store's default wait for a lock, or SetInt
                // would give up and log an error.
                Thread.Sleep(400);
                transaction.Commit();
            },
            CancellationToken.None,
            TaskCreationOptions.LongRunning,
            TaskScheduler.Default);

        // Blocks until the other thread commits. The empty log and the value read by a new store
        // then show that the write went through without a failure.
        store.SetInt("waited", 1);
        await release;

        Assert.Empty(log.Lines);
        using var reopened = PreferencesStore.Open(folder.Path, log);
        Assert.Equal(1, reopened.GetInt("waited"));
    }

    /// <summary>
    /// These names also steer the switches in the test, where "locked" is the default case.
    /// </summary>
    public static TheoryData<string> Faults => ["disk full", "read-only", "locked"];

    [Theory]
    [MemberData(nameof(Faults))]
    public void AFailingWriteIsLoggedOnceKeptInMemoryAndSavedWhenTheDiskWorksAgain(string fault)
    {
        using var folder = new TempFolder();
        var log = Log.Captured();
        using (var setup = PreferencesStore.Open(folder.Path, log))
        {
            setup.SetString("kept", "old");
        }

        // The short wait lets writes against a held lock fail quickly.
        using var store = PreferencesStore.Open(folder.Path, log, TimeSpan.FromMilliseconds(100));
        var connection = store.ConnectionForTests!;
        // Long enough to need new pages, which the page cap in the "disk full" case refuses.
        var big = new string('b', 20_000);
        SqliteConnection? locker = null;
        SqliteTransaction? lockHeld = null;
        switch (fault)
        {
            case "disk full":
                // Capping the file at its present page count stops it from growing, which SQLite
                // reports as a full disk.
                Exec(connection, "PRAGMA max_page_count = " + Convert.ToInt64(Scalar(connection, "PRAGMA page_count")));
                break;
            case "read-only":
                Exec(connection, "PRAGMA query_only = ON");
                break;
            default:
                locker = OpenRaw(store.FilePath!);
                lockHeld = locker.BeginTransaction(deferred: false);
                break;
        }

        store.SetString("big", big);
        store.SetString("kept", "new");
        store.SetInt("count", 3);

        // Three changes could not be saved, yet one error is expected: later failures of the same
        // outage stay quiet.
        var errors = log.Lines.Where(l => l.Level == LogLevel.Error).ToList();
        var line = Assert.Single(errors).Text;
        Assert.Contains(store.FilePath!, line);
        Assert.Contains(fault switch { "disk full" => "disk is full", "read-only" => "read-only", _ => "locked" }, line);
        Assert.Equal(big, store.GetString("big"));
        Assert.Equal("new", store.GetString("kept"));
        Assert.Equal(3, store.GetInt("count"));

        // Nothing stored before is damaged while the disk misbehaves.
        using (var reader = PreferencesStore.Open(folder.Path, Log.Captured(), TimeSpan.FromMilliseconds(100)))
        {
            // In the two cases checked, "kept" still reads "old", so its new value did not reach
            // the file ahead of the waiting "big". With the lock held, the reader is merely opened
            // and closed.
            if (fault != "locked")
            {
                Assert.Equal("old", reader.GetString("kept"));
                Assert.False(reader.HasKey("big"));
            }
        }

        // Disposing the uncommitted transaction rolls it back and frees the lock. Both variables
        // are null for the other faults.
        lockHeld?.Dispose();
        locker?.Dispose();
        Exec(connection, "PRAGMA max_page_count = 1000000");
        Exec(connection, "PRAGMA query_only = OFF");
        // This write sets off the saving of what waits: "big", "kept" and "count" plus "after"
        // itself make the 4 in the message.
        store.SetInt("after", 1);
        Assert.True(log.Contains("works again; 4 waiting change(s) saved", LogLevel.Info));

        using var reopened = PreferencesStore.Open(folder.Path, log);
        Assert.Equal(big, reopened.GetString("big"));
        Assert.Equal("new", reopened.GetString("kept"));
        Assert.Equal(3, reopened.GetInt("count"));
        Assert.Equal(1, reopened.GetInt("after"));
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void ADataFolderThatCannotBeMadeKeepsSettingsInMemoryWithOneError()
    {
        using var folder = new TempFolder();
        // A file in the place of the parent folder makes creating the data folder fail whatever
        // rights the test runs with.
        var blocker = folder.File("not-a-folder");
        File.WriteAllText(blocker, "a file where the data folder should be");
        var log = Log.Captured();
        using var store = PreferencesStore.Open(Path.Combine(blocker, "puzzler"), log);

        store.SetInt("level", 4);
        store.SetString("name", "x");

        Assert.False(store.IsPersistent);
        Assert.Null(store.FilePath);
        Assert.Equal(4, store.GetInt("level"));
        Assert.Equal("x", store.GetString("name"));
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("kept in memory", line.Text);
        Assert.Equal("a file where the data folder should be", File.ReadAllText(blocker));
    }

    /// <summary>
    /// Pooling is off so that disposing the connection really closes the file, instead of keeping
    /// it open in a pool. The caller owns the connection.
    /// </summary>
    internal static SqliteConnection OpenRaw(string file)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }

    internal static void Exec(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Gives the first column of the first row, or null when the query returns no row.
    /// </summary>
    internal static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
