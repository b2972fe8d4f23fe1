namespace Tilefall.sound.Synth;

/// <summary>
/// "BGMUSIC1": twenty bars of calm music in D major at 72 beats a minute, the chords I–vi–IV–V going round
/// five times: a soft pad and a plucked arpeggio throughout, a bass from the second round, a bell melody and
/// light drums in the middle rounds, thinning out again so the end leads back into the start.
/// The piece is laid on a circle of exactly twenty bars of samples: every note's tail, and the room's, runs
/// past the end into the start, so the loop has no seam to hear.
/// </summary>
internal static class MusicScore
{
    public const int Rate = 22050;
    public const int BeatsPerMinute = 72;
    public const int Bars = 20;

    // 72 a minute at 22 050 Hz is a whole number of samples a beat, so bars and the loop are exact too.
    public const int Beat = Rate * 60 / BeatsPerMinute;
    public const int Bar = Beat * 4;
    public const int Length = Bar * Bars;

    private static readonly int[][] Pad = [[57, 62, 66], [59, 62, 66], [59, 62, 67], [57, 61, 64]];
    private static readonly int[][] Arpeggio = [[62, 66, 69, 74], [59, 62, 66, 71], [55, 59, 62, 67], [57, 61, 64, 69]];
    private static readonly int[] Bass = [50, 47, 43, 45];
    private static readonly int[] EighthPattern = [0, 1, 2, 3, 2, 1, 2, 1];

    // Melody of the third and fourth rounds: bar, beat, beats held, note.
    private static readonly (int Bar, double Beat, double Beats, int Note)[] Melody =
    [
        (8, 0, 1.5, 78), (8, 1.5, 0.5, 76), (8, 2, 2, 74),
        (9, 0, 1, 78), (9, 1, 1, 76), (9, 2, 1, 74), (9, 3, 1, 71),
        (10, 0, 1.5, 74), (10, 1.5, 0.5, 76), (10, 2, 2, 71),
        (11, 0, 1, 73), (11, 1, 1, 76), (11, 2, 2, 69),
        (12, 0, 1, 74), (12, 1, 1, 78), (12, 2, 2, 81),
        (13, 0, 2, 78), (13, 2, 1, 74), (13, 3, 1, 71),
        (14, 0, 1, 79), (14, 1, 1, 78), (14, 2, 1, 76), (14, 3, 1, 74),
        (15, 0, 2, 76), (15, 2, 1, 73), (15, 3, 1, 69),
    ];

    private static readonly double[] PadTable = Wavetable(7, 0.35);

    public static PcmClip Render()
    {
        var dry = new double[Length];
        for (var bar = 0; bar < Bars; bar++)
        {
            var chord = bar % 4;
            var round = bar / 4;
            var at = bar * Bar;
            foreach (var note in Pad[chord])
            {
                PadNote(dry, at, note);
            }

            if (round is 0 or 4)
            {
                for (var step = 0; step < 4; step++)
                {
                    Pluck(dry, at + (step * Beat), Arpeggio[chord][step], step == 0 ? 1d : 0.8);
                }
            }
            else
            {
                for (var step = 0; step < 8; step++)
                {
                    Pluck(dry, at + (step * Beat / 2), Arpeggio[chord][EighthPattern[step]], step % 2 == 0 ? 0.95 : 0.7);
                }
            }

            if (round >= 1)
            {
                BassNote(dry, at, 2, Bass[chord]);
                BassNote(dry, at + (2 * Beat), 2, Bass[chord]);
            }

            if (round is >= 1 and <= 3)
            {
                Kick(dry, at);
                Kick(dry, at + (2 * Beat));
            }

            if (round is 2 or 3)
            {
                for (var step = 0; step < 4; step++)
                {
                    Shaker(dry, at + (step * Beat) + (Beat / 2), (uint)((bar * 4) + step + 1));
                }
            }
        }

        foreach (var (bar, beat, beats, note) in Melody)
        {
            Bell(dry, (bar * Bar) + (int)(beat * Beat), beats * Beat, note);
        }

        // The room runs twice round the circle; the second time its input is the loop itself, so what it gives
        // is what it would give on the thousandth time round.
        var room = new Reverb(Rate);
        var wet = new double[Length];
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < Length; i++)
            {
                wet[i] = room.Process(dry[i] * 0.3);
            }
        }

        var mix = new double[Length];
        for (var i = 0; i < Length; i++)
        {
            mix[i] = dry[i] + (0.9 * wet[i]);
        }

        return SoundSynth.Finish("BGMUSIC1", Rate, mix, 0d, 0d, loops: true);
    }

    // Writes a voice's samples onto the circle from a start sample, wrapping past the end into the start.
    private static void Lay(double[] circle, int start, int count, Func<int, double> voice)
    {
        for (var n = 0; n < count; n++)
        {
            circle[(start + n) % circle.Length] += voice(n);
        }
    }

    private static void PadNote(double[] circle, int start, int note)
    {
        const double attack = 1.1, release = 1.8;
        var hold = (double)Bar / Rate;
        var hz = SoundSynth.MidiHz(note);
        double a = 0d, b = 0.37;
        var detune = Math.Pow(2d, 4d / 1200d);
        Lay(circle, start, (int)((hold + release) * Rate), n =>
        {
            var t = (double)n / Rate;
            a = Wrap(a + (hz / detune / Rate));
            b = Wrap(b + (hz * detune / Rate));
            var rise = t < attack ? Smooth(t / attack) : 1d;
            var fall = t > hold ? 1d - Smooth((t - hold) / release) : 1d;
            var swell = 1d + (0.08 * Math.Sin(Math.Tau * 0.23 * t));
            return 0.1 * rise * fall * swell * (Table(PadTable, a) + Table(PadTable, b));
        });
    }

    // A plucked string: harmonics that start bright and die away, the higher ones faster.
    private static void Pluck(double[] circle, int start, int note, double gain)
    {
        const double length = 1.6;
        var hz = SoundSynth.MidiHz(note);
        Lay(circle, start, (int)(length * Rate), n =>
        {
            var t = (double)n / Rate;
            var sum = 0d;
            for (var k = 1; k <= 6; k++)
            {
                sum += Math.Pow(k, -1.2) * Math.Exp(-t * (2.2 + (1.6 * (k - 1)))) * Math.Sin(Math.Tau * hz * k * t);
            }

            var edge = Math.Min(1d, t / 0.003) * Math.Min(1d, (length - t) / 0.05);
            return 0.13 * gain * edge * sum;
        });
    }

    private static void BassNote(double[] circle, int start, int beats, int note)
    {
        var hz = SoundSynth.MidiHz(note);
        var hold = (double)beats * Beat / Rate;
        const double release = 0.08;
        Lay(circle, start, (int)((hold + release) * Rate), n =>
        {
            var t = (double)n / Rate;
            var p = Math.Tau * hz * t;
            var tone = Math.Sin(p) + (0.35 * Math.Sin(2 * p)) + (0.12 * Math.Sin(3 * p));
            var env = Math.Min(1d, t / 0.01) * Math.Exp(-t / 1.2);
            if (t > hold)
            {
                env *= 0.5 * (1d + Math.Cos(Math.PI * (t - hold) / release));
            }

            return 0.2 * env * tone;
        });
    }

    // A soft bell-flute: a rounded tone with a brief struck partial and a gentle vibrato on longer notes.
    private static void Bell(double[] circle, int start, double samples, int note)
    {
        var hz = SoundSynth.MidiHz(note);
        var hold = samples / Rate;
        const double release = 0.35;
        var phase = 0d;
        Lay(circle, start, (int)((hold + release) * Rate), n =>
        {
            var t = (double)n / Rate;
            var vibrato = t > 0.25 ? 0.003 * Math.Sin(Math.Tau * 5d * (t - 0.25)) * Math.Min(1d, (t - 0.25) / 0.3) : 0d;
            phase += Math.Tau * hz * (1d + vibrato) / Rate;
            var tone = Math.Sin(phase) + (0.3 * Math.Sin(2 * phase)) + (0.12 * Math.Sin(3 * phase))
                + (0.15 * Math.Exp(-t / 0.08) * Math.Sin(2.76 * phase));
            var env = Math.Min(1d, t / 0.025) * (0.6 + (0.4 * Math.Exp(-t / 0.4)));
            if (t > hold)
            {
                env *= 1d - Smooth((t - hold) / release);
            }

            return 0.11 * env * tone;
        });
    }

    private static void Kick(double[] circle, int start)
    {
        const double length = 0.45;
        var phase = 0d;
        Lay(circle, start, (int)(length * Rate), n =>
        {
            var t = (double)n / Rate;
            phase += Math.Tau * (48d + (62d * Math.Exp(-t / 0.04))) / Rate;
            var env = Math.Min(1d, t / 0.002) * Math.Exp(-t / 0.16) * Math.Min(1d, (length - t) / 0.05);
            return 0.28 * env * Math.Sin(phase);
        });
    }

    private static void Shaker(double[] circle, int start, uint seed)
    {
        const double length = 0.12;
        var noise = new SoundSynth.Noise(seed * 2654435761u);
        var last = 0d;
        Lay(circle, start, (int)(length * Rate), n =>
        {
            var t = (double)n / Rate;
            var x = noise.Next();
            var high = x - last;
            last = x;
            var env = Math.Min(1d, t / 0.005) * Math.Exp(-t / 0.025) * Math.Min(1d, (length - t) / 0.02);
            return 0.035 * env * high;
        });
    }

    // One cycle of a band-limited tone: harmonics falling as 1/k and rolled off further above the first few.
    private static double[] Wavetable(int harmonics, double rolloff)
    {
        var table = new double[2048];
        for (var i = 0; i < table.Length; i++)
        {
            var p = Math.Tau * i / table.Length;
            for (var k = 1; k <= harmonics; k++)
            {
                table[i] += Math.Exp(-(k - 1) * rolloff) / k * Math.Sin(k * p);
            }
        }

        return table;
    }

    private static double Table(double[] table, double phase)
    {
        var x = phase * table.Length;
        var i = (int)x;
        var f = x - i;
        return table[i % table.Length] + ((table[(i + 1) % table.Length] - table[i % table.Length]) * f);
    }

    private static double Wrap(double phase) => phase >= 1d ? phase - 1d : phase;

    private static double Smooth(double x)
    {
        x = Math.Clamp(x, 0d, 1d);
        return x * x * (3d - (2d * x));
    }
}
