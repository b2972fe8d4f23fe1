/*
 * Feeds a signal through delay lines one sample per call of Process and returns only the echo,
 * which the caller mixes with the dry sound. Every call moves the buffers on, so samples must come
 * in order, and an unrelated sound needs its own instance.
 */
namespace Tilefall.sound.Synth;

/// <summary>A small room: four damped feedback combs in parallel, then two all-pass diffusers.</summary>
internal sealed class Reverb
{
    private readonly double[][] _combs;
    private readonly double[] _combFilter;
    private readonly int[] _combPos;
    private readonly double[][] _allpasses;
    private readonly int[] _allpassPos;
    private readonly double _feedback;
    private readonly double _damp;

    public Reverb(int sampleRate, double feedback = 0.82, double damp = 0.25)
    {
        // Delay lengths of 25 to 31 ms, prime-ish so the echoes do not line up into a buzz.
        int[] combMs = [557, 593, 641, 677];
        int[] allpassMs = [225, 341];
        // The lengths count samples at 22 050 Hz; at 44 100 the scale is 2, so 557 becomes 1114
        // and still lasts about 25 ms.
        var scale = sampleRate / 22050d;
        _combs = [.. combMs.Select(n => new double[(int)(n * scale)])];
        _combFilter = new double[_combs.Length];
        _combPos = new int[_combs.Length];
        _allpasses = [.. allpassMs.Select(n => new double[(int)(n * scale)])];
        _allpassPos = new int[_allpasses.Length];
        _feedback = feedback;
        _damp = damp;
    }

    public double Process(double input)
    {
        var sum = 0d;
        for (var i = 0; i < _combs.Length; i++)
        {
            var line = _combs[i];
            var output = line[_combPos[i]];
            // A one-pole low pass inside the loop: each trip round loses more treble. Its gain
            // never exceeds 1, so a feedback below 1 makes the echo die away.
            _combFilter[i] = (output * (1d - _damp)) + (_combFilter[i] * _damp);
            line[_combPos[i]] = input + (_combFilter[i] * _feedback);
            _combPos[i] = (_combPos[i] + 1) % line.Length;
            sum += output;
        }

        var x = sum / _combs.Length;
        for (var i = 0; i < _allpasses.Length; i++)
        {
            var line = _allpasses[i];
            var delayed = line[_allpassPos[i]];
            var output = delayed - (0.5 * x);
            // A lone 1 comes out as −0.5 at once, 1 a line length later, then 0.5, 0.25 and so on.
            line[_allpassPos[i]] = x + (0.5 * delayed);
            _allpassPos[i] = (_allpassPos[i] + 1) % line.Length;
            x = output;
        }

        return x;
    }
}
