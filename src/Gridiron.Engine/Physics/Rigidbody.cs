using System.Numerics;
using Gridiron.Engine.Scene;
using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Gridiron.Engine.Physics;

/// <summary>Puts its object under physics: gravity, contacts, impulses, and the colliders on it and below it.</summary>
/// <remarks>
/// The body is made when the behaviour first starts (or at the next physics step), at the object's pose, and is
/// removed while the object is inactive and for good when it is destroyed (before the next step).
/// Before each step the body takes the object's pose if game code moved the object (a teleport); after the step the
/// object takes the body's pose. A kinematic body follows its object (or <see cref="MovePosition"/>) by velocity,
/// so it still pushes dynamic bodies; forces and contacts never move it. Writes between steps apply at once.
/// </remarks>
public sealed class Rigidbody : Behaviour
{
    private float mass = 1f;
    private bool useGravity = true;
    private bool isKinematic;
    private bool upright;
    private bool standing;
    private Vector3 velocity;
    private Vector3 angularVelocity;
    private Vector3 pendingImpulse;
    private Vector3 pendingForce;

    /// <summary>The mass in kilograms.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A body needs a positive, finite mass.");
            }

            mass = value;
            if (Body is not null)
            {
                Host.Physics.RecomputeMass(this);
            }
        }
    }

    /// <summary>Whether gravity pulls the body.</summary>
    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (Body is { } b)
            {
                b.AffectedByGravity = value && !standing;
                b.SetActivationState(true);
            }
        }
    }

    /// <summary>A kinematic body follows its object's pose and is not moved by forces, contacts or gravity.</summary>
    /// <remarks>Switching either way stops the body (velocity and angular velocity zero).</remarks>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value)
            {
                return;
            }

            isKinematic = value;
            SceneObject?.Host?.Physics.ParkingChanged();
            velocity = Vector3.Zero;
            angularVelocity = Vector3.Zero;
            MoveTarget = null;
            RotationTarget = null;
            if (Body is { } b)
            {
                b.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                b.Velocity = default;
                b.AngularVelocity = default;
                if (!value)
                {
                    Host.Physics.RecomputeMass(this);
                }

                b.SetActivationState(true);
            }
        }
    }

    /// <summary>Keeps the body upright: it moves freely but only turns about the world's vertical axis.</summary>
    public bool Upright
    {
        get => upright;
        set
        {
            upright = value;
            if (Body is { } b)
            {
                b.AllowedMotion = Axes;
            }
        }
    }

    /// <summary>
    /// Keeps the body standing where it is on the ground: it moves only across it, at the height it has, turns only
    /// about the vertical, and touches no collider marked <see cref="Collider.IsGround"/> (it needs no contact to
    /// stand, and the ground holds it up without one). It still pushes and is blocked by every other body.
    /// </summary>
    /// <remarks>
    /// Turn it off before the body should leave the ground (a throw, a jump, a fall): it is then an ordinary body,
    /// gravity takes it and it lands on the ground through contacts. Turning it on drops the body's contacts with
    /// the ground at once.
    /// </remarks>
    public bool Standing
    {
        get => standing;
        set
        {
            if (standing == value)
            {
                return;
            }

            standing = value;
            if (Body is { } b)
            {
                b.AllowedMotion = Axes;
                b.AffectedByGravity = useGravity && !value;
                StandHeight = b.Position.Y;
                if (value)
                {
                    Host.Physics.DropRefusedContacts(b);
                }
                else
                {
                    Host.Physics.Ungrip(this);
                }

                b.SetActivationState(true);
            }
        }
    }

    /// <summary>True when the body only turns about the vertical (upright or standing).</summary>
    internal bool TurnsOnlyAboutVertical => upright || standing;

    /// <summary>The motors that stand in for the ground's friction while the body stands (see <c>PhysicsWorld.Grip</c>).</summary>
    internal (Jitter2.Dynamics.Constraints.LinearMotor Across, Jitter2.Dynamics.Constraints.LinearMotor Along)? GroundGrip { get; set; }

    /// <summary>The height a standing body is held at: where it stood when it began standing or was last put.</summary>
    internal float StandHeight { get; set; }

    /// <summary>
    /// The library's motion axes for <see cref="Upright"/> and <see cref="Standing"/>. A standing body keeps its vertical
    /// axis free and is held at its height by the step instead: with the library's own plane-only motion, a player
    /// pressed against a wall met that wall's friction along the one axis he could not move on, and the step made his
    /// pose not a number.
    /// </summary>
    private MotionAxes Axes => upright || standing ? MotionAxes.Linear | MotionAxes.AngularY : MotionAxes.All;

    /// <summary>The linear velocity in m/s; writes on a kinematic body are ignored.</summary>
    public Vector3 Velocity
    {
        get => Body is { } b ? b.Velocity.ToN() : velocity;
        set
        {
            if (isKinematic)
            {
                return;
            }

            velocity = value;
            if (Body is { } b)
            {
                b.Velocity = value.ToJ();
                b.SetActivationState(true);
            }
        }
    }

    /// <summary>The angular velocity in rad/s (world axes); writes on a kinematic body are ignored.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is { } b ? b.AngularVelocity.ToN() : angularVelocity;
        set
        {
            if (isKinematic)
            {
                return;
            }

            angularVelocity = value;
            if (Body is { } b)
            {
                b.AngularVelocity = value.ToJ();
                b.SetActivationState(true);
            }
        }
    }

    /// <summary>The body's world position after the step before the last one (for drawing between steps).</summary>
    public Vector3 PreviousPosition { get; private set; }

    /// <summary>The body's world rotation after the step before the last one.</summary>
    public Quaternion PreviousRotation { get; private set; } = Quaternion.Identity;

    /// <summary>The body's world position after the last step (or where it was put since).</summary>
    public Vector3 CurrentPosition { get; private set; }

    /// <summary>The body's world rotation after the last step (or where it was put since).</summary>
    public Quaternion CurrentRotation { get; private set; } = Quaternion.Identity;

    /// <summary>True while the body is asleep (at rest, not simulated until something wakes it).</summary>
    public bool IsSleeping => Body is { } b && !b.IsActive;

    internal JRigidBody? Body { get; set; }

    internal int Id { get; set; }

    internal bool Registered { get; set; }

    internal Vector3? MoveTarget { get; set; }

    internal Quaternion? RotationTarget { get; set; }

    /// <summary>The yaw rate (rad/s) this step lent the body to turn it, taken back after the step.</summary>
    internal float TurnRate { get; set; }

    /// <summary>The object's pose as the physics last wrote or read it, to tell game-code moves apart.</summary>
    internal Vector3 SyncedPosition { get; set; }

    internal Quaternion SyncedRotation { get; set; }

    /// <summary>True while the step leaves the body where it is (see <c>PhysicsWorld.IsParkable</c>).</summary>
    internal bool PoseParked { get; set; }

    /// <summary>The world's parking version when the body was last found parkable.</summary>
    internal int ParkedVersion { get; set; }

    internal List<Collider> Colliders { get; } = new(1);

    internal List<Rigidbody>? JointPartners { get; set; }

    /// <summary>The drawing pose between the last two steps; <paramref name="alpha"/> is the host's interpolation alpha.</summary>
    public Vector3 InterpolatedPosition(float alpha) => Vector3.Lerp(PreviousPosition, CurrentPosition, alpha);

    /// <summary>The drawing rotation between the last two steps.</summary>
    public Quaternion InterpolatedRotation(float alpha) => Quaternion.Slerp(PreviousRotation, CurrentRotation, alpha);

    /// <summary>Moves the body towards <paramref name="position"/> over the next step.</summary>
    /// <remarks>
    /// A dynamic body gets the velocity that reaches the target in one step, keeping its vertical velocity, so it
    /// still pushes and is blocked by others; the step is measured from where the object was last put (a teleport
    /// since the last step included). A kinematic body is driven exactly there. Before the body exists the
    /// object is simply placed.
    /// </remarks>
    public void MovePosition(Vector3 position)
    {
        if (Body is not { } b)
        {
            SceneObject.Position = position;
            return;
        }

        if (isKinematic)
        {
            MoveTarget = position;
            if (PoseParked)
            {
                // Set aside by the last steps: driven now, it must be looked at again.
                Host.Physics.ParkingChanged();
            }

            return;
        }

        // A teleport since the last step has not reached the body yet: step from the new place, or the jump counts twice.
        var o = SceneObject;
        var from = o.Position != SyncedPosition ? o.Position : b.Position.ToN();
        var dt = Host.Time.FixedDeltaTime;
        var v = (position - from) / dt;
        v.Y = b.Velocity.Y;
        b.Velocity = v.ToJ();
        b.SetActivationState(true);
    }

    /// <summary>Turns the body to <paramref name="rotation"/> at the next step.</summary>
    /// <remarks>
    /// An upright dynamic body turned about the vertical is turned by a yaw rate for that one step, so it keeps its
    /// contacts with what it touches; any other body is set to the rotation.
    /// </remarks>
    public void MoveRotation(Quaternion rotation)
    {
        if (Body is null)
        {
            SceneObject.Rotation = rotation;
            return;
        }

        RotationTarget = Quaternion.Normalize(rotation);
        if (PoseParked)
        {
            Host.Physics.ParkingChanged();
        }
    }

    /// <summary>Adds an instant change of momentum (N·s) at the centre; ignored on a kinematic body.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (isKinematic)
        {
            return;
        }

        if (Body is { } b)
        {
            b.ApplyImpulse(impulse.ToJ(), true);
        }
        else
        {
            pendingImpulse += impulse;
        }
    }

    /// <summary>Adds a force (N) at the centre for the next step; ignored on a kinematic body.</summary>
    public void AddForce(Vector3 force)
    {
        if (isKinematic)
        {
            return;
        }

        if (Body is { } b)
        {
            b.AddForce(force.ToJ(), true);
        }
        else
        {
            pendingForce += force;
        }
    }

    /// <summary>Wakes a sleeping body.</summary>
    public void WakeUp() => Body?.SetActivationState(true);

    /// <inheritdoc/>
    public override void OnCreate() => Host.Physics.Register(this);

    /// <inheritdoc/>
    public override void OnStart() => Host.Physics.BuildNow(this);

    /// <inheritdoc/>
    public override void OnDestroy() => SceneObject.Host?.Physics.MarkDirty();

    /// <summary>Copies the settings made before the body existed onto the new body.</summary>
    internal void ApplyTo(JRigidBody b)
    {
        b.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = useGravity && !standing;
        StandHeight = b.Position.Y;
        b.AllowedMotion = Axes;
        if (!isKinematic)
        {
            b.Velocity = velocity.ToJ();
            b.AngularVelocity = angularVelocity.ToJ();
            if (pendingImpulse != Vector3.Zero)
            {
                b.ApplyImpulse(pendingImpulse.ToJ(), true);
            }

            if (pendingForce != Vector3.Zero)
            {
                b.AddForce(pendingForce.ToJ(), true);
            }
        }

        pendingImpulse = Vector3.Zero;
        pendingForce = Vector3.Zero;
    }

    /// <summary>Keeps the velocities across a rebuild (deactivation and reactivation).</summary>
    internal void CaptureFrom(JRigidBody b)
    {
        velocity = b.Velocity.ToN();
        angularVelocity = b.AngularVelocity.ToN();
    }

    internal void SetPose(Vector3 position, Quaternion rotation, bool resetPrevious)
    {
        if (resetPrevious)
        {
            PreviousPosition = position;
            PreviousRotation = rotation;
        }
        else
        {
            PreviousPosition = CurrentPosition;
            PreviousRotation = CurrentRotation;
        }

        CurrentPosition = position;
        CurrentRotation = rotation;
    }
}
