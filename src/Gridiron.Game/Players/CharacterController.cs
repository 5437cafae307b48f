using System.Numerics;
using Gridiron.Engine.Animation;
using Gridiron.Engine.Physics;
using Gridiron.Engine.Rendering;
using Gridiron.Engine.Routines;
using Gridiron.Engine.Scene;
using Gridiron.Game.League.Records;
using Gridiron.Game.Match;
using Gridiron.Game.Players.Model;
using Gridiron.Game.Possession;
using Gridiron.Game.Presentation;

namespace Gridiron.Game.Players;

/// <summary>
/// The user-steered runner: while its carrier holds the ball the joystick moves and turns him, the best receiver in
/// front lights up, and lifting the finger passes to him. It also dresses the player in the home team's model.
/// </summary>
/// <remarks>
/// The lit ring is the pass: a release goes to the team-mate whose ring is lit in that frame, and to nobody when none
/// is ("NO RECEIVER"). The ring is chosen every tenth of a second; asking the cone again at the release would now
/// and then pick another man, or nobody, beside the ring the player was looking at.
/// </remarks>
public sealed partial class CharacterController : Behaviour, IFixedUpdate
{
    /// <summary>The half-angle, in degrees, of the cone the receiver is lit in.</summary>
    internal const float HighlightAngle = 60f;

    private static readonly Wait highlightPeriod = Wait.Seconds(0.1f);

    private InputManager? pointerSource;
    private BallCarrier? lit;

    /// <summary>Source of the joystick direction, the touch state and the release event.</summary>
    public InputManager? inputManager;

    /// <summary>The camera rig; stored only.</summary>
    public CameraManager? cameraManager;

    /// <summary>Ground speed while steering, in units per second; raised by the speed upgrade at creation.</summary>
    public float movementSpeed = 6f;

    /// <summary>Most the facing may turn, in degrees per second.</summary>
    public float rotationSpeed = 540f;

    /// <summary>The root's rigid body, moved by position.</summary>
    public Rigidbody? rb;

    /// <summary>The copy of the team's player model.</summary>
    public SceneObject? modelObj;

    /// <summary>The model's animator.</summary>
    public Animator? animator;

    /// <summary>Parent under which the model is copied.</summary>
    public SceneObject? modelTransform;

    /// <summary>The carrier behaviour on the same root.</summary>
    public BallCarrier? ballCarrier;

    /// <summary>The range circle shown while the player holds the ball.</summary>
    public GroundMarker? rangeCircle;

    /// <summary>The sector shown with the circle; its colour tells whether a pass target exists.</summary>
    public GroundMarker? rangePie;

    /// <summary>The object of the range display that is scaled, shown and hidden.</summary>
    public SceneObject? rangeCircleObj;

    /// <summary>Pie colour while a team-mate is in the highlight cone.</summary>
    public Color inRangeColor = new(80, 220, 120, 110);

    /// <summary>Pie colour while none is.</summary>
    public Color outRangeColor = new(230, 70, 70, 90);

    /// <summary>True once this player has scored; stops steering.</summary>
    public bool isTouchdown;

    /// <summary>The running holding-ball routine.</summary>
    public Routine? holdingBallRoutine;

    /// <summary>The match score record.</summary>
    public ScoreRepo? scoreRepo;

    /// <summary>The team table.</summary>
    public TeamRepo? teamRepo;

    /// <summary>Hands over the input and camera managers (the spawner, right after the copy).</summary>
    public void SetManagers(InputManager inputManager, CameraManager cameraManager)
    {
        this.inputManager = inputManager;
        this.cameraManager = cameraManager;
    }

    /// <summary>The copy of the team's player model.</summary>
    public SceneObject? GetModelObject() => modelObj;

    /// <summary>The team-mate whose ring is lit as the receiver now, or none: whom a release passes to.</summary>
    public BallCarrier? LitReceiver =>
        lit.IsAlive() && !lit.IsCarryingBall() && lit.circleImage.IsAlive() && lit.circleImage.SceneObject.ActiveInHierarchy
            ? lit
            : null;

    /// <inheritdoc/>
    public override void OnCreate()
    {
        var unit = teamRepo is not null && scoreRepo is not null ? teamRepo.GetUnit(scoreRepo.matchScore.homeName) : null;
        var model = PlayerModels.Copy(Host, unit, modelTransform.IsAlive() ? modelTransform : SceneObject);
        if (model is not null)
        {
            modelObj = model;
            animator = modelObj.GetBehaviourInChildren<Animator>();
        }

        if (ballCarrier.IsAlive() && modelObj.IsAlive())
        {
            var vfx = modelObj.GetBehaviourInChildren<VFXController>();
            if (vfx is not null)
            {
                ballCarrier.SetVFXController(vfx);
            }

            PlayerModels.HandPartsTo(ballCarrier, modelObj, animator);
        }

        if (ballCarrier.IsAlive())
        {
            ballCarrier.OnGotCaughtEvent += GotCaughtHandler;
            ballCarrier.OnBallReceivedEvent += BallReceived;
            ballCarrier.OnBallRemovedEvent += BallRemoved;
        }

        var level = Prefs.GetInt("Speed");
        movementSpeed = movementSpeed + (movementSpeed * level / 100f);

        // The range display is drawn at the pass range, upgrade included.
        if (ballCarrier.IsAlive())
        {
            if (rangeCircle.IsAlive())
            {
                rangeCircle.Radius = ballCarrier.radius;
            }

            if (rangePie.IsAlive())
            {
                rangePie.Radius = ballCarrier.radius;
            }
        }
    }

    /// <inheritdoc/>
    public override void OnStart()
    {
        pointerSource = inputManager;
        if (pointerSource.IsAlive())
        {
            pointerSource.OnPointerUpEvent += OnPointerUpHandler;
        }
    }

    /// <inheritdoc/>
    public override void OnDestroy()
    {
        if (pointerSource.IsAlive())
        {
            pointerSource.OnPointerUpEvent -= OnPointerUpHandler;
        }
    }

    /// <inheritdoc/>
    public void FixedUpdate()
    {
        var game = GameManager.instance;
        if (ballCarrier.IsAlive() && ballCarrier.isCarrier && game is not null && game.isStarted)
        {
            TakeMoves();
            MovementControl(Time.FixedDeltaTime);
        }

        StepMoves(Time.FixedDeltaTime);
    }

    /// <summary>Scales the range display to <paramref name="radius"/> and sets the carrier's pass range.</summary>
    public void SetRange(float radius)
    {
        if (rangeCircleObj.IsAlive())
        {
            rangeCircleObj.LocalScale = new Vector3(radius, radius, radius);
        }

        if (ballCarrier.IsAlive())
        {
            ballCarrier.SetRadius(radius);
        }
    }

    /// <summary>Sets the steering speed.</summary>
    public void SetSpeed(float speed) => movementSpeed = speed;

    /// <summary>Shows the range display.</summary>
    public void OpenRange()
    {
        if (rangeCircleObj.IsAlive())
        {
            rangeCircleObj.SetActive(true);
        }
    }

    /// <summary>Hides the range display.</summary>
    public void CloseRange()
    {
        if (rangeCircleObj.IsAlive())
        {
            rangeCircleObj.SetActive(false);
        }
    }

    /// <summary>The carrier took the ball: show the range, start highlighting receivers, play the pass haptic.</summary>
    public void BallReceived()
    {
        if (rangeCircle.IsAlive())
        {
            rangeCircle.SceneObject.SetActive(true);
        }

        holdingBallRoutine = StartRoutine(HoldingBallRoutine());
        FeelManager.instance?.PlayPassHaptic();
        ShowStamina();
    }

    /// <summary>The carrier gave the ball up: hide the range and stop highlighting (the last mark stays).</summary>
    public void BallRemoved()
    {
        if (rangeCircle.IsAlive())
        {
            rangeCircle.SceneObject.SetActive(false);
        }

        holdingBallRoutine?.Stop();
        moves?.Stop();
        ShowStamina();
    }

    /// <summary>The finger left the stick: the holder passes to the team-mate whose ring is lit.</summary>
    public void OnPointerUpHandler()
    {
        if (!ballCarrier.IsAlive() || !ballCarrier.IsCarryingBall())
        {
            return;
        }

        var target = LitReceiver;
        if (target is null)
        {
            return;
        }

        if (rb.IsAlive())
        {
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }

        ballCarrier.PassBallToCarrier(target);
    }

    /// <summary>Tackled: hide the range, stop highlighting, move the whole player to "Caught", stop running.</summary>
    public void GotCaughtHandler(BallCarrier carrier)
    {
        if (rangeCircleObj.IsAlive())
        {
            rangeCircleObj.SetActive(false);
        }

        // A tackle raises no ball-removed, and the routine outlives the deactivated player: left running it would
        // keep repainting the next holder's red ring as a receiver's. The ball goes to whoever the hand-over draws,
        // so the ring lit for this holder's pass goes out too: one lit ring, the one a release passes to.
        holdingBallRoutine?.Stop();
        if (lit.IsAlive() && !lit.IsCarryingBall())
        {
            lit.ActivateCircle(false, false);
        }

        lit = null;
        moves?.Stop();
        ShowStamina(holding: false);

        SetGameLayerRecursive(SceneObject, Host.Physics.Layers.NameToLayer("Caught"));
        if (animator.IsAlive())
        {
            animator.SetBool("Run", false);
        }
    }

    /// <summary>Sets a layer on an object and every object below it.</summary>
    public static void SetGameLayerRecursive(SceneObject go, int layer)
    {
        ArgumentNullException.ThrowIfNull(go);
        go.Layer = layer;
        foreach (var child in go.Children)
        {
            SetGameLayerRecursive(child, layer);
        }
    }

    /// <summary>
    /// Turns the root towards <paramref name="direction"/> about its own up axis by at most
    /// <paramref name="rotationSpeed"/> × <paramref name="deltaTime"/> degrees; a turn straight back counts as positive.
    /// </summary>
    public void RotateTowards(Vector3 direction, float deltaTime, float rotationSpeed)
    {
        var root = SceneObject.Root;
        var turn = Steering.YawStep(root.Forward, direction, deltaTime, rotationSpeed);
        root.Rotation = Quaternion.Normalize(root.Rotation * MathUtil.Yaw(turn));
    }

    /// <summary>One physics step of steering: full speed along the stick, turning towards it.</summary>
    public void MovementControl(float deltaTime)
    {
        var moved = false;
        if (CutStep(deltaTime))
        {
            moved = true;
        }
        else if (inputManager.IsAlive() && inputManager.IsTouching() && ballCarrier.IsAlive() && ballCarrier.isCarrier && !isTouchdown)
        {
            var d = Steering.StickDirection(inputManager);
            var root = SceneObject.Root;
            var speed = moves is { Sprinting: true } ? movementSpeed * moves.SpeedScale : movementSpeed;
            var target = root.Position + (d * speed * deltaTime);
            if (rb.IsAlive())
            {
                rb.MovePosition(target);
            }
            else
            {
                root.Position = target;
            }

            RotateTowards(d, deltaTime, rotationSpeed);
            moved = true;
        }

        if (animator.IsAlive())
        {
            animator.SetBool("Run", moved);
        }
    }

    private IEnumerator<Wait> HoldingBallRoutine()
    {
        lit = null;
        while (true)
        {
            if (lit.IsAlive())
            {
                lit.ActivateCircle(false, false);
            }

            lit = ballCarrier.IsAlive() ? ballCarrier.GetClosestBallCarrierInRange(HighlightAngle) : null;
            if (lit is not null)
            {
                if (rangePie.IsAlive())
                {
                    rangePie.Color = inRangeColor;
                }

                lit.ActivateCircle(true, false);
            }
            else if (rangePie.IsAlive())
            {
                rangePie.Color = outRangeColor;
            }

            yield return highlightPeriod;
        }
    }
}
