using System.Numerics;

namespace Gridiron.Engine.Navigation;

/// <summary>Collects convex polygons and welds them into a <see cref="NavMesh"/>.</summary>
/// <remarks>
/// Polygons that share an edge (the same two corners, within <see cref="WeldTolerance"/>) become neighbours that
/// paths may cross. Either winding is accepted.
/// </remarks>
public sealed class NavMeshBuilder
{
    /// <summary>Corners closer than this (world units) are taken as one.</summary>
    public const float WeldTolerance = 1e-3f;

    private readonly List<Vector3> vertices = [];
    private readonly Dictionary<(long X, long Y, long Z), int> vertexLookup = [];
    private readonly List<int[]> polygons = [];
    private readonly List<int> areas = [];

    /// <summary>Number of polygons added so far.</summary>
    public int PolygonCount => polygons.Count;

    /// <summary>Adds a convex polygon of at least three corners.</summary>
    /// <param name="corners">The corners in order around the polygon, either winding.</param>
    /// <param name="area">The polygon's area index, 0 to 31; area masks select it by bit <c>1 &lt;&lt; area</c>.</param>
    /// <exception cref="ArgumentException">Fewer than three distinct corners, a zero footprint, or a concave outline.</exception>
    public NavMeshBuilder AddPolygon(ReadOnlySpan<Vector3> corners, int area = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(area);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(area, 31);
        if (corners.Length < 3)
        {
            throw new ArgumentException("A navigation polygon needs at least three corners.", nameof(corners));
        }

        foreach (var c in corners)
        {
            if (!float.IsFinite(c.X) || !float.IsFinite(c.Y) || !float.IsFinite(c.Z))
            {
                throw new ArgumentException("Navigation polygon corners must be finite.", nameof(corners));
            }
        }

        var signedArea = SignedAreaXz(corners);
        if (MathF.Abs(signedArea) < 1e-8f)
        {
            throw new ArgumentException("A navigation polygon must cover some ground.", nameof(corners));
        }

        // Store every polygon with a positive area in (x, z) so edge sides and the funnel agree on one orientation.
        var ids = new int[corners.Length];
        for (var i = 0; i < corners.Length; i++)
        {
            var c = signedArea > 0f ? corners[i] : corners[corners.Length - 1 - i];
            ids[i] = Weld(c);
        }

        for (var i = 0; i < ids.Length; i++)
        {
            var a = vertices[ids[i]];
            var b = vertices[ids[(i + 1) % ids.Length]];
            var c = vertices[ids[(i + 2) % ids.Length]];
            if (Cross(a, b, c) < -1e-6f || ids[i] == ids[(i + 1) % ids.Length])
            {
                throw new ArgumentException("A navigation polygon must be convex with distinct corners.", nameof(corners));
            }
        }

        polygons.Add(ids);
        areas.Add(area);
        return this;
    }

    /// <summary>Adds a flat rectangle split into a grid of cells, with optional holes.</summary>
    /// <param name="min">The corner with the smallest x and z; its y is the ground height.</param>
    /// <param name="max">The corner with the largest x and z.</param>
    /// <param name="cellsX">Cells along x (at least 1).</param>
    /// <param name="cellsZ">Cells along z (at least 1).</param>
    /// <param name="area">The area index of every cell.</param>
    /// <param name="isWalkable">Keeps cell (column, row) when true; null keeps every cell. Left-out cells are holes.</param>
    public NavMeshBuilder AddGrid(Vector3 min, Vector3 max, int cellsX = 1, int cellsZ = 1, int area = 0, Func<int, int, bool>? isWalkable = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(cellsX, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(cellsZ, 1);
        if (!(max.X > min.X) || !(max.Z > min.Z))
        {
            throw new ArgumentException("The rectangle's max corner must lie beyond its min corner in x and z.", nameof(max));
        }

        var dx = (max.X - min.X) / cellsX;
        var dz = (max.Z - min.Z) / cellsZ;
        Span<Vector3> quad = stackalloc Vector3[4];
        for (var row = 0; row < cellsZ; row++)
        {
            for (var col = 0; col < cellsX; col++)
            {
                if (isWalkable is not null && !isWalkable(col, row))
                {
                    continue;
                }

                // Outer edges use the exact bounds so rounding never shrinks the field.
                var x0 = col == 0 ? min.X : min.X + (dx * col);
                var x1 = col == cellsX - 1 ? max.X : min.X + (dx * (col + 1));
                var z0 = row == 0 ? min.Z : min.Z + (dz * row);
                var z1 = row == cellsZ - 1 ? max.Z : min.Z + (dz * (row + 1));
                quad[0] = new Vector3(x0, min.Y, z0);
                quad[1] = new Vector3(x1, min.Y, z0);
                quad[2] = new Vector3(x1, min.Y, z1);
                quad[3] = new Vector3(x0, min.Y, z1);
                AddPolygon(quad, area);
            }
        }

        return this;
    }

    /// <summary>Welds the polygons and links neighbours.</summary>
    public NavMesh Build() => new([.. vertices], [.. polygons], [.. areas]);

    internal static float SignedAreaXz(ReadOnlySpan<Vector3> corners)
    {
        var sum = 0f;
        for (var i = 0; i < corners.Length; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Length];
            sum += (a.X * b.Z) - (b.X * a.Z);
        }

        return sum * 0.5f;
    }

    private static float Cross(Vector3 a, Vector3 b, Vector3 c) =>
        ((b.X - a.X) * (c.Z - a.Z)) - ((b.Z - a.Z) * (c.X - a.X));

    private int Weld(Vector3 p)
    {
        var key = (Quantise(p.X), Quantise(p.Y), Quantise(p.Z));
        if (vertexLookup.TryGetValue(key, out var id))
        {
            return id;
        }

        id = vertices.Count;
        vertices.Add(p);
        vertexLookup[key] = id;
        return id;

        static long Quantise(float v) => (long)MathF.Round(v / WeldTolerance);
    }
}
