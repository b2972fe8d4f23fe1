/*
 * Copies what a world shows at one moment into flat arrays, then draws those arrays with direct
 * Raylib calls, never consulting the world again. The constructor loads a model for each kind and
 * level, sorts meshes and particles into three lists through TakeMeshes, and has the interface
 * paint into a recorder whose calls Prepare turns into ready-made ops. Draw then runs through
 * gradient, 3D lists and ops in that order; Frame also shows the result, while Draw and Present do
 * it in two steps. Placements hold for the window size at construction. Ops borrow fonts, textures
 * and text memory that this object owns until Dispose, so nothing may be drawn after it.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Raylib_cs;

using Engine.Desktop;

namespace Tilefall.Bench.Floors;

/// <summary>
/// The floor for a frame of a real scene: one frame of a world taken down once (its gradient, light and fog,
/// every mesh and live particle with its placement and colour, every shape, picture and text its interface
/// paints) and then drawn straight with Raylib each frame, as a careful hand-written program that knew the
/// picture in advance would draw it. Models, shaders, fonts and pictures are its own, made once; placements are
/// worked out once; texts are UTF-8 made once. Nothing goes through the engine's scene, renderer or interface.
/// </summary>
public sealed unsafe class RecordedFrameLoop : IDisposable
{
    /// <summary>
    /// Rows in the model table. A mesh kind whose number is not below this is skipped by
    /// TakeMeshes, so a new kind needs this raised and its models loaded.
    /// </summary>
    private const int MeshKinds = 7;

    // Each kind's levels of detail, as the renderer has them (kind * MostLevels + level), so the loop draws the
    // triangles the game drew; a slot no level fills stays empty.
    private readonly Model[] _models = new Model[MeshKinds * RaylibRenderer.MostLevels];
    private readonly SceneShaders _shaders;
    /// <summary>
    /// The gradient's second colour, also used to clear the frame.
    /// </summary>
    private readonly Color _clear;
    private readonly Vector3 _gradientA;
    private readonly Vector3 _gradientB;
    /// <summary>
    /// False when the world had no main camera. The camera, light and fog fields then keep their
    /// defaults, and Draw leaves out the 3D pass.
    /// </summary>
    private readonly bool _has3D;
    /// <summary>
    /// Supplies the view and the eye's position only; Draw3D replaces the projection it implies.
    /// </summary>
    private readonly Camera3D _camera;
    private readonly bool _orthographic;
    private readonly float _fieldOfView;
    private readonly float _orthographicSize;
    private readonly float _near;
    private readonly float _far;
    private readonly Vector3 _lightDir;
    private readonly Vector3 _lightColor;
    private readonly Vector3 _ambient;
    private readonly Vector3 _fogColor;
    private readonly Vector2 _fogRange;
    /// <summary>
    /// Opaque meshes, in the order of the world's render list.
    /// </summary>
    private readonly Instance[] _meshes;
    /// <summary>
    /// Meshes with alpha below 1 and all soft discs, drawn after the opaque ones without writing
    /// depth.
    /// </summary>
    private readonly Instance[] _seeThrough;
    private readonly Instance[] _particles;
    /// <summary>
    /// In painting order, which matters: later shapes cover earlier ones, and clips and rotations
    /// apply to the ops that follow them.
    /// </summary>
    private readonly Op[] _ops;
    /// <summary>
    /// One atlas per font file and pixel size, shared by the texts that use it.
    /// </summary>
    private readonly Dictionary<(string Path, int Pixels), Font> _fonts = [];
    private readonly Dictionary<string, Texture2D> _pictures = new(StringComparer.Ordinal);
    /// <summary>
    /// Owns the UTF-8 memory the text ops point into, including that of empty lines, which get no
    /// op.
    /// </summary>
    private readonly List<IntPtr> _texts = [];
    private bool _disposed;

    /// <summary>
    /// Takes down the frame <paramref name="world"/> shows now and loads what drawing it needs; the window must
    /// be open and the world drawn by a <see cref="RaylibRenderer"/> (its painter measures the interface's text).
    /// </summary>
    public RecordedFrameLoop(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        // The pattern also rejects a null renderer, and gives the constructor the painter it needs
        // further down.
        if (!Raylib.IsWindowReady() || world.Renderer is not RaylibRenderer renderer)
        {
            throw new InvalidOperationException("The recorded loop draws into the open window of a world drawn by Raylib.");
        }

        _shaders = new SceneShaders();
        const int L = RaylibRenderer.MostLevels;
        // Kinds with a single mesh fill level 0 only.
        _models[(int)PrimitiveMesh.Cube * L] = Raylib.LoadModelFromMesh(Raylib.GenMeshCube(1f, 1f, 1f));
        _models[(int)PrimitiveMesh.Plane * L] = Raylib.LoadModelFromMesh(Raylib.GenMeshPlane(1f, 1f, 1, 1));
        // Levels run from coarse to fine, so the coarse crystal takes level 0 and the full one
        // level 1. TakeMeshes relies on this when it takes the last level as the finest.
        _models[(int)PrimitiveMesh.Crystal * L] = Raylib.LoadModelFromMesh(SceneMeshes.CoarseCrystal());
        _models[((int)PrimitiveMesh.Crystal * L) + 1] = Raylib.LoadModelFromMesh(SceneMeshes.Crystal());
        _models[(int)PrimitiveMesh.SoftDisc * L] = Raylib.LoadModelFromMesh(SceneMeshes.SoftDisc());
        for (var level = 0; level < RaylibRenderer.SphereLevels.Length; level++)
        {
            var (rings, slices) = RaylibRenderer.SphereLevels[level];
            _models[((int)PrimitiveMesh.Sphere * L) + level] = Raylib.LoadModelFromMesh(Raylib.GenMeshSphere(0.5f, rings, slices));
        }

        for (var level = 0; level < RaylibRenderer.RimLevels.Length; level++)
        {
            var sides = RaylibRenderer.RimLevels[level];
            // Radius 0.5 and height 1, standing on y = 0; TakeMeshes lowers them by half a unit to
            // centre them.
            _models[((int)PrimitiveMesh.Cylinder * L) + level] = Raylib.LoadModelFromMesh(Raylib.GenMeshCylinder(0.5f, 1f, sides));
            _models[((int)PrimitiveMesh.Cone * L) + level] = Raylib.LoadModelFromMesh(Raylib.GenMeshCone(0.5f, 1f, sides));
        }

        for (var i = 0; i < _models.Length; i++)
        {
            // An empty slot has no materials, and writing through its null pointer would crash.
            if (_models[i].MeshCount > 0)
            {
                // Dividing the slot by the number of levels gives the kind back. Soft discs take
                // the shadow shader and the rest the lit one.
                _models[i].Materials[0].Shader = i / L == (int)PrimitiveMesh.SoftDisc ? _shaders.Shadow : _shaders.Lit;
            }
        }

        var settings = world.Render;
        var a = settings.GradientMaterial.GetColor(Engine.Rendering.Material.ColorAProperty);
        var b = settings.GradientMaterial.GetColor(Engine.Rendering.Material.ColorBProperty);
        _clear = RaylibRenderer.ToColor(b);
        _gradientA = new Vector3(a.R, a.G, a.B);
        _gradientB = new Vector3(b.R, b.G, b.B);

        var camera = settings.MainCamera;
        _has3D = camera is not null;
        var meshes = new List<Instance>();
        var seeThrough = new List<Instance>();
        var particles = new List<Instance>();
        if (camera is not null)
        {
            var t = camera.Transform;
            // Position, forward and up are all mirrored; leaving one out would tilt or turn the
            // view.
            var eye = Handedness.MirrorZ(t.Position);
            _camera = new Camera3D(eye, eye + Handedness.MirrorZ(t.Forward), Handedness.MirrorZ(t.Up), camera.FieldOfView, Raylib_cs.CameraProjection.Perspective);
            _orthographic = camera.Projection == Engine.Rendering.CameraProjection.Orthographic;
            _fieldOfView = camera.FieldOfView;
            _orthographicSize = camera.OrthographicSize;
            // A near plane of 0 would collapse the frustum, and a far plane equal to the near one
            // would divide by zero in the projection, so both are kept apart by a small margin.
            _near = MathF.Max(camera.NearClip, 0.001f);
            _far = MathF.Max(camera.FarClip, _near + 0.01f);
            _lightDir = Handedness.MirrorZ(settings.LightDirection);
            _lightColor = new Vector3(settings.LightColor.R, settings.LightColor.G, settings.LightColor.B);
            _ambient = new Vector3(settings.AmbientColor.R, settings.AmbientColor.G, settings.AmbientColor.B);
            var fog = settings.FogMaterial.Color;
            _fogColor = new Vector3(fog.R, fog.G, fog.B);
            // With fog off, the range starts a billion units away, beyond any ordinary scene, so
            // the same shader serves both cases.
            _fogRange = settings.FogEnabled ? new Vector2(settings.FogStart, settings.FogEnd) : new Vector2(1e9f, 2e9f);
            var pixelsPerUnit = RaylibRenderer.PixelsPerUnit(camera, Raylib.GetScreenHeight());
            // The eye is passed unmirrored, because sizes on screen are measured against the
            // scene's own unmirrored matrices.
            TakeMeshes(settings.Objects, t.Position, pixelsPerUnit, _orthographic, meshes, seeThrough, particles);
        }

        // Without a camera the lists are empty, so the arrays are empty rather than null and the
        // counts read 0.
        _meshes = [.. meshes];
        _seeThrough = [.. seeThrough];
        _particles = [.. particles];

        var recorder = new RecordingPainter(renderer.Painter);
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        // The interface is laid out for the present window size; the ops keep these coordinates
        // even if the window changes later.
        world.Ui.Draw(recorder, width, height);
        // Also sets TextLines and InterfaceShapes, and loads the fonts and pictures the ops use.
        _ops = Prepare(recorder.Ops);
    }

    /// <summary>Meshes drawn a frame, not counting particles.</summary>
    public int Meshes => _meshes.Length + _seeThrough.Length;

    /// <summary>Particles drawn a frame (each a small cube).</summary>
    public int Particles => _particles.Length;

    /// <summary>Lines of text drawn a frame.</summary>
    public int TextLines { get; private set; }

    /// <summary>Shapes, pictures and texts the interface's frame drew, in all.</summary>
    public int InterfaceShapes { get; private set; }

    /// <summary>Draws one frame and shows it.</summary>
    public void Frame()
    {
        Draw();
        Raylib.EndDrawing();
    }

    /// <summary>Draws one frame without showing it, so it can be read back; <see cref="Present"/> shows it.</summary>
    public void Draw()
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(_clear);
        // Framebuffer pixels for the shader, screen units for the rectangle below; they differ on
        // a high-DPI window.
        Raylib.SetShaderValue(_shaders.Gradient, _shaders.Resolution, new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shaders.Gradient, _shaders.ColorA, _gradientA, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shaders.Gradient, _shaders.ColorB, _gradientB, ShaderUniformDataType.Vec3);
        Raylib.BeginShaderMode(_shaders.Gradient);
        Raylib.DrawRectangle(0, 0, width, height, Color.White);
        Raylib.EndShaderMode();

        // A window without height would make the aspect ratio a division by zero.
        if (_has3D && width > 0 && height > 0)
        {
            Draw3D(width / (float)height);
        }

        DrawInterface();
    }

    /// <summary>Shows the frame <see cref="Draw"/> drew.</summary>
    public static void Present() => Raylib.EndDrawing();

    private void Draw3D(float aspect)
    {
        // Sets the view from _camera along with a projection of its own. The lines after it load
        // another in its place, to use the recorded clip planes and allow an orthographic view.
        Raylib.BeginMode3D(_camera);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        if (_orthographic)
        {
            // The orthographic size is half the visible height: size 5 at aspect 0.5625 shows 5
            // units up and down and 2.81 to each side.
            var top = (double)_orthographicSize;
            Rlgl.Ortho(-top * aspect, top * aspect, -top, top, _near, _far);
        }
        else
        {
            // Half the near plane's height: near 0.1 with a 60 degree field of view gives 0.1 *
            // tan(30), about 0.058.
            var top = _near * Math.Tan(_fieldOfView * Math.PI / 360.0);
            Rlgl.Frustum(-top * aspect, top * aspect, -top, top, _near, _far);
        }

        // Without switching back, later matrix calls would change the projection.
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Raylib.SetShaderValue(_shaders.Lit, _shaders.LightDir, _lightDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shaders.Lit, _shaders.LightColor, _lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shaders.Lit, _shaders.Ambient, _ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shaders.Lit, _shaders.ViewPos, _camera.Position, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shaders.Lit, _shaders.FogColor, _fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shaders.Lit, _shaders.FogRange, _fogRange, ShaderUniformDataType.Vec2);
        // Uniforms belong to one shader program, so the shadow shader needs its own copy of the
        // eye and fog range.
        Raylib.SetShaderValue(_shaders.Shadow, _shaders.ShadowViewPos, _camera.Position, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shaders.Shadow, _shaders.ShadowFogRange, _fogRange, ShaderUniformDataType.Vec2);

        // The gloss is set where it changes from one mesh to the next, as the game's renderer does.
        var gloss = 0f;
        // Uploaded unconditionally so that the local variable and the shader agree before the loop
        // begins to skip uploads.
        Raylib.SetShaderValue(_shaders.Lit, _shaders.Gloss, gloss, ShaderUniformDataType.Float);
        for (var i = 0; i < _meshes.Length; i++)
        {
            ref readonly var mesh = ref _meshes[i];
            if (mesh.Gloss != gloss)
            {
                gloss = mesh.Gloss;
                Raylib.SetShaderValue(_shaders.Lit, _shaders.Gloss, gloss, ShaderUniformDataType.Float);
            }

            DrawInstance(in mesh);
        }

        if (_seeThrough.Length > 0)
        {
            // Raylib queues geometry, and the depth mask applies when the queue is drawn. Flushing
            // on both sides of the change keeps it from touching what was queued under the other
            // setting.
            Rlgl.DrawRenderBatchActive();
            // Depth is still tested, so opaque meshes hide these, but not written, so see-through
            // surfaces do not cut one another out.
            Rlgl.DisableDepthMask();
            for (var i = 0; i < _seeThrough.Length; i++)
            {
                DrawInstance(in _seeThrough[i]);
            }

            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }

        // Particles are drawn with gloss 0, so a value left over from the last opaque mesh is
        // cleared first.
        if (gloss != 0f)
        {
            Raylib.SetShaderValue(_shaders.Lit, _shaders.Gloss, 0f, ShaderUniformDataType.Float);
        }

        if (_particles.Length > 0)
        {
            // The same flush and mask steps as for the see-through meshes. Particles come last and
            // blend over both lists.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            for (var i = 0; i < _particles.Length; i++)
            {
                DrawInstance(in _particles[i]);
            }

            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }

        Raylib.EndMode3D();
    }

    private void DrawInstance(in Instance instance)
    {
        // A copy of the struct, so setting its transform leaves the stored model alone, while the
        // mesh and material data stay shared through pointers.
        var model = _models[instance.Slot];
        model.Transform = instance.Transform;
        // Position zero and scale 1, because the transform already holds the whole placement.
        Raylib.DrawModel(model, Vector3.Zero, 1f, instance.Color);
    }

    private void DrawInterface()
    {
        for (var i = 0; i < _ops.Length; i++)
        {
            ref readonly var op = ref _ops[i];
            // What A to D mean depends on the kind; the calls below show the order in which each
            // kind uses them.
            switch (op.Kind)
            {
                case BareOp.Rect:
                    Raylib.DrawRectangleRec(op.Rect, op.Color);
                    break;
                case BareOp.RoundedRect:
                    Raylib.DrawRectangleRounded(op.Rect, op.A, op.Segments, op.Color);
                    break;
                case BareOp.RectLines:
                    Raylib.DrawRectangleLinesEx(op.Rect, op.A, op.Color);
                    break;
                case BareOp.RoundedRectLines:
                    // Here B is the rounding and A the line's thickness, unlike the filled rounded
                    // rectangle, where A is the rounding.
                    Raylib.DrawRectangleRoundedLinesEx(op.Rect, op.B, op.Segments, op.A, op.Color);
                    break;
                case BareOp.Picture:
                    var texture = op.Texture;
                    // The source rectangle is the whole picture, stretched to the op's rectangle.
                    Raylib.DrawTexturePro(texture, new Rectangle(0f, 0f, texture.Width, texture.Height), op.Rect, Vector2.Zero, 0f, op.Color);
                    break;
                case BareOp.Text:
                    Raylib.DrawTextEx(op.Font, (sbyte*)op.Text, op.P0, op.A, 0f, op.Color);
                    break;
                case BareOp.Line:
                    Raylib.DrawLineEx(op.P0, op.P1, op.A, op.Color);
                    break;
                case BareOp.Ring:
                    Raylib.DrawRing(op.P0, op.A, op.B, op.C, op.D, op.Segments, op.Color);
                    break;
                case BareOp.Sector:
                    Raylib.DrawCircleSector(op.P0, op.B, op.C, op.D, op.Segments, op.Color);
                    break;
                case BareOp.Triangle:
                    Raylib.DrawTriangle(op.P0, op.P1, op.P2, op.Color);
                    break;
                case BareOp.Scissor:
                    // The casts lose no fraction, since Scissor has already rounded to whole
                    // numbers.
                    Raylib.BeginScissorMode((int)op.Rect.X, (int)op.Rect.Y, (int)op.Rect.Width, (int)op.Rect.Height);
                    break;
                case BareOp.EndScissor:
                    Raylib.EndScissorMode();
                    break;
                case BareOp.PushRotation:
                    // Draws what is queued, so that shapes before the rotation and those inside it
                    // go out in separate batches.
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.PushMatrix();
                    // Turns about P0 and not the window's corner. A point meets the last call
                    // first: P0 is moved to the origin, turned there and moved back, so P0 itself
                    // stays put.
                    Rlgl.Translatef(op.P0.X, op.P0.Y, 0f);
                    Rlgl.Rotatef(op.A, 0f, 0f, 1f);
                    Rlgl.Translatef(-op.P0.X, -op.P0.Y, 0f);
                    break;
                case BareOp.PopRotation:
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.PopMatrix();
                    break;
                default:
                    break;
            }
        }
    }

    /// <summary>
    /// Sorts the world's meshes and particles into the three lists that Draw3D plays back.
    /// Matrices, colours and levels are final here, so drawing has nothing left to work out.
    /// </summary>
    private static void TakeMeshes(RenderList objects, Vector3 eye, float pixelsPerUnit, bool orthographic, List<Instance> meshes, List<Instance> seeThrough, List<Instance> particles)
    {
        var lower = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);
        for (var i = 0; i < objects.Meshes.Count; i++)
        {
            var r = objects.Meshes[i];
            var kind = (int)r.Mesh;
            // Leaves out meshes without a material and fully transparent ones. The cast to uint
            // turns a negative kind into a huge number, so one comparison guards both ends of the
            // model table.
            if (r.Material is not { } material || material.Color.A <= 0f || (uint)kind >= MeshKinds)
            {
                continue;
            }

            // Raylib makes cylinders and cones standing on y = 0; the scene's stand on their centre.
            var toWorld = r.Mesh is PrimitiveMesh.Cylinder or PrimitiveMesh.Cone ? lower * r.MeshToWorld : r.MeshToWorld;
            // Opaque meshes at the level the renderer picks for their size; the rest at their finest, as it draws them.
            var seen = material.Color.A < 1f || r.Mesh == PrimitiveMesh.SoftDisc
                ? Levels(r.Mesh) - 1
                : RaylibRenderer.LevelOf(r.Mesh, RaylibRenderer.PixelsAcross(r.MeshToWorld, pixelsPerUnit, orthographic, eye));
            // Mirrored first, then transposed: System.Numerics keeps the translation in the last
            // row, and Raylib expects it in the last column.
            var instance = new Instance((kind * RaylibRenderer.MostLevels) + seen, Matrix4x4.Transpose(Handedness.MirrorZ(toWorld)), RaylibRenderer.ToColor(material.Color), material.Gloss);
            (material.Color.A < 1f || r.Mesh == PrimitiveMesh.SoftDisc ? seeThrough : meshes).Add(instance);
        }

        for (var e = 0; e < objects.Particles.Count; e++)
        {
            var effect = objects.Particles[e];
            // White leaves the particle's own colour unchanged when multiplied.
            var tint = effect.Material?.Color ?? ColorF.White;
            foreach (ref readonly var p in effect.Particles)
            {
                var size = effect.SizeOf(p);
                // Particles of no size have nothing to draw and get no instance.
                if (size > 0f)
                {
                    var m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(p.Position);
                    // Level 0 is the cube's only level. The colour is the particle's at this
                    // moment times the effect's tint.
                    particles.Add(new Instance((int)PrimitiveMesh.Cube * RaylibRenderer.MostLevels, Matrix4x4.Transpose(Handedness.MirrorZ(m)), RaylibRenderer.ToColor(effect.ColorOf(p) * tint), 0f));
                }
            }
        }
    }

    // Works out once what each painter call draws: the rounding, the clip rectangles, where each line of text starts.
    private Op[] Prepare(List<UiOp> calls)
    {
        // The capacity is only a first guess: a text may add several ops or none.
        var ops = new List<Op>(calls.Count);
        // Holds clips already cut to those around them, so the top one is the region in force.
        var clips = new Stack<RectF>();
        // Converts between interface units and device pixels for text. AddText divides by it, so a
        // scale of 0 or less is replaced by 1.
        var scale = Raylib.GetWindowScaleDPI().Y;
        if (scale <= 0f)
        {
            scale = 1f;
        }

        foreach (var call in calls)
        {
            var color = RaylibRenderer.ToColor(call.Color);
            var rect = new Rectangle(call.Rect.X, call.Rect.Y, call.Rect.Width, call.Rect.Height);
            switch (call.Kind)
            {
                case UiOpKind.FillRect:
                    // A is the corner radius. At half a pixel or less, or on an empty rectangle,
                    // rounding would not show and the plain rectangle is used.
                    ops.Add(call.A > 0.5f && call.Rect.Width > 0f && call.Rect.Height > 0f
                        ? new Op { Kind = BareOp.RoundedRect, Rect = rect, A = Roundness(call.Rect, call.A), Segments = Segments(call.A), Color = color }
                        : new Op { Kind = BareOp.Rect, Rect = rect, Color = color });
                    break;
                // A is the thickness and B the corner radius. A stroke without thickness falls
                // through to the default case and adds nothing.
                case UiOpKind.StrokeRect when call.A > 0f:
                    ops.Add(call.B > 0.5f
                        ? new Op { Kind = BareOp.RoundedRectLines, Rect = rect, A = call.A, B = Roundness(call.Rect, call.B), Segments = Segments(call.B), Color = color }
                        : new Op { Kind = BareOp.RectLines, Rect = rect, A = call.A, Color = color });
                    break;
                case UiOpKind.Picture:
                    // A picture that cannot be loaded becomes a plain rectangle in the same
                    // colour.
                    ops.Add(Picture(call.Path!) is { } texture
                        ? new Op { Kind = BareOp.Picture, Rect = rect, Texture = texture, Color = color }
                        : new Op { Kind = BareOp.Rect, Rect = rect, Color = color });
                    break;
                case UiOpKind.Text:
                    AddText(ops, call, scale, color);
                    break;
                case UiOpKind.Line:
                    ops.Add(new Op { Kind = BareOp.Line, P0 = call.P0, P1 = call.P1, A = call.A, Color = color });
                    break;
                case UiOpKind.Arc when call.B > 0f:
                    // A is the inner radius and B the outer one. Without an inner radius the arc
                    // is a filled sector, and an arc with no outer radius is dropped by the case's
                    // condition.
                    ops.Add(new Op { Kind = call.A > 0f ? BareOp.Ring : BareOp.Sector, P0 = call.P0, A = call.A, B = call.B, C = call.C, D = call.D, Segments = Segments(call.B), Color = color });
                    break;
                case UiOpKind.Triangle:
                    var (p1, p2) = (call.P1, call.P2);
                    // Raylib culls triangles that run clockwise on screen. With y down a positive
                    // cross product means clockwise, as (0,0), (1,0), (0,1) gives 1, so two
                    // corners are swapped.
                    var cross = ((p1.X - call.P0.X) * (p2.Y - call.P0.Y)) - ((p1.Y - call.P0.Y) * (p2.X - call.P0.X));
                    if (cross > 0f)
                    {
                        (p1, p2) = (p2, p1);
                    }

                    ops.Add(new Op { Kind = BareOp.Triangle, P0 = call.P0, P1 = p1, P2 = p2, Color = color });
                    break;
                case UiOpKind.PushClip:
                    // Raylib holds one scissor rectangle and a new one replaces it, so nesting is
                    // worked out here: 50 to 150 inside 0 to 100 leaves 50 to 100.
                    var clip = clips.Count > 0 ? Intersect(clips.Peek(), call.Rect) : call.Rect;
                    clips.Push(clip);
                    ops.Add(Scissor(clip));
                    break;
                case UiOpKind.PopClip when clips.Count > 0:
                    clips.Pop();
                    // Leaving an inner clip sets the outer one again; only leaving the outermost
                    // turns clipping off.
                    ops.Add(clips.Count > 0 ? Scissor(clips.Peek()) : new Op { Kind = BareOp.EndScissor });
                    break;
                case UiOpKind.PushRotation:
                    ops.Add(new Op { Kind = BareOp.PushRotation, P0 = call.P0, A = call.A });
                    break;
                case UiOpKind.PopRotation:
                    ops.Add(new Op { Kind = BareOp.PopRotation });
                    break;
                default:
                    break;
            }
        }

        // Counts prepared ops: clip and rotation steps are included, and a text counts once per
        // non-empty line.
        InterfaceShapes = ops.Count;
        return [.. ops];
    }

    /// <summary>
    /// Adds one op for each non-empty line, placed by the call's alignment, and loads the font on
    /// first use.
    /// </summary>
    private void AddText(List<Op> ops, UiOp call, float scale, Color color)
    {
        var text = call.Text!;
        // Nothing is drawn for an empty text, a missing font path or file, or a size below 1.
        if (text.Length == 0 || string.IsNullOrEmpty(call.Path) || call.A < 1f || !File.Exists(call.Path))
        {
            return;
        }

        var drawPixels = FontPrefetch.DrawPixelsFor(call.A, scale);
        var pixels = FontPrefetch.AtlasPixels(drawPixels);
        if (!_fonts.TryGetValue((call.Path, pixels), out var font))
        {
            // The character set of the interface's own painter, so the atlas has the glyphs the
            // interface can show.
            var codepoints = RaylibUiPainter.Codepoints;
            font = Raylib.LoadFontEx(call.Path, pixels, codepoints, codepoints.Length);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            _fonts[(call.Path, pixels)] = font;
        }

        // Back from device pixels to the interface's units: 48 pixels at scale 2 are drawn at size
        // 24.
        var size = drawPixels / scale;
        var lines = text.Split('\n');
        var block = lines.Length * size;
        // The lines are placed as one block: three lines of 24 make 72, so centred in a height of
        // 100 they start 14 below the top.
        var y = call.Align switch
        {
            TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => call.Rect.Y,
            TextAlign.BottomLeft or TextAlign.Bottom or TextAlign.BottomRight => call.Rect.Bottom - block,
            _ => call.Rect.Y + ((call.Rect.Height - block) / 2f),
        };
        foreach (var line in lines)
        {
            var utf8 = Marshal.StringToCoTaskMemUTF8(line);
            // Listed at once, before the line is known to be drawn, so Dispose frees it either
            // way.
            _texts.Add(utf8);
            var width = Raylib.MeasureTextEx(font, (sbyte*)utf8, size, 0f).X;
            var x = call.Align switch
            {
                TextAlign.TopLeft or TextAlign.Left or TextAlign.BottomLeft => call.Rect.X,
                TextAlign.TopRight or TextAlign.Right or TextAlign.BottomRight => call.Rect.Right - width,
                _ => call.Rect.X + ((call.Rect.Width - width) / 2f),
            };
            // An empty line gets no op but still moves y down, which keeps blank lines in the
            // text.
            if (line.Length > 0)
            {
                // Whole coordinates keep the filtered glyphs sharp.
                ops.Add(new Op { Kind = BareOp.Text, Font = font, Text = utf8, P0 = new Vector2(MathF.Round(x), MathF.Round(y)), A = size, Color = color });
                TextLines++;
            }

            y += size;
        }
    }

    /// <summary>
    /// Returns the cached texture or loads it, and null when the file is missing or cannot be read
    /// as a picture. Failures are not cached, so a later call for that path tries again.
    /// </summary>
    private Texture2D? Picture(string path)
    {
        if (_pictures.TryGetValue(path, out var texture))
        {
            return texture;
        }

        if (!File.Exists(path))
        {
            return null;
        }

        texture = Raylib.LoadTexture(path);
        if (!Raylib.IsTextureValid(texture))
        {
            return null;
        }

        // Trilinear filtering blends between mipmaps, so they must exist first. The call updates
        // the struct through the reference, and the updated one is cached.
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        _pictures[path] = texture;
        return texture;
    }

    /// <summary>
    /// Rounds to whole pixels, because Raylib's scissor takes integers.
    /// </summary>
    private static Op Scissor(RectF r) => new()
    {
        Kind = BareOp.Scissor,
        Rect = new Rectangle(MathF.Floor(r.X), MathF.Floor(r.Y), MathF.Ceiling(r.Width), MathF.Ceiling(r.Height)),
    };

    private static RectF Intersect(RectF a, RectF b)
    {
        var x = MathF.Max(a.X, b.X);
        var y = MathF.Max(a.Y, b.Y);
        // Clips that do not overlap give a size of 0, not a negative one: 0 to 10 against 20 to 30
        // yields 10 - 20 = -10, raised to 0.
        return new RectF(x, y, MathF.Max(0f, MathF.Min(a.Right, b.Right) - x), MathF.Max(0f, MathF.Min(a.Bottom, b.Bottom) - y));
    }

    /// <summary>
    /// The radius as a share of half the shorter side, as Raylib wants it: radius 12 on 100 x 48
    /// gives 24 / 48 = 0.5. The floor of 1 avoids dividing by zero.
    /// </summary>
    private static float Roundness(RectF rect, float radius) =>
        Math.Clamp(2f * radius / MathF.Max(1f, MathF.Min(rect.Width, rect.Height)), 0f, 1f);

    /// <summary>
    /// Radius 50 gives 30 segments; small curves get at least 12 and large ones at most 96.
    /// </summary>
    private static int Segments(float radius) => Math.Clamp((int)(radius * 0.6f), 12, 96);

    public void Dispose()
    {
        // Makes a second call harmless, since the native memory must be freed only once.
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        // Unloads from the caches and not from the ops, where one font or picture may appear many
        // times.
        foreach (var font in _fonts.Values)
        {
            Raylib.UnloadFont(font);
        }

        foreach (var texture in _pictures.Values)
        {
            Raylib.UnloadTexture(texture);
        }

        foreach (var text in _texts)
        {
            // The text ops' pointers are invalid from here on.
            Marshal.FreeCoTaskMem(text);
        }

        // The models share one shader; hand them the default before unloading so it is freed once.
        var plain = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        for (var i = 0; i < _models.Length; i++)
        {
            // Only filled slots own a model.
            if (_models[i].MeshCount > 0)
            {
                _models[i].Materials[0].Shader = plain;
                Raylib.UnloadModel(_models[i]);
            }
        }

        // Comes after the models, which no longer refer to its shaders.
        _shaders.Dispose();
    }

    /// <summary>
    /// How many slots of a kind the constructor fills. The count minus 1 is used as the finest
    /// level, so it must match what was loaded or an empty model would be drawn.
    /// </summary>
    private static int Levels(PrimitiveMesh kind) => kind switch
    {
        PrimitiveMesh.Sphere => RaylibRenderer.SphereLevels.Length,
        PrimitiveMesh.Cylinder or PrimitiveMesh.Cone => RaylibRenderer.RimLevels.Length,
        PrimitiveMesh.Crystal => RaylibRenderer.CrystalLevels,
        _ => 1,
    };

    // Slot: the model drawn, kind * MostLevels + level.
    private readonly record struct Instance(int Slot, Matrix4x4 Transform, Color Color, float Gloss);

    /// <summary>
    /// The drawing steps left once Prepare has made its choices, such as plain or rounded and ring
    /// or sector, so drawing only has to switch on the kind.
    /// </summary>
    private enum BareOp
    {
        Rect,
        RoundedRect,
        RectLines,
        RoundedRectLines,
        Picture,
        Text,
        Line,
        Ring,
        Sector,
        Triangle,
        Scissor,
        EndScissor,
        PushRotation,
        PopRotation,
    }

    /// <summary>
    /// One flat record for all kinds; fields a kind does not use keep their defaults.
    /// </summary>
    private struct Op
    {
        public BareOp Kind;
        public Rectangle Rect;
        public Color Color;
        /// <summary>
        /// A line's start, an arc's centre, a triangle's first corner, a text's top left or a
        /// rotation's pivot.
        /// </summary>
        public Vector2 P0;
        public Vector2 P1;
        public Vector2 P2;
        /// <summary>
        /// Rounding for a filled rounded rectangle, thickness for outlines and lines, size for
        /// text, inner radius for a ring, degrees for a rotation.
        /// </summary>
        public float A;
        /// <summary>
        /// Rounding for a rounded outline, outer radius for a ring or sector.
        /// </summary>
        public float B;
        /// <summary>
        /// With D, the angles in degrees between which a ring or sector is drawn.
        /// </summary>
        public float C;
        public float D;
        public int Segments;
        public Font Font;
        public Texture2D Texture;
        /// <summary>
        /// Borrowed from _texts, which frees it; the op must not.
        /// </summary>
        public IntPtr Text;
    }
}
