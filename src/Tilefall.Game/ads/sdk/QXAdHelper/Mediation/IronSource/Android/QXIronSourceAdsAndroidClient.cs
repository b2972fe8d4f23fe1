namespace Tilefall.ads.sdk.QXAdHelper.Mediation.IronSource.Android;

/// <summary>IronSource's side of the SDK object.</summary>
public static class QXIronSourceAdsAndroidClient
{
    public static void StartAndroidIronSourceAdServiceWith(string appKey) => AndroidHelper.Sdk.Call("initIronSourceSdk", appKey);
}
