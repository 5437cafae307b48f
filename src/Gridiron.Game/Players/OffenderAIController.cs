using System.Numerics;
using Gridiron.Engine.Animation;
using Gridiron.Engine.Navigation;
using Gridiron.Engine.Physics;
using Gridiron.Engine.Routines;
using Gridiron.Engine.Scene;
using Gridiron.Game.League.Records;
using Gridiron.Game.Match;
using Gridiron.Game.Players.Model;
using Gridiron.Game.Possession;

namespace Gridiron.Game.Players;

/// <summary>
/// The brain of a computer attacker (the computer attacks towards −z). Without the ball he runs to random points
/// ahead of the holder; with it he runs forward and, once a defender comes close, passes to a team-mate or goes
/// looking for one.
/// </summary>
public sealed class OffenderAIController : Behaviour
{
    private const float alarmRangeShare = 0.5f;
    private const float alarmAngle = 180f;
    private const float mateAngle = 90f;
    private const float pressedMateAngle = 45f;
    private const float passDelay = 0.15f;

    /// <summary>The chance a pressed holder passes at one check: a uniform draw must exceed 0.7.</summary>
    public const float DefaultPassChance = 0.3f;
    private const float withBallPeriod = 0.1f;
    private const float freeRunReaimDistance = 3f;
    private const float pressedReaimDistance = 1f;

    /// <summary>The root's rigid body.</summary>
    public Rigidbody? rb;

    /// <summary>The copy of the away team's player model.</summary>
    public SceneObject? modelObj;

    /// <summary>The model's animator.</summary>
    public Animator? animator;

    /// <summary>Where the model is copied to.</summary>
    public SceneObject? modelTransform;

    /// <summary>The carrier on the same player.</summary>
    public BallCarrierAI? ballCarrier;

    /// <summary>Moves the attacker.</summary>
    public NavMeshAgent? navMeshAgent;

    /// <summary>How far from a random point the attacker looks for a spot on the navigation mesh.</summary>
    public float walkRadius = 4f;

    /// <summary>Upper bound of the random sideways and forward offsets, in units.</summary>
    public float maxValue = 6f;

    /// <summary>Lower bound of the random sideways and forward offsets, in units.</summary>
    public float minValue = 2f;

    /// <summary>Speed gained per step is this times 0.15.</summary>
    public float acceleration = 1f;

    /// <summary>Agent speed after each gain or loss of the ball, in units per second.</summary>
    public float minSpeed = 3f;

    /// <summary>Top agent speed, in units per second.</summary>
    public float maxSpeed = 6f;

    /// <summary>Chance that he passes at one check while pressed with a team-mate in the cone (the difficulty scales it).</summary>
    public float passChance = DefaultPassChance;

    /// <summary>True once tackled; the carrier roster skips him then.</summary>
    public bool GotCaught;

    /// <summary>The running with-ball routine, or none.</summary>
    public Routine? withBallRoutine;

    /// <summary>The running without-ball routine, or none.</summary>
    public Routine? withoutBallRoutine;

    /// <summary>The match score record (the away team's name).</summary>
    public ScoreRepo? scoreRepo;

    /// <summary>The team table.</summary>
    public TeamRepo? teamRepo;

    /// <summary>The model's particle switch.</summary>
    public VFXController? vFXController;

    private EndPlayLink endPlay;

    /// <inheritdoc/>
    public override void OnCreate()
    {
        GotCaught = false;
        var unit = scoreRepo is not null ? teamRepo?.GetUnit(scoreRepo.GetAwayName()) : null;
        modelObj = PlayerModels.Copy(Host, unit, modelTransform ?? SceneObject);
        if (modelObj is not null)
        {
            vFXController = modelObj.GetBehaviourInChildren<VFXController>();
            animator = modelObj.GetBehaviourInChildren<Animator>();
        }

        if (!ballCarrier.IsAlive())
        {
            return;
        }

        if (modelObj is not null)
        {
            PlayerModels.HandPartsTo(ballCarrier, modelObj, animator);
        }

        // The carrier stops its bot through this link; a template that leaves it unset still gets it.
        ballCarrier.aIController ??= this;
        ballCarrier.OnGotCaughtEvent += GotCaughtHandler;
        ballCarrier.OnBallReceivedEvent += BallReceived;
        ballCarrier.OnBallRemovedEvent += BallRemoved;
    }

    /// <inheritdoc/>
    public override void OnStart()
    {
        endPlay.Attach(EndPlay);

        animator?.SetBool("Run", true);
    }

    /// <inheritdoc/>
    public override void OnDestroy()
    {
        endPlay.Detach(EndPlay);

        if (ballCarrier is not null)
        {
            ballCarrier.OnGotCaughtEvent -= GotCaughtHandler;
            ballCarrier.OnBallReceivedEvent -= BallReceived;
            ballCarrier.OnBallRemovedEvent -= BallRemoved;
        }
    }

    /// <summary>The model copy.</summary>
    public SceneObject? GetModelObject() => modelObj;

    /// <summary>True once tackled.</summary>
    public bool GetGotCaught() => GotCaught;

    /// <summary>Sends the agent to a point.</summary>
    public void SetDestination(Vector3 position)
    {
        if (navMeshAgent.IsAlive())
        {
            navMeshAgent.SetDestination(position);
        }
    }

    /// <summary>Stops every routine of this attacker.</summary>
    public void StopObject() => StopAllRoutines();

    /// <summary>Hides the model's particle effect.</summary>
    public void CloseParticle() => vFXController?.CloseParticle();

    /// <summary>He has the ball: from the lowest speed, switch to running with it.</summary>
    public void BallReceived()
    {
        SetSpeed(minSpeed);
        if (withoutBallRoutine is not null)
        {
            withoutBallRoutine.Stop();
            withoutBallRoutine = null;
        }

        withBallRoutine ??= StartRoutine(WithBallRoutine());
    }

    /// <summary>He gave the ball up: from the lowest speed, switch to running ahead of the holder.</summary>
    public void BallRemoved()
    {
        SetSpeed(minSpeed);
        if (withBallRoutine is not null)
        {
            withBallRoutine.Stop();
            withBallRoutine = null;
        }

        withoutBallRoutine ??= StartRoutine(WithoutBallRoutine());
    }

    /// <summary>
    /// A random point ahead (−z) of <paramref name="currentCarrier"/>, to one side or the other, at this attacker's
    /// own height.
    /// </summary>
    public Vector3 RandomDirection(SceneObject currentCarrier)
    {
        ArgumentNullException.ThrowIfNull(currentCarrier);
        return RandomPointAhead(currentCarrier.Position, halveForwardOnSecondHalf: false);
    }

    /// <summary>A random point ahead of this attacker; half the draws reach only half as far forward.</summary>
    public Vector3 RandomDirectionForward() => RandomPointAhead(Position, halveForwardOnSecondHalf: true);

    /// <summary>Tackled: everything stops and he leaves the layers team-mates are searched on.</summary>
    public void GotCaughtHandler(BallCarrierAI carrier)
    {
        StopAllRoutines();
        GotCaught = true;
        var caught = Host.Physics.Layers.NameToLayer("Caught");
        if (caught >= 0)
        {
            SceneObject.SetLayerRecursively(caught);
        }
    }

    /// <summary>The play is over: no more speed, so a running routine brings him to a stop.</summary>
    public void EndPlay()
    {
        minSpeed = 0f;
        maxSpeed = 0f;
        acceleration = 0f;
        PlayerModels.StopRunning(animator, Log, "AIOffence");

        CloseParticle();
    }

    private Vector3 RandomPointAhead(Vector3 anchor, bool halveForwardOnSecondHalf)
    {
        var u = Random.Value;
        var a = Random.Range(minValue, maxValue);
        var b = halveForwardOnSecondHalf && u >= 0.5f
            ? Random.Range(minValue * 0.5f, maxValue * 0.5f)
            : Random.Range(minValue, maxValue);
        var toRight = u < 0.25f || (u >= 0.5f && u < 0.75f);
        return new Vector3(toRight ? anchor.X + a : anchor.X - a, Position.Y, anchor.Z - b);
    }

    private IEnumerator<Wait> WithoutBallRoutine()
    {
        AimAheadOfHolder();
        while (true)
        {
            if (NeedsNewPoint(freeRunReaimDistance))
            {
                AimAheadOfHolder();
            }

            SpeedStep();
            yield return Wait.NextPhysicsStep;
        }
    }

    private IEnumerator<Wait> WithBallRoutine()
    {
        var carrier = ballCarrier!;
        var range = carrier.GetRadius();
        Aim(RandomDirection(SceneObject));
        while (true)
        {
            if (carrier.GetDefendersInRange(range * alarmRangeShare, alarmAngle).Count > 0)
            {
                var mate = carrier.GetClosestBallCarrierInRange(mateAngle);
                if (mate is null)
                {
                    break;
                }

                if (Random.Value > 1f - passChance)
                {
                    // The pass goes to the team-mate chosen now, wherever he has run to by then.
                    yield return Wait.Seconds(passDelay);
                    Pass(carrier, mate);
                    yield break;
                }

                Aim(RandomDirectionForward());
            }
            else if (NeedsNewPoint(freeRunReaimDistance))
            {
                Aim(RandomDirectionForward());
            }

            SpeedStep();
            yield return Wait.Seconds(withBallPeriod);
        }

        // Pressed with nobody in the cone: look for the nearest team-mate until a pass goes off.
        while (true)
        {
            var nearest = CarrierAIManager.instance?.GetClosestCarrier(SceneObject);
            var agent = navMeshAgent;
            if (agent.IsAlive() && agent.HasPath && !agent.PathPending)
            {
                if (agent.RemainingDistance <= pressedReaimDistance)
                {
                    Aim(nearest.IsAlive() ? nearest.Position : RandomDirectionForward());
                }
                else
                {
                    var mate = carrier.GetClosestBallCarrierInRange(pressedMateAngle);
                    if (mate is not null)
                    {
                        if (Random.Value > 1f - passChance)
                        {
                            yield return Wait.Seconds(passDelay);
                            Pass(carrier, mate);

                            // Losing the ball has already stopped this routine; the step still finishes.
                            SpeedStep();
                            yield return Wait.Seconds(withBallPeriod);
                            yield break;
                        }

                        Aim(RandomDirectionForward());
                    }
                }
            }

            yield return Wait.NextPhysicsStep;
        }
    }

    private static void Pass(BallCarrierAI carrier, BallCarrierAI mate)
    {
        // A tackle or the end of the ball's holding during the pause leaves nothing to pass: the carrier passes
        // only the ball he still holds.
        if (mate.IsAlive())
        {
            carrier.PassBallToCarrier(mate);
        }
    }

    private void AimAheadOfHolder()
    {
        var holder = CarrierAIManager.instance?.currentCarrier;
        Aim(holder.IsAlive() ? RandomDirection(holder.SceneObject.Root) : RandomDirectionForward());
    }

    private bool NeedsNewPoint(float reaimDistance) => navMeshAgent.IsAlive() && AgentPace.NeedsNewPoint(navMeshAgent, reaimDistance);

    private void SpeedStep()
    {
        if (navMeshAgent.IsAlive())
        {
            AgentPace.SpeedStep(navMeshAgent, acceleration, maxSpeed);
        }
    }

    private void SetSpeed(float speed)
    {
        if (navMeshAgent.IsAlive())
        {
            navMeshAgent.Speed = speed;
        }
    }

    private void Aim(Vector3 point)
    {
        if (navMeshAgent.IsAlive())
        {
            navMeshAgent.SetDestination(AgentPace.SnapToMesh(Host, point, walkRadius));
        }
    }
}
