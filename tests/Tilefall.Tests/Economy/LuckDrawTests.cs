/*
 * Plays the lucky wheel through a headless game and checks the day's count, the draw, the timing
 * of a spin and the payment. A test fills the store if it needs to, opens the wheel with Open,
 * sends an ad result with Grant, then runs game time and looks at the screen, the store and the
 * wallet. The wheel, the wallet and the statistics are reached through static members, so each
 * test builds its own GameWorld and disposes it at the end.
 */
using System.Globalization;
using System.Numerics;
using Tilefall.economy;
using Tilefall.platform.java;
using Tilefall.scenes;
using Tilefall.screens;
using Tilefall.services;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Economy;

/// <summary>The lucky wheel opened from the in-level screen, as the program builds it, run headless.</summary>
[Collection(GameCollection.Name)]
public sealed class LuckDrawTests
{
    /// <summary>
    /// Anything a test wants in the store must be there before this call, because the wheel takes
    /// its day and count from the store while opening. The level scene comes first, since the wheel
    /// is opened through its InGameUI.
    /// </summary>
    private static LuckDrawUI Open(GameWorld game)
    {
        game.World.Scenes.LoadSceneNow(GameScene.Name);
        game.Host.Step(2);
        InGameUI._instance!.OpenLuckDrawUI();
        game.Host.Step(2);
        return LuckDrawUI.InsTance!;
    }

    /// <summary>
    /// Sends the result of a reward ad without pressing the button. Only the exact text "true"
    /// grants a spin.
    /// </summary>
    private static void Grant(GameWorld game, string result = "true")
    {
        // The SDK answers from its own thread; the proxy hands the call to the next frame.
        new LuckDrawUI.StartDraw().Invoke("rewardAdShowComplete", result);
        // Without this frame the result would still be waiting, and checks made right after the
        // call would see the old state.
        game.Host.Step(1);
    }

    /// <summary>
    /// The draw is random, so the tests learn the sector from the last draw line in the log: the
    /// digits after the fixed prefix are the sector number.
    /// </summary>
    private static int DrawnSector(GameWorld game)
    {
        var line = game.Log.Lines.Last(l => l.Text.StartsWith("抽到了", StringComparison.Ordinal));
        return int.Parse(line.Text["抽到了".Length..], CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Yesterday is set at 23:00 to show that the calendar day counts, not the hours passed: at
    /// 14:00 today only 15 hours have gone by, yet the count starts again. An unknown kind throws,
    /// so a mistyped case can't pass as "absent".
    /// </summary>
    private static string? Lastday(string kind) => kind switch
    {
        "absent" => null,
        "same day" => DateTime.Today.AddHours(12).ToString("o", CultureInfo.InvariantCulture),
        "same day, default form" => DateTime.Today.AddHours(12).ToString(CultureInfo.CurrentCulture),
        "yesterday" => DateTime.Today.AddDays(-1).AddHours(23).ToString("o", CultureInfo.InvariantCulture),
        "future" => DateTime.Today.AddDays(3).ToString("o", CultureInfo.InvariantCulture),
        "damaged" => "31/31/31 ??:xx",
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// A count survives if its day is today or still ahead (7 stays 7 for "future"), and falls to 0
    /// if the day is past, missing or unreadable.
    /// </summary>
    [Theory]
    // lastday in the store, spins stored before → the day's count and whether the button is locked.
    [InlineData("absent", null, 0, false)]
    [InlineData("same day", 5, 5, false)]
    [InlineData("same day, default form", 5, 5, false)]
    [InlineData("same day", 20, 20, true)]
    [InlineData("yesterday", 20, 0, false)]
    [InlineData("future", 7, 7, false)]
    [InlineData("damaged", 20, 0, false)]
    public void OpeningReadsTheDayAndItsCount(string lastday, int? stored, int count, bool locked)
    {
        using var game = new GameWorld();
        var store = game.World.Store;
        if (Lastday(lastday) is { } text)
        {
            store.SetString(LuckDrawUI.LastdayKey, text);
        }

        if (stored is { } n)
        {
            store.SetInt(LuckDrawUI.LuckCountKey, n);
        }

        var wheel = Open(game);

        Assert.Equal(count, MyGenScr.LuckCount);
        // The fallback of -1 tells a key that was never written from a stored 0, so opening the
        // wheel must really save the count.
        Assert.Equal(count, store.GetInt(LuckDrawUI.LuckCountKey, -1));
        Assert.Equal("GO(" + count.ToString(CultureInfo.InvariantCulture) + "/20)", wheel.LuckCountTxt!.Text);
        Assert.Equal(locked, wheel.Lock!.SceneObject.ActiveSelf);
        Assert.Equal(!locked, wheel.isLuck);
        Assert.Equal("100", wheel.CoinsTxt!.Text);
        Assert.False(wheel.GetCoins!.ActiveSelf);
        Assert.False(wheel.FlyCoins!.SceneObject.ActiveSelf);

        // A press dates the day in the culture-independent form, whatever was there before; a day ahead of
        // the clock (set back) stays, so the day never moves back.
        var before = wheel.lastday;
        wheel.LuckBtn!.Click();
        var written = store.GetString(LuckDrawUI.LastdayKey);
        // The later of the two days is expected. For "future" that is the stored day three days
        // ahead; for "yesterday" it is today.
        Assert.Equal(before > wheel.today ? before : wheel.today, DateTime.ParseExact(written, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind));
    }

    /// <summary>
    /// The pairs 6 and 7, and 25 and 26, sit on both sides of a limit: sector 2 ends at 6 and
    /// sector 3 runs from 7 to 25.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(6, 2)]
    [InlineData(7, 3)]
    [InlineData(25, 3)]
    [InlineData(26, 4)]
    [InlineData(85, 5)]
    [InlineData(100, 6)]
    public void TheDrawFollowsTheRunningShares(int c, int sector)
    {
        using var game = new GameWorld();
        var wheel = Open(game);
        Assert.Equal(sector, wheel.BackstageLuck(wheel.Lotteryodds, c));
        // DrawnSector reads this same line, so a change to its wording breaks the tests of whole
        // spins as well.
        Assert.Contains(game.Log.Lines, l => l.Text == "抽到了" + sector.ToString(CultureInfo.InvariantCulture));
    }

    [Fact]
    public void AGrantedSpinCountsTurnsPaysAndUnlocksOnTime()
    {
        using var game = new GameWorld();
        var wheel = Open(game);
        Grant(game);
        var sector = DrawnSector(game);
        var coins = LuckDrawUI.CoinsOf(sector);

        // 0 s: counted, locked, turning.
        Assert.Equal(1, MyGenScr.LuckCount);
        Assert.Equal(1, game.World.Store.GetInt(LuckDrawUI.LuckCountKey));
        Assert.Equal("GO(1/20)", wheel.LuckCountTxt!.Text);
        Assert.True(wheel.Lock!.SceneObject.ActiveSelf);
        Assert.False(wheel.isLuck);
        var statistics = (StatisticsLaunchActivity)Quillo.InsTance!.quilloSdk!.Java;
        // Assert.Single fails on two calls as well as on none, so a spin must be reported exactly
        // once.
        Assert.Single(statistics.Calls, c => c.Method == "updateLuckWheel");

        game.Host.Seconds(4f);
        Assert.False(wheel.GetCoins!.ActiveSelf);
        // Sector n rests at -60 times n degrees, so sector 2 rests at -120. Halfway through the
        // turn the wheel must not be there yet.
        Assert.False(IsAt(wheel.LuckBg!.LocalRotation, -60f * sector), "the wheel rests before its 8 s are up");

        // 8 s: resting on the sector, the prize shows, the countdown starts.
        game.Host.Seconds(4.1f);
        Assert.True(IsAt(wheel.LuckBg.LocalRotation, -60f * sector));
        Assert.True(wheel.GetCoins.ActiveSelf);
        Assert.Equal("+" + coins.ToString(CultureInfo.InvariantCulture), wheel.GetCoinsTxt!.Text);
        Assert.Equal("5", wheel.LuckCountTxt.Text);

        game.Host.Seconds(2.5f);
        Assert.True(wheel.FlyCoins!.SceneObject.ActiveSelf);
        // About 10.6 s in, the coins are on their way but the wallet still holds the starting 100.
        Assert.Equal(100, MyGenScr.GetCois());

        // 11 s: the coins land and the wallet is paid.
        game.Host.Seconds(0.6f);
        Assert.Equal(100 + coins, MyGenScr.GetCois());
        Assert.False(wheel.GetCoins.ActiveSelf);
        Assert.False(wheel.FlyCoins.SceneObject.ActiveSelf);
        game.Host.Seconds(1.5f);
        // At about 12.7 s the balance on screen has caught up with the wallet, while the button
        // stays locked a little longer.
        Assert.Equal((100 + coins).ToString(CultureInfo.InvariantCulture), wheel.CoinsTxt!.Text);
        Assert.True(wheel.Lock.SceneObject.ActiveSelf);

        // 13 s: ready for the next spin.
        game.Host.Seconds(0.5f);
        Assert.False(wheel.Lock.SceneObject.ActiveSelf);
        Assert.True(wheel.isLuck);
        Assert.Equal("GO(1/20)", wheel.LuckCountTxt.Text);
    }

    [Fact]
    public void TheTwentiethSpinLeavesTheButtonLocked()
    {
        using var game = new GameWorld();
        // The count of 19 needs today's date beside it; with an older day, opening would set it
        // back to 0 and the limit would not be reached.
        game.World.Store.SetString(LuckDrawUI.LastdayKey, DateTime.Now.ToString("o", CultureInfo.InvariantCulture));
        game.World.Store.SetInt(LuckDrawUI.LuckCountKey, 19);
        var wheel = Open(game);
        Assert.True(wheel.isLuck);

        Grant(game);
        // An ordinary spin unlocks the button at 13 s, so a lock still showing after 13.2 s comes
        // from the daily limit.
        game.Host.Seconds(13.2f);

        Assert.Equal(20, game.World.Store.GetInt(LuckDrawUI.LuckCountKey));
        Assert.Equal("GO(20/20)", wheel.LuckCountTxt!.Text);
        Assert.True(wheel.Lock!.SceneObject.ActiveSelf);
        Assert.False(wheel.isLuck);
    }

    /// <summary>
    /// "True" differs from the accepted text only in its capital letter and still has to be
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("rewardAdShowComplete", "True")]
    [InlineData("rewardAdShowComplete", "false")]
    [InlineData("rewardAdShowError", "no fill")]
    public void AnythingButTrueShowsTheNoAdsPopupAndCountsNothing(string callback, string text)
    {
        using var game = new GameWorld();
        var wheel = Open(game);
        new LuckDrawUI.StartDraw().Invoke(callback, text);
        game.Host.Step(1);

        Assert.True(InGameUI._instance!.NoAds!.ActiveInHierarchy);
        Assert.Equal(0, MyGenScr.LuckCount);
        Assert.Equal("GO(0/20)", wheel.LuckCountTxt!.Text);
        Assert.True(wheel.isLuck);
        // Nine seconds go past the 8 s mark where a granted spin shows its prize, so a spin
        // started by mistake would be seen.
        game.Host.Seconds(9f);
        Assert.False(wheel.GetCoins!.ActiveSelf);
        Assert.Equal(100, MyGenScr.GetCois());
    }

    [Fact]
    public void AWheelAt300DegreesDrawingSectorOneRestsAt300AfterSevenTurns()
    {
        using var game = new GameWorld();
        var wheel = Open(game);
        // 300 degrees is already the resting angle of sector 1 (-60 is the same direction), so a
        // wheel that took the shortest way would not move.
        wheel.LuckBg!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 300f * (MathF.PI / 180f));
        var seen = new HashSet<int>();
        wheel.RotateLuck(1);
        // These 480 frames have to bring the wheel to rest, since the resting angle and the prize
        // are checked straight after the loop.
        for (var i = 0; i < 480; i++)
        {
            game.Host.Step(1);
            var z = wheel.LuckBg.LocalEulerAngles.Z;
            // Brings the angle into 0 to 360 before cutting it into six bands, because the
            // remainder of a negative number is negative: -60 becomes 300 and falls in band 5.
            seen.Add((int)MathF.Floor((((z % 360f) + 360f) % 360f) / 60f));
        }

        Assert.True(IsAt(wheel.LuckBg.LocalRotation, 300f));
        // Six different bands show that the wheel swept round the circle; the number of turns
        // isn't counted here.
        Assert.Equal(6, seen.Count);
        Assert.True(wheel.GetCoins!.ActiveSelf);
        Assert.Equal("+100", wheel.GetCoinsTxt!.Text);
    }

    [Fact]
    public void ClosingBeforeTheCoinsLandPaysThePrizeOnceAtOnceAndUnhooksTheBalance()
    {
        // A spin paid for with an ad keeps its prize however early the wheel is closed: while it turns, while
        // "You won!" shows, while the coins fly.
        foreach (var closeAfter in (float[])[3f, 9f, 10.5f])
        {
            // A new world for each closing time puts the wallet back to 100 and the spin count to
            // 0.
            using var game = new GameWorld();
            var wheel = Open(game);
            Grant(game);
            game.Host.Seconds(closeAfter);
            // Read before closing, because the close pays the prize out and the test needs the
            // amount owed until then.
            var prize = wheel.UnpaidPrize;
            Assert.True(prize > 0, $"no prize is owed {closeAfter} s into the spin");
            wheel.CloseBtn!.Click();
            Assert.Equal(100 + prize, MyGenScr.GetCois());
            game.Host.Seconds(4f);

            Assert.True(wheel.SceneObject.IsDestroyed);
            // For the wheels closed at 9 and 10.5 s, the 4 s just run pass the 11 s mark where the
            // coins normally land, so a second payment would show here.
            Assert.Equal(100 + prize, MyGenScr.GetCois());
            Assert.Equal(1, game.World.Store.GetInt(LuckDrawUI.LuckCountKey));
            // Changing the balance after the wheel is destroyed must still work, which a handler
            // left behind by the wheel could upset.
            MyGenScr.ChangeMoney(5);
            Assert.Equal(105 + prize, MyGenScr.GetCois());

            // A late ad result finds no open wheel.
            Grant(game);
            // The count stays at 1, so the late result neither uses up a spin nor starts one.
            Assert.Equal(1, game.World.Store.GetInt(LuckDrawUI.LuckCountKey));
        }
    }

    private static bool IsAt(Quaternion rotation, float zDegrees)
    {
        var want = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, zDegrees * (MathF.PI / 180f));
        // A quaternion and its negative are the same rotation, so the sign is dropped: sector 6 at
        // -360 degrees gives about -1 against an unturned wheel. The limit of 0.9999 allows a
        // difference of roughly 1.6 degrees.
        return MathF.Abs(Quaternion.Dot(rotation, want)) > 0.9999f;
    }
}
