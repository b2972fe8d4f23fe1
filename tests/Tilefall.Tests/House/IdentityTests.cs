/*
 * Pins the names the game hands to the engine in TilefallGame.Identity. AppInfo turns them into
 * data and cache folders, GameServices.CreateWorld into the store and log files, and the window
 * icon is drawn on a canvas that records its triangles. Changing an expected folder or file name
 * here means existing saves are no longer found.
 */
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Platform;
using Engine.Rendering;
using System.Numerics;

namespace Tilefall.Tests.House;

/// <summary>The game passes its identity to the engine, and every kept file stays where earlier versions put it.</summary>
public sealed class IdentityTests
{
    /// <summary>
    /// A set XDG variable wins, giving /x/data/tilefall, while the null one falls back to .cache
    /// under HOME. The lookup is passed in, so the variables of the machine running the test play
    /// no part.
    /// </summary>
    [Fact]
    public void TheSaveTheLogAndTheCacheStayInTheTilefallFolders()
    {
        var environment = new Dictionary<string, string?> { ["HOME"] = "/home/p", ["XDG_DATA_HOME"] = "/x/data", ["XDG_CACHE_HOME"] = null };
        var app = new AppInfo(Log.Captured(), new RecordingUrlOpener(), name => environment.GetValueOrDefault(name), TilefallGame.Identity);

        Assert.Equal("/x/data/tilefall", app.DataFolder);
        Assert.Equal("/home/p/.cache/tilefall", app.CacheFolder);
        Assert.Equal("io.tilefall.game", app.PackageIdentifier);
        Assert.Equal(("tilefall.log", "Tilefall"), (TilefallGame.Identity.LogFileName, TilefallGame.Identity.WindowTitle));
    }

    [Fact]
    public void AWorldMadeForTheGameKeepsItsStoreAndLogUnderTheGameSNames()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tilefall-identity-" + Guid.NewGuid().ToString("N"));
        try
        {
            var world = GameServices.CreateWorld(new HostOptions { Identity = TilefallGame.Identity, DataDir = folder, LogToConsole = false });
            world.Log.Info("hello");
            world.Store.SetInt("k", 1);
            // Store and log are closed before the files are checked and the folder is deleted, as
            // open handles could block both.
            world.Store.Dispose();
            world.Log.Dispose();

            Assert.True(File.Exists(Path.Combine(folder, "prefs.db")));
            Assert.Contains("hello", File.ReadAllText(Path.Combine(folder, "tilefall.log")), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void TheWindowIconIsATileAndAGemInsideItsSquare()
    {
        var canvas = new RecordingCanvas(TilefallGame.Identity.WindowIconSize);
        TilefallGame.Identity.WindowIcon!(canvas);

        // The gem's two facets are gold, the tile's top near white; nothing is drawn outside the picture.
        Assert.Contains(canvas.Triangles, t => t.Colour == (255, 196, 64));
        Assert.Contains(canvas.Triangles, t => t.Colour == (236, 240, 246));
        // The range is half open: a corner at 0 is inside, one at Size is already outside.
        Assert.All(canvas.Triangles.SelectMany(t => new[] { t.A, t.B, t.C }), p => Assert.True(p.X >= 0 && p.Y >= 0 && p.X < canvas.Size && p.Y < canvas.Size, $"{p} is outside"));
    }

    /// <summary>
    /// Keeps triangles with their colour and drops alpha; circles and rectangles are accepted but
    /// leave no record, so the assertions speak of triangles only.
    /// </summary>
    private sealed class RecordingCanvas(int size) : IPictureCanvas
    {
        public List<(Vector2 A, Vector2 B, Vector2 C, (byte, byte, byte) Colour)> Triangles { get; } = [];

        public int Size => size;

        public void FillCircle(int centreX, int centreY, int radius, byte r, byte g, byte b, byte a = 255)
        {
        }

        public void FillRect(int x, int y, int width, int height, byte r, byte g, byte b, byte a = 255)
        {
        }

        public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, byte red, byte green, byte blue, byte alpha = 255) =>
            Triangles.Add((a, b, c, (red, green, blue)));
    }
}
