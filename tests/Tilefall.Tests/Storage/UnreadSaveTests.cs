using System.Globalization;
using System.Text.RegularExpressions;
using Engine.Diagnostics;
using Engine.Storage;
using Microsoft.Data.Sqlite;
using Tilefall.economy;
using Tilefall.levels;
using Tilefall.screens;
using Tilefall.Tests.Support;
using Xunit.Abstractions;

namespace Tilefall.Tests.Storage;

/// <summary>
/// The game launched on a save it cannot read, or cannot write: it plays on in memory, says so on screen once, and
/// once the save comes back no stored value has gone back and every gem and coin of the run is counted.
/// </summary>
[Collection(GameCollection.Name)]
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed partial class UnreadSaveTests(ITestOutputHelper output)
{
    private const int Frames = 200_000;
    private const int SavedLevel = 5;
    private const int SavedGems = 29;
    private const int SavedCoins = 700;
    private const int CoinsWon = 25;
    private const int SavedFinished = 4;
    private const int SavedMoves = 40;

    // The fault, whether the game reads the save at launch all the same.
    public static TheoryData<string, bool> Faults => new()
    {
        { "folder unreadable", false },
        { "file unreadable", false },
        { "file locked", false },
        { "disk full", true },
    };

    [RootTheory]
    [MemberData(nameof(Faults))]
    public void AfterTheSaveComesBackNothingStoredWentBackAndTheRunsGemsAndCoinsAreAllCounted(string fault, bool readAtLaunch)
    {
        var folder = DiskFaultTests.NewFolder();
        var path = Path.Combine(folder, PreferencesStore.FileName);
        var filler = Path.Combine(folder, "filler");
        SqliteConnection? holder = null;
        try
        {
            if (fault == "disk full")
            {
                Mounts.Tmpfs(folder, "8m");
            }

            using (var store = PreferencesStore.Open(folder, Log.Captured()))
            {
                store.SetInt(LevelFile.CounterKey, SavedLevel);
                store.SetInt(LevelFile.GemsKey, SavedGems);
                store.SetInt(MyGenScr.CONIS, SavedCoins);
                store.SetString("Concent", "true");
                store.SetInt(PlayStatistics.LevelsFinishedKey, SavedFinished);
                store.SetInt(PlayStatistics.MovesKey, SavedMoves);
            }

            // The player the game runs as may read nothing of the folder, or not the file; the lock is another program's.
            var player = fault.EndsWith("unreadable", StringComparison.Ordinal) ? FileAccessAs.Nobody : 0u;
            switch (fault)
            {
                case "folder unreadable":
                    File.SetUnixFileMode(path, (UnixFileMode)0b110_110_110);
                    File.SetUnixFileMode(folder, 0);
                    break;
                case "file unreadable":
                    File.SetUnixFileMode(folder, (UnixFileMode)0b111_111_111);
                    File.SetUnixFileMode(path, 0);
                    break;
                case "file locked":
                    holder = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
                    holder.Open();
                    Exec(holder, "PRAGMA locking_mode = EXCLUSIVE");
                    Exec(holder, "BEGIN EXCLUSIVE");
                    Exec(holder, "UPDATE prefs SET value = value WHERE key = 'Concent'");
                    break;
                case "disk full":
                    DiskFaultTests.Fill(filler);
                    break;
            }

            int gems;
            int levelsPlayed;
            Dictionary<string, int> played;
            var noticeRises = 0;
            using (var access = player == 0 ? null : FileAccessAs.User(player))
            using (var game = new DiskFaultTests.Game(folder))
            {
                var notice = game.World.FindObjectOfType<SaveNotice>()!;
                var wasShowing = false;
                bool Step(Func<bool> until, int frames) => game.Host.StepUntil(() =>
                {
                    noticeRises += notice.Showing && !wasShowing ? 1 : 0;
                    wasShowing = notice.Showing;
                    return until();
                }, frames);

                Assert.True(Step(() => game.Player.LevelsCompleted >= 2, Frames), "the game stopped: " + game.Player.Failure);
                Assert.Equal(!readAtLaunch, game.Store.IsUnread);
                Assert.True(game.Store.CannotSave);
                Assert.True(game.Log.Contains(readAtLaunch ? "Autoplay: level 6 played" : "Autoplay: level 1 played", LogLevel.Info));
                var line = Assert.Single(game.Log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("preferences:", StringComparison.Ordinal)).Text;
                output.WriteLine(line);
                Assert.Contains(readAtLaunch ? "the saved settings are read" : "cannot be read", line, StringComparison.Ordinal);
                MyGenScr.ChangeMoney(CoinsWon);

                // The save comes back; the store reads it, merges and saves within a second on its clock.
                using (player == 0 ? null : FileAccessAs.User(0))
                {
                    switch (fault)
                    {
                        case "folder unreadable":
                            File.SetUnixFileMode(folder, (UnixFileMode)0b111_111_111);
                            break;
                        case "file unreadable":
                            File.SetUnixFileMode(path, (UnixFileMode)0b110_110_110);
                            break;
                        case "file locked":
                            Exec(holder!, "COMMIT");
                            holder!.Dispose();
                            holder = null;
                            break;
                        case "disk full":
                            Mounts.Free(filler, 1024 * 1024);
                            break;
                    }
                }

                Assert.True(game.Store.CannotSave, "saved before the store tried again");
                game.Clock.Advance(TimeSpan.FromSeconds(1));
                Assert.True(Step(() => game.Log.Contains("works again", LogLevel.Info), Frames), "nothing was saved once the save came back");
                Assert.False(game.Store.CannotSave);
                var levels = game.Player.LevelsCompleted;
                Assert.True(Step(() => game.Player.LevelsCompleted > levels, Frames), "the game stopped: " + game.Player.Failure);
                Assert.Equal(wasShowing, notice.Showing);
                gems = GemsPlayed(game.Log);
                levelsPlayed = game.Player.LevelsCompleted;
                played = game.Counters();
            }

            Assert.Equal(1, noticeRises);
            var saved = ReopenedCounters(folder);
            Assert.Equal(played, saved);
            Assert.True(saved[LevelFile.CounterKey] >= SavedLevel, $"the level went back to {saved[LevelFile.CounterKey]}");
            Assert.Equal(SavedGems + gems, saved[LevelFile.GemsKey]);
            Assert.Equal(SavedCoins + CoinsWon, saved[MyGenScr.CONIS]);

            // The statistics are totals too: a level played in M moves took M gems, so the moves follow the gems.
            Assert.Equal(SavedFinished + levelsPlayed, saved[PlayStatistics.LevelsFinishedKey]);
            Assert.Equal(SavedMoves + gems, saved[PlayStatistics.MovesKey]);
        }
        finally
        {
            holder?.Dispose();
            if (Directory.Exists(folder))
            {
                File.SetUnixFileMode(folder, (UnixFileMode)0b111_111_111);
            }

            Mounts.Unmount(folder);
            GameProgram.Delete(folder);
        }
    }

    // Every gem of a level is picked up on the way through it: a level played in M moves took M gems.
    private static int GemsPlayed(Log log) => log.Lines
        .Select(l => PlayedIn().Match(l.Text))
        .Where(m => m.Success)
        .Sum(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));

    private static Dictionary<string, int> ReopenedCounters(string folder)
    {
        var log = Log.Captured();
        using var store = PreferencesStore.Open(folder, log);
        Assert.Empty(log.Lines);
        Assert.Equal("true", store.GetString("Concent"));
        return DiskFaultTests.Game.CountersOf(store);
    }

    private static void Exec(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    [GeneratedRegex("^Autoplay: level \\d+ played in (\\d+) moves$")]
    private static partial Regex PlayedIn();
}
