/*
 * Runs a whole 60-second match frame by frame with nobody at the controls, then follows it through
 * the advertisement to the menu. The loop compares the timer's state with that of the previous
 * frame: a start records the side of a new play, and a stop records the clock. After the time is
 * up, the test compares the score with the match record and the saved result.
 */
using Gridiron.Game.Match;
using Gridiron.Game.Scenes;
using Gridiron.Game.Services;

namespace Gridiron.Game.Tests.Match;

public sealed class WholeMatchTests
{
    [Fact]
    public void Match_WithoutInput_AlternatesPlaysUntilTimeUpThenReturnsToMenu()
    {
        using var t = MatchTestScene.Load(new MatchTuning { TotalTime = 60f });
        var side = SideManager.instance!;
        var time = TimeManager.instance!;
        var score = ScoreManager.instance!;
        var record = t.Content!.Scores.matchScore;
        var sides = new List<string>();
        var running = false;
        // Starts at the full clock, so the first play passes the same check as the later ones.
        var clockAtStop = time.totalTime;
        while (!t.Host.Log.Contains("Time has run out!"))
        {
            // The loop has no other limit, so this keeps a match that never ends from hanging the
            // run.
            Assert.True(t.Host.Time.RealTime < 300, "the match never ran out of time");
            t.RunFrames(1);
            // When the timer is first seen running, one fixed step has already been taken off, so
            // the clock must read exactly one step less than at the last stop.
            if (time.timerIsRunning && !running)
            {
                // Between plays the clock stood still.
                Assert.Equal(clockAtStop - t.Host.Time.FixedDeltaTime, time.totalTime, 3);
                sides.Add(side.currentSide);
            }
            else if (!time.timerIsRunning && running)
            {
                clockAtStop = time.totalTime;
            }

            running = time.timerIsRunning;
        }

        // Without enough plays the check of neighbouring sides below would prove little, or
        // nothing at all.
        Assert.True(sides.Count >= 3, $"only {sides.Count} plays");
        for (var i = 1; i < sides.Count; i++)
        {
            Assert.NotEqual(sides[i - 1], sides[i]);
        }

        Assert.Equal(record.homeScore, score.homeTeamScore);
        Assert.Equal(record.awayScore, score.awayTeamScore);
        Assert.Equal($"{t.Content.Teams.GetUnit(record.homeName)!.shortName} {record.homeScore}", score.homeText!.Value);

        // Frozen on the time-up screen; the interstitial follows and closing it ends the match.
        t.RunFor(1.1f);
        Assert.Equal(0f, t.Host.Time.TimeScale);
        ((HouseAdvertising)t.Host.Services.Get<IAdvertisingSdk>()!).Close();

        // Week 1's result is kept in the same save that moves the week on.
        Assert.Equal(2, t.Host.Prefs.GetInt("Week"));
        var kept = t.Host.Services.Get<Gridiron.Game.League.Records.LeagueStore>()!.Pending!;
        Assert.Equal((1, record.homeScore, record.awayScore), (kept.Week, kept.HomeScore, kept.AwayScore));
        t.RunFor(3.1f);
        Assert.Equal(GameSetup.MenuScene, t.Host.ActiveScene);
    }
}
