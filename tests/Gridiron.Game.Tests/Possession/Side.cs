using System.Numerics;
using Gridiron.Engine.Physics;
using Gridiron.Engine.Scene;
using Gridiron.Game.Possession;

namespace Gridiron.Game.Tests.Possession;

/// <summary>
/// One side of the possession fixture (the user's ball, carriers and roster, or the computer's), seen through what
/// both sides offer, so that a test of a shared mechanism runs over both as a table.
/// </summary>
/// <remarks>
/// The computer's carriers look for team-mates behind them: <see cref="Ahead"/> turns a spot in front of a searcher
/// facing +z into the same spot in the computer's cone, so one table of positions serves both.
/// </remarks>
internal sealed class Side
{
    public const string User = "user";
    public const string Computer = "computer";

    private Side(bool computer) => IsComputer = computer;

    public static TheoryData<string> Both => new() { User, Computer };

    public bool IsComputer { get; }

    public static Side Of(string name) => name switch
    {
        User => new Side(computer: false),
        Computer => new Side(computer: true),
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, "a side is \"user\" or \"computer\""),
    };

    /// <summary>Where a spot in front of a searcher facing +z lies for this side's cone.</summary>
    public Vector3 Ahead(Vector3 p) => IsComputer ? new Vector3(p.X, p.Y, -p.Z) : p;

    /// <summary>A listened carrier (see <see cref="PossessionFixture"/>); <paramref name="colliderRadius"/> sizes its sphere.</summary>
    public ICarrier Carrier(PossessionFixture f, string name, Vector3 position, float colliderRadius = 0.4f)
    {
        ArgumentNullException.ThrowIfNull(f);
        void Size(Behaviour c) => c.SceneObject.GetBehaviour<SphereCollider>()!.Radius = colliderRadius;
        return IsComputer ? f.AICarrier(name, position, configure: Size) : f.Carrier(name, position, configure: Size);
    }

    /// <summary>A listened ball with a model and a trigger sphere.</summary>
    public Behaviour Ball(PossessionFixture f, Vector3 position, float speed = 10f)
    {
        ArgumentNullException.ThrowIfNull(f);
        return IsComputer ? f.AIBall(position, speed) : f.Ball(position, speed);
    }

    public static void Warp(Behaviour ball, ICarrier carrier)
    {
        switch (ball)
        {
            case Ball b:
                b.WarpToCarrier((BallCarrier)carrier);
                break;
            default:
                ((AIBall)ball).WarpToCarrier((BallCarrierAI)carrier);
                break;
        }
    }

    public static void Move(Behaviour ball, ICarrier carrier)
    {
        switch (ball)
        {
            case Ball b:
                b.MoveToCarrier((BallCarrier)carrier);
                break;
            default:
                ((AIBall)ball).MoveToCarrier((BallCarrierAI)carrier);
                break;
        }
    }

    /// <summary>The carrier the ball names, as the field stands.</summary>
    public static ICarrier? CarrierOf(Behaviour ball) => ball switch
    {
        Ball b => b.carrier,
        _ => ((AIBall)ball).carrier,
    };

    /// <summary>The ball the carrier holds, as the field stands.</summary>
    public static Behaviour? BallOf(ICarrier carrier) => carrier switch
    {
        BallCarrier c => c.ball,
        _ => ((BallCarrierAI)carrier).ball,
    };

    public static bool Blocked(Behaviour ball) => ball switch
    {
        Ball b => b.blockedTrigger,
        _ => ((AIBall)ball).blockedTrigger,
    };

    public static SceneObject Model(Behaviour ball) => ball switch
    {
        Ball b => b.model!,
        _ => ((AIBall)ball).model!,
    };

    public static void Detach(Behaviour ball)
    {
        switch (ball)
        {
            case Ball b:
                b.DetachBall();
                break;
            default:
                ((AIBall)ball).DetachBall();
                break;
        }
    }

    /// <summary>Listens to the ball's detach and change-of-carrier events, in that order of attachment.</summary>
    public static void Listen(Behaviour ball, Action detached, Action changed)
    {
        switch (ball)
        {
            case Ball b:
                b.OnBallDetachedEvent += () => detached();
                b.OnBallChangedCarrier += () => changed();
                break;
            default:
                var a = (AIBall)ball;
                a.OnBallDetachedEvent += () => detached();
                a.OnBallChangedCarrier += () => changed();
                break;
        }
    }

    /// <summary>Listens to a carrier's ball-received event.</summary>
    public static void OnReceived(ICarrier carrier, Action received)
    {
        switch (carrier)
        {
            case BallCarrier c:
                c.OnBallReceivedEvent += () => received();
                break;
            default:
                ((BallCarrierAI)carrier).OnBallReceivedEvent += () => received();
                break;
        }
    }

    /// <summary>Listens to a carrier's tackle event.</summary>
    public static void OnCaught(ICarrier carrier, Action<ICarrier> caught)
    {
        switch (carrier)
        {
            case BallCarrier c:
                c.OnGotCaughtEvent += x => caught(x);
                break;
            default:
                ((BallCarrierAI)carrier).OnGotCaughtEvent += x => caught(x);
                break;
        }
    }

    public static void Touch(Behaviour ball, Collider other) => ((ITriggerListener)ball).OnTriggerEnter(other);

    public static IReadOnlyList<ICarrier> InRange(ICarrier searcher, float angle, float? radius = null) => searcher switch
    {
        BallCarrier c => radius is { } r ? c.GetBallCarriersInRange(angle, r) : c.GetBallCarriersInRange(angle),
        _ => radius is { } r ? ((BallCarrierAI)searcher).GetBallCarriersInRange(angle, r) : ((BallCarrierAI)searcher).GetBallCarriersInRange(angle),
    };

    public static ICarrier? Closest(ICarrier searcher, float angle) => searcher switch
    {
        BallCarrier c => c.GetClosestBallCarrierInRange(angle),
        _ => ((BallCarrierAI)searcher).GetClosestBallCarrierInRange(angle),
    };

    public void Enlist(PossessionFixture f, ICarrier carrier)
    {
        ArgumentNullException.ThrowIfNull(f);
        if (IsComputer)
        {
            f.AIRoster.AddCarrier((BallCarrierAI)carrier);
        }
        else
        {
            f.Roster.AddCarrier((BallCarrier)carrier);
        }
    }

    /// <summary>Opens this side's roster for a play with the given ball.</summary>
    public void Open(PossessionFixture f, Behaviour ball, bool open = true)
    {
        ArgumentNullException.ThrowIfNull(f);
        ArgumentNullException.ThrowIfNull(ball);
        if (IsComputer)
        {
            f.AIRoster.SetInitial(open, ball.SceneObject);
        }
        else
        {
            f.Roster.SetInitial(open, ball.SceneObject);
        }
    }

    public void InitialStart(PossessionFixture f)
    {
        ArgumentNullException.ThrowIfNull(f);
        if (IsComputer)
        {
            f.AIRoster.InitialStart();
        }
        else
        {
            f.Roster.InitialStart();
        }
    }

    public void Clear(PossessionFixture f)
    {
        ArgumentNullException.ThrowIfNull(f);
        if (IsComputer)
        {
            f.AIRoster.Clear();
        }
        else
        {
            f.Roster.Clear();
        }
    }

    /// <summary>The roster's list itself.</summary>
    public IReadOnlyList<ICarrier> Carriers(PossessionFixture f)
    {
        ArgumentNullException.ThrowIfNull(f);
        return IsComputer ? f.AIRoster.ballCarriers : f.Roster.ballCarriers;
    }

    public ICarrier? CurrentCarrier(PossessionFixture f)
    {
        ArgumentNullException.ThrowIfNull(f);
        return IsComputer ? f.AIRoster.currentCarrier : f.Roster.currentCarrier;
    }

    public List<SceneObject> CarrierObjects(PossessionFixture f)
    {
        ArgumentNullException.ThrowIfNull(f);
        return IsComputer ? f.AIRoster.GetCarrierObjects() : f.Roster.GetCarrierObjects();
    }

    public Gridiron.Engine.Routines.Routine? Checker(PossessionFixture f)
    {
        ArgumentNullException.ThrowIfNull(f);
        return IsComputer ? f.AIRoster.checker : f.Roster.checker;
    }

    public bool IsOpen(PossessionFixture f)
    {
        ArgumentNullException.ThrowIfNull(f);
        return IsComputer ? f.AIRoster.isOpen : f.Roster.isOpen;
    }

    public Behaviour? RosterBall(PossessionFixture f)
    {
        ArgumentNullException.ThrowIfNull(f);
        return IsComputer ? f.AIRoster.ball : f.Roster.ball;
    }
}
