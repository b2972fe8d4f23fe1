using Engine.Core;
using Engine.Storage;

namespace Tilefall.platform;

/// <summary>
/// The outside addresses the game opens: the privacy policy, the studio's four social pages and the start of
/// the store page. They live in the resource "Settings/Links" beside the program, so they can change without
/// a new build; the store page prefix ends in "id=" and the running app's package identifier goes after it.
/// </summary>
public sealed class GameLinks
{
    public const string ResourcePath = "Settings/Links";

    public string PrivacyPolicy = string.Empty;

    public string Facebook = string.Empty;

    public string Twitter = string.Empty;

    public string Instagram = string.Empty;

    public string Youtube = string.Empty;

    public string StorePagePrefix = string.Empty;

    /// <summary>Reads the addresses; null, with the loader's or reader's log line, when the file is missing or broken.</summary>
    public static GameLinks? Load(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var text = world.Resources.LoadText(ResourcePath);
        return text is null ? null : JsonRecords.FromJson(text, ScreenJson.Default.GameLinks, world.Log, "the links file \"" + ResourcePath + "\"");
    }

    /// <summary>The game's own store page: the prefix followed directly by the package identifier; null when the links cannot be read.</summary>
    public static string? StorePage(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var links = Load(world);
        return links is null ? null : links.StorePagePrefix + world.App.PackageIdentifier;
    }

    /// <summary>Opens one of the addresses in the browser; does nothing more than log when the links cannot be read.</summary>
    internal static void Open(World world, Func<GameLinks, string> pick)
    {
        var links = Load(world);
        if (links is not null)
        {
            world.App.OpenUrl(pick(links));
        }
    }
}
