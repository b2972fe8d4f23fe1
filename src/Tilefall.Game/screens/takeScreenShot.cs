using System.Globalization;
using Engine.Input;
using Engine.Routines;
using Engine.Scenes;

namespace Tilefall.screens;

/// <summary>
/// A developer aid, placed only with the developer tools (<c>--dev</c>): G saves the screen as
/// "ScreenShot-" + resolution + "-" + number + ".png" in the screen's screenshot folder (the data folder on the
/// desktop), numbering on from the stored "number".
/// </summary>
/// <remarks>
/// The window keeps the size the player gave it: asking for a fixed portrait size would resize (and on a small
/// screen cut off) the window of whoever pressed G. The frame is read at the end of the frame, once it and its
/// interface are drawn; read in the frame hook it would be the frame not yet drawn (black at first).
/// </remarks>
public sealed class takeScreenShot : Component
{
    public const string NumberKey = "number";

    /// <summary>The last resolution text built: width, a capital X, height.</summary>
    public string resolution = string.Empty;

    protected override void OnFrame()
    {
        if (World.Input.GetKeyDown(Key.G))
        {
            StartRoutine(Capture());
        }
    }

    private IEnumerator<Wait> Capture()
    {
        yield return Wait.EndOfFrame;
        var screen = World.Screen;
        resolution = screen.Width.ToString(CultureInfo.InvariantCulture) + "X" + screen.Height.ToString(CultureInfo.InvariantCulture);
        var store = World.Store;
        var number = store.GetInt(NumberKey, 0);
        screen.CaptureToFile("ScreenShot-" + resolution + "-" + number.ToString(CultureInfo.InvariantCulture) + ".png");
        store.SetInt(NumberKey, number + 1);
    }
}
