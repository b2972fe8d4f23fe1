/*
 * Covers the level editor without its screen: the board with its undo history, the figures that
 * judge a board, and the refusal that guards saving. The board tests make edits and compare
 * ToRows, where a space is a hole, 0 a gem and 1 the start. LevelFigures.Measure takes such rows
 * and gives a verdict with counts of solutions and losing turns, while LevelEditor.Refusal returns
 * null when the rows may be saved.
 */
using Tilefall.levels;

namespace Tilefall.Tests.Levels;

public sealed class EditorBoardTests
{
    [Fact]
    public void AStrokeIsOneStepOfUndoAndRedoPutsItBack()
    {
        // The constructor takes columns before rows, whereas Paint takes the row before the
        // column.
        var board = new EditorBoard(3, 2);
        board.BeginStroke();
        board.Paint(0, 0, EditorBoard.Gem);
        board.Paint(0, 1, EditorBoard.Gem);
        board.Paint(0, 2, EditorBoard.Gem);
        board.EndStroke();
        // Painted outside a stroke, this cell is an undo step of its own. The history now holds
        // two steps: the three gems, then the start.
        board.Paint(1, 0, EditorBoard.Start);

        Assert.Equal(["000", "1  "], board.ToRows());
        Assert.True(board.Undo());
        Assert.Equal(["000", "   "], board.ToRows());
        Assert.True(board.Undo());
        Assert.Equal(["   ", "   "], board.ToRows());
        // With nothing left to undo, the call returns false and leaves the board as it is.
        Assert.False(board.Undo());
        Assert.True(board.Redo());
        Assert.True(board.Redo());
        Assert.Equal(["000", "1  "], board.ToRows());
        Assert.False(board.Redo());

        // A new change after an undo drops what could have been redone.
        board.Undo();
        // One step could still be redone at this point; painting discards it.
        board.Paint(1, 2, EditorBoard.Gem);
        Assert.False(board.CanRedo);
    }

    [Fact]
    public void TheStartMovesRatherThanDoublesAndAClickThatChangesNothingLeavesNoStep()
    {
        var board = new EditorBoard(2, 1);
        board.Paint(0, 0, EditorBoard.Start);
        // The revision stands for the board's content: painting the start where it already is must
        // not raise it.
        var revision = board.Revision;
        board.BeginStroke();
        board.Paint(0, 0, EditorBoard.Start);
        board.EndStroke();
        Assert.Equal(revision, board.Revision);

        // Placing the start elsewhere turns its old cell into a gem, "1 " into "01". Both cells
        // change in one step, so one undo restores them together.
        board.Paint(0, 1, EditorBoard.Start);
        Assert.Equal(["01"], board.ToRows());
        board.Undo();
        Assert.Equal(["1 "], board.ToRows());
        board.Undo();
        // Two undos empty the history, which proves that the stroke without a change added no
        // step.
        Assert.False(board.CanUndo);
    }

    [Fact]
    public void ResizingKeepsWhatFitsStaysInTheReadersLimitsAndCanBeUndone()
    {
        var board = new EditorBoard(3, 3);
        board.Load(["100", "000", "000"]);
        // Columns come first here too; cells beyond the new size are cut off on the right and at
        // the end.
        Assert.True(board.Resize(2, 2));
        Assert.Equal(["10", "00"], board.ToRows());
        // Growing again shows holes, not the tiles cut off.
        board.Resize(3, 3);
        Assert.Equal(["10 ", "00 ", "   "], board.ToRows());
        // Each resize is a step of its own and remembers the cells it cut, so two undos bring back
        // the full 3 by 3 board.
        board.Undo();
        board.Undo();
        Assert.Equal(["100", "000", "000"], board.ToRows());

        // Sizes are clamped, not refused: 500 columns become the maximum and 0 rows become 1.
        board.Resize(500, 0);
        Assert.Equal((LevelFile.MaxColumns, 1), (board.Columns, board.Rows));
        // Columns count from 0, so MaxColumns is the first index outside the board.
        Assert.False(board.Paint(0, LevelFile.MaxColumns, EditorBoard.Gem));
        Assert.False(board.Paint(0, 0, 'x'));
    }

    [Fact]
    public void ALoadedLevelKeepsItsRowsAndMarksOtherCharactersAsHoles()
    {
        // Loading replaces the default size with the level's own: three rows, and the longest
        // row's three columns. The dash becomes a hole, and "0" is padded to "0  ".
        var board = new EditorBoard();
        board.Load(["1-0", "0", "000"]);
        Assert.Equal((3, 3), (board.Columns, board.Rows));
        Assert.Equal(["1 0", "0  ", "000"], board.ToRows());
    }

    /// <summary>
    /// The three ways on the first board, as (row, column) from (0,0), begin with (0,1),(0,2), with
    /// (1,0),(1,1),(0,1), and with (1,0),(1,1),(1,2). Boards that cannot be played report 0 for
    /// both counts.
    /// </summary>
    public static TheoryData<string[], bool, string, int, int> Boards => new()
    {
        { ["100", "000"], true, "solvable", 3, 0 },
        { ["1"], false, "no gem tile", 0, 0 },
        { ["000"], false, "no start tile", 0, 0 },
        { ["10", "01"], false, "2 start tiles", 0, 0 },
        { ["10 0"], false, "no path", 0, 0 },
        // A start in the middle of a column can go one way only, and never come back.
        { ["0", "1", "0"], false, "no path", 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void TheFiguresGiveTheVerdictTheWaysThroughAndTheLosingTurns(string[] rows, bool playable, string verdict, int ways, int losing)
    {
        var figures = LevelFigures.Measure(rows, revision: 7)!;

        // The revision passed in comes back unchanged, so a caller can tell which state of the
        // board the figures belong to.
        Assert.Equal(7, figures.Revision);
        Assert.Equal(playable, figures.Playable);
        Assert.Contains(verdict, figures.Verdict, StringComparison.Ordinal);
        Assert.Equal(ways, figures.Solutions);
        Assert.Equal(losing, figures.LosingTurns);
        Assert.False(figures.SolutionsCapped);
    }

    [Fact]
    public void ABoardWithAWrongTurnHasLosingTurnsAndADifficulty()
    {
        // The first shipped level made to have wrong turns.
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Game", "Resources", LevelFile.ResourceName(LevelGenerator.TrapsFromLevel) + ".json"));
        // Parse reports its error through the out argument; a failure would leave no level and end
        // the test here.
        var figures = LevelFigures.Measure(LevelFile.Parse(text, out _)!.level!, 1)!;
        Assert.True(figures.Playable);
        Assert.True(figures.LosingTurns >= 1);
        Assert.InRange(figures.Difficulty, 0.1, 100);
    }

    [Fact]
    public void CountingTheWaysThroughStopsAtItsCap()
    {
        // An open 6 × 6 board has far more ways through than the cap.
        var rows = Enumerable.Repeat("000000", 6).ToArray();
        // Puts the one start in the corner; the other 35 cells are gems.
        rows[0] = "100000";
        var figures = LevelFigures.Measure(rows, 1)!;
        Assert.True(figures.Playable);
        Assert.True(figures.SolutionsCapped);
        // The count stays within the cap, so with SolutionsCapped set it is a lower bound and not
        // the true number.
        Assert.InRange(figures.Solutions, 1, LevelMeasure.DefaultSolutionCap);
    }

    [Theory]
    [InlineData(new[] { "10" }, null)]
    [InlineData(new[] { "00" }, "no start tile")]
    [InlineData(new[] { "11" }, "2 start tiles")]
    [InlineData(new[] { "1 " }, "no gem tile")]
    public void SavingRefusesABoardTheGameWouldRefuse(string[] rows, string? reason)
    {
        // Refusal returns the reason as text, or null when the board may be saved.
        var refusal = LevelEditor.Refusal(rows);
        if (reason is null)
        {
            Assert.Null(refusal);
        }
        else
        {
            Assert.Contains(reason, refusal, StringComparison.Ordinal);
        }
    }
}
