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

    public static InGameUI Build(World world, LevelCreator creator)
    {
        ArgumentNullException.ThrowIfNull(world);
        var canvas = world.CreateCanvas("InGameUI");
        var ui = canvas.AddComponent<InGameUI>();
        ui.m_Board = creator;

        var hud = canvas.CreateUiObject("HUD");
        hud.Rect().Stretch();
        ui.m_HUDUI = hud;

        var caption = UiStyle.Caption(hud, "LevelNo", string.Empty, 88f);
        caption.SceneObject.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, -(UiStyle.SafeMargin + Half)), new Vector2(600f, 130f));
        ui.m_LevelNo = caption;

        ui.m_RestartButton = TopLeft(hud, "Restart", IconKind.Restart, 0);
        ui.m_SkipButton = TopLeft(hud, "Skip", IconKind.Skip, 1);
        AdBadge(ui.m_SkipButton.SceneObject);

        // The publisher element: the statistics service says whether this player sees it.
        ui.ISQX = BuildPublisherBadge(hud);

        BuildSettings(hud, ui);

        ui.LuckDrawOpen = BottomCorner(hud, "LuckDraw", TilefallIcons.Wheel, left: true);
        ui.OpenShopbtn = BottomCorner(hud, "Shop", TilefallIcons.Shop, left: false);

        ui.m_Tutorials = BuildTutorial(hud);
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
        badge.Rect().Place(new Vector2(1f, 0f), new Vector2(0.5f, 0.5f), new Vector2(-18f, 18f), new Vector2(72f, 44f));
        var image = badge.AddComponent<Image>();
        image.Color = UiStyle.Accent;
        image.CornerRadius = 22f;
        image.RaycastTarget = false;
        var text = UiStyle.Caption(badge, "Text", "AD", 28f);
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

    // Left of the board's middle, clear of the first level's single column of tiles.
    private static SceneObject BuildTutorial(SceneObject hud)
    {
        var world = hud.World;
        var root = hud.CreateUiObject("Tutorials");
        root.Rect().Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(UiStyle.SafeMargin, -40f), new Vector2(300f, 640f));
        var card = root.AddComponent<Image>();
        card.Color = UiStyle.PanelColor.WithAlpha(0.78f);
        card.CornerRadius = UiStyle.PanelRadius;
        card.RaycastTarget = false;

        var title = UiStyle.Caption(root, "Swipe", "Swipe", 50f);
        title.FontPath = UiStyle.FontPath(world, UiStyle.BoldFont);
        title.SceneObject.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, -60f), new Vector2(280f, 70f));

        var pad = root.CreateUiObject("Pad");
        pad.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, -200f), new Vector2(200f, 200f));
        var padImage = pad.AddComponent<Image>();
        padImage.Color = new ColorF(1f, 1f, 1f, 0.08f);
        padImage.CornerRadius = 40f;
        padImage.RaycastTarget = false;
        var finger = pad.CreateUiObject("Finger");
        finger.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64f, 64f));
        var tip = finger.AddComponent<Image>();
        tip.Color = ColorF.White;
        tip.CornerRadius = 32f;
        tip.OutlineWidth = 6f;
        tip.OutlineColor = UiStyle.Accent;
        tip.RaycastTarget = false;

        var or = UiStyle.Caption(root, "Or", "or the arrow keys", 34f);
        or.Color = UiStyle.TextDim;
        or.SceneObject.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, -350f), new Vector2(290f, 50f));

        // An inverted T of key caps, each with a triangle turned its way.
        var keys = new Image[4];
        var places = new[] { new Vector2(0f, -450f), new Vector2(82f, -532f), new Vector2(0f, -532f), new Vector2(-82f, -532f) };
        var turns = new[] { 90f, 0f, -90f, 180f };
        string[] names = ["KeyUp", "KeyRight", "KeyDown", "KeyLeft"];
        for (var i = 0; i < 4; i++)
        {
            var key = root.CreateUiObject(names[i]);
            key.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), places[i], new Vector2(74f, 74f));
            var cap = key.AddComponent<Image>();
            cap.Color = UiStyle.ButtonColor;
            cap.CornerRadius = 16f;
            cap.RaycastTarget = false;
            var arrow = key.CreateUiObject("Arrow");
            arrow.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40f, 40f));
            arrow.Transform.LocalRotation = Euler.ToQuaternion(0f, 0f, turns[i]);
            var glyph = arrow.AddComponent<Icon>();
            glyph.Kind = IconKind.Play;
            glyph.RaycastTarget = false;
            keys[i] = cap;
        }

        var hint = root.AddComponent<TutorialHint>();
        hint.m_Finger = finger.Rect();
        hint.m_FingerGraphic = tip;
        hint.m_Keys = keys;
        return root;
    }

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
