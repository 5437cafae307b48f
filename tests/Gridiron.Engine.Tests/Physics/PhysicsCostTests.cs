/*
 * Checks the physics cost counters by comparing readings taken before stepping, after 20 steps and
 * after 100 queries.
 */
using System.Numerics;

namespace Gridiron.Engine.Tests.Physics;

public sealed class PhysicsCostTests
{
    [Fact]
    public void Cost_CountsStepsAndTheLibrarysShare_AndQueriesAsOurs()
    {
        using var f = new PhysicsFixture();
        f.Player("p", Vector3.Zero);
        var start = f.Physics.Cost;

        f.Steps(20);
        var stepped = f.Physics.Cost;
        for (var i = 0; i < 100; i++)
        {
            f.Physics.OverlapSphere(Vector3.Zero, 2f, -1, []);
        }

        var queried = f.Physics.Cost;

        Assert.Equal(20, stepped.Steps - start.Steps);
        Assert.True(stepped.Library > TimeSpan.Zero && stepped.Library <= stepped.Total, $"library {stepped.Library}, total {stepped.Total}");
        // Queries must leave the step count and the library's time untouched and add only to the
        // total; there are 100 of them so that the added time is large enough to show.
        Assert.Equal((stepped.Steps, stepped.Library), (queried.Steps, queried.Library));
        Assert.True(queried.Total > stepped.Total);
    }
}
