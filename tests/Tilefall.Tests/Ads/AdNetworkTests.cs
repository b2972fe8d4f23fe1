/*
 * Checks how the ad initialiser builds its unit components from a stored consent answer, and how a
 * single initialiser lives on through scene loads. Tests usually start in LoadFirstScene, then
 * reach the initialiser through the static MonetizationScript.Instance and read its units as
 * components on the same scene object. Subscriptions are counted on the static MonetizationEvents
 * delegates, so an exact count holds only while no handler from elsewhere is still attached. The
 * closing tests drive MonetizationExample, the sample that raises those events and offers a
 * screenshot for sharing.
 */
using System.Reflection;
using Engine.Diagnostics;
using Engine.Scenes;
using Tilefall.ads;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Ads;

/// <summary>
/// Tests that share an xUnit collection do not run in parallel with one another, which matters here
/// because Instance and the event delegates are static and a second world running alongside would
/// change them.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class AdNetworkTests
{
    /// <summary>
    /// Listed in the order the initialiser makes its units, since the tests compare it as a
    /// sequence and not as a set.
    /// </summary>
    private static readonly string[] UnitNames = ["Banner", "Inters", "Reward"];

    // A first scene with the initialiser as the start-up scene places it, and a later one that places another.
    private static GameWorld LoadFirstScene(string? concent = null)
    {
        // The world starts unconfigured so that the stored answer and the two scenes are the ones
        // set up here.
        var game = new GameWorld(configure: false);
        if (concent is not null)
        {
            // Stored before the load because the initialiser reads it while the scene is being
            // built. A null argument leaves the key unset, which is a different case from storing
            // text that is no answer.
            game.World.Store.SetString("Concent", concent);
        }

        // Registering keeps the builder for later; the initialiser does not exist until
        // LoadSceneNow runs it.
        game.World.Scenes.Register("First", scene => AdNetworkSetup.AddTo(scene));
        game.World.Scenes.Register("Later", scene =>
        {
            scene.CreateObject("Board");
            AdNetworkSetup.AddTo(scene);
        });
        game.World.Scenes.LoadSceneNow("First");
        return game;
    }

    /// <summary>
    /// The units sit on the initialiser's own scene object, so GetComponents fills the list with
    /// every set made so far, oldest first.
    /// </summary>
    private static List<MonetizationInstance> Units(MonetizationScript script)
    {
        var units = new List<MonetizationInstance>();
        script.SceneObject.GetComponents(units);
        return units;
    }

    /// <summary>
    /// A field-like event is backed by a private static field of the same name, which is what the
    /// reflection reads. With no subscriber that field is null and the count is 0. Giving an event
    /// custom accessors would remove the field and make this helper throw.
    /// </summary>
    private static int HandlerCount(string eventName) =>
        (typeof(MonetizationEvents).GetField(eventName, BindingFlags.Static | BindingFlags.NonPublic)!.GetValue(null) as Delegate)?.GetInvocationList().Length ?? 0;

    [Theory]
    // Only the presence of an answer counts, not its value; anything but "true" or "false" is no answer.
    [InlineData(null, 0)]
    [InlineData("true", 3)]
    [InlineData("false", 3)]
    [InlineData("yes", 0)]
    public void OnCreateTheInitialiserMakesItsUnitsOnlyOnceConsentWasAnswered(string? concent, int made)
    {
        using var game = LoadFirstScene(concent);
        var script = MonetizationScript.Instance!;

        Assert.Equal("MonetizationScript", script.SceneObject.Name);
        // No frame is stepped before this, so the units have to exist by the time the load
        // returns.
        Assert.Equal(made, Units(script).Count);
        // The handler is attached in the unanswered cases too, so raising the event later can
        // still make the units.
        Assert.Equal(1, HandlerCount(nameof(MonetizationEvents.InitializeAdvertizement)));
    }

    [Fact]
    public void EachCallMakesAFreshSetOfUnitsInListOrder()
    {
        using var game = LoadFirstScene("true");
        var script = MonetizationScript.Instance!;

        // The load already made three units because consent was stored. The direct call adds three
        // and the event adds three more through the handler, giving 9; earlier sets are kept, not
        // replaced.
        script.InitializeAds();
        MonetizationEvents.InitializeAd();

        var units = Units(script);
        Assert.Equal(9, units.Count);
        for (var i = 0; i < units.Count; i++)
        {
            // The remainder maps a position to its entry in the setup list: unit 7 is the second
            // of the third set, and 7 % 3 = 1.
            var (name, type, androidId) = AdNetworkSetup.Units[i % 3];
            Assert.Equal((name, type, androidId), (units[i].callID, units[i].m_AdType, units[i].adUnitId));
            Assert.Same(script, units[i].monetizationScript);
        }

        Assert.Equal(UnitNames, units.Take(3).Select(u => u.callID));
        Assert.Equal(("tilefall-desktop", ""), script.AppIds);
    }

    [Fact]
    public void TheFirstInitialiserSurvivesLoadsAndALaterOneRemovesItself()
    {
        // No consent is stored, so the first initialiser starts with no units, and those counted
        // at the end can come only from the event.
        using var game = LoadFirstScene();
        var first = MonetizationScript.Instance!;

        game.World.Scenes.LoadSceneNow("Later");
        // A frame runs after each load so that the duplicate's removal is judged once the game has
        // moved on. Loading twice shows that the rule also holds for a third initialiser.
        game.Host.Step();
        game.World.Scenes.LoadSceneNow("Later");
        game.Host.Step();

        Assert.Same(first, MonetizationScript.Instance);
        Assert.False(first.SceneObject.IsDestroyed);
        Assert.Single(game.World.FindObjectsOfType<MonetizationScript>());
        Assert.Equal(1, HandlerCount(nameof(MonetizationEvents.InitializeAdvertizement)));

        // The start event reaches the survivor alone.
        MonetizationEvents.InitializeAd();
        // Going from none to three means the handler ran once. It also shows that the event makes
        // units without a stored answer; consent is checked on creation only.
        Assert.Equal(3, Units(first).Count);
    }

    [Fact]
    public void TheStartUpSceneLeavesTheInitialiserAliveForTheRun()
    {
        using var game = new GameWorld();
        // The answer goes in before the load for the same reason as in LoadFirstScene: the
        // start-up scene creates the initialiser straight away.
        game.World.Store.SetString("Concent", "true");
        game.World.Scenes.LoadSceneNow(Tilefall.scenes.StartupScene.Name);

        var script = MonetizationScript.Instance;
        Assert.NotNull(script);
        // Belonging to the survivors' scene, not the start-up scene, is what keeps the object when
        // another scene is loaded.
        Assert.Same(game.World.Survivors, script.SceneObject.Scene);
        Assert.Equal(UnitNames, Units(script).Select(u => u.callID));
    }

    [Fact]
    public void TheUnitHandlersOnlyLogTheirLines()
    {
        using var game = LoadFirstScene("false");
        var unit = Units(MonetizationScript.Instance!)[0];
        // Drops what the load logged, so the comparison below sees the handlers' lines alone.
        game.Log.ClearCaptured();

        // These first two calls log nothing: thirteen calls are made and eleven lines are
        // expected.
        unit.Initialize();
        unit.CreateAndLoadRewardedAd();
        unit.HandleInterstitialLoaded(null, EventArgs.Empty);
        unit.HandleInterstitialOpened(null, EventArgs.Empty);
        unit.HandleInterstitialClosed(null, EventArgs.Empty);
        unit.HandleInterstitialLeftApplication(null, EventArgs.Empty);
        unit.HandleAdLoaded(null, EventArgs.Empty);
        unit.HandleAdOpened(null, EventArgs.Empty);
        unit.HandleAdClosed(null, EventArgs.Empty);
        unit.HandleAdLeftApplication(this, EventArgs.Empty);
        unit.HandleRewardedAdLoaded(null, EventArgs.Empty);
        unit.HandleRewardedAdOpening(null, EventArgs.Empty);
        unit.HandleRewardedAdClosed(null, EventArgs.Empty);

        Assert.Equal(
            [
                "HandleInterstitialLoaded event received",
                "HandleInterstitialOpened event received",
                "HandleInterstitialClosed event received",
                "HandleInterstitialLeftApplication event received",
                "HandleAdLoaded event received",
                "HandleAdOpened event received",
                "HandleAdClosed event received",
                "HandleAdLeftApplication event received",
                "HandleRewardedAdLoaded event received",
                "HandleRewardedAdOpening event received",
                "HandleRewardedAdClosed event received",
            ],
            game.Log.Lines.Select(l => l.Text));
        Assert.All(game.Log.Lines, l => Assert.Equal(LogLevel.Info, l.Level));
    }

    [Fact]
    public void TheSampleAsksForABannerWhenEnabledAndListensForRewardsOnlyWhileEnabled()
    {
        using var game = new GameWorld(configure: false);
        var obj = game.World.CreateObject("Sample");
        // Deactivated before the component is added, so the sample is first enabled by the
        // SetActive(true) below and not by AddComponent.
        obj.SetActive(false);
        var sample = obj.AddComponent<MonetizationExample>();

        // With no handler the banner request does nothing.
        obj.SetActive(true);
        Assert.Equal(1, HandlerCount(nameof(MonetizationEvents.OnRewardReceived)));
        // Reaches the sample's own handler; the test asks no more than that it does not throw.
        MonetizationEvents.CallRewardReceivedd("Reward");

        var heard = new List<string>();
        // Attached after the first enabling, so that banner request goes unheard and the one
        // banner entry comes from the second enabling, last in the list.
        MonetizationEvents.OnCallBaller += (show, action) => heard.Add($"banner {show} {action is null}");
        MonetizationEvents.CallInterstitial += (name, action) => heard.Add($"interstitial {name} {action is null}");
        MonetizationEvents.CallRewardVideo += (name, action) => heard.Add($"reward {name} {action is null}");
        sample.CallIntetsitial();
        sample.ShowRewardIntetsitial();
        obj.SetActive(false);
        Assert.Equal(0, HandlerCount(nameof(MonetizationEvents.OnRewardReceived)));
        obj.SetActive(true);

        Assert.Equal(["interstitial Inters True", "reward Reward True", "banner True True"], heard);
        Assert.Equal(1, HandlerCount(nameof(MonetizationEvents.OnRewardReceived)));
    }

    [Fact]
    public void TheSamplesShareOffersItsOwnTextAndLogsSharedWhenTheSheetAnswers()
    {
        using var game = new GameWorld(configure: false);
        // Points the cache into the test's data folder before the routine runs, because the shared
        // image's path is built from it.
        game.World.App.CacheFolder = Path.Combine(game.DataFolder, "cache");
        var sample = game.World.CreateObject("Sample").AddComponent<MonetizationExample>();

        sample.StartRoutine(sample.TakeScreenshotAndShare());
        game.Host.Step();

        var sheet = Assert.Single(game.World.FindObjectsOfType<Tilefall.platform.ShareSheet>());
        Assert.Equal(("Hello world!", "Subject goes here"), (sheet.Request.Text, sheet.Request.Subject));
        Assert.Equal([Path.Combine(game.World.App.CacheFolder, "shared img.png")], sheet.Request.Files);
        Assert.False(game.Log.Contains("Shared"));

        // Cancelling counts as an answer as well, so "Shared" is logged even though nothing was
        // sent.
        sheet.Cancel();
        Assert.Contains(game.Log.Lines, l => l.Level == LogLevel.Info && l.Text == "Shared");
    }
}
