using Gridiron.Engine.Input;
using Gridiron.Engine.Logging;
using Gridiron.Game.League;
using Gridiron.Game.League.Records;
using Gridiron.Game.Tests.Harness;

namespace Gridiron.Game.Tests.League;

public sealed class MenuFlowTests
{
    public enum Paid
    {
        Nothing,
        MatchDiamonds,
        LastPlaceReward,
    }

    public static TheoryData<int?, int?, string, Paid> OpeningScreens => new()
    {
        // "FromGame", "Week" (null = absent), screens shown, what opening paid
        { null, null, "TodaysMatches", Paid.Nothing },
        { 1, 1, "TodaysMatches", Paid.Nothing },
        { 1, 2, "EndGame", Paid.MatchDiamonds },
        { 1, 4, "EndGame", Paid.MatchDiamonds },
        { 1, 7, "EndGame", Paid.MatchDiamonds },
        { 1, 8, "Leaderboard+NextSeason", Paid.LastPlaceReward },
        { 1, 0, "Leaderboard+NextSeason", Paid.LastPlaceReward },
        { 2, 1, "TodaysMatches", Paid.Nothing },
        { 2, 4, "TodaysMatches", Paid.Nothing },
        { 2, 7, "TodaysMatches", Paid.Nothing },
        { 2, 8, "Leaderboard+NextSeason", Paid.LastPlaceReward },
        { 5, 9, "Leaderboard+NextSeason", Paid.LastPlaceReward },
    };

    [Theory]
    [MemberData(nameof(OpeningScreens))]
    public void Start_OpensScreenFromMarkerAndWeek_ThenStoresMarkerOne(int? fromGame, int? week, string shown, Paid paid)
    {
        using var t = new GameTestHost();
        t.Content!.Scores.SetScore(12, 6);
        t.Team(2).point = 5;
        var keys = new List<(string, int)>();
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
        Assert.Equal(1, t.Key("FromGame"));
        Assert.Equal(1, t.Manager<MainUIManager>().game);
        Assert.Equal(week ?? 1, t.Key("Week"));

        // With team 2 ahead and the rest level, the user's team (listed first) finishes last.
        var expected = paid switch
        {
            Paid.MatchDiamonds => 60,
            Paid.LastPlaceReward => t.Content.LeagueDiamonds.GetUnit(8)!.diamond,
            _ => 0,
        };
        Assert.Equal(expected, t.Key("Diamond"));

        // Only a season start with no quit recorded resets the table.
        var reset = (fromGame ?? 1) == 1 && (week ?? 1) == 1;
        Assert.Equal(reset ? 0 : 5, t.Team(2).point);
    }

    [Fact]
    public void Keys_WalkTheMenu_EscapeGoesBackAndAsksBeforeQuitting()
    {
        using var t = new GameTestHost();
        t.StartMenu();

        Tap(t, Key.Left);
        Assert.Equal("PlayButton", t.Host.UI.Focused?.SceneObject.Name);
        Tap(t, Key.Left);
        Tap(t, Key.Enter);
        Assert.Equal("Leaderboard", t.Shown());

        Tap(t, Key.Escape);
        Assert.Equal("TodaysMatches", t.Shown());
        Assert.Equal("PlayButton", t.Host.UI.Focused?.SceneObject.Name);

        Tap(t, Key.Escape);
        Assert.True(t.Host.Find("QuitPrompt")!.ActiveSelf);
        Tap(t, Key.Escape);
        Assert.False(t.Host.Find("QuitPrompt")!.ActiveSelf);
        Assert.False(t.Host.QuitRequested);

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

        Tap(t, Key.Enter);
        Assert.Equal(0, t.Host.ActiveScene);
        Tap(t, Key.Enter);

        Assert.Equal(1, t.Host.ActiveScene);
    }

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
        t.Host.Prefs.SetInt("Week", 4);
        t.Load(1);
        t.RunFrames(1);

        // As the match scene does after the interstitial: the menu is built at the end of a frame and drawn at once.
        t.Host.LoadScene(0);
        t.RunFrames(1);

        Assert.Equal("EndGame", t.Shown());
        var drawn = new List<Gridiron.Engine.UI.UIDrawItem>();
        t.Host.UI.CollectDrawList(drawn);
        Assert.Contains(drawn, i => i.Text == "CONTINUE");
        Assert.DoesNotContain(drawn, i => i.Text is "SEASON COMPLETE" or "LEAGUE TABLE" or "PLAY");
    }

    [Fact]
    public void Start_AtWeekFourAfterQuit_ShowsThatWeekWithAuthoredTable()
    {
        using var t = new GameTestHost();
        t.StartMenu(("FromGame", 2), ("Week", 4));

        Assert.Equal("TodaysMatches", t.Shown());
        Assert.Equal(t.Team(5).name, t.Label("Away0Text"));
        Assert.All(t.Content!.Teams.list, u => Assert.Equal(0, u.point));
        Assert.Equal(0, t.Key("Diamond"));
    }

    [Fact]
    public void Start_AfterQuitAtSeasonClose_PaysAndAdvancesAgain()
    {
        using var t = new GameTestHost();
        t.StartMenu(("FromGame", 2), ("Week", 8), ("Season", 22));
        var once = t.Key("Diamond");

        t.Host.Quit();
        Assert.Equal(2, t.Key("FromGame"));
        using var relaunch = new GameTestHost(dataDirectory: t.DataDirectory);
        relaunch.StartMenu();

        Assert.Equal("Leaderboard+NextSeason", relaunch.Shown());
        Assert.Equal(2 * once, relaunch.Key("Diamond"));
        Assert.Equal(24, relaunch.Key("Season"));
    }

    [Fact]
    public void Quit_StoresMarkerTwo()
    {
        using var t = new GameTestHost();
        t.StartMenu();

        t.Host.Quit();

        Assert.Equal(2, t.Key("FromGame"));
    }

    [Fact]
    public void OpenMatch_WritesWeekPairingWithNilScores_AndLoadsMatchScene()
    {
        using var t = new GameTestHost();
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
        ui.weekManager!.currentWeek = 9;

        ui.OpenMatch();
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
        Assert.False(t.Host.Find("TableContinueButton")!.ActiveInHierarchy);
        var fixtures = t.Content!.Fixtures.list;
        fixtures[0].homeScore = 30;
        t.Team(3).point = 9;

        t.Press("NewSeasonButton");

        Assert.Equal("TodaysMatches", t.Shown());
        Assert.Equal((1, 1), (t.Key("Week"), t.Manager<WeekManager>().currentWeek));
        Assert.All(t.Content.Teams.list, u => Assert.Equal((0, 0, 0), (u.point, u.pa, u.pc)));
        Assert.All(t.Content.Fixtures.list, f => Assert.Equal(0, f.homeScore));
        Assert.Equal(("WEEK 1 OF 7", t.Team(2).name), (t.Label("WeekHeader"), t.Label("Away0Text")));
        Assert.Equal("Season 23/24", t.Label("SeasonLabel"));
    }

    [Fact]
    public void Controls_LeadEndOfMatchToResultsToTableToToday_OncePerVisit()
    {
        using var t = new GameTestHost();
        t.Content!.Scores.SetScore(24, 6);
        t.StartMenu(("Week", 3), ("FromGame", 1));
        Assert.Equal("EndGame", t.Shown());
        Assert.Equal(("YOU WIN!", "24 - 6", "120"), (t.Label("ConditionLabel"), t.Label("ScoreLabel"), t.Label("EarnedLabel")));

        t.Press("EndContinueButton");
        Assert.Equal("MatchResults", t.Shown());
        Assert.Equal("WEEK 3 RESULTS", t.Label("ResultsHeader"));
        Assert.Equal((t.Team(4).name, "24", "6"), (t.Label("ResultAway0Text"), t.Label("ResultHomeScore0Text"), t.Label("ResultAwayScore0Text")));

        t.Press("ResultsContinueButton");
        Assert.Equal("Leaderboard", t.Shown());
        Assert.True(t.Host.Find("TableContinueButton")!.ActiveInHierarchy);

        t.Press("TableContinueButton");
        Assert.Equal("TodaysMatches", t.Shown());
        Assert.Equal(120, t.Key("Diamond"));
        Assert.Equal(3, t.Team(1).point);
        Assert.False(t.ButtonNamed("EndContinueButton").Click());
        Assert.False(t.ButtonNamed("ResultsContinueButton").Click());
        Assert.Equal(120, t.Key("Diamond"));
    }

    [Fact]
    public void Season_RunsSevenMatchesThenClosesAndRestarts_WithValuesSurvivingRestarts()
    {
        using var t = new GameTestHost(seed: 3);
        t.StartMenu();
        var opponents = new List<string>();
        for (var week = 1; week <= 7; week++)
        {
            Assert.Equal("TodaysMatches", t.Shown());
            t.Press("PlayButton");
            Assert.Equal(1, t.Host.ActiveScene);
            opponents.Add(t.Content!.Scores.GetAwayName());

            // What the match does: a 12-6 win, then the week counter moves on and the menu comes back.
            t.Content.Scores.SetScore(12, 6);
            t.Host.Prefs.SetInt("Week", t.Host.Prefs.GetInt("Week") + 1);
            t.Load(0);
            t.RunFrames(1);
            if (week < 7)
            {
                Assert.Equal("EndGame", t.Shown());
                t.Press("EndContinueButton");
                t.Press("ResultsContinueButton");
                t.Press("TableContinueButton");
            }
        }

        Assert.Equal(t.Content!.Teams.list.Skip(1).Select(u => u.name), opponents);
        Assert.Equal("Leaderboard+NextSeason", t.Shown());

        // Six end-of-match screens paid 60 each; weeks 2 to 7 were scored with the user's 12-6.
        Assert.Equal(18, t.Team(1).point);
        var rank = int.Parse(t.Label("RankLabel"), System.Globalization.CultureInfo.InvariantCulture);
        var diamonds = 360 + t.Content.LeagueDiamonds.GetUnit(rank)!.diamond;
        Assert.Equal(diamonds, t.Key("Diamond"));
        Assert.Equal(23, t.Key("Season"));

        t.Press("NewSeasonButton");
        t.Press("RangeButton");

        using var relaunch = new GameTestHost(dataDirectory: t.DataDirectory);
        relaunch.StartMenu();
        Assert.Equal("TodaysMatches", relaunch.Shown());
        Assert.Equal((1, 23, diamonds - 100, 1), (relaunch.Key("Week"), relaunch.Key("Season"), relaunch.Key("Diamond"), relaunch.Key("Range")));
        Assert.Equal(("LV.2", "Season 23/24"), (relaunch.Label("RangeLevel"), relaunch.Label("SeasonLabel")));
    }
}
