/*
 * Checks how a week's results become points, table rows and diamonds. Most tests start the menu in
 * a GameTestHost, set a score or play a match, and compare the team records with the labels on
 * screen; the ranking rule is also tried on small TeamRepo lists without a host. SetScores reads
 * the user's score from Content.Scores, so that score has to be set first, and it adds to the
 * running totals of the teams. Rank orders by points and puts the later list entry first on a tie,
 * which leaves the user's team, listed first, below its equals.
 */
using Gridiron.Engine.Scene;
using Gridiron.Engine.UI;
using Gridiron.Game.League;
using Gridiron.Game.League.Records;
using Gridiron.Game.Tests.Harness;

namespace Gridiron.Game.Tests.League;

public sealed class WeekResultsTests
{
    [Fact]
    public void SetScores_EntersRecordAsUserFixture_AndAwardsPointsBothWays()
    {
        using var t = new GameTestHost();
        t.StartMenu(("Week", 1));
        t.Content!.Scores.SetScore(12, 6);

        // Enters the 12-6 set above as the user's match and scores the week's other fixtures too,
        // which the sums at the end rely on.
        t.Manager<ScoreRandomizer>().SetScores(2);

        // Week 2 pairs the user's team with the team in third place.
        var user = t.Team(1);
        var opponent = t.Team(3);
        // The tuples are points, scored and conceded, so the opponent's last two are the user's
        // swapped.
        Assert.Equal((3, 12, 6), (user.point, user.pa, user.pc));
        Assert.Equal((0, 6, 12), (opponent.point, opponent.pa, opponent.pc));
        var stored = t.Content.Fixtures.GetUnit(user.name, opponent.name, 2)!;
        Assert.Equal((12, 6), (stored.homeScore, stored.awayScore));
        Assert.Equal((user.name, "12", "6", opponent.name), (t.Label("ResultHome0Text"), t.Label("ResultHomeScore0Text"), t.Label("ResultAwayScore0Text"), t.Label("ResultAway0Text")));

        // Every team played once: the points handed out are 3 per win and 2 per draw.
        var week = t.Manager<FixtureManager>().GetWeekMatches(2);
        Assert.Equal(week.Sum(f => f.homeScore == f.awayScore ? 2 : 3), t.Content.Teams.list.Sum(u => u.point));
        Assert.Equal(week.Sum(f => f.homeScore + f.awayScore), t.Content.Teams.list.Sum(u => u.pa));
    }

    [Fact]
    public void SetScores_GivesOnePointEach_WhenNilNilDraw()
    {
        // Zero to zero must count as a played draw, not as a match without a result: both teams
        // get a point although nothing was scored. Week 1 pairs the first two teams.
        using var t = new GameTestHost();
        t.StartMenu();
        t.Content!.Scores.SetScore(0, 0);

        t.Manager<ScoreRandomizer>().SetScores(1);

        Assert.Equal((1, 0, 0), (t.Team(1).point, t.Team(1).pa, t.Team(1).pc));
        Assert.Equal((1, 0, 0), (t.Team(2).point, t.Team(2).pa, t.Team(2).pc));
    }

    [Fact]
    public void SetScores_AddsPointsAgain_WhenWeekScoredTwice()
    {
        using var t = new GameTestHost();
        t.StartMenu();
        t.Content!.Scores.SetScore(18, 0);
        var randomizer = t.Manager<ScoreRandomizer>();

        // SetScores does not remember which weeks it has scored: two 18-0 wins give 2 x 3 = 6
        // points and 2 x 18 = 36 scored. A caller must therefore call it once per week.
        randomizer.SetScores(1);
        randomizer.SetScores(1);

        Assert.Equal((6, 36, 0), (t.Team(1).point, t.Team(1).pa, t.Team(1).pc));
    }

    [Fact]
    public void RandomScore_DrawsEachTouchdownCountFromZeroToFive()
    {
        // The fixed seed makes the draws repeat from run to run, so the count ranges below cannot
        // fail by chance.
        using var t = new GameTestHost(seed: 7);
        t.StartMenu();
        var randomizer = t.Manager<ScoreRandomizer>();

        // 600 draws over six possible scores average 100 each; 60 to 140 leaves room for spread
        // but catches a score that is clearly favoured.
        var seen = Enumerable.Range(0, 600).Select(_ => randomizer.RandomScore()).GroupBy(s => s).ToDictionary(g => g.Key, g => g.Count());

        Assert.Equal([0, 6, 12, 18, 24, 30], seen.Keys.Order());
        Assert.All(seen.Values, c => Assert.InRange(c, 60, 140));
    }

    [Fact]
    public void Rank_ListsReverseTableOrder_WhenAllPointsEqual()
    {
        var repo = new TeamRepo(Enumerable.Range(1, 8).Select(i => new TeamUnit { name = $"T{i}", point = 4, pa = i }));

        Assert.Equal(["T8", "T7", "T6", "T5", "T4", "T3", "T2", "T1"], LeaderboardManager.Rank(repo).Select(u => u.name));
        // Rank hands back a new order and leaves the repo's list alone, which matters because ties
        // are settled by position in that list.
        Assert.Equal("T1", repo.list[0].name);
    }

    [Fact]
    public void Rank_PutsLaterTeamFirst_WhenTwoOnNinePointsWhateverTheirScores()
    {
        // Early has a difference of +90 and Late one of -54, yet Late comes first: scores do not
        // break a tie, only list position does.
        var repo = new TeamRepo(
        [
            new TeamUnit { name = "Early", point = 9, pa = 90, pc = 0 },
            new TeamUnit { name = "Top", point = 12 },
            new TeamUnit { name = "Late", point = 9, pa = 6, pc = 60 },
            new TeamUnit { name = "Low", point = 1 },
        ]);

        Assert.Equal(["Top", "Late", "Early", "Low"], LeaderboardManager.Rank(repo).Select(u => u.name));
    }

    // Three weeks played (a win, a draw, a loss): every row's played, won, drawn and lost add up to its points and its
    // difference to its for and against; the ranking is the points' alone, and the line under the table says so.
    [Fact]
    public void Table_ShowsPlayedWonDrawnLostAndDifference_ThatAddUpToThePoints()
    {
        using var t = new GameTestHost().StartMenu();
        // For the user this makes 3 + 1 + 0 = 4 points, 12 + 6 + 0 = 18 for and 6 + 6 + 12 = 24
        // against, hence the difference of -6.
        foreach (var (home, away) in new[] { (12, 6), (6, 6), (0, 12) })
        {
            t.PlayMatch(home, away);
            t.ContinueThroughScreens();
        }

        t.Press("TableButton");
        // The numeric cells are parsed, but the difference stays text because its sign is part of
        // what is checked. The order of the column names fixes the indexes used below.
        var rows = Enumerable.Range(0, 8).Select(i => new
        {
            Team = t.Label($"RowTeam{i}"),
            Cells = new[] { "Played", "Won", "Drawn", "Lost", "For", "Against", "Points" }.Select(c => int.Parse(t.Label($"Row{c}{i}"), System.Globalization.CultureInfo.InvariantCulture)).ToArray(),
            Difference = t.Label($"RowDifference{i}"),
        }).ToList();
        var user = rows.Single(r => r.Team == TeamUnit.UserTeamName);
        Assert.Equal([3, 1, 1, 1, 18, 24, 4], user.Cells);
        Assert.Equal("-6", user.Difference);
        foreach (var r in rows)
        {
            var (p, w, d, l, pf, pa, pts) = (r.Cells[0], r.Cells[1], r.Cells[2], r.Cells[3], r.Cells[4], r.Cells[5], r.Cells[6]);
            Assert.True(p == 3 && w + d + l == p && (3 * w) + d == pts, $"{r.Team}: {string.Join(" ", r.Cells)}");
            // Only a positive difference carries a plus sign; zero shows as "0" and a negative one
            // has its own minus.
            Assert.Equal(pf > pa ? $"+{pf - pa}" : (pf - pa).ToString(System.Globalization.CultureInfo.InvariantCulture), r.Difference);
        }

        Assert.Equal(LeaderboardManager.Rank(t.Content!.Teams).Select(u => u.name), rows.Select(r => r.Team));
        Assert.Equal("Ranked by points alone; on equal points, Your Team ranks below the others.", t.Label("TableNote"));
    }

    [Fact]
    public void SetLeaderboard_FillsRowsAndHighlightsUser()
    {
        using var t = new GameTestHost();
        t.StartMenu();
        // The totals are written straight into the team record, before the press that fills the
        // rows from it.
        t.Team(4).point = 7;
        t.Team(4).pa = 30;
        t.Team(4).pc = 12;

        t.Press("TableButton");

        Assert.Equal("Leaderboard", t.Shown());
        Assert.Equal((t.Team(4).name, "30", "12", "7"), (t.Label("RowTeam0"), t.Label("RowFor0"), t.Label("RowAgainst0"), t.Label("RowPoints0")));

        // All others on 0: reverse table order, the user's team (listed first) last.
        Assert.Equal(t.Team(8).name, t.Label("RowTeam1"));
        Assert.Equal(TeamUnit.UserTeamName, t.Label("RowTeam7"));
        Assert.Equal(LeaderboardManager.UserRowColor, t.Host.Find("Row7")!.GetBehaviour<Image>()!.Color);
        Assert.Equal(LeaderboardManager.RowColor, t.Host.Find("Row0")!.GetBehaviour<Image>()!.Color);
    }

    /// <summary>
    /// The last column is the pay: whole touchdowns of 6 points in the home score, times 30 for a
    /// win, 20 for a loss or 10 for a draw. So 18-6 pays 3 x 30 = 90, 12-12 pays 2 x 10 = 20, and
    /// 17-30 counts 17 / 6 as 2 and pays 40.
    /// </summary>
    public static TheoryData<int, int, string, Color, int> Outcomes => new()
    {
        { 18, 6, "YOU WIN!", new Color(83, 195, 30), 90 },
        { 6, 12, "YOU LOSE!", new Color(194, 22, 19), 20 },
        { 0, 0, "DEUCE!", new Color(180, 155, 42), 0 },
        { 12, 12, "DEUCE!", new Color(180, 155, 42), 20 },
        { 17, 30, "YOU LOSE!", new Color(194, 22, 19), 40 },
        { -12, 0, "YOU LOSE!", new Color(194, 22, 19), 0 }, // a score below zero pays nothing, never takes
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void EndMatch_ShowsOutcomeAndPaysPerTouchdown(int home, int away, string text, Color color, int diamonds)
    {
        using var t = new GameTestHost();
        // Starting from 5 diamonds shows that the pay is added to the balance and does not replace
        // it.
        t.StartMenu(("Week", 1), ("Diamond", 5));

        t.PlayMatch(home, away);

        Assert.Equal("EndGame", t.Shown());
        var condition = t.Host.Find("ConditionLabel")!.GetBehaviour<Text>()!;
        Assert.Equal((text, color), (condition.Value, condition.Color));
        Assert.Equal($"{home} - {away}", t.Label("ScoreLabel"));
        Assert.Equal(diamonds.ToString(System.Globalization.CultureInfo.InvariantCulture), t.Label("EarnedLabel"));
        Assert.Equal(5 + diamonds, t.Key("Diamond"));
        Assert.Equal((5 + diamonds).ToString(System.Globalization.CultureInfo.InvariantCulture), t.Label("BalanceLabel"));
    }

    [Fact]
    public void EndMatch_PaysOnce_WhenShownTwiceOrAgainAfterAKill()
    {
        using var t = new GameTestHost();
        t.StartMenu();
        t.PlayMatch(12, 0);
        Assert.Equal(60, t.Key("Diamond"));

        // Filling the screen again must not pay again, so the balance stays at 2 x 30 = 60.
        t.Manager<EndMatchManager>().SetUI();
        Assert.Equal(60, t.Key("Diamond"));

        // Killed on the end-of-match screen ("FromGame" stays 1): the next launch shows it again, paid already.
        using var relaunch = new GameTestHost(dataDirectory: t.DataDirectory);
        // The first host has been neither quit nor disposed at this point, so the second sees just
        // what was already written to the shared folder.
        relaunch.StartMenu();
        Assert.Equal("EndGame", relaunch.Shown());
        Assert.Equal(("12 - 0", "60"), (relaunch.Label("ScoreLabel"), relaunch.Label("EarnedLabel")));
        Assert.Equal(60, relaunch.Key("Diamond"));
    }
}
