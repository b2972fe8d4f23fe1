using Engine.Hosting;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>The window's real clock: the time Raylib measured for the last frame. A stall (a debugger, a dragged
/// window) is clamped by the world, so it never becomes one huge step.</summary>
public sealed class RaylibFrameClock : IFrameClock
{
    /// <inheritdoc/>
    public float NextFrame() => Raylib.GetFrameTime();
}
