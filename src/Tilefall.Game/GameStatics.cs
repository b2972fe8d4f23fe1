using Tilefall.ads;
using Tilefall.ads.sdk;
using Tilefall.ads.sdk.QXAdHelper.Mediation.AdMob.Android;
using Tilefall.economy;
using Tilefall.levels;
using Tilefall.platform;
using Tilefall.platform.java;
using Tilefall.player;
using Tilefall.screens;
using Tilefall.services;
using Tilefall.sound;

namespace Tilefall;

/// <summary>
/// Puts every static of the game (hubs, singleton fields, counters) back to its start-of-process value.
/// Each class that keeps statics declares <c>internal static void ResetStatics()</c> and is listed here; the
/// list is written out (not found by reflection) so an ahead-of-time compiled build calls the same methods,
/// and a test fails when a class with a <c>ResetStatics</c> is missing from it. Used by tests and by a host
/// that starts a second world in-process. It sits at the game's root because it reaches every folder.
/// </summary>
public static class GameStatics
{
    internal static readonly Action[] Resetters =
    [
        MonetizationEvents.ResetStatics,
        MonetizationScript.ResetStatics,
        NewAdsManager.ResetStatics,
        ServicesSetup.ResetStatics,
        AndroidHelper.ResetStatics,
        QXAdMobAdsAndroidClient.ResetStatics,
        LuckDrawUI.ResetStatics,
        MyGenScr.ResetStatics,
        GameManager.ResetStatics,
        AccessOptions.ResetStatics,
        LevelReplay.ResetStatics,
        PlayClock.ResetStatics,
        GameSettingEvent.ResetStatics,
        LevelProgress.ResetStatics,
        PlayTest.ResetStatics,
        AnalyticsService.ResetStatics,
        GamePlatform.ResetStatics,
        ServiceSettings.ResetStatics,
        UmengClient.ResetStatics,
        GamePlayer.ResetStatics,
        JavaClassRegistry.ResetStatics,
        GameEvents.ResetStatics,
        InputController.ResetStatics,
        DeveloperTools.ResetStatics,
        EditorScreen.ResetStatics,
        InGameUI.ResetStatics,
        LevelSelect.ResetStatics,
        HintButton.ResetStatics,
        AccessSettings.ResetStatics,
        UiStyle.ResetStatics,
        MyDes.ResetStatics,
        Quillo.ResetStatics,
        SoundEvents.ResetStatics,
        SoundManager.ResetStatics,
    ];

    /// <summary>Number of classes that take part.</summary>
    public static int Count => Resetters.Length;

    public static void ResetAll()
    {
        foreach (var reset in Resetters)
        {
            reset();
        }
    }
}
