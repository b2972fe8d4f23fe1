using Engine.Routines;
using Engine.Scenes;
using Tilefall.ads.sdk;
using Tilefall.platform;

namespace Tilefall.ads;

/// <summary>
/// Shows the game's ads. Started by the SDK holder once the SDK has its activity: it starts the three
/// networks at once and registers the banner, rewarded and interstitial placements a second later. Until
/// then interstitial and rewarded requests are refused with a log line; afterwards every request goes to
/// the SDK, which reports the outcome through a callback proxy.
/// </summary>
[ExecutionOrder(ServicesSetup.HookOrder)]
public sealed class NewAdsManager : Component
{
    private const string NoAdsYet = "广告初始化失败******暂无广告";

    // FaceBook_AdsID
    internal string facebookAppid = string.Empty;
    internal string facebookReward = string.Empty;
    internal string facebookInsert = string.Empty;
    internal string facebookBanner = string.Empty;

    // GoogleAdmob_AdsID
    internal string admobAppid = string.Empty;
    internal string admobReward = string.Empty;
    internal string admobInSert = string.Empty;
    internal string admobBanner = string.Empty;

    // Ironsrc_AdsID
    internal string ironsrcAppkey = string.Empty;

    public static NewAdsManager? Instance;

    public bool AdmobVideoLoaded;
    public bool IronVideoLoaded;
    public bool FaceBookVideoLoaded;
    public bool AdmobInterstitialLoaded;
    public bool IronInterstitialLoaded;
    public bool FacebookInterstitialLoaded;

    internal static void ResetStatics() => Instance = null;

    public void InitAds()
    {
        World.Log.Error("初始化广告");
        QXAdMobAdsClient.StartAdMobAdServiceWith();
        QXFaceBookAdsClient.ConfigFaceBookAdServiceWith(facebookAppid, "com.qx.Ads_sdk");
        QXIronSourceAdsClient.StartIronSourceAdServiceWith(ironsrcAppkey, "rewardedvideo,interstitial");
        StartRoutine(InitLoad());
    }

    public void InitRewardAd()
    {
        AdmobVideoLoaded = QXRewardAdHelper.RegistRewardAdWith(0, admobReward, string.Empty);
        FaceBookVideoLoaded = QXRewardAdHelper.RegistRewardAdWith(1, facebookReward, string.Empty);
        IronVideoLoaded = QXRewardAdHelper.RegistRewardAdWith(6, ironsrcAppkey, string.Empty);
    }

    public void InitInterPageAd()
    {
        AdmobInterstitialLoaded = QXInterstitialAdHelper.RegistInterstitialAdWith(0, admobInSert, string.Empty);
        FacebookInterstitialLoaded = QXInterstitialAdHelper.RegistInterstitialAdWith(1, facebookInsert, string.Empty);
        IronInterstitialLoaded = QXInterstitialAdHelper.RegistInterstitialAdWith(6, ironsrcAppkey, string.Empty);
    }

    public void initBanner()
    {
        QXBannerAdHelper.RegistBannerAdWith(0, admobBanner, string.Empty, 0);
        QXBannerAdHelper.RegistBannerAdWith(1, facebookBanner, string.Empty, 0);
    }

    public void ShowInterPageAd()
    {
        if (AdmobInterstitialLoaded || IronInterstitialLoaded || FacebookInterstitialLoaded)
        {
            QXInterstitialAdHelper.ShowInterstitialAd(new InterPageCallBack());
        }
        else
        {
            World.Log.Error(NoAdsYet);
        }
    }

    /// <summary>Shows a rewarded ad whose outcome goes to <paramref name="callback"/>, a proxy of
    /// "com.qx.plumeadsdk.adlibrary.RewardAdCallBack".</summary>
    public void ShowRewardAd(AndroidJavaProxy callback)
    {
        if (AdmobVideoLoaded || IronVideoLoaded || FaceBookVideoLoaded)
        {
            QXRewardAdHelper.ShowRewardAd(callback);
        }
        else
        {
            World.Log.Info(NoAdsYet);
        }
    }

    public void ShowBanner() => QXBannerAdHelper.ShowStandardBanner();

    public void hideBanner() => QXBannerAdHelper.HideStandardBanner();

    protected override void OnCreate() => Instance = this;

    private IEnumerator<Wait> InitLoad()
    {
        yield return Wait.Seconds(1f);
        initBanner();
        InitRewardAd();
        InitInterPageAd();
    }

    /// <summary>The outcome of an interstitial: nothing to do when it closed, a log line when none could be shown.</summary>
    public sealed class InterPageCallBack : AndroidJavaProxy
    {
        public InterPageCallBack()
            : base("com.qx.plumeadsdk.adlibrary.InterstitialAdCallBack")
        {
        }

        public void interstitialAdShowComplete()
        {
        }

        public void interstitialAdShowError(string Error) => Log.Error("**********no  ads***********" + Error);
    }

    /// <summary>A rewarded-ad outcome that only logs failures; callers that grant rewards bring their own proxy.</summary>
    public sealed class RewardCallBack : AndroidJavaProxy
    {
        public RewardCallBack()
            : base("com.qx.plumeadsdk.adlibrary.RewardAdCallBack")
        {
        }

        public void rewardAdShowComplete(string Finish)
        {
            _ = Finish;
        }

        public void rewardAdShowError(string Error) => Log.Error("**********no  ads***********" + Error);
    }
}
