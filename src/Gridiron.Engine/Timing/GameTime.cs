namespace Gridiron.Engine.Timing;

/// <summary>The host's clocks: game time (scaled) and real time, and the physics step.</summary>
/// <remarks>
/// Game time advances by min(real delta, <see cref="MaxDelta"/>) × <see cref="TimeScale"/> per frame.
/// At a time scale of 0 no physics step runs and game-time waits stand still; real-time waits go on.
/// </remarks>
public sealed class GameTime
{
    private float timeScale = 1f;

    /// <summary>The global time scale; 1 at start, never negative.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>The physics step length in seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>The largest real delta one frame may turn into game time, so a stall cannot run many steps.</summary>
    public float MaxDelta { get; set; } = 0.1f;

    /// <summary>Game seconds since the host started.</summary>
    public double TimeAsDouble { get; internal set; }

    /// <summary>Game seconds since the host started.</summary>
    public float Now => (float)TimeAsDouble;

    /// <summary>Real seconds since the host started.</summary>
    public double RealTime { get; internal set; }

    /// <summary>The frame's game delta; inside a physics step, the step length.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDelta;

    /// <summary>The frame's game delta, even inside a physics step.</summary>
    public float FrameDelta { get; internal set; }

    /// <summary>The frame's real delta (clamped to <see cref="MaxDelta"/>).</summary>
    public float RealDeltaTime { get; internal set; }

    /// <summary>Frames run so far.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>Physics steps run so far.</summary>
    public long PhysicsStepCount { get; internal set; }

    /// <summary>True while a physics step is in progress.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>
    /// How far game time has run past the last physics step, as a fraction of a step (0 to 1): the renderer
    /// interpolates positions by it.
    /// </summary>
    public float InterpolationAlpha { get; internal set; }
}
