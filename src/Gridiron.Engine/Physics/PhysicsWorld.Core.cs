using System.Numerics;
using Gridiron.Engine.Scene;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Gridiron.Engine.Physics;

/// <remarks>
/// One step: apply what changed since the last step (destroyed, deactivated, disabled or resized bodies and
/// colliders; new joints), push game-code moves into the bodies, step the world single-threaded and repeatably,
/// write the bodies back to their objects, then find trigger overlaps. Contacts found inside the world step are only
/// recorded there; <see cref="DispatchCore"/> tells the listeners once the step is over, so a listener may destroy
/// objects or switch bodies freely: those changes apply at the next step.
/// </remarks>
public sealed partial class PhysicsWorld
{
    private readonly List<Rigidbody> bodies = [];
    private readonly List<Collider> colliders = [];
    private readonly List<RagdollJoint> joints = [];
    private readonly Dictionary<ulong, Collider> byShape = [];
    private readonly List<ContactRecord> contacts = [];
    private readonly HashSet<(ulong, ulong)> contactKeys = [];
    private readonly List<TriggerPair> triggerPairs = [];
    private readonly List<IDynamicTreeProxy> candidates = [];
    private readonly List<Collider> overlapScratch = [];
    private readonly List<Arbiter> staleArbiters = [];
    private int layersVersion;
    private int parkingVersion;
    private HashSet<long> currentPairs = [];
    private HashSet<long> previousPairs = [];
    private World world = null!;
    private Action<Arbiter> beginCollide = null!;
    private Action<Behaviour> collisionHook = null!;
    private Action<Behaviour> triggerEnterHook = null!;
    private Action<Behaviour> triggerStayHook = null!;
    private Collision currentCollision;
    private Collider? currentOther;
    private int nextId;
    private bool dirty;
    private float stepLength = 0.02f;

    /// <summary>The layer names and the collision matrix.</summary>
    public PhysicsLayers Layers { get; } = new();

    /// <summary>Gravity in m/s² (default 9.81 downwards).</summary>
    public Vector3 Gravity
    {
        get => world.Gravity.ToN();
        set => world.Gravity = value.ToJ();
    }

    /// <summary>The number of rigid bodies in the world right now (static colliders' bodies included).</summary>
    public int BodyCount
    {
        get
        {
            var n = 0;
            foreach (var b in bodies)
            {
                if (b.Body is not null)
                {
                    n++;
                }
            }

            foreach (var c in colliders)
            {
                if (c.StaticBody is not null)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Fills <paramref name="results"/> with the enabled colliders that touch a sphere, triggers included.</summary>
    /// <remarks>
    /// The test is exact against each shape, not against its bounding box. Only colliders whose object's layer is
    /// in <paramref name="layerMask"/> count. Results come in the order the colliders were created, so equal cases
    /// always resolve the same way. Bodies are where the last physics step (or their creation) put them.
    /// </remarks>
    /// <returns>The number of colliders found.</returns>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!(radius >= 0f) || float.IsInfinity(radius))
        {
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "The radius must be zero or more.");
        }

        results.Clear();
        var c = center.ToJ();
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        candidates.Clear();
        var sink = new ListSink(candidates);
        world.DynamicTree.Query(ref sink, in box);
        var sphere = new SupportPrimitives.Sphere(MathF.Max(radius, 1e-6f));
        var identity = JQuaternion.Identity;
        var mask = unchecked((uint)layerMask);
        for (var i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not RigidBodyShape s || s is not IColliderShape { Collider: var col })
            {
                continue;
            }

            if ((mask & (1u << col.SceneObject.Layer)) == 0 || !col.IsActiveAndEnabled)
            {
                continue;
            }

            var body = s.RigidBody;
            var rot = body.Orientation;
            var pos = body.Position;
            if (NarrowPhase.Overlap(in sphere, s, in identity, in rot, in c, in pos))
            {
                results.Add(col);
            }
        }

        for (var i = 0; i < colliders.Count; i++)
        {
            var col = colliders[i];
            if (!col.Built || !col.BuiltAsTrigger || col.Shape is not { } shape)
            {
                continue;
            }

            if ((mask & (1u << col.SceneObject.Layer)) == 0 || !col.IsActiveAndEnabled)
            {
                continue;
            }

            TriggerPose(col, out var pos, out var rot);
            if (NarrowPhase.Overlap(in sphere, shape, in identity, in rot, in c, in pos))
            {
                results.Add(col);
            }
        }

        candidates.Clear();
        if (results.Count > 1)
        {
            results.Sort(ColliderOrder.ById);
        }

        return results.Count;
    }

    /// <summary>Switches a set of bodies between kinematic and dynamic (a ragdoll going limp, or back).</summary>
    public void SetKinematic(IReadOnlyList<Rigidbody> set, bool kinematic)
    {
        ArgumentNullException.ThrowIfNull(set);
        for (var i = 0; i < set.Count; i++)
        {
            set[i].IsKinematic = kinematic;
        }
    }

    /// <summary>Joins two bodies at a point, like a shoulder: free to swing within a cone and twist within limits.</summary>
    /// <param name="parent">The body the limb hangs from (e.g. the torso).</param>
    /// <param name="child">The limb.</param>
    /// <param name="worldAnchor">The joint's centre in world space, in the pose the bodies have now.</param>
    /// <param name="worldAxis">The limb's axis in world space (the twist axis and the centre of the swing cone).</param>
    /// <param name="swingDegrees">How far the limb may swing away from the axis.</param>
    /// <param name="twistMinDegrees">The lower twist limit about the axis.</param>
    /// <param name="twistMaxDegrees">The upper twist limit about the axis.</param>
    /// <remarks>
    /// The joint takes effect once both bodies exist (at once, or at the next step). It is only felt while at least
    /// one of the two is dynamic. Joined bodies never collide with each other. It ends with either body.
    /// </remarks>
    public RagdollJoint CreateJoint(Rigidbody parent, Rigidbody child, Vector3 worldAnchor, Vector3 worldAxis,
        float swingDegrees, float twistMinDegrees, float twistMaxDegrees)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(child);
        if (ReferenceEquals(parent, child))
        {
            throw new ArgumentException("A body cannot be joined to itself.", nameof(child));
        }

        if (worldAxis.LengthSquared() < 1e-12f)
        {
            throw new ArgumentException("The joint axis must not be zero.", nameof(worldAxis));
        }

        if (!(swingDegrees >= 0f) || !(twistMinDegrees <= twistMaxDegrees))
        {
            throw new ArgumentOutOfRangeException(nameof(swingDegrees), "Limits must be a non-negative swing and a twist range from low to high.");
        }

        var po = parent.SceneObject;
        var inv = Quaternion.Inverse(po.Rotation);
        var joint = new RagdollJoint(
            parent,
            child,
            Vector3.Transform(worldAnchor - po.Position, inv),
            Vector3.Normalize(Vector3.Transform(worldAxis, inv)),
            swingDegrees,
            twistMinDegrees,
            twistMaxDegrees);
        joints.Add(joint);
        parkingVersion++;
        (parent.JointPartners ??= []).Add(child);
        (child.JointPartners ??= []).Add(parent);
        TryBuild(joint);
        return joint;
    }

    /// <summary>Removes a joint; removing it twice does nothing.</summary>
    public void RemoveJoint(RagdollJoint joint)
    {
        ArgumentNullException.ThrowIfNull(joint);
        if (joint.IsRemoved)
        {
            return;
        }

        UnbuildJoint(joint);
        joint.IsRemoved = true;
        joint.Parent.JointPartners?.Remove(joint.Child);
        joint.Child.JointPartners?.Remove(joint.Parent);
        joints.Remove(joint);
        parkingVersion++;
    }

    // ---- registration, called by the behaviours ----

    internal void Register(Rigidbody rb)
    {
        if (!rb.Registered)
        {
            rb.Registered = true;
            rb.Id = nextId++;
            bodies.Add(rb);
        }
    }

    internal void Register(Collider c)
    {
        if (!c.Registered)
        {
            c.Registered = true;
            c.Id = nextId++;
            colliders.Add(c);
        }
    }

    internal void MarkDirty() => dirty = true;

    /// <summary>A body switched between kinematic and dynamic: which bodies may be parked is decided again.</summary>
    internal void MotionChanged() => parkingVersion++;

    internal void BuildNow(Rigidbody rb)
    {
        if (rb.Body is null && WantsBody(rb))
        {
            BuildBody(rb);
        }
    }

    internal void BuildNow(Collider c)
    {
        if (!c.Built && WantsShape(c))
        {
            BuildCollider(c);
        }
    }

    internal void RecomputeMass(Rigidbody rb)
    {
        if (rb.Body is { } b)
        {
            b.SetMassInertia(rb.Mass);
        }
    }

    // ---- the step ----

    partial void Initialize()
    {
        world = NewWorld();
        beginCollide = RecordContact;
        collisionHook = b => ((ICollisionListener)b).OnCollisionEnter(currentCollision);
        triggerEnterHook = b => ((ITriggerListener)b).OnTriggerEnter(currentOther!);
        triggerStayHook = b => ((ITriggerListener)b).OnTriggerStay(currentOther!);
    }

    private World NewWorld()
    {
        var w = new World
        {
            SolveMode = SolveMode.Deterministic,
        };
        w.BroadPhaseFilter = new LayerFilter(Layers);
        return w;
    }

    partial void StepCore(float dt)
    {
        stepLength = dt;
        contacts.Clear();
        contactKeys.Clear();
        triggerPairs.Clear();
        Sync();
        PushPoses(dt);
        world.Step(dt, false);
        PullPoses();
        FindTriggerPairs();
    }

    partial void DispatchCore()
    {
        for (var i = 0; i < contacts.Count; i++)
        {
            var r = contacts[i];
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

        currentOther = null;
        currentCollision = default;
        contacts.Clear();
        triggerPairs.Clear();
    }

    partial void ClearCore()
    {
        foreach (var c in colliders)
        {
            ResetCollider(c);
            c.Registered = false;
        }

        foreach (var rb in bodies)
        {
            rb.Body = null;
            rb.Colliders.Clear();
            rb.JointPartners = null;
            rb.Registered = false;
        }

        foreach (var j in joints)
        {
            j.Unbuilt();
            j.IsRemoved = true;
        }

        bodies.Clear();
        colliders.Clear();
        joints.Clear();
        byShape.Clear();
        contacts.Clear();
        contactKeys.Clear();
        triggerPairs.Clear();
        currentPairs.Clear();
        previousPairs.Clear();
        world.Clear();
        dirty = false;
    }

    private static bool WantsBody(Rigidbody rb) => rb.IsCreated && !rb.IsDestroyed && rb.SceneObject.ActiveInHierarchy;

    private static bool WantsShape(Collider c) => c.IsCreated && c.IsActiveAndEnabled;

    /// <summary>Brings the world in line with the behaviours: removals, (de)activations, enabled flags, sizes.</summary>
    private void Sync()
    {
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

        var matrixChanged = Layers.Version != layersVersion;
        layersVersion = Layers.Version;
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
                    DropContactsAcrossLayers(lb);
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

    private JRigidBody NewBody(Vector3 position, Quaternion rotation)
    {
        var b = world.CreateRigidBody();
        b.Position = position.ToJ();
        b.Orientation = rotation.ToJ();
        b.BeginCollide += beginCollide;
        return b;
    }

    private void BuildBody(Rigidbody rb)
    {
        parkingVersion++;
        var o = rb.SceneObject;
        var pos = o.Position;
        var rot = o.Rotation;
        var b = NewBody(pos, rot);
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
        parkingVersion++;
        var b = rb.Body!;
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
                // The world drops a body's constraints with it.
                j.Unbuilt();
            }
        }

        rb.CaptureFrom(b);
        WakeTouching(b);
        b.BeginCollide -= beginCollide;
        world.Remove(b);
        rb.Body = null;
    }

    private void BuildCollider(Collider c)
    {
        parkingVersion++;
        var owner = c.FindOwner();
        if (owner is not null && owner.Body is null)
        {
            if (!WantsBody(owner))
            {
                return;
            }

            BuildBody(owner);
        }

        var o = c.SceneObject;
        var scale = o.LossyScale;
        var baseShape = c.CreateShape(scale);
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
            c.Shape = baseShape;
            return;
        }

        RigidBodyShape shape = offPos == Vector3.Zero && offRot == Quaternion.Identity
            ? baseShape
            : new ColliderOffsetShape(c, baseShape, offPos.ToJ(), JMatrix.CreateFromQuaternion(offRot.ToJ()));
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
            var sb = NewBody(o.Position, o.Rotation);
            sb.MotionType = MotionType.Static;
            sb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.StaticBody = sb;
            c.StaticPosition = o.Position;
            c.StaticRotation = o.Rotation;
        }
    }

    private void UnbuildCollider(Collider c)
    {
        parkingVersion++;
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
                sb.BeginCollide -= beginCollide;
                world.Remove(sb);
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

    private void DropContactsAcrossLayers(JRigidBody b)
    {
        staleArbiters.Clear();
        foreach (var arb in b.Contacts)
        {
            ref var cd = ref arb.Handle.Data;
            if (byShape.TryGetValue(cd.Key.Key1, out var x) && byShape.TryGetValue(cd.Key.Key2, out var y)
                && !Layers.CollidesFast(x.SceneObject.Layer, y.SceneObject.Layer))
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

    private void TryBuild(RagdollJoint j)
    {
        if (j.IsRemoved || j.IsBuilt || j.Parent.Body is not { } pb || j.Child.Body is not { } cb)
        {
            return;
        }

        // A parked body's pose in the world is old; the joint is set from where the bodies are drawn.
        Unpark(j.Parent, pb);
        Unpark(j.Child, cb);
        var po = j.Parent.SceneObject;
        var prot = po.Rotation;
        var anchor = (po.Position + Vector3.Transform(j.LocalAnchor, prot)).ToJ();
        var axis = Vector3.Normalize(Vector3.Transform(j.LocalAxis, prot)).ToJ();
        var socket = world.CreateConstraint<Jitter2.Dynamics.Constraints.BallSocket>(pb, cb);
        socket.Initialize(anchor);
        var cone = world.CreateConstraint<Jitter2.Dynamics.Constraints.ConeLimit>(pb, cb);
        cone.Initialize(axis, Jitter2.Dynamics.Constraints.AngularLimit.FromDegree(0f, j.SwingDegrees));
        var twist = world.CreateConstraint<Jitter2.Dynamics.Constraints.TwistAngle>(pb, cb);
        twist.Initialize(axis, axis, Jitter2.Dynamics.Constraints.AngularLimit.FromDegree(j.TwistMinDegrees, j.TwistMaxDegrees));
        j.Built(socket, cone, twist);
    }

    private void UnbuildJoint(RagdollJoint j)
    {
        if (!j.IsBuilt)
        {
            return;
        }

        j.RemoveConstraints(world);
        j.Unbuilt();
    }

    /// <summary>Game-code moves go into the bodies; kinematic targets become velocities.</summary>
    private void PushPoses(float dt)
    {
        var inv = 1f / dt;
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.Body is not { } b)
            {
                continue;
            }

            if (rb.PoseParked && rb.ParkedVersion == parkingVersion && rb.MoveTarget is null && rb.RotationTarget is null)
            {
                continue;
            }

            if (IsParkable(rb))
            {
                // It touches nothing (a live player's limb, its collider off until the ragdoll), so its pose is not
                // needed: it stays put in the world until it gets a shape, a drive or turns dynamic, and the move
                // check below then puts it where its object is.
                rb.ParkedVersion = parkingVersion;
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
            if (moved)
            {
                b.Position = pos.ToJ();
                b.Orientation = rot.ToJ();
                rb.SyncedPosition = pos;
                rb.SyncedRotation = rot;
                rb.SetPose(pos, rot, true);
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
                    var dq = q * Quaternion.Conjugate(b.Orientation.ToN());
                    if (dq.W < 0f)
                    {
                        dq = Quaternion.Negate(dq);
                    }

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
                b.Orientation = q.ToJ();
                rb.RotationTarget = null;
                b.SetActivationState(true);
            }
        }

        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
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
        var pos = o.Position;
        var rot = o.Rotation;
        b.Position = pos.ToJ();
        b.Orientation = rot.ToJ();
        rb.SyncedPosition = pos;
        rb.SyncedRotation = rot;
        rb.SetPose(pos, rot, true);
        rb.PoseParked = false;
    }

    /// <summary>Bodies the world moved write their pose back to their objects, parents before children.</summary>
    private void PullPoses()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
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

            // Read back: a child's world pose may round differently from what was written.
            rb.SyncedPosition = o.Position;
            rb.SyncedRotation = o.Rotation;
            rb.MoveTarget = null;
            rb.RotationTarget = null;
        }
    }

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
        position = (o.Position + Vector3.Transform(c.Center * o.LossyScale, rot)).ToJ();
        orientation = rot.ToJ();
    }

    private void FindTriggerPairs()
    {
        (previousPairs, currentPairs) = (currentPairs, previousPairs);
        currentPairs.Clear();
        for (var i = 0; i < colliders.Count; i++)
        {
            var t = colliders[i];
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

            if (overlapScratch.Count > 1)
            {
                overlapScratch.Sort(ColliderOrder.ById);
            }

            for (var k = 0; k < overlapScratch.Count; k++)
            {
                var other = overlapScratch[k];
                var key = ((long)t.Id << 32) | (uint)other.Id;
                if (currentPairs.Add(key))
                {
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

        var bs = o.Behaviours;
        for (var i = 0; i < bs.Count; i++)
        {
            var b = bs[i];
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

        var bs = o.Behaviours;
        for (var i = 0; i < bs.Count; i++)
        {
            var b = bs[i];
            if (b is ITriggerListener && b.Enabled && !b.IsDestroyed)
            {
                o.Host?.CallListener(b, hook);
            }
        }
    }

    private readonly record struct ContactRecord(Collider A, Collider B, Vector3 Point);

    private readonly record struct TriggerPair(Collider Trigger, Collider Other, bool IsNew);

    private struct ListSink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public readonly void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    private sealed class ColliderOrder : IComparer<Collider>
    {
        public static readonly ColliderOrder Instance = new();

        // Sorting through an IComparer wraps it in a new delegate on every call; one made once sorts for free.
        public static readonly Comparison<Collider> ById = Instance.Compare;

        public int Compare(Collider? x, Collider? y) => (x?.Id ?? -1).CompareTo(y?.Id ?? -1);
    }

    /// <summary>The collision matrix, applied to every candidate pair on every step (so layer changes apply at once).</summary>
    private sealed class LayerFilter(PhysicsLayers layers) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b)
            {
                return true;
            }

            var ca = a.Collider;
            var cb = b.Collider;
            if (!layers.CollidesFast(ca.SceneObject.Layer, cb.SceneObject.Layer))
            {
                return false;
            }

            return ca.Owner?.JointPartners is not { Count: > 0 } partners || cb.Owner is not { } ob || !partners.Contains(ob);
        }
    }
}
