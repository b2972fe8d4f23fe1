using Tilefall.platform;

namespace Tilefall.screens;

/// <summary>Opens the studio's pages on the social networks in the player's browser; returns at once.</summary>
public static class Socialmedia
{
    public static void FollowOnFacebook() => GameLinks.Open(GamePlatform.World, links => links.Facebook);

    public static void FollowOnTweeter() => GameLinks.Open(GamePlatform.World, links => links.Twitter);

    public static void FollowOnInstagram() => GameLinks.Open(GamePlatform.World, links => links.Instagram);

    public static void SubscribeOnYoutube() => GameLinks.Open(GamePlatform.World, links => links.Youtube);
}
