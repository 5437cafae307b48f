using System.Globalization;
using Gridiron.Engine.Scene;
using Gridiron.Engine.UI;
using Gridiron.Game.League.Records;

namespace Gridiron.Game.League;

/// <summary>Closes a season: the final table, the user's final rank and its reward, and the next season number.</summary>
/// <remarks>Nothing guards a second close: each pays the reward and advances the season again.</remarks>
public sealed class SeasonManager : Behaviour
{
    /// <summary>The preference key of the season number.</summary>
    public const string SeasonKey = "Season";

    /// <summary>The season of a fresh install.</summary>
    public const int FirstSeason = 22;

    /// <summary>The team table.</summary>
    public TeamRepo? teamRepo;

    /// <summary>The final table's rows.</summary>
    public List<LeaderboardUnit> leaderboard = [];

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

    /// <summary>"Season 22/23" for season 22.</summary>
    public static string SeasonLabel(int season) =>
        string.Create(CultureInfo.InvariantCulture, $"Season {season}/{season + 1}");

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
        LeaderboardManager.Fill(leaderboard, ranked);
        for (var i = 0; i < ranked.Count; i++)
        {
            if (ranked[i].name != TeamUnit.UserTeamName)
            {
                continue;
            }

            var place = i + 1;
            if (rankText.IsAlive())
            {
                rankText.Value = place.ToString(CultureInfo.InvariantCulture);
            }

            if (diamondManager is not null)
            {
                if (diamondText.IsAlive())
                {
                    diamondText.Value = diamondManager.GetEarnedDiamondEnd(place).ToString(CultureInfo.InvariantCulture);
                }

                diamondManager.SetEndSeasonDiamond(place);
            }
        }

        Prefs.SetInt(SeasonKey, season + 1);
        season = Prefs.GetInt(SeasonKey);
        SetSeasonTexts();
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
