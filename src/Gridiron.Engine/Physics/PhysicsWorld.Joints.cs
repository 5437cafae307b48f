using System.Numerics;

namespace Gridiron.Engine.Physics;

// Ragdoll joints: made on request, built in the world once both bodies exist, gone with either.
public sealed partial class PhysicsWorld
{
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
        ParkingChanged();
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
        ParkingChanged();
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
}
