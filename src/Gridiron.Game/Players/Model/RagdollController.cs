using Gridiron.Engine.Animation;
using Gridiron.Engine.Physics;
using Gridiron.Engine.Scene;

namespace Gridiron.Game.Players.Model;

/// <summary>
/// Switches the model between animation (limbs kinematic, their colliders off) and ragdoll physics (limbs free under
/// gravity, the player's root body frozen).
/// </summary>
public sealed class RagdollController : Behaviour
{
    /// <summary>Colliders that are on while animated and off while ragdoll.</summary>
    public Collider[] colliderToEnable = [];

    /// <summary>The rigid body of the player's root.</summary>
    public Rigidbody? rb;

    /// <summary>Every collider on the model and below it, inactive ones included.</summary>
    public Collider[] allCollider = [];

    /// <summary>The limb bodies of the ragdoll.</summary>
    public List<Rigidbody> ragdollRigidBodies = [];

    /// <summary>The model's animator.</summary>
    public Animator? anim;

    /// <inheritdoc/>
    public override void OnCreate() => Init();

    /// <inheritdoc/>
    public override void OnStart() => EnableRagdoll(false);

    /// <summary>Collects the colliders and limb bodies, then the player's root body.</summary>
    public void Init()
    {
        var colliders = new List<Collider>();
        SceneObject.GetBehavioursInChildren(colliders);
        allCollider = [.. colliders];
        foreach (var c in allCollider)
        {
            if (ReferenceEquals(c.SceneObject, SceneObject))
            {
                continue;
            }

            var body = c.SceneObject.GetBehaviour<Rigidbody>();
            if (body is not null)
            {
                ragdollRigidBodies.Add(body);
            }
        }

        rb = SceneObject.Root.GetBehaviour<Rigidbody>();
    }

    /// <summary>Turns the ragdoll on (true) or off (false).</summary>
    public void EnableRagdoll(bool enableRagdoll)
    {
        var e = enableRagdoll;
        if (anim.IsAlive())
        {
            anim.Enabled = !e;
        }

        foreach (var c in allCollider)
        {
            if (c.IsAlive())
            {
                c.Enabled = e;
            }
        }

        foreach (var body in ragdollRigidBodies)
        {
            if (body.IsAlive())
            {
                body.UseGravity = e;
                body.IsKinematic = !e;
            }
        }

        foreach (var c in colliderToEnable)
        {
            if (c.IsAlive())
            {
                c.Enabled = !e;
            }
        }

        if (rb.IsAlive())
        {
            rb.UseGravity = !e;
            rb.IsKinematic = e;
        }

        if (e)
        {
            foreach (var body in ragdollRigidBodies)
            {
                if (body.IsAlive())
                {
                    body.Velocity = System.Numerics.Vector3.Zero;
                    body.AngularVelocity = System.Numerics.Vector3.Zero;
                }
            }
        }
    }

    /// <summary>Throws every limb: each starts from rest with an impulse of direction × its mass × 10.</summary>
    public void AddForce(System.Numerics.Vector3 direction)
    {
        foreach (var body in ragdollRigidBodies)
        {
            if (!body.IsAlive())
            {
                continue;
            }

            body.Velocity = System.Numerics.Vector3.Zero;
            body.AngularVelocity = System.Numerics.Vector3.Zero;
            body.AddImpulse(direction * body.Mass * 10f);
        }
    }
}
