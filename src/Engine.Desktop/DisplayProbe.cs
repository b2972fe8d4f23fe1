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
        using var connection = Connect(display);
        return connection.Result;
    }

    /// <summary>
    /// Probes the display named by the environment and keeps the connection open for the caller's further
    /// questions (<see cref="X11Desktop"/>) until it is disposed.
    /// </summary>
    internal static Connection Connect() => Connect(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>Probes the X display <paramref name="display"/> and keeps the connection open until it is disposed.</summary>
    internal static Connection Connect(string? display)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            // Elsewhere GLFW talks to the system's own window manager, which is always there.
            return new Connection(new Result(null, 0, 0), IntPtr.Zero, IntPtr.Zero);
        }

        if (string.IsNullOrWhiteSpace(display))
        {
            var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
            var hint = string.IsNullOrEmpty(wayland)
                ? "start it from a desktop session, or use --headless --frames N"
                : $"a Wayland session ({wayland}) without Xwayland; start Xwayland or use --headless --frames N";
            return new Connection(new Result($"no display to open the window on: DISPLAY is not set ({hint})", 0, 0), IntPtr.Zero, IntPtr.Zero);
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            return new Connection(new Result($"no display to open the window on: libX11 (libX11.so.6) is not installed, needed for DISPLAY={display}", 0, 0), IntPtr.Zero, IntPtr.Zero);
        }

        // The library stays loaded: the window (GLFW) loads it too, and unloading it under a library
        // that still holds its callbacks crashes the process at a later call.
        return Ask(x11, display);
    }

    private static unsafe Connection Ask(IntPtr x11, string display)
    {
        var open = (delegate* unmanaged[Cdecl]<byte*, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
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
                return new Connection(new Result($"no display to open the window on: the X display DISPLAY={display} does not answer (no X server there, or it refuses this user)", 0, 0), IntPtr.Zero, IntPtr.Zero);
            }

            var screen = defaultScreen(connection);
            return new Connection(new Result(null, width(connection, screen), height(connection, screen)), x11, connection);
        }
        finally
        {
            Marshal.FreeCoTaskMem(name);
        }
    }

    /// <summary>
    /// What the probe found, and its connection to the X server while it is held (<see cref="Display"/> is zero
    /// where there is none). An X server with no other client (Xvfb, a bare server) resets itself when its last
    /// client leaves, and meanwhile answers a new connection late or turns it away (the window then fails with
    /// "Failed to open display", more often the busier the machine): so the host holds this one until the window
    /// has its own, and the server never finds itself empty between the two.
    /// </summary>
    internal sealed unsafe class Connection(Result result, IntPtr library, IntPtr display) : IDisposable
    {
        public Result Result { get; } = result;

        /// <summary>libX11, loaded, or zero.</summary>
        public IntPtr Library { get; } = library;

        /// <summary>The open <c>Display*</c>, or zero once disposed or when none was opened.</summary>
        public IntPtr Display { get; private set; } = display;

        public void Dispose()
        {
            if (Display == IntPtr.Zero)
            {
                return;
            }

            var close = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(Library, "XCloseDisplay");
            _ = close(Display);
            Display = IntPtr.Zero;
        }
    }
}
