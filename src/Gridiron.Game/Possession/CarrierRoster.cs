using Gridiron.Engine.Routines;
using Gridiron.Engine.Scene;
using Gridiron.Game.Match;
using Gridiron.Game.Players;

namespace Gridiron.Game.Possession;

/// <summary>What the roster of either side offers the match's rule checks and the defenders: its attackers.</summary>
/// <typeparam name="TCarrier">The carriers of the roster's side.</typeparam>
public interface ICarrierRoster<TCarrier>
    where TCarrier : class
{
    /// <summary>The attackers still in the play, in the order they were added: the list itself, not a copy.</summary>
    List<TCarrier> GetBallCarriers();
}

/// <summary>What a roster hands the shared piece: the fields it keeps as its own.</summary>
internal interface IRosterOwner<TBall, TCarrier> : ICarrierRoster<TCarrier>
    where TBall : class
    where TCarrier : class
{
    /// <summary>The play's ball.</summary>
    TBall? Ball { get; }

    /// <summary>True when this roster runs the coming play.</summary>
    bool IsOpen { get; set; }

    /// <summary>The running end-of-play watch.</summary>
    Routine? Checker { get; set; }
}

/// <summary>
/// The roster's mechanics, the same for both sides: the ball to a random attacker at "GO!", the ball to a random
/// remaining attacker half a second after a tackle, and the end of the play once every attacker has been tackled.
/// </summary>
/// <remarks>
/// Each roster owns one and runs its routines as its own, so they end with the roster. The sides differ in their
/// name (the side that attacked, for the celebration), in what each attacker is told at "GO!" and when the roster is
/// cleared, and in whether the end-of-play signal comes before the celebration or after it.
/// </remarks>
internal sealed class CarrierRoster<TOwner, TBall, TCarrier>
    where TOwner : Behaviour, IRosterOwner<TBall, TCarrier>
    where TBall : Behaviour, IBall<TCarrier>
    where TCarrier : Behaviour
{
    private const float handOnDelay = 0.5f;
    private static readonly Wait checkPeriod = Wait.Seconds(0.1f);
    private static readonly Wait sideChangeDelay = Wait.Seconds(CarrierRosters.SideChangeDelay);

    private readonly TOwner owner;
    private readonly string side;
    private readonly bool endPlayBeforeDance;
    private readonly Action<TCarrier> startHook;
    private readonly Action<TCarrier>? clearHook;

    /// <summary>Creates the piece for a roster.</summary>
    /// <param name="owner">The roster whose fields and routines the piece uses.</param>
    /// <param name="side">The attacking side's name, "Home" or "Away", handed to the celebration.</param>
    /// <param name="endPlayBeforeDance">True when the end-of-play signal is raised before the celebration starts.</param>
    /// <param name="startHook">Told every attacker at "GO!", in roster order, after the ball has been handed out.</param>
    /// <param name="clearHook">Told every attacker still in the roster when it is cleared, before it is emptied.</param>
    public CarrierRoster(TOwner owner, string side, bool endPlayBeforeDance, Action<TCarrier> startHook, Action<TCarrier>? clearHook = null)
    {
        this.owner = owner;
        this.side = side;
        this.endPlayBeforeDance = endPlayBeforeDance;
        this.startHook = startHook;
        this.clearHook = clearHook;
    }

    /// <summary>Stops the watch, closes the roster, tells the clear hook and empties the roster.</summary>
    public void Clear()
    {
        var checker = owner.Checker;
        if (checker is not null)
        {
            checker.Stop();
            owner.Checker = null;
        }

        owner.IsOpen = false;
        var carriers = owner.GetBallCarriers();
        if (clearHook is not null)
        {
            for (var i = 0; i < carriers.Count; i++)
            {
                clearHook(carriers[i]);
            }
        }

        carriers.Clear();
    }

    /// <summary>The ball to a random attacker, the start hook on every attacker, then the watch starts.</summary>
    /// <remarks>An empty roster hands out nothing; its watch then ends the play at once.</remarks>
    public void HandOut()
    {
        var carriers = owner.GetBallCarriers();
        var ball = owner.Ball;
        if (ball.IsAlive() && carriers.Count > 0)
        {
            ball.WarpToCarrier(carriers[owner.Random.Range(0, carriers.Count)]);
        }

        for (var i = 0; i < carriers.Count; i++)
        {
            startHook(carriers[i]);
        }

        owner.Checker = owner.StartRoutine(Checker());
    }

    /// <summary>A tackled carrier dropped the ball: if anyone is left, the ball goes to one of them shortly.</summary>
    public void BallDetached()
    {
        if (owner.GetBallCarriers().Count != 0)
        {
            owner.StartRoutine(PassBallToRandomCarrierRoutine(handOnDelay));
        }
    }

    /// <summary>A new list of every roster carrier's root object, in roster order.</summary>
    public List<SceneObject> GetCarrierObjects()
    {
        var carriers = owner.GetBallCarriers();
        var objects = new List<SceneObject>(carriers.Count);
        foreach (var carrier in carriers)
        {
            objects.Add(carrier.SceneObject.Root);
        }

        return objects;
    }

    private IEnumerator<Wait> PassBallToRandomCarrierRoutine(float delay)
    {
        yield return Wait.Seconds(delay);
        var carriers = owner.GetBallCarriers();
        var ball = owner.Ball;
        if (carriers.Count == 0 || !ball.IsAlive())
        {
            yield break;
        }

        ball.WarpToCarrier(carriers[owner.Random.Range(0, carriers.Count)]);
    }

    private IEnumerator<Wait> Checker()
    {
        while (true)
        {
            if (owner.GetBallCarriers().Count != 0)
            {
                yield return checkPeriod;
                continue;
            }

            TimeManager.instance?.StopTimer();
            if (endPlayBeforeDance)
            {
                GameManager.instance?.RaiseEndPlay();
                DanceManager.instance?.StartDance(side);
            }
            else
            {
                DanceManager.instance?.StartDance(side);
                GameManager.instance?.RaiseEndPlay();
            }

            yield return sideChangeDelay;
            SideManager.instance?.SideChanger();
            yield return checkPeriod;
        }
    }
}

/// <summary>What a tackle does to the rosters of either side.</summary>
internal static class CarrierRosters
{
    /// <summary>Seconds from the last tackle of a play to the side change.</summary>
    public const float SideChangeDelay = 2f;

    /// <summary>
    /// A tackled carrier leaves his roster, then the defenders are dealt out again over the rest, or stopped when
    /// nobody is left (also when there is no roster).
    /// </summary>
    public static void LeaveAfterTackle<TCarrier>(ICarrierRoster<TCarrier>? roster, TCarrier carrier, Action<DefenderManager> redeal)
        where TCarrier : class
    {
        var carriers = roster?.GetBallCarriers();
        carriers?.Remove(carrier);
        var defenders = DefenderManager.instance;
        if (defenders.IsAlive())
        {
            if (carriers is null || carriers.Count == 0)
            {
                defenders.StopDefenders();
            }
            else
            {
                redeal(defenders);
            }
        }
    }
}
