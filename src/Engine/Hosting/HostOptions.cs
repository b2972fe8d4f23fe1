namespace Engine.Hosting;

/// <summary>How a host starts a game: folders, seed, and for the window its size and a frame budget.</summary>
public sealed class HostOptions
{
    /// <summary>Folder of the preferences store, logs and screenshots; the XDG data folder when null.</summary>
    public string? DataDir { get; set; }

    /// <summary>Folder of the shipped resources, the base every other resources folder lies over.</summary>
    public string ResourcesDir { get; set; } = Path.Combine(AppContext.BaseDirectory, "Game", "Resources");

    /// <summary>
    /// A level author's folder (<c>--resources</c>) lying over the data folder's Game/Resources and the shipped
    /// resources, file by file; null for none.
    /// </summary>
    public string? ResourcesOverlay { get; set; }

    /// <summary>Seed of the world's random numbers; time-based when null.</summary>
    public int? Seed { get; set; }

    /// <summary>Stop after this many frames; run until closed when null.</summary>
    public int? Frames { get; set; }

    /// <summary>Fixed frame step of the headless host, in seconds.</summary>
    public float FixedStep { get; set; } = 1f / 60f;

    /// <summary>Where the window's frames get their time; the real clock when null. Tests give a fixed step.</summary>
    public IFrameClock? Clock { get; set; }

    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    public bool Fullscreen { get; set; }

    /// <summary>
    /// A player's launch: the window reopens at the size, place and full-screen state the last one left (the
    /// first time: as large as the desktop's work area holds, in the portrait shape of <see cref="Width"/> ×
    /// <see cref="Height"/>), and what the player leaves is kept at exit. Off, the window opens at exactly
    /// <see cref="Width"/> × <see cref="Height"/> and nothing is kept: a size asked for, tests and benches.
    /// </summary>
    public bool RememberWindow { get; set; }

    /// <summary>
    /// A player's launch: while the window is minimised, or after it lost the focus, the game waits (nothing
    /// moves, the music is held) and its last picture stays, unless the store's
    /// <see cref="KeepPlayingInBackgroundKey"/> holds 1. Off for scripted runs (a frame budget, the autoplayer).
    /// </summary>
    public bool PauseInBackground { get; set; }

    /// <summary>Preferences key of the player's choice to keep playing while the window is in the background (int, 1 = keep playing).</summary>
    public const string KeepPlayingInBackgroundKey = "KeepPlayingInBackground";

    /// <summary>Write the last drawn frame to this PNG file before exiting.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>The game's name, folders, log file, title and icon; placeholders until the game passes its own.</summary>
    public GameIdentity Identity { get; set; } = GameIdentity.Default;

    /// <summary>Window title in place of the identity's (benches name their windows).</summary>
    public string? Title { get; set; }

    /// <summary>Echo log lines to standard error.</summary>
    public bool LogToConsole { get; set; } = true;

    /// <summary>Called once, on the host's thread, right after the first frame has been shown (the start-up bench stamps it).</summary>
    public Action? FirstFrameShown { get; set; }

    /// <summary>The clock that paces the preferences store's tries to save again after its file could not be written.</summary>
    public TimeProvider StoreClock { get; set; } = TimeProvider.System;
}
