using Engine.Scenes;

namespace Tilefall.ads;

/// <summary>
/// One ad unit of the ad-network layer, made at run time by <see cref="MonetizationScript"/>. The layer is
/// wired to no network: the game's ads go through <see cref="NewAdsManager"/>, so requesting and showing
/// here do nothing, and the lifecycle handlers, attached to nothing, only say what they heard.
/// </summary>
public sealed class MonetizationInstance : Component
{
    public string adUnitId = string.Empty;

    public string callID = string.Empty;

    public MonetizationScript? monetizationScript;

    public AdTypes m_AdType;

    public void Initialize()
    {
    }

    public void CreateAndLoadRewardedAd()
    {
    }

    public void HandleInterstitialLoaded(object? sender, EventArgs args) => World.Log.Info("HandleInterstitialLoaded event received");

    public void HandleInterstitialOpened(object? sender, EventArgs args) => World.Log.Info("HandleInterstitialOpened event received");

    public void HandleInterstitialClosed(object? sender, EventArgs args) => World.Log.Info("HandleInterstitialClosed event received");

    public void HandleInterstitialLeftApplication(object? sender, EventArgs args) => World.Log.Info("HandleInterstitialLeftApplication event received");

    public void HandleAdLoaded(object? sender, EventArgs args) => World.Log.Info("HandleAdLoaded event received");

    public void HandleAdOpened(object? sender, EventArgs args) => World.Log.Info("HandleAdOpened event received");

    public void HandleAdClosed(object? sender, EventArgs args) => World.Log.Info("HandleAdClosed event received");

    public void HandleAdLeftApplication(object? sender, EventArgs args) => World.Log.Info("HandleAdLeftApplication event received");

    public void HandleRewardedAdLoaded(object? sender, EventArgs args) => World.Log.Info("HandleRewardedAdLoaded event received");

    public void HandleRewardedAdOpening(object? sender, EventArgs args) => World.Log.Info("HandleRewardedAdOpening event received");

    public void HandleRewardedAdClosed(object? sender, EventArgs args) => World.Log.Info("HandleRewardedAdClosed event received");

    protected override void OnDestroy()
    {
    }

    private void RequestBanner()
    {
    }

    private void RequestInterstitial()
    {
    }

    private void ShowInterstitial(string CallName, Action? action)
    {
    }

    private void CallRewardVideo(string CallName, Action? action)
    {
    }
}
