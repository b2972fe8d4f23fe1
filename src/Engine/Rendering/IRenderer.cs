using Engine.Core;

namespace Engine.Rendering;

/// <summary>Draws a frame of the world: the 3D scene, then the interface.</summary>
public interface IRenderer
{
    void Render(World world);
}
