using Engine.Desktop;

namespace Engine.Tests.Audio;

/// <summary>The fade laid over a voice's samples: what the device is handed around a start, a stop and a pause.</summary>
public sealed class VoiceFaderTests
{
    // A 1 kHz tone at full scale, two channels at 48 kHz: its own steepest step between samples is about 0.13.
    private const float ToneStep = 2f * MathF.PI * 1000f / 48000f;

    [Fact]
    public void AStartRisesFromSilenceInsteadOfJumpingToTheWave()
    {
        var fader = new VoiceFader(2);
        fader.FadeInFromSilence();

        // The voice starts at the top of its wave: without the fade the first sample would be a full step.
        var out1 = Run(fader, Tone(1024, phase: MathF.PI / 2f));

        Assert.InRange(MathF.Abs(out1[0]), 0f, 2f / VoiceFader.RampFrames);
        Assert.InRange(LargestStep(out1), 0f, ToneStep + (2f / VoiceFader.RampFrames));

        // After the ramp the wave passes untouched.
        var tone = Tone(1024, phase: 1f);
        Assert.Equal(tone, Run(fader, tone));
        Assert.False(fader.IsSilent);
    }

    [Fact]
    public void AStopMidWaveFallsToSilenceOverTheRampAndStaysSilent()
    {
        var fader = new VoiceFader(2);
        fader.FadeInFromSilence();
        Run(fader, Tone(1024, phase: 0f));

        fader.FadeOut();
        Assert.False(fader.IsSilent);

        // Handed over in the device's small pieces, as the audio thread does.
        var tone = Tone(512, phase: 0.5f);
        var heard = new List<float>();
        for (var piece = 0; piece < 4; piece++)
        {
            heard.AddRange(Run(fader, tone[(piece * 256)..((piece + 1) * 256)]));
        }

        Assert.True(fader.IsSilent);
        Assert.InRange(LargestStep(heard.ToArray()), 0f, ToneStep + (2f / VoiceFader.RampFrames));
        Assert.All(heard.Skip(VoiceFader.RampFrames * 2), s => Assert.Equal(0f, s));
        Assert.All(Run(fader, Tone(64, phase: 2f)), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void FadingBackInPartWayDownGoesOnFromWhereItWas()
    {
        var fader = new VoiceFader(1);
        fader.FadeInFromSilence();
        Run(fader, Ones(VoiceFader.RampFrames));

        fader.FadeOut();
        var down = Run(fader, Ones(VoiceFader.RampFrames / 2));
        fader.FadeIn();
        var up = Run(fader, Ones(VoiceFader.RampFrames));

        Assert.InRange(down[^1], 0.45f, 0.55f);
        Assert.InRange(MathF.Abs(up[0] - down[^1]), 0f, 1.5f / VoiceFader.RampFrames);
        Assert.Equal(1f, up[^1]);
        Assert.False(fader.IsSilent);
    }

    private static float[] Run(VoiceFader fader, float[] samples)
    {
        var copy = (float[])samples.Clone();
        fader.Apply(copy);
        return copy;
    }

    private static float[] Tone(int frames, float phase)
    {
        var samples = new float[frames * 2];
        for (var f = 0; f < frames; f++)
        {
            samples[2 * f] = samples[(2 * f) + 1] = MathF.Sin(phase + (f * ToneStep));
        }

        return samples;
    }

    private static float[] Ones(int frames) => Enumerable.Repeat(1f, frames).ToArray();

    // The largest jump between one frame and the next on the left channel.
    private static float LargestStep(float[] stereo)
    {
        var largest = 0f;
        for (var i = 2; i < stereo.Length; i += 2)
        {
            largest = MathF.Max(largest, MathF.Abs(stereo[i] - stereo[i - 2]));
        }

        return largest;
    }
}
