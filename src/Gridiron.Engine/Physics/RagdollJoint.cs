using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;

namespace Gridiron.Engine.Physics;

/// <summary>A ball-and-socket joint between two bodies with a swing cone and twist limits (a ragdoll's shoulder, hip, neck).</summary>
/// <remarks>Made by <see cref="PhysicsWorld.CreateJoint"/>; it lasts until removed or until either body is destroyed.</remarks>
public sealed class RagdollJoint
{
    private BallSocket? socket;
    private ConeLimit? cone;
    private TwistAngle? twist;

    internal RagdollJoint(Rigidbody parent, Rigidbody child, Vector3 localAnchor, Vector3 localAxis, float swing, float twistMin, float twistMax)
    {
        Parent = parent;
        Child = child;
        LocalAnchor = localAnchor;
        LocalAxis = localAxis;
        SwingDegrees = swing;
        TwistMinDegrees = twistMin;
        TwistMaxDegrees = twistMax;
    }

    /// <summary>The body the joint hangs from.</summary>
    public Rigidbody Parent { get; }

    /// <summary>The limb.</summary>
    public Rigidbody Child { get; }

    /// <summary>The swing limit in degrees.</summary>
    public float SwingDegrees { get; }

    /// <summary>The lower twist limit in degrees.</summary>
    public float TwistMinDegrees { get; }

    /// <summary>The upper twist limit in degrees.</summary>
    public float TwistMaxDegrees { get; }

    /// <summary>True once removed (by hand or with one of its bodies).</summary>
    public bool IsRemoved { get; internal set; }

    /// <summary>True while the joint acts in the world (both bodies exist).</summary>
    public bool IsBuilt => socket is not null;

    /// <summary>How far apart the two halves of the socket are, in metres (0 when the joint holds exactly).</summary>
    public float Separation => socket is null ? 0f : (socket.Anchor1 - socket.Anchor2).Length();

    /// <summary>The joint's centre in the parent body's space.</summary>
    public Vector3 LocalAnchor { get; }

    /// <summary>The limb's axis in the parent body's space (the twist axis and the centre of the swing cone).</summary>
    public Vector3 LocalAxis { get; }

    internal void Built(BallSocket s, ConeLimit c, TwistAngle t)
    {
        socket = s;
        cone = c;
        twist = t;
    }

    internal void Unbuilt()
    {
        socket = null;
        cone = null;
        twist = null;
    }

    internal void RemoveConstraints(World world)
    {
        if (socket is { IsValid: true })
        {
            world.Remove(socket);
        }

        if (cone is { IsValid: true })
        {
            world.Remove(cone);
        }

        if (twist is { IsValid: true })
        {
            world.Remove(twist);
        }
    }
}
