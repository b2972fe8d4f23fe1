namespace Engine.Storage;

/// <summary>How one key's value from this session is joined with the value the file holds.</summary>
public enum PreferenceMergeKind
{
    /// <summary>This session's value replaces the stored one (settings, choices, markers).</summary>
    Latest,

    /// <summary>The larger of the two whole numbers is kept (a level reached never goes back).</summary>
    Larger,

    /// <summary>The smaller of the two whole numbers is kept (a best time never gets worse).</summary>
    Smaller,

    /// <summary>This session's change to the number is added to the stored number (totals, balances, counts).</summary>
    Add,
}

/// <summary>
/// The rule a key is merged by when the store saves changes made while it could not read its file: the session
/// started from defaults and what it changed must be joined with the save, never written over it.
/// </summary>
/// <param name="Kind">How the two values are joined.</param>
/// <param name="AbsentValue">For <see cref="PreferenceMergeKind.Add"/>: the number the game takes for a missing key,
/// the start this session's change is counted from.</param>
public readonly record struct PreferenceMerge(PreferenceMergeKind Kind, int AbsentValue = 0)
{
    /// <summary>This session's value wins; the rule of every key without one of its own.</summary>
    public static PreferenceMerge Latest => new(PreferenceMergeKind.Latest);

    /// <summary>The larger whole number wins.</summary>
    public static PreferenceMerge Larger => new(PreferenceMergeKind.Larger);

    /// <summary>The smaller whole number wins.</summary>
    public static PreferenceMerge Smaller => new(PreferenceMergeKind.Smaller);

    /// <summary>This session's change is added to the stored number; a missing key counts as <paramref name="absentValue"/>.</summary>
    public static PreferenceMerge Add(int absentValue = 0) => new(PreferenceMergeKind.Add, absentValue);
}
