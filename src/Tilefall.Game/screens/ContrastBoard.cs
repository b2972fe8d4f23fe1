using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Tilefall.levels;
using Tilefall.platform;
using Tilefall.player;

namespace Tilefall.screens;

/// <summary>
/// The board's high-contrast look, for players who cannot rely on colour: every tile gets a black frame round its
/// top, a gem's tile a black ring under the gem (so a gem tile differs from the start tile by shape), and every hole
/// inside the board a dark cross, so a gap reads as a gap and not as a pale tile. The marks ride on the tiles'
/// falling parts and fall with them. Nothing is added while the look is off.
/// </summary>
[ExecutionOrder(LevelCreator.HookOrder + 1)]
public sealed class ContrastBoard : Component
{
    private const float Top = 0.01f;

    public static Material Outline { get; } = new("Contrast Outline", new ColorF(0.02f, 0.02f, 0.03f));

    public static Material Hole { get; } = new("Contrast Hole", new ColorF(0.85f, 0.1f, 0.15f));

    public LevelCreator? m_Board;

    /// <summary>Marks made on the board: frames, rings and crosses.</summary>
    public int Marks { get; private set; }

    protected override void OnStart()
    {
        if (!UiStyle.HighContrast || m_Board?.mapData is not { Length: > 0 } rows)
        {
            return;
        }

        foreach (var tile in World.FindObjectsOfType<WalkingTiles>())
        {
            var part = tile.SceneObject;
            Frame(part);
            for (var i = 0; i < part.Transform.ChildCount; i++)
            {
                if (part.Transform.GetChild(i).SceneObject.Name.Contains("Gem", StringComparison.Ordinal))
                {
                    var ring = World.CreateObject("ContrastRing", part.Transform);
                    ring.Transform.LocalPosition = new Vector3(0f, Top + 0.02f, 0f);
                    Mesh(ring, PrimitiveMesh.Cylinder, Outline, new Vector3(0.3f, 0.03f, 0.3f));
                    Marks++;
                    break;
                }
            }
        }

        var cx = LevelFile.CentreOffset(rows[0].Length);
        var cz = LevelFile.CentreOffset(rows.Length);
        for (var i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            for (var j = 0; j < row.Length; j++)
            {
                if (row[j] is '0' or '1')
                {
                    continue;
                }

                var cross = World.CreateObject("ContrastHole");
                cross.Transform.Position = new Vector3(j - cx, -0.1f, i - cz);
                for (var k = 0; k < 2; k++)
                {
                    var bar = World.CreateObject("Bar", cross.Transform);
                    bar.Transform.LocalRotation = Euler.ToQuaternion(0f, k == 0 ? 45f : -45f, 0f);
                    Mesh(bar, PrimitiveMesh.Cube, Hole, new Vector3(0.7f, 0.04f, 0.1f));
                }

                Marks++;
            }
        }
    }

    // Four thin black bars along the edges of a tile's top, as renderers of one object: a board has many tiles.
    private void Frame(SceneObject part)
    {
        const float size = 0.94f;
        const float half = size / 2f;
        const float bar = 0.07f;
        var frame = World.CreateObject("ContrastFrame", part.Transform);
        frame.Transform.LocalPosition = new Vector3(0f, Top, 0f);
        for (var k = 0; k < 4; k++)
        {
            var along = k < 2;
            var side = k % 2 == 0 ? -1f : 1f;
            var renderer = frame.AddComponent<MeshRenderer>();
            renderer.Mesh = PrimitiveMesh.Cube;
            renderer.Material = Outline;
            renderer.Offset = along ? new Vector3(0f, 0f, side * (half - (bar / 2f))) : new Vector3(side * (half - (bar / 2f)), 0f, 0f);
            renderer.Scale = along ? new Vector3(size, 0.03f, bar) : new Vector3(bar, 0.03f, size);
        }

        Marks++;
    }

    private static void Mesh(SceneObject obj, PrimitiveMesh mesh, Material material, Vector3 scale)
    {
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        renderer.Scale = scale;
    }
}
