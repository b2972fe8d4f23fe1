namespace Tilefall.platform;

/// <summary>
/// Settings of the desktop stand-ins of the phone's outside services, set from the command line before the
/// host runs, or by tests.
/// </summary>
public static class ServiceSettings
{
    public const int DefaultActivityDelayFrames = 3;

    public const float DefaultRewardSeconds = 5f;

    /// <summary>What the ad SDK stand-in does with show requests (<c>--ads</c>).</summary>
    public static AdsMode Ads { get; set; } = AdsMode.Fill;

    /// <summary>The answer of the statistics library's "getHasToken".</summary>
    public static bool HasToken { get; set; }

    /// <summary>Frames the engine player's activity stays absent after it is first asked for, as on a phone
    /// where the player is still starting up.</summary>
    public static int ActivityDelayFrames { get; set; } = DefaultActivityDelayFrames;

    /// <summary>How long a rewarded placeholder ad runs before the reward is earned, in seconds.</summary>
    public static float RewardSeconds { get; set; } = DefaultRewardSeconds;

    /// <summary>Reads a command-line value of <c>--ads</c>: fill, nofill or off.</summary>
    public static bool TryParseAds(string? text, out AdsMode mode)
    {
        switch (text)
        {
            case "fill":
                mode = AdsMode.Fill;
                return true;
            case "nofill":
                mode = AdsMode.NoFill;
                return true;
            case "off":
                mode = AdsMode.Off;
                return true;
            default:
                mode = AdsMode.Fill;
                return false;
        }
    }

    internal static void ResetStatics()
    {
        Ads = AdsMode.Fill;
        HasToken = false;
        ActivityDelayFrames = DefaultActivityDelayFrames;
        RewardSeconds = DefaultRewardSeconds;
    }
}
