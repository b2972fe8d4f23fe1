/*
 * Begin takes the labels, bar and callback and starts the clock; each frame then subtracts the
 * world's delta time, redraws through Show and, at zero, stops and invokes the callback, which
 * Stop skips.
 */
using System.Globalization;
using Engine.Scenes;
using Engine.UI;

namespace Tilefall.platform.java;

/// <summary>The rewarded placeholder ad's clock: counts down in game time, shows the seconds left and the
/// progress, and reports once when it reaches zero.</summary>
public sealed class RewardCountdown : Component
{
    private Label? _count;
    private Label? _note;
    private RectTransform? _bar;
    private float _barWidth;
    private Action? _finished;
    /// <summary>
    /// Whole second last written to the labels; −1 matches no real count, so the first Show writes
    /// the text.
    /// </summary>
    private int _shown = -1;

    public float Duration { get; private set; }

    public float Remaining { get; private set; }

    public bool Running { get; private set; }

    internal void Begin(float seconds, Label count, Label note, RectTransform bar, float barWidth, Action finished)
    {
        Duration = MathF.Max(seconds, 0f);
        Remaining = Duration;
        _count = count;
        _note = note;
        _bar = bar;
        _barWidth = barWidth;
        _finished = finished;
        Running = true;
        // Draws the starting state at once; even with zero seconds the callback waits for the next
        // OnFrame.
        Show();
    }

    internal void Stop() => Running = false;

    protected override void OnFrame()
    {
        if (!Running)
        {
            return;
        }

        Remaining = MathF.Max(0f, Remaining - World.DeltaTime);
        Show();
        if (Remaining <= 0f)
        {
            // Cleared before the callback, so a Begin made inside it stays running.
            Running = false;
            _finished?.Invoke();
        }
    }

    private void Show()
    {
        // Rounded up: 2.1 s left shows 3, and 0 appears only when the time is out.
        var seconds = (int)MathF.Ceiling(Remaining);
        if (seconds != _shown && _count is not null && _note is not null)
        {
            _shown = seconds;
            _count.Text = seconds.ToString(CultureInfo.InvariantCulture);
            _note.Text = seconds > 0 ? "Reward in " + _count.Text + " s · closing now earns nothing" : "Reward earned";
        }

        if (_bar is not null)
        {
            // Zero Duration counts as full, avoiding 0/0; 2 s left of 5 fills 0.6 of the width.
            var done = Duration > 0f ? 1f - (Remaining / Duration) : 1f;
            _bar.SizeDelta = new System.Numerics.Vector2(_barWidth * done, _bar.SizeDelta.Y);
        }
    }
}
