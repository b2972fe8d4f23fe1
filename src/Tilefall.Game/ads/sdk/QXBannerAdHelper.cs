namespace Tilefall.ads.sdk;

/// <summary>Banner calls on the SDK object. The true they return says the call was made, not that an ad loaded.</summary>
public static class QXBannerAdHelper
{
    public static bool RegistBannerAdWith(int adFrom, string placementId, string unitId, int bannerSize)
    {
        _ = unitId;
        _ = bannerSize;
        AndroidHelper.Sdk.Call("initBanner", adFrom, placementId);
        return true;
    }

    public static bool ShowStandardBanner()
    {
        AndroidHelper.Sdk.Call("showBanner");
        return true;
    }

    public static bool HideStandardBanner()
    {
        AndroidHelper.Sdk.Call("hiddenBanner");
        return true;
    }
}
