/*
 * Builds the ads' UI trees in code and keeps one reference to each kind: the banner is built once
 * and then switched on and off, while a full-screen ad is built anew for every show and destroyed
 * when it closes. AdSdkActivity calls the show methods and passes in the callback that carries the
 * outcome. Both full-screen formats start in FullScreen, which blocks the game's input, and end in
 * Close, which removes the canvas, unblocks the input and only then reports. The small helpers at
 * the end create canvases, fills and labels, and find objects again by name.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;

namespace Tilefall.platform.java;

/// <summary>
/// The placeholder ads of the desktop ad SDK, drawn over the game on canvases of their own that survive scene
/// loads: a banner strip along the bottom, a full-screen interstitial with a close button, and a full-screen
/// rewarded ad with a countdown. While a full-screen ad is up the game's input is held neutral; the ad's own
/// close button still takes the pointer, and the ad is a modal panel: Esc, Backspace or the game-pad's east button
/// close it as its close button does, and Tab, Enter and Space reach the close button.
/// </summary>
public sealed class AdPlaceholders
{
    public const int BannerSortOrder = 900;
    /// <summary>
    /// Higher than the banner's order, because opening a full-screen ad does not hide a banner that
    /// is showing.
    /// </summary>
    public const int FullScreenSortOrder = 1000;
    public const string BannerName = "Ad Banner";

    /// <summary>The banner's width in canvas units: the portrait layout's width, whatever the window's shape.</summary>
    public const float BannerWidth = 1080f;
    public const string InterstitialName = "Ad Interstitial";
    public const string RewardedName = "Ad Rewarded";
    /// <summary>
    /// Both show methods and CloseButton look the button up by this name, so no other object in a
    /// full-screen tree may carry it.
    /// </summary>
    public const string CloseName = "Ad Close";

    private static readonly ColorF Backdrop = new(0.07f, 0.08f, 0.12f, 0.97f);
    private static readonly ColorF Card = new(0.98f, 0.98f, 0.97f);
    private static readonly ColorF Ink = new(0.13f, 0.14f, 0.2f);
    private static readonly ColorF Muted = new(0.36f, 0.38f, 0.45f);
    private static readonly ColorF Badge = new(1f, 0.76f, 0.2f);
    private static readonly ColorF BadgeInk = new(0.25f, 0.16f, 0.02f);
    private static readonly ColorF Accent = new(0.1f, 0.4f, 0.82f);
    private static readonly ColorF Gem = new(0.93f, 0.36f, 0.5f);

    private readonly World _world;
    private SceneObject? _banner;
    /// <summary>
    /// Set by FullScreen and cleared by Close; it holds one ad at a time.
    /// </summary>
    private SceneObject? _fullScreen;

    internal AdPlaceholders(World world)
    {
        _world = world;
    }

    /// <summary>
    /// False before the first show, after a hide and once the canvas is destroyed.
    /// </summary>
    public bool BannerVisible => _banner is { IsDestroyed: false, ActiveSelf: true };

    public bool FullScreenUp => _fullScreen is { IsDestroyed: false };

    /// <summary>The full-screen ad's close button, while one is up.</summary>
    public Button? CloseButton => FullScreenUp ? Find(_fullScreen!, CloseName)?.GetComponent<Button>() : null;

    /// <summary>The rewarded ad's countdown, while one is up.</summary>
    public RewardCountdown? Countdown => FullScreenUp ? _fullScreen!.GetComponent<RewardCountdown>() : null;

    public void ShowBanner()
    {
        // A hidden banner is reused; only a missing or destroyed one is built again.
        if (_banner is null || _banner.IsDestroyed)
        {
            _banner = BuildBanner();
        }

        _banner.SetActive(true);
    }

    /// <summary>
    /// Does nothing before the first ShowBanner; otherwise the tree is kept for the next show.
    /// </summary>
    public void HideBanner() => _banner?.SetActive(false);

    /// <summary>
    /// Call it only while FullScreenUp is false, as AdSdkActivity checks first: FullScreen
    /// overwrites the reference to any ad before it.
    /// </summary>
    public void ShowInterstitial(Action closed)
    {
        ArgumentNullException.ThrowIfNull(closed);
        var canvas = FullScreen(InterstitialName, "Interstitial ad", "A placeholder for a full-screen ad between levels.");
        var close = Find(canvas, CloseName)!.GetComponent<Button>()!;
        close.OnClick.AddListener(() => Close(closed));
    }

    /// <summary>
    /// Passes true to the callback when the countdown finishes and false when the player closes the
    /// ad early. As with the interstitial, no other full-screen ad may be up.
    /// </summary>
    public void ShowRewarded(float seconds, Action<bool> closed)
    {
        ArgumentNullException.ThrowIfNull(closed);
        var canvas = FullScreen(RewardedName, "Rewarded ad", "Watch to the end to earn your reward.");
        var card = Find(canvas, "Ad Card")!;

        // Fits just under the picture FullScreen placed: the picture ends at 90 - 140 = -50 from
        // the card's middle, and this label starts at -150 + 90 = -60.
        var count = Text(card, "Ad Countdown", string.Empty, 150f, Ink, TextAlign.Center);
        count.SceneObject.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -150f), new Vector2(600f, 180f));
        var note = Text(card, "Ad Countdown Note", string.Empty, 40f, Muted, TextAlign.Center);
        note.SceneObject.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -270f), new Vector2(760f, 60f));

        var track = card.CreateUiObject("Ad Progress");
        track.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(720f, 24f));
        Fill(track, new ColorF(0.88f, 0.89f, 0.93f), 12f);
        // Starts with no width and is pinned by its left edge, so any width it gains extends to
        // the right along the track.
        var bar = track.CreateUiObject("Ad Progress Bar");
        bar.Rect().Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(0f, 24f));
        Fill(bar, Accent, 12f);

        var countdown = canvas.AddComponent<RewardCountdown>();
        // The 720 is the track's width above; change the two together, or a full bar will not
        // match its track.
        countdown.Begin(seconds, count, note, bar.Rect(), 720f, () => Close(() => closed(true)));
        var close = Find(canvas, CloseName)!.GetComponent<Button>()!;
        close.OnClick.AddListener(() =>
        {
            // Once the countdown no longer runs, a click reports nothing here, so an ad watched to
            // its end is not also reported as abandoned.
            if (countdown.Running)
            {
                countdown.Stop();
                Close(() => closed(false));
            }
        });
    }

    private void Close(Action report)
    {
        // With no ad up there is nothing to report, so a repeated close does not call back twice.
        if (_fullScreen is null || _fullScreen.IsDestroyed)
        {
            return;
        }

        _world.Destroy(_fullScreen);
        // The reference and the input block are cleared before the report, so a callback sees
        // FullScreenUp as false. If it opens another ad at once, that ad's own input block is not
        // undone here.
        _fullScreen = null;
        _world.Input.Blocked = false;
        report();
    }

    private SceneObject BuildBanner()
    {
        var canvas = Survivor(BannerName, BannerSortOrder);
        var strip = canvas.CreateUiObject("Ad Banner Strip");
        // A phone banner's shape at every window: as wide as the portrait layout and centred along the bottom,
        // so a landscape window does not stretch it and leave its button far from its words.
        var rect = strip.Rect();
        // Both anchors are the same point, so SizeDelta below is the strip's actual size, 1080 by
        // 170.
        rect.AnchorMin = new Vector2(0.5f, 0f);
        rect.AnchorMax = new Vector2(0.5f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.SizeDelta = new Vector2(BannerWidth, 170f);
        rect.AnchoredPosition = Vector2.Zero;
        Fill(strip, Card, 0f);

        var edge = strip.CreateUiObject("Ad Banner Edge");
        var edgeRect = edge.Rect();
        // The anchors span the strip's whole top side, so a SizeDelta width of 0 means as wide as
        // the strip, and only the height of 5 is fixed.
        edgeRect.AnchorMin = new Vector2(0f, 1f);
        edgeRect.AnchorMax = Vector2.One;
        edgeRect.Pivot = new Vector2(0.5f, 1f);
        edgeRect.SizeDelta = new Vector2(0f, 5f);
        edgeRect.AnchoredPosition = Vector2.Zero;
        Fill(edge, new ColorF(0.84f, 0.85f, 0.9f), 0f).RaycastTarget = false;

        // The strip is laid out by hand from the left: picture 40 to 152, badge 176 to 254, title
        // 272 to 832. The button takes 870 to 1040, so a wider title has 38 units to spare.
        var picture = strip.CreateUiObject("Ad Banner Picture");
        picture.Rect().Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(112f, 112f));
        Fill(picture, Gem, 26f);
        var gem = picture.CreateUiObject("Ad Banner Icon");
        gem.Rect().Stretch();
        gem.AddComponent<Icon>().Kind = IconKind.Play;

        var badge = AdBadge(strip);
        badge.Rect().Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(176f, -26f), new Vector2(78f, 46f));
        var title = Text(strip, "Ad Banner Title", "Your banner ad here", 46f, Ink, TextAlign.Left);
        title.SceneObject.Rect().Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(272f, -18f), new Vector2(560f, 62f));
        var line = Text(strip, "Ad Banner Line", "Placeholder banner of the desktop build", 36f, Muted, TextAlign.Left);
        line.SceneObject.Rect().Place(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(176f, 24f), new Vector2(640f, 50f));

        var open = strip.CreateUiObject("Ad Banner Open");
        open.Rect().Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-40f, 0f), new Vector2(170f, 84f));
        // A radius of half the height, 84 / 2 = 42, gives fully rounded ends; the close button's
        // 60 on a side of 120 makes a circle in the same way.
        Fill(open, Accent, 42f);
        var openText = Text(open, "Ad Banner Open Text", "Open", 38f, ColorF.White, TextAlign.Center);
        openText.SceneObject.Rect().Stretch();
        return canvas;
    }

    /// <summary>
    /// Builds what both formats share and leaves the close button without a listener; the caller
    /// must add one that ends in Close, which lifts the input block set here.
    /// </summary>
    private SceneObject FullScreen(string name, string title, string line)
    {
        var canvas = Survivor(name, FullScreenSortOrder);
        _fullScreen = canvas;
        _world.Input.Blocked = true;

        var back = canvas.CreateUiObject("Ad Backdrop");
        back.Rect().Stretch();
        Fill(back, Backdrop, 0f);

        var card = canvas.CreateUiObject("Ad Card");
        card.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 1240f));
        Fill(card, Card, 48f);

        var badge = AdBadge(card);
        badge.Rect().Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(56f, -56f), new Vector2(110f, 64f));

        var heading = Text(card, "Ad Title", title, 76f, Ink, TextAlign.Center);
        heading.SceneObject.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(820f, 100f));
        var body = Text(card, "Ad Line", line, 38f, Muted, TextAlign.Center);
        body.SceneObject.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -280f), new Vector2(820f, 60f));

        var picture = card.CreateUiObject("Ad Picture");
        picture.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 90f), new Vector2(280f, 280f));
        Fill(picture, Gem, 72f);
        var icon = picture.CreateUiObject("Ad Picture Icon");
        icon.Rect().Stretch();
        icon.AddComponent<Icon>().Kind = IconKind.Play;

        // A child of the canvas rather than of the card, so it sits in the window's corner.
        var close = canvas.CreateUiObject(CloseName);
        close.Rect().Place(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-48f, -48f), new Vector2(120f, 120f));
        Fill(close, new ColorF(1f, 1f, 1f, 0.16f), 60f);
        var closeButton = close.AddComponent<Button>();
        var cross = close.CreateUiObject("Ad Close Icon");
        cross.Rect().Stretch();
        cross.AddComponent<Icon>().Kind = IconKind.Close;
        var modal = canvas.AddComponent<Modal>();
        // Cancelling goes through the same button, so the listener the caller adds later also
        // reports an ad closed from the keyboard or game pad.
        modal.CancelButton = closeButton;
        modal.FirstSelected = closeButton;
        return canvas;
    }

    /// <summary>
    /// Creates a canvas that outlives scene loads, so an ad and its pending report are not lost
    /// when the level changes. The result is assigned inside the delegate, so Build must have run
    /// it before returning.
    /// </summary>
    private SceneObject Survivor(string name, int sortOrder)
    {
        SceneObject canvas = null!;
        _world.Build(() =>
        {
            canvas = _world.CreateCanvas(name, sortOrder);
            _world.DontDestroyOnLoad(canvas);
        });
        return canvas;
    }

    /// <summary>
    /// Leaves position and size to the caller, since the banner uses 78 by 46 and the full-screen
    /// card 110 by 64; the text stretches to fit either.
    /// </summary>
    private static SceneObject AdBadge(SceneObject parent)
    {
        var badge = parent.CreateUiObject("Ad Badge");
        Fill(badge, Badge, 12f).RaycastTarget = false;
        var text = Text(badge, "Ad Badge Text", "Ad", 38f, BadgeInk, TextAlign.Center);
        text.SceneObject.Rect().Stretch();
        return badge;
    }

    /// <summary>
    /// Returns the image so that a caller can go on to set more, such as turning off RaycastTarget
    /// for decoration.
    /// </summary>
    private static Image Fill(SceneObject obj, ColorF color, float radius)
    {
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        return image;
    }

    private static Label Text(SceneObject parent, string name, string text, float size, ColorF color, TextAlign align)
    {
        var obj = parent.CreateUiObject(name);
        var label = obj.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = align;
        return label;
    }

    /// <summary>
    /// Searches depth first, starting with the root itself, and returns the first exact,
    /// case-sensitive match. From a full-screen canvas, the close button is reached only after the
    /// backdrop and everything in the card.
    /// </summary>
    private static SceneObject? Find(SceneObject root, string name)
    {
        if (string.Equals(root.Name, name, StringComparison.Ordinal))
        {
            return root;
        }

        for (var i = 0; i < root.Transform.ChildCount; i++)
        {
            var found = Find(root.Transform.GetChild(i).SceneObject, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }
}
