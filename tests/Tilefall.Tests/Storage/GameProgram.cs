using System.Diagnostics;

namespace Tilefall.Tests.Storage;

/// <summary>The game's own program (and the other programs built beside the tests) run as a child process.</summary>
internal static class GameProgram
{
    // Only for a program that is stuck: a start on a busy machine (the runtime, the store, the first scenes) can
    // take many times as long as on an idle one.
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(3);

    /// <summary>Runs tilefall with the arguments and <c>--data-dir</c>; returns its exit code and everything it printed.</summary>
    public static (int Code, string Output) Run(string dataDir, params string[] args)
    {
        var start = Start(Path.Combine(AppContext.BaseDirectory, "tilefall.dll"), args);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(dataDir);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Patience))
        {
            process.Kill();
            throw new TimeoutException($"tilefall did not finish within {Patience.TotalSeconds} s: " + stderr.Result);
        }

        process.WaitForExit();
        return (process.ExitCode, stderr.Result + stdout.Result);
    }

    /// <summary>How to start a .NET program built beside the tests, with its output redirected.</summary>
    public static ProcessStartInfo Start(string dll, params string[] args)
    {
        // The test host itself runs under the dotnet host; use the same one when it is.
        var host = Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        return start;
    }

    /// <summary>The last part of a long output, for a failure message.</summary>
    public static string Tail(string text) => text.Length <= 2000 ? text : text[^2000..];

    public static void Delete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
