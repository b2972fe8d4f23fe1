using Engine.Scenes;

namespace Engine.Core;

/// <summary>
/// Destruction of objects and components: requests wait for the end of the frame (or their delay), the
/// immediate form tears down at once, and the end-of-frame pass carries out what is due.
/// </summary>
/// <remarks>
/// A destroyed object calls OnDisable then OnDestroy of its components, its children after it, before any of
/// them is marked destroyed, so a destroy hook still sees the whole subtree as it was.
/// </remarks>
internal sealed class ObjectDestruction
{
    private static readonly Predicate<Component> IsGone = c => c.IsDestroyed;
    private static readonly Predicate<SceneObject> IsGoneObject = o => o.IsDestroyed;

    private readonly World _world;
    private readonly ComponentLifecycle _lifecycle;
    private readonly List<SceneObject> _destroyQueue = [];
    private readonly List<Component> _componentDestroyQueue = [];
    private readonly List<(SceneObject Target, double Due)> _delayedDestroys = [];
    private long _destroyedObjects;

    internal ObjectDestruction(World world, ComponentLifecycle lifecycle)
    {
        _world = world;
        _lifecycle = lifecycle;
    }

    internal void Destroy(SceneObject? obj, float delay)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        if (delay > 0f)
        {
            _delayedDestroys.Add((obj, _world.Time.Time + delay));
            return;
        }

        if (!obj.IsDestroyPending)
        {
            obj.IsDestroyPending = true;
            _destroyQueue.Add(obj);
        }
    }

    internal void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed || component.DestroyQueued)
        {
            return;
        }

        component.DestroyQueued = true;
        _componentDestroyQueue.Add(component);
    }

    internal void DestroyImmediate(SceneObject? obj)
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

    /// <summary>The end of the frame: delayed destroys that are due, then components, then objects.</summary>
    internal void DestroyPass()
    {
        if (_delayedDestroys.Count > 0)
        {
            var now = _world.Time.Time + 1e-6;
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
                var c = _componentDestroyQueue[i];
                DestroyComponentNow(c);
                c.DestroyQueued = false;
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

        _lifecycle.PruneDestroyed();
    }

    /// <summary>Tears down every root of a scene, the last made first, and forgets what went with it; returns how
    /// many objects went.</summary>
    internal long TearDown(Scene scene)
    {
        var before = _destroyedObjects;
        while (scene.Roots.Count > 0)
        {
            DestroyImmediate(scene.Roots[^1]);
        }

        // What was asked for objects that survive the load (or their components) still happens.
        _destroyQueue.RemoveAll(IsGoneObject);
        _componentDestroyQueue.RemoveAll(IsGone);
        _lifecycle.PruneAfterSceneTeardown();
        return _destroyedObjects - before;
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
                    _lifecycle.CallDisableHook(c);
                }
            }

            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.Created && !c.IsDestroyed)
                {
                    _lifecycle.CallDestroyHook(c);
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
        _destroyedObjects++;
        obj.IsDestroyed = true;
        obj.IsDestroyPending = false;
        _world.Routines.StopAllOnObject(obj);
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            comps[i].IsDestroyed = true;
        }

        _lifecycle.NoteDestroyed();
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
            _lifecycle.CallDisableHook(c);
        }

        if (c.Created)
        {
            _lifecycle.CallDestroyHook(c);
        }

        c.IsDestroyed = true;
        _world.Routines.StopAllOf(c);
        c.SceneObject.RemoveComponentFromList(c);
        _lifecycle.NoteDestroyed();
    }
}
