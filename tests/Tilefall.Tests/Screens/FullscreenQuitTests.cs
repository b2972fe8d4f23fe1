using Engine.Rendering;
using Engine.UI;
using Tilefall.scenes;
using Tilefall.screens;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Screens;

/// <summary>The in-level drop-down's Quit, there only while the window is fullscreen.</summary>
[Collection(GameCollection.Name)]
public sealed class FullscreenQuitTests
{
    [Fact]
    public void QuitShowsInTheDropDownOnlyInFullscreenAndEndsTheGame()
    {
        using var game = new GameWorld();
        var screen = new HeadlessScreen();
        game.World.Screen = screen;
        game.World.Scenes.LoadSceneNow(GameScene.Name);
        game.Host.Step(2);
        var ui = InGameUI._instance!;
        var entry = game.World.FindObjectOfType<FullscreenQuit>()!;
        var grid = entry.m_Grid;
        var windowed = grid.SizeDelta.Y;
        Assert.False(entry.m_QuitButton.SceneObject.ActiveSelf);

        // Fullscreen: the entry is in the drop-down, below the switches and inside it.
        screen.SetResolution(540, 960, fullscreen: true);
        ui.SetUpFun();
        game.Host.Step(60);
        Assert.True(entry.m_QuitButton.IsInteractable);
        Assert.Equal(windowed + FullscreenQuit.ExtraHeight, grid.SizeDelta.Y);
        var quit = entry.m_QuitButton.SceneObject.Rect().GetScreenRect();
        var vibration = ui.VibrationBtn!.SceneObject.Rect().GetScreenRect();
        var box = grid.GetScreenRect();
        Assert.True(quit.Y + quit.Height < vibration.Y, $"Quit {quit} is not below Vibration {vibration}");
        Assert.True(quit.Y >= box.Y && quit.X >= box.X && quit.Right <= box.Right, $"Quit {quit} sticks out of the drop-down {box}");

        // Back in a window it goes again; pressed in fullscreen, the game ends after the frame.
        screen.SetResolution(540, 960, fullscreen: false);
        game.Host.Step();
        Assert.False(entry.m_QuitButton.SceneObject.ActiveSelf);
        Assert.Equal(windowed, grid.SizeDelta.Y);
        Assert.False(game.World.App.QuitRequested);
        screen.SetResolution(540, 960, fullscreen: true);
        game.Host.Step();
        entry.m_QuitButton.Click();
        Assert.True(game.World.App.QuitRequested);
    }
}
