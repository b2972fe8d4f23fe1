namespace Tilefall.sound.Synth;

/// <summary>
/// Makes the game's sounds from nothing but sums of sine waves, a little noise and a small room: the same
/// samples on every run. All sit in D major, so the chimes and the fanfare agree with the music.
/// </summary>
public static class SoundSynth
{
    public const int EffectRate = 44100;

    /// <summary>Peak level of every clip: −1 dB below full scale.</summary>
    public const double PeakDb = -1d;

    /// <summary>Every clip the game plays, by the names it asks for them.</summary>
    public static IReadOnlyList<PcmClip> All() => [Click(), Collect(), Win(), TileFall(), MusicScore.Render()];

    /// <summary>A soft wooden tick of 40 ms: a falling tone with a breath of noise at its front.</summary>
    public static PcmClip Click()
    {
        var samples = new double[(int)(EffectRate * 0.04)];
        var noise = new Noise(7);
        double phase = 0d, low = 0d;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (double)i / EffectRate;
            phase += Math.Tau * (620d + (900d * Math.Exp(-t / 0.004))) / EffectRate;
            low += 0.35 * (noise.Next() - low);
            var attack = Math.Min(1d, t / 0.0005);
            samples[i] = attack * ((Math.Sin(phase) * Math.Exp(-t / 0.009)) + (0.35 * low * Math.Exp(-t / 0.0015)));
        }

        return Finish("Click", EffectRate, samples, fadeIn: 0.0005, fadeOut: 0.01);
    }

    /// <summary>A bright two-note pick-up chime of 300 ms, A5 rising to D6.</summary>
    public static PcmClip Collect()
    {
        var samples = new double[(int)(EffectRate * 0.3)];
        Chime(samples, EffectRate, 0d, 880d, 0.75);
        Chime(samples, EffectRate, 0.065, MidiHz(86), 1d);
        return Finish("Collect", EffectRate, samples, fadeIn: 0.001, fadeOut: 0.04);
    }

    /// <summary>
    /// A soft crumble of 450 ms for a tile breaking away: a low, falling thump under a hush of dark noise that
    /// comes in small grains, like chips knocking as they go, all well below the chimes so a quick run of steps
    /// never clatters.
    /// </summary>
    public static PcmClip TileFall()
    {
        var samples = new double[(int)(EffectRate * 0.45)];
        var noise = new Noise(23);
        double phase = 0d, low = 0d, lower = 0d;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (double)i / EffectRate;
            phase += Math.Tau * (95d + (70d * Math.Exp(-t / 0.05))) / EffectRate;
            var thump = Math.Sin(phase) * Math.Exp(-t / 0.07);

            // Two gentle low passes leave a dark rustle; its grains swell and fade a few times as it dies.
            low += 0.08 * (noise.Next() - low);
            lower += 0.2 * (low - lower);
            var grains = 0.55 + (0.45 * Math.Sin(Math.Tau * 23d * t) * Math.Sin(Math.Tau * 7d * t));
            var rustle = lower * grains * Math.Exp(-t / 0.16) * Math.Min(1d, t / 0.01);
            samples[i] = (0.8 * thump * Math.Min(1d, t / 0.003)) + (2.4 * rustle);
        }

        return Finish("TileFall", EffectRate, samples, fadeIn: 0.002, fadeOut: 0.12);
    }

    /// <summary>A short fanfare of 1.5 s: D, F sharp and A climbing into a held D major chord with a sparkle on top.</summary>
    public static PcmClip Win()
    {
        var samples = new double[(int)(EffectRate * 1.5)];
        Brass(samples, 0.00, 0.13, 74, 0.8);
        Brass(samples, 0.12, 0.13, 78, 0.85);
        Brass(samples, 0.24, 0.14, 81, 0.9);
        foreach (var note in new[] { 74, 78, 81, 86 })
        {
            Brass(samples, 0.38, 1.12, note, note == 86 ? 0.8 : 0.55);
        }

        Chime(samples, EffectRate, 0.38, MidiHz(98), 0.25);

        var room = new Reverb(EffectRate, feedback: 0.78);
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] += 0.22 * room.Process(samples[i]);
        }

        return Finish("Win", EffectRate, samples, fadeIn: 0.001, fadeOut: 0.45);
    }

    public static double MidiHz(int note) => 440d * Math.Pow(2d, (note - 69) / 12d);

    // A bell-like struck tone: near-harmonic partials, the higher ones dying first.
    internal static void Chime(double[] buffer, int rate, double start, double hz, double gain)
    {
        double[] ratio = [1d, 2d, 3d, 4.16];
        double[] amp = [1d, 0.5, 0.22, 0.1];
        double[] decay = [0.16, 0.09, 0.06, 0.04];
        var first = (int)(start * rate);
        for (var i = first; i < buffer.Length; i++)
        {
            var t = (double)(i - first) / rate;
            var attack = Math.Min(1d, t / 0.0015);
            var sum = 0d;
            for (var k = 0; k < ratio.Length; k++)
            {
                sum += amp[k] * Math.Exp(-t / decay[k]) * Math.Sin(Math.Tau * hz * ratio[k] * t);
            }

            buffer[i] += gain * attack * sum;
        }
    }

    // A soft brass voice: all harmonics, bright at the front and mellowing, with a late gentle vibrato.
    private static void Brass(double[] buffer, double start, double length, int note, double gain)
    {
        var hz = MidiHz(note);
        var first = (int)(start * EffectRate);
        var count = (int)((length + 0.08) * EffectRate);
        var phase = 0d;
        for (var n = 0; n < count && first + n < buffer.Length; n++)
        {
            var t = (double)n / EffectRate;
            var vibrato = t > 0.3 ? 0.004 * Math.Sin(Math.Tau * 5.5 * (t - 0.3)) * Math.Min(1d, (t - 0.3) / 0.2) : 0d;
            phase += Math.Tau * hz * (1d + vibrato) / EffectRate;
            var bright = 0.6 + (0.25 * Math.Exp(-t / 0.12));
            var sum = 0d;
            var weight = 1d;
            for (var k = 1; k <= 8; k++)
            {
                sum += weight / k * Math.Sin(k * phase);
                weight *= bright;
            }

            var env = Math.Min(1d, t / 0.012) * (0.75 + (0.25 * Math.Exp(-t / 0.05)));
            if (t > length)
            {
                env *= 0.5 * (1d + Math.Cos(Math.PI * (t - length) / 0.08));
            }

            buffer[first + n] += gain * 0.35 * env * sum;
        }
    }

    // Takes out any offset, shapes the ends, and scales the loudest sample to the common peak.
    internal static PcmClip Finish(string name, int rate, double[] samples, double fadeIn, double fadeOut, bool loops = false)
    {
        var mean = samples.Average();
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] -= mean;
        }

        if (!loops)
        {
            var inCount = (int)(fadeIn * rate);
            var outCount = (int)(fadeOut * rate);
            for (var i = 0; i < inCount; i++)
            {
                samples[i] *= (double)i / inCount;
            }

            for (var i = 0; i < outCount; i++)
            {
                samples[^(i + 1)] *= 0.5 * (1d - Math.Cos(Math.PI * i / outCount));
            }
        }

        var peak = samples.Max(Math.Abs);
        var scale = peak > 0d ? Math.Pow(10d, PeakDb / 20d) / peak : 0d;
        var result = new float[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            result[i] = (float)(samples[i] * scale);
        }

        return new PcmClip(name, rate, result, loops);
    }

    // Deterministic white noise from −1 to 1 (xorshift), so every run makes the same samples.
    internal sealed class Noise(uint seed)
    {
        private uint _state = seed == 0 ? 1u : seed;

        public double Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state / (double)uint.MaxValue * 2d) - 1d;
        }
    }
}
