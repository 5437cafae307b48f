using System.Numerics;
using Gridiron.Engine.Scene;

namespace Gridiron.Engine.Feedback;

/// <summary>Shakes the view; the camera registers itself in <see cref="GameHost.Services"/> under this interface.</summary>
public interface ICameraShake
{
    /// <summary>Shakes the view for <paramref name="duration"/> seconds with an amplitude of <paramref name="intensity"/> world units.</summary>
    void Shake(float intensity, float duration);
}

/// <summary>Vibrates the player's controller where it can; the desktop registers it in <see cref="GameHost.Services"/>.</summary>
public interface IRumble
{
    /// <summary>Vibrates at <paramref name="strength"/> (0 to 1) for <paramref name="duration"/> seconds.</summary>
    void Rumble(float strength, float duration);
}

/// <summary>One step of a feedback sequence; it starts <see cref="Delay"/> seconds after the sequence is played.</summary>
public abstract record FeedbackStep
{
    /// <summary>Seconds from the start of the sequence to the start of this step.</summary>
    public float Delay { get; init; }

    /// <summary>How long the step runs once started, seconds.</summary>
    public abstract float Length { get; }
}

/// <summary>Swells an object's scale and lets it spring back to where it was.</summary>
public sealed record ScalePunchStep : FeedbackStep
{
    /// <summary>The object to punch; none punches the player's own object.</summary>
    public SceneObject? Target { get; init; }

    /// <summary>The scale added at the height of the punch (local scale units per axis).</summary>
    public Vector3 Amount { get; init; } = new(0.3f);

    /// <summary>Seconds from the start of the punch until the scale is back.</summary>
    public float Duration { get; init; } = 0.3f;

    /// <summary>Extra swings after the first (0 for a single swell), dying away towards the end.</summary>
    public int Vibrato { get; init; }

    /// <inheritdoc/>
    public override float Length => Duration;
}

/// <summary>Asks the camera (<see cref="ICameraShake"/>) to shake.</summary>
public sealed record CameraShakeStep : FeedbackStep
{
    /// <summary>The shake's amplitude, world units.</summary>
    public float Intensity { get; init; } = 0.5f;

    /// <summary>How long the shake lasts, seconds.</summary>
    public float Duration { get; init; } = 0.3f;

    /// <inheritdoc/>
    public override float Length => 0f;
}

/// <summary>Asks the controller (<see cref="IRumble"/>) to vibrate.</summary>
public sealed record RumbleStep : FeedbackStep
{
    /// <summary>Vibration strength, 0 to 1.</summary>
    public float Strength { get; init; } = 0.5f;

    /// <summary>How long the vibration lasts, seconds.</summary>
    public float Duration { get; init; } = 0.2f;

    /// <inheritdoc/>
    public override float Length => 0f;
}

/// <summary>An authored feedback: steps that run side by side, each from its own delay.</summary>
public sealed class FeedbackSequence
{
    /// <summary>A sequence of the given steps.</summary>
    public FeedbackSequence(params FeedbackStep[] steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        foreach (var s in steps)
        {
            ArgumentNullException.ThrowIfNull(s, nameof(steps));
        }

        Steps = [.. steps];
    }

    /// <summary>The steps, in authored order.</summary>
    public IReadOnlyList<FeedbackStep> Steps { get; }
}
