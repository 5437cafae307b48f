using Gridiron.Engine.Routines;
using Gridiron.Engine.Scene;

namespace Gridiron.Game.Possession;

/// <summary>
/// The roster of the user's attackers in a play: hands out the ball at "GO!", hands it on half a second after a
/// tackle, and ends the play when every attacker has been tackled.
/// </summary>
public sealed class CarrierManager : Behaviour, IRosterOwner<Ball, BallCarrier>
{
    private readonly CarrierRoster<CarrierManager, Ball, BallCarrier> roster;

    /// <summary>The play's ball.</summary>
    public Ball? ball;

    /// <summary>The attackers still in the play, in the order they were added.</summary>
    public List<BallCarrier> ballCarriers = [];

    /// <summary>The carrier that took the ball last; nothing clears it.</summary>
    public BallCarrier? currentCarrier;

    /// <summary>True when this roster runs the coming play.</summary>
    public bool isOpen;

    /// <summary>The running end-of-play watch.</summary>
    public Routine? checker;

    /// <summary>Creates the roster: the user's side attacks as "Home", and its celebration starts before the end-of-play signal.</summary>
    public CarrierManager() => roster = new(this, "Home", endPlayBeforeDance: false, StartWandering);

    /// <summary>The scene's roster.</summary>
#pragma warning disable IDE1006 // the game's managers name their singleton "instance"
    public static CarrierManager? instance => SceneInstance<CarrierManager>.Value;
#pragma warning restore IDE1006

    /// <inheritdoc/>
    public override void OnCreate() => SceneInstance<CarrierManager>.TryClaim(this);

    /// <summary>Opens (or closes) the roster for the coming play and takes the ball on the given object.</summary>
    public void SetInitial(bool condition, SceneObject ball)
    {
        ArgumentNullException.ThrowIfNull(ball);
        isOpen = condition;
        this.ball = ball.GetBehaviour<Ball>();
    }

    /// <summary>Appends a carrier to the roster.</summary>
    public void AddCarrier(BallCarrier carrier) => ballCarriers.Add(carrier);

    /// <summary>Stops the watch, closes and empties the roster.</summary>
    public void Clear() => roster.Clear();

    /// <summary>Starts the play if this roster is open: the ball goes to a random attacker, the others wander.</summary>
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
    public List<BallCarrier> GetBallCarriers() => ballCarriers;

    /// <summary>Records the carrier that took the ball last.</summary>
    public void SetCurrentCarrier(BallCarrier carrier) => currentCarrier = carrier;

    /// <summary>The carrier that took the ball last, or none.</summary>
    public BallCarrier? GetCurrentCarrier() => currentCarrier.IsAlive() ? currentCarrier : null;

    /// <summary>A new list of every roster carrier's root object, in roster order.</summary>
    public List<SceneObject> GetCarrierObjects() => roster.GetCarrierObjects();

    /// <summary>A tackled carrier dropped the ball: if anyone is left, the ball goes to one of them shortly.</summary>
    public void BallDetachedHandler() => roster.BallDetached();

    /// <inheritdoc/>
    Ball? IRosterOwner<Ball, BallCarrier>.Ball => ball;

    /// <inheritdoc/>
    bool IRosterOwner<Ball, BallCarrier>.IsOpen
    {
        get => isOpen;
        set => isOpen = value;
    }

    /// <inheritdoc/>
    Routine? IRosterOwner<Ball, BallCarrier>.Checker
    {
        get => checker;
        set => checker = value;
    }

    // The holder of the first ball keeps still; everyone else runs ahead of him.
    private void StartWandering(BallCarrier carrier)
    {
        if (!ReferenceEquals(carrier, currentCarrier))
        {
            carrier.StartIdleRoutine();
        }
    }
}
