using System.Reflection;
using Engine.Audio;
using Engine.Diagnostics;
using Engine.Input;
using Engine.Physics;
using Engine.Platform;
using Engine.Rendering;
using Engine.Routines;
using Engine.Scenes;
using Engine.Storage;
using Engine.Tweens;
using Engine.UI;

namespace Engine.Core;

/// <summary>
/// One running game: its scenes and objects, clock, input, physics, tweens, routines and services, and
/// the frame loop that calls the components. A frame runs in this order:
/// 1. time advances; 2. input is read and actions queued by other threads run;
/// 3. OnStart of components that have not started; 4. the interface's event pass;
/// 5. OnFrame of every active component; 6. routines resume (time, next frame, conditions) and tweens advance;
/// 7. trigger contacts are evaluated; 8. the frame is drawn, then end-of-frame routines resume;
/// 9. deferred destruction runs, then a requested scene load.
/// </summary>
public sealed class World
{
    private static readonly Dictionary<Type, TypeInfo> TypeCache = [];
    private static readonly Comparison<Component> ByOrder = CompareOrder;
    private static readonly Predicate<Component> IsGone = c => c.IsDestroyed;

    private readonly List<Component> _frameComponents = [];
    private readonly List<Component> _frameAdds = [];
    private readonly List<Component> _startQueue = [];
    private readonly List<Component> _pendingCreate = [];
    private readonly List<SceneObject> _destroyQueue = [];
    private readonly List<Component> _componentDestroyQueue = [];
    private readonly List<(SceneObject Target, double Due)> _delayedDestroys = [];
    private readonly List<Component> _scratch = [];
    // The passes as delegates made once: a method group turned into a delegate each frame would allocate.
    private readonly Action _uiPass;
    private readonly Action _tweenPass;
    private readonly Action _audioPass;
    private readonly Action _triggerPass;
    private readonly Action _drawPass;
    private long _sequence;
    private int _buildDepth;
    private bool _startQueueUnsorted;
    private bool _frameListHasDestroyed;

    public World(Log? log = null, int? seed = null)
    {
        Log = log ?? Log.ToStandardError();
        Random = new RandomSource(seed);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        Templates = new TemplateRegistry(Log);
        Physics = new PhysicsWorld(this);
        Tweens = new TweenService(this);
        Ui = new UiSystem(this);
        Audio = new AudioSystem(this);
        Survivors = new Scene(this, "DontDestroyOnLoad");
        Scenes.ActiveScene = new Scene(this, "Empty");
        _uiPass = Ui.EventPass;
        _tweenPass = Tweens.Advance;
        _audioPass = Audio.Update;
        _triggerPass = Physics.EvaluateContacts;
        _drawPass = DrawFrame;
        Store = PreferencesStore.InMemory(Log);
        Resources = new ResourceLoader(AppContext.BaseDirectory, Log);
        App = new AppInfo(Log, new RecordingUrlOpener());
    }

    public Log Log { get; }

    public FrameTime Time { get; } = new();

    public RandomSource Random { get; }

    public InputState Input { get; } = new();

    public MainThreadQueue MainThread { get; } = new();

    public RoutineScheduler Routines { get; }

    public SceneManager Scenes { get; }

    public TemplateRegistry Templates { get; }

    public PhysicsWorld Physics { get; }

    public TweenService Tweens { get; }

    public UiSystem Ui { get; }

    public AudioSystem Audio { get; }

    public IRenderer Renderer { get; set; } = new NullRenderer();

    /// <summary>Fog, background gradient, light, and the list of what is drawn.</summary>
    public RenderSettings Render { get; } = new();

    /// <summary>The screen: its size and resolution, and reading back the drawn frame.</summary>
    public IScreen Screen { get; set; } = new HeadlessScreen();

    /// <summary>The preferences store; an in-memory one until a host binds the real database.</summary>
    public PreferencesStore Store { get; set; } = null!;

    /// <summary>Text, byte and picture resources by path.</summary>
    public ResourceLoader Resources { get; set; } = null!;

    /// <summary>The application's facts: identifier, data and cache folders, opening outside addresses.</summary>
    public AppInfo App { get; set; } = null!;

    /// <summary>The scene that holds the objects marked to survive scene loads.</summary>
    public Scene Survivors { get; }

    /// <summary>Seconds of game time in the current frame; shorthand for <c>Time.DeltaTime</c>.</summary>
    public float DeltaTime => Time.DeltaTime;

    /// <summary>True while the frame loop is inside a frame.</summary>
    public bool InFrame { get; private set; }

    /// <summary>Number of live components that have a frame hook.</summary>
    public int FrameComponentCount => _frameComponents.Count + _frameAdds.Count;

    // ---- the frame ----

    /// <summary>Runs one frame covering <paramref name="deltaTime"/> seconds (clamped to the clock's maximum).</summary>
    public void RunFrame(float deltaTime)
    {
        InFrame = true;
        try
        {
            Time.Advance(deltaTime);
            Input.BeginFrame();
            MainThread.RunPending(Log);
            StartPass();
            Guard(_uiPass, "the interface's event pass");
            FramePass();
            Routines.ResumeFramePass();
            Guard(_tweenPass, "the tween pass");
            Guard(_audioPass, "the audio pass");
            Guard(_triggerPass, "the trigger pass");
            Guard(_drawPass, "drawing");
            Routines.ResumeEndOfFramePass();
            DestroyPass();
            Scenes.EndOfFrame();
        }
        finally
        {
            InFrame = false;
        }
    }

    private void DrawFrame() => Renderer.Render(this);

    private void Guard(Action pass, string what)
    {
        try
        {
            pass();
        }
        catch (Exception ex)
        {
            Log.Error("Exception in " + what, ex);
        }
    }

    private void StartPass()
    {
        if (_frameAdds.Count > 0)
        {
            for (var i = 0; i < _frameAdds.Count; i++)
            {
                if (!_frameAdds[i].IsDestroyed)
                {
                    _frameComponents.Add(_frameAdds[i]);
                }
            }

            _frameAdds.Clear();
            _frameComponents.Sort(ByOrder);
        }

        if (_startQueue.Count == 0)
        {
            return;
        }

        if (_startQueueUnsorted)
        {
            _startQueue.Sort(ByOrder);
            _startQueueUnsorted = false;
        }

        // Start hooks may create components; those start next frame.
        _scratch.Clear();
        _scratch.AddRange(_startQueue);
        _startQueue.Clear();
        for (var i = 0; i < _scratch.Count; i++)
        {
            var c = _scratch[i];
            if (c.IsDestroyed)
            {
                c.PendingStart = false;
                continue;
            }

            if (!c.IsActiveAndEnabled)
            {
                _startQueue.Add(c);
                continue;
            }

            c.PendingStart = false;
            c.Started = true;
            Call(c, HookStart);
        }

        _scratch.Clear();
    }

    private void FramePass()
    {
        var list = _frameComponents;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Started && c.IsActiveAndEnabled)
            {
                try
                {
                    c.InvokeFrame();
                }
                catch (Exception ex)
                {
                    Log.Error($"Exception in {c.GetType().Name}.OnFrame on '{c.SceneObject.Name}'", ex);
                }
            }
        }
    }

    private void DestroyPass()
    {
        if (_delayedDestroys.Count > 0)
        {
            var now = Time.Time + 1e-6;
            for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                var (target, due) = _delayedDestroys[i];
                if (target.IsDestroyed)
                {
                    _delayedDestroys.RemoveAt(i);
                }
                else if (due <= now)
                {
                    _delayedDestroys.RemoveAt(i);
                    _destroyQueue.Add(target);
                }
            }
        }

        if (_componentDestroyQueue.Count > 0)
        {
            for (var i = 0; i < _componentDestroyQueue.Count; i++)
            {
                DestroyComponentNow(_componentDestroyQueue[i]);
            }

            _componentDestroyQueue.Clear();
        }

        if (_destroyQueue.Count > 0)
        {
            // A destroy hook may ask for more destruction; that is carried out in this same pass.
            for (var i = 0; i < _destroyQueue.Count; i++)
            {
                DestroyImmediate(_destroyQueue[i]);
            }

            _destroyQueue.Clear();
        }

        if (_frameListHasDestroyed)
        {
            _frameComponents.RemoveAll(IsGone);
            _frameListHasDestroyed = false;
        }
    }

    // ---- objects ----

    /// <summary>Creates an object under a parent, or as a root of the active scene.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null) => CreateObject(name, parent, null);

    internal SceneObject CreateObject(string name, Transform? parent, Scene? scene)
    {
        var obj = new SceneObject(this, name, parent?.SceneObject.Scene ?? scene ?? Scenes.ActiveScene);
        if (parent is null)
        {
            obj.Scene.AddRoot(obj);
        }
        else
        {
            obj.Transform.SetParentOnCreate(parent);
        }

        obj.InitialiseActiveFromParent();
        return obj;
    }

    /// <summary>
    /// Runs <paramref name="build"/> with component hooks held back, then calls OnCreate and OnEnable of every
    /// component it added, in execution order; so every OnCreate of the batch sees the settings the builder made.
    /// </summary>
    public void Build(Action build)
    {
        ArgumentNullException.ThrowIfNull(build);
        _buildDepth++;
        try
        {
            build();
        }
        catch (Exception ex)
        {
            Log.Error("Exception while building objects", ex);
        }
        finally
        {
            _buildDepth--;
        }

        if (_buildDepth == 0)
        {
            FlushPendingCreates();
        }
    }

    /// <summary>Makes a new object from a template at a world position and rotation, optionally under a parent.</summary>
    public SceneObject? Instantiate(ObjectTemplate? template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        InstantiateCore(template, parent, (position, rotation));

    /// <summary>Makes a new object from a template, keeping the template's own local placement, under a parent or as a root.</summary>
    public SceneObject? Instantiate(ObjectTemplate? template, Transform? parent = null) => InstantiateCore(template, parent, null);

    private SceneObject? InstantiateCore(ObjectTemplate? template, Transform? parent, (System.Numerics.Vector3 Position, System.Numerics.Quaternion Rotation)? placement)
    {
        if (template is null)
        {
            Log.Error("Instantiate was given no template");
            return null;
        }

        SceneObject? root = null;
        Build(() =>
        {
            root = CreateObject(template.Name, parent);
            template.Build(root);
            if (placement is { } p)
            {
                root.Transform.Rotation = p.Rotation;
                root.Transform.Position = p.Position;
            }
        });
        return root;
    }

    /// <summary>Destroys an object and everything below it at the end of this frame, or after a delay in seconds.
    /// Until then it stays in its parent's list of children.</summary>
    public void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        if (delay > 0f)
        {
            _delayedDestroys.Add((obj, Time.Time + delay));
            return;
        }

        if (!obj.IsDestroyPending)
        {
            obj.IsDestroyPending = true;
            _destroyQueue.Add(obj);
        }
    }

    /// <summary>Removes a single component at the end of this frame.</summary>
    public void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed || _componentDestroyQueue.Contains(component))
        {
            return;
        }

        _componentDestroyQueue.Add(component);
    }

    /// <summary>Destroys an object and everything below it now.</summary>
    public void DestroyImmediate(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        CallDestroyHooks(obj);
        MarkDestroyed(obj);
        var parent = obj.Transform.Parent;
        if (parent is null)
        {
            obj.Scene.RemoveRoot(obj);
        }
        else
        {
            parent.RemoveChildForDestroy(obj.Transform);
            obj.Transform.DetachForDestroy();
        }
    }

    /// <summary>Marks an object (its root, if it is a child) to survive scene loads.</summary>
    public void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj;
        while (root.Transform.Parent is not null)
        {
            root = root.Transform.Parent.SceneObject;
        }

        if (root.Scene != Survivors)
        {
            root.MoveToScene(Survivors);
        }
    }

    private void CallDestroyHooks(SceneObject obj)
    {
        if (!obj.IsDestroyed)
        {
            var comps = obj.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.EnableHookCalled)
                {
                    c.EnableHookCalled = false;
                    Call(c, HookDisable);
                }
            }

            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.Created && !c.IsDestroyed)
                {
                    Call(c, HookDestroy);
                }
            }
        }

        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            CallDestroyHooks(obj.Transform.GetChild(i).SceneObject);
        }
    }

    private void MarkDestroyed(SceneObject obj)
    {
        obj.IsDestroyed = true;
        obj.IsDestroyPending = false;
        Routines.StopAllOnObject(obj);
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            comps[i].IsDestroyed = true;
        }

        _frameListHasDestroyed = true;
        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            MarkDestroyed(obj.Transform.GetChild(i).SceneObject);
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (c.EnableHookCalled)
        {
            c.EnableHookCalled = false;
            Call(c, HookDisable);
        }

        if (c.Created)
        {
            Call(c, HookDestroy);
        }

        c.IsDestroyed = true;
        Routines.StopAllOf(c);
        c.SceneObject.RemoveComponentFromList(c);
        _frameListHasDestroyed = true;
    }

    // ---- searches (active objects only) ----

    /// <summary>The first active object with the tag, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        var found = FindInScene(Scenes.ActiveScene, tag, byTag: true);
        return found ?? FindInScene(Survivors, tag, byTag: true);
    }

    /// <summary>Every active object with the tag.</summary>
    public List<SceneObject> FindObjectsWithTag(string tag)
    {
        var results = new List<SceneObject>();
        CollectByTag(Scenes.ActiveScene, tag, results);
        CollectByTag(Survivors, tag, results);
        return results;
    }

    /// <summary>The first active object with exactly this name, or null.</summary>
    public SceneObject? Find(string name)
    {
        var found = FindInScene(Scenes.ActiveScene, name, byTag: false);
        return found ?? FindInScene(Survivors, name, byTag: false);
    }

    /// <summary>The first component of the type on an active object, or null.</summary>
    public T? FindObjectOfType<T>()
        where T : class
    {
        var found = FindTypeIn<T>(Scenes.ActiveScene);
        return found ?? FindTypeIn<T>(Survivors);
    }

    /// <summary>Every component of the type on active objects.</summary>
    public List<T> FindObjectsOfType<T>()
        where T : class
    {
        var results = new List<T>();
        foreach (var scene in (ReadOnlySpan<Scene>)[Scenes.ActiveScene, Survivors])
        {
            for (var i = 0; i < scene.Roots.Count; i++)
            {
                scene.Roots[i].GetComponentsInChildren(results);
            }
        }

        return results;
    }

    private static T? FindTypeIn<T>(Scene scene)
        where T : class
    {
        for (var i = 0; i < scene.Roots.Count; i++)
        {
            var found = scene.Roots[i].GetComponentInChildren<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static SceneObject? FindInScene(Scene scene, string key, bool byTag)
    {
        for (var i = 0; i < scene.Roots.Count; i++)
        {
            var found = FindBelow(scene.Roots[i], key, byTag);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static SceneObject? FindBelow(SceneObject obj, string key, bool byTag)
    {
        if (!obj.ActiveInHierarchy)
        {
            return null;
        }

        if (string.Equals(byTag ? obj.Tag : obj.Name, key, StringComparison.Ordinal))
        {
            return obj;
        }

        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            var found = FindBelow(obj.Transform.GetChild(i).SceneObject, key, byTag);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static void CollectByTag(Scene scene, string tag, List<SceneObject> results)
    {
        for (var i = 0; i < scene.Roots.Count; i++)
        {
            CollectBelow(scene.Roots[i], tag, results);
        }
    }

    private static void CollectBelow(SceneObject obj, string tag, List<SceneObject> results)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        if (string.Equals(obj.Tag, tag, StringComparison.Ordinal))
        {
            results.Add(obj);
        }

        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            CollectBelow(obj.Transform.GetChild(i).SceneObject, tag, results);
        }
    }

    // ---- scenes ----

    internal void ReplaceScene(string name, Action<Scene> builder)
    {
        // Everything of the old scene goes, children before their roots are unlinked; survivors stay.
        var old = Scenes.ActiveScene;
        while (old.Roots.Count > 0)
        {
            DestroyImmediate(old.Roots[^1]);
        }

        _destroyQueue.Clear();
        _componentDestroyQueue.RemoveAll(IsGone);
        _frameAdds.RemoveAll(IsGone);
        _startQueue.RemoveAll(IsGone);
        _frameComponents.RemoveAll(IsGone);
        _frameListHasDestroyed = false;

        var scene = new Scene(this, name);
        Scenes.ActiveScene = scene;
        Build(() => builder(scene));
        Log.Info($"Scene \"{name}\" loaded");
    }

    // ---- component lifecycle ----

    internal void AttachComponent(SceneObject obj, Component c)
    {
        if (obj.IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to destroyed object '{obj.Name}'.");
        }

        var info = InfoOf(c.GetType());
        c.SceneObject = obj;
        c.Order = info.Order;
        c.Sequence = ++_sequence;
        obj.AddComponentToList(c);
        if (info.HasFrameHook)
        {
            _frameAdds.Add(c);
        }

        if (_buildDepth > 0)
        {
            _pendingCreate.Add(c);
        }
        else if (obj.ActiveInHierarchy)
        {
            Create(c);
            if (c.Enabled && !c.IsDestroyed)
            {
                Enable(c);
            }
        }
    }

    private void FlushPendingCreates()
    {
        while (_pendingCreate.Count > 0)
        {
            var batch = _pendingCreate.ToArray();
            _pendingCreate.Clear();
            Array.Sort(batch, ByOrder);

            // Hooks in this batch may build more objects; those land in _pendingCreate and run after.
            _buildDepth++;
            try
            {
                foreach (var c in batch)
                {
                    if (!c.IsDestroyed && !c.Created && c.SceneObject.ActiveInHierarchy)
                    {
                        Create(c);
                    }
                }

                foreach (var c in batch)
                {
                    if (!c.IsDestroyed && c.Created && c.Enabled && c.SceneObject.ActiveInHierarchy)
                    {
                        Enable(c);
                    }
                }
            }
            finally
            {
                _buildDepth--;
            }
        }
    }

    private void Create(Component c)
    {
        c.Created = true;
        c.PendingStart = true;
        _startQueue.Add(c);
        _startQueueUnsorted = true;
        Call(c, HookCreate);
    }

    private void Enable(Component c)
    {
        if (c.EnableHookCalled)
        {
            return;
        }

        c.EnableHookCalled = true;
        Call(c, HookEnable);
    }

    private void Disable(Component c)
    {
        if (!c.EnableHookCalled)
        {
            return;
        }

        c.EnableHookCalled = false;
        Call(c, HookDisable);
    }

    internal void ComponentEnabledChanged(Component c)
    {
        if (c.IsDestroyed || !c.Created || !c.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        if (c.Enabled)
        {
            Enable(c);
        }
        else
        {
            Disable(c);
        }
    }

    internal void ObjectActiveChanged(SceneObject obj, bool active)
    {
        var comps = obj.Components;
        if (active)
        {
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.IsDestroyed)
                {
                    continue;
                }

                if (!c.Created)
                {
                    if (_buildDepth > 0)
                    {
                        if (!_pendingCreate.Contains(c))
                        {
                            _pendingCreate.Add(c);
                        }

                        continue;
                    }

                    Create(c);
                }

                if (c.Enabled && c.Created)
                {
                    Enable(c);
                }
            }
        }
        else
        {
            for (var i = 0; i < comps.Count; i++)
            {
                Disable(comps[i]);
            }

            Routines.StopAllOnObject(obj);
        }
    }

    private const int HookCreate = 0;
    private const int HookEnable = 1;
    private const int HookStart = 2;
    private const int HookDisable = 3;
    private const int HookDestroy = 4;

    private void Call(Component c, int hook)
    {
        try
        {
            switch (hook)
            {
                case HookCreate: c.InvokeCreate(); break;
                case HookEnable: c.InvokeEnable(); break;
                case HookStart: c.InvokeStart(); break;
                case HookDisable: c.InvokeDisable(); break;
                default: c.InvokeDestroy(); break;
            }
        }
        catch (Exception ex)
        {
            string[] names = ["OnCreate", "OnEnable", "OnStart", "OnDisable", "OnDestroy"];
            Log.Error($"Exception in {c.GetType().Name}.{names[hook]} on '{c.SceneObject.Name}'", ex);
        }
    }

    /// <summary>Calls a component's trigger hook, logging what it throws.</summary>
    internal void CallTrigger(Component c, BoxCollider other, bool enter)
    {
        try
        {
            if (enter)
            {
                c.InvokeTriggerEnter(other);
            }
            else
            {
                c.InvokeTriggerExit(other);
            }
        }
        catch (Exception ex)
        {
            Log.Error($"Exception in {c.GetType().Name}.{(enter ? "OnTriggerEnter" : "OnTriggerExit")} on '{c.SceneObject.Name}'", ex);
        }
    }

    private static int CompareOrder(Component a, Component b)
    {
        var byOrder = a.Order.CompareTo(b.Order);
        return byOrder != 0 ? byOrder : a.Sequence.CompareTo(b.Sequence);
    }

    private static TypeInfo InfoOf(Type type)
    {
        lock (TypeCache)
        {
            if (TypeCache.TryGetValue(type, out var info))
            {
                return info;
            }

            var frame = type.GetMethod("OnFrame", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
            var order = type.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0;
            info = new TypeInfo(frame is not null && frame.DeclaringType != typeof(Component), order);
            TypeCache[type] = info;
            return info;
        }
    }

    private readonly record struct TypeInfo(bool HasFrameHook, int Order);
}
