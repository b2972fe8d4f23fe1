using Engine.Routines;
using Engine.Scenes;
using Tilefall.platform;

namespace Tilefall.ads;

/// <summary>
/// The ad-network layer's sample: asks the hub for a banner when enabled, offers an interstitial and a
/// rewarded request for buttons to call, and listens for rewards. Nothing in the game answers these
/// requests (the game's ads go through <see cref="NewAdsManager"/>), so placing it shows nothing. Its own copy
/// of the screenshot share says "Hello world!" and is started by nothing in the game.
/// </summary>
public sealed class MonetizationExample : Component
{
    public void CallIntetsitial() => MonetizationEvents.ShowInterstitial("Inters", null);

    public void ShowRewardIntetsitial() => MonetizationEvents.ShowReward("Reward", null);

    /// <summary>Shares a picture of the screen with the sample's text; start it on this component.</summary>
    public IEnumerator<Wait> TakeScreenshotAndShare() =>
        ScreenshotSharing.TakeScreenshotAndShare(World, ScreenshotSharing.SampleText, (_, _) => CallBackResult());

    protected override void OnEnable()
    {
        MonetizationEvents.OnRewardReceived += OnRewardReceived;
        MonetizationEvents.ShowBannerEvent(true, null);
    }

    protected override void OnDisable() => MonetizationEvents.OnRewardReceived -= OnRewardReceived;

    private void OnRewardReceived(string CallName)
    {
    }

    private void CallBackResult() => World.Log.Info("Shared");
}
