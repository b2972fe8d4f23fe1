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
