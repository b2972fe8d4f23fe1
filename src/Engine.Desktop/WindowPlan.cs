using Engine.Core;
using Engine.Hosting;

namespace Engine.Desktop;

/// <summary>
/// The window a launch opens, from before it opens until it is placed: the size it is opened at, what the X
/// server said of the desktop, and the window the last launch left, read from the store by the start-up worker.
/// </summary>
internal sealed class WindowPlan(HostOptions options, WindowGeometry first, PixelRect? workArea, float? scale, DesktopArea? early)
{
    public HostOptions Options { get; } = options;

    /// <summary>The size the window is opened at, before it is placed.</summary>
    public WindowGeometry First { get; } = first;

    public PixelRect? WorkArea { get; } = workArea;

    public float? Scale { get; } = scale;

    /// <summary>The kept window, once <see cref="SizeOfFirstFrame"/> has read it (the worker; read after it is joined).</summary>
    public WindowGeometry? Saved { get; private set; }

    /// <summary>
    /// On the start-up worker: reads the kept window and gives the size the first frame will most likely have,
    /// for its fonts to be made ahead. Placing it on the real monitor may still change it.
    /// </summary>
    public (int Width, int Height) SizeOfFirstFrame(World world)
    {
        if (!Options.RememberWindow)
        {
            return (First.Width, First.Height);
        }

        Saved = WindowPlacement.Load(world.Store);
        var likely = early is { } desktop ? WindowPlacement.Choose(Saved, Options.Width, Options.Height, desktop) : Saved ?? First;
        return (likely.Width, likely.Height);
    }
}
