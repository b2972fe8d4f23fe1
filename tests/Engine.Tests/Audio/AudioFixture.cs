using Engine.Audio;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Scenes;
using Engine.Storage;
using Engine.Tests.Storage;

namespace Engine.Tests.Audio;

/// <summary>A fresh world reading resources from a temp folder, with the recording backend and a 1/16 s step
/// (exact in binary, so times compare exactly).</summary>
internal sealed class AudioFixture : IDisposable
{
    public const float Step = 1f / 16f;

    private readonly TempFolder _folder = new();

    public AudioFixture()
    {
        Log = Log.Captured();
        World = new World(Log, resources: new ResourceLoader(_folder.Path, Log));
    }

    public Log Log { get; }

    public World World { get; }

    public string Root => _folder.Path;

    public RecordingAudioBackend Recording => World.Audio.Recording!;

    /// <summary>The full path of a resource file, its folders made.</summary>
    public string File(string relative)
    {
        var full = Path.Combine(_folder.Path, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        return full;
    }

    /// <summary>A source on a new object, with a clip made in code.</summary>
    public AudioSource Source(string name, AudioClip clip, float volume = 1f, bool loop = false)
    {
        var source = World.CreateObject(name).AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = volume;
        source.Loop = loop;
        return source;
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            World.RunFrame(Step);
        }
    }

    public void Dispose() => _folder.Dispose();
}
