using Engine.Scenes;
using Tilefall.ads.sdk;
using Tilefall.services;

namespace Tilefall.ads;

/// <summary>
/// The game's outside services as the scenes place them: one object, kept alive across scene loads, with the
/// SDK holder, the ad manager, the statistics component and the Umeng starter, so the in-level screen and
/// the lucky wheel find the ad manager and the statistics object in every level. Only the first call of a
/// run makes the object; later calls find it and add nothing, so start-up runs once.
/// </summary>
public static class ServicesSetup
{
    /// <summary>The services start before the screens and the board, which call them from their own start hooks.</summary>
    public const int HookOrder = ServiceHookOrder.Value;

    public const string ObjectName = "Services";

    private static SceneObject? _services;

    /// <summary>For a scene builder: makes the services object unless the run already has one; returns it.</summary>
    public static SceneObject AddTo(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var world = scene.World;
        if (_services is { IsDestroyed: false } existing && existing.World == world)
        {
            return existing;
        }

        var obj = scene.CreateObject(ObjectName);
        world.DontDestroyOnLoad(obj);
        var ads = obj.AddComponent<NewAdsManager>();
        // The desktop networks take any placement; these name the placements in the ad SDK's records.
        ads.facebookAppid = "tilefall-desktop";
        ads.facebookReward = "tilefall-facebook-reward";
        ads.facebookInsert = "tilefall-facebook-interstitial";
        ads.facebookBanner = "tilefall-facebook-banner";
        ads.admobAppid = "tilefall-desktop";
        ads.admobReward = "tilefall-admob-reward";
        ads.admobInSert = "tilefall-admob-interstitial";
        ads.admobBanner = "tilefall-admob-banner";
        ads.ironsrcAppkey = "tilefall-ironsource";
        obj.AddComponent<AndroidHelper>();
        obj.AddComponent<Quillo>();
        obj.AddComponent<UMmanager>();
        _services = obj;
        return obj;
    }

    /// <summary>A scene builder that adds the services before the scene's own objects.</summary>
    public static Action<Scene> With(Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        return scene =>
        {
            AddTo(scene);
            build(scene);
        };
    }

    internal static void ResetStatics() => _services = null;
}
