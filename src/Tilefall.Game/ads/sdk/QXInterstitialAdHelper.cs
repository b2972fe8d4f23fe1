using Tilefall.platform;

namespace Tilefall.ads.sdk;

/// <summary>Interstitial calls on the SDK object; the outcome comes back through the callback proxy only.</summary>
public static class QXInterstitialAdHelper
{
    public static bool RegistInterstitialAdWith(int adFrom, string placementId, string unitId)
    {
        _ = unitId;
        AndroidHelper.Sdk.Call("initInterPage", adFrom, placementId);
        return true;
    }

    public static void ShowInterstitialAd(AndroidJavaProxy callback) => AndroidHelper.Sdk.Call("showInterPage", callback);
}
