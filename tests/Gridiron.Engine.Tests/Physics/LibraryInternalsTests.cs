using Gridiron.Engine.Physics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Gridiron.Engine.Tests.Physics;

/// <summary>The physics library's private parts the game reaches, and what reaching them must never change.</summary>
public sealed class LibraryInternalsTests
{
    [Fact]
    public void EveryPrivatePartTheGameReaches_IsThere_InTheLibraryWeShipWith()
    {
        // A new version of the library that renamed or retyped any of them fails here, not quietly in speed.
        Assert.Empty(LibraryInternals.Missing);
        Assert.True(LibraryInternals.Reachable);
    }

    [Fact]
    public void PhysicsWorld_StartsWithTheSmallPairTable_WhenCreated()
    {
        using var f = new PhysicsFixture();
        f.Steps(1);

        Assert.Equal(LibraryInternals.PairTableStartSlots, f.Physics.PairTableSlots);
    }

    [Theory]
    [InlineData(12)] // a few pairs: the small table holds them
    [InlineData(48)] // a heap of over 512 pairs: the table grows while the world steps
    public void SmallTable_StepsTheWorldBitForBitAsTheLibrarysOwn_WhetherOrNotItGrows(int spheres)
    {
        var stock = Heap(spheres, small: false, out var stockSlots);
        var trimmed = Heap(spheres, small: true, out var trimmedSlots);

        Assert.Equal(stock, trimmed);
        Assert.Equal(16384, stockSlots);
        Assert.Equal(spheres > 40 ? 16384 : LibraryInternals.PairTableStartSlots, trimmedSlots);
    }

    [Fact]
    public void StartSmall_LeavesTheTable_WhenItHoldsPairs()
    {
        var world = new World();
        for (var i = 0; i < 2; i++)
        {
            var b = world.CreateRigidBody();
            b.AddShape(new SphereShape(0.5f));
            b.Position = new JVector(i * 0.5f, 1, 0);
        }

        world.Step(0.02f, false);

        Assert.False(LibraryInternals.StartPairTableSmall(world.DynamicTree));
        Assert.Equal(16384, world.DynamicTree.HashSetInfo.TotalSize);
    }

    // Spheres packed into one heap on a ground box (48 of them start with over 512 pairs of overlapping boxes); every body's pose after two seconds, bit for bit.
    private static string Heap(int spheres, bool small, out int slots)
    {
        var world = new World { SolveMode = SolveMode.Deterministic };
        if (small)
        {
            Assert.True(LibraryInternals.StartPairTableSmall(world.DynamicTree));
        }

        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(40, 1, 40));
        ground.Position = new JVector(0, -0.5f, 0);
        ground.MotionType = MotionType.Static;
        var bodies = new List<RigidBody>();
        for (var i = 0; i < spheres; i++)
        {
            var b = world.CreateRigidBody();
            b.AddShape(new SphereShape(0.5f));
            b.Position = new JVector(i % 4 * 0.2f, 0.5f + (i / 16 * 0.2f), i / 4 % 4 * 0.2f);
            bodies.Add(b);
        }

        for (var s = 0; s < 100; s++)
        {
            world.Step(0.02f, false);
        }

        slots = world.DynamicTree.HashSetInfo.TotalSize;
        return string.Join(';', bodies.Select(b => $"{BitConverter.SingleToInt32Bits(b.Position.X)},{BitConverter.SingleToInt32Bits(b.Position.Y)},{BitConverter.SingleToInt32Bits(b.Position.Z)}"));
    }

    [Fact]
    public void ArbiterTable_IsReachedAndGivenItsRoom_InTheLibraryWeShipWith()
    {
        using var world = new World();
        Assert.True(LibraryInternals.MakeArbiterRoom(world));
    }
}
