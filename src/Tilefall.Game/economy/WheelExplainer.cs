using System.Globalization;
using Engine.Scenes;
using Engine.UI;

namespace Tilefall.economy;

/// <summary>
/// A line under the spin button that says in words what its short label means: how many of the day's spins are
/// left, that the wheel is turning, how many seconds the countdown beside the padlock still runs, or that the
/// day's spins are used up. The label itself keeps its own fixed form.
/// </summary>
/// <remarks>Every text is made when the wheel opens; a frame only picks one, so an open wheel allocates nothing.</remarks>
public sealed class WheelExplainer : Component
{
    public LuckDrawUI? m_Wheel;

    public Label? m_Line;

    public const string TurningText = "The wheel is turning…";

    public const string UsedUpText = "No spins left today: come back tomorrow";

    private readonly string[] _left = new string[LuckDrawUI.SpinsPerDay + 1];
    private readonly string[] _countdown = new string[10];

    public WheelExplainer()
    {
        for (var used = 0; used <= LuckDrawUI.SpinsPerDay; used++)
        {
            var left = LuckDrawUI.SpinsPerDay - used;
            _left[used] = left.ToString(CultureInfo.InvariantCulture) + " of " + LuckDrawUI.SpinsPerDay.ToString(CultureInfo.InvariantCulture) + (left == 1 ? " spin" : " spins") + " left today";
        }

        for (var s = 0; s < _countdown.Length; s++)
        {
            _countdown[s] = "Next spin in " + s.ToString(CultureInfo.InvariantCulture) + " s";
        }
    }

    /// <summary>The line as it reads now.</summary>
    public string Text => m_Line?.Text ?? string.Empty;

    protected override void OnFrame()
    {
        if (m_Wheel is null || m_Line is null)
        {
            return;
        }

        m_Line.Text = Explain(m_Wheel.LuckCountTxt?.Text, m_Wheel.isLuck, MyGenScr.LuckCount);
    }

    /// <summary>The words for a spin label, whether a spin may start, and the day's spins so far.</summary>
    public string Explain(string? label, bool mayStart, int used)
    {
        // The countdown writes a single digit into the label.
        if (label is { Length: 1 } && char.IsAsciiDigit(label[0]))
        {
            return _countdown[label[0] - '0'];
        }

        if (used >= LuckDrawUI.SpinsPerDay)
        {
            return UsedUpText;
        }

        return mayStart ? _left[Math.Clamp(used, 0, LuckDrawUI.SpinsPerDay)] : TurningText;
    }
}
