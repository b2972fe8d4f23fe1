/*
 * Runs the bench program inside the test process with unusable arguments and checks that each ends
 * in exit code 2 with the reason on standard error.
 */
namespace Tilefall.Tests.Bench;

public sealed class BenchCommandLineTests
{
    /// <summary>
    /// The first value is text expected on standard error, matched without regard to case; the rest
    /// form the command line.
    /// </summary>
    [Theory]
    [InlineData("--runs must be more than 0", "render", "--runs", "0")]
    [InlineData("--frames must be more than 0", "render", "--frames", "0")]
    [InlineData("--reloads must be more than 0", "game", "--reloads", "0")]
    [InlineData("--runs", "startup", "--runs", "none")]
    [InlineData("Unrecognized", "--bogus")]
    public void BadValuesGiveAMessageAndExitCodeTwo(string message, params string[] args)
    {
        using var stdout = new StringWriter();
        using var stderr = new StringWriter();
        var code = Tilefall.Bench.Program.Run(args, stdout, stderr);
        Assert.Equal(2, code);
        Assert.Contains(message, stderr.ToString(), StringComparison.OrdinalIgnoreCase);
    }
}
