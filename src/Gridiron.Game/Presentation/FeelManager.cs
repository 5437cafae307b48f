using System.Numerics;
using Gridiron.Engine.Feedback;
using Gridiron.Engine.Scene;

namespace Gridiron.Game.Presentation;

/// <summary>
/// The physical echo of the game: a hard haptic for a tackle, a light one for a caught pass, and the screen shake.
/// </summary>
public sealed class FeelManager : Behaviour
{
    private const float shakeDuration = 0.5f;
    private const float shakeMagnitude = 0.5f;

    /// <summary>Plays the tackle sequence.</summary>
    public FeedbackPlayer? damageHaptic;

    /// <summary>Plays the caught-pass sequence.</summary>
    public FeedbackPlayer? passHaptic;

    /// <summary>The camera rig that shakes.</summary>
    public CameraManager? cameraManager;

#pragma warning disable IDE1006 // the match scene reaches its managers through "instance"
    /// <summary>The scene's feel manager.</summary>
    public static FeelManager? instance => SceneInstance<FeelManager>.Value;
#pragma warning restore IDE1006

    /// <inheritdoc/>
    public override void OnCreate() => SceneInstance<FeelManager>.TryClaim(this);

    /// <summary>Plays the tackle haptic, if one is set.</summary>
    public void PlayDamageHaptic()
    {
        if (damageHaptic.IsAlive())
        {
            damageHaptic.PlayFeedbacks();
        }
    }

    /// <summary>Plays the caught-pass haptic, if one is set.</summary>
    public void PlayPassHaptic()
    {
        if (passHaptic.IsAlive())
        {
            passHaptic.PlayFeedbacks();
        }
    }

    /// <summary>Points both haptics' punches at <paramref name="target"/> (the ball of the play), where the eye is.</summary>
    public void SetPunchTarget(SceneObject? target)
    {
        if (damageHaptic.IsAlive())
        {
            damageHaptic.Target = target;
        }

        if (passHaptic.IsAlive())
        {
            passHaptic.Target = target;
        }
    }

    /// <summary>Half a second of shake, 0.5 units at first and fading to nothing.</summary>
    public void ScreenShake()
    {
        if (cameraManager.IsAlive())
        {
            cameraManager.ShakeCamera(shakeDuration, shakeMagnitude, true);
        }
    }

    /// <summary>
    /// The tackle's haptic as the desktop plays it: a strong, short rumble where a gamepad is connected and a punch
    /// of <paramref name="punchTarget"/> (none: the player's own object).
    /// </summary>
    public static FeedbackSequence DamageSequence(SceneObject? punchTarget) => new(
        new RumbleStep { Strength = 0.9f, Duration = 0.25f },
        new ScalePunchStep { Target = punchTarget, Amount = new Vector3(0.18f), Duration = 0.25f, Vibrato = 2 });

    /// <summary>The caught pass's haptic: a light tick of rumble and a small single swell.</summary>
    public static FeedbackSequence PassSequence(SceneObject? punchTarget) => new(
        new RumbleStep { Strength = 0.35f, Duration = 0.08f },
        new ScalePunchStep { Target = punchTarget, Amount = new Vector3(0.08f), Duration = 0.15f });
}
