using Tilefall.platform;

namespace Tilefall.ads;

/// <summary>
/// The advertising hub: ad requests and results as static events, the player's answer on personalised ads
/// ("Concent") and the ad counter ("AdsCount"). The game's own ads go through the ad manager; what runs
/// through here is the consent question of the main menu and the counter the level-complete sequence raises.
/// </summary>
public static class MonetizationEvents
{
    private const string ConcentKey = "Concent";
    internal const string AdsCountKey = "AdsCount";

    public delegate void OnShowBanner(bool show, Action? action);

    public delegate void OnShowInterstitial(string CallName, Action? action);

    public delegate void OnShowRewardVideo(string CallName, Action? action);

    public delegate void OnRewardVideoEnd(string CallName);

    public delegate void OnInitializeAds();

    public static event OnShowBanner? OnCallBaller;

    public static event OnShowInterstitial? CallInterstitial;

    public static event OnShowRewardVideo? CallRewardVideo;

    public static event OnRewardVideoEnd? OnRewardReceived;

    public static event OnInitializeAds? InitializeAdvertizement;

    public static void ShowBannerEvent(bool show, Action? action)
    {
        var handlers = OnCallBaller;
        handlers?.Invoke(show, action);
    }

    public static void ShowInterstitial(string CallName, Action? action)
    {
        var handlers = CallInterstitial;
        handlers?.Invoke(CallName, action);
    }

    public static void ShowReward(string CallName, Action? action)
    {
        var handlers = CallRewardVideo;
        handlers?.Invoke(CallName, action);
    }

    public static void CallRewardReceivedd(string CallName)
    {
        var handlers = OnRewardReceived;
        handlers?.Invoke(CallName);
    }

    public static void InitializeAd()
    {
        var handlers = InitializeAdvertizement;
        handlers?.Invoke();
    }

    /// <summary>True when the player has answered the consent question (exactly "true" or "false" is stored).</summary>
    public static bool HasConcentSet()
    {
        var stored = GamePlatform.Store.GetString(ConcentKey, string.Empty);
        return string.Equals(stored, "true", StringComparison.Ordinal) || string.Equals(stored, "false", StringComparison.Ordinal);
    }

    /// <summary>True only when the player said yes to personalised ads.</summary>
    public static bool GetConcents() => string.Equals(GamePlatform.Store.GetString(ConcentKey, string.Empty), "true", StringComparison.Ordinal);

    public static void SetConcents(bool value) => GamePlatform.Store.SetString(ConcentKey, value ? "true" : "false");

    /// <summary>Counts one more completed level towards the ad pacing and returns the new count.</summary>
    public static int GetCount()
    {
        var store = GamePlatform.Store;
        store.SetInt(AdsCountKey, store.GetInt(AdsCountKey, 0) + 1);
        return store.GetInt(AdsCountKey, 0);
    }

    internal static void ResetStatics()
    {
        OnCallBaller = null;
        CallInterstitial = null;
        CallRewardVideo = null;
        OnRewardReceived = null;
        InitializeAdvertizement = null;
    }
}
