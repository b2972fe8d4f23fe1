/*
 * Builds the menu scene in code: Register hands Build to the world, and Build sets up a lit 3D
 * stage and then a canvas with four panels. The Menu component on that canvas is the shared state:
 * it is added before the panels, and the panel builders store their panels, buttons and labels in
 * its fields. MenuExtras runs last, since it is given the main panel that BuildMain stores. The
 * small helpers at the end place and style one piece at a time, and the order in which they are
 * called within a panel also sets the order of the keyboard's stops.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Tilefall.screens;
using Tilefall.platform;

namespace Tilefall.scenes;

/// <summary>
/// The scene "Menu": the character on a tile behind the main menu, and the menu's four panels (main, settings,
/// change consent, consent) on one canvas, laid out for the 1080 × 1920 reference.
/// </summary>
public static class MenuScene
{
    /// <summary>
    /// The key under which Register files the scene; whoever asks the world for the menu by name
    /// has to use this same string.
    /// </summary>
    public const string Name = "Menu";

    /// <summary>
    /// Serves twice: as the first colour of the background gradient and as the fog colour, so that
    /// fogged geometry fades towards the backdrop behind it. The hex string is parsed anew on each
    /// read.
    /// </summary>
    public static ColorF BackgroundCentre => ColorF.FromHex("#3B3F8F");

    /// <summary>
    /// The darker second colour of the gradient; the fog does not use it.
    /// </summary>
    public static ColorF BackgroundOuter => ColorF.FromHex("#1C1F4A");

    /// <summary>Registers the scene with a world; the character's model comes from the game scene's templates.</summary>
    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        // Build is passed as a delegate and takes its world from the scene it is given, so this
        // world is not captured here.
        world.Scenes.Register(Name, Build);
    }

    /// <summary>
    /// Fills an empty scene. A null scene throws before anything is created. The order of the calls
    /// matters from the canvas on: the Menu must exist before the builders write to it, and the
    /// main panel before MenuExtras reads it.
    /// </summary>
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var world = scene.World;

        // The music goes on from the level; should the menu be the first scene of a run, it starts here.
        Tilefall.sound.SoundSetup.AddTo(scene);
        BuildStage(scene);

        var canvas = world.CreateCanvas("Menu");
        var menu = canvas.AddComponent<Menu>();
        var keys = canvas.AddComponent<MenuKeys>();
        // The key handler works on this same Menu instance, so it has to be linked to it by hand.
        keys.m_Menu = menu;
        // The four builders add sibling panels to the canvas in this order. None of them hides or
        // activates its panel, so which one is showing is not settled here.
        BuildMain(canvas, menu);
        BuildSettings(canvas, menu);
        BuildChangeConsent(canvas, menu);
        BuildConsent(canvas, menu);
        // Takes the panel from the field BuildMain has just filled; moved above that call, it
        // would pass on an unset field.
        MenuExtras.Build(canvas, menu.m_MainMenupannel);
    }

    // The player's character on a start tile, lit like a level, in the middle of the screen between the title
    // and the Play button.
    private static void BuildStage(Scene scene)
    {
        var world = scene.World;
        var render = world.Render;
        // These settings belong to the world's renderer, not to the scene, so values left by a
        // level would carry over here unless they are overwritten.
        render.FogEnabled = true;
        render.LightDirection = new Vector3(-0.35f, -1f, 0.55f);
        render.LightColor = new ColorF(1f, 0.98f, 0.95f);
        render.AmbientColor = new ColorF(0.5f, 0.5f, 0.56f);

        // The menu's own deep indigo, whatever the level's theme was: its words are white and must read.
        render.GradientMaterial.SetColor(Material.ColorAProperty, BackgroundCentre);
        render.GradientMaterial.SetColor(Material.ColorBProperty, BackgroundOuter);
        // Same colour as the middle of the gradient; with another one, fogged parts would stand
        // out against the background.
        render.FogMaterial.SetColor(Material.ColorProperty, BackgroundCentre);

        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0f, 2.4f, -8.8f);
        // The pitch aims below the tile on purpose of framing: over the 8.8 units to the stage the
        // view axis drops 8.8 × tan 19.3° ≈ 3.08, from 2.4 to about -0.68. The tile's top is at
        // -0.15, so the character appears above the middle of the screen.
        cameraObject.Transform.LocalRotation = Euler.ToQuaternion(19.3f, 0f, 0f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 30f;
        camera.NearClip = 0.3f;
        camera.FarClip = 200f;

        var stage = scene.CreateObject("Stage");
        stage.Transform.Position = new Vector3(0f, -0.15f, 0f);
        // With a unit cube, the tile is 0.18 high around -0.09, so its top lies exactly at the
        // stage's origin, where the model stands. The base below spans -0.43 to -0.17 and so
        // reaches 0.01 into the tile, which leaves no gap between the two.
        Mesh(world.CreateObject("Tile", stage.Transform), GameMaterials.Tile, new Vector3(0f, -0.09f, 0f), new Vector3(1.1f, 0.18f, 1.1f));
        Mesh(world.CreateObject("Tile Base", stage.Transform), GameMaterials.TileBase, new Vector3(0f, -0.3f, 0f), new Vector3(0.98f, 0.26f, 0.98f));

        // Without the template the menu still works and shows an empty tile. The template is
        // looked up by the game scene's path, so that the two scenes share one model.
        if (world.Templates.Contains(GameScene.ModelPath))
        {
            var model = world.Instantiate(world.Templates.Load(GameScene.ModelPath), stage.Transform);
            // An instance that comes back null is passed over, and the stage is then left without
            // a character.
            model?.AddComponent<MenuTurntable>();
        }
    }

    // The bottom 170 units stay clear: the level's banner ad, which nothing hides, stays there in the menu.
    private static void BuildMain(SceneObject canvas, Menu menu)
    {
        var main = Stretched(canvas, "MainMenu");
        // Stored at once, as Build hands this field to MenuExtras after the panels are done.
        menu.m_MainMenupannel = main;

        var title = UiStyle.Caption(main, "Title", "Tilefall", 132f);
        // Measured from the top edge to the title's centre: 190 high at -250, it covers 155 to 345
        // below the edge. The pill, 100 high at -395, begins at 345, so the two touch without
        // overlapping.
        Pin(title.SceneObject, new Vector2(0.5f, 1f), new Vector2(0f, -250f), new Vector2(1000f, 190f));

        var pill = main.CreateUiObject("LevelPill");
        Pin(pill, new Vector2(0.5f, 1f), new Vector2(0f, -395f), new Vector2(380f, 100f));
        var pillImage = pill.AddComponent<Image>();
        pillImage.Color = UiStyle.RoundButtonColor;
        // Half of the pill's height of 100, which makes its ends full half circles.
        pillImage.CornerRadius = 50f;
        // The text is a starting value; the label goes into m_LevelNumber so that the menu can
        // write to it.
        var level = UiStyle.Caption(pill, "LevelNumber", "Level:1", UiStyle.BodySize);
        level.SceneObject.Rect().Stretch();
        menu.m_LevelNumber = level;

        // Play first: the keyboard's first stop on this panel.
        var play = UiStyle.TextButton(main, "Play", "Play", new Vector2(640f, 200f));
        // Heights in the lower half are measured from the bottom edge, so this row keeps its
        // distance from the banner whatever the screen's height. Play covers 690 to 890.
        Pin(play.SceneObject, new Vector2(0.5f, 0f), new Vector2(0f, 790f), new Vector2(640f, 200f));
        var playIcon = play.SceneObject.CreateUiObject("Icon");
        playIcon.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-150f, 0f), new Vector2(84f, 84f));
        var glyph = playIcon.AddComponent<Icon>();
        glyph.Kind = IconKind.Play;
        glyph.Color = UiStyle.AccentText;
        // The icon lies over the button, so it must not take the pointer from it.
        glyph.RaycastTarget = false;
        // Looks up the label that TextButton made. If there is none, the button simply keeps its
        // style and the icon stands alone.
        var playText = play.SceneObject.GetComponentInChildren<Label>();
        if (playText is not null)
        {
            playText.FontSize = 84f;
            // Makes room for the icon, whose right edge is at -150 + 42 = -108 from the button's
            // centre; the words move 40 to the right to balance the pair.
            playText.SceneObject.Rect().AnchoredPosition = new Vector2(40f, 0f);
        }

        play.SceneObject.AddComponent<Pulse>();
        menu.m_PlayButton = play;

        // The three round buttons stand 240 apart and their captions are 240 wide, so neighbouring
        // captions meet edge to edge without overlapping. A null glyph keeps the vector icon.
        menu.m_SettingButton = RoundWithCaption(main, "Setting", IconKind.Settings, null, "Settings", -240f);
        menu.m_ShareButton = RoundWithCaption(main, "Share", IconKind.Share, null, "Share", 0f);
        // The glyph wins over the icon: the coin is still created, but RoundWithCaption switches
        // it off and draws the star instead.
        menu.m_RateButton = RoundWithCaption(main, "Rate", TilefallIcons.Coin, "\u2605", "Rate", 240f);

        var follow = UiStyle.Caption(main, "FollowUs", "Follow us", UiStyle.SmallSize);
        Pin(follow.SceneObject, new Vector2(0.5f, 0f), new Vector2(0f, 372f), new Vector2(600f, 60f));
        // Four buttons 132 wide at steps of 184, centred on the panel, with gaps of 52. They are
        // centred 270 above the bottom edge, so they reach down to 204, which clears the banner's
        // 170. A null letter asks Social for a drawn mark, chosen by the name.
        menu.m_YoutubeButton = Social(main, "Youtube", null, -276f);
        menu.m_InstagramButton = Social(main, "Instagram", null, -92f);
        menu.m_TwitterButton = Social(main, "Twitter", "t", 92f);
        menu.m_FacebookButton = Social(main, "Facebook", "f", 276f);

        // Quit stands apart in the top left corner, clear of the title and of the buttons below it, and is the
        // last stop of the keys on this panel.
        var quit = UiStyle.RoundIconButton(main, "Quit", IconKind.Close, UiStyle.SmallIconButtonSize);
        // The position is that of the button's centre, so half its size is added to the margin;
        // its left and top edges then lie exactly SafeMargin from the screen's.
        Pin(quit.SceneObject, new Vector2(0f, 1f), new Vector2(UiStyle.SafeMargin + (UiStyle.SmallIconButtonSize / 2f), -(UiStyle.SafeMargin + (UiStyle.SmallIconButtonSize / 2f))), new Vector2(UiStyle.SmallIconButtonSize, UiStyle.SmallIconButtonSize));
        var quitCaption = UiStyle.Caption(quit.SceneObject, "Caption", "Quit", UiStyle.SmallSize - 4f);
        // Hung by its top edge (pivot 1) from the button's bottom edge (anchor 0), 8 units lower.
        // As a child of the button it moves with it.
        quitCaption.SceneObject.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(200f, 56f));
        quitCaption.Color = UiStyle.TextDim;
        menu.m_QuitButton = quit;
    }

    private static void BuildSettings(SceneObject canvas, Menu menu)
    {
        var panel = Stretched(canvas, "SettingPannel");
        StrongBackdrop(panel);
        // The rows below are placed from the card's centre, which gives them +700 to -700. They
        // are created from top to bottom so that the keys walk down the card in the same order as
        // the eye.
        var card = Card(panel, new Vector2(920f, 1400f));
        menu.m_SettingPannel = panel;

        Heading(card, "Settings", 590f);
        menu.m_SoundButton = SwitchRow(card, "Sound", "Sound", IconKind.MusicOn, IconKind.MusicOff, 430f);
        // The two volume sliders and the background switch belong to this component, while the
        // other controls go to Menu. It sits on the panel rather than the card.
        var desktop = panel.AddComponent<DesktopSettings>();
        desktop.m_MusicSlider = SliderRow(card, "MusicVolume", "Music", 295f);
        desktop.m_EffectsSlider = SliderRow(card, "EffectsVolume", "Effects", 175f);
        menu.m_VibrationButton = SwitchRow(card, "Vibration", "Vibration", IconKind.VibrationOn, IconKind.VibrationOff, 30f);
        // Both states show the same icon, so the track and knob have to tell on from off. The name
        // takes two lines, hence the smaller text size to fit the row's label.
        desktop.m_KeepPlayingButton = SwitchRow(card, "KeepPlaying", "Keep playing in\nthe background", IconKind.Play, IconKind.Play, -140f, UiStyle.SmallSize);
        menu.m_PolicyButton = Secondary(card, "Policy", "Privacy policy", new Vector2(0f, -330f));
        menu.m_GDPRButton = Secondary(card, "GDPR", "Personalised ads", new Vector2(0f, -500f));

        // The close button comes last, so the keys start on the first switch.
        menu.m_HomeButton = CloseButton(card, "Home");
    }

    private static void BuildChangeConsent(SceneObject canvas, Menu menu)
    {
        var panel = Stretched(canvas, "ChangeConcent");
        StrongBackdrop(panel);
        var card = Card(panel, new Vector2(920f, 1060f));
        menu.m_ChangeConcent = panel;

        Heading(card, "Personalised ads", 330f);
        Body(card, "Ads keep Tilefall free to play.\nMay they be chosen to suit\nwhat you like?", new Vector2(0f, 120f));

        // The answers are 340 wide at -200 and 200, so their inner edges are at -30 and 30,
        // leaving a gap of 60.
        menu.m_Accept = Choice(card, "Accept", "Yes", new Vector2(-200f, -150f));
        menu.m_Reject = Choice(card, "Reject", "No", new Vector2(200f, -150f));
        // Must come after both Choice calls, as it is given their images and a tick made on each
        // of them.
        var mark = panel.AddComponent<ConsentMark>();
        mark.m_Accept = menu.m_Accept.GetComponent<Image>();
        mark.m_Reject = menu.m_Reject.GetComponent<Image>();
        mark.m_AcceptTick = Tick(menu.m_Accept.SceneObject);
        mark.m_RejectTick = Tick(menu.m_Reject.SceneObject);

        // Not wired by the menu's code: the scene gives it the privacy page.
        var policy = LinkButton(card, "Policy2", "Read our privacy policy", new Vector2(0f, -360f));
        // Binds to a method of the Menu that Build has already added, so it needs the component
        // itself and not just its fields.
        policy.OnClick.AddPersistentListener(menu.Button_Policy);
        menu.m_PolicyButton2 = policy;
        menu.m_GdprClose = CloseButton(card, "GdprClose");
    }

    private static void BuildConsent(SceneObject canvas, Menu menu)
    {
        var panel = Stretched(canvas, "GdprPannel");
        StrongBackdrop(panel);
        var card = Card(panel, new Vector2(920f, 1120f));
        menu.m_GdprPannel = panel;

        Heading(card, "Your privacy", 420f);
        Body(card, "Tilefall is free, thanks to ads.\nWith your consent they can be\npersonalised to what you like.\n\nYou can change your answer\nany time in Settings.", new Vector2(0f, 110f));
        // This card gets no CloseButton, unlike the other two, so Accept is the one button on it.
        var accept = UiStyle.TextButton(card, "AcceptButton", "Accept", new Vector2(600f, 160f));
        Pin(accept.SceneObject, new Vector2(0.5f, 0.5f), new Vector2(0f, -380f), new Vector2(600f, 160f));
        menu.m_AcceptButton = accept;
    }

    // ---- pieces ----

    // A panel of the menu hides the character turning behind it, not just dims it.
    private static void StrongBackdrop(SceneObject panel) =>
        UiStyle.Backdrop(panel, "Backdrop").GetComponent<Image>()!.Color = UiStyle.StrongBackdropColor;

    /// <summary>
    /// Makes an object that fills its parent; the four panels start from it, so their anchors refer
    /// to the whole canvas.
    /// </summary>
    private static SceneObject Stretched(SceneObject parent, string name)
    {
        var obj = parent.CreateUiObject(name);
        obj.Rect().Stretch();
        return obj;
    }

    /// <summary>
    /// A card gets the PanelIntro component along with its background. The main panel is made
    /// without a card and so has none.
    /// </summary>
    private static SceneObject Card(SceneObject panel, Vector2 size)
    {
        var card = UiStyle.Panel(panel, "Card", size);
        card.AddComponent<PanelIntro>();
        return card;
    }

    /// <summary>
    /// Places an object by its centre: position runs from the anchor to the object's middle, with y
    /// upwards. Anchored to a top edge, y is therefore negative, and an edge lies half the size
    /// further on.
    /// </summary>
    private static void Pin(SceneObject obj, Vector2 anchor, Vector2 position, Vector2 size) =>
        obj.Rect().Place(anchor, new Vector2(0.5f, 0.5f), position, size);

    /// <summary>
    /// Here y counts from the card's centre, so it must suit the card's height: 590 on the card of
    /// 1400 leaves 110 to the top edge.
    /// </summary>
    private static void Heading(SceneObject card, string text, float y)
    {
        var label = UiStyle.Caption(card, "Heading", text, UiStyle.HeadingSize);
        Pin(label.SceneObject, new Vector2(0.5f, 0.5f), new Vector2(0f, y), new Vector2(700f, 120f));
    }

    private static void Body(SceneObject card, string text, Vector2 at)
    {
        // The box grows with the explicit line breaks, at 1.25 times the text size per line; a
        // blank line counts too. The consent text has five breaks and so gets six lines. Lines
        // that wrap by themselves are not counted, so breaks must be put in by hand to fit 820.
        var lines = 1 + text.Count(c => c == '\n');
        var label = UiStyle.Caption(card, "Body", text, UiStyle.SmallSize + 4f);
        Pin(label.SceneObject, new Vector2(0.5f, 0.5f), at, new Vector2(820f, lines * (UiStyle.SmallSize + 4f) * 1.25f));
        label.Color = UiStyle.TextDim;
    }

    /// <summary>
    /// Sits with its centre 90 in from the right and top edges of the card. Callers decide when to
    /// add it, because that fixes its place among the keys' stops.
    /// </summary>
    private static Button CloseButton(SceneObject card, string name)
    {
        var button = UiStyle.RoundIconButton(card, name, IconKind.Close, UiStyle.SmallIconButtonSize);
        Pin(button.SceneObject, new Vector2(1f, 1f), new Vector2(-90f, -90f), new Vector2(UiStyle.SmallIconButtonSize, UiStyle.SmallIconButtonSize));
        return button;
    }

    /// <summary>
    /// Builds the button and, beside it under the same parent, its caption. The two are tied just
    /// by sharing x, so moving the button later would leave the caption behind.
    /// </summary>
    private static Button RoundWithCaption(SceneObject parent, string name, IconKind icon, string? glyph, string caption, float x)
    {
        var button = UiStyle.RoundIconButton(parent, name, icon, UiStyle.IconButtonSize);
        Pin(button.SceneObject, new Vector2(0.5f, 0f), new Vector2(x, 570f), new Vector2(UiStyle.IconButtonSize, UiStyle.IconButtonSize));
        if (glyph is not null)
        {
            // A glyph of the font in place of the vector icon.
            var iconObject = button.SceneObject.Transform.GetChild(0).SceneObject;
            // Relies on RoundIconButton making the icon its first child. The icon is switched off
            // rather than removed.
            iconObject.SetActive(false);
            var mark = UiStyle.Caption(button.SceneObject, "Glyph", glyph, 84f);
            mark.SceneObject.Rect().Stretch();
            mark.SceneObject.Rect().AnchoredPosition = new Vector2(0f, 4f);
            mark.Color = UiStyle.Accent;
        }

        var label = UiStyle.Caption(parent, name + "Caption", caption, UiStyle.SmallSize);
        Pin(label.SceneObject, new Vector2(0.5f, 0f), new Vector2(x, 456f), new Vector2(240f, 60f));
        return button;
    }

    // A round button with a small mark: a letter of the bold font, or for the video channel a play sign and for
    // the photo page a camera drawn from rounded outlines.
    private static Button Social(SceneObject parent, string name, string? letter, float x)
    {
        var obj = parent.CreateUiObject(name);
        // The size of 132 and the corner radius of 66 go together: half the side makes the square
        // a circle.
        Pin(obj, new Vector2(0.5f, 0f), new Vector2(x, 270f), new Vector2(132f, 132f));
        var image = obj.AddComponent<Image>();
        image.Color = UiStyle.RoundButtonColor;
        image.CornerRadius = 66f;
        image.OutlineWidth = 3f;
        image.OutlineColor = new ColorF(1f, 1f, 1f, 0.18f);
        // Picks the mark: a letter if there is one, otherwise by name, where "Youtube" gets the
        // play sign and any other name the camera. Renaming that button would therefore change its
        // picture.
        if (letter is not null)
        {
            var mark = UiStyle.Caption(obj, "Glyph", letter, 68f);
            mark.FontPath = UiStyle.FontPath(parent.World, UiStyle.BoldFont);
            mark.SceneObject.Rect().Stretch();
        }
        else if (name == "Youtube")
        {
            var play = obj.CreateUiObject("Glyph");
            // Shifted 4 to the right, as a triangle centred by its box looks too far left in a
            // circle.
            play.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(4f, 0f), new Vector2(64f, 64f));
            var icon = play.AddComponent<Icon>();
            icon.Kind = IconKind.Play;
            icon.RaycastTarget = false;
        }
        else
        {
            Outline(obj, "Body", new Vector2(70f, 70f), 20f, Vector2.Zero);
            // A radius of 16 on a side of 32 turns this outline into a circle, the lens within the
            // rounded square. The dot that follows covers 14 to 24 on both axes, up and to the
            // right of the lens and inside the square's half side of 35.
            Outline(obj, "Lens", new Vector2(32f, 32f), 16f, Vector2.Zero);
            var dot = obj.CreateUiObject("Dot");
            dot.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(19f, 19f), new Vector2(10f, 10f));
            var dotImage = dot.AddComponent<Image>();
            dotImage.CornerRadius = 5f;
            dotImage.RaycastTarget = false;
        }

        var button = obj.AddComponent<Button>();
        // The tints act on the round disc and not on the mark drawn over it.
        button.TargetGraphic = image;
        button.Tints = UiStyle.Tints;
        return button;
    }

    /// <summary>
    /// Draws a frame: the fill is clear, so whatever lies behind shows through, and the pointer
    /// passes to the button beneath.
    /// </summary>
    private static void Outline(SceneObject parent, string name, Vector2 size, float radius, Vector2 at)
    {
        var obj = parent.CreateUiObject(name);
        obj.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), at, size);
        var image = obj.AddComponent<Image>();
        image.Color = ColorF.Clear;
        image.OutlineWidth = 7f;
        image.OutlineColor = ColorF.White;
        image.CornerRadius = radius;
        image.RaycastTarget = false;
    }

    /// <summary>
    /// A quieter TextButton for the less important actions: the same shape, recoloured and with
    /// smaller text. Where the image or the label is missing, that part keeps the default look.
    /// </summary>
    private static Button Secondary(SceneObject card, string name, string text, Vector2 at)
    {
        var button = UiStyle.TextButton(card, name, text, new Vector2(760f, 140f));
        Pin(button.SceneObject, new Vector2(0.5f, 0.5f), at, new Vector2(760f, 140f));
        var image = button.SceneObject.GetComponent<Image>();
        if (image is not null)
        {
            image.Color = UiStyle.ButtonColor;
        }

        var label = button.SceneObject.GetComponentInChildren<Label>();
        if (label is not null)
        {
            label.Color = UiStyle.Text;
            label.FontSize = UiStyle.BodySize - 4f;
        }

        return button;
    }

    // The two answers are white, so that the menu's opacity shows which one was chosen.
    private static Button Choice(SceneObject card, string name, string text, Vector2 at)
    {
        var button = UiStyle.TextButton(card, name, text, new Vector2(340f, 150f));
        Pin(button.SceneObject, new Vector2(0.5f, 0.5f), at, new Vector2(340f, 150f));
        // The same image that BuildChangeConsent passes on to ConsentMark, so its colour set here
        // is what that component starts from.
        var image = button.SceneObject.GetComponent<Image>();
        if (image is not null)
        {
            image.Color = ColorF.White;
        }

        return button;
    }

    // An accent badge with a tick at the top right of an answer: the one chosen.
    private static SceneObject Tick(SceneObject button)
    {
        var badge = button.CreateUiObject("Tick");
        // Anchored to the top right corner with its centre 14 inside; being 76 wide, it reaches 38
        // - 14 = 24 beyond the button's edges.
        badge.Rect().Place(Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(-14f, -14f), new Vector2(76f, 76f));
        var disc = badge.AddComponent<Image>();
        disc.Color = UiStyle.Accent;
        disc.CornerRadius = 38f;
        disc.OutlineWidth = 5f;
        disc.OutlineColor = UiStyle.PanelColor;
        disc.RaycastTarget = false;
        var glyph = UiStyle.Caption(badge, "Glyph", "\u2713", 50f);
        glyph.FontPath = UiStyle.FontPath(button.World, UiStyle.BoldFont);
        glyph.Color = UiStyle.AccentText;
        // Takes off the shadow that a caption would otherwise bring, so the tick stays flat on its
        // disc.
        glyph.ShadowColor = Engine.Rendering.ColorF.Clear;
        glyph.SceneObject.Rect().Stretch();
        // Starts hidden, so no answer looks chosen until the badge is activated; ConsentMark is
        // given both badges.
        badge.SetActive(false);
        return badge;
    }

    private static Button LinkButton(SceneObject card, string name, string text, Vector2 at)
    {
        var obj = card.CreateUiObject(name);
        Pin(obj, new Vector2(0.5f, 0.5f), at, new Vector2(640f, 90f));
        var hit = obj.AddComponent<Image>();
        // Invisible, yet it gives the link a pointer area of the full 640 × 90 instead of just the
        // letters.
        hit.Color = ColorF.Clear;
        var label = UiStyle.Caption(obj, "Text", text, UiStyle.SmallSize);
        label.SceneObject.Rect().Stretch();
        label.Color = UiStyle.Accent;
        var button = obj.AddComponent<Button>();
        // The tints go to the words, as the clear image behind them has nothing to show.
        button.TargetGraphic = label;
        button.Tints = UiStyle.Tints;
        return button;
    }

    // A row of the settings card: the setting's icon and name, and a switch; the whole row is the toggle.
    private static Toggle SwitchRow(SceneObject card, string name, string text, IconKind on, IconKind off, float y, float textSize = UiStyle.BodySize)
    {
        var row = card.CreateUiObject(name);
        Pin(row, new Vector2(0.5f, 0.5f), new Vector2(0f, y), new Vector2(760f, 150f));
        // The surface that takes the press for the whole row: the icon, track and knob turn their
        // own raycasts off so as not to come between.
        var back = row.AddComponent<Image>();
        back.Color = new ColorF(1f, 1f, 1f, 0.06f);
        back.CornerRadius = UiStyle.ButtonRadius;

        var iconObject = row.CreateUiObject("Icon");
        iconObject.Rect().Place(new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(90f, 0f), new Vector2(84f, 84f));
        var icon = iconObject.AddComponent<Icon>();
        // A starting value; SettingSwitch gets this icon together with both kinds.
        icon.Kind = on;
        icon.RaycastTarget = false;

        var label = UiStyle.Caption(row, "Label", text, textSize);
        label.SceneObject.Rect().Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(160f, 0f), new Vector2(380f, 130f));
        label.Alignment = TextAlign.Left;

        var track = row.CreateUiObject("Track");
        track.Rect().Place(new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-130f, 0f), new Vector2(196f, 100f));
        // No colour is set here: the image is handed to SettingSwitch with the knob, which starts
        // in the middle of the track, at neither end.
        var trackImage = track.AddComponent<Image>();
        trackImage.CornerRadius = 50f;
        trackImage.RaycastTarget = false;
        var knob = track.CreateUiObject("Knob");
        knob.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(84f, 84f));
        var knobImage = knob.AddComponent<Image>();
        knobImage.Color = ColorF.White;
        knobImage.CornerRadius = 42f;
        knobImage.RaycastTarget = false;

        var toggle = row.AddComponent<Toggle>();
        toggle.TargetGraphic = back;
        toggle.Tints = UiStyle.Tints;
        // Ties the look to the toggle and stays on the row; the caller gets back just the toggle.
        var look = row.AddComponent<SettingSwitch>();
        look.m_Toggle = toggle;
        look.m_Track = trackImage;
        look.m_Knob = knob;
        look.m_Icon = icon;
        look.m_OnIcon = on;
        look.m_OffIcon = off;
        return toggle;
    }

    // A row under the "Sound" switch: a level's name and its slider; the slider alone takes the pointer and the keys.
    private static Slider SliderRow(SceneObject card, string name, string text, float y)
    {
        var row = card.CreateUiObject(name);
        Pin(row, new Vector2(0.5f, 0.5f), new Vector2(0f, y), new Vector2(760f, 110f));
        var label = UiStyle.Caption(row, "Label", text, UiStyle.SmallSize);
        // Starts 160 from the left like the labels of the switches, so the names line up down the
        // card.
        label.SceneObject.Rect().Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(160f, 0f), new Vector2(220f, 80f));
        label.Alignment = TextAlign.Left;
        label.Color = UiStyle.TextDim;

        var obj = row.CreateUiObject("Slider");
        obj.Rect().Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(400f, 100f));
        // The view draws the slider and the Slider component holds its value; they share one
        // object.
        var view = obj.AddComponent<SliderView>();
        view.Color = ColorF.White;
        view.FillColor = UiStyle.Accent;
        view.TrackColor = UiStyle.ButtonColor;
        var slider = obj.AddComponent<Slider>();
        slider.Tints = UiStyle.Tints;
        // A full slider to begin with; no stored volume is read here.
        slider.Value = 1f;
        return slider;
    }

    /// <summary>
    /// Offset and scale go to the renderer and not to the transform, so the object's own origin
    /// stays at the stage's and nothing parented to it would be stretched.
    /// </summary>
    private static void Mesh(SceneObject obj, Material material, Vector3 offset, Vector3 scale)
    {
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMesh.Cube;
        renderer.Material = material;
        renderer.Offset = offset;
        renderer.Scale = scale;
    }
}
