/*
 * Checks how the ball changes hands by a pass, a warp or a detach, and in what order it tells its
 * listeners. Pass prepares the common start, with P holding the ball and T standing ahead, and
 * StepUntil advances the physics until a flight has ended. A pass takes the ball from the holder
 * at once, flies in fixed physics steps towards the receiver's hands and turns back to the passer
 * when blocked. The expected logs are exact, so a swapped, missing or extra event fails a test.
 */
using System.Numerics;
using Gridiron.Engine.Physics;
using Gridiron.Engine.Scene;
using Gridiron.Game.Possession;

namespace Gridiron.Game.Tests.Possession;

/// <summary>The ball's flight, the same for the user's ball and the computer's: every case runs on both sides.</summary>
public sealed class BallTests
{
    public static TheoryData<string> Sides => Side.Both;

    /// <summary>
    /// The event log is cleared after the warp, so tests see only what they cause. The fixture is
    /// returned undisposed and the caller has to dispose it.
    /// </summary>
    private static (PossessionFixture F, Behaviour Ball, ICarrier P, ICarrier T) Pass(Side side, float targetZ, float speed = 10f)
    {
        var f = new PossessionFixture();
        var p = side.Carrier(f, "P", Vector3.Zero);
        var t = side.Carrier(f, "T", new Vector3(0f, 0f, targetZ));
        var ball = side.Ball(f, new Vector3(0f, 1f, -3f), speed);
        f.Settle();
        Side.Warp(ball, p);
        f.Events.Clear();
        return (f, ball, p, t);
    }

    private static int StepUntil(PossessionFixture f, Func<bool> done, int max = 200)
    {
        // The condition is checked after each step, so at least one step is taken even if it
        // already holds. The limit turns a flight that never ends into a failure instead of a
        // hang.
        for (var i = 1; i <= max; i++)
        {
            f.Test.StepPhysics(1);
            if (done())
            {
                return i;
            }
        }

        throw new InvalidOperationException("The condition never held.");
    }

    [Theory]
    [MemberData(nameof(Sides))]
    public void MoveToCarrier_RaisesRemovedNoneThenReceivedBeforeCarrierT_WhenPassIsNotBlocked(string sideName)
    {
        var (f, ball, p, t) = Pass(Side.Of(sideName), 4f);
        // The underscore is a real variable here and keeps the fixture alive until the test ends.
        using var _ = f;
        // Starts as the passer, so a null afterwards proves both that the callback ran and that
        // the ball had no carrier at that moment.
        ICarrier? carrierWhenReceived = p;
        Side.OnReceived(t, () => carrierWhenReceived = Side.CarrierOf(ball));

        Side.Move(ball, t);

        Assert.Equal(["P.Removed", "Changed:none"], f.Events);
        Assert.Null(Side.CarrierOf(ball));
        Assert.Null(ball.SceneObject.Parent);
        Assert.False(p.IsCarryingBall());

        // The receiver runs on during the flight: the ball homes in on where his hands are now.
        f.Test.StepPhysics(5);
        ((Behaviour)t).SceneObject.Position = new Vector3(1f, 0f, 5f);
        StepUntil(f, () => Side.CarrierOf(ball) is not null);

        // In a flight the receiver hears of the ball before the ball reports its new carrier; a
        // warp does it the other way round.
        Assert.Equal(["P.Removed", "Changed:none", "T.Received", "Changed:T"], f.Events);
        Assert.Null(carrierWhenReceived);
        Assert.Same(t, Side.CarrierOf(ball));
        Assert.Same(t.GetCarryPoint(), ball.SceneObject.Parent);
        Assert.Equal(t.GetCarryPoint()!.Position, ball.Position);
        Assert.Same(ball, Side.BallOf(t));
    }

    public static TheoryData<string, float, bool> OneStepCases()
    {
        var cases = new TheoryData<string, float, bool>();
        foreach (var side in new[] { Side.User, Side.Computer })
        {
            cases.Add(side, 0.5f, true);
            cases.Add(side, 1f, true);
            cases.Add(side, 1.01f, false);
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(OneStepCases))]
    public void MoveToCarrier_ArrivesInsideTheCall_WhenOneStepReachesTheReceiver(string sideName, float stepsAway, bool arrivesAtOnce)
    {
        var side = Side.Of(sideName);
        var f = new PossessionFixture();
        using var _ = f;
        // The distance covered in one physics step. The 10 has to match the speed of the ball
        // built below, or the cases no longer sit on the edge.
        var step = 10f * f.Host.Time.FixedDeltaTime;
        var p = side.Carrier(f, "P", Vector3.Zero);
        var t = side.Carrier(f, "T", new Vector3(step * stepsAway, 0f, 0f));
        var ball = side.Ball(f, new Vector3(0f, 1f, -3f));
        f.Settle();
        Side.Warp(ball, p);
        f.Events.Clear();

        Side.Move(ball, t);

        // The first step is flown inside the call itself, so a receiver at 0.5 or exactly 1 step
        // already has the ball when it returns, while at 1.01 a hundredth of a step is left over.
        if (arrivesAtOnce)
        {
            Assert.Equal(["P.Removed", "Changed:none", "T.Received", "Changed:T"], f.Events);
            Assert.Same(t.GetCarryPoint(), ball.SceneObject.Parent);
        }
        else
        {
            Assert.Equal(["P.Removed", "Changed:none"], f.Events);
            Assert.Null(Side.CarrierOf(ball));
        }
    }

    [Theory]
    [MemberData(nameof(Sides))]
    public void MoveToCarrier_FliesBackToThePasserAtOnce_WhenBlockedInTheFirstPhysicsStep(string sideName)
    {
        var (f, ball, p, t) = Pass(Side.Of(sideName), 6f);
        using var _ = f;

        // A defender just ahead of the passer's hands: the ball touches him after its first flight step.
        f.Blocker(new Vector3(0f, 1f, 1.1f));
        Side.Move(ball, t);
        // Read straight after the call, when the first step is already flown, so it is the point
        // from which the ball must turn back.
        var afterFirstStep = ball.Position.Z;

        f.Test.StepPhysics(1);

        Assert.True(ball.Position.Z < afterFirstStep, "the ball turned back without moving on towards the receiver");
        // The flag is used up by the turn, so it cannot block anything twice.
        Assert.False(Side.Blocked(ball));
        StepUntil(f, () => Side.CarrierOf(ball) is not null);
        Assert.Same(p, Side.CarrierOf(ball));
        // The passer gets a full Received of his own: for listeners a blocked pass is a loss
        // followed by a new catch.
        Assert.Equal(["P.Removed", "Changed:none", "P.Received", "Changed:P"], f.Events);
        Assert.True(p.IsCarryingBall());
        Assert.False(t.IsCarryingBall());
    }

    [Theory]
    [MemberData(nameof(Sides))]
    public void MoveToCarrier_ReturnFlightCannotBeBlocked_AndLaterPassesIgnoreOldBlocks(string sideName)
    {
        var (f, ball, p, t) = Pass(Side.Of(sideName), 6f);
        using var _ = f;
        // The blocker stands 20 units to the side, out of the flight path, so the only contacts
        // are those passed in by hand through Touch.
        var blocker = f.Blocker(new Vector3(20f, 0f, 0f)).GetBehaviour<Collider>()!;

        // A contact while held is forgotten by the next pass.
        Side.Touch(ball, blocker);
        Side.Move(ball, t);
        f.Test.StepPhysics(3);
        // Still in flight after three steps, which together with the end of the test shows that
        // the old contact did not stop the pass.
        Assert.Null(Side.CarrierOf(ball));

        // Blocked mid-flight: the ball returns, and a contact during the return changes nothing.
        Side.Touch(ball, blocker);
        var zBefore = ball.Position.Z;
        f.Test.StepPhysics(1);
        Assert.True(ball.Position.Z < zBefore);
        // The ball is on its way back now. If this contact counted, it would have to turn a second
        // time.
        Side.Touch(ball, blocker);
        StepUntil(f, () => Side.CarrierOf(ball) is not null);
        Assert.Same(p, Side.CarrierOf(ball));

        // Marks the ball again while it is held, and this time the pass is followed to its end: it
        // must reach T and not come back.
        Side.Touch(ball, blocker);
        f.Events.Clear();
        Side.Move(ball, t);
        StepUntil(f, () => Side.CarrierOf(ball) is not null);
        Assert.Same(t, Side.CarrierOf(ball));
        Assert.Equal(["P.Removed", "Changed:none", "T.Received", "Changed:T"], f.Events);
    }

    [Theory]
    [MemberData(nameof(Sides))]
    public void OnTriggerEnter_LeavesTheFlagAlone_WhenTheColliderIsNotOnABlockingLayer(string sideName)
    {
        var (f, ball, p, _) = Pass(Side.Of(sideName), 6f);
        using var __ = f;
        // The passer's own collider stands for any carrier's body. If it counted as a block,
        // touching the receiver could send a pass back.
        var other = ((Behaviour)p).SceneObject.GetBehaviour<Collider>()!;

        Side.Touch(ball, other);

        Assert.False(Side.Blocked(ball));
    }

    [Theory]
    [MemberData(nameof(Sides))]
    public void EndPlay_HidesTheBallButTheFlightStillHandsItOver_WhenRaisedDuringAPass(string sideName)
    {
        var (f, ball, _, t) = Pass(Side.Of(sideName), 4f);
        using var _ = f;
        Side.Move(ball, t);
        f.Test.StepPhysics(2);

        f.Game.RaiseEndPlay();

        // The end of the play hides the model but leaves the flight running, so the handover and
        // its events still arrive.
        Assert.False(Side.Model(ball).ActiveSelf);
        StepUntil(f, () => Side.CarrierOf(ball) is not null);
        Assert.Same(t, Side.CarrierOf(ball));
        Assert.Contains("T.Received", f.Events);
        // Receiving the ball must not bring the model back once the play is over.
        Assert.False(Side.Model(ball).ActiveSelf);
    }

    [Theory]
    [MemberData(nameof(Sides))]
    public void EndPlay_DoesNothing_WhenTheModelIsGone(string sideName)
    {
        var (f, ball, p, _) = Pass(Side.Of(sideName), 4f);
        using var _ = f;
        // Destroys the model alone; the ball object stays and still listens, so the handler has to
        // cope with a model that is no longer there.
        f.Host.Destroy(Side.Model(ball));

        f.Game.RaiseEndPlay();

        Assert.Same(p, Side.CarrierOf(ball));
        Assert.Same(p.GetCarryPoint(), ball.SceneObject.Parent);
    }

    [Theory]
    [MemberData(nameof(Sides))]
    public void DetachBall_RaisesDetachedBeforeChanged_WithTheCarrierAlreadyNone(string sideName)
    {
        var (f, ball, _, _) = Pass(Side.Of(sideName), 4f);
        using var _ = f;
        var seen = new List<object?>();
        // Both callbacks write to one list, so a count of two shows that each event was raised
        // once, and the nulls that the carrier was cleared before either.
        Side.Listen(ball, () => seen.Add(Side.CarrierOf(ball)), () => seen.Add(Side.CarrierOf(ball)));
        var where = ball.Position;

        Side.Detach(ball);

        Assert.Equal(["Detached:none", "Changed:none"], f.Events);
        Assert.Equal(2, seen.Count);
        Assert.All(seen, Assert.Null);
        Assert.Null(ball.SceneObject.Parent);
        // Leaving the parent must not shift the ball in the world: it stays where the hands were.
        Assert.Equal(where, ball.Position);
    }

    [Theory]
    [MemberData(nameof(Sides))]
    public void WarpToCarrier_RemovesFromTheHolderThenChangesThenReceives(string sideName)
    {
        var side = Side.Of(sideName);
        var f = new PossessionFixture();
        using var _ = f;
        var p = side.Carrier(f, "P", Vector3.Zero);
        var c = side.Carrier(f, "C", new Vector3(3f, 0f, 3f));
        var ball = side.Ball(f, new Vector3(0f, 1f, -3f));
        f.Settle();

        Side.Warp(ball, p);
        // A warp reports the change before the carrier receives the ball, and with no earlier
        // holder there is no Removed.
        Assert.Equal(["Changed:P", "P.Received"], f.Events);

        f.Events.Clear();
        Side.Warp(ball, c);

        // The old holder is told first, so two carriers never both believe they hold the ball
        // while listeners run.
        Assert.Equal(["P.Removed", "Changed:C", "C.Received"], f.Events);
        Assert.Same(c.GetCarryPoint(), ball.SceneObject.Parent);
        Assert.Equal(c.GetCarryPoint()!.Position, ball.Position);

        // A loose ball has no holder to take it from.
        Side.Detach(ball);
        f.Events.Clear();
        Side.Warp(ball, p);
        Assert.Equal(["Changed:P", "P.Received"], f.Events);
    }
}
