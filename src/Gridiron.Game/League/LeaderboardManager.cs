using System.Globalization;
using Gridiron.Engine.Scene;
using Gridiron.Game.League.Records;

namespace Gridiron.Game.League;

/// <summary>A team's season so far: matches played, won, drawn and lost.</summary>
public readonly record struct TeamRecord(int Played, int Won, int Drawn, int Lost);

/// <summary>Shows the league table, ranked by points, with each team's played, won, drawn, lost and point difference.</summary>
public sealed class LeaderboardManager : Behaviour
{
    /// <summary>
    /// The line under the table that says how it is ranked: the ranking breaks ties by the team table's order, last
    /// listed first, so with the user's team listed first it ranks below every team on its points.
    /// </summary>
    public static string RankingNote(TeamRepo teamRepo)
    {
        ArgumentNullException.ThrowIfNull(teamRepo);
        var teams = teamRepo.GetFullList();
        return teams.Count > 0 && teams[0].name == TeamUnit.UserTeamName
            ? $"Ranked by points alone; on equal points, {teamRepo.Shown(TeamUnit.UserTeamName)} ranks below the others."
            : "Ranked by points alone; on equal points, the team later in the league's list ranks higher.";
    }

    /// <summary>The tint of an ordinary table row.</summary>
    public static readonly Color RowColor = new(28, 36, 52, 235);

    /// <summary>The tint of the user's own row.</summary>
    public static readonly Color UserRowColor = new(40, 88, 170, 255);

    /// <summary>The team table.</summary>
    public TeamRepo? teamRepo;

    /// <summary>The table's rows, top row first.</summary>
    public List<LeaderboardUnit> leaderboard = [];

    /// <summary>The season's fixtures, whose entered results give the played, won, drawn and lost.</summary>
    public FixtureRepo? fixtureRepo;

    /// <summary>The saved league, which knows which weeks' results are in the table; none: the weeks before the week counter.</summary>
    public LeagueStore? league;

    /// <summary>
    /// The teams from most to fewest points. Among equal points the team listed later in the table ranks higher;
    /// points for and against are not consulted. The table's own order is left as it is.
    /// </summary>
    public static List<TeamUnit> Rank(TeamRepo teamRepo)
    {
        ArgumentNullException.ThrowIfNull(teamRepo);

        // A stable ascending sort reversed: ties come out in reverse table order.
        var ranked = teamRepo.GetFullList().OrderBy(static t => t.point).ToList();
        ranked.Reverse();
        return ranked;
    }

    /// <summary>
    /// A team's played, won, drawn and lost, counted from the fixtures of the weeks whose results are in the table, so
    /// they add up to the points shown: three a win, one a draw.
    /// </summary>
    public static TeamRecord RecordOf(string team, IReadOnlyList<FixtureUnit> fixtures, Func<int, bool> entered)
    {
        ArgumentNullException.ThrowIfNull(fixtures);
        ArgumentNullException.ThrowIfNull(entered);
        int won = 0, drawn = 0, lost = 0;
        foreach (var f in fixtures)
        {
            var home = f.Home == team;
            if ((!home && f.Away != team) || !entered(f.weekNumber))
            {
                continue;
            }

            var (mine, theirs) = home ? (f.homeScore, f.awayScore) : (f.awayScore, f.homeScore);
            if (mine > theirs)
            {
                won++;
            }
            else if (mine < theirs)
            {
                lost++;
            }
            else
            {
                drawn++;
            }
        }

        return new TeamRecord(won + drawn + lost, won, drawn, lost);
    }

    /// <summary>The records of the table's teams as the saved league (or, without one, the week counter) has them.</summary>
    public static Func<string, TeamRecord> Records(FixtureRepo? fixtures, LeagueStore? league, int weekCounter)
    {
        var list = fixtures?.list ?? [];
        Func<int, bool> entered = league is not null ? league.IsEntered : w => w >= 1 && w < weekCounter;
        return team => RecordOf(team, list, entered);
    }

    /// <summary>The point difference as the table shows it: "+12", "-6", "0".</summary>
    public static string DifferenceText(TeamUnit team)
    {
        ArgumentNullException.ThrowIfNull(team);
        var d = (long)team.pa - team.pc;
        return d > 0 ? string.Create(CultureInfo.InvariantCulture, $"+{d}") : d.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Fills the rows with the ranked teams; shared with the season close.</summary>
    public static void Fill(List<LeaderboardUnit> rows, List<TeamUnit> ranked, Func<string, TeamRecord>? records = null)
    {
        ArgumentNullException.ThrowIfNull(rows);
        ArgumentNullException.ThrowIfNull(ranked);
        for (var i = 0; i < rows.Count && i < ranked.Count; i++)
        {
            var row = rows[i];
            var team = ranked[i];
            MenuText.Set(row.teamName, team.displayName.Length > 0 ? team.displayName : team.name);
            if (records is not null)
            {
                var r = records(team.name);
                MenuText.Set(row.played, r.Played.ToString(CultureInfo.InvariantCulture));
                MenuText.Set(row.won, r.Won.ToString(CultureInfo.InvariantCulture));
                MenuText.Set(row.drawn, r.Drawn.ToString(CultureInfo.InvariantCulture));
                MenuText.Set(row.lost, r.Lost.ToString(CultureInfo.InvariantCulture));
            }

            MenuText.Set(row.difference, DifferenceText(team));
            MenuText.Set(row.pa, team.pa.ToString(CultureInfo.InvariantCulture));
            MenuText.Set(row.pc, team.pc.ToString(CultureInfo.InvariantCulture));
            MenuText.Set(row.point, team.point.ToString(CultureInfo.InvariantCulture));
            if (row.background.IsAlive())
            {
                row.background.Color = team.name == TeamUnit.UserTeamName ? UserRowColor : RowColor;
            }
        }
    }

    /// <summary>Fills the table screen.</summary>
    public void SetLeaderboard() =>
        Fill(
            leaderboard,
            Rank(teamRepo ?? throw new InvalidOperationException("LeaderboardManager needs the team table.")),
            Records(fixtureRepo, league, Prefs.GetInt(WeekManager.WeekKey)));
}
