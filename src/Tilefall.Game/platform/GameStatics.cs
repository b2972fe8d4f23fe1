using System.Reflection;

namespace Tilefall.platform;

/// <summary>
/// Puts every static of the game (hubs, singleton fields, counters) back to its start-of-process value.
/// Each class that keeps statics declares <c>internal static void ResetStatics()</c>; this finds them all,
/// so a new class cannot be forgotten. Used by tests and by a host that starts a second world in-process.
/// </summary>
public static class GameStatics
{
    private static readonly MethodInfo[] Resetters = typeof(GameStatics).Assembly
        .GetTypes()
        .Select(t => t.GetMethod("ResetStatics", BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes))
        .Where(m => m is not null)
        .Cast<MethodInfo>()
        .ToArray();

    /// <summary>Number of classes that take part.</summary>
    public static int Count => Resetters.Length;

    public static void ResetAll()
    {
        foreach (var reset in Resetters)
        {
            reset.Invoke(null, null);
        }
    }
}
