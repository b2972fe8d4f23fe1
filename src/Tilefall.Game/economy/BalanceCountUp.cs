using System.Globalization;
using Engine.UI;

namespace Tilefall.economy;

/// <summary>
/// The coin label's climb towards a new balance, shared by the shop and the wheel. The screen shows the
/// balance with <see cref="Show"/> when it starts, calls <see cref="ChangeCoisTxt"/> from its
/// <see cref="MyGenScr.MoneyAction"/> handler and <see cref="Step"/> every frame.
/// </summary>
/// <remarks>
/// <see cref="tiems"/> is never reset, so only the first climb of a screen's life waits 0.1 s before its
/// first step; every later step, in that climb and the ones after, comes one frame after the last. A drop
/// (a purchase) lands on the new balance at the first step.
/// </remarks>
public sealed class BalanceCountUp
{
    private const float FirstStepDelay = 0.1f;

    public BalanceCountUp(Label label)
    {
        ArgumentNullException.ThrowIfNull(label);
        Label = label;
    }

    /// <summary>The label that shows the balance.</summary>
    public Label Label { get; }

    /// <summary>The value the label shows now.</summary>
    public int MyMoneytxt;

    /// <summary>The value the label climbs to.</summary>
    public int NextMoney;

    /// <summary>True while a climb runs.</summary>
    public bool isroll;

    /// <summary>Seconds of climbing time accumulated over the screen's life.</summary>
    public float tiems;

    /// <summary>Shows the balance at once, with no climb.</summary>
    public void Show() => Label.Text = Text(MyGenScr.GetCois());

    /// <summary>Starts a climb from what the label shows to the stored balance.</summary>
    public void ChangeCoisTxt()
    {
        NextMoney = MyGenScr.GetCois();
        // A label that holds no number cannot be climbed from: it lands on the balance at the first step.
        MyMoneytxt = int.TryParse(Label.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var shown) ? shown : NextMoney;
        isroll = true;
    }

    /// <summary>One frame of the climb.</summary>
    public void Step(float deltaTime)
    {
        if (!isroll)
        {
            return;
        }

        tiems += deltaTime;
        if (tiems < FirstStepDelay)
        {
            return;
        }

        if (MyMoneytxt < int.MaxValue)
        {
            MyMoneytxt += 1;
        }

        Label.Text = Text(MyMoneytxt);
        if (MyMoneytxt >= NextMoney)
        {
            Label.Text = Text(NextMoney);
            isroll = false;
        }
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
