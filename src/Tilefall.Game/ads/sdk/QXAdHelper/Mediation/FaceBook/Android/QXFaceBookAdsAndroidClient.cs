namespace Tilefall.ads.sdk.QXAdHelper.Mediation.FaceBook.Android;

/// <summary>Facebook's side of the SDK object.</summary>
public static class QXFaceBookAdsAndroidClient
{
    public static void StartAndroidFaceBookAdService() => AndroidHelper.Sdk.Call("initFaceBookSdk");
}
