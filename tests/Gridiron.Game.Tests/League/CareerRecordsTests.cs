/*
 * Builds match sheets by hand, feeds them to CareerStats and checks which match, season or player
 * comes out on top. Records are checked by the number of the match that set them, seasons by their
 * place and points, and honours by the tallies added up over two matches. Order matters
 * throughout: an equal figure leaves the earlier holder, and a tie between players is settled by
 * the league ranking passed in. The tests share one roster repo, which turns a team and spot into
 * a player's label.
 */
using Gridiron.Game.League.Records;

namespace Gridiron.Game.Tests.League;

/// <summary>The records' update rule, the season's tallies and the honours drawn from them.</summary>
public sealed class CareerRecordsTests
{
    private static readonly RosterRepo rosters = Rosters();

    // Matches of the user's team in order: (his score, theirs, the top scorer's touchdowns, longest run, longest pass);
    // after the last, who holds each record: the match that set it, or 0 for none.
    public static TheoryData<string, (int For, int Against, int Touchdowns, int Run, int Pass)[], (int Touchdowns, int Run, int Pass, int Win)> Matches => new()
    {
        { "a first match sets every figure above 0", [(18, 6, 2, 30, 12)], (1, 1, 1, 1) },
        { "nothing counted sets nothing; a draw is no win", [(0, 0, 0, 0, 0)], (0, 0, 0, 0) },
        { "a loss is no win", [(6, 12, 1, 9, 0)], (1, 1, 0, 0) },
        { "beaten figures move to the later match", [(12, 6, 1, 20, 10), (30, 0, 3, 41, 22)], (2, 2, 2, 2) },
        { "an equal figure leaves the record where it was set first", [(12, 6, 1, 20, 10), (12, 6, 1, 20, 10)], (1, 1, 1, 1) },
        { "each record moves on its own", [(30, 0, 1, 50, 5), (12, 6, 2, 10, 6), (6, 0, 0, 60, 0)], (2, 3, 2, 1) },
    };

    /// <summary>
    /// One CareerStats takes all the matches of a row in order, so each match is measured against
    /// the records left by those before it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Matches))]
    public void Records_MoveOnlyWhenBeaten(string why, (int For, int Against, int Touchdowns, int Run, int Pass)[] matches, (int Touchdowns, int Run, int Pass, int Win) setIn)
    {
        var stats = new CareerStats();
        var sets = new List<List<RecordKind>>();
        for (var i = 0; i < matches.Length; i++)
        {
            var (home, away, touchdowns, run, pass) = matches[i];
            var sheet = new MatchSheet();
            // Scores in the rows are multiples of 6, so the division is exact: 18 gives 3
            // touchdowns.
            sheet.Home.Touchdowns = home / 6;
            sheet.Away.Touchdowns = away / 6;
            // The top scorer's touchdowns go to spot 3 and are set apart from the team's total;
            // the first row has a team with 3 and a player with 2.
            sheet.Home.Player(3)!.Touchdowns = touchdowns;
            (sheet.Home.LongestRun, sheet.Home.LongestRunBy) = (run, run > 0 ? 1 : -1);
            (sheet.Home.LongestPass, sheet.Home.LongestPassBy) = (pass, pass > 0 ? 2 : -1);
            // Matches are numbered from 1, which leaves 0 free to mean that no match holds a
            // record. Update returns the kinds of record this match set.
            sets.Add(stats.Update(sheet, Result(i + 1, home, away), rosters));
        }

        var r = stats.Records;
        Assert.Equal(setIn, (r.MostTouchdowns?.Match ?? 0, r.LongestRun?.Match ?? 0, r.LongestPass?.Match ?? 0, r.BiggestWin?.Match ?? 0));

        // What a match reports as set is what it holds afterwards, until beaten.
        var last = matches.Length;
        // Both sides are sorted, so the order of reporting does not matter. Only the last match
        // can be compared this way, as an earlier one may have lost its records since.
        Assert.Equal(
            CareerStats.SetIn(r, last).Select(static s => s.Kind).Order(),
            sets[^1].Order());
        // The run was credited to spot 1, which is Bonsu in the user's roster. In the last row
        // match 3 holds the record, so the value must be matches[2].Run, 60.
        if (r.LongestRun is { } runRecord)
        {
            Assert.Equal("#11 Bonsu", runRecord.Holder);
            Assert.Equal(matches[runRecord.Match - 1].Run, runRecord.Value);
        }

        // A win is held under the name of the beaten team, with the margin as its value: 18 to 6
        // gives 12.
        if (r.BiggestWin is { } win)
        {
            Assert.Equal(("Iron Rams", matches[win.Match - 1].For - matches[win.Match - 1].Against), (win.Holder, win.Value));
        }

        // The text only tells the rows apart in the test's name; the discard counts as a use of
        // the parameter.
        _ = why;
    }

    /// <summary>
    /// A lower rank number is a higher place, and points count only between equal places: rank 2
    /// with 13 points stays ahead of rank 4 with 20. Rank 0 is not taken as a best season, and a
    /// full tie keeps the earlier one.
    /// </summary>
    public static TheoryData<(int Rank, int Points)[], int> Seasons => new()
    {
        // closed seasons in order; the one kept as best (1-based, 0: none)
        { [(3, 12)], 1 },
        { [(0, 0)], 0 },
        { [(3, 12), (2, 9)], 2 },
        { [(2, 9), (2, 13)], 2 },
        { [(2, 13), (2, 13)], 1 },
        { [(2, 13), (4, 20)], 1 },
    };

    [Theory]
    [MemberData(nameof(Seasons))]
    public void BestSeason_IsTheHighestPlace_ThenTheMostPoints(IReadOnlyList<(int Rank, int Points)> seasons, int best)
    {
        var stats = new CareerStats();
        for (var i = 0; i < seasons.Count; i++)
        {
            // Number counts from 1 like the expected value, so 0 can stand for no best season.
            stats.UpdateBestSeason(new SeasonRecord { Number = i + 1, Season = 22 + i, Rank = seasons[i].Rank, Points = seasons[i].Points });
        }

        Assert.Equal(best, stats.Records.BestSeason?.Number ?? 0);
    }

    [Fact]
    public void SeasonTallies_AddUpTheMatches_AndNameTheHonoursWithTheirTieBreaks()
    {
        var stats = new CareerStats();
        var first = new MatchSheet();
        (first.Home.Player(0)!.Touchdowns, first.Home.Player(0)!.Tackles) = (1, 3);
        // Spot 4 of the opponents scores both touchdowns in one match, where the user's spot 0
        // needs two matches for the same total.
        first.Away.Player(4)!.Touchdowns = 2;
        stats.AddMatch(first, TeamUnit.UserTeamName, "Iron Rams");
        var second = new MatchSheet();
        (second.Home.Player(0)!.Touchdowns, second.Home.Player(1)!.Catches) = (1, 5);
        stats.AddMatch(second, TeamUnit.UserTeamName, "Prairie Bison");

        // Nobody with nothing is listed; the user's spot 0 has 2 touchdowns and 3 tackles over the two matches.
        Assert.Equal(3, stats.Season.Count);
        // Single also fails on a second entry for the same player, so it checks that the two
        // matches were merged.
        var mine = stats.Season.Single(t => t.Team == TeamUnit.UserTeamName && t.Slot == 0);
        Assert.Equal((2, 0, 3), (mine.Touchdowns, mine.Catches, mine.Tackles));

        // Two touchdowns each: the top scorer is the player of the team higher in the table. The season's player has the
        // most impact: 2 touchdowns and 3 tackles (11) beat 2 touchdowns (8) and 5 catches (5).
        string[] ranking = ["Iron Rams", TeamUnit.UserTeamName, "Prairie Bison"];
        var honours = stats.Honours(rosters, ranking);
        // Table place settles the tie for top scorer, not impact: the user's player has 11 against
        // 8 and still comes second.
        Assert.Equal(("Iron Rams", 2), (honours.TopScorer!.Team, honours.TopScorer.Touchdowns));
        Assert.Equal(rosters.PlayerOf("Iron Rams", 4)!.Label, honours.TopScorer.Label);
        Assert.Equal(("#7 Okafor", TeamUnit.UserTeamName, 2, 3), (honours.SeasonPlayer!.Label, honours.SeasonPlayer.Team, honours.SeasonPlayer.Touchdowns, honours.SeasonPlayer.Tackles));
        // Five leaders are asked for and two come back, as the user's spot 1 has catches but no
        // touchdown.
        Assert.Equal(
            ["Iron Rams 4", "Your Team 0"],
            stats.Leaders(static t => t.Touchdowns, 5, ranking).Select(static t => $"{t.Team} {t.Slot}"));
        Assert.Equal(["Your Team 1"], stats.Leaders(static t => t.Catches, 5, ranking).Select(static t => $"{t.Team} {t.Slot}"));

        // With no tallies there is no season's player, rather than the first one in a roster.
        Assert.Null(new CareerStats().Honours(rosters, ranking).SeasonPlayer);
    }

    /// <summary>
    /// The user's team is at home, so the home score is the row's own score.
    /// </summary>
    private static PendingResult Result(int number, int home, int away) => new()
    {
        Number = number,
        Season = 22,
        Week = number,
        Home = TeamUnit.UserTeamName,
        Away = "Iron Rams",
        HomeScore = home,
        AwayScore = away,
    };

    private static RosterRepo Rosters()
    {
        // Sixty distinct names give the repo a supply for the teams that are not written out
        // below.
        var names = Enumerable.Range(0, 60).Select(static i => "Name" + i).ToList();
        var repo = new RosterRepo(names);
        // The list position is the spot that sheets and tallies refer to: 0 is Okafor, 1 is Bonsu.
        // Changing the order breaks the expected labels.
        repo.list.Add(new TeamRoster
        {
            Team = TeamUnit.UserTeamName,
            Players = [new() { Name = "Okafor", Number = 7 }, new() { Name = "Bonsu", Number = 11 }, new() { Name = "Tate", Number = 3 }, new() { Name = "Ueda", Number = 80 }, new() { Name = "Shaw", Number = 21 }],
        });
        // These rosters are made by the repo, so the honours test looks the expected label up with
        // PlayerOf instead of writing it out.
        foreach (var team in new[] { "Iron Rams", "Prairie Bison" })
        {
            repo.Ensure(team);
        }

        return repo;
    }
}
