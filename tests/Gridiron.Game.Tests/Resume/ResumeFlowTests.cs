/*
 * Plays a match with the bot to a chosen play, drops that host, then launches one or two more over
 * the same data folder to see what the career offers. The folder is the shared state: StopMidPlay
 * has to run first to leave the resume file there, and Launch starts a host that reads it back.
 * The point it returns is the yardstick for the later host's labels, scores and clock. xUnit makes
 * a new instance for each case, so the folder belongs to one case and Dispose removes it.
 */
using Gridiron.Engine.Logging;
using Gridiron.Game.Autoplay;
using Gridiron.Game.League;
using Gridiron.Game.League.Careers;
using Gridiron.Game.League.Records;
using Gridiron.Game.Match;
using Gridiron.Game.Scenes;
using Gridiron.Game.Tests.Harness;
using Gridiron.Game.Tests.League;

namespace Gridiron.Game.Tests.Resume;

/// <summary>
/// A match stopped part-way (the host gone without its quit, as a kill leaves it) is offered at the next start: played
/// on from its last play's countdown, or recorded as it stood; never both, never paid twice.
/// </summary>
[Trait("Category", "Soak")]
public sealed class ResumeFlowTests : IDisposable
{
    private const int seed = 12;
    private readonly string data = Path.Combine(Path.GetTempPath(), "gridiron-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Its presence on disk is the sign that a match is waiting: there after a stop, gone once the
    /// match is recorded or the point is refused.
    /// </summary>
    private string MatchFile => Path.Combine(data, CareerSlots.FolderName, "1", MatchResumeFile.FileName);

    public void Dispose()
    {
        try
        {
            // A case that failed before a host wrote anything has no folder, so that exception
            // alone is swallowed; a file still held open would still surface here.
            Directory.Delete(data, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    [Fact]
    public void StoppedMatch_IsResumedAtItsPlay_AndRecordedAndPaidOnce()
    {
        var point = StopMidPlay(play: 3);

        // The block disposes this host before the last launch below, so that one can learn of the
        // result from disk alone.
        using (var t = Launch())
        {
            var flow = t.Manager<MainUIManager>();
            Assert.True(t.Host.Find("ResumeOffer")!.ActiveSelf);
            Assert.Contains($"was stopped at {point.HomeScore}\u2013{point.AwayScore}", t.Label("ResumeText"), StringComparison.Ordinal);
            Assert.Equal(point.Play, flow.Stopped!.Play);

            t.Press("ResumeMatchButton");
            Assert.Equal(GameSetup.MatchScene, t.Host.ActiveScene);
            // The clock is compared for exact equality, so it has to be read before the run below
            // lets play use up time.
            Assert.Equal((point.Play, point.HomeScore, point.AwayScore, point.TimeLeft),
                (t.Host.FindBehaviour<PlayManager>()!.playNumber, ScoreManager.instance!.homeTeamScore, ScoreManager.instance.awayTeamScore, TimeManager.instance!.totalTime));
            Assert.Equal(point.Side, SideManager.instance!.currentSide);

            // The bot joins after the checks; until then the test presses the buttons itself and
            // nothing else steers the match.
            var bot = new AutoplayBot(t.Host, t.Content!.Scores);
            t.WithInput(bot);
            Assert.True(t.RunUntil(() => bot.MatchesPlayed == 1, 400f), "the resumed match never ended");
            // The bot's count can go up before the screen is shown, hence the few extra seconds.
            Assert.True(t.RunUntil(() => t.Shown() == "EndGame", 5f));
            var league = t.League();
            // The match number stays at 1 while the week moves on to 2, and the paid key names
            // match 1.
            Assert.Equal((1, 2), (league.MatchNumber, league.Week));
            Assert.Equal(1, t.Key(LeagueStore.PaidMatchKey));
            Assert.False(File.Exists(MatchFile));
        }

        using var again = Launch();
        Assert.Null(again.Manager<MainUIManager>().Stopped);
        Assert.Equal((1, 2, 1), (again.League().MatchNumber, again.League().Week, again.Key(LeagueStore.PaidMatchKey)));
    }

    [Fact]
    public void StoppedMatch_RecordedAsItStood_IsPaidOnce_AndNotOfferedAgain()
    {
        var point = StopMidPlay(play: 4);
        int diamonds;
        using (var t = Launch())
        {
            // Read before the press, because the payment shows only as a rise in the balance.
            diamonds = t.Key("Diamond");
            t.Press("RecordResultButton");
            Assert.Equal("EndGame", t.Shown());
            Assert.Equal(($"{point.HomeScore} - {point.AwayScore}", point.Away), (t.Label("ScoreLabel"), t.Label("AwayName")));
            var p = t.League().Pending!;
            Assert.Equal((1, point.HomeScore, point.AwayScore, false), (p.Number, p.HomeScore, p.AwayScore, p.Entered));

            // Its numbers as they stood go with it.
            Assert.Equal(point.HomeScore / 6, p.Sheet!.Home.Touchdowns);
            // A home score of zero may pay nothing; any other must raise the balance. The new
            // balance is then kept, so a second payment at the next launch would show as a
            // difference.
            Assert.True(t.Key("Diamond") > diamonds || point.HomeScore == 0, "the recorded match paid nothing");
            diamonds = t.Key("Diamond");
            Assert.False(File.Exists(MatchFile));
            Assert.False(t.Host.Find("ResumeOffer")!.ActiveSelf);
        }

        using var again = Launch();
        Assert.Null(again.Manager<MainUIManager>().Stopped);
        Assert.Equal((2, diamonds, 1), (again.League().Week, again.Key("Diamond"), again.Key(LeagueStore.PaidMatchKey)));
    }

    /// <summary>
    /// Columns: the field, the JSON text put in its place, and the warning expected, null for
    /// silence. The stopped match is match 1 of week 1, so match 2 or week 3 is another one's. A
    /// quoted "three" puts a string where the play number belongs, which counts as damage.
    /// </summary>
    public static TheoryData<string, string, string?> NotThisMatch => new()
    {
        { "match", "2", null },
        { "week", "3", null },
        { "range", "4", null },
        { "side", "\"Sideways\"", null },
        { "play", "\"three\"", "cannot be resumed" },
        { "draws", "null", "cannot be resumed" },
    };

    // A point of another match (one already recorded, another week's), or one the upgrades have outgrown, is removed
    // without a word; a damaged one with one warning. Either way the week is played afresh.
    [Theory]
    [MemberData(nameof(NotThisMatch))]
    public void PointOfAnotherMatchOrDamaged_IsRemoved_AndTheWeekPlayedAfresh(string field, string value, string? warning)
    {
        // The host is already disposed when this returns, so the edit below is not overwritten by
        // a running match.
        StopMidPlay(play: 2);
        File.WriteAllText(MatchFile, SavedCareer.Edit(File.ReadAllText(MatchFile), field, value));

        using var t = Launch();

        // No button is pressed first: the start itself must have refused the point and deleted the
        // file.
        Assert.Null(t.Manager<MainUIManager>().Stopped);
        Assert.False(t.Host.Find("ResumeOffer")!.ActiveSelf);
        Assert.False(File.Exists(MatchFile));
        var warnings = t.Host.Log.Entries.Where(e => e.Level != LogLevel.Info).ToList();
        if (warning is null)
        {
            Assert.Empty(warnings);
        }
        else
        {
            // Single fails on a second warning as well as on none.
            Assert.Contains(warning, Assert.Single(warnings).Message, StringComparison.Ordinal);
        }
    }

    private GameTestHost Launch() => new GameTestHost(seed, dataDirectory: data, careers: true).StartMenu();

    // The bot plays week 1's match to a second into the given play; the host then goes without its quit, as a kill.
    private ResumePoint StopMidPlay(int play)
    {
        // Disposed on return, after the return value has been read and before the caller launches
        // again.
        using var t = new GameTestHost(seed, dataDirectory: data, careers: true).StartMenu();
        t.WithInput(new AutoplayBot(t.Host, t.Content!.Scores));
        // The play number alone is not enough, since the point can exist while the countdown still
        // runs; the other two conditions wait for live play. Before the match there is no
        // ResumeManager, and null equals no play number.
        Assert.True(t.RunUntil(() => ResumeManager.instance?.Last?.Play == play && GameManager.instance!.isStarted && !TimeManager.instance!.countdownIsRunning, 300f));
        t.RunFor(1f);
        Assert.True(File.Exists(MatchFile));
        return ResumeManager.instance!.Last!;
    }
}
