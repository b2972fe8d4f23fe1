namespace Tilefall.platform;

/// <summary>
/// The desktop stand-in for the Umeng analytics client: it records its start and its log switch, in memory
/// and one a line in "umeng.txt" in the data folder. The file shows the application key shortened, so the
/// key does not spread into files a player may pass around; the client's own log never shows it.
/// </summary>
public static class UmengClient
{
    public const string FileName = "umeng.txt";

    private static readonly List<string> CallList = [];

    public static RecordFile File { get; } = new(FileName);

    /// <summary>What was asked of the client, in order: "start:" key ":" channel, "log:on" or "log:off".</summary>
    public static IReadOnlyList<string> Calls => CallList;

    /// <summary>Whether the client writes its own lines to the game's log.</summary>
    public static bool LogEnabled { get; private set; } = true;

    public static void Start(string appKey, string channel)
    {
        ArgumentNullException.ThrowIfNull(appKey);
        ArgumentNullException.ThrowIfNull(channel);
        CallList.Add("start:" + appKey + ":" + channel);
        File.Append("start key=" + Shorten(appKey) + " channel=" + channel);
        if (LogEnabled && GamePlatform.IsBound)
        {
            GamePlatform.World.Log.Info("Umeng: started for the channel " + channel);
        }
    }

    public static void SetLogEnabled(bool enabled)
    {
        LogEnabled = enabled;
        CallList.Add(enabled ? "log:on" : "log:off");
        File.Append(enabled ? "log on" : "log off");
    }

    /// <summary>The first and last four characters of a key, enough to tell keys apart in a record.</summary>
    public static string Shorten(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key.Length <= 8 ? new string('*', key.Length) : key[..4] + "…" + key[^4..];
    }

    internal static void ResetStatics()
    {
        CallList.Clear();
        LogEnabled = true;
    }
}
