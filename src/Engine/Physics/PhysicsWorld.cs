using System.Numerics;
using Engine.Core;
using Engine.Scenes;

namespace Engine.Physics;

/// <summary>
/// Ray casts and trigger contacts over the world's box colliders. Ray casts see the colliders as they are at the
/// moment of the cast; trigger contacts are judged once a frame, from the placement and state at that moment.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>Boxes must overlap by more than this to be in contact, so tiles laid edge to edge never touch.</summary>
    public const float ContactEpsilon = 1e-4f;

    private static readonly Comparison<ContactEvent> ByPair = ComparePairs;

    private readonly World _world;

    // Kept in creation order: that order decides nearest-hit ties and the order contact events are delivered in.
    private readonly List<BoxCollider> _colliders = [];
    private readonly List<BoxCollider> _moved = [];
    private readonly List<ContactEvent> _events = [];
    private readonly List<BoxCollider> _near = new(64);
    private readonly ContactGrid _grid = new();
    private int _nearStamp;

    internal PhysicsWorld(World world)
    {
        _world = world;
    }

    internal World World => _world;

    /// <summary>Number of colliders that exist on objects that have been active (enabled or not).</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>
    /// Casts a ray and reports the nearest collider it enters within <paramref name="maxDistance"/>. Only enabled
    /// colliders of active objects whose layer is in <paramref name="layerMask"/> are seen; trigger volumes are hit
    /// like any other box; a collider whose box holds the origin (its surface included) is never hit.
    /// </summary>
    /// <param name="origin">Start of the ray in world space.</param>
    /// <param name="direction">Direction of the ray; any length but zero (a zero direction hits nothing).</param>
    /// <param name="maxDistance">Longest distance from the origin a hit may lie at.</param>
    /// <param name="layerMask">Layers the ray can hit, see <see cref="LayerMask"/>.</param>
    /// <param name="hit">The nearest hit, or the default value when nothing was hit.</param>
    /// <returns>True when something was hit.</returns>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        var lengthSquared = direction.LengthSquared();
        if (!(lengthSquared > 0f) || !float.IsFinite(lengthSquared) || !(maxDistance >= 0f) || !IsFinite(origin))
        {
            return false;
        }

        var dir = direction / MathF.Sqrt(lengthSquared);
        BoxCollider? best = null;
        var bestDistance = 0f;
        var list = _colliders;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (((1 << c.SceneObject.Layer) & layerMask) == 0 || !c.IsActiveAndEnabled)
            {
                continue;
            }

            c.RefreshBox();
            if (!TryEnter(origin, dir, c.Min, c.Max, out var distance) || distance > maxDistance)
            {
                continue;
            }

            if (best is null || distance < bestDistance)
            {
                best = c;
                bestDistance = distance;
            }
        }

        if (best is null)
        {
            return false;
        }

        hit = new RaycastHit(best, origin + (dir * bestDistance), bestDistance);
        return true;
    }

    internal void Register(BoxCollider collider)
    {
        // Usually the newest collider; an object switched on late brings an older one that goes further in.
        var list = _colliders;
        var at = list.Count;
        while (at > 0 && list[at - 1].Sequence > collider.Sequence)
        {
            at--;
        }

        list.Insert(at, collider);
        collider.InContactPass = false;
        collider.ShapeChangedSincePass = true;
    }

    internal void Unregister(BoxCollider collider)
    {
        // Teardown goes from the newest object back, so the newest collider is found first from the back.
        var at = _colliders.LastIndexOf(collider);
        if (at >= 0)
        {
            _colliders.RemoveAt(at);
        }

        DropContacts(collider);
        _grid.Remove(collider);
        collider.InContactPass = false;
    }

    /// <summary>
    /// Judges every trigger contact from the colliders' world boxes now and delivers the changes: enter and exit
    /// reach every component of both objects, each told the other collider. Only pairs with a collider that moved,
    /// changed shape or came back since the last pass are tested again. Two colliders of one object never touch.
    /// </summary>
    internal void EvaluateContacts()
    {
        var list = _colliders;
        _moved.Clear();
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsActiveAndEnabled)
            {
                // Switched off, deactivated or on its way out: its contacts end without an exit.
                if (c.Contacts.Count > 0)
                {
                    DropContacts(c);
                }

                if (c.InContactPass)
                {
                    _grid.Remove(c);
                }

                c.InContactPass = false;
                c.MovedThisPass = false;
                continue;
            }

            var version = c.Transform.Version;
            var moved = !c.InContactPass || c.ShapeChangedSincePass || version != c.ContactVersion;
            c.RefreshBox();
            c.InContactPass = true;
            c.MovedThisPass = moved;
            if (moved)
            {
                c.ContactVersion = version;
                c.ShapeChangedSincePass = false;
                _grid.Place(c);
                _moved.Add(c);
            }
        }

        // Each moved collider is tested against those sharing a grid cell with it, and against those it
        // touched at the last pass (which it may have left behind in cells it no longer reaches).
        for (var m = 0; m < _moved.Count; m++)
        {
            var a = _moved[m];
            _near.Clear();
            var stamp = ++_nearStamp;
            _grid.Gather(a, stamp, _near);
            var contacts = a.Contacts;
            for (var i = 0; i < contacts.Count; i++)
            {
                if (contacts[i].NearStamp != stamp)
                {
                    contacts[i].NearStamp = stamp;
                    _near.Add(contacts[i]);
                }
            }

            for (var i = 0; i < _near.Count; i++)
            {
                var b = _near[i];

                // A pair of two moved colliders is tested once, from the older one's side.
                if (ReferenceEquals(a, b) || !b.InContactPass || (b.MovedThisPass && b.Sequence < a.Sequence))
                {
                    continue;
                }

                var now = (a.IsTrigger || b.IsTrigger) && !ReferenceEquals(a.SceneObject, b.SceneObject) && Overlaps(a, b);
                if (now == a.HasContact(b))
                {
                    continue;
                }

                if (now)
                {
                    a.Contacts.Add(b);
                    b.Contacts.Add(a);
                }
                else
                {
                    a.RemoveContact(b);
                    b.RemoveContact(a);
                }

                _events.Add(a.Sequence < b.Sequence ? new ContactEvent(a, b, now) : new ContactEvent(b, a, now));
            }
        }

        if (_events.Count == 0)
        {
            return;
        }

        try
        {
            if (_events.Count > 1)
            {
                _events.Sort(ByPair);
            }

            Deliver();
        }
        finally
        {
            _events.Clear();
        }
    }

    private void Deliver()
    {
        // Handlers may switch colliders off, deactivate or destroy objects (a tile drops its own collider when the
        // player leaves it): every event is checked again just before it goes out.
        for (var i = 0; i < _events.Count; i++)
        {
            var (a, b, enter) = _events[i];
            if (!a.IsActiveAndEnabled || !b.IsActiveAndEnabled)
            {
                if (enter)
                {
                    // Never announced, so it must not end with an exit either.
                    a.RemoveContact(b);
                    b.RemoveContact(a);
                }

                continue;
            }

            DeliverTo(a.SceneObject, b, enter);
            DeliverTo(b.SceneObject, a, enter);
        }
    }

    private void DeliverTo(SceneObject target, BoxCollider other, bool enter)
    {
        var components = target.Components;
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsDestroyed)
            {
                _world.CallTrigger(c, other, enter);
            }
        }
    }

    private static void DropContacts(BoxCollider collider)
    {
        var contacts = collider.Contacts;
        for (var i = 0; i < contacts.Count; i++)
        {
            contacts[i].RemoveContact(collider);
        }

        contacts.Clear();
    }

    private static bool Overlaps(BoxCollider a, BoxCollider b)
    {
        Vector3 aMin = a.Min, aMax = a.Max, bMin = b.Min, bMax = b.Max;
        return aMin.X < bMax.X - ContactEpsilon && bMin.X < aMax.X - ContactEpsilon
            && aMin.Y < bMax.Y - ContactEpsilon && bMin.Y < aMax.Y - ContactEpsilon
            && aMin.Z < bMax.Z - ContactEpsilon && bMin.Z < aMax.Z - ContactEpsilon;
    }

    /// <summary>Slab test of a ray leaving from outside the box; false when the origin lies in the box or on its surface.</summary>
    private static bool TryEnter(Vector3 origin, Vector3 dir, Vector3 min, Vector3 max, out float distance)
    {
        distance = 0f;
        if (origin.X >= min.X && origin.X <= max.X && origin.Y >= min.Y && origin.Y <= max.Y && origin.Z >= min.Z && origin.Z <= max.Z)
        {
            return false;
        }

        var near = 0f;
        var far = float.PositiveInfinity;
        if (!Slab(origin.X, dir.X, min.X, max.X, ref near, ref far)
            || !Slab(origin.Y, dir.Y, min.Y, max.Y, ref near, ref far)
            || !Slab(origin.Z, dir.Z, min.Z, max.Z, ref near, ref far))
        {
            return false;
        }

        distance = near;
        return true;
    }

    private static bool Slab(float origin, float dir, float min, float max, ref float near, ref float far)
    {
        // Parallel to this pair of faces (a component this small would only turn 0 * infinity into NaN).
        if (MathF.Abs(dir) < 1e-12f)
        {
            return origin >= min && origin <= max;
        }

        var inverse = 1f / dir;
        var t1 = (min - origin) * inverse;
        var t2 = (max - origin) * inverse;
        if (t1 > t2)
        {
            (t1, t2) = (t2, t1);
        }

        near = MathF.Max(near, t1);
        far = MathF.Min(far, t2);
        return near <= far;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static int ComparePairs(ContactEvent x, ContactEvent y)
    {
        var first = x.A.Sequence.CompareTo(y.A.Sequence);
        return first != 0 ? first : x.B.Sequence.CompareTo(y.B.Sequence);
    }

    private readonly record struct ContactEvent(BoxCollider A, BoxCollider B, bool Enter);
}
