/*
 * Plays one chain in which each link needs the one before: the ad pays for the spin, the spin's
 * prize completes the price, the purchase sets the store, and the reloaded level reads it.
 * PointerClick presses each button through xdotool, and needs the window id that the test looks up
 * once the scene is up. RunUntil waits for events whose frame is not known, with a time limit that
 * turns a hang into a failure. Shot keeps pictures of the stages.
 */
using Engine.Scenes;
using Engine.UI;
using Tilefall.economy;
using Tilefall.levels;
using Tilefall.platform;
using Tilefall.scenes;
using Tilefall.screens;
using Xunit.Abstractions;

namespace Tilefall.Window.Tests;

/// <summary>
/// The whole way from a wheel spin to a new character, pressed with the real pointer: the wheel paid through the
/// rewarded ad, the coins spent in the shop, and the bought model on the player in the next level.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WheelToShopWindowTests(WindowFixture window, ITestOutputHelper output)
{
    /// <summary>
    /// Kept as text because it serves as the shop's cell key, the start of the owned key and the
    /// end of the model's path.
    /// </summary>
    private const string Bought = "6";

    // Sector 1 pays 100: the wheel's top prize.
    private const int Sector = 1;

    private static readonly string Screens = Path.Combine(WindowFixture.ScreensFolder, "wheel-to-shop");

    /// <summary>
    /// The xdotool window id, empty until the test has found the window, so PointerClick must not
    /// be called earlier.
    /// </summary>
    private string _window = string.Empty;

    [WindowFact(needsPointerTool: true)]
    public void CoinsWonOnTheWheelBuyAModelThatTheNextLevelShows()
    {
        GameStatics.ResetAll();
        TilefallGame.Configure(window.World);
        var store = window.World.Store;
        store.DeleteKey(LuckDrawUI.LuckCountKey);
        store.DeleteKey(LuckDrawUI.LastdayKey);
        store.DeleteKey(ShopGrid.LastUsingKey);
        // No model may be owned beforehand, or the owned check after the purchase would prove
        // nothing.
        for (var n = 1; n <= PlayerModels.Count; n++)
        {
            store.DeleteKey(n + ShopGrid.OwnedKeySuffix);
        }

        store.SetInt("Level", 3);
        store.SetInt("Setting", 1);
        store.SetString("Concent", "true");
        var prize = LuckDrawUI.CoinsOf(Sector);
        // Short of the price by exactly the prize: only the won coins can pay for the model.
        store.SetInt(MyGenScr.CONIS, ShopGrid.ModelPrice - prize);
        // Keeps the ad short, well inside the 6 seconds allowed for it below.
        ServiceSettings.RewardSeconds = 2f;
        try
        {
            window.World.Scenes.LoadSceneNow(GameScene.Name);
            window.Host.Step(30);
            _window = Xdotool.FindWindow();

            PointerClick(InGameUI._instance!.LuckDrawOpen!);
            window.Host.Step(20);
            var wheel = LuckDrawUI.InsTance;
            Assert.NotNull(wheel);
            Assert.Equal("GO(0/20)", wheel.LuckCountTxt!.Text);
            // One sector left in the table, so the draw cannot land anywhere else.
            wheel.Lotteryodds.Clear();
            wheel.Lotteryodds.Add(Sector, 1f);
            // Taken before the press, to show that the wheel stands still during the ad and has
            // moved after it.
            var restingAngle = wheel.LuckBg!.LocalEulerAngles.Z;

            PointerClick(wheel.LuckBtn!);
            Assert.True(window.World.Input.Blocked, "the rewarded ad is not showing");
            Assert.Equal(restingAngle, wheel.LuckBg.LocalEulerAngles.Z);
            Assert.True(window.RunUntil(() => !window.World.Input.Blocked, 6f), "the rewarded ad never finished");
            // Comes between the ad's end and the checks on the turn, as the spin depends on the
            // ad's outcome being reported.
            window.DeliverAdReports();
            // Stops partway through the turn: the angle has changed and the spin is counted, but
            // the prize panel must not be up yet.
            window.RunFor(1.5f);
            Shot("wheel-spinning");
            Assert.NotEqual(restingAngle, wheel.LuckBg.LocalEulerAngles.Z);
            Assert.False(wheel.GetCoins!.ActiveSelf);
            Assert.Equal("GO(1/20)", wheel.LuckCountTxt.Text);

            Assert.True(window.RunUntil(() => wheel.GetCoins.ActiveSelf, 10f), "no prize after the turn");
            window.Host.Step(20);
            Shot("wheel-prize");
            Assert.Equal("+" + prize, wheel.GetCoinsTxt!.Text);
            // The start was the price less the prize, so once paid the balance equals the price
            // exactly.
            Assert.True(window.RunUntil(() => MyGenScr.GetCois() == ShopGrid.ModelPrice, 5f), "the prize was not paid");

            PointerClick(wheel.CloseBtn!);
            window.Host.Step(10);
            Assert.True(wheel.IsDestroyed, "the wheel did not close");

            PointerClick(InGameUI._instance.OpenShopbtn!);
            window.Host.Step(30);
            var shop = window.World.Find("ShopGrid")!.GetComponent<ShopGrid>()!;
            Shot("shop-open");
            PointerClick(FindButton(shop.ShopBtnDic[Bought], "BugBtn"));
            window.Host.Step(20);
            Assert.Equal("true", store.GetString(Bought + ShopGrid.OwnedKeySuffix));
            Assert.Equal(Bought, store.GetString(ShopGrid.LastUsingKey));
            // The balance matched the price, so nothing may be left over.
            Assert.Equal(0, MyGenScr.GetCois());
            // The stored balance is already checked, and the label gets two seconds before it must
            // read 0 too.
            window.RunFor(2f);
            Shot("shop-bought");
            Assert.Equal("0", shop.CoinsText!.GetComponentInChildren<Label>()!.Text);
            PointerClick(shop.CloseBtn!);
            window.Host.Step(10);

            // The next level builds its player afresh and must dress it in what was bought.
            window.World.Scenes.LoadSceneNow(GameScene.Name);
            window.Host.Step(30);
            var players = GameManager._gameManager!.Players!;
            // The model is the second child, so this guards the GetChild(1) below and gives a
            // clear message.
            Assert.True(players.ChildCount > 1, "the player has no model");
            var worn = players.GetChild(1).SceneObject.Name;
            var expected = window.World.Templates.Load(ShopGrid.ModelPathPrefix + Bought)!.Name;
            // Only the start is compared, so the instance may carry a suffix after its template's
            // name.
            Assert.StartsWith(expected, worn, StringComparison.Ordinal);
            Shot("next-level");
            output.WriteLine($"worn model: {worn}; screenshots in {Screens}");
        }
        finally
        {
            window.ClearGame();
        }
    }

    /// <summary>
    /// Captures a frame for the window's height, because the button's centre counts up from the
    /// bottom and xdotool's y down from the top: at height 800 a centre of 200 becomes 600. The
    /// frames between move, press and release let the game see each as a separate state. They also
    /// mean that several frames have passed when this returns.
    /// </summary>
    private void PointerClick(Button button)
    {
        var height = window.Host.StepAndCapture().Height;
        var centre = button.SceneObject.Rect().GetScreenCenter();
        Xdotool.MoveTo(_window, (int)MathF.Round(centre.X), (int)MathF.Round(height - centre.Y));
        window.Host.Step(3);
        Xdotool.Press();
        window.Host.Step(3);
        Xdotool.Release();
        window.Host.Step(3);
    }

    /// <summary>
    /// Steps one more frame to get its picture, so the game moves on by that frame. A picture of
    /// the same name from an earlier run is overwritten.
    /// </summary>
    private void Shot(string name)
    {
        var image = window.Host.StepAndCapture();
        Directory.CreateDirectory(Screens);
        File.WriteAllBytes(Path.Combine(Screens, name + ".png"), image.EncodePng());
    }

    /// <summary>
    /// Searches the direct children only, and throws with the name when there is no match.
    /// </summary>
    private static Button FindButton(Transform cell, string name)
    {
        for (var i = 0; i < cell.ChildCount; i++)
        {
            if (cell.GetChild(i).SceneObject.Name == name)
            {
                return cell.GetChild(i).SceneObject.GetComponent<Button>()!;
            }
        }

        throw new InvalidOperationException(name);
    }
}
