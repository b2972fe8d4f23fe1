namespace Tilefall.sound.Synth;

/// <summary>
/// "BGMUSIC1": three minutes of bright music in D major at 90 beats a minute, 68 bars in seventeen phrases of
/// four, before it comes round again. Three chord rounds (I–vi–IV–V, vi–IV–I–V and IV–V–iii–vi) carry an
/// intro, two themes, a breakdown, the themes again with a high counter-line, a thin bridge and an outro that
/// thins back into the intro. A pad and a plucked arpeggio run throughout; bass, drums, hi-hats, a bell
/// melody and a high sparkle come and go with the phrases (<see cref="Phrases"/>). The melodies are written
/// as rhythms and steps over the chord, so a theme comes back recognisably but never note for note the same.
/// The piece is laid on a circle of exactly 68 bars of samples: every note's tail, and the room's, runs past
/// the end into the start, so the loop has no seam to hear.
/// </summary>
internal static class MusicScore
{
    public const int Rate = 22050;
    public const int BeatsPerMinute = 90;

    // 90 a minute at 22 050 Hz is a whole number of samples a beat, so bars and the loop are exact too.
    public const int Beat = Rate * 60 / BeatsPerMinute;
    public const int Bar = Beat * 4;

    private const int Round1 = 0, Round2 = 1, Round3 = 2;

    // The chords of each round, bar by bar: pad voicing, arpeggio notes and bass root.
    private static readonly int[][][] Pads =
    [
        [[57, 62, 66], [59, 62, 66], [59, 62, 67], [57, 61, 64]],
        [[59, 62, 66], [59, 62, 67], [57, 62, 66], [57, 61, 64]],
        [[59, 62, 67], [57, 61, 64], [61, 66, 69], [59, 62, 66]],
    ];

    private static readonly int[][][] Arpeggios =
    [
        [[62, 66, 69, 74], [59, 62, 66, 71], [55, 59, 62, 67], [57, 61, 64, 69]],
        [[59, 62, 66, 71], [55, 59, 62, 67], [62, 66, 69, 74], [57, 61, 64, 69]],
        [[55, 59, 62, 67], [57, 61, 64, 69], [54, 57, 61, 66], [59, 62, 66, 71]],
    ];

    private static readonly int[][] Roots = [[50, 47, 43, 45], [47, 43, 50, 45], [43, 45, 42, 47]];

    private static readonly int[] EighthPattern = [0, 1, 2, 3, 2, 1, 2, 1];
    private static readonly int[] SparklePattern = [3, 2, 3, 1, 3, 2, 0, 2];

    // D major from D4 up, for the melodies' steps.
    private static readonly int[] Scale = [62, 64, 66, 67, 69, 71, 73, 74, 76, 78, 79, 81, 83, 85, 86, 88];

    /// <summary>What plays in a phrase of four bars.</summary>
    [Flags]
    internal enum Parts
    {
        None = 0,
        Eighths = 1,
        Bass = 2,
        Drums = 4,
        Hats = 8,
        Sixteenths = 16,
        Melody = 32,
        Sparkle = 64,
        Counter = 128,
    }

    /// <summary>The phrases in order: the chord round, what plays, and the theme of the melody (0 when none).</summary>
    internal static readonly (int Round, Parts Parts, int Theme)[] Phrases =
    [
        (Round1, Parts.None, 0),
        (Round1, Parts.Bass | Parts.Hats, 0),
        (Round1, Parts.Eighths | Parts.Bass | Parts.Drums | Parts.Hats | Parts.Melody, 1),
        (Round1, Parts.Eighths | Parts.Bass | Parts.Drums | Parts.Hats | Parts.Melody | Parts.Sparkle, 2),
        (Round2, Parts.Eighths | Parts.Bass | Parts.Drums | Parts.Sixteenths | Parts.Melody, 3),
        (Round2, Parts.Eighths | Parts.Bass | Parts.Drums | Parts.Sixteenths | Parts.Melody | Parts.Sparkle, 4),
        (Round3, Parts.Sparkle, 0),
        (Round3, Parts.Bass | Parts.Sparkle | Parts.Hats, 5),
        (Round1, Parts.Eighths | Parts.Bass | Parts.Drums | Parts.Sixteenths | Parts.Melody | Parts.Counter, 1),
        (Round1, Parts.Eighths | Parts.Bass | Parts.Drums | Parts.Sixteenths | Parts.Melody | Parts.Sparkle, 2),
        (Round2, Parts.Eighths | Parts.Bass | Parts.Drums | Parts.Hats | Parts.Melody | Parts.Counter, 3),
        (Round3, Parts.Eighths | Parts.Bass | Parts.Drums | Parts.Sixteenths | Parts.Melody | Parts.Sparkle, 6),
        (Round3, Parts.Eighths | Parts.Hats, 0),
        (Round1, Parts.Eighths | Parts.Bass | Parts.Drums | Parts.Hats | Parts.Melody, 2),
        (Round2, Parts.Eighths | Parts.Bass | Parts.Drums | Parts.Sixteenths | Parts.Melody | Parts.Sparkle | Parts.Counter, 4),
        (Round1, Parts.Eighths | Parts.Bass | Parts.Hats, 0),
        (Round1, Parts.Bass, 0),
    ];

    public const int Bars = 68;
    public const int Length = Bar * Bars;

    // Rhythms of a melody bar: onsets in beats and how long each is held.
    private static readonly (double Beat, double Beats)[][] Rhythms =
    [
        [(0, 1.5), (1.5, 0.5), (2, 2)],
        [(0, 1), (1, 1), (2, 1), (3, 1)],
        [(0, 0.5), (0.5, 0.5), (1, 1), (2, 1.5), (3.5, 0.5)],
        [(0, 2), (2, 1), (3, 1)],
        [(0, 1), (1, 0.5), (1.5, 0.5), (2, 2)],
        [(0.5, 0.5), (1, 1), (2, 0.5), (2.5, 0.5), (3, 1)],
    ];

    private static readonly double[] PadTable = Wavetable(9, 0.28);

    public static PcmClip Render()
    {
        System.Diagnostics.Debug.Assert(Phrases.Length * 4 == Bars);
        var dry = new double[Length];
        for (var bar = 0; bar < Bars; bar++)
        {
            var (round, parts, theme) = Phrases[bar / 4];
            var chord = bar % 4;
            var at = bar * Bar;
            foreach (var note in Pads[round][chord])
            {
                PadNote(dry, at, note);
            }

            var arpeggio = Arpeggios[round][chord];
            if ((parts & Parts.Eighths) == 0)
            {
                for (var step = 0; step < 4; step++)
                {
                    Pluck(dry, at + (step * Beat), arpeggio[step], step == 0 ? 1d : 0.8);
                }
            }
            else
            {
                for (var step = 0; step < 8; step++)
                {
                    Pluck(dry, at + (step * Beat / 2), arpeggio[EighthPattern[step]], step % 2 == 0 ? 0.95 : 0.7);
                }
            }

            if ((parts & Parts.Bass) != 0)
            {
                BassNote(dry, at, 2, Roots[round][chord]);
                BassNote(dry, at + (2 * Beat), 1, Roots[round][chord]);
                BassNote(dry, at + (3 * Beat), 1, Roots[round][chord] + (chord == 3 ? 2 : 7));
            }

            if ((parts & Parts.Drums) != 0)
            {
                Kick(dry, at);
                Kick(dry, at + (2 * Beat) + (bar % 2 == 1 ? Beat / 2 : 0));
                Snare(dry, at + Beat, (uint)(bar * 8) + 1);
                Snare(dry, at + (3 * Beat), (uint)(bar * 8) + 2);
            }

            if ((parts & (Parts.Hats | Parts.Sixteenths)) != 0)
            {
                var sixteenths = (parts & Parts.Sixteenths) != 0;
                var steps = sixteenths ? 16 : 4;
                for (var step = 0; step < steps; step++)
                {
                    var offset = sixteenths ? step * Beat / 4 : (step * Beat) + (Beat / 2);
                    var accent = sixteenths ? (step % 4 == 2 ? 1d : step % 2 == 0 ? 0.65 : 0.45) : 1d;
                    Hat(dry, at + offset, (uint)((bar * 16) + step + 7), accent);
                }
            }

            if ((parts & Parts.Sparkle) != 0)
            {
                for (var step = 0; step < 8; step++)
                {
                    Sparkle(dry, at + (step * Beat / 2), arpeggio[SparklePattern[step]] + 24, step % 4 == 0 ? 1d : 0.7);
                }
            }

            if (theme > 0 && (parts & Parts.Melody) != 0)
            {
                MelodyBar(dry, at, bar, theme, Pads[round][chord], octave: 0, gain: 1d);
            }

            if ((parts & Parts.Counter) != 0)
            {
                MelodyBar(dry, at + (Beat / 2), bar + 3, theme + 10, Pads[round][chord], octave: 12, gain: 0.5);
            }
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
            mix[i] = dry[i] + (0.8 * wet[i]);
        }

        return SoundSynth.Finish("BGMUSIC1", Rate, mix, 0d, 0d, loops: true);
    }

    // One bar of a theme: the theme picks the rhythms and the shape of the line; each note lands on a tone
    // of the bar's chord on strong beats and steps along the scale between them.
    private static void MelodyBar(double[] circle, int at, int bar, int theme, int[] chord, int octave, double gain)
    {
        var rhythm = Rhythms[((theme * 3) + (bar % 4)) % Rhythms.Length];
        var climb = ((theme + (bar / 2)) % 3) - 1;
        var degree = 4 + (theme % 3) + (bar % 4 == 3 ? -1 : 0);
        for (var n = 0; n < rhythm.Length; n++)
        {
            var (beat, beats) = rhythm[n];
            int note;
            if (beat % 1 == 0 && (int)beat % 2 == 0)
            {
                // A strong beat: the chord tone nearest the line.
                var target = Scale[Math.Clamp(degree, 0, Scale.Length - 1)];
                note = chord[0] + 12;
                foreach (var tone in chord)
                {
                    for (var up = 0; up <= 24; up += 12)
                    {
                        if (Math.Abs(tone + up - target) < Math.Abs(note - target))
                        {
                            note = tone + up;
                        }
                    }
                }
            }
            else
            {
                note = Scale[Math.Clamp(degree, 0, Scale.Length - 1)];
            }

            Bell(circle, at + (int)(beat * Beat), beats * Beat, note + octave, gain);
            degree += ((n + theme) % 2 == 0 ? 1 : -1) + climb;
            degree = Math.Clamp(degree, 2, 11);
        }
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
            return 0.075 * rise * fall * swell * (Table(PadTable, a) + Table(PadTable, b));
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
            for (var k = 1; k <= 10; k++)
            {
                sum += Math.Pow(k, -1.05) * Math.Exp(-t * (2.2 + (1.2 * (k - 1)))) * Math.Sin(Math.Tau * hz * k * t);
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

            return 0.14 * env * tone;
        });
    }

    // A soft bell-flute: a rounded tone with a brief struck partial and a gentle vibrato on longer notes.
    private static void Bell(double[] circle, int start, double samples, int note, double gain)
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

            return 0.11 * gain * env * tone;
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

    // A closed hi-hat: noise with everything below a few kilohertz taken off, over in a few tens of milliseconds.
    private static void Hat(double[] circle, int start, uint seed, double accent)
    {
        const double length = 0.07;
        var noise = new SoundSynth.Noise(seed * 2654435761u);
        double x1 = 0, x2 = 0;
        Lay(circle, start, (int)(length * Rate), n =>
        {
            var t = (double)n / Rate;
            var x = noise.Next();
            // A second difference: a steep rise towards the top of the band.
            var high = x - (2 * x1) + x2;
            x2 = x1;
            x1 = x;
            var env = Math.Min(1d, t / 0.001) * Math.Exp(-t / 0.018) * Math.Min(1d, (length - t) / 0.01);
            return 0.075 * accent * env * high;
        });
    }

    // A soft snare: a short tone under a burst of bright noise.
    private static void Snare(double[] circle, int start, uint seed)
    {
        const double length = 0.22;
        var noise = new SoundSynth.Noise(seed * 2246822519u);
        var last = 0d;
        Lay(circle, start, (int)(length * Rate), n =>
        {
            var t = (double)n / Rate;
            var x = noise.Next();
            var high = x - last;
            last = x;
            var body = Math.Sin(Math.Tau * 190d * t) * Math.Exp(-t / 0.04);
            var env = Math.Min(1d, t / 0.002) * Math.Min(1d, (length - t) / 0.03);
            return env * ((0.05 * body) + (0.09 * high * Math.Exp(-t / 0.06)));
        });
    }

    // A high glassy pluck two octaves over the arpeggio: the shimmer on top.
    private static void Sparkle(double[] circle, int start, int note, double gain)
    {
        const double length = 0.9;
        var hz = SoundSynth.MidiHz(note);
        Lay(circle, start, (int)(length * Rate), n =>
        {
            var t = (double)n / Rate;
            var tone = Math.Sin(Math.Tau * hz * t) + (0.35 * Math.Exp(-t / 0.15) * Math.Sin(Math.Tau * hz * 2.01 * t))
                + (0.2 * Math.Exp(-t / 0.08) * Math.Sin(Math.Tau * hz * 3.0 * t));
            var env = Math.Min(1d, t / 0.002) * Math.Exp(-t / 0.28) * Math.Min(1d, (length - t) / 0.05);
            return 0.085 * gain * env * tone;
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
