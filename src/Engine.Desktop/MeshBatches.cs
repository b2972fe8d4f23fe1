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
/// order the meshes came in, and groups are drawn in the order their colours first appeared, so a frame draws
/// the same picture each time. Groups and their arrays are kept and grow to the largest frame seen, so a steady
/// frame allocates nothing.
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
            // The normal matrix is the inverse transpose; its cofactor form differs only by the determinant,
            // whose size normalising drops and whose sign (a mirrored placement) is put back.
            mat3 m = mat3(instanceTransform);
            vec3 n = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1])) * vertexNormal;
            fragNormal = normalize(n * sign(dot(m[0], cross(m[1], m[2]))));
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
        Gloss = Raylib.GetShaderLocation(Shader, "gloss");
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

    public int Gloss { get; }

    /// <summary>Meshes the renderer has this frame: the size a group grows to at once.</summary>
    public int FrameMeshes { get; set; }

    /// <summary>Instanced calls made by the last <see cref="Flush"/>.</summary>
    public int Calls { get; private set; }

    /// <summary>
    /// Adds one mesh, placed by <paramref name="transform"/> (Raylib's column-vector form), in <paramref name="color"/>,
    /// with the highlight of <paramref name="gloss"/> (0 for none).
    /// </summary>
    public void Add(int kind, in Matrix4x4 transform, Color color, float gloss = 0f)
    {
        var rgba = ((uint)color.R << 24) | ((uint)color.G << 16) | ((uint)color.B << 8) | color.A;
        var key = ((ulong)BitConverter.SingleToUInt32Bits(gloss) << 32) | rgba;
        var group = _kinds[kind].GroupOf(key);
        if (group.Count == group.Transforms.Length)
        {
            // Room for as many as the frame has meshes of any kind at the least, so a group grows at a load,
            // not in the steady frames after it when a mesh changes colour into it.
            Array.Resize(ref group.Transforms, Math.Max(Math.Max(64, group.Count * 2), FrameMeshes));
        }

        group.Transforms[group.Count++] = transform;
    }

    /// <summary>Draws every group gathered since the last flush, one instanced call each, and empties them.</summary>
    public void Flush(Model[] models)
    {
        Calls = 0;
        var gloss = 0f;
        for (var kind = 0; kind < _kinds.Length; kind++)
        {
            var k = _kinds[kind];
            var groups = k.Groups;
            var mesh = models[kind].Meshes[0];
            var kept = 0;
            for (var g = 0; g < groups.Count; g++)
            {
                var group = groups[g];
                if (group.Count == 0)
                {
                    // A colour no mesh wore this frame (a tween moved on from it): its group goes back to the pool.
                    k.Retire(group);
                    continue;
                }

                groups[kept++] = group;

                var rgba = (uint)group.Key;
                var groupGloss = BitConverter.UInt32BitsToSingle((uint)(group.Key >> 32));
                if (groupGloss != gloss)
                {
                    gloss = groupGloss;
                    Raylib.SetShaderValue(Shader, Gloss, gloss, ShaderUniformDataType.Float);
                }

                _material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);
                fixed (Matrix4x4* transforms = group.Transforms)
                {
                    Raylib.DrawMeshInstanced(mesh, _material, transforms, group.Count);
                }

                Calls++;
                group.Count = 0;
            }

            groups.RemoveRange(kept, groups.Count - kept);
        }

        if (gloss != 0f)
        {
            Raylib.SetShaderValue(Shader, Gloss, 0f, ShaderUniformDataType.Float);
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

    // A mesh kind's groups, one a colour and gloss, kept from frame to frame: a scene uses a few colours a mesh,
    // and most meshes come in runs of one, so the one used last is tried first.
    private sealed class Kind
    {
        private readonly Dictionary<ulong, Group> _byColour = [];
        private readonly Stack<Group> _pool = new();
        private Group? _last;

        public List<Group> Groups { get; } = [];

        public Group GroupOf(ulong key)
        {
            if (_last is { } last && last.Key == key)
            {
                return last;
            }

            if (!_byColour.TryGetValue(key, out var group))
            {
                group = _pool.Count > 0 ? _pool.Pop() : new Group();
                group.Key = key;
                _byColour.Add(key, group);
                Groups.Add(group);
            }

            _last = group;
            return group;
        }

        public void Retire(Group group)
        {
            _byColour.Remove(group.Key);
            _pool.Push(group);
            if (ReferenceEquals(_last, group))
            {
                _last = null;
            }
        }
    }

    private sealed class Group
    {
        // The colour (RGBA) in the low half, the gloss's bits in the high half.
        public ulong Key;

        public Matrix4x4[] Transforms = [];

        public int Count;
    }
}
