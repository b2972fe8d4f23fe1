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
/// One running game: its scenes and objects, clock, input, physics, tweens, routines and services. The
/// world is the one door the game and its tests use; behind it the component lists
/// (<see cref="ComponentLifecycle"/>), destruction (<see cref="ObjectDestruction"/>), the searches
/// (<see cref="WorldSearch"/>) and the frame loop (<see cref="FrameLoop"/>) each keep one job.
/// A frame runs in this order:
/// 1. time advances; 2. input is read and actions queued by other threads run;
/// 3. OnStart of components that have not started; 4. the interface's event pass;
/// 5. OnFrame of every active component; 6. routines resume (time, next frame, conditions) and tweens advance;
/// 7. trigger contacts are evaluated; 8. the frame is drawn, then end-of-frame routines resume;
/// 9. deferred destruction runs, then a requested scene load.
/// </summary>
public sealed class World
{
    /// <summary>Tearing down a scene of at least this many objects collects the young generations before the next
    /// scene is built (a board of about a thousand tiles and up).</summary>
    public const int CollectAfterTearingDown = 5000;

    private readonly ComponentLifecycle _lifecycle;
    private readonly ObjectDestruction _destruction;
    private readonly FrameLoop _loop;

    /// <summary>
    /// Makes a world with its services. What is not given gets a stand-in that touches no disk and no
    /// desktop: an in-memory store, resources beside the program, and an address opener that only records.
    /// </summary>
    /// <param name="log">Where the engine and the game write; standard error when not given.</param>
    /// <param name="seed">Seed of the world's random numbers; a fresh one when not given.</param>
    /// <param name="store">The preferences store; the host disposes it with the world.</param>
    /// <param name="resources">Text, byte and picture resources by path.</param>
    /// <param name="app">The application's facts: identifier, folders, opening outside addresses.</param>
    public World(Log? log = null, int? seed = null, PreferencesStore? store = null, ResourceLoader? resources = null, AppInfo? app = null)
    {
        Log = log ?? Log.ToStandardError();
        Store = store ?? PreferencesStore.InMemory(Log);
        Resources = resources ?? new ResourceLoader(AppContext.BaseDirectory, Log);
        App = app ?? new AppInfo(Log, new RecordingUrlOpener());
        Random = new RandomSource(seed);
        _lifecycle = new ComponentLifecycle(this);
        _destruction = new ObjectDestruction(this, _lifecycle);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        Templates = new TemplateRegistry(Log);
        Physics = new PhysicsWorld(this);
        Tweens = new TweenService(this);
        Ui = new UiSystem(this);
        Audio = new AudioSystem(this);
        Survivors = new Scene(this, "DontDestroyOnLoad");
        Scenes.ActiveScene = new Scene(this, "Empty");
        _loop = new FrameLoop(this, _lifecycle, _destruction);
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

    /// <summary>The preferences store, as given when the world was made or by <see cref="UseStore"/>.</summary>
    public PreferencesStore Store { get; private set; }

    /// <summary>Text, byte and picture resources by path.</summary>
    public ResourceLoader Resources { get; }

    /// <summary>The application's facts: identifier, data and cache folders, opening outside addresses.</summary>
    public AppInfo App { get; }

    /// <summary>The scene that holds the objects marked to survive scene loads.</summary>
    public Scene Survivors { get; }

    /// <summary>Seconds of game time in the current frame; shorthand for <c>Time.DeltaTime</c>.</summary>
    public float DeltaTime => Time.DeltaTime;

    /// <summary>True while the frame loop is inside a frame.</summary>
    public bool InFrame => _loop.InFrame;

    /// <summary>Number of live components that have a frame hook.</summary>
    public int FrameComponentCount => _lifecycle.FrameComponentCount;

    /// <summary>
    /// Hands the world another preferences store and returns the one it had, which the caller then owns.
    /// For a world that outlives one player's data, such as the one window shared by a run of window tests.
    /// </summary>
    /// <param name="store">The store to read and write from now on.</param>
    public PreferencesStore UseStore(PreferencesStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var previous = Store;
        Store = store;
        return previous;
    }

    // ---- the frame ----

    /// <summary>Runs one frame covering <paramref name="deltaTime"/> seconds (clamped to the clock's maximum).</summary>
    public void RunFrame(float deltaTime) => _loop.Run(deltaTime);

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
        _lifecycle.Build(build);
    }

    /// <summary>
    /// <see cref="Build(Action)"/> with the builder's state handed in, so a static builder called for every cell
    /// of a board captures nothing and allocates nothing of its own.
    /// </summary>
    public void Build<TState>(TState state, Action<TState> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        _lifecycle.BeginBuild();
        try
        {
            build(state);
        }
        catch (Exception ex)
        {
            _lifecycle.BuildFailed(ex);
        }
        finally
        {
            _lifecycle.EndBuild();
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
        _lifecycle.BeginBuild();
        try
        {
            root = CreateObject(template.Name, parent);
            template.Build(root);
            if (placement is { } p)
            {
                root.Transform.Rotation = p.Rotation;
                root.Transform.Position = p.Position;
            }
        }
        catch (Exception ex)
        {
            _lifecycle.BuildFailed(ex);
        }
        finally
        {
            _lifecycle.EndBuild();
        }

        return root;
    }

    /// <summary>Destroys an object and everything below it at the end of this frame, or after a delay in seconds.
    /// Until then it stays in its parent's list of children.</summary>
    public void Destroy(SceneObject? obj, float delay = 0f) => _destruction.Destroy(obj, delay);

    /// <summary>Removes a single component at the end of this frame.</summary>
    public void Destroy(Component? component) => _destruction.Destroy(component);

    /// <summary>Destroys an object and everything below it now.</summary>
    public void DestroyImmediate(SceneObject? obj) => _destruction.DestroyImmediate(obj);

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

    // ---- searches (active objects only) ----

    /// <summary>The first active object with the tag, or null.</summary>
    public SceneObject? FindWithTag(string tag) => WorldSearch.FindWithTag(Scenes.ActiveScene, Survivors, tag);

    /// <summary>Every active object with the tag.</summary>
    public List<SceneObject> FindObjectsWithTag(string tag) => WorldSearch.FindObjectsWithTag(Scenes.ActiveScene, Survivors, tag);

    /// <summary>The first active object with exactly this name, or null.</summary>
    public SceneObject? Find(string name) => WorldSearch.Find(Scenes.ActiveScene, Survivors, name);

    /// <summary>The first active object with exactly this name among those marked to survive scene loads, or null:
    /// for what only ever lives there, without a walk over the running scene (a board of thousands of tiles).</summary>
    public SceneObject? FindSurvivor(string name) => WorldSearch.FindIn(Survivors, name);

    /// <summary>The first component of the type on an active object, or null.</summary>
    public T? FindObjectOfType<T>()
        where T : class => WorldSearch.FindObjectOfType<T>(Scenes.ActiveScene, Survivors);

    /// <summary>Every component of the type on active objects.</summary>
    public List<T> FindObjectsOfType<T>()
        where T : class => WorldSearch.FindObjectsOfType<T>(Scenes.ActiveScene, Survivors);

    // ---- scenes ----

    internal void ReplaceScene(string name, Action<Scene> builder)
    {
        // Everything of the old scene goes, children before their roots are unlinked; survivors stay.
        if (_destruction.TearDown(Scenes.ActiveScene) >= CollectAfterTearingDown)
        {
            // A large scene lies dead in the young generations now, and a collection costs a walk over it. Left
            // there, the next collection would fall while the new scene is built and carry that into the older
            // generations, and every board carried so dies there, until a full collection clears them.
            GC.Collect(1, GCCollectionMode.Forced, blocking: true);
        }

        var scene = new Scene(this, name);
        Scenes.ActiveScene = scene;
        Build(() => builder(scene));
        Log.Info($"Scene \"{name}\" loaded");
    }

    // ---- what scene objects, components and physics report ----

    internal void AttachComponent(SceneObject obj, Component c) => _lifecycle.Attach(obj, c);

    internal void ComponentEnabledChanged(Component c) => _lifecycle.ComponentEnabledChanged(c);

    internal void ObjectActiveChanged(SceneObject obj, bool active) => _lifecycle.ObjectActiveChanged(obj, active);

    /// <summary>Calls a component's trigger hook, logging what it throws.</summary>
    internal void CallTrigger(Component c, BoxCollider other, bool enter) => _lifecycle.CallTrigger(c, other, enter);
}
