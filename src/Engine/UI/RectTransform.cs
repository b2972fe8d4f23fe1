using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Places an interface element inside its parent's rectangle. The anchors are fractions of the parent's
/// rectangle (equal anchors pin a point, different anchors stretch the element with the parent); the
/// anchored position is where the pivot sits relative to the anchor point; the size is the anchors' span
/// plus <see cref="SizeDelta"/>. Scale and rotation (about z) come from the object's transform.
/// </summary>
/// <remarks>
/// The transform's local position is kept as the pivot's position relative to the parent's pivot, in the
/// parent's units, so world positions of interface objects are true canvas positions (a tween from one
/// element to another lands where the other is drawn). A local position written through the transform, by
/// a tween for example, becomes the anchored position it stands for at the next layout.
/// </remarks>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _anchoredPosition;
    private Vector2 _syncedLocal;
    private bool _synced;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => _anchorMin = value;
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => _anchorMax = value;
    }

    /// <summary>The point of the element, as fractions of its own size, that the anchored position places.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => _pivot = value;
    }

    /// <summary>Size added to the anchors' span; the plain size when both anchors are equal.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => _sizeDelta = value;
    }

    /// <summary>The pivot's offset from the anchor point, in canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var local = LocalXy;
            if (_synced && local != _syncedLocal)
            {
                UiLayout.ResolveParent(SceneObject, out _, out var parentRect);
                return local - AnchorOffset(parentRect);
            }

            return _anchoredPosition;
        }
        set
        {
            _anchoredPosition = value;
            UiLayout.ResolveParent(SceneObject, out _, out var parentRect);
            Sync(parentRect, fromTransform: false);
        }
    }

    /// <summary>The object's local scale (its transform's).</summary>
    public Vector3 LocalScale
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }

    /// <summary>The element's size in its own units for the current window.</summary>
    public Vector2 Size
    {
        get
        {
            UiLayout.ResolveParent(SceneObject, out _, out var parentRect);
            return SizeIn(parentRect);
        }
    }

    /// <summary>Sets both anchors to one point of the parent's rectangle.</summary>
    public void SetAnchor(Vector2 anchor)
    {
        _anchorMin = anchor;
        _anchorMax = anchor;
    }

    /// <summary>Makes the element fill its parent: anchors 0 … 1, no size delta, no offset.</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Pins the element to an anchor point with a pivot, position and size in one call.</summary>
    public void Place(Vector2 anchor, Vector2 pivot, Vector2 anchoredPosition, Vector2 size)
    {
        SetAnchor(anchor);
        _pivot = pivot;
        _sizeDelta = size;
        AnchoredPosition = anchoredPosition;
    }

    /// <summary>
    /// The rectangle the element covers in canvas units (y up, origin at the canvas's bottom left): X and Y
    /// are its bottom-left corner. For a rotated element, the smallest upright rectangle around it.
    /// </summary>
    public RectF GetCanvasRect()
    {
        UiLayout.Resolve(SceneObject, out var toCanvas, out var rect);
        return UiLayout.Bounds(toCanvas, rect);
    }

    /// <summary>
    /// The rectangle the element covers in window pixels, in the pointer's frame (origin at the bottom left,
    /// y up): X and Y are its bottom-left corner.
    /// </summary>
    public RectF GetScreenRect()
    {
        var canvasRect = GetCanvasRect();
        var s = UiLayout.ScaleOf(SceneObject);
        return new RectF(canvasRect.X * s, canvasRect.Y * s, canvasRect.Width * s, canvasRect.Height * s);
    }

    /// <summary>The centre of the element in window pixels, origin at the bottom left (where a tap lands on it).</summary>
    public Vector2 GetScreenCenter() => GetScreenRect().Center;

    internal Vector2 SizeIn(RectF parentRect) =>
        new(((_anchorMax.X - _anchorMin.X) * parentRect.Width) + _sizeDelta.X, ((_anchorMax.Y - _anchorMin.Y) * parentRect.Height) + _sizeDelta.Y);

    /// <summary>The anchor point (the pivot-weighted point between the anchors) in the parent's local units.</summary>
    private Vector2 AnchorOffset(RectF parentRect)
    {
        var anchor = new Vector2(
            _anchorMin.X + ((_anchorMax.X - _anchorMin.X) * _pivot.X),
            _anchorMin.Y + ((_anchorMax.Y - _anchorMin.Y) * _pivot.Y));
        return new Vector2(parentRect.X + (anchor.X * parentRect.Width), parentRect.Y + (anchor.Y * parentRect.Height));
    }

    private Vector2 LocalXy
    {
        get
        {
            var p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>Brings the transform's local position and the anchored position into agreement for a parent rectangle.</summary>
    private void Sync(RectF parentRect, bool fromTransform)
    {
        var offset = AnchorOffset(parentRect);
        var local = Transform.LocalPosition;
        if (fromTransform && _synced && (local.X != _syncedLocal.X || local.Y != _syncedLocal.Y))
        {
            _anchoredPosition = new Vector2(local.X, local.Y) - offset;
        }

        var want = offset + _anchoredPosition;
        if (want.X != local.X || want.Y != local.Y)
        {
            Transform.LocalPosition = new Vector3(want.X, want.Y, local.Z);
        }

        _syncedLocal = want;
        _synced = true;
    }

    /// <summary>Lays the element out in its parent's rectangle: its own rectangle (local units, pivot at the origin) and its matrix to canvas units.</summary>
    internal void Layout(in Matrix3x2 parentToCanvas, RectF parentRect, out Matrix3x2 toCanvas, out RectF rect)
    {
        Sync(parentRect, fromTransform: true);
        var size = SizeIn(parentRect);
        rect = new RectF(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        toCanvas = UiLayout.LocalMatrix(Transform) * parentToCanvas;
    }
}
