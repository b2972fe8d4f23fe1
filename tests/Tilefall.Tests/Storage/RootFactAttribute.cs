using System.Runtime.Versioning;

namespace Tilefall.Tests.Storage;

/// <summary>
/// A test that needs root on Linux: to mount file systems of its own (a tiny tmpfs, a read-only bind mount) or, with
/// <see cref="AsAnotherUser"/>, to run the built game as the unprivileged user "nobody". Skipped, with the reason,
/// otherwise.
/// </summary>
public sealed class RootFactAttribute : FactAttribute
{
    public RootFactAttribute(bool asAnotherUser = false)
    {
        AsAnotherUser = asAnotherUser;
        if (!OperatingSystem.IsLinux())
        {
            Skip = "needs Linux to mount a tmpfs";
        }
        else if (!Environment.IsPrivilegedProcess)
        {
            Skip = "needs root to mount a tmpfs and a read-only folder, or to run the game as another user (CI runs as root)";
        }
        else if (asAnotherUser && WhyOthersCannotRunTheGame() is { } reason)
        {
            Skip = reason;
        }
    }

    public bool AsAnotherUser { get; }

    [SupportedOSPlatform("linux")]
    private static string? WhyOthersCannotRunTheGame()
    {
        if (!File.Exists("/usr/bin/setpriv"))
        {
            return "setpriv is not installed";
        }

        var program = Path.Combine(AppContext.BaseDirectory, "tilefall.dll");
        if (!File.GetUnixFileMode(program).HasFlag(UnixFileMode.OtherRead))
        {
            return program + " cannot be read by other users";
        }

        foreach (var start in (string?[])[AppContext.BaseDirectory, Path.GetDirectoryName(Environment.ProcessPath)])
        {
            for (var folder = start is null ? null : new DirectoryInfo(start); folder is not null; folder = folder.Parent)
            {
                if (!folder.UnixFileMode.HasFlag(UnixFileMode.OtherExecute))
                {
                    return folder.FullName + " cannot be entered by other users, so another user cannot run the built game";
                }
            }
        }

        return null;
    }
}
