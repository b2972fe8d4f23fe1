using Engine.Platform;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>The window's clipboard through Raylib; call it on the main thread while the window is open.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public bool SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!Raylib.IsWindowReady())
        {
            return false;
        }

        Raylib.SetClipboardText(text);
        return true;
    }
}
