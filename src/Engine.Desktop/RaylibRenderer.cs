using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Rendering;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace Engine.Desktop;

/// <summary>
/// Draws a world with Raylib: the background gradient, the scene's meshes through the main camera, lit by
/// the directional light and fogged by distance, the particles, then the interface. Models and shaders are
/// made once and kept for the life of the window, across scene loads: when the renderer is created, or, for a
/// window's first frame, just after it (<see cref="PrepareScene"/>), so the first frame waits on no shader.
/// </summary>
/// <remarks>
/// The world is left-handed and OpenGL right-handed: every placement is mirrored in z on its way in (see
/// <see cref="Handedness"/>). <see cref="Render"/> begins the frame's drawing and the host ends it with
/// <see cref="EndFrame"/> after the frame's last routines ran, so a capture taken at the end of the frame
/// reads the finished picture before it is shown.
/// </remarks>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private const int MeshKinds = 7;

    /// <summary>Most levels of detail a mesh kind has: the round ones and the cut stone have several, the flat ones one.</summary>
    internal const int MostLevels = 4;

    // Spheres cut into rings × slices, coarsest first; the last is the mesh drawn one by one and at any size.
    // The coarsest serves the many meshes a scene draws a few pixels across; the finest keeps a mesh round when
    // it fills a good part of the window.
    internal static readonly (int Rings, int Slices)[] SphereLevels = [(8, 12), (12, 18), (16, 24), (24, 36)];

    // Sides of the cylinders' and cones' rims, coarsest first.
    internal static readonly int[] RimLevels = [10, 20, 40];

    // The cut stone's levels: a plain-crowned one for stones a few pixels across, then the cut one.
    internal const int CrystalLevels = 2;

    // The most pixels across each level is drawn at, coarsest first; the finest at any size.
    private static readonly float[] SphereLargest = Largest(SphereLevels.Length, i => RoundDetail.SphereEdge(SphereLevels[i].Rings, SphereLevels[i].Slices));
    private static readonly float[] RimLargest = Largest(RimLevels.Length, i => RoundDetail.RimEdge(RimLevels[i]));
    private static readonly float[] CrystalLargest = [RoundDetail.OutlineErrorPixels / SceneMeshes.CoarseCrystalError, float.PositiveInfinity];

    private readonly Log _log;
    private readonly Model[] _models = new Model[MeshKinds];
    private readonly Matrix4x4[] _meshBase = new Matrix4x4[MeshKinds];
    private readonly Mesh[] _finest = new Mesh[MeshKinds];

    // The batches' models, MostLevels a kind (kind * MostLevels + level), coarsest first; a kind with fewer levels
    // repeats its finest in the slots it does not use, which are never picked.
    private readonly Model[] _batchModels = new Model[MeshKinds * MostLevels];
    private readonly int[] _levels = new int[MeshKinds];
    private readonly int[] _triangles = new int[MeshKinds * MostLevels];
    private SceneShaders? _shaders;
    private MeshBatches? _batches;
    private SeeThroughRuns? _runs;
    private readonly List<int> _translucent = [];
    private int _gpuLoads;
    private bool _drawing;
    private bool _disposed;

    /// <summary>
    /// Makes the shared models and shaders; the window must be open. With <paramref name="sceneAfterFirstFrame"/>
    /// they wait for <see cref="PrepareScene"/>, and frames before it draw the background with Raylib's own
    /// shader and the interface, but no meshes: compiling the scene's shaders (the GL driver's biggest start-up
    /// cost on a first launch, before its shader cache holds them) then happens after the first frame is shown.
    /// </summary>
    public RaylibRenderer(Log log, bool sceneAfterFirstFrame = false)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        Painter = new RaylibUiPainter(log);
        if (!sceneAfterFirstFrame)
        {
            PrepareScene();
        }
    }

    /// <summary>Whether the scene's shaders and models are made (<see cref="PrepareScene"/>).</summary>
    public bool SceneReady => _shaders is not null;

    /// <summary>
    /// Compiles the scene's shaders and uploads the models; the next frame draws the whole scene (and the GL driver
    /// finishes its part of the compiling at that first draw, keeping it in its shader cache for the next launch).
    /// Once only; not while a frame is being drawn.
    /// </summary>
    public void PrepareScene()
    {
        if (_shaders is not null)
        {
            return;
        }

        Painter.DrawShapesFromWhitePixel();
        var shaders = new SceneShaders();
        _shaders = shaders;
        _gpuLoads += 3;
        if (!Raylib.IsShaderValid(shaders.Lit) || !Raylib.IsShaderValid(shaders.Gradient) || !Raylib.IsShaderValid(shaders.Shadow))
        {
            _log.Error("render: a shader did not compile; surfaces are drawn with Raylib's plain shader");
        }

        // Raylib makes cylinders and cones standing on y = 0; ours stand on their centre.
        var lower = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);
        Load(PrimitiveMesh.Cube, Raylib.GenMeshCube(1f, 1f, 1f), Matrix4x4.Identity);
        Load(PrimitiveMesh.Plane, Raylib.GenMeshPlane(1f, 1f, 1, 1), Matrix4x4.Identity);
        LoadLevel(PrimitiveMesh.Crystal, 0, CrystalLevels, SceneMeshes.CoarseCrystal(), Matrix4x4.Identity);
        LoadLevel(PrimitiveMesh.Crystal, 1, CrystalLevels, SceneMeshes.Crystal(), Matrix4x4.Identity);
        Load(PrimitiveMesh.SoftDisc, SceneMeshes.SoftDisc(), Matrix4x4.Identity);
        for (var level = 0; level < SphereLevels.Length; level++)
        {
            var (rings, slices) = SphereLevels[level];
            LoadLevel(PrimitiveMesh.Sphere, level, SphereLevels.Length, Raylib.GenMeshSphere(0.5f, rings, slices), Matrix4x4.Identity);
        }

        for (var level = 0; level < RimLevels.Length; level++)
        {
            var sides = RimLevels[level];
            LoadLevel(PrimitiveMesh.Cylinder, level, RimLevels.Length, Raylib.GenMeshCylinder(0.5f, 1f, sides), lower);
            LoadLevel(PrimitiveMesh.Cone, level, RimLevels.Length, Raylib.GenMeshCone(0.5f, 1f, sides), lower);
        }

        var batches = new MeshBatches(MeshKinds * MostLevels);
        _batches = batches;
        _gpuLoads++;
        if (!batches.Available)
        {
            _log.Warning("render: the instanced shader did not compile; meshes are drawn one by one");
        }

        _runs = new SeeThroughRuns(batches.Shader);
        _gpuLoads++;
    }

    /// <summary>The painter the interface draws through.</summary>
    public RaylibUiPainter Painter { get; }

    /// <summary>
    /// Shaders, models, fonts and pictures sent to the GPU since the window opened. Everything is made once and
    /// kept, so loading a scene again adds nothing here.
    /// </summary>
    public int GpuLoads => _gpuLoads + Painter.GpuLoads;

    /// <summary>Meshes drawn in the last frame.</summary>
    public int DrawnMeshes { get; private set; }

    /// <summary>Triangles the last frame's meshes and particles took, counted from the level each was drawn at.</summary>
    public long DrawnTriangles { get; private set; }

    /// <summary>
    /// Draws every mesh at its finest level, whatever its size on screen: to set a picture beside the one the
    /// levels of detail give, and to count what they save.
    /// </summary>
    public bool FinestDetail { get; set; }

    /// <summary>
    /// Draw calls the last frame's meshes took: one a group of the same mesh, colour and gloss, one a run of see-through
    /// meshes alike that follow one another, plus one a glossy see-through mesh and a particle.
    /// </summary>
    public int MeshDrawCalls { get; private set; }

    public void Render(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        BeginFrame();
        var settings = world.Render;
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        var outer = settings.GradientMaterial.GetColor(Rendering.Material.ColorBProperty);
        Raylib.ClearBackground(ToColor(outer));
        DrawnMeshes = 0;
        DrawnTriangles = 0;
        MeshDrawCalls = 0;
        if (_shaders is { } shaders && _batches is { } batches)
        {
            DrawGradient(settings, shaders);
            var camera = settings.MainCamera;
            if (camera is not null && width > 0 && height > 0)
            {
                Draw3D(settings, shaders, batches, camera, width / (float)height);
            }
        }
        else
        {
            // Background, shapes and text from one texture: one pipeline for the GL driver to make (see the painter).
            Painter.DrawShapesFromFontAtlas();
            DrawPlainGradient(settings, width, height);
        }

        world.Ui.Draw(Painter, width, height);
    }

    /// <summary>Starts the frame's drawing if <see cref="Render"/> has not (a frame that drew nothing).</summary>
    public void BeginFrame()
    {
        if (!_drawing)
        {
            Raylib.BeginDrawing();
            _drawing = true;
        }
    }

    /// <summary>Shows the frame and reads the devices for the next one.</summary>
    public void EndFrame()
    {
        BeginFrame();
        Raylib.EndDrawing();
        _drawing = false;
    }

    // The background of a frame drawn before the scene's shaders exist: the same radial blend from the centre
    // to the corners, in rings of vertex colours through Raylib's own shader (without the shader's dither).
    private static void DrawPlainGradient(RenderSettings settings, int width, int height)
    {
        const int Rings = 24;
        const int Segments = 48;
        var gradient = settings.GradientMaterial;
        var a = gradient.GetColor(Rendering.Material.ColorAProperty);
        var b = gradient.GetColor(Rendering.Material.ColorBProperty);
        var centre = new Vector2(width / 2f, height / 2f);
        var reach = centre.Length();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();

        // Drawn through the shapes' texture and its white pixel, like every shape of the frame.
        var texture = Raylib.GetShapesTexture();
        var white = Raylib.GetShapesTextureRectangle();
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture((uint)texture.Id);
        Rlgl.TexCoord2f((white.X + (white.Width / 2f)) / texture.Width, (white.Y + (white.Height / 2f)) / texture.Height);
        for (var ring = 0; ring < Rings; ring++)
        {
            var inner = ring / (float)Rings;
            var outerT = (ring + 1) / (float)Rings;
            var ci = ToColor(Blend(a, b, inner));
            var co = ToColor(Blend(a, b, outerT));
            for (var seg = 0; seg < Segments; seg++)
            {
                var t0 = seg * MathF.Tau / Segments;
                var t1 = (seg + 1) * MathF.Tau / Segments;
                var d0 = new Vector2(MathF.Cos(t0), MathF.Sin(t0)) * reach;
                var d1 = new Vector2(MathF.Cos(t1), MathF.Sin(t1)) * reach;
                var i0 = centre + (d0 * inner);
                var i1 = centre + (d1 * inner);
                var o0 = centre + (d0 * outerT);
                var o1 = centre + (d1 * outerT);
                Vertex(ci, i0);
                Vertex(co, o0);
                Vertex(co, o1);
                Vertex(ci, i0);
                Vertex(co, o1);
                Vertex(ci, i1);
            }
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();

        static ColorF Blend(ColorF a, ColorF b, float x)
        {
            var t = x * x * (3f - (2f * x));
            return new ColorF(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t));
        }

        static void Vertex(Color c, Vector2 p)
        {
            Rlgl.Color4ub(c.R, c.G, c.B, 255);
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    private void DrawGradient(RenderSettings settings, SceneShaders shaders)
    {
        var gradient = settings.GradientMaterial;
        var a = gradient.GetColor(Rendering.Material.ColorAProperty);
        var b = gradient.GetColor(Rendering.Material.ColorBProperty);
        var resolution = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Raylib.SetShaderValue(shaders.Gradient, shaders.Resolution, resolution, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shaders.Gradient, shaders.ColorA, new Vector3(a.R, a.G, a.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shaders.Gradient, shaders.ColorB, new Vector3(b.R, b.G, b.B), ShaderUniformDataType.Vec3);
        Raylib.BeginShaderMode(shaders.Gradient);
        Raylib.DrawRectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Color.White);
        Raylib.EndShaderMode();
    }

    private void Draw3D(RenderSettings settings, SceneShaders shaders, MeshBatches batches, Rendering.Camera camera, float aspect)
    {
        var t = camera.Transform;
        var eye = Handedness.MirrorZ(t.Position);
        var forward = Handedness.MirrorZ(t.Forward);
        var up = Handedness.MirrorZ(t.Up);
        var view = new Camera3D(eye, eye + forward, up, camera.FieldOfView, Raylib_cs.CameraProjection.Perspective);
        Raylib.BeginMode3D(view);

        // Raylib's own projection has fixed clip planes; ours come from the camera.
        var near = MathF.Max(camera.NearClip, 0.001f);
        var far = MathF.Max(camera.FarClip, near + 0.01f);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        if (camera.Projection == Rendering.CameraProjection.Orthographic)
        {
            var top = (double)camera.OrthographicSize;
            Rlgl.Ortho(-top * aspect, top * aspect, -top, top, near, far);
        }
        else
        {
            var top = near * Math.Tan(camera.FieldOfView * Math.PI / 360.0);
            Rlgl.Frustum(-top * aspect, top * aspect, -top, top, near, far);
        }

        Rlgl.MatrixMode(MatrixMode.ModelView);

        var light = Handedness.MirrorZ(settings.LightDirection);
        var lc = settings.LightColor;
        var am = settings.AmbientColor;
        var fog = settings.FogMaterial.Color;
        var range = settings.FogEnabled ? new Vector2(settings.FogStart, settings.FogEnd) : new Vector2(1e9f, 2e9f);
        Raylib.SetShaderValue(shaders.Lit, shaders.LightDir, light, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shaders.Lit, shaders.LightColor, new Vector3(lc.R, lc.G, lc.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shaders.Lit, shaders.Ambient, new Vector3(am.R, am.G, am.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shaders.Lit, shaders.ViewPos, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shaders.Lit, shaders.FogColor, new Vector3(fog.R, fog.G, fog.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shaders.Lit, shaders.FogRange, range, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shaders.Shadow, shaders.ShadowViewPos, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shaders.Shadow, shaders.ShadowFogRange, range, ShaderUniformDataType.Vec2);
        var gloss = 0f;
        Raylib.SetShaderValue(shaders.Lit, shaders.Gloss, gloss, ShaderUniformDataType.Float);
        var batched = batches.Available;
        if (batched)
        {
            var b = batches.Shader;
            Raylib.SetShaderValue(b, batches.LightDir, light, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(b, batches.LightColor, new Vector3(lc.R, lc.G, lc.B), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(b, batches.Ambient, new Vector3(am.R, am.G, am.B), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(b, batches.ViewPos, eye, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(b, batches.FogColor, new Vector3(fog.R, fog.G, fog.B), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(b, batches.FogRange, range, ShaderUniformDataType.Vec2);
        }

        var runs = batched && _runs is { Available: true } r0 ? r0 : null;
        if (runs is not null)
        {
            Raylib.SetShaderValue(runs.ShadowShader, runs.ShadowViewPos, eye, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(runs.ShadowShader, runs.ShadowFogRange, range, ShaderUniformDataType.Vec2);
            runs.BeginFrame();
        }

        // Opaque meshes are gathered by mesh, colour and gloss and drawn a group at a time; see-through ones follow
        // in their own order, so they blend over everything solid behind them (see SeeThroughRuns).
        var orthographic = camera.Projection == Rendering.CameraProjection.Orthographic;
        var pixelsPerUnit = PixelsPerUnit(camera, Raylib.GetScreenHeight());
        var eyeWorld = t.Position;

        var meshes = settings.Objects.Meshes;
        _translucent.Clear();
        if (_translucent.Capacity < meshes.Count)
        {
            // Sized to the scene once (a load adds meshes; play only fades them), never grown in a steady frame.
            _translucent.Capacity = meshes.Count;
        }

        batches.FrameMeshes = meshes.Count;

        for (var i = 0; i < meshes.Count; i++)
        {
            var r = meshes[i];
            if (r.Material is not { } material || !(material.Color.A > 0f))
            {
                continue;
            }

            var color = ToColor(material.Color);
            var kind = (int)r.Mesh;
            // Soft discs (a shader of their own) go with the see-through ones.
            if (!batched || color.A < 255 || (uint)kind >= MeshKinds || r.Mesh == PrimitiveMesh.SoftDisc)
            {
                _translucent.Add(i);
                continue;
            }

            var m = r.MeshToWorld;
            var level = _levels[kind] > 1 && !FinestDetail ? LevelOf(r.Mesh, PixelsAcross(m, pixelsPerUnit, orthographic, eyeWorld)) : _levels[kind] - 1;
            var batch = (kind * MostLevels) + level;
            DrawnTriangles += _triangles[batch];
            batches.Add(batch, Placement(kind, m), color, material.Gloss);
            DrawnMeshes++;
        }

        if (batched)
        {
            batches.Flush(_batchModels);
            MeshDrawCalls += batches.Calls;
        }

        // What lets the picture behind show through (soft discs, faded colours) tests depth but writes none, so
        // one never cuts a hole in another.
        var depthWrites = true;
        for (var i = 0; i < _translucent.Count; i++)
        {
            var r = meshes[_translucent[i]];
            var material = r.Material!;
            var seeThrough = material.Color.A < 1f || r.Mesh == PrimitiveMesh.SoftDisc;
            if (seeThrough == depthWrites)
            {
                runs?.Flush();
                Rlgl.DrawRenderBatchActive();
                depthWrites = !seeThrough;
                if (depthWrites)
                {
                    Rlgl.EnableDepthMask();
                }
                else
                {
                    Rlgl.DisableDepthMask();
                }
            }

            var kind = (int)r.Mesh;
            var softDisc = r.Mesh == PrimitiveMesh.SoftDisc;
            if (runs is not null && seeThrough && (uint)kind < MeshKinds && (softDisc || material.Gloss == 0f))
            {
                // At the finest level, as one drawn by itself would be.
                runs.Add(_finest[kind], softDisc, Placement(kind, r.MeshToWorld), ToColor(material.Color));
                DrawnTriangles += _triangles[(kind * MostLevels) + _levels[kind] - 1];
                DrawnMeshes++;
                continue;
            }

            runs?.Flush();
            if (material.Gloss != gloss)
            {
                gloss = material.Gloss;
                Raylib.SetShaderValue(shaders.Lit, shaders.Gloss, gloss, ShaderUniformDataType.Float);
            }

            DrawMesh(r.Mesh, r.MeshToWorld, material.Color);
        }

        if (runs is not null)
        {
            runs.Flush();
            MeshDrawCalls += runs.Calls;
        }

        if (!depthWrites)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }

        if (gloss != 0f)
        {
            Raylib.SetShaderValue(shaders.Lit, shaders.Gloss, 0f, ShaderUniformDataType.Float);
        }

        DrawParticles(settings.Objects.Particles);
        Raylib.EndMode3D();
    }

    private void DrawParticles(IReadOnlyList<ParticleEffect> effects)
    {
        if (effects.Count == 0)
        {
            return;
        }

        // Faded particles must not hide one another, so they test depth but do not write it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (var e = 0; e < effects.Count; e++)
        {
            var effect = effects[e];
            var tint = effect.Material?.Color ?? ColorF.White;
            var particles = effect.Particles;
            for (var i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                var size = effect.SizeOf(p);
                if (size <= 0f)
                {
                    continue;
                }

                var m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(p.Position);
                DrawMesh(PrimitiveMesh.Cube, m, effect.ColorOf(p) * tint);
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private void DrawMesh(PrimitiveMesh mesh, in Matrix4x4 toWorld, ColorF color)
    {
        var kind = (int)mesh;
        if ((uint)kind >= MeshKinds)
        {
            return;
        }

        var model = _models[kind];
        model.Transform = Placement(kind, toWorld);
        Raylib.DrawModel(model, Vector3.Zero, 1f, ToColor(color));
        DrawnTriangles += _triangles[(kind * MostLevels) + _levels[kind] - 1];
        DrawnMeshes++;
        MeshDrawCalls++;
    }

    // System.Numerics matrices take row vectors and Raylib's take column vectors: the same numbers, transposed.
    private Matrix4x4 Placement(int kind, in Matrix4x4 toWorld) => Matrix4x4.Transpose(Handedness.MirrorZ(_meshBase[kind] * toWorld));

    /// <summary>How many pixels one world unit shows across at one unit from the eye (at any distance, orthographic).</summary>
    internal static float PixelsPerUnit(Rendering.Camera camera, float screenHeight) =>
        camera.Projection == Rendering.CameraProjection.Orthographic
            ? screenHeight / (2f * MathF.Max(camera.OrthographicSize, 1e-4f))
            : screenHeight / (2f * MathF.Tan(camera.FieldOfView * MathF.PI / 360f));

    /// <summary>How many pixels across the longest axis of a mesh placed by <paramref name="m"/> shows: its outline's widest span.</summary>
    internal static float PixelsAcross(in Matrix4x4 m, float pixelsPerUnit, bool orthographic, Vector3 eye)
    {
        var across = MathF.Sqrt(MathF.Max(MathF.Max(
            (m.M11 * m.M11) + (m.M12 * m.M12) + (m.M13 * m.M13),
            (m.M21 * m.M21) + (m.M22 * m.M22) + (m.M23 * m.M23)),
            (m.M31 * m.M31) + (m.M32 * m.M32) + (m.M33 * m.M33))) * pixelsPerUnit;
        return orthographic ? across : across / MathF.Max(Vector3.Distance(eye, m.Translation), 1e-4f);
    }

    /// <summary>The level of detail a mesh of <paramref name="kind"/> is drawn at, <paramref name="pixelsAcross"/> across: 0 the coarsest; 0 for a kind of one level.</summary>
    internal static int LevelOf(PrimitiveMesh kind, float pixelsAcross) => kind switch
    {
        PrimitiveMesh.Sphere => RoundDetail.Pick(SphereLargest, pixelsAcross),
        PrimitiveMesh.Cylinder or PrimitiveMesh.Cone => RoundDetail.Pick(RimLargest, pixelsAcross),
        PrimitiveMesh.Crystal => RoundDetail.Pick(CrystalLargest, pixelsAcross),
        _ => 0,
    };

    private static float[] Largest(int levels, Func<int, float> edge)
    {
        var largest = new float[levels];
        for (var i = 0; i < levels; i++)
        {
            largest[i] = i == levels - 1 ? float.PositiveInfinity : RoundDetail.LargestAcross(edge(i));
        }

        return largest;
    }

    private void Load(PrimitiveMesh kind, Mesh mesh, Matrix4x4 baseMatrix) => LoadLevel(kind, 0, 1, mesh, baseMatrix);

    // One level of a kind's meshes (see LevelOf for the sizes each is drawn at); the last level of a kind is its
    // finest, drawn at any size and for everything drawn one by one.
    private unsafe void LoadLevel(PrimitiveMesh kind, int level, int levels, Mesh mesh, Matrix4x4 baseMatrix)
    {
        var model = Raylib.LoadModelFromMesh(mesh);
        _gpuLoads++;
        var shader = kind == PrimitiveMesh.SoftDisc ? _shaders!.Shadow : _shaders!.Lit;
        if (Raylib.IsShaderValid(shader))
        {
            model.Materials[0].Shader = shader;
        }

        if (levels > MostLevels)
        {
            throw new InvalidOperationException($"a mesh kind has room for {MostLevels} levels of detail, not {levels}");
        }

        var k = (int)kind;
        var at = (k * MostLevels) + level;
        _batchModels[at] = model;
        _triangles[at] = mesh.TriangleCount;
        if (level == levels - 1)
        {
            _models[k] = model;
            _finest[k] = mesh;
            _meshBase[k] = baseMatrix;
            _levels[k] = levels;
            for (var rest = level + 1; rest < MostLevels; rest++)
            {
                _batchModels[(k * MostLevels) + rest] = model;
                _triangles[(k * MostLevels) + rest] = mesh.TriangleCount;
            }
        }
    }

    internal static Color ToColor(ColorF c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    public unsafe void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Painter.Dispose();
        if (_shaders is null || _batches is null)
        {
            return;
        }

        _runs?.Dispose();
        _batches.Dispose();
        var plain = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        for (var i = 0; i < _models.Length; i++)
        {
            // The models share one shader; unloading a model would unload it with its material each time.
            for (var level = 0; level < _levels[i]; level++)
            {
                var model = _batchModels[(i * MostLevels) + level];
                model.Materials[0].Shader = plain;
                Raylib.UnloadModel(model);
            }
        }

        _shaders.Dispose();
    }
}
