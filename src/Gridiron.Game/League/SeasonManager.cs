using System.Globalization;
using Gridiron.Engine.Scene;
using Gridiron.Engine.UI;
using Gridiron.Game.League.Records;

namespace Gridiron.Game.League;

/// <summary>Closes a season: the final table, the user's final rank and its reward, and the next season number.</summary>
/// <remarks>
/// With the saved league the close pays and advances once per season, however often it is shown (a quit or a kill
/// at the close shows it again at the next launch): the reward, the record of the season paid and the next season
/// number go into one write, and the season's final standing is kept in the league's history. Without it, each
/// close pays and advances again.
/// </remarks>
public sealed class SeasonManager : Behaviour
{
    /// <summary>The preference key of the season number.</summary>
    // Kept name: a saved preference key; an old career is read by it.
    public const string SeasonKey = "Season";

    /// <summary>The season of a fresh install.</summary>
    public const int FirstSeason = LeagueStore.FirstSeason;

    /// <summary>The highest season number: the season stays there rather than wrap.</summary>
    public const int MaxSeason = LeagueStore.MaxSeason;

    /// <summary>The team table.</summary>
    public TeamRepo? teamRepo;

    /// <summary>The final table's rows.</summary>
    public List<LeaderboardUnit> leaderboard = [];

    /// <summary>The season's fixtures, for the table's played, won, drawn and lost.</summary>
    public FixtureRepo? fixtureRepo;

    /// <summary>The user's final rank.</summary>
    public Text? rankText;

    /// <summary>The reward for that rank.</summary>
    public Text? diamondText;

    /// <summary>Every label showing the season.</summary>
    public List<Text> seasonTexts = [];

    /// <summary>The diamond balance.</summary>
    public DiamondManager? diamondManager;

    /// <summary>The season number, as stored under "Season".</summary>
    public int season;

    /// <summary>The saved league: whether this season was paid, and its history; none: every close pays.</summary>
    public LeagueStore? league;

    /// <summary>The player of the season, "#12 Calloway (Your Team)".</summary>
    public Text? seasonPlayerText;

    /// <summary>His season's numbers.</summary>
    public Text? seasonPlayerLine;

    /// <summary>The top scorer.</summary>
    public Text? topScorerText;

    /// <summary>His touchdowns.</summary>
    public Text? topScorerLine;

    /// <summary>"New record: best season, ..." when this season is the career's best; empty otherwise.</summary>
    public Text? recordText;

    /// <summary>"Season 22/23" for season 22.</summary>
    public static string SeasonLabel(int season) => "Season " + SeasonSpan(season);

    /// <summary>"22/23" for season 22, as the past seasons screen lists it.</summary>
    public static string SeasonSpan(int season) =>
        string.Create(CultureInfo.InvariantCulture, $"{season}/{season + 1}");

    /// <inheritdoc/>
    public override void OnCreate()
    {
        if (Prefs.HasKey(SeasonKey))
        {
            season = Prefs.GetInt(SeasonKey);
        }
        else
        {
            Prefs.SetInt(SeasonKey, FirstSeason);
            season = FirstSeason;
        }

        SetSeasonTexts();
    }

    /// <summary>The season close: final table, rank reward paid, season number plus one.</summary>
    public void SetLeaderboard()
    {
        var ranked = LeaderboardManager.Rank(teamRepo ?? throw new InvalidOperationException("SeasonManager needs the team table."));
        LeaderboardManager.Fill(leaderboard, ranked, LeaderboardManager.Records(fixtureRepo, league, Prefs.GetInt(WeekManager.WeekKey)));
        var place = 0;
        for (var i = 0; i < ranked.Count; i++)
        {
            if (ranked[i].name == TeamUnit.UserTeamName)
            {
                place = i + 1;
            }
        }

        var reward = 0;
        if (place > 0)
        {
            if (rankText.IsAlive())
            {
                rankText.Value = place.ToString(CultureInfo.InvariantCulture);
            }

            if (diamondManager is not null)
            {
                reward = diamondManager.GetEarnedDiamondEnd(place);
                if (diamondText.IsAlive())
                {
                    diamondText.Value = reward.ToString(CultureInfo.InvariantCulture);
                }
            }
        }

        // While the league's file cannot be saved, the close pays nothing: its record could not be kept with it.
        if (league is { IsReadOnly: true })
        {
            return;
        }

        if (league is null || !league.SeasonPaid)
        {
            using (Prefs.Batch())
            {
                if (place > 0)
                {
                    diamondManager?.SetEndSeasonDiamond(place);
                }

                league?.MarkSeasonPaid();
                Prefs.SetInt(SeasonKey, season >= MaxSeason ? MaxSeason : season + 1);
            }

            season = Prefs.GetInt(SeasonKey);
            SetSeasonTexts();
        }

        league?.CloseSeason(place, reward, ranked);
        ShowHonours();
    }

    // The closed season's honours, as the league keeps them in its history.
    private void ShowHonours()
    {
        var closed = league is null ? null : league.History.LastOrDefault(h => h.Number == league.SeasonNumber);
        var honours = closed?.Honours;
        MenuText.Set(seasonPlayerText, honours?.SeasonPlayer is { } p ? StatsText.NamedInFull(p, teamRepo) : "No one yet: no match was counted");
        MenuText.Set(seasonPlayerLine, honours?.SeasonPlayer is { } q ? StatsText.Line(q.Touchdowns, q.Catches, q.Tackles) : "");
        MenuText.Set(topScorerText, honours?.TopScorer is { } s ? StatsText.NamedInFull(s, teamRepo) : "No touchdown was counted");
        MenuText.Set(topScorerLine, honours?.TopScorer is { } t ? StatsText.Count(t.Touchdowns, "touchdown") : "");
        MenuText.Set(recordText, closed is not null && league!.Stats.Records.BestSeason is { } best && best.Number == closed.Number
            ? "New record: best season, " + StatsText.SeasonFigure(best)
            : "");
    }

    private void SetSeasonTexts()
    {
        var label = SeasonLabel(season);
        foreach (var text in seasonTexts)
        {
            if (text.IsAlive())
            {
                text.Value = label;
            }
        }
    }
}
