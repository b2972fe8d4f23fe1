namespace Tilefall.platform.java;

/// <summary>
/// The stand-in of the publisher's ad SDK object. Its methods are those the game calls; what they do is this
/// desktop build's own: placeholder ads in the window (<see cref="AdPlaceholders"/>), and outcomes reported
/// to the callback from a worker thread, as the phone SDK reports them from a thread of its own.
/// </summary>
/// <remarks>
/// A show request is answered with its error callback when ads are off or have no fill
/// (<see cref="ServiceSettings.Ads"/>), before "setContext", when no placement of the format is registered,
/// or while another full-screen ad is up. The banner shows once it is wanted, registered and the SDK has
/// its activity, and stays across scene loads until "hiddenBanner".
/// </remarks>
[JavaClass(ClassName)]
public sealed class AdSdkActivity : JavaObject
{
    public const string ClassName = "com.qx.plumeadsdk.MainActivity";

    public const string InterstitialCallback = "com.qx.plumeadsdk.adlibrary.InterstitialAdCallBack";

    public const string RewardCallback = "com.qx.plumeadsdk.adlibrary.RewardAdCallBack";

    private readonly Lock _gate = new();
    private readonly List<Task> _reports = [];
    private readonly HashSet<string> _networks = [];
    private readonly HashSet<int> _bannerSources = [];
    private readonly HashSet<int> _interstitialSources = [];
    private readonly HashSet<int> _rewardSources = [];
    private GameActivity? _context;
    private AdPlaceholders? _ui;
    private bool _bannerWanted;

    public AdSdkActivity()
    {
    }

    /// <summary>The placeholder ads, once the SDK has its activity.</summary>
    internal AdPlaceholders? Ui => _ui;

    /// <summary>The networks started so far.</summary>
    internal IReadOnlyCollection<string> Networks => _networks;

    public void setContext(GameActivity activity, bool flag)
    {
        ArgumentNullException.ThrowIfNull(activity);
        _ = flag;
        _context = activity;
        _ui = new AdPlaceholders(activity.World);
        UpdateBanner();
    }

    public void initAdMobSdk() => _networks.Add("AdMob");

    public void initFaceBookSdk() => _networks.Add("Facebook");

    public void initIronSourceSdk(string appKey) => _networks.Add("IronSource");

    public void initBanner(int adFrom, string placementId)
    {
        _bannerSources.Add(adFrom);
        UpdateBanner();
    }

    public void initInterPage(int adFrom, string placementId) => _interstitialSources.Add(adFrom);

    public void initRewardAd(int adFrom, string placementId) => _rewardSources.Add(adFrom);

    public void showBanner()
    {
        _bannerWanted = true;
        UpdateBanner();
    }

    public void hiddenBanner()
    {
        _bannerWanted = false;
        UpdateBanner();
    }

    public void showInterPage([JavaInterface(InterstitialCallback)] IJavaCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var refusal = Refusal(_interstitialSources, "interstitial");
        if (refusal is not null)
        {
            Report(callback, "interstitialAdShowError", refusal);
            return;
        }

        _ui!.ShowInterstitial(() => Report(callback, "interstitialAdShowComplete"));
    }

    public void startRewardAd([JavaInterface(RewardCallback)] IJavaCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var refusal = Refusal(_rewardSources, "rewarded");
        if (refusal is not null)
        {
            Report(callback, "rewardAdShowError", refusal);
            return;
        }

        _ui!.ShowRewarded(ServiceSettings.RewardSeconds, watched => Report(callback, "rewardAdShowComplete", watched ? "true" : "false"));
    }

    /// <summary>Completes when every callback reported so far has been delivered to its proxy.</summary>
    public Task WhenIdle()
    {
        lock (_gate)
        {
            return Task.WhenAll([.. _reports]);
        }
    }

    private string? Refusal(HashSet<int> registered, string format) => ServiceSettings.Ads switch
    {
        AdsMode.Off => "ads are switched off",
        AdsMode.NoFill => "no fill: the networks have no " + format + " ad",
        _ when _ui is null => "the SDK has no activity yet",
        _ when registered.Count == 0 => "no " + format + " placement is registered",
        _ when _ui!.FullScreenUp => "another ad is showing",
        _ => null,
    };

    private void UpdateBanner()
    {
        if (_ui is null)
        {
            return;
        }

        if (_bannerWanted && _bannerSources.Count > 0 && ServiceSettings.Ads == AdsMode.Fill)
        {
            _ui.ShowBanner();
        }
        else
        {
            _ui.HideBanner();
        }
    }

    // The phone SDK answers from its own thread; so does this one.
    private void Report(IJavaCallback callback, string method, params object?[] args)
    {
        var log = _context?.World.Log ?? (GamePlatform.IsBound ? GamePlatform.World.Log : null);
        var task = Workers.Run(() =>
        {
            try
            {
                callback.Invoke(method, args);
            }
            catch (AndroidJavaException ex)
            {
                log?.Error("The ad SDK could not report " + method + ": " + ex.Message);
            }
        });
        lock (_gate)
        {
            _reports.RemoveAll(t => t.IsCompleted);
            _reports.Add(task);
        }
    }
}
