using System.Numerics;
using Gridiron.Engine.Physics;
using Gridiron.Engine.Scene;

namespace Gridiron.Engine.Navigation;

/// <summary>
/// Walks its object along paths on the host's <see cref="GameHost.NavMesh"/>: speed ramps up by
/// <see cref="Acceleration"/>, the object turns by <see cref="AngularSpeed"/> and stops within
/// <see cref="StoppingDistance"/> of the destination.
/// </summary>
/// <remarks>
/// Timing: a new destination only records the request (<see cref="PathPending"/> turns true); the agent's next
/// physics step computes the path, then moves. Each physics step the agent moves the object by at most
/// <see cref="Speed"/> × step length. A disabled agent neither computes paths nor moves; its path is kept.
/// The agent reads the object's position every step, so whatever else moved the object (a push, a joystick while
/// the agent was disabled) is where it walks on from.
/// On an object with a <see cref="Rigidbody"/> the agent moves the body (<see cref="Rigidbody.MovePosition"/>,
/// <see cref="Rigidbody.MoveRotation"/>), so it still pushes and is blocked by other bodies and keeps its vertical
/// motion; a kinematic body is held by something else (a ragdoll freezes its root) and the agent leaves it still.
/// Without a body the agent places the transform on the path.
/// </remarks>
public sealed class NavMeshAgent : Behaviour, IFixedUpdate
{
    internal const float ArriveEpsilon = 1e-3f;

    // Room for a path round a corner or two from the start, so a new agent's first paths in play allocate nothing.
    private readonly List<Vector3> corners = new(4);
    private int cornerIndex;
    private bool hasPath;
    private bool pathPending;
    private Vector3 requested;
    private float currentSpeed;
    private Vector3 velocity;
    private float speed = 3.5f;
    private float angularSpeed = 120f;
    private float acceleration = 8f;
    private float stoppingDistance;
    private float radius = 0.5f;
    private Rigidbody? body;

    /// <summary>The top speed, world units per second; 0 holds the agent still. Negative or NaN reads as 0.</summary>
    public float Speed
    {
        get => speed;
        set => speed = NonNegative(value);
    }

    /// <summary>The fastest turn, degrees per second.</summary>
    public float AngularSpeed
    {
        get => angularSpeed;
        set => angularSpeed = NonNegative(value);
    }

    /// <summary>How fast the agent picks up speed, world units per second per second.</summary>
    /// <remarks>Slowing down for a lower <see cref="Speed"/> is immediate; braking for the destination follows this rate.</remarks>
    public float Acceleration
    {
        get => acceleration;
        set => acceleration = NonNegative(value);
    }

    /// <summary>The agent stops once it is this close to the end of its path (world units, measured on the ground).</summary>
    public float StoppingDistance
    {
        get => stoppingDistance;
        set => stoppingDistance = NonNegative(value);
    }

    /// <summary>The agent's radius: paths keep this far from the mesh's walls and edges when turning round them.</summary>
    public float Radius
    {
        get => radius;
        set => radius = NonNegative(value);
    }

    /// <summary>Height of the object above the mesh when the agent moves the transform itself.</summary>
    public float BaseOffset { get; set; }

    /// <summary>The areas the agent may walk on (bit k for area k); all by default.</summary>
    public int AreaMask { get; set; } = -1;

    /// <summary>Slow down on the last stretch so the agent stops at the destination instead of overshooting it.</summary>
    public bool AutoBraking { get; set; } = true;

    /// <summary>Turn the object towards the way it walks.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>When true the agent stands still but keeps its path; paths are still computed.</summary>
    public bool IsStopped { get; set; }

    /// <summary>The destination: setting it is <see cref="SetDestination"/>.</summary>
    /// <remarks>Reads the last requested destination (the end of the path once it has been computed).</remarks>
    public Vector3 Destination
    {
        get => hasPath && !pathPending ? corners[^1] : requested;
        set => SetDestination(value);
    }

    /// <summary>True while a path is held (also while a newer one is pending, and after arrival until <see cref="ResetPath"/>).</summary>
    public bool HasPath => hasPath;

    /// <summary>True from a new destination until the agent's next physics step has computed its path.</summary>
    public bool PathPending => pathPending;

    /// <summary>How the last path search ended.</summary>
    public NavPathStatus PathStatus { get; private set; } = NavPathStatus.Invalid;

    /// <summary>The distance left along the path on the ground, world units; 0 without a path.</summary>
    /// <remarks>While a new path is pending this still measures the old one.</remarks>
    public float RemainingDistance
    {
        get
        {
            if (!hasPath || cornerIndex >= corners.Count)
            {
                return 0f;
            }

            var pos = SceneObject.Position;
            var sum = FlatDistance(pos, corners[cornerIndex]);
            for (var i = cornerIndex; i + 1 < corners.Count; i++)
            {
                sum += FlatDistance(corners[i], corners[i + 1]);
            }

            return sum;
        }
    }

    /// <summary>The velocity the agent moved with in its last physics step (on the ground plane); zero while disabled.</summary>
    public Vector3 Velocity => IsActiveAndEnabled ? velocity : Vector3.Zero;

    /// <summary>The corner the agent walks towards, or its position without a path.</summary>
    public Vector3 SteeringTarget => hasPath && cornerIndex < corners.Count ? corners[cornerIndex] : SceneObject.Position;

    /// <summary>The turning points of the current path, start first.</summary>
    public IReadOnlyList<Vector3> Corners => corners;

    /// <summary>Asks for a path to <paramref name="target"/>; it is computed at the agent's next physics step.</summary>
    /// <returns>False, leaving the current path as it is, when the host has no mesh or the target is not a finite point.</returns>
    /// <remarks>A target off the mesh is walked to its nearest mesh point.</remarks>
    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z) || SceneObject.Host?.NavMesh is null)
        {
            return false;
        }

        requested = target;
        pathPending = true;
        return true;
    }

    /// <summary>Drops the path and any pending request; the agent stands.</summary>
    public void ResetPath()
    {
        hasPath = false;
        pathPending = false;
        corners.Clear();
        cornerIndex = 0;
        currentSpeed = 0f;
        velocity = Vector3.Zero;
    }

    /// <summary>Puts the agent at the mesh point nearest to <paramref name="position"/> at once, dropping its path.</summary>
    /// <returns>False, moving nothing, when there is no mesh or no polygon on the agent's areas.</returns>
    public bool Warp(Vector3 position)
    {
        var mesh = SceneObject.Host?.NavMesh;
        if (mesh is null || !mesh.SamplePosition(position, float.PositiveInfinity, AreaMask, out var hit))
        {
            return false;
        }

        ResetPath();
        SceneObject.Position = hit + new Vector3(0f, BaseOffset, 0f);
        return true;
    }

    /// <inheritdoc/>
    public void FixedUpdate()
    {
        var dt = Time.DeltaTime;
        if (pathPending)
        {
            ComputePath();
        }

        var rb = Body();
        if (rb is { IsKinematic: true })
        {
            currentSpeed = 0f;
            velocity = Vector3.Zero;
            return;
        }

        Move(dt, rb);
    }

    private void ComputePath()
    {
        pathPending = false;
        var mesh = Host.NavMesh;
        if (mesh is null)
        {
            PathStatus = NavPathStatus.Invalid;
            hasPath = false;
            corners.Clear();
            return;
        }

        PathStatus = mesh.CalculatePath(SceneObject.Position, requested, AreaMask, radius, corners);
        hasPath = PathStatus != NavPathStatus.Invalid;
        cornerIndex = hasPath ? 1 : 0;
    }

    private Rigidbody? Body()
    {
        if (!body.IsAlive())
        {
            body = GetBehaviour<Rigidbody>();
        }

        return body;
    }

    private void Move(float dt, Rigidbody? rb)
    {
        var pos = SceneObject.Position;
        var remaining = RemainingDistance;
        var target = hasPath && !IsStopped ? speed : 0f;
        var left = MathF.Max(remaining - stoppingDistance, 0f);
        if (left <= ArriveEpsilon)
        {
            target = 0f;
        }
        else if (AutoBraking)
        {
            target = MathF.Min(target, MathF.Sqrt(2f * acceleration * left));
        }

        currentSpeed = currentSpeed < target ? MathF.Min(currentSpeed + (acceleration * dt), target) : target;
        var step = MathF.Min(currentSpeed * dt, left);
        var next = Advance(pos, step);
        velocity = dt > 0f ? new Vector3(next.X - pos.X, 0f, next.Z - pos.Z) / dt : Vector3.Zero;
        var rotation = SceneObject.Rotation;
        if (UpdateRotation && velocity.LengthSquared() > 1e-8f)
        {
            rotation = TurnTowards(rotation, velocity, angularSpeed * dt);
        }

        if (rb is not null)
        {
            // Standing still is a move too: the body's own horizontal drift is cancelled while the agent has it.
            rb.MovePosition(new Vector3(next.X, pos.Y, next.Z));
            if (rotation != SceneObject.Rotation)
            {
                rb.MoveRotation(rotation);
            }

            return;
        }

        if (next != pos)
        {
            SceneObject.Position = next;
        }

        SceneObject.Rotation = rotation;
    }

    // Walks `step` along the corners from `pos`, passing corners as they are reached; y follows the path.
    private Vector3 Advance(Vector3 pos, float step)
    {
        var q = new Vector3(pos.X, pos.Y - BaseOffset, pos.Z);
        if (!hasPath)
        {
            return pos;
        }

        var rest = step;
        while (cornerIndex < corners.Count)
        {
            var c = corners[cornerIndex];
            var d = FlatDistance(q, c);
            if (d <= rest || d < ArriveEpsilon)
            {
                q = c;
                rest -= d;
                if (cornerIndex == corners.Count - 1)
                {
                    break;
                }

                cornerIndex++;
                continue;
            }

            if (rest <= 0f)
            {
                break;
            }

            var t = rest / d;
            q = new Vector3(q.X + ((c.X - q.X) * t), q.Y + ((c.Y - q.Y) * t), q.Z + ((c.Z - q.Z) * t));
            break;
        }

        return new Vector3(q.X, q.Y + BaseOffset, q.Z);
    }

    private static Quaternion TurnTowards(Quaternion rotation, Vector3 direction, float maxDegrees)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var current = MathF.Atan2(forward.X, forward.Z) * MathUtil.Rad2Deg;
        var wanted = MathF.Atan2(direction.X, direction.Z) * MathUtil.Rad2Deg;
        var delta = wanted - current;
        delta -= 360f * MathF.Floor((delta + 180f) / 360f);
        return MathUtil.Yaw(current + Math.Clamp(delta, -maxDegrees, maxDegrees));
    }

    private static float FlatDistance(Vector3 a, Vector3 b)
    {
        var dx = b.X - a.X;
        var dz = b.Z - a.Z;
        return MathF.Sqrt((dx * dx) + (dz * dz));
    }

    private static float NonNegative(float v) => v > 0f ? v : 0f;
}
