/*
 * Runs the real menu scene on a test host and checks which screen it opens, what it pays and what
 * it saves. A test stores keys such as "FromGame" and "Week", calls StartMenu to build the menu
 * and run one frame, then drives it with button presses, key taps or direct manager calls. Results
 * are read back as active screens, labels and saved keys. Seeding must come before StartMenu,
 * because the opening screen is chosen in that first frame. A relaunch is a second host opened on
 * the first one's data directory.
 */
using Gridiron.Engine.Input;
using Gridiron.Engine.Logging;
using Gridiron.Game.League;
using Gridiron.Game.League.Records;
using Gridiron.Game.Tests.Harness;

namespace Gridiron.Game.Tests.League;

public sealed class MenuFlowTests
{
    /// <summary>
    /// Payments are named rather than given as numbers, because the last-place reward is read from
    /// the loaded content when the test runs.
    /// </summary>
    public enum Paid
    {
        Nothing,
        MatchDiamonds,
        LastPlaceReward,
    }

    // A save with no last match kept (a fresh install, or one from before the league was saved): there is no
    // end-of-match screen to show, and a week out of range is mended to 1 to 8 first.
    public static TheoryData<int?, int?, string, Paid> OpeningScreens => new()
    {
        // "FromGame", "Week" (null = absent), screens shown, what opening paid
        { null, null, "TodaysMatches", Paid.Nothing },
        { 1, 1, "TodaysMatches", Paid.Nothing },
        { 1, 2, "TodaysMatches", Paid.Nothing },
        { 1, 7, "TodaysMatches", Paid.Nothing },
        { 1, 8, "Leaderboard+NextSeason", Paid.LastPlaceReward },
        { 1, 0, "TodaysMatches", Paid.Nothing },
        { 2, 1, "TodaysMatches", Paid.Nothing },
        { 2, 4, "TodaysMatches", Paid.Nothing },
        { 2, 7, "TodaysMatches", Paid.Nothing },
        { 2, 8, "Leaderboard+NextSeason", Paid.LastPlaceReward },
        { 5, 9, "Leaderboard+NextSeason", Paid.LastPlaceReward },
    };

    /// <summary>
    /// The marker and the week together decide the opening. Week 8 is the season's close and pays a
    /// reward, while weeks 1 to 7 show the week's matches and pay nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(OpeningScreens))]
    public void Start_OpensScreenFromMarkerAndWeek_ThenStoresMarkerOne(int? fromGame, int? week, string shown, Paid paid)
    {
        // The 12-6 score would be worth 60 diamonds if it were paid, so a wrong payment shows in
        // the balance. Team 2's 5 points reveal whether the table was reset and also put another
        // team ahead of the user.
        using var t = new GameTestHost();
        t.Content!.Scores.SetScore(12, 6);
        t.Team(2).point = 5;
        var keys = new List<(string, int)>();
        // A null leaves the key out altogether, which is a different case from storing 0.
        if (fromGame is { } g)
        {
            keys.Add(("FromGame", g));
        }

        if (week is { } w)
        {
            keys.Add(("Week", w));
        }

        t.StartMenu([.. keys]);

        Assert.Equal(shown, t.Shown());
        // Whatever marker was stored, opening the menu leaves 1. A later 2 therefore means that a
        // quit was recorded.
        Assert.Equal(1, t.Key("FromGame"));
        Assert.Equal(1, t.Manager<MainUIManager>().game);
        // An absent week counts as 1, a stored 0 becomes 1 and a stored 9 becomes 8.
        Assert.Equal(Math.Clamp(week ?? 1, 1, 8), t.Key("Week"));

        // With team 2 ahead and the rest level, the user's team (listed first) finishes last.
        var expected = paid switch
        {
            Paid.MatchDiamonds => 60,
            Paid.LastPlaceReward => t.Content.LeagueDiamonds.GetUnit(8)!.diamond,
            _ => 0,
        };
        // No balance was stored beforehand, so the key holds exactly what the opening paid.
        Assert.Equal(expected, t.Key("Diamond"));

        // Only a season start with no quit recorded resets the table.
        var reset = (fromGame ?? 1) == 1 && Math.Max(week ?? 1, 1) == 1;
        // Row (1, 0) is mended to week 1 and resets team 2 to 0. Row (2, 1) is also week 1, but
        // its marker records a quit, so the 5 points stay.
        Assert.Equal(reset ? 0 : 5, t.Team(2).point);
    }

    [Fact]
    public void Keys_WalkTheMenu_EscapeGoesBackAndAsksBeforeQuitting()
    {
        using var t = new GameTestHost();
        t.StartMenu();

        // The first key only brings the focus up on PlayButton. It takes a second Left to move to
        // the button that opens the table.
        Tap(t, Key.Left);
        Assert.Equal("PlayButton", t.Host.UI.Focused?.SceneObject.Name);
        Tap(t, Key.Left);
        Tap(t, Key.Enter);
        Assert.Equal("Leaderboard", t.Shown());

        Tap(t, Key.Escape);
        Assert.Equal("TodaysMatches", t.Shown());
        Assert.Equal("PlayButton", t.Host.UI.Focused?.SceneObject.Name);

        // On the week's screen there is nothing to go back to, so Escape opens the prompt, and a
        // second Escape closes it without quitting.
        Tap(t, Key.Escape);
        Assert.True(t.Host.Find("QuitPrompt")!.ActiveSelf);
        Tap(t, Key.Escape);
        Assert.False(t.Host.Find("QuitPrompt")!.ActiveSelf);
        Assert.False(t.Host.QuitRequested);

        // The prompt is opened again, Right moves to the choice that quits and Space presses it.
        // The quit must also store marker 2.
        Tap(t, Key.Escape);
        Tap(t, Key.Right);
        Tap(t, Key.Space);
        Assert.True(t.Host.QuitRequested);
        Assert.Equal(2, t.Key("FromGame"));
    }

    [Fact]
    public void Enter_ShowsTheFocusOnPlay_ThenStartsTheMatch()
    {
        using var t = new GameTestHost();
        t.StartMenu();

        // With no focus shown yet, Enter only reveals it and the menu scene stays. The second
        // Enter presses PlayButton and loads scene 1.
        Tap(t, Key.Enter);
        Assert.Equal(0, t.Host.ActiveScene);
        Tap(t, Key.Enter);

        Assert.Equal(1, t.Host.ActiveScene);
    }

    /// <summary>
    /// Press and release both happen before the single frame, so the input has to keep a press
    /// whose key is already up. One call is one step of the menu.
    /// </summary>
    private static void Tap(GameTestHost t, Key key)
    {
        t.Host.Input.Press(key);
        t.Host.Input.Release(key);
        t.RunFrames(1);
    }

    [Fact]
    public void ReturnFromMatch_DrawsOnlyTheOpeningScreen_InTheFrameTheMenuIsBuilt()
    {
        using var t = new GameTestHost();
        t.StartMenu();
        t.PlayMatch(12, 6, back: false);

        // As the match scene does after the interstitial: the menu is built at the end of a frame and drawn at once.
        t.Host.LoadScene(0);
        // Just one frame is run, since a second could hide a wrong screen that was drawn only in
        // the first.
        t.RunFrames(1);

        Assert.Equal("EndGame", t.Shown());
        // Shown reads only the active flags of the screen objects, so the draw list is collected
        // too, to prove what reaches the window.
        var drawn = new List<Gridiron.Engine.UI.UIDrawItem>();
        t.Host.UI.CollectDrawList(drawn);
        Assert.Contains(drawn, i => i.Text == "CONTINUE");
        Assert.DoesNotContain(drawn, i => i.Text is "SEASON COMPLETE" or "LEAGUE TABLE" or "PLAY");
    }

    [Fact]
    public void Start_AtWeekFourAfterQuit_ShowsThatWeekFromAZeroTable_WhenTheSaveKeptNoLeague()
    {
        using var t = new GameTestHost();
        t.StartMenu(("FromGame", 2), ("Week", 4));

        Assert.Equal("TodaysMatches", t.Shown());
        // The user meets the teams in list order, so the opponent in week w is team w + 1: week 4
        // gives team 5.
        Assert.Equal(t.Team(5).name, t.Label("Away0Text"));
        Assert.All(t.Content!.Teams.list, u => Assert.Equal(0, u.point));
        Assert.Equal(0, t.Key("Diamond"));
    }

    /// <summary>
    /// The season's close must happen once however the game ended. The first host closes season 22
    /// and the second, on the same data, must show that close with the same balance.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Start_AfterQuitOrKillAtSeasonClose_ShowsTheCloseAgain_WithoutPayingOrAdvancingAgain(bool quit)
    {
        using var t = new GameTestHost();
        t.StartMenu(("FromGame", 2), ("Week", 8), ("Season", 22));
        var once = t.Key("Diamond");
        Assert.Equal(t.Content!.LeagueDiamonds.GetUnit(8)!.diamond, once);
        // Without the quit, the first host is not even disposed when the second opens, so the
        // second can only read what was saved along the way.
        if (quit)
        {
            t.Host.Quit();
        }

        using var relaunch = new GameTestHost(dataDirectory: t.DataDirectory);
        relaunch.StartMenu();

        Assert.Equal("Leaderboard+NextSeason", relaunch.Shown());
        // A second close would give a larger balance and season 24.
        Assert.Equal((once, 23), (relaunch.Key("Diamond"), relaunch.Key("Season")));
        Assert.Equal(("8", once.ToString(System.Globalization.CultureInfo.InvariantCulture)), (relaunch.Label("RankLabel"), relaunch.Label("RewardLabel")));
        Assert.Equal("Season 23/24", relaunch.Label("NextSeasonLabel"));
        // The finished season is also entered in the history just once.
        Assert.Single(relaunch.League().History);
    }

    [Fact]
    public void Quit_StoresMarkerTwo()
    {
        // Starting the menu has stored 1, so the 2 can only come from the quit.
        using var t = new GameTestHost();
        t.StartMenu();

        t.Host.Quit();

        Assert.Equal(2, t.Key("FromGame"));
    }

    [Fact]
    public void OpenMatch_WritesWeekPairingWithNilScores_AndLoadsMatchScene()
    {
        using var t = new GameTestHost();
        // A score left over from earlier makes it visible that opening the match sets both sides
        // back to 0.
        t.Content!.Scores.SetScore(18, 12);
        t.StartMenu(("FromGame", 2), ("Week", 2));

        t.Press("PlayButton");

        var score = t.Content.Scores.matchScore;
        Assert.Equal((TeamUnit.UserTeamName, t.Team(3).name, 0, 0), (score.homeName, score.awayName, score.homeScore, score.awayScore));
        Assert.Equal(1, t.Host.ActiveScene);
    }

    [Fact]
    public void OpenMatch_WarnsAndStays_WhenUserHasNoFixtureThatWeek()
    {
        using var t = new GameTestHost();
        t.StartMenu();
        var ui = t.Manager<MainUIManager>();
        // The week is set on the live manager, since a stored 9 would be mended to 8 at the start.
        // Week 9 has no fixture.
        ui.weekManager!.currentWeek = 9;

        ui.OpenMatch();
        // A scene change would need a frame to take effect, so one is run before checking that the
        // menu is still active.
        t.RunFrames(1);

        Assert.Equal(0, t.Host.ActiveScene);
        Assert.True(t.Host.Log.Contains("No fixture of Your Team in week 9; the match does not start", LogLevel.Warning));
    }

    [Fact]
    public void GoNextSeason_ResetsWeekAndTable_AndShowsWeekOne()
    {
        using var t = new GameTestHost();
        t.StartMenu(("Week", 8), ("Season", 22));
        Assert.Equal("Leaderboard+NextSeason", t.Shown());
        // At the season's close the way on is NewSeasonButton, so the table's own continue button
        // is hidden.
        Assert.False(t.Host.Find("TableContinueButton")!.ActiveInHierarchy);
        var fixtures = t.Content!.Fixtures.list;
        // Dirties one fixture and one team so that the reset has something to clear.
        fixtures[0].homeScore = 30;
        t.Team(3).point = 9;

        t.Press("NewSeasonButton");

        Assert.Equal("TodaysMatches", t.Shown());
        // The saved key and the manager's live week must agree, or a relaunch would open on
        // another week.
        Assert.Equal((1, 1), (t.Key("Week"), t.Manager<WeekManager>().currentWeek));
        Assert.All(t.Content.Teams.list, u => Assert.Equal((0, 0, 0), (u.point, u.pa, u.pc)));
        Assert.All(t.Content.Fixtures.list, f => Assert.Equal(0, f.homeScore));
        Assert.Equal(("WEEK 1 OF 7", t.Team(2).name), (t.Label("WeekHeader"), t.Label("Away0Text")));
        // The season moved from 22 to 23 at the close. Starting the new season must not move it
        // again.
        Assert.Equal("Season 23/24", t.Label("SeasonLabel"));
    }

    /// <summary>
    /// Walks the screens after a match once, then tries to go through them again. The 120 diamonds
    /// and the 3 points for the win must be given a single time.
    /// </summary>
    [Fact]
    public void Controls_LeadEndOfMatchToResultsToTableToToday_OncePerVisit()
    {
        using var t = new GameTestHost();
        t.StartMenu(("Week", 3), ("FromGame", 2));
        t.PlayMatch(24, 6);
        Assert.Equal("EndGame", t.Shown());
        Assert.Equal(("YOU WIN!", "24 - 6", "120"), (t.Label("ConditionLabel"), t.Label("ScoreLabel"), t.Label("EarnedLabel")));

        // The results are week 3's, the week just played: the user's fixture against the fourth team.
        t.Press("EndContinueButton");
        Assert.Equal("MatchResults", t.Shown());
        Assert.Equal("WEEK 3 RESULTS", t.Label("ResultsHeader"));
        Assert.Equal((t.Team(4).name, "24", "6"), (t.Label("ResultAway0Text"), t.Label("ResultHomeScore0Text"), t.Label("ResultAwayScore0Text")));

        t.Press("ResultsContinueButton");
        Assert.Equal("Leaderboard", t.Shown());
        Assert.True(t.Host.Find("TableContinueButton")!.ActiveInHierarchy);

        // On to week 4's pairing.
        t.Press("TableContinueButton");
        Assert.Equal("TodaysMatches", t.Shown());
        Assert.Equal(("WEEK 4 OF 7", t.Team(5).name), (t.Label("WeekHeader"), t.Label("Away0Text")));
        Assert.Equal(120, t.Key("Diamond"));
        Assert.Equal(3, t.Team(1).point);
        // Click returns false for a button whose screen is no longer shown, so a finished step
        // cannot be repeated.
        Assert.False(t.ButtonNamed("EndContinueButton").Click());
        Assert.False(t.ButtonNamed("ResultsContinueButton").Click());
        Assert.Equal(120, t.Key("Diamond"));

        // Showing the screens again (as a relaunch does) neither pays nor scores the week again.
        var ui = t.Manager<MainUIManager>();
        ui.OpenEndGame();
        ui.OpenMatchResults();
        Assert.Equal((120, 3), (t.Key("Diamond"), t.Team(1).point));
        Assert.Equal("24", t.Label("ResultHomeScore0Text"));
    }

    [Fact]
    public void Season_RunsSevenMatchesThenClosesAndRestarts_WithEveryMatchPaidAndValuesSurvivingRestarts()
    {
        using var t = new GameTestHost(seed: 3);
        t.StartMenu();
        var opponents = new List<string>();
        var headers = new List<string>();
        // Each pass starts on the week's screen and ends by leaving the table. After the seventh,
        // that last press leads to the season's close instead.
        for (var week = 1; week <= 7; week++)
        {
            Assert.Equal("TodaysMatches", t.Shown());
            t.PlayMatch(12, 6);
            opponents.Add(t.Content!.Scores.GetAwayName());
            Assert.Equal("EndGame", t.Shown());
            t.Press("EndContinueButton");
            headers.Add(t.Label("ResultsHeader"));
            t.Press("ResultsContinueButton");
            t.Press("TableContinueButton");
        }

        // The user is first in the list and meets teams 2 to 8 in order, which is the list without
        // its first entry.
        Assert.Equal(t.Content!.Teams.list.Skip(1).Select(u => u.name), opponents);
        Assert.Equal(Enumerable.Range(1, 7).Select(w => $"WEEK {w} RESULTS"), headers);
        Assert.Equal("Leaderboard+NextSeason", t.Shown());

        // Seven end-of-match screens paid 60 each; all seven weeks were scored with the user's 12-6.
        Assert.Equal((21, 84, 42), (t.Team(1).point, t.Team(1).pa, t.Team(1).pc));
        // Seven wins at 3 points make 21. Each rival lost to the user once, so none can reach that
        // and the rank is 1.
        Assert.Equal("1", t.Label("RankLabel"));
        // 7 × 60 = 420 from the matches, plus the reward for first rank.
        var diamonds = 420 + t.Content.LeagueDiamonds.GetUnit(1)!.diamond;
        Assert.Equal(diamonds, t.Key("Diamond"));
        Assert.Equal(23, t.Key("Season"));

        t.Press("NewSeasonButton");
        // The first range upgrade costs 100, which is the amount missing from the balance after
        // the relaunch.
        t.Press("RangeButton");

        using var relaunch = new GameTestHost(dataDirectory: t.DataDirectory);
        relaunch.StartMenu();
        Assert.Equal("TodaysMatches", relaunch.Shown());
        Assert.Equal((1, 23, diamonds - 100, 1), (relaunch.Key("Week"), relaunch.Key("Season"), relaunch.Key("Diamond"), relaunch.Key("Range")));
        // The label shows the stored level plus one, so a saved Range of 1 reads LV.2.
        Assert.Equal(("LV.2", "Season 23/24"), (relaunch.Label("RangeLevel"), relaunch.Label("SeasonLabel")));
        Assert.All(relaunch.Content!.Teams.list, u => Assert.Equal((0, 0, 0), (u.point, u.pa, u.pc)));
    }
}
