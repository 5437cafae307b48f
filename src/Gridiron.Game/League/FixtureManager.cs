using Gridiron.Engine.Scene;
using Gridiron.Engine.UI;
using Gridiron.Game.League.Records;

namespace Gridiron.Game.League;

/// <summary>
/// Builds the season's schedule from the team table and keeps it for the process: every pair of teams meets once,
/// the team listed earlier at home. Lists a week's fixtures, finds the user's pairing and shows the week's games.
/// </summary>
/// <remarks>
/// The schedule is drawn greedily from the pool of ordered pairs, week by week, taking every pair whose teams are
/// all still free that week. It involves no randomness: a given team table always gives the same schedule.
/// </remarks>
public sealed class FixtureManager : Behaviour
{
    /// <summary>The team table.</summary>
    public TeamRepo? teamRepo;

    /// <summary>The fixture store.</summary>
    public FixtureRepo? fixtureRepo;

    /// <summary>The team names in table order, filled at creation.</summary>
    public List<string> teams = [];

    /// <summary>The pool while a schedule is built; afterwards the store's fixtures (the same objects).</summary>
    public List<FixtureUnit> fixtures = [];

    /// <summary>The today's-matches name slots, home and away per fixture; each slot's first child holds a label.</summary>
    public List<SceneObject> teamTexts = [];

    /// <inheritdoc/>
    public override void OnCreate()
    {
        var table = teamRepo ?? throw new InvalidOperationException("FixtureManager needs the team table.");
        table.Setup();
        teams.AddRange(table.GetFullTeamList());
        fixtures = CalculateFixtures(teams);
        AdoptStoredSchedule();
    }

    /// <summary>A new schedule, week 1 first; the working list serves as the pool and keeps the unscheduled pairs.</summary>
    public List<FixtureUnit> CalculateFixtures(List<string> teams)
    {
        ArgumentNullException.ThrowIfNull(teams);
        var n = teams.Count;
        for (var i = 0; i < n; i++)
        {
            for (var j = 0; j < n; j++)
            {
                if (!string.Equals(teams[i], teams[j], StringComparison.Ordinal))
                {
                    fixtures.Add(new FixtureUnit { Home = teams[i], Away = teams[j] });
                }
            }
        }

        // Taking from the end of the reversed pool visits the pairs in the order they were made.
        fixtures.Reverse();
        var gamesPerWeek = (n - 1) / 2;
        var result = new List<FixtureUnit>();
        for (var week = 1; week <= n - 1; week++)
        {
            var taken = TakeUnique(fixtures, gamesPerWeek);
            foreach (var fixture in taken)
            {
                fixture.weekNumber = week;
            }

            result.AddRange(taken);
        }

        return result;
    }

    /// <summary>Takes one week's fixtures, no team twice, from the end of the pool, and removes them from it.</summary>
    public List<FixtureUnit> TakeUnique(List<FixtureUnit> fixtures, int gamesPerWeek)
    {
        ArgumentNullException.ThrowIfNull(fixtures);
        var taken = new List<FixtureUnit>();
        for (var pass = 0; pass < gamesPerWeek; pass++)
        {
            for (var j = fixtures.Count - 1; j >= 0; j--)
            {
                var candidate = fixtures[j];
                if (!SharesTeam(taken, candidate))
                {
                    taken.Add(candidate);
                    fixtures.RemoveAt(j);
                }
            }
        }

        return taken;
    }

    /// <summary>A new list of that week's fixtures in schedule order.</summary>
    public List<FixtureUnit> GetWeekMatches(int weekNum)
    {
        var week = new List<FixtureUnit>();
        foreach (var fixture in fixtures)
        {
            if (fixture.weekNumber == weekNum)
            {
                week.Add(fixture);
            }
        }

        return week;
    }

    /// <summary>The user's pairing of that week, home team first, or an empty list when the user has no game.</summary>
    public List<string> GetMatchNames(int weekNum)
    {
        var names = new List<string>();
        foreach (var fixture in GetWeekMatches(weekNum))
        {
            if (fixture.Home == TeamUnit.UserTeamName || fixture.Away == TeamUnit.UserTeamName)
            {
                names.Add(fixture.Home);
                names.Add(fixture.Away);
            }
        }

        return names;
    }

    /// <summary>Writes the week's pairings onto the today's-matches slots; slots beyond them keep what they showed.</summary>
    public void SetTodayMatches(int weekNum)
    {
        var week = GetWeekMatches(weekNum);
        for (var k = 0; k < week.Count; k++)
        {
            SetSlot(teamTexts, 2 * k, teamRepo?.Shown(week[k].Home) ?? week[k].Home);
            SetSlot(teamTexts, (2 * k) + 1, teamRepo?.Shown(week[k].Away) ?? week[k].Away);
        }
    }

    /// <summary>A fresh schedule for a new season, replacing the stored one and its scores.</summary>
    public void Clear()
    {
        var store = fixtureRepo ?? throw new InvalidOperationException("FixtureManager needs the fixture store.");
        fixtures.Clear();
        store.Clear();
        fixtures = CalculateFixtures(teams);
        AdoptStoredSchedule();
    }

    /// <summary>Recomputes the working list without touching the store (a developer command).</summary>
    public void CallCode() => fixtures = CalculateFixtures(teams);

    /// <summary>Writes <paramref name="value"/> into the label on the first child of slot <paramref name="index"/>.</summary>
    internal static void SetSlot(List<SceneObject> slots, int index, string value)
    {
        // A slot list shorter than the week is a scene fault; show what fits rather than stop the menu.
        if (index >= slots.Count || !slots[index].IsAlive() || slots[index].Children.Count == 0)
        {
            return;
        }

        var label = slots[index].Children[0].GetBehaviour<Text>();
        if (label is not null)
        {
            label.Value = value;
        }
    }

    private static bool SharesTeam(List<FixtureUnit> taken, FixtureUnit f)
    {
        foreach (var t in taken)
        {
            if (t.Home == f.Home || t.Away == f.Home || t.Home == f.Away || t.Away == f.Away)
            {
                return true;
            }
        }

        return false;
    }

    // The store keeps the first schedule offered in the process, with its scores; the working list follows it.
    private void AdoptStoredSchedule()
    {
        var store = fixtureRepo ?? throw new InvalidOperationException("FixtureManager needs the fixture store.");
        store.SetFixture(fixtures);
        fixtures = [.. store.GetAllList()];
    }
}
