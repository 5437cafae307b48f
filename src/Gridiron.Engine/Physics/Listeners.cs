using System.Numerics;
using Gridiron.Engine.Scene;

namespace Gridiron.Engine.Physics;

/// <summary>What a behaviour learns when its body starts touching another.</summary>
/// <remarks>A value: it stays valid after the callback, but the objects it names may have been destroyed since.</remarks>
public readonly struct Collision
{
    internal Collision(Collider collider, Vector3 point)
    {
        Collider = collider;
        Point = point;
    }

    /// <summary>The other side's collider.</summary>
    public Collider Collider { get; }

    /// <summary>The other side's rigid body, or null when it is a static collider.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The other side's object: the object of its rigid body, or of its collider when it has none.</summary>
    public SceneObject SceneObject => Rigidbody?.SceneObject ?? Collider.SceneObject;

    /// <summary>The first contact point, in world space, halfway between the two touching surfaces.</summary>
    public Vector3 Point { get; }
}

/// <summary>Told when its body starts touching another solid body.</summary>
/// <remarks>
/// Called after the physics step that found the contact, once per new pair of colliders, on behaviours of the
/// collider's object and (when it differs) of its rigid body's object. Both partners are told.
/// </remarks>
public interface ICollisionListener
{
    /// <summary>A contact began.</summary>
    void OnCollisionEnter(Collision collision);
}

/// <summary>Told about overlaps between a trigger collider and other colliders.</summary>
/// <remarks>
/// After every physics step: <see cref="OnTriggerEnter"/> in the first step of an overlap, <see cref="OnTriggerStay"/>
/// in each later step while it lasts (sleeping and kinematic bodies included). Both partners are told, on the
/// collider's object and (when it differs) on its rigid body's object. At least one side must have a rigid body.
/// </remarks>
public interface ITriggerListener
{
    /// <summary>The overlap with <paramref name="other"/> began in this step.</summary>
    void OnTriggerEnter(Collider other);

    /// <summary>The overlap with <paramref name="other"/> lasts into this step.</summary>
    void OnTriggerStay(Collider other);
}
