/*
 * Drives the menu and the levels by clicks, solved key presses and an automatic player, then
 * compares the stored numbers and the panels with what was done. Snapshot takes the progress
 * values before and after a replay, which must match. PlayThrough solves the map held by the
 * loaded scene's LevelCreator and sends each move through Tap, so a level has to be on screen
 * before it is called. InGameUI._instance is read again after a scene load, because each load
 * brings its own interface.
 */
using System.Numerics;
using Engine.Input;
using Tilefall.economy;
using Tilefall.levels;
using Tilefall.player;
using Tilefall.scenes;
using Tilefall.screens;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Screens;

/// <summary>Level select and replays, the statistics panel, run headless through the menu and the level.</summary>
[Collection(GameCollection.Name)]
public sealed class ReplayAndStatsTests
{
    [Fact]
    public void AReplayOfLevelThreeAfterReachingLevelTenChangesNoStoredProgressAndItsNextReturnsToTheGrid()
    {
        using var game = new GameWorld();
        var store = game.World.Store;
        store.SetString("Concent", "true");
        // Levels count from zero in the store, so 9 means that levels 1 to 9 are finished and
        // level 10 is the current one.
        store.SetInt("Level", 9);
        store.SetInt("Gems", 77);
        store.SetInt(MyGenScr.CONIS, 300);
        store.SetInt(PlayStatistics.LevelsFinishedKey, 9);
        // A best time of 9999 tenths is slow enough for the replay to beat. It reads as 16:39 on
        // the grid, which is 999 whole seconds.
        store.SetInt(LevelReplay.BestKey(3), 9999);
        var untouched = Snapshot(store);

        game.World.Scenes.LoadSceneNow(MenuScene.Name);
        game.Host.Step(5);
        var extras = game.World.FindObjectOfType<MenuExtras>()!;
        extras.m_LevelsButton!.Click();
        game.Host.Step(5);
        var grid = extras.m_LevelSelect!;
        Assert.True(grid.SceneObject.ActiveInHierarchy);
        Assert.Equal(9, grid.Finished);
        Assert.Equal(["1", "2", "3", "4", "5", "6", "7", "8", "9"], grid.m_Numbers.Where(n => n.SceneObject.ActiveInHierarchy).Select(n => n.Text));
        // The lists start at level 1, so index 2 is level 3. A finished level with no stored time
        // shows a dash.
        Assert.Equal("16:39", grid.m_Bests[2].Text);
        Assert.Equal("\u2013", grid.m_Bests[0].Text);
        Assert.Equal("Play level 10", grid.m_CurrentText!.Text);

        grid.m_Cells[2].Click();
        game.Host.Step(3);
        Assert.Equal(GameScene.Name, game.World.Scenes.ActiveScene.Name);
        var ui = InGameUI._instance!;
        Assert.Equal("Level 3", ui.m_LevelNo!.Text);
        // Skipping, the wheel and the shop are all out of reach during a replay.
        Assert.False(ui.m_SkipButton!.SceneObject.ActiveInHierarchy);
        Assert.False(ui.LuckDrawOpen!.SceneObject.ActiveInHierarchy);
        Assert.False(ui.OpenShopbtn!.SceneObject.ActiveInHierarchy);
        // The caption alone could be right over the wrong map, so the map is compared with level
        // 3's own file.
        Assert.Equal(LevelFile.Parse(game.World.Resources.LoadText("Level3"), out _)!.level, game.World.FindObjectOfType<LevelCreator>()!.mapData);

        // Restart keeps the replay; then the level is played to its end.
        ui.Button_Restart();
        game.Host.Step(3);
        Assert.Equal("Level 3", InGameUI._instance!.m_LevelNo!.Text);
        var moves = PlayThrough(game);
        Assert.True(game.Host.StepUntil(() => InGameUI._instance!.m_LevelCompleteUi!.ActiveInHierarchy, 60 * 10));
        Assert.Equal("Level 3 complete", InGameUI._instance!.m_CompleteLevelNo!.Text);
        Assert.Equal(untouched, Snapshot(store));
        // The best time is what a replay may change: it has to drop below the 9999 stored at the
        // start. A missing time fails the pattern as well.
        var best = LevelReplay.BestTenths(store, 3);
        Assert.True(best is > 0 and < 9999, $"the replay's better time was not kept: {best}");
        // Moves made in a replay still count towards the statistics, although the finished levels
        // in the snapshot do not grow.
        Assert.Equal(moves, PlayStatistics.Moves(store));

        // Next ends the replay and goes back to the menu with the grid open, instead of going on
        // to level 4.
        InGameUI._instance.m_NextButton!.Click();
        game.Host.Step(3);
        Assert.Equal(MenuScene.Name, game.World.Scenes.ActiveScene.Name);
        Assert.False(LevelReplay.IsActive);
        Assert.True(game.World.FindObjectOfType<MenuExtras>()!.m_LevelSelect!.SceneObject.ActiveInHierarchy, "Next of a replay did not come back to the grid");
        Assert.Equal(untouched, Snapshot(store));

        // The current level is one tap away.
        game.World.FindObjectOfType<LevelSelect>()!.m_Current!.Click();
        game.Host.Step(3);
        Assert.Equal("Level 10", InGameUI._instance!.m_LevelNo!.Text);
    }

    [Fact]
    public void ALevelNotYetFinishedCannotBeReplayed()
    {
        using var game = new GameWorld();
        // With 2 stored, levels 1 and 2 are finished and 3 is the current one. So 3 is refused, as
        // is 0, which is below the first level, and neither refusal may leave a replay active.
        game.World.Store.SetInt("Level", 2);
        Assert.False(LevelReplay.Start(game.World.Store, 3));
        Assert.False(LevelReplay.Start(game.World.Store, 0));
        Assert.False(LevelReplay.IsActive);
        Assert.True(LevelReplay.Start(game.World.Store, 2));
    }

    [Fact]
    public void TheStatisticsAfterAScriptedRunEqualWhatWasDone()
    {
        using var game = new GameWorld();
        var store = game.World.Store;
        store.SetString("Concent", "true");
        store.SetString("4bool", "true");
        var clock = game.World.CreateObject("Clock");
        // Kept across scene loads, so the clock goes on counting while the levels change.
        game.World.DontDestroyOnLoad(clock);
        var playClock = clock.AddComponent<PlayClock>();

        var autoplay = AutoPlayer.Install(game.World, new AutoplayOptions(Levels: 3));
        game.World.Scenes.LoadSceneNow(GameScene.Name);
        var started = game.World.Time.Time;
        Assert.True(game.Host.StepUntil(() => autoplay.Finished, 60 * 60));
        Assert.Null(autoplay.Failure);

        // Two spins of the wheel, each paid for by its ad.
        InGameUI._instance!.OpenLuckDrawUI();
        game.Host.Step(2);
        var wheel = LuckDrawUI.InsTance!;
        // The ad's success callback is called directly, with no ad shown. Twelve seconds then
        // pass, so the first turn is over before the second is asked for.
        wheel.showRewardAdSuccess("true");
        game.Host.Seconds(12f);
        wheel.showRewardAdSuccess("true");
        game.Host.Seconds(12f);
        // Seconds the clock has not yet stored are written out here, before the total is read.
        playClock.Flush();
        var played = game.World.Time.Time - started;

        // The expected totals come from the level files: each '0' is a gem, and each '0' or '1' is
        // a cell to visit. The starting cell needs no move, hence the minus one: a level with one
        // '1' and two '0' cells gives two gems and two moves.
        var moves = 0;
        var gems = 0;
        for (var n = 1; n <= 3; n++)
        {
            var rows = LevelFile.Parse(game.World.Resources.LoadText("Level" + n), out _)!.level!;
            gems += rows.Sum(r => r.Count(c => c == '0'));
            moves += rows.Sum(r => r.Count(c => c is '0' or '1')) - 1;
        }

        game.World.Scenes.LoadSceneNow(MenuScene.Name);
        game.Host.Step(3);
        var extras = game.World.FindObjectOfType<MenuExtras>()!;
        extras.m_StatsButton!.Click();
        game.Host.Step(3);
        var shown = extras.m_Stats!.m_Values.Select(v => v.Text).ToArray();
        var seconds = PlayStatistics.SecondsPlayed(store);
        // The store holds whole seconds, so a second either way is allowed for rounding.
        Assert.InRange(seconds, (int)played - 1, (int)played + 1);
        Assert.Equal(["3", gems.ToString(), "2", "2", PlayStatistics.TimeText(seconds), moves.ToString()], shown);
    }

    /// <summary>
    /// Smaller units are cut off and not rounded, so 3599 s is still 59 min. After an hour the
    /// minutes take two digits: 3900 s reads "1 h 05 min". A negative time reads as zero.
    /// </summary>
    [Theory]
    [InlineData(0, "0 s")]
    [InlineData(59, "59 s")]
    [InlineData(60, "1 min")]
    [InlineData(3599, "59 min")]
    [InlineData(3600 + 300, "1 h 05 min")]
    [InlineData(-5, "0 s")]
    public void TimePlayedReadsInTheLargestUnitThatFits(int seconds, string text) =>
        Assert.Equal(text, PlayStatistics.TimeText(seconds));

    /// <summary>
    /// The switch comes at 600 tenths, one minute. From there tenths are dropped: 2455 is 245.5 s,
    /// which reads 4:05.
    /// </summary>
    [Theory]
    [InlineData(null, "\u2013")]
    [InlineData(1, "0.1 s")]
    [InlineData(123, "12.3 s")]
    [InlineData(599, "59.9 s")]
    [InlineData(600, "1:00")]
    [InlineData(2455, "4:05")]
    public void ABestTimeReadsInSecondsThenMinutes(int? tenths, string text) => Assert.Equal(text, LevelReplay.BestText(tenths));


    /// <summary>
    /// Best times and moves are left out on purpose, as a replay does change those. Tuples compare
    /// by value, so two snapshots can be asserted equal.
    /// </summary>
    private static (int, int, int, int) Snapshot(Engine.Storage.PreferencesStore store) =>
        (store.GetInt("Level"), store.GetInt("Gems"), store.GetInt(MyGenScr.CONIS), store.GetInt(PlayStatistics.LevelsFinishedKey));

    // Plays the level on screen by the solver's keys; returns the moves made.
    private static int PlayThrough(GameWorld game)
    {
        var rows = game.World.FindObjectOfType<LevelCreator>()!.mapData!;
        var solution = new LevelSolver(rows).Solve();
        Assert.True(solution.Solved);
        game.Host.Seconds(0.5f);
        foreach (var move in solution.Moves)
        {
            Tap(game, AutoPlayer.KeyOf(move));
        }

        return solution.Moves.Count;
    }

    /// <summary>
    /// Waits until the player has stopped, so the next key is not sent in mid-move. The mover may
    /// be gone once the level has ended, and that counts as stopped; one still moving after 120
    /// more steps fails the test.
    /// </summary>
    private static void Tap(GameWorld game, Key key)
    {
        game.Host.Input.Press(key);
        game.Host.Step();
        game.Host.Input.Release(key);
        game.Host.Seconds(0.3f);
        var mover = game.World.FindObjectOfType<PlayerMover>();
        Assert.True(mover is null || game.Host.StepUntil(() => !mover.isMoving, 120));
    }
}
