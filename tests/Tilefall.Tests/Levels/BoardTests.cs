/*
 * Checks what a readable level file turns into: where tiles, player and camera end up, how the
 * converter splits rows into tokens, and how gems are counted. Each test writes rows into a
 * LevelScene, plays it, and reads the builder, converter and game state it exposes. The builder
 * takes a row character by character, while the converter splits the same row at dashes, so the
 * two can see different column counts in one file.
 */
using System.Numerics;
using Tilefall.levels;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Levels;

/// <summary>
/// Tests in one xUnit collection do not run at the same time; these share statics such as
/// GameManager._gameManager.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class BoardTests
{
    /// <summary>
    /// Writes X and Z with one decimal in the order given, so comparing the strings also checks the
    /// building order.
    /// </summary>
    private static string Cells(IEnumerable<Engine.Scenes.SceneObject> tiles) =>
        string.Join(" ", tiles.Select(t => $"({t.Transform.Position.X:0.0},{t.Transform.Position.Z:0.0})"));

    /// <summary>
    /// A tile sits at X = column - (length of row 0 - 1) / 2 and Z = row - (rows - 1) / 2. In "00",
    /// "01" the start is at column 1, row 1, and both centres are 0.5, which gives (0.5,0.5).
    /// Characters other than 0 and 1 take up a column but build nothing.
    /// </summary>
    public static TheoryData<string[], string, string, Vector3> Boards => new()
    {
        // Rows, start tile, gem tiles (in building order), where the player ends up.
        {
            ["000", "010", "000"], "(0.0,0.0)",
            "(-1.0,-1.0) (0.0,-1.0) (1.0,-1.0) (-1.0,0.0) (1.0,0.0) (-1.0,1.0) (0.0,1.0) (1.0,1.0)", Vector3.Zero
        },
        { ["00", "01"], "(0.5,0.5)", "(-0.5,-0.5) (0.5,-0.5) (-0.5,0.5)", new Vector3(0.5f, 0f, 0.5f) },
        // Row 0 sets the column centre; a shorter row ends early, a longer one reaches further right.
        { ["0000", "00", "1 0-00"], "(-1.5,1.0)", "(-1.5,-1.0) (-0.5,-1.0) (0.5,-1.0) (1.5,-1.0) (-1.5,0.0) (-0.5,0.0) (0.5,1.0) (2.5,1.0) (3.5,1.0)", new Vector3(-1.5f, 0f, 1f) },
        // A row of holes is still a row for the row centre.
        { ["1", "xx", "0"], "(0.0,-1.0)", "(0.0,1.0)", new Vector3(0f, 0f, -1f) },
        // No start tile: the player stays where the scene put it.
        { ["00"], string.Empty, "(-0.5,0.0) (0.5,0.0)", LevelScene.PlayerStart },
        // Two start tiles: each moves the player onto itself, the later one last.
        { ["1001"], "(-1.5,0.0) (1.5,0.0)", "(-0.5,0.0) (0.5,0.0)", new Vector3(1.5f, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void TilesSitAroundTheOriginAndThePlayerEndsOnTheStartTile(string[] rows, string starts, string gems, Vector3 player)
    {
        using var level = new LevelScene();
        level.WriteRows(1, rows);
        level.Play();

        Assert.Equal(starts, Cells(level.Tiles("StartTile")));
        Assert.Equal(gems, Cells(level.Tiles("GemTile")));
        Assert.Equal(player, level.Player.Transform.Position);
        Assert.Equal(rows, level.Builder.mapData!);
        // The count to collect covers gem tiles only; the start tile adds nothing to it.
        Assert.Equal(level.Tiles("GemTile").Count, level.State.GemToCollect);
    }

    /// <summary>
    /// Rows without dashes are one token each, so the converter sees 1 column and 3 rows. The
    /// camera goes to X = (1 - 1) / 2 = 0 and Y = (3 - 1) / 2 = 1.
    /// </summary>
    [Fact]
    public void ConverterPutsTheCameraOverTheBoardCentreTenUnitsBack()
    {
        using var level = new LevelScene();
        level.WriteRows(1, "000", "010", "000");
        level.Play();

        Assert.Equal(new Vector3(0f, 1f, -10f), level.Camera.Transform.Position);
        Assert.Equal(["1", "1", "1"], level.Converter.m_Levels!);
        Assert.Equal((1, 3), (level.Converter.columns, level.Converter.rows));
    }

    /// <summary>
    /// In these cases a piece "1" becomes P, "0" stays 0, and other pieces, empty ones included,
    /// become 1. "0-1-" ends in an empty piece, hence 0P1, and "--" holds three empty pieces.
    /// </summary>
    [Theory]
    [InlineData("1-0-2", "P01")]
    [InlineData("0-1-", "0P1")]
    [InlineData("0101", "1")]
    [InlineData("1", "P")]
    [InlineData("0", "0")]
    [InlineData("", "1")]
    [InlineData("--", "111")]
    public void ConverterTurnsEachPieceBetweenDashesIntoOneToken(string row, string converted)
    {
        using var level = new LevelScene();
        level.WriteRows(1, "1");
        level.Play();

        Assert.Equal([converted], level.Converter.CreateLevelDataToGenerate([row]));
    }

    /// <summary>
    /// The first row has three pieces and there are two rows, so the camera sits at X = 2 / 2 = 1
    /// and Y = 1 / 2 = 0.5. The shorter second row does not change the column count.
    /// </summary>
    [Fact]
    public void ConverterCountsColumnsFromItsOwnFirstRow()
    {
        using var level = new LevelScene();
        level.WriteRows(1, "1-0-2", "0");
        level.Play();

        Assert.Equal((3, 2), (level.Converter.columns, level.Converter.rows));
        Assert.Equal(new Vector3(1f, 0.5f, -10f), level.Camera.Transform.Position);
    }

    /// <summary>
    /// A null counter means nothing is stored, and it leads to the same level as 0. The two files
    /// differ in gems, one against two, so the count proves which of them was built.
    /// </summary>
    [Theory]
    [InlineData(null, "Level1")]
    [InlineData(4, "Level5")]
    [InlineData(0, "Level1")]
    public void TheStoredCounterPlusOneNamesTheLevelFile(int? stored, string resource)
    {
        using var level = new LevelScene();
        level.WriteRows(1, "10");
        level.WriteRows(5, "100");
        level.Play(stored);

        Assert.Contains(level.Log.Lines, line => line.Text == resource);
        Assert.Equal(resource == "Level1" ? 1 : 2, level.State.GemToCollect);
    }

    [Fact]
    public void GemsAreCountedOnceAtStartActiveOnesOnlyAndAGameStateCreatedFirstStillCountsAfterTheBuilder()
    {
        using var level = new LevelScene();
        level.WriteRows(1, "000", "010", "000");
        level.Extra = scene =>
        {
            // Inactive before the count is made, this gem must not raise the total above the
            // board's 8.
            var hidden = scene.CreateObject("Gem");
            hidden.Tag = "Gem";
            hidden.SetActive(false);
        };
        level.Play();
        Assert.Equal(8, level.State.GemToCollect);

        // A gem that appears after the count must not change it, even once another frame has run.
        var late = level.World.CreateObject("Gem");
        late.Tag = "Gem";
        level.World.RunFrame(1f / 60f);
        Assert.Equal(8, level.State.GemToCollect);
        Assert.Same(level.State, GameManager._gameManager);
    }

    [Fact]
    public void AReloadStartsTheCollectedCountAgainWhileTheStoredGemTotalStays()
    {
        using var level = new LevelScene();
        level.WriteRows(1, "10");
        level.Play();
        level.State.CurrentGemCollected = 1;
        level.World.Store.SetInt("Gems", 7);

        // Playing the same LevelScene again stands for a reload: the per-level count returns to 0,
        // while the total in the store is kept.
        level.Play();

        Assert.Equal(0, level.State.CurrentGemCollected);
        Assert.Same(level.State, GameManager._gameManager);
        Assert.Equal(7, level.World.Store.GetInt("Gems"));
    }
}
