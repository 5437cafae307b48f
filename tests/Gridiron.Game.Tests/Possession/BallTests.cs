using System.Numerics;
using Gridiron.Engine.Physics;
using Gridiron.Game.Possession;

namespace Gridiron.Game.Tests.Possession;

public sealed class BallTests
{
    private static (PossessionFixture F, Ball Ball, BallCarrier P, BallCarrier T) Pass(float targetZ, float speed = 10f)
    {
        var f = new PossessionFixture();
        var p = f.Carrier("P", Vector3.Zero);
        var t = f.Carrier("T", new Vector3(0f, 0f, targetZ));
        var ball = f.Ball(new Vector3(0f, 1f, -3f), speed);
        f.Settle();
        ball.WarpToCarrier(p);
        f.Events.Clear();
        return (f, ball, p, t);
    }

    private static int StepUntil(PossessionFixture f, Func<bool> done, int max = 200)
    {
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

    [Fact]
    public void MoveToCarrier_RaisesRemovedNoneThenReceivedBeforeCarrierT_WhenPassIsNotBlocked()
    {
        var (f, ball, p, t) = Pass(4f);
        using var _ = f;
        BallCarrier? carrierWhenReceived = p;
        t.OnBallReceivedEvent += () => carrierWhenReceived = ball.carrier;

        ball.MoveToCarrier(t);

        Assert.Equal(["P.Removed", "Changed:none"], f.Events);
        Assert.Null(ball.carrier);
        Assert.Null(ball.SceneObject.Parent);
        Assert.False(p.IsCarryingBall());

        // The receiver runs on during the flight: the ball homes in on where his hands are now.
        f.Test.StepPhysics(5);
        t.SceneObject.Position = new Vector3(1f, 0f, 5f);
        StepUntil(f, () => ball.carrier is not null);

        Assert.Equal(["P.Removed", "Changed:none", "T.Received", "Changed:T"], f.Events);
        Assert.Null(carrierWhenReceived);
        Assert.Same(t, ball.GetCarrier());
        Assert.Same(t.ballCarryPoint, ball.SceneObject.Parent);
        Assert.Equal(t.ballCarryPoint!.Position, ball.Position);
        Assert.Same(ball, t.ball);
    }

    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(1f, true)]
    [InlineData(1.01f, false)]
    public void MoveToCarrier_ArrivesInsideTheCall_WhenOneStepReachesTheReceiver(float stepsAway, bool arrivesAtOnce)
    {
        var f = new PossessionFixture();
        using var _ = f;
        var step = 10f * f.Host.Time.FixedDeltaTime;
        var p = f.Carrier("P", Vector3.Zero);
        var t = f.Carrier("T", new Vector3(step * stepsAway, 0f, 0f));
        var ball = f.Ball(new Vector3(0f, 1f, -3f));
        f.Settle();
        ball.WarpToCarrier(p);
        f.Events.Clear();

        ball.MoveToCarrier(t);

        if (arrivesAtOnce)
        {
            Assert.Equal(["P.Removed", "Changed:none", "T.Received", "Changed:T"], f.Events);
            Assert.Same(t.ballCarryPoint, ball.SceneObject.Parent);
        }
        else
        {
            Assert.Equal(["P.Removed", "Changed:none"], f.Events);
            Assert.Null(ball.carrier);
        }
    }

    [Fact]
    public void MoveToCarrier_FliesBackToThePasserAtOnce_WhenBlockedInTheFirstPhysicsStep()
    {
        var (f, ball, p, t) = Pass(6f);
        using var _ = f;

        // A defender just ahead of the passer's hands: the ball touches him after its first flight step.
        f.Blocker(new Vector3(0f, 1f, 1.1f));
        ball.MoveToCarrier(t);
        var afterFirstStep = ball.Position.Z;

        f.Test.StepPhysics(1);

        Assert.True(ball.Position.Z < afterFirstStep, "the ball turned back without moving on towards the receiver");
        Assert.False(ball.blockedTrigger);
        StepUntil(f, () => ball.carrier is not null);
        Assert.Same(p, ball.carrier);
        Assert.Equal(["P.Removed", "Changed:none", "P.Received", "Changed:P"], f.Events);
        Assert.True(p.IsCarryingBall());
        Assert.False(t.IsCarryingBall());
    }

    [Fact]
    public void MoveToCarrier_ReturnFlightCannotBeBlocked_AndLaterPassesIgnoreOldBlocks()
    {
        var (f, ball, p, t) = Pass(6f);
        using var _ = f;
        var blocker = f.Blocker(new Vector3(20f, 0f, 0f)).GetBehaviour<Collider>()!;

        // A contact while held is forgotten by the next pass.
        ball.OnTriggerEnter(blocker);
        ball.MoveToCarrier(t);
        f.Test.StepPhysics(3);
        Assert.Null(ball.carrier);

        // Blocked mid-flight: the ball returns, and a contact during the return changes nothing.
        ball.OnTriggerEnter(blocker);
        var zBefore = ball.Position.Z;
        f.Test.StepPhysics(1);
        Assert.True(ball.Position.Z < zBefore);
        ball.OnTriggerEnter(blocker);
        StepUntil(f, () => ball.carrier is not null);
        Assert.Same(p, ball.carrier);

        ball.OnTriggerEnter(blocker);
        f.Events.Clear();
        ball.MoveToCarrier(t);
        StepUntil(f, () => ball.carrier is not null);
        Assert.Same(t, ball.carrier);
        Assert.Equal(["P.Removed", "Changed:none", "T.Received", "Changed:T"], f.Events);
    }

    [Fact]
    public void OnTriggerEnter_LeavesTheFlagAlone_WhenTheColliderIsNotOnABlockingLayer()
    {
        var (f, ball, p, _) = Pass(6f);
        using var __ = f;
        var other = p.SceneObject.GetBehaviour<Collider>()!;

        ball.OnTriggerEnter(other);

        Assert.False(ball.blockedTrigger);
    }

    [Fact]
    public void EndPlay_HidesTheBallButTheFlightStillHandsItOver_WhenRaisedDuringAPass()
    {
        var (f, ball, _, t) = Pass(4f);
        using var _ = f;
        ball.MoveToCarrier(t);
        f.Test.StepPhysics(2);

        f.Game.RaiseEndPlay();

        Assert.False(ball.model!.ActiveSelf);
        StepUntil(f, () => ball.carrier is not null);
        Assert.Same(t, ball.carrier);
        Assert.Contains("T.Received", f.Events);
        Assert.False(ball.model.ActiveSelf);
    }

    [Fact]
    public void EndPlay_DoesNothing_WhenTheModelIsGone()
    {
        var (f, ball, p, _) = Pass(4f);
        using var _ = f;
        f.Host.Destroy(ball.model);

        f.Game.RaiseEndPlay();

        Assert.Same(p, ball.carrier);
        Assert.Same(p.ballCarryPoint, ball.SceneObject.Parent);
    }

    [Fact]
    public void DetachBall_RaisesDetachedBeforeChanged_WithTheCarrierAlreadyNone()
    {
        var (f, ball, _, _) = Pass(4f);
        using var _ = f;
        var seen = new List<object?>();
        ball.OnBallDetachedEvent += () => seen.Add(ball.carrier);
        ball.OnBallChangedCarrier += () => seen.Add(ball.carrier);
        var where = ball.Position;

        ball.DetachBall();

        Assert.Equal(["Detached:none", "Changed:none"], f.Events);
        Assert.Equal(2, seen.Count);
        Assert.All(seen, Assert.Null);
        Assert.Null(ball.SceneObject.Parent);
        Assert.Equal(where, ball.Position);
    }

    [Fact]
    public void WarpToCarrier_RemovesFromTheHolderThenChangesThenReceives()
    {
        var f = new PossessionFixture();
        using var _ = f;
        var p = f.Carrier("P", Vector3.Zero);
        var c = f.Carrier("C", new Vector3(3f, 0f, 3f));
        var ball = f.Ball(new Vector3(0f, 1f, -3f));
        f.Settle();

        ball.WarpToCarrier(p);
        Assert.Equal(["Changed:P", "P.Received"], f.Events);

        f.Events.Clear();
        ball.WarpToCarrier(c);

        Assert.Equal(["P.Removed", "Changed:C", "C.Received"], f.Events);
        Assert.Same(c.ballCarryPoint, ball.SceneObject.Parent);
        Assert.Equal(c.ballCarryPoint!.Position, ball.Position);

        // A loose ball has no holder to take it from.
        ball.DetachBall();
        f.Events.Clear();
        ball.WarpToCarrier(p);
        Assert.Equal(["Changed:P", "P.Received"], f.Events);
    }

    [Fact]
    public void AIBall_PassesAndReturnsLikeTheUserBall()
    {
        var f = new PossessionFixture();
        using var _ = f;
        var p = f.AICarrier("P", Vector3.Zero);
        var t = f.AICarrier("T", new Vector3(0f, 0f, 4f));
        var ball = f.AIBall(new Vector3(0f, 1f, -3f));
        var blocker = f.Blocker(new Vector3(20f, 0f, 0f)).GetBehaviour<Collider>()!;
        f.Settle();
        ball.WarpToCarrier(p);
        Assert.Equal(["Changed:P", "P.Received"], f.Events);
        f.Events.Clear();

        ball.MoveToCarrier(t);
        f.Test.StepPhysics(2);
        ball.OnTriggerEnter(blocker);
        StepUntil(f, () => ball.carrier is not null);

        Assert.Same(p, ball.carrier);
        Assert.Equal(["P.Removed", "Changed:none", "P.Received", "Changed:P"], f.Events);
        f.Game.RaiseEndPlay();
        Assert.False(ball.model!.ActiveSelf);
    }
}
