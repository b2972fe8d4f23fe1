using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The meshes of the built-in shapes that Raylib does not make: the faceted crystal and the soft disc. Shared by the
/// renderer and the bench's hand-written loops, so both draw the very same; the window must be open.
/// </summary>
public static class SceneMeshes
{
    private const int Sides = 8;
    private const float TableY = 0.3f, TableR = 0.29f, GirdleY = 0.08f, GirdleR = 0.5f, CuletY = -0.5f;

    // The coarse stone's point: where the gap above the table and the gap under its rim come out equal.
    private const float CoarseApexY = TableY + ((TableY - GirdleY) * (TableR / GirdleR) / (2f - (TableR / GirdleR)));

    /// <summary>
    /// A cut stone centred on the origin, one unit across at its girdle and one unit high: a table on top, eight
    /// star and eight upper facets round the crown, eight pavilion facets down to the point. Unshared vertices and
    /// flat normals, so each facet is lit on its own and a turning stone glints.
    /// </summary>
    public static Mesh Crystal() => Upload(CrystalTriangles());

    internal static List<(Vector3 A, Vector3 B, Vector3 C)> CrystalTriangles()
    {
        var table = new Vector3[Sides];
        var girdle = new Vector3[Sides];
        for (var i = 0; i < Sides; i++)
        {
            var a = i * MathF.Tau / Sides;
            var b = (i + 0.5f) * MathF.Tau / Sides;
            table[i] = new Vector3(TableR * MathF.Cos(a), TableY, TableR * MathF.Sin(a));
            girdle[i] = new Vector3(GirdleR * MathF.Cos(b), GirdleY, GirdleR * MathF.Sin(b));
        }

        var triangles = new List<(Vector3 A, Vector3 B, Vector3 C)>();
        var top = new Vector3(0f, TableY, 0f);
        var culet = new Vector3(0f, CuletY, 0f);
        for (var i = 0; i < Sides; i++)
        {
            var next = (i + 1) % Sides;
            var before = (i + Sides - 1) % Sides;
            triangles.Add((top, table[i], table[next]));
            triangles.Add((table[i], table[next], girdle[i]));
            triangles.Add((table[i], girdle[i], girdle[before]));
            triangles.Add((girdle[i], girdle[next], culet));
        }

        return triangles;
    }

    /// <summary>The soft disc: a 1 × 1 plane facing +y whose shader fades it out towards its rim.</summary>
    public static Mesh SoftDisc() => Raylib.GenMeshPlane(1f, 1f, 1, 1);

    /// <summary>
    /// The stone as it is drawn a few pixels across: the same girdle and pavilion, with a plain eight-sided point
    /// for a crown instead of the table and its facets (16 triangles instead of 32). Its point stands as far above
    /// the table as its crown falls below the table's rim, so the two outlines are never further apart than
    /// <see cref="CoarseCrystalError"/> of the stone's width.
    /// </summary>
    public static Mesh CoarseCrystal() => Upload(CoarseCrystalTriangles());

    internal static List<(Vector3 A, Vector3 B, Vector3 C)> CoarseCrystalTriangles()
    {
        var girdle = new Vector3[Sides];
        for (var i = 0; i < Sides; i++)
        {
            var b = (i + 0.5f) * MathF.Tau / Sides;
            girdle[i] = new Vector3(GirdleR * MathF.Cos(b), GirdleY, GirdleR * MathF.Sin(b));
        }

        var triangles = new List<(Vector3 A, Vector3 B, Vector3 C)>();
        var apex = new Vector3(0f, CoarseApexY, 0f);
        var culet = new Vector3(0f, CuletY, 0f);
        for (var i = 0; i < Sides; i++)
        {
            var next = (i + 1) % Sides;
            triangles.Add((girdle[i], girdle[next], apex));
            triangles.Add((girdle[i], girdle[next], culet));
        }

        return triangles;
    }

    /// <summary>
    /// How far apart the coarse stone's outline and the cut one's can be, as a share of the stone's width: the
    /// height its point rises above the table, which is also (to within a rounding) how far its crown's slope
    /// passes under the table's rim.
    /// </summary>
    public static float CoarseCrystalError => MathF.Max(CoarseApexY - TableY, TableY - (GirdleY + ((CoarseApexY - GirdleY) * (1f - (TableR / GirdleR)))));

    // Every triangle turned to face away from the middle (counter-clockwise seen from outside), with its normal.
    private static unsafe Mesh Upload(List<(Vector3 A, Vector3 B, Vector3 C)> triangles)
    {
        var count = triangles.Count * 3;
        var mesh = new Mesh { VertexCount = count, TriangleCount = triangles.Count };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(count * 2 * sizeof(float)));
        var v = 0;
        foreach (var (a, b0, c0) in triangles)
        {
            var (b, c) = (b0, c0);
            var normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            var middle = (a + b + c) / 3f;
            if (Vector3.Dot(normal, middle) < 0f)
            {
                (b, c) = (c, b);
                normal = -normal;
            }

            foreach (var p in (ReadOnlySpan<Vector3>)[a, b, c])
            {
                mesh.Vertices[(v * 3) + 0] = p.X;
                mesh.Vertices[(v * 3) + 1] = p.Y;
                mesh.Vertices[(v * 3) + 2] = p.Z;
                mesh.Normals[(v * 3) + 0] = normal.X;
                mesh.Normals[(v * 3) + 1] = normal.Y;
                mesh.Normals[(v * 3) + 2] = normal.Z;
                v++;
            }
        }

        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
