using Engine.Diagnostics;
using Tilefall.ads;
using Tilefall.ads.sdk;
using Tilefall.platform;
using Tilefall.platform.java;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Ads;

/// <summary>
/// A game world whose first scene holds the services object (SDK holder, ad manager, statistics, Umeng) and
/// nothing else; the ad SDK's stand-in, its calls and the captured log are at hand.
/// </summary>
internal sealed class ServicesWorld : IDisposable
{
    public const string SceneName = "Services Test";

    private readonly GameWorld _game = new(configure: false);

    public ServicesWorld(int activityDelayFrames = 0, AdsMode ads = AdsMode.Fill, bool load = true)
    {
        ServiceSettings.ActivityDelayFrames = activityDelayFrames;
        ServiceSettings.Ads = ads;
        World.Scenes.Register(SceneName, scene => ServicesSetup.AddTo(scene));
        if (load)
        {
            World.Scenes.LoadSceneNow(SceneName);
        }
    }

    public Engine.Core.World World => _game.World;

    public Engine.Hosting.HeadlessHost Host => _game.Host;

    public Log Log => _game.Log;

    public string DataFolder => _game.DataFolder;

    public NewAdsManager Ads => NewAdsManager.Instance!;

    /// <summary>The ad SDK's Java-side object (made by the holder's start hook).</summary>
    public AdSdkActivity Sdk => (AdSdkActivity)AndroidHelper.Ins!.sDKJavaObject!.Java;

    /// <summary>The SDK calls of one method, oldest first.</summary>
    public List<JavaCall> CallsOf(params string[] methods) => [.. Sdk.Calls.Where(c => methods.Contains(c.Method))];

    public int LogCount(string text, LogLevel? level = null) =>
        Log.Lines.Count(l => l.Text == text && (level is null || l.Level == level));

    /// <summary>Runs frames until the SDK holder has started the ad manager and its placements are registered.</summary>
    public void StartAds()
    {
        Assert.True(Host.StepUntil(() => AndroidHelper.Ins?.InitFinished == true, 200), "the SDK holder never finished");
        Host.Seconds(1.05f);
        Assert.True(Ads.AdmobVideoLoaded);
    }

    /// <summary>Waits for the SDK's worker threads, then runs a frame so their callbacks are handled.</summary>
    public void Deliver()
    {
        Assert.True(Sdk.WhenIdle().Wait(TimeSpan.FromMinutes(2)), "the ad SDK's callbacks did not arrive");
        Host.Step();
    }

    public void Dispose() => _game.Dispose();
}
