using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Tilefall.platform;


namespace Tilefall.economy;

/// <summary>
/// The shop's prices say whether the balance reaches them: while it does not, the buy buttons turn from the accent
/// to a quiet grey-violet with dim words, and a line under the grid points at the lucky wheel, where coins are won.
/// A press still goes through and shows the not-enough-coins notice; only the look changes.
/// </summary>
public sealed class PriceLook : Component
{
    public Image[] m_Buttons = [];

    public Label[] m_Prices = [];

    public Icon[] m_Coins = [];

    /// <summary>The line that points at the wheel.</summary>
    public SceneObject? m_WheelHint;

    public int m_Price = ShopGrid.ModelPrice;

    private Action? _onMoney;

    /// <summary>True while the balance reaches the price, as shown.</summary>
    public bool Affordable { get; private set; } = true;

    /// <summary>The colour of a price the balance does not reach.</summary>
    public static ColorF OutOfReach => UiStyle.ButtonColor;

    protected override void OnEnable()
    {
        _onMoney ??= Refresh;
        MyGenScr.MoneyAction += _onMoney;
    }

    protected override void OnDisable() => MyGenScr.MoneyAction -= _onMoney;

    protected override void OnStart() => Refresh();

    /// <summary>Shows the prices for the balance now.</summary>
    public void Refresh()
    {
        var affordable = MyGenScr.GetCois() >= m_Price;
        Affordable = affordable;
        foreach (var button in m_Buttons)
        {
            button.Color = affordable ? UiStyle.Accent : OutOfReach;
        }

        foreach (var price in m_Prices)
        {
            price.Color = affordable ? UiStyle.AccentText : UiStyle.TextDim;
        }

        foreach (var coin in m_Coins)
        {
            coin.Color = affordable ? UiStyle.AccentText : UiStyle.TextDim;
        }

        m_WheelHint?.SetActive(!affordable);
    }
}
