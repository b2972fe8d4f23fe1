using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The lit, fogged shader of the scene, the soft disc's and the background gradient, compiled from their sources with the places of
/// their uniforms: the renderer's, and the bench's hand-written loops', so both draw with the very same; the window
/// must be open.
/// </summary>
public sealed class SceneShaders : IDisposable
{
    public SceneShaders()
    {
        Lit = Raylib.LoadShaderFromMemory(RaylibShaders.LitVertex, RaylibShaders.LitFragment);
        Gradient = Raylib.LoadShaderFromMemory(RaylibShaders.GradientVertex, RaylibShaders.GradientFragment);
        Shadow = Raylib.LoadShaderFromMemory(RaylibShaders.ShadowVertex, RaylibShaders.ShadowFragment);
        Gloss = Raylib.GetShaderLocation(Lit, "gloss");
        ShadowViewPos = Raylib.GetShaderLocation(Shadow, "viewPos");
        ShadowFogRange = Raylib.GetShaderLocation(Shadow, "fogRange");
        LightDir = Raylib.GetShaderLocation(Lit, "lightDir");
        LightColor = Raylib.GetShaderLocation(Lit, "lightColor");
        Ambient = Raylib.GetShaderLocation(Lit, "ambient");
        ViewPos = Raylib.GetShaderLocation(Lit, "viewPos");
        FogColor = Raylib.GetShaderLocation(Lit, "fogColor");
        FogRange = Raylib.GetShaderLocation(Lit, "fogRange");
        Resolution = Raylib.GetShaderLocation(Gradient, "resolution");
        ColorA = Raylib.GetShaderLocation(Gradient, "colorA");
        ColorB = Raylib.GetShaderLocation(Gradient, "colorB");
    }

    public Shader Lit { get; }

    public Shader Gradient { get; }

    /// <summary>The soft disc's: a colour that fades out to the rim.</summary>
    public Shader Shadow { get; }

    public int Gloss { get; }

    public int ShadowViewPos { get; }

    public int ShadowFogRange { get; }

    public int LightDir { get; }

    public int LightColor { get; }

    public int Ambient { get; }

    public int ViewPos { get; }

    public int FogColor { get; }

    public int FogRange { get; }

    public int Resolution { get; }

    public int ColorA { get; }

    public int ColorB { get; }

    public void Dispose()
    {
        Raylib.UnloadShader(Lit);
        Raylib.UnloadShader(Gradient);
        Raylib.UnloadShader(Shadow);
    }
}
