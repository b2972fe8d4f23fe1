/*
 * Checks both directions of the bridge to Java-style objects. Calls made through AndroidJavaObject
 * and AndroidJavaClass are matched by method name, argument types and result type, and a mismatch
 * throws AndroidJavaException. Callbacks come back through a proxy's IJavaCallback.Invoke, which
 * checks the signature on the calling thread and then holds the call until Host.Step runs the
 * handler on the main thread. RecordingProxy notes the thread and frame state of each handled
 * call, which the callback tests then compare.
 */
using System.Collections.Concurrent;
using Tilefall.platform;
using Tilefall.platform.java;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Ads;

[Collection(GameCollection.Name)]
public sealed class BridgeTests
{
    /// <summary>
    /// Matched by value in the test, so no row may use this same text as an ordinary string
    /// argument.
    /// </summary>
    private const string InterstitialMarker = "an interstitial proxy";

    /// <summary>
    /// Each row gives a method, its arguments and the text the exception must contain. Types are
    /// reported by their Java names, so false shows as boolean; a long has no such name here and is
    /// reported as Int64.
    /// </summary>
    public static TheoryData<string, object?[], string> BadCalls => new()
    {
        { "noSuchMethod", [], "noSuchMethod()" },
        { "initBanner", ["1", "p"], "initBanner(String, String)" },
        { "initBanner", [1], "initBanner(int)" },
        { "initBanner", [1L, "p"], "Int64" },
        { "setContext", ["activity", false], "setContext(String, boolean)" },
        { "startRewardAd", [InterstitialMarker], "startRewardAd(com.qx.plumeadsdk.adlibrary.InterstitialAdCallBack)" },
    };

    [Theory]
    [MemberData(nameof(BadCalls))]
    public void AMissingMethodOrWrongArgumentTypesThrowTheJavaException(string method, object?[] args, string named)
    {
        using var game = new GameWorld(configure: false);
        var sdk = new AndroidJavaObject(AdSdkActivity.ClassName);

        // Proxies need the test's world, so the table names this one and it is made here.
        var values = args.Select(a => a is InterstitialMarker ? new InterstitialProxy() : a).ToArray();

        var ex = Assert.Throws<AndroidJavaException>(() => sdk.Call(method, values));
        Assert.Contains(named, ex.Message);
        // A refused call leaves no record, so the check happens before the Java object is reached.
        Assert.Empty(sdk.Java.Calls);
    }

    [Fact]
    public void ClassesFieldsAndResultsAreCheckedByTheirJavaNamesAndTypes()
    {
        using var game = new GameWorld(configure: false);
        // Three ways construction fails: an unknown class, a known class given an argument it does
        // not take, and the activity class, which cannot be constructed from here.
        Assert.Throws<AndroidJavaException>(() => new AndroidJavaObject("com.example.Missing"));
        Assert.Throws<AndroidJavaException>(() => new AndroidJavaObject(AdSdkActivity.ClassName, 3));
        Assert.Throws<AndroidJavaException>(() => new AndroidJavaObject(GameActivity.ClassName));

        var stats = new AndroidJavaObject(StatisticsLaunchActivity.ClassName);
        ServiceSettings.HasToken = true;
        Assert.True(stats.Call<bool>("getHasToken"));
        // The requested result must fit the Java one: asking a boolean method for an int throws,
        // and so does calling it as if it returned nothing.
        Assert.Throws<AndroidJavaException>(() => stats.Call<int>("getHasToken"));
        Assert.Throws<AndroidJavaException>(() => stats.Call("getHasToken"));
        stats.Call("updateLevel", 6);
        // Two lines for four calls: the two with the wrong result type were refused before the
        // method ran and wrote nothing.
        Assert.Equal(["getHasToken true", "updateLevel 6"], StatisticsLaunchActivity.File.ReadLines());

        var player = new AndroidJavaClass(GamePlayer.ClassName);
        Assert.Throws<AndroidJavaException>(() => player.GetStatic<AndroidJavaObject>("noSuchField"));
        Assert.Throws<AndroidJavaException>(() => player.GetStatic<int>("currentActivity"));
    }

    [Fact]
    public void ACallbackRunsItsMethodOnTheMainThreadInTheNextFrameAndAnUnknownOneFailsAtTheCaller()
    {
        using var game = new GameWorld(configure: false);
        var proxy = new RecordingProxy();
        IJavaCallback java = proxy;

        // The wrong type and the missing argument below both fail inside Invoke itself, so the
        // caller gets the exception and nothing is queued for the next frame.
        var ex = Assert.Throws<AndroidJavaException>(() => java.Invoke("rewardAdShowComplete", 1));
        Assert.Contains("rewardAdShowComplete(int)", ex.Message);
        Assert.Throws<AndroidJavaException>(() => java.Invoke("rewardAdShowClosed"));
        var other = new Thread(() => java.Invoke("rewardAdShowComplete", "true"));
        other.Start();
        // Joining before the next Invoke fixes the order of the two callbacks, which the
        // comparison after the step relies on.
        other.Join();
        // The cast passes one null argument; a bare null would be taken as the argument array
        // itself. Null is accepted for the string parameter and reaches the handler as null.
        java.Invoke("rewardAdShowError", (object?)null);
        Assert.Empty(proxy.Heard);

        game.Host.Step();
        Assert.Equal([("complete", "true"), ("error", null!)], proxy.Heard.Select(h => (h.Call, h.Text)));
        Assert.All(proxy.Heard, h => Assert.True(h.InFrame && h.Thread == Environment.CurrentManagedThreadId));
    }

    [Fact]
    public void ThousandsOfCallbacksFromManyThreadsAreEachHandledOnceOnTheMainThreadInAFrame()
    {
        using var game = new GameWorld(configure: false);
        var proxy = new RecordingProxy();
        const int threads = 8;
        const int each = 500;
        // Holds the eight threads until the last has arrived, so that their posts overlap as much
        // as possible.
        using var start = new Barrier(threads);
        var failures = new ConcurrentQueue<Exception>();

        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            start.SignalAndWait();
            for (var i = 0; i < each; i++)
            {
                try
                {
                    ((IJavaCallback)proxy).Invoke("rewardAdShowComplete", $"{t}:{i}");
                }
                catch (Exception ex)
                {
                    // Collected for the assertion below, because an exception left unhandled on a
                    // plain thread would end the whole test process.
                    failures.Enqueue(ex);
                }
            }
        })).ToList();

        // Frames keep running while the threads post, as they would in the game.
        workers.ForEach(w => w.Start());
        while (workers.Any(w => w.IsAlive))
        {
            game.Host.Step();
        }

        // Handles whatever was posted after the last frame of the loop had taken its callbacks.
        game.Host.Step();
        Assert.Empty(failures);
        // 8 threads times 500 calls is 4000. The count shows that none was lost, and the distinct
        // texts, such as "3:17", that none was handled twice.
        Assert.Equal(threads * each, proxy.Heard.Count);
        Assert.Equal(threads * each, proxy.Heard.Select(h => h.Text).Distinct().Count());
        Assert.All(proxy.Heard, h => Assert.True(h.InFrame && h.Thread == Environment.CurrentManagedThreadId));
        for (var t = 0; t < threads; t++)
        {
            // One thread's calls keep their order.
            var mine = proxy.Heard.Where(h => h.Text.StartsWith($"{t}:", StringComparison.Ordinal)).Select(h => int.Parse(h.Text[(h.Text.IndexOf(':') + 1)..], System.Globalization.CultureInfo.InvariantCulture));
            Assert.Equal(Enumerable.Range(0, each), mine);
        }
    }

    /// <summary>
    /// Needs no methods, since it is passed only as an argument and it is the Java interface name
    /// that is matched and reported.
    /// </summary>
    private sealed class InterstitialProxy() : AndroidJavaProxy("com.qx.plumeadsdk.adlibrary.InterstitialAdCallBack")
    {
    }
}
