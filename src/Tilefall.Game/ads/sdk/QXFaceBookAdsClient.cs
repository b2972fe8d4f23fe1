using Tilefall.ads.sdk.QXAdHelper.Mediation.FaceBook.Android;

namespace Tilefall.ads.sdk;

public static class QXFaceBookAdsClient
{
    /// <summary>Starts Facebook's network; the SDK takes the app id and display name from its own set-up.</summary>
    public static void ConfigFaceBookAdServiceWith(string appId, string displayName)
    {
        _ = appId;
        _ = displayName;
        QXFaceBookAdsAndroidClient.StartAndroidFaceBookAdService();
    }
}
