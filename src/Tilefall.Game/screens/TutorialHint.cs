using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Tilefall.platform;

namespace Tilefall.screens;

/// <summary>
/// The first level's little lesson: a fingertip swipes up, right, down and left in turn across its pad, and the
/// arrow key of the same direction lights up as it goes, so the player sees both ways to move.
/// </summary>
public sealed class TutorialHint : Component
{
    /// <summary>One swipe and its pause, in seconds.</summary>
    public const float SwipeSeconds = 1.1f;

    /// <summary>How far the fingertip travels from the pad's centre, in canvas units.</summary>
    public float m_Reach = 70f;

    public RectTransform? m_Finger;

    public Graphic? m_FingerGraphic;

    /// <summary>The arrow keys, in the order up, right, down, left.</summary>
    public Image[] m_Keys = [];

    private static readonly Vector2[] Directions = [new(0f, 1f), new(1f, 0f), new(0f, -1f), new(-1f, 0f)];

    /// <summary>
    /// Whether the lesson leaves the board in sight: it is laid out left of the board's middle column, which is
    /// clear only when every row has at most one cell (holes at the row's end do not count).
    /// </summary>
    public static bool FitsBeside(string[]? rows)
    {
        if (rows is null)
        {
            return false;
        }

        foreach (var row in rows)
        {
            if (row is not null && row.AsSpan().LastIndexOfAny('0', '1') > 0)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The direction shown now: 0 up, 1 right, 2 down, 3 left.</summary>
    public int Direction { get; private set; }

    protected override void OnFrame()
    {
        var t = Time.TimeF / SwipeSeconds;
        var step = (int)MathF.Floor(t);
        Direction = ((step % 4) + 4) % 4;
        var phase = t - step;

        // Out from the centre over the first 70 %, eased; then it fades where it ended and starts over.
        var travel = Math.Clamp(phase / 0.7f, 0f, 1f);
        travel = 1f - ((1f - travel) * (1f - travel));
        var alpha = phase < 0.1f ? phase / 0.1f : phase > 0.8f ? Math.Clamp((1f - phase) / 0.2f, 0f, 1f) : 1f;
        if (m_Finger is not null)
        {
            var from = -Directions[Direction] * (m_Reach * 0.6f);
            m_Finger.AnchoredPosition = from + (Directions[Direction] * (m_Reach * 1.6f * travel));
        }

        if (m_FingerGraphic is not null)
        {
            m_FingerGraphic.Color = m_FingerGraphic.Color.WithAlpha(alpha * 0.95f);
        }

        for (var i = 0; i < m_Keys.Length; i++)
        {
            m_Keys[i].Color = i == Direction && phase < 0.8f ? UiStyle.Accent : UiStyle.ButtonColor;
        }
    }
}
