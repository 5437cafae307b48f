using System.Globalization;
using Gridiron.Engine.Scene;
using Gridiron.Engine.UI;
using Gridiron.Game.League.Records;

namespace Gridiron.Game.League;

/// <summary>One row of the past seasons screen.</summary>
public sealed class HistoryUnit
{
    /// <summary>The season, "22/23".</summary>
    public Text? season;

    /// <summary>The user's final place, "3rd".</summary>
    public Text? rank;

    /// <summary>The user's league points.</summary>
    public Text? points;

    /// <summary>The diamonds the place paid.</summary>
    public Text? reward;

    /// <summary>The row's backing panel, hidden with the row when no season fills it.</summary>
    public SceneObject? panel;

    /// <summary>The player of the season.</summary>
    public Text? seasonPlayer;

    /// <summary>The top scorer and his touchdowns.</summary>
    public Text? topScorer;
}

/// <summary>Lists the closed seasons of the career, newest first, a page of rows at a time.</summary>
public sealed class HistoryManager : Behaviour
{
    /// <summary>The saved league, which keeps every closed season.</summary>
    public LeagueStore? league;

    /// <summary>The team table, whose short labels name the honoured players' teams.</summary>
    public TeamRepo? teamRepo;

    /// <summary>The rows, top first.</summary>
    public List<HistoryUnit> rows = [];

    /// <summary>Shown instead of the rows before any season has closed.</summary>
    public SceneObject? emptyNote;

    /// <summary>"Seasons 9 to 16 of 20" when there is more than a page.</summary>
    public Text? pageText;

    /// <summary>Pages towards the newest seasons.</summary>
    public Button? newerButton;

    /// <summary>Pages towards the oldest seasons.</summary>
    public Button? olderButton;

    /// <summary>The page shown, 0 holding the newest seasons.</summary>
    public int page;

    /// <summary>"1st", "2nd", "3rd", "4th" ... for a final place.</summary>
    public static string Place(int rank) =>
        rank <= 0 ? "-" : rank.ToString(CultureInfo.InvariantCulture) + ((rank % 100) switch
        {
            11 or 12 or 13 => "th",
            _ => (rank % 10) switch
            {
                1 => "st",
                2 => "nd",
                3 => "rd",
                _ => "th",
            },
        });

    /// <summary>Shows the newest page.</summary>
    public void SetUI()
    {
        page = 0;
        Fill();
    }

    /// <summary>One page towards the oldest seasons.</summary>
    public void Older()
    {
        page++;
        Fill();
    }

    /// <summary>One page towards the newest seasons.</summary>
    public void Newer()
    {
        page = Math.Max(0, page - 1);
        Fill();
    }

    private void Fill()
    {
        var seasons = league?.History ?? [];
        var perPage = Math.Max(1, rows.Count);
        var pages = Math.Max(1, (seasons.Count + perPage - 1) / perPage);
        page = Math.Clamp(page, 0, pages - 1);
        var first = page * perPage;
        for (var i = 0; i < rows.Count; i++)
        {
            var index = seasons.Count - 1 - (first + i);
            var row = rows[i];
            var shown = index >= 0;
            if (row.panel.IsAlive())
            {
                row.panel.SetActive(shown);
            }

            if (!shown)
            {
                continue;
            }

            var s = seasons[index];
            MenuText.Set(row.season, SeasonManager.SeasonSpan(s.Season));
            MenuText.Set(row.rank, Place(s.Rank));
            MenuText.Set(row.points, s.Points.ToString(CultureInfo.InvariantCulture));
            MenuText.Set(row.reward, s.Reward.ToString(CultureInfo.InvariantCulture));
            MenuText.Set(row.seasonPlayer, "Player of the season: " + (s.Honours?.SeasonPlayer is { } p ? StatsText.Named(p, teamRepo) : StatsText.None));
            MenuText.Set(row.topScorer, "Top scorer: " + (s.Honours?.TopScorer is { } t ? string.Create(CultureInfo.InvariantCulture, $"{StatsText.Named(t, teamRepo)}, {t.Touchdowns} TD") : StatsText.None));
        }

        if (emptyNote.IsAlive())
        {
            emptyNote.SetActive(seasons.Count == 0);
        }

        MenuText.Set(pageText, pages > 1
            ? string.Create(CultureInfo.InvariantCulture, $"Seasons {first + 1} to {Math.Min(seasons.Count, first + perPage)} of {seasons.Count}, newest first")
            : "");
        if (newerButton.IsAlive())
        {
            newerButton.SceneObject.SetActive(pages > 1);
            newerButton.Interactable = page > 0;
        }

        if (olderButton.IsAlive())
        {
            olderButton.SceneObject.SetActive(pages > 1);
            olderButton.Interactable = page < pages - 1;
        }
    }
}
