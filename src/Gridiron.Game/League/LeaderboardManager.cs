using System.Globalization;
using Gridiron.Engine.Scene;
using Gridiron.Game.League.Records;

namespace Gridiron.Game.League;

/// <summary>Shows the league table, ranked by points.</summary>
public sealed class LeaderboardManager : Behaviour
{
    /// <summary>The tint of an ordinary table row.</summary>
    public static readonly Color RowColor = new(28, 36, 52, 235);

    /// <summary>The tint of the user's own row.</summary>
    public static readonly Color UserRowColor = new(40, 88, 170, 255);

    /// <summary>The team table.</summary>
    public TeamRepo? teamRepo;

    /// <summary>The table's rows, top row first.</summary>
    public List<LeaderboardUnit> leaderboard = [];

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

    /// <summary>Fills the rows with the ranked teams; shared with the season close.</summary>
    public static void Fill(List<LeaderboardUnit> rows, List<TeamUnit> ranked)
    {
        ArgumentNullException.ThrowIfNull(rows);
        ArgumentNullException.ThrowIfNull(ranked);
        for (var i = 0; i < rows.Count && i < ranked.Count; i++)
        {
            var row = rows[i];
            var team = ranked[i];
            MenuText.Set(row.teamName, team.name);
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
        Fill(leaderboard, Rank(teamRepo ?? throw new InvalidOperationException("LeaderboardManager needs the team table.")));
}
