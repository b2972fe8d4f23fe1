using Tilefall.platform;

namespace Tilefall.services;

/// <summary>Custom analytics events; the name carries the data, so nothing else is sent with it.</summary>
public static class GameAnalytics
{
    public static void LevelUpdate(string levelno) => AnalyticsService.CustomEvent("Level" + levelno);

    public static void MonetizationEvents(string adsName) => AnalyticsService.CustomEvent("Ads Watched:-" + adsName);

    public static void SendEvents(string events) => AnalyticsService.CustomEvent(events);
}
