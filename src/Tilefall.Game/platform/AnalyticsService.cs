namespace Tilefall.platform;

/// <summary>
/// The desktop stand-in for the engine's analytics service: a custom event is written to the log, kept in
/// the order it was sent, and recorded one a line in "analytics-events.txt" in the data folder, so a run (or
/// a test) can see what the phone build would have reported.
/// </summary>
public static class AnalyticsService
{
    public const string FileName = "analytics-events.txt";

    private static readonly List<string> SentEvents = [];

    /// <summary>The file the events are recorded in.</summary>
    public static RecordFile File { get; } = new(FileName);

    /// <summary>The event names sent since the process started, oldest first.</summary>
    public static IReadOnlyList<string> Sent => SentEvents;

    public static void CustomEvent(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        SentEvents.Add(name);
        if (GamePlatform.IsBound)
        {
            GamePlatform.World.Log.Info("Analytics event: " + name);
            File.Append(name);
        }
    }

    internal static void ResetStatics() => SentEvents.Clear();
}
