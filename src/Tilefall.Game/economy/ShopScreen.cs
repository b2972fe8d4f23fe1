/*
 * Builds the character shop's UI tree in code and holds no buying logic. Register ties Build to
 * the Path key, and Build then lays out the panel, the balance pill, the grid of cells and the two
 * overlays, with a helper for each part. The helpers return the objects that other code has to
 * reach later, and Build hands these to the PriceLook and ShopGrid components it adds to the root.
 * Positions are fixed numbers that depend on one another, so changing one size means checking its
 * neighbours.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Tilefall.platform;

namespace Tilefall.economy;

/// <summary>
/// The screen template "UI/ShopGrid": a panel with the balance, a 3 × 3 grid of model cells, the close
/// button, and over them the bought model's panel and the not-enough-coins notice.
/// </summary>
public static class ShopScreen
{
    /// <summary>How many characters the shop sells, the first (owned from the start) included.</summary>
    public const int CharacterCount = 9;

    public const string Path = "UI/ShopGrid";

    /// <summary>
    /// The width leaves 29 units on either side of the grid, which is 3 × 290 + 2 × 26 = 922 wide.
    /// </summary>
    private static readonly Vector2 PanelSize = new(980f, 1580f);

    /// <summary>
    /// The height is nearly used up: the picture ends 20 + 210 = 230 units below the top and the
    /// button starts at 360 - 26 - 96 = 238, so only 8 units part them.
    /// </summary>
    private static readonly Vector2 CellSize = new(290f, 360f);

    private const float CellGap = 26f;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// Shared by the grid cells and the bought model's card, so a change here shows in both.
    /// </summary>
    private static readonly ColorF PictureCard = new(0.2f, 0.19f, 0.3f);

    /// <summary>Registers the template with a world.</summary>
    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Templates.Register(Path, Build);
    }

    /// <summary>
    /// The order of creation matters: the bought panel and the notice are added to the root after
    /// the main panel, so that they lie over it. The components come last because they need
    /// references to the finished parts.
    /// </summary>
    private static void Build(SceneObject root)
    {
        root.Name = "ShopGrid";
        (root.GetComponent<RectTransform>() ?? root.AddComponent<RectTransform>()).Stretch();
        // The shop stands on its own over the level: the lesson and the caption do not show through.
        UiStyle.Backdrop(root, "Backdrop").GetComponent<Image>()!.Color = UiStyle.StrongBackdropColor;
        var panel = UiStyle.Panel(root, "Panel", PanelSize);
        UiStyle.AnimateIn(panel);

        var title = UiStyle.Caption(panel, "Title", "Characters", UiStyle.TitleSize);
        title.SceneObject.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(700f, 140f));

        var coins = Coins(panel);
        var grid = panel.CreateUiObject("Grid");
        // The grid is 922 × 1132. Moved 150 below the panel's centre, it ends 790 - 150 - 566 = 74
        // units above the panel's bottom edge, which leaves room for the wheel hint, and starts 74
        // units below the balance pill.
        grid.Rect().Place(Centre, Centre, new Vector2(0f, -150f), new Vector2(CellSize.X * 3f + CellGap * 2f, CellSize.Y * 3f + CellGap * 2f));
        // AddComponent returns before the m_ fields are filled in below, so PriceLook cannot use
        // them in its constructor.
        var prices = root.AddComponent<PriceLook>();
        var buttons = new List<Image>();
        var labels = new List<Label>();
        var icons = new List<Icon>();
        for (var i = 0; i < CharacterCount; i++)
        {
            var (button, label, icon) = Cell(grid, i);
            buttons.Add(button);
            labels.Add(label);
            icons.Add(icon);
        }

        // The three arrays run in parallel: entry i of each belongs to the cell named i + 1. Keep
        // them the same length and in the same order.
        prices.m_Buttons = [.. buttons];
        prices.m_Prices = [.. labels];
        prices.m_Coins = [.. icons];
        prices.m_WheelHint = WheelHint(panel);

        var close = UiStyle.RoundIconButton(panel, "CloseBtn", IconKind.Close, UiStyle.SmallIconButtonSize);
        // Anchored to the panel's top right corner but placed by its own centre, so the centre
        // lies 20 units in from both edges and a button larger than 40 units hangs over the
        // corner.
        close.SceneObject.Rect().Place(new Vector2(1f, 1f), Centre, new Vector2(-20f, -20f), new Vector2(UiStyle.SmallIconButtonSize, UiStyle.SmallIconButtonSize));

        var (modelHint, picture) = BoughtPanel(root);
        var noCoins = NoCoinsNotice(root);

        // Over the level: Esc closes the shop as its close button does, and the keys reach only the shop. The
        // bought model's panel lies over it in turn: Esc puts that away first.
        var modal = root.AddComponent<Modal>();
        modal.CancelButton = close;
        var hintModal = modelHint.AddComponent<Modal>();
        // Cancelling only deactivates the panel, so the same object can be shown again for the
        // next purchase.
        hintModal.Cancel = () => modelHint.SetActive(false);
        var shop = root.AddComponent<ShopGrid>();
        shop.Grid = grid.Transform;
        shop.CloseBtn = close;
        // This is the pill's container, not its label; the number itself is in the Label on the
        // child named "Text".
        shop.CoinsText = coins;
        shop.ModelHint = modelHint;
        shop.Model = picture;
        shop.NoCoinsHint = noCoins;
    }

    // A dark pill under the title: the coin and the balance beside it.
    private static SceneObject Coins(SceneObject panel)
    {
        var coins = panel.CreateUiObject("CoinsText");
        coins.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -190f), new Vector2(360f, 110f));
        var back = coins.AddComponent<Image>();
        back.Color = new ColorF(0f, 0f, 0f, 0.3f);
        // Half the height of 110, which makes the ends full half circles; change the two together.
        back.CornerRadius = 55f;
        back.RaycastTarget = false;
        var coin = coins.CreateUiObject("Coin");
        coin.Rect().Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(18f, 0f), new Vector2(80f, 80f));
        var icon = coin.AddComponent<Icon>();
        icon.Kind = TilefallIcons.Coin;
        icon.Color = UiStyle.Accent;
        icon.RaycastTarget = false;
        var text = coins.CreateUiObject("Text");
        // The coin covers 18 to 98 from the left, so the text starts at 120 and ends at 340,
        // inside the pill's 360.
        text.Rect().Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(120f, 0f), new Vector2(220f, 100f));
        var label = text.AddComponent<Label>();
        // The balance is read once, while the screen is built; a later change to the money does
        // not reach this label by itself.
        label.Text = MyGenScr.money.ToString(CultureInfo.InvariantCulture);
        label.FontSize = UiStyle.HeadingSize - 12f;
        label.FontPath = UiStyle.FontPath(panel.World, UiStyle.BoldFont);
        label.Alignment = TextAlign.Left;
        label.Color = UiStyle.Text;
        label.RaycastTarget = false;
        return coins;
    }

    // A rounded card with the model's picture; the worn one glows with an accent frame and a tick, the rest
    // offer their price or, once owned, a Wear button.
    private static (Image Button, Label Price, Icon Coin) Cell(SceneObject grid, int index)
    {
        // Names and picture numbers count from 1 while the grid position counts from 0. Index 4
        // gives the cell "5" in column 1, row 1, at (316, -386) from the grid's top left corner; y
        // is negative because rows go down.
        var n = index + 1;
        var column = index % 3;
        var row = index / 3;
        var cell = grid.CreateUiObject(n.ToString(CultureInfo.InvariantCulture));
        cell.Rect().Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(column * (CellSize.X + CellGap), -row * (CellSize.Y + CellGap)), CellSize);
        var card = cell.AddComponent<Image>();
        // The pictures are drawn on this very colour, so they sit on the card without an edge.
        card.Color = PictureCard;
        card.CornerRadius = 36f;
        card.RaycastTarget = false;

        var frame = cell.CreateUiObject("Frame");
        frame.Rect().Stretch();
        var glow = frame.AddComponent<Image>();
        // The fill is fully transparent, so only the 8-unit outline is seen and the card below
        // stays visible.
        glow.Color = UiStyle.Accent.WithAlpha(0f);
        glow.CornerRadius = 36f;
        glow.OutlineWidth = 8f;
        glow.OutlineColor = UiStyle.Accent;
        glow.RaycastTarget = false;

        var pictureObj = cell.CreateUiObject("Picture");
        pictureObj.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(210f, 210f));
        var picture = pictureObj.AddComponent<Image>();
        picture.Picture = ShopGrid.PicturePathPrefix + n.ToString(CultureInfo.InvariantCulture);
        picture.RaycastTarget = false;

        // The buy button, the Wear button and the "In use" label share this size and place. They
        // are left active here, so whatever drives the cell must show just one of them at a time.
        var buttonSize = new Vector2(240f, 96f);
        var buttonAt = new Vector2(0f, 26f);
        var buy = UiStyle.TextButton(cell, "BugBtn", "500", buttonSize);
        buy.SceneObject.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), buttonAt, buttonSize);
        var coin = buy.SceneObject.CreateUiObject("Coin");
        coin.Rect().Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(22f, 0f), new Vector2(52f, 52f));
        var coinIcon = coin.AddComponent<Icon>();
        coinIcon.Kind = TilefallIcons.Coin;
        coinIcon.Color = UiStyle.AccentText;
        coinIcon.RaycastTarget = false;
        // Child 0 is the label that TextButton made; the coin was added after it and does not take
        // its index. The label moves 26 units right to make room for the coin. The return
        // statement relies on the same index.
        if (buy.SceneObject.Transform.GetChild(0).SceneObject.Rect() is { } priceRect)
        {
            priceRect.Place(Centre, Centre, new Vector2(26f, 0f), new Vector2(170f, 96f));
        }

        var wear = UiStyle.TextButton(cell, "UsingBtn", "Wear", buttonSize);
        wear.SceneObject.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), buttonAt, buttonSize);
        // TextButton's own colours are replaced so that Wear looks different from the buy button;
        // if the graphic is not an Image, the recolouring is skipped.
        if (wear.TargetGraphic is Image wearImage)
        {
            wearImage.Color = UiStyle.ButtonColor;
        }

        if (wear.SceneObject.GetComponentInChildren<Label>() is { } wearLabel)
        {
            wearLabel.Color = UiStyle.Text;
        }

        var usingObj = cell.CreateUiObject("Using");
        usingObj.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), buttonAt, buttonSize);
        var usingLabel = usingObj.AddComponent<Label>();
        usingLabel.Text = "In use";
        usingLabel.FontSize = UiStyle.BodySize - 6f;
        usingLabel.FontPath = UiStyle.FontPath(grid.World, UiStyle.BoldFont);
        usingLabel.Color = UiStyle.Accent;
        usingLabel.RaycastTarget = false;
        // Unlike the checks above, this requires an Image as the target graphic: another type of
        // graphic would throw here while the shop is being built.
        return ((Image)buy.TargetGraphic!, buy.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<Label>()!, coinIcon);
    }

    // Under the grid while no price is within reach: where coins come from.
    private static SceneObject WheelHint(SceneObject panel)
    {
        var line = panel.CreateUiObject("WheelHint");
        line.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(900f, 56f));
        var wheel = line.CreateUiObject("Wheel");
        // The icon's place is fixed, 114 to 166 units from the left, and does not follow the text,
        // whose box spans 70 to 890. A longer hint text could run into the icon.
        wheel.Rect().Place(new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(140f, 0f), new Vector2(52f, 52f));
        var icon = wheel.AddComponent<Icon>();
        icon.Kind = TilefallIcons.Wheel;
        icon.Color = UiStyle.Accent;
        icon.RaycastTarget = false;
        var text = UiStyle.Caption(line, "Text", WheelHintText, UiStyle.MinTextSize + 4f);
        text.SceneObject.Rect().Place(Centre, Centre, new Vector2(30f, 0f), new Vector2(820f, 56f));
        line.SetActive(false);
        return line;
    }

    /// <summary>The line under the grid while the balance reaches no price.</summary>
    public const string WheelHintText = "Win coins on the lucky wheel";

    // The new model, large, with a word of welcome; shown for 2 s after a purchase.
    private static (SceneObject Hint, Image Picture) BoughtPanel(SceneObject root)
    {
        var hint = root.CreateUiObject("ModelHint");
        hint.Rect().Stretch();
        // Stretched over the whole root, the shade dims the shop behind the panel. It keeps the
        // default RaycastTarget, which the other images made here turn off.
        var shade = hint.AddComponent<Image>();
        shade.Color = UiStyle.BackdropColor;
        var panel = UiStyle.Panel(hint, "Panel", new Vector2(760f, 820f));
        var title = UiStyle.Caption(panel, "Title", "New friend!", UiStyle.HeadingSize);
        title.SceneObject.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(700f, 120f));
        var frame = panel.CreateUiObject("Card");
        frame.Rect().Place(Centre, Centre, new Vector2(0f, -10f), new Vector2(500f, 500f));
        var card = frame.AddComponent<Image>();
        card.Color = PictureCard;
        card.CornerRadius = 48f;
        card.RaycastTarget = false;
        var pictureObj = panel.CreateUiObject("Model");
        // Shares the card's centre and is 60 units smaller, which leaves a 30-unit border of card
        // colour around the picture.
        pictureObj.Rect().Place(Centre, Centre, new Vector2(0f, -10f), new Vector2(440f, 440f));
        // No picture is set here, so the caller must assign one before it activates the hint.
        var picture = pictureObj.AddComponent<Image>();
        picture.RaycastTarget = false;
        var note = UiStyle.Caption(panel, "Note", "Now wearing it", UiStyle.BodySize);
        note.Color = UiStyle.TextDim;
        note.SceneObject.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(700f, 80f));
        hint.SetActive(false);
        return (hint, picture);
    }

    /// <summary>
    /// Anchored to the bottom of the root rather than to the panel, so it keeps its distance from
    /// the screen's lower edge. It is returned inactive, and the caller decides when it appears and
    /// goes.
    /// </summary>
    private static SceneObject NoCoinsNotice(SceneObject root)
    {
        var hint = root.CreateUiObject("NoCoinsHint");
        hint.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 260f), new Vector2(820f, 150f));
        var back = hint.AddComponent<Image>();
        back.Color = new ColorF(0.55f, 0.12f, 0.2f, 0.96f);
        back.CornerRadius = 75f;
        back.RaycastTarget = false;
        var coin = hint.CreateUiObject("Coin");
        coin.Rect().Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(80f, 80f));
        var icon = coin.AddComponent<Icon>();
        icon.Kind = TilefallIcons.Coin;
        icon.Color = UiStyle.Accent;
        icon.RaycastTarget = false;
        var text = UiStyle.Caption(hint, "Text", "Not enough coins", UiStyle.BodySize);
        // Shifted 50 to the right, the text box spans 140 to 780 of the 820 units and clears the
        // coin, which ends at 120.
        text.SceneObject.Rect().Place(Centre, Centre, new Vector2(50f, 0f), new Vector2(640f, 100f));
        hint.SetActive(false);
        return hint;
    }
}
