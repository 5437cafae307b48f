using System.Numerics;
using Gridiron.Engine.Physics;
using Gridiron.Engine.Routines;
using Gridiron.Engine.Scene;
using Gridiron.Game.Players.Model;
using Gridiron.Game.Possession;
using Gridiron.Game.Presentation;

namespace Gridiron.Game.Players;

/// <summary>
/// The tackle of one of the user's attackers: a body on the defender layer that starts touching him while he holds
/// the ball throws him up and away from the contact, turns him into a ragdoll and makes his carrier report the catch.
/// </summary>
public sealed class CaughtSystem : Behaviour, ICollisionListener
{
    /// <summary>The carrier on the same player.</summary>
    public BallCarrier? ballCarrier;

    /// <summary>The ragdoll switch of the player's model.</summary>
    public RagdollController? ragdollController;

    /// <inheritdoc/>
    public override void OnStart()
    {
        // The runner built the model at creation, so both are there by now.
        ballCarrier = SceneObject.Root.GetBehaviour<BallCarrier>();
        var model = SceneObject.Root.GetBehaviour<CharacterController>()?.modelObj;
        ragdollController = model.IsAlive() ? model.GetBehaviourInChildren<RagdollController>() : null;
    }

    /// <inheritdoc/>
    public void OnCollisionEnter(Collision collision)
    {
        var carrier = ballCarrier;
        if (!carrier.IsAlive() || !carrier.IsCarryingBall() || collision.SceneObject.Layer != Tackle.DefenderLayer)
        {
            return;
        }

        var point = collision.Point;
        StartRoutine(ForceAdder(Tackle.ThrowDirection(point, Position)));

        // GotCaught clears the hold, so a second defender touching in the same step finds nothing to tackle.
        carrier.GotCaught();
        VFXManager.instance?.SpawnCollision(point);
        Host.Services.Get<Gridiron.Engine.Services.ISoundCues>()?.Play(Gridiron.Game.Presentation.SoundCue.Tackle);
        var feel = FeelManager.instance;
        if (feel is not null)
        {
            feel.PlayDamageHaptic();
            feel.ScreenShake();
        }

        carrier.vFXController?.CloseParticle();
    }

    /// <summary>Throws the player, lets him go limp a moment later and takes him off the field two seconds after.</summary>
    public IEnumerator<Wait> ForceAdder(Vector3 direction)
    {
        Tackle.Throw(SceneObject.Root, direction);
        yield return Wait.Seconds(Tackle.RagdollDelay);
        if (ragdollController.IsAlive())
        {
            ragdollController.EnableRagdoll(true);

            // The limbs carry the throw on as they go limp, so the hit knocks the figure back, not just down.
            ragdollController.AddForce(direction);
        }

        yield return Wait.Seconds(Tackle.RemoveDelay);
        SceneObject.Root.SetActive(false);
    }
}

/// <summary>The parts of a tackle both sides share.</summary>
internal static class Tackle
{
    /// <summary>The layer of every defender, computer- or user-steered: touching the holder from it is a tackle.</summary>
    public const int DefenderLayer = 7;

    /// <summary>Strength of the throw per unit of the player's mass.</summary>
    public const float ImpulsePerMass = 100f;

    /// <summary>Game seconds between the throw and going limp.</summary>
    public const float RagdollDelay = 0.01f;

    /// <summary>Game seconds the ragdoll lies before the user's player leaves the field.</summary>
    public const float RemoveDelay = 2f;

    /// <summary>Up and away from the contact: up minus the unit direction from the player to the point.</summary>
    /// <remarks>A contact straight above gives the zero vector: the player is stopped, not thrown.</remarks>
    public static Vector3 ThrowDirection(Vector3 contactPoint, Vector3 playerPosition)
    {
        var d = contactPoint - playerPosition;
        var length = d.Length();
        d = length > 1e-5f ? d / length : Vector3.Zero;
        return Vector3.UnitY - d;
    }

    /// <summary>Stops the player's root body and gives it an impulse of direction × mass × 100.</summary>
    public static void Throw(SceneObject root, Vector3 direction)
    {
        var body = root.GetBehaviour<Rigidbody>();
        if (!body.IsAlive())
        {
            return;
        }

        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        body.AddImpulse(direction * body.Mass * ImpulsePerMass);
    }
}
