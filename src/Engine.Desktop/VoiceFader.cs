using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// A gain that ramps instead of stepping, laid over one voice's samples on the audio thread: a sound that
/// starts mid-wave, or is stopped or paused mid-wave, would otherwise jump from silence to its value or back in
/// one sample, and a jump is heard as a click. Starts rise over <see cref="RampFrames"/>, stops and pauses fall
/// over as many, and the voice is only stopped or held once it is silent (<see cref="IsSilent"/>).
/// </summary>
/// <remarks>
/// The game's thread sets where the gain goes; the audio thread moves it there. Raylib's processor callback
/// carries no state, so every fader hands Raylib a function pointer of its own (a delegate kept alive here).
/// </remarks>
internal sealed unsafe class VoiceFader
{
    /// <summary>Length of a ramp in sample frames: about 5 ms at 48 kHz, 6 ms at 44.1 kHz.</summary>
    public const int RampFrames = 256;

    private readonly int _channels;
    private readonly Processor _processor;
    private volatile float _target = 1f;
    private volatile bool _fromSilence;
    private volatile bool _silent = true;
    private float _gain;

    public VoiceFader(int channels)
    {
        _channels = Math.Max(1, channels);
        _processor = Process;
        Pointer = Marshal.GetFunctionPointerForDelegate(_processor);
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void Processor(void* buffer, uint frames);

    /// <summary>The callback to attach to the voice's audio stream.</summary>
    public IntPtr Pointer { get; }

    /// <summary>True once a fade out has reached silence (the voice can be stopped or held without a click).</summary>
    public bool IsSilent => _silent;

    /// <summary>Before a (re)start: the voice rises from silence.</summary>
    public void FadeInFromSilence()
    {
        _silent = false;
        _fromSilence = true;
        _target = 1f;
    }

    /// <summary>Back up from where the gain is now (a pause undone, a stop taken back).</summary>
    public void FadeIn()
    {
        _silent = false;
        _target = 1f;
    }

    /// <summary>Down to silence; <see cref="IsSilent"/> turns true when it is there.</summary>
    public void FadeOut()
    {
        if (_target > 0f)
        {
            _silent = false;
            _target = 0f;
        }
    }

    /// <summary>The ramp over interleaved float samples, as the audio thread runs it; public for tests.</summary>
    public void Apply(Span<float> samples)
    {
        if (_fromSilence)
        {
            _fromSilence = false;
            _gain = 0f;
        }

        var target = _target;
        var frames = samples.Length / _channels;
        if (_gain == target)
        {
            if (target == 0f)
            {
                samples.Clear();
                _silent = true;
            }

            return;
        }

        const float step = 1f / RampFrames;
        var gain = _gain;
        for (var f = 0; f < frames; f++)
        {
            gain = gain < target ? MathF.Min(target, gain + step) : MathF.Max(target, gain - step);
            var at = f * _channels;
            for (var c = 0; c < _channels; c++)
            {
                samples[at + c] *= gain;
            }
        }

        _gain = gain;
        if (gain == 0f && target == 0f)
        {
            _silent = true;
        }
    }

    private void Process(void* buffer, uint frames)
    {
        if (buffer is null || frames == 0)
        {
            return;
        }

        Apply(new Span<float>(buffer, checked((int)frames * _channels)));
    }
}
