using System.Reflection;
using System.Runtime.InteropServices;

namespace Engine.Diagnostics;

/// <summary>
/// The first line a run writes to its log: which build, on which system and runtime, drawing with which GL driver,
/// in how large a window on how large a screen. It is what a bug report needs first and what a player cannot
/// easily tell us.
/// </summary>
public static class RunHeader
{
    /// <summary>The program's version and the commit it was built from ("unknown" when the build did not say).</summary>
    public static (string Version, string Commit) Build(Assembly? assembly = null)
    {
        assembly ??= Assembly.GetEntryAssembly() ?? typeof(RunHeader).Assembly;
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                            ?? assembly.GetName().Version?.ToString() ?? "unknown";
        var plus = informational.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? (informational, "unknown") : (informational[..plus], informational[(plus + 1)..]);
    }

    /// <summary>The line: <paramref name="renderer"/> is the GL driver (null headless), sizes as "W × H" or null when unknown.</summary>
    public static string Describe(string program, string? renderer, (int Width, int Height)? window, (int Width, int Height)? screen)
    {
        var (version, commit) = Build();
        var gl = renderer is null ? "no GL (headless)" : "GL " + renderer;
        return $"{program} {version} (commit {commit}) on {RuntimeInformation.OSDescription} {RuntimeInformation.OSArchitecture}, " +
               $"{RuntimeInformation.FrameworkDescription}; {gl}; window {Size(window)}, screen {Size(screen)}";
    }

    private static string Size((int Width, int Height)? size) => size is { } s ? $"{s.Width} × {s.Height}" : "none";
}
