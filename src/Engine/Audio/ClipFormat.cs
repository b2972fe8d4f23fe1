namespace Engine.Audio;

/// <summary>What a sound file's headers say: channels, samples per second and sample frames in all.</summary>
internal readonly record struct ClipFormat(int Channels, int SampleRate, long Frames)
{
    public double Length => SampleRate > 0 ? (double)Frames / SampleRate : 0d;
}
