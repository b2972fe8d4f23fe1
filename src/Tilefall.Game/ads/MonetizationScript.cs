using Engine.Scenes;

namespace Tilefall.ads;

/// <summary>
/// The ad-network layer's initialiser: one per run, kept across scene loads, it makes one
/// <see cref="MonetizationInstance"/> per unit definition, at once when the player has answered the
/// consent question and again whenever the hub's start event is raised.
/// </summary>
public sealed class MonetizationScript : Component
{
    public const string ObjectName = "MonetizationScript";

    /// <summary>The surviving initialiser.</summary>
    public static MonetizationScript? Instance;

    /// <summary>The unit definitions ("Admob ID"), in the order their components are made.</summary>
    public List<MonetizationIDs> m_MonetizationID = [];

    // Set by the scene ("Add Application ID From Admob Here"); the layer talks to no network, so nothing reads them.
    private string m_AndroidAppID = string.Empty;
    private string m_IOSAppID = string.Empty;

    /// <summary>The application ids the scene entered.</summary>
    public (string Android, string IOS) AppIds => (m_AndroidAppID, m_IOSAppID);

    /// <summary>For the scene that places the initialiser: the application ids.</summary>
    public void SetAppIds(string android, string ios)
    {
        m_AndroidAppID = android ?? string.Empty;
        m_IOSAppID = ios ?? string.Empty;
    }

    /// <summary>Adds a fresh unit component per definition, in list order; those made before stay.</summary>
    public void InitializeAds()
    {
        foreach (var id in m_MonetizationID)
        {
            var unit = SceneObject.AddComponent<MonetizationInstance>();
            unit.callID = id.Name;
            unit.m_AdType = id.AdType;
            unit.adUnitId = id.Android_ID;
            unit.monetizationScript = this;
        }
    }

    protected override void OnCreate()
    {
        SceneObject.Name = ObjectName;
        if (Instance is { IsDestroyed: false } && Instance.World == World)
        {
            World.Destroy(SceneObject);
            return;
        }

        Instance = this;
        World.DontDestroyOnLoad(SceneObject);
        MonetizationEvents.InitializeAdvertizement += InitializeAdvertizement;
        if (MonetizationEvents.HasConcentSet())
        {
            InitializeAds();
        }
    }

    private void InitializeAdvertizement()
    {
        // The handler stays for the run; an initialiser whose world has ended has no object to add to.
        if (IsDestroyed)
        {
            return;
        }

        InitializeAds();
    }

    internal static void ResetStatics() => Instance = null;
}
