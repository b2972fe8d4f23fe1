using System.Diagnostics.CodeAnalysis;
using Engine.Core;
using Engine.Routines;

namespace Engine.Scenes;

/// <summary>
/// A piece of behaviour on a scene object. The world calls the hooks in this order:
/// <see cref="OnCreate"/> once, when the component is created on an active object (in a freshly loaded
/// scene or a new instance every OnCreate runs before any OnStart);
/// <see cref="OnEnable"/> each time it becomes active and enabled;
/// <see cref="OnStart"/> once, before its first frame;
/// <see cref="OnFrame"/> every frame while active and enabled;
/// <see cref="OnDisable"/> when it stops being active and enabled;
/// <see cref="OnDestroy"/> once, when it or its object is destroyed.
/// <see cref="OnTriggerEnter"/> and <see cref="OnTriggerExit"/> come from the physics pass.
/// Hooks of one frame run in creation order unless a type declares <see cref="ExecutionOrderAttribute"/>.
/// </summary>
// The frame loop asks each component type whether it declares OnFrame (ComponentLifecycle.InfoOf); this
// keeps that question answerable in a trimmed, ahead-of-time compiled build, where method metadata is
// otherwise dropped for methods only ever called virtually.
[DynamicallyAccessedMembers(ComponentLifecycle.HookMembers)]
public abstract class Component
{
    private bool _enabled = true;

    /// <summary>The object this component sits on.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    /// <summary>The world the component lives in.</summary>
    public World World => SceneObject.World;

    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    /// <summary>The world's clock.</summary>
    public FrameTime Time => SceneObject.World.Time;

    /// <summary>Order among components; lower runs first.</summary>
    public int Order { get; internal set; }

    /// <summary>Creation sequence number, the tie-breaker of <see cref="Order"/>.</summary>
    public long Sequence { get; internal set; }

    internal bool Created { get; set; }

    internal bool Started { get; set; }

    internal bool EnableHookCalled { get; set; }

    internal bool PendingStart { get; set; }

    // Membership of the lifecycle's waiting lists, kept on the component so the checks cost nothing
    // however many components a reload builds or tears down.
    internal bool PendingCreate { get; set; }

    internal bool DestroyQueued { get; set; }

    /// <summary>True once the component or its object has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Whether the component takes part; disabling it calls OnDisable and stops its OnFrame.
    /// Its routines go on: only destruction or deactivating the object ends them.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            SceneObject?.World.ComponentEnabledChanged(this);
        }
    }

    /// <summary>True when enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    protected virtual void OnCreate()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void OnStart()
    {
    }

    protected virtual void OnFrame()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnTriggerEnter(Physics.BoxCollider other)
    {
    }

    protected virtual void OnTriggerExit(Physics.BoxCollider other)
    {
    }

    internal void InvokeCreate() => OnCreate();

    internal void InvokeEnable() => OnEnable();

    internal void InvokeStart() => OnStart();

    internal void InvokeFrame() => OnFrame();

    internal void InvokeDisable() => OnDisable();

    internal void InvokeDestroy() => OnDestroy();

    internal void InvokeTriggerEnter(Physics.BoxCollider other) => OnTriggerEnter(other);

    internal void InvokeTriggerExit(Physics.BoxCollider other) => OnTriggerExit(other);

    /// <summary>Starts a stepped routine owned by this component; its first segment runs at once.</summary>
    public Routine StartRoutine(IEnumerator<Wait> routine) => World.Routines.Start(this, routine);

    /// <summary>Ends one routine of this component.</summary>
    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Ends every routine of this component.</summary>
    public void StopAllRoutines() => World.Routines.StopAllOf(this);

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public override string ToString() => $"{GetType().Name} on '{SceneObject?.Name}'";
}
