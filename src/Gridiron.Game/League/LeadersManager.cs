using System.Globalization;
using Gridiron.Engine.Scene;
using Gridiron.Engine.UI;
using Gridiron.Game.League.Records;

namespace Gridiron.Game.League;

/// <summary>One line of a leaders list: the place, the player, his team and his figure.</summary>
public sealed class LeaderRow
{
    /// <summary>The player, "#12 Calloway".</summary>
    public Text? name;

    /// <summary>His team's short label.</summary>
    public Text? team;

    /// <summary>His figure.</summary>
    public Text? value;

    /// <summary>The line's backing, hidden with an empty line.</summary>
    public SceneObject? panel;
}

/// <summary>The season's leaders in touchdowns, catches and tackles, over the user's matches (his players and his opponents').</summary>
public sealed class LeadersManager : Behaviour
{
    /// <summary>The lists' headings, in the order of <see cref="columns"/>.</summary>
    public static readonly string[] Headings = ["TOUCHDOWNS", "CATCHES", "TACKLES"];

    /// <summary>The saved league, which keeps the season's tallies.</summary>
    public LeagueStore? league;

    /// <summary>The team table (its ranking breaks ties, its short labels name the teams).</summary>
    public TeamRepo? teamRepo;

    /// <summary>The three lists, each its rows top first.</summary>
    public List<List<LeaderRow>> columns = [];

    /// <summary>Shown instead of the lists before the season's first match.</summary>
    public SceneObject? emptyNote;

    /// <summary>Fills the lists.</summary>
    public void SetUI()
    {
        var stats = league?.Stats;
        var ranking = teamRepo is null ? [] : LeaderboardManager.Rank(teamRepo).ConvertAll(static t => t.name);
        var figures = new Func<PlayerTally, int>[] { static t => t.Touchdowns, static t => t.Catches, static t => t.Tackles };
        var any = false;
        for (var c = 0; c < columns.Count && c < figures.Length; c++)
        {
            var rows = columns[c];
            var leaders = stats?.Leaders(figures[c], rows.Count, ranking) ?? [];
            any |= leaders.Count > 0;
            for (var i = 0; i < rows.Count; i++)
            {
                var row = rows[i];
                var shown = i < leaders.Count;
                if (row.panel.IsAlive())
                {
                    row.panel.SetActive(shown);
                }

                if (shown)
                {
                    var t = leaders[i];
                    MenuText.Set(row.name, StatsText.Player(league?.Rosters, t.Team, t.Slot));
                    MenuText.Set(row.team, StatsText.Short(teamRepo, t.Team));
                    MenuText.Set(row.value, figures[c](t).ToString(CultureInfo.InvariantCulture));
                }
            }
        }

        if (emptyNote.IsAlive())
        {
            emptyNote.SetActive(!any);
        }
    }
}
