namespace Gridiron.Game.Replay;

/// <summary>The match's recording of its plays, for the replay.</summary>
public sealed record ReplayTuning
{
    /// <summary>Record every play (the shipped game does; tests compare a match without it).</summary>
    public bool Record { get; init; } = true;

    /// <summary>Seconds of game time recorded after a play ends: the tackled player landing, the celebration's dance.</summary>
    public float TailSeconds { get; init; } = 1.2f;
}
