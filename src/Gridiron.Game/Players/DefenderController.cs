using System.Numerics;
using Gridiron.Engine.Animation;
using Gridiron.Engine.Navigation;
using Gridiron.Engine.Routines;
using Gridiron.Engine.Scene;
using Gridiron.Game.League;
using Gridiron.Game.League.Records;
using Gridiron.Game.Match;
using Gridiron.Game.Players.Model;
using Gridiron.Game.Possession;

namespace Gridiron.Game.Players;

/// <summary>
/// Steers one computer defender: chases its target carrier (or the ball while it has no valid target) with a
/// navigation agent whose speed ramps up from <see cref="minSpeed"/> and falls back to it whenever the ball changes
/// hands. Defenders never tackle by themselves; touching the holder on the defender layer does that.
/// </summary>
public sealed class DefenderController : Behaviour
{
    /// <summary>How far from a wanted point the chase looks for a spot on the navigation mesh.</summary>
    private const float sampleRadius = 10f;

    /// <summary>Moves the defender; its speed is the defender's current speed.</summary>
    public NavMeshAgent? navMeshAgent;

    /// <summary>The user's ball, in a play where the user attacks.</summary>
    public Ball? ball;

    /// <summary>The computer's ball, in a play where the computer attacks.</summary>
    public AIBall? aI_ball;

    /// <summary>The model's animator.</summary>
    public Animator? animator;

    /// <summary>The copy of the team's player model.</summary>
    public SceneObject? modelObj;

    /// <summary>Where the model is copied to.</summary>
    public SceneObject? modelTransform;

    /// <summary>Speed after each change of ball holder, in units per second.</summary>
    public float minSpeed;

    /// <summary>Top speed of the chase, in units per second.</summary>
    public float maxSpeed;

    /// <summary>Speed gained per physics step is this times 0.15.</summary>
    public float acceleration;

    /// <summary>The running chase.</summary>
    public Routine? ballChaseRoutine;

    /// <summary>The target in a play where the user attacks.</summary>
    public BallCarrier? targetCarrier;

    /// <summary>The target in a play where the computer attacks.</summary>
    public BallCarrierAI? targetCarrierAI;

    /// <summary>Factor on his speeds when he plays for the computer (the difficulty's); the user's team-mates keep theirs.</summary>
    public float opponentSpeedScale = 1f;

    /// <summary>Factor on his acceleration when he plays for the computer (the difficulty's).</summary>
    public float opponentAccelerationScale = 1f;

    /// <summary>True in a defending play: this defender is one of the user's computer-steered team-mates.</summary>
    public bool isAI;

    /// <summary>The match score record (the user's team, for a team-mate's model).</summary>
    public ScoreRepo? scoreRepo;

    /// <summary>The team table (for a team-mate's model).</summary>
    public TeamRepo? teamRepo;

    /// <summary>The model's particle switch.</summary>
    public VFXController? vFXController;

    private EndPlayLink endPlay;
    private PlayCall lean;
    private float leanDistance;
    private float readyScale = 1f;
    private bool keepsPace;

    /// <summary>Sets the mode and takes the matching ball from the ball object; the spawner calls it right after the copy.</summary>
    public void InitialSet(bool isAI, SceneObject ball)
    {
        ArgumentNullException.ThrowIfNull(ball);
        this.isAI = isAI;
        if (isAI)
        {
            aI_ball = ball.GetBehaviour<AIBall>();
        }
        else
        {
            this.ball = ball.GetBehaviour<Ball>();
        }
    }

    /// <summary>Sets the target of an attacking play.</summary>
    public void SetTarget(BallCarrier? carrier) => targetCarrier = carrier;

    /// <summary>Sets the target of a defending play.</summary>
    public void SetTargetAI(BallCarrierAI? carrier) => targetCarrierAI = carrier;

    /// <summary>
    /// The computer's read of the user's play: while his target is a receiver (not the holder), he stands off him
    /// into the read play's lanes instead of running at him. None, the usual, runs at him. A
    /// <paramref name="readyScale"/> above 1 (the user called the read play again) also keeps his pace when the ball
    /// changes hands and raises his top speed by that factor.
    /// </summary>
    public void LeanTo(PlayCall read, float distance, float readyScale = 1f)
    {
        lean = read;
        leanDistance = distance;
        readyScale = read == PlayCall.None || !(readyScale > 1f) ? 1f : readyScale;
        this.readyScale = readyScale;
        keepsPace = readyScale > 1f;
    }

    /// <summary>A blitz: he does not check his run when the ball changes hands (true), or does as usual.</summary>
    public void KeepPaceThroughPasses(bool keep) => keepsPace = keep;

    /// <inheritdoc/>
    public override void OnStart()
    {
        // The mode is only known after InitialSet, so the model is built here rather than at creation.
        endPlay.Attach(EndPlay);

        TeamUnit? unit;
        if (isAI)
        {
            if (aI_ball.IsAlive())
            {
                aI_ball.OnBallChangedCarrier += BallChangedCarrierHandler;
            }

            var level = Prefs.GetInt("Speed");
            minSpeed = PlayerModels.Upgrade(minSpeed, level);
            maxSpeed = PlayerModels.Upgrade(maxSpeed, level);
            unit = scoreRepo is not null ? teamRepo?.GetUnit(scoreRepo.GetHomeName()) : null;
        }
        else
        {
            if (ball.IsAlive())
            {
                ball.OnBallChangedCarrier += BallChangedCarrierHandler;
            }

            // The level of challenge tunes the computer's defenders only.
            minSpeed *= opponentSpeedScale;
            maxSpeed *= opponentSpeedScale;
            acceleration *= opponentAccelerationScale;
            if (navMeshAgent.IsAlive())
            {
                navMeshAgent.Speed *= opponentSpeedScale;
            }

            var repos = RepoManager.instance;
            unit = repos?.scoreRepo is { } score ? repos.teamRepo?.GetUnit(score.GetAwayName()) : null;
        }

        modelObj = PlayerModels.Copy(Host, unit, modelTransform ?? SceneObject);
        if (modelObj is not null)
        {
            animator = modelObj.GetBehaviourInChildren<Animator>();
            animator?.SetBool("Run", true);
            vFXController = modelObj.GetBehaviourInChildren<VFXController>();
        }
    }

    /// <inheritdoc/>
    public override void OnDestroy()
    {
        endPlay.Detach(EndPlay);

        if (ball.IsAlive())
        {
            ball.OnBallChangedCarrier -= BallChangedCarrierHandler;
        }

        if (aI_ball.IsAlive())
        {
            aI_ball.OnBallChangedCarrier -= BallChangedCarrierHandler;
        }
    }

    /// <summary>Starts the chase of an attacking play (after the user's carriers and ball).</summary>
    public void StartDefender()
    {
        ballChaseRoutine?.Stop();
        ballChaseRoutine = StartRoutine(ChaseRoutine(ai: false));
    }

    /// <summary>Starts the chase of a defending play (after the computer's carriers and ball).</summary>
    public void StartDefenderAI()
    {
        ballChaseRoutine?.Stop();
        ballChaseRoutine = StartRoutine(ChaseRoutine(ai: true));
    }

    /// <summary>Stops the chase; the agent keeps its last destination and speed.</summary>
    public void StopDefender() => ballChaseRoutine?.Stop();

    /// <summary>The ball changed hands: start again from the lowest speed.</summary>
    public void BallChangedCarrierHandler()
    {
        // A defence ready for the play it read does not check its run when the ball is passed.
        if (navMeshAgent.IsAlive() && !keepsPace)
        {
            navMeshAgent.Speed = minSpeed;
        }

        vFXController?.CloseParticle();
    }

    /// <summary>The play is over: no more speed to gain, so a running chase stops the defender on its next step.</summary>
    public void EndPlay()
    {
        minSpeed = 0f;
        maxSpeed = 0f;
        acceleration = 0f;
        vFXController?.CloseParticle();
        PlayerModels.StopRunning(animator, Log, "AIDefence");
    }

    private IEnumerator<Wait> ChaseRoutine(bool ai)
    {
        if (TryGetBallPosition(ai, out var ballPosition))
        {
            Aim(ballPosition);
        }

        while (true)
        {
            var agent = navMeshAgent;
            if (!agent.IsAlive())
            {
                yield break;
            }

            var pathReady = agent.HasPath && !agent.PathPending;
            if (TryGetTarget(ai, out var target, out var targetHasBall))
            {
                // A holder is re-aimed only once the last path is ready, so the agent is not kept re-planning;
                // anyone else is followed every step.
                if (!targetHasBall || pathReady)
                {
                    Aim(lean == PlayCall.None || targetHasBall ? target.Position : DefenceLean.Spot(lean, leanDistance, target.Position, HolderPosition(ai, target)));
                }
            }
            else if (pathReady && TryGetBallPosition(ai, out ballPosition))
            {
                Aim(ballPosition);
            }

            AgentPace.SpeedStep(agent, acceleration, readyScale == 1f ? maxSpeed : maxSpeed * readyScale);
            yield return Wait.NextPhysicsStep;
        }
    }

    private bool TryGetTarget(bool ai, out SceneObject target, out bool hasBall)
    {
        // A tackled target has left his roster: he lies on the field (a computer attacker stays there all play), so
        // the defender goes after the ball, which reaches the next holder half a second later.
        if (ai)
        {
            if (targetCarrierAI.IsAlive() && targetCarrierAI.SceneObject.ActiveInHierarchy
                && CarrierAIManager.instance?.ballCarriers.Contains(targetCarrierAI) != false)
            {
                target = targetCarrierAI.SceneObject;
                hasBall = targetCarrierAI.IsCarryingBall();
                return true;
            }
        }
        else if (targetCarrier.IsAlive() && targetCarrier.SceneObject.ActiveInHierarchy
            && CarrierManager.instance?.ballCarriers.Contains(targetCarrier) != false)
        {
            target = targetCarrier.SceneObject;
            hasBall = targetCarrier.IsCarryingBall();
            return true;
        }

        target = null!;
        hasBall = false;
        return false;
    }

    // Where the ball is held or flies: the spot a quick play's passes start from.
    private Vector3 HolderPosition(bool ai, SceneObject fallback) =>
        TryGetBallPosition(ai, out var p) ? p : fallback.Position;

    private bool TryGetBallPosition(bool ai, out Vector3 position)
    {
        Behaviour? b = ai ? aI_ball : ball;
        if (b.IsAlive())
        {
            position = b.Position;
            return true;
        }

        position = default;
        return false;
    }

    private void Aim(Vector3 point)
    {
        if (navMeshAgent.IsAlive())
        {
            navMeshAgent.SetDestination(AgentPace.SnapToMesh(Host, point, sampleRadius));
        }
    }
}
