/*
 * Loads a match with either the user's side or the computer's side attacking, runs it until the
 * play reaches the wanted moment, and then reads shape, pattern, colour, size and visibility off
 * the ground markers. With the user attacking, the carriers come from CarrierManager; with the
 * computer attacking, they come from CarrierAIManager. Both are reached through a static instance
 * that is read after the scene is loaded. Waits for a moment in play have a time limit, so a play
 * that stalls fails the test instead of hanging it. One test needs no scene and only compares
 * colours.
 */
using System.Numerics;
using Gridiron.Engine.Rendering;
using Gridiron.Engine.Scene;
using Gridiron.Game.Autoplay;
using Gridiron.Game.Match;
using Gridiron.Game.Players;
using Gridiron.Game.Possession;
using Gridiron.Game.Presentation;
using Gridiron.Game.Scenes;
using Gridiron.Game.Tests.Harness;
using Gridiron.Game.Tests.Match;

namespace Gridiron.Game.Tests.Accessibility;

/// <summary>The markers on the ground differ in shape, so a player who cannot tell their colours apart still can.</summary>
public sealed class MarkerShapeTests
{
    /// <summary>
    /// The side given here attacks or defends for the user, which settles whose manager has a
    /// carrier to wait for. The caller owns the host and disposes it.
    /// </summary>
    private static GameTestHost FirstPlay(string side) => MatchTestScene.Load(new MatchTuning { FirstSide = side });

    [Fact]
    public void Rings_NotchTheHoldersAndBreakTheReceiversInSight_WhileTheUserAttacks()
    {
        using var t = FirstPlay(SideManager.Offence);
        var roster = CarrierManager.instance!;
        Assert.True(t.RunUntil(() => roster.currentCarrier is not null, 6f), "the ball was never handed out");
        var holder = roster.currentCarrier!;
        Assert.Equal(GroundMarkerPattern.Notched, holder.circleImage!.Pattern);

        // The lambda assigns the team-mate it finds to lit, so the wait both detects him and keeps
        // him for the checks below.
        BallCarrier? lit = null;
        Assert.True(
            t.RunUntil(() => (lit = roster.ballCarriers.FirstOrDefault(c => c != holder && c.circleImage!.SceneObject.ActiveSelf)) is not null, 3f),
            "no team-mate was lit as the receiver in sight");
        Assert.Equal(holder.whiteColor, lit!.circleImage!.Color);
        Assert.Equal(GroundMarkerPattern.Dashed, lit.circleImage.Pattern);

        // The receiver's ring is the one that draws the eye: well wider than the holder's. A ring lit by the
        // highlight's check takes its size at the next frame's pulse, by which time the check may have lit another
        // team-mate, so the lit ring is judged whichever team-mate wears it.
        var holderRadius = holder.circleImage.Radius;
        // Any lit team-mate may satisfy this: with a holder's radius of 1, some other active ring
        // must pass 1.3 within a second.
        Assert.True(
            t.RunUntil(() => roster.ballCarriers.Any(c => c != holder && c.circleImage!.SceneObject.ActiveSelf && c.circleImage.Radius > holderRadius * 1.3f), 1f),
            $"no lit receiver's ring grew wider than the holder's ({holderRadius})");
        // The holder's own ring must not have changed size during the wait, or the ratio above
        // would compare against a moving value.
        Assert.Equal(holderRadius, holder.circleImage.Radius);
    }

    [Fact]
    public void UserDefender_StandsOnADiamond_UnlikeEveryRing()
    {
        using var t = FirstPlay(SideManager.Defence);
        t.RunFor(0.5f);
        var defender = t.Host.FindBehaviour<UserDefenderController>();
        Assert.NotNull(defender);
        // The diamond is looked up among the defender's children, and ActiveInHierarchy then also
        // fails if a parent object is switched off.
        var marker = defender.SceneObject.GetBehaviourInChildren<GroundMarker>();
        Assert.NotNull(marker);
        Assert.True(marker.SceneObject.ActiveInHierarchy, "the diamond shows");
        Assert.Equal(GroundMarkerShape.Diamond, marker.Shape);
        Assert.True(marker.Color.A > 200 && marker.Radius > 0.5f, "the diamond is solid and wider than the player");
    }

    [Fact]
    public void ComputerHolder_StandsInADoubleRing_WhileHeHasTheBall_AndItGoesWithThePass()
    {
        using var t = FirstPlay(SideManager.Defence);
        var roster = CarrierAIManager.instance!;
        // Being the current carrier is not enough, because a ball takes time to arrive; the wait
        // also requires him to be carrying it.
        Assert.True(t.RunUntil(() => roster.GetCurrentCarrier() is { } c && c.IsCarryingBall(), 6f), "the ball was never handed out");
        t.RunFrames(1);
        var holder = roster.GetCurrentCarrier()!;
        var ring = RingOf(holder);
        Assert.True(ring.SceneObject.ActiveInHierarchy, "the holder has no ring");
        Assert.Equal(GroundMarkerPattern.Double, ring.Pattern);
        Assert.Equal(HolderMarker.RingColor, ring.Color);
        // ActiveSelf reads each ring's own switch, so a ring left on under a hidden parent would
        // still be caught.
        Assert.All(roster.ballCarriers.Where(c => c != holder), c => Assert.False(RingOf(c).SceneObject.ActiveSelf));

        // A pass: the ring leaves the passer at once and comes up under the receiver when he has the ball.
        var mate = roster.ballCarriers.First(c => c != holder);
        // The pass is ordered directly on the ball, so the test does not depend on when the
        // computer would choose to throw.
        holder.ball!.MoveToCarrier(mate);
        t.RunFrames(1);
        Assert.False(ring.SceneObject.ActiveSelf, "the ring stayed with the passer");
        Assert.True(t.RunUntil(() => mate.IsCarryingBall(), 3f), "the pass never arrived");
        t.RunFrames(1);
        Assert.True(RingOf(mate).SceneObject.ActiveInHierarchy, "the receiver has no ring");
    }

    /// <summary>
    /// Measures the computer's holder's ring against five other colours under each kind of vision
    /// in ColourVision.All, using the same threshold that the kits must meet against the grass.
    /// </summary>
    [Fact]
    public void ComputerHoldersRing_StaysApartInColourFromTheOtherMarkersAndTheGrass_UnderCommonColourBlindness()
    {
        // These objects belong to no scene and serve only for the colours they are created with,
        // so a colour changed later while a scene is built would not be noticed here.
        var carrier = new BallCarrier();
        var field = new FieldVisual();
        (string Name, Color Colour)[] others =
        [
            ("the user's holder's ring", carrier.redColor),
            ("the receiver's ring", carrier.whiteColor),
            ("the user's defender's diamond", MatchTemplates.UserDefenderMarkerColor),
            ("the grass", field.GrassColor),
            ("the mowing stripes", field.StripeColor),
        ];
        foreach (var vision in ColourVision.All)
        {
            foreach (var (name, colour) in others)
            {
                var d = ColourVision.Difference(HolderMarker.RingColor, colour, vision);
                Assert.True(d >= ColourVision.ReadableOnTheField, $"the computer's holder's ring and {name}: ΔE {d:F1} under {vision}");
            }
        }
    }

    // The computer's ball handed on after a tackle lands after the frame's updates: the new holder's ring is up, and
    // marked to show over his head, in that very frame, not one later.
    [Fact]
    public void ComputerHoldersRing_IsUpInTheFrameTheBallLands_AndShowsOverHisHead()
    {
        using var t = FirstPlay(SideManager.Defence);
        var roster = CarrierAIManager.instance!;
        Assert.True(t.RunUntil(() => roster.GetCurrentCarrier() is { } c && c.IsCarryingBall(), 6f), "the ball was never handed out");
        var tackled = roster.GetCurrentCarrier()!;
        tackled.GotCaught();
        // The tackled man may no longer have a ball after GotCaught, in which case the roster's
        // ball is followed instead.
        var ball = tackled.ball ?? roster.ball!;
        // This relies on the ball having no carrier straight after the tackle; if it still named
        // the tackled man, the wait would end at once and the NotSame check would fail.
        Assert.True(t.RunUntil(() => ball.carrier is not null, 2f), "the ball was never handed on");
        var holder = (BallCarrierAI)ball.carrier!;
        Assert.NotSame(tackled, holder);
        // No extra frame is run before this check, unlike in the pass test; adding one would hide
        // a ring that comes up a frame late.
        Assert.True(RingOf(holder).SceneObject.ActiveInHierarchy, "the new holder's ring is not up in the frame he took the ball");
        Assert.True(RingOf(holder).OverHead);
    }

    // Only the markers that say who has the ball, or who is the user's, go over a head: not the receiver's ring.
    [Fact]
    public void OverHeadSigns_MarkTheHolderAndTheDefender_NotTheReceiver()
    {
        // Each half has its own host in its own block, so the first match is disposed before the
        // second one loads.
        using (var t = FirstPlay(SideManager.Offence))
        {
            var roster = CarrierManager.instance!;
            Assert.True(t.RunUntil(() => roster.currentCarrier is not null, 6f), "the ball was never handed out");
            var holder = roster.currentCarrier!;
            Assert.True(holder.circleImage!.OverHead);
            BallCarrier? lit = null;
            // Uses the bot's own search for the lit team-mate, which gives null until there is
            // one.
            Assert.True(t.RunUntil(() => (lit = AutoplayBot.LitMate(roster, holder)) is not null, 3f), "no receiver was lit");
            Assert.False(lit!.circleImage!.OverHead);
        }

        using (var t = FirstPlay(SideManager.Defence))
        {
            t.RunFor(0.5f);
            Assert.True(t.Host.FindBehaviour<UserDefenderController>()!.SceneObject.GetBehaviourInChildren<GroundMarker>()!.OverHead);
        }
    }

    /// <summary>
    /// Follows one ball through being held, thrown and caught, stepping physics a few times before
    /// each check so that the trail can react.
    /// </summary>
    [Fact]
    public void Ball_LeavesATrailInFlightOnly()
    {
        using var t = FirstPlay(SideManager.Offence);
        var roster = CarrierManager.instance!;
        Assert.True(t.RunUntil(() => roster.GetCurrentCarrier() is { } c && c.IsCarryingBall(), 6f), "the ball was never handed out");
        var ball = roster.ball!;
        var trail = ball.GetBehaviour<BallTrail>()!;
        t.StepPhysics(5);
        Assert.False(trail.IsStreaming, "a held ball trails");

        // The farthest team-mate gives the longest flight, so the ball should still be in the air
        // after the three physics steps below.
        var mate = roster.ballCarriers.OrderByDescending(c => Vector3.Distance(c.Position, ball.Position)).First();
        ball.MoveToCarrier(mate);
        t.StepPhysics(3);
        Assert.True(trail.IsStreaming, "a flying ball leaves no trail");
        // Streaming may begin before the first particle exists, so up to 0.2 s more is allowed,
        // but only if there are none yet.
        Assert.True(trail.trail!.ParticleCount > 0 || t.RunUntil(() => trail.trail.ParticleCount > 0, 0.2f), "the trail emits nothing");
        Assert.True(t.RunUntil(() => ball.carrier is not null, 3f), "the pass never arrived");
        t.StepPhysics(2);
        Assert.False(trail.IsStreaming, "the trail goes on after the catch");
    }

    /// <summary>
    /// Reads the ring from the marker's field, not by searching active objects, so a ring that is
    /// switched off can be checked too.
    /// </summary>
    private static GroundMarker RingOf(BallCarrierAI carrier) =>
        carrier.SceneObject.GetBehaviour<HolderMarker>()!.ring!;
}
