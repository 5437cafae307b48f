namespace Gridiron.Game.Scenes;

/// <summary>
/// One attacking play the user can call: where his team-mates wander while they wait for the ball and how fast, and
/// how the computer's defence plays it once it has read it. Lengths in world units, relative to the holder: aside is
/// either way across the field, ahead is towards the end zone he attacks.
/// </summary>
/// <param name="Name">The card's title, as the player reads it ("Deep").</param>
/// <param name="Line">What the play does, in a few words for the card.</param>
/// <param name="AsideMin">Least sideways offset of a wander point.</param>
/// <param name="AsideMax">Most sideways offset of a wander point.</param>
/// <param name="AheadMin">Least forward offset of a wander point.</param>
/// <param name="AheadMax">Most forward offset of a wander point.</param>
/// <param name="WalkRadius">How far from a wander point a spot on the navigation mesh is looked for.</param>
/// <param name="SpeedScale">Factor on the team-mates' top wander speed.</param>
/// <param name="AccelerationScale">Factor on how fast they reach it.</param>
/// <param name="ReadLean">
/// Once read, where the computer's defenders who mark a receiver (not the holder) wait instead of on him: for a deep
/// play this far ahead of him; for a wide one this far ahead of the ball, in the middle the wide routes leave open; for
/// a quick one this share of the way from him to the ball, in the lane a pass takes.
/// </param>
public sealed record AttackPlan(
    string Name,
    string Line,
    float AsideMin,
    float AsideMax,
    float AheadMin,
    float AheadMax,
    float WalkRadius,
    float SpeedScale,
    float AccelerationScale,
    float ReadLean);

/// <summary>The play calls: the three attacking plays, the three defensive calls' texts and the reading rule.</summary>
public sealed record PlayCallTuning
{
    /// <summary>The team-mates spread towards the sidelines, level with the holder.</summary>
    public AttackPlan Wide { get; init; } = new("Wide", "Spread to the sidelines", 6f, 11f, 0.5f, 4f, 4f, 1f, 1f, 5f);

    /// <summary>The team-mates race far ahead, close to the holder's line.</summary>
    public AttackPlan Deep { get; init; } = new("Deep", "Race far up the field", 1f, 3.5f, 5f, 9f, 4f, 1f, 1f, 5f);

    /// <summary>The team-mates stay close and get there fast, for short passes.</summary>
    public AttackPlan Quick { get; init; } = new("Quick", "Short, fast routes", 2f, 5f, 2f, 4.5f, 3f, 1.1f, 1.5f, 0.5f);

    /// <summary>The card's line of the defence's default call, the team-mates' usual chase.</summary>
    public string ChaseLine { get; init; } = "One on each runner";

    /// <summary>The card's line of the call that sends every team-mate at the holder.</summary>
    public string BlitzLine { get; init; } = "All rush the ball";

    /// <summary>The card's line of the call that puts a team-mate on each receiver.</summary>
    public string CoverLine { get; init; } = "Mark the receivers";

    /// <summary>How far short of the goal line a called play's receivers wait for the ball.</summary>
    public float ShortOfGoal { get; init; } = 3f;

    /// <summary>
    /// When the user calls a play the computer has read once more, its defenders are ready for it: they keep their
    /// pace when the ball is passed and their top speed is this many times their own.
    /// </summary>
    public float ReadySpeedScale { get; init; } = 1.2f;

    /// <summary>How many times in a row the same attacking play is called before the computer's defence reads it.</summary>
    public int ReadAfter { get; init; } = 3;
}
