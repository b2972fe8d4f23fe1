/*
 * Checks what the game's services do at start and when called: the shipped keys, the start-up
 * calls to the statistics object and Umeng, the analytics record file, the stored consent answer
 * and the ad event hub. Each test builds a world of its own, drives the code through static entry
 * points such as GameAnalytics and MonetizationEvents, and then reads back recorded calls, record
 * files or the world's store. The world is disposed at the end of each test.
 */
using Engine.Diagnostics;
using Tilefall.ads;
using Tilefall.platform;
using Tilefall.platform.java;
using Tilefall.services;
using Tilefall.Tests.Ads;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Services;

/// <summary>
/// xUnit runs the classes of one collection one after another. These tests need that, because the
/// client records and the hub's events are static and a test running alongside would add to them.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class ServiceStartTests
{
    [Fact]
    public void TheShippedBuildSettingsHoldTheGamesKeysAndChannel()
    {
        // Literals, not the constants, so a changed setting fails here. The start-up test below
        // compares mostly against ServiceKeys itself, but its masked lines repeat the first and
        // last four characters of each key and must change with them.
        Assert.Equal("e8cdb289d8f1551d6120e024", ServiceKeys.UmengAppKey);
        Assert.Equal("GooglePlay", ServiceKeys.UmengChannel);
        Assert.Equal("7d3e91c0b5a84f26e0c9d17ab3f45e82", ServiceKeys.StatisticsKey);
    }

    [Fact]
    public void StartUpInitialisesTheStatisticsObjectOnceAndStartsUmengThenSilencesItWithoutLoggingAKey()
    {
        using var s = new ServicesWorld();
        s.Host.Step(3);

        var stats = (StatisticsLaunchActivity)Assert.Single(JavaClassRegistry.CreatedOf(StatisticsLaunchActivity.ClassName));
        // The object Java created must be the very one the Quillo singleton holds; a second
        // instance would already have failed Assert.Single above.
        Assert.Same(stats, Quillo.InsTance!.quilloSdk!.Java);
        var init = Assert.Single(stats.Calls);
        Assert.Equal(("init", ServiceKeys.StatisticsKey, false), (init.Method, init.Args[0], init.Args[1]));
        // The call receives the whole key, while the record file gets only its first and last four
        // characters.
        Assert.Equal(["init key=7d3e…5e82 false"], StatisticsLaunchActivity.File.ReadLines());

        Assert.Equal(["start:" + ServiceKeys.UmengAppKey + ":GooglePlay", "log:off"], UmengClient.Calls);
        Assert.Equal(["start key=e83b…a9c3 channel=GooglePlay", "log off"], UmengClient.File.ReadLines());
        Assert.Equal(1, s.LogCount("***********Umeng***********", LogLevel.Error));

        // The search is for the whole key, so the masked form with its ellipsis does not match.
        // GetFiles looks at the top level of the data folder only.
        Assert.DoesNotContain(s.Log.Lines, l => l.Text.Contains(ServiceKeys.StatisticsKey, StringComparison.Ordinal) || l.Text.Contains(ServiceKeys.UmengAppKey, StringComparison.Ordinal));
        foreach (var file in Directory.GetFiles(s.DataFolder))
        {
            var text = File.ReadAllText(file);
            Assert.DoesNotContain(ServiceKeys.StatisticsKey, text, StringComparison.Ordinal);
            Assert.DoesNotContain(ServiceKeys.UmengAppKey, text, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void AnalyticsEventsAreRecordedOneALineInABoundedFile()
    {
        using var game = new GameWorld(configure: false);
        GameAnalytics.LevelUpdate("7");
        GameAnalytics.MonetizationEvents("Reward");
        // The line break must come back as a space: with the file read line by line, this event
        // would otherwise count as two.
        GameAnalytics.SendEvents("two\nlines");
        Assert.Equal(["Level7", "Ads Watched:-Reward", "two lines"], AnalyticsService.File.ReadLines());

        // A line is 14 characters and its line ending, so two fit in 40 bytes and a third would
        // need at least 45. The ten events therefore fall into pairs: 8 and 9 are in the current
        // file, 6 and 7 in small.txt.1, and the older pairs are gone.
        var small = new RecordFile("small.txt", maxBytes: 40);
        for (var i = 0; i < 10; i++)
        {
            small.Append("event number " + i);
        }

        Assert.Equal(["event number 8", "event number 9"], small.ReadLines());
        Assert.Equal(["event number 6", "event number 7"], File.ReadAllLines(Path.Combine(game.DataFolder, "small.txt.1")));
    }

    [Theory]
    [InlineData(null, false, false)]
    [InlineData("", false, false)]
    [InlineData("true", true, true)]
    [InlineData("false", true, false)]
    [InlineData("True", false, false)]
    [InlineData("yes", false, false)]
    public void TheConsentAnswerCountsOnlyAsExactlyTrueOrFalse(string? stored, bool isSet, bool given)
    {
        using var game = new GameWorld(configure: false);
        // A null case leaves the key unwritten, which must read the same as an empty string: no
        // answer yet.
        if (stored is not null)
        {
            game.World.Store.SetString("Concent", stored);
        }

        // GetConcents gives false both for a refusal and for no usable answer; only HasConcentSet
        // tells the two apart.
        Assert.Equal((isSet, given), (MonetizationEvents.HasConcentSet(), MonetizationEvents.GetConcents()));
        MonetizationEvents.SetConcents(!given);
        Assert.Equal((true, !given), (MonetizationEvents.HasConcentSet(), MonetizationEvents.GetConcents()));
        Assert.Equal(given ? "false" : "true", game.World.Store.GetString("Concent"));
    }

    [Fact]
    public void TheHubsEventsReachTheirHandlersInOrderAndDoNothingWithoutOne()
    {
        using var game = new GameWorld(configure: false);
        var called = 0;
        Action action = () => called++;
        // Nothing is subscribed yet, so each call must return without throwing and without running
        // the action itself. A handler left over on these static events would upset this.
        MonetizationEvents.ShowBannerEvent(true, action);
        MonetizationEvents.ShowInterstitial("Inters", action);
        MonetizationEvents.ShowReward("Reward", action);
        MonetizationEvents.CallRewardReceivedd("Reward");
        MonetizationEvents.InitializeAd();
        Assert.Equal(0, called);

        var heard = new List<string>();
        MonetizationEvents.OnRewardVideoEnd handler = name => heard.Add("reward " + name);
        MonetizationEvents.OnRewardReceived += handler;
        // Subscribed twice on purpose: the first reward is heard twice, and the single removal
        // below takes away one subscription, so "Inters" is heard once.
        MonetizationEvents.OnRewardReceived += handler;
        MonetizationEvents.OnCallBaller += (show, a) => heard.Add($"banner {show} {a == action}");
        MonetizationEvents.CallInterstitial += (name, a) => heard.Add("inters " + name);
        MonetizationEvents.CallRewardVideo += (name, a) => heard.Add("video " + name);
        MonetizationEvents.InitializeAdvertizement += () => heard.Add("init");

        MonetizationEvents.CallRewardReceivedd("Reward");
        MonetizationEvents.OnRewardReceived -= handler;
        MonetizationEvents.CallRewardReceivedd("Inters");
        MonetizationEvents.ShowBannerEvent(false, action);
        // A null action is allowed and still reaches the handler.
        MonetizationEvents.ShowInterstitial("Inters", null);
        MonetizationEvents.ShowReward("Reward", null);
        MonetizationEvents.InitializeAd();

        Assert.Equal(["reward Reward", "reward Reward", "reward Inters", "banner False True", "inters Inters", "video Reward", "init"], heard);
        // The hub hands the action on but does not run it; that is left to the handler.
        Assert.Equal(0, called);
    }
}
