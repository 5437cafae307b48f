using System.Numerics;

namespace Gridiron.Game.Scenes;

/// <summary>
/// The match scene's own values: the match length, the squads and where everyone lines up. Lengths are world units
/// (about a metre); the field runs along z with the user's side attacking +z and the centre spot at the origin.
/// </summary>
public sealed record MatchTuning
{
    /// <summary>Match clock at kick-off, in seconds of play (the clock runs only during plays).</summary>
    public float TotalTime { get; init; } = 120f;

    /// <summary>
    /// The side of the first play, for tests and tools: "Offence" or "Defence" (<see cref="Match.SideManager"/>'s
    /// names). Null, the shipped game's value, draws it at random.
    /// </summary>
    public string? FirstSide { get; init; }

    /// <summary>Players on the user's side (cut to the close spawn points).</summary>
    public int HomeSidePlayerCount { get; init; } = 5;

    /// <summary>Players on the computer's side (cut to the far spawn points).</summary>
    public int AwaySidePlayerCount { get; init; } = 5;

    /// <summary>The user's side lines up here (x, z on the ground), facing +z; point 0 is the user defender's.</summary>
    public IReadOnlyList<Vector2> CloseSpawnPoints { get; init; } =
        [new(0f, -8f), new(-6f, -10f), new(6f, -10f), new(-12f, -12f), new(12f, -12f)];

    /// <summary>The computer's side lines up here (x, z on the ground), facing −z.</summary>
    public IReadOnlyList<Vector2> FarSpawnPoints { get; init; } =
        [new(0f, 8f), new(-6f, 10f), new(6f, 10f), new(-12f, 12f), new(12f, 12f)];

    /// <summary>Where the ball waits for the play to start.</summary>
    public Vector3 BallSpawnPoint { get; init; } = new(0f, 1f, 0f);

    /// <summary>The field's size and end zones.</summary>
    public FieldTuning Field { get; init; } = new();

    /// <summary>The camera rig.</summary>
    public CameraTuning Camera { get; init; } = new();
}

/// <summary>The field: lengths in world units along z (length) and x (width).</summary>
public sealed record FieldTuning
{
    /// <summary>Distance between the two goal lines.</summary>
    public float PlayLength { get; init; } = 48f;

    /// <summary>Depth of each end zone behind its goal line.</summary>
    public float EndZoneDepth { get; init; } = 8f;

    /// <summary>Distance between the sidelines.</summary>
    public float Width { get; init; } = 34f;

    /// <summary>Height of the end zones' trigger volumes.</summary>
    public float EndZoneHeight { get; init; } = 4f;

    /// <summary>Walkable ground kept around the field's lines, so players can step out of bounds a little.</summary>
    public float Margin { get; init; } = 3f;
}

/// <summary>The camera rig: positions in world units, angles in degrees, rates per second.</summary>
public sealed record CameraTuning
{
    /// <summary>Where the rig starts and returns to between plays (behind the user's side, high up).</summary>
    public Vector3 RigStart { get; init; } = new(0f, 15f, -26f);

    /// <summary>The ground point the main camera looks at from the start position.</summary>
    public Vector3 LookAt { get; init; } = new(0f, 0f, -2f);

    /// <summary>Reference point of the ground follow: the rig keeps its start offset to it when following the ball.</summary>
    public Vector3 OffsetPoint { get; init; } = new(0f, 0f, -6f);

    /// <summary>Vertical field of view, in degrees.</summary>
    public float FieldOfView { get; init; } = 50f;

    /// <summary>Length of the extra offset's goal, in world units.</summary>
    public float ModifiedOffsetCoeff { get; init; } = 3f;

    /// <summary>How fast the extra offset approaches its goal, per second.</summary>
    public float ModifierOffsetLerpCoeff { get; init; } = 2f;
}
