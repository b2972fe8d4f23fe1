/*
 * Plays the real game on a full disk, on a read-only mount and as a user without write permission,
 * and checks that play goes on, the stored save stays intact and the failure is logged without
 * repeats. The first two tests run the nested Game in this process and lift the fault midway, then
 * compare the counters in memory with those of the reopened save. The third starts the program as
 * another user and reads its output. ReadStored looks at the file itself, while Game.Store shows
 * what the game holds.
 */
using System.Diagnostics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Storage;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Time.Testing;
using Tilefall.economy;
using Tilefall.levels;
using Tilefall.platform;
using Tilefall.player;
using Tilefall.Tests.Support;
using Xunit.Abstractions;

namespace Tilefall.Tests.Storage;

/// <summary>
/// The game, set up as the program sets it up (its log and save in the data folder) and played by the autoplayer,
/// on a disk that fills up and on a data folder that cannot be written; both made real with mounts.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class DiskFaultTests(ITestOutputHelper output)
{
    /// <summary>
    /// An upper limit for each wait; StepUntil returns as soon as its condition holds, so a passing
    /// test seldom comes near it.
    /// </summary>
    private const int Frames = 200_000;

    [RootFact]
    public void AFullDiskIsLoggedOnceDamagesNothingAndTheWaitingChangesAreSavedOnceThereIsRoom()
    {
        var folder = NewFolder();
        // A small file system mounted on the folder alone lets Fill run out of room quickly
        // without touching the machine's own disk.
        Mounts.Tmpfs(folder, "8m");
        try
        {
            var path = Path.Combine(folder, PreferencesStore.FileName);
            Dictionary<string, long> before;
            Dictionary<string, int> played;
            using (var game = new Game(folder))
            {
                Assert.True(game.Host.StepUntil(() => game.Player.LevelsCompleted >= 2, Frames), "two levels were not played");
                // Taken from the file, not from the store, because it serves two checks: the
                // store's counter must move three past it, and the file must still equal it while
                // the disk is full.
                before = ReadStored(path);

                var filler = Path.Combine(folder, "filler");
                Fill(filler);
                // Marks the end of the log so far, so the later Skip leaves only errors from after
                // the disk filled.
                var errorsBefore = game.Errors().Count;
                var levels = game.Player.LevelsCompleted;
                Assert.True(game.Host.StepUntil(() => game.Player.LevelsCompleted >= levels + 3, Frames), "the game stopped playing on a full disk: " + game.Player.Failure);

                // Three levels of gems and counters could not be saved, and that was said once.
                var errors = game.Errors().Skip(errorsBefore).ToList();
                output.WriteLine("logged while the disk was full: " + string.Join(" | ", errors));
                var line = Assert.Single(errors, e => e.StartsWith("preferences:", StringComparison.Ordinal));
                Assert.Contains("the disk is full", line, StringComparison.Ordinal);
                // Other parts may report the full disk too, so more than one error is allowed, but
                // no text may come twice.
                Assert.Equal(errors.Count, errors.Distinct().Count());
                Assert.True(errors.Count <= 4, "a failure was logged more than once: " + string.Join(" | ", errors));
                // The store still answers with the three new levels although the file does not
                // have them, so the game plays on from memory.
                Assert.Equal(before[LevelFile.CounterKey] + 3, game.Store.GetInt(LevelFile.CounterKey));

                // What was stored before the disk filled is untouched.
                Assert.Equal(before, ReadStored(path));

                Mounts.Free(filler, 1024 * 1024);
                Assert.True(game.Host.StepUntil(() => game.Log.Contains("works again", LogLevel.Info), Frames), "nothing was saved once there was room");
                // Counted again after the recovery: the writes in between may not have logged a
                // second failure.
                Assert.Single(game.Errors().Skip(errorsBefore), e => e.StartsWith("preferences:", StringComparison.Ordinal));
                // Copied while the game is open, since the store is gone after this block.
                played = game.Counters();
            }

            // Called for its integrity check alone; the values are compared through Reopened
            // below.
            ReadStored(path);
            Assert.Equal(played, Reopened(folder));
        }
        finally
        {
            // The mount has to go first, because a folder cannot be removed while something is
            // mounted on it.
            Mounts.Unmount(folder);
            GameProgram.Delete(folder);
        }
    }

    [RootFact]
    public void AReadOnlyDataFolderIsPlayedFromTheSaveAndSavedToOnceItCanBeWritten()
    {
        var folder = NewFolder();
        // A second path to the same data. The game works through this one, while the test reads
        // the save by its original path.
        var view = folder + "-read-only";
        Directory.CreateDirectory(view);
        try
        {
            using (var store = PreferencesStore.Open(folder, Log.Captured()))
            {
                store.SetInt(LevelFile.CounterKey, 3);
                store.SetInt(LevelFile.GemsKey, 30);
                store.SetInt(MyGenScr.CONIS, 700);
                store.SetString("Concent", "true");
            }

            var path = Path.Combine(folder, PreferencesStore.FileName);
            // Read after the store is closed and before the game starts, to show later that the
            // read-only run changed no byte.
            var saved = File.ReadAllBytes(path);
            Mounts.ReadOnlyView(folder, view);
            Dictionary<string, int> played;
            using (var game = new Game(view))
            {
                // The save is read: the game goes on from level 4 with the gems and coins it had.
                Assert.True(game.Host.StepUntil(() => game.Player.LevelsCompleted >= 2 || game.Player.Finished, Frames), "the game stopped: " + game.Player.Failure);
                Assert.True(game.Log.Contains("Autoplay: level 4 played", LogLevel.Info), "the saved level counter was not read");
                // The saved counter of 3 plus two levels gives 5, held in the store while the file
                // still says 3.
                Assert.Equal(5, game.Store.GetInt(LevelFile.CounterKey));
                Assert.True(game.Store.GetInt(LevelFile.GemsKey) > 30);
                Assert.Equal(700, MyGenScr.GetCois());

                var line = Assert.Single(game.Errors(), e => e.StartsWith("preferences:", StringComparison.Ordinal));
                Assert.Contains("cannot be written", line, StringComparison.Ordinal);
                Assert.Contains("the saved settings are read", line, StringComparison.Ordinal);
                Assert.Equal(saved, File.ReadAllBytes(path));

                Mounts.MakeWritable(view);

                // The store tries to write again at most once a second. On the real clock this wait was a frame budget
                // racing a second of wall time, and the game stops writing once the autoplayer runs out of levels; on a
                // clock of the test's own the try comes with the next change after the second, however busy the machine.
                Assert.False(game.Host.StepUntil(() => game.Log.Contains("works again", LogLevel.Info), 600), "saved before a second had passed");
                game.Clock.Advance(TimeSpan.FromSeconds(1));
                Assert.True(game.Host.StepUntil(() => game.Log.Contains("works again", LogLevel.Info), Frames), "nothing was saved once the folder could be written");
                Assert.Single(game.Errors(), e => e.StartsWith("preferences:", StringComparison.Ordinal));
                played = game.Counters();
            }

            ReadStored(path);
            Assert.Equal(played, Reopened(folder));
        }
        finally
        {
            // The view is unmounted before it is deleted; deleting it while mounted would reach
            // through to the files of the folder behind it.
            Mounts.Unmount(view);
            GameProgram.Delete(view);
            GameProgram.Delete(folder);
        }
    }

    [RootFact(asAnotherUser: true)]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void ADataFolderThePlayerMayNotWriteIsPlayedFromTheSaveAndItsLossSaidAtExit()
    {
        var folder = NewFolder();
        var home = NewFolder();
        // The bits give read, write and enter to owner, group and others, because the program will
        // run as a user who does not own this folder.
        File.SetUnixFileMode(home, (UnixFileMode)0b111_111_111);
        try
        {
            using (var store = PreferencesStore.Open(folder, Log.Captured()))
            {
                store.SetInt(LevelFile.CounterKey, 3);
                store.SetString("Concent", "true");
            }

            var path = Path.Combine(folder, PreferencesStore.FileName);
            var saved = File.ReadAllBytes(path);

            // The folder and the save are root's, without write permission for anyone else: the game runs as nobody.
            var start = new ProcessStartInfo("/usr/bin/setpriv") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // setpriv switches user and group to 65534 and clears the extra groups, through which
            // root's access could otherwise remain. What follows is the command it runs: the
            // executable hosting the tests, which must be the dotnet host as it is handed
            // tilefall.dll, and then the game's own options.
            foreach (var a in (string[])["--reuid=65534", "--regid=65534", "--clear-groups", Environment.ProcessPath!, Path.Combine(AppContext.BaseDirectory, "tilefall.dll"),
                         "--headless", "--frames", "5000", "--autoplay", "--autoplay-levels", "1", "--seed", "2", "--data-dir", folder])
            {
                start.ArgumentList.Add(a);
            }

            // The inherited home belongs to the user running the tests, so both variables point to
            // the folder opened to everyone above.
            start.Environment["HOME"] = home;
            start.Environment["DOTNET_CLI_HOME"] = home;
            using var process = Process.Start(start)!;
            // Output is drained in the background while the error stream is read to its end.
            // Reading them in turn could hang, with the program blocked on a full pipe that nobody
            // empties.
            var stdout = process.StandardOutput.ReadToEndAsync();
            var text = process.StandardError.ReadToEnd() + stdout.Result;
            process.WaitForExit();

            Assert.True(process.ExitCode == 0, $"tilefall as nobody exited {process.ExitCode}: {GameProgram.Tail(text)}");
            Assert.Contains("Autoplay: level 4 played", text, StringComparison.Ordinal);
            var lines = text.Split('\n').Where(l => l.StartsWith("[error] preferences:", StringComparison.Ordinal)).ToList();
            // The order matters: the first line comes when the save proves unwritable, the second
            // tells at exit that the changes are lost.
            Assert.Equal(2, lines.Count);
            Assert.Contains("cannot be written", lines[0], StringComparison.Ordinal);
            Assert.Contains("the saved settings are read", lines[0], StringComparison.Ordinal);
            Assert.Contains("are lost at exit", lines[1], StringComparison.Ordinal);
            Assert.Equal(saved, File.ReadAllBytes(path));
            ReadStored(path);
        }
        finally
        {
            GameProgram.Delete(home);
            GameProgram.Delete(folder);
        }
    }

    // Writes a file until the disk has no room left.
    internal static void Fill(string filler)
    {
        // At 64 KiB a piece, an 8 MiB disk takes at most 128 writes.
        var chunk = new byte[64 * 1024];
        using var stream = new FileStream(filler, FileMode.Create, FileAccess.Write);
        // An IOException is the expected way out of the endless loop; any other exception still
        // reaches the test.
        try
        {
            while (true)
            {
                stream.Write(chunk);
                // Forces the data out of the buffers, so that running out of room shows up here
                // and not later.
                stream.Flush(flushToDisk: true);
            }
        }
        catch (IOException)
        {
        }
    }

    private static Dictionary<string, int> Reopened(string folder)
    {
        var log = Log.Captured();
        using var store = PreferencesStore.Open(folder, log);
        // Any line fails the test, not just an error: a save that has recovered must open without
        // a word.
        Assert.Empty(log.Lines);
        return Game.CountersOf(store);
    }

    // Every row as the file holds it now, after the database's own integrity check; read-only, changing nothing.
    internal static Dictionary<string, long> ReadStored(string path)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var check = connection.CreateCommand();
        check.CommandText = "PRAGMA integrity_check";
        Assert.Equal("ok", check.ExecuteScalar() as string);
        using var command = connection.CreateCommand();
        // Only rows marked as ints are read, so text and float settings take no part in the
        // comparisons.
        command.CommandText = "SELECT key, value FROM prefs WHERE type = 1";
        using var reader = command.ExecuteReader();
        var values = new Dictionary<string, long>();
        while (reader.Read())
        {
            values[reader.GetString(0)] = reader.GetInt64(1);
        }

        return values;
    }

    internal static string NewFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tilefall-disk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>The game as the program starts it headless, on a data folder, played by the autoplayer.</summary>
    internal sealed class Game : IDisposable
    {
        public Game(string dataFolder)
        {
            // Game state lives in statics, so what an earlier game left must go before the world
            // is built. The world is then configured and the autoplayer installed before the start
            // scene loads, so both are in place from its first frame. Clock is set by its
            // initializer, which runs before this body.
            GameStatics.ResetAll();
            Log = Log.Captured();
            World = GameServices.CreateWorld(new HostOptions { Identity = TilefallGame.Identity, DataDir = dataFolder, Seed = 5, LogToConsole = false, StoreClock = Clock }, log: Log);
            Host = new HeadlessHost(World).WaitingForWorkers();
            TilefallGame.Configure(World);
            Player = AutoPlayer.Install(World, new AutoplayOptions());
            World.Scenes.LoadSceneNow(TilefallGame.StartScene);
        }

        public Log Log { get; }

        /// <summary>The store's clock: it stands still unless the test moves it.</summary>
        public FakeTimeProvider Clock { get; } = new();

        public World World { get; }

        public HeadlessHost Host { get; }

        public AutoPlayer Player { get; }

        public PreferencesStore Store => World.Store;

        /// <summary>
        /// A missing key becomes -1, so a counter that was never saved differs from one saved as 0.
        /// The result is a copy and stays usable after the store is closed.
        /// </summary>
        public static Dictionary<string, int> CountersOf(PreferencesStore store) => new()
        {
            [LevelFile.CounterKey] = store.GetInt(LevelFile.CounterKey, -1),
            [LevelFile.GemsKey] = store.GetInt(LevelFile.GemsKey, -1),
            [MyGenScr.CONIS] = store.GetInt(MyGenScr.CONIS, -1),
            [PlayStatistics.LevelsFinishedKey] = store.GetInt(PlayStatistics.LevelsFinishedKey, -1),
            [PlayStatistics.MovesKey] = store.GetInt(PlayStatistics.MovesKey, -1),
        };

        public Dictionary<string, int> Counters() => CountersOf(Store);

        /// <summary>
        /// Keeps the log's order, which lets a test skip the errors it has already counted.
        /// </summary>
        public List<string> Errors() => [.. Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text)];

        public void Dispose()
        {
            // The host goes first, so that whatever runs while it shuts down still finds the
            // statics it was using.
            Host.Dispose();
            GameStatics.ResetAll();
        }
    }
}
