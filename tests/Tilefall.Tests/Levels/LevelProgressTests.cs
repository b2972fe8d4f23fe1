/*
 * Pins down how the stored counter maps to a level: the counter holds the number of the last level
 * completed, and the one to play is the next. The tests cover the names and captions derived from
 * it, the step that raises it, and the point where the levels run out. Two of them load the scene
 * with files deleted, empty or cut short, to separate a missing next level from a broken one.
 */
using Tilefall.levels;
using Tilefall.scenes;
using Tilefall.screens;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Levels;

/// <summary>What the stored counter "Level" means, against a resources folder holding Level1 to Level3.</summary>
[Collection(GameCollection.Name)]
public sealed class LevelProgressTests
{
    /// <summary>
    /// Files written for the counter test, Level1 to Level3, so counter 3 asks for Level4 and is
    /// past the last.
    /// </summary>
    private const int ShippedLevels = 3;

    [Theory]
    // stored counter (null: absent), level played, its file, in-level caption, menu caption, tutorial, damaged, past the last
    [InlineData(null, 1L, "Level1", "Level 1", "Level:1", true, false, false)]
    [InlineData(1, 2L, "Level2", "Level 2", "Level:2", false, false, false)]
    [InlineData(2, 3L, "Level3", "Level 3", "Level:3", false, false, false)]
    [InlineData(3, 4L, "Level4", "Level 4", "Level:4", false, false, true)]
    [InlineData(-3, -2L, "Level-2", "Level -2", "Level:-2", false, true, false)]
    [InlineData(int.MaxValue, 2147483648L, "Level2147483648", "Level 2147483648", "Level:2147483648", false, false, true)]
    public void TheCounterNamesTheLevelItsFileItsCaptionsAndTheEndOfTheGame(
        int? stored, long number, string file, string caption, string menuCaption, bool tutorial, bool damaged, bool pastLast)
    {
        using var level = new LevelScene();
        for (var n = 1; n <= ShippedLevels; n++)
        {
            level.WriteRows(n, "10");
        }

        level.Play(stored);
        var progress = LevelProgress.Read(level.World.Store);

        Assert.Equal(
            (number, file, caption, menuCaption, tutorial, damaged, pastLast),
            (progress.LevelNumber, progress.ResourceName, progress.Caption, progress.MenuCaption, progress.IsFirstLevel, progress.IsDamaged, progress.IsPastLastLevel(level.Builder.Loaded!)));
        Assert.Equal(file, level.Builder.Loaded!.ResourceName);
        // A board exists only when the number has a file. Level-2 has none either, yet it counts
        // as damaged and not as the end of the game.
        Assert.Equal(number is >= 1 and <= ShippedLevels, level.Builder.mapData is not null);
    }

    /// <summary>
    /// The caption names the level just finished and the reported number the one after it. From 4,
    /// the counter becomes 5, the caption says Level 5 and 6 is reported. At int.MaxValue all three
    /// stay at the top value instead of overflowing.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "Level 1 complete", 2)]
    [InlineData(4, 5, "Level 5 complete", 6)]
    [InlineData(-3, -2, "Level -2 complete", -1)]
    [InlineData(int.MaxValue, int.MaxValue, "Level 2147483647 complete", int.MaxValue)]
    public void CompletingOrSkippingRaisesTheCounterByOneAndStopsAtTheTop(int before, int after, string completeCaption, int reported)
    {
        using var game = new GameWorld(configure: false);
        game.World.Store.SetInt(LevelProgress.CounterKey, before);

        var raised = LevelProgress.Advance(game.World.Store);

        Assert.Equal(after, game.World.Store.GetInt(LevelProgress.CounterKey));
        Assert.Equal((after, completeCaption, reported), (raised.Counter, raised.CompleteCaption, raised.ReportedLevelNumber));
        // Formatted with the invariant culture, so the expected text does not depend on the
        // machine's regional settings.
        Assert.Equal(after.ToString(System.Globalization.CultureInfo.InvariantCulture), raised.AnalyticsValue);
    }

    [Fact]
    public void TheLevelFileIsReadOnceALoadSoTheConverterAndTheBuilderSeeTheSameRows()
    {
        // The scene is loaded directly and advanced by hand, which leaves a gap between the
        // converter's read and the builder's start in which the file can be deleted.
        using var level = new LevelScene();
        level.WriteRows(1, "100", "000");
        level.World.Scenes.LoadSceneNow("Game");

        // The converter has read the file on create; the builder starts a frame later, after the file is gone.
        File.Delete(Path.Combine(level.Resources, "Level1.json"));
        level.World.RunFrame(1f / 60f);
        level.World.RunFrame(1f / 60f);

        // Same compares references, so a second read that happened to give equal rows would still
        // fail.
        Assert.Same(level.Converter.mapData, level.Builder.mapData);
        Assert.Single(level.Tiles("StartTile"));
        // "100" over "000" has six cells, one of them the start, which leaves five gem tiles.
        Assert.Equal(5, level.Tiles("GemTile").Count);
        Assert.DoesNotContain(level.Log.Lines, l => l.Text.Contains("no board is built", StringComparison.Ordinal));

        // A fresh load reads afresh: the file is gone now.
        level.Play();
        Assert.Empty(level.Tiles("StartTile"));
        Assert.True(level.Log.Contains("Level1: no board is built: there is no such level file", Engine.Diagnostics.LogLevel.Error));
    }

    /// <summary>
    /// The argument is the text of Level2.json: null leaves the file out, the empty string writes
    /// an empty file, and the last case is JSON cut off after the member name.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("", false)]
    [InlineData("{\"level\":", false)]
    public void OnlyAMissingNextFileIsTheEndOfTheGameADamagedOneIsNot(string? level2, bool allDone)
    {
        var resources = Path.Combine(Path.GetTempPath(), "tilefall-progress-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(resources);
        try
        {
            File.WriteAllText(Path.Combine(resources, "Level1.json"), "{\"level\":[\"10\"]}");
            if (level2 is not null)
            {
                File.WriteAllText(Path.Combine(resources, "Level2.json"), level2);
            }

            using var game = new GameWorld(resources: resources);
            // Counter 1 means that Level1 is done, so the scene asks for Level2, the file the case
            // controls.
            game.World.Store.SetInt(LevelProgress.CounterKey, 1);
            game.World.Scenes.LoadSceneNow(GameScene.Name);
            game.Host.Step(2);

            // The instance is static and is read after the two steps, once the scene has been
            // loaded and run.
            var ui = InGameUI._instance!;
            Assert.Equal(allDone, ui.AllLevelsDone);
            Assert.Equal(allDone, ui.m_AllLevelComplete!.ActiveSelf);
            // A damaged level leaves the screen to play on, so Skip can take the player past it.
            Assert.Equal(!allDone, ui.m_HUDUI!.ActiveSelf);
        }
        finally
        {
            // The world is declared inside the try block, so it is disposed before this line
            // deletes the folder it was given.
            Directory.Delete(resources, recursive: true);
        }
    }
}
