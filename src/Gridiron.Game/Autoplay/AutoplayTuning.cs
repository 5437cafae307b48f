namespace Gridiron.Game.Autoplay;

/// <summary>Who the autoplay bot plays like.</summary>
public enum AutoplayProfile
{
    /// <summary>Reads the world as it is, every frame, and aims exactly: it proves the rules hold.</summary>
    Expert,

    /// <summary>Plays from what a person could see, late and imprecisely: it measures how hard the game is.</summary>
    Novice,
}

/// <summary>
/// How the autoplay bot handles the controls: click timing in frames, steering distances in world units, and how
/// late and how loosely it sees and aims (seconds and degrees; all zero for the expert). The defaults play a whole
/// season headless without help; tests vary them with <c>with</c>.
/// </summary>
public sealed record AutoplayTuning
{
    /// <summary>The tuning of a profile: the expert's is the defaults.</summary>
    public static AutoplayTuning For(AutoplayProfile profile) => profile switch
    {
        AutoplayProfile.Novice => new AutoplayTuning
        {
            ReactionDelay = 0.25f,
            AimNoiseDegrees = 20f,
            AimInterval = 0.25f,
            LitBeforePass = 0.3f,
            InterceptLead = 0f,
            CallDelay = 0.9f,
            MoveLooseness = 0.35f,
            MixesToStayUnread = false,
        },
        _ => new AutoplayTuning(),
    };

    /// <summary>Frames a button is held down before it is let go (at least one: a press and release in one frame is no click).</summary>
    public int ClickHoldFrames { get; init; } = 2;

    /// <summary>Frames the bot waits after a click before it looks for the next button (the screen settles).</summary>
    public int ClickPauseFrames { get; init; } = 6;

    /// <summary>Frames the finger stays off the stick after a pass before it goes down again.</summary>
    public int RepressFrames { get; init; } = 2;

    /// <summary>Where the finger goes down for the stick, as a fraction of the window (clear of the HUD).</summary>
    public float StickAnchorX { get; init; } = 0.5f;

    /// <summary>Where the finger goes down for the stick, as a fraction of the window (clear of the HUD).</summary>
    public float StickAnchorY { get; init; } = 0.72f;

    /// <summary>How far the finger pushes the stick, as a fraction of the stick's radius.</summary>
    public float StickDeflection { get; init; } = 0.9f;

    /// <summary>Defenders closer to the holder than this bend his run away from them.</summary>
    public float AvoidRadius { get; init; } = 9f;

    /// <summary>Strength of the bend away from a defender right beside the holder (the pull to the end zone is 1).</summary>
    public float AvoidStrength { get; init; } = 2.2f;

    /// <summary>A defender this close to the holder makes him pass, if a team-mate is lit.</summary>
    public float PassDistance { get; init; } = 3.2f;

    /// <summary>Half the width the holder keeps to: beyond it he is pushed back towards the middle.</summary>
    public float SidelineX { get; init; } = 14f;

    /// <summary>Seconds of the attacker's motion the user defender aims ahead of him (0 aims where he is seen).</summary>
    public float InterceptLead { get; init; } = 0.35f;

    /// <summary>Real seconds between the world and what the bot decides from: it sees the play as it was this long ago.</summary>
    public float ReactionDelay { get; init; }

    /// <summary>Each aim of the stick is off by a uniform angle of up to this many degrees either way.</summary>
    public float AimNoiseDegrees { get; init; }

    /// <summary>Real seconds the stick is held where it was aimed before it is aimed again (0: every frame).</summary>
    public float AimInterval { get; init; }

    /// <summary>Seconds a team-mate must have been seen lit before the finger lifts to pass to him.</summary>
    public float LitBeforePass { get; init; }

    /// <summary>
    /// True (the default) calls a play at every countdown; false picks no card. With <see cref="MakesMoves"/> false
    /// too the bot plays as the game was played before calls and moves existed: the same match for the seed.
    /// </summary>
    public bool MakesCalls { get; init; } = true;

    /// <summary>True (the default) makes the moves (sprint, sidestep, dive) where they help; false presses none.</summary>
    public bool MakesMoves { get; init; } = true;

    /// <summary>The bot as the game was played before calls and moves: no card picked, no move pressed.</summary>
    public AutoplayTuning Plain() => this with { MakesCalls = false, MakesMoves = false };

    /// <summary>The attacking play called every time instead of a mix; none mixes them.</summary>
    public Match.PlayCall AttackCall { get; init; }

    /// <summary>The defensive call made every time instead of a mix; none mixes them.</summary>
    public Match.PlayCall DefenceCall { get; init; }

    /// <summary>True never calls the same attacking play a third time running, so the defence never reads it.</summary>
    public bool MixesToStayUnread { get; init; } = true;

    /// <summary>Real seconds into a countdown before the card is picked (a person reads the cards first).</summary>
    public float CallDelay { get; init; }

    /// <summary>How far off, as a share either way, the distances at which a move is made are judged (0: exactly).</summary>
    public float MoveLooseness { get; init; }

    /// <summary>A defender this close ahead of the holder makes him sidestep, when no pass is on.</summary>
    public float SidestepDistance { get; init; } = 2.6f;

    /// <summary>A defender this close (but not right ahead) makes the holder sprint away, stamina allowing.</summary>
    public float SprintFromDistance { get; init; } = 5f;

    /// <summary>The holder sprints for the line from this far out, stamina allowing.</summary>
    public float SprintToGoal { get; init; } = 10f;

    /// <summary>The user defender dives at a holder this close (along the stick).</summary>
    public float DiveReach { get; init; } = 3.6f;
}
