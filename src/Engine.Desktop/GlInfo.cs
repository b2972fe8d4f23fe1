using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>What the GL driver of the open window is and how large a surface it can draw, read once the context exists.</summary>
public sealed record GlInfo(string Vendor, string Renderer, string Version, int MaxViewportWidth, int MaxViewportHeight, int MaxTextureSize)
{
    private const int GlVendor = 0x1F00;
    private const int GlRenderer = 0x1F01;
    private const int GlVersion = 0x1F02;
    private const int GlMaxTextureSize = 0x0D33;
    private const int GlMaxViewportDims = 0x0D3A;

    /// <summary>One line for the log and a bug report.</summary>
    public string Describe() => $"{Vendor}, {Renderer}, {Version}";

    /// <summary>
    /// Reads the current context's strings and limits through libGL (GLX resolves these entry points to the current
    /// context); null when there is no libGL to ask, and "unknown" for what the driver does not say.
    /// </summary>
    public static unsafe GlInfo? ReadCurrent()
    {
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl))
        {
            return null;
        }

        // The library stays loaded: the window's context uses it.
        if (!NativeLibrary.TryGetExport(gl, "glGetString", out var getString) || !NativeLibrary.TryGetExport(gl, "glGetIntegerv", out var getInteger))
        {
            return null;
        }

        var text = (delegate* unmanaged[Cdecl]<int, byte*>)getString;
        var integers = (delegate* unmanaged[Cdecl]<int, int*, void>)getInteger;
        var vendor = Marshal.PtrToStringUTF8((IntPtr)text(GlVendor)) ?? "unknown";
        var renderer = Marshal.PtrToStringUTF8((IntPtr)text(GlRenderer)) ?? "unknown";
        var version = Marshal.PtrToStringUTF8((IntPtr)text(GlVersion)) ?? "unknown";
        var viewport = stackalloc int[2];
        var texture = 0;
        integers(GlMaxViewportDims, viewport);
        integers(GlMaxTextureSize, &texture);
        return new GlInfo(vendor, renderer, version, viewport[0], viewport[1], texture);
    }
}
