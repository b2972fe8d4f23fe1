using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using Tilefall.levels;
using Tilefall.player;
using Tilefall.scenes;
using Tilefall.screens;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Scenes;

/// <summary>The "Game" scene as the program builds it, run headless.</summary>
[Collection(GameCollection.Name)]
public sealed class GameSceneTests
{
    [Fact]
    public void TheBuiltSceneRunsTheThreeHookOrderings()
    {
        using var game = new GameWorld();
        game.World.Scenes.Register(GameScene.Name, scene =>
        {
            GameScene.Build(scene);
            GameSceneProbes.AddTo(scene);
        });
        GameSceneProbes.Notes.Clear();

        game.World.Scenes.LoadSceneNow(GameScene.Name);
        game.Host.Step(2);

        // Level1 is a start tile and three gems.
        Assert.Equal(
            [
                "between screen and state create: screen registered = True, state registered = False",
                "between builder and state start: gems built = 3, gems counted = 0",
                "before screen start: player registered = True",
            ],
            GameSceneProbes.Notes);
        Assert.Equal(3, GameManager._gameManager!.GemToCollect);
        Assert.True(InGameUI._instance!.isMusic && InGameUI._instance.IsVibration, "the game state handed the first-run settings to the screen");
    }

    [Fact]
    public void AutoplaySolvesLevelOneTapsNextForLevelTwoAndLeavesItsLastLevelOnThePanel()
    {
        using var game = new GameWorld();
        var autoplay = AutoPlayer.Install(game.World, new AutoplayOptions(Levels: 2));
        var pressed = new List<Key>();
        game.World.Scenes.LoadSceneNow(GameScene.Name);
        var player = game.World.FindWithTag("Player")!;
        Assert.NotEqual(Vector3.Zero, player.Transform.Position);

        var loadsBefore = game.World.Scenes.LoadCount;
        string[]? levelTwo = null;
        Assert.True(game.Host.StepUntil(() =>
        {
            foreach (var key in (ReadOnlySpan<Key>)[Key.Up, Key.Down, Key.Left, Key.Right])
            {
                if (game.World.Input.GetKeyDown(key) && game.World.Scenes.LoadCount == loadsBefore)
                {
                    pressed.Add(key);
                }
            }

            if (levelTwo is null && game.World.Scenes.LoadCount == loadsBefore + 1 && game.World.FindObjectOfType<LevelCreator>() is { mapData: { } rows })
            {
                levelTwo = rows;
                Assert.Equal("Level 2", InGameUI._instance!.m_LevelNo!.Text);
                Assert.Equal(CountTiles(rows) - 1, GameManager._gameManager!.GemToCollect);
            }

            return autoplay.Finished;
        }, 60 * 40), "autoplay did not finish levels 1 and 2");

        Assert.Null(autoplay.Failure);
        Assert.Equal([Key.Up, Key.Up, Key.Up], pressed);
        Assert.Equal(LevelFile.Parse(game.World.Resources.LoadText("Level2"), out _)!.level, levelTwo);

        // The reload came from a tap on Next: its log line is the level about to be played.
        Assert.Contains(game.Log.Lines, l => l.Text == "2");
        Assert.True(game.Log.Contains("Autoplay: Next pressed after level 1"));
        Assert.Equal(2, game.World.Store.GetInt("Level"));

        // The last level played stays on its panel.
        Assert.Equal(loadsBefore + 1, game.World.Scenes.LoadCount);
        Assert.True(InGameUI._instance!.m_LevelCompleteUi!.ActiveInHierarchy);
    }

    [Fact]
    public void AutoplayClosesAnInterstitialAtALevelsStartWithItsCloseButtonAndPlaysOn()
    {
        using var game = new GameWorld();
        // Two Next presses already counted: the next one always asks for an interstitial.
        Tilefall.economy.MyGenScr.CheckpointCount = 2;
        var autoplay = AutoPlayer.Install(game.World, new AutoplayOptions(Levels: 2));
        game.World.Scenes.LoadSceneNow(GameScene.Name);
        var adSeen = false;
        Assert.True(game.Host.StepUntil(() =>
        {
            adSeen |= game.World.Find(Tilefall.platform.java.AdPlaceholders.InterstitialName) is not null;
            return autoplay.Finished;
        }, 60 * 40), "autoplay did not finish");

        Assert.True(adSeen, "no interstitial came up after Next");
        Assert.Null(autoplay.Failure);
        Assert.Equal(2, autoplay.LevelsCompleted);
        Assert.Null(game.World.Find(Tilefall.platform.java.AdPlaceholders.InterstitialName));
        Assert.False(game.World.Input.Blocked);
    }

    [Fact]
    public void ThePlayerTurnsTowardsAHoleButDoesNotStepIntoIt()
    {
        var resources = ResourcesWith(("Level1", "{\"level\":[\"010\",\"0 0\",\"000\"]}"));
        try
        {
            using var game = new GameWorld(resources: resources);
            game.World.Scenes.LoadSceneNow(GameScene.Name);
            game.Host.Step(3);
            var mover = game.World.FindObjectOfType<PlayerMover>()!;
            Assert.Equal(new Vector3(0f, 0f, -1f), mover.Transform.Position);

            // Up from the start is the hole in the middle row; right and up again is a tile. (The board can be
            // played through, so no panel says otherwise.)
            Tap(game, Key.Up);
            Assert.Equal(new Vector3(0f, 0f, -1f), mover.Transform.Position);
            Assert.True(Vector3.Distance(Vector3.UnitZ, mover.Transform.Forward) < 1e-3f, "the player should have turned up");
            Assert.NotNull(game.World.FindObjectOfType<GameManager>());
            Tap(game, Key.Right);
            Tap(game, Key.Up);
            Assert.Equal(new Vector3(1f, 0f, 0f), mover.Transform.Position);

            // Back left along the middle row is the hole again.
            Tap(game, Key.Left);
            Assert.Equal(new Vector3(1f, 0f, 0f), mover.Transform.Position);
            Assert.Equal(2, GameManager._gameManager!.CurrentGemCollected);
        }
        finally
        {
            Directory.Delete(resources, recursive: true);
        }
    }

    [Fact]
    public void PastTheLastLevelTheAllLevelsCompletePanelShowsAndAutoplayStops()
    {
        using var game = new GameWorld();
        var last = 1;
        while (game.World.Resources.LoadText(LevelFile.ResourceName(last + 1)) is not null)
        {
            last++;
        }

        game.World.Store.SetInt("Level", last);
        var autoplay = AutoPlayer.Install(game.World, new AutoplayOptions());
        game.World.Scenes.LoadSceneNow(GameScene.Name);
        Assert.True(game.Host.StepUntil(() => autoplay.Finished, 120));

        var screen = InGameUI._instance!;
        Assert.True(screen.AllLevelsDone);
        Assert.True(screen.m_AllLevelComplete!.ActiveInHierarchy);
        Assert.True(screen.m_HomeButtonReset!.IsInteractable);
        Assert.False(screen.m_HUDUI!.ActiveInHierarchy);
        Assert.Equal(InGameScreen.AllLevelsText, game.World.Find("Message")!.GetComponent<Engine.UI.Label>()!.Text);
        Assert.Null(autoplay.Failure);
        Assert.Empty(game.World.FindObjectsWithTag("Gem"));
        Assert.DoesNotContain(game.Log.Lines, l => l.Text.StartsWith("Exception", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(960, 960)]
    public void EveryShippedBoardIsInViewWithItsMargins(int width, int height)
    {
        using var game = new GameWorld();
        ((HeadlessScreen)game.World.Screen).SetResolution(width, height, false);
        var aspect = width / (float)height;
        for (var level = 1; game.World.Resources.LoadText(LevelFile.ResourceName(level)) is not null; level++)
        {
            game.World.Store.SetInt("Level", level - 1);
            game.World.Scenes.LoadSceneNow(GameScene.Name);
            game.Host.Step(2);
            var camera = game.World.Render.MainCamera!;
            var fit = camera.GetComponent<CameraFit>()!;
            Assert.True(fit.Fitted, $"level {level} was not fitted");

            // Every tile, from under its plinth to over a hopping player, lies inside the margins.
            var cells = new Vector2(float.MaxValue);
            var cellsMax = new Vector2(float.MinValue);
            foreach (var tile in game.World.FindObjectsOfType<WalkingTiles>())
            {
                var p = tile.Transform.Position;
                cells = Vector2.Min(cells, new Vector2(p.X, p.Z));
                cellsMax = Vector2.Max(cellsMax, new Vector2(p.X, p.Z));
                var (lo, hi) = ViewportBox(camera, aspect, new Vector3(p.X - 0.5f, fit.BoundsMin.Y, p.Z - 0.5f), new Vector3(p.X + 0.5f, fit.BoundsMax.Y, p.Z + 0.5f));
                Assert.True(lo.X >= 0.069f && hi.X <= 0.931f && lo.Y >= 0.099f && hi.Y <= 0.851f, $"level {level} in {width}x{height}: tile at {p} spans {lo} … {hi}");
            }

            // The box of all the cells is fitted tightly one way at least and centred the other: no board left
            // small in a corner of the window.
            Assert.Equal(new Vector2(fit.BoundsMin.X, fit.BoundsMin.Z), cells - new Vector2(0.5f));
            Assert.Equal(new Vector2(fit.BoundsMax.X, fit.BoundsMax.Z), cellsMax + new Vector2(0.5f));
            var (min, max) = ViewportBox(camera, aspect, fit.BoundsMin, fit.BoundsMax);
            var where = $"level {level} in {width}x{height}: viewport box {min} … {max}";
            var across = Math.Abs(min.X - 0.07f) < 0.01f && Math.Abs(max.X - 0.93f) < 0.01f;
            var up = Math.Abs(min.Y - 0.1f) < 0.01f && Math.Abs(max.Y - 0.85f) < 0.01f;
            Assert.True(across || up, "not fitted tightly: " + where);
            Assert.True(Math.Abs((min.X + max.X) - 1f) < 0.02f, "not centred across: " + where);
            Assert.True(Math.Abs((min.Y + max.Y) - 0.95f) < 0.02f, "not centred up the frame: " + where);

            // The fog starts beyond the board, so it never veils a tile in play.
            var eye = camera.Transform.Position;
            Assert.True(game.World.Render.FogStart > Vector3.Distance(eye, new Vector3(fit.BoundsMax.X, 0f, fit.BoundsMax.Z)), where);
        }
    }

    private static (Vector2 Min, Vector2 Max) ViewportBox(Camera camera, float aspect, Vector3 low, Vector3 high)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var c = 0; c < 8; c++)
        {
            var corner = new Vector3((c & 1) == 0 ? low.X : high.X, (c & 2) == 0 ? low.Y : high.Y, (c & 4) == 0 ? low.Z : high.Z);
            var v = camera.WorldToViewportPoint(corner, aspect);
            min = Vector2.Min(min, new Vector2(v.X, v.Y));
            max = Vector2.Max(max, new Vector2(v.X, v.Y));
        }

        return (min, max);
    }

    private static void Tap(GameWorld game, Key key)
    {
        game.Host.Input.Press(key);
        game.Host.Step();
        game.Host.Input.Release(key);
        game.Host.Seconds(0.3f);
        var mover = game.World.FindObjectOfType<PlayerMover>()!;
        Assert.True(game.Host.StepUntil(() => !mover.isMoving, 120));
    }

    private static int CountTiles(string[] rows)
    {
        var n = 0;
        foreach (var row in rows)
        {
            foreach (var c in row)
            {
                if (c is '0' or '1')
                {
                    n++;
                }
            }
        }

        return n;
    }

    private static string ResourcesWith(params (string Name, string Text)[] files)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tilefall-scene-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        foreach (var (name, text) in files)
        {
            File.WriteAllText(Path.Combine(folder, name + ".json"), text);
        }

        return folder;
    }
}
