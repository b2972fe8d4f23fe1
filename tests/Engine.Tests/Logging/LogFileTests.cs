/*
 * Tests the log file by writing through a Log and then reading the file back as text. Each test
 * gets its own temporary folder, removed by Dispose. The first test checks how held lines are
 * ordered around the header. The second runs a world with a component that throws on its frames,
 * then counts the reports in the file and the notice to the player. The third mounts a tiny file
 * system, fills it up, logs, makes room again and checks which lines survived. Files are read
 * after the log or host has been disposed.
 */
using System.Diagnostics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Tests.Storage;

namespace Engine.Tests.Logging;

/// <summary>The log file as a bug report reads it: its first line, exception reports, and a disk that fills up.</summary>
public sealed class LogFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no two cases share this
    /// folder.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void TheHeaderComesFirstThoughLinesWereWrittenBeforeItAndALogClosedWithoutOneKeepsItsLines()
    {
        var path = _folder.File("held.log");
        using (var log = new Log(null))
        {
            // Holding has to be switched on before the file is opened, since the check below
            // expects nothing in the file until WriteHeader.
            log.HoldFileUntilHeader();
            log.OpenFile(path);
            log.Info("made while the window opened");
            log.Error("and an error meanwhile");
            Assert.False(File.Exists(path) && File.ReadAllText(path).Length > 0, "held lines reached the file before the header");
            log.WriteHeader(RunHeader.Describe("Tilefall", "Vendor, Renderer, 4.5", (540, 960), (1280, 1024)));
            log.Info("after it");
        }

        // Four lines are expected: the header, the two held ones in the order they were logged,
        // and the one logged afterwards.
        var lines = File.ReadAllLines(path);
        Assert.Equal(4, lines.Length);
        Assert.Matches(@"\[info\] Tilefall \S+ \(commit \S+\) on .+, \.NET \d+.+; GL Vendor, Renderer, 4\.5; window 540 × 960, screen 1280 × 1024$", lines[0]);
        Assert.EndsWith("[info] made while the window opened", lines[1], StringComparison.Ordinal);
        Assert.EndsWith("[error] and an error meanwhile", lines[2], StringComparison.Ordinal);
        Assert.EndsWith("[info] after it", lines[3], StringComparison.Ordinal);

        // A run that never got to its header (the window failed) still leaves what it logged.
        var other = _folder.File("never.log");
        // Disposing this log without a header is what has to bring its held line to the file.
        using (var log = new Log(null))
        {
            log.HoldFileUntilHeader();
            log.OpenFile(other);
            log.Error("the window did not open");
        }

        Assert.EndsWith("[error] the window did not open", Assert.Single(File.ReadAllLines(other)), StringComparison.Ordinal);
    }

    [Fact]
    public void AFrameHookThatThrowsEveryFrameIsReportedOnceInFullThenCountedAndTheGameGoesOn()
    {
        // Stands in for the place where the player sees notices, kept apart from the file so that
        // the two can be counted separately.
        var notices = new StringWriter();
        var log = new Log(null) { Notices = notices };
        var world = GameServices.CreateWorld(new HostOptions { DataDir = _folder.Path, LogToConsole = false, Seed = 1 }, log: log);
        Ticker? ticker = null;
        world.Scenes.Register("Test", scene =>
        {
            scene.CreateObject("bomb").AddComponent<Thrower>();
            ticker = scene.CreateObject("clock").AddComponent<Ticker>();
        });
        world.Scenes.LoadSceneNow("Test");
        using (var host = new HeadlessHost(world))
        {
            // 120 frames pass the 1st, 10th and 100th throw, which gives three reports. Fewer than
            // 100 frames would lose the last one.
            host.Step(120);
        }

        // The other component ran on every frame: one component's fault does not stop the game.
        Assert.Equal(120, ticker!.Frames);
        var text = File.ReadAllText(Path.Combine(_folder.Path, GameIdentity.Default.LogFileName));
        // Only the line naming the hook is picked out of a report. The stack trace sits on other
        // lines, so it is looked for in the whole text below.
        var reports = text.Split('\n').Where(l => l.Contains("Exception in Thrower.OnFrame on 'bomb'", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, reports.Count); // the first in full, then the 10th and the 100th
        Assert.Contains("InvalidOperationException: the bomb went off", reports[0], StringComparison.Ordinal);
        Assert.Contains("Thrower.OnFrame()", text, StringComparison.Ordinal);
        Assert.Contains("again, 10 times now", reports[1], StringComparison.Ordinal);
        Assert.Contains("again, 100 times now", reports[2], StringComparison.Ordinal);

        // The player hears of it once, in one line that says where the report is.
        var told = Assert.Single(notices.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("the bomb went off", told, StringComparison.Ordinal);
        Assert.Contains(Path.Combine(_folder.Path, GameIdentity.Default.LogFileName), told, StringComparison.Ordinal);
    }

    /// <summary>
    /// With 40 lines nothing may be lost. With 100 more than MaxPendingLines the log has to drop
    /// some and say so.
    /// </summary>
    [MountTheory]
    [InlineData(40)]
    [InlineData(Log.MaxPendingLines + 100)]
    public void AfterAFullDiskTheFileIsWrittenAgainWithTheLinesItCouldKeep(int whileFull)
    {
        var mount = _folder.File("small");
        Directory.CreateDirectory(mount);
        // A disk of 256 KiB is full after at most 64 chunks of 4096 bytes, and filling it leaves
        // the real disk alone.
        Mount("-t", "tmpfs", "-o", "size=256k", "tmpfs", mount);
        try
        {
            var notices = new StringWriter();
            var path = Path.Combine(mount, "game.log");
            using (var log = new Log(null) { Notices = notices })
            {
                log.OpenFile(path);
                log.Info("before");
                var filler = Path.Combine(mount, "filler");
                // The disk must be full before the loop starts, or the file would simply take the
                // lines and nothing would have to be kept in memory.
                Fill(filler);
                for (var i = 0; i < whileFull; i++)
                {
                    log.Info($"while full {i} " + new string('x', 200));
                }

                // Room has to be back before the next line is logged, because that line is the
                // last one before the log is disposed.
                FullDisk.Free(filler, 128 * 1024);
                log.Info("after");
            }

            var lines = File.ReadAllLines(path);
            Assert.Contains("cannot be written", Assert.Single(notices.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
            Assert.EndsWith("[info] before", lines[0], StringComparison.Ordinal);
            // The note about recovery follows the line whose writing succeeded again, so "after"
            // is the last line but one.
            Assert.EndsWith("[info] after", lines[^2], StringComparison.Ordinal);
            Assert.Contains("log file can be written again", lines[^1], StringComparison.Ordinal);
            Assert.Single(lines, l => l.Contains("log file can be written again", StringComparison.Ordinal));

            // Every line is whole (a write cut short by the full disk was taken back), and what was kept is in order.
            Assert.All(lines, l => Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[(info|error)\] ", l));
            var kept = lines.Where(l => l.Contains("while full", StringComparison.Ordinal)).ToList();
            // For 40 lines this is 0, so 40 must be kept. For MaxPendingLines + 100 it is 100, so
            // at least MaxPendingLines must be kept.
            var lost = whileFull - Math.Min(whileFull, Log.MaxPendingLines);
            Assert.True(kept.Count >= whileFull - lost, $"only {kept.Count} of {whileFull} lines were kept");
            if (lost > 0)
            {
                // Those the file took before it filled up count, so somewhat fewer than that are lost.
                Assert.Contains(lines, l => l.Contains("lines from meanwhile are lost", StringComparison.Ordinal));
            }

            // The newest line must survive, so an overflow may not drop from that end. The space
            // after the number keeps 39 from matching 390.
            Assert.Contains($"while full {whileFull - 1} ", kept[^1], StringComparison.Ordinal);
        }
        finally
        {
            // Runs even when an assertion failed, so that the mount is gone before the folder is
            // deleted. The -l option detaches it even while a file on it is still open.
            using var unmount = Process.Start(new ProcessStartInfo("umount", ["-l", mount]) { UseShellExecute = false, RedirectStandardError = true })!;
            unmount.WaitForExit();
        }
    }

    /// <summary>
    /// Writes until the disk refuses. The loop has no other end, so the IOException is the expected
    /// way out.
    /// </summary>
    private static void Fill(string filler)
    {
        var chunk = new byte[4096];
        // Without a buffer each chunk goes straight to the disk, so the error comes from Write
        // inside the try and not from closing the stream.
        using var stream = new FileStream(filler, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        try
        {
            while (true)
            {
                stream.Write(chunk);
            }
        }
        catch (IOException)
        {
        }
    }

    private static void Mount(params string[] args)
    {
        using var process = Process.Start(new ProcessStartInfo("mount", args) { UseShellExecute = false, RedirectStandardError = true })!;
        // Reading to the end before waiting keeps the child from blocking on a full error pipe,
        // and gives the assertion its message.
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"mount {string.Join(' ', args)}: {errors}");
    }

    private sealed class Thrower : Component
    {
        protected override void OnFrame() => throw new InvalidOperationException("the bomb went off");
    }

    /// <summary>
    /// Its count equals the number of frames that reached it, which shows whether the thrower held
    /// the others up.
    /// </summary>
    private sealed class Ticker : Component
    {
        public int Frames { get; private set; }

        protected override void OnFrame() => Frames++;
    }
}
