using System.Numerics;
using Gridiron.Game.Services;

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

    /// <summary>
    /// The level of challenge, for tests and tools; null, the shipped game's value, takes the player's setting (Normal
    /// when no settings are kept, as in a headless run).
    /// </summary>
    public Difficulty? Difficulty { get; init; }

    /// <summary>
    /// True makes every match follow the career's level by Auto's rule, for tests and tools, whatever the settings say;
    /// a fixed <see cref="Difficulty"/> wins over it.
    /// </summary>
    public bool AutoDifficulty { get; init; }

    /// <summary>Players on the user's side (cut to the close spawn points).</summary>
    public int HomeSidePlayerCount { get; init; } = 5;

    /// <summary>Players on the computer's side (cut to the far spawn points).</summary>
    public int AwaySidePlayerCount { get; init; } = 5;

    /// <summary>
    /// The user's side lines up here (x, z on the ground), facing +z; point 0 is the user defender's. Well back from the
    /// computer's side, so the holder has room to run and his team-mates, who soon outrun him, time to get ahead of him.
    /// </summary>
    public IReadOnlyList<Vector2> CloseSpawnPoints { get; init; } =
        [new(0f, -8f), new(-6f, -10f), new(6f, -10f), new(-12f, -12f), new(12f, -12f)];

    /// <summary>The computer's side lines up here (x, z on the ground), facing −z.</summary>
    public IReadOnlyList<Vector2> FarSpawnPoints { get; init; } =
        [new(0f, 8f), new(-6f, 10f), new(6f, 10f), new(-12f, 12f), new(12f, 12f)];

    /// <summary>
    /// Where the ball waits for the play to start (it is handed to a player at "GO!"): just in front of the user's side,
    /// so the attack view's countdown shows the team the ball is about to go to.
    /// </summary>
    public Vector3 BallSpawnPoint { get; init; } = new(0f, 1f, -4f);

    /// <summary>The field's size and end zones.</summary>
    public FieldTuning Field { get; init; } = new();

    /// <summary>The camera rig.</summary>
    public CameraTuning Camera { get; init; } = new();

    /// <summary>The moves of the user's players.</summary>
    public MoveTuning Moves { get; init; } = new();

    /// <summary>The plays the user may call at the countdown.</summary>
    public PlayCallTuning PlayCalls { get; init; } = new();

    /// <summary>The recording of the plays for their replay.</summary>
    public Replay.ReplayTuning Replay { get; init; } = new();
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

    /// <summary>
    /// Ground kept walkable beyond the sidelines and the end lines before the walls; 0 makes the lines themselves the
    /// walls, so no player leaves the playing area.
    /// </summary>
    public float Margin { get; init; }

    /// <summary>
    /// How far inside the walls the navigation mesh ends: about a player's radius, so no computer player is sent to a
    /// spot his body cannot reach.
    /// </summary>
    public float NavMeshInset { get; init; } = 0.5f;

    /// <summary>
    /// How many bodies may lie on the ground at once: both sides' players and their limbs in a pile-up, with room to
    /// spare, so the first such pile-up makes nothing new in the middle of a play.
    /// </summary>
    public int GroundContactRoom { get; init; } = 256;
}

/// <summary>
/// The camera rig: positions in world units, angles in degrees, rates per second. One camera angle serves both kinds
/// of play; the rig's start sets the defence view (the user defender's follow keeps the offset the start has to his
/// spot) and the offset point the attack view (the ball's follow keeps the offset the start has to that point).
/// </summary>
public sealed record CameraTuning
{
    /// <summary>
    /// Where the rig starts and returns to between plays: high behind the user defender's spot (close point 0), so in
    /// defence the ground well behind him stays in the picture.
    /// </summary>
    public Vector3 RigStart { get; init; } = new(0f, 22f, -30f);

    /// <summary>The ground point the main camera looks at from the start position: the user defender's spot.</summary>
    public Vector3 LookAt { get; init; } = new(0f, 0f, -8f);

    /// <summary>
    /// Reference point of the ground follow: the rig keeps the start's offset to it over the ball, which puts the attack
    /// view 15 up and 15 behind the ball.
    /// </summary>
    public Vector3 OffsetPoint { get; init; } = new(0f, 7f, -15f);

    /// <summary>Vertical field of view, in degrees.</summary>
    public float FieldOfView { get; init; } = 50f;

    /// <summary>Length of the rig's extra offset at the start (the defence lean sets it as it goes).</summary>
    public float ModifiedOffsetCoeff { get; init; }

    /// <summary>How fast the extra offset (the defence lean) approaches its goal, per second.</summary>
    public float ModifierOffsetLerpCoeff { get; init; } = 4f;

    /// <summary>The computer's ball is this far from the user defender before the view leans towards it.</summary>
    public float DefenceLeanFrom { get; init; } = 8f;

    /// <summary>World units the defence view leans for every unit the ball is further than <see cref="DefenceLeanFrom"/>.</summary>
    public float DefenceLeanPerUnit { get; init; } = 1.1f;

    /// <summary>
    /// The longest lean of the defence view along the ground, in world units: far enough to keep a holder who got
    /// behind the defender in the picture most of the time, near enough that the two still stand about 24 pixels tall
    /// at 1280 × 720 (30, with a steeper rise, let them shrink to 21).
    /// </summary>
    public float DefenceLeanMax { get; init; } = 24f;

    /// <summary>How much the defence view rises for each unit it leans: a little, so the defender stays in the picture.</summary>
    public float DefenceLeanRise { get; init; } = 0.05f;

    /// <summary>How far past the lines the picture's lower edge may reach before the rig stops following.</summary>
    public float ViewApron { get; init; } = 3f;

    /// <summary>Seconds the attack view takes to catch up with the ball: a pass glides the view to the receiver.</summary>
    public float GroundFollowSmoothTime { get; init; } = 0.3f;
}
