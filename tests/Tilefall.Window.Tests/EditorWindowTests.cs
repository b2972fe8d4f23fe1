using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Tilefall.levels;
using Tilefall.platform;
using Tilefall.player;
using Tilefall.scenes;
using Tilefall.screens;
using Xunit.Abstractions;

namespace Tilefall.Window.Tests;

/// <summary>
/// The level editor driven as a level maker drives it, every press a real X event (xdotool): a small board
/// painted with the pointer and the keys, the verdict going from unsolvable to solvable, undo and redo, a
/// play-test won by the real rules, and the save read back.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class EditorWindowTests(WindowFixture window, ITestOutputHelper output)
{
    private static readonly string Folder = Path.Combine(WindowFixture.ScreensFolder, "editor");

    private const int OwnLevel = 9002;

    [WindowFact(needsPointerTool: true)]
    public void ABoardPaintedInTheEditorIsCheckedPlayTestedAndSaved()
    {
        GameStatics.ResetAll();
        var world = window.World;
        var dataDir = GameProcess.NewDataDir("editor");
        var keptData = world.App.DataFolder;
        world.App.DataFolder = dataDir;
        try
        {
            TilefallGame.Configure(world);
            ServiceSettings.Ads = AdsMode.Off;
            EditorScreen.StartLevel = OwnLevel;
            var id = Xdotool.FindWindow();
            Xdotool.Focus(id);
            world.Scenes.LoadSceneNow(EditorScene.Name);
            window.Host.Step(5);
            var editor = world.FindObjectOfType<EditorScreen>()!;
            Assert.Equal((5, 5), (editor.Board.Columns, editor.Board.Rows));

            // Down to 3 × 2 with Shift and the arrows.
            foreach (var key in new[] { "shift+Left", "shift+Left", "shift+Down", "shift+Down", "shift+Down" })
            {
                Key(key);
            }

            Assert.Equal((3, 2), (editor.Board.Columns, editor.Board.Rows));

            // Both rows painted with gems' tiles by two drags of the pointer: no start yet, so no way through.
            Drag(editor, id, 0);
            Drag(editor, id, 1);
            Assert.Equal(["000", "000"], editor.Board.ToRows());
            var unsolvable = Verdict(editor);
            Assert.False(unsolvable.Playable);
            Assert.Contains("no start tile", unsolvable.Verdict, StringComparison.Ordinal);
            var (before, beforePath) = Shot("1-unsolvable");

            // The start at the bottom left from the keys: the cursor is where the last drag ended.
            Key("Down");
            Key("Left");
            Key("Left");
            Key("1");
            Assert.Equal(["100", "000"], editor.Board.ToRows());
            var solvable = Verdict(editor);
            Assert.True(solvable.Playable, solvable.Verdict);
            Assert.Equal(3, solvable.Solutions);
            var (after, afterPath) = Shot("2-solvable");
            output.WriteLine($"screens: {beforePath}, {afterPath}");
            // On screen: the start cell in the accent where a gem's tile was, and the verdict line changed.
            var start = editor.CellCentre(0, 0);
            var (sx, sy) = ((int)start.X, after.Height - (int)start.Y);
            Assert.True(Vector3.Distance(Pixels.Sample(after, sx, sy), Pixels.Bytes(UiStyle.Accent)) < 40f, $"the start cell is {Pixels.Sample(after, sx, sy)}");
            Assert.True(Vector3.Distance(Pixels.Sample(before, sx, sy), Pixels.Bytes(EditorScreen.ColourOf(EditorBoard.Gem))) < 40f, $"the gem's tile was {Pixels.Sample(before, sx, sy)}");
            var verdictRect = editor.m_Verdict!.SceneObject.Rect().GetScreenRect();
            Assert.True(Pixels.CountChanged(before, after, (int)verdictRect.X, after.Height - (int)verdictRect.Bottom, (int)verdictRect.Width, (int)verdictRect.Height) > 150, "the verdict did not change on screen");

            // Undo takes the start away again, redo puts it back.
            Key("ctrl+z");
            Assert.Equal(["000", "000"], editor.Board.ToRows());
            Key("ctrl+y");
            Assert.Equal(["100", "000"], editor.Board.ToRows());
            Assert.True(Verdict(editor).Playable);

            // Play-test by the real rules: right, right, up, left, left; Next comes back to the editor.
            Click(id, editor.m_Play!);
            window.Host.Step(30);
            Assert.Equal(GameScene.Name, world.Scenes.ActiveScene.Name);
            var game = GameManager._gameManager!;
            var mover = game.Players!.SceneObject.GetComponent<PlayerMover>()!;
            Assert.Equal(5, game.GemToCollect);
            var gem = 0;
            foreach (var key in new[] { "Right", "Right", "Up", "Left", "Left" })
            {
                gem++;
                Key(key);
                Assert.True(StepUntil(() => game.CurrentGemCollected == gem, 120), $"{key} did not take gem {gem}");
                Assert.True(StepUntil(() => !mover.isMoving, 60));
            }

            Assert.True(StepUntil(() => InGameUI._instance!.m_LevelCompleteUi!.ActiveSelf, 600), "the play-test was not won");
            Shot("3-won");
            Xdotool.Tap("Return");
            Assert.True(StepUntil(() => world.Scenes.ActiveScene.Name == EditorScene.Name, 120), "Next did not go back to the editor");
            window.Host.Step(3);
            editor = world.FindObjectOfType<EditorScreen>()!;
            Assert.Equal(["100", "000"], editor.Board.ToRows());
            Assert.Contains("won", editor.Status, StringComparison.Ordinal);
            Assert.False(LevelProgress.IsTestPlay);

            // Saved through the level editor into the data folder, and read back equal.
            Verdict(editor);
            Click(id, editor.m_Save!);
            var (saved, savedPath) = Shot("4-saved");
            output.WriteLine($"saved: {savedPath}; {editor.Status}");
            var file = Path.Combine(dataDir, "Game", "Resources", LevelFile.ResourceName(OwnLevel) + ".json");
            Assert.Contains("Saved " + LevelFile.ResourceName(OwnLevel), editor.Status, StringComparison.Ordinal);
            Assert.Equal(["100", "000"], LevelFile.Parse(File.ReadAllText(file), out _)!.level!);
        }
        finally
        {
            window.ClearGame();
            world.App.DataFolder = keptData;
            GameProcess.Delete(dataDir);
        }
    }

    [WindowFact(needsPointerTool: true)]
    public void ALevelTheGameCannotPlayShowsWhyAndHomeLeavesIt()
    {
        GameStatics.ResetAll();
        var world = window.World;
        var dataDir = GameProcess.NewDataDir("unplayable");
        var keptData = world.App.DataFolder;
        // Two start tiles: the rules would let it be "won" in two hops; the game refuses it instead.
        var file = Path.Combine(world.Resources.Root, LevelFile.ResourceName(OwnLevel + 1) + ".json");
        File.WriteAllText(file, "{\"level\":[\"10\",\"01\"]}");
        try
        {
            world.App.DataFolder = dataDir;
            TilefallGame.Configure(world);
            LevelProgress.StartTestPlay(OwnLevel + 1);
            var id = Xdotool.FindWindow();
            Xdotool.Focus(id);
            world.Scenes.LoadSceneNow(GameScene.Name);
            var panel = world.FindObjectOfType<UnplayableLevel>()!;
            window.Host.Step();
            panel.Pending?.Wait(TimeSpan.FromMinutes(1));
            Assert.True(StepUntil(() => panel.Checked, 600), "the level was never checked");
            window.Host.Step(30);
            var (shot, path) = Shot("5-unplayable");
            output.WriteLine("screen: " + path);

            Assert.Contains("2 start tiles", panel.Reason, StringComparison.Ordinal);
            // On screen: the panel's card over the board, its reason in words, Skip and Home on it.
            var card = panel.m_Panel!.Transform.GetChild(0).SceneObject.Rect().GetScreenRect();
            Pixels.AssertColourIn(shot, new RectF(card.X + 30f, card.Y + (card.Height / 2f) - 20f, 40f, 40f), UiStyle.PanelColor, "the panel's card");
            var line = panel.m_Lines[0].SceneObject.Rect().GetScreenRect();
            var ink = 0;
            for (var y = (int)(shot.Height - line.Bottom); y < shot.Height - line.Y; y++)
            {
                for (var x = (int)line.X; x < line.Right; x++)
                {
                    ink += Pixels.Brightness(Pixels.Sample(shot, x, y, 0)) > 500f ? 1 : 0;
                }
            }

            Assert.True(ink > 200, $"the reason's first line shows {ink} light pixels");
            Assert.True(panel.m_SkipButton!.SceneObject.ActiveInHierarchy);

            Click(id, panel.m_HomeButton!);
            Assert.True(StepUntil(() => world.Scenes.ActiveScene.Name == MenuScene.Name, 120), "Home did not go to the menu");
        }
        finally
        {
            window.ClearGame();
            world.App.DataFolder = keptData;
            File.Delete(file);
            GameProcess.Delete(dataDir);
        }
    }

    private bool StepUntil(Func<bool> condition, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            if (condition())
            {
                return true;
            }

            window.Host.Step();
        }

        return condition();
    }

    private void Key(string key)
    {
        Xdotool.Tap(key);
        window.Host.Step(3);
    }

    // Presses on the row's left cell, drags across to its right one, lets go.
    private void Drag(EditorScreen editor, string id, int row)
    {
        var height = window.World.Ui.WindowHeight;
        Vector2 At(int column) => editor.CellCentre(row, column);
        Xdotool.MoveTo(id, (int)At(0).X, height - (int)At(0).Y);
        window.Host.Step(2);
        Xdotool.Press();
        window.Host.Step(2);
        for (var c = 1; c < editor.Board.Columns; c++)
        {
            Xdotool.MoveTo(id, (int)At(c).X, height - (int)At(c).Y);
            window.Host.Step(2);
        }

        Xdotool.Release();
        window.Host.Step(2);
    }

    private void Click(string id, Button button)
    {
        var centre = button.SceneObject.Rect().GetScreenCenter();
        Xdotool.MoveTo(id, (int)centre.X, window.World.Ui.WindowHeight - (int)centre.Y);
        window.Host.Step(2);
        Xdotool.Press();
        window.Host.Step(2);
        Xdotool.Release();
        window.Host.Step(2);
    }

    // Steps until the solver's answer for the board as it is now is in.
    private LevelFigures Verdict(EditorScreen editor)
    {
        Assert.True(StepUntil(() => editor.Figures is not null, 600), "the solver never answered");
        window.Host.Step();
        return editor.Figures!;
    }

    private (RgbImage Image, string Path) Shot(string name)
    {
        var (image, _) = window.Shot("editor-" + name);
        Directory.CreateDirectory(Folder);
        var path = Path.Combine(Folder, name + ".png");
        File.WriteAllBytes(path, image.EncodePng());
        return (image, path);
    }
}
