/*
 * Checks the command line by its exit code, the text on each output stream and the files left in
 * the data folder. Most tests call TilefallCommandLine.Run inside the test process, with string
 * writers in place of the console. The display test starts the built program as a child process
 * instead, because it needs an environment of its own. Runs that keep files are pointed at a
 * folder that belongs to one test case, and Dispose deletes it afterwards.
 */
using Tilefall.Cli;
using Tilefall.Tests.Storage;

namespace Tilefall.Tests.Cli;

public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets a fresh GUID and never meets
    /// prefs or a log from another run. Only the name is made here; creating the folder is left to
    /// the program.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "tilefall-cli-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Keeps the two streams apart, so a test can tell whether a message went to the right one.
    /// </summary>
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = TilefallCommandLine.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void HeadlessRunOfSixHundredFramesExitsCleanlyAndKeepsItsFilesInTheDataFolder()
    {
        var (code, _, err) = Run("--headless", "--frames", "600", "--data-dir", _dataDir, "--seed", "7");
        // The error text serves as the failure message, so a bad exit explains itself in the test
        // report.
        Assert.True(code == 0, err);
        Assert.True(File.Exists(Path.Combine(_dataDir, "prefs.db")));
        // The frame count is looked for in the log file rather than in the output, which shows
        // both that the run reached its end and that the log went to the given folder.
        Assert.Contains("Ran 600 frames headless", File.ReadAllText(Path.Combine(_dataDir, "tilefall.log")));
    }

    /// <summary>
    /// Each row pairs a command line with the fragments standard error must contain. xUnit calls
    /// this method to get the rows before it runs their cases, so the file some rows depend on is
    /// written here.
    /// </summary>
    public static TheoryData<string[], string[]> BadArguments()
    {
        // The process id keeps test processes running side by side from using the same file.
        var file = Path.Combine(Path.GetTempPath(), "tilefall-cli-a-file-" + Environment.ProcessId);
        // A real file has to exist at this path: rows that expect "is a file, not a folder" would
        // otherwise name a path that is merely missing.
        File.WriteAllText(file, "a file where a folder is wanted");
        // The parent of this path is a file, so no folder can be created here; the rows using it
        // expect "cannot be made".
        var underFile = Path.Combine(file, "inside");
        return new TheoryData<string[], string[]>
        {
            // Numbers: out of range, unreadable, beyond an int; never a CLR type name.
            { ["--frames", "-3"], ["--frames must be 0 or more", "-3"] },
            { ["--frames", "lots"], ["--frames", "\"lots\" is not a whole number"] },
            { ["--frames", "99999999999"], ["--frames", "too large", "99999999999"] },
            { ["--frames", "99999999999999999999999"], ["--frames", "out of range", "99999999999999999999999"] },
            { ["--width", "0"], ["--width must be more than 0", "0"] },
            { ["--height", "-540"], ["--height must be more than 0", "-540"] },
            { ["--seed", "1.5"], ["--seed", "\"1.5\" is not a whole number"] },
            { ["--autoplay", "--autoplay-levels", "0"], ["--autoplay-levels must be more than 0"] },
            { ["levels", "solve", "three"], ["N", "\"three\" is not a whole number", "tilefall levels solve --help"] },
            { ["levels", "generate", "--out", "/tmp/x", "--count", "many"], ["--count", "\"many\"", "tilefall levels generate --help"] },
            { ["levels", "generate", "--out", "/tmp/x", "--count", "0"], ["--count must be 1 to 10000 (got 0)"] },
            { ["levels", "save", "--levelno", "x1", "10"], ["--levelno", "\"x1\"", "tilefall levels save --help"] },

            // Paths: empty, a file where a folder is wanted (or one on its way), a folder where a file is, missing.
            { ["--data-dir", ""], ["--data-dir: the folder name is empty"] },
            { ["--data-dir", "  "], ["--data-dir: the folder name is empty"] },
            { ["--screenshot", "", "--frames", "1"], ["--screenshot: the file name is empty"] },
            { ["levels", "save", "--data-dir", "", "--levelno", "1", "10"], ["--data-dir: the folder name is empty", "tilefall levels save --help"] },
            { ["--data-dir", file], ["--data-dir", file, "is a file, not a folder"] },
            { ["--data-dir", underFile], ["--data-dir", "cannot be made", file, "is a file"] },
            { ["--headless", "--frames", "1", "--resources", file], ["--resources", "is a file, not a folder"] },
            { ["--headless", "--frames", "1", "--resources", "/nonexistent/tilefall"], ["--resources", "\"/nonexistent/tilefall\" does not exist, nor does its parent \"/nonexistent\""] },
            { ["--screenshot", Path.GetTempPath(), "--frames", "1"], ["--screenshot", "is a folder; give a file name"] },
            { ["--screenshot", Path.Combine(underFile, "shot.png"), "--frames", "1"], ["--screenshot", "cannot be made", "is a file"] },
            { ["--autoplay", "--shots", file], ["--shots", "is a file, not a folder"] },
            { ["levels", "verify", "--resources", ""], ["--resources: the folder name is empty", "tilefall levels verify --help"] },
            { ["levels", "generate", "--out", file], ["--out", "is a file, not a folder", "tilefall levels generate --help"] },
            { ["sounds", "generate", "--out", ""], ["--out: the folder name is empty", "tilefall sounds generate --help"] },
            { ["models", "pictures", "--out", underFile], ["--out", "cannot be made", "tilefall models pictures --help"] },

            // Words: a mistyped option or command gets a suggestion; the help pointed at is the command's own.
            { ["--dat-dir", "/tmp/x"], ["'--dat-dir'", "Did you mean", "--data-dir", "Try 'tilefall --help'"] },
            { ["--headles", "--frames", "1"], ["Did you mean", "--headless"] },
            { ["level", "verify"], ["'level'", "Did you mean", "levels"] },
            { ["levels", "sovle", "3"], ["'sovle'", "Did you mean", "solve", "Try 'tilefall levels --help'"] },
            { ["levels", "solve", "3", "--bord"], ["Did you mean", "--board", "Try 'tilefall levels solve --help'"] },
            { ["levels", "generate"], ["--out", "required", "Try 'tilefall levels generate --help'"] },
            { ["--ads", "sometimes"], ["--ads: \"sometimes\" is not one of fill, nofill, off"] },

            // Combinations.
            { ["--headless"], ["--headless needs --frames"] },
            { ["--screenshot", "x.png"], ["--screenshot needs --frames"] },
            { ["--shots", "/tmp/x"], ["--shots needs --autoplay"] },
        };
    }

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void ABadArgumentExitsWithCodeTwoAndAMessageThatNamesIt(string[] args, string[] said)
    {
        var (code, output, err) = Run(args);
        // Comparing inside Assert.True lets the failure message show the arguments and the error
        // text, which a plain comparison of two codes would not.
        Assert.True(code == TilefallCommandLine.ExitUsage, $"exit {code} for {string.Join(' ', args)}: {err}");
        foreach (var text in said)
        {
            // All fragments must be present with exact case, but their order in the message isn't
            // checked.
            Assert.Contains(text, err, StringComparison.Ordinal);
        }

        // Plain words only: no CLR type names, no exception traces, nothing on standard output.
        Assert.DoesNotContain("System.", err, StringComparison.Ordinal);
        // Stack trace lines in .NET begin with these characters, so finding them would mean an
        // exception was printed whole.
        Assert.DoesNotContain("   at ", err, StringComparison.Ordinal);
        Assert.Equal("", output);
    }

    /// <summary>
    /// With null the variable is removed from the child's environment, and with "" it is set but
    /// empty; both expect "DISPLAY is not set". The word "unanswered" is swapped for a display
    /// number that nothing serves.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("unanswered")]
    public async Task WithoutADisplayTheWindowLaunchSaysWhatIsMissingAndExitsOne(string? display)
    {
        // A display no X server holds: the first number from 987 up with no socket.
        if (display == "unanswered")
        {
            var n = 987;
            // Either a socket or a lock file marks a number as taken. If X987 has only a lock
            // file, the loop moves on and the display becomes :988.
            while (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock"))
            {
                n++;
            }

            display = $":{n}";
        }

        // The real program, as a player starts it: it used to die inside the window's creation (SIGSEGV, 139).
        var start = GameProgram.Start(Path.Combine(AppContext.BaseDirectory, "tilefall.dll"), "--frames", "5", "--data-dir", _dataDir);
        // The child inherits this process's environment. A Wayland session left in it could give
        // the window somewhere to open, and the missing display would go untested.
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display is null)
        {
            start.Environment.Remove("DISPLAY");
        }
        else
        {
            start.Environment["DISPLAY"] = display;
        }

        using var process = System.Diagnostics.Process.Start(start)!;
        // Both streams are read while the child runs. Waiting for the exit first could hang,
        // because a child that fills a pipe nobody empties stops at its next write.
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEndAsync();
        // The time limit turns a program that hangs into a failed test instead of a stuck test
        // run.
        Assert.True(process.WaitForExit(TimeSpan.FromMinutes(2)), "the program did not end");
        // The streams are joined because this test doesn't care which of them carries the message.
        var said = await stderr + await stdout;
        Assert.True(process.ExitCode == TilefallCommandLine.ExitFailed, $"exit {process.ExitCode}: {said}");
        Assert.Contains("no display to open the window on", said, StringComparison.Ordinal);
        Assert.Contains(string.IsNullOrEmpty(display) ? "DISPLAY is not set" : $"DISPLAY={display} does not answer", said, StringComparison.Ordinal);
        // The player should read about the display, not the name of the windowing library
        // underneath.
        Assert.DoesNotContain("GLFW", said, StringComparison.Ordinal);
    }

    [Fact]
    public void AHeadlessRunStartsItsLogWithTheBuildAndTheSystem()
    {
        var (code, _, err) = Run("--headless", "--frames", "2", "--data-dir", _dataDir);
        Assert.True(code == 0, err);
        var first = File.ReadLines(Path.Combine(_dataDir, "tilefall.log")).First();
        // The pattern is open at the start and closed at the end: text may come before [info], but
        // nothing may follow "screen none". The version needs three numbers, so 1.2.3 and
        // 1.2.3-beta match while 1.2 doesn't.
        Assert.Matches(@"\[info\] Tilefall \d+\.\d+\.\d+\S* \(commit \S+\) on .+, \.NET \d+\S*; no GL \(headless\); window none, screen none$", first);
    }

    [Fact]
    public void HelpListsTheOptions()
    {
        // Help that was asked for counts as success and is read from standard output, unlike the
        // usage errors above, which must leave that stream empty.
        var (code, output, _) = Run("--help");
        Assert.Equal(0, code);
        Assert.Contains("--data-dir", output);
        Assert.Contains("--headless", output);
        Assert.Contains("levels", output);
    }

    public void Dispose()
    {
        // Some cases, such as the help test, never pass this folder to the program, and
        // Directory.Delete throws when the folder is missing.
        if (Directory.Exists(_dataDir))
        {
            Directory.Delete(_dataDir, recursive: true);
        }
    }
}
