namespace Tilefall.platform;

/// <summary>How the desktop stand-in of the publisher's ad SDK answers show requests.</summary>
public enum AdsMode
{
    /// <summary>Every request shows a placeholder ad.</summary>
    Fill,

    /// <summary>The networks have no ad: full-screen requests report their error callbacks, no banner shows.</summary>
    NoFill,

    /// <summary>Ads switched off: nothing is shown, full-screen requests report their error callbacks at once.</summary>
    Off,
}
