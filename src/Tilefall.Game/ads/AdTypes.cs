namespace Tilefall.ads;

/// <summary>The format of an ad unit of the ad-network layer; stored as its number.</summary>
public enum AdTypes
{
    Banner = 0,
    Interstitial = 1,
    Reward = 2,
}
