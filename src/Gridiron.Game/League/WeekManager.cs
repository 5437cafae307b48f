using Gridiron.Engine.Scene;
using Gridiron.Game.League.Records;

namespace Gridiron.Game.League;

/// <summary>The menu scene's owner of the week counter: the week whose fixture the user plays next.</summary>
public sealed class WeekManager : Behaviour
{
    /// <summary>The preference key of the week counter.</summary>
    // Kept name: a saved preference key; an old career is read by it.
    public const string WeekKey = "Week";

    /// <summary>The week counter as last read or written.</summary>
    public int currentWeek;

    /// <summary>The saved league, the week counter's home (the preference key is its copy); none: the key alone.</summary>
    public LeagueStore? league;

    /// <inheritdoc/>
    public override void OnCreate()
    {
        if (league is not null)
        {
            currentWeek = league.Week;
        }
        else if (Prefs.HasKey(WeekKey))
        {
            currentWeek = Prefs.GetInt(WeekKey);
        }
        else
        {
            Prefs.SetInt(WeekKey, 1);
            currentWeek = 1;
        }
    }

    /// <summary>The week counter.</summary>
    public int GetCurrentWeek() => currentWeek;

    /// <summary>Moves on one week and stores it.</summary>
    public void IncreaseCurrentWeek() => SetCurrentWeek(currentWeek + 1);

    /// <summary>Sets and stores the week counter.</summary>
    public void SetCurrentWeek(int amount)
    {
        currentWeek = amount;
        Store();
    }

    /// <summary>Back to week 1, stored, so the next launch starts a season afresh.</summary>
    public void Clear() => SetCurrentWeek(1);

    private void Store()
    {
        if (league is not null)
        {
            league.SetWeek(currentWeek);
        }
        else
        {
            Prefs.SetInt(WeekKey, currentWeek);
        }
    }
}
