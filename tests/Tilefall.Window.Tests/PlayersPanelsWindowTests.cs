/*
 * Checks the extra panels, the hints and the player's own keys in the shared real window, from the
 * store's values to the pixels drawn. Both tests first fill the store, then load a scene, step
 * frames until it has settled, and compare the components' state with a screenshot. StepUntil
 * waits for results that take an unknown number of frames, AssertInk looks for an element's colour
 * inside its layout rectangle, and Click and Resize go through xdotool. The store and window
 * outlive each test, so the finally blocks put back size, text size, keys and contrast.
 */
using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Tilefall.economy;
using Tilefall.levels;
using Tilefall.platform;
using Tilefall.player;
using Tilefall.scenes;
using Tilefall.screens;
using Xunit.Abstractions;

namespace Tilefall.Window.Tests;

/// <summary>
/// The level-select grid, a hint on the board, the statistics and the eyes-and-hands settings in the real window,
/// in portrait and landscape, at the smallest and the largest text size; the menu's buttons pressed with the real
/// pointer, a remapped key pressed on the real keyboard.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PlayersPanelsWindowTests(WindowFixture window, ITestOutputHelper output)
{
    [WindowTheory(needsPointerTool: true)]
    [InlineData(540, 960, 100)]
    [InlineData(540, 960, 150)]
    [InlineData(1280, 720, 100)]
    [InlineData(1280, 720, 150)]
    public void TheGridAHintTheStatisticsAndTheSettingsShowAtBothSizesAndTextSizes(int width, int height, int textSize)
    {
        GameStatics.ResetAll();
        TilefallGame.Configure(window.World);
        var world = window.World;
        var store = world.Store;
        store.SetString("Concent", "true");
        // The grid holds 20 levels to a page, so level 23 falls on the second page, index 1, which
        // shows only 21, 22 and 23.
        store.SetInt("Level", 23);
        store.SetInt("Gems", 412);
        store.SetInt(PlayStatistics.LevelsFinishedKey, 21);
        store.SetInt(PlayStatistics.SpinsKey, 14);
        store.SetInt(PlayStatistics.MovesKey, 433);
        // This makes 14820 seconds, which the statistics must show as "4 h 07 min", with the
        // minutes padded to two digits.
        store.SetInt(PlayStatistics.SecondsKey, 4 * 3600 + 7 * 60);
        // The window is shared: another test may have bought characters in it.
        for (var n = 2; n <= ShopScreen.CharacterCount; n++)
        {
            store.DeleteKey(n + "bool");
        }

        // Character 3 is the only one marked as bought. The statistics expect 2, as the first
        // character, which the loop above leaves out, counts too.
        store.SetString("3bool", "true");
        for (var n = 1; n <= 23; n++)
        {
            // Levels 7, 14 and 21 get no best score, so the grid has cells with and without one.
            // The others differ: level 1 gets 77 and level 23 gets 891.
            if (n % 7 != 0)
            {
                store.SetInt(LevelReplay.BestKey(n), 40 + (n * 37));
            }
        }

        AccessOptions.SetTextSize(world, textSize);
        var tag = $"{width}x{height}-text{textSize}";
        var shots = new List<string>();
        try
        {
            // The resize comes before the scene loads, so the menu is laid out at the size under
            // test, and inside the try, so a failure here still reaches the clean-up.
            Resize(width, height);
            world.Scenes.LoadSceneNow(MenuScene.Name);
            window.Host.Step(40);
            var id = Xdotool.FindWindow();
            var extras = world.FindObjectOfType<MenuExtras>()!;

            // The grid, through the real pointer.
            Click(id, extras.m_LevelsButton!);
            window.Host.Step(30);
            var grid = extras.m_LevelSelect!;
            Assert.True(grid.SceneObject.ActiveInHierarchy, "the pointer did not open the level grid");
            var (gridShot, gridPath) = window.Shot("players-grid-" + tag);
            shots.Add(gridPath);
            Assert.Equal(1, grid.Page);
            // The page keeps its cells when it has fewer levels than places; the unused ones are
            // inactive and must be filtered out before comparing.
            Assert.Equal(["21", "22", "23"], grid.m_Numbers.Where(n => n.SceneObject.ActiveInHierarchy).Select(n => n.Text));
            AssertInk(gridShot, grid.m_Cells[0].SceneObject, UiStyle.ButtonColor, "a grid cell");
            AssertInk(gridShot, grid.m_Current!.SceneObject, UiStyle.Accent, "the current level's button");
            Click(id, grid.m_Previous!);
            window.Host.Step(5);
            Assert.Equal(0, grid.Page);
            var (gridPage, gridPagePath) = window.Shot("players-grid-page2-" + tag);
            shots.Add(gridPagePath);
            Assert.Equal("1", grid.m_Numbers[0].Text);
            Assert.Equal("20", grid.m_Numbers[LevelSelect.PerPage - 1].Text);
            _ = gridPage;
            Click(id, grid.m_Close!);
            window.Host.Step(5);

            Click(id, extras.m_StatsButton!);
            window.Host.Step(30);
            var stats = extras.m_Stats!;
            Assert.True(stats.SceneObject.ActiveInHierarchy, "the pointer did not open the statistics");
            var (statsShot, statsPath) = window.Shot("players-stats-" + tag);
            shots.Add(statsPath);
            // In order: levels finished, gems, spins, characters owned, time played and moves. The
            // 21 comes from the finished counter, not from the stored level 23.
            Assert.Equal(["21", "412", "14", "2", "4 h 07 min", "433"], stats.m_Values.Select(v => v.Text));
            AssertInk(statsShot, stats.m_Values[1].SceneObject, UiStyle.Text, "the gems figure");
            Click(id, stats.m_Close!);
            window.Host.Step(5);

            Click(id, extras.m_AccessButton!);
            window.Host.Step(30);
            var access = extras.m_Access!;
            Assert.True(access.SceneObject.ActiveInHierarchy, "the pointer did not open the settings");
            var (accessShot, accessPath) = window.Shot("players-settings-" + tag);
            shots.Add(accessPath);
            Assert.Equal(textSize + " %", access.m_TextSize!.Text);
            AssertInk(accessShot, access.m_KeyButtons[0].SceneObject, UiStyle.Text, "the Up key's name");
            Click(id, access.m_Close!);
            window.Host.Step(5);

            // A hint on the board: level 5, paid for, found and drawn.
            store.SetInt("Level", 4);
            world.Scenes.LoadSceneNow(GameScene.Name);
            window.Host.Step(45);
            var hint = HintButton._instance!;
            // The reward callback is invoked directly with the completion message, so the hint is
            // granted without an advertisement being played.
            new HintButton.HintReward().Invoke("rewardAdShowComplete", "true");
            Assert.True(StepUntil(() => hint.Shown is not null, 300), "no hint came");
            window.Host.Step(8);
            var (hintShot, hintPath) = window.Shot("players-hint-" + tag);
            shots.Add(hintPath);
            Assert.Equal(HintKind.Hop, hint.Shown!.Value.Kind);
            var camera = world.FindObjectOfType<Camera>()!;
            // The arrow lies in the world, not in the layout, so its place in the picture comes
            // from the camera. The sample then averages the 7 × 7 pixels around it.
            var at = Pixels.Project(camera, hint.m_Arrow!.Transform.Position, hintShot);
            var glow = Pixels.Sample(hintShot, at, 3);
            Assert.True(glow.Y > 170f && glow.Y > glow.X, $"the arrow does not glow green over the board at {at}: {glow}");
            AssertInk(hintShot, hint.m_Button!.SceneObject, UiStyle.Accent, "the hint button's mark");
            output.WriteLine(string.Join(Environment.NewLine, shots));
        }
        finally
        {
            // The next test in the shared window starts from this size and from normal text,
            // whether this one passed or not.
            Resize(540, 960);
            AccessOptions.SetTextSize(world, 100);
            window.ClearGame();
        }
    }

    [WindowFact(needsPointerTool: true)]
    public void AfterAWrongTurnTheHintOffersRestartAndAKeyOfThePlayersOwnMovesAndRestarts()
    {
        GameStatics.ResetAll();
        TilefallGame.Configure(window.World);
        var world = window.World;
        var store = world.Store;
        store.SetString("Concent", "true");
        // The level is searched for rather than named, so the test keeps working when level files
        // change, as long as one of levels 2 to 40 has such a move.
        var (level, losing) = FirstLevelWithALosingFirstMove(world);
        // The stored number is one less than the level to be played, just as 4 opens level 5 in
        // the test above.
        store.SetInt("Level", level - 1);
        // Only Up and Restart are rebound. The other directions keep their keys, which is why the
        // switch below uses "i" for Up but "s", "a" and "d" for the rest.
        AccessOptions.Bind(world, KeyAction.Up, Key.I);
        AccessOptions.Bind(world, KeyAction.Restart, Key.T);
        AccessOptions.SetHighContrast(world, true);
        try
        {
            Resize(540, 960);
            world.Scenes.LoadSceneNow(GameScene.Name);
            window.Host.Step(45);
            var id = Xdotool.FindWindow();
            // Key presses go to the window that has the focus, so this must come before the first
            // Tap.
            Xdotool.Focus(id);
            var (contrast, contrastPath) = window.Shot("players-high-contrast-board");
            Assert.True(world.FindObjectOfType<ContrastBoard>()!.Marks > 0);

            var player = world.FindWithTag("Player")!;
            var start = player.Transform.Position;
            var key = losing switch
            {
                LevelMove.Up => "i",
                LevelMove.Down => "s",
                LevelMove.Left => "a",
                _ => "d",
            };
            Xdotool.Tap(key);
            // The move needs time to play out before the position is compared and a hint is asked
            // for from the new tile.
            window.Host.Step(48);
            Assert.NotEqual(start, player.Transform.Position);

            var hint = HintButton._instance!;
            new HintButton.HintReward().Invoke("rewardAdShowComplete", "true");
            Assert.True(StepUntil(() => hint.Shown is not null, 300), "no hint came");
            window.Host.Step(20);
            var (stuck, stuckPath) = window.Shot("players-hint-no-way");
            Assert.Equal(HintKind.NoWayLeft, hint.Shown!.Value.Kind);
            AssertInk(stuck, hint.m_Restart!.SceneObject, UiStyle.Accent, "the dead end's Restart");

            // Restart by the player's own key is for the level; on the panel, its Restart button.
            hint.CloseNoWay();
            window.Host.Step(5);
            var loads = world.Scenes.LoadCount;
            // The former key is tried first and must leave the load count alone. Only then does
            // "t" have to raise it by exactly one, which shows that the binding was replaced and
            // not added to.
            Xdotool.Tap("r");
            window.Host.Step(5);
            Assert.Equal(loads, world.Scenes.LoadCount);
            Xdotool.Tap("t");
            window.Host.Step(5);
            Assert.Equal(loads + 1, world.Scenes.LoadCount);
            output.WriteLine($"{contrastPath}{Environment.NewLine}{stuckPath}");
            _ = contrast;
        }
        finally
        {
            // The window's store outlives the test: the next test must find the keys and the look a player starts with.
            AccessOptions.ResetKeys(world);
            AccessOptions.SetHighContrast(world, false);
            window.ClearGame();
        }
    }

    /// <summary>
    /// Tries levels 2 to 40 in order and returns the first with a losing first move, together with
    /// that move. It throws when there is none, since the test would have nothing to play.
    /// </summary>
    private static (int Level, LevelMove Losing) FirstLevelWithALosingFirstMove(Engine.Core.World world)
    {
        for (var n = 2; n <= 40; n++)
        {
            var rows = LevelFile.Parse(world.Resources.LoadText("Level" + n), out _)!.level!;
            if (LosingFirstMove(rows) is { } move)
            {
                return (n, move);
            }
        }

        throw new InvalidOperationException("no early level has a losing first move");
    }

    /// <summary>
    /// Plays each possible first move on a model of the board and returns the first that lands on a
    /// tile but leaves no way to finish, or null when there is none. The rows must contain a '1',
    /// the start tile.
    /// </summary>
    private static LevelMove? LosingFirstMove(string[] rows)
    {
        // Rows may differ in length. The board is as wide as the longest, and cells past the end
        // of a shorter row stay false, as gaps.
        var width = rows.Max(r => r.Length);
        var standing = new bool[rows.Length, width];
        var start = (-1, -1);
        for (var i = 0; i < rows.Length; i++)
        {
            for (var j = 0; j < rows[i].Length; j++)
            {
                // Both '0' and '1' are tiles to stand on, and '1' also marks the start; any other
                // character is a gap.
                standing[i, j] = rows[i][j] is '0' or '1';
                start = rows[i][j] == '1' ? (i, j) : start;
            }
        }

        // The start tile is taken away before the solver is asked, because the player has left it.
        // Left standing, it would offer a way back and hide dead ends.
        standing[start.Item1, start.Item2] = false;
        foreach (var move in Enum.GetValues<LevelMove>())
        {
            var (dr, dc) = LevelSolver.Delta(move);
            var (r, c) = (start.Item1 + dr, start.Item2 + dc);
            // The bounds are tested before the array is read, and the solver is asked only about
            // tiles that can be landed on. Stepping into a gap is therefore not reported as a
            // losing move.
            if (r >= 0 && r < rows.Length && c >= 0 && c < width && standing[r, c] && HintSolver.NextHop(rows, standing, r, c).Kind == HintKind.NoWayLeft)
            {
                return move;
            }
        }

        return null;
    }

    // Frames run at the fixture's fixed step until the condition holds, at most `frames` of them.
    private bool StepUntil(Func<bool> until, int frames)
    {
        // The condition is tested before each frame and once more after the last, so a result that
        // arrives in the final frame still counts. With 0 frames it is tested once and nothing
        // runs.
        for (var i = 0; i < frames; i++)
        {
            if (until())
            {
                return true;
            }

            window.Host.Step();
        }

        return until();
    }

    private void Resize(int width, int height)
    {
        window.World.Screen.SetResolution(width, height, fullscreen: false);

        // The whole window on the screen, so the pointer reaches every part of it.
        using (var move = Xdotool.Start("windowmove " + Xdotool.FindWindow() + " 0 0"))
        {
            Assert.True(move.WaitForExit(60_000), "xdotool did not move the window");
        }

        // The window system may apply the new size some frames later, so frames run until the
        // interface reports it, 120 at most. Going on sooner would compute pointer positions from
        // the old layout.
        Assert.True(StepUntil(() => window.World.Ui.WindowWidth == width && window.World.Ui.WindowHeight == height, 120), $"the window did not become {width} × {height}");
        window.Host.Step(3);
    }

    // At least a few single pixels of the element's rectangle are near the colour: it is drawn, and drawn there
    // (single pixels, not an average, since small text in a landscape window has strokes a pixel or two wide).
    private static void AssertInk(RgbImage shot, Engine.Scenes.SceneObject obj, ColorF colour, string what)
    {
        var rect = obj.Rect().GetScreenRect();
        var wanted = Pixels.Bytes(colour);
        var hits = 0;
        // The rectangle is cut to the picture, so an element partly off screen is judged by its
        // visible part and one wholly outside gets no hits.
        for (var y = Math.Max(0, (int)rect.Y); y < Math.Min(shot.Height, (int)(rect.Y + rect.Height)); y++)
        {
            for (var x = Math.Max(0, (int)rect.X); x < Math.Min(shot.Width, (int)(rect.X + rect.Width)); x++)
            {
                // Layout y grows upward and picture rows downward: in a picture 960 high, y 0
                // reads row 959.
                var (r, g, b) = shot.GetPixel(x, shot.Height - 1 - y);
                hits += Vector3.Distance(new Vector3(r, g, b), wanted) < 40f ? 1 : 0;
            }
        }

        Assert.True(hits >= 8, $"{what} is not drawn where the layout puts it ({rect}): {hits} pixels of its colour");
    }

    /// <summary>
    /// Presses a button with the system pointer. The captured frame supplies the height for turning
    /// y around: a centre at y 200 in a window 960 high becomes 760 from the top.
    /// </summary>
    private void Click(string id, Button button)
    {
        var image = window.Host.StepAndCapture();
        var centre = button.SceneObject.Rect().GetScreenCenter();
        // Without --sync: a pointer already on the spot (the same button in the last case) never reports a move.
        using (var move = Xdotool.Start(FormattableString.Invariant($"mousemove --window {id} {(int)MathF.Round(centre.X)} {(int)MathF.Round(image.Height - centre.Y)}")))
        {
            Assert.True(move.WaitForExit(60_000), "xdotool did not move the pointer");
        }

        window.Host.Step(3);
        Xdotool.Press();
        window.Host.Step(3);
        Xdotool.Release();
        window.Host.Step(1);
    }
}
