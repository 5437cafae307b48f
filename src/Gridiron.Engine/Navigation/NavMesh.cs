using System.Numerics;
using System.Runtime.CompilerServices;

namespace Gridiron.Engine.Navigation;

/// <summary>
/// A navigation mesh of convex polygons, each with an area index. Answers nearest-point queries and finds paths
/// (A* over neighbouring polygons, then pulled tight through the shared edges).
/// </summary>
/// <remarks>
/// Area masks select polygons by bit: area index k is in mask m when <c>(m &amp; (1 &lt;&lt; k)) != 0</c>; the
/// field's walkable ground is area 0, mask 1. Queries keep their working memory in the mesh, so they allocate
/// nothing after the first few calls; a mesh is used from the game thread only.
/// </remarks>
public sealed partial class NavMesh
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
}
