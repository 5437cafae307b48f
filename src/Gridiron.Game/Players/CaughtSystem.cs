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
/// The hit is always felt, and he leaves the field two seconds after going limp.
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
        if (!Tackle.IsTackle(carrier, collision))
        {
            return;
        }

        var point = collision.Point;
        StartRoutine(ForceAdder(Tackle.ThrowDirection(point, Position)));
        Tackle.Catch(Host, carrier, point, collision.SceneObject);
        Tackle.Feel();
        PlayCallouts.instance?.RunnerTackled(CarrierManager.instance is not { ballCarriers.Count: > 0 });
        carrier.vFXController?.CloseParticle();
    }

    /// <summary>Throws the player, lets him go limp a moment later and takes him off the field two seconds after.</summary>
    public IEnumerator<Wait> ForceAdder(Vector3 direction)
    {
        using var fall = Tackle.ThrowAndFall(this, () => ragdollController, direction);
        while (fall.MoveNext())
        {
            yield return fall.Current;
        }

        SceneObject.Root.SetActive(false);
    }
}
