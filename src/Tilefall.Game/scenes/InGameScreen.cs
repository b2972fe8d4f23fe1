using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Tilefall.levels;
using Tilefall.screens;
using Tilefall.platform;

namespace Tilefall.scenes;

/// <summary>
/// The objects of the in-level screen in the "Game" scene, laid out in the 1080 × 1920 reference: the caption
/// and the round buttons along the top (Restart and Skip on the left, the settings and their drop-down on the
/// right), the wheel and the shop at the bottom corners above the banner, the first level's lesson at the left,
/// and the panels that come up over the board.
/// </summary>
public static class InGameScreen
{
    /// <summary>Canvas units from the top kept for the top row of buttons and the caption.</summary>
    public const float TopRow = UiStyle.SafeMargin + UiStyle.IconButtonSize;

    /// <summary>Canvas units from the bottom kept for the banner and the row of buttons above it.</summary>
    public const float BottomRow = BannerHeight + 40f + UiStyle.IconButtonSize;

    /// <summary>The banner placeholder's height along the bottom.</summary>
    public const float BannerHeight = 170f;

    private const float Half = UiStyle.IconButtonSize / 2f;

    /// <summary>The caption's pill: room for "Level 200", and clear of the corner buttons' thirds of the width.</summary>
    public const float CaptionPillWidth = 340f;

    public static InGameUI Build(World world, LevelCreator creator, Camera? camera = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        var canvas = world.CreateCanvas("InGameUI");
        var ui = canvas.AddComponent<InGameUI>();
        ui.m_Board = creator;

        // Drawn first, so the HUD stays over it.
        var celebration = BuildCelebration(canvas, camera);

        var hud = canvas.CreateUiObject("HUD");
        hud.Rect().Stretch();
        ui.m_HUDUI = hud;

        // The caption sits on a dark pill like the round buttons beside it, so it reads over the lightest theme.
        var pill = hud.CreateUiObject("LevelPill");
        pill.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, -(UiStyle.SafeMargin + Half)), new Vector2(CaptionPillWidth, 120f));
        var pillImage = pill.AddComponent<Image>();
        pillImage.Color = UiStyle.RoundButtonColor;
        pillImage.CornerRadius = 60f;
        pillImage.OutlineWidth = 3f;
        pillImage.OutlineColor = new ColorF(1f, 1f, 1f, 0.18f);
        pillImage.RaycastTarget = false;
        var caption = UiStyle.Caption(pill, "LevelNo", string.Empty, 62f);
        caption.SceneObject.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 3f), new Vector2(CaptionPillWidth, 120f));
        ui.m_LevelNo = caption;

        ui.m_RestartButton = TopLeft(hud, "Restart", IconKind.Restart, 0);
        ui.m_SkipButton = TopLeft(hud, "Skip", IconKind.Skip, 1);
        AdBadge(ui.m_SkipButton.SceneObject);

        // The publisher element: the statistics service says whether this player sees it.
        ui.ISQX = BuildPublisherBadge(hud);

        BuildSettings(hud, ui);

        ui.LuckDrawOpen = BottomCorner(hud, "LuckDraw", TilefallIcons.Wheel, left: true);
        ui.OpenShopbtn = BottomCorner(hud, "Shop", TilefallIcons.Shop, left: false);

        ui.m_Tutorials = BuildTutorial(hud, creator, camera, canvas.GetComponent<Canvas>()!);
        ui.m_FallTip = BuildFallTip(hud);
        BuildLevelComplete(canvas, ui);
        BuildAllLevelsComplete(canvas, ui);
        BuildUnplayable(canvas, ui);
        ui.NoAds = BuildNoAds(canvas);

        HintButton.AddTo(canvas, hud, ui);
        canvas.AddComponent<NextKey>().m_Screen = ui;
        canvas.AddComponent<HudKeys>().m_Screen = ui;
        var completion = canvas.AddComponent<CompletionLock>();
        completion.m_Screen = ui;
        ui.m_CompletionLock = completion;
        celebration.m_Lock = completion;
        celebration.m_Screen = ui;
        celebration.m_HideOnWin = [ui.m_Tutorials, ui.m_FallTip];
        BuildLevelFade(world);
        return ui;
    }

    // A small gold badge under the left buttons (Restart, Skip, the hint); it only shows, it does nothing.
    private static SceneObject BuildPublisherBadge(SceneObject hud)
    {
        var size = UiStyle.SmallIconButtonSize;
        var badge = hud.CreateUiObject("ISQX");
        badge.Rect().Place(new Vector2(0f, 1f), new Vector2(0.5f, 0.5f), new Vector2(UiStyle.SafeMargin + Half, -(TopRow + 30f + ((UiStyle.IconButtonSize + 30f) * 2f) + (size / 2f))), new Vector2(size));
        var circle = badge.AddComponent<Image>();
        circle.Color = UiStyle.Accent;
        circle.CornerRadius = size / 2f;
        circle.OutlineWidth = 6f;
        circle.OutlineColor = new ColorF(1f, 1f, 1f, 0.6f);
        circle.RaycastTarget = false;
        var star = UiStyle.Caption(badge, "Star", "\u2605", 72f);
        star.FontPath = UiStyle.FontPath(hud.World, UiStyle.RegularFont);
        star.Color = UiStyle.AccentText;
        star.ShadowColor = ColorF.Clear;
        star.SceneObject.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 4f), new Vector2(size));
        badge.SetActive(false);
        return badge;
    }

    private static Button TopLeft(SceneObject hud, string name, IconKind icon, int row)
    {
        var button = UiStyle.RoundIconButton(hud, name, icon, UiStyle.IconButtonSize);
        var y = -(UiStyle.SafeMargin + Half + (row * (UiStyle.IconButtonSize + 30f)));
        button.SceneObject.Rect().Place(new Vector2(0f, 1f), new Vector2(0.5f, 0.5f), new Vector2(UiStyle.SafeMargin + Half, y), new Vector2(UiStyle.IconButtonSize));
        return button;
    }

    private static Button BottomCorner(SceneObject hud, string name, IconKind icon, bool left)
    {
        var button = UiStyle.RoundIconButton(hud, name, icon, UiStyle.IconButtonSize);
        var x = left ? UiStyle.SafeMargin + Half : -(UiStyle.SafeMargin + Half);
        button.SceneObject.Rect().Place(new Vector2(left ? 0f : 1f, 0f), new Vector2(0.5f, 0.5f), new Vector2(x, BannerHeight + 40f + Half), new Vector2(UiStyle.IconButtonSize));
        return button;
    }

    // The skip costs an ad: a small tag on the button says so.
    private static void AdBadge(SceneObject button)
    {
        var badge = button.CreateUiObject("AdBadge");
        badge.Rect().Place(new Vector2(1f, 0f), new Vector2(0.5f, 0.5f), new Vector2(-14f, 16f), new Vector2(84f, 50f));
        var image = badge.AddComponent<Image>();
        image.Color = UiStyle.Accent;
        image.CornerRadius = 25f;
        image.RaycastTarget = false;
        var text = UiStyle.Caption(badge, "Text", "AD", UiStyle.MinTextSize);
        text.FontPath = UiStyle.FontPath(button.World, UiStyle.BoldFont);
        text.Color = UiStyle.AccentText;
        text.ShadowColor = ColorF.Clear;
        text.SceneObject.Rect().Stretch();
    }

    // The drop-down sits behind the settings button and slides out below it; it is drawn first, so the button
    // covers it while it is tucked away.
    private static void BuildSettings(SceneObject hud, InGameUI ui)
    {
        var holder = hud.CreateUiObject("SettingsHolder");
        holder.Rect().Place(new Vector2(1f, 1f), new Vector2(0.5f, 0.5f), new Vector2(-(UiStyle.SafeMargin + Half) - InGameUI.MusicGridOpen.X, -TopRow + 20f - InGameUI.MusicGridOpen.Y), Vector2.Zero);

        var grid = holder.CreateUiObject("MusicGrid");
        grid.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(UiStyle.IconButtonSize, 380f));
        grid.Transform.LocalPosition = InGameUI.MusicGridClosed;
        var back = grid.AddComponent<Image>();
        back.Color = UiStyle.PanelColor;
        back.CornerRadius = Half;
        back.OutlineWidth = 3f;
        back.OutlineColor = UiStyle.PanelOutline;
        ui.MusicBtn = Switch(grid, "Music", IconKind.MusicOn, IconKind.MusicOff, -130f);
        ui.VibrationBtn = Switch(grid, "Vibration", IconKind.VibrationOn, IconKind.VibrationOff, -275f);
        FullscreenQuit.AddTo(grid);
        var fade = grid.AddComponent<DropDownFade>();
        fade.m_Open = InGameUI.MusicGridOpen;
        fade.m_Closed = InGameUI.MusicGridClosed;
        ui.MusicGrid = grid.Transform;

        var setup = UiStyle.RoundIconButton(hud, "Setup", IconKind.Settings, UiStyle.IconButtonSize);
        setup.SceneObject.Rect().Place(new Vector2(1f, 1f), new Vector2(0.5f, 0.5f), new Vector2(-(UiStyle.SafeMargin + Half), -(UiStyle.SafeMargin + Half)), new Vector2(UiStyle.IconButtonSize));
        ui.SetupBtn = setup;
    }

    // A switch shows its state by which of its two children is active: "Open" when on, "Close" when off.
    private static Button Switch(SceneObject grid, string name, IconKind on, IconKind off, float y)
    {
        var size = UiStyle.SmallIconButtonSize;
        var button = UiStyle.RoundIconButton(grid, name, on, size);
        button.SceneObject.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, y), new Vector2(size));
        button.GetComponent<Image>()!.Color = UiStyle.ButtonColor;
        var open = button.Transform.GetChild(0).SceneObject;
        open.Name = "Open";
        var close = button.SceneObject.CreateUiObject("Close");
        close.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.56f));
        var icon = close.AddComponent<Icon>();
        icon.Kind = off;
        icon.Color = UiStyle.TextDim;
        icon.RaycastTarget = false;
        return button;
    }

    // The lesson: a card at the left, clear of the first level's single column of tiles, with the way to go, the
    // arrow keys and the goal; and over the board a fingertip that swipes from the character that way.
    private static SceneObject BuildTutorial(SceneObject hud, LevelCreator creator, Camera? camera, Canvas canvas)
    {
        var world = hud.World;
        var root = hud.CreateUiObject("Tutorials");
        root.Rect().Stretch();

        var cardObject = root.CreateUiObject("Card");
        cardObject.Rect().Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(TutorialLeft, TutorialDrop), new Vector2(TutorialWidth, TutorialHeight));
        var card = cardObject.AddComponent<Image>();
        card.Color = UiStyle.PanelColor;
        card.CornerRadius = UiStyle.PanelRadius;
        card.RaycastTarget = false;

        var title = UiStyle.Caption(cardObject, "Swipe", "Swipe up", 56f);
        title.FontPath = UiStyle.FontPath(world, UiStyle.BoldFont);
        title.SceneObject.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, -70f), new Vector2(TutorialWidth - 20f, 80f));

        var or = UiStyle.Caption(cardObject, "Or", "or press the\narrow key", UiStyle.MinTextSize + 6f);
        or.Color = UiStyle.TextDim;
        or.SceneObject.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, -170f), new Vector2(TutorialWidth - 20f, 110f));

        // An inverted T of key caps, each with a triangle turned its way; the one that works now is lit.
        var keys = new Image[4];
        var glyphs = new Icon[4];
        var places = new[] { new Vector2(0f, -300f), new Vector2(90f, -390f), new Vector2(0f, -390f), new Vector2(-90f, -390f) };
        var turns = new[] { 90f, 0f, -90f, 180f };
        string[] names = ["KeyUp", "KeyRight", "KeyDown", "KeyLeft"];
        for (var i = 0; i < 4; i++)
        {
            var key = cardObject.CreateUiObject(names[i]);
            key.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), places[i], new Vector2(80f, 80f));
            var cap = key.AddComponent<Image>();
            cap.Color = UiStyle.ButtonColor;
            cap.CornerRadius = 16f;
            cap.RaycastTarget = false;
            var arrow = key.CreateUiObject("Arrow");
            arrow.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(42f, 42f));
            arrow.Transform.LocalRotation = Euler.ToQuaternion(0f, 0f, turns[i]);
            var glyph = arrow.AddComponent<Icon>();
            glyph.Kind = IconKind.Play;
            glyph.Color = UiStyle.Text;
            glyph.RaycastTarget = false;
            keys[i] = cap;
            glyphs[i] = glyph;
        }

        // The goal, which no arrow shows: every gem tile has to be stood on.
        var rule = cardObject.CreateUiObject("Goal");
        rule.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(TutorialWidth - 40f, 240f));
        var ruleBack = rule.AddComponent<Image>();
        ruleBack.Color = new ColorF(1f, 1f, 1f, 0.07f);
        ruleBack.CornerRadius = 32f;
        ruleBack.RaycastTarget = false;
        var gem = rule.CreateUiObject("Gem");
        gem.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, -50f), new Vector2(46f, 46f));
        gem.Transform.LocalRotation = Euler.ToQuaternion(0f, 0f, 45f);
        var gemImage = gem.AddComponent<Image>();
        gemImage.Color = UiStyle.Accent;
        gemImage.CornerRadius = 6f;
        gemImage.RaycastTarget = false;
        var goal = UiStyle.Caption(rule, "Text", TutorialGoalText, UiStyle.MinTextSize + 6f);
        goal.FontPath = UiStyle.FontPath(world, UiStyle.BoldFont);
        goal.SceneObject.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(TutorialWidth - 50f, 150f));

        // Over the board, laid out from the screen's bottom left where the character's place is worked out.
        var field = root.CreateUiObject("Field");
        field.Rect().Stretch();
        var trail = field.CreateUiObject("Trail");
        trail.Rect().Place(Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(36f, 36f));
        var trailImage = trail.AddComponent<Image>();
        trailImage.Color = UiStyle.Accent.WithAlpha(0f);
        trailImage.CornerRadius = 18f;
        trailImage.RaycastTarget = false;
        var finger = field.CreateUiObject("Finger");
        finger.Rect().Place(Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(84f, 84f));
        var tip = finger.AddComponent<Image>();
        tip.Color = UiStyle.Accent;
        tip.CornerRadius = 42f;
        tip.OutlineWidth = 8f;
        tip.OutlineColor = ColorF.White;
        tip.RaycastTarget = false;

        var hint = root.AddComponent<TutorialHint>();
        hint.m_Board = creator;
        hint.m_Camera = camera;
        hint.m_Canvas = canvas;
        hint.m_Finger = finger.Rect();
        hint.m_FingerGraphic = tip;
        hint.m_Trail = trail.Rect();
        hint.m_TrailGraphic = trailImage;
        hint.m_Keys = keys;
        hint.m_KeyGlyphs = glyphs;
        hint.m_Heading = title;
        return root;
    }

    /// <summary>The lesson's card: its left edge, width and height, and how far its middle lies below the screen's.</summary>
    public const float TutorialLeft = UiStyle.SafeMargin - 20f;

    public const float TutorialWidth = 340f;

    public const float TutorialHeight = 760f;

    public const float TutorialDrop = -40f;

    /// <summary>The second level's tip: its size, its middle above the bottom edge.</summary>
    public static readonly Vector2 FallTipSize = new(580f, 100f);

    public const float FallTipHeight = BannerHeight + 40f + Half;

    /// <summary>The lesson's goal line.</summary>
    public const string TutorialGoalText = "Stand on\nevery gem\nto win";

    /// <summary>The second level's tip.</summary>
    public const string FallTipText = "Tiles fall behind you";

    // The second level's one-line tip, between the wheel and the shop below the board; it goes at the win like
    // the lesson.
    private static SceneObject BuildFallTip(SceneObject hud)
    {
        var pill = hud.CreateUiObject("FallTip");
        pill.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0f, FallTipHeight), FallTipSize);
        var back = pill.AddComponent<Image>();
        back.Color = UiStyle.PanelColor;
        back.CornerRadius = 50f;
        back.RaycastTarget = false;
        var text = UiStyle.Caption(pill, "Text", FallTipText, UiStyle.MinTextSize + 4f);
        text.SceneObject.Rect().Stretch();
        pill.SetActive(false);
        return pill;
    }

    // Under the HUD: the dim that the level-complete panel's backdrop takes over, the confetti, and a ribbon with
    // three stars. The celebration moves them; here they are only made.
    private static WinCelebration BuildCelebration(SceneObject canvas, Camera? camera)
    {
        var world = canvas.World;
        var root = canvas.CreateUiObject("Celebration");
        root.Rect().Stretch();
        var dim = root.AddComponent<Image>();
        dim.Color = ColorF.Clear;
        dim.RaycastTarget = false;

        var palette = new[] { UiStyle.Accent, ColorF.White, ColorF.FromHex("#FF6B8B"), ColorF.FromHex("#4FD1C5"), ColorF.FromHex("#7AA8FF"), ColorF.FromHex("#B98BFF") };
        var pieces = new RectTransform[ConfettiPieces];
        var images = new Image[ConfettiPieces];
        for (var i = 0; i < ConfettiPieces; i++)
        {
            var piece = root.CreateUiObject("Confetti");
            var long_ = 30f + (6f * (i % 4));
            piece.Rect().Place(Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, i % 3 == 0 ? new Vector2(long_, long_) : new Vector2(long_ * 0.6f, long_ * 1.3f));
            var image = piece.AddComponent<Image>();
            image.Color = palette[i % palette.Length];
            image.CornerRadius = i % 3 == 0 ? long_ * 0.5f : 4f;
            image.RaycastTarget = false;
            pieces[i] = piece.Rect();
            images[i] = image;
        }

        var ribbon = root.CreateUiObject("Ribbon");
        ribbon.Rect().Place(Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(540f, 1300f), new Vector2(860f, 170f));
        var band = ribbon.AddComponent<Image>();
        band.Color = UiStyle.Accent;
        band.CornerRadius = 85f;
        band.OutlineWidth = 8f;
        band.OutlineColor = ColorF.White;
        band.RaycastTarget = false;
        var words = UiStyle.Caption(ribbon, "Text", CelebrationText, UiStyle.HeadingSize);
        words.Color = UiStyle.AccentText;
        words.ShadowColor = ColorF.Clear;
        words.SceneObject.Rect().Stretch();

        var stars = new RectTransform[3];
        var starGraphics = new List<Graphic> { band, words };
        for (var i = 0; i < 3; i++)
        {
            var x = (i - 1) * 200f;
            var size = i == 1 ? 190f : 150f;
            var badge = ribbon.CreateUiObject("Star");
            badge.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(x, i == 1 ? 95f : 60f), new Vector2(size, size));
            var disc = badge.AddComponent<Image>();
            disc.Color = UiStyle.PanelColor;
            disc.CornerRadius = size * 0.5f;
            disc.OutlineWidth = 6f;
            disc.OutlineColor = UiStyle.Accent;
            disc.RaycastTarget = false;
            var star = UiStyle.Caption(badge, "Glyph", "\u2605", size * 0.62f);
            star.FontPath = UiStyle.FontPath(world, UiStyle.RegularFont);
            star.Color = UiStyle.Accent;
            star.ShadowColor = ColorF.Clear;
            star.SceneObject.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 4f), new Vector2(size, size));
            stars[i] = badge.Rect();
            starGraphics.Add(disc);
            starGraphics.Add(star);
        }

        var celebration = canvas.AddComponent<WinCelebration>();
        celebration.m_Root = root;
        celebration.m_Camera = camera;
        celebration.m_Canvas = canvas.GetComponent<Canvas>();
        celebration.m_Dim = dim;
        celebration.m_Ribbon = ribbon.Rect();
        celebration.m_RibbonGraphics = [.. starGraphics];
        celebration.m_Stars = stars;
        celebration.m_Pieces = pieces;
        celebration.m_PieceImages = images;
        return celebration;
    }

    private const int ConfettiPieces = 64;

    /// <summary>The ribbon's words at the last gem.</summary>
    public const string CelebrationText = "All gems collected!";

    private static void BuildLevelComplete(SceneObject canvas, InGameUI ui)
    {
        var world = canvas.World;
        var root = UiStyle.Backdrop(canvas, "LevelComplete");
        var card = UiStyle.Panel(root, "Card", new Vector2(880f, 900f));
        card.Rect().AnchoredPosition = new Vector2(0f, 40f);

        var badge = card.CreateUiObject("Badge");
        badge.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(190f, 190f));
        var circle = badge.AddComponent<Image>();
        circle.Color = UiStyle.Accent;
        circle.CornerRadius = 95f;
        circle.OutlineWidth = 10f;
        circle.OutlineColor = UiStyle.PanelColor;
        circle.RaycastTarget = false;
        var star = UiStyle.Caption(badge, "Star", "\u2605", 120f);
        star.Color = UiStyle.AccentText;
        star.ShadowColor = ColorF.Clear;
        star.FontPath = UiStyle.FontPath(world, UiStyle.RegularFont);
        star.SceneObject.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 6f), new Vector2(190f, 190f));

        var title = UiStyle.Caption(card, "Title", "Well done!", UiStyle.TitleSize);
        title.SceneObject.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, -200f), new Vector2(820f, 140f));
        var sub = UiStyle.Caption(card, "CompleteLevelNo", string.Empty, UiStyle.BodySize);
        sub.Color = UiStyle.TextDim;
        sub.SceneObject.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, -305f), new Vector2(820f, 80f));
        ui.m_CompleteLevelNo = sub;

        var next = UiStyle.TextButton(card, "Next", "Next", new Vector2(600f, 170f));
        next.SceneObject.Rect().AnchoredPosition = new Vector2(0f, -40f);
        ui.m_NextButton = next;

        var share = UiStyle.RoundIconButton(card, "Share", IconKind.Share, UiStyle.IconButtonSize);
        share.SceneObject.Rect().AnchoredPosition = new Vector2(-130f, -280f);
        share.GetComponent<Image>()!.Color = UiStyle.ButtonColor;
        ui.m_ShareButton = share;
        var home = UiStyle.RoundIconButton(card, "Home", IconKind.Home, UiStyle.IconButtonSize);
        home.SceneObject.Rect().AnchoredPosition = new Vector2(130f, -280f);
        home.GetComponent<Image>()!.Color = UiStyle.ButtonColor;
        ui.m_HomeButton = home;
        ui.m_LevelCompleteUi = root;

        // Over the level: the keys work the panel only; Enter goes on to the next level even before a key has
        // shown the selection. There is nothing to go back to, so Esc does nothing here.
        var modal = root.AddComponent<Modal>();
        modal.DefaultButton = next;
        modal.FirstSelected = next;
    }

    private static void BuildAllLevelsComplete(SceneObject canvas, InGameUI ui)
    {
        var root = UiStyle.Backdrop(canvas, "AllLevelComplete");
        var card = UiStyle.Panel(root, "Card", new Vector2(900f, 760f));
        var title = UiStyle.Caption(card, "Title", "All done!", UiStyle.TitleSize);
        title.SceneObject.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, -130f), new Vector2(860f, 140f));
        var message = UiStyle.Caption(card, "Message", AllLevelsText, UiStyle.BodySize);
        message.SceneObject.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, -250f), new Vector2(860f, 80f));
        var thanks = UiStyle.Caption(card, "Thanks", "Thank you for playing", UiStyle.SmallSize);
        thanks.Color = UiStyle.TextDim;
        thanks.SceneObject.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, -330f), new Vector2(860f, 70f));
        var home = UiStyle.TextButton(card, "HomeReset", "Home", new Vector2(560f, 170f));
        home.SceneObject.Rect().AnchoredPosition = new Vector2(0f, -200f);
        ui.m_HomeButtonReset = home;
        ui.m_AllLevelComplete = root;
        var modal = root.AddComponent<Modal>();
        modal.DefaultButton = home;
        modal.FirstSelected = home;
    }

    // Every level opens out of the dark of the panel it came from, over a third of a second.
    private static void BuildLevelFade(World world)
    {
        var canvas = world.CreateCanvas("LevelFade", LevelFade.SortOrder);
        var cover = canvas.CreateUiObject("Cover");
        cover.Rect().Stretch();
        var image = cover.AddComponent<Image>();
        image.Color = LevelFade.CoverColor;
        image.RaycastTarget = false;
        canvas.AddComponent<LevelFade>().m_Cover = image;
    }

    /// <summary>The message of the all-levels-complete panel.</summary>
    public const string AllLevelsText = "You finished every level!";

    // Over the level, why it cannot be played, and the two ways on: Skip (the HUD's, after an ad) and Home.
    private static void BuildUnplayable(SceneObject canvas, InGameUI ui)
    {
        var root = UiStyle.Backdrop(canvas, "Unplayable");
        var card = UiStyle.Panel(root, "Card", new Vector2(920f, 860f));
        var title = UiStyle.Caption(card, "Title", UnplayableLevel.Title, UiStyle.BodySize);
        title.FontPath = UiStyle.FontPath(canvas.World, UiStyle.BoldFont);
        title.SceneObject.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, -110f), new Vector2(880f, 100f));
        var lines = new Label[5];
        for (var i = 0; i < lines.Length; i++)
        {
            var line = UiStyle.Caption(card, "Reason" + i, string.Empty, UiStyle.SmallSize);
            line.Color = UiStyle.TextDim;
            line.SceneObject.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, -210f - (i * 62f)), new Vector2(880f, 60f));
            lines[i] = line;
        }

        var skip = UiStyle.TextButton(card, "Skip", "Skip", new Vector2(380f, 160f));
        skip.SceneObject.Rect().AnchoredPosition = new Vector2(-210f, -300f);
        AdBadge(skip.SceneObject);
        var home = UiStyle.TextButton(card, "Home", "Home", new Vector2(380f, 160f));
        home.SceneObject.Rect().AnchoredPosition = new Vector2(210f, -300f);

        var panel = canvas.AddComponent<UnplayableLevel>();
        panel.m_Screen = ui;
        panel.m_Panel = root;
        panel.m_Lines = lines;
        panel.m_SkipButton = skip;
        panel.m_HomeButton = home;
        var modal = root.AddComponent<Modal>();
        modal.DefaultButton = skip;
        modal.FirstSelected = skip;
        root.SetActive(false);
    }

    private static SceneObject BuildNoAds(SceneObject canvas)
    {
        var card = UiStyle.Panel(canvas, "NoAds", new Vector2(860f, 230f));
        card.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0f, BottomRow + 200f), new Vector2(860f, 230f));
        var line = UiStyle.Caption(card, "Text", "No ad is available right now", UiStyle.BodySize);
        line.SceneObject.Rect().AnchoredPosition = new Vector2(0f, 36f);
        var later = UiStyle.Caption(card, "Later", "Please try again in a little while", UiStyle.SmallSize);
        later.Color = UiStyle.TextDim;
        later.SceneObject.Rect().AnchoredPosition = new Vector2(0f, -44f);
        card.SetActive(false);
        return card;
    }
}
