/*
 * Checks that a store opened on a read-only folder still serves saved values, holds changes in
 * memory and saves them once writing works. The same folder is reached by two paths: folder.Path
 * stays writable for preparing and checking the save, while the store under test sees a bind mount
 * that is switched from read-only to writable. The mount has to be undone before the temporary
 * folders go, which the finally block does.
 */
using System.Diagnostics;
using Engine.Diagnostics;
using Engine.Storage;

namespace Engine.Tests.Storage;

/// <summary>A data folder shown read-only by a bind mount, which root cannot write either; needs root to mount.</summary>
public sealed class ReadOnlyFolderTests
{
    // Whether a save is there before, and when the folder can be written again: during the session or only at close.
    public static TheoryData<bool, bool> Cases => new()
    {
        { true, true },
        { true, false },
        { false, true },
        { false, false },
    };

    [MountTheory]
    [MemberData(nameof(Cases))]
    public void Changes_wait_in_memory_and_are_saved_once_the_folder_can_be_written(bool saved, bool writableDuringSession)
    {
        using var folder = new TempFolder();
        var view = folder.Path + "-read-only";
        Directory.CreateDirectory(view);
        if (saved)
        {
            using var store = PreferencesStore.Open(folder.Path, Log.Captured());
            store.SetInt("level", 3);
            store.SetString("name", "kept");
        }

        // The bind has to exist before it can be made read-only, hence the two mounts. The remount
        // changes the view alone, so folder.Path stays writable.
        Mount("--bind", folder.Path, view);
        try
        {
            Mount("-o", "remount,bind,ro", view);
            var log = Log.Captured();
            using (var store = PreferencesStore.Open(view, log, TimeSpan.FromMilliseconds(100)))
            {
                Assert.False(store.IsPersistent);
                Assert.Equal(saved ? 3 : 0, store.GetInt("level"));
                Assert.Equal(saved ? "kept" : string.Empty, store.GetString("name"));
                store.SetInt("level", 4);
                store.SetInt("gems", 1);
                // Two changes were made, but the log holds a single line, so a further unsaved
                // change adds no error of its own.
                var line = Assert.Single(log.Lines);
                Assert.Equal(LogLevel.Error, line.Level);
                Assert.Contains("cannot be written", line.Text);
                // Matters when nothing was saved before: opening the read-only view must not have
                // left a database file behind.
                Assert.False(File.Exists(folder.File(PreferencesStore.FileName)) && !saved);

                // Done in both cases. Without a further change during the session, the save is
                // left to the Dispose at the end of the block.
                Mount("-o", "remount,bind,rw", view);
                if (writableDuringSession)
                {
                    // Tried again at most once a second.
                    Thread.Sleep(1100);
                    // "gems" was already waiting, so setting it again replaces that change:
                    // "level" and "gems" make 2, not 3.
                    store.SetInt("gems", 2);
                    Assert.True(store.IsPersistent);
                    Assert.True(log.Contains("works again; 2 waiting change(s) saved", LogLevel.Info));
                }
            }

            Assert.DoesNotContain(log.Lines, l => l.Text.Contains("lost at exit", StringComparison.Ordinal));
            var reopenLog = Log.Captured();
            using var reopened = PreferencesStore.Open(folder.Path, reopenLog);
            Assert.Equal(4, reopened.GetInt("level"));
            Assert.Equal(writableDuringSession ? 2 : 1, reopened.GetInt("gems"));
            Assert.Equal(saved ? "kept" : string.Empty, reopened.GetString("name"));
            Assert.Empty(reopenLog.Lines);
        }
        finally
        {
            // The lazy option detaches the mount even if something still has a file open in it.
            // The view is deleted afterwards, and not recursively, so a mount left in place makes
            // the deletion fail rather than empty the real folder.
            using var unmount = Process.Start(new ProcessStartInfo("umount", ["-l", view]) { UseShellExecute = false, RedirectStandardError = true })!;
            unmount.WaitForExit();
            Directory.Delete(view);
        }
    }

    private static void Mount(params string[] args)
    {
        using var process = Process.Start(new ProcessStartInfo("mount", args) { UseShellExecute = false, RedirectStandardError = true })!;
        // Reading the error output to its end before waiting keeps a full pipe from blocking the
        // child process, and gives the assertion its text.
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"mount {string.Join(' ', args)}: {errors}");
    }
}
