using System.Diagnostics;
using Engine.Diagnostics;
using Engine.Storage;
using Microsoft.Extensions.Time.Testing;

namespace Engine.Tests.Storage;

/// <summary>
/// A store opened where it cannot write from the start: a folder shown read-only by a bind mount (which root cannot
/// write either), or a tiny tmpfs that is already full. Needs root to mount.
/// </summary>
public sealed class UnwritableStoreTests
{
    // The fault, whether a save is there before, and when writing works again: during the session or only at close.
    public static TheoryData<string, bool, bool> Cases => new()
    {
        { "read-only", true, true },
        { "read-only", true, false },
        { "read-only", false, true },
        { "read-only", false, false },
        { "disk full", true, true },
        { "disk full", true, false },
        { "disk full", false, true },
        { "disk full", false, false },
    };

    [MountTheory]
    [MemberData(nameof(Cases))]
    public void ChangesWaitInMemoryAndAreSavedOnceTheFileCanBeWritten(string fault, bool saved, bool fixedDuringSession)
    {
        using var folder = new TempFolder();
        var view = folder.Path + "-view";
        Directory.CreateDirectory(view);
        var readOnly = fault == "read-only";
        var home = readOnly ? folder.Path : view;
        var filler = Path.Combine(view, "filler");
        try
        {
            if (!readOnly)
            {
                Mount("-t", "tmpfs", "-o", "size=1m", "tmpfs", view);
            }

            if (saved)
            {
                using var store = PreferencesStore.Open(home, Log.Captured());
                store.SetInt("level", 3);
                store.SetString("name", "kept");
            }

            if (readOnly)
            {
                Mount("--bind", folder.Path, view);
                Mount("-o", "remount,bind,ro", view);
            }
            else
            {
                Fill(filler);
            }

            var log = Log.Captured();
            var time = new FakeTimeProvider();
            using (var store = PreferencesStore.Open(view, log, TimeSpan.FromMilliseconds(100), time))
            {
                if (!readOnly)
                {
                    // The failed open can leave a connection that SQLite closes only once the collector finalises it,
                    // and closing it gives back the room its files took: let that happen now, and fill that room
                    // too, so that the disk stays full until the test empties it.
                    GC.Collect();
                    GC.WaitForPendingFinalizers();
                    Fill(filler + "-rest");
                }

                Assert.False(store.IsPersistent);
                Assert.Equal(saved ? 3 : 0, store.GetInt("level"));
                Assert.Equal(saved ? "kept" : string.Empty, store.GetString("name"));
                store.SetInt("level", 4);
                store.SetInt("gems", 1);
                var line = Assert.Single(log.Lines);
                Assert.Equal(LogLevel.Error, line.Level);
                Assert.Contains("cannot be written", line.Text);

                if (readOnly)
                {
                    Mount("-o", "remount,bind,rw", view);
                }
                else
                {
                    File.Delete(filler + "-rest");
                    FullDisk.Free(filler, 512 * 1024);
                }

                if (fixedDuringSession)
                {
                    // Tried again at most once a second: not yet within the second after the last try.
                    time.Advance(TimeSpan.FromMilliseconds(999));
                    store.SetInt("gems", 2);
                    Assert.False(store.IsPersistent);
                    time.Advance(TimeSpan.FromMilliseconds(1));
                    store.SetInt("gems", 2);
                    Assert.True(store.IsPersistent);
                    Assert.True(log.Contains("works again; 2 waiting change(s) saved", LogLevel.Info));
                }
            }

            Assert.DoesNotContain(log.Lines, l => l.Text.Contains("lost at exit", StringComparison.Ordinal));
            var reopenLog = Log.Captured();
            using var reopened = PreferencesStore.Open(home, reopenLog);
            Assert.Equal(4, reopened.GetInt("level"));
            Assert.Equal(fixedDuringSession ? 2 : 1, reopened.GetInt("gems"));
            Assert.Equal(saved ? "kept" : string.Empty, reopened.GetString("name"));
            Assert.Empty(reopenLog.Lines);
        }
        finally
        {
            using var unmount = Process.Start(new ProcessStartInfo("umount", ["-l", view]) { UseShellExecute = false, RedirectStandardError = true })!;
            unmount.WaitForExit();
            Directory.Delete(view, recursive: true);
        }
    }

    private static void Fill(string filler)
    {
        // Page by page, unbuffered, so that not a page of room is left.
        var chunk = new byte[4096];
        using var stream = new FileStream(filler, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        try
        {
            while (true)
            {
                stream.Write(chunk);
                stream.Flush(flushToDisk: true);
            }
        }
        catch (IOException)
        {
        }
    }

    private static void Mount(params string[] args)
    {
        using var process = Process.Start(new ProcessStartInfo("mount", args) { UseShellExecute = false, RedirectStandardError = true })!;
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"mount {string.Join(' ', args)}: {errors}");
    }
}
