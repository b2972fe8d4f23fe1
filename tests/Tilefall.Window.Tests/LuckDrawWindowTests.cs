/*
 * Follows one spin of the lucky wheel from opening to payout, comparing screenshots to prove
 * motion and reading the UI objects and coin balance for the outcome. Begin must run before the
 * scene loads, because the expected counter text and final balance depend on the keys it deletes.
 * The stages are then waited for in order: turning disc, prize panel, flying coins, paid balance.
 * No pointer is used; the wheel is opened by a Click call in code.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Tilefall.economy;
using Tilefall.platform;
using Tilefall.scenes;
using Tilefall.screens;
using Xunit.Abstractions;

namespace Tilefall.Window.Tests;

/// <summary>The lucky wheel in a real window: it turns while it spins, rests on the drawn sector and shows the prize.</summary>
[Collection(WindowCollection.Name)]
public sealed class LuckDrawWindowTests(WindowFixture window, ITestOutputHelper output)
{
    [WindowFact]
    public void TheWheelVisiblySpinsThenShowsThePrizeAndPaysIt()
    {
        Begin();
        try
        {
            window.World.Scenes.LoadSceneNow(GameScene.Name);
            window.Host.Step(30);
            InGameUI._instance!.LuckDrawOpen!.Click();
            window.Host.Step(20);
            var wheel = LuckDrawUI.InsTance!;
            var (still, stillPath) = window.Shot("wheel-open");
            Assert.Equal("GO(0/20)", wheel.LuckCountTxt!.Text);
            var disc = wheel.LuckBg!.SceneObject.Rect().GetScreenRect();

            // Invoking the reward callback directly starts the draw without pressing GO or showing
            // an ad.
            new LuckDrawUI.StartDraw().Invoke("rewardAdShowComplete", "true");
            window.RunFor(1.2f);
            var (spinning, spinningPath) = window.Shot("wheel-spinning");
            window.RunFor(0.2f);
            var (later, _) = window.Shot("wheel-spinning-later");
            var (left, top, w, h) = Box(disc, still.Height);
            // Two comparisons are needed: the first shows the disc has left its resting position,
            // the second, 0.2 seconds on, that it is still moving. The second interval is shorter,
            // so its threshold is a twentieth of the box instead of a tenth.
            Assert.True(Pixels.CountChanged(still, spinning, left, top, w, h) > w * h / 10, "the wheel has not turned");
            Assert.True(Pixels.CountChanged(spinning, later, left, top, w, h) > w * h / 20, "the wheel is not turning");
            Assert.False(wheel.GetCoins!.ActiveSelf);

            Assert.True(window.RunUntil(() => wheel.GetCoins.ActiveSelf, 12f), "no prize after the turn");
            window.Host.Step(20);
            var (prize, prizePath) = window.Shot("wheel-prize");
            Pixels.AssertColourIn(prize, wheel.GetCoinsTxt!.SceneObject.Rect().GetScreenRect(), UiStyle.Accent, "the prize amount");
            Assert.StartsWith("+", wheel.GetCoinsTxt.Text, StringComparison.Ordinal);
            // The leading plus sign is cut off before parsing, so "+50" gives 50 and the balance
            // awaited below would be 150.
            var won = int.Parse(wheel.GetCoinsTxt.Text[1..], System.Globalization.CultureInfo.InvariantCulture);

            Assert.True(window.RunUntil(() => wheel.FlyCoins!.SceneObject.ActiveSelf, 4f), "the coins do not fly");
            window.RunFor(0.5f);
            var (flying, flyingPath) = window.Shot("wheel-coins-flying");
            Assert.True(window.RunUntil(() => MyGenScr.GetCois() == 100 + won, 3f), "the prize was not paid");
            output.WriteLine($"screenshots: {stillPath}, {spinningPath}, {prizePath}, {flyingPath}");
            _ = flying;
        }
        finally
        {
            window.ClearGame();
        }
    }

    /// <summary>
    /// With the coin, draw count and last day keys removed, the balance starts at 100 and the
    /// counter at 0 of 20, whatever an earlier test left in the shared store.
    /// </summary>
    private void Begin()
    {
        GameStatics.ResetAll();
        TilefallGame.Configure(window.World);
        var store = window.World.Store;
        store.DeleteKey(MyGenScr.CONIS);
        store.DeleteKey(LuckDrawUI.LuckCountKey);
        store.DeleteKey(LuckDrawUI.LastdayKey);
        store.SetInt("Level", 3);
        store.SetInt("Setting", 1);
        store.SetFloat("Sound", 1f);
        store.SetInt("Vibration", 1);
        store.SetString("Concent", "true");
    }

    // The screen rectangle (y up) as a box of picture rows counted from the top.
    private static (int Left, int Top, int Width, int Height) Box(RectF rect, int height) =>
        ((int)rect.X, height - (int)(rect.Y + rect.Height), (int)rect.Width, (int)rect.Height);
}
