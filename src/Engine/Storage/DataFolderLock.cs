namespace Engine.Storage;

/// <summary>
/// One copy of the game per data folder: an exclusive lock on "prefs.lock" in the folder, held as long as the
/// process keeps this object. It is the kernel's lock on an open file (flock), so it goes with the process however
/// that ends, a crash or SIGKILL included: a lock left behind never stops the next launch.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file's name inside the data folder.</summary>
    public const string FileName = "prefs.lock";

    // What .NET reports for a file another process holds with FileShare.None: Windows' sharing violation, or on Linux
    // the errno of the refused flock (EWOULDBLOCK) as it is.
    private const int SharingViolation = 32;
    private const int WouldBlock = 11;

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>What trying to take the lock came to.</summary>
    public enum Outcome
    {
        /// <summary>This process holds the folder.</summary>
        Taken,

        /// <summary>Another process holds the folder: this one must leave the saved game alone.</summary>
        HeldByAnother,

        /// <summary>
        /// No lock could be made (the folder cannot be made, read or written): the store will not be able to write
        /// there either, so the game goes on and the store says what it can do.
        /// </summary>
        Unavailable,
    }

    /// <summary>Tries to take the folder's lock without waiting; <paramref name="held"/> is the lock when taken.</summary>
    public static Outcome TryTake(string dataFolder, out DataFolderLock? held)
    {
        held = null;
        string path;
        try
        {
            var folder = Path.GetFullPath(dataFolder);
            Directory.CreateDirectory(folder);
            path = Path.Combine(folder, FileName);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Outcome.Unavailable;
        }

        // Read-write where the folder allows; an existing lock file on a folder that is read-only for now is locked
        // just as well through a read-only handle.
        foreach (var (mode, access) in (ReadOnlySpan<(FileMode, FileAccess)>)[(FileMode.OpenOrCreate, FileAccess.ReadWrite), (FileMode.Open, FileAccess.Read)])
        {
            try
            {
                held = new DataFolderLock(new FileStream(path, mode, access, FileShare.None));
                return Outcome.Taken;
            }
            catch (IOException ex) when ((ex.HResult & 0xFFFF) == SharingViolation || (OperatingSystem.IsLinux() && ex.HResult == WouldBlock))
            {
                return Outcome.HeldByAnother;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
            }
        }

        return Outcome.Unavailable;
    }

    public void Dispose() => _file.Dispose();
}
