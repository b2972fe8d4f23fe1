using Engine.Core;

namespace Tilefall.platform.java;

/// <summary>The stand-in of the phone's current activity: what the publisher's SDK draws its ads into.</summary>
[JavaClass(ClassName)]
public sealed class GameActivity : JavaObject
{
    public const string ClassName = "io.tilefall.engine.GameActivity";

    // No public constructor: only the engine player makes its activity.
    internal GameActivity(World world)
    {
        World = world;
    }

    internal World World { get; }
}
