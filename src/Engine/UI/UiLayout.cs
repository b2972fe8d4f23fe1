using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>Layout arithmetic shared by the frame passes and the on-demand queries of <see cref="RectTransform"/>.</summary>
internal static class UiLayout
{
    public const float DefaultReferenceWidth = 1080f;
    public const float DefaultReferenceHeight = 1920f;

    /// <summary>Scale, rotation about z and position of a transform as a 2D matrix (row vectors).</summary>
    public static Matrix3x2 LocalMatrix(Transform t)
    {
        var s = t.LocalScale;
        var p = t.LocalPosition;
        var m = Matrix3x2.CreateScale(s.X, s.Y);
        var angle = ZAngle(t.LocalRotation);
        if (angle != 0f)
        {
            m *= Matrix3x2.CreateRotation(angle);
        }

        m.M31 += p.X;
        m.M32 += p.Y;
        return m;
    }

    /// <summary>The turn about z, in radians counter-clockwise, of a rotation (the image of the x axis).</summary>
    public static float ZAngle(Quaternion q)
    {
        if (q.X == 0f && q.Y == 0f && q.Z == 0f)
        {
            return 0f;
        }

        var x = Vector3.Transform(Vector3.UnitX, q);
        return MathF.Atan2(x.Y, x.X);
    }

    /// <summary>The upright bounds of a local rectangle carried to canvas units.</summary>
    public static RectF Bounds(in Matrix3x2 toCanvas, RectF rect)
    {
        var a = Vector2.Transform(new Vector2(rect.X, rect.Y), toCanvas);
        var b = Vector2.Transform(new Vector2(rect.Right, rect.Y), toCanvas);
        var c = Vector2.Transform(new Vector2(rect.X, rect.Bottom), toCanvas);
        var d = Vector2.Transform(new Vector2(rect.Right, rect.Bottom), toCanvas);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>True when a point in canvas units lies on the element.</summary>
    public static bool Contains(in Matrix3x2 toCanvas, RectF rect, Vector2 canvasPoint)
    {
        if (!Matrix3x2.Invert(toCanvas, out var inverse))
        {
            return false;
        }

        var local = Vector2.Transform(canvasPoint, inverse);
        return rect.Width > 0f && rect.Height > 0f && rect.Contains(local);
    }

    /// <summary>The canvas an object is laid out in: its nearest enabled canvas with no enabled canvas above it.</summary>
    public static Canvas? RootCanvasOf(SceneObject obj)
    {
        Canvas? found = null;
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<Canvas>();
            if (c is not null && c.Enabled)
            {
                found = c;
            }
        }

        return found;
    }

    public static float ScaleOf(SceneObject obj)
    {
        var ui = obj.World.Ui;
        var canvas = RootCanvasOf(obj);
        return canvas?.ScaleFor(ui.WindowWidth, ui.WindowHeight) ?? DefaultScale(ui.WindowWidth, ui.WindowHeight);
    }

    private static float DefaultScale(int w, int h)
    {
        var s = MathF.Min(w / DefaultReferenceWidth, h / DefaultReferenceHeight);
        return s > 0f ? s : 1f;
    }

    /// <summary>An element's matrix to canvas units and its own rectangle, for the current window.</summary>
    public static void Resolve(SceneObject obj, out Matrix3x2 toCanvas, out RectF rect)
    {
        var canvas = obj.GetComponent<Canvas>();
        if (canvas is not null && canvas.Enabled && RootCanvasOf(obj) == canvas)
        {
            toCanvas = Matrix3x2.Identity;
            rect = canvas.RootRect(obj.World.Ui.WindowWidth, obj.World.Ui.WindowHeight);
            return;
        }

        ResolveParent(obj, out var parentToCanvas, out var parentRect);
        var rt = obj.GetComponent<RectTransform>();
        if (rt is null)
        {
            // An object without a rectangle passes its parent's straight through.
            toCanvas = parentToCanvas;
            rect = parentRect;
            return;
        }

        rt.Layout(parentToCanvas, parentRect, out toCanvas, out rect);
    }

    /// <summary>The parent's matrix and rectangle; for a root without a canvas, a default canvas of the window.</summary>
    public static void ResolveParent(SceneObject obj, out Matrix3x2 parentToCanvas, out RectF parentRect)
    {
        var parent = obj.Transform.Parent;
        if (parent is not null)
        {
            Resolve(parent.SceneObject, out parentToCanvas, out parentRect);
            return;
        }

        var ui = obj.World.Ui;
        var s = DefaultScale(ui.WindowWidth, ui.WindowHeight);
        parentToCanvas = Matrix3x2.Identity;
        parentRect = new RectF(0f, 0f, MathF.Max(ui.WindowWidth, 0) / s, MathF.Max(ui.WindowHeight, 0) / s);
    }
}
