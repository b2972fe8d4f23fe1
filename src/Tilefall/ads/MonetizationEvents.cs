using Tilefall.platform;

namespace Tilefall.ads;

/// <summary>
/// The advertising hub. For now it holds the ad counter that the level-complete sequence raises; the ad
/// request and reward events and the consent answer join it with the monetization work.
/// </summary>
public static class MonetizationEvents
{
    private const string AdsCountKey = "AdsCount";

    /// <summary>Counts one more completed level towards the ad pacing and returns the new count.</summary>
    public static int GetCount()
    {
        var store = GamePlatform.Store;
        store.SetInt(AdsCountKey, store.GetInt(AdsCountKey, 0) + 1);
        return store.GetInt(AdsCountKey, 0);
    }
}
