/*
 * Checks how league fixtures are built, held and reset. Some tests call a bare FixtureManager with
 * made-up names and compare its schedule as text or by counts. Others start the menu on a
 * GameTestHost, where the manager and the content's fixture store work on the same schedule, so a
 * score written through one must be seen through the other. Expected pairings rest on list order:
 * a team's position decides whom it meets in which week.
 */
using Gridiron.Game.League;
using Gridiron.Game.League.Records;
using Gridiron.Game.Tests.Harness;

namespace Gridiron.Game.Tests.League;

public sealed class FixtureScheduleTests
{
    private static List<string> Teams(int n) => [.. Enumerable.Range(1, n).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture))];

    /// <summary>
    /// Fixtures inside a week keep their list order, so comparing this text pins that order too. A
    /// fixture with a week number outside 1 to weeks would not show here, which is why callers also
    /// check the total count.
    /// </summary>
    private static string Weeks(List<FixtureUnit> schedule, int weeks) =>
        string.Join(" | ", Enumerable.Range(1, weeks).Select(w =>
            string.Join(", ", schedule.Where(f => f.weekNumber == w).Select(f => $"{f.Home}-{f.Away}"))));

    [Fact]
    public void CalculateFixtures_GivesSingleRoundRobin_WhenEightTeams()
    {
        var schedule = new FixtureManager().CalculateFixtures(Teams(8));

        Assert.Equal(
            "1-2, 3-4, 5-6, 7-8 | 1-3, 2-4, 5-7, 6-8 | 1-4, 2-3, 5-8, 6-7 | 1-5, 2-6, 3-7, 4-8 | "
            + "1-6, 2-5, 3-8, 4-7 | 1-7, 2-8, 3-5, 4-6 | 1-8, 2-7, 3-6, 4-5",
            Weeks(schedule, 7));
        // Eight teams give 8 * 7 / 2 = 28 pairs, four in each of seven weeks.
        Assert.Equal(28, schedule.Count);
        Assert.Equal(28, schedule.Select(f => (f.Home, f.Away)).Distinct().Count());
        // With the lower number at home in each fixture, 2-1 cannot stand beside 1-2, so the 28
        // distinct tuples above are also 28 distinct pairings.
        Assert.All(schedule, f => Assert.True(int.Parse(f.Home, System.Globalization.CultureInfo.InvariantCulture) < int.Parse(f.Away, System.Globalization.CultureInfo.InvariantCulture)));
        Assert.All(schedule, f => Assert.Equal((0, 0), (f.homeScore, f.awayScore)));
    }

    /// <summary>
    /// Filling weeks greedily can leave pairs out: six teams have 15 pairs, but the weeks hold 3 +
    /// 3 + 2 + 3 + 2 = 13, and two teams get no match. A null text leaves just the counts to be
    /// checked.
    /// </summary>
    public static TheoryData<int, int[], string?> SmallLeagues => new()
    {
        { 6, [3, 3, 2, 3, 2], null },
        { 4, [2, 2, 2], "1-2, 3-4 | 1-3, 2-4 | 1-4, 2-3" },
        { 2, [0], "" },
    };

    [Theory]
    [MemberData(nameof(SmallLeagues))]
    public void CalculateFixtures_GivesGreedyWeeks_WhenFewerTeams(int n, int[] perWeek, string? expected)
    {
        var schedule = new FixtureManager().CalculateFixtures(Teams(n));

        Assert.Equal(perWeek, Enumerable.Range(1, n - 1).Select(w => schedule.Count(f => f.weekNumber == w)));
        Assert.Equal(perWeek.Sum(), schedule.Count);
        if (expected is not null)
        {
            Assert.Equal(expected, Weeks(schedule, n - 1));
        }
    }

    [Fact]
    public void CalculateFixtures_NeverPairsEqualNames()
    {
        var schedule = new FixtureManager().CalculateFixtures(["A", "B", "A", "C"]);

        Assert.DoesNotContain(schedule, f => f.Home == f.Away);
        // Without this an empty schedule would pass the check above.
        Assert.NotEmpty(schedule);
    }

    [Fact]
    public void TakeUnique_TakesEveryFittingPairInOnePass_AndRemovesThem()
    {
        // C-D and A-B can share a week, while A-C clashes with both. The expected result runs from
        // the end of the pool to its start.
        var pool = new List<FixtureUnit>
        {
            new() { Home = "C", Away = "D" },
            new() { Home = "A", Away = "C" },
            new() { Home = "A", Away = "B" },
        };

        var taken = new FixtureManager().TakeUnique(pool, 1);

        Assert.Equal(["A-B", "C-D"], taken.Select(f => $"{f.Home}-{f.Away}"));
        Assert.Equal("A-C", $"{Assert.Single(pool).Home}-{pool[0].Away}");
        // The pool still holds A-C, so the empty result comes from the zero and not from a lack of
        // fixtures.
        Assert.Empty(new FixtureManager().TakeUnique(pool, 0));
    }

    [Fact]
    public void Menu_AdoptsStoredSchedule_SoScoresSurviveReturnsToTheMenu()
    {
        using var t = new GameTestHost();
        t.StartMenu();
        var store = t.Content!.Fixtures;
        Assert.Equal(28, store.list.Count);
        var fixtures = t.Manager<FixtureManager>();
        Assert.Equal(store.list, fixtures.fixtures);
        fixtures.GetWeekMatches(3)[1].homeScore = 18;

        // Reloading the scene builds a new manager, which must pick up the stored fixture objects
        // rather than calculate fresh ones with zero scores.
        t.Load(0);
        t.RunFrames(1);

        var again = t.Manager<FixtureManager>();
        Assert.NotSame(fixtures, again);
        Assert.Equal(18, again.GetWeekMatches(3)[1].homeScore);
        Assert.Same(store.list[0], again.fixtures[0]);
    }

    [Fact]
    public void GetMatchNames_ListsHomeTeamFirst_WhenUserAway()
    {
        var manager = new FixtureManager();
        manager.fixtures = manager.CalculateFixtures(["B", "C", TeamUnit.UserTeamName, "D"]);

        // Four teams, week 2: B-Your Team and C-D.
        Assert.Equal(["B", TeamUnit.UserTeamName], manager.GetMatchNames(2));
        Assert.Empty(manager.GetMatchNames(9));
    }

    [Fact]
    public void SetTodayMatches_WritesPairingsIntoSlots()
    {
        using var t = new GameTestHost();
        t.StartMenu(("Week", 4), ("FromGame", 2));

        Assert.Equal("TodaysMatches", t.Shown());
        Assert.Equal(
            [TeamUnit.UserTeamName, t.Team(5).name, t.Team(2).name, t.Team(6).name, t.Team(3).name, t.Team(7).name, t.Team(4).name, t.Team(8).name],
            Enumerable.Range(0, 4).SelectMany(k => new[] { t.Label($"Home{k}Text"), t.Label($"Away{k}Text") }));
        Assert.Equal("WEEK 4 OF 7", t.Label("WeekHeader"));
    }

    [Fact]
    public void Clear_GivesSameFixturesWithZeroScores_InWorkingListAndStore()
    {
        using var t = new GameTestHost();
        t.StartMenu();
        var manager = t.Manager<FixtureManager>();
        // Copied out before Clear runs; a lazy query would be read afterwards and compare the new
        // state with itself.
        var before = manager.fixtures.Select(f => (f.weekNumber, f.Home, f.Away)).ToList();
        foreach (var f in manager.fixtures)
        {
            (f.homeScore, f.awayScore) = (12, 6);
        }

        manager.Clear();

        Assert.Equal(before, manager.fixtures.Select(f => (f.weekNumber, f.Home, f.Away)));
        Assert.Equal(manager.fixtures, t.Content!.Fixtures.list);
        Assert.All(t.Content.Fixtures.list, f => Assert.Equal((0, 0), (f.homeScore, f.awayScore)));
    }
}
