/*
 * Works out a fixed scene's placements, colours, sphere detail, fonts and native text in the
 * constructor, then replays them with direct Raylib calls. Frame draws and shows in one step; Draw
 * followed by Present splits that step so the pixels can be read in between. Draw paints back to
 * front: clear colour, full-screen gradient, lit cubes and spheres, then the HUD through DrawHud
 * and its helpers. The HUD arrays share one index, the widget's place in _hud. The window has to
 * stay open from construction until Dispose, which frees the text, fonts, models and shaders.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Rendering;
using Engine.UI;
using Raylib_cs;

using Engine.Desktop;

namespace Tilefall.Bench.Floors;

/// <summary>
/// The bench's floor: <see cref="RenderBenchScene"/> drawn straight with Raylib, as a careful hand-written
/// program would draw it, into the window that is open already. The meshes are models generated once and drawn
/// with the renderer's lit, fogged shader; the gradient is the renderer's; the HUD is rounded rectangles, text
/// drawn from UTF-8 made once, rings, sectors, lines and triangles. Nothing goes through the engine's scene,
/// its renderer or its interface.
/// </summary>
public sealed unsafe class BareRaylibLoop : IDisposable
{
    /// <summary>
    /// The canvas the HUD's rectangles are measured on. LayoutScale divides the window by it, so a
    /// 540 x 960 window draws the HUD at scale 0.5.
    /// </summary>
    private static readonly Vector2 Reference = new(1080f, 1920f);

    /// <summary>
    /// A cube of side 1, so the scale given to DrawModelEx is the tile's size itself.
    /// </summary>
    private readonly Model _cube;
    // The sphere's levels of detail, as the renderer has them, and the one each ball is drawn at for its size.
    private readonly Model[] _spheres = new Model[RaylibRenderer.SphereLevels.Length];
    /// <summary>
    /// Index into _spheres for each ball. It is chosen once, since neither the balls nor the camera
    /// move.
    /// </summary>
    private readonly int[] _sphereLevel = new int[RenderBenchScene.Spheres];
    private readonly SceneShaders _shaders;
    private readonly Camera3D _camera;
    private readonly Vector3[] _cubeAt = new Vector3[RenderBenchScene.Cubes];
    private readonly Color[] _cubeColor = new Color[RenderBenchScene.Cubes];
    private readonly Vector3[] _sphereAt = new Vector3[RenderBenchScene.Spheres];
    private readonly Color[] _sphereColor = new Color[RenderBenchScene.Spheres];
    private readonly HudWidget[] _hud = RenderBenchScene.Hud;
    private readonly Color[] _hudColor;
    /// <summary>
    /// Filled for labels only, as are the size and text arrays; other widgets keep the default
    /// entry.
    /// </summary>
    private readonly Font[] _hudFont;
    private readonly float[] _hudSize;
    /// <summary>
    /// Native UTF-8 owned by this object and freed in Dispose. Zero means the widget has no text,
    /// and DrawLabel skips it.
    /// </summary>
    private readonly IntPtr[] _hudText;
    /// <summary>
    /// Keyed by atlas pixel size, so labels of one size share an atlas and Dispose unloads it once.
    /// </summary>
    private readonly Dictionary<int, Font> _fonts = [];
    private bool _disposed;

    /// <summary>Loads the models, shaders and fonts; the window must be open. <paramref name="fontPath"/> null draws no text.</summary>
    public BareRaylibLoop(string? fontPath)
    {
        // Meshes, shaders and font atlases are uploaded to the graphics card, which needs the
        // context the window creates.
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("The bare loop draws into the open window; open one first.");
        }

        _shaders = new SceneShaders();
        _cube = Raylib.LoadModelFromMesh(Raylib.GenMeshCube(1f, 1f, 1f));
        // Materials points to native memory, so this write reaches the model although the field is
        // readonly.
        _cube.Materials[0].Shader = _shaders.Lit;
        for (var level = 0; level < _spheres.Length; level++)
        {
            var (rings, slices) = RaylibRenderer.SphereLevels[level];
            // Radius 0.5 makes a ball of diameter 1, so scaling by SphereSize gives that diameter.
            _spheres[level] = Raylib.LoadModelFromMesh(Raylib.GenMeshSphere(0.5f, rings, slices));
            _spheres[level].Materials[0].Shader = _shaders.Lit;
        }

        // OpenGL is right-handed: z is mirrored once here, as a program written for it would have it.
        var rotation = RenderBenchScene.CameraRotation;
        var eye = Flip(RenderBenchScene.CameraPosition);
        // An unrotated scene camera looks along +z; mirrored, (0, 0, 1) becomes (0, 0, -1), the
        // way OpenGL looks.
        var forward = Flip(Vector3.Transform(Vector3.UnitZ, rotation));
        var up = Flip(Vector3.Transform(Vector3.UnitY, rotation));
        // Raylib wants a point to look at, not a direction, hence eye + forward.
        _camera = new Camera3D(eye, eye + forward, up, RenderBenchScene.FieldOfView, Raylib_cs.CameraProjection.Perspective);
        for (var i = 0; i < _cubeAt.Length; i++)
        {
            _cubeAt[i] = Flip(RenderBenchScene.TilePosition(i));
            _cubeColor[i] = RaylibRenderer.ToColor(RenderBenchScene.TileColor(i));
        }

        for (var i = 0; i < _sphereAt.Length; i++)
        {
            _sphereAt[i] = Flip(RenderBenchScene.SpherePosition(i));
            // The level is picked in the scene's own unmirrored space, with the unmirrored camera
            // position. Mixing in a flipped position would give a wrong distance.
            var placed = Matrix4x4.CreateScale(RenderBenchScene.SphereSize) * Matrix4x4.CreateTranslation(RenderBenchScene.SpherePosition(i));
            // Pixels one unit covers at distance 1: screen height over twice the tangent of half
            // the field of view. FieldOfView * PI / 360 is that half angle in radians; 60 degrees
            // on 960 pixels gives 960 / 1.155, about 831.
            var pixelsPerUnit = Raylib.GetScreenHeight() / (2f * MathF.Tan(RenderBenchScene.FieldOfView * MathF.PI / 360f));
            _sphereLevel[i] = RaylibRenderer.LevelOf(PrimitiveMesh.Sphere, RaylibRenderer.PixelsAcross(placed, pixelsPerUnit, false, RenderBenchScene.CameraPosition));
            _sphereColor[i] = RaylibRenderer.ToColor(RenderBenchScene.SphereColor(i));
        }

        _hudColor = new Color[_hud.Length];
        _hudFont = new Font[_hud.Length];
        _hudSize = new float[_hud.Length];
        _hudText = new IntPtr[_hud.Length];
        // Text sizes are fixed at the scale of this moment, and the sphere levels at this screen
        // height; Draw works out the rectangles' scale anew.
        var scale = LayoutScale(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        for (var i = 0; i < _hud.Length; i++)
        {
            _hudColor[i] = RaylibRenderer.ToColor(_hud[i].Color);
            if (_hud[i].Kind == HudWidgetKind.Label && fontPath is not null)
            {
                // Encoded once, so drawing a label needs no string conversion and allocates no
                // managed memory.
                _hudText[i] = Marshal.StringToCoTaskMemUTF8(_hud[i].Text);
                var drawPixels = FontPrefetch.DrawPixelsFor(_hud[i].FontSize, scale);
                // The atlas may be built at another size than the text is drawn at, so the drawn
                // size is kept separately in _hudSize.
                _hudFont[i] = FontAt(fontPath, FontPrefetch.AtlasPixels(drawPixels));
                _hudSize[i] = drawPixels;
            }
        }
    }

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
        Raylib.ClearBackground(RaylibRenderer.ToColor(RenderBenchScene.GradientOuter));

        var inner = RenderBenchScene.FogColor;
        var outer = RenderBenchScene.GradientOuter;
        // The shader gets the size in framebuffer pixels, while the rectangle below is in screen
        // units. On a high-DPI window the two differ.
        Raylib.SetShaderValue(_shaders.Gradient, _shaders.Resolution, new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shaders.Gradient, _shaders.ColorA, new Vector3(inner.R, inner.G, inner.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shaders.Gradient, _shaders.ColorB, new Vector3(outer.R, outer.G, outer.B), ShaderUniformDataType.Vec3);
        Raylib.BeginShaderMode(_shaders.Gradient);
        Raylib.DrawRectangle(0, 0, width, height, Color.White);
        Raylib.EndShaderMode();

        var light = RenderBenchScene.LightColor;
        var ambient = RenderBenchScene.AmbientColor;
        // The light is mirrored like the positions; left as it is, it would shine from the wrong
        // side along z.
        Raylib.SetShaderValue(_shaders.Lit, _shaders.LightDir, Flip(RenderBenchScene.LightDirection), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shaders.Lit, _shaders.LightColor, new Vector3(light.R, light.G, light.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shaders.Lit, _shaders.Ambient, new Vector3(ambient.R, ambient.G, ambient.B), ShaderUniformDataType.Vec3);
        // Already mirrored in the constructor, so it must not go through Flip again.
        Raylib.SetShaderValue(_shaders.Lit, _shaders.ViewPos, _camera.Position, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shaders.Lit, _shaders.FogColor, new Vector3(inner.R, inner.G, inner.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shaders.Lit, _shaders.FogRange, new Vector2(RenderBenchScene.FogStart, RenderBenchScene.FogEnd), ShaderUniformDataType.Vec2);

        Raylib.BeginMode3D(_camera);
        var tile = RenderBenchScene.TileScale;
        for (var i = 0; i < _cubeAt.Length; i++)
        {
            Raylib.DrawModelEx(_cube, _cubeAt[i], Vector3.UnitY, 0f, tile, _cubeColor[i]);
        }

        var ball = new Vector3(RenderBenchScene.SphereSize);
        for (var i = 0; i < _sphereAt.Length; i++)
        {
            Raylib.DrawModelEx(_spheres[_sphereLevel[i]], _sphereAt[i], Vector3.UnitY, 0f, ball, _sphereColor[i]);
        }

        // Restores the 2D projection, which the HUD's pixel coordinates rely on.
        Raylib.EndMode3D();
        DrawHud(LayoutScale(width, height));
    }

    /// <summary>Shows the frame <see cref="Draw"/> drew.</summary>
    public static void Present() => Raylib.EndDrawing();

    private void DrawHud(float scale)
    {
        // Widgets are painted in array order, so a later one covers an earlier one.
        for (var i = 0; i < _hud.Length; i++)
        {
            ref readonly var w = ref _hud[i];
            var r = new Rectangle(w.Rect.X * scale, w.Rect.Y * scale, w.Rect.Width * scale, w.Rect.Height * scale);
            var color = _hudColor[i];
            switch (w.Kind)
            {
                case HudWidgetKind.Panel:
                case HudWidgetKind.Button:
                    var radius = w.CornerRadius * scale;
                    // Raylib takes the rounding as a share of half the shorter side: radius 20 on
                    // 200 x 80 gives 40 / 80 = 0.5. The floor of 1 avoids dividing by zero on an
                    // empty rectangle, and the clamp turns an oversized radius into a full half
                    // circle.
                    var roundness = Math.Clamp(2f * radius / MathF.Max(1f, MathF.Min(r.Width, r.Height)), 0f, 1f);
                    Raylib.DrawRectangleRounded(r, roundness, Segments(radius), color);
                    break;
                case HudWidgetKind.Label:
                    DrawLabel(i, r, color);
                    break;
                case HudWidgetKind.Icon:
                    DrawIcon(w.Icon, r, color);
                    break;
                default:
                    break;
            }
        }
    }

    private void DrawLabel(int i, Rectangle r, Color color)
    {
        var text = (sbyte*)_hudText[i];
        if (text is null)
        {
            return;
        }

        var font = _hudFont[i];
        var size = _hudSize[i];
        var x = r.X;
        // Only centred text is measured; any other alignment starts at the left edge.
        if (_hud[i].Align == TextAlign.Center)
        {
            x += (r.Width - Raylib.MeasureTextEx(font, text, size, 0f).X) / 2f;
        }

        // Centred by font size, not by the measured height, then rounded below to whole pixels so
        // that bilinear filtering does not blur the glyphs.
        var y = r.Y + ((r.Height - size) / 2f);
        Raylib.DrawTextEx(font, text, new Vector2(MathF.Round(x), MathF.Round(y)), size, 0f, color);
    }

    // The icons the bench shows, drawn on a unit square round the icon's centre (y down).
    private static void DrawIcon(IconKind kind, Rectangle r, Color color)
    {
        // The icon keeps its proportions: its square takes the shorter side and is centred in the
        // rectangle.
        var size = MathF.Min(r.Width, r.Height);
        var c = new Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f));
        var t = RenderBenchScene.IconStroke;
        switch (kind)
        {
            // The kinds are objects made at run time, not constants, so they cannot be plain case
            // labels and are compared in a when clause. A kind not listed draws nothing.
            case var _ when kind == BenchIcons.Coin:
                var outer = 0.42f * size;
                Raylib.DrawRing(c, (0.42f - t) * size, outer, 0f, 360f, Segments(outer), color);
                // The ring's inner edge is at 0.42 - t and the disc ends at 0.42 - 1.9t, which
                // leaves a gap of 0.9 stroke widths. BenchIcons.DrawCoin uses the same figures,
                // and the two must change together.
                var disc = (0.42f - (1.9f * t)) * size;
                Raylib.DrawCircleSector(c, disc, 0f, 360f, Segments(disc), color);
                break;
            case var _ when kind == IconKind.Play:
                Triangle(At(c, size, 0.36f, 0f), At(c, size, -0.24f, -0.36f), At(c, size, -0.24f, 0.36f), color);
                break;
            case var _ when kind == IconKind.Skip:
                Triangle(At(c, size, -0.42f, -0.27f), At(c, size, -0.06f, 0f), At(c, size, -0.42f, 0.27f), color);
                Triangle(At(c, size, -0.06f, -0.27f), At(c, size, 0.30f, 0f), At(c, size, -0.06f, 0.27f), color);
                // The bar begins at 0.30, where the second arrow's tip ends.
                Raylib.DrawRectangleRec(new Rectangle(c.X + (0.30f * size), c.Y - (0.27f * size), 0.11f * size, 0.54f * size), color);
                break;
            case var _ when kind == IconKind.Close:
                var thick = t * 1.35f * size;
                RoundLine(At(c, size, -0.28f, -0.28f), At(c, size, 0.28f, 0.28f), thick, color);
                RoundLine(At(c, size, 0.28f, -0.28f), At(c, size, -0.28f, 0.28f), thick, color);
                break;
            default:
                break;
        }
    }

    /// <summary>
    /// Turns icon units into pixels: with centre (100, 100) and size 50, the point (0.36, 0) lands
    /// on (118, 100).
    /// </summary>
    private static Vector2 At(Vector2 centre, float size, float x, float y) => new(centre.X + (x * size), centre.Y + (y * size));

    private static void RoundLine(Vector2 a, Vector2 b, float thickness, Color color)
    {
        Raylib.DrawLineEx(a, b, thickness, color);
        var half = thickness / 2f;
        // The angle from b to a, in degrees. The cap at a covers 90 degrees to either side of it
        // and the cap at b the opposite half, so with a to the left of b the angle is 180 and a's
        // cap spans 90 to 270.
        var outward = MathF.Atan2(a.Y - b.Y, a.X - b.X) * (180f / MathF.PI);
        Raylib.DrawCircleSector(a, half, outward - 90f, outward + 90f, Segments(half), color);
        Raylib.DrawCircleSector(b, half, outward + 90f, outward + 270f, Segments(half), color);
    }

    // Raylib culls a triangle given clockwise on screen.
    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        // With y down, a positive cross product means clockwise: (0,0), (1,0), (0,1) gives 1.
        // Swapping two corners reverses the order without changing the shape.
        var cross = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
        if (cross > 0f)
        {
            (b, c) = (c, b);
        }

        Raylib.DrawTriangle(a, b, c, color);
    }

    /// <summary>
    /// More segments for larger curves within fixed bounds: radius 10 gives 6, raised to 12; radius
    /// 100 gives 60; from 160 up it stays at 96.
    /// </summary>
    private static int Segments(float radius) => Math.Clamp((int)(radius * 0.6f), 12, 96);

    private static float LayoutScale(int width, int height)
    {
        // The smaller ratio keeps the whole canvas inside the window. A window with a zero side
        // would give 0, so 1 is used instead.
        var s = MathF.Min(width / Reference.X, height / Reference.Y);
        return s > 0f ? s : 1f;
    }

    private static Vector3 Flip(Vector3 v) => new(v.X, v.Y, -v.Z);

    private Font FontAt(string path, int pixels)
    {
        if (!_fonts.TryGetValue(pixels, out var font))
        {
            // Null and 0 ask Raylib for its default character set.
            font = Raylib.LoadFontEx(path, pixels, null, 0);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            _fonts[pixels] = font;
        }

        return font;
    }

    public void Dispose()
    {
        // A second call must not free the native memory again.
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var font in _fonts.Values)
        {
            Raylib.UnloadFont(font);
        }

        for (var i = 0; i < _hudText.Length; i++)
        {
            // Freeing a zero pointer does nothing, so widgets without text need no test.
            Marshal.FreeCoTaskMem(_hudText[i]);
        }

        // The models hold the one shader; hand them the default before unloading so it is freed once.
        var plain = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        _cube.Materials[0].Shader = plain;
        foreach (var sphere in _spheres)
        {
            // The loop variable is a copy of the struct, but its Materials pointer is the same, so
            // the change reaches the stored model.
            sphere.Materials[0].Shader = plain;
            Raylib.UnloadModel(sphere);
        }

        Raylib.UnloadModel(_cube);
        // Last, when no model refers to the lit shader any more.
        _shaders.Dispose();
    }
}
