/*
 * Turns physical touches into calls on listener behaviours. While the world steps, the bodies'
 * begin-collide events fill a contact list; afterwards each built trigger is tested against nearby
 * solid shapes, and comparing its pairs with the previous step's tells entering from staying.
 * Dispatch then walks both lists and, before each delivery, puts the other party in a shared
 * field, because the cached hooks receive only the behaviour and read the rest from there.
 * Dispatch empties both lists, but the pair sets must survive into the next step.
 */
using System.Numerics;
using Gridiron.Engine.Scene;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Gridiron.Engine.Physics;

// Contacts and triggers: contacts are recorded inside the world step, trigger overlaps found by query after it, and
// both told to the listeners once the step is over.
public sealed partial class PhysicsWorld
{
    internal void DispatchEvents()
    {
        for (var i = 0; i < contacts.Count; i++)
        {
            var r = contacts[i];
            // Set before delivering, since collisionHook reads this field: A's side is told about
            // B, then B's side about A, with the same point.
            currentCollision = new Collision(r.B, r.Point);
            DeliverCollision(r.A);
            currentCollision = new Collision(r.A, r.Point);
            DeliverCollision(r.B);
        }

        for (var i = 0; i < triggerPairs.Count; i++)
        {
            var p = triggerPairs[i];
            var hook = p.IsNew ? triggerEnterHook : triggerStayHook;
            currentOther = p.Other;
            DeliverTrigger(p.Trigger, hook);
            currentOther = p.Trigger;
            DeliverTrigger(p.Other, hook);
        }

        // Drops the references so that finished events don't keep colliders alive.
        currentOther = null;
        currentCollision = default;
        contacts.Clear();
        triggerPairs.Clear();
    }

    /// <summary>
    /// Runs inside the world step as the BeginCollide handler. Both bodies of a pair subscribe to
    /// it, so the shape-pair key lets only the first call of a step through.
    /// </summary>
    private void RecordContact(Arbiter arb)
    {
        ref var cd = ref arb.Handle.Data;
        var key = (cd.Key.Key1, cd.Key.Key2);
        if (!contactKeys.Add(key))
        {
            return;
        }

        if (!byShape.TryGetValue(key.Key1, out var a) || !byShape.TryGetValue(key.Key2, out var b))
        {
            return;
        }

        // Each of the low four bits marks a contact slot in use, and the lowest one set wins: a
        // mask of 6 (binary 0110) skips Contact0 and takes Contact1.
        var mask = cd.UsageMask;
        ref var contact = ref cd.Contact0;
        if ((mask & 1u) == 0)
        {
            if ((mask & 2u) != 0)
            {
                contact = ref cd.Contact1;
            }
            else if ((mask & 4u) != 0)
            {
                contact = ref cd.Contact2;
            }
            else if ((mask & 8u) != 0)
            {
                contact = ref cd.Contact3;
            }
        }

        // The contact offsets are relative to each body's position; the reported point is midway
        // between the two resulting world points.
        var p1 = arb.Body1.Position + contact.RelativePosition1;
        var p2 = arb.Body2.Position + contact.RelativePosition2;
        var point = ((p1 + p2) * 0.5f).ToN();
        contacts.Add(new ContactRecord(a, b, point));
    }

    /// <summary>A trigger's volume sits where its object is now (a held or flying ball is moved by game code).</summary>
    private static void TriggerPose(Collider c, out JVector position, out JQuaternion orientation)
    {
        var o = c.SceneObject;
        var rot = o.Rotation;
        // The centre is scaled, then rotated, then moved: centre (0, 1, 0) at scale 2, turned 90°
        // about Z, lands at (-2, 0, 0) from the object.
        position = (o.Position + Vector3.Transform(c.Center * o.LossyScale, rot)).ToJ();
        orientation = rot.ToJ();
    }

    /// <summary>
    /// Solid shapes alone are in the tree, so two triggers never pair with each other.
    /// </summary>
    private void FindTriggerPairs()
    {
        (previousPairs, currentPairs) = (currentPairs, previousPairs);
        currentPairs.Clear();
        KeepColliderLists();
        for (var i = 0; i < triggerColliders.Count; i++)
        {
            var t = triggerColliders[i];
            if (!t.Built || !t.BuiltAsTrigger || t.Shape is not { } shape)
            {
                continue;
            }

            TriggerPose(t, out var pos, out var rot);
            shape.CalculateBoundingBox(in rot, in pos, out var box);
            candidates.Clear();
            var sink = new ListSink(candidates);
            world.DynamicTree.Query(ref sink, in box);
            overlapScratch.Clear();
            var tLayer = t.SceneObject.Layer;
            for (var k = 0; k < candidates.Count; k++)
            {
                if (candidates[k] is not RigidBodyShape s || s is not IColliderShape { Collider: var other })
                {
                    continue;
                }

                if (t.Owner is not null ? ReferenceEquals(other.Owner, t.Owner) : other.Owner is null)
                {
                    // Its own body, or two static volumes: nothing to report.
                    continue;
                }

                // Trigger queries bypass the broad-phase filter, so the layer matrix has to be
                // applied here.
                if (!Layers.CollidesFast(tLayer, other.SceneObject.Layer))
                {
                    continue;
                }

                var body = s.RigidBody;
                var orot = body.Orientation;
                var opos = body.Position;
                if (NarrowPhase.Overlap(shape, s, in rot, in orot, in pos, in opos))
                {
                    overlapScratch.Add(other);
                }
            }

            // Ordering by id keeps the event order independent of the order in which the tree
            // returns candidates.
            if (overlapScratch.Count > 1)
            {
                overlapScratch.Sort(ColliderOrder.ById);
            }

            for (var k = 0; k < overlapScratch.Count; k++)
            {
                var other = overlapScratch[k];
                // Trigger id in the high half, other id in the low: 3 and 7 give 12884901895. The
                // uint cast stops sign extension from overwriting the high half.
                var key = ((long)t.Id << 32) | (uint)other.Id;
                if (currentPairs.Add(key))
                {
                    // A pair missing for even one step counts as new when it returns, so it enters
                    // again.
                    triggerPairs.Add(new TriggerPair(t, other, !previousPairs.Contains(key)));
                }
            }
        }

        candidates.Clear();
        overlapScratch.Clear();
    }

    private void DeliverCollision(Collider side)
    {
        var co = side.SceneObject;
        DeliverCollisionTo(co);
        // A collider on a child object also informs its body's object; when both are the same
        // object, it hears once.
        if (side.Owner?.SceneObject is { } bo && !ReferenceEquals(bo, co))
        {
            DeliverCollisionTo(bo);
        }
    }

    private void DeliverCollisionTo(SceneObject o)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy)
        {
            return;
        }

        var bs = o.BehaviourList;
        for (var i = 0; i < bs.Count; i++)
        {
            var b = bs[i];
            // Checked just before each call, so a behaviour disabled or destroyed by an earlier
            // listener is skipped.
            if (b is ICollisionListener && b.Enabled && !b.IsDestroyed)
            {
                host.CallListener(b, collisionHook);
            }
        }
    }

    private void DeliverTrigger(Collider side, Action<Behaviour> hook)
    {
        var co = side.SceneObject;
        DeliverTriggerTo(co, hook);
        if (side.Owner?.SceneObject is { } bo && !ReferenceEquals(bo, co))
        {
            DeliverTriggerTo(bo, hook);
        }
    }

    private static void DeliverTriggerTo(SceneObject o, Action<Behaviour> hook)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy)
        {
            return;
        }

        var bs = o.BehaviourList;
        for (var i = 0; i < bs.Count; i++)
        {
            var b = bs[i];
            if (b is ITriggerListener && b.Enabled && !b.IsDestroyed)
            {
                // Being static, this goes through the object's own host; with no host, nothing is
                // called.
                o.Host?.CallListener(b, hook);
            }
        }
    }

    private readonly record struct ContactRecord(Collider A, Collider B, Vector3 Point)
    {
        /// <summary>Contacts in the order their colliders were made: the same in every run of one seed.</summary>
        public static readonly Comparison<ContactRecord> ByColliders = (x, y) =>
            x.A.Id != y.A.Id ? x.A.Id.CompareTo(y.A.Id) : x.B.Id.CompareTo(y.B.Id);
    }

    private readonly record struct TriggerPair(Collider Trigger, Collider Other, bool IsNew);
}
