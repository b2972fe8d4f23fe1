using System.Globalization;
using System.Numerics;
using Engine.Routines;
using Engine.Scenes;
using Engine.Tweens;
using Engine.UI;
using Tilefall.ads;
using Tilefall.levels;
using Tilefall.platform;
using Tilefall.services;
using Tilefall.sound;

namespace Tilefall.economy;

/// <summary>
/// The lucky wheel: one rewarded ad buys one spin, 20 spins a calendar day. The sector is drawn before the
/// wheel moves; the wheel turns seven whole turns in 8 s and rests on it, the prize shows, the coins fly to
/// the balance and only when the last one lands is the wallet credited. A 5 s countdown follows each spin.
/// </summary>
public sealed class LuckDrawUI : Component
{
    public const string LuckCountKey = "LuckCount";

    public const string LastdayKey = "lastday";

    public const int SpinsPerDay = 20;

    public const float TurnSeconds = 8f;

    /// <summary>Seven whole turns on top of the sector's resting angle.</summary>
    public const float ExtraTurnDegrees = 2520f;

    public const float CoinFlightSeconds = 1f;

    public const float PrizeShowSeconds = 2f;

    /// <summary>
    /// A "lastday" further ahead of the clock than this is not a clock set back by hand but damage (or a clock
    /// that was wildly wrong once); it counts as no day at all, so the wheel is not locked for years.
    /// </summary>
    public static readonly TimeSpan FarFuture = TimeSpan.FromDays(366);

    /// <summary>Where the wheel reads the time; the machine's clock unless a test sets its own.</summary>
    public static TimeProvider Clock { get; set; } = TimeProvider.System;

    public Button? CloseBtn;
    public Button? LuckBtn;
    public Label? LuckCountTxt;
    public Transform? LuckBg;
    public Image? Lock;
    public SceneObject? GetCoins;
    public Label? GetCoinsTxt;
    public Transform? CoinsIcon;
    public Label? CoinsTxt;
    public Transform? FlyCoins;

    public bool isLuck = true;

    public Dictionary<int, float> Lotteryodds = [];

    public List<Vector3> FlyCoisList = [];

    public DateTime today;

    public DateTime lastday;

    private int _unpaid;

    /// <summary>The wheel screen that receives reward results; set on create and never cleared.</summary>
    public static LuckDrawUI? InsTance;

    /// <summary>The balance label's climb (its value, target, running flag and time).</summary>
    public BalanceCountUp? CountUp;

    public int MyMoneytxt => CountUp?.MyMoneytxt ?? 0;

    public int NextMoney => CountUp?.NextMoney ?? 0;

    public bool isroll => CountUp?.isroll ?? false;

    public float tiems => CountUp?.tiems ?? 0f;

    /// <summary>Shows that no ad could be played; the in-level screen, which owns the notice, sets it.</summary>
    public static Action? ShowNoAds { get; set; }

    internal static void ResetStatics()
    {
        ShowNoAds = null;
        InsTance = null;
        Clock = TimeProvider.System;
    }

    /// <summary>The coins of a sector of the prize table; 0 for a number the wheel has not.</summary>
    public static int CoinsOf(int num) => num switch
    {
        1 => 100,
        2 => 50,
        3 => 30,
        4 => 20,
        5 => 10,
        6 => 5,
        _ => 0,
    };

    /// <summary>
    /// Reads "lastday": the round-trip form this game writes, or the platform's default text form older
    /// builds wrote; anything else (damaged, another culture's text) counts as absent, the smallest date,
    /// so the wheel still opens and sees a new day.
    /// </summary>
    public static DateTime ParseLastday(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return DateTime.MinValue;
        }

        if (DateTime.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var roundTrip))
        {
            return roundTrip.Kind == DateTimeKind.Utc ? roundTrip.ToLocalTime() : roundTrip;
        }

        // Some cultures' calendars cannot hold every date the text may name; such text is as good as damaged.
        try
        {
            return DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out var plain) ? plain : DateTime.MinValue;
        }
        catch (ArgumentException)
        {
            return DateTime.MinValue;
        }
    }

    /// <summary>The local date and time now, by <see cref="Clock"/>.</summary>
    public static DateTime LocalNow() => Clock.GetUtcNow().LocalDateTime;

    public void OpenLuckBtnFun()
    {
        SoundEvents.PlaySingleShotSounds("Click");
        // "lastday" never moves back: with the clock set back, a press must not date the day earlier, or
        // setting the clock forward again would start a new day and twenty more spins on the same date.
        if (today > lastday)
        {
            lastday = today;
        }

        World.Store.SetString(LastdayKey, lastday.ToString("o", CultureInfo.InvariantCulture));
        if (isLuck && MyGenScr.LuckCount <= SpinsPerDay)
        {
            NewAdsManager.Instance?.ShowRewardAd(new StartDraw());
        }
    }

    /// <summary>The coins of a spin that was granted and drawn but not yet credited (while the wheel turns, the prize shows and the coins fly).</summary>
    public int UnpaidPrize => _unpaid;

    public void CloseLuckUIFun()
    {
        SoundEvents.PlaySingleShotSounds("Click");

        // A spin already paid for with an ad keeps its prize: closing the wheel before the coins land pays it now.
        PayUnpaid();
        World.Destroy(SceneObject);
    }

    public void showRewardAdSuccess(string successful)
    {
        if (!string.Equals(successful, "true", StringComparison.Ordinal))
        {
            ShowNoAds?.Invoke();
            return;
        }

        // One request, one reward; but an SDK that reports twice, or rewards that pile up while the ad
        // covers the wheel, must not buy a spin past the day's twenty.
        if (MyGenScr.LuckCount >= SpinsPerDay)
        {
            World.Log.Info($"Lucky wheel: a reward came after the day's {SpinsPerDay} spins; no spin is granted");
            return;
        }

        OpenLuckDarw();
        Quillo.InsTance?.quilloSdk?.Call("updateLuckWheel");
    }

    public void OpenLuckDarw()
    {
        var num = BackstageLuck(Lotteryodds);
        RotateLuck(num);
        isLuck = false;
        ShowLock(true);
        ChangeLuckCount();
        PlayStatistics.CountSpin(World.Store);
    }

    public int BackstageLuck(Dictionary<int, float> dic) => BackstageLuck(dic, World.Random.Range(1, 101));

    /// <summary>The draw for a given random integer <paramref name="c"/> from 1 to 100.</summary>
    public int BackstageLuck(Dictionary<int, float> dic, int c)
    {
        ArgumentNullException.ThrowIfNull(dic);
        var sum = 0f;
        foreach (var weight in dic.Values)
        {
            sum += weight;
        }

        var running = 0f;
        foreach (var (sector, weight) in dic)
        {
            running += weight / sum * 100f;
            if (c <= running)
            {
                World.Log.Info("抽到了" + sector.ToString(CultureInfo.InvariantCulture));
                return sector;
            }
        }

        return 0;
    }

    public void RotateLuck(int num)
    {
        if (LuckBg is null)
        {
            return;
        }

        _unpaid = CoinsOf(num);

        // Every degree asked for, so the player sees the seven turns before the wheel rests on the sector.
        World.Tweens.RotateLocal(LuckBg, new Vector3(0f, 0f, (-60f * num) - ExtraTurnDegrees), TurnSeconds, RotateMode.Full)
            .OnComplete(() =>
            {
                GetPrize(num);
                StartRoutine(OpenCD());
            });
    }

    public void GetPrize(int num)
    {
        var coins = CoinsOf(num);
        if (coins > 0)
        {
            ShowGetCoins(coins);
        }
    }

    public void ShowGetCoins(int num)
    {
        _unpaid = num;
        if (GetCoins is not null)
        {
            GetCoins.SetActive(true);
            UiStyle.AnimateIn(GetCoins);
        }

        if (GetCoinsTxt is not null)
        {
            GetCoinsTxt.Text = "+" + num.ToString(CultureInfo.InvariantCulture);
        }

        StartRoutine(CloseGetCoins(num));
    }

    public void ChangeLuckCount()
    {
        MyGenScr.LuckCount += 1;
        World.Store.SetInt(LuckCountKey, MyGenScr.LuckCount);
        ShowCount();
        if (MyGenScr.LuckCount >= SpinsPerDay)
        {
            isLuck = false;
            ShowLock(true);
        }
    }

    public bool Isreset()
    {
        if (lastday.Date == today.Date)
        {
            return false;
        }

        return lastday < today;
    }

    public void InitLotter()
    {
        Lotteryodds.Add(1, 0.01f);
        Lotteryodds.Add(2, 0.05f);
        Lotteryodds.Add(3, 0.19f);
        Lotteryodds.Add(4, 0.2f);
        Lotteryodds.Add(5, 0.4f);
        Lotteryodds.Add(6, 0.15f);
    }

    public void SaveFlyCoinsPos()
    {
        if (FlyCoins is null)
        {
            return;
        }

        for (var i = 0; i < FlyCoins.ChildCount; i++)
        {
            FlyCoisList.Add(FlyCoins.GetChild(i).LocalPosition);
        }
    }

    public void ChangeCoisTxt() => CountUp?.ChangeCoisTxt();

    public IEnumerator<Wait> CloseGetCoins(int num)
    {
        yield return Wait.Seconds(PrizeShowSeconds);
        if (FlyCoins is null || FlyCoins.ChildCount == 0)
        {
            Credit(num);
            yield break;
        }

        FlyCoins.SceneObject.SetActive(true);
        var target = CoinsIcon?.Position ?? FlyCoins.Position;
        var last = FlyCoins.ChildCount - 1;
        for (var i = 0; i <= last; i++)
        {
            var coin = FlyCoins.GetChild(i);
            if (i < FlyCoisList.Count)
            {
                coin.LocalPosition = FlyCoisList[i];
            }

            var flight = World.Tweens.Move(coin, target, CoinFlightSeconds);
            if (i == last)
            {
                flight.OnComplete(() => Credit(num));
            }
        }
    }

    public IEnumerator<Wait> OpenCD()
    {
        for (var n = 5; n >= 1; n--)
        {
            if (LuckCountTxt is not null)
            {
                LuckCountTxt.Text = n.ToString(CultureInfo.InvariantCulture);
            }

            yield return Wait.Seconds(1f);
        }

        isLuck = MyGenScr.LuckCount < SpinsPerDay;
        ShowLock(!isLuck);
        ShowCount();
    }

    protected override void OnCreate() => InsTance = this;

    protected override void OnStart()
    {
        Wire(CloseBtn, CloseLuckUIFun);
        Lotteryodds = [];
        FlyCoisList = [];
        today = LocalNow();
        var store = World.Store;
        lastday = ParseLastday(store.HasKey(LastdayKey) ? store.GetString(LastdayKey) : null);
        if (lastday - today > FarFuture)
        {
            World.Log.Info($"Lucky wheel: \"{LastdayKey}\" is {lastday.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)}, far ahead of today's {today.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)}; it counts as no day");
            lastday = DateTime.MinValue;
        }

        if (Isreset())
        {
            store.SetInt(LuckCountKey, 0);
        }

        if (store.HasKey(LuckCountKey))
        {
            // A count below nothing can only be damage; read as it is, it would buy spins past the day's twenty.
            MyGenScr.LuckCount = Math.Max(0, store.GetInt(LuckCountKey));
        }

        ShowCount();
        if (MyGenScr.LuckCount < SpinsPerDay)
        {
            ShowLock(false);
        }
        else
        {
            ShowLock(true);
            isLuck = false;
        }

        if (CoinsTxt is not null)
        {
            CountUp = new BalanceCountUp(CoinsTxt);
            CountUp.Show();
        }

        InitLotter();
        Wire(LuckBtn, OpenLuckBtnFun);
        MyGenScr.MoneyAction += ChangeCoisTxt;
        SaveFlyCoinsPos();
    }

    protected override void OnFrame() => CountUp?.Step(World.Time.DeltaTime);

    protected override void OnDestroy() => MyGenScr.MoneyAction -= ChangeCoisTxt;

    private void Credit(int num)
    {
        _ = num;
        PayUnpaid();
        FlyCoins?.SceneObject.SetActive(false);
        GetCoins?.SetActive(false);
    }

    // Once only: the landing of the last coin and a close in the same frame must not pay twice.
    private void PayUnpaid()
    {
        var coins = _unpaid;
        _unpaid = 0;
        if (coins > 0)
        {
            MyGenScr.ChangeMoney(coins);
        }
    }

    private void ShowCount()
    {
        if (LuckCountTxt is not null)
        {
            LuckCountTxt.Text = "GO(" + MyGenScr.LuckCount.ToString(CultureInfo.InvariantCulture) + "/20)";
        }
    }

    private void ShowLock(bool shown)
    {
        if (Lock is not null)
        {
            Lock.SceneObject.SetActive(shown);
        }
    }

    private static void Wire(Button? button, Action handler)
    {
        if (button is null)
        {
            return;
        }

        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(handler);
    }

    /// <summary>The outcome of the wheel's rewarded ad, as the ad SDK reports it; a new one for every spin request.</summary>
    public sealed class StartDraw : AndroidJavaProxy
    {
        public StartDraw()
            : base("com.qx.plumeadsdk.adlibrary.RewardAdCallBack")
        {
        }

        public void rewardAdShowComplete(string successful)
        {
            // A result that comes back after the wheel was closed has no wheel to turn.
            if (InsTance is { IsDestroyed: false } wheel)
            {
                wheel.showRewardAdSuccess(successful);
            }
        }

        public void rewardAdShowError(string successful)
        {
            _ = successful;
            ShowNoAds?.Invoke();
        }
    }
}
