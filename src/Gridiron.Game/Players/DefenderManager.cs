using Gridiron.Engine.Scene;
using Gridiron.Game.Match;
using Gridiron.Game.Possession;

namespace Gridiron.Game.Players;

/// <summary>
/// The roster of the computer-steered defenders of the current play: deals out their targets and starts and stops
/// their chases, against the user's carriers when the user attacks and against the computer's when he defends.
/// </summary>
public sealed class DefenderManager : Behaviour
{
    /// <summary>Above this draw a defending team-mate picks a random computer carrier instead of the holder.</summary>
    private const float randomTargetThreshold = 0.5f;

    /// <summary>The computer-steered defenders of the play, in the order the spawner added them.</summary>
    public List<DefenderController> defenders = [];

    /// <summary>The user's own defender in a defending play, else none.</summary>
    public UserDefenderController? userDefender;

    /// <summary>True when the current play is a defending play (the computer attacks).</summary>
    public bool isDefence;

    /// <summary>
    /// The user's defensive call for the play, the rule his computer team-mates are dealt by: Chase (the default) as
    /// the team always marked, Blitz all at the ball, Cover one on each receiver.
    /// </summary>
    public PlayCall defenceCall = PlayCall.Chase;

#pragma warning disable IDE1006 // the match scene reaches its managers through "instance"
    /// <summary>The scene's defender roster.</summary>
    public static DefenderManager? instance => SceneInstance<DefenderManager>.Value;
#pragma warning restore IDE1006

    /// <inheritdoc/>
    public override void OnCreate() => SceneInstance<DefenderManager>.TryClaim(this);

    /// <summary>Adds a freshly spawned defender to the roster.</summary>
    public void AddDefender(DefenderController defender)
    {
        ArgumentNullException.ThrowIfNull(defender);
        defenders.Add(defender);
    }

    /// <summary>Marks the coming play as a defending play (true) or an attacking one.</summary>
    public void SetCondition(bool condition) => isDefence = condition;

    /// <summary>Deals out the targets and starts every chase when a play starts.</summary>
    public void InitialStart()
    {
        if (isDefence)
        {
            SetDefendersAI();
            StartDefendersAI();
        }
        else
        {
            SetDefenders();
            StartDefenders();
        }
    }

    /// <summary>
    /// Attacking play: man-to-man by spawn order when both rosters are the same size; otherwise the first defender
    /// takes the holder and every other one a carrier drawn at random (repeats allowed).
    /// </summary>
    public void SetDefenders()
    {
        var carrierManager = CarrierManager.instance;
        if (carrierManager is null)
        {
            return;
        }

        var carriers = carrierManager.ballCarriers;
        if (defenders.Count == carriers.Count)
        {
            for (var i = 0; i < defenders.Count; i++)
            {
                if (defenders[i].IsAlive())
                {
                    defenders[i].SetTarget(carriers[i]);
                }
            }

            return;
        }

        for (var i = 0; i < defenders.Count; i++)
        {
            if (!defenders[i].IsAlive())
            {
                continue;
            }

            if (i == 0)
            {
                defenders[i].SetTarget(carrierManager.currentCarrier);
            }
            else
            {
                // With nobody left to draw from, the defender goes after the ball instead.
                defenders[i].SetTarget(carriers.Count > 0 ? carriers[Random.Range(0, carriers.Count)] : null);
            }
        }
    }

    /// <summary>
    /// The computer's defence in an attacking play leans to a play it has read: its defenders who mark a receiver
    /// stand off him into that play's lanes by <paramref name="distance"/>; with <paramref name="readyScale"/> above
    /// 1 (the read play called again) they keep their pace through passes and run that much faster. None plays them
    /// straight.
    /// </summary>
    public void LeanTo(PlayCall read, float distance, float readyScale = 1f)
    {
        for (var i = 0; i < defenders.Count; i++)
        {
            if (defenders[i].IsAlive())
            {
                defenders[i].LeanTo(read, distance, readyScale);
            }
        }
    }

    /// <summary>
    /// Defending play, by the user's call. Chase: the first team-mate takes the computer's holder; each other one, on
    /// a draw above one half and with at least two carriers left, a random carrier other than the first, else the
    /// holder too. Blitz: nobody has a target, so every team-mate runs at the ball, and none checks his run when it is
    /// passed. Cover: each team-mate takes the
    /// next carrier other than the holder, in roster order, starting again from the first when there are fewer.
    /// </summary>
    public void SetDefendersAI()
    {
        var carrierManager = CarrierAIManager.instance;
        if (carrierManager is null)
        {
            return;
        }

        if (defenceCall == PlayCall.Blitz)
        {
            for (var i = 0; i < defenders.Count; i++)
            {
                if (defenders[i].IsAlive())
                {
                    defenders[i].SetTargetAI(null);
                    defenders[i].KeepPaceThroughPasses(true);
                }
            }

            return;
        }

        var carriers = carrierManager.ballCarriers;
        if (defenceCall == PlayCall.Cover)
        {
            CoverReceivers(carriers, carrierManager.currentCarrier);
            return;
        }

        for (var i = 0; i < defenders.Count; i++)
        {
            if (!defenders[i].IsAlive())
            {
                continue;
            }

            if (i == 0)
            {
                defenders[i].SetTargetAI(carrierManager.currentCarrier);
                continue;
            }

            var u = Random.Value;
            if (u > randomTargetThreshold && carriers.Count >= 2)
            {
                defenders[i].SetTargetAI(carriers[Random.Range(1, carriers.Count)]);
            }
            else
            {
                defenders[i].SetTargetAI(carrierManager.currentCarrier);
            }
        }
    }

    // Cover: the receivers are the carriers other than the holder; with none left, the holder himself.
    private void CoverReceivers(List<BallCarrierAI> carriers, BallCarrierAI? holder)
    {
        var receivers = 0;
        for (var c = 0; c < carriers.Count; c++)
        {
            receivers += ReferenceEquals(carriers[c], holder) ? 0 : 1;
        }

        var next = 0;
        for (var i = 0; i < defenders.Count; i++)
        {
            if (!defenders[i].IsAlive())
            {
                continue;
            }

            if (receivers == 0)
            {
                defenders[i].SetTargetAI(carriers.Count > 0 ? carriers[0] : null);
                continue;
            }

            // The k-th receiver in roster order, k counting round the receivers.
            var k = next++ % receivers;
            for (var c = 0; c < carriers.Count; c++)
            {
                if (ReferenceEquals(carriers[c], holder))
                {
                    continue;
                }

                if (k-- == 0)
                {
                    defenders[i].SetTargetAI(carriers[c]);
                    break;
                }
            }
        }
    }

    /// <summary>Starts the attacking-play chase of every defender, in roster order.</summary>
    public void StartDefenders()
    {
        for (var i = 0; i < defenders.Count; i++)
        {
            if (defenders[i].IsAlive())
            {
                defenders[i].StartDefender();
            }
        }
    }

    /// <summary>Starts the defending-play chase of every defender, in roster order.</summary>
    public void StartDefendersAI()
    {
        for (var i = 0; i < defenders.Count; i++)
        {
            if (defenders[i].IsAlive())
            {
                defenders[i].StartDefenderAI();
            }
        }
    }

    /// <summary>Stops every chase; the defenders keep their last destination and speed.</summary>
    public void StopDefenders()
    {
        for (var i = 0; i < defenders.Count; i++)
        {
            if (defenders[i].IsAlive())
            {
                defenders[i].StopDefender();
            }
        }
    }

    /// <summary>Empties the roster before the next play is built.</summary>
    public void Clear()
    {
        isDefence = false;
        defenceCall = PlayCall.Chase;
        StopDefenders();
        userDefender = null;
        defenders.Clear();
    }

    /// <summary>The root object of every defender in roster order, then the user's defender's root if there is one.</summary>
    public List<SceneObject> GetDefenderObjects()
    {
        var objects = new List<SceneObject>(defenders.Count + 1);
        foreach (var defender in defenders)
        {
            if (defender.IsAlive())
            {
                objects.Add(defender.SceneObject.Root);
            }
        }

        if (userDefender.IsAlive())
        {
            objects.Add(userDefender.SceneObject.Root);
        }

        return objects;
    }
}
