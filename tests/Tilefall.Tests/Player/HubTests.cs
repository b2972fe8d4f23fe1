using Tilefall.ads;
using Tilefall.platform;
using Tilefall.services;
using Tilefall.sound;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Player;

[Collection(GameCollection.Name)]
public sealed class HubTests
{
    [Fact]
    public void SoundRequestsReachEveryHandlerInOrderWithTheirArguments()
    {
        using var game = new GameWorld(configure: false);
        SoundEvents.PlaySingleShotSounds("Click");
        SoundEvents.PlayLoopSounds("BGMUSIC1");
        SoundEvents.StopLoopSounds();

        var heard = new List<string>();
        Action callback = () => { };
        SoundEvents.OnPlaySingleShotSound += (name, delay, run, cb) => heard.Add($"a {name} {delay} {run} {cb is null}");
        SoundEvents.OnPlaySingleShotSound += (name, delay, run, cb) => heard.Add($"b {name} {cb == callback}");
        SoundEvents.OnPlayLoopSound += name => heard.Add("loop " + name);
        SoundEvents.OnStopLoopSound += () => heard.Add("stop");

        SoundEvents.PlaySingleShotSounds("Click");
        SoundEvents.PlaySingleShotSounds("Win", 1.5f, callback);
        SoundEvents.PlaySingleShotSounds("Collect", 0.25f, 3f, null);
        SoundEvents.PlayLoopSounds("BGMUSIC1");
        SoundEvents.StopLoopSounds();

        Assert.Equal(
            [
                "a Click 0 0 True", "b Click False",
                "a Win 1.5 0 False", "b Win True",
                "a Collect 0.25 3 True", "b Collect False",
                "loop BGMUSIC1", "stop",
            ],
            heard);
    }

    [Fact]
    public void AnalyticsNamesAreThePrefixAndTheTextJoinedAsTheyAre()
    {
        using var game = new GameWorld(configure: false);

        GameAnalytics.LevelUpdate("7");
        GameAnalytics.LevelUpdate(string.Empty);
        GameAnalytics.MonetizationEvents("Reward");
        GameAnalytics.SendEvents("x y");

        Assert.Equal(["Level7", "Level", "Ads Watched:-Reward", "x y"], AnalyticsService.Sent);
        Assert.True(game.Log.Contains("Analytics event: Ads Watched:-Reward"));
    }

    [Fact]
    public void TheAdCounterStartsAtOneAndRisesByOneEachTime()
    {
        using var game = new GameWorld(configure: false);

        Assert.Equal(1, MonetizationEvents.GetCount());
        Assert.Equal(2, MonetizationEvents.GetCount());
        Assert.Equal(2, game.World.Store.GetInt("AdsCount"));
    }
}
