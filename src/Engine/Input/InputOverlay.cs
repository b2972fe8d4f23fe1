using System.Numerics;

namespace Engine.Input;

/// <summary>
/// A backend that reads another one (the real devices, or scripted input) and adds the keys (and a pointer press)
/// that code holds down through it, so a program can press keys into the same input path a player uses while the player's
/// own keyboard, mouse and game-pad still work. A key held by either counts as held.
/// </summary>
public sealed class InputOverlay : IInputBackend
{
    private readonly HashSet<Key> _held = [];
    private Vector2 _pointer;
    private bool _pointerHeld;
    private bool _pointerScripted;

    /// <summary>An overlay over <paramref name="inner"/>; without one only the overlay's own keys are read.</summary>
    public InputOverlay(IInputBackend? inner)
    {
        Inner = inner;
    }

    /// <summary>The backend whose input the overlay adds to.</summary>
    public IInputBackend? Inner { get; }

    /// <summary>Raised by one on every press or release that changed what the overlay holds.</summary>
    public int ChangeCount { get; private set; }

    /// <summary>Puts an overlay over the backend an input state reads now, and makes the state read the overlay.</summary>
    public static InputOverlay Install(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        var overlay = new InputOverlay(input.Backend);
        input.Backend = overlay;
        return overlay;
    }

    /// <summary>Holds a key down from the next frame on, until <see cref="Release"/>.</summary>
    public void Press(Key key)
    {
        if (_held.Add(key))
        {
            ChangeCount++;
        }
    }

    public void Release(Key key)
    {
        if (_held.Remove(key))
        {
            ChangeCount++;
        }
    }

    public void ReleaseAll()
    {
        if (_held.Count > 0)
        {
            _held.Clear();
            ChangeCount++;
        }

        if (_pointerHeld)
        {
            _pointerHeld = false;
            ChangeCount++;
        }
    }

    /// <summary>
    /// Puts the pointer down at <paramref name="position"/> (window pixels, origin at the bottom left) from the
    /// next frame on, in place of the devices' pointer, until <see cref="PointerUp"/>.
    /// </summary>
    public void PointerDown(Vector2 position)
    {
        _pointer = position;
        _pointerHeld = true;
        _pointerScripted = true;
        ChangeCount++;
    }

    /// <summary>Lifts the pointer at <paramref name="position"/> in the next frame; after that frame the devices'
    /// pointer counts again.</summary>
    public void PointerUp(Vector2 position)
    {
        _pointer = position;
        _pointerHeld = false;
        _pointerScripted = true;
        ChangeCount++;
    }

    /// <summary>True while the overlay itself holds the key (whatever the devices say).</summary>
    public bool IsHeld(Key key) => _held.Contains(key);

    public void Poll(RawInput raw)
    {
        ArgumentNullException.ThrowIfNull(raw);
        if (Inner is null)
        {
            raw.HeldKeys.Clear();
            raw.PressedKeys.Clear();
            raw.PressedPadButtons.Clear();
        }
        else
        {
            Inner.Poll(raw);
        }

        foreach (var key in _held)
        {
            raw.HeldKeys.Add(key);
        }

        if (_pointerScripted)
        {
            raw.PointerPosition = _pointer;
            raw.PointerHeld = _pointerHeld;

            // A lift is read once; then the devices have the pointer back.
            _pointerScripted = _pointerHeld;
        }
    }
}
