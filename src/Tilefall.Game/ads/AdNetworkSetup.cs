using Engine.Scenes;

namespace Tilefall.ads;

/// <summary>
/// The ad-network initialiser as the start-up scene places it, with one unit per ad format under the labels
/// the sample requests use. It shows nothing: the game's ads go through the ad manager.
/// </summary>
public static class AdNetworkSetup
{
    public const string AndroidAppId = "tilefall-desktop";

    /// <summary>The units, in the order their components are made.</summary>
    public static IReadOnlyList<(string Name, AdTypes Type, string AndroidId)> Units { get; } =
    [
        ("Banner", AdTypes.Banner, "tilefall-network-banner"),
        ("Inters", AdTypes.Interstitial, "tilefall-network-interstitial"),
        ("Reward", AdTypes.Reward, "tilefall-network-reward"),
    ];

    /// <summary>For a scene builder: places an initialiser. A later one in the same run removes itself.</summary>
    public static MonetizationScript AddTo(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var script = scene.CreateObject(MonetizationScript.ObjectName).AddComponent<MonetizationScript>();
        script.SetAppIds(AndroidAppId, string.Empty);
        foreach (var (name, type, androidId) in Units)
        {
            script.m_MonetizationID.Add(new MonetizationIDs { Name = name, AdType = type, Android_ID = androidId });
        }

        return script;
    }
}
