using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// The contact pass's broad phase: a uniform grid of columns over the ground plane (x and z; a column holds
/// every height, so a tile falling away stays in its own), each listing the colliders whose world box reaches
/// into it, so a collider that moved is tested only against those near it rather than
/// against every collider. A box too large (or too far out) for the grid is kept on a list of its own and
/// tested against every collider that moved.
/// </summary>
/// <remarks>
/// Columns are never taken back once made: a board reloaded in the same place finds its columns ready, and a
/// tile falling away stays in its own, so a reload and a steady frame allocate nothing here (an empty column's
/// list giving itself back would cost the stack of spares a growth in the middle of play). A column's list is
/// unordered; the pass sorts its events.
/// </remarks>
internal sealed class ContactGrid
{
    /// <summary>Edge of a cell, in world units: about a tile, so a tile sits in one to four cells.</summary>
    public const float CellSize = 1f;

    /// <summary>A box spanning more cells than this goes on the large list instead.</summary>
    public const int MaxCellsPerBox = 64;

    // Cell coordinates beyond this are not put in the grid (they would not pack into the key).
    private const int Limit = 1 << 19;

    private readonly Dictionary<long, List<BoxCollider>> _cells = [];
    private readonly List<BoxCollider> _large = [];

    /// <summary>Colliders too large for the grid, tested against everything that moved.</summary>
    public List<BoxCollider> Large => _large;

    /// <summary>Puts the collider into the cells its world box (already refreshed) covers now, leaving the ones it left.</summary>
    public void Place(BoxCollider c)
    {
        var fits = TryRange(c.Min, c.Max, out var lo, out var hi);
        if (c.InGrid && fits && c.GridLow == lo && c.GridHigh == hi && !c.InLargeList)
        {
            return;
        }

        Remove(c);
        if (!fits)
        {
            c.InLargeList = true;
            _large.Add(c);
            return;
        }

        List<BoxCollider>? only = null;
        for (var x = lo.X; x <= hi.X; x++)
        {
            for (var y = lo.Y; y <= hi.Y; y++)
            {
                for (var z = lo.Z; z <= hi.Z; z++)
                {
                    var key = Key(x, y, z);
                    if (!_cells.TryGetValue(key, out var list))
                    {
                        list = new List<BoxCollider>(4);
                        _cells.Add(key, list);
                    }

                    list.Add(c);
                    only = list;
                }
            }
        }

        c.GridColumn = lo == hi ? only : null;
        c.GridLow = lo;
        c.GridHigh = hi;
        c.InGrid = true;
    }

    /// <summary>Takes the collider out of the grid (or the large list); nothing when it is in neither.</summary>
    public void Remove(BoxCollider c)
    {
        if (c.InLargeList)
        {
            SwapRemove(_large, c);
            c.InLargeList = false;
        }

        if (!c.InGrid)
        {
            return;
        }

        c.InGrid = false;
        if (c.GridColumn is { } column)
        {
            c.GridColumn = null;
            SwapRemove(column, c);
            return;
        }

        var (lo, hi) = (c.GridLow, c.GridHigh);
        for (var x = lo.X; x <= hi.X; x++)
        {
            for (var y = lo.Y; y <= hi.Y; y++)
            {
                for (var z = lo.Z; z <= hi.Z; z++)
                {
                    if (_cells.TryGetValue(Key(x, y, z), out var list))
                    {
                        SwapRemove(list, c);
                    }
                }
            }
        }
    }

    /// <summary>Adds to <paramref name="near"/>, once each, the colliders sharing a cell with <paramref name="c"/> (itself
    /// included) and the large ones; <paramref name="stamp"/> is new for each call and marks those already added.</summary>
    public void Gather(BoxCollider c, int stamp, List<BoxCollider> near)
    {
        if (c.InGrid && !c.InLargeList)
        {
            if (c.GridColumn is { } column)
            {
                for (var i = 0; i < column.Count; i++)
                {
                    Offer(column[i], stamp, near);
                }
            }
            else
            {
                GatherCells(c.GridLow, c.GridHigh, stamp, near);
            }

            for (var i = 0; i < _large.Count; i++)
            {
                Offer(_large[i], stamp, near);
            }

            return;
        }

        // A large collider itself: everything in the grid may be near it, so it is offered the lot.
        foreach (var list in _cells.Values)
        {
            for (var i = 0; i < list.Count; i++)
            {
                Offer(list[i], stamp, near);
            }
        }

        for (var i = 0; i < _large.Count; i++)
        {
            Offer(_large[i], stamp, near);
        }
    }

    private void GatherCells(Cell lo, Cell hi, int stamp, List<BoxCollider> near)
    {
        for (var x = lo.X; x <= hi.X; x++)
        {
            for (var y = lo.Y; y <= hi.Y; y++)
            {
                for (var z = lo.Z; z <= hi.Z; z++)
                {
                    if (!_cells.TryGetValue(Key(x, y, z), out var list))
                    {
                        continue;
                    }

                    for (var i = 0; i < list.Count; i++)
                    {
                        Offer(list[i], stamp, near);
                    }
                }
            }
        }
    }

    private static void Offer(BoxCollider b, int stamp, List<BoxCollider> near)
    {
        if (b.NearStamp == stamp)
        {
            return;
        }

        b.NearStamp = stamp;
        near.Add(b);
    }

    private static bool TryRange(Vector3 min, Vector3 max, out Cell lo, out Cell hi)
    {
        lo = default;
        hi = default;
        if (!IsFinite(min) || !IsFinite(max))
        {
            return false;
        }

        var fmin = Floor(min / CellSize);
        var fmax = Floor(max / CellSize);
        if (fmin.X < -Limit || fmin.Y < -Limit || fmin.Z < -Limit || fmax.X >= Limit || fmax.Y >= Limit || fmax.Z >= Limit)
        {
            return false;
        }

        lo = new Cell((int)fmin.X, 0, (int)fmin.Z);
        hi = new Cell((int)fmax.X, 0, (int)fmax.Z);
        var count = (long)(hi.X - lo.X + 1) * (hi.Y - lo.Y + 1) * (hi.Z - lo.Z + 1);
        return count <= MaxCellsPerBox;
    }

    private static long Key(int x, int y, int z) =>
        ((long)(x + Limit) << 40) | ((long)(y + Limit) << 20) | (long)(z + Limit);

    private static void SwapRemove(List<BoxCollider> list, BoxCollider c)
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(list[i], c))
            {
                var last = list.Count - 1;
                list[i] = list[last];
                list.RemoveAt(last);
                return;
            }
        }
    }

    private static Vector3 Floor(Vector3 v) => new(MathF.Floor(v.X), MathF.Floor(v.Y), MathF.Floor(v.Z));

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>A grid cell's coordinates.</summary>
    internal readonly record struct Cell(int X, int Y, int Z);
}
