using Engine.Rendering;

namespace Engine.Hosting;

/// <summary>
/// Who the running game is, as the engine shows and stores it: the name of its folders and of its messages, its
/// package identifier, its log file, its window's title and icon. The engine has no name of its own to put
/// there, so a game passes its identity in (<see cref="HostOptions.Identity"/>); the defaults are placeholders.
/// </summary>
public sealed class GameIdentity
{
    /// <summary>A placeholder identity for worlds made without a game's.</summary>
    public static GameIdentity Default { get; } = new();

    private string? _logFileName;

    /// <summary>Short lower-case name: the folder in the XDG data and cache folders, and the prefix of the host's messages.</summary>
    public string Name { get; init; } = "game";

    /// <summary>The package identifier unless a setting gives another (<see cref="Platform.AppInfo.PackageIdentifier"/>).</summary>
    public string PackageId { get; init; } = "org.example.game";

    /// <summary>Name of the log file in the data folder; the name with ".log" unless set.</summary>
    public string LogFileName
    {
        get => _logFileName ?? Name + ".log";
        init => _logFileName = value;
    }

    /// <summary>The window's title.</summary>
    public string WindowTitle { get; init; } = "Game";

    /// <summary>Draws the window's icon; the desktop's own icon stays when null.</summary>
    public Action<IPictureCanvas>? WindowIcon { get; init; }

    /// <summary>Side of the icon's square picture, in pixels.</summary>
    public int WindowIconSize { get; init; } = 64;
}
