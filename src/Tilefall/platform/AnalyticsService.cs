namespace Tilefall.platform;

/// <summary>
/// The desktop stand-in for the engine's analytics service: a custom event is written to the log and kept
/// in the order it was sent, so a run (or a test) can see what the phone build would have reported.
/// </summary>
public static class AnalyticsService
{
    private static readonly List<string> SentEvents = [];

    /// <summary>The event names sent since the process started, oldest first.</summary>
    public static IReadOnlyList<string> Sent => SentEvents;

    public static void CustomEvent(string name)
    {
        SentEvents.Add(name);
        if (GamePlatform.IsBound)
        {
            GamePlatform.World.Log.Info("Analytics event: " + name);
        }
    }

    internal static void ResetStatics() => SentEvents.Clear();
}
