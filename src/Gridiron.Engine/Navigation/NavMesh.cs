using System.Numerics;
using System.Runtime.CompilerServices;

namespace Gridiron.Engine.Navigation;

/// <summary>How far a path search got.</summary>
public enum NavPathStatus
{
    /// <summary>The path reaches the destination.</summary>
    Complete,

    /// <summary>The destination cannot be reached; the path ends at the reachable point nearest to it.</summary>
    Partial,

    /// <summary>No path: the mesh has no polygon on the area mask.</summary>
    Invalid,
}

/// <summary>
/// A navigation mesh of convex polygons, each with an area index. Answers nearest-point queries and finds paths
/// (A* over neighbouring polygons, then pulled tight through the shared edges).
/// </summary>
/// <remarks>
/// Area masks select polygons by bit: area index k is in mask m when <c>(m &amp; (1 &lt;&lt; k)) != 0</c>; the
/// field's walkable ground is area 0, mask 1. Queries keep their working memory in the mesh, so they allocate
/// nothing after the first few calls; a mesh is used from the game thread only.
/// </remarks>
public sealed class NavMesh
{
    internal const float InsideTolerance = 1e-5f;

    private readonly Vector3[] vertices;
    private readonly int[][] polygons;
    private readonly int[] areas;
    private readonly int[][] neighbours;
    private readonly bool[] boundaryVertex;
    private readonly Vector3[] normals;
    private readonly Vector2[] boundsMin;
    private readonly Vector2[] boundsMax;
    private readonly Vector2[] heightRange;

    // Search scratch, reused by every query.
    private readonly float[] cost;
    private readonly int[] parent;
    private readonly Vector3[] entry;
    private readonly int[] seenMark;
    private readonly int[] closedMark;
    private readonly int[] heapNode;
    private readonly float[] heapKey;
    private readonly List<int> pathPolygons = [];
    private readonly List<Vector3> portalLeft = [];
    private readonly List<Vector3> portalRight = [];
    private int searchMark;
    private int heapCount;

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

    internal NavMesh(Vector3[] vertices, int[][] polygons, int[] areas)
    {
        this.vertices = vertices;
        this.polygons = polygons;
        this.areas = areas;
        var n = polygons.Length;
        neighbours = new int[n][];
        normals = new Vector3[n];
        boundsMin = new Vector2[n];
        boundsMax = new Vector2[n];
        heightRange = new Vector2[n];
        boundaryVertex = new bool[vertices.Length];
        var edgeOwner = new Dictionary<(int A, int B), (int Poly, int Edge)>();
        var edgeCount = 0;
        for (var p = 0; p < n; p++)
        {
            var poly = polygons[p];
            neighbours[p] = new int[poly.Length];
            Array.Fill(neighbours[p], -1);
            edgeCount += poly.Length;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            var heights = new Vector2(float.MaxValue, float.MinValue);
            var normal = Vector3.Zero;
            for (var i = 0; i < poly.Length; i++)
            {
                var a = vertices[poly[i]];
                var b = vertices[poly[(i + 1) % poly.Length]];
                min = Vector2.Min(min, new Vector2(a.X, a.Z));
                max = Vector2.Max(max, new Vector2(a.X, a.Z));
                heights = new Vector2(MathF.Min(heights.X, a.Y), MathF.Max(heights.Y, a.Y));
                normal += new Vector3((a.Y - b.Y) * (a.Z + b.Z), (a.Z - b.Z) * (a.X + b.X), (a.X - b.X) * (a.Y + b.Y));
                var key = poly[i] < poly[(i + 1) % poly.Length]
                    ? (poly[i], poly[(i + 1) % poly.Length])
                    : (poly[(i + 1) % poly.Length], poly[i]);
                if (edgeOwner.Remove(key, out var other))
                {
                    neighbours[p][i] = other.Poly;
                    neighbours[other.Poly][other.Edge] = p;
                }
                else
                {
                    edgeOwner[key] = (p, i);
                }
            }

            boundsMin[p] = min;
            boundsMax[p] = max;
            heightRange[p] = heights;
            normals[p] = normal;
        }

        // Corners on an unshared edge touch a wall or the field's edge: paths keep an agent's radius from them.
        foreach (var (key, _) in edgeOwner)
        {
            boundaryVertex[key.A] = true;
            boundaryVertex[key.B] = true;
        }

        cost = new float[n];
        parent = new int[n];
        entry = new Vector3[n];
        seenMark = new int[n];
        closedMark = new int[n];
        heapNode = new int[edgeCount + 1];
        heapKey = new float[edgeCount + 1];

        (gridMin, gridInvCell, gridColumns, gridRows, cellStart, cellPolygons) = BuildGrid(boundsMin, boundsMax);
        gridMax = gridMin + new Vector2(gridColumns / gridInvCell.X, gridRows / gridInvCell.Y);
        measuredMark = new int[n];
        Array.Fill(recentX, BitConverter.SingleToInt32Bits(float.NaN));
    }

    /// <summary>A mesh over a flat rectangle, split into a grid of cells (more cells give straighter paths around holes).</summary>
    /// <param name="min">The corner with the smallest x and z; its y is the ground height.</param>
    /// <param name="max">The corner with the largest x and z.</param>
    /// <param name="cellsX">Cells along x.</param>
    /// <param name="cellsZ">Cells along z.</param>
    /// <param name="area">The area index of every cell (0 for walkable ground).</param>
    public static NavMesh Rectangle(Vector3 min, Vector3 max, int cellsX = 1, int cellsZ = 1, int area = 0) =>
        new NavMeshBuilder().AddGrid(min, max, cellsX, cellsZ, area).Build();

    /// <summary>The number of polygons.</summary>
    public int PolygonCount => polygons.Length;

    /// <summary>The area index (0 to 31) of a polygon.</summary>
    public int GetArea(int polygon) => areas[polygon];

    /// <summary>The number of corners of a polygon.</summary>
    public int GetCornerCount(int polygon) => polygons[polygon].Length;

    /// <summary>A corner of a polygon, in the mesh's winding (counter-clockwise in x, z).</summary>
    public Vector3 GetCorner(int polygon, int corner) => vertices[polygons[polygon][corner]];

    /// <summary>The polygon across edge <paramref name="edge"/> (from corner edge to corner edge + 1), or -1.</summary>
    public int GetNeighbour(int polygon, int edge) => neighbours[polygon][edge];

    /// <summary>Finds the point of the mesh nearest to <paramref name="point"/> within <paramref name="radius"/>.</summary>
    /// <param name="point">The query point.</param>
    /// <param name="radius">The search radius, world units (3D distance).</param>
    /// <param name="areaMask">The areas to search (bit k for area k; -1 for all).</param>
    /// <param name="hit">The nearest point; positive infinity in every component when none was found.</param>
    /// <returns>True when a point was found.</returns>
    public bool SamplePosition(Vector3 point, float radius, int areaMask, out Vector3 hit)
    {
        if (!IsFinite(point) || !(radius >= 0f))
        {
            hit = new Vector3(float.PositiveInfinity);
            return false;
        }

        var polygon = FindNearest(point, radius, areaMask, out hit);
        if (polygon < 0)
        {
            hit = new Vector3(float.PositiveInfinity);
            return false;
        }

        return true;
    }

    /// <summary>The polygon containing <paramref name="point"/> (in x, z) on the area mask, or -1.</summary>
    public int FindPolygon(Vector3 point, int areaMask)
    {
        for (var p = 0; p < polygons.Length; p++)
        {
            if (InMask(p, areaMask) && ContainsXz(p, point.X, point.Z))
            {
                return p;
            }
        }

        return -1;
    }

    /// <summary>Finds a path over the polygons of <paramref name="areaMask"/>.</summary>
    /// <param name="start">Where the path starts; off the mesh it starts from the nearest mesh point.</param>
    /// <param name="end">Where it should end; off the mesh it ends at the nearest mesh point.</param>
    /// <param name="areaMask">The areas the path may cross.</param>
    /// <param name="agentRadius">Distance kept from wall and edge corners when turning round them.</param>
    /// <param name="corners">Cleared, then filled with the turning points from start to end (at least two on success).</param>
    /// <remarks>
    /// Where the straight line between the two ends crosses only walkable polygons, clear of every corner by more
    /// than <see cref="StraightClearance"/> (and of wall and edge corners by the agent's radius as well), that line is
    /// the path and no search is made: the search would give the same two points.
    /// </remarks>
    public NavPathStatus CalculatePath(Vector3 start, Vector3 end, int areaMask, float agentRadius, List<Vector3> corners) =>
        CalculatePath(start, end, areaMask, agentRadius, corners, allowStraight: true);

    /// <summary>How far from a polygon's corner the straight line must pass for it to be taken without a search.</summary>
    /// <remarks>Nearer a corner the search may go round the other side of it, by less than rounding can tell apart.</remarks>
    public const float StraightClearance = 0.05f;

    /// <summary>How many paths were the straight line, taken without a search (tests read it).</summary>
    internal long StraightPaths { get; private set; }

    /// <summary>The path, by the straight line where it may be taken (<paramref name="allowStraight"/>) or else by search.</summary>
    internal NavPathStatus CalculatePath(Vector3 start, Vector3 end, int areaMask, float agentRadius, List<Vector3> corners, bool allowStraight)
    {
        ArgumentNullException.ThrowIfNull(corners);
        corners.Clear();
        if (!IsFinite(start) || !IsFinite(end))
        {
            return NavPathStatus.Invalid;
        }

        var from = FindNearest(start, float.PositiveInfinity, areaMask, out var startPoint);
        var to = FindNearest(end, float.PositiveInfinity, areaMask, out var endPoint);
        if (from < 0 || to < 0)
        {
            return NavPathStatus.Invalid;
        }

        if (allowStraight && from != to && IsStraight(from, to, startPoint, endPoint, areaMask, agentRadius))
        {
            StraightPaths++;
            corners.Add(startPoint);
            corners.Add(SameXz(startPoint, endPoint) ? startPoint : endPoint);
            return NavPathStatus.Complete;
        }

        var status = Search(from, to, startPoint, end, areaMask, ref endPoint);
        BuildPortals(startPoint, endPoint, agentRadius);
        PullString(corners);
        return status;
    }

    // Walks the segment from polygon to polygon (each is convex, so it leaves through one edge): true when it reaches
    // the end's polygon through walkable neighbours, crossing every edge well inside the opening the search's funnel
    // would see there (the edge less the agent's radius at wall and edge corners).
    private bool IsStraight(int from, int to, Vector3 startPoint, Vector3 endPoint, int areaMask, float agentRadius)
    {
        var dx = endPoint.X - startPoint.X;
        var dz = endPoint.Z - startPoint.Z;
        var lineLength = MathF.Sqrt((dx * dx) + (dz * dz));
        var current = from;
        var entered = 0f;
        for (var guard = 0; guard < polygons.Length; guard++)
        {
            var poly = polygons[current];
            var exitEdge = -1;
            var exitT = float.PositiveInfinity;
            for (var k = 0; k < poly.Length; k++)
            {
                var a = vertices[poly[k]];
                var b = vertices[poly[Next(k, poly.Length)]];
                var ex = b.X - a.X;
                var ez = b.Z - a.Z;

                // Inside is to the left of each edge (counter-clockwise); the line leaves where it turns right of one.
                var rate = (ex * dz) - (ez * dx);
                if (rate >= 0f)
                {
                    continue;
                }

                var t = -((ex * (startPoint.Z - a.Z)) - (ez * (startPoint.X - a.X))) / rate;
                if (t < exitT)
                {
                    exitT = t;
                    exitEdge = k;
                }
            }

            if (exitEdge < 0 || exitT < entered - 1e-6f)
            {
                return false;
            }

            if (exitT >= 1f)
            {
                // The end lies in this polygon: the line is the path only if it is the end's own.
                return current == to;
            }

            var next = neighbours[current][exitEdge];
            if (next < 0 || !InMask(next, areaMask))
            {
                return false;
            }

            // Where along the edge it crosses, from its right end (the edge's start) to its left.
            var ri = poly[exitEdge];
            var li = poly[(exitEdge + 1) % poly.Length];
            var right = vertices[ri];
            var left = vertices[li];
            var length = MathF.Sqrt(((left.X - right.X) * (left.X - right.X)) + ((left.Z - right.Z) * (left.Z - right.Z)));
            var cx = startPoint.X + (dx * exitT) - right.X;
            var cz = startPoint.Z + (dz * exitT) - right.Z;
            var along = length > 1e-6f ? ((cx * (left.X - right.X)) + (cz * (left.Z - right.Z))) / length : 0f;
            var inset = agentRadius > 0f ? MathF.Min(agentRadius, length * 0.5f) : 0f;
            var lowest = (boundaryVertex[ri] ? inset : 0f) + StraightClearance;
            var highest = length - (boundaryVertex[li] ? inset : 0f) - StraightClearance;

            // Nor may an end lie on the edge: the funnel then starts or ends on an opening and can turn at its corner.
            var reach = exitT * lineLength;
            if (along < lowest || along > highest || reach < StraightClearance || lineLength - reach < StraightClearance)
            {
                return false;
            }

            entered = exitT;
            current = next;
        }

        return false;
    }

    private NavPathStatus Search(int from, int to, Vector3 startPoint, Vector3 end, int areaMask, ref Vector3 endPoint)
    {
        pathPolygons.Clear();
        if (from == to)
        {
            pathPolygons.Add(from);
            return NavPathStatus.Complete;
        }

        if (++searchMark == int.MaxValue)
        {
            Array.Clear(seenMark);
            Array.Clear(closedMark);
            searchMark = 1;
        }

        heapCount = 0;
        cost[from] = 0f;
        parent[from] = -1;
        entry[from] = startPoint;
        seenMark[from] = searchMark;
        Push(from, Vector3.Distance(startPoint, endPoint));
        var best = from;
        var bestDistance = float.PositiveInfinity;
        var reached = false;
        while (heapCount > 0)
        {
            var n = Pop();
            if (closedMark[n] == searchMark)
            {
                continue;
            }

            closedMark[n] = searchMark;
            if (n == to)
            {
                reached = true;
                break;
            }

            var gap = Vector3.DistanceSquared(ClosestPointOn(n, end), end);
            if (gap < bestDistance)
            {
                bestDistance = gap;
                best = n;
            }

            var poly = polygons[n];
            for (var k = 0; k < poly.Length; k++)
            {
                var m = neighbours[n][k];
                if (m < 0 || closedMark[m] == searchMark || !InMask(m, areaMask))
                {
                    continue;
                }

                var mid = CrossingPoint(vertices[poly[k]], vertices[poly[(k + 1) % poly.Length]], entry[n], endPoint);
                var g = cost[n] + Vector3.Distance(entry[n], mid);
                if (m == to)
                {
                    g += Vector3.Distance(mid, endPoint);
                }

                if (seenMark[m] == searchMark && g >= cost[m])
                {
                    continue;
                }

                seenMark[m] = searchMark;
                cost[m] = g;
                parent[m] = n;
                entry[m] = mid;
                Push(m, m == to ? g : g + Vector3.Distance(mid, endPoint));
            }
        }

        var last = to;
        var status = NavPathStatus.Complete;
        if (!reached)
        {
            last = best;
            endPoint = ClosestPointOn(best, end);
            status = NavPathStatus.Partial;
        }

        for (var p = last; p >= 0; p = parent[p])
        {
            pathPolygons.Add(p);
        }

        pathPolygons.Reverse();
        return status;
    }

    // Where the straight line from `from` to `to` crosses the edge a-b, clamped to the edge. Costing a step through
    // that point rather than the edge's middle keeps the search on the corridor the straight line runs through.
    private static Vector3 CrossingPoint(Vector3 a, Vector3 b, Vector3 from, Vector3 to)
    {
        var ex = b.X - a.X;
        var ez = b.Z - a.Z;
        var dx = to.X - from.X;
        var dz = to.Z - from.Z;
        var denominator = (dx * ez) - (dz * ex);
        float t;
        if (MathF.Abs(denominator) > 1e-9f)
        {
            t = (((a.X - from.X) * dz) - ((a.Z - from.Z) * dx)) / denominator;
        }
        else
        {
            var lenSq = (ex * ex) + (ez * ez);
            t = lenSq > 0f ? (((to.X - a.X) * ex) + ((to.Z - a.Z) * ez)) / lenSq : 0f;
        }

        return Vector3.Lerp(a, b, Math.Clamp(t, 0f, 1f));
    }

    private void BuildPortals(Vector3 startPoint, Vector3 endPoint, float agentRadius)
    {
        portalLeft.Clear();
        portalRight.Clear();
        portalLeft.Add(startPoint);
        portalRight.Add(startPoint);
        for (var i = 0; i + 1 < pathPolygons.Count; i++)
        {
            var a = pathPolygons[i];
            var b = pathPolygons[i + 1];
            var poly = polygons[a];
            for (var k = 0; k < poly.Length; k++)
            {
                if (neighbours[a][k] != b)
                {
                    continue;
                }

                // Leaving a counter-clockwise polygon, the edge's start lies on the right and its end on the left.
                var ri = poly[k];
                var li = poly[(k + 1) % poly.Length];
                var right = vertices[ri];
                var left = vertices[li];
                var span = left - right;
                var length = span.Length();
                if (agentRadius > 0f && length > 1e-6f)
                {
                    var inset = MathF.Min(agentRadius, length * 0.5f);
                    var dir = span / length;
                    if (boundaryVertex[ri])
                    {
                        right += dir * inset;
                    }

                    if (boundaryVertex[li])
                    {
                        left -= dir * inset;
                    }
                }

                portalLeft.Add(left);
                portalRight.Add(right);
                break;
            }
        }

        portalLeft.Add(endPoint);
        portalRight.Add(endPoint);
    }

    // The funnel: walk the portals keeping the narrowest wedge from the last corner; when one side crosses the
    // other, the crossed side's point is a corner of the path.
    private void PullString(List<Vector3> corners)
    {
        var apex = portalLeft[0];
        var left = portalLeft[0];
        var right = portalRight[0];
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        corners.Add(apex);
        for (var i = 1; i < portalLeft.Count; i++)
        {
            var l = portalLeft[i];
            var r = portalRight[i];
            if (Cross(apex, right, r) >= 0f)
            {
                if (SameXz(apex, right) || Cross(apex, left, r) < 0f)
                {
                    right = r;
                    rightIndex = i;
                }
                else
                {
                    AddCorner(corners, left);
                    apex = left;
                    apexIndex = leftIndex;
                    right = apex;
                    rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }

            if (Cross(apex, left, l) <= 0f)
            {
                if (SameXz(apex, left) || Cross(apex, right, l) > 0f)
                {
                    left = l;
                    leftIndex = i;
                }
                else
                {
                    AddCorner(corners, right);
                    apex = right;
                    apexIndex = rightIndex;
                    left = apex;
                    leftIndex = apexIndex;
                    i = apexIndex;
                }
            }
        }

        AddCorner(corners, portalLeft[^1]);
        if (corners.Count == 1)
        {
            corners.Add(corners[0]);
        }
    }

    private static void AddCorner(List<Vector3> corners, Vector3 p)
    {
        if (corners.Count == 0 || !SameXz(corners[^1], p))
        {
            corners.Add(p);
        }
    }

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

    private Vector3 ClosestPointOn(int p, Vector3 point)
    {
        float x, z;
        if (ContainsXz(p, point.X, point.Z))
        {
            x = point.X;
            z = point.Z;
        }
        else
        {
            var poly = polygons[p];
            var bestSq = float.PositiveInfinity;
            x = point.X;
            z = point.Z;
            for (var i = 0; i < poly.Length; i++)
            {
                var a = vertices[poly[i]];
                var b = vertices[poly[Next(i, poly.Length)]];
                var abx = b.X - a.X;
                var abz = b.Z - a.Z;
                var lenSq = (abx * abx) + (abz * abz);
                var t = lenSq > 0f ? Math.Clamp((((point.X - a.X) * abx) + ((point.Z - a.Z) * abz)) / lenSq, 0f, 1f) : 0f;
                var cx = a.X + (abx * t);
                var cz = a.Z + (abz * t);
                var d = ((cx - point.X) * (cx - point.X)) + ((cz - point.Z) * (cz - point.Z));
                if (d < bestSq)
                {
                    bestSq = d;
                    x = cx;
                    z = cz;
                }
            }
        }

        return new Vector3(x, HeightAt(p, x, z), z);
    }

    private float HeightAt(int p, float x, float z)
    {
        var n = normals[p];
        var o = vertices[polygons[p][0]];
        if (MathF.Abs(n.Y) < 1e-6f)
        {
            return o.Y;
        }

        return o.Y - (((n.X * (x - o.X)) + (n.Z * (z - o.Z))) / n.Y);
    }

    private bool ContainsXz(int p, float x, float z)
    {
        if (x < boundsMin[p].X - InsideTolerance || x > boundsMax[p].X + InsideTolerance ||
            z < boundsMin[p].Y - InsideTolerance || z > boundsMax[p].Y + InsideTolerance)
        {
            return false;
        }

        var poly = polygons[p];
        for (var i = 0; i < poly.Length; i++)
        {
            var a = vertices[poly[i]];
            var b = vertices[poly[Next(i, poly.Length)]];
            var c = ((b.X - a.X) * (z - a.Z)) - ((b.Z - a.Z) * (x - a.X));
            if (c < -InsideTolerance)
            {
                return false;
            }
        }

        return true;
    }

    // The corner after i round a polygon of n corners; the queries run this for every edge they measure, many times a
    // step, where a division would cost more than the rest of the edge's arithmetic.
    private static int Next(int i, int n) => i + 1 == n ? 0 : i + 1;

    // The squared distance from the point to the polygon's box (its height range included): a bound from below on
    // its distance to the polygon. Inlined: both searches ask it of every polygon they look at.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private float BoxDistanceSquared(int p, Vector3 point)
    {
        var dx = MathF.Max(MathF.Max(boundsMin[p].X - point.X, point.X - boundsMax[p].X), 0f);
        var dy = MathF.Max(MathF.Max(heightRange[p].X - point.Y, point.Y - heightRange[p].Y), 0f);
        var dz = MathF.Max(MathF.Max(boundsMin[p].Y - point.Z, point.Z - boundsMax[p].Y), 0f);
        return (dx * dx) + (dy * dy) + (dz * dz);
    }

    private bool InMask(int p, int areaMask) => (areaMask & (1 << areas[p])) != 0;

    private static float Cross(Vector3 a, Vector3 b, Vector3 c) =>
        ((b.X - a.X) * (c.Z - a.Z)) - ((b.Z - a.Z) * (c.X - a.X));

    private static bool SameXz(Vector3 a, Vector3 b) =>
        MathF.Abs(a.X - b.X) < 1e-6f && MathF.Abs(a.Z - b.Z) < 1e-6f;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private void Push(int node, float key)
    {
        // At most one push per directed edge (its polygon closes once) plus the start: the heap never overflows.
        var i = heapCount++;
        while (i > 0)
        {
            var up = (i - 1) / 2;
            if (heapKey[up] <= key)
            {
                break;
            }

            heapNode[i] = heapNode[up];
            heapKey[i] = heapKey[up];
            i = up;
        }

        heapNode[i] = node;
        heapKey[i] = key;
    }

    private int Pop()
    {
        var top = heapNode[0];
        var lastNode = heapNode[--heapCount];
        var lastKey = heapKey[heapCount];
        var i = 0;
        while (true)
        {
            var c = (2 * i) + 1;
            if (c >= heapCount)
            {
                break;
            }

            if (c + 1 < heapCount && heapKey[c + 1] < heapKey[c])
            {
                c++;
            }

            if (heapKey[c] >= lastKey)
            {
                break;
            }

            heapNode[i] = heapNode[c];
            heapKey[i] = heapKey[c];
            i = c;
        }

        heapNode[i] = lastNode;
        heapKey[i] = lastKey;
        return top;
    }
}
