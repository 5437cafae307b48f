using Gridiron.Engine.Scene;
using Gridiron.Engine.UI;
using Gridiron.Game.League;
using Gridiron.Game.Match;
using Gridiron.Game.Services;

namespace Gridiron.Game.Presentation;

/// <summary>
/// The first-run guide in the match: while a career plays its first match, every countdown says in one line what to
/// do in the coming play, in turn for each side: the basics, what happens at a tackle (the ball goes on to a team-mate
/// by itself, and the play ends only when the last runner is down), the play call and the moves. The player's settings
/// can turn it off. In any match, the countdown after the computer has read the user's play says so instead.
/// </summary>
public sealed class PlayHints : Behaviour, IUpdate
{
    /// <summary>The line before an attacking play.</summary>
    public const string AttackHint = "Drag to run — let go to pass to the dashed ring";

    /// <summary>The line before a defending play.</summary>
    public const string DefenceHint = "Steer the diamond into the ball holder";

    /// <summary>The line before every second attacking play: what a tackle does.</summary>
    public const string AttackTackleHint = "Tackled? A team-mate takes the ball — the last runner down ends it";

    /// <summary>The line before every second defending play: what a tackle does.</summary>
    public const string DefenceTackleHint = "Each tackle hands the ball on — tackle every attacker to end it";

    /// <summary>The guide's line on calling an attacking play, its keys drawn as keys.</summary>
    public static string AttackCallHint => "Call a play with " + CallKeys() + " or a click on its card";

    /// <summary>The guide's line on calling the defence.</summary>
    public static string DefenceCallHint => "Call the defence with " + CallKeys() + " — none called is Chase";

    /// <summary>The guide's line on the holder's moves.</summary>
    public static string RunnerMovesHint =>
        PlayControls.KeyCap(PlayAction.Sprint) + " sprints, " + PlayControls.KeyCap(PlayAction.Sidestep) + " or the "
        + PlayControls.MouseName(PlayAction.Sidestep) + " sidesteps";

    /// <summary>The guide's line on the defender's dive.</summary>
    public static string DiveHint => PlayControls.KeyCap(PlayAction.Dive) + " or the " + PlayControls.MouseName(PlayAction.Dive) + " dives at the holder";

    private int attacks;
    private int defences;

    /// <summary>The line under the countdown's digits.</summary>
    public Text? hintText;

    private bool firstMatch;
    private bool counting;

    /// <summary>True when this match is the first of the career (week 1 of the first season).</summary>
    public bool IsFirstMatch => firstMatch;

    /// <inheritdoc/>
    public override void OnCreate()
    {
        // Absent keys read 0: a career that has not reached the menu's first week yet is at its start too.
        var week = Prefs.GetInt(WeekManager.WeekKey);
        var season = Prefs.GetInt(SeasonManager.SeasonKey);
        firstMatch = week <= 1 && season <= SeasonManager.FirstSeason;
        SetHint(string.Empty);
    }

    /// <inheritdoc/>
    public void Update()
    {
        var now = TimeManager.instance is { countdownIsRunning: true };
        if (now && !counting)
        {
            var wanted = firstMatch && Host.Services.Get<IGameSettings>() is not { PlayHints: false };
            var side = SideManager.instance?.currentSide;
var hint = side switch
            {
                SideManager.Defence => (defences++ % 4) switch
                {
                    0 => DefenceHint,
                    1 => DefenceTackleHint,
                    2 => DefenceCallHint,
                    _ => DiveHint,
                },
                SideManager.Offence => (attacks++ % 4) switch
                {
                    0 => AttackHint,
                    1 => AttackTackleHint,
                    2 => AttackCallHint,
                    _ => RunnerMovesHint,
                },
                _ => string.Empty,
            };

            // The computer's read of the user's play is news in any match, whatever the guide's setting.
            var read = PlayCallManager.instance?.TakeReadHint(side == SideManager.Defence);
            SetHint(read ?? (wanted ? hint : string.Empty));
        }

        counting = now;
    }

    private static string CallKeys() =>
        PlayControls.KeyCap(PlayAction.CallFirst) + " " + PlayControls.KeyCap(PlayAction.CallSecond) + " " + PlayControls.KeyCap(PlayAction.CallThird);

    private void SetHint(string value)
    {
        if (hintText.IsAlive())
        {
            hintText.Value = value;
        }
    }
}
