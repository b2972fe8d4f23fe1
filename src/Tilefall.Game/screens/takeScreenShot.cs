using System.Globalization;
using Engine.Input;
using Engine.Scenes;

namespace Tilefall.screens;

/// <summary>
/// A developer aid: G asks for a 640 × 1136 portrait window and saves the screen as
/// "ScreenShot-" + resolution + "-" + number + ".png" in the screen's screenshot folder (the data folder on
/// the desktop), numbering on from the stored "number".
/// </summary>
public sealed class takeScreenShot : Component
{
    public const string NumberKey = "number";

    /// <summary>The last resolution text built: width, a capital X, height.</summary>
    public string resolution = string.Empty;

    protected override void OnFrame()
    {
        if (!World.Input.GetKeyDown(Key.G))
        {
            return;
        }

        var screen = World.Screen;
        screen.SetResolution(640, 1136, fullscreen: false);
        // The window may take the new size only in a later frame, so this can still read the old one.
        resolution = screen.Width.ToString(CultureInfo.InvariantCulture) + "X" + screen.Height.ToString(CultureInfo.InvariantCulture);
        var store = World.Store;
        var number = store.GetInt(NumberKey, 0);
        screen.CaptureToFile("ScreenShot-" + resolution + "-" + number.ToString(CultureInfo.InvariantCulture) + ".png");
        store.SetInt(NumberKey, number + 1);
    }
}
