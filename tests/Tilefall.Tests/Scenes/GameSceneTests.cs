/*
 * Runs the whole Game scene without a window and checks it from hook order to camera framing. Most
 * tests create a GameWorld, load the scene, run a few frames so that the components have started,
 * and then play through key presses, autoplay or button clicks. Tests that need a special board
 * write a level file into a temporary folder, give that folder to the world as its resources and
 * delete it at the end. GameManager._gameManager and InGameUI._instance are static and change with
 * each load, so they are read again after a reload instead of being kept.
 */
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
        // Registered under the scene's own name, so the load below builds the real scene and adds
        // the probes to it.
        game.World.Scenes.Register(GameScene.Name, scene =>
        {
            GameScene.Build(scene);
            GameSceneProbes.AddTo(scene);
        });
        // The list is static and the probes write to it as soon as the scene loads, so it must be
        // emptied before that.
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
        // The probe saw 0 because it ran ahead of the game state's start; after that start the
        // three gems are counted.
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
        // No frame has run yet: loading alone must already have put the player on the start tile.
        Assert.NotEqual(Vector3.Zero, player.Transform.Position);

        var loadsBefore = game.World.Scenes.LoadCount;
        string[]? levelTwo = null;
        // The condition is evaluated while the frames run, so it also serves as a recorder for
        // things that cannot be seen afterwards, such as single key presses and the rows of level
        // two. The limit is 2400 frames, or 40 seconds.
        Assert.True(game.Host.StepUntil(() =>
        {
            foreach (var key in (ReadOnlySpan<Key>)[Key.Up, Key.Down, Key.Left, Key.Right])
            {
                // An unchanged load count keeps this to level one; the keys for level two come
                // after the reload and are left out.
                if (game.World.Input.GetKeyDown(key) && game.World.Scenes.LoadCount == loadsBefore)
                {
                    pressed.Add(key);
                }
            }

            // Taken once, as soon as the second load has a level creator with map data. The checks
            // on the caption and gem count therefore see level two before it is finished.
            if (levelTwo is null && game.World.Scenes.LoadCount == loadsBefore + 1 && game.World.FindObjectOfType<LevelCreator>() is { mapData: { } rows })
            {
                levelTwo = rows;
                Assert.Equal("Level 2", InGameUI._instance!.m_LevelNo!.Text);
                // Every tile but the start tile carries a gem.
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
            // Recorded as it happens, because autoplay has closed the ad again by the time it
            // finishes.
            adSeen |= game.World.Find(Tilefall.platform.java.AdPlaceholders.InterstitialName) is not null;
            return autoplay.Finished;
        }, 60 * 40), "autoplay did not finish");

        Assert.True(adSeen, "no interstitial came up after Next");
        Assert.Null(autoplay.Failure);
        Assert.Equal(2, autoplay.LevelsCompleted);
        Assert.Null(game.World.Find(Tilefall.platform.java.AdPlaceholders.InterstitialName));
        // Looking for the placeholder is not enough: an input block left behind would make the
        // level unplayable with nothing to see.
        Assert.False(game.World.Input.Blocked);
    }

    /// <summary>
    /// The first row is the bottom one and 1 marks the start. From the bottom middle, U, L and D
    /// lead through the top middle and top left to the bottom left, taking 3 of the 5 gems; the
    /// right column is left over.
    /// </summary>
    [Theory]
    [InlineData("{\"level\":[\"010\",\"000\"]}", "ULD")]
    public void ADeadEndIsToldWithinASecondAndRestartClearsIt(string level, string moves)
    {
        // A board that can be won, walked the wrong way: up, left and down leaves the player in the bottom left
        // corner with its way back fallen and two gems out of reach. (A board no path can win is caught before play by the level check.)
        var resources = ResourcesWith(("Level1", level));
        try
        {
            using var game = new GameWorld(resources: resources);
            game.World.Scenes.LoadSceneNow(GameScene.Name);
            game.Host.Step(3);
            var notice = game.World.FindObjectOfType<DeadEndNotice>()!;
            Assert.False(notice.Shown);
            for (var i = 0; i < moves.Length; i++)
            {
                // Any letter other than R, L and D counts as Up, so a typing error in a new case
                // would not be reported.
                Tap(game, moves[i] switch { 'R' => Key.Right, 'L' => Key.Left, 'D' => Key.Down, _ => Key.Up });
                if (i < moves.Length - 1)
                {
                    // While a move is left nothing is said, however long the player waits.
                    game.Host.Seconds(3f);
                    Assert.False(notice.Shown, "the notice came while a move was left");
                }
            }

            // Read when Tap returns, which is not the exact moment of landing. The lower bound
            // below therefore accepts up to 0.35 seconds less than BeatSeconds.
            var landed = game.World.Time.TimeF;
            var watch = game.World.FindObjectOfType<DeadEnd>()!;
            Assert.True(game.Host.StepUntil(() => notice.Shown, 120), $"no notice with the player at {watch.Transform.Position}, a neighbour {watch.AnyNeighbour(watch.Transform.Position, TileLayout.StepMask)}, gems {GameManager._gameManager!.CurrentGemCollected} of {GameManager._gameManager.GemToCollect}");
            var after = game.World.Time.TimeF - landed;
            Assert.InRange(after, DeadEnd.BeatSeconds - 0.35f, 1f);
            Assert.True(notice.m_Card!.ActiveInHierarchy);
            Assert.Equal(DeadEndCard.Title, notice.m_Card.Transform.GetChild(0).SceneObject.GetComponent<Engine.UI.Label>()!.Text);
            // The HUD's own restart button pulses as well, so the player is shown the way out in
            // two places.
            Assert.NotNull(InGameUI._instance!.m_RestartButton!.GetComponent<Pulse>());
            Assert.True(GameManager._gameManager!.CurrentGemCollected < GameManager._gameManager.GemToCollect);

            // The card's Restart is the HUD's: the level loads afresh, with nothing said and no gem taken.
            var loads = game.World.Scenes.LoadCount;
            notice.m_Restart!.Click();
            // The click only asks for the reload; these frames let it happen and let the new
            // components start.
            game.Host.Step(3);
            Assert.Equal(loads + 1, game.World.Scenes.LoadCount);
            // Has to be looked up again: the old notice belongs to the scene that was replaced,
            // and NotSame confirms that this is another one.
            var fresh = game.World.FindObjectOfType<DeadEndNotice>()!;
            Assert.NotSame(notice, fresh);
            Assert.False(fresh.Shown);
            Assert.False(fresh.m_Card!.ActiveSelf);
            Assert.Equal(0, GameManager._gameManager!.CurrentGemCollected);
            // Level counts completed levels, so giving up on a board must leave it at 0.
            Assert.Equal(0, game.World.Store.GetInt("Level"));
        }
        finally
        {
            // The world is disposed at the end of the try block, before this runs, and the folder
            // goes even if an assertion failed.
            Directory.Delete(resources, recursive: true);
        }
    }

    [Fact]
    public void AGoingTileShedsOneOfTheBoardsDebrisPairsWhereItsLookStands()
    {
        var resources = ResourcesWith(("Level1", "{\"level\":[\"10\",\"00\"]}"));
        try
        {
            using var game = new GameWorld(resources: resources);
            game.World.Scenes.LoadSceneNow(GameScene.Name);
            game.Host.Step(3);
            // The component sits on the start tile's root, which is the tile that will fall when
            // the player moves up.
            var start = game.World.FindObjectOfType<SetPlayerPosition>()!.SceneObject;
            var bursts = new List<ParticleEffect>();
            game.World.FindObjectOfType<TileDebris>()!.SceneObject.GetComponentsInChildren(bursts);
            // Each pair is two effects, one for chips and one for dust. They belong to the board,
            // so the start tile must have none of its own and nothing may play before the first
            // move.
            Assert.Equal(TileDebris.DefaultPairs * 2, bursts.Count);
            var onTiles = new List<ParticleEffect>();
            start.GetComponentsInChildren(onTiles);
            Assert.Empty(onTiles);
            Assert.DoesNotContain(bursts, b => b.IsPlaying);

            Tap(game, Key.Up);
            var playing = bursts.Where(b => b.IsPlaying).ToList();
            // One tile left means one pair in use; more would mean that other tiles were going
            // too.
            Assert.Equal(2, playing.Count);

            // The look has sunk since; the bursts left from where it stood when the tile cracked.
            Assert.Contains(playing, b => Vector3.Distance(b.Transform.Position, start.Transform.TransformPoint(TileDebris.ChipsOffset)) < 1e-4f && b.Count == 10);
            // The dust half of the pair, with 8 particles against the 10 chips and an offset of
            // its own.
            Assert.Contains(playing, b => Vector3.Distance(b.Transform.Position, start.Transform.TransformPoint(TileDebris.DustOffset)) < 1e-4f && b.Count == 8);
        }
        finally
        {
            Directory.Delete(resources, recursive: true);
        }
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
            // The board is centred on the origin: three columns and three rows give coordinates
            // -1, 0 and 1, so the middle of the bottom row is (0, 0, -1).
            Assert.Equal(new Vector3(0f, 0f, -1f), mover.Transform.Position);

            // Up from the start is the hole in the middle row; right and up again is a tile. (The board can be
            // played through, so no panel says otherwise.)
            Tap(game, Key.Up);
            Assert.Equal(new Vector3(0f, 0f, -1f), mover.Transform.Position);
            // The turn is checked apart from the position, because a key that was ignored
            // altogether would leave the position unchanged too.
            Assert.True(Vector3.Distance(Vector3.UnitZ, mover.Transform.Forward) < 1e-3f, "the player should have turned up");
            Assert.NotNull(game.World.FindObjectOfType<GameManager>());
            Tap(game, Key.Right);
            Tap(game, Key.Up);
            Assert.Equal(new Vector3(1f, 0f, 0f), mover.Transform.Position);

            // Back left along the middle row is the hole again.
            Tap(game, Key.Left);
            Assert.Equal(new Vector3(1f, 0f, 0f), mover.Transform.Position);
            // The two gems are those at (1, 0, -1) and (1, 0, 0); the turns towards the hole
            // collect nothing.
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
        // Finds the last level by trying the next name until none exists, so the test needs no
        // change when levels are added. It relies on the numbers having no gap.
        while (game.World.Resources.LoadText(LevelFile.ResourceName(last + 1)) is not null)
        {
            last++;
        }

        // The stored value is the number of levels completed, so this asks for level last + 1,
        // which has no file.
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
        // No board is built when there is no level to show.
        Assert.Empty(game.World.FindObjectsWithTag("Gem"));
        Assert.DoesNotContain(game.Log.Lines, l => l.Text.StartsWith("Exception", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(360, 640)]
    [InlineData(1280, 720)]
    [InlineData(960, 960)]
    public void EveryShippedBoardFillsTheAreaTheScreenLeavesFree(int width, int height)
    {
        using var game = new GameWorld();
        ((HeadlessScreen)game.World.Screen).SetResolution(width, height, false);
        // The input keeps a screen size of its own, so it is set to the same values as the screen.
        game.Host.Input.ScreenWidth = width;
        game.Host.Input.ScreenHeight = height;
        // The cast matters: as integers, 540 / 960 would be 0.
        var aspect = width / (float)height;
        for (var level = 1; game.World.Resources.LoadText(LevelFile.ResourceName(level)) is not null; level++)
        {
            // Level counts completed levels, so storing level - 1 makes the load below open this
            // one.
            game.World.Store.SetInt("Level", level - 1);
            game.World.Scenes.LoadSceneNow(GameScene.Name);
            game.Host.Step(3);
            var camera = game.World.Render.MainCamera!;
            var fit = camera.GetComponent<CameraFit>()!;
            Assert.True(fit.Fitted, $"level {level} was not fitted");
            var free = fit.FreeArea;
            Assert.Equal(BoardFrame.FreeArea(InGameUI._instance, width, height), free);

            // Every tile, from under its plinth to over a hopping player, lies inside the free area, and so
            // clear of every button, the caption and the banner.
            var keep = new RectF[BoardFrame.MaxKeepClear];
            var n = BoardFrame.KeepClear(InGameUI._instance, null, width, height, keep);
            // Guards the overlap checks below, which would pass without testing anything if the
            // list were empty.
            Assert.True(n >= 7, $"only {n} elements to keep clear of");
            var listed = string.Join("; ", keep.AsSpan(0, n).ToArray());
            foreach (var tile in game.World.FindObjectsOfType<WalkingTiles>())
            {
                var p = tile.Transform.Position;
                // Tiles are one unit apart, so half a unit on each side covers the whole cell; the
                // height comes from the bounds the camera was fitted to.
                var (lo, hi) = ViewportBox(camera, aspect, new Vector3(p.X - 0.5f, fit.BoundsMin.Y, p.Z - 0.5f), new Vector3(p.X + 0.5f, fit.BoundsMax.Y, p.Z + 0.5f));
                // Viewport coordinates run from 0 to 1 across the window, so multiplying by width
                // and height gives pixels, the unit of the free area.
                var box = new RectF(lo.X * width, lo.Y * height, (hi.X - lo.X) * width, (hi.Y - lo.Y) * height);
                // Half a pixel is allowed on each side for rounding in the projection.
                Assert.True(box.X >= free.X - 0.5f && box.Right <= free.Right + 0.5f && box.Y >= free.Y - 0.5f && box.Bottom <= free.Bottom + 0.5f, $"level {level} in {width}x{height}: tile at {p} spans {box}, free {free}");
                foreach (var k in keep.AsSpan(0, n))
                {
                    Assert.False(BoardFrame.Overlap(box, k), $"level {level} in {width}x{height}: tile at {p} ({box}) under {k}");
                }
            }

            // Fitted tightly one way at least and centred both ways: no board left small or off to one side.
            var (min, max) = ViewportBox(camera, aspect, fit.BoundsMin, fit.BoundsMax);
            var all = new RectF(min.X * width, min.Y * height, (max.X - min.X) * width, (max.Y - min.Y) * height);
            var where = $"level {level} in {width}x{height}: board {all}, free {free}, keep {listed}";
            // The larger of the two ratios is the tight direction; the other may be far smaller,
            // as for a long narrow board in a wide window.
            Assert.True(Math.Max(all.Width / free.Width, all.Height / free.Height) > 0.99f, "not fitted tightly: " + where);
            // The tolerance grows with the area: for a free width of 516 pixels it is about 10
            // pixels.
            Assert.True(Math.Abs(all.Center.X - free.Center.X) < 0.02f * free.Width, "not centred across: " + where);
            Assert.True(Math.Abs(all.Center.Y - free.Center.Y) < 0.02f * free.Height, "not centred up the frame: " + where);

            // The fog starts beyond the board, so it never veils a tile in play.
            var eye = camera.Transform.Position;
            // The corner with the largest X and Z, at ground level, stands for the far end of the
            // board.
            Assert.True(game.World.Render.FogStart > Vector3.Distance(eye, new Vector3(fit.BoundsMax.X, 0f, fit.BoundsMax.Z)), where);
        }
    }

    [Fact]
    public void TheFreeAreaIsTheBandInPortraitAndTheMiddleColumnInLandscape()
    {
        // A portrait window with buttons in the four corners over a banner: the full-width band between them.
        RectF[] portrait = [new(0, 0, 540, 85), new(30, 855, 75, 75), new(30, 765, 75, 75), new(435, 855, 75, 75), new(30, 105, 75, 75), new(435, 105, 75, 75)];
        var band = BoardFrame.FreeArea(540, 960, portrait);
        // The gap is 12. The lower buttons end at 105 + 75 = 180, so the band starts at 192; the
        // upper ones start at 765, so it ends at 753, giving a height of 561. The width is 540 - 2
        // * 12 = 516.
        Assert.Equal(new RectF(12f, 192f, 516f, 561f), band);

        // Landscape: the column between the side buttons, from the banner up to the top.
        RectF[] landscape = [new(0, 0, 1280, 64), new(22, 641, 56, 56), new(22, 585, 56, 56), new(1202, 641, 56, 56), new(22, 79, 56, 56), new(1202, 79, 56, 56)];
        var column = BoardFrame.FreeArea(1280, 720, landscape);
        // The gap is 9 here. The left buttons end at 22 + 56 = 78, giving 87; the right ones start
        // at 1202, giving 1193; the banner's 64 gives 73.
        Assert.Equal(87f, column.X, 0.5f);
        Assert.Equal(1193f, column.Right, 0.5f);
        Assert.Equal(73f, column.Y, 0.5f);

        // Nothing in the way: the window less the gap.
        var open = BoardFrame.FreeArea(360, 640, []);
        // With a gap of 8, the width is 360 - 16 = 344 and the height 640 - 16 = 624. In all three
        // cases the gap is an eightieth of the window's height.
        Assert.Equal(8f, open.X, 0.01f);
        Assert.Equal(344f, open.Width, 0.01f);
        Assert.Equal(624f, open.Height, 0.01f);
    }

    /// <summary>
    /// Projects the eight corners of a box and returns the smallest viewport rectangle around them.
    /// All eight are needed, because under perspective any corner can turn out to be the outermost
    /// one.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) ViewportBox(Camera camera, float aspect, Vector3 low, Vector3 high)
    {
        // Starting from the opposite extremes makes the first corner replace both values.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var c = 0; c < 8; c++)
        {
            // Each bit of c picks low or high for one axis: c = 5 has bits 0 and 2 set, so it
            // gives high X, low Y and high Z.
            var corner = new Vector3((c & 1) == 0 ? low.X : high.X, (c & 2) == 0 ? low.Y : high.Y, (c & 4) == 0 ? low.Z : high.Z);
            var v = camera.WorldToViewportPoint(corner, aspect);
            min = Vector2.Min(min, new Vector2(v.X, v.Y));
            max = Vector2.Max(max, new Vector2(v.X, v.Y));
        }

        return (min, max);
    }

    /// <summary>
    /// Makes one move and returns with the player at rest. The key is down for a single frame, so
    /// it cannot start a second move.
    /// </summary>
    private static void Tap(GameWorld game, Key key)
    {
        game.Host.Input.Press(key);
        game.Host.Step();
        game.Host.Input.Release(key);
        // The turn has to be over before isMoving is watched: the flag is still false during the
        // turn, and the wait below would end at once.
        game.Host.Seconds(0.3f);
        // Looked up on each call, since a reload replaces the mover.
        var mover = game.World.FindObjectOfType<PlayerMover>()!;
        Assert.True(game.Host.StepUntil(() => !mover.isMoving, 120));
    }

    /// <summary>
    /// Counts the cells that hold a tile, the start included; any other character is a hole, so "0
    /// 0" gives 2.
    /// </summary>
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

    /// <summary>
    /// Writes each text as Name.json into a new folder and returns its path, for use as a world's
    /// resources. The caller must delete the folder.
    /// </summary>
    private static string ResourcesWith(params (string Name, string Text)[] files)
    {
        // The random part keeps test runs that happen at the same time out of each other's
        // folders.
        var folder = Path.Combine(Path.GetTempPath(), "tilefall-scene-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        foreach (var (name, text) in files)
        {
            File.WriteAllText(Path.Combine(folder, name + ".json"), text);
        }

        return folder;
    }
}
