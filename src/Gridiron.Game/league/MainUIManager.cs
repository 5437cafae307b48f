using System.Globalization;
using Gridiron.Engine.Scene;
using Gridiron.Engine.UI;
using Gridiron.Game.League.Records;

namespace Gridiron.Game.League;

/// <summary>
/// The menu's conductor: opens the right screen when the menu starts (from the week counter and whether the app
/// was quit since), switches screens for the controls, starts a match and begins a new season.
/// </summary>
public sealed class MainUIManager : Behaviour
{
    /// <summary>The preference key that tells a return from a match (1) from a launch after a quit (2).</summary>
    public const string FromGameKey = "FromGame";

    /// <summary>The match scene's index.</summary>
    public const int MatchSceneIndex = 1;

    /// <summary>The last week of a season.</summary>
    public const int LastWeek = 7;

    /// <summary>The today's-matches screen.</summary>
    public SceneObject? todaysMatches;

    /// <summary>The results screen.</summary>
    public SceneObject? matchResults;

    /// <summary>The table screen.</summary>
    public SceneObject? leaderboard;

    /// <summary>The end-of-match screen.</summary>
    public SceneObject? endGame;

    /// <summary>The next-season panel, shown over the table.</summary>
    public SceneObject? nextSeason;

    /// <summary>The week counter.</summary>
    public WeekManager? weekManager;

    /// <summary>The schedule.</summary>
    public FixtureManager? fixtureManager;

    /// <summary>The week's results.</summary>
    public ScoreRandomizer? scoreManager;

    /// <summary>The end-of-match screen's content.</summary>
    public EndMatchManager? endManager;

    /// <summary>The table screen's content.</summary>
    public LeaderboardManager? leaderboardManager;

    /// <summary>The season close.</summary>
    public SeasonManager? seasonManager;

    /// <summary>The match score record.</summary>
    public ScoreRepo? scoreRepo;

    /// <summary>The team table.</summary>
    public TeamRepo? teamRepo;

    /// <summary>The upgrade panel (named for the diamonds it spends).</summary>
    public UpgradeManager? diamondManager;

    /// <summary>The "FromGame" value read at creation.</summary>
    public int game;

    /// <summary>The table screen's way on to today's matches; hidden while the next-season panel is up.</summary>
    public SceneObject? leaderboardContinue;

    /// <summary>The today's-matches heading, "WEEK n".</summary>
    public Text? todayWeekText;

    /// <summary>The results heading, "WEEK n RESULTS".</summary>
    public Text? resultsWeekText;

    private int Week => weekManager?.currentWeek ?? 1;

    /// <inheritdoc/>
    public override void OnCreate()
    {
        if (Prefs.HasKey(FromGameKey))
        {
            game = Prefs.GetInt(FromGameKey);
        }
        else
        {
            Prefs.SetInt(FromGameKey, 1);
            game = 1;
        }
    }

    /// <inheritdoc/>
    public override void OnStart()
    {
        var week = Week;
        if (game == 1)
        {
            if (week == 1)
            {
                teamRepo?.Clear();
                OpenTodaysMatches();
            }
            else if (week is >= 2 and <= LastWeek)
            {
                OpenEndGame();
            }
            else
            {
                OpenNextSeason();
            }
        }
        else if (week > LastWeek)
        {
            OpenNextSeason();
        }
        else
        {
            OpenTodaysMatches();
        }

        Prefs.SetInt(FromGameKey, 1);
        game = Prefs.GetInt(FromGameKey);
    }

    /// <inheritdoc/>
    public override void OnQuit() => Prefs.SetInt(FromGameKey, 2);

    /// <summary>Shows today's matches with the upgrade panel and this week's pairings.</summary>
    public void OpenTodaysMatches()
    {
        ShowOnly(todaysMatches);
        if (todayWeekText.IsAlive())
        {
            todayWeekText.Value = string.Create(CultureInfo.InvariantCulture, $"WEEK {Week} OF {LastWeek}");
        }

        diamondManager?.SetUI();
        fixtureManager?.SetTodayMatches(Week);
    }

    /// <summary>Shows the last match's outcome and pays its diamonds.</summary>
    public void OpenEndGame()
    {
        ShowOnly(endGame);
        endManager?.SetUI();
    }

    /// <summary>Scores the week now due, awards its points and shows the results.</summary>
    public void OpenMatchResults()
    {
        ShowOnly(matchResults);
        if (resultsWeekText.IsAlive())
        {
            resultsWeekText.Value = string.Create(CultureInfo.InvariantCulture, $"WEEK {Week} RESULTS");
        }

        scoreManager?.SetScores(Week);
    }

    /// <summary>Shows the league table.</summary>
    public void OpenLeaderbord()
    {
        ShowOnly(leaderboard);
        SetShown(leaderboardContinue, true);
        leaderboardManager?.SetLeaderboard();
    }

    /// <summary>Closes the season: the final table with the next-season panel over it.</summary>
    public void OpenNextSeason()
    {
        SetShown(todaysMatches, false);
        SetShown(matchResults, false);
        SetShown(leaderboard, true);
        SetShown(endGame, false);
        SetShown(nextSeason, true);
        SetShown(leaderboardContinue, false);
        seasonManager?.SetLeaderboard();
    }

    /// <summary>Writes this week's pairing into the match score record and loads the match.</summary>
    public void OpenMatch()
    {
        var week = Week;
        var names = fixtureManager?.GetMatchNames(week) ?? [];
        if (names.Count < 2 || scoreRepo is null)
        {
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"No fixture of {TeamUnit.UserTeamName} in week {week}; the match does not start"));
            return;
        }

        scoreRepo.matchScore.homeName = names[0];
        scoreRepo.matchScore.awayName = names[1];
        scoreRepo.matchScore.homeScore = 0;
        scoreRepo.matchScore.awayScore = 0;
        Host.LoadScene(MatchSceneIndex);
    }

    /// <summary>Begins a new season at week 1 with every team's points reset and a fresh schedule.</summary>
    public void GoNextSeason()
    {
        weekManager?.Clear();
        teamRepo?.Clear();
        fixtureManager?.Clear();

        // Refresh the screen too, so it shows week 1's pairings and the prices the season reward now affords.
        OpenTodaysMatches();
    }

    private static void SetShown(SceneObject? screen, bool shown)
    {
        if (screen.IsAlive())
        {
            screen.SetActive(shown);
        }
    }

    private void ShowOnly(SceneObject? screen)
    {
        SetShown(todaysMatches, ReferenceEquals(screen, todaysMatches));
        SetShown(matchResults, ReferenceEquals(screen, matchResults));
        SetShown(leaderboard, ReferenceEquals(screen, leaderboard));
        SetShown(endGame, ReferenceEquals(screen, endGame));
        SetShown(nextSeason, ReferenceEquals(screen, nextSeason));
    }
}
