using System.Numerics;

namespace Engine.Scenes;

/// <summary>
/// Placement of a scene object: local position, rotation and scale relative to its parent, the world
/// placement derived from them, and the ordered list of children.
/// </summary>
public sealed class Transform
{
    // Made with the first child: most objects of a board are leaves, and a board is rebuilt at every level.
    private List<Transform>? _children;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _worldMatrix = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
    }

    /// <summary>The scene object this transform places.</summary>
    public SceneObject SceneObject { get; }

    /// <summary>The parent transform, or null for a root object.</summary>
    public Transform? Parent { get; private set; }

    /// <summary>Number of children.</summary>
    public int ChildCount => _children?.Count ?? 0;

    /// <summary>Raised (rarely) whenever the placement changes; used by colliders to keep cached boxes honest.</summary>
    internal int Version { get; private set; }

    public Transform GetChild(int index) => _children is { } children ? children[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>The index of this transform among its parent's children (or among the roots' order, 0 for a root).</summary>
    public int SiblingIndex => Parent?._children is { } siblings ? siblings.IndexOf(this) : 0;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees.</summary>
    public Vector3 LocalEulerAngles
    {
        get => Euler.FromQuaternion(_localRotation);
        set => LocalRotation = Euler.ToQuaternion(value);
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => Euler.FromQuaternion(Rotation);
        set => Rotation = Euler.ToQuaternion(value);
    }

    /// <summary>Position in world space.</summary>
    public Vector3 Position
    {
        get
        {
            Refresh();
            return _worldMatrix.Translation;
        }
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
                return;
            }

            Matrix4x4.Invert(Parent.WorldMatrix, out var inverse);
            LocalPosition = Vector3.Transform(value, inverse);
        }
    }

    /// <summary>Rotation in world space.</summary>
    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }
        set
        {
            LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
        }
    }

    /// <summary>Scale in world space, ignoring any shear from rotated parents.</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    /// <summary>Local-to-world matrix (row vectors, as System.Numerics uses them).</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            Refresh();
            return _worldMatrix;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Turns the object about an axis of its own (local) frame.</summary>
    public void Rotate(Vector3 localAxis, float degrees) =>
        LocalRotation = _localRotation * Quaternion.CreateFromAxisAngle(Vector3.Normalize(localAxis), degrees * (MathF.PI / 180f));

    /// <summary>A point in this transform's space carried into world space.</summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    /// <summary>
    /// Moves this transform under a new parent (null for the root). With <paramref name="worldPositionStays"/>
    /// the world placement is kept; otherwise the local values are kept and the world placement follows the parent.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
        {
            return;
        }

        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{SceneObject.Name}' cannot become a child of its own descendant.");
            }
        }

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        var wasActive = SceneObject.ActiveInHierarchy;

        if (Parent is null)
        {
            SceneObject.DetachFromRoots();
        }
        else
        {
            Parent._children?.Remove(this);
        }

        Parent = parent;
        if (parent is null)
        {
            SceneObject.AttachToRoots(null);
        }
        else
        {
            (parent._children ??= []).Add(this);
            SceneObject.AdoptSceneOf(parent.SceneObject);
        }

        if (worldPositionStays)
        {
            _localScale = parent is null ? worldScale : SafeDivide(worldScale, parent.LossyScale);
            Rotation = worldRot;
            Position = worldPos;
        }

        MarkDirty();
        SceneObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    internal void SetParentOnCreate(Transform parent)
    {
        Parent = parent;
        (parent._children ??= []).Add(this);
        MarkDirty();
    }

    internal void RemoveChildForDestroy(Transform child) => _children?.Remove(child);

    internal void DetachForDestroy() => Parent = null;

    private static Vector3 SafeDivide(Vector3 a, Vector3 b) =>
        new(b.X == 0 ? a.X : a.X / b.X, b.Y == 0 ? a.Y : a.Y / b.Y, b.Z == 0 ? a.Z : a.Z / b.Z);

    // A dirty transform's descendants are always dirty too (a child's refresh refreshes its parent first),
    // so the walk can stop at the first one already marked.
    private void MarkDirty()
    {
        Version++;
        if (_dirty)
        {
            return;
        }

        _dirty = true;
        if (_children is not { } children)
        {
            return;
        }

        for (var i = 0; i < children.Count; i++)
        {
            children[i].MarkDirty();
        }
    }

    private void Refresh()
    {
        if (!_dirty)
        {
            return;
        }

        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (Parent is null)
        {
            _worldMatrix = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _worldMatrix = local * Parent.WorldMatrix;
            _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
        }

        _dirty = false;
    }
}
