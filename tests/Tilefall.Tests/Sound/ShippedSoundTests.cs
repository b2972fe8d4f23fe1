using Engine.Diagnostics;
using Tilefall.sound;
using Tilefall.sound.Synth;
using Tilefall.Tests.Support;
using static Tilefall.Tests.Sound.SoundBoard;

namespace Tilefall.Tests.Sound;

[Collection(GameCollection.Name)]
public sealed class ShippedSoundTests
{
    private static readonly string AudioFolder = Path.Combine(AppContext.BaseDirectory, "Game", "Resources", "Audio");

    private static PcmClip Shipped(string name, bool loops = false) =>
        WavFile.Decode(name, File.ReadAllBytes(Path.Combine(AudioFolder, name + ".wav")), loops)
        ?? throw new InvalidDataException(name + ".wav is not a mono 16-bit WAV file");

    [Theory]
    // Clip, sample rate, shortest and longest length in seconds.
    [InlineData("Click", 44100, 0.03, 0.05)]
    [InlineData("Collect", 44100, 0.25, 0.35)]
    [InlineData("Win", 44100, 1.2, 1.8)]
    [InlineData("TileFall", 44100, 0.35, 0.6)]
    public void EachEffectPeaksAtMinusOneDecibelWithoutClippingAndStartsAndEndsInSilence(string name, int rate, double shortest, double longest)
    {
        var clip = Shipped(name);

        Assert.Equal(rate, clip.SampleRate);
        Assert.InRange(clip.Length, shortest, longest);
        Assert.InRange(clip.PeakDbfs, -1.05, -0.95);
        Assert.InRange(clip.DcOffset, -1e-3, 1e-3);
        Assert.True(clip.EndLevel < 1e-3, $"{name} starts or ends at {clip.EndLevel}");
    }

    [Fact]
    public void TheMusicIsAMinuteOfWholeBarsWhoseSeamStepsNoFurtherThanTheMusicDoesInside()
    {
        var clip = Shipped("BGMUSIC1", loops: true);

        Assert.True(clip.Length >= 60d, $"the music lasts {clip.Length} s");
        Assert.Equal(0, clip.Samples.Length % MusicScore.Bar);
        Assert.InRange(clip.PeakDbfs, -1.05, -0.95);
        Assert.InRange(clip.DcOffset, -1e-4, 1e-4);

        // A click at the seam would be a step far above the ordinary ones; this one is among them.
        var steps = new double[clip.Samples.Length - 1];
        for (var i = 1; i < clip.Samples.Length; i++)
        {
            steps[i - 1] = Math.Abs(clip.Samples[i] - clip.Samples[i - 1]);
        }

        Array.Sort(steps);
        Assert.True(clip.SeamStep <= steps[(int)(steps.Length * 0.99)], $"seam step {clip.SeamStep}, 99th percentile {steps[(int)(steps.Length * 0.99)]}");
    }

    [Fact]
    public void TheShippedFilesAreWhatTheSynthesiserMakes()
    {
        foreach (var made in SoundSynth.All())
        {
            var shipped = Shipped(made.Name, made.Loops);
            Assert.Equal(made.SampleRate, shipped.SampleRate);
            Assert.Equal(made.Samples.Length, shipped.Samples.Length);
            var worst = 0d;
            for (var i = 0; i < made.Samples.Length; i++)
            {
                worst = Math.Max(worst, Math.Abs(made.Samples[i] - shipped.Samples[i]));
            }

            // Within a step or two of 16-bit rounding.
            Assert.True(worst < 2.5 / 32767, $"{made.Name} differs by up to {worst}");
        }
    }

    [Fact]
    public void TheShippedManagerFindsEveryClipTheGameAsksFor()
    {
        using var game = new GameWorld();
        var manager = SoundSetup.Create(game.World)!.GetComponent<SoundManager>()!;

        Assert.Equal(["Click", "Collect", "Win", "TileFall"], manager.m_SingleShotSound.Select(e => e.clipName));
        Assert.Equal(["BGMUSIC1"], manager.m_LoopSound.Select(e => e.clipName));
        Assert.All(manager.m_SingleShotSound.Concat(manager.m_LoopSound), e => Assert.NotNull(e.clip));

        foreach (var name in new[] { "Click", "Collect", "Win", "TileFall" })
        {
            SoundEvents.PlaySingleShotSounds(name);
            game.Host.Seconds(2f);
        }

        Assert.Equal(["BGMUSIC1", "Click", "Collect", "Win", "TileFall"], Recording(game).Events.Select(e => e.ClipName));
        Assert.Equal(66.667f, Recording(game).Events[0].Clip.Length, 1e-3f);
        Assert.DoesNotContain(game.Log.Lines, l => l.Level == LogLevel.Error);
    }
}
