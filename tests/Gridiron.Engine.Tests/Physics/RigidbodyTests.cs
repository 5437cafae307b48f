/*
 * Checks how a Rigidbody and its scene object keep each other's pose in step: the simulation
 * writes poses back to the object, and poses set by game code go into the simulation at the next
 * step. Further tests cover moves and turns towards a target, kinematic and upright bodies,
 * interpolation, colliders on children, and bodies entering and leaving the world. Many tests step
 * a little before they act, so that the body exists in the world and has settled. The expected
 * distances rest on a fixed step of 0.02 s.
 */
using System.Numerics;
using Gridiron.Engine.Physics;
using Gridiron.Engine.Scene;

namespace Gridiron.Engine.Tests.Physics;

public sealed class RigidbodyTests
{
    [Fact]
    public void Rigidbody_RestsOnGroundAndWritesPoseBack_WhenDropped()
    {
        using var f = new PhysicsFixture();
        var box = f.Box("box", new Vector3(2, 3, 1));
        f.Steps(150);
        // The centre of a 1 m box at rest is at 0.5; the range leaves room for slight sinking into
        // the ground.
        Assert.InRange(box.Position.Y, 0.45f, 0.52f);
        Assert.Equal(2f, box.Position.X, 2);
        Assert.Equal(1f, box.Position.Z, 2);
        Assert.Equal(box.Position, box.GetBehaviour<Rigidbody>()!.CurrentPosition);
    }

    [Fact]
    public void Rigidbody_Floats_WhenGravityIsOff()
    {
        using var f = new PhysicsFixture();
        var box = f.Box("box", new Vector3(0, 3, 0));
        box.GetBehaviour<Rigidbody>()!.UseGravity = false;
        f.Steps(50);
        Assert.Equal(3f, box.Position.Y, 4);
    }

    [Fact]
    public void KinematicBody_IgnoresImpulseAndGravity_AndFollowsItsObject()
    {
        using var f = new PhysicsFixture();
        var box = f.Box("box", new Vector3(0, 3, 0));
        var rb = box.GetBehaviour<Rigidbody>()!;
        rb.IsKinematic = true;
        // Puts the body into the world first, so the impulse below meets a live kinematic body.
        f.Steps(1);
        rb.AddImpulse(new Vector3(100, 0, 0));
        f.Steps(20);
        // Compared without tolerance: a kinematic body must not drift at all.
        Assert.Equal(new Vector3(0, 3, 0), box.Position);

        box.Position = new Vector3(5, 2, 0);
        f.Steps(1);
        Assert.Equal(new Vector3(5, 2, 0), box.Position);
        Assert.Equal(new Vector3(5, 2, 0), rb.CurrentPosition);
    }

    [Fact]
    public void MovePosition_ReachesTargetAndPushesAnotherBody_WhenDynamic()
    {
        using var f = new PhysicsFixture();
        var mover = f.Player("mover", new Vector3(0, 0, 0));
        var other = f.Player("other", new Vector3(1.5f, 0, 0));
        var rb = mover.GetBehaviour<Rigidbody>()!;
        var dt = f.Host.Time.FixedDeltaTime;
        f.Steps(5);
        for (var i = 0; i < 100; i++)
        {
            // The target is taken from where the mover is now, so ground lost while pushing is not
            // made up. Unhindered it would cover 100 * 3 * 0.02 = 6 m, and the lower limit of 5.5
            // allows for the push.
            var target = mover.Position + new Vector3(3f * dt, 0, 0);
            rb.MovePosition(target);
            f.Host.StepPhysicsOnce();
        }

        Assert.InRange(mover.Position.X, 5.5f, 6.1f);
        // Two capsules of radius 0.4 touch at 0.8 m between centres; 0.7 allows a little overlap
        // but not passing through.
        Assert.True(other.Position.X > mover.Position.X + 0.7f, $"other at {other.Position.X}, mover at {mover.Position.X}");
        Assert.InRange(other.Position.X, 6.2f, 7f);
    }

    [Fact]
    public void KinematicMovePosition_PushesDynamicBody()
    {
        using var f = new PhysicsFixture();
        var pusher = f.Box("pusher", new Vector3(0, 0.5f, 0));
        var rb = pusher.GetBehaviour<Rigidbody>()!;
        rb.IsKinematic = true;
        var box = f.Box("box", new Vector3(1.2f, 0.5f, 0));
        f.Steps(5);
        for (var i = 0; i < 50; i++)
        {
            rb.MovePosition(pusher.Position + new Vector3(0.04f, 0, 0));
            f.Host.StepPhysicsOnce();
        }

        Assert.Equal(2f, pusher.Position.X, 3);
        // The pusher covers exactly 50 * 0.04 = 2 m, since contact does not slow a kinematic body.
        // Touching 1 m boxes are 1 m apart, which puts the other one near x = 3, less some
        // overlap.
        Assert.True(box.Position.X > 2.9f, $"box at {box.Position.X}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void MoveRotation_TurnsBodyToTheTargetInOneStep(bool kinematic)
    {
        using var f = new PhysicsFixture();
        var p = f.Player("p", Vector3.Zero);
        var rb = p.GetBehaviour<Rigidbody>()!;
        rb.IsKinematic = kinematic;
        f.Steps(2);
        var target = MathUtil.Yaw(30f);
        rb.MoveRotation(target);
        f.Steps(1);
        Assert.True(MathUtil.Angle(p.Forward, Vector3.Transform(Vector3.UnitZ, target)) < 0.5f);
        // Steps on without a new target: a body turned by angular velocity would keep going if
        // that velocity were left in place.
        f.Steps(5);
        Assert.True(MathUtil.Angle(p.Forward, Vector3.Transform(Vector3.UnitZ, target)) < 0.5f, "the turn must not keep spinning");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TurningAnUprightBody_KeepsItsContacts_AndLeavesNoSpin(bool byMoveRotation)
    {
        using var f = new PhysicsFixture();
        var p = f.Player("p", Vector3.Zero);
        var rb = p.GetBehaviour<Rigidbody>()!;
        // Lets the player settle, so that ground contacts exist before the first turn.
        f.Steps(30);

        // What the library holds of the player's contacts (the ground's) when its step begins, after our poses went in.
        var held = new List<uint>();
        // Subscribed after settling, so it records the turning steps only, one entry per step. The
        // masks of the body's contacts are combined, and 0 means that no contact point is held.
        rb.Body!.World.PreStep += _ =>
        {
            var mask = 0u;
            foreach (var arbiter in rb.Body!.Contacts)
            {
                mask |= arbiter.Handle.Data.UsageMask;
            }

            held.Add(mask);
        };
        for (var i = 1; i <= 10; i++)
        {
            // The target is absolute, not added to the last one: turn 3 aims at Yaw(36).
            var target = MathUtil.Yaw(12f * i);
            if (byMoveRotation)
            {
                rb.MoveRotation(target);
            }
            else
            {
                // Setting the object's rotation is the second route into the body and must keep
                // contacts just as MoveRotation does.
                p.Rotation = target;
            }

            f.Steps(1);
            Assert.True(MathUtil.Angle(p.Forward, Vector3.Transform(Vector3.UnitZ, target)) < 0.01f, $"turn {i}: facing {p.Forward}");
        }

        // A zero here would mean that the new pose had thrown away the ground contact, leaving the
        // body unsupported at the start of the step.
        Assert.All(held, m => Assert.NotEqual(0u, m));
        Assert.True(MathF.Abs(rb.AngularVelocity.Y) < 1e-3f, $"left spinning at {rb.AngularVelocity.Y} rad/s");
    }

    [Fact]
    public void UprightBody_StaysUpright_AfterAnOffCentreShove()
    {
        using var f = new PhysicsFixture();
        var upright = f.Player("upright", new Vector3(0, 0, 0));
        var free = f.Player("free", new Vector3(10, 0, 0));
        // The builder makes players upright, so the comparison body has to have this turned off.
        // It stands 10 m away so that the two do not meet.
        free.GetBehaviour<Rigidbody>()!.Upright = false;
        f.Steps(5);
        // Hit high on the body, where a real shove would land; the free capsule topples.
        foreach (var o in new[] { upright, free })
        {
            var rb = o.GetBehaviour<Rigidbody>()!;
            // The spin of -3 rad/s about Z tips the body towards +X, the way the impulse pushes
            // it; 200 on 100 kg adds 2 m/s.
            rb.AngularVelocity = new Vector3(0, 0, -3f);
            rb.AddImpulse(new Vector3(200, 0, 0));
        }

        f.Steps(100);
        Assert.True(Tilt(upright) < 0.5f, $"upright tilted {Tilt(upright)}°");
        Assert.True(Tilt(free) > 20f, $"free tilted only {Tilt(free)}°");
    }

    [Fact]
    public void Teleport_MovesBodyAndResetsInterpolation_WhenGameCodeSetsPosition()
    {
        using var f = new PhysicsFixture();
        var box = f.Box("box", new Vector3(0, 0.5f, 0));
        var rb = box.GetBehaviour<Rigidbody>()!;
        f.Steps(10);
        box.Position = new Vector3(20, 0.5f, 0);
        f.Steps(1);
        Assert.Equal(20f, box.Position.X, 3);
        // The previous pose has to jump too, or a frame drawn halfway between the steps would show
        // the box near x = 10.
        Assert.Equal(20f, rb.PreviousPosition.X, 3);
        // The small sphere sits inside the box and ends 0.4 m above the ground, so the box is the
        // only thing it can find.
        var near = f.Physics.OverlapSphere(new Vector3(20, 0.5f, 0), 0.1f, ~0, []);
        Assert.Equal(1, near);
    }

    [Fact]
    public void MovePosition_StepsFromTheNewPlace_AfterATeleport()
    {
        using var f = new PhysicsFixture();
        var p = f.Player("p", Vector3.Zero);
        var rb = p.GetBehaviour<Rigidbody>()!;
        f.Steps(20);
        var y = p.Position.Y;

        // Teleport and move are given before the same step, and the teleport has to count first:
        // 0.1 m in 0.02 s is 5 m/s, while a move measured from the old place would need about 505
        // m/s.
        p.Position = new Vector3(10f, y, 0f);
        rb.MovePosition(new Vector3(10.1f, y, 0f));
        f.Steps(1);

        Assert.Equal(10.1f, p.Position.X, 2);
        Assert.Equal(5f, rb.Velocity.X, 1);
    }

    [Fact]
    public void KinematicChild_FollowsItsMovingParentBody_SoItGoesLimpWhereItIsDrawn()
    {
        using var f = new PhysicsFixture();
        f.Physics.Gravity = Vector3.Zero;
        var parent = f.Box("parent", new Vector3(0, 5, 0));
        var limb = f.Host.CreateObject("limb");
        limb.SetParent(parent, keepWorld: false);
        limb.LocalPosition = new Vector3(0, 1, 0);
        var lb = limb.AddBehaviour(new Rigidbody(), r => r.IsKinematic = true);
        limb.AddBehaviour(new SphereCollider(), c => c.Radius = 0.2f);
        f.Steps(1);

        // The parent is shoved one metre in one step; the limb rides along, then is let go.
        parent.GetBehaviour<Rigidbody>()!.Velocity = new Vector3(50f, 0f, 0f);
        // 50 m/s for 0.02 s moves the parent 1 m.
        f.Steps(1);
        // Stops the parent, so that the step after the release shows only the limb's own motion.
        parent.GetBehaviour<Rigidbody>()!.IsKinematic = true;
        lb.IsKinematic = false;
        lb.Velocity = new Vector3(0f, 0f, 2f);
        f.Steps(1);

        // The limb starts from x = 1, where its parent carried it, and not from 0, its place
        // before the shove. Its own 2 m/s adds 0.04 m along Z.
        Assert.Equal(1f, limb.Position.X, 2);
        Assert.Equal(6f, limb.Position.Y, 2);
        Assert.Equal(0.04f, limb.Position.Z, 2);
    }

    [Fact]
    public void PreviousPose_TrailsCurrentByOneStep_WhileFalling()
    {
        using var f = new PhysicsFixture();
        var box = f.Box("box", new Vector3(0, 10, 0));
        var rb = box.GetBehaviour<Rigidbody>()!;
        f.Steps(10);
        var before = rb.CurrentPosition;
        f.Steps(1);
        Assert.Equal(before, rb.PreviousPosition);
        Assert.True(rb.CurrentPosition.Y < before.Y);
        // Halfway between two steps gives the mean of the previous and the current height.
        Assert.Equal((before.Y + rb.CurrentPosition.Y) / 2f, rb.InterpolatedPosition(0.5f).Y, 4);
    }

    [Fact]
    public void ChildCollider_BelongsToAncestorBody_AndKeepsItsOffset()
    {
        using var f = new PhysicsFixture();
        var root = f.Host.CreateObject("root");
        root.LocalPosition = new Vector3(0, 3, 0);
        // The root has no collider of its own; the body gets its shape from the child.
        var rb = root.AddBehaviour(new Rigidbody());
        var child = f.Host.CreateObject("foot", root);
        child.LocalPosition = new Vector3(0, -1, 0);
        var box = child.AddBehaviour(new BoxCollider(), c => c.Size = new Vector3(0.5f));
        f.Steps(150);
        Assert.Same(rb, box.AttachedRigidbody);
        // The foot box (0.5 m) rests on the ground, the root floats one metre above it.
        Assert.InRange(root.Position.Y, 1.2f, 1.27f);
        Assert.InRange(child.Position.Y, 0.2f, 0.27f);
    }

    [Fact]
    public void Collider_IsStatic_WhenNoBodyAbove()
    {
        using var f = new PhysicsFixture();
        Assert.Null(f.Ground.GetBehaviour<BoxCollider>()!.AttachedRigidbody);
        f.Steps(10);
        // Exact equality: gravity must not move a collider that has no body.
        Assert.Equal(-0.5f, f.Ground.Position.Y);
    }

    [Fact]
    public void DestroyedObject_LeavesTheWorld_BeforeNextStep()
    {
        using var f = new PhysicsFixture();
        var a = f.Box("a", new Vector3(0, 0.5f, 0));
        f.Box("b", new Vector3(3, 0.5f, 0));
        f.Steps(1);
        // The ground counts as a body as well: 3 is the ground, a and b.
        Assert.Equal(3, f.Physics.BodyCount);
        f.Host.Destroy(a);
        f.Steps(1);
        Assert.Equal(2, f.Physics.BodyCount);
        Assert.Equal(0, f.Physics.OverlapSphere(new Vector3(0, 0.5f, 0), 0.2f, ~0, []));
    }

    [Fact]
    public void InactiveObject_HasNoBody_UntilActivatedAgain()
    {
        using var f = new PhysicsFixture();
        var box = f.Box("box", new Vector3(0, 0.5f, 0));
        f.Steps(1);
        box.SetActive(false);
        f.Steps(1);
        // Only the ground is left, because the inactive box has been taken out of the world.
        Assert.Equal(1, f.Physics.BodyCount);
        box.SetActive(true);
        f.Steps(1);
        Assert.Equal(2, f.Physics.BodyCount);
    }

    [Fact]
    public void DisabledCollider_StopsTouching_FromNextStep()
    {
        using var f = new PhysicsFixture();
        var box = f.Box("box", new Vector3(0, 0.5f, 0));
        f.Steps(20);
        f.Ground.GetBehaviour<BoxCollider>()!.Enabled = false;
        f.Steps(40);
        // The box started at 0.5, so a centre below -0.5 means that it has dropped more than 1 m,
        // into or through the slab.
        Assert.True(box.Position.Y < -0.5f, $"box at {box.Position.Y}");
    }

    /// <summary>
    /// Degrees between the object's own up axis and world up. Turning about the vertical does not
    /// count, so a player facing any way reads 0 while upright.
    /// </summary>
    private static float Tilt(SceneObject o)
    {
        var up = Vector3.Transform(Vector3.UnitY, o.Rotation);
        return MathUtil.Angle(up, Vector3.UnitY);
    }
}
