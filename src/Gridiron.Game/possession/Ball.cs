using System.Numerics;
using Gridiron.Engine.Physics;
using Gridiron.Engine.Routines;
using Gridiron.Engine.Scene;
using Gridiron.Game.Match;
using Gridiron.Game.Presentation;

namespace Gridiron.Game.Possession;

/// <summary>
/// The ball of a play in which the user's team attacks: held on one carrier's carry point, or flying in a pass,
/// flying back after a blocked pass, or lying loose after a tackle.
/// </summary>
public sealed class Ball : Behaviour, ITriggerListener
{
    /// <summary>Handler of the ball's events.</summary>
    public delegate void ActionDelegate();

    /// <summary>Raised only by <see cref="DetachBall"/>, after the carrier was cleared.</summary>
    public event ActionDelegate? OnBallDetachedEvent;

    /// <summary>Raised after every change of <see cref="carrier"/>, to a carrier or to none.</summary>
    public event ActionDelegate? OnBallChangedCarrier;

    /// <summary>The carrier that holds the ball; none during a flight and while loose.</summary>
    public BallCarrier? carrier;

    /// <summary>Flight speed in world units per second, for passes and returns alike.</summary>
    public float speed = 18f;

    /// <summary>Layers whose colliders turn a pass back when the ball touches them in flight.</summary>
    public int blockLayerMask;

    /// <summary>The match's camera rig, handed over by the spawner.</summary>
    public CameraManager? cameraManager;

    /// <summary>The visible ball, hidden at the end of the play.</summary>
    public SceneObject? model;

    /// <summary>Set by a blocking contact; cleared at the start of every pass.</summary>
    public bool blockedTrigger;

    private GameManager? endPlaySource;

    /// <summary>Stores the camera rig.</summary>
    public void SetManagers(CameraManager cameraManager) => this.cameraManager = cameraManager;

    /// <inheritdoc/>
    public override void OnCreate() => blockedTrigger = false;

    /// <inheritdoc/>
    public override void OnStart()
    {
        if (cameraManager.IsAlive())
        {
            cameraManager.StartFollowZ(SceneObject);
        }

        endPlaySource = GameManager.instance;
        if (endPlaySource.IsAlive())
        {
            endPlaySource.EndPlayEvent += EndPlay;
        }
    }

    /// <inheritdoc/>
    public override void OnDestroy()
    {
        if (endPlaySource.IsAlive())
        {
            endPlaySource.EndPlayEvent -= EndPlay;
        }
    }

    /// <summary>Sets the carrier (or none) and announces the change.</summary>
    public void SetCarrier(BallCarrier? carrier)
    {
        this.carrier = carrier;
        OnBallChangedCarrier?.Invoke();
    }

    /// <summary>The carrier that holds the ball, or none.</summary>
    public BallCarrier? GetCarrier() => carrier.IsAlive() ? carrier : null;

    /// <summary>Hands the ball to a carrier at once, without a flight.</summary>
    public void WarpToCarrier(BallCarrier carrier)
    {
        ArgumentNullException.ThrowIfNull(carrier);
        if (this.carrier.IsAlive())
        {
            this.carrier.RemoveBall();
        }

        SetCarrier(carrier);
        carrier.SetBall(this);
        var point = carrier.ballCarryPoint;
        if (point.IsAlive())
        {
            Position = point.Position;
            SceneObject.SetParent(point, keepWorld: true);
        }
    }

    /// <summary>Passes the ball to a carrier: a flight that a blocking contact can turn back to the passer.</summary>
    public void MoveToCarrier(BallCarrier carrier)
    {
        ArgumentNullException.ThrowIfNull(carrier);
        if (this.carrier.IsAlive())
        {
            this.carrier.RemoveBall();
        }

        Host.Services.Get<Gridiron.Engine.Services.ISoundCues>()?.Play(Gridiron.Game.Presentation.SoundCue.Pass);
        StartRoutine(MoveToCarrierRoutine(carrier));
    }

    /// <summary>Drops the ball where it is and announces it (a tackle).</summary>
    public void DetachBall()
    {
        SceneObject.SetParent(null, keepWorld: true);
        carrier = null;
        OnBallDetachedEvent?.Invoke();
        OnBallChangedCarrier?.Invoke();
    }

    /// <summary>End of the play: the ball disappears; a flight in progress still completes.</summary>
    public void EndPlay()
    {
        if (model.IsAlive())
        {
            model.SetActive(false);
        }
    }

    /// <inheritdoc/>
    public void OnTriggerEnter(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if ((blockLayerMask & (1 << other.SceneObject.Layer)) != 0)
        {
            blockedTrigger = true;
        }
    }

    /// <inheritdoc/>
    public void OnTriggerStay(Collider other)
    {
    }

    private IEnumerator<Wait> MoveToCarrierRoutine(BallCarrier target)
    {
        var previous = carrier;
        blockedTrigger = false;
        SceneObject.SetParent(null, keepWorld: true);
        SetCarrier(null);
        while (true)
        {
            if (blockedTrigger)
            {
                StartRoutine(MoveToCarrierWithoutBlockRoutine(previous));
                blockedTrigger = false;
                yield break;
            }

            if (FlightStep(target))
            {
                yield break;
            }

            yield return Wait.NextPhysicsStep;
        }
    }

    private IEnumerator<Wait> MoveToCarrierWithoutBlockRoutine(BallCarrier? passer)
    {
        while (!FlightStep(passer))
        {
            yield return Wait.NextPhysicsStep;
        }
    }

    /// <summary>One physics step of flight towards a carrier's carry point; true once the ball has arrived.</summary>
    /// <remarks>A carrier (or carry point) that no longer exists ends the flight and leaves the ball loose.</remarks>
    private bool FlightStep(BallCarrier? target)
    {
        if (!target.IsAlive() || !target.ballCarryPoint.IsAlive())
        {
            return true;
        }

        var point = target.ballCarryPoint;
        var offset = point.Position - Position;
        var distance = offset.Length();
        var step = speed * Time.FixedDeltaTime;
        if (step < distance)
        {
            var direction = distance > 1e-5f ? offset / distance : Vector3.Zero;
            Position += direction * step;
            return false;
        }

        Position += offset;
        Host.Services.Get<Gridiron.Engine.Services.ISoundCues>()?.Play(Gridiron.Game.Presentation.SoundCue.Catch);
        target.SetBall(this);
        SetCarrier(target);
        SceneObject.SetParent(point, keepWorld: true);
        return true;
    }
}
