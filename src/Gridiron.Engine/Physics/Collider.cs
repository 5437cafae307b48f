using System.Numerics;
using Gridiron.Engine.Scene;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Gridiron.Engine.Physics;

/// <summary>A collision volume on the object's layer.</summary>
/// <remarks>
/// The collider belongs to the nearest <see cref="Rigidbody"/> on its object or an ancestor; with none it is static.
/// Its shape is built when it first starts (or at the next physics step) and follows the object's active flag and
/// <see cref="Behaviour.Enabled"/> from the next step on: a disabled collider touches nothing, triggers nothing and
/// is not found by queries. Its place on the body is taken when the shape is built, from the object's pose relative
/// to the body's object, <see cref="Center"/> and the object's scale. Changing a size rebuilds it at the next step.
/// A trigger collider pushes nothing; it reports overlaps through <see cref="ITriggerListener"/>.
/// </remarks>
public abstract class Collider : Behaviour
{
    private bool isTrigger;
    private bool isGround;
    private bool shapeDirty;
    private Vector3 center;

    /// <summary>A trigger reports overlaps instead of pushing.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger != value)
            {
                isTrigger = value;
                ShapeDirty = true;
            }
        }
    }

    /// <summary>
    /// The flat ground bodies stand on: a <see cref="Rigidbody.Standing"/> body and this collider never touch (the body
    /// needs no contact to stand), where any other body lands on it and lies on it as usual.
    /// </summary>
    public bool IsGround
    {
        get => isGround;
        set
        {
            if (isGround == value)
            {
                return;
            }

            isGround = value;
            if (value && Built && (StaticBody ?? Owner?.Body) is { } b)
            {
                Host.Physics.DropRefusedContacts(b);
            }
        }
    }

    /// <summary>The centre of the volume in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            if (center != value)
            {
                center = value;
                ShapeDirty = true;
            }
        }
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Owner is { IsDestroyed: false } o ? o : (Built ? null : FindOwner());

    internal int Id { get; set; }

    internal bool Registered { get; set; }

    internal bool Built { get; set; }

    internal bool ShapeDirty
    {
        get => shapeDirty;
        set
        {
            shapeDirty = value;
            if (value)
            {
                SceneObject?.Host?.Physics.StructureChanged();
            }
        }
    }

    internal bool BuiltAsTrigger { get; set; }

    internal int SyncedLayer { get; set; }

    internal Vector3 StaticPosition { get; set; }

    internal Quaternion StaticRotation { get; set; }

    internal Rigidbody? Owner { get; set; }

    /// <summary>The shape in the world (solid colliders) or the free-standing volume of a trigger.</summary>
    internal RigidBodyShape? Shape { get; set; }

    /// <summary>The body of a static collider.</summary>
    internal JRigidBody? StaticBody { get; set; }

    /// <summary>The volume's pose relative to its body (solid colliders bake it into <see cref="Shape"/>).</summary>
    internal Vector3 OffsetPosition { get; set; }

    internal Quaternion OffsetRotation { get; set; } = Quaternion.Identity;

    /// <summary>The library volume at the origin, kept while the collider is off (see <c>PhysicsWorld.PrepareShapes</c>).</summary>
    internal RigidBodyShape? PreparedBase { get; set; }

    /// <summary>The volume as it goes on its body: <see cref="PreparedBase"/>, or it moved to its place there.</summary>
    internal RigidBodyShape? PreparedShape { get; set; }

    internal Vector3 PreparedScale { get; set; }

    internal Vector3 PreparedOffsetPosition { get; set; }

    internal Quaternion PreparedOffsetRotation { get; set; } = Quaternion.Identity;

    /// <inheritdoc/>
    public override void OnCreate()
    {
        Host.Physics.Register(this);
        PhysicsWorld.PrepareShapes(this, FindOwner());
    }

    /// <summary>Enabled or not, the shape is built or torn down at the next step.</summary>
    internal override void EnabledChanged() => SceneObject?.Host?.Physics.StructureChanged();

    /// <inheritdoc/>
    public override void OnStart() => Host.Physics.BuildNow(this);

    /// <inheritdoc/>
    public override void OnDestroy() => SceneObject.Host?.Physics.MarkDirty();

    internal Rigidbody? FindOwner()
    {
        for (var o = SceneObject; o is not null; o = o.Parent)
        {
            var bs = o.BehaviourList;
            for (var i = 0; i < bs.Count; i++)
            {
                if (bs[i] is Rigidbody { IsDestroyed: false } rb)
                {
                    return rb;
                }
            }
        }

        return null;
    }

    /// <summary>The library shape at the origin, carrying this collider so filters can find it.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    /// <summary>Marks the volume for a rebuild at the next step (size changes).</summary>
    protected void Invalidate()
    {
        PreparedBase = null;
        PreparedShape = null;
        ShapeDirty = true;
    }

    internal static Vector3 Abs(Vector3 v) => Vector3.Abs(v);
}

/// <summary>A box collider.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    /// <summary>The full extents of the box, in the object's local units.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            if (!(value.X > 0f && value.Y > 0f && value.Z > 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A box needs a positive size on every axis.");
            }

            if (size != value)
            {
                size = value;
                Invalidate();
            }
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) => new ColliderBox(this, (size * Abs(scale)).ToJ());
}

/// <summary>A sphere collider.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    /// <summary>The radius, in the object's local units (scaled by the largest axis of the object's scale).</summary>
    public float Radius
    {
        get => radius;
        set
        {
            if (!(value > 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A sphere needs a positive radius.");
            }

            if (radius != value)
            {
                radius = value;
                Invalidate();
            }
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var s = Abs(scale);
        return new ColliderSphere(this, radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }
}

/// <summary>A capsule collider along the object's y axis.</summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;

    /// <summary>The radius of the rounded ends and the body.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            if (!(value > 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A capsule needs a positive radius.");
            }

            if (radius != value)
            {
                radius = value;
                Invalidate();
            }
        }
    }

    /// <summary>The total height, caps included; a height below twice the radius makes a sphere.</summary>
    public float Height
    {
        get => height;
        set
        {
            if (!(value > 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A capsule needs a positive height.");
            }

            if (height != value)
            {
                height = value;
                Invalidate();
            }
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var s = Abs(scale);
        var r = radius * MathF.Max(s.X, s.Z);
        var h = height * s.Y;
        return new ColliderCapsule(this, r, MathF.Max(h - (2f * r), 0f));
    }
}

/// <summary>Lets the broad-phase filter and the queries get from a library shape back to its collider.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}

internal sealed class ColliderBox(Collider collider, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Collider { get; } = collider;
}

internal sealed class ColliderSphere(Collider collider, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Collider { get; } = collider;
}

internal sealed class ColliderCapsule(Collider collider, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Collider { get; } = collider;
}

internal sealed class ColliderOffsetShape(Collider collider, RigidBodyShape shape, JVector translation, JMatrix rotation)
    : TransformedShape(shape, translation, rotation), IColliderShape
{
    public Collider Collider { get; } = collider;
}
