/*
 * Checks the coin wallet in MyGenScr and the label that counts up to its balance. ChangeMoney
 * stores the new balance and then raises the static MoneyAction event; a BalanceCountUp subscribed
 * to it takes the new balance as its target, and Step moves the label towards it frame by frame.
 * SaveCoins stores without raising, so tests use it to set a balance quietly. The store is the
 * source of truth: GetCois reads it and copes with missing, mistyped and negative values.
 */
using Engine.Scenes;
using Engine.UI;
using Tilefall.economy;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Economy;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters here because the wallet's
/// event and counters are static.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class WalletTests
{
    [Fact]
    public void AFreshInstallReadsOneHundredWithoutWritingIt()
    {
        using var game = new GameWorld(configure: false);

        Assert.Equal(100, MyGenScr.GetCois());
        Assert.False(game.World.Store.HasKey("Myconis"));
    }

    /// <summary>
    /// The balance is held between 0 and int.MaxValue: 100 - 101 would be -1 and is stored as 0,
    /// and int.MaxValue - 1 + 5 would overflow and is stored as int.MaxValue. Only those two rows
    /// log. A fresh install counts from 100, so adding 50 gives 150.
    /// </summary>
    [Theory]
    // Stored balance (null: fresh install), change → stored balance after, and whether the change was refused in part.
    [InlineData(null, 50, 150, false)]
    [InlineData(620, -500, 120, false)]
    [InlineData(500, -500, 0, false)]
    [InlineData(100, 0, 100, false)]
    [InlineData(100, -101, 0, true)]
    [InlineData(int.MaxValue - 1, 5, int.MaxValue, true)]
    public void ChangeMoneyStoresTheSumAndRaisesTheEventOnce(int? stored, int change, int after, bool logged)
    {
        using var game = new GameWorld(configure: false);
        if (stored is { } s)
        {
            game.World.Store.SetInt("Myconis", s);
        }

        var raised = new List<int>();
        // The handler reads the balance while the event is being raised, so the recorded value
        // also proves that the store is written before the handlers run.
        MyGenScr.MoneyAction += () => raised.Add(MyGenScr.GetCois());

        MyGenScr.ChangeMoney(change);

        // The fallback of -1 tells a key that was never written from a stored 0.
        Assert.Equal(after, game.World.Store.GetInt("Myconis", -1));
        Assert.Equal([after], raised);
        Assert.Equal(logged, game.Log.Contains("wallet:"));
    }

    [Fact]
    public void EveryHandlerRunsInTheOrderAddedAndARemovedOneIsNotCalled()
    {
        using var game = new GameWorld(configure: false);
        var heard = new List<string>();
        // Kept in a variable because removal needs an equal delegate; the same lambda written out
        // again would not match.
        Action second = () => heard.Add("second");
        MyGenScr.MoneyAction += () => heard.Add("first");
        MyGenScr.MoneyAction += second;
        MyGenScr.MoneyAction += () => heard.Add("third");

        MyGenScr.ChangeMoney(1);
        MyGenScr.MoneyAction -= second;
        MyGenScr.ChangeMoney(1);

        Assert.Equal(["first", "second", "third", "first", "third"], heard);
    }

    /// <summary>
    /// The silent way to set a balance: a listening label does not hear of it and must be told
    /// separately.
    /// </summary>
    [Fact]
    public void SaveCoinsStoresTheValueAndRaisesNothing()
    {
        using var game = new GameWorld(configure: false);
        var raised = 0;
        MyGenScr.MoneyAction += () => raised++;

        MyGenScr.SaveCoins(7);

        Assert.Equal((7, 0), (game.World.Store.GetInt("Myconis"), raised));
        Assert.Equal(7, MyGenScr.GetCois());
    }

    [Fact]
    public void TheBalanceSurvivesAReopenOfTheStore()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tilefall-wallet-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The block disposes the first world before the same folder is opened again, so the 70
            // read later (100 - 30) has to come from what was kept there.
            using (var game = new GameWorld(configure: false, store: Engine.Storage.PreferencesStore.Open(folder, new Engine.Diagnostics.Log(null))))
            {
                MyGenScr.ChangeMoney(-30);
            }

            // Declared inside the try, so this world is disposed before the finally block deletes
            // its folder.
            using var again = new GameWorld(configure: false, store: Engine.Storage.PreferencesStore.Open(folder, new Engine.Diagnostics.Log(null)));
            Assert.Equal(70, MyGenScr.GetCois());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Neither the text "250" nor the float 250 is converted; both read as the default 100. A
    /// stored -40 reads as 0 and is logged, and the next change counts from that 0, so adding 10
    /// stores 10 and not -30.
    /// </summary>
    [Fact]
    public void ABalanceOfAnotherTypeReadsAsAFreshInstallAndANegativeOneAsNothing()
    {
        using var game = new GameWorld(configure: false);
        var store = game.World.Store;

        store.SetString("Myconis", "250");
        Assert.Equal(100, MyGenScr.GetCois());
        store.SetFloat("Myconis", 250f);
        Assert.Equal(100, MyGenScr.GetCois());

        store.SetInt("Myconis", -40);
        Assert.Equal(0, MyGenScr.GetCois());
        Assert.True(game.Log.Contains("below zero"));

        // The first change writes a proper balance over the damaged one.
        MyGenScr.ChangeMoney(10);
        Assert.Equal(10, store.GetInt("Myconis"));
    }

    /// <summary>
    /// Each counter is first moved off its launch value, so the reset shows. The last part checks
    /// that a handler added after a reset is called, and that a change of zero still raises the
    /// event.
    /// </summary>
    [Fact]
    public void TheSharedCountersStartAtTheirLaunchValues()
    {
        using var game = new GameWorld(configure: false);
        MyGenScr.ISQX = true;
        MyGenScr.OneGame = false;
        MyGenScr.CheckpointCount = 3;
        MyGenScr.AgainCount = 2;
        MyGenScr.LuckCount = 9;
        MyGenScr.MoneyAction += () => { };

        MyGenScr.ResetStatics();

        Assert.Equal((false, true, 0, 0, 0), (MyGenScr.ISQX, MyGenScr.OneGame, MyGenScr.CheckpointCount, MyGenScr.AgainCount, MyGenScr.LuckCount));
        var raised = 0;
        MyGenScr.MoneyAction += () => raised++;
        MyGenScr.ChangeMoney(0);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void TheLabelWaitsATenthOfASecondOnceThenClimbsByOneEachFrame()
    {
        using var game = new GameWorld(configure: false);
        game.Host.FixedStep = 0.04f;
        var screen = CoinScreen.Make(game);
        // The first frame runs OnStart, which shows the balance and subscribes; a change made
        // before it would not start a climb.
        game.Host.Step();
        Assert.Equal("100", screen.Label.Text);

        MyGenScr.ChangeMoney(8);
        // 0.04 s a frame: the third frame of the climb is the first with 0.1 s behind it.
        var shown = new List<string>();
        for (var i = 0; i < 9; i++)
        {
            game.Host.Step();
            shown.Add(screen.Label.Text);
        }

        Assert.Equal(["100", "100", "101", "102", "103", "104", "105", "106", "107"], shown);
        game.Host.Step();
        Assert.Equal(("108", false), (screen.Label.Text, screen.CountUp.isroll));

        // The wait is spent: a later climb moves on its first frame.
        MyGenScr.ChangeMoney(2);
        game.Host.Step();
        Assert.Equal("109", screen.Label.Text);
        game.Host.Step();
        Assert.Equal(("110", false), (screen.Label.Text, screen.CountUp.isroll));
    }

    /// <summary>
    /// A label climbs by one only when it holds a number below the balance: 5 goes to 6, then 7. A
    /// higher number, an empty text or a word goes straight to the balance in one frame. A label
    /// already at int.MaxValue stays there without overflowing.
    /// </summary>
    [Theory]
    // What the label shows when the balance changes, the new balance, and the label frame by frame once the wait is spent.
    [InlineData("620", 120, new[] { "120" })]
    [InlineData("5", 7, new[] { "6", "7" })]
    [InlineData("", 42, new[] { "42" })]
    [InlineData("coins", 42, new[] { "42" })]
    [InlineData("2147483647", 2147483647, new[] { "2147483647" })]
    public void AClimbStartsFromTheLabelAndStopsOnTheBalance(string shown, int balance, string[] frames)
    {
        using var game = new GameWorld(configure: false);
        // Sets the time already waited well past the tenth of a second, so the first Step moves
        // the label.
        var countUp = new BalanceCountUp(new Label()) { tiems = 1f };
        countUp.Label.Text = shown;
        MyGenScr.SaveCoins(balance);

        // Called by hand because SaveCoins raises no event.
        countUp.ChangeCoisTxt();
        var seen = new List<string>();
        // The cap of ten frames turns a climb that never stops into a failed comparison instead of
        // a hang.
        while (countUp.isroll && seen.Count < 10)
        {
            countUp.Step(1f / 60f);
            seen.Add(countUp.Label.Text);
        }

        Assert.Equal(frames, seen);
        Assert.Equal(balance, countUp.NextMoney);
    }

    // A screen that shows the balance the way the shop and the wheel do.
    private sealed class CoinScreen : Component
    {
        public Label Label { get; private set; } = null!;

        public BalanceCountUp CountUp { get; private set; } = null!;

        /// <summary>
        /// Label is assigned after the component is added, so the caller must not step the host
        /// before Make returns: OnStart reads it.
        /// </summary>
        public static CoinScreen Make(GameWorld game)
        {
            var canvas = game.World.CreateCanvas("Canvas");
            var label = canvas.CreateUiObject("CoinsText").AddComponent<Label>();
            var screen = canvas.AddComponent<CoinScreen>();
            screen.Label = label;
            return screen;
        }

        protected override void OnStart()
        {
            CountUp = new BalanceCountUp(Label);
            CountUp.Show();
            MyGenScr.MoneyAction += CountUp.ChangeCoisTxt;
        }

        protected override void OnFrame() => CountUp.Step(Time.DeltaTime);

        /// <summary>
        /// Delegates for the same method on the same object are equal, so this removes the handler
        /// OnStart added. Left in place, the static event would go on updating the label of a
        /// destroyed screen.
        /// </summary>
        protected override void OnDestroy() => MyGenScr.MoneyAction -= CountUp.ChangeCoisTxt;
    }
}
