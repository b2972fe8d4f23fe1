using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Tilefall.platform;

namespace Tilefall.screens;

/// <summary>
/// The way into a level: a cover in the colour of the panels' backdrop lies over the whole screen when the scene
/// loads and clears over <see cref="Seconds"/>, so Next, Restart and Skip open the level out of the dim screen
/// they left instead of cutting to it. It never takes the pointer, and it lies under the ads.
/// </summary>
/// <remarks>
/// It only recolours one picture a frame, and the reload itself is not slowed: the level is built and playable
/// under the cover from its first frame. On the frame after the load, still all but opaque, it has the young
/// generations collected (see <see cref="CollectLoadGarbage"/>).
/// </remarks>
public sealed class LevelFade : Component
{
    public const float Seconds = 0.35f;

    /// <summary>Over the in-level screen, under the banner and the full-screen ads.</summary>
    public const int SortOrder = 800;

    public Image? m_Cover;

    // The collector's count of young collections when the last cover looked: process-wide, like the heap it
    // speaks of, so it is no state of a game to reset.
    private static int _youngCollectionsSeen = -1;

    private float _elapsed;
    private bool _firstFrame = true;
    private bool _collected;

    /// <summary>The most one frame moves the fade on: a frame held up by the load must not skip it.</summary>
    public const float LongestStep = 1f / 30f;

    /// <summary>The cover's colour: the panels' backdrop, fully opaque.</summary>
    public static ColorF CoverColor => UiStyle.BackdropColor.WithAlpha(1f);

    /// <summary>The cover's opacity now, 1 at the load and 0 once the level is in the clear.</summary>
    public float Opacity { get; private set; } = 1f;

    protected override void OnFrame()
    {
        // The first frame's time is the load's; the level is shown fully covered once, then it clears.
        if (!_firstFrame)
        {
            if (!_collected)
            {
                _collected = true;
                CollectLoadGarbage();
            }

            _elapsed += MathF.Min(Time.DeltaTime, LongestStep);
        }

        _firstFrame = false;
        var t = Math.Clamp(_elapsed / Seconds, 0f, 1f);
        Opacity = (1f - t) * (1f - t);
        if (m_Cover is not null)
        {
            m_Cover.Color = CoverColor.WithAlpha(Opacity);
        }

        if (t >= 1f)
        {
            SceneObject.SetActive(false);
        }
    }

    /// <summary>
    /// Collects what the load left: the last board torn down and the scratch of building this one. A steady
    /// frame of play allocates nothing, so the collector would otherwise wait for the young generation's budget
    /// (tens of MiB on a desktop) to fill with a few hundred KiB of each level's leftovers, and every level
    /// played until then would be resident memory that only grows. Here the collection (a millisecond or two on
    /// this small heap) lands on a frame nobody sees, before anything on the board moves.
    /// When the collector has run since the last cover (a large board's load fills the budget by itself), it is
    /// keeping up on its own, and one more collection would only push the new board, promoted once already, on
    /// into the oldest generation, whose collections are the costly ones; then nothing is done.
    /// </summary>
    public static void CollectLoadGarbage()
    {
        if (GC.CollectionCount(0) == _youngCollectionsSeen)
        {
            GC.Collect(1, GCCollectionMode.Forced, blocking: true);
        }

        _youngCollectionsSeen = GC.CollectionCount(0);
    }
}
