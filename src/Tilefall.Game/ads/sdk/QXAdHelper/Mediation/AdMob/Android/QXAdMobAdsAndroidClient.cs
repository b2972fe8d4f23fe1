namespace Tilefall.ads.sdk.QXAdHelper.Mediation.AdMob.Android;

/// <summary>AdMob's side of the SDK object.</summary>
public static class QXAdMobAdsAndroidClient
{
    public static string adMobAppId = string.Empty;

    public static void StartAndroidAdMobAdService() => AndroidHelper.Sdk.Call("initAdMobSdk");

    /// <summary>Keeps a non-empty app id; an empty one leaves the stored id as it was.</summary>
    public static void ConfigAndroidAdMobAdServiceWith(string appId)
    {
        if (!string.IsNullOrEmpty(appId))
        {
            adMobAppId = appId;
        }
    }

    internal static void ResetStatics() => adMobAppId = string.Empty;
}
