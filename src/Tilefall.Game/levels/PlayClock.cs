using Engine.Scenes;

namespace Tilefall.levels;

/// <summary>
/// Counts the time the game is played, on the run's kept-alive object, into the statistics' "seconds played".
/// The store commits every write, so the seconds are handed over in batches (every <see cref="FlushSeconds"/> and
/// when the object goes) rather than once a frame; at most one batch is lost when the process is killed.
/// </summary>
public sealed class PlayClock : Component
{
    /// <summary>Seconds gathered before they are written.</summary>
    public const float FlushSeconds = 15f;

    private static PlayClock? _running;

    private double _pending;

    internal static void ResetStatics() => _running = null;

    protected override void OnCreate()
    {
        // One clock a run: a second copy of the start-up scene must not count the same time twice.
        if (_running is { IsDestroyed: false })
        {
            World.Destroy(this);
            return;
        }

        _running = this;
    }

    protected override void OnFrame()
    {
        if (_running != this)
        {
            return;
        }

        _pending += Time.DeltaTime;
        if (_pending >= FlushSeconds)
        {
            Flush();
        }
    }

    protected override void OnDestroy()
    {
        if (_running == this)
        {
            Flush();
            _running = null;
        }
    }

    /// <summary>Writes the whole seconds gathered so far; the fraction waits for the next batch.</summary>
    public void Flush()
    {
        var whole = (int)Math.Floor(_pending);
        if (whole <= 0)
        {
            return;
        }

        _pending -= whole;
        PlayStatistics.AddSeconds(World.Store, whole);
    }
}
