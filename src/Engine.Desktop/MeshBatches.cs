using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The opaque meshes of a frame, gathered by mesh and colour and drawn with one instanced call a group, so a
/// board of thousands of tiles costs a handful of draw calls rather than one a part. Any mesh kind the
/// renderer knows benefits; nothing here knows what a tile or a gem is.
/// </summary>
/// <remarks>
/// Instances go through a vertex shader of their own (the same lighting and fog as the renderer's, with the
/// placement per instance); the lights are set on it alongside the renderer's. Order inside a group follows the
/// order the meshes came in, so a frame draws the same picture each time. The arrays grow to the largest frame
/// seen and are kept, so a steady frame allocates nothing.
/// </remarks>
internal sealed unsafe class MeshBatches : IDisposable
{
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragNormal = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
            gl_Position = mvp * world;
        }
        """;

    private readonly Kind[] _kinds;
    private Material _material;
    private bool _disposed;

    public MeshBatches(int meshKinds)
    {
        Shader = Raylib.LoadShaderFromMemory(InstancedVertex, RaylibShaders.LitFragment);
        if (Raylib.IsShaderValid(Shader))
        {
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        }

        LightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        LightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        Ambient = Raylib.GetShaderLocation(Shader, "ambient");
        ViewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        FogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        FogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = Shader;
        _kinds = new Kind[meshKinds];
        for (var i = 0; i < meshKinds; i++)
        {
            _kinds[i] = new Kind();
        }
    }

    /// <summary>False when the instanced shader did not compile; the renderer then draws mesh by mesh.</summary>
    public bool Available => Raylib.IsShaderValid(Shader);

    public Shader Shader { get; }

    public int LightDir { get; }

    public int LightColor { get; }

    public int Ambient { get; }

    public int ViewPos { get; }

    public int FogColor { get; }

    public int FogRange { get; }

    /// <summary>Instanced calls made by the last <see cref="Flush"/>.</summary>
    public int Calls { get; private set; }

    /// <summary>Adds one mesh, placed by <paramref name="transform"/> (Raylib's column-vector form), in <paramref name="color"/>.</summary>
    public void Add(int kind, in Matrix4x4 transform, Color color)
    {
        var k = _kinds[kind];
        if (k.Count == k.Transforms.Length)
        {
            var size = Math.Max(64, k.Count * 2);
            Array.Resize(ref k.Transforms, size);
            Array.Resize(ref k.Keys, size);
            Array.Resize(ref k.Sorted, size);
        }

        // The colour decides the group; the arrival number keeps the order within it.
        var rgba = ((uint)color.R << 24) | ((uint)color.G << 16) | ((uint)color.B << 8) | color.A;
        k.Keys[k.Count] = ((ulong)rgba << 32) | (uint)k.Count;
        k.Transforms[k.Count] = transform;
        k.Count++;
    }

    /// <summary>Draws every group gathered since the last flush, one instanced call each, and empties them.</summary>
    public void Flush(Model[] models)
    {
        Calls = 0;
        for (var kind = 0; kind < _kinds.Length; kind++)
        {
            var k = _kinds[kind];
            if (k.Count == 0)
            {
                continue;
            }

            Array.Sort(k.Keys, 0, k.Count);
            for (var i = 0; i < k.Count; i++)
            {
                k.Sorted[i] = k.Transforms[(int)(uint)k.Keys[i]];
            }

            var mesh = models[kind].Meshes[0];
            var start = 0;
            fixed (Matrix4x4* sorted = k.Sorted)
            {
                while (start < k.Count)
                {
                    var rgba = (uint)(k.Keys[start] >> 32);
                    var end = start + 1;
                    while (end < k.Count && (uint)(k.Keys[end] >> 32) == rgba)
                    {
                        end++;
                    }

                    _material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);
                    Raylib.DrawMeshInstanced(mesh, _material, sorted + start, end - start);
                    Calls++;
                    start = end;
                }
            }

            k.Count = 0;
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        // The material's shader is ours and unloaded here; the default material's own maps go with it.
        var plain = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        _material.Shader = plain;
        Raylib.UnloadMaterial(_material);
        Raylib.UnloadShader(Shader);
    }

    private sealed class Kind
    {
        public Matrix4x4[] Transforms = [];
        public ulong[] Keys = [];
        public Matrix4x4[] Sorted = [];
        public int Count;
    }
}
