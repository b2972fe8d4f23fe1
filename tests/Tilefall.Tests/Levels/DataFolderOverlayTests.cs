/*
 * Runs the command line and the game against a temporary data folder and checks that files there
 * win over the shipped resources. Run calls the tool in this process, and Launch starts a headless
 * world on the same folder, so a level saved by one is read by the other. The tests then play
 * boards with simulated keys, look at recorded sounds, or wait for the playability check and read
 * its panel. Game statics outlive a world, so they are reset before each launch and after each
 * test.
 */
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Input;
using Tilefall.Cli;
using Tilefall.levels;
using Tilefall.platform;
using Tilefall.player;
using Tilefall.scenes;
using Tilefall.screens;
using Tilefall.sound;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Levels;

/// <summary>
/// What a level maker saves into the data folder is what the next launch plays and hears, over the shipped
/// resources and without --resources; <c>--level N</c> plays from N and leaves the saved level alone.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class DataFolderOverlayTests : IDisposable
{
    private static readonly string _shipped = Path.Combine(AppContext.BaseDirectory, "Game", "Resources");
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each gets a folder of its own and
    /// saved levels cannot leak between tests.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "tilefall-overlay-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Captures both output streams, so a failed exit code can be reported together with the tool's
    /// error text.
    /// </summary>
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = TilefallCommandLine.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    // A launch as the program makes it: the data folder's Game/Resources over the shipped resources.
    private (World World, HeadlessHost Host) Launch(int? testLevel = null)
    {
        // The reset comes before StartTestPlay, since a reset afterwards would drop the test level
        // again.
        GameStatics.ResetAll();
        if (testLevel is { } n)
        {
            // The test level has to be set before the scene is loaded, because the scene picks its
            // level while starting.
            LevelProgress.StartTestPlay(n);
        }

        // Uses a fixed seed, and a URL opener that only records. The world must be configured
        // before the game scene is loaded; five frames then let the scene start. The caller
        // disposes the host.
        var world = GameServices.CreateWorld(new HostOptions { DataDir = _data, LogToConsole = false, Seed = 1 }, new Engine.Platform.RecordingUrlOpener(), Log.Captured());
        var host = new HeadlessHost(world).WaitingForWorkers();
        TilefallGame.Configure(world);
        world.Scenes.LoadSceneNow(GameScene.Name);
        host.Step(5);
        return (world, host);
    }

    [Fact]
    public void ALevelSavedWithTheToolIsPlayedByTheNextLaunchAsThatLevel()
    {
        var saved = Run("levels", "save", "--levelno", "1", "--data-dir", _data, "100", "000");
        Assert.True(saved.Code == 0, saved.Err);

        var (world, host) = Launch();
        using (host)
        {
            var board = world.FindObjectOfType<LevelCreator>()!;
            Assert.Equal(["100", "000"], board.Loaded!.Rows!);
            Assert.Contains(world.Log.Lines, l => l.Text.Contains("\"Level1\" is read from " + Path.Combine(_data, "Game", "Resources", "Level1.json") + " (the data folder)", StringComparison.Ordinal));
            // Level2 was not saved over: the shipped one still comes next.
            Assert.Equal(File.ReadAllText(Path.Combine(_shipped, "Level2.json")), LevelFile.ReadText(world.Resources, "Level2", out _));

            // Played through by the real rules: right, right, up, left, left.
            foreach (var key in new[] { Key.Right, Key.Right, Key.Up, Key.Left, Key.Left })
            {
                // Rows count upwards on the board: from (0,0) the keys lead to (0,1), (0,2),
                // (1,2), (1,1) and (1,0), which covers the six tiles.
                Tap(host, world, key);
            }

            // The counter is one less than the level number, so 1 means that Level2 is next.
            Assert.Equal(1, world.Store.GetInt(LevelProgress.CounterKey));
        }

        // The tools read the same stack and say where Level1 came from; its verdict is the saved board's.
        var verify = Run("levels", "verify", "--data-dir", _data);
        Assert.True(verify.Code == 0, verify.Err);
        // The row for Level1 must show 2 rows by 3 columns, 6 tiles and a solvable board.
        Assert.Matches(@"Level1\s+2 x 3\s+6\s+yes", verify.Out);
        Assert.Contains($"Level1 is read from {Path.Combine(_data, "Game", "Resources", "Level1.json")} (the data folder)", verify.Out);
        // Only levels that come from the data folder get a line about their source.
        Assert.DoesNotContain("Level2 is read from", verify.Out);
    }

    [Fact]
    public void ASoundPlacedInTheDataFolderPlaysInPlaceOfTheShippedOne()
    {
        var own = Path.Combine(_data, "Game", "Resources", "Audio", "Click.wav");
        Directory.CreateDirectory(Path.GetDirectoryName(own)!);
        // A copy of the win sound stands in for the click. The clip keeps the name Click, so the
        // file path is what tells the two apart.
        File.Copy(Path.Combine(_shipped, "Audio", "Win.wav"), own);

        var (world, host) = Launch();
        using (host)
        {
            SoundEvents.PlaySingleShotSounds("Click");
            host.Step(2);

            var played = world.Audio.Recording!.Events.Where(e => e.ClipName == "Click").ToList();
            Assert.NotEmpty(played);
            // Looks at the path of the clip that was played, which shows the override was used and
            // not merely found.
            Assert.All(played, e => Assert.Equal(own, e.Clip.FilePath));
            // The music nobody replaced still comes from the shipped folder.
            Assert.All(world.Audio.Recording.Events.Where(e => e.ClipName != "Click"), e => Assert.StartsWith(_shipped, e.Clip.FilePath!, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void ATestPlayStartsAtItsLevelGoesOnFromThereAndLeavesTheSavedLevelAlone()
    {
        // Level 7 is saved as "10", so one hop to the right finishes it.
        Assert.Equal(0, Run("levels", "save", "--levelno", "7", "--data-dir", _data, "10").Code);
        // The store is closed before the launch, so that the counter is on disk when the game
        // opens the same folder. A counter of 2 means the saved game stands at level 3.
        using (var store = Engine.Storage.PreferencesStore.Open(_data, new Log(null)))
        {
            store.SetInt(LevelProgress.CounterKey, 2);
        }

        var (world, host) = Launch(testLevel: 7);
        using (host)
        {
            Assert.Equal("Level7", world.FindObjectOfType<LevelCreator>()!.Loaded!.ResourceName);
            Assert.Equal("Level 7", InGameUI._instance!.m_LevelNo!.Text);
            Assert.Contains(world.Log.Lines, l => l.Text.Contains("Test play from level 7: the saved game's level (3) is neither used nor changed", StringComparison.Ordinal));
            Tap(host, world, Key.Right);
            // Waits for the completion panel for at most 600 frames, as it need not open in the
            // frame in which the hop ends.
            Assert.True(host.StepUntil(() => InGameUI._instance!.m_LevelCompleteUi!.ActiveSelf, 600));

            // During a test play the progress moves from 7 to 8 in memory only; the stored counter
            // is still 2.
            Assert.Equal(8, LevelProgress.Read(world.Store).LevelNumber);
            Assert.Equal(2, world.Store.GetInt(LevelProgress.CounterKey));
        }

        // Ends the test play, so the next launch goes by the stored counter: 2 + 1 gives Level3.
        GameStatics.ResetAll();
        var (again, againHost) = Launch();
        using (againHost)
        {
            Assert.Equal("Level3", again.FindObjectOfType<LevelCreator>()!.Loaded!.ResourceName);
        }
    }

    /// <summary>
    /// The rows are pasted into the JSON as they stand, quotes included. The "no path" cases have
    /// their tiles cut apart, by a hole in the row or by a row of holes.
    /// </summary>
    [Theory]
    [InlineData("\"10\",\"01\"", "2 start tiles")]
    [InlineData("\"1\"", "no gem tile")]
    [InlineData("\"10 0\"", "no path")]
    [InlineData("\"10\",\"  \",\"00\"", "no path")]
    public void ALevelTheGameCannotPlayTellsThePlayerWhyWithSkipAndHome(string rows, string reason)
    {
        var folder = Path.Combine(_data, "Game", "Resources");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "Level1.json"), "{\"level\":[" + rows + "]}");

        var (world, host) = Launch();
        using (host)
        {
            var panel = world.FindObjectOfType<UnplayableLevel>()!;
            Assert.True(Checked(host, panel));
            // One more frame lets the panel act on the answer that has just arrived.
            host.Step();
            Assert.True(panel.m_Panel!.ActiveInHierarchy);
            Assert.Contains(reason, panel.Reason, StringComparison.Ordinal);
            // Looks for the reason's first word only, "2" for "2 start tiles", in the panel's
            // lines joined together.
            Assert.Contains(reason.Split(' ')[0], string.Join(' ', panel.m_Lines.Select(l => l.Text)), StringComparison.Ordinal);
            Assert.True(panel.m_SkipButton!.SceneObject.ActiveInHierarchy && panel.m_HomeButton!.SceneObject.ActiveInHierarchy);

            // The keys work the panel: the level behind it does not move, and Home goes to the menu.
            var mover = world.FindObjectOfType<PlayerMover>();
            // A board may have no mover; both positions are then null and compare equal.
            var before = mover?.Transform.Position;
            host.Input.Press(Key.Right);
            host.Step();
            host.Input.Release(Key.Right);
            // Half a second is longer than the 0.3 seconds Tap gives a hop, so a move that did
            // start would show.
            host.Seconds(0.5f);
            Assert.Equal(before, mover?.Transform.Position);
            panel.m_HomeButton.OnClick.Invoke();
            // The scene change is not immediate, so a few frames run before the active scene is
            // read.
            host.Step(3);
            Assert.Equal(MenuScene.Name, world.Scenes.ActiveScene.Name);
        }
    }

    [Fact]
    public void APlayableLevelShowsNoReason()
    {
        var (world, host) = Launch();
        using (host)
        {
            var panel = world.FindObjectOfType<UnplayableLevel>()!;
            Assert.True(Checked(host, panel));
            Assert.Null(panel.Reason);
            Assert.False(panel.m_Panel!.ActiveInHierarchy);
        }
    }

    /// <summary>
    /// Holds the key for one frame, so that one tap makes one hop. It then runs 0.3 seconds and
    /// waits up to 120 frames for the mover to come to rest, as a key sent during a hop could be
    /// lost.
    /// </summary>
    private static void Tap(HeadlessHost host, World world, Key key)
    {
        host.Input.Press(key);
        host.Step();
        host.Input.Release(key);
        host.Seconds(0.3f);
        var mover = world.FindObjectOfType<PlayerMover>()!;
        Assert.True(host.StepUntil(() => !mover.isMoving, 120));
    }

    public void Dispose()
    {
        GameStatics.ResetAll();
        // Deleting a folder that does not exist would throw, and a test may end before the folder
        // is made.
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    // The check runs on a worker: a frame starts it, then the test waits for the worker itself (a busy machine may
    // take longer than any count of quick headless frames), and the next frames take its answer.
    private static bool Checked(HeadlessHost host, UnplayableLevel panel)
    {
        host.Step();
        // Pending may be null when no work is waiting. The one-minute limit keeps a stuck worker
        // from hanging the test run.
        panel.Pending?.Wait(TimeSpan.FromMinutes(1));
        return host.StepUntil(() => panel.Checked, 600);
    }
}
