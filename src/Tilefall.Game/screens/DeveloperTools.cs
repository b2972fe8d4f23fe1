namespace Tilefall.screens;

/// <summary>
/// Whether the developers' aids are in the game (<c>--dev</c>): the G screenshot of a level. A player's game
/// has none, so no key of theirs can save files or touch the window.
/// </summary>
public static class DeveloperTools
{
    public static bool Enabled { get; set; }

    internal static void ResetStatics() => Enabled = false;
}
