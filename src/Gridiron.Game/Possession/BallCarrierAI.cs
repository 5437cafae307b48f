using Gridiron.Engine.Animation;
using Gridiron.Engine.Scene;
using Gridiron.Game.Players;
using Gridiron.Game.Players.Model;

namespace Gridiron.Game.Possession;

/// <summary>
/// A computer attacker that can hold the ball, find team-mates and defenders in a cone that opens behind him,
/// pass, and be tackled. Its offender controller moves it and decides on passes.
/// </summary>
public sealed class BallCarrierAI : Behaviour, ICarrier<AIBall>
{
    private readonly ConeSearch search;
    private readonly List<SceneObject> defendersInRange = new(ConeSearch.Room);

    /// <summary>Handler of the carrier's ball events.</summary>
    public delegate void ActionDelegate();

    /// <summary>Handler of the tackle event; passes the tackled carrier.</summary>
    public delegate void BallCarrierDelegate(BallCarrierAI carrier);

    /// <summary>Raised when this carrier takes the ball, and by <see cref="StartBot"/> on the holder.</summary>
    public event ActionDelegate? OnBallReceivedEvent;

    /// <summary>Raised when this carrier gives the ball up, and by <see cref="StartBot"/> on the others.</summary>
    public event ActionDelegate? OnBallRemovedEvent;

    /// <summary>Raised when this carrier is tackled.</summary>
    public event BallCarrierDelegate? OnGotCaughtEvent;

    /// <summary>The ball while this carrier holds it.</summary>
    public AIBall? ball;

    /// <summary>Where the held ball sits on the player model.</summary>
    public SceneObject? ballCarryPoint;

    /// <summary>Pass range in world units.</summary>
    public float radius = 8f;

    /// <summary>Layers searched for team-mates; never the "Caught" layer.</summary>
    public int carrierLayerMask = 1 << 6;

    /// <summary>Layers searched for defenders.</summary>
    public int defenderLayerMask = 1 << 7;

    /// <summary>The player model's animator.</summary>
    public Animator? animator;

    /// <summary>True from <see cref="SetBall"/> until <see cref="RemoveBall"/> or <see cref="GotCaught"/>.</summary>
    public bool isCarrier;

    /// <summary>The model's carry pose.</summary>
    public RigController? carrierRig;

    /// <summary>The offender controller on the same player.</summary>
    public OffenderAIController? aIController;

    /// <summary>Creates the carrier with its search, whose cone opens behind him.</summary>
    public BallCarrierAI() => search = new(this, opensBehind: true);

    /// <summary>Stores the carry point.</summary>
    public void SetCarryPoint(SceneObject point) => ballCarryPoint = point;

    /// <summary>Stores the model's animator.</summary>
    public void SetAnimator(Animator animator) => this.animator = animator;

    /// <summary>Stores the model's carry pose.</summary>
    public void SetRigController(RigController rigController) => carrierRig = rigController;

    /// <summary>The carry point.</summary>
    public SceneObject? GetCarryPoint() => ballCarryPoint;

    /// <summary>The pass range.</summary>
    public float GetRadius() => radius;

    /// <summary>True from taking the ball until giving it up or being tackled.</summary>
    public bool IsCarrier() => isCarrier;

    /// <summary>True while this carrier holds the ball.</summary>
    public bool IsCarryingBall() => ball.IsAlive();

    /// <summary>Team-mates inside the pass range and the cone behind the carrier.</summary>
    public List<BallCarrierAI> GetBallCarriersInRange(float angle) => GetBallCarriersInRange(angle, radius);

    /// <summary>Team-mates inside <paramref name="radius"/> and the cone behind the carrier; one entry per collider.</summary>
    public List<BallCarrierAI> GetBallCarriersInRange(float angle, float radius) => search.Carriers<BallCarrierAI>(angle, radius, carrierLayerMask);

    /// <summary>Of the team-mates in range and in the cone behind, the one at the smallest angle; first listed among equals.</summary>
    public BallCarrierAI? GetClosestBallCarrierInRange(float angle) => search.Closest<BallCarrierAI>(angle, radius, carrierLayerMask);

    /// <summary>The scene objects of defender colliders inside <paramref name="radius"/> and the cone behind the carrier.</summary>
    /// <remarks>The same list comes back on every call, refilled: read it before asking again.</remarks>
    public List<SceneObject> GetDefendersInRange(float radius, float angle) => search.Objects(angle, radius, defenderLayerMask, defendersInRange);

    /// <summary>Passes the ball this carrier holds to a team-mate: the ball's flight (<c>MoveToCarrier</c>); nothing when he holds none.</summary>
    public void PassBallToCarrier(BallCarrierAI carrier)
    {
        if (ball.IsAlive())
        {
            ball.MoveToCarrier(carrier);
        }
    }

    /// <summary>Takes the ball (called by the ball).</summary>
    public void SetBall(AIBall ball)
    {
        isCarrier = true;
        this.ball = ball;
        OnBallReceivedEvent?.Invoke();
        CarrierAIManager.instance?.SetCurrentCarrier(this);
        carrierRig?.SetRig(1f);
    }

    /// <summary>Gives the ball up (called by the ball).</summary>
    public void RemoveBall()
    {
        carrierRig?.SetRig(0f);
        isCarrier = false;
        ball = null;
        OnBallRemovedEvent?.Invoke();
    }

    /// <summary>Tackled: leaves the roster before the ball is dropped, so the roster's hand-over sees the rest.</summary>
    public void GotCaught()
    {
        isCarrier = false;
        OnGotCaughtEvent?.Invoke(this);
        CarrierRosters.LeaveAfterTackle(CarrierAIManager.instance, this, static d => d.SetDefendersAI());
        if (ball.IsAlive())
        {
            ball.DetachBall();
        }

        ball = null;
    }

    /// <summary>Starts the offender's with-ball or without-ball behaviour by announcing what this carrier holds.</summary>
    public void StartBot()
    {
        if (IsCarryingBall())
        {
            OnBallReceivedEvent?.Invoke();
        }
        else
        {
            OnBallRemovedEvent?.Invoke();
        }
    }

    /// <summary>Stops every routine of the offender controller.</summary>
    public void StopBot()
    {
        if (aIController.IsAlive())
        {
            aIController.StopAllRoutines();
        }
    }

    /// <inheritdoc/>
    AIBall? ICarrier<AIBall>.HeldBall => ball;
}
