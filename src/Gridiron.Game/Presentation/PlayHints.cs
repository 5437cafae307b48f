using Gridiron.Engine.Scene;
using Gridiron.Engine.UI;
using Gridiron.Game.League;
using Gridiron.Game.Match;
using Gridiron.Game.Services;

namespace Gridiron.Game.Presentation;

/// <summary>
/// The first-run guide in the match: while a career plays its first match, every countdown says in one line what to
/// do in the coming play. The player's settings can turn it off.
/// </summary>
public sealed class PlayHints : Behaviour, IUpdate
{
    /// <summary>The line before an attacking play.</summary>
    public const string AttackHint = "Drag to run — let go to pass to the dashed ring";

    /// <summary>The line before a defending play.</summary>
    public const string DefenceHint = "Steer the diamond into the ball holder";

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

            // The computer's read of the user's play is news in any match, whatever the guide's setting.
            var read = PlayCallManager.instance?.TakeReadHint(side == SideManager.Defence);
            SetHint(read ?? (!wanted ? string.Empty : side == SideManager.Defence ? DefenceHint : side == SideManager.Offence ? AttackHint : string.Empty));
        }

        counting = now;
    }

    private void SetHint(string value)
    {
        if (hintText.IsAlive())
        {
            hintText.Value = value;
        }
    }
}
