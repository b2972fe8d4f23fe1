using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// The interface of a world: its canvases, the pointer's presses and clicks, hover and press tints, the
/// selected element and keyboard activation, and drawing everything through an <see cref="IUiPainter"/>.
/// </summary>
/// <remarks>
/// Elements are drawn canvas by canvas in ascending sort order and, within a canvas, in hierarchy order
/// (a parent before its children, children in order), so what is drawn later lies on top and is hit first.
/// An inactive object hides everything below it; a disabled graphic is neither drawn nor hit. A press on a
/// selectable makes it the selected element, and it stays selected after the release until a press lands
/// elsewhere (the swipe detector holds still while something is selected). A press that hits no selectable,
/// or a disabled one, clears the selection. Tab and Shift+Tab move the selection through the interactable
/// elements, and a ring is drawn around it once the keyboard or the game-pad is in use (a pointer press hides it);
/// Enter, Space and game-pad button 0 click the selected element only while its ring shows, so a selection the
/// player cannot see never takes a key. Panels marked <see cref="Modal"/> form a stack: the keys work the top one
/// only (see there), and the game's input is held neutral while one is up. Both frame passes allocate nothing.
/// </remarks>
public sealed class UiSystem
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = [];
    private readonly List<Selectable> _selectables = [];
    private readonly List<Selectable> _navigation = [];
    private readonly List<Modal> _modals = [];
    private long _modalSequence;
    private Modal? _top;
    private bool _keyboard;
    private bool _byKeys;
    private float _lastHorizontal;
    private float _lastVertical;
    private RectF _ringRect;
    private float _ringRadius;
    private bool _ringFound;
    private long _canvasSequence;
    private bool _canvasOrderDirty;
    private SceneObject? _selected;
    private Selectable? _pressed;
    private Selectable? _hovered;
    private Graphic? _hit;

    internal UiSystem(World world)
    {
        _world = world;
        WindowWidth = world.Input.ScreenWidth;
        WindowHeight = world.Input.ScreenHeight;
    }

    internal World World => _world;

    /// <summary>The font file labels use when they name none; the host sets it to the shipped font.</summary>
    public string? DefaultFontPath { get; set; }

    /// <summary>
    /// How much larger than laid out text is drawn, 1 (as laid out) to 2: a reader's setting. A label grows as far
    /// as its box lets it and never below its laid-out size, so larger text does not spill over its neighbours.
    /// </summary>
    public float TextScale
    {
        get => _textScale;
        set => _textScale = float.IsFinite(value) ? Math.Clamp(value, 1f, 2f) : 1f;
    }

    private float _textScale = 1f;

    /// <summary>Window width in pixels, as last seen by the event pass or the drawing.</summary>
    public int WindowWidth { get; private set; }

    /// <summary>Window height in pixels, as last seen by the event pass or the drawing.</summary>
    public int WindowHeight { get; private set; }

    /// <summary>The interface's currently selected element, or null.</summary>
    public SceneObject? CurrentSelected => _selected is { IsDestroyed: false } ? _selected : null;

    /// <summary>True when, at the last event pass, the pointer was over an element that stops it.</summary>
    public bool IsPointerOverElement => _hit is not null;

    /// <summary>The graphic under the pointer at the last event pass, or null.</summary>
    public Graphic? ElementUnderPointer => _hit;

    /// <summary>The canvases that are active, in drawing order.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            SortCanvases();
            return _canvases;
        }
    }

    /// <summary>
    /// Makes an object the selected element (null clears the selection). Its ring shows at once when the keyboard
    /// or the game-pad is the device in use, else with the next key.
    /// </summary>
    public void SetSelected(SceneObject? obj)
    {
        _selected = obj;
        _byKeys = obj is not null;
    }

    /// <summary>True while the keyboard or the game-pad, not the pointer, was used last.</summary>
    public bool KeyboardInUse => _keyboard;

    /// <summary>True while the selected element wears its ring: only then do Enter and Space press it.</summary>
    public bool SelectionShown => _keyboard && _byKeys && CurrentSelected is { ActiveInHierarchy: true } selected && FirstSelectable(selected) is not { Navigable: false };

    /// <summary>The modal panel the keys work now, or null when none is up.</summary>
    public Modal? TopModal
    {
        get
        {
            Modal? top = null;
            var topOrder = 0;
            for (var i = 0; i < _modals.Count; i++)
            {
                var m = _modals[i];
                if (m.IsDestroyed || !m.IsActiveAndEnabled || m.SceneObject.IsDestroyed)
                {
                    continue;
                }

                var order = UiLayout.RootCanvasOf(m.SceneObject)?.SortOrder ?? 0;
                if (top is null || order > topOrder || (order == topOrder && m.StackSequence > top.StackSequence))
                {
                    top = m;
                    topOrder = order;
                }
            }

            return top;
        }
    }

    internal void AddModal(Modal modal)
    {
        modal.StackSequence = ++_modalSequence;
        if (!_modals.Contains(modal))
        {
            _modals.Add(modal);
        }
    }

    internal void RemoveModal(Modal modal) => _modals.Remove(modal);

    // ---- registration ----

    internal void AddCanvas(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            canvas.ActivationSequence = ++_canvasSequence;
            _canvases.Add(canvas);
            _canvasOrderDirty = true;
        }
    }

    internal void RemoveCanvas(Canvas canvas) => _canvases.Remove(canvas);

    internal void MarkCanvasOrderDirty() => _canvasOrderDirty = true;

    internal void AddSelectable(Selectable selectable)
    {
        if (!_selectables.Contains(selectable))
        {
            _selectables.Add(selectable);
        }
    }

    internal void RemoveSelectable(Selectable selectable)
    {
        _selectables.Remove(selectable);
        if (_pressed == selectable)
        {
            _pressed = null;
        }

        if (_hovered == selectable)
        {
            _hovered = null;
        }
    }

    // ---- the event pass ----

    internal void EventPass()
    {
        var input = _world.Input;
        WindowWidth = input.ScreenWidth;
        WindowHeight = input.ScreenHeight;
        SortCanvases();

        if (_selected is not null && (_selected.IsDestroyed || !_selected.ActiveInHierarchy))
        {
            _selected = null;
        }

        if (_pressed is not null && !_pressed.IsActiveAndEnabled)
        {
            _pressed = null;
        }

        _hit = Raycast(input.PointerPosition);
        var handler = _hit is null ? null : HandlerOf(_hit.SceneObject);

        if (input.UiPointerDown)
        {
            _keyboard = false;
            if (handler is not null && handler.IsInteractable)
            {
                _pressed = handler;
                _selected = handler.SceneObject;
                _byKeys = false;
            }
            else
            {
                _pressed = null;
                _selected = null;
            }
        }

        // A slider follows the pointer from its press to the release, wherever the pointer goes meanwhile.
        if (_pressed is Slider slider && (input.UiPointerDown || input.UiPointerHeld || input.UiPointerUp))
        {
            slider.DragTo(input.PointerPosition);
        }

        Selectable? clicked = null;
        if (input.UiPointerUp)
        {
            if (_pressed is not null && handler == _pressed && _pressed.IsInteractable)
            {
                clicked = _pressed;
            }

            _pressed = null;
        }

        _hovered = handler;
        UpdateModalStack();
        input.ModalHeld = _top is not null;
        if (clicked is null)
        {
            clicked = KeyboardPass(input);
        }

        for (var i = 0; i < _selectables.Count; i++)
        {
            var s = _selectables[i];
            var pressed = s == _pressed && handler == s;
            var hovered = s == handler && (_pressed is null || _pressed == s);
            s.ApplyTint(hovered, pressed);
        }

        clicked?.Click();

        // A click may have opened a panel or closed one; the game hears nothing from the frame a panel came in.
        UpdateModalStack();
        input.ModalHeld = _top is not null;
    }

    private void UpdateModalStack()
    {
        var top = TopModal;
        if (top == _top)
        {
            return;
        }

        var left = _top;
        _top = top;
        if (left is not null && !left.IsActiveAndEnabled)
        {
            // The panel went: the selection goes back to what had it before, when that is still there.
            left.WasOnTop = false;
            var back = left.ReturnSelection;
            left.ReturnSelection = null;
            if (top is null || (back is not null && IsBelow(back, top.SceneObject)))
            {
                _selected = back is { IsDestroyed: false, ActiveInHierarchy: true } ? back : null;
            }
        }

        if (top is null)
        {
            return;
        }

        if (!top.WasOnTop)
        {
            top.WasOnTop = true;
            top.ReturnSelection = CurrentSelected;
        }

        if (CurrentSelected is { } selected && IsBelow(selected, top.SceneObject))
        {
            return;
        }

        var first = top.FirstSelected is { IsInteractable: true } f ? f : FirstInteractableBelow(top.SceneObject);
        _selected = first?.SceneObject;
        _byKeys = first is not null;
    }

    private Selectable? FirstInteractableBelow(SceneObject root)
    {
        _navigation.Clear();
        CollectSelectables(root);
        var first = _navigation.Count > 0 ? _navigation[0] : null;
        _navigation.Clear();
        return first;
    }

    private static bool IsBelow(SceneObject obj, SceneObject root)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject == root)
            {
                return true;
            }
        }

        return false;
    }

    // The keys, read past the hold on the game's input: they work the top modal panel, or the screen when none is up.
    private Selectable? KeyboardPass(InputState input)
    {
        var shownBefore = SelectionShown;
        var horizontal = input.GetAxisPastBlock("Horizontal");
        var vertical = input.GetAxisPastBlock("Vertical");
        var step = 0;
        var slider = CurrentSelected is { ActiveInHierarchy: true } on && (_top is null || IsBelow(on, _top.SceneObject)) ? FirstSelectable(on) as Slider : null;
        if (slider is not null && horizontal != 0f && _lastHorizontal == 0f)
        {
            // Left and right move a slider that wears the ring (the first of them only puts the ring on, as a
            // hidden selection takes no key); up and down still leave it.
            _keyboard = true;
            if (shownBefore)
            {
                slider.StepBy(horizontal > 0f ? 1 : -1);
            }
            else
            {
                _byKeys = true;
            }
        }
        else if (_top is { ArrowKeys: true })
        {
            if (horizontal != 0f && _lastHorizontal == 0f)
            {
                step = horizontal > 0f ? 1 : -1;
            }
            else if (vertical != 0f && _lastVertical == 0f)
            {
                step = vertical < 0f ? 1 : -1;
            }
        }

        _lastHorizontal = horizontal;
        _lastVertical = vertical;
        if (!input.AnyKeyWentDown && !input.AnyPadButtonWentDown)
        {
            return null;
        }

        _keyboard = true;
        if (_top is not null && (input.GetKeyDownPastBlock(Key.Escape) || input.GetKeyDownPastBlock(Key.Backspace) || input.GetPadButtonDownPastBlock(1)))
        {
            _top.CancelNow();
            return null;
        }

        if (input.GetKeyDownPastBlock(Key.Tab))
        {
            var backwards = input.GetKeyPastBlock(Key.LeftShift) || input.GetKeyPastBlock(Key.RightShift);
            MoveSelection(backwards ? -1 : 1);
            return null;
        }

        if (step != 0)
        {
            MoveSelection(step);
            return null;
        }

        var enter = input.GetKeyDownPastBlock(Key.Enter) || input.GetPadButtonDownPastBlock(0);
        if (!enter && !input.GetKeyDownPastBlock(Key.Space))
        {
            return null;
        }

        var selected = CurrentSelected;
        if (shownBefore && selected is not null && (_top is null || IsBelow(selected, _top.SceneObject)))
        {
            var selectable = FirstSelectable(selected);
            return selectable is not null && selectable.IsInteractable ? selectable : null;
        }

        // Nothing shown is pressed; Enter is the panel's main action, where it has one.
        return enter && _top?.DefaultButton is { IsInteractable: true } main ? main : null;
    }

    private void MoveSelection(int step)
    {
        _navigation.Clear();
        if (_top is not null)
        {
            CollectSelectables(_top.SceneObject);
        }
        else
        {
            for (var c = 0; c < _canvases.Count; c++)
            {
                if (IsRootCanvas(_canvases[c]))
                {
                    CollectSelectables(_canvases[c].SceneObject);
                }
            }
        }

        if (_navigation.Count == 0)
        {
            return;
        }

        var current = -1;
        for (var i = 0; i < _navigation.Count; i++)
        {
            if (_navigation[i].SceneObject == _selected)
            {
                current = i;
                break;
            }
        }

        var next = current < 0
            ? (step < 0 ? _navigation.Count - 1 : 0)
            : (current + step + _navigation.Count) % _navigation.Count;
        _selected = _navigation[next].SceneObject;
        _byKeys = true;
        _navigation.Clear();
    }

    private void CollectSelectables(SceneObject obj)
    {
        var s = FirstSelectable(obj);
        if (s is not null && s.IsInteractable && s.Navigable)
        {
            _navigation.Add(s);
        }

        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (child.ActiveSelf && !child.IsDestroyed)
            {
                CollectSelectables(child);
            }
        }
    }

    /// <summary>The element a hit on an object acts on: the nearest enabled selectable on it or above it.</summary>
    private static Selectable? HandlerOf(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var s = FirstSelectable(t.SceneObject);
            if (s is not null)
            {
                return s;
            }
        }

        return null;
    }

    private static Selectable? FirstSelectable(SceneObject obj)
    {
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Selectable s && s.Enabled && !s.IsDestroyed)
            {
                return s;
            }
        }

        return null;
    }

    /// <summary>The topmost graphic that stops the pointer at a position in window pixels (origin bottom left), or null.</summary>
    public Graphic? Raycast(Vector2 screenPosition)
    {
        Graphic? top = null;
        for (var c = 0; c < _canvases.Count; c++)
        {
            var canvas = _canvases[c];
            if (!IsRootCanvas(canvas))
            {
                continue;
            }

            var s = canvas.ScaleFor(WindowWidth, WindowHeight);
            var point = screenPosition / s;
            var root = canvas.SceneObject;
            var rect = canvas.RootRect(WindowWidth, WindowHeight);
            var identity = Matrix3x2.Identity;
            HitBelow(root, identity, rect, point, ref top);
        }

        return top;
    }

    private static void HitBelow(SceneObject obj, in Matrix3x2 toCanvas, RectF rect, Vector2 point, ref Graphic? top)
    {
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && g.Enabled && !g.IsDestroyed && g.RaycastTarget && UiLayout.Contains(toCanvas, rect, point))
            {
                top = g;
            }
        }

        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (!child.ActiveSelf || child.IsDestroyed)
            {
                continue;
            }

            LayoutChild(child, toCanvas, rect, out var childToCanvas, out var childRect);
            HitBelow(child, childToCanvas, childRect, point, ref top);
        }
    }

    private static void LayoutChild(SceneObject child, in Matrix3x2 parentToCanvas, RectF parentRect, out Matrix3x2 toCanvas, out RectF rect)
    {
        var rt = child.GetComponent<RectTransform>();
        if (rt is null)
        {
            toCanvas = parentToCanvas;
            rect = parentRect;
            return;
        }

        rt.Layout(parentToCanvas, parentRect, out toCanvas, out rect);
    }

    private static bool IsRootCanvas(Canvas canvas) =>
        canvas.IsActiveAndEnabled && UiLayout.RootCanvasOf(canvas.SceneObject) == canvas;

    private void SortCanvases()
    {
        if (!_canvasOrderDirty)
        {
            return;
        }

        // Insertion sort: stable, in place, and the list is short and nearly sorted.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var item = _canvases[i];
            var j = i - 1;
            while (j >= 0 && Later(_canvases[j], item))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }

            _canvases[j + 1] = item;
        }

        _canvasOrderDirty = false;
    }

    private static bool Later(Canvas a, Canvas b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder > b.SortOrder : a.ActivationSequence > b.ActivationSequence;

    // ---- drawing ----

    /// <summary>
    /// Draws every active canvas, in sort order, into a window of the given size. Called by the renderer after
    /// the 3D pass.
    /// </summary>
    /// <param name="painter">The renderer's painter; pixels with the origin at the top left.</param>
    /// <param name="windowWidth">Window width in pixels.</param>
    /// <param name="windowHeight">Window height in pixels.</param>
    public void Draw(IUiPainter painter, int windowWidth, int windowHeight)
    {
        ArgumentNullException.ThrowIfNull(painter);
        WindowWidth = windowWidth;
        WindowHeight = windowHeight;
        SortCanvases();
        for (var c = 0; c < _canvases.Count; c++)
        {
            var canvas = _canvases[c];
            if (!IsRootCanvas(canvas))
            {
                continue;
            }

            var frame = new PaintFrame(painter, canvas.ScaleFor(windowWidth, windowHeight), windowHeight);
            var identity = Matrix3x2.Identity;
            _ringFound = false;
            DrawBelow(canvas.SceneObject, identity, canvas.RootRect(windowWidth, windowHeight), frame);
            if (_ringFound)
            {
                // Over the canvas that holds the selection, under any canvas above it.
                DrawRing(painter, frame.Scale);
            }
        }
    }

    /// <summary>Ring width and its distance from the selected element, in canvas units.</summary>
    private const float RingWidth = 8f;

    private const float RingGap = 14f;

    private static readonly ColorF RingColor = new(1f, 1f, 1f, 1f);

    private static readonly ColorF RingShade = new(0.1f, 0.12f, 0.2f, 0.85f);

    private void DrawRing(IUiPainter painter, float scale)
    {
        var gap = RingGap * scale;
        var outer = new RectF(_ringRect.X - gap, _ringRect.Y - gap, _ringRect.Width + (2f * gap), _ringRect.Height + (2f * gap));
        var radius = _ringRadius + gap;
        var shade = 4f * scale;
        painter.StrokeRect(new RectF(outer.X - shade, outer.Y - shade, outer.Width + (2f * shade), outer.Height + (2f * shade)), RingShade, shade, radius + shade);
        painter.StrokeRect(outer, RingColor, RingWidth * scale, radius);
    }

    private void DrawBelow(SceneObject obj, in Matrix3x2 toCanvas, RectF rect, in PaintFrame frame)
    {
        if (obj == _selected && SelectionShown)
        {
            RingAround(obj, toCanvas, rect, frame);
        }

        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && g.Enabled && !g.IsDestroyed)
            {
                Paint(g, toCanvas, rect, frame);
            }
        }

        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (!child.ActiveSelf || child.IsDestroyed)
            {
                continue;
            }

            LayoutChild(child, toCanvas, rect, out var childToCanvas, out var childRect);
            DrawBelow(child, childToCanvas, childRect, frame);
        }
    }

    private void RingAround(SceneObject obj, in Matrix3x2 toCanvas, RectF rect, in PaintFrame frame)
    {
        var sx = MathF.Sqrt((toCanvas.M11 * toCanvas.M11) + (toCanvas.M12 * toCanvas.M12));
        var sy = MathF.Sqrt((toCanvas.M21 * toCanvas.M21) + (toCanvas.M22 * toCanvas.M22));
        var s = frame.Scale;
        var pivot = new Vector2(toCanvas.M31 * s, frame.WindowHeight - (toCanvas.M32 * s));
        _ringRect = new RectF(pivot.X + (rect.X * sx * s), pivot.Y - ((rect.Y + rect.Height) * sy * s), rect.Width * sx * s, rect.Height * sy * s);
        _ringRadius = (obj.GetComponent<Image>()?.CornerRadius ?? 0f) * s * MathF.Min(sx, sy);
        _ringFound = _ringRect.Width > 0f && _ringRect.Height > 0f;
    }

    private static void Paint(Graphic g, in Matrix3x2 toCanvas, RectF rect, in PaintFrame frame)
    {
        if (rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }

        var sx = MathF.Sqrt((toCanvas.M11 * toCanvas.M11) + (toCanvas.M12 * toCanvas.M12));
        var sy = MathF.Sqrt((toCanvas.M21 * toCanvas.M21) + (toCanvas.M22 * toCanvas.M22));
        if (sx <= 0f || sy <= 0f)
        {
            return;
        }

        var s = frame.Scale;

        // Canvas units have y up from the bottom; the painter has y down from the top.
        var pivot = new Vector2(toCanvas.M31 * s, frame.WindowHeight - (toCanvas.M32 * s));
        var pixels = new RectF(
            pivot.X + (rect.X * sx * s),
            pivot.Y - ((rect.Y + rect.Height) * sy * s),
            rect.Width * sx * s,
            rect.Height * sy * s);
        var angle = MathF.Atan2(toCanvas.M12, toCanvas.M11);
        var turned = MathF.Abs(angle) > 1e-5f;
        if (turned)
        {
            // Counter-clockwise in canvas units is clockwise-negative for the painter.
            frame.Painter.PushRotation(pivot, -angle * (180f / MathF.PI));
        }

        try
        {
            g.Paint(frame.Painter, pixels, s * MathF.Min(sx, sy));
        }
        finally
        {
            if (turned)
            {
                frame.Painter.PopRotation();
            }
        }
    }

    private readonly record struct PaintFrame(IUiPainter Painter, float Scale, int WindowHeight);
}
