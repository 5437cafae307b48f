using Gridiron.Engine.Physics;
using Gridiron.Engine.Scene;
using Gridiron.Game.Match;

namespace Gridiron.Game.Possession;

/// <summary>
/// The ball of a play in which the computer's team attacks; the same flights, blocks and hand-overs as
/// <see cref="Ball"/>, with computer carriers and no camera follow.
/// </summary>
public sealed class AIBall : Behaviour, ITriggerListener, IFlightBall<BallCarrierAI>
{
    /// <summary>Handler of the ball's events.</summary>
    public delegate void ActionDelegate();

    /// <summary>Raised only by <see cref="DetachBall"/>, after the carrier was cleared.</summary>
    public event ActionDelegate? OnBallDetachedEvent;

    /// <summary>Raised after every change of <see cref="carrier"/>, to a carrier or to none.</summary>
    public event ActionDelegate? OnBallChangedCarrier;

    /// <summary>The carrier that holds the ball; none during a flight and while loose.</summary>
    public BallCarrierAI? carrier;

    /// <summary>Flight speed in world units per second, for passes and returns alike.</summary>
    public float speed = 18f;

    /// <summary>Layers whose colliders turn a pass back when the ball touches them in flight.</summary>
    public int blockLayerMask;

    /// <summary>The visible ball, hidden at the end of the play.</summary>
    public SceneObject? model;

    /// <summary>Set by a blocking contact; cleared at the start of every pass.</summary>
    public bool blockedTrigger;

    private readonly BallFlight<AIBall, BallCarrierAI> flight;
    private EndPlayLink endPlay;

    /// <summary>Creates the ball with its flight.</summary>
    public AIBall() => flight = new(this);

    /// <inheritdoc/>
    public override void OnCreate() => blockedTrigger = false;

    /// <inheritdoc/>
    public override void OnStart()
    {
        endPlay.Attach(EndPlay);
    }

    /// <inheritdoc/>
    public override void OnDestroy()
    {
        endPlay.Detach(EndPlay);
    }

    /// <summary>Sets the carrier (or none) and announces the change.</summary>
    public void SetCarrier(BallCarrierAI? carrier)
    {
        this.carrier = carrier;
        OnBallChangedCarrier?.Invoke();
    }

    /// <summary>The carrier that holds the ball, or none.</summary>
    public BallCarrierAI? GetCarrier() => carrier.IsAlive() ? carrier : null;

    /// <summary>Hands the ball to a carrier at once, without a flight.</summary>
    public void WarpToCarrier(BallCarrierAI carrier) => flight.WarpToCarrier(carrier);

    /// <summary>Passes the ball to a carrier: a flight that a blocking contact can turn back to the passer.</summary>
    public void MoveToCarrier(BallCarrierAI carrier) => flight.MoveToCarrier(carrier);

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
    BallCarrierAI? IBall<BallCarrierAI>.Carrier => carrier;

    /// <inheritdoc/>
    float IFlightBall<BallCarrierAI>.Speed => speed;

    /// <inheritdoc/>
    int IFlightBall<BallCarrierAI>.BlockLayerMask => blockLayerMask;

    /// <inheritdoc/>
    bool IFlightBall<BallCarrierAI>.BlockedTrigger
    {
        get => blockedTrigger;
        set => blockedTrigger = value;
    }
}
