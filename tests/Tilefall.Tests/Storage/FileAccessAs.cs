using System.Runtime.InteropServices;

namespace Tilefall.Tests.Storage;

/// <summary>
/// Makes this thread's file access that of another user (Linux's file-system uid and gid, which belong to the
/// thread alone), so a test running as root can play the game in its own process as a player who may not read a
/// folder or a file; disposing gives the thread root's access back.
/// </summary>
internal sealed class FileAccessAs : IDisposable
{
    public const uint Nobody = 65534;

    private FileAccessAs(uint user)
    {
        setfsgid(user);
        setfsuid(user);
    }

    public static FileAccessAs User(uint user) => new(user);

    public void Dispose()
    {
        setfsuid(0);
        setfsgid(0);
    }

    [DllImport("libc")]
    private static extern int setfsuid(uint fsuid);

    [DllImport("libc")]
    private static extern int setfsgid(uint fsgid);
}
