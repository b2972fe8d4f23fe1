/*
 * Builds the lucky wheel screen's object tree in code, with no asset behind it. Register ties the
 * builder to the template path, and Build then adds the LuckDrawUI component to the root and
 * passes both to one builder per part: balance, wheel, spin button, prize panel and flying coins.
 * Each part builder stores the controls it makes in LuckDrawUI's fields, so that component is the
 * only state they share. The modal set-up comes last because it reads the spin button from there.
 * Positions are fixed numbers or derive from the wheel's size and centre.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Tilefall.platform;

namespace Tilefall.economy;

/// <summary>The lucky wheel's screen template, "UI/LuckDraw", opened by the in-level screen's wheel button.</summary>
public static class LuckDrawSetup
{
    public const string TemplatePath = "UI/LuckDraw";

    /// <summary>
    /// The wheel's diameter. The glow, the sectors' distance from the centre and the spin button's
    /// height follow from it, but the sector boxes, the hub and the pointer have fixed sizes and
    /// need adjusting by hand.
    /// </summary>
    public const float WheelSize = 700f;

    /// <summary>Where the wheel's centre sits, from the screen's centre.</summary>
    public static readonly Vector2 WheelCentre = new(0f, -30f);

    /// <summary>
    /// Serves as both anchor and pivot in the Place calls, whose arguments are anchor, pivot,
    /// offset and size.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// With its centre at y = -15 the card reaches from 740 down to -770, which takes in the line
    /// under the spin button, whose lower edge is at -735.
    /// </summary>
    private static readonly Vector2 CardSize = new(1000f, 1510f);

    /// <summary>The ink of the amounts on the sectors: dark, since every sector is a light, bright colour.</summary>
    public static ColorF SectorInk => new(0.16f, 0.08f, 0.2f);

    /// <summary>
    /// Moves the prize panel and the flying coins together. The panel's centre lands at y = -120
    /// and its top edge at 140, just below the amount on the top sector, which starts at 164.
    /// </summary>
    private static readonly Vector2 PrizeOffset = new(0f, -90f);

    /// <summary>Registers the template with a world.</summary>
    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Templates.Register(TemplatePath, Build);
    }

    private static void Build(SceneObject root)
    {
        root.AddComponent<RectTransform>().Stretch();
        // Added before the parts because each builder writes into it; a field stays unset until
        // its builder has run.
        var ui = root.AddComponent<LuckDrawUI>();

        // The wheel hides the level: a near-opaque backdrop and a panel of its own, its close button on it.
        UiStyle.Backdrop(root, "Backdrop").GetComponent<Image>()!.Color = UiStyle.StrongBackdropColor;
        var card = UiStyle.Panel(root, "Card", CardSize);
        // Below the level's top row of buttons, so nothing of the wheel lies where the gear was.
        card.Rect().AnchoredPosition = new Vector2(0f, -15f);
        // A press on the card's empty area passes through to whatever lies under it.
        card.GetComponent<Image>()!.RaycastTarget = false;

        var title = UiStyle.Caption(root, "Title", "Lucky Wheel", UiStyle.TitleSize);
        title.Color = UiStyle.Accent;
        // Title, hint and balance hang from the screen's top edge, while card and wheel are placed
        // from its centre, so a different screen height shifts the two groups against each other.
        title.SceneObject.Rect().Place(new Vector2(0.5f, 1f), Centre, new Vector2(0f, -300f), new Vector2(960f, 160f));

        var hint = UiStyle.Caption(root, "Hint", "Watch an ad to spin for coins", UiStyle.SmallSize);
        hint.Color = UiStyle.TextDim;
        hint.SceneObject.Rect().Place(new Vector2(0.5f, 1f), Centre, new Vector2(0f, -390f), new Vector2(960f, 70f));

        BuildBalance(root, ui);

        var close = UiStyle.RoundIconButton(card, "CloseBtn", IconKind.Close, UiStyle.SmallIconButtonSize);
        close.SceneObject.Rect().Place(Vector2.One, Centre, new Vector2(-80f, -80f), new Vector2(UiStyle.SmallIconButtonSize, UiStyle.SmallIconButtonSize));
        close.GetComponent<Image>()!.Color = UiStyle.ButtonColor;
        ui.CloseBtn = close;

        BuildWheel(root, ui);
        BuildSpinButton(root, ui);
        BuildPrizePanel(root, ui);
        BuildFlyingCoins(root, ui);

        // Over the level: Esc closes the wheel as its close button does, and the keys reach only the wheel.
        var modal = root.AddComponent<Modal>();
        modal.CancelButton = close;
        // LuckBtn is filled by BuildSpinButton, so this line must stay after that call.
        modal.FirstSelected = ui.LuckBtn;
    }

    private static void BuildBalance(SceneObject root, LuckDrawUI ui)
    {
        var pill = root.CreateUiObject("Balance");
        pill.Rect().Place(new Vector2(0.5f, 1f), Centre, new Vector2(0f, -490f), new Vector2(340f, 110f));
        var back = pill.AddComponent<Image>();
        back.Color = UiStyle.RoundButtonColor;
        // Half the pill's height of 110, which makes its ends round.
        back.CornerRadius = 55f;
        back.OutlineWidth = 3f;
        back.OutlineColor = new ColorF(1f, 1f, 1f, 0.18f);
        back.RaycastTarget = false;

        var icon = pill.CreateUiObject("CoinsIcon");
        icon.Rect().Place(new Vector2(0f, 0.5f), Centre, new Vector2(58f, 0f), new Vector2(86f, 86f));
        var coin = icon.AddComponent<Icon>();
        coin.Kind = TilefallIcons.Coin;
        coin.Color = UiStyle.Accent;
        coin.RaycastTarget = false;
        ui.CoinsIcon = icon.Transform;

        // Keep this text a plain integer: BalanceCountUp parses the label to find where a climb
        // starts, and a text it can't parse jumps straight to the new balance.
        var text = UiStyle.Caption(pill, "CoinsTxt", "0", UiStyle.BodySize);
        text.FontPath = UiStyle.FontPath(root.World, UiStyle.BoldFont);
        text.Alignment = TextAlign.Left;
        // The left pivot fixes the text's left edge at 115, clear of the icon, which ends at 101,
        // however many digits follow.
        text.SceneObject.Rect().Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(115f, 0f), new Vector2(215f, 90f));
        ui.CoinsTxt = text;
    }

    private static void BuildWheel(SceneObject root, LuckDrawUI ui)
    {
        // Holds the parts that stand still (glow, hub, pointer) beside the disc that turns.
        // Anything that must turn with the wheel belongs under the disc instead.
        var group = root.CreateUiObject("Wheel");
        group.Rect().Place(Centre, Centre, WheelCentre, new Vector2(WheelSize, WheelSize));

        var glow = group.CreateUiObject("Glow");
        glow.Rect().Place(Centre, Centre, Vector2.Zero, new Vector2(WheelSize + 60f, WheelSize + 60f));
        var glowImage = glow.AddComponent<Image>();
        glowImage.Color = new ColorF(1f, 0.69f, 0.2f, 0.18f);
        // Half the side, 380 for a wheel of 700, turns the square into a circle.
        glowImage.CornerRadius = (WheelSize + 60f) * 0.5f;
        glowImage.RaycastTarget = false;

        var disc = group.CreateUiObject("LuckBg");
        disc.Rect().Place(Centre, Centre, Vector2.Zero, new Vector2(WheelSize, WheelSize));
        disc.AddComponent<WheelDisc>();
        ui.LuckBg = disc.Transform;

        // Each sector's coins, written along its middle and turning with the disc.
        var radius = WheelSize * 0.31f;
        // Counts from 1 because k is also the argument of CoinsOf, which supplies the amount
        // shown.
        for (var k = 1; k <= 6; k++)
        {
            // Sector k sits 60k degrees anticlockwise from the top. At a radius of 217, sector 1
            // is centred near (-188, 109), and sector 6, at 360 degrees, at (0, 217) under the
            // pointer.
            var degrees = 60f * k;
            var a = degrees * (MathF.PI / 180f);
            var sector = disc.CreateUiObject("Sector" + k.ToString(CultureInfo.InvariantCulture));
            sector.Rect().Place(Centre, Centre, new Vector2(-MathF.Sin(a) * radius, MathF.Cos(a) * radius), new Vector2(220f, 150f));
            // Turning the box by its own angle points its top away from the hub, so a sector reads
            // upright once the disc brings it to the top; sector 3 starts upside down.
            sector.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a);

            var amount = UiStyle.Caption(sector, "Coins", LuckDrawUI.CoinsOf(k).ToString(CultureInfo.InvariantCulture), 70f);
            amount.FontPath = UiStyle.FontPath(root.World, UiStyle.BoldFont);
            amount.Color = SectorInk;
            amount.ShadowColor = ColorF.Clear;
            // Offsets here run along the sector's middle: the amount lies 239 from the wheel's
            // centre and the coin below it 169.
            amount.SceneObject.Rect().Place(Centre, Centre, new Vector2(0f, 22f), new Vector2(220f, 90f));

            var icon = sector.CreateUiObject("Coin");
            icon.Rect().Place(Centre, Centre, new Vector2(0f, -48f), new Vector2(50f, 50f));
            var coin = icon.AddComponent<Icon>();
            coin.Kind = TilefallIcons.Coin;
            coin.Color = SectorInk;
            coin.RaycastTarget = false;
        }

        var hub = group.CreateUiObject("Hub");
        hub.Rect().Place(Centre, Centre, Vector2.Zero, new Vector2(150f, 150f));
        var hubImage = hub.AddComponent<Image>();
        hubImage.Color = UiStyle.PanelColor;
        hubImage.CornerRadius = 75f;
        hubImage.OutlineWidth = 10f;
        hubImage.OutlineColor = new ColorF(0.99f, 0.86f, 0.45f);
        hubImage.RaycastTarget = false;
        var star = hub.CreateUiObject("Star");
        star.Rect().Place(Centre, Centre, Vector2.Zero, new Vector2(80f, 80f));
        var starIcon = star.AddComponent<Icon>();
        starIcon.Kind = TilefallIcons.Wheel;
        starIcon.Color = UiStyle.Accent;
        starIcon.RaycastTarget = false;

        var pointer = group.CreateUiObject("Pointer");
        // Anchored to the wheel's top edge, its box reaches 65 inside the rim, ending just above
        // the top sector's amount.
        pointer.Rect().Place(new Vector2(0.5f, 1f), Centre, new Vector2(0f, 10f), new Vector2(110f, 150f));
        pointer.AddComponent<WheelPointer>().Color = new ColorF(0.95f, 0.25f, 0.3f);
    }

    private static void BuildSpinButton(SceneObject root, LuckDrawUI ui)
    {
        var spin = UiStyle.TextButton(root, "LuckBtn", "GO(0/20)", new Vector2(600f, 170f));
        // Works out at y = -30 - 350 - 200 = -580, leaving 115 between the rim and the button's
        // top.
        spin.SceneObject.Rect().Place(Centre, Centre, new Vector2(0f, WheelCentre.Y - (WheelSize * 0.5f) - 200f), new Vector2(600f, 170f));
        // Relies on TextButton making its label the first child; with another child order the
        // lookup finds no label and the next line throws.
        var label = spin.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<Label>()!;
        label.FontSize = 72f;
        ui.LuckBtn = spin;
        ui.LuckCountTxt = label;

        // What the short label means, in words, under the button.
        var words = UiStyle.Caption(root, "SpinInfo", string.Empty, UiStyle.MinTextSize + 4f);
        words.Color = UiStyle.TextDim;
        words.SceneObject.Rect().Place(Centre, Centre, new Vector2(0f, WheelCentre.Y - (WheelSize * 0.5f) - 325f), new Vector2(940f, 60f));
        var explainer = root.AddComponent<WheelExplainer>();
        explainer.m_Wheel = ui;
        explainer.m_Line = words;

        var play = spin.SceneObject.CreateUiObject("Ad");
        play.Rect().Place(new Vector2(0f, 0.5f), Centre, new Vector2(70f, 0f), new Vector2(64f, 64f));
        var playIcon = play.AddComponent<Icon>();
        playIcon.Kind = IconKind.Play;
        playIcon.Color = UiStyle.AccentText;
        playIcon.RaycastTarget = false;

        // The lock dims the button and lets the press through: a locked press still clicks and dates the day.
        var lockObj = spin.SceneObject.CreateUiObject("Lock");
        lockObj.Rect().Stretch();
        var cover = lockObj.AddComponent<Image>();
        cover.Color = new ColorF(0.08f, 0.06f, 0.16f, 0.62f);
        cover.CornerRadius = UiStyle.ButtonRadius;
        cover.RaycastTarget = false;
        // The padlock's parts are children of this image's object, so hiding the object removes
        // the whole lock, while hiding only the image would leave the padlock. It is built active,
        // so the button looks locked until that changes.
        ui.Lock = cover;

        var shackle = lockObj.CreateUiObject("Shackle");
        // Sits over the play icon at the button's left. The body is made after the ring and covers
        // its lower end, which gives the padlock its shape.
        shackle.Rect().Place(new Vector2(0f, 0.5f), Centre, new Vector2(70f, 22f), new Vector2(46f, 58f));
        var ring = shackle.AddComponent<Image>();
        ring.Color = ColorF.Clear;
        ring.CornerRadius = 23f;
        ring.OutlineWidth = 9f;
        ring.OutlineColor = ColorF.White;
        ring.RaycastTarget = false;
        var body = lockObj.CreateUiObject("Body");
        body.Rect().Place(new Vector2(0f, 0.5f), Centre, new Vector2(70f, -14f), new Vector2(64f, 50f));
        var bodyImage = body.AddComponent<Image>();
        bodyImage.Color = ColorF.White;
        bodyImage.CornerRadius = 10f;
        bodyImage.RaycastTarget = false;
    }

    private static void BuildPrizePanel(SceneObject root, LuckDrawUI ui)
    {
        var panel = UiStyle.Panel(root, "GetCoins", new Vector2(760f, 520f));
        // Low enough that the sector under the pointer stays in sight.
        panel.Rect().AnchoredPosition = WheelCentre + PrizeOffset;
        panel.GetComponent<Image>()!.OutlineColor = new ColorF(1f, 0.69f, 0.2f, 0.7f);
        panel.GetComponent<Image>()!.OutlineWidth = 6f;
        var won = UiStyle.Caption(panel, "Title", "You won!", UiStyle.HeadingSize);
        won.SceneObject.Rect().Place(new Vector2(0.5f, 1f), Centre, new Vector2(0f, -100f), new Vector2(700f, 120f));

        var icon = panel.CreateUiObject("Coin");
        icon.Rect().Place(Centre, Centre, new Vector2(-170f, -50f), new Vector2(140f, 140f));
        var coin = icon.AddComponent<Icon>();
        coin.Kind = TilefallIcons.Coin;
        coin.Color = UiStyle.Accent;
        coin.RaycastTarget = false;

        var amount = UiStyle.Caption(panel, "GetCoinsTxt", "+0", 150f);
        amount.Color = UiStyle.Accent;
        amount.Alignment = TextAlign.Left;
        // The left pivot keeps the amount starting at -70, just right of the coin, whatever its
        // length.
        amount.SceneObject.Rect().Place(Centre, new Vector2(0f, 0.5f), new Vector2(-70f, -50f), new Vector2(400f, 200f));
        ui.GetCoins = panel;
        ui.GetCoinsTxt = amount;
        // Switched off only after the references are stored, so the screen opens without the
        // panel.
        panel.SetActive(false);
    }

    private static void BuildFlyingCoins(SceneObject root, LuckDrawUI ui)
    {
        var fly = root.CreateUiObject("FlyCoins");
        // Comes to (-170, -170), the centre of the prize panel's coin, so the (-170, -50) here
        // must match that icon's offset. The group hangs from the root, so hiding the panel does
        // not hide these coins.
        fly.Rect().Place(Centre, Centre, WheelCentre + PrizeOffset + new Vector2(-170f, -50f), new Vector2(10f, 10f));
        for (var i = 0; i < 8; i++)
        {
            var a = i * 45f * (MathF.PI / 180f);
            // The distance cycles through 60, 85 and 110 to make a loose cluster instead of a
            // ring: coin 4, at 180 degrees, lands at (-85, 0).
            var spread = 60f + (25f * (i % 3));
            var coinObj = fly.CreateUiObject("Coin" + i.ToString(CultureInfo.InvariantCulture));
            coinObj.Rect().Place(Centre, Centre, new Vector2(MathF.Cos(a) * spread, MathF.Sin(a) * spread), new Vector2(80f, 80f));
            var coin = coinObj.AddComponent<Icon>();
            coin.Kind = TilefallIcons.Coin;
            coin.Color = UiStyle.Accent;
            coin.RaycastTarget = false;
        }

        ui.FlyCoins = fly.Transform;
        fly.SetActive(false);
    }
}
