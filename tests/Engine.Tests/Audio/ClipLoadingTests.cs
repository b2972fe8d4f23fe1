/*
 * Checks how LoadClip finds a sound file from a resource path without extension and reads its
 * length and format. Each test writes its files with SoundFiles into the fixture's temporary
 * folder, loads through the world's audio, and checks the clip or the logged error. Loading does
 * not throw on a bad path or file: it returns null and logs the reason.
 */
using Engine.Diagnostics;

namespace Engine.Tests.Audio;

public sealed class ClipLoadingTests : IDisposable
{
    private readonly AudioFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(8000, 1, 16, 4000, -1, false, 0.5)]
    [InlineData(44100, 2, 16, 11025, -1, false, 0.25)]
    [InlineData(22050, 1, 8, 22050, 33, false, 1.0)] // an odd-sized chunk before the data, with its pad byte
    [InlineData(48000, 2, 24, 12000, 4, false, 0.25)]
    [InlineData(16000, 1, 16, 8000, -1, true, 0.5)] // a streamed file whose data size was never filled in
    public void WavLengthAndFormatComeFromTheHeaders(int rate, int channels, int bits, int frames, int extraChunk, bool unknownSize, double seconds)
    {
        // The expected length is frames over rate, for example 11025 / 44100 = 0.25 s. In the last
        // row the size field holds -1, so the length has to come from the bytes actually present.
        SoundFiles.Wav(_f.File("Audio/Tone.wav"), rate, channels, bits, frames, extraChunk, unknownSize);

        var clip = _f.World.Audio.LoadClip("Audio/Tone");

        Assert.NotNull(clip);
        Assert.Equal("Tone", clip.Name);
        Assert.Equal("Audio/Tone", clip.ResourcePath);
        Assert.Equal(_f.File("Audio/Tone.wav"), clip.FilePath);
        Assert.Equal(seconds, clip.Length, 6);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(rate, clip.SampleRate);
        // Neither the extra chunk nor the unfilled size may cause even a warning.
        Assert.Empty(_f.Log.Lines);
    }

    [Theory]
    [InlineData(44100, 2, 132300L, 3.0)]
    [InlineData(22050, 1, 11025L, 0.5)]
    public void OggLengthIsTheLastPagesGranulePositionOverTheSampleRate(int rate, int channels, long frames, double seconds)
    {
        // No Vorbis encoder on the build machines: the framing is built by hand, which is all the reader looks at.
        SoundFiles.Ogg(_f.File("Music/Theme.ogg"), rate, channels, frames);

        var clip = _f.World.Audio.LoadClip("Music/Theme");

        Assert.NotNull(clip);
        Assert.Equal("Theme", clip.Name);
        // 132300 / 44100 = 3 s and 11025 / 22050 = 0.5 s.
        Assert.Equal(seconds, clip.Length, 6);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(rate, clip.SampleRate);
    }

    [Fact]
    public void WavIsTakenBeforeOggAndAClipIsLoadedOnce()
    {
        SoundFiles.Wav(_f.File("Audio/Click.wav"), 8000, 1, 16, 800);
        SoundFiles.Ogg(_f.File("Audio/Click.ogg"), 8000, 1, 80000);

        var first = _f.World.Audio.LoadClip("Audio/Click");
        // The path is normalised before the lookup, so this spelling must reach the clip already
        // loaded.
        var again = _f.World.Audio.LoadClip("Audio/../Audio/Click");

        // The lengths differ on purpose, 0.1 s for the WAV and 10 s for the Ogg, so the length
        // tells which file was read.
        Assert.Equal(0.1f, first!.Length, 5);
        Assert.Same(first, again);
        Assert.Single(_f.Recording.LoadedClips);
    }

    [Theory]
    [InlineData("Audio/Missing", "not found")]
    [InlineData("../Outside", "leads outside")]
    [InlineData("/etc/passwd", "is not a resource path")]
    [InlineData("", "is not a resource path")]
    [InlineData("Audio/Broken", "cannot be used: not a RIFF/WAVE file")]
    [InlineData("Audio/NoData", "cannot be used: no data chunk")]
    [InlineData("Audio/Cut", "cannot be used: no audio page")]
    public void AClipThatCannotBeHadIsNullWithAnErrorLine(string path, string reason)
    {
        // Every case writes all three damaged files; the path alone decides which one is tried.
        File.WriteAllText(_f.File("Audio/Broken.wav"), "this is text, not sound");
        SoundFiles.Wav(_f.File("Audio/NoData.wav"), 8000, 1, 16, 100);
        // 36 bytes are the 12-byte RIFF header and the 24-byte "fmt " chunk, so the cut falls just
        // before "data".
        File.WriteAllBytes(_f.File("Audio/NoData.wav"), File.ReadAllBytes(_f.File("Audio/NoData.wav"))[..36]);
        // With a single audio page, damaging it leaves no complete one to take a length from,
        // while the header pages stay whole.
        SoundFiles.Ogg(_f.File("Audio/Cut.ogg"), 8000, 1, 8000, audioPages: 1);
        var whole = File.ReadAllBytes(_f.File("Audio/Cut.ogg"));
        File.WriteAllBytes(_f.File("Audio/Cut.ogg"), whole[..^100]); // the only audio page loses its end

        var clip = _f.World.Audio.LoadClip(path);

        Assert.Null(clip);
        // The log lines serve as the failure message, showing which reason was given instead.
        Assert.True(_f.Log.Contains(reason, LogLevel.Error), string.Join("\n", _f.Log.Lines));
    }
}
