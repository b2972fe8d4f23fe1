using Engine.Scenes;
using Tilefall.platform;

namespace Tilefall.services;

/// <summary>
/// The statistics component: makes the publisher's statistics object and initialises it with the game's
/// statistics key. The in-level screen and the lucky wheel report through <c>InsTance.quilloSdk</c>.
/// </summary>
[ExecutionOrder(ServiceHookOrder.Value)]
public sealed class Quillo : Component
{
    public const string StatisticsClassName = "com.quillo.qxstatisticslib.LaunchActivity";

    public static Quillo? InsTance;

    public AndroidJavaObject? quilloSdk;

    internal static void ResetStatics() => InsTance = null;

    protected override void OnCreate() => InsTance = this;

    protected override void OnStart()
    {
        quilloSdk = new AndroidJavaObject(StatisticsClassName);
        quilloSdk.Call("init", ServiceKeys.StatisticsKey, false);
    }
}
