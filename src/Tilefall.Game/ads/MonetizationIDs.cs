namespace Tilefall.ads;

/// <summary>One ad unit as the scene sets it up: the label it is asked for by, its format and its identifiers.</summary>
public sealed class MonetizationIDs
{
    /// <summary>The label requests name the unit by; becomes the unit component's <c>callID</c>.</summary>
    public string Name = string.Empty;

    public AdTypes AdType;

    /// <summary>The unit's identifier on Android; becomes the unit component's <c>adUnitId</c>.</summary>
    public string Android_ID = string.Empty;

    /// <summary>The unit's identifier on the other phone platform; the game never reads it.</summary>
    public string IOS_ID = string.Empty;
}
