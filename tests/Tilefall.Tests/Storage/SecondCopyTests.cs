using System.Diagnostics;
using Tilefall.Cli;

namespace Tilefall.Tests.Storage;

/// <summary>The real program twice on one data folder: the second copy is refused, the tools that only read are not, and a killed copy leaves no lock behind.</summary>
public sealed class SecondCopyTests
{
    [Fact]
    public async Task ASecondCopyIsRefusedUntilTheFirstIsKilledAndTheReadingToolsAreNeverBlocked()
    {
        var folder = DiskFaultTests.NewFolder();
        try
        {
            var start = GameProgram.Start(Path.Combine(AppContext.BaseDirectory, "tilefall.dll"), "--headless", "--frames", "100000000", "--data-dir", folder);
            using var first = Process.Start(start)!;
            var firstOut = first.StandardOutput.ReadToEndAsync();
            Task<string>? firstErrors = null;
            try
            {
                // The lock is taken before anything is logged: a first line means the folder is held.
                Assert.NotNull(await first.StandardError.ReadLineAsync());
                firstErrors = first.StandardError.ReadToEndAsync();

                var second = GameProgram.Run(folder, "--headless", "--frames", "10");
                Assert.True(second.Code == TilefallCommandLine.ExitFolderInUse, $"the second copy exited {second.Code}: {GameProgram.Tail(second.Output)}");
                Assert.Contains("another copy of the game is using the data folder", second.Output, StringComparison.Ordinal);
                Assert.DoesNotContain("preferences", second.Output, StringComparison.Ordinal);

                foreach (var tool in (string[][])[["levels", "verify"], ["levels", "solve", "3"]])
                {
                    var (code, text) = RunTool(tool);
                    Assert.True(code == 0, $"{string.Join(' ', tool)} exited {code} while a copy played: {GameProgram.Tail(text)}");
                }
            }
            finally
            {
                // SIGKILL: nothing of the first copy's own runs to give the folder back.
                first.Kill();
                first.WaitForExit();
                await firstOut;
                if (firstErrors is not null)
                {
                    await firstErrors;
                }
            }

            var next = GameProgram.Run(folder, "--headless", "--frames", "10");
            Assert.True(next.Code == TilefallCommandLine.ExitOk, $"the launch after the kill exited {next.Code}: {GameProgram.Tail(next.Output)}");
            Assert.DoesNotContain("another copy", next.Output, StringComparison.Ordinal);
            Assert.True(File.Exists(Path.Combine(folder, Engine.Storage.DataFolderLock.FileName)));
        }
        finally
        {
            GameProgram.Delete(folder);
        }
    }

    private static (int Code, string Output) RunTool(string[] args)
    {
        using var process = Process.Start(GameProgram.Start(Path.Combine(AppContext.BaseDirectory, "tilefall.dll"), args))!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, stderr + stdout.Result);
    }
}
