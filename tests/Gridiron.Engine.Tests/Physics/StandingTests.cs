/*
 * Checks how a body with Standing set behaves over ground marked IsGround, in several tests by
 * running it beside an ordinary player body and comparing the two. Field marks the ground,
 * Standing makes the body under test, and GroundContacts reads the physics library's contact list
 * to tell whether the ground still touches it. It takes both flags to end that contact, so the
 * last test starts on unmarked ground and sets the mark midway. Each test owns its fixture, so no
 * state passes between them.
 */
using System.Numerics;
using Gridiron.Engine.Physics;

namespace Gridiron.Engine.Tests.Physics;

/// <summary>
/// A standing body stays on the ground without a contact with it: it keeps its height, pushes and is blocked by
/// everything else, and once it stops standing it falls and lands as any body does.
/// </summary>
public sealed class StandingTests
{
    private static PhysicsFixture Field()
    {
        var f = new PhysicsFixture();
        f.Ground.GetBehaviour<BoxCollider>()!.IsGround = true;
        return f;
    }

    private static Rigidbody Standing(PhysicsFixture f, string name, Vector3 feet, int layer = 0)
    {
        var rb = f.Player(name, feet, layer).GetBehaviour<Rigidbody>()!;
        rb.Standing = true;
        return rb;
    }

    /// <summary>
    /// Counts the contacts that have the ground's static body on either side, since the ground may
    /// be Body1 or Body2 of a pair. Call it once the world has been stepped, when rb.Body exists.
    /// </summary>
    private static int GroundContacts(PhysicsFixture f, Rigidbody rb)
    {
        var ground = f.Ground.GetBehaviour<BoxCollider>()!.StaticBody;
        var n = 0;
        foreach (var arb in rb.Body!.Contacts)
        {
            n += ReferenceEquals(arb.Body1, ground) || ReferenceEquals(arb.Body2, ground) ? 1 : 0;
        }

        return n;
    }

    [Fact]
    public void StandingBody_RunsAcrossTheGroundAtItsHeight_WithNoContactWithIt()
    {
        using var f = Field();
        var runner = Standing(f, "runner", Vector3.Zero);
        // Ten metres aside in Z, so the two never touch and differ only in Standing.
        var upright = f.Player("upright", new Vector3(0, 0, 10)).GetBehaviour<Rigidbody>()!;
        f.Steps(20);
        var dt = f.Host.Time.FixedDeltaTime;
        for (var i = 0; i < 100; i++)
        {
            // The target lies one step ahead of where the body is now, not of the previous target,
            // so what friction takes is never caught up. That is why the distance checked below is
            // 11.8 to 12 m rather than exactly 12.
            runner.MovePosition(runner.SceneObject.Position + new Vector3(6f * dt, 0, 0));
            upright.MovePosition(upright.SceneObject.Position + new Vector3(6f * dt, 0, 0));
            f.Steps(1);
            // Compared without a tolerance: the centre is 0.9 above the feet, and the slightest
            // sag or bounce must fail here.
            Assert.Equal(0.9f, runner.SceneObject.Position.Y);
            Assert.Equal(0, GroundContacts(f, runner));
        }

        // The same body not standing runs on the ground through a contact, sunk by the world's slop; the ground's
        // friction holds both back alike.
        Assert.Equal(1, GroundContacts(f, upright));
        Assert.InRange(upright.SceneObject.Position.Y, 0.88f, 0.9f);
        Assert.Equal(upright.SceneObject.Position.X, runner.SceneObject.Position.X, 0.01f);
        Assert.InRange(runner.SceneObject.Position.X, 11.8f, 12f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(6f)]
    public void StandingBody_SlidesToAStop_AsABodyOnTheGroundDoes(float speed)
    {
        using var f = Field();
        var standing = Standing(f, "standing", Vector3.Zero);
        var resting = f.Player("resting", new Vector3(0, 0, 10)).GetBehaviour<Rigidbody>()!;
        f.Steps(20);

        standing.Velocity = new Vector3(speed, 0, 0);
        resting.Velocity = new Vector3(speed, 0, 0);
        f.Steps(250);

        // The ground's friction slows both alike to a stop (with nothing at all, a body would slide on for ever).
        Assert.Equal(Vector3.Zero, standing.Velocity);
        Assert.True(resting.Velocity.Length() < 0.01f, $"the body on the ground still moves at {resting.Velocity}");
        // Stopping distance grows with the square of the speed, so the tolerance does too: 0.01 m
        // at speed 1 and 0.36 m at speed 6.
        Assert.Equal(resting.SceneObject.Position.X, standing.SceneObject.Position.X, speed * speed * 0.01f);
    }

    [Theory]
    [InlineData(0.5f)] // less than the ground's grip: neither moves
    [InlineData(2f)] // more: both slide, held back alike
    public void StandingBody_PressedAlong_HoldsOrSlidesAsABodyOnTheGroundDoes(float timesTheGrip)
    {
        using var f = Field();
        var standing = Standing(f, "standing", Vector3.Zero);
        var resting = f.Player("resting", new Vector3(0, 0, 10)).GetBehaviour<Rigidbody>()!;
        f.Steps(20);
        // Friction 0.2 times mass 100 times gravity gives 196.2 N, so the two cases push with 98.1
        // N and 392.4 N.
        var grip = 0.2f * 100f * 9.81f;
        var x0 = resting.SceneObject.Position.X;
        for (var i = 0; i < 50; i++)
        {
            standing.AddForce(new Vector3(timesTheGrip * grip, 0, 0));
            resting.AddForce(new Vector3(timesTheGrip * grip, 0, 0));
            f.Steps(1);
        }

        var slid = resting.SceneObject.Position.X - x0;
        Assert.Equal(slid, standing.SceneObject.Position.X, 0.02f);
        // At twice the grip, 196.2 N is left to move 100 kg, about 2 m/s², which makes roughly a
        // metre in one second. Below the grip, even a millimetre of creep fails.
        Assert.InRange(slid, timesTheGrip < 1f ? -0.001f : 0.5f, timesTheGrip < 1f ? 0.001f : 2f);
    }

    [Fact]
    public void StandingBodies_PushAndBlock_OneAnotherAndWalls()
    {
        using var f = Field();
        var wall = f.Host.CreateObject("wall");
        // One metre thick and centred at 5, so the near face is at 4.5; a body stopped by it has
        // its centre about 0.4 short of that.
        wall.LocalPosition = new Vector3(5f, 1.5f, 0);
        wall.AddBehaviour(new BoxCollider(), c => c.Size = new Vector3(1f, 3f, 20f));
        var runner = Standing(f, "runner", Vector3.Zero);
        var other = Standing(f, "other", new Vector3(2f, 0, 0));
        var dt = f.Host.Time.FixedDeltaTime;
        for (var i = 0; i < 150; i++)
        {
            runner.MovePosition(runner.SceneObject.Position + new Vector3(4f * dt, 0, 0));
            f.Steps(1);
        }

        // Pushed along to the wall and held there, the runner squeezing past him: neither goes through the other or
        // the wall's face at 4.5.
        var a = runner.SceneObject.Position;
        var b = other.SceneObject.Position;
        Assert.InRange(b.X, 4.0f, 4.12f);
        Assert.InRange(a.X, 3.5f, 4.12f);
        // Slightly under two body radii of about 0.4, which leaves room for the solver's small
        // overlap but not for one body entering the other.
        Assert.True(Vector3.Distance(a, b) > 0.78f, $"runner at {a} inside the other at {b}");
        Assert.Equal(0.9f, b.Y);
    }

    [Fact]
    public void BodyNoLongerStanding_IsThrownFallsAndLandsOnTheGround()
    {
        using var f = Field();
        var p = Standing(f, "player", Vector3.Zero);
        f.Steps(5);

        p.Standing = false;
        // An upward impulse of 300 on 100 kg gives 3 m/s, a rise of about 0.46 m: from 0.9 the
        // centre peaks near 1.36, just over the 1.3 asked for below.
        p.AddImpulse(new Vector3(100f, 300f, 0));
        var top = 0f;
        for (var i = 0; i < 100; i++)
        {
            f.Steps(1);
            top = MathF.Max(top, p.SceneObject.Position.Y);
        }

        Assert.True(top > 1.3f, $"it never left the ground (top {top})");
        Assert.InRange(p.SceneObject.Position.Y, 0.88f, 0.9f);
        Assert.Equal(1, GroundContacts(f, p));
    }

    [Fact]
    public void StandingAgain_DropsTheGroundContactAtOnce_AndHoldsTheHeight()
    {
        using var f = Field();
        var p = f.Player("player", Vector3.Zero).GetBehaviour<Rigidbody>()!;
        f.Steps(30);
        Assert.Equal(1, GroundContacts(f, p));
        var height = p.SceneObject.Position.Y;

        p.Standing = true;

        // Read before any step, so the contact must go when Standing is set, not when the world
        // next moves.
        Assert.Equal(0, GroundContacts(f, p));
        f.Steps(30);
        Assert.Equal(0, GroundContacts(f, p));
        // The height is the one recorded while the body lay slightly sunk in its contact; standing
        // must freeze that, not lift the body back to 0.9.
        Assert.Equal(height, p.SceneObject.Position.Y);
    }

    [Fact]
    public void Ground_HoldsUpWhatDoesNotStand()
    {
        using var f = Field();
        var box = f.Box("crate", new Vector3(0, 2f, 0)).GetBehaviour<Rigidbody>()!;
        var sphere = f.Sphere("ball", new Vector3(3f, 2f, 0)).GetBehaviour<Rigidbody>()!;
        f.Steps(100);

        // Both centres rest half a metre up, less at most 2 cm of sinking into the ground.
        Assert.InRange(box.SceneObject.Position.Y, 0.48f, 0.5f);
        Assert.InRange(sphere.SceneObject.Position.Y, 0.48f, 0.5f);
    }

    [Fact]
    public void MarkingTheGround_UnderAStandingBody_DropsTheirContact()
    {
        using var f = new PhysicsFixture();

        // A little into the ground, so the unmarked ground surely touches it.
        var p = f.Player("player", new Vector3(0, -0.05f, 0)).GetBehaviour<Rigidbody>()!;
        // Standing alone is not enough: this ground is not marked yet, so the contact is expected
        // to last through the steps.
        p.Standing = true;
        f.Steps(30);
        Assert.Equal(1, GroundContacts(f, p));

        f.Ground.GetBehaviour<BoxCollider>()!.IsGround = true;

        // Again no step in between: marking the ground must itself remove contacts that already
        // exist.
        Assert.Equal(0, GroundContacts(f, p));
        f.Steps(30);
        Assert.Equal(0, GroundContacts(f, p));
    }
}
