using System.Numerics;
using Gridiron.Engine.Physics;
using Gridiron.Engine.Routines;
using Gridiron.Engine.Scene;
using Gridiron.Engine.Services;
using Gridiron.Game.Match;
using Gridiron.Game.Presentation;

namespace Gridiron.Game.Possession;

/// <summary>
/// The ball's mechanics, the same for both sides: the hand-over at once, the pass a blocking contact turns back,
/// the return to the passer, and the flight step that homes in on the receiver's hands and hands the ball over.
/// </summary>
/// <remarks>
/// Each ball owns one and runs the flights as its own routines, so they end when the ball is destroyed. The ball
/// keeps its fields (carrier, speed, block flag); the flight reads and writes them through the ball.
/// </remarks>
internal sealed class BallFlight<TBall, TCarrier>
    where TBall : Behaviour, IFlightBall<TCarrier>
    where TCarrier : Behaviour, ICarrier<TBall>
{
    private readonly TBall ball;

    public BallFlight(TBall ball) => this.ball = ball;

    /// <summary>The old holder gives the ball up, the ball names the new one, he takes it, and it sits in his hands.</summary>
    public void WarpToCarrier(TCarrier carrier)
    {
        ArgumentNullException.ThrowIfNull(carrier);
        var holder = ball.Carrier;
        if (holder.IsAlive())
        {
            holder.RemoveBall();
        }

        ball.SetCarrier(carrier);
        carrier.SetBall(ball);
        StatsManager.instance?.BallTaken(carrier);
        var point = carrier.GetCarryPoint();
        if (point.IsAlive())
        {
            ball.Position = point.Position;
            ball.SceneObject.SetParent(point, keepWorld: true);
        }
    }

    /// <summary>The holder gives the ball up and the pass starts; its first flight step runs inside this call.</summary>
    public void MoveToCarrier(TCarrier carrier)
    {
        ArgumentNullException.ThrowIfNull(carrier);
        var holder = ball.Carrier;
        if (holder.IsAlive())
        {
            StatsManager.instance?.PassThrown(holder);
            holder.RemoveBall();
        }

        ball.Host.Services.Get<ISoundCues>()?.Play(SoundCue.Pass);
        ball.StartRoutine(MoveToCarrierRoutine(carrier));
    }

    /// <summary>A trigger contact: one on a blocking layer marks the pass as blocked, in any state.</summary>
    public void Touched(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if ((ball.BlockLayerMask & (1 << other.SceneObject.Layer)) != 0)
        {
            ball.BlockedTrigger = true;
        }
    }

    private IEnumerator<Wait> MoveToCarrierRoutine(TCarrier target)
    {
        var previous = ball.Carrier;
        ball.BlockedTrigger = false;
        ball.SceneObject.SetParent(null, keepWorld: true);
        ball.SetCarrier(null);
        while (true)
        {
            if (ball.BlockedTrigger)
            {
                ball.StartRoutine(MoveToCarrierWithoutBlockRoutine(previous));
                ball.BlockedTrigger = false;
                yield break;
            }

            if (FlightStep(target))
            {
                yield break;
            }

            yield return Wait.NextPhysicsStep;
        }
    }

    private IEnumerator<Wait> MoveToCarrierWithoutBlockRoutine(TCarrier? passer)
    {
        while (!FlightStep(passer))
        {
            yield return Wait.NextPhysicsStep;
        }
    }

    /// <summary>One physics step of flight towards a carrier's carry point; true once the ball has arrived.</summary>
    /// <remarks>A carrier (or carry point) that no longer exists ends the flight and leaves the ball loose.</remarks>
    private bool FlightStep(TCarrier? target)
    {
        if (!target.IsAlive())
        {
            return true;
        }

        var point = target.GetCarryPoint();
        if (!point.IsAlive())
        {
            return true;
        }

        var offset = point.Position - ball.Position;
        var distance = offset.Length();
        var step = ball.Speed * ball.Time.FixedDeltaTime;
        if (step < distance)
        {
            var direction = distance > 1e-5f ? offset / distance : Vector3.Zero;
            ball.Position += direction * step;
            return false;
        }

        ball.Position += offset;
        ball.Host.Services.Get<ISoundCues>()?.Play(SoundCue.Catch);
        target.SetBall(ball);
        StatsManager.instance?.PassArrived(target);
        ball.SetCarrier(target);
        ball.SceneObject.SetParent(point, keepWorld: true);
        return true;
    }
}
