using System.Globalization;
using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// What the X server says about the desktop before a window is opened: the work area the window manager leaves
/// for windows (the screen less its panels, <c>_NET_WORKAREA</c> of the current desktop) and the scale the
/// desktop asks of programs (<c>Xft.dpi</c> over 96, as GLFW reads it). Raylib says neither before its window
/// is open, and not the work area at all. Every call is guarded: without libX11, a display or a window manager
/// the answers are null and the caller falls back on Raylib's monitor size.
/// </summary>
internal static unsafe class X11Desktop
{
    private const int Success = 0;
    private const nuint XaCardinal = 6;

    /// <summary>
    /// The work area and the scale, each null when the desktop does not say, asked over the probe's open
    /// connection (one connection fewer for the server to make before the window's own).
    /// </summary>
    public static (PixelRect? WorkArea, float? Scale) Query(DisplayProbe.Connection connection)
    {
        ArgumentNullException.ThrowIfNull(connection);
        if (connection.Display == IntPtr.Zero)
        {
            return (null, null);
        }

        var api = new Api(connection.Library);
        if (!api.Complete)
        {
            return (null, null);
        }

        var display = connection.Display;
        var root = api.DefaultRootWindow(display);
        return (WorkArea(api, display, root), Scale(api, display));
    }

    /// <summary>The scale in an X resource string: <c>Xft.dpi</c> over 96, null when it is absent or not a positive number.</summary>
    internal static float? ParseXftScale(string? resources)
    {
        if (resources is null)
        {
            return null;
        }

        foreach (var raw in resources.Split('\n'))
        {
            var line = raw.Trim();
            if (!line.StartsWith("Xft.dpi:", StringComparison.Ordinal))
            {
                continue;
            }

            var value = line["Xft.dpi:".Length..].Trim();
            if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var dpi) && dpi > 0f && float.IsFinite(dpi))
            {
                return dpi / 96f;
            }
        }

        return null;
    }

    private static PixelRect? WorkArea(Api api, IntPtr display, nuint root)
    {
        // A window manager that keeps a work area also names its current desktop; the area is four numbers a desktop.
        var desktop = 0;
        if (ReadCardinals(api, display, root, "_NET_CURRENT_DESKTOP", 1) is [var current])
        {
            desktop = (int)Math.Clamp(current, 0, 64);
        }

        var all = ReadCardinals(api, display, root, "_NET_WORKAREA", 4 * 65);
        if (all is null || all.Length < 4)
        {
            return null;
        }

        var first = all.Length >= (desktop + 1) * 4 ? desktop * 4 : 0;
        var area = new PixelRect((int)all[first], (int)all[first + 1], (int)all[first + 2], (int)all[first + 3]);
        return area.Width > 0 && area.Height > 0 ? area : null;
    }

    private static long[]? ReadCardinals(Api api, IntPtr display, nuint window, string name, int most)
    {
        var atom = api.InternAtom(display, name, onlyIfExists: 1);
        if (atom == 0)
        {
            return null;
        }

        nuint type;
        int format;
        nuint count;
        nuint after;
        IntPtr data;
        if (api.GetWindowProperty(display, window, atom, 0, most, 0, XaCardinal, &type, &format, &count, &after, &data) != Success || data == IntPtr.Zero)
        {
            return null;
        }

        try
        {
            if (type != XaCardinal || format != 32 || count == 0)
            {
                return null;
            }

            // Xlib hands 32-bit properties back as C longs, whatever their format says.
            var values = new long[(int)Math.Min(count, (nuint)most)];
            var longs = (nint*)data;
            for (var i = 0; i < values.Length; i++)
            {
                values[i] = longs[i];
            }

            return values;
        }
        finally
        {
            _ = api.Free(data);
        }
    }

    private static float? Scale(Api api, IntPtr display)
    {
        var text = api.ResourceManagerString(display);
        return text == IntPtr.Zero ? null : ParseXftScale(Marshal.PtrToStringUTF8(text));
    }

    private sealed class Api
    {
        private readonly delegate* unmanaged[Cdecl]<IntPtr, nuint> _root;
        private readonly delegate* unmanaged[Cdecl]<IntPtr, byte*, int, nuint> _intern;
        private readonly delegate* unmanaged[Cdecl]<IntPtr, nuint, nuint, nint, nint, int, nuint, nuint*, int*, nuint*, nuint*, IntPtr*, int> _property;
        private readonly delegate* unmanaged[Cdecl]<IntPtr, int> _free;
        private readonly delegate* unmanaged[Cdecl]<IntPtr, IntPtr> _resources;

        public Api(IntPtr x11)
        {
            _root = (delegate* unmanaged[Cdecl]<IntPtr, nuint>)Export(x11, "XDefaultRootWindow");
            _intern = (delegate* unmanaged[Cdecl]<IntPtr, byte*, int, nuint>)Export(x11, "XInternAtom");
            _property = (delegate* unmanaged[Cdecl]<IntPtr, nuint, nuint, nint, nint, int, nuint, nuint*, int*, nuint*, nuint*, IntPtr*, int>)Export(x11, "XGetWindowProperty");
            _free = (delegate* unmanaged[Cdecl]<IntPtr, int>)Export(x11, "XFree");
            _resources = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)Export(x11, "XResourceManagerString");
            Complete = _root != null && _intern != null && _property != null && _free != null && _resources != null;
        }

        public bool Complete { get; }

        public nuint DefaultRootWindow(IntPtr display) => _root(display);

        public nuint InternAtom(IntPtr display, string name, int onlyIfExists)
        {
            var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
            fixed (byte* p = bytes)
            {
                return _intern(display, p, onlyIfExists);
            }
        }

        public int GetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, int delete, nuint type, nuint* actualType, int* format, nuint* count, nuint* after, IntPtr* data) =>
            _property(display, window, property, offset, length, delete, type, actualType, format, count, after, data);

        public int Free(IntPtr data) => _free(data);

        public IntPtr ResourceManagerString(IntPtr display) => _resources(display);

        private static void* Export(IntPtr library, string name) =>
            NativeLibrary.TryGetExport(library, name, out var address) ? (void*)address : null;
    }
}
