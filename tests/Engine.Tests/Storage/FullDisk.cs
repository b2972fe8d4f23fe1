using System.Diagnostics;

namespace Engine.Tests.Storage;

/// <summary>Helpers for the tests that fill a small file system and then make room on it again.</summary>
internal static class FullDisk
{
    /// <summary>
    /// Deletes the filler and waits until the file system has room again. A deleted file's space comes back
    /// only once nothing holds it open, and a child process that another test starts while the filler is open
    /// holds a copy of its handle until the child has started: on a busy machine that is long enough for the
    /// test to write into a disk that is still full.
    /// </summary>
    public static void Free(string filler, long room)
    {
        File.Delete(filler);
        var folder = Path.GetDirectoryName(filler)!;
        var waited = Stopwatch.StartNew();
        while (new DriveInfo(folder).AvailableFreeSpace < room)
        {
            Assert.True(waited.Elapsed < TimeSpan.FromMinutes(1), $"{folder} still has no room a minute after its filler went");
            Thread.Sleep(10);
        }
    }
}
