/*
 * Checks the placeholder ads as a player meets them: the rewarded countdown, the interstitial's
 * close button, the banner and the refusal of a second full-screen ad. Tests ask for an ad through
 * s.Ads, step a frame so that it comes up, act on s.Sdk.Ui, and call s.Deliver() before reading
 * what the proxy heard. Input is part of the contract, because a full-screen ad blocks the game's
 * input until it closes.
 */
using Engine.Input;
using Engine.UI;
using Tilefall.platform;
using Tilefall.Tests.Support;

namespace Tilefall.Tests.Ads;

[Collection(GameCollection.Name)]
public sealed class PlaceholderAdTests
{
    /// <summary>
    /// Closing early is still reported as a completion, with the text "false"; the error callback
    /// is not used for it.
    /// </summary>
    [Theory]
    [InlineData(false, "true")]
    [InlineData(true, "false")]
    public void ARewardedAdReportsTrueWhenWatchedToTheEndAndFalseWhenClosedEarly(bool closeEarly, string expected)
    {
        using var s = new ServicesWorld();
        s.StartAds();
        var proxy = new RecordingProxy();

        s.Ads.ShowRewardAd(proxy);
        s.Host.Step();
        var ui = s.Sdk.Ui!;
        Assert.True(ui.FullScreenUp);
        Assert.True(s.World.Input.Blocked);
        Assert.Equal("5", s.World.Find("Ad Countdown")!.GetComponent<Label>()!.Text);

        // The countdown starts at 5 seconds. After 2 it is still running, and another 3.1 brings
        // the total to 5.1, just past the end, where the ad closes without a click.
        s.Host.Seconds(2f);
        if (closeEarly)
        {
            ui.CloseButton!.Click();
        }
        else
        {
            Assert.True(ui.Countdown!.Running);
            s.Host.Seconds(3.1f);
        }

        Assert.False(ui.FullScreenUp);
        Assert.False(s.World.Input.Blocked);
        // The ad is already down at this point, but its callback still has to be brought into a
        // frame before the proxy hears it.
        s.Deliver();
        var heard = Assert.Single(proxy.Heard);
        Assert.Equal(("complete", expected), (heard.Call, heard.Text));
        Assert.True(heard.InFrame);
    }

    [Fact]
    public void AnInterstitialHoldsTheGamesInputUntilItsCloseButtonIsPressed()
    {
        using var s = new ServicesWorld();
        s.StartAds();
        var input = s.Host.Input;
        // The key is pressed here and not released again, so the axis should read 1 before the ad,
        // 0 during it and 1 again afterwards.
        input.Press(Key.Right);
        s.Host.Step();
        Assert.Equal(1f, s.World.Input.GetAxis("Horizontal"));

        s.Ads.ShowInterPageAd();
        s.Host.Step();
        Assert.Equal(0f, s.World.Input.GetAxis("Horizontal"));
        Assert.False(s.World.Input.GetKey(Key.Right));

        // The real pointer on the close button: the game reads no press, the ad's button gets the click.
        var close = s.Sdk.Ui!.CloseButton!.SceneObject.Rect().GetScreenCenter();
        // Press and release get a frame each, so the game has a chance to notice either one and
        // must report neither.
        input.PointerDown(close);
        s.Host.Step();
        Assert.False(s.World.Input.PointerDown);
        input.PointerUp(close);
        s.Host.Step();
        Assert.False(s.World.Input.PointerUp);
        Assert.False(s.Sdk.Ui.FullScreenUp);
        Assert.False(s.World.Input.Blocked);

        s.Deliver();
        // The held key counts again without a new press, so blocking hides the input and does not
        // clear it.
        Assert.Equal(1f, s.World.Input.GetAxis("Horizontal"));
        Assert.DoesNotContain(s.Log.Lines, l => l.Text.StartsWith("**********no  ads", StringComparison.Ordinal));
        Assert.DoesNotContain(s.Log.Lines, l => l.Text.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void TheBannerShowsOnceRegisteredStaysAcrossLoadsAndHides()
    {
        using var s = new ServicesWorld();
        s.Host.Step();
        Assert.True(s.Host.StepUntil(() => s.Sdk.Ui is not null));
        // Asked for before the banner placement is registered, so nothing shows yet. The request
        // is not repeated: it is kept and met once 1.1 seconds have passed.
        s.Ads.ShowBanner();
        s.Host.Step();
        Assert.False(s.Sdk.Ui!.BannerVisible);

        s.Host.Seconds(1.1f);
        Assert.True(s.Sdk.Ui.BannerVisible);
        s.World.Scenes.LoadSceneNow(ServicesWorld.SceneName);
        s.Host.Step();
        Assert.True(s.Sdk.Ui.BannerVisible);
        Assert.NotNull(s.World.Find("Ad Banner Strip"));

        s.Ads.hideBanner();
        Assert.False(s.Sdk.Ui.BannerVisible);
    }

    [Fact]
    public void ASecondFullScreenAdWhileOneIsUpIsRefusedThroughItsCallback()
    {
        using var s = new ServicesWorld();
        s.StartAds();
        var first = new RecordingProxy();
        var second = new RecordingProxy();
        s.Ads.ShowRewardAd(first);
        // Both requests are made with no frame between them, and the first already counts as
        // showing. The first proxy hears nothing because its ad is still up.
        s.Ads.ShowRewardAd(second);
        s.Deliver();

        Assert.Empty(first.Heard);
        Assert.Equal(("error", "another ad is showing"), (second.Heard.Single().Call, second.Heard.Single().Text));
    }

    [Fact]
    public void TheCommandLineRefusesAnUnknownAdsMode()
    {
        var err = new StringWriter();
        // A bad mode ends the run with the usage exit code and is named on the error writer, so
        // the message tells the user which word was refused.
        Assert.Equal(global::Tilefall.Cli.TilefallCommandLine.ExitUsage, global::Tilefall.Cli.TilefallCommandLine.Run(["--ads", "always"], new StringWriter(), err));
        Assert.Contains("always", err.ToString());
        Assert.True(ServiceSettings.TryParseAds("nofill", out var mode) && mode == AdsMode.NoFill);
    }
}
