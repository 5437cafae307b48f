using Gridiron.Engine.Scene;

namespace Gridiron.Game.League;

/// <summary>The menu scene's owner of the week counter: the week whose fixture the user plays next.</summary>
public sealed class WeekManager : Behaviour
{
    /// <summary>The preference key of the week counter.</summary>
    public const string WeekKey = "Week";

    /// <summary>The week counter as last read or written.</summary>
    public int currentWeek;

    /// <inheritdoc/>
    public override void OnCreate()
    {
        if (Prefs.HasKey(WeekKey))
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
    public void IncreaseCurrentWeek()
    {
        currentWeek++;
        Prefs.SetInt(WeekKey, currentWeek);
    }

    /// <summary>Sets and stores the week counter.</summary>
    public void SetCurrentWeek(int amount)
    {
        currentWeek = amount;
        Prefs.SetInt(WeekKey, currentWeek);
    }

    /// <summary>Back to week 1, stored, so the next launch starts a season afresh.</summary>
    public void Clear()
    {
        Prefs.SetInt(WeekKey, 1);
        currentWeek = 1;
    }
}
