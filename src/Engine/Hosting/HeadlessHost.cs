using Engine.Core;
using Engine.Input;

namespace Engine.Hosting;

/// <summary>
/// Runs a world without a window: a fixed time step, scripted input, nothing drawn. Single-threaded and
/// deterministic, so a test can step frame by frame and look at the world between frames.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(World world, float fixedStep = 1f / 60f)
    {
        ArgumentNullException.ThrowIfNull(world);
        World = world;
        FixedStep = fixedStep;
        World.Input.Backend = Input;
    }

    public World World { get; }

    /// <summary>Keys, stick and pointer the next frames will read.</summary>
    public ScriptedInput Input { get; } = new();

    public float FixedStep { get; set; }

    /// <summary>
    /// Runs before every frame. A test sets it to let work the world handed to other threads finish first: a frame
    /// takes microseconds here, so a count of frames says nothing about how far such work has got on a busy machine.
    /// </summary>
    public Action? BeforeFrame { get; set; }

    /// <summary>Runs one or more frames of the fixed step.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            RunFrame();
        }
    }

    /// <summary>Runs frames until the given seconds of game time have passed (rounded to whole frames).</summary>
    public void Seconds(float seconds) => Step((int)MathF.Round(seconds / FixedStep));

    /// <summary>Runs frames until the condition holds; false if it did not within the frame budget.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            RunFrame();
        }

        return condition();
    }

    private void RunFrame()
    {
        BeforeFrame?.Invoke();
        World.RunFrame(FixedStep);
    }

    public void Dispose()
    {
        World.Store.Dispose();
        World.Log.Dispose();
    }
}
