/*
 * Checks how ad requests travel from NewAdsManager to the SDK and how the answers come back. Each
 * test builds its own ServicesWorld, makes requests through its Ads, and reads the recorded SDK
 * calls, the captured log and what a RecordingProxy heard. Timing matters: requests before the
 * load step are held to other results than later ones, and callbacks take effect only once the
 * host steps or Deliver is called.
 */
using Engine.Diagnostics;
using Tilefall.ads;
using Tilefall.ads.sdk;
using Tilefall.platform;
using Tilefall.platform.java;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Ads;

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which matters because they reach shared
/// static state such as AndroidHelper.Ins.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class AdManagerTests
{
    private const string NoAdsYet = "广告初始化失败******暂无广告";

    /// <summary>
    /// Initialisation has finished here, but the load step has not come. The interstitial and
    /// reward requests must not reach the SDK, and the reward's proxy hears nothing, not even an
    /// error. The same text is expected once as Error and once as Info.
    /// </summary>
    [Fact]
    public void RequestsBeforeTheLoadStepAreRefusedWithALogLineAndNoSdkCall()
    {
        using var s = new ServicesWorld();
        Assert.True(s.Host.StepUntil(() => AndroidHelper.Ins!.InitFinished));
        s.Host.Seconds(0.5f);
        var proxy = new RecordingProxy();

        s.Ads.ShowInterPageAd();
        s.Ads.ShowRewardAd(proxy);
        s.Ads.ShowBanner();
        s.Host.Step(5);

        Assert.Equal(1, s.LogCount(NoAdsYet, LogLevel.Error));
        Assert.Equal(1, s.LogCount(NoAdsYet, LogLevel.Info));
        Assert.Empty(s.CallsOf("showInterPage", "startRewardAd"));
        Assert.Single(s.CallsOf("showBanner"));
        Assert.Empty(proxy.Heard);
    }

    [Fact]
    public void AfterTheLoadStepEveryRequestReachesTheSdkEvenWithEmptyPlacements()
    {
        // The fixture loads no scene of its own, so the one registered below, with its five ids
        // blanked while it is built, is the one in use.
        using var s = new ServicesWorld(ads: AdsMode.NoFill, load: false);
        s.World.Scenes.Register("Empty ids", scene =>
        {
            var services = ServicesSetup.AddTo(scene);
            var ads = services.GetComponent<NewAdsManager>()!;
            ads.admobReward = ads.facebookReward = ads.ironsrcAppkey = ads.admobInSert = ads.facebookInsert = string.Empty;
        });
        s.World.Scenes.LoadSceneNow("Empty ids");
        s.StartAds();
        var proxy = new RecordingProxy();

        s.Ads.ShowRewardAd(proxy);
        s.Ads.ShowInterPageAd();
        s.Ads.ShowInterPageAd();

        Assert.Same(proxy, Assert.Single(s.CallsOf("startRewardAd")).Args[0]);
        var interstitials = s.CallsOf("showInterPage");
        Assert.Equal(2, interstitials.Count);
        Assert.IsType<NewAdsManager.InterPageCallBack>(interstitials[0].Args[0]);
        // Every interstitial request carries a new callback object, whereas the reward request
        // passes on the caller's own proxy.
        Assert.NotSame(interstitials[0].Args[0], interstitials[1].Args[0]);
        Assert.Equal(0, s.LogCount(NoAdsYet));
    }

    [Fact]
    public void TheManagersOwnProxiesLogTheSdksErrorText()
    {
        using var s = new ServicesWorld(activityDelayFrames: 1000);
        s.Host.Step();

        IJavaCallback inter = new NewAdsManager.InterPageCallBack();
        IJavaCallback reward = new NewAdsManager.RewardCallBack();
        inter.Invoke("interstitialAdShowError", "timeout");
        inter.Invoke("interstitialAdShowComplete");
        reward.Invoke("rewardAdShowComplete", "true");
        reward.Invoke("rewardAdShowError", "no fill");
        // Invoke by itself logs nothing; the handlers' work waits for the next host step, after
        // which each error text appears once.
        Assert.Equal(0, s.LogCount("**********no  ads***********timeout"));

        s.Host.Step();
        Assert.Equal(1, s.LogCount("**********no  ads***********timeout", LogLevel.Error));
        Assert.Equal(1, s.LogCount("**********no  ads***********no fill", LogLevel.Error));
        // The two completion callbacks run in that step as well and must not throw.
        Assert.DoesNotContain(s.Log.Lines, l => l.Text.Contains("Exception", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(AdsMode.NoFill)]
    [InlineData(AdsMode.Off)]
    public void WithoutFillTheSdkReportsBothErrorCallbacksFromAWorkerThread(AdsMode mode)
    {
        using var s = new ServicesWorld(ads: mode);
        s.StartAds();
        var proxy = new RecordingProxy();

        s.Ads.ShowRewardAd(proxy);
        s.Ads.ShowInterPageAd();
        s.Deliver();

        // The reward's error goes to the caller's proxy, on the thread that runs the test. The
        // interstitial's goes to the manager's own callback, which accounts for the single error
        // line in the log.
        var heard = Assert.Single(proxy.Heard);
        Assert.Equal("error", heard.Call);
        Assert.Equal(Environment.CurrentManagedThreadId, heard.Thread);
        Assert.Equal(1, s.Log.Lines.Count(l => l.Level == LogLevel.Error && l.Text.StartsWith("**********no  ads***********", StringComparison.Ordinal)));
        Assert.False(s.Sdk.Ui!.FullScreenUp);
        Assert.False(s.World.Input.Blocked);
    }
}
