using System.Numerics;
using Gridiron.Engine.Physics;
using Gridiron.Engine.Scene;
using Jitter2.Dynamics;

namespace Gridiron.Engine.Tests.Physics;

/// <summary>
/// Every play's players are new objects; the library's bodies under them are kept from the last play and their
/// colliders' shapes from when they were made, so a play's first touches and its tackles build nothing.
/// </summary>
public sealed class SpareBodyTests
{
    /// <summary>A runner sliding on the ground (contacts), upright, with a hand joined to him (constraints, links).</summary>
    private static SceneObject SlidingRunner(PhysicsFixture f)
    {
        var runner = f.Player("runner", Vector3.Zero);
        var hand = f.Host.CreateObject("hand", runner);
        hand.LocalPosition = new Vector3(0.6f, 0.3f, 0);
        var handBody = hand.AddBehaviour(new Rigidbody(), r => r.Mass = 2f);
        hand.AddBehaviour(new SphereCollider(), c => c.Radius = 0.1f);
        var runnerBody = runner.GetBehaviour<Rigidbody>()!;
        f.Physics.CreateJoint(runnerBody, handBody, hand.Position, Vector3.UnitX, 45f, -20f, 20f);
        runnerBody.Velocity = new Vector3(3f, 0, 1f);
        return runner;
    }

    /// <summary>A ball named like the runner, in the air, spinning about a level axis (which an upright body cannot).</summary>
    private static Rigidbody SpinningBall(PhysicsFixture f)
    {
        var ball = f.Sphere("runner", new Vector3(40f, 6f, 0), radius: 0.3f, mass: 4f);
        var rb = ball.GetBehaviour<Rigidbody>()!;
        rb.AngularVelocity = new Vector3(2f, 0, 5f);
        rb.Velocity = new Vector3(0, 1f, -2f);
        return rb;
    }

    [Fact]
    public void ReusedLibraryBody_CarriesNothingOfItsLastOwner_AndMovesAsANewBodyWould()
    {
        using var used = new PhysicsFixture();
        var runner = SlidingRunner(used);
        used.Box("crate", new Vector3(1.3f, 0.5f, 0.3f), mass: 20f);
        used.Steps(20);
        var oldBody = runner.GetBehaviour<Rigidbody>()!.Body!;
        Assert.NotEmpty(oldBody.Contacts);
        Assert.NotEmpty(oldBody.Constraints);
        used.Host.Destroy(runner);
        used.Steps(1);

        var reused = SpinningBall(used);
        using var fresh = new PhysicsFixture();
        var reference = SpinningBall(fresh);
        used.Steps(1);
        fresh.Steps(1);
        var b = reused.Body!;
        Assert.Same(oldBody, b);
        Assert.Empty(b.Contacts);
        Assert.Empty(b.Constraints);
        Assert.Empty(b.Connections);
        Assert.Single(b.Shapes);
        Assert.Equal(MotionType.Dynamic, b.MotionType);
        Assert.Equal(MotionAxes.All, b.AllowedMotion);
        for (var i = 0; i < 40; i++)
        {
            used.Steps(1);
            fresh.Steps(1);
            Assert.Equal(reference.CurrentPosition, reused.CurrentPosition);
            Assert.Equal(reference.CurrentRotation, reused.CurrentRotation);
            Assert.Equal(reference.Velocity, reused.Velocity);
        }

        Assert.Single(b.Island.Bodies);
        Assert.True(reused.SceneObject.Position.Y < 6f, "the reused body did not fall");
    }

    [Fact]
    public void TackledLimb_AllocatesNothingGoingLimpAndLanding_WhenALimbLikeItWasUsedBefore()
    {
        using var f = new PhysicsFixture();
        static (Rigidbody Body, SphereCollider Collider) ParkedLimb(PhysicsFixture f, float x)
        {
            var o = f.Host.CreateObject("limb");
            o.LocalPosition = new Vector3(x, 0.52f, 0);
            var rb = o.AddBehaviour(new Rigidbody(), r => r.IsKinematic = true);
            var c = o.AddBehaviour(new SphereCollider(), c => c.Radius = 0.5f);
            c.Enabled = false;
            return (rb, c);
        }

        static void GoLimp(PhysicsFixture f, Rigidbody rb, Collider c)
        {
            c.Enabled = true;
            rb.IsKinematic = false;
            f.Steps(10);
        }

        // A parked limb's collider is off; a tackle switches it on and frees the body, which lands. The first limb of
        // its kind sizes what a limb needs; the next ones take it over (and the library's table of touching pairs
        // has its room from the start, whichever of its parts the new pair lands in).
        var first = ParkedLimb(f, 0);
        f.Steps(2);
        GoLimp(f, first.Body, first.Collider);
        f.Host.Destroy(first.Body.SceneObject);
        f.Steps(1);
        var next = ParkedLimb(f, 3f);
        f.Steps(2);

        var before = GC.GetAllocatedBytesForCurrentThread();
        GoLimp(f, next.Body, next.Collider);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Single(next.Body.Body!.Shapes);
        Assert.NotEmpty(next.Body.Body!.Contacts);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void BallHandedFromPlayerToPlayer_BuildsNoNewVolume_AfterTheFirstHandOver()
    {
        using var f = new PhysicsFixture();
        var a = f.Player("a", Vector3.Zero);
        var b = f.Player("b", new Vector3(3f, 0, 0));
        var ball = f.Host.CreateObject("ball", a);
        ball.LocalPosition = new Vector3(0.3f, 0.2f, 0.4f);
        ball.AddBehaviour(new SphereCollider(), c =>
        {
            c.Radius = 0.2f;
            c.IsTrigger = true;
        });
        f.Steps(2);

        void HandTo(SceneObject carrier, Vector3 at)
        {
            ball.SetParent(carrier, keepWorld: false);
            ball.LocalPosition = at;
            f.Steps(2);
        }

        HandTo(b, new Vector3(0.1f, 0.3f, 0.2f));
        HandTo(a, new Vector3(0.3f, 0.2f, 0.4f));
        var before = GC.GetAllocatedBytesForCurrentThread();
        HandTo(b, new Vector3(-0.2f, 0.1f, 0.3f));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Same(b.GetBehaviour<Rigidbody>(), ball.GetBehaviour<SphereCollider>()!.AttachedRigidbody);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void NewBodiesMeetingForTheFirstTime_AllocateNothing_OnceTheWorldHasSeenAMeeting()
    {
        using var f = new PhysicsFixture();
        void Meeting(string name, float x, bool measure)
        {
            var pad = f.Box(name + " pad", new Vector3(x, 0.5f, 0), mass: 20f);
            var limb = f.Host.CreateObject(name);
            limb.LocalPosition = new Vector3(x, 1.25f, 0);
            var rb = limb.AddBehaviour(new Rigidbody(), r => r.IsKinematic = true);
            var c = limb.AddBehaviour(new SphereCollider(), c => c.Radius = 0.2f);
            c.Enabled = false;
            f.Steps(3);

            var before = GC.GetAllocatedBytesForCurrentThread();
            c.Enabled = true;
            rb.IsKinematic = false;
            f.Steps(15);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Contains(rb.Body!.Contacts, a => ReferenceEquals(a.Body1, pad.GetBehaviour<Rigidbody>()!.Body) || ReferenceEquals(a.Body2, pad.GetBehaviour<Rigidbody>()!.Body));
            if (measure)
            {
                Assert.Equal(0, allocated);
            }

            f.Host.Destroy(limb);
            f.Host.Destroy(pad);
            f.Steps(1);
        }

        // The first meeting fills the world's own tables; the second pair's bodies are new to the library.
        Meeting("first", 0, measure: false);
        Meeting("second", 4f, measure: true);
    }

    [Fact]
    public void AWholeCrowdLandingOnTheField_AllocatesNothing_OnceACrowdHasLandedElsewhere()
    {
        using var f = new PhysicsFixture();
        f.Physics.StaticContactRoom = 256;
        var stage = f.Host.CreateObject("stage");
        stage.LocalPosition = new Vector3(150f, -0.5f, 0);
        stage.AddBehaviour(new BoxCollider(), c => c.Size = new Vector3(30f, 1f, 30f));
        void Crowd(string name, int count, float x, bool measure)
        {
            var crowd = new List<SceneObject>();
            for (var i = 0; i < count; i++)
            {
                crowd.Add(f.Sphere($"{name} {i}", new Vector3(x + ((i % 8) * 1.5f), 0.6f, (i / 8) * 1.5f), radius: 0.5f));
            }

            f.Steps(1);
            var before = GC.GetAllocatedBytesForCurrentThread();
            f.Steps(10);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.All(crowd, o => Assert.NotEmpty(o.GetBehaviour<Rigidbody>()!.Body!.Contacts));
            if (measure)
            {
                Assert.Equal(0, allocated);
            }

            crowd.ForEach(f.Host.Destroy);
            f.Steps(1);
        }

        // The library's own tables learn a crowd on the stage; the field, which touches everyone on it at once, has
        // the room the scene asked for from the start.
        Crowd("warm-up", 60, 140f, measure: false);
        Crowd("players", 40, 0f, measure: true);
    }
}
