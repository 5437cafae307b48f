using System.Numerics;
using Gridiron.Engine.Animation;
using Gridiron.Engine.Feedback;
using Gridiron.Engine.Navigation;
using Gridiron.Engine.Rendering;
using Gridiron.Engine.Routines;
using Gridiron.Engine.Scene;
using Gridiron.Game.Match;
using Gridiron.Game.Players;
using Gridiron.Game.Players.Model;

namespace Gridiron.Game.Possession;

/// <summary>
/// A user-side attacker that can hold the ball, find team-mates to pass to, pass, wander ahead of the holder when
/// he has no ball, and be tackled.
/// </summary>
public sealed class BallCarrier : Behaviour, ICarrier<Ball>
{
    private static readonly Wait wanderPause = Wait.Seconds(0.15f);

    private readonly ConeSearch search;
    private EndPlayLink endPlay;

    /// <summary>Handler of the carrier's ball events.</summary>
    public delegate void ActionDelegate();

    /// <summary>Handler of the tackle event; passes the tackled carrier.</summary>
    public delegate void BallCarrierDelegate(BallCarrier carrier);

    /// <summary>Raised when this carrier takes the ball.</summary>
    public event ActionDelegate? OnBallReceivedEvent;

    /// <summary>Raised when this carrier gives the ball up by <see cref="RemoveBall"/>.</summary>
    public event ActionDelegate? OnBallRemovedEvent;

    /// <summary>Raised when this carrier is tackled.</summary>
    public event BallCarrierDelegate? OnGotCaughtEvent;

    /// <summary>The ball while this carrier holds it.</summary>
    public Ball? ball;

    /// <summary>Where the held ball sits on the player model.</summary>
    public SceneObject? ballCarryPoint;

    /// <summary>Pass range in world units: the radius of the search for team-mates.</summary>
    public float radius = 8f;

    /// <summary>Layers searched for team-mates; never the "Caught" layer.</summary>
    public int carrierLayerMask = 1 << 6;

    /// <summary>The range indicator, scaled to the radius at creation.</summary>
    public SceneObject? range;

    /// <summary>The ring under the player.</summary>
    public GroundMarker? circleImage;

    /// <summary>Ring colour of a pass candidate.</summary>
    public Color whiteColor = Color.White;

    /// <summary>Ring colour of the holder.</summary>
    public Color redColor = new(230, 40, 40, 255);

    /// <summary>The player model's animator.</summary>
    public Animator? animator;

    /// <summary>True from <see cref="SetBall"/> until <see cref="RemoveBall"/> or <see cref="GotCaught"/>.</summary>
    public bool isCarrier;

    /// <summary>Moves the player while he wanders.</summary>
    public NavMeshAgent? navMeshAgent;

    /// <summary>How far from a random wander point a navigable point is searched.</summary>
    public float walkRadius = 4f;

    /// <summary>Upper bound of the random wander offsets.</summary>
    public float maxValue = 6f;

    /// <summary>Lower bound of the random wander offsets.</summary>
    public float minValue = 2f;

    /// <summary>
    /// Set by a called play: the forward offsets of the wander points have bounds of their own
    /// (<see cref="minAhead"/>, <see cref="maxAhead"/>); otherwise both offsets share <see cref="minValue"/> and
    /// <see cref="maxValue"/>.
    /// </summary>
    public bool hasAheadBounds;

    /// <summary>Lower bound of the forward wander offsets while <see cref="hasAheadBounds"/>.</summary>
    public float minAhead;

    /// <summary>Upper bound of the forward wander offsets while <see cref="hasAheadBounds"/>.</summary>
    public float maxAhead;

    /// <summary>
    /// While <see cref="hasAheadBounds"/>: the farthest up the field (z) a wander point goes, so a called play's
    /// receivers wait for the ball short of the end zone rather than standing in it for a hand-over.
    /// </summary>
    public float aheadLimit = float.PositiveInfinity;

    /// <summary>Growth of the wander speed, in units per second per second.</summary>
    public float acceleration = 2f;

    /// <summary>Cap of the wander speed, in units per second.</summary>
    public float maxSpeed = 6f;

    /// <summary>The model's carry pose.</summary>
    public RigController? carrierRig;

    /// <summary>The wandering routine last started.</summary>
    public Routine? idleRoutine;

    /// <summary>The model's particle switch.</summary>
    public VFXController? vFXController;

    /// <summary>Played on a touchdown.</summary>
    public FeedbackPlayer? scaleFeedback;

    /// <summary>Creates the carrier with its search for team-mates ahead of him.</summary>
    public BallCarrier() => search = new(this, opensBehind: false);

    /// <summary>Stores the carry point.</summary>
    public void SetCarryPoint(SceneObject point) => ballCarryPoint = point;

    /// <summary>Stores the model's animator.</summary>
    public void SetAnimator(Animator animator) => this.animator = animator;

    /// <summary>Stores the model's particle switch.</summary>
    public void SetVFXController(VFXController controller) => vFXController = controller;

    /// <summary>Stores the model's carry pose.</summary>
    public void SetRigController(RigController rigController) => carrierRig = rigController;

    /// <summary>The carry point.</summary>
    public SceneObject? GetCarryPoint() => ballCarryPoint;

    /// <summary>Sets the pass range; the range indicator keeps its scale.</summary>
    public void SetRadius(float radius) => this.radius = radius;

    /// <summary>True from taking the ball until giving it up or being tackled.</summary>
    public bool IsCarrier() => isCarrier;

    /// <summary>True while this carrier holds the ball.</summary>
    public bool IsCarryingBall() => ball.IsAlive();

    /// <inheritdoc/>
    public override void OnCreate()
    {
        var level = Prefs.GetInt("Range");
        radius = radius + (radius * level / 100f);
        if (range.IsAlive())
        {
            range.LocalScale = new Vector3(radius, radius, 0f);
        }

        level = Prefs.GetInt("Speed");
        maxSpeed = maxSpeed + (maxSpeed * level / 100f);
    }

    /// <inheritdoc/>
    public override void OnStart()
    {
        endPlay.Attach(EndPlay);

        if (animator.IsAlive())
        {
            animator.SetBool("Run", true);
        }
    }

    /// <inheritdoc/>
    public override void OnDestroy()
    {
        endPlay.Detach(EndPlay);
    }

    /// <summary>Team-mates inside the pass range and the cone of half-angle <paramref name="angle"/> degrees.</summary>
    public List<BallCarrier> GetBallCarriersInRange(float angle) => GetBallCarriersInRange(angle, radius);

    /// <summary>Team-mates inside <paramref name="radius"/> and the cone; one entry per collider found.</summary>
    public List<BallCarrier> GetBallCarriersInRange(float angle, float radius) => search.Carriers<BallCarrier>(angle, radius, carrierLayerMask);

    /// <summary>Of the team-mates in range and in the cone, the one closest in angle to the facing; first listed among equals.</summary>
    public BallCarrier? GetClosestBallCarrierInRange(float angle) => search.Closest<BallCarrier>(angle, radius, carrierLayerMask);

    /// <summary>Passes the ball this carrier holds to a team-mate: the ball's flight (<c>MoveToCarrier</c>); nothing when he holds none.</summary>
    public void PassBallToCarrier(BallCarrier carrier)
    {
        if (ball.IsAlive())
        {
            ball.MoveToCarrier(carrier);
        }
    }

    /// <summary>Takes the ball (called by the ball).</summary>
    public void SetBall(Ball ball)
    {
        if (navMeshAgent.IsAlive())
        {
            navMeshAgent.Enabled = false;
        }

        idleRoutine?.Stop();
        isCarrier = true;
        this.ball = ball;
        OnBallReceivedEvent?.Invoke();
        ActivateCircle(true, true);
        CarrierManager.instance?.SetCurrentCarrier(this);
        carrierRig?.SetRig(1f);
    }

    /// <summary>Gives the ball up (called by the ball) and starts wandering.</summary>
    public void RemoveBall()
    {
        carrierRig?.SetRig(0f);
        StartIdleRoutine();
        isCarrier = false;
        ball = null;
        OnBallRemovedEvent?.Invoke();
        ActivateCircle(false, false);
    }

    /// <summary>Tackled: leaves the roster before the ball is dropped, so the roster's hand-over sees the rest.</summary>
    public void GotCaught()
    {
        isCarrier = false;
        OnGotCaughtEvent?.Invoke(this);
        CarrierRosters.LeaveAfterTackle(CarrierManager.instance, this, static d => d.SetDefenders());
        if (ball.IsAlive())
        {
            ball.DetachBall();
        }

        ball = null;
        ActivateCircle(false, false);
        idleRoutine?.Stop();
    }

    /// <summary>Shows or hides the ring and colours and shapes it (both are set also when hiding).</summary>
    public void ActivateCircle(bool enabled, bool isRed)
    {
        if (!circleImage.IsAlive())
        {
            return;
        }

        circleImage.SceneObject.SetActive(enabled);
        circleImage.Color = isRed ? redColor : whiteColor;

        // Told apart by shape too: the holder's ring is notched, the receiver's broken. The holder's shows over his
        // head as well, so a pile never hides who has the ball.
        circleImage.Pattern = isRed ? GroundMarkerPattern.Notched : GroundMarkerPattern.Dashed;
        circleImage.OverHead = isRed;
    }

    /// <summary>Starts wandering ahead of the holder.</summary>
    public void StartIdleRoutine()
    {
        if (navMeshAgent.IsAlive())
        {
            navMeshAgent.Enabled = true;
        }

        idleRoutine = StartRoutine(IdleRoutine());
    }

    /// <summary>Sets the navigation agent's destination.</summary>
    public void SetDestination(Vector3 position)
    {
        if (navMeshAgent.IsAlive())
        {
            navMeshAgent.SetDestination(position);
        }
    }

    /// <summary>
    /// The called play's routes for this play: the wander bounds aside and ahead, the search radius and the pace (the
    /// speed upgrade already in <see cref="maxSpeed"/> is kept), no wander point past <paramref name="farthest"/> up
    /// the field. Called at "GO!", before the wandering starts.
    /// </summary>
    public void CallPlay(Scenes.AttackPlan plan, float farthest = float.PositiveInfinity)
    {
        ArgumentNullException.ThrowIfNull(plan);
        aheadLimit = farthest;
        minValue = plan.AsideMin;
        maxValue = plan.AsideMax;
        hasAheadBounds = true;
        minAhead = plan.AheadMin;
        maxAhead = plan.AheadMax;
        walkRadius = plan.WalkRadius;
        maxSpeed *= plan.SpeedScale;
        acceleration *= plan.AccelerationScale;
    }

    /// <summary>A random wander point to the left or right of <paramref name="currentCarrier"/> and ahead of him on +z.</summary>
    public Vector3 RandomDirection(SceneObject currentCarrier)
    {
        ArgumentNullException.ThrowIfNull(currentCarrier);
        var s = Random.Range(0f, 1f);
        var a = Random.Range(minValue, maxValue);
        var b = hasAheadBounds ? Random.Range(minAhead, maxAhead) : Random.Range(minValue, maxValue);
        var anchor = currentCarrier.Position;
        var x = s < 0.5f ? anchor.X + a : anchor.X - a;
        var z = anchor.Z + b;
        return new Vector3(x, Position.Y, hasAheadBounds && z > aheadLimit ? aheadLimit : z);
    }

    /// <summary>Plays the touchdown feedback.</summary>
    public void PlayFeedbacks()
    {
        if (scaleFeedback.IsAlive())
        {
            scaleFeedback.PlayFeedbacks();
        }
    }

    /// <summary>Hides the model's particle effect.</summary>
    public void CloseParticle()
    {
        if (vFXController.IsAlive())
        {
            vFXController.CloseParticle();
        }
    }

    /// <summary>End of the play: wandering halts, ring and range disappear, the figure stops running.</summary>
    public void EndPlay()
    {
        if (navMeshAgent.IsAlive())
        {
            navMeshAgent.Speed = 0f;
        }

        acceleration = 0f;
        maxSpeed = 0f;
        ActivateCircle(false, false);
        if (range.IsAlive())
        {
            range.SetActive(false);
        }

        PlayerModels.StopRunning(animator, Log, "UserOffence");

        CloseParticle();
    }

    private IEnumerator<Wait> IdleRoutine()
    {
        ChooseDestination();
        while (true)
        {
            if (navMeshAgent.IsAlive())
            {
                if (AgentPace.NeedsNewPoint(navMeshAgent, 3f))
                {
                    ChooseDestination();
                }

                AgentPace.SpeedStep(navMeshAgent, acceleration, maxSpeed);
            }

            yield return wanderPause;
        }
    }

    private void ChooseDestination()
    {
        var current = CarrierManager.instance?.currentCarrier;

        // Before anyone has held the ball this play there is no holder to run ahead of: wander around oneself.
        var anchor = current.IsAlive() ? current.SceneObject.Root : SceneObject.Root;
        var p = RandomDirection(anchor);
        var mesh = Host.NavMesh;

        // No navigable point near the random one: keep walking to the previous destination.
        if (mesh is not null && mesh.SamplePosition(p, walkRadius, AgentPace.WalkableAreaMask, out var hit))
        {
            SetDestination(hit);
        }
    }

    /// <inheritdoc/>
    Ball? ICarrier<Ball>.HeldBall => ball;
}
