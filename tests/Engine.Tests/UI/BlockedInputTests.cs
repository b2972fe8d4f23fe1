/*
 * Plays one run of key, pad and pointer events with the game's input blocked, and checks that the
 * game reads neutral values while the interface still receives the click that lifts the block.
 */
using System.Numerics;
using Engine.Input;

namespace Engine.Tests.UI;

public sealed class BlockedInputTests
{
    [Fact]
    public void BlockedInputReadsNeutralForTheGameWhileTheInterfaceStillTakesTheClick()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        var button = ui.Button("Close", Vector2.Zero, new Vector2(300f, 200f), clicks: clicks);
        var input = ui.World.Input;
        button.OnClick.AddListener(() => input.Blocked = false);
        ui.Host.Input.Press(Key.Left);
        ui.Host.Input.PressPad(0);
        ui.Host.Step();
        Assert.Equal(-1f, input.GetAxis("Horizontal"));

        // No step runs between setting the flag and the reads below, so the block must hide a key
        // and a pad button already held down.
        input.Blocked = true;
        Assert.Equal(0f, input.GetAxis("Horizontal"));
        Assert.False(input.GetKey(Key.Left) || input.GetPadButton(0) || input.AnyKeyDown);

        ui.Down(UiFixture.CentreOf(button));
        Assert.False(input.PointerDown || input.PointerHeld);
        var centre = UiFixture.CentreOf(button);
        ui.Host.Input.PointerUp(centre);
        ui.Host.Input.Release(Key.Left);
        ui.Host.Step();

        // The click reached the button, which lifted the block; the release that came with it stays from the game.
        Assert.Single(clicks);
        Assert.False(input.Blocked);
        Assert.False(input.PointerUp);
        // Left was released before the last step, so a full 1 here comes from Right alone and
        // shows that reading has resumed.
        ui.Host.Input.Press(Key.Right);
        ui.Host.Step();
        Assert.Equal(1f, input.GetAxis("Horizontal"));
    }
}
