using System.Globalization;
using Tilefall.economy;
using Tilefall.scenes;
using Tilefall.screens;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Economy;

/// <summary>
/// The lucky wheel's day against whatever "lastday" holds and wherever the clock is set: the wheel always
/// opens, and a calendar day never gets more than twenty spins, however the rewards pile in.
/// </summary>
/// <remarks>
/// The game runs with invariant globalisation, so text another culture's build wrote is read by the invariant
/// parser; the cases hold that text as those cultures write 2026-12-23 (and 2026-10-12) 10:00.
/// </remarks>
[Collection(GameCollection.Name)]
public sealed class LuckDrawDateTests
{
    private const int Attempts = 25;

    // Late in the evening, so an hour on is a new calendar day.
    private static readonly DateTime Now = new(2026, 12, 23, 23, 30, 0, DateTimeKind.Local);

    [Theory]
    // "lastday" as stored, the "LuckCount" stored with it → the spins the wheel then grants.
    [InlineData("absent", null, 20)]
    [InlineData("", 20, 20)]
    [InlineData("   ", 20, 20)]
    [InlineData("garbage: 31/31/31 ??:xx", 20, 20)]
    [InlineData("\0\0\0\0", 20, 20)]
    [InlineData("same day", 7, 13)]
    [InlineData("same day", 20, 0)]
    [InlineData("same day", 1000, 0)]
    [InlineData("same day", -50, 20)]
    [InlineData("yesterday", 20, 20)]
    [InlineData("far past: 0001-01-01T00:00:00.0000000", 20, 20)]
    [InlineData("far past, out of range in UTC: 0001-01-01T00:00:00.0000000+14:00", 20, 20)]
    [InlineData("tomorrow (the clock set back)", 20, 0)]
    [InlineData("in ten days (the clock set back)", 12, 8)]
    [InlineData("far future: 9999-12-31T23:59:59.9999999", 20, 20)]
    [InlineData("far future, out of range in UTC: 9999-12-31T23:59:59.9999999-14:00", 20, 20)]
    [InlineData("far future: 2600-01-01T00:00:00.0000000Z", 20, 20)]
    [InlineData("en-US: 12/23/2026 10:00:00 AM", 20, 0)]
    [InlineData("ja-JP: 2026/12/23 10:00:00", 20, 0)]
    [InlineData("de-DE: 23.12.2026 10:00:00", 20, 20)]
    [InlineData("ar-SA: 14\u200f\u200f/7\u200f\u200f/1448 بعد الهجرة 10:00:00 ص", 20, 20)]
    [InlineData("th-TH: 23/12/2569 10:00:00", 20, 20)]
    [InlineData("th-TH, read as 10 Dec 2569: 12/10/2569 10:00:00", 20, 20)]
    [InlineData("fa-IR, read as the year 1405: 1405/10/2 10:00:00", 20, 20)]
    public void WhateverLastdayHoldsTheWheelOpensAndGrantsAtMostTwenty(string lastday, int? stored, int grants)
    {
        using var game = new GameWorld();
        var clock = new SetClock(Now);
        LuckDrawUI.Clock = clock;
        if (Lastday(lastday) is { } text)
        {
            game.World.Store.SetString(LuckDrawUI.LastdayKey, text);
        }

        if (stored is { } n)
        {
            game.World.Store.SetInt(LuckDrawUI.LuckCountKey, n);
        }

        StartGame(game);
        var granted = Visit(game);

        Assert.Equal(grants, granted);
        var wheel = LuckDrawUI.InsTance!;
        Assert.Equal(Math.Max(stored ?? 0, LuckDrawUI.SpinsPerDay), game.World.Store.GetInt(LuckDrawUI.LuckCountKey));
        game.Host.Seconds(14f);
        Assert.True(wheel.Lock!.SceneObject.ActiveSelf, "the day's spins are used, yet the button is not locked");
        Assert.False(wheel.isLuck);
        // The day is kept in the form every culture reads back, and it is no earlier than the clock's.
        var written = DateTime.ParseExact(game.World.Store.GetString(LuckDrawUI.LastdayKey), "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
        Assert.True(written >= Now, $"lastday {written:o} is earlier than the clock's {Now:o}");
        Assert.DoesNotContain(game.Log.Lines, l => l.Text.Contains("Exception", StringComparison.Ordinal));
    }

    [Theory]
    // The clock's moves in hours from 23:30 on 23 December, each followed by reopening the wheel and
    // twenty-five tries → the spins granted at each stop.
    [InlineData("0,-24,0", "20,0,0")]
    [InlineData("0,+24,0", "20,20,0")]
    [InlineData("0,+1", "20,20")]
    [InlineData("0,-1,+1", "20,0,20")]
    [InlineData("0,-72,0,+24", "20,0,0,20")]
    [InlineData("0,+48,+24,+72", "20,20,0,20")]
    [InlineData("0,-8000,0", "20,0,0")]
    public void SettingTheClockBackAndForthNeverGivesADayMoreThanTwenty(string hours, string grants)
    {
        using var game = new GameWorld();
        var clock = new SetClock(Now);
        LuckDrawUI.Clock = clock;
        StartGame(game);
        var perDay = new Dictionary<DateTime, int>();
        var seen = new List<int>();
        foreach (var step in hours.Split(','))
        {
            var at = Now.AddHours(int.Parse(step, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture));
            clock.Set(at);
            var granted = Visit(game);
            seen.Add(granted);
            perDay[at.Date] = perDay.GetValueOrDefault(at.Date) + granted;
        }

        Assert.Equal(grants, string.Join(',', seen));
        Assert.All(perDay, day => Assert.InRange(day.Value, 0, LuckDrawUI.SpinsPerDay));
    }

    private static void StartGame(GameWorld game)
    {
        game.World.Scenes.LoadSceneNow(GameScene.Name);
        game.Host.Step(2);
    }

    // Opens the wheel, tries to spin again and again, each press followed by a reward (as an SDK that reports
    // every ad, or twice, would send it), closes the wheel and returns the spins it granted.
    private static int Visit(GameWorld game)
    {
        InGameUI._instance!.OpenLuckDrawUI();
        game.Host.Step(2);
        var wheel = LuckDrawUI.InsTance!;
        Assert.False(wheel.IsDestroyed);
        Assert.NotNull(wheel.LuckBtn);
        var before = Draws(game);
        var ceiling = Math.Max(game.World.Store.GetInt(LuckDrawUI.LuckCountKey), LuckDrawUI.SpinsPerDay);
        for (var i = 0; i < Attempts; i++)
        {
            wheel.LuckBtn!.Click();
            new LuckDrawUI.StartDraw().Invoke("rewardAdShowComplete", "true");
            game.Host.Step(1);
            Assert.InRange(game.World.Store.GetInt(LuckDrawUI.LuckCountKey), 0, ceiling);
        }

        var granted = Draws(game) - before;
        wheel.CloseLuckUIFun();
        game.Host.Step(1);
        return granted;
    }

    private static int Draws(GameWorld game) => game.Log.Lines.Count(l => l.Text.StartsWith("抽到了", StringComparison.Ordinal));

    private static string? Lastday(string kind) => kind switch
    {
        "absent" => null,
        "same day" => Now.AddHours(-3).ToString("o", CultureInfo.InvariantCulture),
        "yesterday" => Now.AddDays(-1).ToString("o", CultureInfo.InvariantCulture),
        "tomorrow (the clock set back)" => Now.AddHours(3).ToString("o", CultureInfo.InvariantCulture),
        "in ten days (the clock set back)" => Now.AddDays(10).ToString("o", CultureInfo.InvariantCulture),
        // "what: text" stores the text; anything else is stored as it is.
        _ => kind.Contains(": ", StringComparison.Ordinal) ? kind[(kind.IndexOf(": ", StringComparison.Ordinal) + 2)..] : kind,
    };

    /// <summary>A clock the test sets by hand.</summary>
    private sealed class SetClock(DateTime local) : TimeProvider
    {
        private DateTimeOffset _now = new(local);

        public void Set(DateTime local) => _now = new DateTimeOffset(local);

        public override DateTimeOffset GetUtcNow() => _now.ToUniversalTime();
    }
}
