namespace Tilefall.levels;

/// <summary>
/// The level editor's play-test: the board being painted, played as level <see cref="Level"/> by the real rules
/// without being saved, and the scene to go back to once it is won or left.
/// </summary>
/// <remarks>
/// While it is active the level counter is a test play's (<see cref="LevelProgress.StartTestPlay"/>), so a win
/// raises nothing stored; the board comes from memory, never from a file.
/// </remarks>
public static class PlayTest
{
    /// <summary>The board under test, bottom row first; null when no play-test is on.</summary>
    public static string[]? Rows { get; private set; }

    /// <summary>The level number the board is played as.</summary>
    public static int Level { get; private set; }

    /// <summary>The scene the play-test returns to.</summary>
    public static string? ReturnScene { get; private set; }

    /// <summary>How many play-tests were won since the process started (the editor shows the last result).</summary>
    public static int Wins { get; private set; }

    /// <summary>True while a play-test is on.</summary>
    public static bool Active => Rows is not null;

    /// <summary>Starts a play-test of <paramref name="rows"/> as level <paramref name="level"/>; the caller loads the game scene.</summary>
    public static void Start(string[] rows, int level, string returnScene)
    {
        ArgumentNullException.ThrowIfNull(rows);
        ArgumentNullException.ThrowIfNull(returnScene);
        Rows = (string[])rows.Clone();
        Level = Math.Max(1, level);
        ReturnScene = returnScene;
        LevelProgress.StartTestPlay(Level);
    }

    /// <summary>Notes a win of the board under test.</summary>
    public static void Won()
    {
        if (Active)
        {
            Wins++;
        }
    }

    /// <summary>Ends the play-test and gives the scene to go back to (null when none was on).</summary>
    public static string? End()
    {
        var back = ReturnScene;
        Rows = null;
        ReturnScene = null;
        LevelProgress.EndTestPlay();
        return back;
    }

    internal static void ResetStatics()
    {
        Rows = null;
        ReturnScene = null;
        Level = 0;
        Wins = 0;
    }
}
