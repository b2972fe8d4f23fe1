/*
 * Runs scene changes in a headless GameWorld and checks which objects survive them, when the
 * switch happens and what the new scene holds. Each test makes its own world, loads a starting
 * scene with LoadSceneNow, asks for a change, then steps the host, because requested changes take
 * effect only as frames run. Tests with configure: false register small scenes of their own; the
 * others use the game's scenes. The last test runs the whole path, from splash to a played level,
 * with AutoPlayer as the player.
 */
using Engine.UI;
using Tilefall.levels;
using Tilefall.player;
using Tilefall.scenes;
using Tilefall.screens;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Screens;

/// <summary>The scene changes the screens ask for, the kept-alive object, and a launch from the splash into play.</summary>
[Collection(GameCollection.Name)]
public sealed class SceneFlowTests
{
    [Fact]
    public void MyDesKeepsTheFirstAndALaterCopyRemovesOnlyItself()
    {
        using var game = new GameWorld(configure: false);
        game.World.Scenes.Register("Keep", scene =>
        {
            // The Label is a witness: a later copy must lose its MyDes and nothing else, which a
            // bare object could not show.
            var obj = scene.CreateObject("KeepAlive");
            obj.AddComponent<Label>();
            obj.AddComponent<MyDes>();
        });
        game.World.Scenes.Register("Other", _ => { });

        game.World.Scenes.LoadSceneNow("Keep");
        game.Host.Step();
        var first = MyDes.InsTance!;
        Assert.NotNull(first);
        // Being held by Survivors instead of the active scene is what lets the object outlive the
        // next load.
        Assert.Same(game.World.Survivors, first.SceneObject.Scene);

        // The same scene again: its copy stays in the new scene, without its MyDes, with its other component.
        game.World.Scenes.LoadSceneNow("Keep");
        game.Host.Step();
        var copy = Assert.Single(game.World.Scenes.ActiveScene.Roots, o => o.Name == "KeepAlive");
        Assert.False(copy.IsDestroyed);
        Assert.Null(copy.GetComponent<MyDes>());
        Assert.NotNull(copy.GetComponent<Label>());
        Assert.Same(first, MyDes.InsTance);
        Assert.False(first.SceneObject.IsDestroyed);

        // The copy goes with its scene; the first lives on.
        game.World.Scenes.LoadSceneNow("Other");
        game.Host.Step();
        Assert.True(copy.IsDestroyed);
        Assert.False(first.SceneObject.IsDestroyed);
        Assert.Same(first, MyDes.InsTance);

        // Once the kept object is gone, the next MyDes takes over.
        game.World.DestroyImmediate(first.SceneObject);
        game.World.Scenes.LoadSceneNow("Keep");
        game.Host.Step();
        Assert.NotSame(first, MyDes.InsTance);
        Assert.Same(game.World.Survivors, MyDes.InsTance!.SceneObject.Scene);
    }

    [Fact]
    public void RestartReloadsTheRunningSceneUnderItsNameAndRebuildsTheBoardFromTheCounter()
    {
        using var game = new GameWorld();
        game.World.Scenes.LoadSceneNow(GameScene.Name);
        game.Host.Step(2);
        var before = game.World.FindObjectOfType<LevelCreator>()!;
        // Taken before the restart so that the check below proves exactly one reload, not merely a
        // scene with the right name.
        var loads = game.World.Scenes.LoadCount;

        // The counter starts at 0 while the level resources start at 1, so counter 1 must give the
        // board of "Level2".
        game.World.Store.SetInt("Level", 1);
        ScenemanagerEvent.RestartSccene();
        Assert.False(before.SceneObject.IsDestroyed, "the reload waits for the end of the frame");
        game.Host.Step(2);

        Assert.Equal(loads + 1, game.World.Scenes.LoadCount);
        Assert.Equal(GameScene.Name, game.World.Scenes.ActiveScene.Name);
        Assert.True(before.SceneObject.IsDestroyed);
        var creator = game.World.FindObjectOfType<LevelCreator>()!;
        Assert.Equal(LevelFile.Parse(game.World.Resources.LoadText("Level2"), out _)!.level, creator.mapData);
    }

    /// <summary>
    /// The number is the frame on which the new scene first appears: the plain load switches within
    /// frame 1, the background load within frame 3.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 3)]
    public void LoadSceneSwitchesAtTheEndOfTheFrameAndTheBackgroundLoadOnceReady(bool background, int frames)
    {
        using var game = new GameWorld(configure: false);
        game.World.Scenes.Register("From", _ => { });
        game.World.Scenes.Register("To", scene => scene.CreateObject("Arrived"));
        game.World.Scenes.LoadSceneNow("From");
        game.Host.Step();

        if (background)
        {
            ScenemanagerEvent.LoadSceneAsync("To");
        }
        else
        {
            ScenemanagerEvent.LoadScene("To");
        }

        // Stops one frame short, so a switch that comes too early fails as well as one that comes
        // late. For the plain load this is Step(0), which only shows that the call itself did not
        // switch.
        game.Host.Step(frames - 1);
        Assert.Equal("From", game.World.Scenes.ActiveScene.Name);
        game.Host.Step();
        Assert.Equal("To", game.World.Scenes.ActiveScene.Name);
        Assert.NotNull(game.World.Find("Arrived"));
    }

    [Fact]
    public void ALaunchGoesFromTheSplashIntoTheFirstLevelAndAutoplayPlaysIt()
    {
        using var game = new GameWorld();
        var autoplay = AutoPlayer.Install(game.World, new AutoplayOptions(Levels: 1));
        game.World.Scenes.LoadSceneNow(TilefallGame.StartScene);
        Assert.Equal(StartupScene.Name, game.World.Scenes.ActiveScene.Name);

        // The limit is 1200 frames, twenty seconds of play at sixty frames a second.
        Assert.True(game.Host.StepUntil(() => autoplay.Finished, 60 * 20), "autoplay did not finish level 1");
        Assert.Null(autoplay.Failure);
        // The counter has moved past the level just played and now points at the second one.
        Assert.Equal(1, game.World.Store.GetInt("Level"));
        Assert.True(game.Log.Contains("Autoplay: level 1 played"));
        Assert.Equal(GameScene.Name, game.World.Scenes.ActiveScene.Name);
    }
}
