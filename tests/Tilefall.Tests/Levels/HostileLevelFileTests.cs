/*
 * Plants one malformed Level5.json in a temporary copy of the resources folder and checks how the
 * program reports it. The constructor builds the folder, Write puts the named case's file in it,
 * and the same table of cases then drives two tests, one loading the game scene and one running
 * the verify command. Both expect the same reason text, so the two routes cannot drift apart in
 * what they tell an author. A third test feeds unusual but valid files and expects a board.
 * Dispose removes the folder after each case.
 */
using System.Text;
using Engine.Diagnostics;
using Tilefall.Cli;
using Tilefall.levels;
using Tilefall.scenes;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Levels;

/// <summary>
/// Hostile level files in an author's resources folder, read the two ways the game reads them: the "Game"
/// scene with the counter pointing at the file, and <c>tilefall levels verify</c> on the folder.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class HostileLevelFileTests : IDisposable
{
    /// <summary>
    /// Number of the level whose file is replaced. Levels below it are copied, and the stored
    /// counter is set to one less than it, so counter 4 opens Level5.
    /// </summary>
    private const int Hostile = 5;

    private static readonly string _shipped = Path.Combine(AppContext.BaseDirectory, "Game", "Resources");

    /// <summary>
    /// xUnit creates a new instance of the class for each case, so the random suffix gives each
    /// case a folder of its own.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tilefall-hostile-" + Guid.NewGuid().ToString("N"));

    public HostileLevelFileTests()
    {
        // The shipped resources with levels 1 to 4 before the hostile one, as an author's folder would be.
        Directory.CreateDirectory(_folder);
        // Subdirectories are linked rather than copied, which is cheap, and nothing here writes
        // into them. Level files are real copies, so writing in the folder cannot alter the
        // shipped ones.
        foreach (var dir in Directory.GetDirectories(_shipped))
        {
            Directory.CreateSymbolicLink(Path.Combine(_folder, Path.GetFileName(dir)), dir);
        }

        for (var n = 1; n < Hostile; n++)
        {
            File.Copy(Path.Combine(_shipped, $"Level{n}.json"), Path.Combine(_folder, $"Level{n}.json"));
        }
    }

    private string HostilePath => Path.Combine(_folder, $"Level{Hostile}.json");

    /// <summary>
    /// Each reason is matched as the start of the message after a fixed prefix, so an entry may
    /// stop early: "the text is not JSON" leaves out the position where the parser stopped. Each
    /// name needs a matching case in Write.
    /// </summary>
    public static TheoryData<string, string> Cases() => new()
    {
        // case → what the line naming the file says
        { "empty", "Level5.json is empty" },
        { "zeros", "the text is not JSON (line 1, position 1)" },
        { "truncated", "the text is not JSON" },
        { "latin-1", "Level5.json is not UTF-8 text (byte 14 starts no character)" },
        { "utf-16", "Level5.json is not UTF-8 text (byte 1 starts no character)" },
        { "10 MB row", "Level5.json is 10485760 bytes; a level file is at most 262144" },
        { "10 MB of spaces", "Level5.json is 10485760 bytes; a level file is at most 262144" },
        { "10,000 rows", "the level has 10000 rows; at most 64 are accepted" },
        { "65 columns", "row 0 has 65 cells; at most 64 are accepted" },
        { "nested junk", "row 1 is a JSON array, not a string" },
        { "deep nesting", "the text is not JSON" },
        { "numbers for rows", "row 0 is a JSON number, not a string" },
        { "a number for the level", "\"level\" is a JSON number, not an array of rows" },
        { "null", "the file holds a JSON null, not an object" },
        { "null rows", "row 0 is a JSON null, not a string" },
        { "two level members", "the file has 2 \"level\" members; a level file has one" },
        { "a lone surrogate", "row 0 holds an escape that is half of a character" },
        { "comments", "the text is not JSON" },
        { "trailing junk", "the text is not JSON" },
        { "a device", "Level5.json is empty" },
        { "a pipe", "Level5.json is empty" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheGameLogsTheFileAndWhyBuildsNoBoardAndPlaysOn(string name, string reason)
    {
        Write(name);

        // The world is created, stepped and disposed inside the delegate because Watched runs it
        // on another thread. The log lines are copied to a list before the world is disposed.
        var (log, allocated) = Watched(() =>
        {
            using var game = new GameWorld(resources: _folder);
            game.World.Store.SetInt(LevelFile.CounterKey, Hostile - 1);
            // The counter covers the current thread only, so both readings must be taken inside
            // the delegate. The difference spans the scene load and its first two steps, and
            // leaves out creating the world and the 120 later steps.
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.World.Scenes.LoadSceneNow(GameScene.Name);
            game.Host.Step(2);
            var load = GC.GetAllocatedBytesForCurrentThread() - before;
            // Two more seconds' worth of frames at 60 per second show that the scene keeps running
            // after the failed load, and that no tile turns up late.
            game.Host.Step(120);
            Assert.Equal(0, Tiles(game));
            return (game.Log.Lines.ToList(), load);
        });

        var expected = $"Level{Hostile}: no board is built: {reason}";
        Assert.True(log.Any(l => l.Level == LogLevel.Error && l.Text.StartsWith(expected, StringComparison.Ordinal)), Dump(log));
        // A reason written for the author is expected, so a log line that merely passes on an
        // exception fails the test even when the right line is there too.
        Assert.DoesNotContain(log, l => l.Text.Contains("Exception", StringComparison.Ordinal));
        // Reading is bounded: the scene's own build costs about 1 MB; a file read whole would cost its size twice.
        Assert.True(allocated < 4 << 20, $"loading the scene allocated {allocated} bytes");
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void VerifyNamesTheFileAndWhyAndFails(string name, string reason)
    {
        Write(name);

        var (code, output, err) = Watched(() =>
        {
            var stdout = new StringWriter();
            var stderr = new StringWriter();
            // The data directory lies inside the temporary folder, so whatever the command stores
            // there stays with this case.
            return (TilefallCommandLine.Run(["levels", "verify", "--resources", _folder, "--data-dir", Path.Combine(_folder, "data")], stdout, stderr), stdout.ToString(), stderr.ToString());
        });

        Assert.Equal(TilefallCommandLine.ExitFailed, code);
        // The folder lies over the shipped levels, which fill in every other number.
        Assert.Contains("200 levels checked, 1 failures", output);
        Assert.Contains($"tilefall: Level{Hostile}.json: {reason}", err);
    }

    [Theory]
    // A byte order mark and odd but legal JSON still make a board.
    [InlineData(true, "{\"level\":[\"010\",\"000\"]}", 6)]
    [InlineData(false, "{ \"level\" : [ \"010\" , \"000\" ] , \"author\" : { \"name\" : [1, 2e300] } }", 6)]
    [InlineData(false, "{\"level\":[\"1\\u0030\\u0030\"]}", 3)]
    public void OddButSoundFilesStillPlay(bool byteOrderMark, string text, int tiles)
    {
        // GetBytes does not emit a byte order mark, so the preamble (EF BB BF) is put in front by
        // hand when the case asks for it.
        File.WriteAllBytes(HostilePath, [.. byteOrderMark ? Encoding.UTF8.Preamble : [], .. Encoding.UTF8.GetBytes(text)]);

        using var game = new GameWorld(resources: _folder);
        game.World.Store.SetInt(LevelFile.CounterKey, Hostile - 1);
        game.World.Scenes.LoadSceneNow(GameScene.Name);
        game.Host.Step(2);

        Assert.Equal(tiles, Tiles(game));
        Assert.DoesNotContain(game.Log.Lines, l => l.Text.StartsWith($"Level{Hostile}:", StringComparison.Ordinal));
    }

    public void Dispose()
    {
        // A non-recursive delete on a symbolic link removes the link and leaves its target, so the
        // shipped directories stay in place.
        foreach (var link in Directory.GetDirectories(_folder))
        {
            Directory.Delete(link);
        }

        Directory.Delete(_folder, recursive: true);
    }

    // Every case runs under a watchdog: a read that never ends fails the case instead of the whole run.
    private static T Watched<T>(Func<T> run)
    {
        // LongRunning asks for a dedicated thread, so a read that blocks does not hold a thread
        // pool worker. An assertion that fails inside the delegate surfaces from Wait wrapped in
        // an AggregateException.
        var task = Task.Factory.StartNew(run, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        Assert.True(task.Wait(TimeSpan.FromSeconds(60)), "reading the level did not finish within 60 s");
        return task.Result;
    }

    /// <summary>
    /// Counts tiles by the names of the scene's root objects, start tile and gem tiles together. A
    /// board of "010" over "000" therefore gives 6: one start and five gems.
    /// </summary>
    private static int Tiles(GameWorld game)
    {
        var count = 0;
        foreach (var root in game.World.Scenes.ActiveScene.Roots)
        {
            count += root.Name is "StartTile" or "GemTile" ? 1 : 0;
        }

        return count;
    }

    private static string Dump(List<LogLine> log) => string.Join("\n", log.Select(l => $"[{l.Level}] {l.Text}"));

    private void Write(string name)
    {
        var path = HostilePath;
        var shippedText = File.ReadAllText(Path.Combine(_shipped, $"Level{Hostile}.json"));
        switch (name)
        {
            case "empty":
                File.WriteAllBytes(path, []);
                break;
            case "zeros":
                // Zero bytes are valid UTF-8, so this input passes the decoding step and is turned
                // down as JSON at its first character.
                File.WriteAllBytes(path, new byte[4096]);
                break;
            case "truncated":
                File.WriteAllText(path, shippedText[..(shippedText.Length / 2)]);
                break;
            case "latin-1":
                // The text before 0xE9 is 13 bytes long, which makes it byte 14, counted from 1.
                // In UTF-8 that byte opens a three-byte character, but a plain "0" follows it.
                File.WriteAllBytes(path, [.. "{\"level\":[\"01"u8, 0xE9, .. "0\"]}"u8]);
                break;
            case "utf-16":
                // Encoding.Unicode writes the byte order mark FF FE first, and FF can never occur
                // in UTF-8, hence byte 1 in the expected reason.
                File.WriteAllText(path, shippedText, Encoding.Unicode);
                break;
            case "10 MB row":
                // The 12 characters before the zeros and the 3 after them make up the 15 taken
                // off, so the file is exactly 10 × 1,048,576 = 10,485,760 bytes, the number the
                // reason quotes.
                File.WriteAllText(path, "{\"level\":[\"1" + new string('0', (10 << 20) - 15) + "\"]}");
                break;
            case "10 MB of spaces":
                File.WriteAllText(path, new string(' ', 10 << 20));
                break;
            case "10,000 rows":
                // About 50 KB in all, well under the 262,144 byte limit, so the row count is what
                // gets it refused and not the size.
                File.WriteAllText(path, "{\"level\":[" + string.Join(",", Enumerable.Repeat("\"10\"", 10_000)) + "]}");
                break;
            case "65 columns":
                // The leading "1" and 64 zeros make 65 cells, one more than the limit.
                File.WriteAllText(path, "{\"level\":[\"1" + new string('0', 64) + "\"]}");
                break;
            case "nested junk":
                File.WriteAllText(path, "{\"level\":[\"10\",[\"0\",{\"level\":[\"1\"]}],{}]}");
                break;
            case "deep nesting":
                // At 200,010 bytes this stays under the size limit, so the nesting really reaches
                // the JSON parser.
                File.WriteAllText(path, "{\"level\":" + new string('[', 100_000) + new string(']', 100_000) + "}");
                break;
            case "numbers for rows":
                File.WriteAllText(path, "{\"level\":[10,0,0]}");
                break;
            case "a number for the level":
                File.WriteAllText(path, "{\"level\":1e99999999}");
                break;
            case "null":
                File.WriteAllText(path, "null");
                break;
            case "null rows":
                File.WriteAllText(path, "{\"level\":[null]}");
                break;
            case "two level members":
                File.WriteAllText(path, "{\"level\":[\"10\"],\"level\":[\"100\"]}");
                break;
            case "a lone surrogate":
                // The escape is written out in plain ASCII, so the file is valid UTF-8 and the
                // broken character appears only once the row is unescaped.
                File.WriteAllText(path, "{\"level\":[\"1\\ud800\"]}");
                break;
            case "comments":
                File.WriteAllText(path, "// level five\n" + shippedText);
                break;
            case "trailing junk":
                File.WriteAllText(path, shippedText + "}}]]");
                break;
            case "a device":
                // /dev/zero never reaches an end, so a reader that read until end of file would
                // hang or run out of memory here.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "a pipe":
                // Opening a named pipe for reading normally blocks until a writer opens it, and
                // none ever does here. The exit code is checked so that a pipe that was not
                // created fails as a setup error.
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path))
                {
                    mkfifo.WaitForExit();
                    Assert.Equal(0, mkfifo.ExitCode);
                }

                break;
            default:
                // A name added to Cases without a branch here fails at once instead of running
                // with no Level5.json written.
                throw new ArgumentOutOfRangeException(nameof(name), name, null);
        }
    }
}
