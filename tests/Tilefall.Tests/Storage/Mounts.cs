using System.Diagnostics;

namespace Tilefall.Tests.Storage;

/// <summary>The mount command, for tests that need a disk that fills up or a folder that cannot be written.</summary>
internal static class Mounts
{
    public static void Tmpfs(string folder, string size) => Run("-t", "tmpfs", "-o", "size=" + size + ",mode=0755", "tmpfs", folder);

    /// <summary>Shows <paramref name="folder"/> again at <paramref name="at"/>, where nothing can be written, root included.</summary>
    public static void ReadOnlyView(string folder, string at)
    {
        Run("--bind", folder, at);
        Run("-o", "remount,bind,ro", at);
    }

    public static void MakeWritable(string at) => Run("-o", "remount,bind,rw", at);

    /// <summary>
    /// Deletes the file that filled a disk and waits until the disk has room again: its space comes back only once
    /// nothing holds it open, and a child process another test starts meanwhile holds a copy of its handle until
    /// the child has started, which on a busy machine outlasts the next save.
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

    public static void Unmount(string folder)
    {
        using var process = Process.Start(new ProcessStartInfo("umount", ["-l", folder]) { RedirectStandardError = true, UseShellExecute = false })!;
        process.WaitForExit();
    }

    private static void Run(params string[] args)
    {
        var start = new ProcessStartInfo("mount", args) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"mount {string.Join(' ', args)} failed ({process.ExitCode}): {errors}");
    }
}
