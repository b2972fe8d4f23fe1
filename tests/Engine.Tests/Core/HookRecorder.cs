using Engine.Scenes;

namespace Engine.Tests.Core;

/// <summary>Writes every hook it receives into a shared journal, as "label:Hook".</summary>
public class HookRecorder : Component
{
    public List<string> Journal = [];
    public string Label = "";

    protected override void OnCreate() => Journal.Add(Label + ":Create");

    protected override void OnEnable() => Journal.Add(Label + ":Enable");

    protected override void OnStart() => Journal.Add(Label + ":Start");

    protected override void OnFrame() => Journal.Add(Label + ":Frame");

    protected override void OnDisable() => Journal.Add(Label + ":Disable");

    protected override void OnDestroy() => Journal.Add(Label + ":Destroy");
}

[ExecutionOrder(-10)]
public sealed class EarlyRecorder : HookRecorder
{
}

[ExecutionOrder(10)]
public sealed class LateRecorder : HookRecorder
{
}

/// <summary>An early recorder that runs <see cref="OnStarted"/> from its start hook.</summary>
[ExecutionOrder(-10)]
public sealed class SpawningRecorder : HookRecorder
{
    public Action? OnStarted;

    protected override void OnStart()
    {
        base.OnStart();
        OnStarted?.Invoke();
    }
}
