using System.Globalization;
using Engine.Storage;

namespace Tilefall.levels;

/// <summary>
/// What the stored counter "Level" means, in one place: the number of levels completed or skipped so far.
/// The level being played, shown and reported is the counter + 1, its file is "Level" + that number; after a
/// completion the counter itself is the level just finished. Screens, the board builder, the player's rules and
/// the autoplayer all ask here rather than add one to the counter each on their own.
/// </summary>
/// <remarks>
/// An absent counter reads as 0: a fresh install plays Level1 and sees the tutorial. A negative counter can only
/// come from a damaged save; it is not clamped to 0, since quietly playing Level1 would show a level number that
/// is not the one stored, so it asks for a level number below 1, which no file can have. The counter stops at
/// <see cref="int.MaxValue"/> rather than wrap round to a negative one.
/// A test play (<c>tilefall --level N</c>, the level editor's play-test) keeps its own counter in memory for the
/// process: it starts at level N, completing or skipping moves it on to N + 1 as usual, and the stored counter is
/// neither read nor written, so the next ordinary launch goes on from the player's own level.
/// </remarks>
/// <param name="Counter">The stored counter: levels completed or skipped.</param>
public readonly record struct LevelProgress(int Counter)
{
    /// <summary>Preferences key of the number of levels completed or skipped.</summary>
    public const string CounterKey = "Level";

    // The test play's counter (levels "completed" before the one played), or null when the stored counter counts.
    private static int? _testPlayCounter;

    /// <summary>True while a test play keeps the counter in memory instead of the store.</summary>
    public static bool IsTestPlay => _testPlayCounter is not null;

    /// <summary>
    /// Plays level <paramref name="levelNumber"/> (1 or more) and the ones after it without touching the stored
    /// counter, until <see cref="EndTestPlay"/> or the process ends.
    /// </summary>
    public static void StartTestPlay(int levelNumber)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(levelNumber, 1);
        _testPlayCounter = levelNumber - 1;
    }

    /// <summary>Ends a test play: the stored counter counts again.</summary>
    public static void EndTestPlay() => _testPlayCounter = null;

    internal static void ResetStatics() => _testPlayCounter = null;

    /// <summary>The level being played: the counter + 1, so a fresh install plays level 1.</summary>
    public long LevelNumber => (long)Counter + 1;

    /// <summary>True on the first level of a fresh install, the one that shows the tutorial.</summary>
    public bool IsFirstLevel => Counter == 0;

    /// <summary>True when the counter is below 0: no level file can be the one it names.</summary>
    public bool IsDamaged => Counter < 0;

    /// <summary>The resource of the level being played: "Level" + <see cref="LevelNumber"/>.</summary>
    public string ResourceName => LevelFile.ResourceName(LevelNumber);

    /// <summary>The in-level caption: "Level " and the level being played.</summary>
    public string Caption => "Level " + Number(LevelNumber);

    /// <summary>The menu's caption: "Level:" and the level the Play button starts.</summary>
    public string MenuCaption => "Level:" + Number(LevelNumber);

    /// <summary>The level-complete panel's caption, read after the counter was raised: the counter is the level just finished.</summary>
    public string CompleteCaption => "Level " + Number(Counter) + " complete";

    /// <summary>The level number as the statistics library takes it: an int, so it stops at <see cref="int.MaxValue"/>.</summary>
    public int ReportedLevelNumber => (int)Math.Min(LevelNumber, int.MaxValue);

    /// <summary>The counter as the analytics level event sends it, in decimal.</summary>
    public string AnalyticsValue => Number(Counter);

    /// <summary>
    /// True when the player has gone past the last level: at least one level is done and the file of the next
    /// one does not exist. A next file that exists but cannot be read is a damaged level, not the end of the game.
    /// </summary>
    public bool IsPastLastLevel(LevelLoad load)
    {
        ArgumentNullException.ThrowIfNull(load);
        return Counter > 0 && load.Number == LevelNumber && load.Missing;
    }

    /// <summary>The progress as stored (0 when the key is absent or holds no int), or the test play's.</summary>
    public static LevelProgress Read(PreferencesStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        return _testPlayCounter is { } test ? new LevelProgress(test) : new LevelProgress(store.GetInt(CounterKey));
    }

    /// <summary>Raises the stored counter by one, a level completed or skipped, and returns the new progress.</summary>
    public static LevelProgress Advance(PreferencesStore store)
    {
        var now = Read(store);
        if (now.Counter == int.MaxValue)
        {
            return now;
        }

        var next = new LevelProgress(now.Counter + 1);
        if (_testPlayCounter is not null)
        {
            _testPlayCounter = next.Counter;
            return next;
        }

        store.SetInt(CounterKey, next.Counter);
        return next;
    }

    private static string Number(long n) => n.ToString(CultureInfo.InvariantCulture);
}
