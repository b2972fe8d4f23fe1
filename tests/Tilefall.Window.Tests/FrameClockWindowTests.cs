namespace Tilefall.Window.Tests;

/// <summary>The window's frames take their time from the clock the host was given, not from how long they took.</summary>
[Collection(WindowCollection.Name)]
public sealed class FrameClockWindowTests(WindowFixture window)
{
    [WindowFact]
    public void EveryFrameInTheWindowCoversOneStepOfTheGivenClock()
    {
        window.Load("Frame clock", _ => { });
        var time = window.World.Time;
        var (start, frames) = (time.Time, time.FrameCount);

        // Unpaced, a real frame of an empty scene takes a few milliseconds, far from a sixtieth of a second.
        window.Host.Step(120);

        Assert.Equal(frames + 120, time.FrameCount);
        Assert.Equal(window.Clock.Step, time.DeltaTime);
        Assert.Equal(120 * (double)window.Clock.Step, time.Time - start, 4);
    }
}
