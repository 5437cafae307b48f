using System.Numerics;

namespace Gridiron.Engine.Navigation;

// The nearest polygon: a coarse grid over the ground plan narrows the search, and its recent answers are kept.
public sealed partial class NavMesh
{
    // A coarse grid over the mesh's ground plan: each cell lists the polygons whose boxes (grown by cellMargin)
    // overlap it, so a nearest-point query measures the few polygons around the point instead of all of them.
    private readonly Vector2 gridMin;
    private readonly Vector2 gridMax;
    private readonly Vector2 gridInvCell;
    private readonly int gridColumns;
    private readonly int gridRows;
    private readonly int[] cellStart;
    private readonly int[] cellPolygons;
    private readonly int[] measuredMark;
    private int measureMark;

    // The last answers the grid gave, whatever the radius asked: agents ask again and again for the same points (a
    // destination, path after path), and the mesh never changes, so an answer stays true. The queries' x is kept apart
    // for a quick search; a not-a-number's bits stand for an empty place, as no such point is measured on the grid.
    private readonly Nearest[] recent = new Nearest[16];
    private readonly int[] recentX = new int[16];
    private int recentNext;

    // How far a polygon's box reaches into the grid cells beyond its own edges: covers a point a hair outside a
    // polygon that still counts as on it (InsideTolerance) and the rounding of box and distance.
    private const float cellMargin = 0.01f;

    // Grids of more cells than this per side buy nothing on the meshes the game builds.
    private const int maxGridSide = 64;

    private static (Vector2 Min, Vector2 InvCell, int Columns, int Rows, int[] Start, int[] Polygons) BuildGrid(Vector2[] boundsMin, Vector2[] boundsMax)
    {
        var n = boundsMin.Length;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var p = 0; p < n; p++)
        {
            min = Vector2.Min(min, boundsMin[p]);
            max = Vector2.Max(max, boundsMax[p]);
        }

        if (n == 0)
        {
            return (Vector2.Zero, Vector2.One, 1, 1, [0, 0], []);
        }

        min -= new Vector2(cellMargin);
        max += new Vector2(cellMargin);
        var side = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(n)), 1, maxGridSide);
        var invCell = new Vector2(side / (max.X - min.X), side / (max.Y - min.Y));

        // Each cell's count of polygons, summed into where its list starts; then the lists filled in polygon order.
        var start = new int[(side * side) + 1];
        for (var p = 0; p < n; p++)
        {
            var (c0, r0, c1, r1) = CellsOf(p);
            for (var r = r0; r <= r1; r++)
            {
                for (var c = c0; c <= c1; c++)
                {
                    start[(r * side) + c + 1]++;
                }
            }
        }

        for (var i = 1; i < start.Length; i++)
        {
            start[i] += start[i - 1];
        }

        var polygonsOf = new int[start[^1]];
        var fill = (int[])start.Clone();
        for (var p = 0; p < n; p++)
        {
            var (c0, r0, c1, r1) = CellsOf(p);
            for (var r = r0; r <= r1; r++)
            {
                for (var c = c0; c <= c1; c++)
                {
                    polygonsOf[fill[(r * side) + c]++] = p;
                }
            }
        }

        return (min, invCell, side, side, start, polygonsOf);

        (int C0, int R0, int C1, int R1) CellsOf(int p)
        {
            var (c0, r0) = Cell(boundsMin[p] - new Vector2(cellMargin), min, invCell, side, side);
            var (c1, r1) = Cell(boundsMax[p] + new Vector2(cellMargin), min, invCell, side, side);
            return (c0, r0, c1, r1);
        }
    }

    // The grid cell of a ground-plan point, clamped to the grid.
    private static (int Column, int Row) Cell(Vector2 xz, Vector2 min, Vector2 invCell, int columns, int rows) =>
        (Math.Clamp((int)MathF.Floor((xz.X - min.X) * invCell.X), 0, columns - 1),
         Math.Clamp((int)MathF.Floor((xz.Y - min.Y) * invCell.Y), 0, rows - 1));

    // The first polygon (in the order they were added) at the least distance, within the radius: ties go to the
    // polygon added first, so queries on shared edges are repeatable. The polygons listed in the point's own grid cell
    // give a nearest distance; only the cells within that distance can hold a polygon as near, so only theirs are
    // measured. A point off the grid, or with no polygon of the mask about it, is measured against every polygon.
    internal int FindNearest(Vector3 point, float radius, int areaMask, out Vector3 nearest)
    {
        var xz = new Vector2(point.X, point.Z);
        if (!(xz.X >= gridMin.X && xz.Y >= gridMin.Y && xz.X <= gridMax.X && xz.Y <= gridMax.Y))
        {
            return FindNearestByScan(point, radius, areaMask, out nearest);
        }

        int best;
        float bestSq;
        if (Recall(point, areaMask) is var kept and >= 0)
        {
            ref readonly var r = ref recent[kept];
            (best, bestSq, nearest) = (r.Polygon, r.DistanceSq, r.Point);
        }
        else
        {
            best = MeasureGrid(point, xz, areaMask, out bestSq, out nearest);
            if (best < 0)
            {
                return FindNearestByScan(point, radius, areaMask, out nearest);
            }

            recent[recentNext] = new Nearest(point, areaMask, best, bestSq, nearest);
            recentX[recentNext] = BitConverter.SingleToInt32Bits(point.X);
            recentNext = (recentNext + 1) % recent.Length;
        }

        if (!(bestSq <= radius * radius))
        {
            nearest = default;
            return -1;
        }

        return best;
    }

    // The kept answer for the very same point (bit for bit: a negative zero may come back in the nearest point) and
    // areas, or -1.
    private int Recall(Vector3 point, int areaMask)
    {
        var x = BitConverter.SingleToInt32Bits(point.X);
        var from = 0;
        int found;
        while ((found = recentX.AsSpan(from).IndexOf(x)) >= 0)
        {
            var i = from + found;
            ref readonly var r = ref recent[i];
            if (r.AreaMask == areaMask && BitConverter.SingleToInt32Bits(r.Query.Z) == BitConverter.SingleToInt32Bits(point.Z)
                && BitConverter.SingleToInt32Bits(r.Query.Y) == BitConverter.SingleToInt32Bits(point.Y))
            {
                return i;
            }

            from = i + 1;
        }

        return -1;
    }

    // The nearest polygon by the grid, whatever the radius; -1 when the point's own cell holds none of the areas.
    private int MeasureGrid(Vector3 point, Vector2 xz, int areaMask, out float bestSq, out Vector3 nearest)
    {
        if (++measureMark == int.MaxValue)
        {
            Array.Clear(measuredMark);
            measureMark = 1;
        }

        var best = -1;
        bestSq = float.PositiveInfinity;
        nearest = default;
        var (column, row) = Cell(xz, gridMin, gridInvCell, gridColumns, gridRows);
        MeasureCell((row * gridColumns) + column, point, areaMask, ref best, ref bestSq, ref nearest);
        if (best < 0)
        {
            return -1;
        }

        var reach = (MathF.Sqrt(bestSq) * 1.0001f) + cellMargin;
        var (c0, r0) = Cell(xz - new Vector2(reach), gridMin, gridInvCell, gridColumns, gridRows);
        var (c1, r1) = Cell(xz + new Vector2(reach), gridMin, gridInvCell, gridColumns, gridRows);
        for (var r = r0; r <= r1; r++)
        {
            for (var c = c0; c <= c1; c++)
            {
                // The point's own cell was measured whole already.
                if (r != row || c != column)
                {
                    MeasureCell((r * gridColumns) + c, point, areaMask, ref best, ref bestSq, ref nearest);
                }
            }
        }

        return best;
    }

    // A query and the grid's answer to it.
    private readonly record struct Nearest(Vector3 Query, int AreaMask, int Polygon, float DistanceSq, Vector3 Point);

    private void MeasureCell(int cell, Vector3 point, int areaMask, ref int best, ref float bestSq, ref Vector3 nearest)
    {
        for (var i = cellStart[cell]; i < cellStart[cell + 1]; i++)
        {
            var p = cellPolygons[i];
            if (measuredMark[p] == measureMark || !InMask(p, areaMask))
            {
                continue;
            }

            measuredMark[p] = measureMark;

            // One clearly farther than the best by its box cannot win, nor tie (the margin keeps a rounding of the
            // box's distance from deciding it).
            if (BoxDistanceSquared(p, point) > (bestSq * 1.0001f) + 1e-6f)
            {
                continue;
            }

            var q = ClosestPointOn(p, point);
            var d = Vector3.DistanceSquared(q, point);
            if (d < bestSq || (d == bestSq && p < best))
            {
                best = p;
                bestSq = d;
                nearest = q;
            }
        }
    }

    /// <summary>
    /// The nearest polygon and point, measured against every polygon in turn (the grid's fallback); without
    /// <paramref name="prune"/> no polygon is skipped by its box (tests).
    /// </summary>
    internal int FindNearestByScan(Vector3 point, float radius, int areaMask, out Vector3 nearest, bool prune = true)
    {
        var best = -1;
        var bestSq = radius * radius;
        nearest = default;
        for (var p = 0; p < polygons.Length; p++)
        {
            if (!InMask(p, areaMask))
            {
                continue;
            }

            // Skip polygons that cannot beat the best (a point a little above the ground finds its own polygon
            // first and every other one falls away).
            if (prune && BoxDistanceSquared(p, point) > bestSq)
            {
                continue;
            }

            var q = ClosestPointOn(p, point);
            var d = Vector3.DistanceSquared(q, point);
            if (d < bestSq || (best < 0 && d <= bestSq))
            {
                best = p;
                bestSq = d;
                nearest = q;
                if (d == 0f)
                {
                    // On the polygon itself: no later one can be nearer, and ties stay with the first.
                    break;
                }
            }
        }

        return best;
    }
}
