/*
 * Checks when an end zone gives a touchdown, and what the touchdown does to the score, the match
 * record, the clock and the sides. StartedPlay brings a match to a running play with the wanted
 * side attacking, Zone finds an end zone by its side name, and BodyOf gives the collider that a
 * zone is told about. Several tests hand that collider to OnTriggerStay themselves, so that one
 * condition can be tried without the match moving on in between. The others put the holder in the
 * zone and let the physics steps find him.
 */
using Gridiron.Engine.Physics;
using Gridiron.Engine.Scene;
using Gridiron.Game.Match;
using Gridiron.Game.Players;
using Gridiron.Game.Possession;
using Gridiron.Game.Scenes;
using Gridiron.Game.Tests.Harness;

namespace Gridiron.Game.Tests.Match;

public sealed class ScoringTests
{
    [Fact]
    public void HomeZone_UserCarrierWithBall_Scores6AndEndsThePlay()
    {
        using var t = StartedPlay(defence: false);
        var score = ScoreManager.instance!;
        var time = TimeManager.instance!;
        var record = t.Content!.Scores.matchScore;
        var zone = Zone("Home");
        var holder = t.Host.FindBehaviour<CarrierManager>()!.currentCarrier!;
        // Counts the calls instead of setting a flag, so that a play ended twice would be noticed.
        var endPlays = 0;
        GameManager.instance!.EndPlayEvent += () => endPlays++;

        // No frame runs between this call and the checks after it, so the score, the texts, the
        // stopped clock and the hidden holder must all come from the call itself.
        zone.OnTriggerStay(BodyOf(holder.SceneObject));

        Assert.Equal(6, score.homeTeamScore);
        Assert.Equal(0, score.awayTeamScore);
        // The score bar names the teams by their short names.
        Assert.Equal("YOU 6", score.homeText!.Value);
        Assert.Equal($"{t.Content.Teams.GetUnit(record.awayName)!.shortName} 0", score.awayText!.Value);
        Assert.Equal(6, record.homeScore);
        Assert.True(zone.isTriggered);
        Assert.False(time.timerIsRunning);
        Assert.Equal(1, endPlays);
        Assert.True(holder.GetBehaviour<CharacterController>()!.isTouchdown);
        Assert.False(holder.SceneObject.ActiveSelf);

        // The clock stands still through the wait, and the sides swap 4 s of game time later.
        var clock = time.totalTime;
        // The two runs bracket the 4 s wait: at 3.9 s the side and the spent zone must be
        // unchanged, and at 4.1 s both must have been reset.
        t.RunFor(3.9f);
        Assert.Equal("Offence", SideManager.instance!.currentSide);
        Assert.True(zone.isTriggered);
        t.RunFor(0.2f);
        Assert.Equal("Defence", SideManager.instance.currentSide);
        Assert.False(zone.isTriggered);
        // Compared exactly: the clock must not lose even one step, neither in the wait nor just
        // after the sides have changed.
        Assert.Equal(clock, time.totalTime);
        Assert.Equal(6, score.homeTeamScore);
    }

    [Fact]
    public void Zones_IgnoreWrongZoneNoBallOtherLayerAndSpentZone()
    {
        using var t = StartedPlay(defence: false);
        var score = ScoreManager.instance!;
        var carriers = t.Host.FindBehaviour<CarrierManager>()!;
        var holder = carriers.currentCarrier!;
        // A team-mate who does not have the ball, told apart by reference.
        var other = carriers.ballCarriers.Find(c => !ReferenceEquals(c, holder))!;
        var home = Zone("Home");

        // Three refusals in turn: the holder in the wrong zone, a team-mate without the ball in
        // the right one, and the holder in the right zone but on the Caught layer.
        Zone("Away").OnTriggerStay(BodyOf(holder.SceneObject));
        home.OnTriggerStay(BodyOf(other.SceneObject));
        holder.SceneObject.Layer = MatchLayers.Caught;
        home.OnTriggerStay(BodyOf(holder.SceneObject));
        Assert.Equal(0, score.homeTeamScore);
        Assert.False(home.isTriggered);

        // The team-mate gets the ball inside the zone: the next stay scores, once, however many follow.
        holder.SceneObject.Layer = MatchLayers.Carrier;
        // Hands the ball over at once, with no flight to wait for.
        carriers.ball!.WarpToCarrier(other);
        home.OnTriggerStay(BodyOf(other.SceneObject));
        home.OnTriggerStay(BodyOf(other.SceneObject));
        // By now the zone is spent and this player has given the ball away, so the score must stay
        // at 6.
        home.OnTriggerStay(BodyOf(holder.SceneObject));
        Assert.Equal(6, score.homeTeamScore);
        Assert.Equal(6, t.Content!.Scores.matchScore.homeScore);
    }

    // Whatever is still in motion when the clock runs out, the score is final.
    [Fact]
    public void Zones_IgnoreAHolderWithTheBall_OnceTheTimeIsUp()
    {
        using var t = StartedPlay(defence: false);
        var holder = t.Host.FindBehaviour<CarrierManager>()!.currentCarrier!;
        TimeManager.instance!.totalTime = 0f;
        // Emptying the clock does not end the match by itself; the match has to run on until it
        // notices. The holder would otherwise score, since he has the ball and is put in the right
        // zone.
        Assert.True(t.RunUntil(() => GameManager.instance!.IsTimeUp, 1f));

        Zone("Home").OnTriggerStay(BodyOf(holder.SceneObject));
        Assert.Equal(0, ScoreManager.instance!.homeTeamScore);
        Assert.False(Zone("Home").isTriggered);
    }

    [Fact]
    public void AwayZone_ComputerCarrierWithBall_ScoresForTheAwaySide()
    {
        using var t = StartedPlay(defence: true);
        var score = ScoreManager.instance!;
        var holder = t.Host.FindBehaviour<CarrierAIManager>()!.currentCarrier!;

        // The same holder is tried in both zones, so the zone alone makes the difference between 0
        // and 6.
        Zone("Home").OnTriggerStay(BodyOf(holder.SceneObject));
        Assert.Equal(0, score.awayTeamScore);

        Zone("Away").OnTriggerStay(BodyOf(holder.SceneObject));
        Assert.Equal(6, score.awayTeamScore);
        Assert.Equal(6, t.Content!.Scores.matchScore.awayScore);
        // Only the ending is checked, because the name in front of it depends on the opponent.
        Assert.EndsWith(" 6", score.awayText!.Value, StringComparison.Ordinal);
        Assert.Equal(0, t.Content.Scores.matchScore.homeScore);
    }

    [Fact]
    public void HomeZone_HolderStandingInIt_ScoresThroughThePhysicsTrigger()
    {
        using var t = StartedPlay(defence: false);
        var holder = t.Host.FindBehaviour<CarrierManager>()!.currentCarrier!;
        var zone = Zone("Home");
        // Puts him at the middle of the zone but on the ground, whatever the height of the zone's
        // own centre.
        holder.SceneObject.Position = zone.SceneObject.Position with { Y = 0f };

        Assert.True(t.RunUntil(() => ScoreManager.instance!.homeTeamScore > 0, 1f));
        Assert.Equal(6, ScoreManager.instance!.homeTeamScore);
    }

    // The holder steps into the end zone with little time left; he scores on the step after he entered, if that step
    // still has time on the clock. A frame that owes several steps runs none once the time is up.
    [Theory]
    [InlineData(0.03f, 1f / 60f, true)]
    [InlineData(0.03f, 0.1f, true)]
    [InlineData(0.02f, 1f / 60f, false)]
    [InlineData(0.02f, 0.1f, false)]
    public void Touchdown_CountsInTheLastStepWithTimeLeft_AndNeverAfterTheClockRanOut(float clockLeft, float frameTime, bool scores)
    {
        // The two clock values lie on either side of what a score needs: 0.03 s outlasts the step
        // in which he enters, 0.02 s does not. Each is run with a short and a long frame, because
        // the result must not depend on how many steps share a frame.
        using var t = StartedPlay(defence: false);
        var holder = t.Host.FindBehaviour<CarrierManager>()!.currentCarrier!;
        var time = TimeManager.instance!;
        var game = GameManager.instance!;
        time.totalTime = clockLeft;
        holder.SceneObject.Position = Zone("Home").SceneObject.Position with { Y = 0f };

        t.RunFor(0.5f, frameTime);
        Assert.Equal(scores ? 6 : 0, ScoreManager.instance!.homeTeamScore);
        Assert.Equal(scores ? 6 : 0, t.Content!.Scores.matchScore.homeScore);
        // Exactly one of the two happens. A score stops the clock with a little time left, which
        // the display shows as a tenth, so time is never up in those rows.
        Assert.Equal(!scores, game.IsTimeUp);
        Assert.Equal(scores ? "00:00.1" : "00:00", time.timeText!.Value);
    }

    /// <summary>
    /// Sets the opposite side and lets SideChanger swap it, so the play begins through the game's
    /// own change of sides. With `defence` true, "Offence" is set and the swap makes it "Defence".
    /// Returns once the play has started and its countdown is over.
    /// </summary>
    private static GameTestHost StartedPlay(bool defence)
    {
        var t = MatchTestScene.Load(new MatchTuning());
        var side = SideManager.instance!;
        side.currentSide = defence ? "Offence" : "Defence";
        side.SideChanger();
        Assert.True(t.RunUntil(() => GameManager.instance!.isStarted && !TimeManager.instance!.countdownIsRunning, 3f));
        return t;
    }

    /// <summary>
    /// Finds the zone by name instead of by position. Any name other than the first zone's gives
    /// the second, so pass only "Home" or "Away".
    /// </summary>
    private static TouchdownController Zone(string side)
    {
        var s = SideManager.instance!;
        return s.touchdownController_1!.side == side ? s.touchdownController_1 : s.touchdownController_2!;
    }

    private static Collider BodyOf(SceneObject player) => player.GetBehaviour<CapsuleCollider>()!;
}
