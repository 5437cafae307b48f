using System.Numerics;
using Gridiron.Engine;
using Gridiron.Engine.Animation;
using Gridiron.Engine.Navigation;
using Gridiron.Engine.Scene;
using Gridiron.Game.League;
using Gridiron.Game.League.Records;
using Gridiron.Game.Match;
using Gridiron.Game.Players;
using Gridiron.Game.Players.Model;
using Gridiron.Game.Possession;
using Gridiron.Game.Tests.Harness;

namespace Gridiron.Game.Tests.Defence;

/// <summary>
/// A small open field for defence tests: a flat navigation mesh, the game manager, both carrier rosters, the
/// defender roster and a two-team table whose model carries an animator and a particle switch.
/// </summary>
internal sealed class DefenceField : IDisposable
{
    public const string HomeName = "Home Team";
    public const string AwayName = "Away Team";

    public DefenceField(int seed = 1)
    {
        Test = new GameTestHost(seed, registerScenes: false);
        Host.NavMesh = NavMesh.Rectangle(new Vector3(-40f, 0f, -60f), new Vector3(40f, 0f, 60f));
        Teams = new TeamRepo([Team(HomeName), Team(AwayName)]);
        Scores = new ScoreRepo();
        Scores.SetHomeName(HomeName);
        Scores.SetAwayName(AwayName);
        Game = Add(new SceneObject("Game")).AddBehaviour<GameManager>();
        Add(new SceneObject("Repos")).AddBehaviour(new RepoManager(), r =>
        {
            r.scoreRepo = Scores;
            r.teamRepo = Teams;
        });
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
            var model = new SceneObject(name + " Model");
            model.AddBehaviour<Animator>();
            model.AddBehaviour<VFXController>();
            return model;
        },
    };

    public SceneObject Add(SceneObject tree, Vector3 position = default) => Host.Instantiate(tree, position);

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
        defender.InitialSet(isAI, ball);
        Defenders.AddDefender(defender);
        return defender;
    }

    /// <summary>Runs one frame so that every new object gets its first activation, without a physics step.</summary>
    public void Activate() => Host.RunFrame(0f);

    public void Step(int steps = 1) => Test.StepPhysics(steps);

    public void Dispose() => Test.Dispose();
}
