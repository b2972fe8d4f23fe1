/*
 * Brings up each named screen in a real game world and gathers a fault for every label that is too
 * small or too faint. Show stores the preferences a screen depends on, loads its scene, drives it
 * to the wanted state and returns the base colours. DrawnLabels then flattens the live canvases
 * into draw order and pairs each label with what lies beneath its middle; Composite, Over and
 * Contrast turn that into a ratio. Show has to run first, since DrawnLabels reads whatever the
 * world holds at that moment. Width and Height set the window and also feed the measuring helpers,
 * so the two uses must agree.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Tilefall.economy;
using Tilefall.player;
using Tilefall.platform.java;
using Tilefall.scenes;
using Tilefall.screens;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Screens;

/// <summary>
/// Every word on every screen, in the smallest window the game opens (360 × 640): at least 12 pixels high, and at
/// least 4.5:1 against what is drawn under its middle. What is under it is worked out the way the interface draws:
/// the scene's background (each colour it can take), then every picture drawn before the label that covers that
/// point, blended by its opacity; the label's own colour is blended over that.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class LegibilityTests
{
    private const int Width = 360;
    private const int Height = 640;
    private const float MinPixels = 12f;
    private const float MinContrast = 4.5f;

    // Every colour the board's background can take: each theme's light middle and its deep edge.
    private static IReadOnlyList<ColorF> ThemeColors =>
        [.. GameThemes.Palette.SelectMany(t => new[] { ColorF.FromHex(t.Fog), ColorF.FromHex(t.Outer) })];

    /// <summary>
    /// Show picks its branch by these strings. A name it has no case for is not refused: it ends as
    /// the plain first level, so a misspelt entry would test the wrong screen and still pass. Names
    /// beginning with "menu", "wheel" or "shop" are matched by that prefix.
    /// </summary>
    public static TheoryData<string> Screens() =>
    [
        "splash", "level 1", "level 2", "celebration", "level complete", "all levels done", "no ads", "wheel",
        "wheel turning", "wheel countdown", "wheel used up", "wheel prize", "shop poor", "shop rich", "shop bought",
        "shop no coins", "menu", "menu settings", "menu change consent", "menu consent", "interstitial", "rewarded",
    ];

    [Theory]
    [MemberData(nameof(Screens))]
    public void EveryWordIsTwelvePixelsAndStandsOutFourAndAHalfToOne(string screen)
    {
        // The window size is set before Show loads a scene, so the scene is built and stepped at
        // the small size.
        using var game = new GameWorld();
        game.Host.Input.ScreenWidth = Width;
        game.Host.Input.ScreenHeight = Height;
        var backgrounds = Show(game, screen);
        // Whatever Show opened last, the banner included, gets thirty steps before it is measured.
        game.Host.Step(30);

        // Faults are gathered instead of asserted one by one, so a single run lists every bad
        // label on the screen.
        var faults = new List<string>();
        var labels = 0;
        foreach (var (label, bases, under) in DrawnLabels(game.World))
        {
            labels++;
            var name = Path(label.SceneObject);
            // FontSize is in canvas units, so it is turned into window pixels first: size 24 at a
            // total scale of 0.5 is 12 px and passes. The 0.01 below absorbs float rounding.
            var pixels = label.FontSize * Scale(label);
            if (pixels < MinPixels - 0.01f)
            {
                faults.Add($"\"{label.Text}\" ({name}) is {pixels:0.0} px high");
            }

            // A label on the wheel brings its own bases; any other is tried on each scene
            // background. The first background that fails ends the loop, so a label reports one
            // contrast fault at most.
            foreach (var background in bases ?? backgrounds)
            {
                var behind = Composite(background, under);
                // A see-through label is judged by the colour that reaches the screen: white at
                // half opacity on black becomes 0.5 grey, which gives about 5.28:1 and not 21:1.
                var ink = Over(label.DrawColor, behind);
                var ratio = Contrast(ink, behind);
                if (ratio < MinContrast)
                {
                    faults.Add($"\"{label.Text}\" ({name}) is {ratio:0.00}:1 on {Hex(behind)}");
                    break;
                }
            }
        }

        // Without this check a screen that drew no words would have no faults and would pass.
        Assert.True(labels > 0, $"no words on the screen \"{screen}\"");
        Assert.True(faults.Count == 0, $"{screen}:\n" + string.Join('\n', faults));
    }

    /// <summary>
    /// The rows pin both ends of the scale, 21 for white on black and 1 for equal colours, and a
    /// grey just above the 4.5 limit: 0.4627 has a luminance near 0.181, and 1.05 / 0.231 is 4.54.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 0f, 0f, 0f, 21f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 1f)]
    [InlineData(0.4627f, 0.4627f, 0.4627f, 1f, 1f, 1f, 4.54f)]
    public void TheContrastRatioIsTheOneOfTheWebsGuidelines(float r1, float g1, float b1, float r2, float g2, float b2, float expected)
    {
        Assert.Equal(expected, Contrast(new ColorF(r1, g1, b1), new ColorF(r2, g2, b2)), 2);
    }

    // Brings up the screen named and returns the colours the scene's background can take under it.
    private static IReadOnlyList<ColorF> Show(GameWorld game, string screen)
    {
        var world = game.World;
        var store = world.Store;
        // A stored answer keeps the menu from opening on its consent panel; only "menu consent"
        // deletes it again, before the scene loads.
        store.SetString("Concent", "true");
        switch (screen)
        {
            case "splash":
                world.Scenes.LoadSceneNow(StartupScene.Name);
                return StartupScene.BackgroundColors;
            // The splash and the menu return from inside this switch, so the level, coin and
            // banner set-up further down applies to the game scene alone.
            case var s when s.StartsWith("menu", StringComparison.Ordinal):
                if (s == "menu consent")
                {
                    store.DeleteKey("Concent");
                }

                world.Scenes.LoadSceneNow(MenuScene.Name);
                game.Host.Step(2);
                var menu = world.FindObjectOfType<Menu>()!;
                if (s == "menu settings")
                {
                    menu.Button_Setting();
                }
                else if (s == "menu change consent")
                {
                    menu.Button_Setting();
                    menu.Button_ChangeGDPR();
                    menu.ChangeGDRP(false);
                }

                return [MenuScene.BackgroundCentre, MenuScene.BackgroundOuter];
        }

        // The stored level counts from zero: 0 is level 1 and 1 is level 2. Level and coins are
        // written before the scene loads, so that it starts from them.
        store.SetInt("Level", screen switch
        {
            "level 2" => 1,
            "all levels done" => 99_999,
            _ => 0,
        });
        store.SetInt("Myconis", screen == "shop rich" || screen == "shop bought" ? 1000 : 100);
        world.Scenes.LoadSceneNow(GameScene.Name);
        game.Host.Step(2);
        var ui = InGameUI._instance!;
        switch (screen)
        {
            case "celebration":
                var celebration = world.FindObjectOfType<WinCelebration>()!;
                celebration.Begin();
                game.Host.Seconds(1f);
                break;
            case "level complete":
                GameEvents.LevelComplete();
                break;
            case "no ads":
                ui.ShowNoAds();
                break;
            // The wheel is opened and stepped before its static instance is read. "wheel turning"
            // is left in mid-turn, while "wheel countdown" waits half a second beyond TurnSeconds
            // so that the turn is over.
            case var s when s.StartsWith("wheel", StringComparison.Ordinal):
                ui.OpenLuckDrawUI();
                game.Host.Step(2);
                var wheel = LuckDrawUI.InsTance!;
                if (s == "wheel turning")
                {
                    wheel.OpenLuckDarw();
                }
                else if (s == "wheel countdown")
                {
                    wheel.OpenLuckDarw();
                    game.Host.Seconds(LuckDrawUI.TurnSeconds + 0.5f);
                }
                else if (s == "wheel used up")
                {
                    // The day's spins are marked as used directly, which spares the test from
                    // turning the wheel that many times.
                    MyGenScr.LuckCount = LuckDrawUI.SpinsPerDay;
                    wheel.isLuck = false;
                }
                else if (s == "wheel prize")
                {
                    wheel.ShowGetCoins(50);
                }

                break;
            case var s when s.StartsWith("shop", StringComparison.Ordinal):
                ui.OpenShopUi();
                game.Host.Step(2);
                var shop = world.FindObjectOfType<ShopGrid>()!;
                if (s == "shop bought")
                {
                    // The purchase relies on the 1000 coins stored for this screen above.
                    shop.BuyModel(3);
                    shop.ShowModelUI(3);
                }
                else if (s == "shop no coins")
                {
                    shop.ShowNoCoins();
                }

                break;
            case "interstitial":
                new AdPlaceholders(world).ShowInterstitial(() => { });
                break;
            case "rewarded":
                new AdPlaceholders(world).ShowRewarded(5f, _ => { });
                break;
        }

        // The banner is up in every level.
        new AdPlaceholders(world).ShowBanner();
        // All the themes' colours are returned, whichever theme the level is showing, so each
        // label has to be readable on every one of them.
        return ThemeColors;
    }

    // The labels the interface draws, each with the pictures drawn before it that cover its middle, first drawn first.
    // A label on the wheel's disc lies on one of its opaque sectors: those are its backgrounds.
    private static List<(Label Label, IReadOnlyList<ColorF>? Bases, List<ColorF> Under)> DrawnLabels(World world)
    {
        // Only outermost canvases are taken, because Collect reaches a canvas nested directly in
        // another through its parent; listing both would count its graphics twice. A canvas with
        // no parent passes the test too. OrderBy is stable, so equal sort orders keep the order
        // they were found in.
        var canvases = world.FindObjectsOfType<Canvas>()
            .Where(c => c.SceneObject.ActiveInHierarchy && c.SceneObject.Transform.Parent?.SceneObject.GetComponent<Canvas>() is null)
            .OrderBy(c => c.SortOrder)
            .ToList();
        // The index in this list is the draw position: whatever has a smaller index lies beneath.
        var drawn = new List<Graphic>();
        foreach (var canvas in canvases)
        {
            Collect(canvas.SceneObject, drawn);
        }

        var result = new List<(Label, IReadOnlyList<ColorF>?, List<ColorF>)>();
        for (var i = 0; i < drawn.Count; i++)
        {
            // Empty text, fully transparent labels and labels whose middle is outside the window
            // are not judged.
            if (drawn[i] is not Label { Text.Length: > 0 } label || label.Color.A <= 0f || OffScreen(label))
            {
                continue;
            }

            var centre = label.SceneObject.Rect().GetScreenCenter();
            var under = new List<ColorF>();
            IReadOnlyList<ColorF>? bases = null;
            for (var j = 0; j < i; j++)
            {
                var g = drawn[j];
                // Only an image without a Picture adds a layer, as its DrawColor is then the flat
                // colour on screen. Layers are added in draw order, the lowest first.
                if (g is Image { Picture: null } image && image.DrawColor.A > 0f && image.SceneObject.Rect().GetScreenRect().Contains(centre))
                {
                    under.Add(image.DrawColor);
                }
                else if (g is WheelDisc disc && disc.SceneObject.Rect().GetScreenRect().Contains(centre))
                {
                    // The disc hides what was drawn before it, so those layers are dropped and its
                    // sectors become the bases. Images drawn after the disc still pile up on top
                    // of them.
                    under.Clear();
                    bases = WheelDisc.Sectors;
                }
            }

            result.Add((label, bases, under));
        }

        return result;
    }

    /// <summary>
    /// Depth first: an object's own graphics come before its children's, and children follow in
    /// their order, so a parent lies under its children. An inactive object cuts off its whole
    /// branch, while a disabled graphic is left out alone and its children are still visited.
    /// </summary>
    private static void Collect(SceneObject obj, List<Graphic> drawn)
    {
        if (!obj.ActiveSelf)
        {
            return;
        }

        foreach (var component in obj.Components)
        {
            if (component is Graphic { Enabled: true } g)
            {
                drawn.Add(g);
            }
        }

        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            Collect(obj.Transform.GetChild(i).SceneObject, drawn);
        }
    }

    /// <summary>
    /// A middle exactly on the border, such as X = 360, still counts as on screen.
    /// </summary>
    private static bool OffScreen(Label label)
    {
        var rect = label.SceneObject.Rect().GetScreenRect();
        var c = rect.Center;
        return c.X < 0f || c.Y < 0f || c.X > Width || c.Y > Height;
    }

    // Window pixels per canvas unit at the label, its parents' scale included.
    private static float Scale(Label label)
    {
        // Starts from the canvas scale and multiplies in the Y scale of the label and of each
        // ancestor, Y because height is what is measured. A canvas at 0.5 with one parent at 1.2
        // gives 0.6, so font size 20 is 12 px.
        var s = UiLayoutScale(label.SceneObject);
        for (var t = label.SceneObject.Transform; t is not null; t = t.Parent)
        {
            s *= t.LocalScale.Y;
        }

        return s;
    }

    /// <summary>
    /// Uses the nearest canvas at or above the object; with none, one unit is taken as one pixel.
    /// </summary>
    private static float UiLayoutScale(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is { } canvas)
            {
                return canvas.ScaleFor(Width, Height);
            }
        }

        return 1f;
    }

    /// <summary>
    /// Layers must come lowest first, as the order changes the result: on black, half-opaque white
    /// and then half-opaque black gives 0.25 grey, the reverse gives 0.5.
    /// </summary>
    private static ColorF Composite(ColorF background, List<ColorF> layers)
    {
        var c = background.WithAlpha(1f);
        foreach (var layer in layers)
        {
            c = Over(layer, c);
        }

        return c;
    }

    private static ColorF Over(ColorF top, ColorF bottom)
    {
        var a = Math.Clamp(top.A, 0f, 1f);
        return new ColorF(
            (top.R * a) + (bottom.R * (1f - a)),
            (top.G * a) + (bottom.G * (1f - a)),
            (top.B * a) + (bottom.B * (1f - a)));
    }

    /// <summary>
    /// The lighter colour is put on top of the fraction, so argument order does not matter and the
    /// result is never below 1 for valid colours. The 0.05 keeps black from dividing by zero.
    /// </summary>
    private static float Contrast(ColorF a, ColorF b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>
    /// The weights add up to 1, so white has luminance 1. Channels are made linear first, since
    /// stored values are not proportional to light: 0.5 becomes about 0.214.
    /// </summary>
    private static float Luminance(ColorF c) => (0.2126f * Linear(c.R)) + (0.7152f * Linear(c.G)) + (0.0722f * Linear(c.B));

    private static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);

    /// <summary>
    /// Casting cuts the fraction off, so 0.5 prints as 7F. It only serves the fault messages.
    /// </summary>
    private static string Hex(ColorF c) => $"#{(int)(c.R * 255f):X2}{(int)(c.G * 255f):X2}{(int)(c.B * 255f):X2}";

    /// <summary>
    /// Names are gathered from the object upwards and then reversed, so the path reads from the
    /// root down.
    /// </summary>
    private static string Path(SceneObject obj)
    {
        var names = new List<string>();
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            names.Add(t.SceneObject.Name);
        }

        names.Reverse();
        return string.Join('/', names);
    }
}
