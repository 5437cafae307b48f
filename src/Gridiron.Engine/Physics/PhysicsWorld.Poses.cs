using System.Numerics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Gridiron.Engine.Physics;

// Poses across the step: game-code moves pushed into the bodies before it (bodies nobody needs placed stay parked),
// and what the world moved written back to the objects after it.
public sealed partial class PhysicsWorld
{
    // How far from a pure turn about the vertical a rotation may be and still count as one (quaternion x and z).
    private const float uprightTolerance = 1e-4f;

    /// <summary>Game-code moves go into the bodies; kinematic targets become velocities.</summary>
    /// <remarks>
    /// After a body or shape was built, torn down or switched, every body is looked at and the parked ones are set
    /// aside; until the next such change a step looks only at the others.
    /// </remarks>
    private void PushPoses(float dt)
    {
        var inv = 1f / dt;
        var full = CatchUp(ref bodyPassVersion, parkingVersion);
        var list = full ? bodies : movingBodies;
        for (var i = 0; i < list.Count; i++)
        {
            var rb = list[i];
            if (rb.Body is not { } b)
            {
                continue;
            }

            if (ParkedNow(rb) && rb.MoveTarget is null && rb.RotationTarget is null)
            {
                continue;
            }

            if (IsParkable(rb))
            {
                // It touches nothing (a live player's limb, its collider off until the ragdoll), so its pose is not
                // needed: it stays put in the world until it gets a shape, a drive or turns dynamic, and the move
                // check below then puts it where its object is.
                MarkParked(rb);
                if (!rb.PoseParked)
                {
                    rb.PoseParked = true;
                    b.Velocity = default;
                    b.AngularVelocity = default;
                }

                continue;
            }

            rb.PoseParked = false;
            var o = rb.SceneObject;
            var pos = o.Position;
            var rot = o.Rotation;
            var moved = pos != rb.SyncedPosition || rot != rb.SyncedRotation;
            if (moved && pos == rb.SyncedPosition && rb.RotationTarget is null && CanTurnByRate(rb, b, rot))
            {
                // Game code turned an upright body where it stands: a turn, not a teleport.
                rb.RotationTarget = rot;
                moved = false;
            }

            if (moved)
            {
                PlaceAt(rb, b, pos, rot);
                b.SetActivationState(true);
            }

            if (rb.IsKinematic)
            {
                var v = Vector3.Zero;
                var w = Vector3.Zero;
                if (rb.MoveTarget is { } target)
                {
                    v = (target - b.Position.ToN()) * inv;
                }

                if (rb.RotationTarget is { } q)
                {
                    var dq = TurnTo(b, q);
                    w = new Vector3(dq.X, dq.Y, dq.Z) * (2f * inv);
                }

                b.Velocity = v.ToJ();
                b.AngularVelocity = w.ToJ();
                if (v != Vector3.Zero || w != Vector3.Zero)
                {
                    b.SetActivationState(true);
                }
            }
            else if (rb.RotationTarget is { } q)
            {
                if (CanTurnByRate(rb, b, q))
                {
                    // The orientation setter would drop the body's contacts (and their warm start) at every turn:
                    // lend it the yaw rate that reaches the target in this step instead, and take it back after.
                    var dq = TurnTo(b, q);
                    var w = b.AngularVelocity;
                    rb.TurnRate = 2f * MathF.Atan2(dq.Y, dq.W) * inv;
                    b.AngularVelocity = new Jitter2.LinearMath.JVector(w.X, rb.TurnRate, w.Z);
                }
                else
                {
                    b.Orientation = q.ToJ();
                    rb.RotationTarget = null;
                }

                b.SetActivationState(true);
            }

            if (rb.Standing && !rb.IsKinematic)
            {
                Stand(rb, b, inv);
            }
            else if (rb.GroundGrip is not null)
            {
                Ungrip(rb);
            }
        }

        if (full)
        {
            ListMovingBodies();
        }

        KeepColliderLists();
        for (var i = 0; i < staticColliders.Count; i++)
        {
            var c = staticColliders[i];
            if (c.StaticBody is { } sb)
            {
                var o = c.SceneObject;
                var pos = o.Position;
                var rot = o.Rotation;
                if (pos != c.StaticPosition || rot != c.StaticRotation)
                {
                    sb.Position = pos.ToJ();
                    sb.Orientation = rot.ToJ();
                    c.StaticPosition = pos;
                    c.StaticRotation = rot;
                }
            }
        }
    }

    // A parked body is left out once its drawing pose has settled where it was parked (reading it back would change
    // nothing); a body parked or driven later is looked at again after the next change.
    private void ListMovingBodies()
    {
        movingBodies.Clear();
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.Body is null)
            {
                continue;
            }

            var settled = ParkedNow(rb)
                && rb.PreviousPosition == rb.SyncedPosition && rb.CurrentPosition == rb.SyncedPosition
                && rb.PreviousRotation == rb.SyncedRotation && rb.CurrentRotation == rb.SyncedRotation;
            if (!settled)
            {
                movingBodies.Add(rb);
            }
        }
    }

    /// <summary>
    /// What the ground does for a standing body without a contact: it holds the body at its height (the vertical
    /// velocity that brings it back there in this step, where the ground would stop it sinking) and grips it as the
    /// ground's friction would (see <see cref="Grip"/>).
    /// </summary>
    private void Stand(Rigidbody rb, JRigidBody b, float inv)
    {
        var v = b.Velocity;
        var vy = (rb.StandHeight - b.Position.Y) * inv;
        if (vy != v.Y)
        {
            b.Velocity = new Jitter2.LinearMath.JVector(v.X, vy, v.Z);
        }

        Grip(rb, b);
    }

    /// <summary>
    /// The ground's friction on a standing body, solved with its other contacts as a contact with the ground would
    /// be: two motors against the world, one for each way across the ground, holding it still with at most the
    /// force the ground's friction has under its weight (the body's friction times its mass times gravity).
    /// </summary>
    private void Grip(Rigidbody rb, JRigidBody b)
    {
        var most = rb.UseGravity ? b.Friction * rb.Mass * MathF.Abs(world.Gravity.Y) : 0f;
        if (rb.GroundGrip is not { } grip)
        {
            if (most == 0f)
            {
                return;
            }

            var across = world.CreateConstraint<Jitter2.Dynamics.Constraints.LinearMotor>(b, world.NullBody);
            across.Initialize(Jitter2.LinearMath.JVector.UnitX, Jitter2.LinearMath.JVector.UnitX);
            var along = world.CreateConstraint<Jitter2.Dynamics.Constraints.LinearMotor>(b, world.NullBody);
            along.Initialize(Jitter2.LinearMath.JVector.UnitZ, Jitter2.LinearMath.JVector.UnitZ);
            grip = (across, along);
            rb.GroundGrip = grip;
        }

        if (grip.Across.MaximumForce != most)
        {
            grip.Across.MaximumForce = most;
            grip.Along.MaximumForce = most;
        }
    }

    /// <summary>Lets go of a body the ground no longer grips (it stops standing, turns kinematic or is torn down).</summary>
    internal void Ungrip(Rigidbody rb)
    {
        if (rb.GroundGrip is { } grip)
        {
            world.Remove(grip.Across);
            world.Remove(grip.Along);
            rb.GroundGrip = null;
        }
    }

    /// <summary>An upright dynamic body, upright now and asked to stay upright: it can be turned by a yaw rate.</summary>
    private static bool CanTurnByRate(Rigidbody rb, JRigidBody b, Quaternion target)
    {
        if (rb.IsKinematic || !rb.TurnsOnlyAboutVertical)
        {
            return false;
        }

        var now = b.Orientation;
        return MathF.Abs(now.X) < uprightTolerance && MathF.Abs(now.Z) < uprightTolerance
            && MathF.Abs(target.X) < uprightTolerance && MathF.Abs(target.Z) < uprightTolerance;
    }

    /// <summary>
    /// A kinematic body nobody drives, with no solid shape and no dynamic body joined to it, pushes nothing and is
    /// found by nothing, so the step need not place it.
    /// </summary>
    private static bool IsParkable(Rigidbody rb)
    {
        if (!rb.IsKinematic || rb.MoveTarget is not null || rb.RotationTarget is not null)
        {
            return false;
        }

        var cs = rb.Colliders;
        for (var i = 0; i < cs.Count; i++)
        {
            if (!cs[i].BuiltAsTrigger)
            {
                return false;
            }
        }

        if (rb.JointPartners is { } partners)
        {
            for (var i = 0; i < partners.Count; i++)
            {
                if (!partners[i].IsKinematic && partners[i].Body is not null)
                {
                    return false;
                }
            }
        }

        return true;
    }

    private static void Unpark(Rigidbody rb, JRigidBody b)
    {
        if (!rb.PoseParked)
        {
            return;
        }

        var o = rb.SceneObject;
        PlaceAt(rb, b, o.Position, o.Rotation);
        rb.PoseParked = false;
    }

    // Puts the body where its object is now, at once (no sweep), as the pose both sides agree on.
    private static void PlaceAt(Rigidbody rb, JRigidBody b, Vector3 pos, Quaternion rot)
    {
        b.Position = pos.ToJ();
        rb.StandHeight = pos.Y;
        b.Orientation = rot.ToJ();
        rb.SyncedPosition = pos;
        rb.SyncedRotation = rot;
        rb.SetPose(pos, rot, true);
    }

    // The turn from the body's orientation to the target, the short way round.
    private static Quaternion TurnTo(JRigidBody b, Quaternion target)
    {
        var dq = target * Quaternion.Conjugate(b.Orientation.ToN());
        return dq.W < 0f ? Quaternion.Negate(dq) : dq;
    }

    /// <summary>Bodies the world moved write their pose back to their objects, parents before children.</summary>
    private void PullPoses()
    {
        for (var i = 0; i < movingBodies.Count; i++)
        {
            var rb = movingBodies[i];
            if (rb.Body is not { } b)
            {
                continue;
            }

            var o = rb.SceneObject;
            var writeBack = !rb.IsKinematic || rb.MoveTarget is not null || rb.RotationTarget is not null;
            if (writeBack)
            {
                var pos = b.Position.ToN();
                var rot = Quaternion.Normalize(b.Orientation.ToN());
                if (rb.RotationTarget is { } q)
                {
                    rot = q;
                }

                o.Position = pos;
                o.Rotation = rot;
                rb.SetPose(pos, rot, false);
            }
            else
            {
                // A kinematic body nobody drives keeps the pose it was given; if a parent body moved its object during
                // this step, the difference is seen as a move at the next step and the body follows.
                rb.SetPose(rb.SyncedPosition, rb.SyncedRotation, false);
                rb.MoveTarget = null;
                rb.RotationTarget = null;
                continue;
            }

            if (rb.TurnRate != 0f)
            {
                // The lent yaw rate goes, as the step damped it; what contacts added stays.
                var w = b.AngularVelocity;
                b.AngularVelocity = new Jitter2.LinearMath.JVector(w.X, w.Y - (rb.TurnRate * (1f - b.Damping.angular)), w.Z);
                rb.TurnRate = 0f;
            }

            // Read back: a child's world pose may round differently from what was written.
            rb.SyncedPosition = o.Position;
            rb.SyncedRotation = o.Rotation;
            rb.MoveTarget = null;
            rb.RotationTarget = null;
        }
    }
}
