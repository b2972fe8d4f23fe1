using Engine.Storage;
using Tilefall.ads;
using Tilefall.economy;
using Tilefall.levels;
using Tilefall.screens;

namespace Tilefall;

/// <summary>
/// How this game's keys are merged when a session played while its save could not be read (or written) and the
/// save comes back: nothing the save held may go back, and nothing the session earned may be lost. Every key not
/// named here (the settings, the consent answer, the models owned and worn, "lastday") takes the session's value.
/// </summary>
public static class SavedProgress
{
    public static IReadOnlyDictionary<string, PreferenceMerge> Merges { get; } = new WithBestTimes(new Dictionary<string, PreferenceMerge>(StringComparer.Ordinal)
    {
        // The level reached: the further of the two.
        [LevelFile.CounterKey] = PreferenceMerge.Larger,

        // Totals: this session's gems and coins (won or spent) count on top of the save's.
        [LevelFile.GemsKey] = PreferenceMerge.Add(),
        [MyGenScr.CONIS] = PreferenceMerge.Add(MyGenScr.money),

        // Today's spins of the wheel: added, so a session that thought it was a fresh day (it could not read
        // "lastday") grants no spin the save had used. At worst, when the save's count was of an earlier day, the
        // wheel locks early for the rest of today; it is never over-granted.
        [LuckDrawUI.LuckCountKey] = PreferenceMerge.Add(),

        // Counters that only go up: the ads shown, the developer screenshot's number (so no picture is overwritten).
        [MonetizationEvents.AdsCountKey] = PreferenceMerge.Add(),
        [takeScreenShot.NumberKey] = PreferenceMerge.Add(),

        // The statistics panel's lifetime totals.
        [PlayStatistics.LevelsFinishedKey] = PreferenceMerge.Add(),
        [PlayStatistics.SpinsKey] = PreferenceMerge.Add(),
        [PlayStatistics.MovesKey] = PreferenceMerge.Add(),
        [PlayStatistics.SecondsKey] = PreferenceMerge.Add(),
    });

    // Each level's best time ("LevelBest" + n, one key a level, however many levels a folder holds) keeps the
    // faster of the two; the named keys above answer as listed.
    private sealed class WithBestTimes(Dictionary<string, PreferenceMerge> named) : IReadOnlyDictionary<string, PreferenceMerge>
    {
        public PreferenceMerge this[string key] => TryGetValue(key, out var rule) ? rule : throw new KeyNotFoundException(key);

        public IEnumerable<string> Keys => named.Keys;

        public IEnumerable<PreferenceMerge> Values => named.Values;

        public int Count => named.Count;

        public bool ContainsKey(string key) => TryGetValue(key, out _);

        public bool TryGetValue(string key, out PreferenceMerge value)
        {
            if (named.TryGetValue(key, out value))
            {
                return true;
            }

            if (IsBestKey(key))
            {
                value = PreferenceMerge.Smaller;
                return true;
            }

            return false;
        }

        public IEnumerator<KeyValuePair<string, PreferenceMerge>> GetEnumerator() => named.GetEnumerator();

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

        private static bool IsBestKey(string key)
        {
            var prefix = LevelReplay.BestKeyPrefix;
            if (key.Length <= prefix.Length || !key.StartsWith(prefix, StringComparison.Ordinal))
            {
                return false;
            }

            for (var i = prefix.Length; i < key.Length; i++)
            {
                if (key[i] is < '0' or > '9')
                {
                    return false;
                }
            }

            return true;
        }
    }
}
