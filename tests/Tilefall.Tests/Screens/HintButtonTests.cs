/*
 * Drives the in-level hint by feeding ad outcomes straight to HintButton.HintReward and reading
 * back what HintButton shows. One test finds a level with a losing first hop, checks the arrow,
 * makes that hop and expects the dead-end panel and its restart; the other checks that an unpaid
 * ad brings only the popup. The scene must be loaded before an outcome is sent, and the search
 * runs on a worker, so Ask waits for it before it steps the frames that deliver the answer.
 */
using System.Numerics;
using Engine.Input;
using Tilefall.levels;
using Tilefall.player;
using Tilefall.scenes;
using Tilefall.screens;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Screens;

/// <summary>The in-level hint, from its rewarded ad to the arrow on the board or the dead-end panel.</summary>
[Collection(GameCollection.Name)]
public sealed class HintButtonTests
{
    [Fact]
    public void AnEarnedHintPointsTheArrowAtASafeHopAndAfterAWrongTurnOffersRestart()
    {
        // The first shipped level whose start has a losing move.
        var (level, losing) = FirstLevelWithALosingFirstMove();
        using var game = new GameWorld();
        // The stored counter is zero-based: level 5 is played with 4 stored. The restart at the
        // end must leave this same number.
        game.World.Store.SetInt("Level", level - 1);
        game.World.Scenes.LoadSceneNow(GameScene.Name);
        game.Host.Seconds(0.5f);
        var hint = HintButton._instance!;
        var player = game.World.FindWithTag("Player")!;

        Ask(game, hint);
        Assert.Equal(HintKind.Hop, hint.Shown!.Value.Kind);
        var arrow = hint.m_Arrow!;
        Assert.True(arrow.ActiveInHierarchy);
        // Delta is (row, column), while on the board columns run along X and rows along Z, so the
        // dot product takes (dc, dr). For a delta of (0, 1) it is simply towards.X, which must
        // pass 0.4.
        var (dr, dc) = LevelSolver.Delta(hint.Shown.Value.Move);
        var towards = arrow.Transform.Position - player.Transform.Position;
        Assert.True(Vector2.Dot(new Vector2(towards.X, towards.Z), new Vector2(dc, dr)) > 0.4f, $"the arrow points {towards}, not {hint.Shown.Value.Move}");
        Assert.NotEqual(losing, hint.Shown.Value.Move);

        // The wrong turn: the arrow goes with the step, and the next hint says the level is lost.
        Tap(game, AutoPlayer.KeyOf(losing));
        game.Host.Step(2);
        Assert.False(arrow.ActiveInHierarchy);
        Ask(game, hint);
        Assert.Equal(HintKind.NoWayLeft, hint.Shown!.Value.Kind);
        Assert.True(hint.m_NoWay!.ActiveInHierarchy);
        Assert.Equal(HintButton.NoWayText, hint.m_NoWayText!.Text);
        // Taken just before the click, so that the restart shows as exactly one more load.
        var loads = game.World.Scenes.LoadCount;
        hint.m_Restart!.Click();
        game.Host.Step(2);
        Assert.Equal(loads + 1, game.World.Scenes.LoadCount);
        Assert.Equal(level - 1, game.World.Store.GetInt("Level"));
    }

    /// <summary>
    /// Only the exact text "true" pays. "True" with a capital counts as unpaid, just like "false"
    /// or an error callback.
    /// </summary>
    [Theory]
    [InlineData("rewardAdShowComplete", "false")]
    [InlineData("rewardAdShowComplete", "True")]
    [InlineData("rewardAdShowError", "no fill")]
    public void AnAdThatDidNotPayShowsTheNoAdPopupAndNoHint(string callback, string text)
    {
        using var game = new GameWorld();
        game.World.Store.SetInt("Level", 4);
        game.World.Scenes.LoadSceneNow(GameScene.Name);
        game.Host.Step(2);
        new HintButton.HintReward().Invoke(callback, text);
        game.Host.Step(2);
        Assert.True(InGameUI._instance!.NoAds!.ActiveInHierarchy);
        Assert.False(HintButton._instance!.Searching);
        Assert.Null(HintButton._instance.Shown);
    }

    // The SDK answers the hint's ad as it answers Skip's; the test waits for the worker itself (a busy machine may
    // take longer than any count of quick headless frames), then the frames take its answer.
    private static void Ask(GameWorld game, HintButton hint)
    {
        new HintButton.HintReward().Invoke("rewardAdShowComplete", "true");
        game.Host.Step(2);
        // A null Pending skips the wait, and the frame limit below is then the only bound on the
        // answer.
        hint.Pending?.Wait(TimeSpan.FromMinutes(1));
        Assert.True(game.Host.StepUntil(() => !hint.Searching, 600), "the hint's answer never came back");
        Assert.NotNull(hint.Shown);
    }

    /// <summary>
    /// Tries levels 2 to 40 in order and returns the first in which a hop from the start lands on a
    /// tile where HintSolver finds no way left. The number returned is the one in the file's name,
    /// so callers store it less one.
    /// </summary>
    private static (int Level, LevelMove Losing) FirstLevelWithALosingFirstMove()
    {
        for (var n = 2; n <= 40; n++)
        {
            var rows = LevelFile.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Game", "Resources", $"Level{n}.json")), out _)!.level!;
            // Rows may differ in length. The grid takes the widest, and cells past a shorter row's
            // end stay false, so they count as no tile.
            var width = rows.Max(r => r.Length);
            var standing = new bool[rows.Length, width];
            var start = (-1, -1);
            for (var i = 0; i < rows.Length; i++)
            {
                for (var j = 0; j < rows[i].Length; j++)
                {
                    standing[i, j] = rows[i][j] is '0' or '1';
                    if (rows[i][j] == '1')
                    {
                        start = (i, j);
                    }
                }
            }

            // The start counts as gone once the player hops off it. Left standing, it would give
            // the solver a way back and hide dead ends. A level without a '1' would throw here,
            // with start still at (-1, -1).
            standing[start.Item1, start.Item2] = false;
            foreach (var move in (LevelMove[])[LevelMove.Up, LevelMove.Right, LevelMove.Down, LevelMove.Left])
            {
                var (dr, dc) = LevelSolver.Delta(move);
                var (r, c) = (start.Item1 + dr, start.Item2 + dc);
                // The range checks come first because standing[r, c] throws outside the grid.
                if (r >= 0 && r < rows.Length && c >= 0 && c < width && standing[r, c]
                    && HintSolver.NextHop(rows, standing, r, c).Kind == HintKind.NoWayLeft)
                {
                    return (n, move);
                }
            }
        }

        throw new InvalidOperationException("no early level has a losing first move");
    }

    /// <summary>
    /// Holds the key for one frame, then waits until the mover rests, so that the checks after it
    /// see a finished hop.
    /// </summary>
    private static void Tap(GameWorld game, Key key)
    {
        game.Host.Input.Press(key);
        game.Host.Step();
        game.Host.Input.Release(key);
        game.Host.Seconds(0.3f);
        var mover = game.World.FindObjectOfType<PlayerMover>()!;
        Assert.True(game.Host.StepUntil(() => !mover.isMoving, 120));
    }
}
