using System.Globalization;

namespace Tilefall.platform.java;

/// <summary>
/// The stand-in of the publisher's statistics library. It records each call one a line in
/// "statistics-calls.txt" in the data folder (the key shortened); "getHasToken" answers from
/// <see cref="ServiceSettings.HasToken"/>.
/// </summary>
[JavaClass(ClassName)]
public sealed class StatisticsLaunchActivity : JavaObject
{
    public const string ClassName = "com.quillo.qxstatisticslib.LaunchActivity";

    public const string FileName = "statistics-calls.txt";

    public static RecordFile File { get; } = new(FileName);

    public void init(string key, bool flag)
    {
        ArgumentNullException.ThrowIfNull(key);
        File.Append("init key=" + UmengClient.Shorten(key) + " " + (flag ? "true" : "false"));
    }

    public bool getHasToken()
    {
        var answer = ServiceSettings.HasToken;
        File.Append("getHasToken " + (answer ? "true" : "false"));
        return answer;
    }

    public void updateLevel(int level) => File.Append("updateLevel " + level.ToString(CultureInfo.InvariantCulture));

    public void updateLuckWheel() => File.Append("updateLuckWheel");
}
