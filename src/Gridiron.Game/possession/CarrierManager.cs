using Gridiron.Engine.Routines;
using Gridiron.Engine.Scene;
using Gridiron.Game.Match;

namespace Gridiron.Game.Possession;

/// <summary>
/// The roster of the user's attackers in a play: hands out the ball at "GO!", hands it on half a second after a
/// tackle, and ends the play when every attacker has been tackled.
/// </summary>
public sealed class CarrierManager : Behaviour
{
    private static readonly Wait checkPeriod = Wait.Seconds(0.1f);
    private static readonly Wait sideChangeDelay = Wait.Seconds(2f);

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
    public void Clear()
    {
        if (checker is not null)
        {
            checker.Stop();
            checker = null;
        }

        isOpen = false;
        ballCarriers.Clear();
    }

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
            if (ballCarriers.Count > 0)
            {
                ball.WarpToCarrier(ballCarriers[Random.Range(0, ballCarriers.Count)]);
            }
        }

        for (var i = 0; i < ballCarriers.Count; i++)
        {
            var carrier = ballCarriers[i];
            if (!ReferenceEquals(carrier, currentCarrier))
            {
                carrier.StartIdleRoutine();
            }
        }

        checker = StartRoutine(Checker());
    }

    /// <summary>The roster list itself, not a copy.</summary>
    public List<BallCarrier> GetBallCarriers() => ballCarriers;

    /// <summary>Records the carrier that took the ball last.</summary>
    public void SetCurrentCarrier(BallCarrier carrier) => currentCarrier = carrier;

    /// <summary>The carrier that took the ball last, or none.</summary>
    public BallCarrier? GetCurrentCarrier() => currentCarrier.IsAlive() ? currentCarrier : null;

    /// <summary>A new list of every roster carrier's root object, in roster order.</summary>
    public List<SceneObject> GetCarrierObjects()
    {
        var objects = new List<SceneObject>(ballCarriers.Count);
        foreach (var carrier in ballCarriers)
        {
            objects.Add(carrier.SceneObject.Root);
        }

        return objects;
    }

    /// <summary>A tackled carrier dropped the ball: if anyone is left, the ball goes to one of them shortly.</summary>
    public void BallDetachedHandler()
    {
        if (ballCarriers.Count != 0)
        {
            StartRoutine(PassBallToRandomCarrierRoutine(0.5f));
        }
    }

    private IEnumerator<Wait> PassBallToRandomCarrierRoutine(float delay)
    {
        yield return Wait.Seconds(delay);
        if (ballCarriers.Count == 0 || !ball.IsAlive())
        {
            yield break;
        }

        ball.WarpToCarrier(ballCarriers[Random.Range(0, ballCarriers.Count)]);
    }

    private IEnumerator<Wait> Checker()
    {
        while (true)
        {
            if (ballCarriers.Count != 0)
            {
                yield return checkPeriod;
                continue;
            }

            TimeManager.instance?.StopTimer();
            DanceManager.instance?.StartDance("Home");
            GameManager.instance?.RaiseEndPlay();
            yield return sideChangeDelay;
            SideManager.instance?.SideChanger();
            yield return checkPeriod;
        }
    }
}
