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
    public static IReadOnlyDictionary<string, PreferenceMerge> Merges { get; } = new Dictionary<string, PreferenceMerge>(StringComparer.Ordinal)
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
    };
}
