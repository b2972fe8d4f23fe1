using Engine.UI;
using Tilefall.ads;
using Tilefall.scenes;
using Tilefall.screens;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Screens;

/// <summary>The splash of the start-up scene: its count, its held switch into "Game" and the settings it applies.</summary>
[Collection(GameCollection.Name)]
public sealed class SplashTests
{
    private readonly record struct Frame(string Text, string Scene, float Progress, float Shown);

    [Fact]
    public void TheLabelReadsZeroDuringTheLoadThenCountsFromFiftyAndTheSwitchWaitsForAHundred()
    {
        using var game = new GameWorld();
        game.World.Scenes.LoadSceneNow(StartupScene.Name);
        var splash = game.World.FindObjectOfType<SplashScreen>()!;
        Assert.Equal(StartupScene.SplashTime, splash.time);
        var label = splash.m_LoadingText!;

        var frames = new List<Frame>();
        while (game.World.Scenes.ActiveScene.Name == StartupScene.Name && frames.Count < 600)
        {
            game.Host.Step();
            frames.Add(new Frame(label.Text, game.World.Scenes.ActiveScene.Name, splash.scene?.Progress ?? -1f, splash.progrss));
        }

        var last = frames[^1];
        Assert.Equal(GameScene.Name, last.Scene);

        // The load is fast (ready after two frames), still the label shows 0% while it prepares.
        Assert.Equal("0%", frames[0].Text);
        Assert.Contains(frames, f => f.Text == "0%" && f.Progress < 0.9f);
        var counting = frames.FindIndex(f => f.Text != "0%");
        Assert.Equal("50%", frames[counting].Text);
        for (var i = counting; i < frames.Count; i++)
        {
            var percent = int.Parse(frames[i].Text.TrimEnd('%'), System.Globalization.CultureInfo.InvariantCulture);
            Assert.InRange(percent, 50, 100);
            Assert.True(i == counting || percent >= int.Parse(frames[i - 1].Text.TrimEnd('%'), System.Globalization.CultureInfo.InvariantCulture), $"the count went back at frame {i}");
        }

        // Never "Game" before the count is done; the frame that reaches 100 shows it and is the last of the splash.
        Assert.All(frames[..^1], f => Assert.Equal(StartupScene.Name, f.Scene));
        Assert.All(frames[..^1], f => Assert.True(f.Shown < 100f, $"{f.Shown}% before the switch"));
        Assert.Equal(("100%", 100f), (last.Text, last.Shown));
        Assert.InRange((frames.Count - counting) / 60f, StartupScene.SplashTime - 0.05f, StartupScene.SplashTime + 0.05f);

        // The splash is gone with its scene; what the run keeps stayed, and Game's services call made no second copy.
        Assert.True(splash.SceneObject.IsDestroyed);
        Assert.NotNull(MyDes.InsTance);
        Assert.False(MyDes.InsTance!.SceneObject.IsDestroyed);
        Assert.Same(game.World.Survivors, MyDes.InsTance.SceneObject.Scene);
        Assert.Single(game.World.Survivors.Roots, o => o.Name == ServicesSetup.ObjectName);
    }

    [Theory]
    // Stored Sound and Vibration → master volume and stored Vibration once the count starts.
    [InlineData(0.4f, 7, 0.4f, 1)]
    [InlineData(1f, 0, 1f, 0)]
    [InlineData(null, null, 0f, 0)]
    public void TheSettingsAreAppliedWhenTheCountStartsAndNotBefore(float? sound, int? vibration, float master, int vibrationAfter)
    {
        using var game = new GameWorld();
        var store = game.World.Store;
        if (sound is { } s)
        {
            store.SetFloat("Sound", s);
        }

        if (vibration is { } v)
        {
            store.SetInt("Vibration", v);
        }

        game.World.Audio.MasterVolume = 0.77f;
        game.World.Scenes.LoadSceneNow(StartupScene.Name);
        var splash = game.World.FindObjectOfType<SplashScreen>()!;
        Assert.True(game.Host.StepUntil(() => splash.scene is { Progress: >= 0.9f }, 30));

        // Ready, but the routine has not looked yet: nothing applied.
        Assert.Equal(0.77f, game.World.Audio.MasterVolume);
        Assert.Equal(vibration is not null, store.HasKey("Vibration"));
        Assert.Equal(0f, splash.progrss);

        game.Host.Step();
        Assert.Equal(master, game.World.Audio.MasterVolume);
        Assert.Equal(vibrationAfter, store.GetInt("Vibration"));
        Assert.True(store.HasKey("Vibration"));
    }

    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(50f, "50%")]
    [InlineData(49.99f, "49%")]
    [InlineData(99.9f, "99%")]
    [InlineData(100f, "100%")]
    public void TheLabelShowsTheWholePercentTruncated(float progress, string shown)
    {
        // No "Game" here: the splash's load is refused, so nothing but the test moves the count.
        using var game = new GameWorld(configure: false);
        game.World.Scenes.Register("Splash", scene =>
        {
            var splash = scene.CreateObject("Splash").AddComponent<SplashScreen>();
            splash.m_LoadingText = scene.CreateObject("LoadingText").AddComponent<Label>();
        });
        game.World.Scenes.LoadSceneNow("Splash");
        game.Host.Step();
        var splash = game.World.FindObjectOfType<SplashScreen>()!;
        Assert.Equal("0%", splash.m_LoadingText!.Text);

        splash.progrss = progress;
        game.Host.Step();
        Assert.Equal(shown, splash.m_LoadingText.Text);
        Assert.Equal("Splash", game.World.Scenes.ActiveScene.Name);
    }
}
