using Engine.Diagnostics;
using Tilefall.ads;
using Tilefall.ads.sdk;
using Tilefall.platform;
using Tilefall.platform.java;
using Tilefall.player;
using Tilefall.services;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Ads;

// The ad proxies' callbacks keep the names the ad manager calls them by.
#pragma warning disable IDE1006

/// <summary>
/// Ten thousand ad callbacks from other threads while the game plays itself: straight from the thread pool
/// as the Java side may call, and through the ad SDK's stand-in, whose answers come from worker threads.
/// Every one is handled once, on the main thread, inside a frame; the statistics and analytics work the
/// handlers do, which is main-thread only, lands once each too.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class ForeignThreadCallbackTests
{
    private const int FromThePool = 4000;
    private const int ThroughTheSdk = 4000;
    private const int ToTheGamesProxies = 2000;
    private const int PerFrame = 20;

    // Added to the statistics calls' level number, so they stand apart from the game's own.
    private const int Marker = 1_000_000;

    [Fact]
    public void TenThousandCallbacksFromOtherThreadsAreEachHandledOnceOnTheMainThread()
    {
        using var game = new GameWorld();
        ServiceSettings.Ads = AdsMode.NoFill;
        var world = game.World;
        var player = AutoPlayer.Install(world, new AutoplayOptions());
        world.Scenes.LoadSceneNow(TilefallGame.StartScene);
        Assert.True(game.Host.StepUntil(() => AndroidHelper.Ins?.InitFinished == true && Quillo.InsTance?.quilloSdk is not null, 600), "the services never started");

        var heard = new Heard(Environment.CurrentManagedThreadId, world);
        var sdk = (AdSdkActivity)AndroidHelper.Ins!.sDKJavaObject!.Java;
        var statistics = (StatisticsLaunchActivity)Quillo.InsTance!.quilloSdk!.Java;
        var analyticsBefore = AnalyticsService.Sent.Count;

        // The Java side's own threads: a burst from the pool, started while the game plays on.
        var total = FromThePool + ThroughTheSdk;
        var pool = Task.Run(() => Parallel.For(0, FromThePool, i =>
        {
            // Spread over many frames, so calls land while frames run as well as between them.
            if (i % 50 == 0)
            {
                Thread.Sleep(1);
            }

            if (i % 2 == 0)
            {
                new CountingReward(heard, i).Invoke(i % 4 == 0 ? "rewardAdShowComplete" : "rewardAdShowError", "call " + i);
            }
            else
            {
                var proxy = new CountingInterstitial(heard, i);
                if (i % 4 == 1)
                {
                    proxy.Invoke("interstitialAdShowComplete");
                }
                else
                {
                    proxy.Invoke("interstitialAdShowError", "call " + i);
                }
            }
        }));

        // Show requests on the main thread, a few a frame, each refused by the SDK from a worker thread.
        var asked = 0;
        var askedOfTheGame = 0;
        var frames = 0;
        while ((heard.Count < total || asked < ThroughTheSdk || askedOfTheGame < ToTheGamesProxies || !pool.IsCompleted) && frames < 20_000)
        {
            for (var k = 0; k < PerFrame && asked < ThroughTheSdk; k++, asked++)
            {
                var index = FromThePool + asked;
                if (index % 2 == 0)
                {
                    QXRewardAdHelper.ShowRewardAd(new CountingReward(heard, index));
                }
                else
                {
                    QXInterstitialAdHelper.ShowInterstitialAd(new CountingInterstitial(heard, index));
                }
            }

            for (var k = 0; k < PerFrame / 4 && askedOfTheGame < ToTheGamesProxies; k++, askedOfTheGame++)
            {
                if (askedOfTheGame % 2 == 0)
                {
                    QXRewardAdHelper.ShowRewardAd(new NewAdsManager.RewardCallBack());
                }
                else
                {
                    QXInterstitialAdHelper.ShowInterstitialAd(new NewAdsManager.InterPageCallBack());
                }
            }

            game.Host.Step();
            frames++;
        }

        // The test stays on one thread throughout: that thread is the game's main thread.
        Finish(sdk.WhenIdle(), "the SDK's workers did not finish");
        Finish(pool, "the thread pool's callers did not finish");
        game.Host.Step(2);

        Assert.Empty(heard.OffThread);
        Assert.Equal(0, heard.OutsideFrame);
        Assert.Equal(total, heard.Count);
        var times = heard.Times;
        for (var i = 0; i < total; i++)
        {
            Assert.True(times[i] == 1, $"callback {i} was handled {times[i]} times");
        }

        // The statistics and analytics records the handlers made, each once and in one piece.
        var updates = statistics.Calls.Where(c => c.Method == "updateLevel").Select(c => (int)c.Args[0]!).Where(n => n >= Marker).ToList();
        Assert.Equal(total, updates.Count);
        Assert.Equal(total, updates.Distinct().Count());
        var events = AnalyticsService.Sent.Skip(analyticsBefore).Where(e => e.StartsWith("callback ", StringComparison.Ordinal)).ToList();
        Assert.Equal(total, events.Count);
        Assert.Equal(total, events.Distinct().Count());

        // The game's own proxies log each refusal once: those asked here and those the game asked itself.
        var gameProxies = sdk.Calls.Count(c => c.Method is "startRewardAd" or "showInterPage"
            && c.Args[0] is NewAdsManager.RewardCallBack or NewAdsManager.InterPageCallBack);
        Assert.True(gameProxies >= ToTheGamesProxies);
        Assert.Equal(gameProxies, game.Log.Lines.Count(l => l.Level == LogLevel.Error && l.Text.StartsWith("**********no  ads***********", StringComparison.Ordinal)));

        // And the game played on meanwhile.
        Assert.Null(player.Failure);
        Assert.True(player.LevelsCompleted >= 1, $"the autoplayer completed {player.LevelsCompleted} levels in {frames} frames");
        Assert.DoesNotContain(game.Log.Lines, l => l.Text.Contains("Exception", StringComparison.Ordinal));
    }

    private static void Finish(Task task, string failure) => Assert.True(task.Wait(TimeSpan.FromMinutes(2)), failure);

    /// <summary>What the handlers saw: how often each callback ran, and any that ran off the main thread.</summary>
    private sealed class Heard(int mainThread, Engine.Core.World world)
    {
        private readonly int[] _times = new int[FromThePool + ThroughTheSdk];
        private int _count;
        private int _outsideFrame;

        public System.Collections.Concurrent.ConcurrentBag<int> OffThread { get; } = [];

        public int Count => Volatile.Read(ref _count);

        public int OutsideFrame => Volatile.Read(ref _outsideFrame);

        public int[] Times => _times;

        public void Handled(int index)
        {
            // Counted with interlocks, so a handler run on the wrong thread is counted right and caught below.
            Interlocked.Increment(ref _times[index]);
            Interlocked.Increment(ref _count);
            if (Environment.CurrentManagedThreadId != mainThread)
            {
                OffThread.Add(index);
                return;
            }

            if (!world.InFrame)
            {
                Interlocked.Increment(ref _outsideFrame);
            }

            // Main-thread-only work, as the game's handlers do it: a statistics call and an analytics event.
            Quillo.InsTance?.quilloSdk?.Call("updateLevel", Marker + index);
            GameAnalytics.SendEvents("callback " + index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    private sealed class CountingReward(Heard heard, int index) : AndroidJavaProxy(AdSdkActivity.RewardCallback)
    {
        public void rewardAdShowComplete(string Finish)
        {
            _ = Finish;
            heard.Handled(index);
        }

        public void rewardAdShowError(string Error)
        {
            _ = Error;
            heard.Handled(index);
        }
    }

    private sealed class CountingInterstitial(Heard heard, int index) : AndroidJavaProxy(AdSdkActivity.InterstitialCallback)
    {
        public void interstitialAdShowComplete() => heard.Handled(index);

        public void interstitialAdShowError(string Error)
        {
            _ = Error;
            heard.Handled(index);
        }
    }
}
