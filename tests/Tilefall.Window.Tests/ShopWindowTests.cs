/*
 * Buys character 6 in the shop opened from a running level and follows the purchase through the
 * store, the coin label and the player's model. The saved state is prepared first, because the
 * scene and the shop are built on top of it. Buttons are clicked through their own Click method,
 * so no pointer tool is needed. Frames are stepped between actions, and a screenshot is kept of
 * each stage.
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

/// <summary>The model shop in a real window: its cells with their pictures, a purchase and the new model on the player.</summary>
[Collection(WindowCollection.Name)]
public sealed class ShopWindowTests(WindowFixture window, ITestOutputHelper output)
{
    [WindowFact]
    public void TheShopShowsItsCharactersAndABoughtOneIsWorn()
    {
        GameStatics.ResetAll();
        TilefallGame.Configure(window.World);
        var store = window.World.Store;
        store.DeleteKey("LastUsing");
        // Clears the owned mark of each character, under keys such as "6bool", so that an earlier
        // test's purchase cannot make the one below pass.
        for (var n = 1; n <= PlayerModels.Count; n++)
        {
            store.DeleteKey(n + "bool");
        }

        store.SetInt("Level", 3);
        store.SetString("Concent", "true");
        // The purchase takes 500 of these, which leaves the 120 expected on the label at the end.
        MyGenScr.SaveCoins(620);
        try
        {
            window.World.Scenes.LoadSceneNow(GameScene.Name);
            window.Host.Step(30);
            InGameUI._instance!.OpenShopbtn!.Click();
            window.Host.Step(30);
            var shop = window.World.Find("ShopGrid")!.GetComponent<ShopGrid>()!;
            var (_, openPath) = window.Shot("shop-open");

            // Every cell's picture is a file, not the plain-colour stand-in.
            foreach (var cell in shop.ShopBtnDic.Values)
            {
                window.Host.Step();
                // Fails alike for a missing picture object, a missing Image and an Image without a
                // file.
                Assert.NotNull(FindPicture(cell)?.PictureFile);
            }

            var buy = FindButton(shop.ShopBtnDic["6"], "BugBtn");
            buy.Click();
            window.Host.Step(20);
            var (_, boughtPath) = window.Shot("shop-bought");
            Assert.NotNull(shop.Model!.PictureFile);
            Assert.Equal("6", store.GetString("LastUsing"));

            // The store is checked soon after the purchase, but the coin label only after these
            // 150 frames.
            for (var i = 0; i < 150; i++)
            {
                window.Host.Step();
            }

            var (_, afterPath) = window.Shot("shop-after");
            Assert.Equal("120", shop.CoinsText!.GetComponentInChildren<Label>()!.Text);
            shop.CloseBtn!.Click();
            window.Host.Step(10);
            var (_, wornPath) = window.Shot("shop-closed-penguin");
            // The worn model hangs under the first child of the player's second child, so an empty
            // node there means nothing was put on.
            Assert.True(GameManager._gameManager!.Players!.GetChild(1).GetChild(0).ChildCount > 0);
            output.WriteLine($"screenshots: {openPath}, {boughtPath}, {afterPath}, {wornPath}");
        }
        finally
        {
            window.ClearGame();
        }
    }

    /// <summary>
    /// Looks at the cell's direct children only and gives null when none is named "Picture" or the
    /// first such child has no Image.
    /// </summary>
    private static Image? FindPicture(Transform cell)
    {
        for (var i = 0; i < cell.ChildCount; i++)
        {
            if (cell.GetChild(i).SceneObject.Name == "Picture")
            {
                return cell.GetChild(i).SceneObject.GetComponent<Image>();
            }
        }

        return null;
    }

    /// <summary>
    /// Throws with the wanted name when no direct child bears it, so a renamed button shows up here
    /// and not as a null later.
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
