using System.Numerics;
using Gridiron.Engine.Scene;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Gridiron.Engine.Physics;

// Keeping the world in line with the behaviours, before each step: bodies and shapes built, torn down or moved to
// another body as objects are made, destroyed, (de)activated, resized or change layer.
public sealed partial class PhysicsWorld
{
    private static bool WantsBody(Rigidbody rb) => rb.IsCreated && !rb.IsDestroyed && rb.SceneObject.ActiveInHierarchy;

    private static bool WantsShape(Collider c) => c.IsCreated && c.IsActiveAndEnabled;

    /// <summary>Brings the world in line with the behaviours: removals, (de)activations, enabled flags, sizes.</summary>
    /// <remarks>Only after something changed that can decide it (see <see cref="StructureChanged"/>).</remarks>
    private void Sync()
    {
        var changed = CatchUp(ref syncedStructure, structureVersion);
        var matrixChanged = CatchUp(ref layersVersion, Layers.Version);
        if (!dirty && !changed && !matrixChanged)
        {
            return;
        }

        if (dirty)
        {
            dirty = false;
            RemoveDestroyed();
        }

        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var want = WantsBody(rb);
            if (want && rb.Body is null)
            {
                BuildBody(rb);
            }
            else if (!want && rb.Body is not null)
            {
                TeardownBody(rb);
            }
        }

        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var want = WantsShape(c);
            var layer = c.SceneObject.Layer;
            if (layer != c.SyncedLayer || matrixChanged)
            {
                // Contacts made under the old layer would go on holding the body: drop them, and wake it.
                c.SyncedLayer = layer;
                if ((c.Owner?.Body ?? c.StaticBody) is { } lb)
                {
                    DropRefusedContacts(lb);
                    lb.SetActivationState(true);
                    WakeTouching(lb);
                }
            }

            if (c.Built)
            {
                // A collider moved under another body (a ball put on a carry point) changes hands.
                var stale = !want || c.ShapeDirty || c.BuiltAsTrigger != c.IsTrigger
                    || (c.Owner is { } o && o.Body is null)
                    || (!ReferenceEquals(c.Owner?.SceneObject, c.SceneObject) && !ReferenceEquals(c.FindOwner(), c.Owner));
                if (stale)
                {
                    UnbuildCollider(c);
                }
            }

            if (want && !c.Built)
            {
                BuildCollider(c);
            }
        }

        for (var i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (!j.IsBuilt)
            {
                TryBuild(j);
            }
        }
    }

    private void RemoveDestroyed()
    {
        for (var i = joints.Count - 1; i >= 0; i--)
        {
            var j = joints[i];
            if (j.Parent.IsDestroyed || j.Child.IsDestroyed)
            {
                RemoveJoint(j);
            }
        }

        // What is left of the removed is listed again.
        ParkingChanged();
        var n = 0;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.IsDestroyed)
            {
                UnbuildCollider(c);
                c.Registered = false;
            }
            else
            {
                colliders[n++] = c;
            }
        }

        colliders.RemoveRange(n, colliders.Count - n);
        n = 0;
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.IsDestroyed)
            {
                if (rb.Body is not null)
                {
                    TeardownBody(rb);
                }

                rb.Registered = false;
            }
            else
            {
                bodies[n++] = rb;
            }
        }

        bodies.RemoveRange(n, bodies.Count - n);
    }

    /// <summary>A library body for <paramref name="o"/>: one its namesake of an earlier play left, or a new one.</summary>
    private JRigidBody NewBody(SceneObject o, Vector3 position, Quaternion rotation, bool isStatic = false)
    {
        var b = spareBodies.Take(world, o.Name);
        if (b is null)
        {
            b = world.CreateRigidBody();
            b.BeginCollide += beginCollide;
            spareBodies.MakeRoom(b, isStatic, StaticContactRoom);
        }

        b.Position = position.ToJ();
        b.Orientation = rotation.ToJ();
        return b;
    }

    private void BuildBody(Rigidbody rb)
    {
        ParkingChanged();
        var o = rb.SceneObject;
        var pos = o.Position;
        var rot = o.Rotation;
        var b = NewBody(o, pos, rot);
        b.Tag = rb;
        rb.Body = b;
        rb.PoseParked = false;
        rb.ApplyTo(b);
        b.SetMassInertia(rb.Mass);
        rb.SyncedPosition = pos;
        rb.SyncedRotation = rot;
        rb.SetPose(pos, rot, true);
        for (var i = 0; i < joints.Count; i++)
        {
            if (!joints[i].IsBuilt)
            {
                TryBuild(joints[i]);
            }
        }
    }

    private void TeardownBody(Rigidbody rb)
    {
        ParkingChanged();
        var b = rb.Body!;
        WakeTouching(b);
        for (var i = rb.Colliders.Count - 1; i >= 0; i--)
        {
            var c = rb.Colliders[i];
            if (c.Shape is not null && !c.BuiltAsTrigger)
            {
                byShape.Remove(c.Shape.ShapeId);
            }

            ResetCollider(c);
        }

        rb.Colliders.Clear();
        for (var i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (ReferenceEquals(j.Parent, rb) || ReferenceEquals(j.Child, rb))
            {
                UnbuildJoint(j);
            }
        }

        Ungrip(rb);
        rb.CaptureFrom(b);
        spareBodies.Keep(b, rb.SceneObject.Name);
        rb.Body = null;
    }

    private void BuildCollider(Collider c)
    {
        ParkingChanged();
        var owner = c.FindOwner();
        if (owner is not null && owner.Body is null)
        {
            if (!WantsBody(owner))
            {
                return;
            }

            BuildBody(owner);
        }

        PrepareShapes(c, owner);
        var offPos = c.PreparedOffsetPosition;
        var offRot = c.PreparedOffsetRotation;
        c.OffsetPosition = offPos;
        c.OffsetRotation = offRot;
        c.Owner = owner;
        c.Built = true;
        c.ShapeDirty = false;
        c.BuiltAsTrigger = c.IsTrigger;
        owner?.Colliders.Add(c);
        if (c.IsTrigger)
        {
            // Triggers stay out of the world: they are found by query after each step and push nothing.
            c.Shape = c.PreparedBase;
            return;
        }

        var o = c.SceneObject;
        var shape = c.PreparedShape!;
        c.Shape = shape;
        byShape[shape.ShapeId] = c;
        if (owner is not null)
        {
            var b = owner.Body!;
            b.AddShape(shape, MassInertiaUpdateMode.Preserve);
            b.SetMassInertia(owner.Mass);
            b.SetActivationState(true);
        }
        else
        {
            var sb = NewBody(o, o.Position, o.Rotation, isStatic: true);
            sb.MotionType = MotionType.Static;
            sb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.StaticBody = sb;
            c.StaticPosition = o.Position;
            c.StaticRotation = o.Rotation;
        }
    }

    /// <summary>
    /// Makes the collider's library shapes for where it sits on its body now, unless those it has fit: a collider
    /// keeps its shapes while it is off, and gets them when it is made, so a ragdoll's limbs switched on by a tackle
    /// build nothing.
    /// </summary>
    internal static void PrepareShapes(Collider c, Rigidbody? owner)
    {
        var o = c.SceneObject;
        var scale = o.LossyScale;
        var localCenter = c.Center * scale;
        var offPos = localCenter;
        var offRot = Quaternion.Identity;
        if (owner is not null && !ReferenceEquals(owner.SceneObject, o))
        {
            var bo = owner.SceneObject;
            var inv = Quaternion.Inverse(bo.Rotation);
            offRot = Quaternion.Normalize(inv * o.Rotation);
            offPos = Vector3.Transform(o.Position - bo.Position, inv) + Vector3.Transform(localCenter, offRot);
        }

        // The volume depends only on the size and scale; its place on the body (a ball handed to another player
        // sits elsewhere on another body) only on the wrapper around it.
        if (c.PreparedBase is null || c.PreparedScale != scale)
        {
            c.PreparedBase = c.CreateShape(scale);
            c.PreparedScale = scale;
            c.PreparedShape = null;
        }

        if (c.PreparedShape is not null && c.PreparedOffsetPosition == offPos && c.PreparedOffsetRotation == offRot)
        {
            return;
        }

        var baseShape = c.PreparedBase;
        c.PreparedOffsetPosition = offPos;
        c.PreparedOffsetRotation = offRot;
        if (c.IsTrigger)
        {
            // A trigger's volume stands free where its object is: the wrapper waits until it turns solid.
            c.PreparedShape = null;
            return;
        }

        c.PreparedShape = offPos == Vector3.Zero && offRot == Quaternion.Identity
            ? baseShape
            : new ColliderOffsetShape(c, baseShape, offPos.ToJ(), JMatrix.CreateFromQuaternion(offRot.ToJ()));
    }

    private void UnbuildCollider(Collider c)
    {
        ParkingChanged();
        if (!c.Built)
        {
            return;
        }

        if (!c.BuiltAsTrigger && c.Shape is { } shape)
        {
            byShape.Remove(shape.ShapeId);
            if (c.StaticBody is { } sb)
            {
                WakeTouching(sb);
                spareBodies.Keep(sb, c.SceneObject.Name);
            }
            else if (c.Owner?.Body is { } b)
            {
                WakeTouching(b);
                b.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                b.SetMassInertia(c.Owner.Mass);
                b.SetActivationState(true);
            }
        }

        c.Owner?.Colliders.Remove(c);
        ResetCollider(c);
    }

    /// <summary>Drops the contacts of <paramref name="b"/> that the world would not make now (another layer, the ground under a standing body).</summary>
    internal void DropRefusedContacts(JRigidBody b)
    {
        staleArbiters.Clear();
        foreach (var arb in b.Contacts)
        {
            ref var cd = ref arb.Handle.Data;
            if (byShape.TryGetValue(cd.Key.Key1, out var x) && byShape.TryGetValue(cd.Key.Key2, out var y)
                && !Touch(Layers, x, y))
            {
                staleArbiters.Add(arb);
            }
        }

        for (var i = 0; i < staleArbiters.Count; i++)
        {
            var other = ReferenceEquals(staleArbiters[i].Body1, b) ? staleArbiters[i].Body2 : staleArbiters[i].Body1;
            if (other.MotionType == MotionType.Dynamic)
            {
                other.SetActivationState(true);
            }

            world.Remove(staleArbiters[i]);
        }

        staleArbiters.Clear();
    }

    /// <summary>Bodies resting on something that goes away must not sleep on in mid-air.</summary>
    private static void WakeTouching(JRigidBody b)
    {
        foreach (var arb in b.Contacts)
        {
            var other = ReferenceEquals(arb.Body1, b) ? arb.Body2 : arb.Body1;
            if (other is { IsValid: true, MotionType: MotionType.Dynamic })
            {
                other.SetActivationState(true);
            }
        }
    }

    private static void ResetCollider(Collider c)
    {
        c.Built = false;
        c.Shape = null;
        c.StaticBody = null;
        c.Owner = null;
    }
}
