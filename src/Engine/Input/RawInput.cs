using System.Numerics;

namespace Engine.Input;

/// <summary>
/// What a backend reads from the devices for one frame: held keys, the game-pad's left stick and d-pad,
/// the primary pointer and the screen size. <see cref="InputState"/> turns it into axes and edges.
/// </summary>
public sealed class RawInput
{
    /// <summary>Keys held down now, by key code.</summary>
    public HashSet<Key> HeldKeys { get; } = [];

    /// <summary>
    /// Keys that went down since the last poll, from the backend's event queue: a tap pressed and released
    /// between two polls is here although it is no longer held.
    /// </summary>
    public HashSet<Key> PressedKeys { get; } = [];

    /// <summary>Game-pad left stick, each axis −1 … 1, y up.</summary>
    public Vector2 Stick { get; set; }

    /// <summary>Game-pad d-pad, each axis −1, 0 or 1, y up.</summary>
    public Vector2 DPad { get; set; }

    /// <summary>Game-pad buttons held (south = 0, east = 1, west = 2, north = 3, start = 4, back = 5).</summary>
    public HashSet<int> HeldPadButtons { get; } = [];

    /// <summary>Game-pad buttons that went down since the last poll (numbered as <see cref="HeldPadButtons"/>).</summary>
    public HashSet<int> PressedPadButtons { get; } = [];

    /// <summary>Primary pointer position in pixels, origin at the bottom left.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Whether the primary pointer (mouse button 0, first touch) is held.</summary>
    public bool PointerHeld { get; set; }

    /// <summary>Mouse wheel movement this frame.</summary>
    public float Wheel { get; set; }

    public int ScreenWidth { get; set; } = 540;

    public int ScreenHeight { get; set; } = 960;
}
