using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Diagnostics;

namespace Engine.Desktop;

/// <summary>
/// ALSA's library prints its complaints (no card, an unknown PCM in the configuration) straight to standard error
/// while the sound device is looked for; on a machine without a sound card that is a screenful on every launch.
/// Its error handler is pointed at the game's log instead. ALSA is loaded by the sound backend by name, so setting
/// the handler in the same library reaches it; without libasound nothing is done.
/// </summary>
public static class AlsaMessages
{
    private static Log? _target;
    private static bool _installed;

    /// <summary>Routes ALSA's messages into <paramref name="log"/>; false when there is no libasound.</summary>
    public static unsafe bool RouteTo(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        Volatile.Write(ref _target, log);
        if (_installed)
        {
            return true;
        }

        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var alsa))
        {
            return false;
        }

        // The library stays loaded for the process, as the sound backend keeps it anyway.
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var set))
        {
            return false;
        }

        _ = ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, nint, nint, nint, nint, void>, int>)set)(&Route);
        _installed = true;
        return true;
    }

    // ALSA's handler is variadic: (file, line, function, err, fmt, ...). On the 64-bit Linux calling conventions a
    // variadic call passes its integer and pointer arguments where a fixed one would, so the first four of the format's
    // own arguments are read as four more parameters; only as many as the format names are used, and the messages
    // ALSA sends this way hold strings and integers only.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void Route(byte* file, int line, byte* function, int err, byte* format, nint a0, nint a1, nint a2, nint a3)
    {
        try
        {
            var where = Marshal.PtrToStringUTF8((IntPtr)function) ?? "?";
            var text = Marshal.PtrToStringUTF8((IntPtr)format) ?? "";
            if (RuntimeInformation.ProcessArchitecture is Architecture.X64 or Architecture.Arm64)
            {
                text = Format(text, [a0, a1, a2, a3]);
            }

            Volatile.Read(ref _target)?.Info($"alsa: {where}: {text}" + (err != 0 ? $" (error {err})" : ""));
        }
        catch (Exception)
        {
            // Nothing may unwind into ALSA.
        }
    }

    /// <summary>
    /// printf's %s, %d, %i, %u, %x, %c and %% (with l/z sizes, flags and widths skipped) over <paramref name="args"/>;
    /// a format that asks for more, or for anything else, is returned as it stands.
    /// </summary>
    internal static string Format(string format, ReadOnlySpan<nint> args)
    {
        var text = new System.Text.StringBuilder(format.Length + 32);
        var next = 0;
        for (var i = 0; i < format.Length; i++)
        {
            if (format[i] != '%')
            {
                text.Append(format[i]);
                continue;
            }

            var j = i + 1;
            while (j < format.Length && "-+ #0123456789.lhz".Contains(format[j], StringComparison.Ordinal))
            {
                j++;
            }

            if (j >= format.Length)
            {
                return format;
            }

            var kind = format[j];
            if (kind == '%')
            {
                text.Append('%');
                i = j;
                continue;
            }

            if (next >= args.Length || "sdiuxc".IndexOf(kind, StringComparison.Ordinal) < 0)
            {
                return format;
            }

            var wide = format.AsSpan(i + 1, j - i - 1).Contains('l') || format.AsSpan(i + 1, j - i - 1).Contains('z');
            var value = args[next++];
            text.Append(kind switch
            {
                's' => value == 0 ? "(null)" : Marshal.PtrToStringUTF8(value) ?? "",
                'c' => ((char)(byte)value).ToString(),
                'u' => wide ? ((ulong)value).ToString(System.Globalization.CultureInfo.InvariantCulture) : ((uint)value).ToString(System.Globalization.CultureInfo.InvariantCulture),
                'x' => wide ? ((ulong)value).ToString("x", System.Globalization.CultureInfo.InvariantCulture) : ((uint)value).ToString("x", System.Globalization.CultureInfo.InvariantCulture),
                _ => wide ? ((long)value).ToString(System.Globalization.CultureInfo.InvariantCulture) : ((int)value).ToString(System.Globalization.CultureInfo.InvariantCulture),
            });
            i = j;
        }

        return text.ToString();
    }
}
