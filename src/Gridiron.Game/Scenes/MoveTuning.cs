namespace Gridiron.Game.Scenes;

/// <summary>
/// The moves: the ball holder's sprint and sidestep, the user defender's dive. Seconds of game time, lengths in world
/// units, speeds as factors on the player's own.
/// </summary>
public sealed record MoveTuning
{
    /// <summary>Factor on the holder's speed while he sprints.</summary>
    public float SprintSpeedScale { get; init; } = 1.5f;

    /// <summary>How long a sprint on a full bar lasts: the bar empties at this pace while he sprints.</summary>
    public float SprintSeconds { get; init; } = 1f;

    /// <summary>How long an empty bar takes to fill again once the sprint is over.</summary>
    public float StaminaRefillSeconds { get; init; } = 5f;

    /// <summary>The least of the bar, 0 to 1, a sprint may start on.</summary>
    public float SprintMinStamina { get; init; } = 0.25f;

    /// <summary>How far the sidestep cuts aside.</summary>
    public float SidestepDistance { get; init; } = 2.5f;

    /// <summary>How long the cut takes.</summary>
    public float SidestepSeconds { get; init; } = 0.2f;

    /// <summary>From the start of a cut to the next one.</summary>
    public float SidestepCooldown { get; init; } = 1.5f;

    /// <summary>How far the dive lunges.</summary>
    public float DiveDistance { get; init; } = 4f;

    /// <summary>How long the lunge takes.</summary>
    public float DiveSeconds { get; init; } = 0.3f;

    /// <summary>How long a dive that tackled nobody leaves the defender on the ground.</summary>
    public float DiveDownSeconds { get; init; } = 1f;
}
