using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Diagnostics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Raylib's own messages (window, GL, textures, the audio device) go into the game's log at their level instead of
/// to standard output, where a player's terminal would show them on every launch; with the log echoed to the
/// terminal (<c>--verbose</c>) they appear there as well.
/// </summary>
public static class RaylibLog
{
    private static Log? _target;

    // Raylib logs from the window's thread and, while the world is made, from the start-up worker at once; the
    // binding's formatter of a message is not safe to enter from two threads together.
    private static readonly Lock Formatting = new();

    // What GLFW says when it could not reach the display after all (a busy X server can drop a new connection
    // even after the display answered the host's own probe). Raylib then goes on into GL calls that are not there
    // and the process dies at address 0, so the host is told while there is still time to say why.
    private const string WindowSystemFailed = "GLFW: Failed to initialize GLFW";

    private static Action? _windowSystemFailed;

    /// <summary>
    /// Called, on the window's thread inside InitWindow, when the window system could not be started: the host
    /// reports it and ends the process, since Raylib cannot come back from it.
    /// </summary>
    public static void OnWindowSystemFailed(Action? report) => Volatile.Write(ref _windowSystemFailed, report);

    /// <summary>Sends Raylib's messages, information and up, to <paramref name="log"/> from now on.</summary>
    public static unsafe void RouteTo(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        Volatile.Write(ref _target, log);
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&Route);
    }

    /// <summary>The log level a Raylib message of <paramref name="level"/> is written at.</summary>
    public static LogLevel LevelOf(TraceLogLevel level) => level switch
    {
        TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
        TraceLogLevel.Warning => LogLevel.Warning,
        _ => LogLevel.Info,
    };

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void Route(int level, sbyte* text, sbyte* args)
    {
        try
        {
            string message;
            lock (Formatting)
            {
                message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            }

            Volatile.Read(ref _target)?.Write(LevelOf((TraceLogLevel)level), "raylib: " + message);
            if (message.StartsWith(WindowSystemFailed, StringComparison.Ordinal))
            {
                Volatile.Read(ref _windowSystemFailed)?.Invoke();
            }
        }
        catch (Exception)
        {
            // An exception must not unwind into Raylib's C frames; a lost message is the lesser harm.
        }
    }
}
