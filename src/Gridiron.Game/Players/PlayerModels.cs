using Gridiron.Engine;
using Gridiron.Engine.Animation;
using Gridiron.Engine.Logging;
using Gridiron.Engine.Scene;
using Gridiron.Game.League.Records;
using Gridiron.Game.Players.Model;
using Gridiron.Game.Possession;

namespace Gridiron.Game.Players;

/// <summary>
/// What the player behaviours of both sides do with a team's model: copying it, handing its parts to the carrier,
/// the user's speed upgrade, and stopping the run at the end of the play.
/// </summary>
internal static class PlayerModels
{
    /// <summary>The user's upgrade: v grows by <paramref name="level"/> per cent.</summary>
    public static float Upgrade(float value, int level) => value + (value * level / 100f);

    /// <summary>
    /// Copies the team's player model as a child of <paramref name="parent"/>, at the template's own local placement;
    /// none when the team or its model is missing (the team table has logged the missing name).
    /// </summary>
    public static SceneObject? Copy(GameHost host, TeamUnit? unit, SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (unit?.charModel is null || !parent.IsAlive())
        {
            return null;
        }

        var tree = unit.charModel();
        var localPosition = tree.LocalPosition;
        var localRotation = tree.LocalRotation;
        return host.Instantiate(tree, parent.TransformPoint(localPosition), parent.Rotation * localRotation, parent);
    }

    /// <summary>Hands the model's carry pose, ball carry point and animator to the carrier, those the model has.</summary>
    public static void HandPartsTo(ICarrier carrier, SceneObject model, Animator? animator)
    {
        ArgumentNullException.ThrowIfNull(carrier);
        ArgumentNullException.ThrowIfNull(model);
        var rig = model.GetBehaviourInChildren<RigController>();
        if (rig is not null)
        {
            carrier.SetRigController(rig);
        }

        var carryPoint = model.GetBehaviourInChildren<CarryPointManager>()?.ballCarryPoint;
        if (carryPoint is not null)
        {
            carrier.SetCarryPoint(carryPoint);
        }

        if (animator is not null)
        {
            carrier.SetAnimator(animator);
        }
    }

    /// <summary>The end of the play for a player with a model: his word goes to the log and he stops running.</summary>
    /// <remarks>Without an animator (a player whose model was never built) nothing is written.</remarks>
    public static void StopRunning(Animator? animator, GameLog log, string word)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (animator.IsAlive())
        {
            log.Info(word);
            animator.SetBool("Run", false);
        }
    }
}
