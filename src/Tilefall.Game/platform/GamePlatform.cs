using Engine.Core;
using Engine.Storage;

namespace Tilefall.platform;

/// <summary>
/// The one ambient handle of the game's static classes (settings, hubs, wallet): the world the host is
/// running. Components reach their world through themselves; only statics come through here.
/// </summary>
public static class GamePlatform
{
    private static World? _world;

    /// <summary>The running world. Reading it before a host has bound one is a programming error.</summary>
    public static World World => _world ?? throw new InvalidOperationException("No world is bound; the host binds one at start-up.");

    /// <summary>True once a host has bound a world.</summary>
    public static bool IsBound => _world is not null;

    /// <summary>The running world's preferences store.</summary>
    public static PreferencesStore Store => World.Store;

    /// <summary>Makes a world the one the game's statics use.</summary>
    public static void Bind(World world) => _world = world ?? throw new ArgumentNullException(nameof(world));

    internal static void ResetStatics() => _world = null;
}
