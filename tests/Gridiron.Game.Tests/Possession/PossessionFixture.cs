/*
 * Assembles the parts of a possession play by hand on a test host, with no scene loaded. The
 * constructor prepares the host and then creates the managers; the builder methods add carriers,
 * balls, blockers and a celebration as a test asks for them. Carriers and balls are built in one
 * order: object tree, fields, instantiation, then event listeners, so anything raised during
 * instantiation is not logged. A new carrier belongs to no roster until the test adds it, and
 * Settle is run before a test relies on the objects being active.
 */
using System.Numerics;
using Gridiron.Engine;
using Gridiron.Engine.Physics;
using Gridiron.Engine.Rendering;
using Gridiron.Engine.Scene;
using Gridiron.Game.Match;
using Gridiron.Game.Players;
using Gridiron.Game.Possession;
using Gridiron.Game.Tests.Harness;

namespace Gridiron.Game.Tests.Possession;

/// <summary>
/// A small field without the match scene: a game manager, both rosters, carriers standing on layer 6 with a carry
/// point and a ring, and a ball. Every carrier and ball event is written to <see cref="Events"/> as it happens.
/// </summary>
internal sealed class PossessionFixture : IDisposable
{
    /// <summary>
    /// These are layer indexes, not masks. A mask is made by shifting: 1 &lt;&lt; 6 is 64 for
    /// carriers and 1 &lt;&lt; 7 is 128 for defenders.
    /// </summary>
    public const int CarrierLayer = 6;
    public const int DefenderLayer = 7;
    public const int CaughtLayer = 9;

    public PossessionFixture(int seed = 1, Action<PreferenceSeed>? prefs = null)
    {
        Test = new GameTestHost(seed, registerScenes: false);
        // Runs before the managers are created, so stored values are in place when their start-up
        // code reads them. With null the preferences stay as the host made them.
        prefs?.Invoke(new PreferenceSeed(Host));
        Host.Physics.Layers.SetName(CarrierLayer, "Carrier");
        Host.Physics.Layers.SetName(DefenderLayer, "Defender");
        Host.Physics.Layers.SetName(CaughtLayer, "Caught");
        // Without gravity nothing falls, so objects stay at the heights the tests give them.
        Host.Physics.Gravity = Vector3.Zero;
        var managers = new SceneObject("Managers");
        Game = managers.AddBehaviour(new GameManager());
        Roster = managers.AddBehaviour(new CarrierManager());
        AIRoster = managers.AddBehaviour(new CarrierAIManager());
        Host.Instantiate(managers, Vector3.Zero);
        // Attached before a test can add its own handler to the event.
        Game.EndPlayEvent += () => Events.Add("EndPlay");
    }

    public GameTestHost Test { get; }

    public GameHost Host => Test.Host;

    public GameManager Game { get; }

    public CarrierManager Roster { get; }

    public CarrierAIManager AIRoster { get; }

    public List<string> Events { get; } = [];

    public BallCarrier Carrier(string name, Vector3 position, Quaternion? rotation = null, Action<BallCarrier>? configure = null, bool listen = true)
    {
        var o = new SceneObject(name) { Layer = CarrierLayer };
        var hands = new SceneObject("Hands");
        // Parented first, so the position set next is relative to the carrier: one standing
        // unrotated at (3, 0, 0) has its hands at (3, 1, 0.3).
        hands.SetParent(o, keepWorld: false);
        hands.LocalPosition = new Vector3(0f, 1f, 0.3f);
        var ring = new SceneObject("Ring");
        ring.SetParent(o, keepWorld: false);
        ring.SetActive(false);
        var marker = ring.AddBehaviour(new GroundMarker());
        var range = new SceneObject("Range");
        range.SetParent(o, keepWorld: false);
        // Added ahead of the carrier because a configure action may look the collider up, as
        // Side.Carrier does to change its radius.
        o.AddBehaviour(new SphereCollider(), c => c.Radius = 0.4f);
        var carrier = o.AddBehaviour(new BallCarrier(), c =>
        {
            c.ballCarryPoint = hands;
            c.circleImage = marker;
            c.range = range;
            c.radius = 10f;
            c.carrierLayerMask = 1 << CarrierLayer;
            // Runs after the defaults, so a test can override any of them.
            configure?.Invoke(c);
        });
        Host.Instantiate(o, position, rotation);
        // With listen off the carrier works as usual but adds nothing of its own to Events.
        if (listen)
        {
            carrier.OnBallReceivedEvent += () => Events.Add(name + ".Received");
            carrier.OnBallRemovedEvent += () => Events.Add(name + ".Removed");
            carrier.OnGotCaughtEvent += c => Events.Add(c.SceneObject.Name + ".GotCaught");
        }

        return carrier;
    }

    /// <summary>
    /// Differs from Carrier in having no ring or range object, in also getting a defender mask, and
    /// in being listened to without a choice.
    /// </summary>
    public BallCarrierAI AICarrier(string name, Vector3 position, Quaternion? rotation = null, Action<BallCarrierAI>? configure = null)
    {
        var o = new SceneObject(name) { Layer = CarrierLayer };
        var hands = new SceneObject("Hands");
        hands.SetParent(o, keepWorld: false);
        hands.LocalPosition = new Vector3(0f, 1f, 0.3f);
        o.AddBehaviour(new SphereCollider(), c => c.Radius = 0.4f);
        var carrier = o.AddBehaviour(new BallCarrierAI(), c =>
        {
            c.ballCarryPoint = hands;
            c.radius = 10f;
            c.carrierLayerMask = 1 << CarrierLayer;
            c.defenderLayerMask = 1 << DefenderLayer;
            configure?.Invoke(c);
        });
        // The fields are wired by now, so start-up code finds the hands and masks set.
        Host.Instantiate(o, position, rotation);
        carrier.OnBallReceivedEvent += () => Events.Add(name + ".Received");
        carrier.OnBallRemovedEvent += () => Events.Add(name + ".Removed");
        carrier.OnGotCaughtEvent += c => Events.Add(c.SceneObject.Name + ".GotCaught");
        return carrier;
    }

    /// <summary>A ball with a visible model child, a trigger sphere and a kinematic body, listened to.</summary>
    public Ball Ball(Vector3 position, float speed = 10f)
    {
        var ball = BallObject(new Ball(), "Ball", position, (b, model) =>
        {
            b.speed = speed;
            b.blockLayerMask = 1 << DefenderLayer;
            b.model = model;
        });
        // The name is read when the event fires, not when the handler is attached, so the entry
        // shows whom the ball names at that moment, or "none" when it names nobody.
        ball.OnBallChangedCarrier += () => Events.Add("Changed:" + (ball.carrier?.SceneObject.Name ?? "none"));
        ball.OnBallDetachedEvent += () => Events.Add("Detached:" + (ball.carrier?.SceneObject.Name ?? "none"));
        return ball;
    }

    /// <summary>The computer's ball, built and listened to as <see cref="Ball"/> is.</summary>
    public AIBall AIBall(Vector3 position, float speed = 10f)
    {
        var ball = BallObject(new AIBall(), "AIBall", position, (b, model) =>
        {
            b.speed = speed;
            b.blockLayerMask = 1 << DefenderLayer;
            b.model = model;
        });
        ball.OnBallChangedCarrier += () => Events.Add("Changed:" + (ball.carrier?.SceneObject.Name ?? "none"));
        ball.OnBallDetachedEvent += () => Events.Add("Detached:" + (ball.carrier?.SceneObject.Name ?? "none"));
        return ball;
    }

    /// <summary>A solid body on the defender layer (it blocks passes when the ball touches it).</summary>
    public SceneObject Blocker(Vector3 position, float radius = 0.5f)
    {
        var o = new SceneObject("Blocker") { Layer = DefenderLayer };
        // The collider is not made a trigger, unlike the ball's.
        o.AddBehaviour(new SphereCollider(), c => c.Radius = radius);
        return Host.Instantiate(o, position);
    }

    /// <summary>
    /// Builds what both balls have in common. The model child is handed to tune because each ball
    /// type stores it in a field of its own.
    /// </summary>
    private T BallObject<T>(T behaviour, string name, Vector3 position, Action<T, SceneObject> tune)
        where T : Behaviour
    {
        var o = new SceneObject(name);
        var model = new SceneObject("BallModel");
        model.SetParent(o, keepWorld: false);
        // A kinematic body is not moved by forces or collisions, so the ball's own code decides
        // where it goes.
        o.AddBehaviour(new Rigidbody(), b =>
        {
            b.IsKinematic = true;
            b.UseGravity = false;
        });
        o.AddBehaviour(new SphereCollider(), c =>
        {
            c.Radius = 0.2f;
            c.IsTrigger = true;
        });
        var ball = o.AddBehaviour(behaviour, b => tune(b, model));
        Host.Instantiate(o, position);
        return ball;
    }

    /// <summary>
    /// A celebration for the rosters: a dance manager that turns the one defender of its defender roster idle when
    /// it starts. Returns that defender's object, which the celebration deactivates.
    /// </summary>
    public SceneObject Celebration()
    {
        var o = new SceneObject("Celebration");
        var defenders = o.AddBehaviour(new DefenderManager());
        o.AddBehaviour(new DanceManager(), d =>
        {
            // One dance manager is given both rosters, so the same celebration serves a test of
            // either side.
            d.carrierManager = Roster;
            d.carrierAIManager = AIRoster;
            d.defenderManager = defenders;
        });
        Host.Instantiate(o, Vector3.Zero);
        var idler = new SceneObject("Idler");
        // Enlisted before it is instantiated, and placed at x = 20, well away from carriers
        // standing near the origin.
        defenders.AddDefender(idler.AddBehaviour(new DefenderController()));
        return Host.Instantiate(idler, new Vector3(20f, 0f, 0f));
    }

    /// <summary>Runs one frame so the new objects' first activation (and their bodies) happen.</summary>
    public void Settle() => Test.StepPhysics(1);

    /// <summary>
    /// Ends the host, and with it the objects created on it.
    /// </summary>
    public void Dispose() => Test.Dispose();
}

/// <summary>Writes saved keys before the fixture's objects are created.</summary>
internal sealed class PreferenceSeed(GameHost host)
{
    /// <summary>
    /// Stores integers only; the key is used exactly as given.
    /// </summary>
    public void Set(string key, int value) => host.Prefs.SetInt(key, value);
}
