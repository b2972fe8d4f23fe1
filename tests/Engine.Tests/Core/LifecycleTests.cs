/*
 * Checks when the world calls component hooks, and in what order, as objects are built, switched,
 * destroyed and searched. Recorders write "label:Hook" lines into one shared journal, and a
 * headless host steps the frames, so most tests compare the whole journal with an expected
 * sequence. Components are ordered by their ExecutionOrder, lowest first, and then by creation.
 * Whether Create and Enable show up in the journal depends on Add being called inside a build or
 * outside one.
 */
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Tests.Core;

public sealed class LifecycleTests
{
    private readonly World _world = new(Log.Captured());
    private readonly List<string> _journal = [];

    /// <summary>
    /// Each call makes a new host on the same world, so a test that steps more than once keeps the
    /// one it got.
    /// </summary>
    private HeadlessHost Host() => new(_world);

    private T Add<T>(SceneObject obj, string label)
        where T : HookRecorder, new()
    {
        // Outside a build, AddComponent runs OnCreate and OnEnable before it returns, so those two
        // lines go to the component's own first list and not to _journal. Inside a scene builder
        // or World.Build the hooks wait, and all of them are recorded here.
        var c = obj.AddComponent<T>();
        c.Journal = _journal;
        c.Label = label;
        return c;
    }

    [Fact]
    public void FreshSceneCreatesEverythingBeforeAnyStartInCreationOrderUnlessOrdered()
    {
        _world.Scenes.Register("S", scene =>
        {
            Add<HookRecorder>(scene.CreateObject("a"), "a");
            Add<HookRecorder>(scene.CreateObject("b"), "b");
            // Made last but ordered at -10, so it must come first in every phase.
            Add<EarlyRecorder>(scene.CreateObject("c"), "c");
        });
        _world.Scenes.LoadSceneNow("S");
        Host().Step();

        // Builder-set fields (Label, Journal) are in place before OnCreate runs, because hooks wait for the build;
        // every OnCreate of the batch runs before its OnEnables, and all of them before any OnStart.
        Assert.Equal(
            ["c:Create", "a:Create", "b:Create", "c:Enable", "a:Enable", "b:Enable", "c:Start", "a:Start", "b:Start", "c:Frame", "a:Frame", "b:Frame"],
            _journal);
    }

    [Fact]
    public void ComponentsMadeByAStartHookJoinThoseStillWaitingInHookOrder()
    {
        // A disabled component waits to start while an early one builds an ordinary and an early component: the
        // next frame starts and runs them all by hook order, then creation order, wherever they came from.
        var host = Host();
        var spawner = Add<SpawningRecorder>(_world.CreateObject("s"), "s");
        var waiting = Add<HookRecorder>(_world.CreateObject("d"), "d");
        // Disabled before its first frame, it logs Disable but has not started, so its Start is
        // still due.
        waiting.Enabled = false;
        // Runs inside the spawner's start hook, while the world is in the middle of its start
        // phase.
        spawner.OnStarted = () =>
        {
            Add<HookRecorder>(_world.CreateObject("n1"), "n1");
            Add<EarlyRecorder>(_world.CreateObject("n2"), "n2");
        };
        host.Step();
        // n1 and n2 exist by now but neither start nor run in the frame that made them.
        Assert.Equal(["d:Disable", "s:Start", "s:Frame"], _journal);

        waiting.Enabled = true;
        // Cleared after enabling, so the Enable line of d is not part of the expected journal.
        _journal.Clear();
        host.Step();
        // Starts: n2 at -10, then d before n1 because d is older. Frames: s and n2 share -10 and s
        // is older; s has no second Start.
        Assert.Equal(["n2:Start", "d:Start", "n1:Start", "s:Frame", "n2:Frame", "d:Frame", "n1:Frame"], _journal);
    }

    [Fact]
    public void WaitingComponentsOfEveryOrderGoBetweenABatchMadeOutOfOrder()
    {
        // Three waiting components, one of each hook order, and a start hook that makes five more, the early one
        // after ordinary ones: each waiting one must land inside the new batch at its place, and the batch must
        // join the frame list the same way, around the components already in it.
        var host = Host();
        var spawner = Add<SpawningRecorder>(_world.CreateObject("s"), "s");
        // Created in the order 0, -10, 10, so creation order alone would give the wrong sequence.
        var waiting = new HookRecorder[]
        {
            Add<HookRecorder>(_world.CreateObject("d"), "d"),
            Add<EarlyRecorder>(_world.CreateObject("e"), "e"),
            Add<LateRecorder>(_world.CreateObject("l"), "l"),
        };
        foreach (var w in waiting)
        {
            w.Enabled = false;
        }

        spawner.OnStarted = () =>
        {
            Add<HookRecorder>(_world.CreateObject("n1"), "n1");
            Add<HookRecorder>(_world.CreateObject("n2"), "n2");
            Add<LateRecorder>(_world.CreateObject("n3"), "n3");
            // The early one comes fourth in the batch, so the batch has to be sorted before it is
            // merged.
            Add<EarlyRecorder>(_world.CreateObject("n4"), "n4");
            Add<HookRecorder>(_world.CreateObject("n5"), "n5");
        };
        host.Step();
        foreach (var w in waiting)
        {
            w.Enabled = true;
        }

        _journal.Clear();
        host.Step();
        // Starts fall into three groups: e, n4 at -10; d, n1, n2, n5 at 0; l, n3 at 10. In each
        // group the older waiting component leads. The frame list follows the same order with s,
        // already started, in front.
        Assert.Equal(
            ["e:Start", "n4:Start", "d:Start", "n1:Start", "n2:Start", "n5:Start", "l:Start", "n3:Start",
             "s:Frame", "e:Frame", "n4:Frame", "d:Frame", "n1:Frame", "n2:Frame", "n5:Frame", "l:Frame", "n3:Frame"],
            _journal);
    }

    [Fact]
    public void ComponentAddedAtRunTimeCreatesAtOnceAndStartsBeforeItsFirstFrame()
    {
        var host = Host();
        var obj = _world.CreateObject("x");
        var rec = Add<HookRecorder>(obj, "x");
        Assert.Empty(_journal); // fields were set after AddComponent, so the journal was replaced after OnCreate
        rec.Journal.Clear();
        host.Step();
        // Both lines come from one step: a component starts and runs in the same frame.
        Assert.Equal(["x:Start", "x:Frame"], _journal);
    }

    [Fact]
    public void DeactivatingAndDisablingCallHooksAndInactiveObjectsCreateLater()
    {
        var host = Host();
        var parent = _world.CreateObject("parent");
        var child = _world.CreateObject("child", parent.Transform);
        parent.SetActive(false);
        // Build lets Add set the journal before OnCreate, so Create and Enable are recorded once
        // the parent is switched on.
        _world.Build(() => Add<HookRecorder>(child, "c"));
        host.Step();
        Assert.Empty(_journal); // never created while its parent is off

        parent.SetActive(true);
        host.Step();
        parent.SetActive(false);
        var rec = child.GetComponent<HookRecorder>()!;
        parent.SetActive(true);
        rec.Enabled = false;
        host.Step();
        // Create and Start appear once; switching the parent off and on adds only Disable and
        // Enable. The last step adds nothing, because the component is disabled by then.
        Assert.Equal(["c:Create", "c:Enable", "c:Start", "c:Frame", "c:Disable", "c:Enable", "c:Disable"], _journal);
        // The child's own flag stays true throughout: neither the parent's switch nor disabling a
        // component changes it.
        Assert.False(child.ActiveSelf is false);
        Assert.True(child.ActiveInHierarchy);
    }

    [Fact]
    public void DestroyWaitsForTheEndOfTheFrameAndKeepsTheChildListedUntilThen()
    {
        var host = Host();
        var parent = _world.CreateObject("parent");
        var child = _world.CreateObject("child", parent.Transform);
        Add<HookRecorder>(child, "c");
        host.Step();
        _journal.Clear();

        // -1 cannot be a child count, so a probe that did not run would show up.
        var seenDuringFrame = -1;
        // Added after the recorder with the same order, so c:Frame is logged before the probe
        // destroys the child.
        var probe = parent.AddComponent<Probe>();
        probe.Action = () =>
        {
            _world.Destroy(child);
            seenDuringFrame = parent.Transform.ChildCount;
        };
        host.Step();
        Assert.Equal(1, seenDuringFrame);
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.True(child.IsDestroyed);
        // Disable comes before Destroy, and both follow the frame hooks.
        Assert.Equal(["c:Frame", "c:Disable", "c:Destroy"], _journal);
    }

    [Fact]
    public void DelayedDestroyAndSingleComponentRemoval()
    {
        var host = Host();
        var obj = _world.CreateObject("x");
        var rec = Add<HookRecorder>(obj, "x");
        var other = obj.AddComponent<Probe>();
        _world.Destroy(obj, 0.5f);
        // The 0.5 s delay is over on the 30th default step and not on the 29th.
        host.Step(29);
        Assert.False(obj.IsDestroyed);
        host.Step(1);
        Assert.True(obj.IsDestroyed);

        var keep = _world.CreateObject("keep");
        var gone = keep.AddComponent<Probe>();
        _world.Destroy(gone);
        // Like an object, a component marked for destruction can still be found until the frame
        // ends.
        Assert.NotNull(keep.GetComponent<Probe>());
        host.Step();
        Assert.Null(keep.GetComponent<Probe>());
        Assert.False(keep.IsDestroyed);
        // Both components went with their object, although only the object was passed to Destroy.
        Assert.True(rec.IsDestroyed && other.IsDestroyed);
    }

    [Fact]
    public void ExceptionInAHookIsLoggedWithTheComponentAndTheLoopGoesOn()
    {
        var host = Host();
        // Made before the recorder, so its exception comes first in each frame and would cut off
        // the recorder's hook if it escaped.
        var bad = _world.CreateObject("Boomer").AddComponent<Probe>();
        var good = Add<HookRecorder>(_world.CreateObject("fine"), "fine");
        good.Journal.Clear();
        bad.Action = () => throw new InvalidOperationException("kaboom");
        host.Step(3);
        // One line per step shows that the loop went on after every throw, not just the first.
        Assert.Equal(3, _journal.Count(j => j == "fine:Frame"));
        // The error line names the component type, the hook and the object.
        Assert.True(_world.Log.Contains("Probe.OnFrame on 'Boomer'", LogLevel.Error));
        Assert.True(_world.Log.Contains("kaboom", LogLevel.Error));
    }

    [Fact]
    public void SearchesSeeActiveObjectsOnly()
    {
        var a = _world.CreateObject("Gem 1");
        a.Tag = "Gem";
        var b = _world.CreateObject("Gem 2");
        b.Tag = "Gem";
        b.AddComponent<Probe>();
        var holder = _world.CreateObject("holder");
        var c = _world.CreateObject("Gem 3", holder.Transform);
        c.Tag = "Gem";
        // Hides "Gem 3" through its parent; its own active flag is not touched.
        holder.SetActive(false);

        // The matches are expected in creation order.
        Assert.Equal([a, b], _world.FindObjectsWithTag("Gem"));
        Assert.Same(a, _world.FindWithTag("Gem"));
        Assert.Null(_world.Find("Gem 3"));
        Assert.NotNull(_world.FindObjectOfType<Probe>());
        b.SetActive(false);
        // The only Probe sits on b, so switching b off leaves nothing to find.
        Assert.Null(_world.FindObjectOfType<Probe>());
        Assert.Equal([a], _world.FindObjectsWithTag("Gem"));

        // The survivors' search sees only what is kept alive across loads, and of it only what is active.
        var kept = _world.CreateObject("Kept");
        _world.DontDestroyOnLoad(kept);
        // "Gem 1" is active but was not marked to survive a load, so this search must miss it.
        Assert.Null(_world.FindSurvivor("Gem 1"));
        Assert.Same(kept, _world.FindSurvivor("Kept"));
        kept.SetActive(false);
        Assert.Null(_world.FindSurvivor("Kept"));
    }

    [Fact]
    public void TemplatesInstantiateWithHooksAfterTheBuilderRan()
    {
        // The builder only describes the object; it fills in the journal and label before the
        // hooks run.
        var template = _world.Templates.Register("Model/7", root =>
        {
            var rec = root.AddComponent<HookRecorder>();
            rec.Journal = _journal;
            rec.Label = "model";
            _world.CreateObject("part", root.Transform);
        });
        var obj = _world.Instantiate(template, new System.Numerics.Vector3(1, 2, 3), Euler.ToQuaternion(0, 90, 0))!;
        // The object is named after the last segment of the template path.
        Assert.Equal("7", obj.Name);
        // Both hooks have run when Instantiate returns, with no frame stepped; Start would need
        // one.
        Assert.Equal(["model:Create", "model:Enable"], _journal);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), obj.Transform.Position);
        Assert.Equal(1, obj.Transform.ChildCount);
        // An unknown path gives null and an error line quoting it, not an exception.
        Assert.Null(_world.Templates.Load("Model/404"));
        Assert.True(_world.Log.Contains("\"Model/404\"", LogLevel.Error));
    }

    /// <summary>
    /// Runs a test's delegate from inside the frame loop. With no Action set it does nothing, so it
    /// also serves as a plain component to search for or destroy.
    /// </summary>
    public sealed class Probe : Component
    {
        public Action? Action;

        protected override void OnFrame() => Action?.Invoke();
    }
}
