using Engine.Core;

namespace Tilefall.platform.java;

/// <summary>
/// The stand-in of the engine's Android player class. Its static "currentActivity" is absent for the first
/// frames after it is first asked for, as while a phone's player is still starting, and then present.
/// </summary>
[JavaClass(ClassName)]
public sealed class GamePlayer : JavaObject
{
    public const string ClassName = "io.tilefall.engine.GamePlayer";

    private static World? _world;
    private static long _firstAsked;
    private static GameActivity? _activity;

    private GamePlayer()
    {
    }

    /// <summary>The running activity, or null while the player is starting.</summary>
    public static GameActivity? currentActivity
    {
        get
        {
            var world = GamePlatform.World;
            if (_world != world)
            {
                _world = world;
                _firstAsked = world.Time.FrameCount;
                _activity = null;
            }

            if (_activity is null && world.Time.FrameCount - _firstAsked >= ServiceSettings.ActivityDelayFrames)
            {
                _activity = new GameActivity(world);
                JavaClassRegistry.Track(_activity);
            }

            return _activity;
        }
    }

    internal static void ResetStatics()
    {
        _world = null;
        _firstAsked = 0;
        _activity = null;
    }
}
