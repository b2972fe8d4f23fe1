using System.Numerics;
using Engine.Input;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Reads keyboard, the first game-pad, the mouse and the first touch from Raylib once a frame. The pointer is
/// given in window pixels with the origin at the bottom left, as the engine counts them.
/// </summary>
/// <remarks>
/// Held keys are a snapshot, so a key pressed and released between two polls would be lost; every press is
/// therefore also taken from Raylib's queue of key presses, which its key callback fills as the events come.
/// Alt+Enter and F11 belong to the window: they are taken out here and counted for the host, and the Enter of the
/// chord reaches the game neither as a press nor as held until it is let go.
/// </remarks>
public sealed class RaylibInput : IInputBackend
{
    private static readonly Key[] Keys = BuildKeys();

    // Raylib's key codes that the engine knows, for the queue's codes; a table, so the poll allocates nothing.
    private static readonly bool[] Known = BuildKnown();

    private bool _enterOfChord;
    private int _fullscreenRequests;

    /// <summary>True once (and then false) for each F11 or Alt+Enter since the last call.</summary>
    public bool TakeFullscreenRequest()
    {
        if (_fullscreenRequests == 0)
        {
            return false;
        }

        _fullscreenRequests = 0;
        return true;
    }

    // Game-pad buttons in the engine's order: south, east, west, north, start, back.
    private static readonly GamepadButton[] PadButtons =
    [
        GamepadButton.RightFaceDown,
        GamepadButton.RightFaceRight,
        GamepadButton.RightFaceLeft,
        GamepadButton.RightFaceUp,
        GamepadButton.MiddleRight,
        GamepadButton.MiddleLeft,
    ];

    public void Poll(RawInput raw)
    {
        ArgumentNullException.ThrowIfNull(raw);
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        raw.PressedKeys.Clear();
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            // A quick Alt+Enter can come and go between two polls, Alt already up when this one looks: an Alt
            // pressed before the Enter in the same queue makes it the chord too, or the Enter would press a button.
            if (code is (int)KeyboardKey.LeftAlt or (int)KeyboardKey.RightAlt)
            {
                alt = true;
            }

            if (code == (int)Key.Enter && alt)
            {
                _enterOfChord = true;
                _fullscreenRequests++;
            }
            else if (code == (int)Key.F11)
            {
                _fullscreenRequests++;
            }
            else if (code > 0 && code < Known.Length && Known[code])
            {
                raw.PressedKeys.Add((Key)code);
            }
        }

        if (_enterOfChord && !Raylib.IsKeyDown(KeyboardKey.Enter))
        {
            _enterOfChord = false;
        }

        raw.HeldKeys.Clear();
        for (var i = 0; i < Keys.Length; i++)
        {
            if (Raylib.IsKeyDown((KeyboardKey)(int)Keys[i]) && !(_enterOfChord && Keys[i] == Key.Enter))
            {
                raw.HeldKeys.Add(Keys[i]);
            }
        }

        raw.HeldPadButtons.Clear();
        raw.PressedPadButtons.Clear();
        if (Raylib.IsGamepadAvailable(0))
        {
            // Raylib's stick y grows downwards; ours grows upwards.
            raw.Stick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            var dx = (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight) ? 1f : 0f) - (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft) ? 1f : 0f);
            var dy = (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceUp) ? 1f : 0f) - (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceDown) ? 1f : 0f);
            raw.DPad = new Vector2(dx, dy);
            for (var b = 0; b < PadButtons.Length; b++)
            {
                if (Raylib.IsGamepadButtonDown(0, PadButtons[b]))
                {
                    raw.HeldPadButtons.Add(b);
                }

                // The pad is sampled once a poll; its presses are the ones Raylib saw between two samples.
                if (Raylib.IsGamepadButtonPressed(0, PadButtons[b]))
                {
                    raw.PressedPadButtons.Add(b);
                }
            }
        }
        else
        {
            raw.Stick = Vector2.Zero;
            raw.DPad = Vector2.Zero;
        }

        var height = Raylib.GetScreenHeight();
        raw.ScreenWidth = Raylib.GetScreenWidth();
        raw.ScreenHeight = height;

        Vector2 pointer;
        if (Raylib.GetTouchPointCount() > 0)
        {
            pointer = Raylib.GetTouchPosition(0);
            raw.PointerHeld = true;
        }
        else
        {
            pointer = Raylib.GetMousePosition();
            raw.PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        }

        raw.PointerPosition = new Vector2(pointer.X, height - pointer.Y);
        raw.Wheel += Raylib.GetMouseWheelMove();
    }

    private static Key[] BuildKeys()
    {
        var all = Enum.GetValues<Key>();
        var list = new List<Key>(all.Length);
        foreach (var k in all)
        {
            if (k != Key.None)
            {
                list.Add(k);
            }
        }

        return [.. list];
    }

    private static bool[] BuildKnown()
    {
        var known = new bool[512];
        foreach (var k in Enum.GetValues<Key>())
        {
            if (k != Key.None)
            {
                known[(int)k] = true;
            }
        }

        return known;
    }
}
