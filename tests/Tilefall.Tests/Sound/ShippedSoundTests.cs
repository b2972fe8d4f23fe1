/*
 * Checks the audio files that go out with the game: their levels, their quiet ends, the music's
 * loop, the balance of music and effects, and that each still matches the code that generates it.
 * Shipped decodes an effect from its WAV file, and _music decodes the Ogg file once for the tests
 * that share it. Rms and Db turn samples and volumes into decibels so that the two can be added.
 * The balance test and the last one also create the real SoundManager, to use its volumes and clip
 * tables.
 */
using Engine.Diagnostics;
using Tilefall.sound;
using Tilefall.sound.Synth;
using Tilefall.Tests.Support;
using static Tilefall.Tests.Sound.SoundBoard;

namespace Tilefall.Tests.Sound;

[Collection(GameCollection.Name)]
public sealed class ShippedSoundTests
{
    /// <summary>
    /// Read from the test's own output folder, so the build has to copy the audio there.
    /// </summary>
    private static readonly string AudioFolder = Path.Combine(AppContext.BaseDirectory, "Game", "Resources", "Audio");

    /// <summary>
    /// Decode gives null for a format it does not take; the exception then names the file, where a
    /// bare null would fail later with no hint.
    /// </summary>
    private static PcmClip Shipped(string name, bool loops = false) =>
        WavFile.Decode(name, File.ReadAllBytes(Path.Combine(AudioFolder, name + ".wav")), loops)
        ?? throw new InvalidDataException(name + ".wav is not a mono 16-bit WAV file");

    [Theory]
    // Clip, sample rate, shortest and longest length in seconds.
    [InlineData("Click", 44100, 0.03, 0.05)]
    [InlineData("Collect", 44100, 0.25, 0.35)]
    [InlineData("Win", 44100, 1.2, 1.8)]
    public void EachEffectPeaksAtMinusOneDecibelWithoutClippingAndStartsAndEndsInSilence(string name, int rate, double shortest, double longest)
    {
        var clip = Shipped(name);

        Assert.Equal(rate, clip.SampleRate);
        Assert.InRange(clip.Length, shortest, longest);
        // -1 dB is about 0.89 of full scale, so the peak keeps a little room below clipping.
        Assert.InRange(clip.PeakDbfs, -1.05, -0.95);
        Assert.InRange(clip.DcOffset, -1e-3, 1e-3);
        Assert.True(clip.EndLevel < 1e-3, $"{name} starts or ends at {clip.EndLevel}");
    }

    // The shipped music, decoded from its Ogg Vorbis file as the player hears it.
    private static readonly Lazy<PcmClip> _music = new(() =>
    {
        // Runs on first use only. If an assertion in here fails, Lazy keeps the exception and
        // every test that reads the music fails with it.
        using var reader = new NVorbis.VorbisReader(Path.Combine(AudioFolder, "BGMUSIC1.ogg"));
        // The buffer below has one float for each moment in time, which is enough for a single
        // channel only.
        Assert.Equal(1, reader.Channels);
        var samples = new float[reader.TotalSamples];
        var read = 0;
        int n;
        // A read may return fewer samples than asked for, so it goes on until the buffer is full
        // or nothing more comes. The clip is then cut to what was really read.
        while (read < samples.Length && (n = reader.ReadSamples(samples, read, samples.Length - read)) > 0)
        {
            read += n;
        }

        return new PcmClip("BGMUSIC1", reader.SampleRate, samples[..read], loops: true);
    });

    [Fact]
    public void TheMusicIsThreeMinutesOfWholeBarsWithNoStepAtItsSeamAndNoClipping()
    {
        var clip = _music.Value;

        Assert.Equal(MusicScore.Rate, clip.SampleRate);
        Assert.True(clip.Length >= 180d, $"the music lasts {clip.Length} s before it repeats");
        // Exact to the sample: even a little padding from the encoder would put the loop off the
        // beat.
        Assert.Equal(MusicScore.Length, clip.Samples.Length);
        // Rendered to peak at -1 dBFS; the encoder may add a few tenths, never as far as full scale.
        Assert.InRange(clip.PeakDbfs, -1.5, -0.3);
        Assert.InRange(clip.DcOffset, -1e-3, 1e-3);

        // A click at the seam would be a step far above the ordinary ones; this one is among them.
        var steps = new double[clip.Samples.Length - 1];
        // Collects the steps inside the clip, one fewer than its samples. The step from the last
        // sample back to the first is not among them; SeamStep gives that.
        for (var i = 1; i < clip.Samples.Length; i++)
        {
            steps[i - 1] = Math.Abs(clip.Samples[i] - clip.Samples[i - 1]);
        }

        Array.Sort(steps);
        // The steps are sorted, so this index is the one that 99 in 100 do not exceed. Measuring
        // against the music's own steps avoids a fixed limit.
        Assert.True(clip.SeamStep <= steps[(int)(steps.Length * 0.99)], $"seam step {clip.SeamStep}, 99th percentile {steps[(int)(steps.Length * 0.99)]}");
    }

    [Fact]
    public void TheMusicsLoudnessMovesGentlyRoundTheLoopAndStaysUnderTheEffects()
    {
        var clip = _music.Value;
        // Whole division: a last part shorter than a second is left out, so every Rms window lies
        // within the samples.
        var seconds = new double[clip.Samples.Length / clip.SampleRate];
        for (var i = 0; i < seconds.Length; i++)
        {
            seconds[i] = Rms(clip.Samples, i * clip.SampleRate, clip.SampleRate);
        }

        // Round the circle, the seam included: no second jumps far from the one before, none drops out.
        for (var i = 0; i < seconds.Length; i++)
        {
            // Adding the length before the remainder keeps the index from going negative: second 0
            // is compared with the last one.
            var step = Math.Abs(seconds[i] - seconds[(i + seconds.Length - 1) % seconds.Length]);
            Assert.True(step < 6, $"second {i} is {step:0.0} dB from the one before");
        }

        Assert.True(seconds.Max() - seconds.Min() < 14, $"loudness spans {seconds.Min():0.0} to {seconds.Max():0.0} dB");

        // Mixed as they play: the loudest second of the music at its volume well under each effect at its own.
        using var game = new GameWorld();
        var manager = SoundSetup.Create(game.World)!.GetComponent<SoundManager>()!;
        // Adding the volume in decibels equals scaling the samples by it: a volume of 0.5 adds
        // about -6 dB.
        var music = seconds.Max() + Db(manager.m_LoopSound.Single(e => e.clipName == "BGMUSIC1").volume);
        foreach (var entry in manager.m_SingleShotSound)
        {
            var shot = Shipped(entry.clipName);
            // An average over the whole effect, its quiet tail included, so the loudest moment
            // stands out by more than the 6 dB asked for, which is about twice the amplitude.
            var loud = Rms(shot.Samples, 0, shot.Samples.Length) + Db(entry.volume);
            Assert.True(loud - music >= 6, $"{entry.clipName} at {loud:0.0} dB sits only {loud - music:0.0} dB over the music at {music:0.0}");
        }
    }

    [Fact]
    public void TheMusicHasEnergyAboveTwoKilohertz()
    {
        var clip = _music.Value;

        // A second-order high-pass at 2 kHz: the share of the energy that gets through.
        var w = Math.Tau * 2000 / clip.SampleRate;
        var alpha = Math.Sin(w) / (2 * Math.Sqrt(0.5));
        var c = Math.Cos(w);
        var a0 = 1 + alpha;
        // All coefficients are divided by a0 here, so the loop need not do it. The third input
        // coefficient equals the first, which is why b0 appears twice in the sum.
        double b0 = (1 + c) / 2 / a0, b1 = -(1 + c) / a0, a1 = -2 * c / a0, a2 = (1 - alpha) / a0;
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0, high = 0, all = 0;
        foreach (double x in clip.Samples)
        {
            // The tuple assignment that follows reads its right side before it writes, so the
            // two-sample history shifts without temporaries.
            var y = (b0 * x) + (b1 * x1) + (b0 * x2) - (a1 * y1) - (a2 * y2);
            (x2, x1, y2, y1) = (x1, x, y1, y);
            high += y * y;
            all += x * x;
        }

        // The first music, calm and dark, had under half a per cent there.
        Assert.True(high / all > 0.015, $"only {100 * high / all:0.00} % of the energy is above 2 kHz");
    }

    [Fact]
    public void TheShippedMusicIsWhatTheScoreMakes()
    {
        // A change to the score fails here until the Ogg file is rendered and encoded again.
        var made = MusicScore.Render();
        var shipped = _music.Value;
        Assert.Equal(made.Samples.Length, shipped.Samples.Length);

        // Lossy, but close: the difference far under the music itself.
        double signal = 0, noise = 0;
        for (var i = 0; i < made.Samples.Length; i++)
        {
            signal += made.Samples[i] * made.Samples[i];
            // Samples are compared place by place, so a shift in time counts as noise just as
            // coding loss does.
            double d = made.Samples[i] - shipped.Samples[i];
            noise += d * d;
        }

        // 15 dB means that the difference holds less than about a thirtieth of the music's energy.
        Assert.True(10 * Math.Log10(signal / noise) > 15, $"the shipped music is {10 * Math.Log10(signal / noise):0.0} dB from the score's");
    }

    /// <summary>
    /// Returns decibels, not the root mean square itself: a steady 0.5 has a mean square of 0.25,
    /// about -6 dB. The range must lie within the samples and count must not be zero.
    /// </summary>
    private static double Rms(float[] samples, int from, int count)
    {
        var sum = 0d;
        for (var i = from; i < from + count; i++)
        {
            sum += (double)samples[i] * samples[i];
        }

        // The tiny term keeps silence at -120 dB, where the logarithm of zero would be minus
        // infinity.
        return 10 * Math.Log10((sum / count) + 1e-12);
    }

    /// <summary>
    /// The factor is 20 because volume is an amplitude; Rms uses 10 because it works on energy. A
    /// volume of zero gives minus infinity.
    /// </summary>
    private static double Db(float volume) => 20 * Math.Log10(volume);

    [Fact]
    public void TheShippedEffectsAreWhatTheSynthesiserMakes()
    {
        // Only clips that do not loop: the music is compared above, with room for its lossy
        // coding.
        foreach (var made in SoundSynth.All().Where(c => !c.Loops))
        {
            var shipped = Shipped(made.Name);
            Assert.Equal(made.SampleRate, shipped.SampleRate);
            Assert.Equal(made.Samples.Length, shipped.Samples.Length);
            var worst = 0d;
            for (var i = 0; i < made.Samples.Length; i++)
            {
                // The largest difference, not an average, so a single sample that is off is enough
                // to fail.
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

        Assert.Equal(["Click", "Collect", "Win"], manager.m_SingleShotSound.Select(e => e.clipName));
        Assert.Equal(["BGMUSIC1"], manager.m_LoopSound.Select(e => e.clipName));
        // An entry whose clip was not found would show up here as null.
        Assert.All(manager.m_SingleShotSound.Concat(manager.m_LoopSound), e => Assert.NotNull(e.clip));

        foreach (var name in new[] { "Click", "Collect", "Win" })
        {
            SoundEvents.PlaySingleShotSounds(name);
            // Two seconds outlast the longest effect, at most 1.8 s, so each is over before the
            // next begins.
            game.Host.Seconds(2f);
        }

        // The music comes first because the manager starts it without being asked, which is why
        // Events[0] below is the music.
        Assert.Equal(["BGMUSIC1", "Click", "Collect", "Win"], Recording(game).Events.Select(e => e.ClipName));
        Assert.Equal((float)MusicScore.Length / MusicScore.Rate, Recording(game).Events[0].Clip.Length, 1e-3f);
        Assert.DoesNotContain(game.Log.Lines, l => l.Level == LogLevel.Error);
    }
}
