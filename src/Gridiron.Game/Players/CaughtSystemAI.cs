using System.Numerics;
using Gridiron.Engine.Physics;
using Gridiron.Engine.Routines;
using Gridiron.Engine.Scene;
using Gridiron.Game.Players.Model;
using Gridiron.Game.Possession;
using Gridiron.Game.Presentation;

namespace Gridiron.Game.Players;

/// <summary>
/// The tackle of a computer attacker: the same throw and ragdoll as the user's players get, but the tackled attacker
/// stays down on the field, and the hit is felt only when the user's own defender made it.
/// </summary>
public sealed class CaughtSystemAI : Behaviour, ICollisionListener
{
    /// <summary>The carrier on the same player.</summary>
    public BallCarrierAI? ballCarrier;

    /// <summary>The ragdoll switch of the player's model.</summary>
    public RagdollController? ragdollController;

    private OffenderAIController? offender;

    /// <inheritdoc/>
    public override void OnStart()
    {
        ballCarrier = SceneObject.Root.GetBehaviour<BallCarrierAI>();
        offender = SceneObject.Root.GetBehaviour<OffenderAIController>();
        var model = offender?.modelObj;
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

        // The user feels his own tackles only; his computer team-mates' tackles stay quiet. The picture says whose.
        var userDefender = DefenderManager.instance?.userDefender;
        var byUser = userDefender.IsAlive() && ReferenceEquals(collision.SceneObject.Root, userDefender.SceneObject.Root);
        if (byUser)
        {
            userDefender!.CountTackle();
            Tackle.Feel();
        }

        PlayCallouts.instance?.AttackerTackled(byUser, CarrierAIManager.instance is not { ballCarriers.Count: > 0 });

        if (offender.IsAlive())
        {
            offender.CloseParticle();
        }
    }

    /// <summary>Throws the attacker and lets him go limp a moment later; he stays where he falls.</summary>
    public IEnumerator<Wait> ForceAdder(Vector3 direction) => Tackle.ThrowAndFall(this, () => ragdollController, direction);
}
