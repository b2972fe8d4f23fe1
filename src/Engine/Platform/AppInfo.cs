using Engine.Diagnostics;
using Engine.Hosting;

namespace Engine.Platform;

/// <summary>
/// The application's facts: its package identifier, where its data and cache live, and opening links.
/// </summary>
/// <remarks>
/// The folders follow the XDG base directories: $XDG_DATA_HOME/NAME (else ~/.local/share/NAME) and
/// $XDG_CACHE_HOME/NAME (else ~/.cache/NAME), NAME being the game's <see cref="GameIdentity.Name"/>. A relative
/// XDG value is ignored, as the XDG rules say. <c>--data-dir</c> sets <see cref="DataFolder"/> directly.
/// </remarks>
public sealed class AppInfo
{
    private readonly Log _log;
    private string _dataFolder;
    private string _cacheFolder;

    /// <summary>Creates the facts from the environment.</summary>
    /// <param name="log">Where refused links are reported.</param>
    /// <param name="urlOpener">What opens links (<see cref="XdgUrlOpener"/> on the desktop).</param>
    /// <param name="environment">Reads an environment variable; the process environment when null.</param>
    /// <param name="identity">The game's name and package identifier; placeholders when null.</param>
    public AppInfo(Log log, IUrlOpener urlOpener, Func<string, string?>? environment = null, GameIdentity? identity = null)
    {
        _log = log;
        UrlOpener = urlOpener;
        Identity = identity ?? GameIdentity.Default;
        PackageIdentifier = Identity.PackageId;
        environment ??= Environment.GetEnvironmentVariable;
        var home = environment("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }

        _dataFolder = XdgFolder(environment("XDG_DATA_HOME"), home, Path.Combine(".local", "share"), Identity.Name);
        _cacheFolder = XdgFolder(environment("XDG_CACHE_HOME"), home, ".cache", Identity.Name);
    }

    /// <summary>The game these facts are of.</summary>
    public GameIdentity Identity { get; }

    /// <summary>The data folder the environment gives for a game ($XDG_DATA_HOME/NAME, else ~/.local/share/NAME).</summary>
    public static string DefaultDataFolder(GameIdentity identity)
    {
        ArgumentNullException.ThrowIfNull(identity);
        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }

        return XdgFolder(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), home, Path.Combine(".local", "share"), identity.Name);
    }

    /// <summary>The application's package identifier (a setting; the identity's by default).</summary>
    public string PackageIdentifier { get; set; }

    /// <summary>The folder of the preferences store, logs and other kept files; may be set to another folder.</summary>
    public string DataFolder
    {
        get => _dataFolder;
        set => _dataFolder = Path.GetFullPath(value);
    }

    /// <summary>The folder for files that may be thrown away (shared screenshots); may be set to another folder.</summary>
    public string CacheFolder
    {
        get => _cacheFolder;
        set => _cacheFolder = Path.GetFullPath(value);
    }

    public IUrlOpener UrlOpener { get; }

    /// <summary>True once the game asked to end (its own Quit button); the host closes after the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to end the game after the current frame, as closing its window does.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>The system clipboard; one that only records until a host binds the real one.</summary>
    public IClipboard Clipboard { get; set; } = new RecordingClipboard();

    /// <summary>
    /// Opens an http, https or mailto link, or a file: link to <see cref="CacheFolder"/> or a file directly in
    /// it that exists; any other link is refused with a log line.
    /// </summary>
    public bool OpenUrl(string url)
    {
        var link = UrlPolicy.Normalize(url) ?? UrlPolicy.NormalizeFile(url, CacheFolder);
        if (link is null)
        {
            _log.Error($"links: \"{url}\" is not opened: only http, https and mailto links and the cache folder's files are");
            return false;
        }

        return UrlOpener.Open(link);
    }

    private static string XdgFolder(string? xdgValue, string home, string fallbackBelowHome, string folderName)
    {
        var baseFolder = !string.IsNullOrEmpty(xdgValue) && Path.IsPathRooted(xdgValue)
            ? xdgValue
            : Path.Combine(home, fallbackBelowHome);
        return Path.GetFullPath(Path.Combine(baseFolder, folderName));
    }
}
