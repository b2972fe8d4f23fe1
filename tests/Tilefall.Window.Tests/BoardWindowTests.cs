using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Tilefall.levels;
using Tilefall.platform;
using Tilefall.player;
using Tilefall.scenes;
using Tilefall.screens;
using Xunit.Abstractions;

namespace Tilefall.Window.Tests;

/// <summary>
/// The board as the player sees it in a real window: framed clear of the HUD and the banner at every window
/// shape, and frame bursts of a move, a gem taken, a fall and a dead end, kept as PNG series under
/// TestResults/screens/bursts.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class BoardWindowTests(WindowFixture window, ITestOutputHelper output)
{
    private static readonly (int Width, int Height)[] Sizes = [(540, 960), (360, 640), (1280, 720)];

    // The levels whose boards ran under the corner buttons or filled the window, kept as pictures to look at.
    private static readonly int[] Pictured = [7, 13, 16, 20, 30, 98];

    public static string BurstFolder { get; } = Path.Combine(WindowFixture.ScreensFolder, "bursts");

    [WindowFact]
    public void EveryShippedLevelLiesClearOfTheHudAndTheBannerAtThreeWindowSizes()
    {
        var faults = new List<string>();
        try
        {
            foreach (var (width, height) in Sizes)
            {
                Resize(width, height);
                Begin(level: 0);
                var first = true;
                for (var level = 1; window.World.Resources.LoadText(LevelFile.ResourceName(level)) is not null; level++)
                {
                    window.World.Store.SetInt("Level", level - 1);
                    window.World.Scenes.LoadSceneNow(GameScene.Name);

                    // The banner comes with the first level and stays; later levels need only settle.
                    window.Host.Step(first ? 90 : 4);
                    first = false;

                    // A level opens from a dark cover: a pictured level waits until it has cleared.
                    if (Pictured.Contains(level))
                    {
                        window.Host.Step((int)MathF.Ceiling(LevelFade.Seconds * 60f) + 4);
                    }

                    var (shot, path) = Pictured.Contains(level) ? window.Shot($"board-{width}x{height}-level{level}") : (null, null);
                    faults.AddRange(Check(level, width, height));
                    if (path is not null)
                    {
                        output.WriteLine("screenshot: " + path);
                        faults.AddRange(CheckPixels(shot!, level, width, height));
                    }
                }
            }
        }
        finally
        {
            window.ClearGame();
            Resize(540, 960);
        }

        Assert.True(faults.Count == 0, string.Join('\n', faults.Take(30)));
    }

    [WindowFact(needsPointerTool: true)]
    public void BurstsOfAMoveAGemAFallAndADeadEndAndRestartClearsIt()
    {
        const int Level = 20;
        Directory.CreateDirectory(BurstFolder);
        try
        {
            Resize(540, 960);
            Begin(level: Level - 1);
            window.World.Scenes.LoadSceneNow(GameScene.Name);
            window.Host.Step(90);
            var rows = window.World.FindObjectOfType<LevelCreator>()!.mapData!;
            var path = DeadEndPath(rows) ?? throw new InvalidOperationException($"level {Level} has no way into a dead end");
            output.WriteLine($"moves into a dead end on level {Level}: {path}");
            var id = Xdotool.FindWindow();
            Xdotool.Focus(id);
            var mover = window.World.FindObjectOfType<PlayerMover>()!;
            var notice = window.World.FindObjectOfType<DeadEndNotice>()!;

            // The first move: the turn and the hop, then the gem's sparks, then the tile left behind going down.
            Xdotool.Tap(KeyOf(path[0]));
            Series("move", shots: 14, every: 2);
            Series("gem", shots: 10, every: 3);
            Series("fall", shots: 12, every: 6);
            Assert.True(StepUntil(() => !mover.isMoving, 120));

            for (var i = 1; i < path.Length; i++)
            {
                Assert.False(notice.Shown, $"the dead end was told before move {i + 1} of {path}");
                Xdotool.Tap(KeyOf(path[i]));
                Assert.True(StepUntil(() => mover.isMoving, 60), $"move {i + 1} of {path} did not start");
                Assert.True(StepUntil(() => !mover.isMoving, 120), $"move {i + 1} of {path} did not end");
            }

            // From the landing of the last possible move the word comes within a second.
            var landed = window.World.Time.TimeF;
            var shownAfter = float.NaN;
            var shots = new List<RgbImage>();
            for (var i = 0; i < 14; i++)
            {
                var (shot, _) = window.Shot($"bursts/deadend-{i:00}");
                shots.Add(shot);
                if (notice.Shown && float.IsNaN(shownAfter))
                {
                    shownAfter = window.World.Time.TimeF - landed;
                }

                window.Host.Step(4);
            }

            Save("deadend", shots);
            output.WriteLine($"the dead end was told {shownAfter:0.00} s after the last landing");
            Assert.InRange(shownAfter, 0f, 1f);
            var card = notice.m_Card!.Rect().GetScreenRect();
            var last = shots[^1];
            Pixels.AssertColourIn(last, notice.m_Restart!.SceneObject.Rect().GetScreenRect(), UiStyle.Accent, "the dead end's Restart");
            Assert.True(card.Width > 0.6f * last.Width, $"the dead-end card is small: {card}");
            var camera = window.World.Render.MainCamera!;
            var seen = camera.WorldToViewportPoint(mover.Transform.Position + new Vector3(0f, 0.4f, 0f), last.Width / (float)last.Height);
            Assert.False(card.Contains(new Vector2(seen.X * last.Width, seen.Y * last.Height)), $"the card {card} hides the stuck character at {seen}");

            // Restart, by its key: the level loads afresh with nothing said.
            var loads = window.World.Scenes.LoadCount;
            Xdotool.Tap("r");
            Assert.True(StepUntil(() => window.World.Scenes.LoadCount > loads, 60), "R did not restart");
            window.Host.Step(10);
            var fresh = window.World.FindObjectOfType<DeadEndNotice>()!;
            Assert.False(fresh.Shown);
            var (_, afterPath) = window.Shot("bursts/deadend-restarted");
            output.WriteLine("after the restart: " + afterPath);
            Assert.False(fresh.m_Card!.ActiveInHierarchy);
        }
        finally
        {
            window.ClearGame();
        }
    }

    // What the layout shows for the level now in the window: tiles under a button, the caption or the banner, or
    // a board that leaves most of the free area empty.
    private IEnumerable<string> Check(int level, int width, int height)
    {
        var screen = window.World.Screen;
        if (screen.Width != width || screen.Height != height)
        {
            yield return $"the window is {screen.Width} × {screen.Height}, not {width} × {height}";
            yield break;
        }

        var ui = InGameUI._instance!;
        var camera = window.World.Render.MainCamera!;
        var keep = new List<(string Name, RectF Rect)>();
        var banner = window.World.Find(BoardFrame.BannerStripName);
        if (banner is null)
        {
            yield return $"level {level} at {width} × {height}: no banner";
        }
        else
        {
            keep.Add(("the banner", banner.Rect().GetScreenRect()));
        }

        foreach (var (name, element) in new[] { ("Restart", ui.m_RestartButton!.SceneObject), ("Skip", ui.m_SkipButton!.SceneObject), ("the settings", ui.SetupBtn!.SceneObject), ("the wheel", ui.LuckDrawOpen!.SceneObject), ("the shop", ui.OpenShopbtn!.SceneObject), ("the caption", ui.m_LevelNo!.SceneObject) })
        {
            keep.Add((name, element.Rect().GetScreenRect()));
        }

        var aspect = width / (float)height;
        var board = new RectF(float.NaN, 0f, 0f, 0f);
        foreach (var tile in window.World.FindObjectsOfType<WalkingTiles>())
        {
            var box = TileBox(camera, aspect, tile.Transform.Position, width, height);
            board = float.IsNaN(board.X) ? box : Union(board, box);
            if (box.X < 0f || box.Y < 0f || box.Right > width || box.Bottom > height)
            {
                yield return $"level {level} at {width} × {height}: the tile at {tile.Transform.Position} runs out of the window ({box})";
            }

            foreach (var (name, rect) in keep)
            {
                if (BoardFrame.Overlap(box, rect))
                {
                    yield return $"level {level} at {width} × {height}: the tile at {tile.Transform.Position} ({box}) is under {name} ({rect})";
                }
            }
        }

        var free = BoardFrame.FreeArea(ui, width, height);
        var fill = MathF.Max(board.Width / free.Width, board.Height / free.Height);
        if (!(fill >= 0.5f))
        {
            yield return $"level {level} at {width} × {height}: the board {board} fills {fill:0.00} of the free area {free}";
        }
    }

    // The picture agrees with the arithmetic: at the left of every tile's top, where no gem floats in front of it
    // (a gem is seen over the back of its own tile and the front of the next) and away from the player, the
    // window shows a light tile face, not a button, the banner or the backdrop.
    private IEnumerable<string> CheckPixels(RgbImage shot, int level, int width, int height)
    {
        if (shot.Width != width || shot.Height != height)
        {
            yield return $"level {level}: a {shot.Width} × {shot.Height} picture of a {width} × {height} window";
            yield break;
        }

        var camera = window.World.Render.MainCamera!;
        var player = window.World.FindObjectOfType<PlayerMover>()!.Transform.Position;
        foreach (var tile in window.World.FindObjectsOfType<WalkingTiles>())
        {
            var p = tile.Transform.Position;
            if (Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(player.X, player.Z)) < 1.2f)
            {
                continue;
            }

            var at = Pixels.Project(camera, p + new Vector3(-0.33f, 0f, -0.12f), shot);
            var colour = Pixels.Sample(shot, at, 1);
            var least = MathF.Min(colour.X, MathF.Min(colour.Y, colour.Z));
            if (least < 150f)
            {
                yield return $"level {level} at {width} × {height}: the left of the tile at {p} ({at}) shows {colour}, not a light tile face";
            }
        }
    }

    private static RectF TileBox(Camera camera, float aspect, Vector3 at, int width, int height)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var c = 0; c < 8; c++)
        {
            var corner = at + new Vector3((c & 1) == 0 ? -0.47f : 0.47f, (c & 2) == 0 ? -0.42f : 0.02f, (c & 4) == 0 ? -0.47f : 0.47f);
            var v = camera.WorldToViewportPoint(corner, aspect);
            min = Vector2.Min(min, new Vector2(v.X * width, v.Y * height));
            max = Vector2.Max(max, new Vector2(v.X * width, v.Y * height));
        }

        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private static RectF Union(RectF a, RectF b)
    {
        var x = MathF.Min(a.X, b.X);
        var y = MathF.Min(a.Y, b.Y);
        return new RectF(x, y, MathF.Max(a.Right, b.Right) - x, MathF.Max(a.Bottom, b.Bottom) - y);
    }

    /// <summary>
    /// The shortest run of moves from the start tile that ends with no neighbouring tile left while gems remain,
    /// as letters U, D, L, R (up is the next row of the file), or null if every run finishes the level.
    /// </summary>
    internal static string? DeadEndPath(string[] rows)
    {
        var cells = new HashSet<(int Row, int Col)>();
        (int Row, int Col) start = (-1, -1);
        for (var i = 0; i < rows.Length; i++)
        {
            for (var j = 0; j < rows[i].Length; j++)
            {
                if (rows[i][j] is '0' or '1')
                {
                    cells.Add((i, j));
                }

                if (rows[i][j] == '1')
                {
                    start = (i, j);
                }
            }
        }

        var moves = new (char Key, int DRow, int DCol)[] { ('U', 1, 0), ('D', -1, 0), ('R', 0, 1), ('L', 0, -1) };
        var queue = new Queue<((int Row, int Col) At, HashSet<(int, int)> Left, string Path)>();
        queue.Enqueue((start, new HashSet<(int, int)>(cells), string.Empty));
        while (queue.Count > 0)
        {
            var (at, left, path) = queue.Dequeue();
            var stepped = false;
            foreach (var (key, dr, dc) in moves)
            {
                var next = (at.Row + dr, at.Col + dc);
                if (!left.Contains(next))
                {
                    continue;
                }

                stepped = true;
                if (path.Length < 12)
                {
                    var rest = new HashSet<(int, int)>(left);
                    rest.Remove(at);
                    queue.Enqueue((next, rest, path + key));
                }
            }

            // Gems remain while more than the tile under the player is left.
            if (!stepped && path.Length > 0 && left.Count > 1)
            {
                return path;
            }
        }

        return null;
    }

    private bool StepUntil(Func<bool> done, int frames)
    {
        for (var i = 0; i < frames && !done(); i++)
        {
            window.Host.Step();
        }

        return done();
    }

    private static string KeyOf(char move) => move switch
    {
        'U' => "Up",
        'D' => "Down",
        'L' => "Left",
        _ => "Right",
    };

    private void Series(string name, int shots, int every)
    {
        var pictures = new List<RgbImage>();
        for (var i = 0; i < shots; i++)
        {
            var (shot, _) = window.Shot($"bursts/{name}-{i:00}");
            pictures.Add(shot);
            window.Host.Step(every - 1);
        }

        Save(name, pictures);
    }

    private void Save(string name, List<RgbImage> pictures)
    {
        var sheet = ContactSheet.Make(pictures, shrink: 3, gap: 8);
        var path = Path.Combine(BurstFolder, name + "-sheet.png");
        File.WriteAllBytes(path, sheet.EncodePng());
        output.WriteLine($"{name}: {pictures.Count} frames, sheet {path}");
    }

    private void Resize(int width, int height)
    {
        window.World.Screen.SetResolution(width, height, false);
        window.Host.Step(4);
    }

    private void Begin(int level)
    {
        GameStatics.ResetAll();
        TilefallGame.Configure(window.World);
        var store = window.World.Store;
        store.SetInt("Level", level);
        store.SetInt("Setting", 1);
        store.SetFloat("Sound", 1f);
        store.SetInt("Vibration", 1);
        store.SetString("Concent", "true");
    }
}
