using System.Globalization;
using Engine.Storage;

namespace Tilefall.levels;

/// <summary>
/// Playing again a level already finished, from the level-select grid, and each level's best time. While a replay
/// runs, the level played is the one chosen, not the stored counter + 1; finishing it records a better time and
/// nothing else: the counter "Level", the "Gems" total, the level statistics and the coins stay as they were (the
/// in-level screen hides the wheel, the shop and Skip for the replay). Its Next goes back to the grid.
/// </summary>
/// <remarks>
/// The replay is the state of the run, not of the save: a relaunch plays the current level again. Everything that
/// needs "which level is this" during play asks <see cref="Playing"/>, so the counter's meaning stays
/// <see cref="LevelProgress"/>'s alone.
/// </remarks>
public static class LevelReplay
{
    /// <summary>Key prefix of a level's best time, in tenths of a second: "LevelBest" + the level number.</summary>
    public const string BestKeyPrefix = "LevelBest";

    private static long _level;

    /// <summary>True while a finished level is being played again.</summary>
    public static bool IsActive => _level > 0;

    /// <summary>The level being replayed; 0 when none is.</summary>
    public static long Level => _level;

    /// <summary>Set when a replay ends with Next: the menu opens on the grid.</summary>
    public static bool ReturnToGrid { get; private set; }

    internal static void ResetStatics()
    {
        _level = 0;
        ReturnToGrid = false;
    }

    /// <summary>A level can be replayed once it is behind the player: 1 up to the stored counter.</summary>
    public static bool CanReplay(PreferencesStore store, long level)
    {
        ArgumentNullException.ThrowIfNull(store);
        return level >= 1 && level <= LevelProgress.Read(store).Counter;
    }

    /// <summary>Starts a replay of <paramref name="level"/>; false (and nothing changes) when it is not finished yet.</summary>
    public static bool Start(PreferencesStore store, long level)
    {
        if (!CanReplay(store, level))
        {
            return false;
        }

        _level = level;
        ReturnToGrid = false;
        return true;
    }

    /// <summary>Ends the replay; the next load of the game scene plays the current level again.</summary>
    public static void Stop(bool backToGrid)
    {
        _level = 0;
        ReturnToGrid = backToGrid;
    }

    /// <summary>True once after a replay ended with Next, so the menu opens its grid then and only then.</summary>
    public static bool TakeReturnToGrid()
    {
        var back = ReturnToGrid;
        ReturnToGrid = false;
        return back;
    }

    /// <summary>The level being played, as progress: the replayed one, else the stored counter's.</summary>
    public static LevelProgress Playing(PreferencesStore store) =>
        IsActive ? new LevelProgress((int)Math.Min(_level - 1, int.MaxValue)) : LevelProgress.Read(store);

    /// <summary>After the last gem: the level just finished, as progress (its counter is that level).</summary>
    public static LevelProgress Finished(PreferencesStore store) =>
        IsActive ? new LevelProgress((int)Math.Min(_level, int.MaxValue)) : LevelProgress.Read(store);

    /// <summary>True when the gems picked up count towards the stored "Gems" total: not in a replay.</summary>
    public static bool CountsGems => !IsActive;

    /// <summary>
    /// The last gem of the level played: a first finish raises the counter and the levels-finished count; a replay
    /// changes neither. Either way a better time is kept. Returns the progress the level-complete sequence reports.
    /// </summary>
    public static LevelProgress Complete(PreferencesStore store, double seconds)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (IsActive)
        {
            RecordTime(store, _level, seconds);
            return Finished(store);
        }

        // A test play (from the command line or the level editor) plays outside the saved game: the counter does
        // as it does there, and neither the statistics nor the best times hear of it.
        if (LevelProgress.IsTestPlay || PlayTest.Active)
        {
            return LevelProgress.Advance(store);
        }

        // Counted before the counter moves: a save from before the statistics counts on from the counter as it was.
        if (LevelProgress.Read(store).Counter == int.MaxValue)
        {
            return LevelProgress.Read(store);
        }

        PlayStatistics.CountLevelFinished(store);
        var progress = LevelProgress.Advance(store);
        RecordTime(store, progress.Counter, seconds);
        return progress;
    }

    /// <summary>The key of a level's best time.</summary>
    public static string BestKey(long level) => BestKeyPrefix + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>A level's best time in tenths of a second, or null when it was never finished (a skip, say).</summary>
    public static int? BestTenths(PreferencesStore store, long level)
    {
        ArgumentNullException.ThrowIfNull(store);
        var key = BestKey(level);
        return store.HasKey(key) && store.GetInt(key) > 0 ? store.GetInt(key) : null;
    }

    /// <summary>The grid's text of a best time: "12.3 s", "4:05" from a minute on, "–" when there is none.</summary>
    public static string BestText(int? tenths)
    {
        if (tenths is not { } t)
        {
            return "\u2013";
        }

        if (t < 600)
        {
            return (t / 10).ToString(CultureInfo.InvariantCulture) + "." + (t % 10).ToString(CultureInfo.InvariantCulture) + " s";
        }

        var seconds = t / 10;
        return (seconds / 60).ToString(CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>Keeps <paramref name="seconds"/> as the level's best when it beats the stored one.</summary>
    public static void RecordTime(PreferencesStore store, long level, double seconds)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (level < 1 || double.IsNaN(seconds) || seconds < 0)
        {
            return;
        }

        // At least a tenth: 0 is what an absent or damaged key reads as.
        var tenths = (int)Math.Clamp(Math.Round(seconds * 10), 1, int.MaxValue);
        var best = BestTenths(store, level);
        if (best is null || tenths < best)
        {
            store.SetInt(BestKey(level), tenths);
        }
    }
}
