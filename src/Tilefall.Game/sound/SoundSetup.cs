using Engine.Core;
using Engine.Scenes;

namespace Tilefall.sound;

/// <summary>
/// The sound manager as the game places it: the template "Audio/SoundManager" with the game's clips and their
/// mix. Put it into every scene that may be the first to play a sound; the first copy stays for the whole run
/// and every later one removes itself at once, so the music goes on across loads.
/// </summary>
public static class SoundSetup
{
    public const string TemplatePath = "Audio/SoundManager";

    /// <summary>Threshold of the effect pool: up to it every request makes a source, past it idle ones are
    /// reused and, when all are busy, one more is made. Every effect is heard in full either way.</summary>
    public const int PoolCount = 0;

    // Name, resource path and volume: the effects sit above the music, the click well below the chimes.
    private static readonly (string Name, string Path, float Volume)[] SingleShots =
    [
        ("Click", "Audio/Click", 0.55f),
        ("Collect", "Audio/Collect", 0.7f),
        ("Win", "Audio/Win", 0.8f),
    ];

    private static readonly (string Name, string Path, float Volume)[] Loops =
    [
        ("BGMUSIC1", "Audio/BGMUSIC1", 0.22f),
    ];

    /// <summary>Registers the template with a world.</summary>
    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Templates.Register(TemplatePath, Build);
    }

    /// <summary>Makes a sound manager in the world's running scene (registering the template if need be).</summary>
    public static SceneObject? Create(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!world.Templates.Contains(TemplatePath))
        {
            Register(world);
        }

        return world.Instantiate(world.Templates.Load(TemplatePath));
    }

    /// <summary>For a scene builder: the scene gets its sound manager.</summary>
    public static SceneObject? AddTo(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return Create(scene.World);
    }

    private static void Build(SceneObject root)
    {
        var manager = root.AddComponent<SoundManager>();
        manager.m_PoolCount = PoolCount;
        Fill(root.World, manager.m_SingleShotSound, SingleShots);
        Fill(root.World, manager.m_LoopSound, Loops);
    }

    private static void Fill(World world, List<SoundClips> list, (string Name, string Path, float Volume)[] entries)
    {
        foreach (var (name, path, volume) in entries)
        {
            // A missing file is logged by the loader; its entry stays, and asking for it plays nothing.
            list.Add(new SoundClips { clipName = name, clip = world.Audio.LoadClip(path), volume = volume });
        }
    }
}
