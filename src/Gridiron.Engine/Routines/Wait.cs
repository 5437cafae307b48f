namespace Gridiron.Engine.Routines;

/// <summary>What a routine waits for before its next step.</summary>
public enum WaitKind
{
    /// <summary>The next frame's routine phase.</summary>
    NextFrame,

    /// <summary>After the next physics step.</summary>
    NextPhysicsStep,

    /// <summary>A span of game time (stands still at time scale 0).</summary>
    GameSeconds,

    /// <summary>A span of real time (goes on at time scale 0).</summary>
    RealSeconds,
}

/// <summary>A wait yielded by a routine. A small struct: waiting allocates nothing.</summary>
public readonly record struct Wait(WaitKind Kind, float Duration)
{
    /// <summary>Waits <paramref name="seconds"/> of game time.</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.GameSeconds, seconds);

    /// <summary>Waits <paramref name="seconds"/> of real time.</summary>
    public static Wait RealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds);

    /// <summary>Waits for the next physics step.</summary>
    public static Wait NextPhysicsStep => new(WaitKind.NextPhysicsStep, 0f);

    /// <summary>Waits for the next frame.</summary>
    public static Wait NextFrame => new(WaitKind.NextFrame, 0f);
}
