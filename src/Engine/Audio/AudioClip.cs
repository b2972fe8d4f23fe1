namespace Engine.Audio;

/// <summary>
/// A piece of sound data: a WAV or Ogg Vorbis file, with its length and format read from the file's headers.
/// Clips are shared: every source that plays "Audio/Click" plays the same clip.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Describes a clip; <paramref name="filePath"/> is null for a clip that has no sound file behind it.</summary>
    /// <param name="name">The clip's name, usually the last part of its resource path.</param>
    /// <param name="length">Length in seconds.</param>
    /// <param name="channels">Number of channels.</param>
    /// <param name="sampleRate">Sample frames per second.</param>
    /// <param name="filePath">The sound file, or null.</param>
    public AudioClip(string name, float length, int channels = 1, int sampleRate = 44100, string? filePath = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        Length = length;
        Channels = channels;
        SampleRate = sampleRate;
        FilePath = filePath;
    }

    /// <summary>The clip's name: for a loaded clip the last part of its resource path ("Click" for "Audio/Click").</summary>
    public string Name { get; }

    /// <summary>Length in seconds.</summary>
    public float Length { get; }

    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>The resource path it was loaded by, or null for a clip made in code.</summary>
    public string? ResourcePath { get; internal init; }

    /// <summary>The sound file it plays, or null.</summary>
    public string? FilePath { get; }

    /// <summary>What the audio backend keeps for this clip (its loaded sound); opaque to everyone else.</summary>
    public object? BackendHandle { get; internal set; }

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {SampleRate} Hz)";
}
