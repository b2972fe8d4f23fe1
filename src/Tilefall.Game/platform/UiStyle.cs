using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tweens;
using Engine.UI;

namespace Tilefall.platform;

/// <summary>
/// The one look every screen of the game shares: colours, sizes, fonts, and small builders for the pieces
/// the screens are made of (panels, round icon buttons, text buttons, captions). Sizes are in the
/// 1080 × 1920 reference of the canvas.
/// </summary>
public static class UiStyle
{
    public const string RegularFont = "Fonts/DejaVuSans.ttf";

    public const string BoldFont = "Fonts/DejaVuSans-Bold.ttf";

    /// <summary>Space kept clear along every edge of the screen.</summary>
    public const float SafeMargin = 60f;

    public const float IconButtonSize = 150f;

    public const float SmallIconButtonSize = 120f;

    public const float TitleSize = 104f;

    public const float HeadingSize = 76f;

    public const float BodySize = 54f;

    public const float SmallSize = 42f;

    /// <summary>
    /// The smallest text anywhere: on the smallest window the game opens (360 × 640, a third of the reference)
    /// it is 12 pixels high.
    /// </summary>
    public const float MinTextSize = 36f;

    public const float PanelRadius = 48f;

    public const float ButtonRadius = 40f;

    public const float TextButtonHeight = 150f;

    public const float PanelInTime = 0.28f;

    /// <summary>The high-contrast look: solid dark panels, white outlines and text. Set by the player's settings.</summary>
    public static bool HighContrast { get; set; }

    /// <summary>Reduced motion: panels appear without growing, nothing pulses or bursts. Set by the player's settings.</summary>
    public static bool ReducedMotion { get; set; }

    internal static void ResetStatics()
    {
        HighContrast = false;
        ReducedMotion = false;
    }

    /// <summary>Dims the game behind a panel.</summary>
    public static ColorF BackdropColor => HighContrast ? new(0f, 0f, 0f, 0.86f) : new(0.04f, 0.03f, 0.09f, 0.62f);

    /// <summary>Hides the game behind a screen that stands on its own (the wheel, the shop, the menu's panels).</summary>
    public static ColorF StrongBackdropColor => HighContrast ? new(0f, 0f, 0f, 0.95f) : new(0.04f, 0.03f, 0.09f, 0.92f);

    public static ColorF PanelColor => HighContrast ? new(0.02f, 0.02f, 0.05f, 1f) : new(0.13f, 0.12f, 0.24f);

    public static ColorF PanelOutline => HighContrast ? ColorF.White : new(1f, 1f, 1f, 0.08f);

    /// <summary>The accent: main actions, switches that are on, highlights.</summary>
    public static ColorF Accent => new(1f, 0.69f, 0.2f);

    public static ColorF AccentText => new(0.2f, 0.11f, 0.02f);

    /// <summary>Secondary buttons on a panel.</summary>
    public static ColorF ButtonColor => HighContrast ? new(0.16f, 0.16f, 0.2f) : new(0.25f, 0.24f, 0.4f);

    /// <summary>Round buttons over the game.</summary>
    public static ColorF RoundButtonColor => HighContrast ? new(0f, 0f, 0f, 0.9f) : new(0.1f, 0.09f, 0.2f, 0.55f);

    public static ColorF Text => ColorF.White;

    public static ColorF TextDim => HighContrast ? ColorF.White : new(1f, 1f, 1f, 0.72f);

    public static ColorF TextShadow => new(0.1f, 0.05f, 0.2f, 0.35f);

    /// <summary>Button tints: a clear darkening while pressed.</summary>
    public static TintColors Tints => new(
        ColorF.White,
        new ColorF(0.95f, 0.95f, 0.95f),
        new ColorF(0.72f, 0.72f, 0.72f),
        new ColorF(0.7f, 0.7f, 0.7f, 0.5f));

    /// <summary>The full path of a font: the shipped one, or one of the same name lying over it.</summary>
    public static string FontPath(World world, string font)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Resources.PathOf(font);
    }

    /// <summary>A full-screen dark translucent backdrop that also catches the pointer.</summary>
    public static SceneObject Backdrop(SceneObject parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var obj = parent.CreateUiObject(name);
        obj.Rect().Stretch();
        obj.AddComponent<Image>().Color = BackdropColor;
        return obj;
    }

    /// <summary>A rounded panel centred in its parent.</summary>
    public static SceneObject Panel(SceneObject parent, string name, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var obj = parent.CreateUiObject(name);
        obj.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var image = obj.AddComponent<Image>();
        image.Color = PanelColor;
        image.CornerRadius = PanelRadius;
        image.OutlineWidth = HighContrast ? 6f : 3f;
        image.OutlineColor = PanelOutline;
        return obj;
    }

    /// <summary>A round button with an icon, centred in its parent (place it with <c>Rect().Place</c>).</summary>
    public static Button RoundIconButton(SceneObject parent, string name, IconKind icon, float size)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var obj = parent.CreateUiObject(name);
        obj.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
        var image = obj.AddComponent<Image>();
        image.Color = RoundButtonColor;
        image.CornerRadius = size * 0.5f;
        image.OutlineWidth = HighContrast ? 5f : 3f;
        image.OutlineColor = HighContrast ? ColorF.White : new ColorF(1f, 1f, 1f, 0.18f);
        var glyph = obj.CreateUiObject("Icon");
        glyph.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.56f, size * 0.56f));
        var iconGraphic = glyph.AddComponent<Icon>();
        iconGraphic.Kind = icon;
        iconGraphic.Color = Text;
        iconGraphic.RaycastTarget = false;
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = image;
        button.Tints = Tints;
        return button;
    }

    /// <summary>A rounded accent button with a bold word on it, centred in its parent.</summary>
    public static Button TextButton(SceneObject parent, string name, string text, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var obj = parent.CreateUiObject(name);
        obj.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var image = obj.AddComponent<Image>();
        image.Color = Accent;
        image.CornerRadius = MathF.Min(ButtonRadius, size.Y * 0.5f);
        var caption = obj.CreateUiObject("Text");
        caption.Rect().Stretch();
        var label = caption.AddComponent<Label>();
        label.Text = text;
        label.FontPath = FontPath(parent.World, BoldFont);
        label.FontSize = MathF.Min(BodySize + 4f, size.Y * 0.4f);
        label.Color = AccentText;
        label.RaycastTarget = false;
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = image;
        button.Tints = Tints;
        return button;
    }

    /// <summary>A line of white text centred in its parent, bold at heading sizes and above.</summary>
    public static Label Caption(SceneObject parent, string name, string text, float size)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var obj = parent.CreateUiObject(name);
        obj.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(960f, size * 1.5f));
        var label = obj.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.FontPath = FontPath(parent.World, size >= HeadingSize ? BoldFont : RegularFont);
        label.Color = Text;
        label.ShadowColor = TextShadow;
        label.ShadowOffset = new Vector2(0f, -4f);
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>Brings a panel in: grows it from a little smaller to its full size.</summary>
    public static void AnimateIn(SceneObject panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        var transform = panel.Transform;
        if (ReducedMotion)
        {
            transform.LocalScale = Vector3.One;
            return;
        }

        transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        panel.World.Tweens.Float(panel, 0.8f, 1f, PanelInTime, s => transform.LocalScale = new Vector3(s, s, 1f)).SetEase(Ease.OutBack);
    }
}
