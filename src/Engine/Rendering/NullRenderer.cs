using Engine.Core;

namespace Engine.Rendering;

/// <summary>The headless host's renderer: draws nothing.</summary>
public sealed class NullRenderer : IRenderer
{
    public void Render(World world)
    {
    }
}
