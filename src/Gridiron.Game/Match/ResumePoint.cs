using Gridiron.Engine.Scene;
using Gridiron.Engine.Timing;
using Gridiron.Game.Services;

namespace Gridiron.Game.Match;

/// <summary>
/// A match as it stood at the start of a play's countdown (its "3"): everything the rest of the match is made from, so
/// a match stopped by a close, a crash or a kill can start that play again and play on as it would have.
/// </summary>
/// <remarks>
/// The draws are taken twice: before the play's field was lined up (a resumed match lines it up again from there)
/// and at the "3" itself. The clocks are the host's, so the countdown's waits and the physics steps fall on the same
/// frames as they did.
/// </remarks>
public sealed class ResumePoint
{
    /// <summary>The career's season the match belongs to.</summary>
    public int Season { get; set; }

    /// <summary>The week the match is played in.</summary>
    public int Week { get; set; }

    /// <summary>The number the match will have in the league once recorded (its last match's plus one).</summary>
    public int Match { get; set; }

    /// <summary>The user's team (home).</summary>
    public string Home { get; set; } = "";

    /// <summary>The opponent (away).</summary>
    public string Away { get; set; } = "";

    /// <summary>Points of the user's team so far.</summary>
    public int HomeScore { get; set; }

    /// <summary>Points of the opponent so far.</summary>
    public int AwayScore { get; set; }

    /// <summary>The play about to start, counted from 1.</summary>
    public int Play { get; set; }

    /// <summary>The side of that play, "Offence" or "Defence".</summary>
    public string Side { get; set; } = "";

    /// <summary>The side of the match's first play.</summary>
    public string FirstSide { get; set; } = "";

    /// <summary>True once the match's first play has started.</summary>
    public bool Started { get; set; }

    /// <summary>Match time left, in seconds.</summary>
    public float TimeLeft { get; set; }

    /// <summary>The match's level of challenge.</summary>
    public Difficulty Level { get; set; }

    /// <summary>Real seconds a step of this countdown takes (the player's setting as it stood).</summary>
    public float CountdownStep { get; set; } = IGameSettings.DefaultCountdownStep;

    /// <summary>The range upgrade level the match is played with.</summary>
    public int Range { get; set; }

    /// <summary>The speed upgrade level the match is played with.</summary>
    public int Speed { get; set; }

    /// <summary>The last play the user called, and how many times in a row: the computer reads a play called often.</summary>
    public PlayCall CallRow { get; set; }

    /// <summary>How many plays in a row <see cref="CallRow"/> was called.</summary>
    public int CallRowLength { get; set; }

    /// <summary>True once the countdown has said that the computer read the row.</summary>
    public bool ReadAnnounced { get; set; }

    /// <summary>Plays started so far.</summary>
    public int PlaysStarted { get; set; }

    /// <summary>The match's numbers so far (a copy, as they stood at the "3").</summary>
    public League.Records.MatchSheet? Sheet { get; set; }

    /// <summary>The host's draws before the play's field was lined up.</summary>
    public RandomState SpawnDraws { get; set; }

    /// <summary>The host's draws at the "3".</summary>
    public RandomState Draws { get; set; }

    /// <summary>The host's clocks at the "3".</summary>
    public ClockReading Clock { get; set; }
}
