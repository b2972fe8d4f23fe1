using Engine.Scenes;
using Tilefall.platform;

namespace Tilefall.services;

/// <summary>Starts the Umeng analytics client with the game's application key and channel.</summary>
[ExecutionOrder(ServiceHookOrder.Value)]
public sealed class UMmanager : Component
{
    protected override void OnStart()
    {
        UmengClient.Start(ServiceKeys.UmengAppKey, ServiceKeys.UmengChannel);
        World.Log.Error("***********Umeng***********");
        UmengClient.SetLogEnabled(false);
    }
}
