using Tilefall.Cli;

namespace Tilefall.Tests.Cli;

public sealed class CommandLineTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "tilefall-cli-" + Guid.NewGuid().ToString("N"));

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
        Assert.True(code == 0, err);
        Assert.True(File.Exists(Path.Combine(_dataDir, "prefs.db")));
        Assert.Contains("Ran 600 frames headless", File.ReadAllText(Path.Combine(_dataDir, "tilefall.log")));
    }

    [Theory]
    [InlineData("must be 0 or more", "--frames", "-3")]
    [InlineData("--frames", "--frames", "lots")]
    [InlineData("--width must be more than 0", "--width", "0")]
    [InlineData("--headless needs --frames", "--headless")]
    [InlineData("--screenshot needs --frames", "--screenshot", "x.png")]
    [InlineData("does not exist", "--headless", "--frames", "1", "--resources", "/nonexistent/tilefall")]
    [InlineData("Unrecognized", "--bogus")]
    public void BadValuesGiveAMessageAndExitCodeTwo(string message, params string[] args)
    {
        var (code, _, err) = Run(args);
        Assert.Equal(TilefallCommandLine.ExitUsage, code);
        Assert.Contains(message, err, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void HelpListsTheOptions()
    {
        var (code, output, _) = Run("--help");
        Assert.Equal(0, code);
        Assert.Contains("--data-dir", output);
        Assert.Contains("--headless", output);
        Assert.Contains("levels", output);
    }

    public void Dispose()
    {
        if (Directory.Exists(_dataDir))
        {
            Directory.Delete(_dataDir, recursive: true);
        }
    }
}
