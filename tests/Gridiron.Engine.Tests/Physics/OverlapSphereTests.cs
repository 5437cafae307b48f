/*
 * Checks which colliders OverlapSphere returns for a centre, radius and layer mask. The caller's
 * list is refilled by each query and the return value is the number found. The tests cover exact
 * shape distance, result order, changes made without a step in between, and bad radii.
 */
using System.Numerics;
using Gridiron.Engine.Physics;

namespace Gridiron.Engine.Tests.Physics;

public sealed class OverlapSphereTests
{
    [Fact]
    public void OverlapSphere_FiltersByMaskAndTestsShapesExactly()
    {
        using var f = new PhysicsFixture();
        var wr1 = f.Player("wr1", new Vector3(3, 0, 0), layer: 6);
        // The capsule's radius is 0.4, so its surface is 5.3 - 0.4 = 4.9 m from the centre, just
        // inside the 5 m sphere.
        var wr2 = f.Player("wr2", new Vector3(0, 0, 5.3f), layer: 6);
        // Its bounding box reaches into the sphere but its surface is 5.1 m away.
        f.Player("te", new Vector3(0, 0, 5.5f), layer: 6);
        var db = f.Player("db", new Vector3(2, 0, 2), layer: 7);
        f.Steps(1);
        var results = new List<Collider>();
        var center = new Vector3(0, 0.9f, 0);

        Assert.Equal(2, f.Physics.OverlapSphere(center, 5f, 1 << 6, results));
        Assert.Equal([wr1, wr2], results.Select(c => c.SceneObject));

        f.Physics.OverlapSphere(center, 5f, (1 << 6) | (1 << 7), results);
        Assert.Equal([wr1, wr2, db], results.Select(c => c.SceneObject));

        f.Physics.OverlapSphere(center, 5f, ~0, results);
        // Results follow the order of creation, with the ground first because the fixture makes
        // it. The te player stays out even with every layer in the mask.
        Assert.Equal([f.Ground, wr1, wr2, db], results.Select(c => c.SceneObject));
    }

    [Fact]
    public void OverlapSphere_SeesLayerChangesAndEnabledFlagsAtOnce_AndFindsTriggers()
    {
        using var f = new PhysicsFixture();
        var a = f.Player("a", new Vector3(1, 0, 0), layer: 6);
        var zone = f.Zone("zone", new Vector3(-1, 1, 0), new Vector3(1, 1, 1), layer: 6);
        f.Steps(1);
        var results = new List<Collider>();
        Assert.Equal(2, f.Physics.OverlapSphere(new Vector3(0, 1, 0), 2f, 1 << 6, results));
        Assert.Same(zone, results[1].SceneObject);

        // No step runs between these changes and the queries, so the query has to read the layer
        // and the enabled flag as they are now.
        a.Layer = 8;
        // The condition runs the query before results is read; a count other than 1 yields an
        // empty list and fails the comparison.
        Assert.Equal([zone], f.Physics.OverlapSphere(new Vector3(0, 1, 0), 2f, 1 << 6, results) == 1 ? results.Select(c => c.SceneObject) : []);
        zone.GetBehaviour<BoxCollider>()!.Enabled = false;
        Assert.Equal(0, f.Physics.OverlapSphere(new Vector3(0, 1, 0), 2f, 1 << 6, results));
        // The list still held the zone from the query before, so a query that finds nothing must
        // also clear it.
        Assert.Empty(results);
    }

    [Fact]
    public void OverlapSphere_RejectsNegativeRadius()
    {
        using var f = new PhysicsFixture();
        Assert.Throws<ArgumentOutOfRangeException>(() => f.Physics.OverlapSphere(Vector3.Zero, -1f, ~0, []));
        // NaN needs its own case because comparisons such as NaN < 0 are false and would let it
        // pass a plain sign check.
        Assert.Throws<ArgumentOutOfRangeException>(() => f.Physics.OverlapSphere(Vector3.Zero, float.NaN, ~0, []));
    }
}
