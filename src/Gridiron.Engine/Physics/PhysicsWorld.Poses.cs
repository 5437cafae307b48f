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

    /// <summary>An upright dynamic body, upright now and asked to stay upright: it can be turned by a yaw rate.</summary>
    private static bool CanTurnByRate(Rigidbody rb, JRigidBody b, Quaternion target)
    {
        if (rb.IsKinematic || !rb.Upright)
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
