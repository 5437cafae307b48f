using Gridiron.Engine.Physics;
using Gridiron.Engine.Scene;
using Gridiron.Game.Match;
using Gridiron.Game.Presentation;

namespace Gridiron.Game.Possession;

/// <summary>
/// The ball of a play in which the user's team attacks: held on one carrier's carry point, or flying in a pass,
/// flying back after a blocked pass, or lying loose after a tackle.
/// </summary>
public sealed class Ball : Behaviour, ITriggerListener, IFlightBall<BallCarrier>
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

    private readonly BallFlight<Ball, BallCarrier> flight;
    private EndPlayLink endPlay;

    /// <summary>Creates the ball with its flight.</summary>
    public Ball() => flight = new(this);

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

        endPlay.Attach(EndPlay);
    }

    /// <inheritdoc/>
    public override void OnDestroy()
    {
        endPlay.Detach(EndPlay);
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
    public void WarpToCarrier(BallCarrier carrier) => flight.WarpToCarrier(carrier);

    /// <summary>Passes the ball to a carrier: a flight that a blocking contact can turn back to the passer.</summary>
    public void MoveToCarrier(BallCarrier carrier) => flight.MoveToCarrier(carrier);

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
    public void OnTriggerEnter(Collider other) => flight.Touched(other);

    /// <inheritdoc/>
    public void OnTriggerStay(Collider other)
    {
    }

    /// <inheritdoc/>
    BallCarrier? IBall<BallCarrier>.Carrier => carrier;

    /// <inheritdoc/>
    float IFlightBall<BallCarrier>.Speed => speed;

    /// <inheritdoc/>
    int IFlightBall<BallCarrier>.BlockLayerMask => blockLayerMask;

    /// <inheritdoc/>
    bool IFlightBall<BallCarrier>.BlockedTrigger
    {
        get => blockedTrigger;
        set => blockedTrigger = value;
    }
}
