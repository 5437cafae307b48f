using System.Globalization;
using Gridiron.Engine.Scene;
using Gridiron.Engine.UI;
using Gridiron.Game.League.Records;
using Gridiron.Game.Match;

namespace Gridiron.Game.League;

/// <summary>
/// The menu's conductor: opens the right screen when the menu starts (from the week counter, whether the app was
/// quit since, and the saved league's last match), switches screens for the controls, starts a match and begins a
/// new season.
/// </summary>
/// <remarks>
/// After week w's match the menu shows that match's end-of-match screen, then week w's results (the computer's
/// fixtures with it), then the table, then week w + 1's matches, or the season close after week 7. A match whose
/// end-of-match screen was never reached (the game was quit or killed after time-up) is settled at the next
/// launch: its screen opens and pays once, or, when it had paid, its week's results are entered.
/// </remarks>
public sealed class MainUIManager : Behaviour
{
    /// <summary>The preference key that tells a return from a match (1) from a launch after a quit (2).</summary>
    // Kept name: a saved preference key; an old career is read by it.
    public const string FromGameKey = "FromGame";

    /// <summary>The match scene's index.</summary>
    public const int MatchSceneIndex = 1;

    /// <summary>The menu scene's index.</summary>
    public const int MenuSceneIndex = 0;

    /// <summary>The last week of a season.</summary>
    public const int LastWeek = LeagueStore.LastWeek;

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

    /// <summary>The saved league: the last match and whether it was paid and entered; none: the week counter alone.</summary>
    public LeagueStore? league;

    /// <summary>The past seasons screen.</summary>
    public SceneObject? history;

    /// <summary>The past seasons screen's content.</summary>
    public HistoryManager? historyManager;

    /// <summary>The season's leaders page, beside the table.</summary>
    public SceneObject? leaders;

    /// <summary>The leaders page's content.</summary>
    public LeadersManager? leadersManager;

    /// <summary>The career's records page.</summary>
    public SceneObject? records;

    /// <summary>The records page's content.</summary>
    public RecordsManager? recordsManager;

    /// <summary>Says why no match starts while the league's file cannot be saved.</summary>
    public Text? leagueNotice;

    /// <summary>The PLAY button, off while the league's file cannot be saved.</summary>
    public Button? playButton;

    /// <summary>The button that plays a match stopped part-way on from its last play's countdown.</summary>
    public const string ResumeLabel = "RESUME MATCH";

    /// <summary>The button that records a match stopped part-way as it stood.</summary>
    public const string RecordLabel = "RECORD RESULT";

    /// <summary>The panel that offers a match stopped part-way: resume it, or record it as it stood.</summary>
    public SceneObject? resumePanel;

    /// <summary>What the panel says of the stopped match.</summary>
    public Text? resumeText;

    /// <summary>The match stopped part-way that the panel offers, while it is up.</summary>
    public ResumePoint? Stopped { get; private set; }

    /// <summary>What the notice says while the league's file cannot be read (or a newer game wrote it).</summary>
    public const string ReadOnlyNotice = "Matches are paused: league.json cannot be read (the log says why), so a match played now could not be saved. Close the game, fix the file and start again.";

    private int Week => weekManager?.currentWeek ?? 1;

    // True while league.json is left as it is this session: a match, a season's close or a new season would move
    // preferences.json on without it, so none of them runs.
    private bool LeagueHeld => league is { IsReadOnly: true };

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
        var last = league?.Pending;
        SetShown(resumePanel, false);
        if (league is not null && Host.Services.Get<MatchResumeFile>()?.Offer(league, Prefs) is { } stopped)
        {
            // A match stopped part-way comes first: it is played on, or recorded as it stood, before anything else.
            OpenTodaysMatches();
            OfferStopped(stopped);
        }
        else if (LeagueHeld)
        {
            OpenTodaysMatches();
        }
        else if (last is not null && !league!.IsPaid(last))
        {
            // The last match ended but its screen was never reached: it is shown, and pays, now.
            OpenEndGame();
        }
        else if (game == 1)
        {
            if (week == 1)
            {
                teamRepo?.Clear();
                OpenTodaysMatches();
            }
            else if (week is >= 2 and <= LastWeek && (league is null || last is not null))
            {
                OpenEndGame();
            }
            else if (week is >= 2 and <= LastWeek)
            {
                // A save from before the league was kept has no last match to show.
                OpenTodaysMatches();
            }
            else
            {
                EnterPendingResults();
                OpenNextSeason();
            }
        }
        else
        {
            EnterPendingResults();
            if (week > LastWeek)
            {
                OpenNextSeason();
            }
            else
            {
                OpenTodaysMatches();
            }
        }

        Prefs.SetInt(FromGameKey, 1);
        game = Prefs.GetInt(FromGameKey);
    }

    /// <inheritdoc/>
    public override void OnQuit() => Prefs.SetInt(FromGameKey, 2);

    /// <summary>Plays the stopped match on: its last play starts again from its countdown.</summary>
    public void ResumeMatch()
    {
        if (Stopped is not { } point || Host.Services.Get<MatchResumeFile>() is not { } file || scoreRepo is null)
        {
            return;
        }

        Stopped = null;
        SetShown(resumePanel, false);
        scoreRepo.matchScore.homeName = point.Home;
        scoreRepo.matchScore.awayName = point.Away;
        scoreRepo.matchScore.homeScore = point.HomeScore;
        scoreRepo.matchScore.awayScore = point.AwayScore;
        file.ResumeNext(point);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"The match of week {point.Week} is resumed at play {point.Play}, {point.HomeScore}-{point.AwayScore}."));
        Host.LoadScene(MatchSceneIndex);
    }

    /// <summary>
    /// Records the stopped match as it stood, as if its time had run out there, with the numbers it had counted; the menu
    /// then opens again on its end-of-match screen, as after any match.
    /// </summary>
    public void RecordStopped()
    {
        if (Stopped is not { } point || league is null || scoreRepo is null)
        {
            return;
        }

        Stopped = null;
        SetShown(resumePanel, false);
        scoreRepo.matchScore.homeName = point.Home;
        scoreRepo.matchScore.awayName = point.Away;
        scoreRepo.matchScore.homeScore = point.HomeScore;
        scoreRepo.matchScore.awayScore = point.AwayScore;
        scoreRepo.matchSheet = point.Sheet ?? new MatchSheet();
        league.RecordMatch();
        Host.Services.Get<MatchResumeFile>()?.Clear();
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"The match of week {point.Week} is recorded as it stood, {point.HomeScore}-{point.AwayScore}."));
        Host.LoadScene(MenuSceneIndex);
    }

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
        MenuText.Set(leagueNotice, LeagueHeld ? ReadOnlyNotice : "");
        if (leagueNotice.IsAlive() && leagueNotice.SceneObject.Parent is { } panel)
        {
            panel.SetActive(LeagueHeld);
        }

        if (playButton.IsAlive())
        {
            playButton.Interactable = !LeagueHeld;
        }
    }

    /// <summary>Shows the last match's outcome and pays its diamonds.</summary>
    public void OpenEndGame()
    {
        ShowOnly(endGame);
        endManager?.SetUI();
    }

    /// <summary>Shows the results of the week just played, scoring it (once) with the last match as the user's fixture.</summary>
    public void OpenMatchResults()
    {
        ShowOnly(matchResults);
        var week = ResultsWeek;
        if (resultsWeekText.IsAlive())
        {
            resultsWeekText.Value = string.Create(CultureInfo.InvariantCulture, $"WEEK {week} RESULTS");
        }

        if (league is null)
        {
            scoreManager?.SetScores(week);
        }
        else if (!EnterPendingResults() && fixtureManager is not null)
        {
            scoreManager?.SetUI(fixtureManager.GetWeekMatches(week));
        }
    }

    /// <summary>Shows the league table.</summary>
    public void OpenLeaderbord()
    {
        ShowOnly(leaderboard);
        SetShown(leaderboardContinue, true);
        leaderboardManager?.SetLeaderboard();
    }

    /// <summary>Leaves the table: on to the next week's matches, or to the season close once the last week is played.</summary>
    public void ContinueFromTable()
    {
        if (Week > LastWeek)
        {
            OpenNextSeason();
        }
        else
        {
            OpenTodaysMatches();
        }
    }

    /// <summary>Shows the past seasons.</summary>
    public void OpenHistory()
    {
        ShowOnly(history);
        historyManager?.SetUI();
    }

    /// <summary>Shows the season's leaders.</summary>
    public void OpenLeaders()
    {
        ShowOnly(leaders);
        leadersManager?.SetUI();
    }

    /// <summary>Shows the career's records.</summary>
    public void OpenRecords()
    {
        ShowOnly(records);
        recordsManager?.SetUI();
    }

    /// <summary>Closes the season: the final table with the next-season panel over it.</summary>
    public void OpenNextSeason()
    {
        SetShown(todaysMatches, false);
        SetShown(matchResults, false);
        SetShown(leaderboard, true);
        SetShown(endGame, false);
        SetShown(nextSeason, true);
        SetShown(history, false);
        SetShown(leaders, false);
        SetShown(records, false);
        SetShown(leaderboardContinue, false);
        seasonManager?.SetLeaderboard();
    }

    /// <summary>Writes this week's pairing into the match score record and loads the match.</summary>
    public void OpenMatch()
    {
        if (LeagueHeld)
        {
            Log.Info("PLAY is off: league.json cannot be saved this session.");
            return;
        }

        // The match about to start replaces the last one: its week goes into the table first if it is not in yet.
        EnterPendingResults();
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
        if (LeagueHeld)
        {
            OpenTodaysMatches();
            return;
        }

        // The week, the table and the fixtures of the new season are saved in one write.
        using (league?.Batch())
        {
            weekManager?.Clear();
            teamRepo?.Clear();
            fixtureManager?.Clear();
            league?.BeginSeason(seasonManager?.season ?? Prefs.GetInt(SeasonManager.SeasonKey));
        }

        // Refresh the screen too, so it shows week 1's pairings and the prices the season reward now affords.
        OpenTodaysMatches();
    }

    private void OfferStopped(ResumePoint point)
    {
        Stopped = point;
        SetShown(resumePanel, true);
        var left = TimeManager.ClockText(point.TimeLeft);
        MenuText.Set(resumeText, string.Create(
            CultureInfo.InvariantCulture,
            $"Week {point.Week} against {point.Away} was stopped at {point.HomeScore}\u2013{point.AwayScore}, {left} left. Resume it from the countdown of the play that was under way, or record it as it stands."));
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
        SetShown(history, ReferenceEquals(screen, history));
        SetShown(leaders, ReferenceEquals(screen, leaders));
        SetShown(records, ReferenceEquals(screen, records));
    }

    // The week whose results follow the end-of-match screen: the last match's, or the week before the counter.
    private int ResultsWeek => league?.Pending?.Week ?? Math.Max(1, Week - 1);

    // Enters the last match's week (computer fixtures drawn, the user's from the match) once, in one save with the
    // mark that it is in; false when there was nothing to enter.
    private bool EnterPendingResults()
    {
        if (league?.Pending is not { Entered: false } last || scoreManager is null)
        {
            return false;
        }

        using (league.Batch())
        {
            league.RestoreScore();
            scoreManager.SetScores(last.Week);
            league.MarkEntered();
        }

        return true;
    }
}
