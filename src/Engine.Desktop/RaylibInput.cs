using System.Numerics;
using Engine.Input;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Reads keyboard, the first game-pad, the mouse and the first touch from Raylib once a frame. The pointer is
/// given in window pixels with the origin at the bottom left, as the engine counts them.
/// </summary>
public sealed class RaylibInput : IInputBackend
{
    private static readonly Key[] Keys = BuildKeys();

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
        raw.HeldKeys.Clear();
        for (var i = 0; i < Keys.Length; i++)
        {
            if (Raylib.IsKeyDown((KeyboardKey)(int)Keys[i]))
            {
                raw.HeldKeys.Add(Keys[i]);
            }
        }

        raw.HeldPadButtons.Clear();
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
}
