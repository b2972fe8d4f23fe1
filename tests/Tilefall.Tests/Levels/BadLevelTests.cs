/*
 * Feeds the level loader missing, malformed and oversized level files and checks that it logs an
 * error and leaves the scene empty. Each case writes its text through a LevelScene, plays the
 * scene with a stored counter, then looks at the log, the tiles, the gem count and the player. The
 * last test breaks the scene instead of the file by taking away a tile template.
 */
using Tilefall.levels;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Levels;

[Collection(GameCollection.Name)]
public sealed class BadLevelTests
{
    /// <summary>
    /// Gives 65 rows of one cell, one more than the 64 the loader accepts.
    /// </summary>
    private static readonly string _tooManyRows = "{\"level\":[" + string.Join(",", Enumerable.Repeat("\"0\"", 65)) + "]}";
    /// <summary>
    /// Gives one row of 65 cells, the start and 64 gems, so only the row length is over the limit.
    /// </summary>
    private static readonly string _tooLongRow = "{\"level\":[\"1" + new string('0', 64) + "\"]}";

    /// <summary>
    /// The file is named by the stored counter plus one: 100 looks for Level101, and -3 gives
    /// Level-2, which is refused for its counter although a readable Level1 exists.
    /// </summary>
    [Theory]
    [InlineData(null, 0, "Level1: no board is built: there is no such level file")]
    [InlineData(null, 100, "Level101: no board is built: there is no such level file")]
    [InlineData("{\"level\":[\"010\"]}", -3, "Level-2: no board is built: the stored level counter \"Level\" is -3")]
    [InlineData("{level: [\"010\"", 0, "Level1: no board is built: the text is not JSON (line 1")]
    [InlineData("", 0, "Level1: no board is built: Level1.json is empty")]
    [InlineData("[\"010\"]", 0, "Level1: no board is built: the file holds a JSON array, not an object")]
    [InlineData("{\"rows\":[\"010\"]}", 0, "Level1: no board is built: the file has no \"level\" member")]
    [InlineData("{\"Level\":[\"010\"]}", 0, "Level1: no board is built: the file has no \"level\" member")]
    [InlineData("{\"level\":\"010\"}", 0, "Level1: no board is built: \"level\" is a JSON string, not an array")]
    [InlineData("{\"level\":null}", 0, "Level1: no board is built: \"level\" is a JSON null, not an array")]
    [InlineData("{\"level\":[]}", 0, "Level1: no board is built: \"level\" is an empty array")]
    [InlineData("{\"level\":[\"010\",null]}", 0, "Level1: no board is built: row 1 is a JSON null, not a string")]
    [InlineData("{\"level\":[\"010\",7]}", 0, "Level1: no board is built: row 1 is a JSON number, not a string")]
    [InlineData("tooManyRows", 0, "Level1: no board is built: the level has 65 rows; at most 64")]
    [InlineData("tooLongRow", 0, "Level1: no board is built: row 0 has 65 cells; at most 64")]
    [InlineData("{\"level\":[\"abc\",\"- -\"]}", 0, "Level1: every cell is a hole, so the board has no tiles")]
    public void BadLevelInputGivesALineNamingTheFileAndAnEmptyBoard(string? text, int stored, string line)
    {
        using var level = new LevelScene();
        // Attribute arguments must be constants, so the two built texts are passed by key and
        // swapped in here.
        text = text switch
        {
            "tooManyRows" => _tooManyRows,
            "tooLongRow" => _tooLongRow,
            _ => text,
        };
        // A null text stands for a missing file, so nothing is written.
        if (text is not null)
        {
            // The number is held at 1 or more: with -3 stored, the text goes to level 1 instead of
            // level -2.
            level.WriteLevel(Math.Max(1, stored + 1), text);
        }

        level.Play(stored);

        Assert.True(level.Log.Contains(line, Engine.Diagnostics.LogLevel.Error), string.Join("\n", level.Log.Lines.Select(l => l.Text)));
        Assert.Empty(level.Tiles("StartTile"));
        Assert.Empty(level.Tiles("GemTile"));
        Assert.Equal(0, level.State.GemToCollect);
        Assert.Equal(LevelScene.PlayerStart, level.Player.Transform.Position);
        // The camera must stay put only when no map was loaded. The board of holes does load, so
        // its camera position is left unchecked.
        if (level.Builder.mapData is null)
        {
            Assert.Equal(LevelScene.CameraStart, level.Camera.Transform.Position);
        }
    }

    [Fact]
    public void AMissingTileTemplateBuildsNothingAndSaysWhich()
    {
        using var level = new LevelScene();
        level.WriteRows(1, "10");
        // The level itself is good here, so the missing template is the only cause the error can
        // have.
        level.Extra = _ => level.Builder.m_TileWithGem = null;
        level.Play();

        Assert.True(level.Log.Contains("the gem-tile template is not set", Engine.Diagnostics.LogLevel.Error));
        Assert.Empty(level.Tiles("StartTile"));
    }
}
