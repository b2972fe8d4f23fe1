/*
 * Checks that preferences survive a sudden end of the process. Each round starts the StoreWriter
 * program on the same folder, kills it after a random delay and collects the write numbers it
 * confirmed on its output. The test then checks the database file, opens it as a store and looks
 * up every write confirmed so far, including those from earlier rounds.
 */
using System.Diagnostics;
using System.Globalization;
using Engine.Diagnostics;
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class PreferencesKillTest
{
    private const int Kills = 24;

    [Fact]
    public void EveryWriteThatReturnedSurvivesAKillAtARandomMoment()
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "StoreWriter", "StoreWriter.dll");
        Assert.True(File.Exists(writer), "StoreWriter.dll is copied beside the tests by the build: " + writer);
        using var folder = new TempFolder();
        // Differs between runs and appears in the failure messages, so the same delays can be
        // drawn again.
        var seed = Environment.TickCount;
        var random = new Random(seed);
        var confirmed = new List<int>();

        for (var round = 0; round < Kills; round++)
        {
            var (lines, errors) = RunAndKill(writer, folder.Path, random.Next(0, 120));
            var context = $"seed {seed}, round {round}, stderr: {errors}";
            Assert.True(lines.Count > 0, "the writer confirmed no write before the kill; " + context);
            Assert.DoesNotContain("[error]", errors, StringComparison.Ordinal);
            confirmed.AddRange(lines);

            // The raw connection checks the file before the store opens it, and is closed by then.
            using (var raw = PreferencesStoreTests.OpenRaw(Path.Combine(folder.Path, PreferencesStore.FileName)))
            {
                Assert.Equal("ok", PreferencesStoreTests.Scalar(raw, "PRAGMA quick_check"));
            }

            var log = Log.Captured();
            using var store = PreferencesStore.Open(folder.Path, log);
            Assert.True(store.IsPersistent, context);
            Assert.Empty(log.Lines);
            foreach (var i in confirmed)
            {
                var key = i.ToString(CultureInfo.InvariantCulture);
                // Write i is expected to leave i under "k" + i and "value " + i under "s" + i.
                Assert.True(store.GetInt("k" + key, -1) == i && store.GetString("s" + key) == "value " + key, $"write {i} was confirmed but is missing; {context}");
            }

            // At least, not exactly: the kill may fall after a write was stored but before its
            // line was printed. With 41 as the last confirmed number, the count must be 42 or
            // more.
            Assert.True(store.GetInt("count") >= confirmed[^1] + 1, context);
        }
    }

    /// <summary>
    /// Returns the confirmed numbers in the order printed, and all of the error output. No numbers
    /// at all means the writer ended before its first line.
    /// </summary>
    private static (List<int> Lines, string Errors) RunAndKill(string writer, string folder, int delayMs)
    {
        // The test host itself runs under the dotnet host; use the same one when it is.
        var host = Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(writer);
        start.ArgumentList.Add(folder);
        using var process = Process.Start(start)!;
        // Read in the background, so that a full error pipe cannot stall the writer while this
        // thread waits on its output.
        var errors = process.StandardError.ReadToEndAsync();
        var lines = new List<int>();

        // Kill only once the writer is in its loop, then at a random moment within it.
        var first = process.StandardOutput.ReadLine();
        if (first is not null)
        {
            lines.Add(int.Parse(first.TrimEnd(';'), CultureInfo.InvariantCulture));
            Thread.Sleep(delayMs);
        }

        process.Kill();
        process.WaitForExit();

        // Every line the writer printed, even those still in the pipe at the kill, is a write that returned;
        // the ';' tells a whole line from one cut off by the kill.
        while (process.StandardOutput.ReadLine() is { } line)
        {
            // A line "41;" counts as 41, while a "4" left over from it has no semicolon and is
            // dropped instead of being taken for write 4.
            if (line.EndsWith(';') && int.TryParse(line.AsSpan(0, line.Length - 1), NumberStyles.None, CultureInfo.InvariantCulture, out var value))
            {
                lines.Add(value);
            }
        }

        // The writer has exited, so its error stream has ended and this wait is short.
        return (lines, errors.Result);
    }
}
