using System.Numerics;
using Gridiron.Engine.Animation;
using Gridiron.Engine.Physics;
using Gridiron.Engine.Scene;
using Gridiron.Game.League.Records;
using Gridiron.Game.Match;
using Gridiron.Game.Players.Model;
using Gridiron.Game.Possession;
using Gridiron.Game.Presentation;

namespace Gridiron.Game.Players;

/// <summary>
/// The defender the user steers in a defending play. He tackles by running into the computer's holder; his speed
/// grows while the user keeps steering and drops back whenever the ball changes hands.
/// </summary>
public sealed partial class UserDefenderController : Behaviour, IFixedUpdate
{
    /// <summary>Speed gained per physics step of steering, whatever the step length.</summary>
    private const float speedGain = 0.03f;

    /// <summary>The computer's ball.</summary>
    public AIBall? ball;

    /// <summary>The model's animator.</summary>
    public Animator? animator;

    /// <summary>The copy of the home team's player model.</summary>
    public SceneObject? modelObj;

    /// <summary>Where the model is copied to.</summary>
    public SceneObject? modelTransform;

    /// <summary>The joystick.</summary>
    public InputManager? inputManager;

    /// <summary>The camera rig, which follows this defender.</summary>
    public CameraManager? cameraManager;

    /// <summary>Speed after each change of ball holder, in units per second.</summary>
    public float minMovementSpeed = 5f;

    /// <summary>Top speed, in units per second.</summary>
    public float maxMovementSpeed = 8f;

    /// <summary>Most the facing may turn, in degrees per second.</summary>
    public float rotationSpeed = 720f;

    /// <summary>The root's rigid body, moved by position.</summary>
    public Rigidbody? rb;

    /// <summary>Current speed, in units per second.</summary>
    public float movementSpeed;

    /// <summary>The match score record (the user's team).</summary>
    public ScoreRepo? scoreRepo;

    /// <summary>The team table.</summary>
    public TeamRepo? teamRepo;

    /// <summary>The model's particle switch.</summary>
    public VFXController? vFXController;

    private EndPlayLink endPlay;
    private AIBall? subscribedBall;

    /// <summary>Ball holders he has tackled in this play (his computer team-mates' tackles are not his).</summary>
    public int Tackles { get; private set; }

    /// <inheritdoc/>
    public override void OnCreate()
    {
        var unit = scoreRepo is not null ? teamRepo?.GetUnit(scoreRepo.GetHomeName()) : null;
        modelObj = PlayerModels.Copy(Host, unit, modelTransform ?? SceneObject);
        if (modelObj is not null)
        {
            vFXController = modelObj.GetBehaviourInChildren<VFXController>();
            animator = modelObj.GetBehaviourInChildren<Animator>();
        }

        var level = Prefs.GetInt("Speed");
        minMovementSpeed = PlayerModels.Upgrade(minMovementSpeed, level);
        maxMovementSpeed = PlayerModels.Upgrade(maxMovementSpeed, level);
    }

    /// <summary>Takes the computer's ball from the ball object; the spawner calls it right after the copy.</summary>
    public void SetBall(SceneObject ball)
    {
        ArgumentNullException.ThrowIfNull(ball);
        this.ball = ball.GetBehaviour<AIBall>();
    }

    /// <summary>Hands over the joystick and the camera rig; the spawner calls it right after the copy.</summary>
    public void SetManagers(InputManager inputManager, CameraManager cameraManager)
    {
        this.inputManager = inputManager;
        this.cameraManager = cameraManager;
    }

    /// <summary>The model copy.</summary>
    public SceneObject? GetModelObject() => modelObj;

    /// <summary>A holder went down on touching him.</summary>
    internal void CountTackle() => Tackles++;

    /// <inheritdoc/>
    public override void OnStart()
    {
        endPlay.Attach(EndPlay);

        if (ball.IsAlive())
        {
            subscribedBall = ball;
            ball.OnBallChangedCarrier += BallChangedCarrierHandler;
        }

        if (modelObj.IsAlive())
        {
            animator = modelObj.GetBehaviourInChildren<Animator>();
        }

        if (cameraManager.IsAlive())
        {
            cameraManager.StartFollow(SceneObject);
        }

        // Nothing clears it before the play ends, so he shows the run also while standing.
        animator?.SetBool("Run", true);
    }

    /// <inheritdoc/>
    public override void OnDestroy()
    {
        endPlay.Detach(EndPlay);

        if (subscribedBall.IsAlive())
        {
            subscribedBall.OnBallChangedCarrier -= BallChangedCarrierHandler;
        }
    }

    /// <inheritdoc/>
    public void FixedUpdate()
    {
        var game = GameManager.instance;
        if (game is not null && game.isStarted && !DiveStep(Time.FixedDeltaTime))
        {
            MovementControl(Time.FixedDeltaTime);
        }
    }

    /// <summary>One steering step: move and turn along the joystick, then gain speed for the next step.</summary>
    public void MovementControl(float deltaTime)
    {
        var input = inputManager;
        if (!input.IsAlive() || !input.IsTouching() || !input.InputAvailable())
        {
            return;
        }

        var direction = Steering.StickDirection(input);
        var body = rb;
        if (body.IsAlive())
        {
            body.MovePosition(SceneObject.Position + (direction * movementSpeed * deltaTime));
        }

        RotateTowards(direction, deltaTime, rotationSpeed);

        // The gain comes after the move: each step runs at the speed the previous one reached.
        movementSpeed += speedGain;
        if (movementSpeed > maxMovementSpeed)
        {
            movementSpeed = maxMovementSpeed;
        }
    }

    /// <summary>Yaws towards <paramref name="direction"/> by at most <paramref name="speed"/> degrees per second.</summary>
    public void RotateTowards(Vector3 direction, float deltaTime, float speed)
    {
        var turn = Steering.YawStep(SceneObject.Forward, direction, deltaTime, speed);
        if (turn == 0f)
        {
            return;
        }

        var rotation = Quaternion.Normalize(SceneObject.Rotation * MathUtil.Yaw(turn));
        if (rb.IsAlive())
        {
            rb.MoveRotation(rotation);
        }
        else
        {
            SceneObject.Rotation = rotation;
        }
    }

    /// <summary>The ball changed hands: back to the lowest speed.</summary>
    public void BallChangedCarrierHandler() => movementSpeed = minMovementSpeed;

    /// <summary>The play is over: the speed cap falls to zero, so one more step at most and he stands.</summary>
    public void EndPlay()
    {
        minMovementSpeed = 0f;
        maxMovementSpeed = 0f;
        PlayerModels.StopRunning(animator, Log, "UserDefence");

        vFXController?.CloseParticle();
    }
}
