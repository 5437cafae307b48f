/*
 * Drives the real menu on a test host and checks what the league and the preferences hold when one
 * launch ends and another starts on the same folder. A test typically launches, plays matches
 * through PlayMatch, presses on through the screens and disposes the host, calling Host.Quit()
 * first for a quit and leaving it out for a kill. Other tests write preferences.json or
 * league.json by hand before launching, to see how out-of-range, corrupt or newer files are met.
 * PlaySeason and StopAndRelaunch carry the comparison of whole seasons, and AssertHeld checks a
 * league that cannot be saved.
 */
using Gridiron.Engine.Logging;
using Gridiron.Game.League;
using Gridiron.Game.League.Records;
using Gridiron.Game.Tests.Harness;

namespace Gridiron.Game.Tests.League;

/// <summary>
/// The league across launches: the table, the fixtures and the last match survive a quit or a kill wherever it
/// lands, every match and every season pays exactly once, and a season played in two launches adds up to the same
/// as one played in one.
/// </summary>
public sealed class LeagueSaveTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for every test case, so the GUID gives each case its own folder,
    /// while the launches within one case share it as a player's save folder.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "gridiron-league-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The point in a week at which the first launch ends. The names carry meaning: StopAndRelaunch
    /// sends the quit notice when the name starts with "Quit", so a new member needs the right
    /// prefix as well as a case in that switch.
    /// </summary>
    public enum Stop
    {
        QuitOnTodaysMatches,
        KillAfterTimeUp,
        QuitAfterTimeUp,
        KillOnEndOfMatch,
        QuitOnEndOfMatch,
        KillOnResults,
        QuitOnTable,
    }

    /// <summary>
    /// Built from the enum itself, so a new Stop becomes a theory case without being listed here.
    /// </summary>
    public static TheoryData<Stop> Stops => [.. Enum.GetValues<Stop>()];

    /// <summary>
    /// Runs after the test method, when its hosts are already disposed. The check is needed because
    /// a case such as Place_ReadsAsAnOrdinal launches nothing and leaves no folder, and
    /// Directory.Delete throws on a missing one.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Relaunch_AtWeekFour_ShowsTheSameTableAndFixturesAsBeforeTheQuit()
    {
        var (table, fixtures) = (string.Empty, string.Empty);
        using (var t = Launch(seed: 5))
        {
            // A win, a loss and a draw give 3 + 0 + 1 = 4 points, with 18 + 0 + 6 = 24 scored and
            // 6 + 12 + 6 = 24 conceded, which is the "4 24-24" expected below.
            foreach (var (home, away) in new[] { (18, 6), (0, 12), (6, 6) })
            {
                t.PlayMatch(home, away);
                t.ContinueThroughScreens();
            }

            Assert.Equal("WEEK 4 OF 7", t.Label("WeekHeader"));
            t.Press("TableButton");
            table = TableLabels(t);
            (fixtures, var totals) = (t.FixtureScores(), t.TableTotals());
            Assert.Contains("Your Team 4 24-24", totals, StringComparison.Ordinal);
            t.Host.Quit();
        }

        // The seed differs from the first launch's 5, so an equal table and equal fixtures must
        // come from the saved files and not from the same random draws.
        using var relaunch = Launch(seed: 99);
        Assert.Equal(("TodaysMatches", "WEEK 4 OF 7"), (relaunch.Shown(), relaunch.Label("WeekHeader")));
        relaunch.Press("TableButton");
        Assert.Equal(table, TableLabels(relaunch));
        Assert.Equal(fixtures, relaunch.FixtureScores());
        Assert.DoesNotContain(relaunch.Host.Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Theory]
    [MemberData(nameof(Stops))]
    public void Season_PlayedInTwoLaunches_PaysAndScoresTheSameAsInOne(Stop stop)
    {
        // With stopAfterMatch at 0 the first season never stops, so its stop argument has no
        // effect. The two seasons use separate subfolders and share no saves.
        var one = PlaySeason(Path.Combine(dir, "one"), stopAfterMatch: 0, stop);
        var two = PlaySeason(Path.Combine(dir, "two"), stopAfterMatch: 3, stop);

        // Seven wins by 30-0 pay 150 each and finish first whatever the computer teams draw: 1050 + 500.
        Assert.Equal(7 * 150 + 500, one.Diamonds);
        Assert.Equal(one, two);
    }

    [Fact]
    public void Relaunch_AfterAKillBetweenTheLeaguesWriteAndTheWeeksCopy_GoesOnFromTheLeague()
    {
        using (var t = Launch())
        {
            // Recording the match has already moved the league to week 2. With back: false the
            // menu does not return, so the reward is still unpaid when the launch ends.
            t.PlayMatch(12, 0, back: false);

            // As if killed after league.json was written but before preferences.json's "Week" copy.
            t.Host.Prefs.SetInt("Week", 1);
        }

        using var relaunch = Launch();
        Assert.Equal("EndGame", relaunch.Shown());
        // The league's week 2 wins over the copy's 1, and the waiting match is paid on this
        // launch: 12-0 earns 60, the same 5 per point as 150 for 30-0.
        Assert.Equal((2, 60), (relaunch.Key("Week"), relaunch.Key("Diamond")));
        Assert.DoesNotContain(relaunch.Host.Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void SeventhMatch_IsPaidAndEntered_BeforeTheSeasonCloses()
    {
        using var t = Launch();
        // Six 0-6 losses leave the team without points, so the 3 points checked at the end can
        // only come from the seventh match.
        for (var week = 1; week <= 6; week++)
        {
            t.PlayMatch(0, 6);
            t.ContinueThroughScreens();
        }

        // Balances are compared with this reading, so the test doesn't depend on what the six
        // losses paid.
        var before = t.Key("Diamond");
        t.PlayMatch(24, 0);
        Assert.Equal(("EndGame", "120"), (t.Shown(), t.Label("EarnedLabel")));
        Assert.Equal(before + 120, t.Key("Diamond"));
        t.Press("EndContinueButton");
        Assert.Equal(("WEEK 7 RESULTS", t.Team(8).name, "24"), (t.Label("ResultsHeader"), t.Label("ResultAway0Text"), t.Label("ResultHomeScore0Text")));
        t.Press("ResultsContinueButton");
        Assert.Equal("Leaderboard", t.Shown());
        t.Press("TableContinueButton");
        // Closing the season shows NextSeason on top of the table, and Shown joins the two names
        // with "+".
        Assert.Equal("Leaderboard+NextSeason", t.Shown());
        Assert.Equal(3, t.Team(1).point);
        // The final rank depends on the computer teams' results, so the reward is looked up by the
        // rank on screen instead of being fixed here. The full sum also shows that the match pay
        // and the season reward were both added once.
        Assert.Equal(before + 120 + t.Content!.LeagueDiamonds.GetUnit(int.Parse(t.Label("RankLabel"), System.Globalization.CultureInfo.InvariantCulture))!.diamond, t.Key("Diamond"));
    }

    [Fact]
    public void History_ListsEachClosedSeason_NewestFirst_AndSurvivesARelaunch()
    {
        using (var t = Launch())
        {
            t.Press("HistoryButton");
            Assert.Equal("History", t.Shown());
            Assert.True(t.Host.Find("HistoryEmpty")!.ActiveSelf);
            Assert.False(t.Host.Find("HistoryRow0")!.ActiveSelf);
            t.Press("HistoryBackButton");

            // The first season is seven 30-6 wins, worth 21 points, first place and 500 diamonds.
            // The second is seven 0-6 losses, worth 0 points.
            foreach (var score in new[] { 30, 0 })
            {
                for (var week = 1; week <= 7; week++)
                {
                    t.PlayMatch(score, 6);
                    t.ContinueThroughScreens();
                }

                t.Press("NewSeasonButton");
            }

            t.Host.Quit();
        }

        using var relaunch = Launch();
        relaunch.Press("HistoryButton");
        // The store keeps seasons oldest first while the screen lists them newest first, so
        // seasons[1] is compared with row 0 and seasons[0] with row 1.
        var seasons = relaunch.League().History;
        Assert.Equal([22, 23], seasons.Select(s => s.Season));
        Assert.Equal((1, 21, 500), (seasons[0].Rank, seasons[0].Points, seasons[0].Reward));
        Assert.Equal(8, seasons[0].Table.Count);
        // A team without points can still finish in different places, depending on the other
        // results, so the expected text is built from the saved rank.
        Assert.Equal(("23/24", HistoryManager.Place(seasons[1].Rank), "0"), (relaunch.Label("HistorySeason0"), relaunch.Label("HistoryRank0"), relaunch.Label("HistoryPoints0")));
        Assert.Equal(("22/23", "1st", "21", "500"), (relaunch.Label("HistorySeason1"), relaunch.Label("HistoryRank1"), relaunch.Label("HistoryPoints1"), relaunch.Label("HistoryReward1")));
        Assert.False(relaunch.Host.Find("HistoryRow2")!.ActiveSelf);
        Assert.False(relaunch.Host.Find("HistoryEmpty")!.ActiveSelf);
        Assert.False(relaunch.Host.Find("HistoryOlderButton")!.ActiveSelf);
    }

    [Fact]
    public void History_PagesThroughManySeasons_EightAtATime()
    {
        using var t = Launch();
        var league = t.League();
        // Closes seasons 22 to 31 directly on the store, without playing them. The rank expression
        // runs 8, 7, ... 1 and then starts again at 8, so it stays within the eight places.
        for (var i = 0; i < 10; i++)
        {
            league.CloseSeason(8 - (i % 8), 10 * i, LeaderboardManager.Rank(t.Content!.Teams));
            league.BeginSeason(league.Season + 1);
        }

        t.Press("HistoryButton");
        Assert.Equal(("31/32", "Seasons 1 to 8 of 10, newest first"), (t.Label("HistorySeason0"), t.Label("HistoryPageLabel")));
        Assert.False(t.ButtonNamed("HistoryNewerButton").Interactable);

        t.Press("HistoryOlderButton");
        // Page one holds seasons 31 down to 24, which leaves 23 and 22 for the second page. Row 2
        // must then be hidden, not left showing a season from the page before.
        Assert.Equal(("23/24", "22/23", "Seasons 9 to 10 of 10, newest first"), (t.Label("HistorySeason0"), t.Label("HistorySeason1"), t.Label("HistoryPageLabel")));
        Assert.False(t.Host.Find("HistoryRow2")!.ActiveSelf);
        Assert.False(t.ButtonNamed("HistoryOlderButton").Interactable);
    }

    /// <summary>
    /// 11 must not become "11st" though it ends in 1, while 22 does take "nd". A rank of 0 is no
    /// place and reads as a dash.
    /// </summary>
    [Theory]
    [InlineData(1, "1st")]
    [InlineData(2, "2nd")]
    [InlineData(3, "3rd")]
    [InlineData(4, "4th")]
    [InlineData(11, "11th")]
    [InlineData(22, "22nd")]
    [InlineData(0, "-")]
    public void Place_ReadsAsAnOrdinal(int rank, string shown) => Assert.Equal(shown, HistoryManager.Place(rank));

    /// <summary>
    /// Week is held between 1 and 8, where 8 is one past the seventh match. Season is held between
    /// 1 and 9999, and Range and Speed go no lower than 0. The fourth row has two bad values to
    /// show that they share a single warning.
    /// </summary>
    public static TheoryData<string, string, string> Mends => new()
    {
        // preferences.json, what the menu then shows or holds, what the one warning names
        { "{\"Week\": 0}", "Week 1", "Week 0 to 1" },
        { "{\"Week\": -40}", "Week 1", "Week -40 to 1" },
        { "{\"Week\": 12}", "Week 8", "Week 12 to 8" },
        { "{\"Range\": -5, \"Speed\": -1}", "RangeLevel LV.1", "Range -5 to 0, Speed -1 to 0" },
        { "{\"Season\": 20000}", "Season 9999", "Season 20000 to 9999" },
        { "{\"Season\": 0}", "Season 1", "Season 0 to 1" },
    };

    [Theory]
    [MemberData(nameof(Mends))]
    public void OutOfRangeValues_AreMendedOnLoad_WithOneWarning_AndTheMenuRunsOn(string saved, string holds, string names)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "preferences.json"), saved);
        using var t = Launch();
        t.RunFrames(600);

        var warning = Assert.Single(t.Host.Log.Entries, e => e.Level != LogLevel.Info);
        Assert.Contains(names, warning.Message, StringComparison.Ordinal);
        // The second column is a name and a value split at the space: "Week 8" is checked as the
        // saved key Week, while "RangeLevel LV.1" is checked as a label, since level 0 is shown as
        // LV.1 with a price of 100.
        var (what, value) = (holds.Split(' ')[0], holds.Split(' ')[1]);
        if (what == "RangeLevel")
        {
            Assert.Equal((value, "100"), (t.Label("RangeLevel"), t.Label("RangePrice")));
        }
        else
        {
            Assert.Equal(int.Parse(value, System.Globalization.CultureInfo.InvariantCulture), t.Key(what));
        }

        // Mended once: the next launch finds nothing to mend.
        using var again = Launch();
        Assert.DoesNotContain(again.Host.Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void BalanceAndSeason_StopAtTheirLargestValue_InsteadOfWrapping()
    {
        using var t = Launch();
        var diamonds = t.Manager<DiamondManager>();
        // The second increase would pass int.MaxValue and must stop there. The two decreases then
        // go to 0 and to -int.MaxValue, which is int.MinValue + 1, so a balance may be negative
        // without wrapping.
        diamonds.IncreaseDiamond(int.MaxValue - 10);
        diamonds.IncreaseDiamond(int.MaxValue);
        Assert.Equal(int.MaxValue, t.Key("Diamond"));
        diamonds.DecreaseDiamond(int.MaxValue);
        diamonds.DecreaseDiamond(int.MaxValue);
        Assert.Equal(int.MinValue + 1, t.Key("Diamond"));

        var season = t.Manager<SeasonManager>();
        season.season = SeasonManager.MaxSeason;
        season.SetLeaderboard();
        // The label shows the season and the year after it, so at the limit it reads 9999/10000
        // while the saved key stays at 9999.
        Assert.Equal((SeasonManager.MaxSeason, "Season 9999/10000"), (t.Key("Season"), t.Label("SeasonLabel")));
    }

    [Fact]
    public void LeagueFileFromANewerGame_IsLeftAlone_AndNoMatchStarts_WithOneWarning()
    {
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, LeagueStore.FileName);
        File.WriteAllText(path, "{\"version\": 2, \"week\": 5, \"teams\": [], \"fixtures\": [], \"history\": []}");
        // Compared as bytes, so even rewriting the file with the same meaning would fail the test.
        var before = File.ReadAllBytes(path);

        using var t = Launch();
        AssertHeld(t);

        Assert.Equal(before, File.ReadAllBytes(path));
        var warning = Assert.Single(t.Host.Log.Entries, e => e.Level != LogLevel.Info);
        Assert.Contains("newer game", warning.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A text cut off midway, a version below 1 and a root that is not an object all count as
    /// corrupt, unlike version 2, which is held as coming from a newer game.
    /// </summary>
    [Theory]
    [InlineData("{ \"version\": 1, \"week\": ")]
    [InlineData("{\"version\": 0}")]
    [InlineData("[]")]
    public void CorruptLeagueFile_IsSetAside_AndTheCareerGoesOnFromThePreferences(string text)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "preferences.json"), "{\"Week\": 3, \"Diamond\": 40, \"FromGame\": 2}");
        File.WriteAllText(Path.Combine(dir, LeagueStore.FileName), text);

        using var t = Launch();

        Assert.Equal(("TodaysMatches", "WEEK 3 OF 7", 40), (t.Shown(), t.Label("WeekHeader"), t.Key("Diamond")));
        // The bad text must survive unchanged in exactly one set-aside file, so nothing the player
        // had is lost.
        Assert.Equal(text, File.ReadAllText(Assert.Single(Directory.GetFiles(dir, "league.corrupt-*.json"))));
        Assert.Single(t.Host.Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void LockedLeagueFile_IsLeftAsItIs_NoMatchStarts_AndTheCareerGoesOnOnceItCanBeRead()
    {
        using (var t = Launch())
        {
            t.PlayMatch(6, 0);
            t.ContinueThroughScreens();
        }

        var path = Path.Combine(dir, LeagueStore.FileName);
        var before = File.ReadAllBytes(path);
        using (var relaunch = LaunchWhileLocked(path))
        {
            // Taken before AssertHeld tries to start a match and a season, so the comparison after
            // it covers those attempts.
            var keys = relaunch.Host.Prefs.Snapshot();
            AssertHeld(relaunch);

            // Nothing that moves with the league moved without it.
            Assert.Equal(keys, relaunch.Host.Prefs.Snapshot());
            Assert.Equal(before, File.ReadAllBytes(path));
            Assert.Empty(Directory.GetFiles(dir, "league.corrupt-*"));
            Assert.Contains(relaunch.Host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("cannot be read", StringComparison.Ordinal));
        }

        using var freed = Launch();
        // The first launch ended without a quit notice, and this one opens on the end-of-match
        // screen, so the screens are passed again before week 2 appears.
        Assert.Equal(("EndGame", ""), (freed.Shown(), freed.Label("LeagueNotice")));
        freed.ContinueThroughScreens();
        Assert.Equal("WEEK 2 OF 7", freed.Label("WeekHeader"));
        freed.PlayMatch(12, 0);
        Assert.Equal(3, freed.League().Week);
    }

    // PLAY, the season's close and a new season all wait while league.json cannot be saved, and the menu says why.
    private static void AssertHeld(GameTestHost t)
    {
        Assert.Equal(("TodaysMatches", MainUIManager.ReadOnlyNotice), (t.Shown(), t.Label("LeagueNotice")));
        Assert.False(t.ButtonNamed("PlayButton").Interactable);
        // Called directly, past the disabled button, to show that the method itself refuses. Scene
        // 0 is the menu, and a match that had started would make scene 1 active.
        t.Manager<MainUIManager>().OpenMatch();
        t.RunFrames(1);
        Assert.Equal(0, t.Host.ActiveScene);
        var diamonds = t.Key("Diamond");
        t.Manager<MainUIManager>().OpenNextSeason();
        t.Manager<MainUIManager>().GoNextSeason();
        Assert.Equal(diamonds, t.Key("Diamond"));
    }

    [Fact]
    public void LeagueSavedForOtherTeams_StartsTheTableAfresh_AndKeepsTheWeek()
    {
        using (var t = Launch())
        {
            t.PlayMatch(6, 0);
            t.ContinueThroughScreens();
            t.Host.Quit();
        }

        var path = Path.Combine(dir, LeagueStore.FileName);
        // One changed letter is enough for the saved teams to differ from the game's. The 6-0 win
        // had given points, so zeros for every team show that the saved table was dropped, while
        // the week stays at 2.
        File.WriteAllText(path, File.ReadAllText(path).Replace("Harbor Hawks", "Harbour Hawks", StringComparison.Ordinal));

        using var relaunch = Launch();
        Assert.Equal(("TodaysMatches", "WEEK 2 OF 7"), (relaunch.Shown(), relaunch.Label("WeekHeader")));
        Assert.All(relaunch.Content!.Teams.list, u => Assert.Equal(0, u.point));
        Assert.Single(relaunch.Host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("other teams", StringComparison.Ordinal));
    }

    private static string TableLabels(GameTestHost t) =>
        string.Join(" | ", Enumerable.Range(0, 8).Select(i => $"{t.Label($"RowTeam{i}")} {t.Label($"RowPoints{i}")} {t.Label($"RowFor{i}")}-{t.Label($"RowAgainst{i}")}"));

    // A season of 30-0 wins from a fresh folder, in one launch or stopped after a match and continued in a second.
    private static (int Diamonds, string Table, int Season, string History) PlaySeason(string folder, int stopAfterMatch, Stop stop)
    {
        // Not a using declaration, because StopAndRelaunch disposes this host and hands back
        // another. The finally block disposes whichever one is current.
        var t = Launch(folder, seed: 1);
        var played = 0;
        try
        {
            while (played < 7)
            {
                ContinueToTodayOrClose(t);
                if (played == stopAfterMatch && stopAfterMatch > 0)
                {
                    t = StopAndRelaunch(t, folder, stop);
                    // Every stop except QuitOnTodaysMatches plays a match before ending the
                    // launch, and that match must count. Stopping after 3 thus gives 4 played, or
                    // still 3 for that one case.
                    played += stop == Stop.QuitOnTodaysMatches ? 0 : 1;
                    stopAfterMatch = 0;
                    ContinueToTodayOrClose(t);
                }
                // Checked again because the stop may itself have played the seventh match, as it
                // would with stopAfterMatch at 6.
                if (played < 7)
                {
                    t.PlayMatch(30, 0);
                    played++;
                }
            }

            ContinueToTodayOrClose(t);

            Assert.Equal("Leaderboard+NextSeason", t.Shown());
            var table = t.TableTotals();
            Assert.Contains("Your Team 21 210-0", table, StringComparison.Ordinal);
            t.Press("NewSeasonButton");
            var h = t.League().History.Single();
            // Takes only the first team's entry from the table, since the computer teams' results
            // may differ between one launch and two.
            return (t.Key("Diamond"), table.Split(", ")[0], t.Key("Season"), $"{h.Season} {h.Rank} {h.Points} {h.Reward}");
        }
        finally
        {
            t.Dispose();
        }
    }

    // Presses on through whatever screens follow a match, as a player would.
    private static void ContinueToTodayOrClose(GameTestHost t)
    {
        while (t.Shown() is "EndGame" or "MatchResults" or "Leaderboard")
        {
            t.Press(t.Shown() switch
            {
                "EndGame" => "EndContinueButton",
                "MatchResults" => "ResultsContinueButton",
                _ => "TableContinueButton",
            });
        }
    }

    // Ends the launch where `stop` says (a kill leaves no quit notice) after the match just played, and starts the next.
    private static GameTestHost StopAndRelaunch(GameTestHost t, string folder, Stop stop)
    {
        switch (stop)
        {
            case Stop.QuitOnTodaysMatches:
                Assert.Equal("TodaysMatches", t.Shown());
                break;
            case Stop.KillAfterTimeUp or Stop.QuitAfterTimeUp:
                // The match of this week ends, but the menu never comes back in this launch.
                t.PlayMatch(30, 0, back: false);
                break;
            case Stop.KillOnEndOfMatch or Stop.QuitOnEndOfMatch:
                t.PlayMatch(30, 0);
                Assert.Equal("EndGame", t.Shown());
                break;
            case Stop.KillOnResults:
                t.PlayMatch(30, 0);
                t.Press("EndContinueButton");
                Assert.Equal("MatchResults", t.Shown());
                break;
            case Stop.QuitOnTable:
                t.PlayMatch(30, 0);
                t.Press("EndContinueButton");
                t.Press("ResultsContinueButton");
                break;
        }

        // A kill skips this notice and goes straight to Dispose, so what the next launch finds is
        // what had been saved by then.
        if (stop.ToString().StartsWith("Quit", StringComparison.Ordinal))
        {
            t.Host.Quit();
        }

        t.Dispose();
        // The folder stays the same and the seed changes, so the season cannot match merely by
        // repeating the first launch's draws.
        return Launch(folder, seed: 2);
    }

    private static GameTestHost Launch(string folder, int seed = 1) => new GameTestHost(seed, dataDirectory: folder).StartMenu();

    private GameTestHost Launch(int seed = 1) => Launch(dir, seed);

    /// <summary>
    /// Loads the league while another handle holds the file with FileShare.None, so the read fails.
    /// The lock is gone before the menu starts, so the tests that follow also show that the store
    /// stays held for the rest of the launch. The file must already exist, as FileMode.Open does
    /// not create it.
    /// </summary>
    private GameTestHost LaunchWhileLocked(string path)
    {
        var t = new GameTestHost(dataDirectory: dir);
        using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            t.League().EnsureLoaded();
        }

        return t.StartMenu();
    }
}
