/*
 * Checks how AndroidHelper brings the ad SDK up and how the thin wrapper classes pass calls on to
 * it. The holder looks for the activity frame by frame, hands it over with setContext, starts the
 * ad networks and, a second later, registers the placements. ServicesWorld decides through
 * activityDelayFrames when the activity appears, and the SDK object's recorded calls are the main
 * evidence. Start-up must happen once, even when the scene is loaded again.
 */
using Engine.Diagnostics;
using Tilefall.ads.sdk;
using Tilefall.ads.sdk.QXAdHelper.Mediation.AdMob.Android;
using Tilefall.platform;
using Tilefall.platform.java;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Ads;

[Collection(GameCollection.Name)]
public sealed class SdkHolderTests
{
    [Fact]
    public void TheSdkObjectIsMadeOnceAndTheActivityFoundAtOnceStartsEverythingOnce()
    {
        // With no delay the first check already finds the activity, so the waiting branch is never
        // taken and "Context = null" is not logged.
        using var s = new ServicesWorld(activityDelayFrames: 0);
        s.Host.Step(10);

        var holder = AndroidHelper.Ins!;
        // Reading the property twice must give one object; the registry check below also rules out
        // a second one made and dropped along the way.
        Assert.Same(holder.GetSDKJavaObject, holder.GetSDKJavaObject);
        Assert.Single(JavaClassRegistry.CreatedOf(AdSdkActivity.ClassName));
        Assert.True(holder.InitFinished);

        var setContext = Assert.Single(s.CallsOf("setContext"));
        Assert.IsType<GameActivity>(setContext.Args[0]);
        Assert.Equal(false, setContext.Args[1]);
        Assert.Equal(1, s.LogCount("初始化广告", LogLevel.Error));
        // The order matters as well as the count: the context is handed over before the network
        // start calls.
        Assert.Equal(
            ["setContext", "initAdMobSdk", "initFaceBookSdk", "initIronSourceSdk"],
            s.Sdk.Calls.Select(c => c.Method));
        Assert.Equal(["tilefall-ironsource"], s.CallsOf("initIronSourceSdk")[0].Args);

        // Found at the first check: the activity's line is written by the check and again before "setContext".
        var activityLine = "Context != null=================" + holder.Context;
        Assert.Equal(2, s.LogCount(activityLine, LogLevel.Error));
        Assert.Equal(0, s.LogCount("Context = null"));
    }

    [Fact]
    public void WhileTheActivityIsAbsentTheHolderWaitsLoggingOnceAFrameAndCallsNothing()
    {
        using var s = new ServicesWorld(activityDelayFrames: 8);
        s.Host.Step(6);

        // No SDK call may come before the activity is there, since setContext has to carry it.
        Assert.Empty(s.Sdk.Calls);
        Assert.False(AndroidHelper.Ins!.InitFinished);
        Assert.Null(AndroidHelper.Ins.Context);
        // Started in the first frame, checked from the second on: one line a frame.
        Assert.Equal(5, s.LogCount("Context = null", LogLevel.Error));

        s.Host.Step(20);
        Assert.True(AndroidHelper.Ins.InitFinished);
        Assert.Single(s.CallsOf("setContext"));
        Assert.Equal(1, s.LogCount("初始化广告"));
        // The activity turns up after about 8 frames, so the waiting lines stop there although 26
        // frames have run. The range leaves one frame either way for when the check falls.
        Assert.InRange(s.LogCount("Context = null"), 7, 9);
    }

    [Fact]
    public void PlacementsAreRegisteredOneSecondAfterTheStartWithTheSourceCodesAndIds()
    {
        using var s = new ServicesWorld();
        Assert.True(s.Host.StepUntil(() => AndroidHelper.Ins!.InitFinished));
        string[] registrations = ["initBanner", "initRewardAd", "initInterPage"];

        // 0.9 seconds stops just short of the one-second wait, and the further 0.2 makes 1.1, just
        // past it. The loaded flags have to change with the registrations, not before.
        s.Host.Seconds(0.9f);
        Assert.Empty(s.CallsOf(registrations));
        Assert.False(s.Ads.AdmobVideoLoaded || s.Ads.AdmobInterstitialLoaded);

        s.Host.Seconds(0.2f);
        // Each entry reads method, source code, placement id. Code 0 goes with the admob ids, 1
        // with facebook and 6 with ironsource, which has no banner entry.
        Assert.Equal(
            [
                "initBanner 0 tilefall-admob-banner", "initBanner 1 tilefall-facebook-banner",
                "initRewardAd 0 tilefall-admob-reward", "initRewardAd 1 tilefall-facebook-reward", "initRewardAd 6 tilefall-ironsource",
                "initInterPage 0 tilefall-admob-interstitial", "initInterPage 1 tilefall-facebook-interstitial", "initInterPage 6 tilefall-ironsource",
            ],
            s.CallsOf(registrations).Select(c => c.Method + " " + string.Join(' ', c.Args)));
        var ads = s.Ads;
        Assert.True(ads.AdmobVideoLoaded && ads.IronVideoLoaded && ads.FaceBookVideoLoaded);
        Assert.True(ads.AdmobInterstitialLoaded && ads.IronInterstitialLoaded && ads.FacebookInterstitialLoaded);
    }

    [Fact]
    public void WrappersPassOnOnlyTheArgumentsTheSdkTakes()
    {
        // A delay this long keeps the holder waiting for the whole test, so its own start-up calls
        // do not mix with those the wrappers make.
        using var s = new ServicesWorld(activityDelayFrames: 1000);
        s.Host.Step();

        // Four arguments go in and two reach the SDK: the list below shows "initBanner 1 p",
        // without the unit or the last number.
        Assert.True(QXBannerAdHelper.RegistBannerAdWith(1, "p", "u", 3));
        QXFaceBookAdsClient.ConfigFaceBookAdServiceWith("a", "b");
        QXIronSourceAdsClient.StartIronSourceAdServiceWith("k", "rewardedvideo,interstitial");
        // Makes no SDK call, which is why the expected list has no entry for it.
        QXAdMobAdsClient.ConfigAdMobAdServiceWith("ignored");
        Assert.True(QXInterstitialAdHelper.RegistInterstitialAdWith(6, "i", "u"));
        Assert.True(QXRewardAdHelper.RegistRewardAdWith(0, "r", "u"));
        Assert.True(QXBannerAdHelper.ShowStandardBanner());
        Assert.True(QXBannerAdHelper.HideStandardBanner());

        // Calls without arguments end in a space, because the separator is added before an empty
        // join.
        Assert.Equal(
            ["initBanner 1 p", "initFaceBookSdk ", "initIronSourceSdk k", "initInterPage 6 i", "initRewardAd 0 r", "showBanner ", "hiddenBanner "],
            s.Sdk.Calls.Select(c => c.Method + " " + string.Join(' ', c.Args)));

        QXAdMobAdsAndroidClient.ConfigAndroidAdMobAdServiceWith(string.Empty);
        Assert.Equal(string.Empty, QXAdMobAdsAndroidClient.adMobAppId);
        QXAdMobAdsAndroidClient.ConfigAndroidAdMobAdServiceWith("app");
        // An empty id does not replace one already held, so "app" stays.
        QXAdMobAdsAndroidClient.ConfigAndroidAdMobAdServiceWith(string.Empty);
        Assert.Equal("app", QXAdMobAdsAndroidClient.adMobAppId);
    }

    [Fact]
    public void AWrapperWithoutAnSdkHolderFailsWithoutReachingTheSdk()
    {
        // With no scene loaded there is no holder, and the wrapper has to fail before it creates a
        // Java object of its own.
        using var s = new ServicesWorld(load: false);
        var ex = Assert.Throws<InvalidOperationException>(() => QXBannerAdHelper.ShowStandardBanner());
        Assert.Contains("No SDK holder", ex.Message);
        Assert.Empty(JavaClassRegistry.Created);
    }

    [Fact]
    public void ASecondLoadKeepsTheOneServicesObjectAndItsStartUp()
    {
        using var s = new ServicesWorld();
        s.Host.Step(5);
        var holder = AndroidHelper.Ins;
        // Loading the same scene again would set up the services a second time; the counts below
        // show that the first holder, its Java objects and its single setContext remain.
        s.World.Scenes.LoadSceneNow(ServicesWorld.SceneName);
        s.Host.Step(5);

        Assert.Same(holder, AndroidHelper.Ins);
        Assert.False(holder!.IsDestroyed);
        Assert.Single(JavaClassRegistry.CreatedOf(AdSdkActivity.ClassName));
        Assert.Single(JavaClassRegistry.CreatedOf(StatisticsLaunchActivity.ClassName));
        Assert.Single(s.CallsOf("setContext"));
    }
}
