using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The world's drawing settings: the fog (its material's "_Color" is the fog colour, faded in between two
/// distances from the camera), the background gradient (inner "_ColorA", outer "_ColorB"), one directional
/// light with an ambient term, and the list of what is to be drawn. They outlive scene loads, as the shared
/// materials do.
/// </summary>
public sealed class RenderSettings
{
    private Vector3 _lightDirection = Vector3.Normalize(new Vector3(-0.45f, -1f, 0.35f));

    public Material FogMaterial { get; set; } = new("Fog", new ColorF(0.62f, 0.78f, 0.92f));

    public bool FogEnabled { get; set; } = true;

    /// <summary>Distance from the camera where fog begins.</summary>
    public float FogStart { get; set; } = 12f;

    /// <summary>Distance from the camera where the fog colour covers everything.</summary>
    public float FogEnd { get; set; } = 40f;

    /// <summary>The full-window background: "_ColorA" in the middle, "_ColorB" towards the corners.</summary>
    public Material GradientMaterial { get; set; } = CreateGradient();

    /// <summary>The direction the light travels, in world space; stored normalised.</summary>
    public Vector3 LightDirection
    {
        get => _lightDirection;
        set => _lightDirection = value.LengthSquared() > 1e-12f ? Vector3.Normalize(value) : -Vector3.UnitY;
    }

    public ColorF LightColor { get; set; } = ColorF.White;

    /// <summary>Light that reaches every face, lit or not.</summary>
    public ColorF AmbientColor { get; set; } = new(0.42f, 0.44f, 0.5f);

    /// <summary>The renderers, cameras and particle effects that are enabled now.</summary>
    public RenderList Objects { get; } = new();

    /// <summary>The first enabled camera on an active object, or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            var cameras = Objects.Cameras;
            for (var i = 0; i < cameras.Count; i++)
            {
                if (cameras[i].IsActiveAndEnabled)
                {
                    return cameras[i];
                }
            }

            return null;
        }
    }

    private static Material CreateGradient()
    {
        var m = new Material("Gradient");
        m.SetColor(Material.ColorAProperty, new ColorF(0.62f, 0.78f, 0.92f));
        m.SetColor(Material.ColorBProperty, new ColorF(0.2f, 0.32f, 0.55f));
        return m;
    }
}
