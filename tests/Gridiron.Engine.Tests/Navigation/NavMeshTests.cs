/*
 * Checks how a NavMesh is built, how it finds the nearest point and how it finds paths, in two
 * ways. Small meshes with answers worked out by hand pin down single rules, such as masks, radii,
 * islands and refused polygons. Seeded random runs then compare a quick route with a plain one:
 * the straight-line shortcut against the search, and FindNearest against a full scan. The theories
 * pass a mesh by name, and a switch in the test turns that name into a mesh and the bounds to draw
 * points from. Each test builds its own mesh, so nothing carries over between them.
 */
using System.Numerics;
using Gridiron.Engine.Navigation;

namespace Gridiron.Engine.Tests.Navigation;

public class NavMeshTests
{
    // A 30 × 30 square of 3 × 3 cells; the middle cell is area 1 (not on mask 1).
    private static NavMesh TwoAreas() =>
        new NavMeshBuilder()
            .AddGrid(Vector3.Zero, new Vector3(30, 0, 30), 3, 3, area: 0, isWalkable: (c, r) => !(c == 1 && r == 1))
            .AddPolygon([new(10, 0, 10), new(20, 0, 10), new(20, 0, 20), new(10, 0, 20)], area: 1)
            .Build();

    /// <summary>
    /// The columns are point, radius, mask, whether a hit is expected, and the hit. Bit n of the
    /// mask admits area n, so mask 1 means area 0 and mask 2 means area 1. For example, (12, 0, 15)
    /// is 2 units from the area-0 edge at x 10: radius 5 reaches it and radius 1 doesn't. On mask
    /// 2, (5, 0, 5) is about 7.1 from the cell's corner at (10, 0, 10), beyond its radius of 4.
    /// </summary>
    public static TheoryData<Vector3, float, int, bool, Vector3> Samples => new()
    {
        // inside area 0: the point itself
        { new Vector3(5, 0, 5), 1f, 1, true, new Vector3(5, 0, 5) },
        // above the ground: dropped onto it
        { new Vector3(5, 2, 5), 3f, 1, true, new Vector3(5, 0, 5) },
        // beside the field, within the radius: the nearest edge point
        { new Vector3(-2, 0, 7), 3f, 1, true, new Vector3(0, 0, 7) },
        // beside the field, beyond the radius
        { new Vector3(-4, 0, 7), 3f, 1, false, new Vector3(float.PositiveInfinity) },
        // inside the area-1 cell on mask 1: the nearest area-0 edge
        { new Vector3(12, 0, 15), 5f, 1, true, new Vector3(10, 0, 15) },
        // the same point with too small a radius finds nothing
        { new Vector3(12, 0, 15), 1f, 1, false, new Vector3(float.PositiveInfinity) },
        // on mask 2 only the area-1 cell counts
        { new Vector3(12, 0, 15), 1f, 2, true, new Vector3(12, 0, 15) },
        { new Vector3(5, 0, 5), 4f, 2, false, new Vector3(float.PositiveInfinity) },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void SamplePosition_FindsNearestPointOnMask_WithinRadius(Vector3 point, float radius, int mask, bool found, Vector3 expected)
    {
        var mesh = TwoAreas();

        var ok = mesh.SamplePosition(point, radius, mask, out var hit);

        Assert.Equal(found, ok);
        // A miss must report positive infinity in each component. Rounding leaves infinity as it
        // is, so the same asserts serve hits and misses.
        Assert.Equal(expected.X, hit.X, 3);
        Assert.Equal(expected.Y, hit.Y, 3);
        Assert.Equal(expected.Z, hit.Z, 3);
    }

    [Fact]
    public void SamplePosition_FindsNothing_WhenPointIsNotFinite()
    {
        var mesh = NavMesh.Rectangle(Vector3.Zero, new Vector3(10, 0, 10));

        // The radius covers the whole mesh and mask -1 has every bit set, so only the NaN can be
        // the reason for finding nothing.
        Assert.False(mesh.SamplePosition(new Vector3(float.NaN, 0, 0), 100f, -1, out _));
    }

    public static TheoryData<string> Obstacles => new() { "hole", "other area" };

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void CalculatePath_GoesRoundTheMiddleCell_WhenItIsNotWalkable(string obstacle)
    {
        // In the first mesh the middle cell has no polygon at all; in the second it has one, but
        // of an area that mask 1 leaves out. Both must lead to the same kind of detour.
        var mesh = obstacle == "hole"
            ? new NavMeshBuilder().AddGrid(Vector3.Zero, new Vector3(30, 0, 30), 3, 3, isWalkable: (c, r) => !(c == 1 && r == 1)).Build()
            : TwoAreas();
        var corners = new List<Vector3>();

        var status = mesh.CalculatePath(new Vector3(15, 0, 5), new Vector3(15, 0, 25), 1, 0.5f, corners);

        Assert.Equal(NavPathStatus.Complete, status);
        Assert.Equal(new Vector3(15, 0, 5), corners[0]);
        Assert.Equal(new Vector3(15, 0, 25), corners[^1]);
        var length = 0f;
        for (var i = 0; i + 1 < corners.Count; i++)
        {
            length += Vector3.Distance(corners[i], corners[i + 1]);
            // Walks each leg in hundredths, since both ends of a leg can lie outside the cell
            // while its middle cuts across. The strict comparisons let a path run along the cell's
            // border.
            for (var t = 0f; t <= 1f; t += 0.01f)
            {
                var p = Vector3.Lerp(corners[i], corners[i + 1], t);
                Assert.False(p.X > 10f && p.X < 20f && p.Z > 10f && p.Z < 20f, $"path enters the middle cell at {p}");
            }
        }

        // Round the cell's corners at the agent's radius: 10 along its side plus two diagonals of about 7.4.
        Assert.InRange(length, 24f, 25.5f);
    }

    [Fact]
    public void CalculatePath_StaysOnTheMesh_ForManyTripsAcrossAFieldWithHoles()
    {
        // 8 × 8 cells of 5 units with an L-shaped wall and two single holes.
        static bool Walkable(int c, int r) => !((c == 3 && r is >= 1 and <= 5) || (r == 5 && c is >= 3 and <= 6) || (c, r) is (1, 6) or (6, 2));
        // The wall leaves gaps at row 0, at rows 6 and 7 and at column 7, so all walkable cells
        // are joined. That is why each trip below must be Complete and never Partial.
        var mesh = new NavMeshBuilder().AddGrid(Vector3.Zero, new Vector3(40, 0, 40), 8, 8, isWalkable: Walkable).Build();
        // A fixed seed repeats the same trips on each run, so the trip number in a failure message
        // is enough to find the case again.
        var random = new Random(7);
        var corners = new List<Vector3>();
        for (var trip = 0; trip < 200; trip++)
        {
            var start = RandomWalkable(mesh, random);
            var end = RandomWalkable(mesh, random);

            Assert.Equal(NavPathStatus.Complete, mesh.CalculatePath(start, end, 1, 0.3f, corners));

            // Exact equality holds because both ends were drawn on the mesh; an end off the mesh
            // would be moved to its nearest point.
            Assert.Equal(start, corners[0]);
            Assert.Equal(end, corners[^1]);
            for (var i = 0; i + 1 < corners.Count; i++)
            {
                for (var t = 0f; t <= 1f; t += 0.02f)
                {
                    var p = Vector3.Lerp(corners[i], corners[i + 1], t);
                    Assert.True(mesh.FindPolygon(p, 1) >= 0, $"trip {trip} leaves the mesh at {p}");
                }
            }
        }

        // Draws points over the whole square until one lies on a polygon; FindPolygon gives a
        // negative index when none does. Ten of the 64 cells are blocked, so few draws are thrown
        // away.
        static Vector3 RandomWalkable(NavMesh mesh, Random random)
        {
            while (true)
            {
                var p = new Vector3((float)random.NextDouble() * 40f, 0, (float)random.NextDouble() * 40f);
                if (mesh.FindPolygon(p, 1) >= 0)
                {
                    return p;
                }
            }
        }
    }

    [Fact]
    public void CalculatePath_IsAStraightLine_WhenNothingIsInTheWay()
    {
        var mesh = NavMesh.Rectangle(Vector3.Zero, new Vector3(30, 0, 100), 3, 10);
        var corners = new List<Vector3>();

        var status = mesh.CalculatePath(new Vector3(2, 0, 3), new Vector3(27, 0, 95), 1, 0.5f, corners);

        Assert.Equal(NavPathStatus.Complete, status);
        // The line crosses several cell borders on its way, yet none of the crossings may be left
        // behind as a corner.
        Assert.Equal([new Vector3(2, 0, 3), new Vector3(27, 0, 95)], corners);
    }

    /// <summary>The match's field (4 × 8 cells), a field with a wall and holes, and a two-area square.</summary>
    public static TheoryData<string> Meshes => new() { "open field", "field with holes", "two areas" };

    [Theory]
    [MemberData(nameof(Meshes))]
    public void CalculatePath_GivesWhatTheSearchGives_ForManyRandomTrips(string which)
    {
        // The bounds reach 3 or 4 units past the mesh on each side, so some ends fall outside and
        // must first be moved onto it. Any name not listed falls to the two-area mesh.
        var (mesh, min, max) = which switch
        {
            "open field" => (NavMesh.Rectangle(new Vector3(-20, 0, -35), new Vector3(20, 0, 35), 4, 8), new Vector3(-24, 0, -39), new Vector3(24, 0, 39)),
            "field with holes" => (new NavMeshBuilder().AddGrid(Vector3.Zero, new Vector3(40, 0, 40), 8, 8,
                isWalkable: static (c, r) => !((c == 3 && r is >= 1 and <= 5) || (r == 5 && c is >= 3 and <= 6) || (c, r) is (1, 6) or (6, 2))).Build(),
                new Vector3(-3, 0, -3), new Vector3(43, 0, 43)),
            _ => (TwoAreas(), new Vector3(-3, 0, -3), new Vector3(33, 0, 33)),
        };
        var random = new Random(21);
        var straight = new List<Vector3>();
        var searched = new List<Vector3>();
        // Counts how often the shortcut answered. Without a lower limit on it the test could pass
        // emptily, with both lists coming from the search.
        var taken = 0L;
        for (var trip = 0; trip < 20_000; trip++)
        {
            // Ends anywhere, off the mesh too; a quarter of the trips pass through a polygon's corner (or a hair beside
            // it), and a quarter start or end on a polygon's edge, as players lined up on the centre line do.
            var start = trip % 4 == 1 ? OnEdge(random, mesh) : Pick(random, min, max);
            var end = trip % 4 == 3 ? OnEdge(random, mesh) : Pick(random, min, max);
            if (trip % 4 == 0)
            {
                // Aims the trip through a corner, where a straight line is hardest to judge. With
                // start (-10, 0, 0) and corner (0, 0, 0), through is (10, 0, 0) and side points
                // along z, so the end lands at x 2 to 12. When trip is a multiple of 8 the end is
                // shifted sideways by up to 0.1; at 4, 12, 20 and so on the line meets the corner
                // itself, up to rounding.
                var polygon = random.Next(mesh.PolygonCount);
                var corner = mesh.GetCorner(polygon, random.Next(mesh.GetCornerCount(polygon)));
                var through = corner - start;
                var side = Vector3.Normalize(new Vector3(-through.Z, 0, through.X)) * (float)((random.NextDouble() - 0.5) * 0.2 * (trip % 8 == 0 ? 1 : 0));
                end = corner + side + (through * (0.2f + (float)random.NextDouble()));
            }

            // Cycles through radii of 0, 0.3 and 0.6.
            var radius = trip % 3 * 0.3f;
            var before = mesh.StraightPaths;
            var a = mesh.CalculatePath(start, end, 1, radius, straight, allowStraight: true);
            var b = mesh.CalculatePath(start, end, 1, radius, searched, allowStraight: false);
            taken += mesh.StraightPaths - before;

            // Compares the corners without tolerance: the shortcut may save time but must not
            // change a path in the slightest.
            Assert.True(a == b && straight.SequenceEqual(searched), $"trip {trip} from {start} to {end}, radius {radius}: {a} [{string.Join(", ", straight)}] against {b} [{string.Join(", ", searched)}]");
        }

        // The line is taken most of the time on the open field, and sometimes elsewhere.
        Assert.InRange(taken, which == "open field" ? 10_000 : 2_000, 20_000);

        static Vector3 Pick(Random random, Vector3 min, Vector3 max) =>
            new(min.X + ((float)random.NextDouble() * (max.X - min.X)), 0, min.Z + ((float)random.NextDouble() * (max.Z - min.Z)));

        // Picks a point on one side of a random polygon. The modulo joins the last corner back to
        // the first, so the closing side can be drawn too.
        static Vector3 OnEdge(Random random, NavMesh mesh)
        {
            var polygon = random.Next(mesh.PolygonCount);
            var n = mesh.GetCornerCount(polygon);
            var k = random.Next(n);
            return Vector3.Lerp(mesh.GetCorner(polygon, k), mesh.GetCorner(polygon, (k + 1) % n), (float)random.NextDouble());
        }
    }

    /// <summary>
    /// The two inline names are added to the three from Meshes, so the test runs on five meshes.
    /// </summary>
    [Theory]
    [MemberData(nameof(Meshes))]
    [InlineData("sloped triangles")]
    [InlineData("islands")]
    public void NearestPolygon_IsTheFirstAtTheLeastDistance_ForManyRandomPoints(string which)
    {
        // The holes here follow (c + r) % 5, a pattern of diagonal stripes, not the wall used
        // under the same name in the path test.
        var (mesh, min, max) = which switch
        {
            // Where boxes are not the polygons (triangles on a slope), a polygon's box says little of its distance.
            "sloped triangles" => (SlopedTriangles(), new Vector3(-5, 0, -5), new Vector3(35, 0, 35)),
            // Small squares far apart: from a gap, the nearest square often lies beyond the point's own grid cell.
            "islands" => (Islands(), new Vector3(-4, 0, -4), new Vector3(30, 0, 25)),
            "open field" => (NavMesh.Rectangle(new Vector3(-20, 0, -35), new Vector3(20, 0, 35), 4, 8), new Vector3(-24, 0, -39), new Vector3(24, 0, 39)),
            "field with holes" => (new NavMeshBuilder().AddGrid(Vector3.Zero, new Vector3(40, 0, 40), 8, 8, isWalkable: static (c, r) => (c + r) % 5 != 0).Build(),
                new Vector3(-3, 0, -3), new Vector3(43, 0, 43)),
            _ => (TwoAreas(), new Vector3(-3, 0, -3), new Vector3(33, 0, 33)),
        };
        var random = new Random(5);
        // A ring of the last 40 points asked. It starts out as zeros, so an early repeat may ask
        // for the origin instead of an earlier point.
        var asked = new Vector3[40];
        for (var i = 0; i < 20_000; i++)
        {
            // Anywhere, off the mesh and above it; every third point on a polygon's edge or corner, where polygons tie.
            var point = new Vector3(min.X + ((float)random.NextDouble() * (max.X - min.X)), (float)random.NextDouble() * 3f, min.Z + ((float)random.NextDouble() * (max.Z - min.Z)));
            if (i % 3 == 0)
            {
                // An even i lands on the corner itself and an odd i somewhere along the side. The
                // lift depends on i % 4: 0 or 1 stays on the ground, while 2 or 3 takes the height
                // of the random point. So i = 0 is a bare corner and i = 3 a raised point above an
                // edge.
                var polygon = random.Next(mesh.PolygonCount);
                var n = mesh.GetCornerCount(polygon);
                var k = random.Next(n);
                point = Vector3.Lerp(mesh.GetCorner(polygon, k), mesh.GetCorner(polygon, (k + 1) % n), i % 2 == 0 ? 0f : (float)random.NextDouble()) + new Vector3(0, i % 4 < 2 ? 0 : point.Y, 0);
            }

            // Every seventh asks again for a recent point, now with another radius or areas, or the other zero's sign.
            if (i % 7 == 6)
            {
                point = asked[random.Next(asked.Length)];
                // Happens at i = 20, 41, 62 and so on. X and Y change sign only where they are
                // zero, while Z becomes -0 whatever it was.
                point = i % 21 == 20 ? new Vector3(point.X == 0 ? -point.X : point.X, point.Y == 0 ? -point.Y : point.Y, -0f) : point;
            }

            asked[i % asked.Length] = point;

            // Radius, mask and repeats turn on 4, 5 and 7, which share no factor, so each
            // combination comes up within 140 points.
            var radius = (i % 4) switch { 0 => float.PositiveInfinity, 1 => 0f, 2 => 0.5f, _ => 4f };
            var mask = i % 5 == 0 ? 2 : 1;
            var a = mesh.FindNearest(point, radius, mask, out var nearA);
            // The scan without pruning is the yardstick. The index is compared as well as the
            // point, so where polygons tie both must choose the same one.
            var b = mesh.FindNearestByScan(point, radius, mask, out var nearB, prune: false);

            // Bit for bit: an answer kept for +0 must not come back for -0.
            Assert.True(a == b && Bits(nearA) == Bits(nearB), $"point {i} {point}, radius {radius}, mask {mask}: {a} {nearA} against {b} {nearB}");
        }
    }

    /// <summary>
    /// Float equality treats +0 and -0 as the same, so the raw bits are compared instead.
    /// </summary>
    private static (int, int, int) Bits(Vector3 v) =>
        (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));

    // Thirty-six 1 m squares, 5.3 m apart along x and 4.1 m along z, so they fall out of step with any grid.
    private static NavMesh Islands()
    {
        var builder = new NavMeshBuilder();
        for (var i = 0; i < 6; i++)
        {
            for (var j = 0; j < 6; j++)
            {
                var o = new Vector3(i * 5.3f, 0, j * 4.1f);
                // The gaps of 4.3 and 3.1 m leave no shared edges, so no square is linked to
                // another. Area 1 goes to the squares where i + j is 0 or 7, five of the 36.
                builder.AddPolygon([o, o + new Vector3(0, 0, 1), o + new Vector3(1, 0, 1), o + new Vector3(1, 0, 0)], (i + j) % 7 == 0 ? 1 : 0);
            }
        }

        return builder.Build();
    }

    // A 30 × 30 square of 5 × 5 cells, each cut into two triangles along alternating diagonals, rising 1 m in 10 m
    // along x; the middle cell's triangles are area 1.
    private static NavMesh SlopedTriangles()
    {
        var builder = new NavMeshBuilder();
        // Neighbouring cells get their shared corners from the same formula, so the coordinates
        // match exactly. Column 5 is at x 30 and height 3.
        Vector3 At(int c, int r) => new(c * 6f, c * 0.6f, r * 6f);
        for (var c = 0; c < 5; c++)
        {
            for (var r = 0; r < 5; r++)
            {
                var area = c == 2 && r == 2 ? 1 : 0;
                // Even cells are cut from (c, r) to (c + 1, r + 1), odd ones from (c, r + 1) to (c
                // + 1, r). All four triangles are wound the same way.
                if ((c + r) % 2 == 0)
                {
                    builder.AddPolygon([At(c, r), At(c, r + 1), At(c + 1, r + 1)], area);
                    builder.AddPolygon([At(c, r), At(c + 1, r + 1), At(c + 1, r)], area);
                }
                else
                {
                    builder.AddPolygon([At(c, r), At(c, r + 1), At(c + 1, r)], area);
                    builder.AddPolygon([At(c + 1, r), At(c, r + 1), At(c + 1, r + 1)], area);
                }
            }
        }

        return builder.Build();
    }

    [Fact]
    public void CalculatePath_EndsAtNearestReachablePoint_WhenDestinationIsOnAnIsland()
    {
        var mesh = new NavMeshBuilder()
            .AddGrid(Vector3.Zero, new Vector3(10, 0, 10), 2, 2)
            .AddGrid(new Vector3(20, 0, 0), new Vector3(30, 0, 10))
            .Build();
        var corners = new List<Vector3>();

        // The second square lies 10 units away with no link to the first, so the path ends at (10,
        // 0, 5), the reachable point nearest to the target, and says Partial.
        var status = mesh.CalculatePath(new Vector3(2, 0, 2), new Vector3(25, 0, 5), 1, 0f, corners);

        Assert.Equal(NavPathStatus.Partial, status);
        Assert.Equal(10f, corners[^1].X, 3);
        Assert.Equal(5f, corners[^1].Z, 3);
    }

    [Fact]
    public void CalculatePath_StartsFromNearestMeshPoint_WhenStartIsOffTheMesh()
    {
        var mesh = NavMesh.Rectangle(Vector3.Zero, new Vector3(10, 0, 10));
        var corners = new List<Vector3>();

        // Both ends are off the mesh and are moved to its edge. The status is still Complete,
        // because the polygon nearest to the target can be reached.
        var status = mesh.CalculatePath(new Vector3(-3, 0, 5), new Vector3(5, 0, 14), 1, 0f, corners);

        Assert.Equal(NavPathStatus.Complete, status);
        Assert.Equal([new Vector3(0, 0, 5), new Vector3(5, 0, 10)], corners);
    }

    [Fact]
    public void CalculatePath_IsInvalid_WhenNoPolygonIsOnTheMask()
    {
        var mesh = NavMesh.Rectangle(Vector3.Zero, new Vector3(10, 0, 10), area: 3);
        // The list starts with an entry to show that a failed call empties it and leaves no stale
        // corners. Area 3 needs mask bit 8, which mask 1 lacks.
        var corners = new List<Vector3> { Vector3.One };

        Assert.Equal(NavPathStatus.Invalid, mesh.CalculatePath(Vector3.Zero, Vector3.One, 1, 0f, corners));
        Assert.Empty(corners);
    }

    /// <summary>
    /// In order: too few corners, three corners on one line, a dent at (1, 0, 1) inside the corner
    /// triangle, and a corner that is not finite.
    /// </summary>
    public static TheoryData<Vector3[]> BadPolygons => new()
    {
        new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0) },
        new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(2, 0, 0) },
        new[] { new Vector3(0, 0, 0), new Vector3(4, 0, 0), new Vector3(1, 0, 1), new Vector3(0, 0, 4) },
        new[] { new Vector3(0, 0, 0), new Vector3(float.NaN, 0, 0), new Vector3(0, 0, 4) },
    };

    [Theory]
    [MemberData(nameof(BadPolygons))]
    public void AddPolygon_Throws_WhenPolygonIsDegenerateOrConcave(Vector3[] corners)
    {
        // The refusal must come from AddPolygon itself, before any Build. Assert.Throws wants
        // exactly ArgumentException; a derived type would fail.
        Assert.Throws<ArgumentException>(() => new NavMeshBuilder().AddPolygon(corners));
    }

    [Fact]
    public void Build_LinksPolygons_WhenTheyShareAnEdgeInEitherWinding()
    {
        // Both polygons list the shared edge from (10, 0, 0) to (10, 0, 10), which means that they
        // are wound in opposite ways. Linking must not depend on the direction; without the link
        // the trip couldn't be Complete.
        var mesh = new NavMeshBuilder()
            .AddPolygon([new(0, 0, 0), new(10, 0, 0), new(10, 0, 10), new(0, 0, 10)])
            .AddPolygon([new(10, 0, 0), new(10, 0, 10), new(20, 0, 10), new(20, 0, 0)])
            .Build();
        var corners = new List<Vector3>();

        Assert.Equal(NavPathStatus.Complete, mesh.CalculatePath(new Vector3(1, 0, 1), new Vector3(19, 0, 9), 1, 0f, corners));
        Assert.Equal(2, corners.Count);
    }
}
