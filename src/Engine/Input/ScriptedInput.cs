using System.Numerics;

namespace Engine.Input;

/// <summary>
/// Input for the headless host and for window tests: test code presses and releases keys, moves the
/// stick and the pointer; the state holds until changed, like a person holding a key.
/// </summary>
public sealed class ScriptedInput : IInputBackend
{
    private readonly HashSet<Key> _held = [];
    private readonly HashSet<int> _pad = [];
    private readonly HashSet<Key> _taps = [];

    public Vector2 Stick { get; set; }

    public Vector2 DPad { get; set; }

    public Vector2 PointerPosition { get; set; }

    public bool PointerHeld { get; set; }

    public int ScreenWidth { get; set; } = 540;

    public int ScreenHeight { get; set; } = 960;

    public void Press(Key key) => _held.Add(key);

    /// <summary>
    /// A press and release of the key both before the next poll, as a quick tap between two frames: the next
    /// frame hears it went down although it is not held.
    /// </summary>
    public void Tap(Key key) => _taps.Add(key);

    public void Release(Key key) => _held.Remove(key);

    public void ReleaseAll()
    {
        _held.Clear();
        _taps.Clear();
        _pad.Clear();
        Stick = Vector2.Zero;
        DPad = Vector2.Zero;
        PointerHeld = false;
    }

    public void PressPad(int button) => _pad.Add(button);

    public void ReleasePad(int button) => _pad.Remove(button);

    /// <summary>Puts the pointer down at a pixel position (origin bottom left).</summary>
    public void PointerDown(Vector2 position)
    {
        PointerPosition = position;
        PointerHeld = true;
    }

    public void PointerUp(Vector2 position)
    {
        PointerPosition = position;
        PointerHeld = false;
    }

    public void Poll(RawInput raw)
    {
        raw.HeldKeys.Clear();
        foreach (var key in _held)
        {
            raw.HeldKeys.Add(key);
        }

        raw.PressedKeys.Clear();
        foreach (var key in _taps)
        {
            raw.PressedKeys.Add(key);
        }

        _taps.Clear();
        raw.HeldPadButtons.Clear();
        raw.PressedPadButtons.Clear();
        foreach (var b in _pad)
        {
            raw.HeldPadButtons.Add(b);
        }

        raw.Stick = Stick;
        raw.DPad = DPad;
        raw.PointerPosition = PointerPosition;
        raw.PointerHeld = PointerHeld;
        raw.ScreenWidth = ScreenWidth;
        raw.ScreenHeight = ScreenHeight;
    }
}
