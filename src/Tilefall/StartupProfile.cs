using System.Runtime;
using System.Runtime.CompilerServices;

namespace Tilefall;

/// <summary>
/// The runtime's start-up profile for a launch of the game: each launch records which methods it compiled on its
/// way to the first frames, and the next one compiles them on another core ahead of need, mostly while the
/// window opens. Kept in the game's cache folder, or in the data folder a run was given (tests and benches keep
/// theirs apart). Only launches that play in the window record one (options only, no --headless; a tool's
/// command starts with its name), and a profile that cannot be written or read only means the launch compiles
/// as it goes.
/// </summary>
internal static class StartupProfile
{
    public const string FileName = "startup.jitprofile";

    private const string DataDirOption = "--data-dir";

    private const string HeadlessOption = "--headless";

    /// <summary>Starts recording, and playing back the last launch's profile; called first thing in Main.</summary>
    public static void Start(string[] args)
    {
        // The native build compiled everything ahead of time; there is nothing to record.
        if (!RuntimeFeature.IsDynamicCodeCompiled)
        {
            return;
        }

        if ((args.Length > 0 && !args[0].StartsWith('-')) || Array.IndexOf(args, HeadlessOption) >= 0)
        {
            return;
        }

        var folder = DataDir(args) ?? Path.Combine(CacheHome(), TilefallGame.Identity.Name);
        try
        {
            folder = Path.GetFullPath(folder);
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return;
        }

        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(FileName);
    }

    /// <summary>The value of --data-dir (as "--data-dir X", "--data-dir=X" or "--data-dir:X"), or null.</summary>
    internal static string? DataDir(string[] args)
    {
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            if (a == DataDirOption)
            {
                return i + 1 < args.Length ? args[i + 1] : null;
            }

            if (a.Length > DataDirOption.Length + 1 && a.StartsWith(DataDirOption, StringComparison.Ordinal) && a[DataDirOption.Length] is '=' or ':')
            {
                return a[(DataDirOption.Length + 1)..];
            }
        }

        return null;
    }

    // The XDG cache folder as the game's other files find it: $XDG_CACHE_HOME when absolute, else ~/.cache.
    private static string CacheHome()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return xdg;
        }

        var home = Environment.GetEnvironmentVariable("HOME");
        return Path.Combine(string.IsNullOrEmpty(home) ? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) : home, ".cache");
    }
}
