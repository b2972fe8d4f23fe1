using Tilefall.ads.sdk.QXAdHelper.Mediation.IronSource.Android;

namespace Tilefall.ads.sdk;

public static class QXIronSourceAdsClient
{
    /// <summary>Starts IronSource's network with the app key; the units are the SDK's own business.</summary>
    public static void StartIronSourceAdServiceWith(string appKey, string units)
    {
        _ = units;
        QXIronSourceAdsAndroidClient.StartAndroidIronSourceAdServiceWith(appKey);
    }
}
