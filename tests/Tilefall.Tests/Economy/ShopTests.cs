/*
 * Drives the model shop through a headless GameWorld. Each test seeds the store first, then Open
 * loads the game scene, opens the shop and hands back its grid. Button finds what to click in a
 * numbered cell, and State boils the cell's four child flags down to one word. Clicks and opened
 * screens are given a couple of host frames before results are read. The wallet, the in-level
 * screen and the game manager are reached through statics, so a test must create its GameWorld
 * before touching them.
 */
using Engine.UI;
using Tilefall.economy;
using Tilefall.levels;
using Tilefall.scenes;
using Tilefall.screens;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Economy;

/// <summary>The model shop opened from the in-level screen's shop button, run headless.</summary>
[Collection(GameCollection.Name)]
public sealed class ShopTests
{
    /// <summary>
    /// Values a test wants the shop to start from must be stored before this call, because opening
    /// already settles the worn model and the balance label. The frames after the scene load come
    /// before _instance is used, and the later ones before the grid is looked up by name.
    /// </summary>
    private static ShopGrid Open(GameWorld game)
    {
        game.World.Scenes.LoadSceneNow(GameScene.Name);
        game.Host.Step(2);
        InGameUI._instance!.OpenShopUi();
        game.Host.Step(2);
        return game.World.Find("ShopGrid")!.GetComponent<ShopGrid>()!;
    }

    /// <summary>
    /// Looks through the cell's direct children only. A missing child throws instead of counting as
    /// hidden, so a renamed part cannot pass for an inactive one.
    /// </summary>
    private static bool Shown(ShopGrid shop, int n, string child)
    {
        var cell = shop.ShopBtnDic[n.ToString(System.Globalization.CultureInfo.InvariantCulture)];
        for (var i = 0; i < cell.ChildCount; i++)
        {
            if (cell.GetChild(i).SceneObject.Name == child)
            {
                return cell.GetChild(i).SceneObject.ActiveSelf;
            }
        }

        throw new InvalidOperationException($"cell {n} has no {child}");
    }

    // Worn: frame and marker; owned: wear button; otherwise the buy button.
    private static string State(ShopGrid shop, int n) =>
        (Shown(shop, n, "Frame"), Shown(shop, n, "Using"), Shown(shop, n, "BugBtn"), Shown(shop, n, "UsingBtn")) switch
        {
            (true, true, false, false) => "worn",
            (false, false, false, true) => "owned",
            (false, false, true, false) => "buy",
            var other => other.ToString(),
        };

    /// <summary>
    /// Matches by name and ignores whether the child is active, so State is what tells if a player
    /// could see the button.
    /// </summary>
    private static Button Button(ShopGrid shop, int n, string name)
    {
        var cell = shop.ShopBtnDic[n.ToString(System.Globalization.CultureInfo.InvariantCulture)];
        for (var i = 0; i < cell.ChildCount; i++)
        {
            if (cell.GetChild(i).SceneObject.Name == name)
            {
                return cell.GetChild(i).SceneObject.GetComponent<Button>()!;
            }
        }

        throw new InvalidOperationException(name);
    }

    /// <summary>
    /// The model hangs as the second child of Players, so its object name changes when another
    /// model is put on.
    /// </summary>
    private static string ModelOnPlayer() => GameManager._gameManager!.Players!.GetChild(1).SceneObject.Name;

    /// <summary>
    /// Starts from an empty store: nothing is owned, yet model 1 is worn, and opening the shop
    /// writes that choice to LastUsing.
    /// </summary>
    [Fact]
    public void AFirstOpeningWearsModelOneAndOffersEveryOtherAtFiveHundred()
    {
        using var game = new GameWorld();
        var shop = Open(game);

        Assert.Equal(9, shop.ShopBtnDic.Count);
        Assert.Equal("worn", State(shop, 1));
        for (var n = 2; n <= 9; n++)
        {
            Assert.Equal("buy", State(shop, n));
            Assert.Equal("500", Button(shop, n, "BugBtn").SceneObject.GetComponentInChildren<Label>()!.Text);
            // The cell's object name must equal its dictionary key, the model number as plain
            // digits.
            Assert.Equal(n.ToString(System.Globalization.CultureInfo.InvariantCulture), shop.ShopBtnDic[n.ToString(System.Globalization.CultureInfo.InvariantCulture)].SceneObject.Name);
        }

        Assert.Equal("100", shop.CoinsText!.GetComponentInChildren<Label>()!.Text);
        Assert.False(shop.ModelHint!.ActiveSelf);
        Assert.False(shop.NoCoinsHint!.ActiveSelf);
        Assert.Equal("1", game.World.Store.GetString("LastUsing"));
    }

    /// <summary>
    /// The two rows sit on either side of the price: 500 - 500 leaves 0 and buys, while 499 is one
    /// short, so the balance, the worn model and the cell all stay as they were.
    /// </summary>
    [Theory]
    [InlineData(500, true)]
    [InlineData(499, false)]
    public void BuyingNeedsTheFullPrice(int balance, bool bought)
    {
        using var game = new GameWorld();
        // Set before the shop opens, so the label starts at this balance.
        MyGenScr.SaveCoins(balance);
        var shop = Open(game);
        var before = ModelOnPlayer();

        Button(shop, 3, "BugBtn").Click();
        game.Host.Step(2);

        // Owning a model means that its number followed by "bool" exists as a key in the store.
        Assert.Equal(bought, game.World.Store.HasKey("3bool"));
        Assert.Equal(bought ? 0 : 499, MyGenScr.GetCois());
        Assert.Equal(bought ? "3" : "1", game.World.Store.GetString("LastUsing"));
        Assert.Equal(bought ? "worn" : "buy", State(shop, 3));
        // A bought model is worn at once, which moves model 1 from worn to owned.
        Assert.Equal(bought ? "owned" : "worn", State(shop, 1));
        Assert.Equal(bought, shop.ModelHint!.ActiveSelf);
        Assert.Equal(!bought, shop.NoCoinsHint!.ActiveSelf);
        if (bought)
        {
            Assert.Equal("UI/3", shop.Model!.Picture);
            Assert.NotEqual(before, ModelOnPlayer());
        }

        // Both panels go after 2 s, and the balance label lands on the new balance.
        game.Host.Seconds(2.1f);
        Assert.False(shop.ModelHint.ActiveSelf);
        Assert.False(shop.NoCoinsHint.ActiveSelf);
        Assert.Equal(bought ? "0" : "499", shop.CoinsText!.GetComponentInChildren<Label>()!.Text);
    }

    /// <summary>
    /// Ownership goes by the key being there and not by its value, so even the text "false" owns
    /// model 2.
    /// </summary>
    [Fact]
    public void AnyValueUnderAnOwnedKeyOwnsTheModelAndWearingItIsFree()
    {
        using var game = new GameWorld();
        game.World.Store.SetString("2bool", "false");
        var shop = Open(game);
        Assert.Equal("owned", State(shop, 2));
        Assert.Equal("buy", State(shop, 4));

        Button(shop, 2, "UsingBtn").Click();
        game.Host.Step(2);
        Assert.Equal("worn", State(shop, 2));
        Assert.Equal("owned", State(shop, 1));
        Assert.Equal("2", game.World.Store.GetString("LastUsing"));
        Assert.Equal(100, MyGenScr.GetCois());
        // The 100 read above is the default of an unwritten balance. With the key still absent,
        // wearing a model has not written to the wallet at all.
        Assert.False(game.World.Store.HasKey(MyGenScr.CONIS));

        // The next level puts the worn model on the player again.
        game.World.Scenes.LoadSceneNow(GameScene.Name);
        game.Host.Step(2);
        var body = GameManager._gameManager!.Players!.GetChild(1).GetChild(0);
        var cubeHero = game.World.Instantiate(game.World.Templates.Load("Model/2"))!;
        // The model is recognised by its shape: the body on the player must have as many renderers
        // as the body of a fresh copy of template 2.
        Assert.Equal(CountRenderers(cubeHero.Transform.GetChild(0).SceneObject), CountRenderers(body.SceneObject));
        Assert.Equal(Engine.Rendering.PrimitiveMesh.Cube, body.SceneObject.GetComponent<Engine.Rendering.MeshRenderer>()!.Mesh);
    }

    /// <summary>
    /// Used on both sides of a comparison, so only equal counts matter, not the number itself.
    /// </summary>
    private static int CountRenderers(Engine.Scenes.SceneObject obj)
    {
        var all = new List<Engine.Rendering.MeshRenderer>();
        obj.GetComponentsInChildren(all);
        return all.Count;
    }

    /// <summary>
    /// Takes the label from 100 to 103. The change starts the roll at once, the first frame falls
    /// within the wait, and after a tenth of a second five more frames are enough for the remaining
    /// coins.
    /// </summary>
    [Fact]
    public void TheBalanceFirstWaitsATenthOfASecondThenClimbsAFramePerCoin()
    {
        using var game = new GameWorld();
        var shop = Open(game);
        var label = shop.CoinsText!.GetComponentInChildren<Label>()!;
        MyGenScr.ChangeMoney(3);
        Assert.True(shop.isroll);

        game.Host.Step(1);
        Assert.Equal("100", label.Text);
        game.Host.Seconds(0.1f);
        Assert.NotEqual("100", label.Text);
        game.Host.Step(5);
        Assert.Equal("103", label.Text);
        Assert.False(shop.isroll);

        // Closing the shop leaves the wallet's event alone.
        shop.CloseBtn!.Click();
        game.Host.Step(2);
        Assert.Null(game.World.Find("ShopGrid"));
        // No assertion follows: the test passes if raising the event with the shop gone does not
        // throw.
        MyGenScr.ChangeMoney(1);
    }

    /// <summary>
    /// "x" is no model number, so the shop falls back to model 1 and also overwrites the stored
    /// value, leaving the store usable for the next opening.
    /// </summary>
    [Fact]
    public void ADamagedWornModelOpensTheShopOnModelOne()
    {
        using var game = new GameWorld();
        game.World.Store.SetString("LastUsing", "x");
        var shop = Open(game);
        Assert.Equal("worn", State(shop, 1));
        Assert.Equal("1", game.World.Store.GetString("LastUsing"));
    }
}
