using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The see-through meshes of a frame (soft discs and faded surfaces), drawn in the order they come in, as runs:
/// meshes that follow one another with the same mesh, shader and colour go out in one instanced call. Instances
/// of one call are drawn in order, so each blends over the ones before it exactly as one call a mesh would have
/// it; a board's thousands of gem shadows take one call instead of one each.
/// </summary>
/// <remarks>
/// The run's array is kept and grows to the longest run seen, so a steady frame allocates nothing.
/// </remarks>
internal sealed unsafe class SeeThroughRuns : IDisposable
{
    public const string InstancedShadowVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * world;
        }
        """;

    private Material _shadow;
    private Material _lit;
    private Matrix4x4[] _transforms = new Matrix4x4[64];
    private int _count;
    private Mesh _mesh;
    private bool _shadowRun;
    private uint _rgba;
    private bool _disposed;

    /// <param name="litInstanced">The instanced lit shader (the opaque batches'), shared and not unloaded here.</param>
    public SeeThroughRuns(Shader litInstanced)
    {
        ShadowShader = Raylib.LoadShaderFromMemory(InstancedShadowVertex, RaylibShaders.ShadowFragment);
        if (Raylib.IsShaderValid(ShadowShader))
        {
            ShadowShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(ShadowShader, "instanceTransform");
        }

        ShadowViewPos = Raylib.GetShaderLocation(ShadowShader, "viewPos");
        ShadowFogRange = Raylib.GetShaderLocation(ShadowShader, "fogRange");
        _shadow = Raylib.LoadMaterialDefault();
        _shadow.Shader = ShadowShader;
        _lit = Raylib.LoadMaterialDefault();
        _lit.Shader = litInstanced;
        Available = Raylib.IsShaderValid(ShadowShader) && Raylib.IsShaderValid(litInstanced);
    }

    /// <summary>False when a shader did not compile; the renderer then draws see-through meshes one by one.</summary>
    public bool Available { get; }

    public Shader ShadowShader { get; }

    public int ShadowViewPos { get; }

    public int ShadowFogRange { get; }

    /// <summary>Instanced calls made since the frame began (<see cref="BeginFrame"/>).</summary>
    public int Calls { get; private set; }

    public void BeginFrame()
    {
        Calls = 0;
        _count = 0;
    }

    /// <summary>
    /// Adds a mesh to the run, placed by <paramref name="transform"/> (Raylib's column-vector form) in
    /// <paramref name="color"/>, drawn with the soft disc's shader when <paramref name="shadow"/>, else the lit
    /// one; a <paramref name="mesh"/>, shader or colour unlike the run's draws the run first and starts a new one.
    /// </summary>
    public void Add(Mesh mesh, bool shadow, in Matrix4x4 transform, Color color)
    {
        var rgba = ((uint)color.R << 24) | ((uint)color.G << 16) | ((uint)color.B << 8) | color.A;
        if (_count > 0 && (_mesh.VaoId != mesh.VaoId || _shadowRun != shadow || _rgba != rgba))
        {
            Flush();
        }

        if (_count == _transforms.Length)
        {
            Array.Resize(ref _transforms, _count * 2);
        }

        _mesh = mesh;
        _shadowRun = shadow;
        _rgba = rgba;
        _transforms[_count++] = transform;
    }

    /// <summary>Draws the run gathered so far, if any: before anything else is drawn or the GL state changes.</summary>
    public void Flush()
    {
        if (_count == 0)
        {
            return;
        }

        // A material's maps live in Raylib's memory, so the copy sets the colour the call reads.
        var material = _shadowRun ? _shadow : _lit;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color((byte)(_rgba >> 24), (byte)(_rgba >> 16), (byte)(_rgba >> 8), (byte)_rgba);
        fixed (Matrix4x4* transforms = _transforms)
        {
            Raylib.DrawMeshInstanced(_mesh, material, transforms, _count);
        }

        Calls++;
        _count = 0;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        // The lit shader belongs to the opaque batches and ours is unloaded here; each default material's own
        // maps go with it.
        var plain = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        _shadow.Shader = plain;
        _lit.Shader = plain;
        Raylib.UnloadMaterial(_shadow);
        Raylib.UnloadMaterial(_lit);
        Raylib.UnloadShader(ShadowShader);
    }
}
