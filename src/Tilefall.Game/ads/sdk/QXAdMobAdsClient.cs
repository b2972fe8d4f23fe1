using Tilefall.ads.sdk.QXAdHelper.Mediation.AdMob.Android;

namespace Tilefall.ads.sdk;

public static class QXAdMobAdsClient
{
    public static void StartAdMobAdServiceWith() => QXAdMobAdsAndroidClient.StartAndroidAdMobAdService();

    /// <summary>Kept for the publisher's interface; the app id is not needed on this path.</summary>
    public static void ConfigAdMobAdServiceWith(string appId)
    {
        _ = appId;
    }
}
