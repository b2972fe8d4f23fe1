/*
 * Runs a banner and then a rewarded ad over a plain sky backdrop in the shared test window, and
 * checks by sampled pixels, the input block and the callback's record that each behaves. The scene
 * must load and the ad manager report its video loaded before anything is shown. The window's
 * world outlives the test, so the ad objects, the input block and the game's statics are undone at
 * the end, even after a failure.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Tilefall.ads;
using Tilefall.ads.sdk;
using Tilefall.platform;
using Xunit.Abstractions;

namespace Tilefall.Window.Tests;

// The ad proxies' callbacks keep the names the ad manager calls them by.
#pragma warning disable IDE1006

[Collection(WindowCollection.Name)]
public sealed class AdsWindowTests(WindowFixture window, ITestOutputHelper output)
{
    /// <summary>
    /// About (92, 158, 219) in bytes: far from both the light banner card and the dark ad, so one
    /// sampled pixel tells them apart.
    /// </summary>
    private static readonly ColorF Sky = new(0.36f, 0.62f, 0.86f);

    [WindowFact]
    public void ARewardedAdWatchedToTheEndReportsTrueAndTheBannerAndTheAdAreOnScreen()
    {
        GameStatics.ResetAll();
        GamePlatform.Bind(window.World);
        ServiceSettings.RewardSeconds = 2f;
        try
        {
            window.Load("Ads in the window", scene =>
            {
                var canvas = scene.World.CreateCanvas("Game Screen");
                var back = canvas.CreateUiObject("Backdrop");
                back.Rect().Stretch();
                back.AddComponent<Image>().Color = Sky;
                ServicesSetup.AddTo(scene);
            });
            // Instance is read anew on each step; showing an ad has to wait until this turns true.
            Assert.True(window.StepUntil(() => NewAdsManager.Instance!.AdmobVideoLoaded, 600), "the ad manager never registered its placements");

            NewAdsManager.Instance!.ShowBanner();
            window.Host.Step(2);
            var (banner, bannerPath) = window.Shot("ad-banner");
            // Bottom strip: the banner's light card; the middle: the game's sky.
            var bottom = Pixels.Sample(banner, banner.Width * 3 / 4, banner.Height - 6);
            var middle = Pixels.Sample(banner, banner.Width / 2, banner.Height / 2);
            Assert.True(Pixels.Brightness(bottom) > 700f, $"no banner at the bottom: {bottom}");
            Assert.True(Vector3.Distance(middle, Pixels.Bytes(Sky)) < 20f, $"the game is covered: {middle}");

            var proxy = new Proxy();
            NewAdsManager.Instance.ShowRewardAd(proxy);
            window.Host.Step(20);
            var (ad, adPath) = window.Shot("ad-rewarded");
            var corner = Pixels.Sample(ad, 12, 12);
            Assert.True(Pixels.Brightness(corner) < 120f, $"the rewarded ad does not cover the screen: {corner}");
            Assert.True(window.World.Input.Blocked);
            // Twenty frames in, the ad is still running, so a report here would have come before
            // the reward was earned.
            Assert.Empty(proxy.Heard);

            // With RewardSeconds at 2 the limit is 7 seconds.
            Assert.True(window.RunUntil(() => !window.World.Input.Blocked, ServiceSettings.RewardSeconds + 5f), "the rewarded ad never closed");
            window.DeliverAdReports();
            Assert.True(proxy.Heard.Count > 0, "the rewarded ad never reported");
            // Comparing the whole list also rules out a second report or an error beside the
            // "true".
            Assert.Equal(["true"], proxy.Heard);
            Assert.False(window.World.Input.Blocked);
            output.WriteLine($"screenshots: {bannerPath}, {adPath}");
        }
        finally
        {
            // The window's world serves the other tests: take the kept-alive ad objects away again.
            foreach (var name in new[] { ServicesSetup.ObjectName, "Ad Banner", "Ad Rewarded" })
            {
                window.World.DestroyImmediate(window.World.Find(name));
            }

            // A failure while the ad is up would otherwise leave input blocked for the next test.
            window.World.Input.Blocked = false;
            GameStatics.ResetAll();
        }
    }

    private sealed class Proxy() : AndroidJavaProxy("com.qx.plumeadsdk.adlibrary.RewardAdCallBack")
    {
        public List<string> Heard { get; } = [];

        public void rewardAdShowComplete(string Finish) => Heard.Add(Finish);

        /// <summary>
        /// The prefix keeps an error whose text is "true" from passing as a completed ad.
        /// </summary>
        public void rewardAdShowError(string Error) => Heard.Add("error " + Error);
    }
}
