using Tilefall.platform;

namespace Tilefall.ads.sdk;

/// <summary>Rewarded-ad calls on the SDK object; the outcome comes back through the callback proxy only.</summary>
public static class QXRewardAdHelper
{
    public static bool RegistRewardAdWith(int adFrom, string placementId, string unitId)
    {
        _ = unitId;
        AndroidHelper.Sdk.Call("initRewardAd", adFrom, placementId);
        return true;
    }

    public static void ShowRewardAd(AndroidJavaProxy callback) => AndroidHelper.Sdk.Call("startRewardAd", callback);
}
