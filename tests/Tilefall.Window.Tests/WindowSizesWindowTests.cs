using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Tilefall.economy;
using Tilefall.platform;
using Tilefall.platform.java;
using Tilefall.player;
using Tilefall.scenes;
using Tilefall.screens;
using Xunit.Abstractions;

namespace Tilefall.Window.Tests;

/// <summary>
/// The screens at a small phone-sized window, a tall large one and a landscape one, each kept as a contact sheet
/// (TestResults/screens/sizes; docs/refresh-screenshot.sh copies them into docs/). In every size the banner keeps a
/// phone banner's shape along the bottom's middle, and the wheel's panel covers the level behind it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowSizesWindowTests(WindowFixture window, ITestOutputHelper output)
{
    public static readonly string Folder = Path.Combine(WindowFixture.ScreensFolder, "sizes");

    [WindowFact]
    public void ASmallPhoneSizedWindow() => EachScreenFitsTheWindowAndTheBannerKeepsItsShape("small", 360, 640, 1);

    [WindowFact]
    public void ATallLargeWindow() => EachScreenFitsTheWindowAndTheBannerKeepsItsShape("large", 576, 1024, 2);

    [WindowFact]
    public void ALandscapeWindow() => EachScreenFitsTheWindowAndTheBannerKeepsItsShape("landscape", 1280, 720, 2);

    private void EachScreenFitsTheWindowAndTheBannerKeepsItsShape(string name, int width, int height, int shrink)
    {
        GameStatics.ResetAll();
        TilefallGame.Configure(window.World);
        var store = window.World.Store;
        store.SetInt("Level", 0);
        store.SetInt("Myconis", 100);
        store.SetString("Concent", "true");
        Directory.CreateDirectory(Folder);
        window.Host.Screen.SetResolution(width, height, fullscreen: false);
        try
        {
            window.Host.Step(5);
            Assert.Equal((width, height), (window.World.Screen.Width, window.World.Screen.Height));
            var shots = new List<RgbImage>();

            // The first load starts the ad services, which take their placements a second later; the level's
            // banner request is repeated, as the next level's start would, until one is placed.
            window.World.Scenes.LoadSceneNow(GameScene.Name);
            for (var i = 0; i < 1200 && window.World.Find("Ad Banner Strip") is null; i++)
            {
                if (i % 30 == 29)
                {
                    Tilefall.ads.NewAdsManager.Instance?.ShowBanner();
                }

                window.Host.Step();
            }

            window.Host.Step(60);
            var ui = InGameUI._instance!;
            shots.Add(Keep(name, "level1"));
            AssertBannerShape(width);

            ui.OpenLuckDrawUI();
            window.Host.Step(30);
            var wheel = Keep(name, "wheel");
            shots.Add(wheel);

            // The level behind the wheel is hidden: the gear's place is dark, not the board's light sky.
            var gear = ui.SetupBtn!.SceneObject.Rect().GetScreenCenter();
            var behind = Pixels.Sample(wheel, (int)(gear.X - 60f * ScaleOf(width, height)), height - (int)gear.Y, 3);
            Assert.True(Pixels.Brightness(behind) < 180f, $"the level shows through beside the wheel: {behind}");
            LuckDrawUI.InsTance!.CloseLuckUIFun();
            window.Host.Step(5);

            ui.OpenShopUi();
            window.Host.Step(30);
            shots.Add(Keep(name, "shop"));
            window.World.FindObjectOfType<ShopGrid>()!.CloseShopUi();
            window.Host.Step(5);

            // As the last gem leaves it: the counter raised, then the panel.
            Tilefall.levels.LevelProgress.Advance(store);
            GameEvents.LevelComplete();
            window.Host.Step(30);
            shots.Add(Keep(name, "complete"));

            window.World.Scenes.LoadSceneNow(MenuScene.Name);
            window.Host.Step(40);
            shots.Add(Keep(name, "menu"));
            AssertBannerShape(width);

            var sheet = ContactSheet.Make(shots, shrink);
            var path = Path.Combine(Folder, name + ".png");
            File.WriteAllBytes(path, sheet.EncodePng());
            output.WriteLine($"{name}: {path}");
        }
        finally
        {
            window.Host.Screen.SetResolution(540, 960, fullscreen: false);
            window.Host.Step(3);
            window.ClearGame();
        }
    }

    private static float ScaleOf(int width, int height) => MathF.Min(width / 1080f, height / 1920f);

    // As wide as the portrait layout at most, and centred: a landscape window does not stretch it.
    private void AssertBannerShape(int width)
    {
        var strip = window.World.Find("Ad Banner Strip");
        Assert.NotNull(strip);
        var rect = strip!.Rect().GetScreenRect();
        Assert.InRange(rect.Width / rect.Height, (AdPlaceholders.BannerWidth / 170f) - 0.05f, (AdPlaceholders.BannerWidth / 170f) + 0.05f);
        Assert.InRange(rect.Center.X, (width / 2f) - 2f, (width / 2f) + 2f);
    }

    private RgbImage Keep(string size, string screen)
    {
        var image = window.Host.StepAndCapture();
        File.WriteAllBytes(Path.Combine(Folder, $"{size}-{screen}.png"), image.EncodePng());
        var samples = new List<Vector3>();
        for (var gy = 1; gy < 8; gy++)
        {
            for (var gx = 1; gx < 8; gx++)
            {
                samples.Add(Pixels.Sample(image, image.Width * gx / 8, image.Height * gy / 8));
            }
        }

        var mean = samples.Aggregate(Vector3.Zero, (a, b) => a + b) / samples.Count;
        Assert.True(samples.Max(s => Vector3.Distance(s, mean)) > 40f, $"{size}-{screen} looks blank");
        return image;
    }
}
