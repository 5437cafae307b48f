using Gridiron.Engine.Scene;
using Gridiron.Game.Players;
using Gridiron.Game.Possession;
using Gridiron.Game.Presentation;

namespace Gridiron.Game.Match;

/// <summary>Draws the side of the first play and lines up the field for every play from templates at spawn points.</summary>
public sealed class PlayManager : Behaviour
{
    /// <summary>The current play is a defence play.</summary>
    public bool isDefence;

    /// <summary>The current play is an offence play.</summary>
    public bool isOffence;

    /// <summary>Spawn spots of the computer's side.</summary>
    public List<SceneObject> farSpawnPoints = [];

    /// <summary>Spawn spots of the user's side; point 0 is the user defender's.</summary>
    public List<SceneObject> closeSpawnPoints = [];

    /// <summary>The ball's spawn spot.</summary>
    public SceneObject? ballSpawnPoint;

    /// <summary>The defender the user steers.</summary>
    public Func<SceneObject>? userDefenderTemplate;

    /// <summary>A computer defender.</summary>
    public Func<SceneObject>? aiDefenderTemplate;

    /// <summary>A carrier of the user's side.</summary>
    public Func<SceneObject>? userOffenderTemplate;

    /// <summary>A computer attacker.</summary>
    public Func<SceneObject>? aiOffenderTemplate;

    /// <summary>The ball of offence plays.</summary>
    public Func<SceneObject>? ball;

    /// <summary>The ball of defence plays.</summary>
    public Func<SceneObject>? aiBall;

    /// <summary>The defender roster.</summary>
    public DefenderManager? defenderManager;

    /// <summary>The roster of the user's carriers.</summary>
    public CarrierManager? carrierManager;

    /// <summary>The roster of the computer's carriers.</summary>
    public CarrierAIManager? carrierAIManager;

    /// <summary>The joystick, handed to the user's players.</summary>
    public InputManager? inputManager;

    /// <summary>The camera rig, handed to the ball and the user's players.</summary>
    public CameraManager? cameraManager;

    /// <summary>Takes the drawn first side.</summary>
    public SideManager? sideManager;

    /// <summary>The league's rosters: each spawned player is the roster's player of his spot.</summary>
    public League.Records.RosterRepo? rosters;

    /// <summary>The match score record, naming the two teams.</summary>
    public League.Records.ScoreRepo? scoreRepo;

    /// <summary>Everything spawned for the current play (the ball and all players), in spawn order.</summary>
    public List<SceneObject> currentObjects = [];

    /// <summary>How many players the user's side should have.</summary>
    public int homeSidePlayerCount;

    /// <summary>How many players the computer's side should have.</summary>
    public int awaySidePlayerCount;

    /// <summary>
    /// The first play's side when tests or tools ask for one (<see cref="SideManager.Offence"/> or
    /// <see cref="SideManager.Defence"/>); null, as the shipped game has it, draws the side at random.
    /// </summary>
    public string? forcedFirstSide;

    /// <summary>The play on the field, counted from 1 (a resumed match goes on counting from its point's).</summary>
    public int playNumber;

    /// <summary>The host's draws as they stood before the current play's field was lined up.</summary>
    public RandomState SpawnDraws { get; private set; }

    private const string homeTag = "Home";
    private const string awayTag = "Away";

    /// <inheritdoc/>
    public override void OnCreate()
    {
        isDefence = false;
        isOffence = false;
        if (ResumeManager.instance is { IsResuming: true, resumeFrom: { } from })
        {
            // The side was drawn in the match that stopped; the field is lined up from the draws it stood at.
            SideSelector(from.Side == SideManager.Defence ? 0f : 1f);
            playNumber = from.Play - 1;
            Random.State = from.SpawnDraws;
            Spawner(isDefence);
            return;
        }

        // The draw is made whatever the first side, so the numbers drawn after it are the seed's own.
        var draw = Random.Value;
        SideSelector(forcedFirstSide switch
        {
            null => draw,
            SideManager.Defence => 0f,
            _ => 1f,
        });

        Spawner(isDefence);
    }

    /// <summary>Draws the side of the first play.</summary>
    public void SideSelector() => SideSelector(Random.Value);

    /// <summary>Applies a draw r in 0..1: below one half the user defends first, otherwise he attacks first.</summary>
    public void SideSelector(float r)
    {
        var defence = r < 0.5f;
        isDefence = defence;
        isOffence = !defence;
        if (sideManager.IsAlive())
        {
            sideManager.firstSide = defence ? SideManager.Defence : SideManager.Offence;
        }
    }

    /// <summary>Sets the mode flags and puts the camera rig back at its start.</summary>
    public void SideArranger(bool defence, bool offence)
    {
        isDefence = defence;
        isOffence = offence;
        if (cameraManager.IsAlive())
        {
            cameraManager.SetInitial();
        }
    }

    /// <summary>Clears the field and lines it up for a defence play (true) or an offence play (false).</summary>
    public void Spawner(bool condition)
    {
        playNumber++;
        SpawnDraws = Random.State;
        if (cameraManager.IsAlive())
        {
            cameraManager.StopFollow();
            cameraManager.StopFollowZ();
        }

        carrierManager?.Clear();
        carrierAIManager?.Clear();
        defenderManager?.Clear();

        foreach (var o in currentObjects)
        {
            Host.Destroy(o);
        }

        currentObjects.Clear();

        var home = Math.Min(closeSpawnPoints.Count, homeSidePlayerCount);
        var away = Math.Min(farSpawnPoints.Count, awaySidePlayerCount);
        if (condition)
        {
            SpawnDefencePlay(home, away);
        }
        else
        {
            SpawnOffencePlay(home, away);
        }
    }

    private void SpawnDefencePlay(int home, int away)
    {
        var ballCopy = Host.Instantiate(Required(aiBall, nameof(aiBall)), PointOf(ballSpawnPoint));
        currentObjects.Add(ballCopy);
        FeelManager.instance?.SetPunchTarget(ballCopy.GetBehaviour<AIBall>()?.model);

        // The user defender always takes close point 0, whatever the count says.
        var user = Host.Instantiate(Required(userDefenderTemplate, nameof(userDefenderTemplate)), closeSpawnPoints[0].Position);
        var userController = user.GetBehaviour<UserDefenderController>();
        userController?.SetBall(ballCopy);
        userController?.SetManagers(inputManager!, cameraManager!);
        user.Tag = homeTag;
        Dress(user, true, 0);
        currentObjects.Add(user);
        if (defenderManager is not null)
        {
            defenderManager.userDefender = userController;
        }

        for (var i = 1; i < home; i++)
        {
            var helper = Host.Instantiate(Required(aiDefenderTemplate, nameof(aiDefenderTemplate)), closeSpawnPoints[i].Position);
            helper.Tag = homeTag;
            Dress(helper, true, i);
            currentObjects.Add(helper);
            var controller = helper.GetBehaviour<DefenderController>();
            if (controller is not null)
            {
                defenderManager?.AddDefender(controller);
                controller.InitialSet(true, ballCopy);
            }
        }

        for (var i = 0; i < away; i++)
        {
            var attacker = Host.Instantiate(Required(aiOffenderTemplate, nameof(aiOffenderTemplate)), farSpawnPoints[i].Position);
            TurnToFaceHome(attacker);
            var carrier = attacker.GetBehaviour<BallCarrierAI>();
            if (carrier is not null)
            {
                carrierAIManager?.AddCarrier(carrier);
            }

            attacker.Tag = awayTag;
            Dress(attacker, false, i);
            currentObjects.Add(attacker);
        }

        carrierAIManager?.SetInitial(true, ballCopy);
        if (defenderManager is not null)
        {
            defenderManager.isDefence = true;
        }
    }

    private void SpawnOffencePlay(int home, int away)
    {
        var ballCopy = Host.Instantiate(Required(ball, nameof(ball)), PointOf(ballSpawnPoint));
        if (cameraManager is not null)
        {
            ballCopy.GetBehaviour<Ball>()?.SetManagers(cameraManager);
        }

        currentObjects.Add(ballCopy);
        FeelManager.instance?.SetPunchTarget(ballCopy.GetBehaviour<Ball>()?.model);

        for (var i = 0; i < away; i++)
        {
            var defender = Host.Instantiate(Required(aiDefenderTemplate, nameof(aiDefenderTemplate)), farSpawnPoints[i].Position);
            TurnToFaceHome(defender);
            var controller = defender.GetBehaviour<DefenderController>();
            if (controller is not null)
            {
                controller.InitialSet(false, ballCopy);
                defenderManager?.AddDefender(controller);
            }

            defender.Tag = awayTag;
            Dress(defender, false, i);
            currentObjects.Add(defender);
        }

        for (var i = 0; i < home; i++)
        {
            var runner = Host.Instantiate(Required(userOffenderTemplate, nameof(userOffenderTemplate)), closeSpawnPoints[i].Position);
            var carrier = runner.GetBehaviour<BallCarrier>();
            if (carrier is not null)
            {
                carrierManager?.AddCarrier(carrier);
            }

            runner.GetBehaviour<CharacterController>()?.SetManagers(inputManager!, cameraManager!);
            runner.Tag = homeTag;
            Dress(runner, true, i);
            currentObjects.Add(runner);
        }

        carrierManager?.SetInitial(true, ballCopy);
    }

    // The player on a spot is the roster's player of that spot, whichever way the play goes.
    private void Dress(SceneObject player, bool home, int slot)
    {
        if (player.GetBehaviour<PlayerTag>() is not { } tag)
        {
            return;
        }

        var team = home ? scoreRepo?.matchScore.homeName : scoreRepo?.matchScore.awayName;
        tag.Set(home, slot, team is null ? null : rosters?.PlayerOf(team, slot));
    }

    private static void TurnToFaceHome(SceneObject copy) => copy.Rotation = MathUtil.Yaw(180f) * copy.Rotation;

    private static System.Numerics.Vector3 PointOf(SceneObject? point) =>
        point.IsAlive() ? point.Position : System.Numerics.Vector3.Zero;

    private static Func<SceneObject> Required(Func<SceneObject>? template, string name) =>
        template ?? throw new InvalidOperationException($"The play manager has no {name} template.");
}
