using System.Numerics;
using Gridiron.Game.Scenes;

namespace Gridiron.Game.Players;

/// <summary>
/// The ball holder's two moves and their clocks: a sprint that runs on a stamina bar, and a sidestep with a cooldown.
/// Stepped once per physics step by the runner; nothing here moves the player.
/// </summary>
/// <remarks>
/// A sprint starts on a bar of at least <see cref="MoveTuning.SprintMinStamina"/> and lasts until the bar is empty (a
/// full bar lasts <see cref="MoveTuning.SprintSeconds"/>) or the holder gives the ball up; the bar fills again only
/// while he does not sprint. A sidestep cuts aside for <see cref="MoveTuning.SidestepSeconds"/>, and the next may start
/// <see cref="MoveTuning.SidestepCooldown"/> after the start of the last.
/// </remarks>
public sealed class RunnerMoves
{
    // Clocks are stepped in physics steps whose lengths do not add up exactly; less than this left is nothing left.
    private const float nothingLeft = 1e-4f;

    private float cutLeft;
    private float cooldownLeft;

    /// <summary>Creates the moves with their tuning.</summary>
    public RunnerMoves(MoveTuning tuning) => Tuning = tuning ?? throw new ArgumentNullException(nameof(tuning));

    /// <summary>The moves' tuning.</summary>
    public MoveTuning Tuning { get; }

    /// <summary>The stamina bar, 0 (empty) to 1 (full).</summary>
    public float Stamina { get; private set; } = 1f;

    /// <summary>True while a sprint runs.</summary>
    public bool Sprinting { get; private set; }

    /// <summary>True while a sidestep's cut runs.</summary>
    public bool Cutting => cutLeft > nothingLeft;

    /// <summary>The way the running cut goes (length 1, on the ground).</summary>
    public Vector3 CutDirection { get; private set; }

    /// <summary>The cut's speed, in units per second.</summary>
    public float CutSpeed => Tuning.SidestepDistance / Tuning.SidestepSeconds;

    /// <summary>Seconds until a sidestep may start again; 0 when it may now.</summary>
    public float SidestepCooldownLeft => cooldownLeft > nothingLeft ? cooldownLeft : 0f;

    /// <summary>True when the bar holds enough for a sprint to start.</summary>
    public bool CanSprint => !Sprinting && Stamina >= Tuning.SprintMinStamina;

    /// <summary>The factor on the holder's speed now: the sprint's while it runs, else 1.</summary>
    public float SpeedScale => Sprinting ? Tuning.SprintSpeedScale : 1f;

    /// <summary>Starts a sprint if the bar allows one; false when it does not or one runs.</summary>
    public bool TrySprint()
    {
        if (!CanSprint)
        {
            return false;
        }

        Sprinting = true;
        return true;
    }

    /// <summary>Starts a cut along <paramref name="direction"/> unless one cooled down too recently; false then.</summary>
    public bool TrySidestep(Vector3 direction)
    {
        var flat = new Vector3(direction.X, 0f, direction.Z);
        var length = flat.Length();
        if (SidestepCooldownLeft > 0f || length < 1e-3f)
        {
            return false;
        }

        CutDirection = flat / length;
        cutLeft = Tuning.SidestepSeconds;
        cooldownLeft = Tuning.SidestepCooldown;
        return true;
    }

    /// <summary>The holder gave the ball up: a sprint or a cut under way ends (the cooldown runs on).</summary>
    public void Stop()
    {
        Sprinting = false;
        cutLeft = 0f;
    }

    /// <summary>One physics step of <paramref name="deltaTime"/> seconds on every clock.</summary>
    public void Step(float deltaTime)
    {
        if (Sprinting)
        {
            Stamina -= deltaTime / Tuning.SprintSeconds;
            if (Stamina <= nothingLeft)
            {
                Stamina = 0f;
                Sprinting = false;
            }
        }
        else if (Stamina < 1f)
        {
            Stamina = MathF.Min(1f, Stamina + (deltaTime / Tuning.StaminaRefillSeconds));
        }

        cutLeft = MathF.Max(0f, cutLeft - deltaTime);
        cooldownLeft = MathF.Max(0f, cooldownLeft - deltaTime);
    }
}
