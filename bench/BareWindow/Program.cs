using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace BareWindow;

/// <summary>
/// The floor the game's start-up and memory are measured against, run as a process of its own by
/// <c>tilefall bench startup</c> and <c>tilefall bench memory</c>:
/// <list type="bullet">
/// <item><c>BareWindow window</c> opens the game's window (same size and flags), draws one cleared frame, prints
/// <c>first-frame TICKS</c> (the monotonic clock of <see cref="Stopwatch"/>) and exits.</item>
/// <item><c>BareWindow scene FRAMES FONT</c> draws 100 cubes, 100 spheres and 20 labels for FRAMES frames,
/// then prints <c>peak-rss KIB</c>, the process's high-water mark of resident memory.</item>
/// </list>
/// It references Raylib-cs only and does nothing a plain Raylib program would not do.
/// </summary>
internal static class Program
{
    private const int Width = 540;
    private const int Height = 960;
    private const int Cubes = 100;
    private const int Spheres = 100;
    private const int Labels = 20;

    private static readonly ConfigFlags Flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow | ConfigFlags.Msaa4xHint;

    public static int Main(string[] args)
    {
        if (args.Length == 1 && args[0] == "window")
        {
            return FirstFrame();
        }

        if (args.Length == 3 && args[0] == "scene" && int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var frames) && frames > 0)
        {
            return Scene(frames, args[2]);
        }

        Console.Error.WriteLine("usage: BareWindow window | BareWindow scene FRAMES FONT.ttf");
        return 2;
    }

    private static int FirstFrame()
    {
        if (!Open())
        {
            return 1;
        }

        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(180, 70, 106, 255));
        Raylib.EndDrawing();
        Console.Out.WriteLine("first-frame " + Stopwatch.GetTimestamp().ToString(CultureInfo.InvariantCulture));
        Console.Out.Flush();
        Raylib.CloseWindow();
        return 0;
    }

    private static int Scene(int frames, string fontPath)
    {
        if (!Open())
        {
            return 1;
        }

        Raylib.SetTargetFPS(60);
        var sizes = new[] { 28, 40, 56 };
        var fonts = new Font[sizes.Length];
        for (var i = 0; i < sizes.Length; i++)
        {
            fonts[i] = Raylib.LoadFontEx(fontPath, sizes[i], null, 0);
            Raylib.SetTextureFilter(fonts[i].Texture, TextureFilter.Bilinear);
        }

        var cube = Raylib.LoadModelFromMesh(Raylib.GenMeshCube(1f, 0.3f, 1f));
        var sphere = Raylib.LoadModelFromMesh(Raylib.GenMeshSphere(0.3f, 24, 36));
        var camera = new Camera3D(new Vector3(0f, 14f, 16f), new Vector3(0f, 0f, -2f), Vector3.UnitY, 45f, CameraProjection.Perspective);
        var labels = new string[Labels];
        for (var i = 0; i < Labels; i++)
        {
            labels[i] = "Label " + (i + 1).ToString(CultureInfo.InvariantCulture);
        }

        var tile = new Color(240, 240, 246, 255);
        var ball = new Color(58, 92, 230, 255);
        for (var f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(180, 70, 106, 255));
            Raylib.BeginMode3D(camera);
            var spin = f * 0.5f;
            for (var i = 0; i < Cubes; i++)
            {
                var at = new Vector3(((i % 10) - 4.5f) * 1.1f, 0f, -(i / 10) * 1.1f);
                Raylib.DrawModelEx(cube, at, Vector3.UnitY, spin, Vector3.One, tile);
            }

            for (var i = 0; i < Spheres; i++)
            {
                var at = new Vector3(((i % 10) - 4.5f) * 1.1f, 0.45f, -(i / 10) * 1.1f);
                Raylib.DrawModelEx(sphere, at, Vector3.UnitY, 0f, Vector3.One, ball);
            }

            Raylib.EndMode3D();
            for (var i = 0; i < Labels; i++)
            {
                var font = fonts[i % fonts.Length];
                Raylib.DrawTextEx(font, labels[i], new Vector2(20f + ((i % 2) * 260f), 20f + ((i / 2) * 60f)), font.BaseSize, 0f, Color.White);
            }

            Raylib.EndDrawing();
        }

        foreach (var font in fonts)
        {
            Raylib.UnloadFont(font);
        }

        Raylib.UnloadModel(cube);
        Raylib.UnloadModel(sphere);
        Raylib.CloseWindow();
        Console.Out.WriteLine("peak-rss " + PeakResidentKib().ToString(CultureInfo.InvariantCulture));
        return 0;
    }

    private static bool Open()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(Flags);
        Raylib.InitWindow(Width, Height, "Bare window");
        if (Raylib.IsWindowReady())
        {
            return true;
        }

        Console.Error.WriteLine("BareWindow: could not open a window");
        return false;
    }

    // VmHWM of /proc/self/status: the most resident memory the process has had, in KiB.
    private static long PeakResidentKib()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
            {
                var digits = line.AsSpan(6).Trim().TrimEnd("kB").Trim();
                return long.Parse(digits, NumberStyles.Integer, CultureInfo.InvariantCulture);
            }
        }

        return -1;
    }
}
