using System.Numerics;
using Engine.Scenes;

namespace Engine.Physics;

/// <summary>
/// A box in the object's local frame (<see cref="Center"/>, <see cref="Size"/>); a trigger volume when
/// <see cref="IsTrigger"/> is set. The component's <see cref="Component.Enabled"/> flag switches the collider,
/// and the object's <see cref="SceneObject.Layer"/> is its layer for ray masks.
/// </summary>
/// <remarks>
/// The world box is the axis-aligned box around the local box carried by the object's world matrix
/// (position, rotation, lossy scale). That is exact for the board, where everything is axis aligned or
/// turned about y by multiples of 90 degrees; for other rotations it is a looser fit than the turned box.
/// </remarks>
public sealed class BoxCollider : Component
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;
    private bool _isTrigger;
    private Vector3 _min;
    private Vector3 _max;
    private int _boxVersion;
    private bool _boxValid;
    private bool _registered;

    /// <summary>Centre of the box in the object's local frame.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>Edge lengths of the box in the object's local frame.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            ShapeChanged();
        }
    }

    /// <summary>A trigger volume reports overlaps as trigger contacts; ray casts hit it like any other box.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger != value)
            {
                _isTrigger = value;
                ShapeChanged();
            }
        }
    }

    /// <summary>Lower corner of the world box, from the placement now.</summary>
    public Vector3 WorldMin
    {
        get
        {
            RefreshBox();
            return _min;
        }
    }

    /// <summary>Upper corner of the world box, from the placement now.</summary>
    public Vector3 WorldMax
    {
        get
        {
            RefreshBox();
            return _max;
        }
    }

    // Bookkeeping of the contact pass: whether the collider took part in the last pass, the transform
    // version and shape it was judged with, and the colliders it overlapped then.
    internal bool InContactPass { get; set; }

    internal bool MovedThisPass { get; set; }

    internal int ContactVersion { get; set; }

    internal bool ShapeChangedSincePass { get; set; } = true;

    internal List<BoxCollider> Contacts { get; } = new(2);

    // Where the broad phase keeps the collider: the cells it was put in, or the list of large boxes.
    internal bool InGrid { get; set; }

    internal bool InLargeList { get; set; }

    internal ContactGrid.Cell GridLow { get; set; }

    internal ContactGrid.Cell GridHigh { get; set; }

    /// <summary>The column's list when the box lies in one column only, as a tile's does: taking it out and
    /// gathering its neighbours then look nothing up.</summary>
    internal List<BoxCollider>? GridColumn { get; set; }

    /// <summary>The last gathering of near colliders that took this one in.</summary>
    internal int NearStamp { get; set; }

    /// <summary>Cached world box corners; valid after <see cref="RefreshBox"/>.</summary>
    internal Vector3 Min => _min;

    internal Vector3 Max => _max;

    internal void RefreshBox()
    {
        var transform = Transform;
        var version = transform.Version;
        if (_boxValid && version == _boxVersion)
        {
            return;
        }

        var m = transform.WorldMatrix;
        var half = _size * 0.5f;
        var centre = Vector3.Transform(_center, m);

        // Row vectors: world = local * M, so each world axis gathers the local half sizes through a column.
        var extent = new Vector3(
            (MathF.Abs(m.M11) * MathF.Abs(half.X)) + (MathF.Abs(m.M21) * MathF.Abs(half.Y)) + (MathF.Abs(m.M31) * MathF.Abs(half.Z)),
            (MathF.Abs(m.M12) * MathF.Abs(half.X)) + (MathF.Abs(m.M22) * MathF.Abs(half.Y)) + (MathF.Abs(m.M32) * MathF.Abs(half.Z)),
            (MathF.Abs(m.M13) * MathF.Abs(half.X)) + (MathF.Abs(m.M23) * MathF.Abs(half.Y)) + (MathF.Abs(m.M33) * MathF.Abs(half.Z)));
        _min = centre - extent;
        _max = centre + extent;
        _boxVersion = version;
        _boxValid = true;
    }

    internal bool HasContact(BoxCollider other)
    {
        var list = Contacts;
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], other))
            {
                return true;
            }
        }

        return false;
    }

    internal void RemoveContact(BoxCollider other)
    {
        var list = Contacts;
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], other))
            {
                list.RemoveAt(i);
                return;
            }
        }
    }

    /// <summary>Registers with the world's physics as soon as the component exists on an active object; whether it
    /// takes part is decided from its state at each pass, so switching it off and on within a frame changes nothing.</summary>
    protected override void OnCreate()
    {
        if (!_registered)
        {
            _registered = true;
            World.Physics.Register(this);
        }
    }

    protected override void OnDestroy()
    {
        if (_registered)
        {
            _registered = false;
            World.Physics.Unregister(this);
        }
    }

    private void ShapeChanged()
    {
        _boxValid = false;
        ShapeChangedSincePass = true;
    }
}
