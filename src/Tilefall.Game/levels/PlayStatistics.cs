using Engine.Storage;

namespace Tilefall.levels;

/// <summary>
/// The player's lifetime counters shown on the statistics panel, each under a key of its own in the store:
/// levels finished (completed, not skipped, replays not counted again), wheel spins, moves made and whole seconds
/// played. Gems collected is the stored "Gems" total and characters owned comes from the shop's markers, so
/// neither needs a counter here. All four are totals that only grow, so a session that played while its save could
/// not be read adds its change on top of the save (see <see cref="SavedProgress"/>).
/// </summary>
public static class PlayStatistics
{
    public const string LevelsFinishedKey = "StatsLevelsFinished";

    public const string SpinsKey = "StatsSpins";

    public const string MovesKey = "StatsMoves";

    public const string SecondsKey = "StatsSeconds";

    /// <summary>
    /// Levels finished. A save from before the counter existed has none stored; its level counter (levels completed
    /// or skipped) is the nearest honest figure it holds, and counting on from there keeps the panel from showing 0.
    /// </summary>
    public static int LevelsFinished(PreferencesStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        return store.HasKey(LevelsFinishedKey) ? Math.Max(0, store.GetInt(LevelsFinishedKey)) : Math.Max(0, LevelProgress.Read(store).Counter);
    }

    public static void CountLevelFinished(PreferencesStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.SetInt(LevelsFinishedKey, Plus(LevelsFinished(store), 1));
    }

    public static int Spins(PreferencesStore store) => Read(store, SpinsKey);

    public static void CountSpin(PreferencesStore store) => Add(store, SpinsKey, 1);

    public static int Moves(PreferencesStore store) => Read(store, MovesKey);

    public static void CountMove(PreferencesStore store) => Add(store, MovesKey, 1);

    public static int SecondsPlayed(PreferencesStore store) => Read(store, SecondsKey);

    public static void AddSeconds(PreferencesStore store, int seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        if (seconds > 0)
        {
            Add(store, SecondsKey, seconds);
        }
    }

    /// <summary>Time played as the panel shows it: "42 s", "7 min", "3 h 05 min".</summary>
    public static string TimeText(int seconds)
    {
        seconds = Math.Max(0, seconds);
        if (seconds < 60)
        {
            return seconds + " s";
        }

        var minutes = seconds / 60;
        return minutes < 60 ? minutes + " min" : (minutes / 60) + " h " + (minutes % 60).ToString("00", System.Globalization.CultureInfo.InvariantCulture) + " min";
    }

    // A damaged save may hold a negative count; it reads as none rather than showing a minus on the panel.
    private static int Read(PreferencesStore store, string key)
    {
        ArgumentNullException.ThrowIfNull(store);
        return Math.Max(0, store.GetInt(key));
    }

    private static void Add(PreferencesStore store, string key, int n)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.SetInt(key, Plus(Read(store, key), n));
    }

    // A counter stops at the largest int rather than wrap round to a negative one.
    private static int Plus(int a, int b) => (int)Math.Min((long)a + b, int.MaxValue);
}
