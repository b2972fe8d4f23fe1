using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.InteropServices;
using Engine.Diagnostics;
using Engine.Physics;
using Engine.Scenes;

namespace Engine.Core;

/// <summary>
/// The lists that carry components through their hooks: the batch waiting for OnCreate while objects are
/// built, the queue waiting for OnStart, and the components with a frame hook. Every hook call goes through
/// here, so an exception in one component is logged with its name and the loop goes on.
/// </summary>
/// <remarks>
/// Order is creation order, unless a type declares an <see cref="ExecutionOrderAttribute"/>. Components added
/// during a frame join the frame list at the next start pass, so a frame never sees its own list change.
/// </remarks>
internal sealed class ComponentLifecycle
{
    private const int HookCreate = 0;
    private const int HookEnable = 1;
    private const int HookStart = 2;
    private const int HookDisable = 3;
    private const int HookDestroy = 4;

    private static readonly string[] HookNames = ["OnCreate", "OnEnable", "OnStart", "OnDisable", "OnDestroy"];
    private static readonly Dictionary<Type, TypeInfo> TypeCache = [];
    private static readonly Comparison<Component> ByOrder = CompareOrder;
    private static readonly Predicate<Component> IsGone = c => c.IsDestroyed;

    private readonly World _world;
    private readonly List<Component> _frameComponents = [];
    private readonly List<Component> _frameAdds = [];
    private readonly List<Component> _startQueue = [];
    private readonly List<Component> _pendingCreate = [];
    private readonly List<Component> _scratch = [];
    private readonly List<Component> _waiting = [];
    private Component[] _batch = new Component[16];
    private long _sequence;
    private int _buildDepth;
    private bool _startQueueUnsorted;
    private bool _frameAddsUnsorted;
    private bool _frameAddsHaveDestroyed;
    private bool _frameListHasDestroyed;

    internal ComponentLifecycle(World world)
    {
        _world = world;
    }

    private Log Log => _world.Log;

    /// <summary>Live components with a frame hook, those waiting to join the list included.</summary>
    internal int FrameComponentCount => _frameComponents.Count + _frameAdds.Count;

    // ---- building ----

    internal void Build(Action build)
    {
        BeginBuild();
        try
        {
            build();
        }
        catch (Exception ex)
        {
            BuildFailed(ex);
        }
        finally
        {
            EndBuild();
        }
    }

    // The same as Build, for callers that build inline: a board of thousands of objects would otherwise make a
    // delegate and its captured state for every one of them.
    internal void BeginBuild() => _buildDepth++;

    internal void BuildFailed(Exception ex) => Log.Error("Exception while building objects", ex);

    internal void EndBuild()
    {
        _buildDepth--;
        if (_buildDepth == 0)
        {
            FlushPendingCreates();
        }
    }

    internal void Attach(SceneObject obj, Component c)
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
            // Whether the list is still in order is judged as each one joins, against the one before: a board's
            // components mostly come in order, and a scan over all of them at the next frame would cost a
            // visit to every one.
            if (_frameAdds.Count > 0 && CompareOrder(_frameAdds[^1], c) > 0)
            {
                _frameAddsUnsorted = true;
            }

            _frameAdds.Add(c);
        }

        if (_buildDepth > 0)
        {
            HoldCreate(c);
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

    private void HoldCreate(Component c)
    {
        if (!c.PendingCreate)
        {
            c.PendingCreate = true;
            _pendingCreate.Add(c);
        }
    }

    private void FlushPendingCreates()
    {
        while (_pendingCreate.Count > 0)
        {
            // One buffer for every batch: hooks run with the depth raised, so no flush starts while one is going.
            var count = _pendingCreate.Count;
            if (_batch.Length < count)
            {
                _batch = new Component[Math.Max(count, _batch.Length * 2)];
            }

            _pendingCreate.CopyTo(_batch);
            _pendingCreate.Clear();
            var batch = _batch.AsSpan(0, count);
            for (var i = 0; i < batch.Length; i++)
            {
                batch[i].PendingCreate = false;
            }

            batch.Sort(ByOrder);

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
                batch.Clear();
            }
        }
    }

    // ---- enable and disable ----

    private void Create(Component c)
    {
        c.Created = true;
        c.PendingStart = true;
        if (_startQueue.Count > 0 && CompareOrder(_startQueue[^1], c) > 0)
        {
            _startQueueUnsorted = true;
        }

        _startQueue.Add(c);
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

    /// <summary>Calls OnDisable if OnEnable was the last of the two to run.</summary>
    internal void Disable(Component c)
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
                        HoldCreate(c);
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

            _world.Routines.StopAllOnObject(obj);
        }
    }

    // ---- the frame's passes ----

    /// <summary>Moves new frame components into the list, then calls OnStart of the components waiting for it.</summary>
    internal void StartPass()
    {
        if (_frameAdds.Count > 0)
        {
            if (_frameAddsHaveDestroyed)
            {
                _frameAdds.RemoveAll(IsGone);
            }

            if (_frameAddsUnsorted)
            {
                _frameAdds.Sort(ByOrder);
            }

            MergeSorted(_frameComponents, _frameAdds);
            _frameAdds.Clear();
            _frameAddsUnsorted = false;
        }

        _frameAddsHaveDestroyed = false;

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
                _waiting.Add(c);
                continue;
            }

            c.PendingStart = false;
            c.Started = true;
            Call(c, HookStart);
        }

        _scratch.Clear();

        // Those still waiting (in order) go back among the ones the hooks made, in order too, without sorting all.
        if (_waiting.Count > 0)
        {
            if (_startQueueUnsorted)
            {
                _startQueue.Sort(ByOrder);
            }

            MergeSorted(_startQueue, _waiting);
            _waiting.Clear();
            _startQueueUnsorted = false;
        }
    }

    /// <summary>OnFrame of every started, active and enabled component, in order.</summary>
    internal void FramePass()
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

    // ---- destruction's side of the lists ----

    /// <summary>Notes that a component of the frame list has gone; the list drops it at <see cref="PruneDestroyed"/>.</summary>
    internal void NoteDestroyed()
    {
        _frameListHasDestroyed = true;
        _frameAddsHaveDestroyed = true;
    }

    /// <summary>Drops destroyed components from the frame list, once, after the frame's destruction.</summary>
    internal void PruneDestroyed()
    {
        if (_frameListHasDestroyed)
        {
            _frameComponents.RemoveAll(IsGone);
            _frameListHasDestroyed = false;
        }
    }

    /// <summary>Drops every destroyed component from every list: a scene has just been torn down.</summary>
    internal void PruneAfterSceneTeardown()
    {
        _frameAdds.RemoveAll(IsGone);
        _startQueue.RemoveAll(IsGone);
        _frameComponents.RemoveAll(IsGone);
        _frameListHasDestroyed = false;
        _frameAddsHaveDestroyed = false;
    }

    // ---- hook calls ----

    internal void CallDisableHook(Component c) => Call(c, HookDisable);

    internal void CallDestroyHook(Component c) => Call(c, HookDestroy);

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
            Log.Error($"Exception in {c.GetType().Name}.{HookNames[hook]} on '{c.SceneObject.Name}'", ex);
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

    // Merges the sorted adds into the sorted list from the back, in place. The run of the list that belongs after
    // each add is found by halving and moved as one block, so a few adds that go in front of a board (components
    // switched on late, waiting to start) cost a copy of the board's references, not a comparison with each of its
    // components, which would visit every one of them.
    private static void MergeSorted(List<Component> list, List<Component> adds)
    {
        var m = adds.Count;
        if (m == 0)
        {
            return;
        }

        var end = list.Count;
        CollectionsMarshal.SetCount(list, end + m);
        var all = CollectionsMarshal.AsSpan(list);
        var added = CollectionsMarshal.AsSpan(adds);
        var k = all.Length;
        for (var j = m - 1; j >= 0; j--)
        {
            var add = added[j];
            if (end > 0 && CompareOrder(all[end - 1], add) > 0)
            {
                // The first of the list's remaining ones that sorts after this add; the last one does.
                var lo = 0;
                var hi = end - 1;
                while (lo < hi)
                {
                    var mid = (lo + hi) >>> 1;
                    if (CompareOrder(all[mid], add) > 0)
                    {
                        hi = mid;
                    }
                    else
                    {
                        lo = mid + 1;
                    }
                }

                var run = end - lo;
                all.Slice(lo, run).CopyTo(all.Slice(k - run, run));
                k -= run;
                end = lo;
            }

            all[--k] = add;
        }
    }

    private static int CompareOrder(Component a, Component b)
    {
        var byOrder = a.Order.CompareTo(b.Order);
        return byOrder != 0 ? byOrder : a.Sequence.CompareTo(b.Sequence);
    }

    /// <summary>What of a component type the frame-hook lookup reads; <see cref="Component"/> keeps it for every type.</summary>
    internal const DynamicallyAccessedMemberTypes HookMembers = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private static TypeInfo InfoOf([DynamicallyAccessedMembers(HookMembers)] Type type)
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
