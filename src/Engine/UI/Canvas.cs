using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// The root of a piece of interface. Its layout is made for a portrait reference resolution and scaled to the
/// window without distortion: the scale is the smaller of width / reference width and height / reference
/// height, and the canvas is as large in its own units as the window allows, so elements anchored to an edge
/// stay at that edge in a landscape window too. Canvas units have y up and the origin at the bottom left.
/// Canvases are drawn in ascending <see cref="SortOrder"/> (ties in the order they became active); a canvas
/// inside another canvas is laid out as a part of the outer one.
/// </summary>
public sealed class Canvas : Component
{
    private int _sortOrder;
    private Vector2 _referenceResolution = new(1080f, 1920f);

    /// <summary>Higher orders are drawn later, on top, and are hit first.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder != value)
            {
                _sortOrder = value;
                SceneObject?.World.Ui.MarkCanvasOrderDirty();
            }
        }
    }

    /// <summary>The size the layout is made for, 1080 × 1920 unless set.</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value.X);
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value.Y);
            _referenceResolution = value;
        }
    }

    /// <summary>Window pixels per canvas unit for the current window.</summary>
    public float ScaleFactor => ScaleFor(World.Ui.WindowWidth, World.Ui.WindowHeight);

    /// <summary>The canvas's size in its own units for the current window.</summary>
    public Vector2 Size => SizeFor(World.Ui.WindowWidth, World.Ui.WindowHeight);

    /// <summary>Window pixels per canvas unit for a window size.</summary>
    public float ScaleFor(int windowWidth, int windowHeight)
    {
        var s = MathF.Min(windowWidth / _referenceResolution.X, windowHeight / _referenceResolution.Y);
        return s > 0f ? s : 1f;
    }

    /// <summary>The canvas's size in its own units for a window size.</summary>
    public Vector2 SizeFor(int windowWidth, int windowHeight)
    {
        var s = ScaleFor(windowWidth, windowHeight);
        return new Vector2(MathF.Max(windowWidth, 0) / s, MathF.Max(windowHeight, 0) / s);
    }

    internal RectF RootRect(int windowWidth, int windowHeight)
    {
        var size = SizeFor(windowWidth, windowHeight);
        return new RectF(0f, 0f, size.X, size.Y);
    }

    /// <summary>Sequence of activation, the tie-breaker of <see cref="SortOrder"/>.</summary>
    internal long ActivationSequence { get; set; }

    protected override void OnEnable() => World.Ui.AddCanvas(this);

    protected override void OnDisable() => World.Ui.RemoveCanvas(this);

    protected override void OnDestroy() => World.Ui.RemoveCanvas(this);
}
