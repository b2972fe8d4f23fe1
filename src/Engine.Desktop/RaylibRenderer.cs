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
/// made once when the renderer is created and kept for the life of the window, across scene loads.
/// </summary>
/// <remarks>
/// The world is left-handed and OpenGL right-handed: every placement is mirrored in z on its way in (see
/// <see cref="Handedness"/>). <see cref="Render"/> begins the frame's drawing and the host ends it with
/// <see cref="EndFrame"/> after the frame's last routines ran, so a capture taken at the end of the frame
/// reads the finished picture before it is shown.
/// </remarks>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private const int MeshKinds = 5;

    /// <summary>A round mesh drawn smaller than this many pixels across is drawn from its coarse twin: nobody sees
    /// its facets at that size, and a board of thousands shows thousands of them.</summary>
    public const float CoarseBelowPixels = 4f;

    private readonly Log _log;
    private readonly Model[] _models = new Model[MeshKinds];
    private readonly Matrix4x4[] _meshBase = new Matrix4x4[MeshKinds];

    // The batches' models: the full ones, then a coarse twin of each (the full one itself where none is made).
    private readonly Model[] _batchModels = new Model[MeshKinds * 2];
    private readonly bool[] _hasCoarse = new bool[MeshKinds];
    private readonly SceneShaders _shaders;
    private readonly MeshBatches _batches;
    private readonly List<int> _translucent = [];
    private int _gpuLoads;
    private bool _drawing;
    private bool _disposed;

    /// <summary>Makes the shared models and shaders; the window must be open.</summary>
    public RaylibRenderer(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        Painter = new RaylibUiPainter(log);

        _shaders = new SceneShaders();
        _gpuLoads += 2;
        if (!Raylib.IsShaderValid(_shaders.Lit) || !Raylib.IsShaderValid(_shaders.Gradient))
        {
            _log.Error("render: a shader did not compile; surfaces are drawn with Raylib's plain shader");
        }

        // Raylib makes cylinders and cones standing on y = 0; ours stand on their centre.
        var lower = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);
        Load(PrimitiveMesh.Cube, Raylib.GenMeshCube(1f, 1f, 1f), Matrix4x4.Identity);
        Load(PrimitiveMesh.Sphere, Raylib.GenMeshSphere(0.5f, 24, 36), Matrix4x4.Identity);
        Load(PrimitiveMesh.Cylinder, Raylib.GenMeshCylinder(0.5f, 1f, 40), lower);
        Load(PrimitiveMesh.Cone, Raylib.GenMeshCone(0.5f, 1f, 40), lower);
        Load(PrimitiveMesh.Plane, Raylib.GenMeshPlane(1f, 1f, 1, 1), Matrix4x4.Identity);

        for (var i = 0; i < MeshKinds; i++)
        {
            _batchModels[i] = _models[i];
            _batchModels[MeshKinds + i] = _models[i];
        }

        LoadCoarse(PrimitiveMesh.Sphere, Raylib.GenMeshSphere(0.5f, 8, 12));
        LoadCoarse(PrimitiveMesh.Cylinder, Raylib.GenMeshCylinder(0.5f, 1f, 10));
        LoadCoarse(PrimitiveMesh.Cone, Raylib.GenMeshCone(0.5f, 1f, 10));
        _batches = new MeshBatches(MeshKinds * 2);
        _gpuLoads++;
        if (!_batches.Available)
        {
            _log.Warning("render: the instanced shader did not compile; meshes are drawn one by one");
        }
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

    /// <summary>Draw calls the last frame's meshes took: one a group of the same mesh and colour, plus one a see-through mesh and particle.</summary>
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
        DrawGradient(settings);

        DrawnMeshes = 0;
        MeshDrawCalls = 0;
        var camera = settings.MainCamera;
        if (camera is not null && width > 0 && height > 0)
        {
            Draw3D(settings, camera, width / (float)height);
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

    private void DrawGradient(RenderSettings settings)
    {
        var gradient = settings.GradientMaterial;
        var a = gradient.GetColor(Rendering.Material.ColorAProperty);
        var b = gradient.GetColor(Rendering.Material.ColorBProperty);
        var resolution = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Raylib.SetShaderValue(_shaders.Gradient, _shaders.Resolution, resolution, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shaders.Gradient, _shaders.ColorA, new Vector3(a.R, a.G, a.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shaders.Gradient, _shaders.ColorB, new Vector3(b.R, b.G, b.B), ShaderUniformDataType.Vec3);
        Raylib.BeginShaderMode(_shaders.Gradient);
        Raylib.DrawRectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Color.White);
        Raylib.EndShaderMode();
    }

    private void Draw3D(RenderSettings settings, Rendering.Camera camera, float aspect)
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
        Raylib.SetShaderValue(_shaders.Lit, _shaders.LightDir, light, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shaders.Lit, _shaders.LightColor, new Vector3(lc.R, lc.G, lc.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shaders.Lit, _shaders.Ambient, new Vector3(am.R, am.G, am.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shaders.Lit, _shaders.ViewPos, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shaders.Lit, _shaders.FogColor, new Vector3(fog.R, fog.G, fog.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shaders.Lit, _shaders.FogRange, range, ShaderUniformDataType.Vec2);
        var batched = _batches.Available;
        if (batched)
        {
            var b = _batches.Shader;
            Raylib.SetShaderValue(b, _batches.LightDir, light, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(b, _batches.LightColor, new Vector3(lc.R, lc.G, lc.B), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(b, _batches.Ambient, new Vector3(am.R, am.G, am.B), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(b, _batches.ViewPos, eye, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(b, _batches.FogColor, new Vector3(fog.R, fog.G, fog.B), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(b, _batches.FogRange, range, ShaderUniformDataType.Vec2);
        }

        // Opaque meshes are gathered by mesh and colour and drawn a group at a time; see-through ones follow,
        // one by one in their own order, so they blend over everything solid behind them.
        // How many pixels across one world unit at one unit from the eye shows (at any distance, orthographic).
        var screenHeight = (float)Raylib.GetScreenHeight();
        var orthographic = camera.Projection == Rendering.CameraProjection.Orthographic;
        var pixelsPerUnit = orthographic
            ? screenHeight / (2f * MathF.Max(camera.OrthographicSize, 1e-4f))
            : screenHeight / (2f * MathF.Tan(camera.FieldOfView * MathF.PI / 360f));
        var eyeWorld = t.Position;

        var meshes = settings.Objects.Meshes;
        _translucent.Clear();
        if (_translucent.Capacity < meshes.Count)
        {
            // Sized to the scene once (a load adds meshes; play only fades them), never grown in a steady frame.
            _translucent.Capacity = meshes.Count;
        }

        _batches.FrameMeshes = meshes.Count;

        for (var i = 0; i < meshes.Count; i++)
        {
            var r = meshes[i];
            if (r.Material is not { } material || !(material.Color.A > 0f))
            {
                continue;
            }

            var color = ToColor(material.Color);
            var kind = (int)r.Mesh;
            if (!batched || color.A < 255 || (uint)kind >= MeshKinds)
            {
                _translucent.Add(i);
                continue;
            }

            var m = r.MeshToWorld;
            var batch = kind;
            if (_hasCoarse[kind])
            {
                var across = MathF.Sqrt(MathF.Max(MathF.Max(
                    (m.M11 * m.M11) + (m.M12 * m.M12) + (m.M13 * m.M13),
                    (m.M21 * m.M21) + (m.M22 * m.M22) + (m.M23 * m.M23)),
                    (m.M31 * m.M31) + (m.M32 * m.M32) + (m.M33 * m.M33))) * pixelsPerUnit;
                var distance = orthographic ? 1f : Vector3.Distance(eyeWorld, m.Translation);
                batch = across < CoarseBelowPixels * distance ? kind + MeshKinds : kind;
            }

            _batches.Add(batch, Placement(kind, m), color);
            DrawnMeshes++;
        }

        if (batched)
        {
            _batches.Flush(_batchModels);
            MeshDrawCalls += _batches.Calls;
        }

        for (var i = 0; i < _translucent.Count; i++)
        {
            var r = meshes[_translucent[i]];
            DrawMesh(r.Mesh, r.MeshToWorld, r.Material!.Color);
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
        DrawnMeshes++;
        MeshDrawCalls++;
    }

    // System.Numerics matrices take row vectors and Raylib's take column vectors: the same numbers, transposed.
    private Matrix4x4 Placement(int kind, in Matrix4x4 toWorld) => Matrix4x4.Transpose(Handedness.MirrorZ(_meshBase[kind] * toWorld));

    private unsafe void Load(PrimitiveMesh kind, Mesh mesh, Matrix4x4 baseMatrix)
    {
        var model = Raylib.LoadModelFromMesh(mesh);
        _gpuLoads++;
        if (Raylib.IsShaderValid(_shaders.Lit))
        {
            model.Materials[0].Shader = _shaders.Lit;
        }

        _models[(int)kind] = model;
        _meshBase[(int)kind] = baseMatrix;
    }

    private unsafe void LoadCoarse(PrimitiveMesh kind, Mesh mesh)
    {
        var model = Raylib.LoadModelFromMesh(mesh);
        _gpuLoads++;
        if (Raylib.IsShaderValid(_shaders.Lit))
        {
            model.Materials[0].Shader = _shaders.Lit;
        }

        _batchModels[MeshKinds + (int)kind] = model;
        _hasCoarse[(int)kind] = true;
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
        _batches.Dispose();
        var plain = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        for (var i = 0; i < _models.Length; i++)
        {
            // The models share one shader; unloading a model would unload it with its material each time.
            _models[i].Materials[0].Shader = plain;
            Raylib.UnloadModel(_models[i]);
            if (_hasCoarse[i])
            {
                _batchModels[MeshKinds + i].Materials[0].Shader = plain;
                Raylib.UnloadModel(_batchModels[MeshKinds + i]);
            }
        }

        _shaders.Dispose();
    }
}
