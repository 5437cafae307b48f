using System.Numerics;
using Gridiron.Engine.Navigation;
using Gridiron.Engine.Particles;
using Gridiron.Engine.Physics;
using Gridiron.Engine.Rendering;
using Gridiron.Engine.Scene;
using Gridiron.Game.League.Records;
using Gridiron.Game.Players;
using Gridiron.Game.Possession;
using Gridiron.Game.Presentation;

namespace Gridiron.Game.Scenes;

/// <summary>
/// The match's templates: the four kinds of player and the two balls the play manager copies for every play.
/// Each builder returns a fresh, inert tree; its root carries the body, the collider and the behaviours of that kind
/// of player, and each behaviour is added on its own line so it can be tuned or joined by others.
/// </summary>
public sealed class MatchTemplates
{
    private const float playerMass = 80f;
    private const float playerRadius = 0.45f;
    private const float playerHeight = 1.8f;
    private const float ballRadius = 0.35f;

    // Speeds in world units per second; a defender's gain per physics step is 0.15 times its acceleration.
    private const float defenderStartSpeed = 4f;
    private const float defenderTopSpeed = 6.5f;
    private const float defenderAcceleration = 0.3f;

    // The user's team-mates set off as fast as the holder runs (6) and soon outrun him, so the spots they wander to
    // ahead of him stay ahead of him and a receiver is usually lit in front while he runs up the field.
    private const float mateStartSpeed = 6f;
    private const float mateAcceleration = 8f;
    private const float mateTopSpeed = 9f;

    // A computer attacker's legs run 3 to 8 units ahead and aside, and he is back to full speed within a second of a
    // pass: long, purposeful runs keep a defence play to about ten seconds.
    private const float attackerMinLeg = 3f;
    private const float attackerMaxLeg = 8f;
    private const float attackerAcceleration = 3f;
    private const float attackerStartSpeed = 3f;
    private const float attackerTopSpeed = 6f;

    private static readonly Color ballLeather = new(124, 62, 30);
    private static readonly Color ballLaces = new(245, 245, 240);

    private readonly TeamRepo teamRepo;
    private readonly ScoreRepo scoreRepo;

    /// <summary>Creates the templates over the league's records (the players dress from them).</summary>
    public MatchTemplates(TeamRepo teamRepo, ScoreRepo scoreRepo)
    {
        this.teamRepo = teamRepo;
        this.scoreRepo = scoreRepo;
    }

    /// <summary>The level of challenge: factors on the computer side's speeds, acceleration and passing.</summary>
    public DifficultyTuning Difficulty { get; init; } = new();

    /// <summary>The moves of the user's players: the holder's sprint and sidestep, the defender's dive.</summary>
    public MoveTuning Moves { get; init; } = new();

    /// <summary>Colour of the diamond under the defender the user steers.</summary>
    public static readonly Color UserDefenderMarkerColor = new(245, 197, 24);

    /// <summary>The defender the user steers in a defence play.</summary>
    public SceneObject UserDefender()
    {
        var root = PlayerRoot("UserDefender", MatchLayers.Defender, out var body, out var model);
        root.AddBehaviour(new UserDefenderController { rb = body, modelTransform = model, scoreRepo = scoreRepo, teamRepo = teamRepo, dive = new DefenderDive(Moves) });

        // His own marker is a diamond where the attackers' are rings, so he is found by shape as well as colour.
        var marker = new SceneObject("Marker") { Layer = root.Layer };
        marker.SetParent(root, keepWorld: false);
        marker.AddBehaviour(new GroundMarker { Shape = GroundMarkerShape.Diamond, Radius = 0.9f, Width = 0.14f, Height = 0.01f, Color = UserDefenderMarkerColor, OverHead = true });
        return Tagged(root);
    }

    /// <summary>A computer defender (on the user's side in defence plays, on the computer's in offence plays).</summary>
    public SceneObject AIDefender()
    {
        var root = PlayerRoot("AIDefender", MatchLayers.Defender, out _, out var model);
        var agent = root.AddBehaviour(Agent(defenderStartSpeed));
        root.AddBehaviour(new DefenderController
        {
            navMeshAgent = agent,
            minSpeed = defenderStartSpeed,
            maxSpeed = defenderTopSpeed,
            acceleration = defenderAcceleration,
            opponentSpeedScale = Difficulty.ComputerSpeed,
            opponentAccelerationScale = Difficulty.DefenderAcceleration,
            modelTransform = model,
            scoreRepo = scoreRepo,
            teamRepo = teamRepo,
        });
        return Tagged(root);
    }

    /// <summary>A carrier of the user's side in an offence play.</summary>
    public SceneObject UserOffender()
    {
        var root = PlayerRoot("UserOffender", MatchLayers.Carrier, out var body, out var model);
        var agent = root.AddBehaviour(Agent(mateStartSpeed));
        var carrier = root.AddBehaviour(new BallCarrier { navMeshAgent = agent, acceleration = mateAcceleration, maxSpeed = mateTopSpeed });
        var runner = root.AddBehaviour(new CharacterController { rb = body, modelTransform = model, ballCarrier = carrier, scoreRepo = scoreRepo, teamRepo = teamRepo, moves = new RunnerMoves(Moves) });
        RunnerDisplay.Attach(root, carrier, runner, model);
        root.AddBehaviour(new CaughtSystem());
        return Tagged(root);
    }

    /// <summary>A computer attacker in a defence play.</summary>
    public SceneObject AIOffender()
    {
        var root = PlayerRoot("AIOffender", MatchLayers.Carrier, out var body, out var model);
        var agent = root.AddBehaviour(Agent(attackerStartSpeed * Difficulty.ComputerSpeed));
        var carrier = root.AddBehaviour(new BallCarrierAI());
        root.AddBehaviour(new OffenderAIController
        {
            rb = body,
            navMeshAgent = agent,
            modelTransform = model,
            ballCarrier = carrier,
            scoreRepo = scoreRepo,
            teamRepo = teamRepo,
            minValue = attackerMinLeg,
            maxValue = attackerMaxLeg,
            acceleration = attackerAcceleration,
            minSpeed = attackerStartSpeed * Difficulty.ComputerSpeed,
            maxSpeed = attackerTopSpeed * Difficulty.ComputerSpeed,
            passChance = OffenderAIController.DefaultPassChance * Difficulty.PassChance,
        });
        root.AddBehaviour(new CaughtSystemAI());

        // The holder's ring, shown while he has the ball: double, so it is told from the user's markers by shape too.
        var ringObject = new SceneObject("HolderRing") { Layer = root.Layer };
        ringObject.SetParent(root, keepWorld: false);
        ringObject.SetActive(false);
        var ring = ringObject.AddBehaviour(new GroundMarker
        {
            Shape = GroundMarkerShape.Ring,
            Pattern = GroundMarkerPattern.Double,
            Radius = 1.3f,
            Width = 0.18f,
            Height = 0.01f,
            Color = HolderMarker.RingColor,
        });
        root.AddBehaviour(new HolderMarker { carrier = carrier, ring = ring });
        return Tagged(root);
    }

    /// <summary>The ball of an offence play.</summary>
    public SceneObject Ball()
    {
        var root = BallRoot("Ball", out var model);
        root.AddBehaviour(new Ball { model = model, blockLayerMask = 1 << MatchLayers.Defender });
        return root;
    }

    /// <summary>The ball of a defence play.</summary>
    public SceneObject AIBall()
    {
        var root = BallRoot("AIBall", out var model);
        root.AddBehaviour(new AIBall { model = model, blockLayerMask = 1 << MatchLayers.Defender });
        return root;
    }

    /// <summary>The puff of turf where a tackle lands; it removes itself once its particles are gone.</summary>
    public static SceneObject TackleBurst()
    {
        var root = new SceneObject("TackleBurst");
        root.AddBehaviour(new ParticleSystem
        {
            BurstCount = 24,
            Duration = 0.1f,
            Lifetime = 0.6f,
            LifetimeVariation = 0.2f,
            MinSpeed = 2f,
            MaxSpeed = 5f,
            Direction = Vector3.UnitY,
            Spread = 70f,
            StartSize = 0.25f,
            EndSize = 0.05f,
            StartColor = new Color(235, 235, 225),
            EndColor = new Color(120, 160, 90, 0),
            Gravity = new Vector3(0f, -9f, 0f),
            DestroyWhenDone = true,
        });
        return root;
    }

    // Last on every player: who he is, and his name over his head while he holds the ball.
    private static SceneObject Tagged(SceneObject root)
    {
        var label = root.AddBehaviour(new WorldLabel { Enabled = false, Height = playerHeight + 0.3f });
        root.AddBehaviour(new PlayerTag { label = label });
        return root;
    }

    private static NavMeshAgent Agent(float speed) => new()
    {
        Speed = speed,
        AngularSpeed = 720f,
        Acceleration = 30f,
        StoppingDistance = 0.1f,
        Radius = playerRadius,
    };

    /// <summary>
    /// A standing player without his behaviours: an upright body on the ground with a capsule, and the point his team's
    /// model hangs from (the physics benchmark builds the match's players from it too). He stands without a contact
    /// with the ground until a tackle throws him (see <see cref="Rigidbody.Standing"/>).
    /// </summary>
    public static SceneObject PlayerRoot(string name, int layer, out Rigidbody body, out SceneObject model)
    {
        var root = new SceneObject(name) { Layer = layer };
        body = root.AddBehaviour(new Rigidbody { Mass = playerMass, UseGravity = true, Upright = true, Standing = true });
        root.AddBehaviour(new CapsuleCollider { Radius = playerRadius, Height = playerHeight, Center = new Vector3(0f, playerHeight / 2f, 0f) });
        model = new SceneObject("Model") { Layer = layer };
        model.SetParent(root, keepWorld: false);
        return root;
    }

    private static SceneObject BallRoot(string name, out SceneObject model)
    {
        var root = new SceneObject(name);
        root.AddBehaviour(new SphereCollider { IsTrigger = true, Radius = ballRadius });
        model = new SceneObject(name + "Model");
        model.SetParent(root, keepWorld: false);
        var look = model.AddBehaviour(new ModelVisual { ShadowRadius = 0.25f });
        var leather = look.AddPart("Leather", VisualShape.Sphere, new Vector3(0.34f, 0.34f, 0.56f), Vector3.Zero, ballLeather);
        look.AddPart("Laces", VisualShape.Box, new Vector3(0.04f, 0.02f, 0.2f), new Vector3(0f, 0.165f, 0f), ballLaces, leather);

        // A pale streak left in the air behind a flying ball, gone a quarter of a second later.
        var streak = new SceneObject(name + "Trail");
        streak.SetParent(root, keepWorld: false);
        var trail = streak.AddBehaviour(new ParticleSystem
        {
            PlayOnStart = false,
            Loop = true,
            BurstCount = 0,
            EmissionRate = 90f,
            Duration = 1f,
            Lifetime = 0.28f,
            LifetimeVariation = 0.04f,
            MinSpeed = 0f,
            MaxSpeed = 0.15f,
            Spread = 180f,
            StartSize = 0.3f,
            EndSize = 0.04f,
            StartColor = new Color(255, 250, 230, 200),
            EndColor = new Color(255, 220, 150, 0),
            MaxParticles = 48,
        });
        root.AddBehaviour(new BallTrail { trail = trail, model = model });
        return root;
    }
}
