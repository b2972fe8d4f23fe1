using System.Numerics;

namespace Engine.Input;

/// <summary>
/// The input of the current frame as game code reads it: the named axes "Horizontal" and "Vertical",
/// keys, the primary pointer with its went-down, held and went-up edges, and the screen size.
/// While <see cref="Blocked"/> is set, or a modal panel of the interface is up, the game reads neutral input
/// (axes 0, no keys, no pointer presses); the interface's event pass still sees the pointer and the keys, so the
/// panel on top can be worked.
/// </summary>
/// <remarks>
/// A key "went down this frame" when the backend's event queue saw it go down since the last poll or it is held
/// now and was not at the last poll; so a tap shorter than a frame counts once, in the frame after it, even though
/// the key is up again by then.
/// </remarks>
public sealed class InputState
{
    private readonly RawInput _raw = new();
    private readonly HashSet<Key> _previousKeys = [];
    private readonly HashSet<int> _previousPad = [];
    private bool _previousPointer;
    private bool _pointerDown;
    private bool _pointerUp;
    private bool _blocked;
    private bool _blockedThisFrame;
    private bool _modal;

    /// <summary>Stick values below this magnitude count as 0.</summary>
    public float DeadZone { get; set; } = 0.25f;

    public IInputBackend? Backend { get; set; }

    /// <summary>
    /// Holds the game's input neutral, for example while a full-screen overlay is up. Clearing it takes
    /// effect from the next frame, so the release that closed the overlay does not reach the game as well.
    /// </summary>
    public bool Blocked
    {
        get => _blocked;
        set
        {
            _blocked = value;
            _blockedThisFrame |= value;
        }
    }

    /// <summary>
    /// Set by the interface while a modal panel is up, so the game behind it hears nothing; like
    /// <see cref="Blocked"/>, clearing it takes effect from the next frame.
    /// </summary>
    internal bool ModalHeld
    {
        get => _modal;
        set
        {
            _modal = value;
            _blockedThisFrame |= value;
        }
    }

    private bool Neutral => _blocked || _modal || _blockedThisFrame;

    public Vector2 PointerPosition => _raw.PointerPosition;

    public float Wheel => Neutral ? 0f : _raw.Wheel;

    public int ScreenWidth => _raw.ScreenWidth;

    public int ScreenHeight => _raw.ScreenHeight;

    /// <summary>True in the frame the primary pointer went down.</summary>
    public bool PointerDown => _pointerDown && !Neutral;

    /// <summary>True while the primary pointer is held.</summary>
    public bool PointerHeld => _raw.PointerHeld && !Neutral;

    /// <summary>True in the frame the primary pointer went up.</summary>
    public bool PointerUp => _pointerUp && !Neutral;

    // The interface reads the pointer past Blocked: an overlay's own buttons must still work.
    internal bool UiPointerDown => _pointerDown;

    internal bool UiPointerUp => _pointerUp;

    internal bool UiPointerHeld => _raw.PointerHeld;

    /// <summary>Reads the backend for a new frame and works out the edges.</summary>
    internal void BeginFrame()
    {
        _previousKeys.Clear();
        foreach (var k in _raw.HeldKeys)
        {
            _previousKeys.Add(k);
        }

        _previousPad.Clear();
        foreach (var b in _raw.HeldPadButtons)
        {
            _previousPad.Add(b);
        }

        _previousPointer = _raw.PointerHeld;
        _raw.Wheel = 0f;
        _blockedThisFrame = _blocked;
        Backend?.Poll(_raw);
        _pointerDown = _raw.PointerHeld && !_previousPointer;
        _pointerUp = !_raw.PointerHeld && _previousPointer;
    }

    /// <summary>True while the key is held.</summary>
    public bool GetKey(Key key) => !Neutral && _raw.HeldKeys.Contains(key);

    /// <summary>True in the frame the key went down, also for a tap already released again.</summary>
    public bool GetKeyDown(Key key) => !Neutral && WentDown(key);

    /// <summary>True in the frame the key went up.</summary>
    public bool GetKeyUp(Key key) => !Neutral && !_raw.HeldKeys.Contains(key) && (_previousKeys.Contains(key) || _raw.PressedKeys.Contains(key));

    /// <summary>True in the frame any key went down.</summary>
    public bool AnyKeyDown => !Neutral && AnyKeyWentDown;

    /// <summary>
    /// True in the frame the key went down, even while <see cref="Blocked"/>: for the overlay that holds the
    /// game's input and must still hear its own keys (Esc to close it).
    /// </summary>
    public bool GetKeyDownPastBlock(Key key) => WentDown(key);

    /// <summary>True while the key is held, even while <see cref="Blocked"/> (see <see cref="GetKeyDownPastBlock"/>).</summary>
    public bool GetKeyPastBlock(Key key) => _raw.HeldKeys.Contains(key);

    /// <summary>True in the frame the game-pad button went down, even while <see cref="Blocked"/>.</summary>
    public bool GetPadButtonDownPastBlock(int button) => PadWentDown(button);

    public bool GetPadButton(int button) => !Neutral && _raw.HeldPadButtons.Contains(button);

    public bool GetPadButtonDown(int button) => !Neutral && PadWentDown(button);

    // The interface reads keys past the hold: the modal panel on top is worked by them.
    internal bool AnyKeyWentDown
    {
        get
        {
            if (_raw.PressedKeys.Count > 0)
            {
                return true;
            }

            foreach (var k in _raw.HeldKeys)
            {
                if (!_previousKeys.Contains(k))
                {
                    return true;
                }
            }

            return false;
        }
    }

    internal bool AnyPadButtonWentDown
    {
        get
        {
            if (_raw.PressedPadButtons.Count > 0)
            {
                return true;
            }

            foreach (var b in _raw.HeldPadButtons)
            {
                if (!_previousPad.Contains(b))
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>A named axis as <see cref="GetAxis"/> reads it, but past <see cref="Blocked"/> and a modal panel.</summary>
    internal float GetAxisPastBlock(string name) => Axis(name);

    private bool WentDown(Key key) => _raw.PressedKeys.Contains(key) || (_raw.HeldKeys.Contains(key) && !_previousKeys.Contains(key));

    private bool PadWentDown(int button) => _raw.PressedPadButtons.Contains(button) || (_raw.HeldPadButtons.Contains(button) && !_previousPad.Contains(button));

    /// <summary>
    /// A named axis, −1 … 1: "Horizontal" (left/right arrows, A/D, stick x, d-pad x) or "Vertical"
    /// (down/up arrows, S/W, stick y, d-pad y). Keys give full value in the frame they go down;
    /// a tap shorter than a frame reads full in the frame after it; the stick has a dead zone. Unknown names read 0.
    /// </summary>
    public float GetAxis(string name) => Neutral ? 0f : Axis(name);

    private Key _moveUp = Key.W;
    private Key _moveDown = Key.S;
    private Key _moveLeft = Key.A;
    private Key _moveRight = Key.D;

    /// <summary>The letter keys of the two axes (W, S, A, D unless set); the arrow keys always count as well.</summary>
    public (Key Up, Key Down, Key Left, Key Right) MoveKeys => (_moveUp, _moveDown, _moveLeft, _moveRight);

    /// <summary>Sets the keys that work the axes beside the arrow keys, for a player who wants other keys.</summary>
    public void SetMoveKeys(Key up, Key down, Key left, Key right)
    {
        _moveUp = up;
        _moveDown = down;
        _moveLeft = left;
        _moveRight = right;
    }

    private float Axis(string name)
    {
        if (string.Equals(name, "Horizontal", StringComparison.Ordinal))
        {
            return Combine(KeyAxis(Key.Left, _moveLeft, Key.Right, _moveRight), _raw.Stick.X, _raw.DPad.X);
        }

        if (string.Equals(name, "Vertical", StringComparison.Ordinal))
        {
            return Combine(KeyAxis(Key.Down, _moveDown, Key.Up, _moveUp), _raw.Stick.Y, _raw.DPad.Y);
        }

        return 0f;
    }

    private float KeyAxis(Key negative, Key negative2, Key positive, Key positive2)
    {
        var v = 0f;
        if (HeldOrDown(negative) || HeldOrDown(negative2))
        {
            v -= 1f;
        }

        if (HeldOrDown(positive) || HeldOrDown(positive2))
        {
            v += 1f;
        }

        return v;
    }

    private bool HeldOrDown(Key key) => _raw.HeldKeys.Contains(key) || _raw.PressedKeys.Contains(key);

    private float Combine(float keys, float stick, float dpad)
    {
        if (keys != 0f)
        {
            return keys;
        }

        if (dpad != 0f)
        {
            return Math.Clamp(dpad, -1f, 1f);
        }

        if (MathF.Abs(stick) < DeadZone)
        {
            return 0f;
        }

        // Rescale past the dead zone so a light push does not jump to a large value.
        var sign = MathF.Sign(stick);
        return sign * Math.Clamp((MathF.Abs(stick) - DeadZone) / (1f - DeadZone), 0f, 1f);
    }
}
