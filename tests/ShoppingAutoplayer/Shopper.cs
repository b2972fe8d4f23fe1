using Engine.Core;
using Engine.Input;
using Engine.Routines;
using Engine.Scenes;
using Engine.UI;
using Tilefall.ads.sdk;
using Tilefall.economy;
using Tilefall.levels;
using Tilefall.platform;
using Tilefall.platform.java;
using Tilefall.player;
using Tilefall.screens;

namespace ShoppingAutoplayer;

/// <summary>
/// Plays the game as a player who also spends: at the start of each level it may visit the lucky wheel (and spin
/// when the wheel lets it) and the shop (and buy the next character the coins pay for, or wear one it owns), then
/// the autoplayer plays the level and Next is tapped. Every press is a tap at the button's centre through the input
/// overlay, so the wheel, the rewarded ad, the wallet and the shop all run as they do for a player.
/// </summary>
internal sealed class Shopper : Component
{
    /// <summary>The counters the kill test follows.</summary>
    public static readonly string[] CounterKeys = [LevelFile.CounterKey, LevelFile.GemsKey, MyGenScr.CONIS, LuckDrawUI.LuckCountKey];

    private const float Patience = 3f;

    private InputOverlay? _input;
    private Random _dice = new(0);

    /// <summary>Why it stopped; null while all is well.</summary>
    public string? Failure { get; private set; }

    public static Shopper Install(World world, int seed)
    {
        var overlay = world.Input.Backend as InputOverlay ?? InputOverlay.Install(world.Input);
        var obj = world.CreateObject("Shopper");
        world.DontDestroyOnLoad(obj);
        var shopper = obj.AddComponent<Shopper>();
        shopper._input = overlay;
        shopper._dice = new Random(seed);
        return shopper;
    }

    protected override void OnStart() => StartRoutine(Rounds());

    private IEnumerator<Wait> Rounds()
    {
        var seen = -1;
        while (Failure is null)
        {
            while (World.Scenes.LoadCount == seen || InGameUI._instance is not { IsDestroyed: false } || World.FindObjectOfType<LevelCreator>() is null)
            {
                yield return Wait.NextFrame;
            }

            seen = World.Scenes.LoadCount;
            yield return Wait.Seconds(0.6f);
            yield return Wait.Run(CloseAd());
            if (_dice.Next(3) != 0)
            {
                yield return Wait.Run(VisitWheel());
            }

            if (Failure is null && _dice.Next(2) == 0)
            {
                yield return Wait.Run(VisitShop());
            }

            if (Failure is not null)
            {
                yield break;
            }

            var player = AutoPlayer.Install(World, new AutoplayOptions(1));
            while (!player.Finished)
            {
                yield return Wait.NextFrame;
            }

            World.Destroy(player.SceneObject);
            if (player.Failure is not null)
            {
                Failure = "autoplay: " + player.Failure;
                yield break;
            }

            if (World.Find(AutoPlayer.NextButtonName)?.GetComponent<Button>() is not { IsInteractable: true } next)
            {
                // Past the last level: nothing is left to play.
                yield break;
            }

            yield return Wait.Seconds(0.5f);
            yield return Wait.Run(Tap(next));
        }
    }

    private IEnumerator<Wait> VisitWheel()
    {
        yield return Wait.Run(Tap(InGameUI._instance!.LuckDrawOpen));
        var until = Time.Time + Patience;
        while (LuckDrawUI.InsTance is not { IsDestroyed: false, CountUp: not null } && Time.Time < until)
        {
            yield return Wait.NextFrame;
        }

        if (LuckDrawUI.InsTance is not { IsDestroyed: false } wheel)
        {
            Failure = "the lucky wheel did not open";
            yield break;
        }

        yield return Wait.Seconds(0.3f);
        if (wheel.isLuck)
        {
            var spins = MyGenScr.LuckCount;
            yield return Wait.Run(Tap(wheel.LuckBtn));

            // The rewarded ad plays first, in game time; the spin counts as soon as it has paid.
            until = Time.Time + ServiceSettings.RewardSeconds + Patience;
            while (World.Input.Blocked && Time.Time < until)
            {
                yield return Wait.NextFrame;
            }

            if (World.Input.Blocked)
            {
                Failure = "the rewarded ad did not close";
                yield break;
            }

            // Its outcome comes back from the SDK's worker thread, which keeps no step with the frames: on a busy
            // machine thousands of frames may run before it is handed over. Wait for it however long it takes (the
            // kill test ends the process anyway); the frame after, the main thread runs it.
            while (AndroidHelper.Ins?.sDKJavaObject?.Java is AdSdkActivity sdk && !sdk.WhenIdle().IsCompleted)
            {
                yield return Wait.NextFrame;
            }

            yield return Wait.NextFrame;
            if (MyGenScr.LuckCount == spins)
            {
                Failure = "the wheel was not spun";
                yield break;
            }

            // Eight seconds of turning, the prize, then the coins fly and the wallet is paid.
            until = Time.Time + LuckDrawUI.TurnSeconds + Patience;
            while (wheel.GetCoins is { ActiveSelf: false } && Time.Time < until)
            {
                yield return Wait.NextFrame;
            }

            until = Time.Time + LuckDrawUI.PrizeShowSeconds + LuckDrawUI.CoinFlightSeconds + Patience;
            while (wheel.GetCoins is { ActiveSelf: true } && Time.Time < until)
            {
                yield return Wait.NextFrame;
            }

            if (wheel.GetCoins is { ActiveSelf: true })
            {
                Failure = "the wheel's prize was not paid";
                yield break;
            }
        }

        yield return Wait.Run(Tap(wheel.CloseBtn));
        if (!wheel.IsDestroyed)
        {
            Failure = "the lucky wheel did not close";
        }
    }

    private IEnumerator<Wait> VisitShop()
    {
        yield return Wait.Run(Tap(InGameUI._instance!.OpenShopbtn));
        var until = Time.Time + Patience;
        ShopGrid? shop = null;
        while ((shop = World.Find("ShopGrid")?.GetComponent<ShopGrid>()) is not { ShopBtnDic.Count: > 0 } && Time.Time < until)
        {
            yield return Wait.NextFrame;
        }

        if (shop is not { ShopBtnDic.Count: > 0 })
        {
            Failure = "the shop did not open";
            yield break;
        }

        // Let the panel finish coming in, so the taps land where the buttons rest.
        yield return Wait.Seconds(0.6f);
        string? forSale = null;
        string? owned = null;
        foreach (var (model, isOwned) in shop.ShopType)
        {
            if (!isOwned)
            {
                forSale ??= model;
            }
            else if (World.Store.GetString(ShopGrid.LastUsingKey) != model && _dice.Next(2) == 0)
            {
                owned = model;
            }
        }

        if (forSale is not null && MyGenScr.GetCois() >= ShopGrid.ModelPrice)
        {
            yield return Wait.Run(Tap(Child(shop.ShopBtnDic[forSale], "BugBtn")));
            if (!World.Store.HasKey(forSale + ShopGrid.OwnedKeySuffix))
            {
                Failure = "model " + forSale + " was not bought";
                yield break;
            }

            // The new friend's panel covers the shop for a moment.
            yield return Wait.Seconds(2.2f);
        }
        else if (owned is not null)
        {
            yield return Wait.Run(Tap(Child(shop.ShopBtnDic[owned], "UsingBtn")));
        }

        yield return Wait.Run(Tap(shop.CloseBtn));
        if (!shop.IsDestroyed)
        {
            Failure = "the shop did not close";
        }
    }

    // A full-screen ad at a level's start is closed with its close button, as the autoplayer does.
    private IEnumerator<Wait> CloseAd()
    {
        var until = Time.Time + Patience * 3f;
        while (World.Find(AdPlaceholders.CloseName)?.GetComponent<Button>() is { } close && Time.Time < until)
        {
            if (close.IsInteractable)
            {
                yield return Wait.Run(Tap(close));
            }

            yield return Wait.NextFrame;
        }
    }

    private IEnumerator<Wait> Tap(Button? button)
    {
        if (button is null || button.IsDestroyed)
        {
            Failure = "a button to tap is missing";
            yield break;
        }

        var at = button.SceneObject.Rect().GetScreenCenter();
        _input!.PointerDown(at);
        yield return Wait.NextFrame;
        _input.PointerUp(at);
        yield return Wait.NextFrame;
        yield return Wait.NextFrame;
    }

    private static Button? Child(Transform cell, string name)
    {
        for (var i = 0; i < cell.ChildCount; i++)
        {
            if (cell.GetChild(i).SceneObject.Name == name)
            {
                return cell.GetChild(i).SceneObject.GetComponent<Button>();
            }
        }

        return null;
    }
}
