/*
 * Loads a real match, brings it to a chosen moment and checks the callouts, banner, score card and
 * black fade shown there. Each test begins with StartedPlay, which returns once somebody on the
 * attacking side holds the ball, and then forces its moment by hand: a press and release, a score,
 * an emptied carrier list or a tackler set beside the holder. The helpers take the side as a
 * string because the user's carriers and the computer's are kept by two different managers. Those
 * managers are static instances, so they are read only after a match has been loaded.
 */
using System.Numerics;
using Gridiron.Engine.Rendering;
using Gridiron.Engine.Scene;
using Gridiron.Engine.Services;
using Gridiron.Game.Match;
using Gridiron.Game.Players;
using Gridiron.Game.Possession;
using Gridiron.Game.Presentation;
using Gridiron.Game.Scenes;
using Gridiron.Game.Tests.Harness;

namespace Gridiron.Game.Tests.Match;

/// <summary>What the picture says at the moments of a play: a release to nobody, a touchdown, the last tackle.</summary>
public sealed class PlayMomentsTests
{
    [Fact]
    public void Release_WithNobodyInThePassCone_SaysNoReceiverAndSoundsIt_AndAPassSaysNothing()
    {
        using var t = StartedPlay(SideManager.Offence, out var sounds);
        var callouts = t.Host.FindBehaviour<PlayCallouts>()!;
        var roster = CarrierManager.instance!;
        var holder = roster.GetCurrentCarrier()!;

        // A pass range too short to reach anyone.
        holder.radius = 0.2f;
        PressAndRelease(t);
        // The ball must stay with the holder. Were it thrown anyway, the callout and the sound
        // below would be describing a pass that did go off.
        Assert.True(holder.IsCarryingBall(), "the ball left with nobody to take it");
        Assert.Equal(1, callouts.NoReceiverCount);
        Assert.Equal(PlayCallouts.NoReceiverText, callouts.callout!.Value);
        Assert.Contains(SoundCue.NoReceiver, sounds.Played);

        // The callout goes after a moment.
        t.RunFor(callouts.calloutTime + 0.1f);
        Assert.Equal(string.Empty, callouts.callout.Value);

        // Facing a team-mate in reach, once his ring is lit, the same release passes to him and says nothing.
        var mate = roster.ballCarriers.First(c => c != holder);
        var runner = holder.GetBehaviour<Gridiron.Game.Players.CharacterController>()!;
        // The range is now wide enough that only the direction he faces decides who can be
        // reached.
        holder.radius = 60f;
        Face(holder.SceneObject, mate.Position - holder.Position);
        // The ring follows the new facing only when the match runs on, so the release has to wait
        // for it. A release right after the turn could still find nobody.
        Assert.True(t.RunUntil(() => runner.LitReceiver is not null, 0.2f), "no ring lit in front of the holder");
        // Taken before the release, and compared with the receiver instead of `mate`, because
        // another team-mate in the same direction may be the one who is lit.
        var lit = runner.LitReceiver;
        PressAndRelease(t);
        Assert.False(holder.IsCarryingBall(), "no pass went off");
        // While the ball is in the air nobody counts as carrying it, so this waits for a current
        // carrier who really has it.
        Assert.True(t.RunUntil(() => roster.GetCurrentCarrier() is { } c && c.IsCarryingBall(), 3f), "the pass never arrived");
        Assert.Same(lit, roster.GetCurrentCarrier());
        // Still 1 from the first release: the pass has added nothing.
        Assert.Equal(1, callouts.NoReceiverCount);
    }

    /// <summary>
    /// Each row gives the way the play ends, the banner title, and the game seconds from the end of
    /// the play until the sides change. The two endings wait for different lengths of time, so the
    /// wait travels with the row.
    /// </summary>
    public static TheoryData<string, string, float> Endings => new()
    {
        { "touchdown", PlayCallouts.TouchdownText, ScoreManager.SideChangeDelay },
        { "last tackle", PlayCallouts.TackledText, PlayCallouts.TackleWait },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void EndOfPlay_ShowsItsBannerThenTheScoreCard_AndIsBlackWhenTheSidesChange(string ending, string title, float wait)
    {
        using var t = StartedPlay(SideManager.Offence, out _);
        var callouts = t.Host.FindBehaviour<PlayCallouts>()!;
        var fade = t.Host.FindBehaviour<ScreenFade>()!;
        if (ending == "touchdown")
        {
            // Scoring directly skips the run to the end zone. The banner is up when the call
            // returns, so no frames are run here.
            ScoreManager.instance!.HomeScore(6);
        }
        else
        {
            // With no carrier left the play is over, but the match notices that only as it runs
            // on, so this branch has to wait for the banner.
            CarrierManager.instance!.ballCarriers.Clear();
            Assert.True(t.RunUntil(() => callouts.banner!.ActiveSelf, 1f), "no banner after the last tackle");
        }

        // The wait is measured from here, when the banner is known to be up, for both endings.
        var ended = t.Host.Time.TimeAsDouble;
        Assert.True(callouts.banner!.ActiveSelf, "no banner");
        Assert.Equal(title, callouts.bannerTitle!.Value);
        if (ending == "touchdown")
        {
            Assert.Equal(callouts.homeColor.WithAlpha(0.88f), callouts.bannerBand!.Color);
            Assert.Contains("Your Team 6", callouts.bannerLine!.Value);
        }

        // The celebration's copies leave after a second: the score card takes their place.
        Assert.False(callouts.scoreCard!.ActiveSelf);
        t.RunFor(callouts.scoreCardDelay + 0.05f);
        Assert.True(callouts.scoreCard.ActiveSelf, "no score card once the celebration has gone");
        // The tackle ending scores nothing, so its card must show the untouched score.
        Assert.Equal(ending == "touchdown" ? "6  –  0" : "0  –  0", callouts.cardScore!.Value);
        Assert.Equal("Next: you defend", callouts.cardNext!.Value);

        // Black by the time the field is lined up again, and the next countdown comes out of it.
        Assert.True(t.RunUntil(() => SideManager.instance!.currentSide == SideManager.Defence, wait + 0.5f), "the sides never changed");
        // The loop above would also accept a change that came too early; this range holds it to
        // within 0.05 s of the expected wait on either side.
        Assert.InRange(t.Host.Time.TimeAsDouble - ended, wait - 0.05, wait + 0.05);
        Assert.True(fade.SceneObject.ActiveSelf);
        Assert.Equal(1f, fade.Opacity, 2);
        // By now the fade must be gone while the countdown is still going, so the player sees the
        // field before the play starts.
        t.RunFor(callouts.unfadeTime + 0.1f);
        Assert.False(fade.SceneObject.ActiveSelf, "the picture stayed black into the countdown");
        Assert.True(TimeManager.instance!.countdownIsRunning);
        Assert.False(callouts.banner.ActiveSelf);
        Assert.False(callouts.scoreCard.ActiveSelf);
    }

    // Defending, each tackle says whose it was; the last one's banner says it too. Attacking, a tackle with team-mates
    // left says the ball goes on to one of them, and the last runner's banner says the play is over.
    [Theory]
    [InlineData(SideManager.Defence, "user", PlayCallouts.YourTackleText, PlayCallouts.YourLastTackleLine)]
    [InlineData(SideManager.Defence, "team-mate", PlayCallouts.MateTackleText, PlayCallouts.MateLastTackleLine)]
    [InlineData(SideManager.Offence, "defender", PlayCallouts.HandOffText, PlayCallouts.LastRunnerLine)]
    public void Tackles_SayWhoMadeThem_AndTheLastOnesBannerToo(string side, string tackler, string callout, string bannerLine)
    {
        using var t = StartedPlay(side, out _);
        var callouts = t.Host.FindBehaviour<PlayCallouts>()!;
        var defenders = t.Host.FindBehaviour<DefenderManager>()!;
        // A function, so the user's defender is looked up afresh each time it is asked for, and a
        // change of controlled defender during the run is followed.
        SceneObject By() => tackler == "user" ? defenders.userDefender!.SceneObject : defenders.defenders[0].SceneObject;

        TackleTheHolder(t, side, By);
        Assert.Equal(callout, callouts.callout!.Value);
        // Others can still carry the ball, so a first tackle must not show the end-of-play banner.
        Assert.False(callouts.banner!.ActiveSelf);

        // The next holder is the last one left: his tackle ends the play, and the banner says whose it was.
        Assert.True(t.RunUntil(() => Holder(side) is not null, 2f), "the ball was never handed on");
        // Only valid once Holder has returned somebody, as just awaited: with the ball in the air
        // this would empty the list and end the play with no tackle.
        LeaveOnlyTheHolder(side);
        // Lets the first tackle's callout run out, so that the empty callout checked at the end
        // shows that the last tackle put its words on the banner alone.
        t.RunFor(callouts.calloutTime + 0.1f);
        TackleTheHolder(t, side, By);
        Assert.True(t.RunUntil(() => callouts.banner.ActiveSelf, 1f), "no banner after the last tackle");
        Assert.Equal((PlayCallouts.TackledText, bannerLine), (callouts.bannerTitle!.Value, callouts.bannerLine!.Value));
        Assert.Equal(string.Empty, callouts.callout.Value);
    }

    /// <summary>
    /// Gives the carrier who really has the ball, or null when there is no current carrier or the
    /// ball has not reached him yet. The return type is the shared base class because the two
    /// managers keep different carrier types.
    /// </summary>
    private static Gridiron.Engine.Scene.Behaviour? Holder(string side) => side == SideManager.Defence
        ? CarrierAIManager.instance!.GetCurrentCarrier() is { } c && c.IsCarryingBall() ? c : null
        : CarrierManager.instance!.GetCurrentCarrier() is { } u && u.IsCarryingBall() ? u : null;

    private static void LeaveOnlyTheHolder(string side)
    {
        if (side == SideManager.Defence)
        {
            CarrierAIManager.instance!.ballCarriers.RemoveAll(c => !c.IsCarryingBall());
        }
        else
        {
            CarrierManager.instance!.ballCarriers.RemoveAll(c => !c.IsCarryingBall());
        }
    }

    // Keeps the tackler beside the holder until the contact brings him down (attacking, the computer's defenders may
    // have brought him down already).
    private static void TackleTheHolder(GameTestHost t, string side, Func<SceneObject> tackler)
    {
        // No holder means that he is already down, which is what the caller wants, so there is
        // nothing to do.
        if (Holder(side) is not { } holder)
        {
            return;
        }
        Assert.True(
            t.RunUntil(
                () =>
                {
                    // Done as soon as this holder has lost the ball, whether nobody has it yet or
                    // a team-mate already does.
                    if (Holder(side) != holder)
                    {
                        return true;
                    }

                    // The condition itself moves the tackler, so he is put back beside the holder
                    // at each check and a running holder cannot get away from him.
                    tackler().Position = holder.Position + new Vector3(0.6f, 0f, 0f);
                    return false;
                },
                2f),
            $"the {side} holder was never tackled");
    }

    [Fact]
    public void ScoreCard_KeepsItsTextWhileTheScoreStands_AndShowsANewScoreAtOnce()
    {
        using var t = StartedPlay(SideManager.Offence, out _);
        var callouts = t.Host.FindBehaviour<PlayCallouts>()!;
        // Ends a play in the given way, waits until the card is due and returns its string
        // untouched, so that the caller can compare the instance as well as the text.
        string CardAfterPlayEnd(Action end)
        {
            end();
            t.RunFor(callouts.scoreCardDelay + 0.05f);
            return callouts.cardScore!.Value;
        }

        var first = CardAfterPlayEnd(callouts.PlayEnded);
        Assert.Equal("0  –  0", first);
        // Assert.Same asks for the same string object, not just equal text: a card whose score has
        // not changed must not build its text again.
        Assert.Same(first, CardAfterPlayEnd(callouts.PlayEnded));
        // HomeScore ends the play itself, so it can stand in the place of PlayEnded. The card goes
        // from 0 to 6 without keeping the earlier text.
        Assert.Equal("6  –  0", CardAfterPlayEnd(() => ScoreManager.instance!.HomeScore(6)));
    }

    /// <summary>
    /// The caller owns the returned host and disposes of it. The sound log is registered after
    /// loading and before the wait, so it holds the cues played from then on.
    /// </summary>
    private static GameTestHost StartedPlay(string side, out SoundLog sounds)
    {
        var t = MatchTestScene.Load(new MatchTuning { FirstSide = side });
        sounds = new SoundLog();
        t.Host.Services.Register<ISoundCues>(sounds);
        Assert.True(t.RunUntil(() => Holder(side) is not null, 6f), "the ball was never handed out");
        return t;
    }

    /// <summary>
    /// Dropping the height difference turns the player about the vertical axis only, so he stays
    /// upright when the target is higher or lower.
    /// </summary>
    private static void Face(SceneObject player, Vector3 direction) =>
        player.Rotation = MathUtil.LookRotation(direction with { Y = 0f }, Vector3.UnitY);

    /// <summary>
    /// Presses and releases at the same point, so nothing is dragged. The pointer stays down for
    /// two frames so that the press is seen before the release, and one more frame lets the release
    /// take effect.
    /// </summary>
    private static void PressAndRelease(GameTestHost t, Action? beforeRelease = null)
    {
        var centre = t.Host.Input.ScreenSize / 2f;
        t.Host.Input.SetPointer(true, centre);
        t.RunFrames(2);
        beforeRelease?.Invoke();
        t.Host.Input.SetPointer(false, centre);
        t.RunFrames(1);
    }

    /// <summary>
    /// Takes the place of the sound service and keeps the cue names in the order they were played.
    /// </summary>
    private sealed class SoundLog : ISoundCues
    {
        public List<string> Played { get; } = [];

        public void Play(string cue) => Played.Add(cue);
    }
}
