namespace Tilefall.sound.Synth;

/// <summary>A mono sound made by the synthesiser, as samples from −1 to 1, and the figures we check it by.</summary>
public sealed class PcmClip(string name, int sampleRate, float[] samples, bool loops)
{
    public string Name { get; } = name;

    public int SampleRate { get; } = sampleRate;

    public float[] Samples { get; } = samples;

    /// <summary>True for music that runs on from its last sample into its first.</summary>
    public bool Loops { get; } = loops;

    public double Length => (double)Samples.Length / SampleRate;

    /// <summary>The largest sample, in dB below full scale (0 is full scale).</summary>
    public double PeakDbfs
    {
        get
        {
            var peak = 0f;
            foreach (var s in Samples)
            {
                peak = Math.Max(peak, Math.Abs(s));
            }

            return peak > 0f ? 20d * Math.Log10(peak) : double.NegativeInfinity;
        }
    }

    /// <summary>The mean of all samples.</summary>
    public double DcOffset
    {
        get
        {
            var sum = 0d;
            foreach (var s in Samples)
            {
                sum += s;
            }

            return Samples.Length > 0 ? sum / Samples.Length : 0d;
        }
    }

    /// <summary>The step from the last sample to the first, which a loop plays at its seam.</summary>
    public double SeamStep => Samples.Length > 0 ? Math.Abs(Samples[0] - Samples[^1]) : 0d;

    /// <summary>The largest step between neighbouring samples inside the clip.</summary>
    public double LargestStep
    {
        get
        {
            var largest = 0d;
            for (var i = 1; i < Samples.Length; i++)
            {
                largest = Math.Max(largest, Math.Abs(Samples[i] - Samples[i - 1]));
            }

            return largest;
        }
    }

    /// <summary>The larger of the first and the last sample: an effect starts and ends in silence.</summary>
    public double EndLevel => Samples.Length > 0 ? Math.Max(Math.Abs(Samples[0]), Math.Abs(Samples[^1])) : 0d;
}
