/*
 * Builds a small playing field inside a test host and offers methods that place balls, carriers,
 * defenders and input on it, so a defence test needs no full scene. The constructor makes the
 * host, the physics settings, the navigation mesh, the team and score tables and the managers. The
 * Add methods then build one object at a time, wire it to those shared tables and, for characters,
 * register it with the matching manager. A test usually adds its objects, calls Activate for their
 * first activation, starts the defenders and moves time on with Step.
 */
using System.Numerics;
using Gridiron.Engine;
using Gridiron.Engine.Animation;
using Gridiron.Engine.Navigation;
using Gridiron.Engine.Physics;
using Gridiron.Engine.Scene;
using Gridiron.Engine.UI;
using Gridiron.Game.League;
using Gridiron.Game.League.Records;
using Gridiron.Game.Match;
using Gridiron.Game.Players;
using Gridiron.Game.Players.Model;
using Gridiron.Game.Possession;
using Gridiron.Game.Presentation;
using Gridiron.Game.Tests.Harness;

namespace Gridiron.Game.Tests.Defence;

/// <summary>
/// A small open field for defence tests: a flat navigation mesh, the game manager, both carrier rosters, the
/// defender roster and a two-team table whose model carries an animator and a particle switch.
/// </summary>
internal sealed class DefenceField : IDisposable
{
    /// <summary>
    /// Both names go into the team table and the score table, and the two have to agree for a
    /// side's team to be found by name. The first-activation test also expects them at the front of
    /// the model's name.
    /// </summary>
    public const string HomeName = "Home Team";
    public const string AwayName = "Away Team";

    /// <summary>
    /// Runners and computer attackers stand on this layer. The plain carriers from AddCarrier and
    /// AddCarrierAI are given no layer, body or collider, so they serve for targeting tests but not
    /// for contact.
    /// </summary>
    public const int CarrierLayer = 6;
    public const int DefenderLayer = 7;
    public const int CaughtLayer = 8;

    /// <summary>
    /// The seed goes to the host, so a test that checks random draws can repeat them or vary them
    /// by building one field per seed.
    /// </summary>
    public DefenceField(int seed = 1)
    {
        Test = new GameTestHost(seed, registerScenes: false);
        // The field is only a navigation mesh with no floor collider, so gravity would pull the
        // rigid bodies down and spoil any check of position.
        Host.Physics.Gravity = Vector3.Zero;
        Host.Physics.Layers.SetName(CaughtLayer, "Caught");
        // 80 units wide on X and 120 long on Z, centred on the origin at height zero. Keep
        // positions and destinations within -40 to 40 and -60 to 60, or agents have no mesh under
        // them.
        Host.NavMesh = NavMesh.Rectangle(new Vector3(-40f, 0f, -60f), new Vector3(40f, 0f, 60f));
        Teams = new TeamRepo([Team(HomeName), Team(AwayName)]);
        Scores = new ScoreRepo();
        Scores.SetHomeName(HomeName);
        Scores.SetAwayName(AwayName);
        Game = Add(new SceneObject("Game")).AddBehaviour<GameManager>();
        // The manager receives the same two instances that the Add methods hand to each character,
        // so a change to Scores or Teams is seen by both routes.
        Add(new SceneObject("Repos")).AddBehaviour(new RepoManager(), r =>
        {
            r.scoreRepo = Scores;
            r.teamRepo = Teams;
        });
        // User attackers and computer attackers have separate rosters and separate current
        // carriers. Registering a carrier in one leaves the other empty, which matters because
        // defenders are dealt targets from the roster of their own mode.
        Carriers = Add(new SceneObject("Carriers")).AddBehaviour<CarrierManager>();
        CarriersAI = Add(new SceneObject("CarriersAI")).AddBehaviour<CarrierAIManager>();
        Defenders = Add(new SceneObject("Defenders")).AddBehaviour<DefenderManager>();
    }

    public GameTestHost Test { get; }

    public GameHost Host => Test.Host;

    public TeamRepo Teams { get; }

    public ScoreRepo Scores { get; }

    public GameManager Game { get; }

    public CarrierManager Carriers { get; }

    public CarrierAIManager CarriersAI { get; }

    public DefenderManager Defenders { get; }

    public static TeamUnit Team(string name) => new()
    {
        name = name,
        charModel = () =>
        {
            // The factory builds a whole new tree on each call, so two characters of one team
            // never share an animator, ragdoll or particle object.
            var model = new SceneObject(name + " Model");
            var animator = model.AddBehaviour<Animator>();
            model.AddBehaviour(new RagdollController(), r => r.anim = animator);
            var particle = new SceneObject("Particle");
            particle.SetParent(model, keepWorld: false);
            model.AddBehaviour(new VFXController(), v => v.accParticle = particle);
            // The offset is local to the model, 0.2 up and 0.3 along its own Z axis, so the point
            // turns and moves with the character.
            var carryPoint = new SceneObject("CarryPoint") { LocalPosition = new Vector3(0f, 0.2f, 0.3f) };
            carryPoint.SetParent(model, keepWorld: false);
            model.AddBehaviour(new CarryPointManager(), c => c.ballCarryPoint = carryPoint);
            return model;
        },
    };

    /// <summary>
    /// Leaves rotation out, so a tree that needs its own facing has to go through Instantiate
    /// directly, as AddOffender does. Callers keep using the behaviours they created before this
    /// call.
    /// </summary>
    public SceneObject Add(SceneObject tree, Vector3 position = default) => Host.Instantiate(tree, position);

    /// <summary>
    /// Pairs with user carriers and with defenders added with isAI false; AddAIBall makes the
    /// counterpart for computer carriers and isAI defenders.
    /// </summary>
    public Ball AddBall(Vector3 position) => Add(new SceneObject("Ball"), position).AddBehaviour<Ball>();

    public AIBall AddAIBall(Vector3 position) => Add(new SceneObject("AIBall"), position).AddBehaviour<AIBall>();

    /// <summary>A user-side carrier with a carry point, listed in the roster.</summary>
    public BallCarrier AddCarrier(Vector3 position)
    {
        var root = new SceneObject("Carrier");
        var point = new SceneObject("CarryPoint");
        point.SetParent(root, keepWorld: false);
        var carrier = root.AddBehaviour(new BallCarrier(), c => c.ballCarryPoint = point);
        Add(root, position);
        // Defenders are dealt their targets by place in this list, so the order in which a test
        // adds carriers decides who marks whom.
        Carriers.AddCarrier(carrier);
        return carrier;
    }

    /// <summary>A computer carrier with a carry point, listed in the computer's roster.</summary>
    public BallCarrierAI AddCarrierAI(Vector3 position)
    {
        var root = new SceneObject("CarrierAI");
        var point = new SceneObject("CarryPoint");
        point.SetParent(root, keepWorld: false);
        var carrier = root.AddBehaviour(new BallCarrierAI(), c => c.ballCarryPoint = point);
        Add(root, position);
        CarriersAI.AddCarrier(carrier);
        return carrier;
    }

    /// <summary>A computer defender as the spawner makes one: copied, handed its ball, added to the roster.</summary>
    public DefenderController AddDefender(
        Vector3 position, SceneObject ball, bool isAI = false, float minSpeed = 2f, float maxSpeed = 6f, float acceleration = 1f)
    {
        // No target is set here. The test has to call SetTarget or SetTargetAI, or let the manager
        // deal targets, if the defender is to chase a carrier rather than the ball.
        var root = new SceneObject("Defender") { Layer = 7 };
        var agent = root.AddBehaviour<NavMeshAgent>();
        var defender = root.AddBehaviour(new DefenderController(), d =>
        {
            d.navMeshAgent = agent;
            d.minSpeed = minSpeed;
            d.maxSpeed = maxSpeed;
            d.acceleration = acceleration;
            d.scoreRepo = Scores;
            d.teamRepo = Teams;
        });
        Add(root, position);
        // The mode and the ball have to be set before the first activation, because that is when
        // the defender picks its team's model and scales its speeds. Calling Activate between Add
        // and this line would dress it without knowing its mode.
        defender.InitialSet(isAI, ball);
        Defenders.AddDefender(defender);
        return defender;
    }

    /// <summary>A user attacker as the runner template makes one: carrier, runner, tackle, body and capsule on layer 6.</summary>
    public BallCarrier AddRunner(Vector3 position)
    {
        var root = new SceneObject("Runner") { Layer = CarrierLayer };
        var body = root.AddBehaviour<Rigidbody>();
        root.AddBehaviour(new CapsuleCollider(), c =>
        {
            c.Radius = 0.4f;
            c.Height = 1.8f;
        });
        var point = new SceneObject("CarryPoint");
        point.SetParent(root, keepWorld: false);
        // The carrier comes before the controller because the controller's callback needs a
        // reference to it.
        var carrier = root.AddBehaviour(new BallCarrier(), c => c.ballCarryPoint = point);
        root.AddBehaviour(new CharacterController(), c =>
        {
            c.ballCarrier = carrier;
            c.rb = body;
            c.scoreRepo = Scores;
            c.teamRepo = Teams;
        });
        root.AddBehaviour<CaughtSystem>();
        Add(root, position);
        Carriers.AddCarrier(carrier);
        return carrier;
    }

    /// <summary>A computer attacker as its template makes one: carrier, brain, tackle, agent, body and capsule on layer 6.</summary>
    public OffenderAIController AddOffender(Vector3 position, Action<OffenderAIController>? tune = null)
    {
        // Turned half round, so a computer attacker faces down the field, opposite to a user
        // runner, who keeps the default facing.
        var root = new SceneObject("Offender") { Layer = CarrierLayer, Rotation = Engine.Scene.MathUtil.Yaw(180f) };
        var body = root.AddBehaviour<Rigidbody>();
        root.AddBehaviour(new CapsuleCollider(), c =>
        {
            c.Radius = 0.4f;
            c.Height = 1.8f;
        });
        var agent = root.AddBehaviour<NavMeshAgent>();
        var carrier = root.AddBehaviour(new BallCarrierAI(), c => c.radius = 8f);
        // The tune callback runs last in this block, so a test can override the values set just
        // above it. The carrier does not yet point back to the controller at that moment.
        var offender = root.AddBehaviour(new OffenderAIController(), o =>
        {
            o.rb = body;
            o.ballCarrier = carrier;
            o.navMeshAgent = agent;
            o.scoreRepo = Scores;
            o.teamRepo = Teams;
            tune?.Invoke(o);
        });
        // Carrier and controller refer to each other, so one link has to wait until both exist.
        carrier.aIController = offender;
        root.AddBehaviour<CaughtSystemAI>();
        // Add would drop the half turn, since it passes only a position; here the root's own
        // rotation is passed along.
        Host.Instantiate(root, position, root.Rotation);
        CarriersAI.AddCarrier(carrier);
        return offender;
    }

    /// <summary>A bare body on a layer: whatever touches a holder from layer 7 tackles him.</summary>
    public Rigidbody AddBody(string name, Vector3 position, int layer = DefenderLayer)
    {
        // Has the same capsule as the characters, 0.4 in radius and 1.8 high, so contact happens
        // at the same distance. With no controller or agent it stays out of the rosters and only
        // moves if the test or physics moves it.
        var root = new SceneObject(name) { Layer = layer };
        var body = root.AddBehaviour<Rigidbody>();
        root.AddBehaviour(new CapsuleCollider(), c =>
        {
            c.Radius = 0.4f;
            c.Height = 1.8f;
        });
        Add(root, position);
        return body;
    }

    /// <summary>The joystick's input manager: a floating stick polled from the host's input each frame.</summary>
    public InputManager AddInput()
    {
        var root = new SceneObject("Input");
        var stick = new SceneObject("Joystick");
        stick.SetParent(root, keepWorld: false);
        var joystick = stick.AddBehaviour<FloatingJoystick>();
        // Takes both the stick's behaviour and the scene object that carries it. The result is not
        // kept on the field, so the test holds on to it and passes it to AddUserDefender.
        var input = root.AddBehaviour(new InputManager(), i =>
        {
            i.joystick = joystick;
            i.joystickObj = stick;
        });
        Add(root);
        return input;
    }

    /// <summary>The user's defender as the spawner makes one: copied, handed the ball and managers, registered.</summary>
    public UserDefenderController AddUserDefender(
        Vector3 position, AIBall ball, InputManager input, CameraManager camera, float min = 5f, float max = 8f)
    {
        var root = new SceneObject("UserDefender") { Layer = DefenderLayer, Tag = "Home" };
        // Keeps the capsule from tipping over when it bumps into others, so only steering turns
        // the defender.
        var body = root.AddBehaviour(new Rigidbody(), b => b.Upright = true);
        root.AddBehaviour(new CapsuleCollider(), c =>
        {
            c.Radius = 0.4f;
            c.Height = 1.8f;
        });
        var user = root.AddBehaviour(new UserDefenderController(), u =>
        {
            u.rb = body;
            u.minMovementSpeed = min;
            u.maxMovementSpeed = max;
            u.rotationSpeed = 360f;
            u.scoreRepo = Scores;
            u.teamRepo = Teams;
        });
        Add(root, position);
        user.SetBall(ball.SceneObject);
        user.SetManagers(input, camera);
        // There is one slot for the user's defender, apart from the defender list: a second call
        // replaces the first, and the roster count used for dealing targets does not change.
        Defenders.userDefender = user;
        return user;
    }

    /// <summary>Runs one frame so that every new object gets its first activation, without a physics step.</summary>
    public void Activate() => Host.RunFrame(0f);

    /// <summary>
    /// Advances physics steps only, and the chase moves on once per step, so tests can count steps
    /// exactly. New objects need Activate first.
    /// </summary>
    public void Step(int steps = 1) => Test.StepPhysics(steps);

    public void Dispose() => Test.Dispose();
}
