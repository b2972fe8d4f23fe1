using System.Runtime.InteropServices;

namespace Tilefall.Window.Tests;

/// <summary>
/// A test that needs a real window: skipped, with the reason, when there is no X display to open (or, with
/// <see cref="NeedsPointerTool"/>, no xdotool to drive the pointer; with <see cref="NeedsPrivateDesktop"/>, not the
/// tools of a desktop of its own). With TILEFALL_WINDOW_TESTS=required, as CI sets it, nothing is skipped and a
/// missing display or tool fails the test instead.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute(bool needsPointerTool = false, bool needsSoundDevice = false, bool needsPrivateDesktop = false)
    {
        NeedsPointerTool = needsPointerTool;
        NeedsSoundDevice = needsSoundDevice;
        NeedsPrivateDesktop = needsPrivateDesktop;
        Skip = SkipReason(needsPointerTool, needsSoundDevice, needsPrivateDesktop);
    }

    /// <summary>Why a window test with these needs is skipped here, or null when it runs.</summary>
    internal static string? SkipReason(bool needsPointerTool, bool needsSoundDevice, bool needsPrivateDesktop)
    {
        if (Required)
        {
            return null;
        }

        // A private desktop is a display of its own: the test needs its tools, not the shared display.
        var reason = needsPrivateDesktop ? PrivateDesktop.WhyNot() : Display.WhyNot();
        if (reason is null && needsPointerTool && !Xdotool.IsInstalled)
        {
            reason = "xdotool is not installed, so the pointer cannot be driven";
        }

        if (reason is null && needsSoundDevice && SoundDevice.WhyNot() is { } noSound)
        {
            reason = noSound;
        }

        return reason is null ? null : "Window test skipped: " + reason;
    }

    public bool NeedsPointerTool { get; }

    public bool NeedsPrivateDesktop { get; }

    /// <summary>The test plays through the sound device; a machine without one (a fresh one, under xvfb-run) skips it.</summary>
    public bool NeedsSoundDevice { get; }

    private static bool Required =>
        string.Equals(Environment.GetEnvironmentVariable("TILEFALL_WINDOW_TESTS"), "required", StringComparison.OrdinalIgnoreCase);

    private static class SoundDevice
    {
        private static readonly Lazy<string?> Reason = new(Probe);

        public static string? WhyNot() => Reason.Value;

        // The game's own backend opens and closes the device once, its messages (ALSA's among them) kept out of sight.
        private static string? Probe()
        {
            var log = Engine.Diagnostics.Log.Captured();
            Engine.Desktop.RaylibLog.RouteTo(log);
            Engine.Desktop.AlsaMessages.RouteTo(log);
            using var backend = new Engine.Desktop.RaylibAudioBackend(log);
            var opened = backend.Open();
            backend.Close();
            return opened
                ? null
                : "no sound device opens (CI points ALSA at a null device: ALSA_CONFIG_PATH=.ci/alsa-null.conf)";
        }
    }

    private static class Display
    {
        private static readonly Lazy<string?> Reason = new(Probe);

        public static string? WhyNot() => Reason.Value;

        private static string? Probe()
        {
            var name = Environment.GetEnvironmentVariable("DISPLAY");
            if (string.IsNullOrEmpty(name))
            {
                return "no display (DISPLAY is not set; run under xvfb-run)";
            }

            if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            {
                return "libX11 is not installed";
            }

            var open = Marshal.GetDelegateForFunctionPointer<OpenDisplay>(NativeLibrary.GetExport(x11, "XOpenDisplay"));
            _kept = open(IntPtr.Zero);
            if (_kept == IntPtr.Zero)
            {
                NativeLibrary.Free(x11);
                return $"the display \"{name}\" cannot be opened";
            }

            // The connection (and the library under it) stays open while the tests run: an X server resets when its
            // last client leaves and turns new connections away meanwhile, so closing it here could make the first
            // window of a fresh xvfb-run, opened a moment later, fail to connect on a busy machine.
            return null;
        }

        private static IntPtr _kept;

        [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
        private delegate IntPtr OpenDisplay(IntPtr name);
    }
}
