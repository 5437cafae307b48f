using System.Numerics;
using Gridiron.Engine.Routines;
using Gridiron.Engine.Scene;
using Gridiron.Game.Players;

namespace Gridiron.Game.Possession;

/// <summary>
/// The roster of the computer's attackers in a play: hands out the ball at "GO!" and starts every attacker's bot,
/// hands the ball on half a second after a tackle, and ends the play when every attacker has been tackled.
/// </summary>
public sealed class CarrierAIManager : Behaviour, IRosterOwner<AIBall, BallCarrierAI>
{
    private readonly CarrierRoster<CarrierAIManager, AIBall, BallCarrierAI> roster;

    /// <summary>The play's ball.</summary>
    public AIBall? ball;

    /// <summary>The attackers still in the play, in the order they were added.</summary>
    public List<BallCarrierAI> ballCarriers = [];

    /// <summary>The carrier that took the ball last; nothing clears it.</summary>
    public BallCarrierAI? currentCarrier;

    /// <summary>True when this roster runs the coming play.</summary>
    public bool isOpen;

    /// <summary>The running end-of-play watch.</summary>
    public Routine? checker;

    /// <summary>
    /// Creates the roster: the computer's side attacks as "Away", its end-of-play signal comes before the celebration,
    /// and every attacker's bot starts at "GO!" and stops when the roster is cleared.
    /// </summary>
    public CarrierAIManager() => roster = new(this, "Away", endPlayBeforeDance: true, static c => c.StartBot(), StopBot);

    /// <summary>The scene's roster.</summary>
#pragma warning disable IDE1006 // the game's managers name their singleton "instance"
    public static CarrierAIManager? instance => SceneInstance<CarrierAIManager>.Value;
#pragma warning restore IDE1006

    /// <inheritdoc/>
    public override void OnCreate() => SceneInstance<CarrierAIManager>.TryClaim(this);

    /// <summary>Opens (or closes) the roster for the coming play and takes the ball on the given object.</summary>
    public void SetInitial(bool condition, SceneObject ball)
    {
        ArgumentNullException.ThrowIfNull(ball);
        isOpen = condition;
        this.ball = ball.GetBehaviour<AIBall>();
    }

    /// <summary>Appends a carrier to the roster.</summary>
    public void AddCarrier(BallCarrierAI carrier) => ballCarriers.Add(carrier);

    /// <summary>Stops the watch, closes the roster, stops every remaining attacker's bot and empties the roster.</summary>
    public void Clear() => roster.Clear();

    /// <summary>Starts the play if this roster is open: the ball goes to a random attacker, every attacker's bot starts.</summary>
    /// <remarks>An empty open roster hands out nothing; its watch then ends the play at once.</remarks>
    public void InitialStart()
    {
        if (!isOpen)
        {
            return;
        }

        if (ball.IsAlive())
        {
            ball.OnBallDetachedEvent += BallDetachedHandler;
        }

        roster.HandOut();
    }

    /// <summary>The roster list itself, not a copy.</summary>
    public List<BallCarrierAI> GetBallCarriers() => ballCarriers;

    /// <summary>Records the carrier that took the ball last.</summary>
    public void SetCurrentCarrier(BallCarrierAI carrier) => currentCarrier = carrier;

    /// <summary>The carrier that took the ball last, or none.</summary>
    public BallCarrierAI? GetCurrentCarrier() => currentCarrier.IsAlive() ? currentCarrier : null;

    /// <summary>A new list of every roster carrier's root object, in roster order.</summary>
    public List<SceneObject> GetCarrierObjects() => roster.GetCarrierObjects();

    /// <summary>A new list of every roster carrier's own object (not its root), in roster order.</summary>
    /// <remarks>
    /// Unlike <see cref="GetCarrierObjects"/>, which hands the celebration whole players, this lists the objects
    /// the carriers sit on, the ones <see cref="GetClosestCarrier"/> compares with the asking attacker's own object.
    /// A carrier sits on the root of its player, so the two lists name the same objects in play.
    /// </remarks>
    public List<SceneObject> GetAllBallCarriers()
    {
        var objects = new List<SceneObject>(ballCarriers.Count);
        foreach (var carrier in ballCarriers)
        {
            objects.Add(carrier.SceneObject);
        }

        return objects;
    }

    /// <summary>The nearest other untackled roster carrier to <paramref name="carrier"/>; the earlier among equals; none if there is none.</summary>
    public SceneObject? GetClosestCarrier(SceneObject carrier)
    {
        ArgumentNullException.ThrowIfNull(carrier);
        var p = carrier.Position;
        SceneObject? best = null;
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i < ballCarriers.Count; i++)
        {
            var o = ballCarriers[i].SceneObject;
            if (ReferenceEquals(o, carrier))
            {
                continue;
            }

            var controller = o.GetBehaviour<OffenderAIController>();
            if (controller is not null && controller.GetGotCaught())
            {
                continue;
            }

            var d = Vector3.DistanceSquared(p, o.Position);
            if (d < bestDistance)
            {
                best = o;
                bestDistance = d;
            }
        }

        return best;
    }

    /// <summary>A tackled carrier dropped the ball: if anyone is left, the ball goes to one of them shortly.</summary>
    public void BallDetachedHandler() => roster.BallDetached();

    /// <inheritdoc/>
    AIBall? IRosterOwner<AIBall, BallCarrierAI>.Ball => ball;

    /// <inheritdoc/>
    bool IRosterOwner<AIBall, BallCarrierAI>.IsOpen
    {
        get => isOpen;
        set => isOpen = value;
    }

    /// <inheritdoc/>
    Routine? IRosterOwner<AIBall, BallCarrierAI>.Checker
    {
        get => checker;
        set => checker = value;
    }

    // Whatever its attacker was doing stops with the roster: the next play builds new ones.
    private static void StopBot(BallCarrierAI carrier)
    {
        if (carrier.IsAlive())
        {
            carrier.StopBot();
        }
    }
}
