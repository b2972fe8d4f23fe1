using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Asks the X server, before Raylib does, whether a window can be opened and how large the screen is.
/// Raylib's GLFW, finding no display, fails its init and then dereferences the window it never made:
/// the process dies with SIGSEGV before any message of ours. So the host checks first and says what is missing.
/// </summary>
public static class DisplayProbe
{
    /// <summary>What the probe found: the reason no window can open (null when one can), and the X screen's size.</summary>
    public readonly record struct Result(string? Problem, int ScreenWidth, int ScreenHeight);

    /// <summary>Probes the display named by the environment (DISPLAY).</summary>
    public static Result Probe() => Probe(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>Probes the X display <paramref name="display"/> (a DISPLAY value).</summary>
    public static Result Probe(string? display)
    {
        var result = ProbeAndHold(display, out var held);
        held?.Dispose();
        return result;
    }

    /// <summary>
    /// Probes the display named by the environment and keeps the connection open until <paramref name="held"/> is
    /// disposed (null when there is none). An X server resets when its last client leaves and turns new connections
    /// away meanwhile; on a server nobody else uses yet (a fresh xvfb-run), a window opened just after the probe had
    /// left would fail to connect, more often the busier the machine.
    /// </summary>
    public static Result ProbeAndHold(out IDisposable? held) => ProbeAndHold(Environment.GetEnvironmentVariable("DISPLAY"), out held);

    private static Result ProbeAndHold(string? display, out IDisposable? held)
    {
        held = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            // Elsewhere GLFW talks to the system's own window manager, which is always there.
            return new Result(null, 0, 0);
        }

        if (string.IsNullOrWhiteSpace(display))
        {
            var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
            var hint = string.IsNullOrEmpty(wayland)
                ? "start it from a desktop session, or use --headless --frames N"
                : $"a Wayland session ({wayland}) without Xwayland; start Xwayland or use --headless --frames N";
            return new Result($"no display to open the window on: DISPLAY is not set ({hint})", 0, 0);
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            return new Result($"no display to open the window on: libX11 (libX11.so.6) is not installed, needed for DISPLAY={display}", 0, 0);
        }

        // The library stays loaded: the window (GLFW) loads it too, and unloading it under a library
        // that still holds its callbacks crashes the process at a later call.
        return Ask(x11, display, out held);
    }

    private static unsafe Result Ask(IntPtr x11, string display, out IDisposable? held)
    {
        held = null;
        var open = (delegate* unmanaged[Cdecl]<byte*, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        var defaultScreen = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XDefaultScreen");
        var width = (delegate* unmanaged[Cdecl]<IntPtr, int, int>)NativeLibrary.GetExport(x11, "XDisplayWidth");
        var height = (delegate* unmanaged[Cdecl]<IntPtr, int, int>)NativeLibrary.GetExport(x11, "XDisplayHeight");
        var name = Marshal.StringToCoTaskMemUTF8(display);
        try
        {
            // A busy server can turn a connection away for a moment (its queue of new clients full); a display that
            // is not there at all answers at once, so the retries cost only the busy case a little.
            var connection = open((byte*)name);
            for (var retry = 1; connection == IntPtr.Zero && retry <= 3; retry++)
            {
                Thread.Sleep(100 * retry);
                connection = open((byte*)name);
            }

            if (connection == IntPtr.Zero)
            {
                return new Result($"no display to open the window on: the X display DISPLAY={display} does not answer (no X server there, or it refuses this user)", 0, 0);
            }

            var screen = defaultScreen(connection);
            var result = new Result(null, width(connection, screen), height(connection, screen));
            held = new Connection(connection, close);
            return result;
        }
        finally
        {
            Marshal.FreeCoTaskMem(name);
        }
    }

    private sealed unsafe class Connection(IntPtr connection, delegate* unmanaged[Cdecl]<IntPtr, int> close) : IDisposable
    {
        private IntPtr _connection = connection;

        public void Dispose()
        {
            if (_connection != IntPtr.Zero)
            {
                _ = close(_connection);
                _connection = IntPtr.Zero;
            }
        }
    }
}
