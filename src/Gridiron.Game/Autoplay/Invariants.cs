using System.Globalization;
using Gridiron.Engine;
using Gridiron.Engine.Scene;
using Gridiron.Game.Match;
using Gridiron.Game.Players;
using Gridiron.Game.Possession;
using Gridiron.Game.Scenes;
using Gridiron.Game.Services;

namespace Gridiron.Game.Autoplay;

/// <summary>
/// Checks what must hold in the match scene between frames: one holder per ball and the two agreeing on it, a carrier
/// in at most one roster, no destroyed player in a roster, every player of the play inside the walls, scores that
/// never fall, a clock that never rises, one
/// game manager and time manager, and an ad manager that owns the scene (others may live beside it). Outside the
/// match scene it checks nothing.
/// </summary>
/// <remarks>
/// Scores and the clock are compared with the previous check, so one checker watches one host from frame to frame;
/// a new match (new managers) starts the comparison afresh. Allocates nothing while the rules hold.
/// </remarks>
public sealed class Invariants
{
    private readonly List<Ball> balls = [];
    private readonly List<AIBall> aiBalls = [];
    private readonly List<BallCarrier> carriers = [];
    private readonly List<BallCarrierAI> aiCarriers = [];
    private readonly List<CarrierManager> rosters = [];
    private readonly List<CarrierAIManager> aiRosters = [];
    private readonly List<DefenderManager> defenderRosters = [];
    private readonly List<GameManager> gameManagers = [];
    private readonly List<TimeManager> timeManagers = [];
    private readonly List<AdManager> adManagers = [];

    private ScoreManager? lastScores;
    private int lastHome;
    private int lastAway;
    private TimeManager? lastClock;
    private float lastTime;

    /// <summary>How many checks ran in the match scene.</summary>
    public long MatchChecks { get; private set; }

    /// <summary>Checks every rule; throws <see cref="InvariantViolation"/> at the first broken one.</summary>
    public void Check(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (host.ActiveScene != GameSetup.MatchScene)
        {
            lastScores = null;
            lastClock = null;
            return;
        }

        MatchChecks++;
        CheckManagers(host);
        CheckBalls(host);
        CheckRosters(host);
        CheckInsideWalls(host);
        CheckScoresAndClock(host);
    }

    private static InvariantViolation Broken(GameHost host, string what) =>
        new(string.Create(CultureInfo.InvariantCulture, $"frame {host.Time.FrameCount} (real time {host.Time.RealTime:0.###} s): {what}"));

    private static string Name(Behaviour b) => b.SceneObject.Root.Name + "/" + b.SceneObject.Name;

    private void CheckManagers(GameHost host)
    {
        ExactlyOne(host, gameManagers, nameof(GameManager));
        ExactlyOne(host, timeManagers, nameof(TimeManager));
        OneOwner(host, adManagers, AdManager.instance, nameof(AdManager));
    }

    // A second ad manager may register its own handlers; one of them must own the scene, for time-up to reach it.
    private static void OneOwner<T>(GameHost host, List<T> found, T? owner, string name)
        where T : Behaviour
    {
        found.Clear();
        host.FindBehaviours(found);
        if (owner is null || !found.Contains(owner))
        {
            throw Broken(host, $"no {name} owns the match scene ({found.Count} alive)");
        }
    }

    private static void ExactlyOne<T>(GameHost host, List<T> found, string name)
        where T : Behaviour
    {
        found.Clear();
        host.FindBehaviours(found);
        if (found.Count != 1)
        {
            throw Broken(host, $"{found.Count} {name} instances are alive in the match scene, not one");
        }
    }

    private void CheckBalls(GameHost host)
    {
        CheckPossession(host, balls, carriers);
        CheckPossession(host, aiBalls, aiCarriers);
    }

    private static void CheckPossession<TBall, TCarrier>(GameHost host, List<TBall> balls, List<TCarrier> carriers)
        where TBall : Behaviour, IBall<TCarrier>
        where TCarrier : Behaviour, ICarrier<TBall>
    {
        balls.Clear();
        carriers.Clear();
        host.FindBehaviours(balls);
        host.FindBehaviours(carriers);
        foreach (var ball in balls)
        {
            var holders = 0;
            foreach (var c in carriers)
            {
                if (ReferenceEquals(c.HeldBall, ball))
                {
                    holders++;
                    if (!ReferenceEquals(ball.Carrier, c))
                    {
                        throw Broken(host, $"carrier {Name(c)} holds the ball {Name(ball)}, but the ball names {Describe(ball.Carrier)}");
                    }
                }
            }

            if (holders > 1)
            {
                throw Broken(host, $"the ball {Name(ball)} is held by {holders} carriers");
            }

            var holder = ball.Carrier;
            if (holder.IsAlive() && !ReferenceEquals(holder.HeldBall, ball))
            {
                throw Broken(host, $"the ball {Name(ball)} names {Name(holder)} as its carrier, who holds {Describe(holder.HeldBall)}");
            }
        }

        foreach (var c in carriers)
        {
            var holds = c.HeldBall.IsAlive();
            if (c.IsCarrier() != holds)
            {
                throw Broken(host, $"carrier {Name(c)} has isCarrier {c.IsCarrier()} but {(holds ? "holds" : "does not hold")} a ball");
            }
        }
    }

    private void CheckRosters(GameHost host)
    {
        rosters.Clear();
        aiRosters.Clear();
        defenderRosters.Clear();
        host.FindBehaviours(rosters);
        host.FindBehaviours(aiRosters);
        host.FindBehaviours(defenderRosters);

        // Carriers of one side can only sit in that side's rosters, so each side is counted on its own.
        CheckCarrierRosters<CarrierManager, BallCarrier>(host, rosters);
        CheckCarrierRosters<CarrierAIManager, BallCarrierAI>(host, aiRosters);

        foreach (var roster in defenderRosters)
        {
            foreach (var d in roster.defenders)
            {
                if (!d.IsAlive())
                {
                    throw Broken(host, $"the roster {Name(roster)} lists a destroyed defender {Describe(d)}");
                }
            }

            if (roster.userDefender is { } user && !user.IsAlive())
            {
                throw Broken(host, $"the roster {Name(roster)} keeps a destroyed user defender {Describe(user)}");
            }
        }
    }

    // Every player still in the play stands inside the walls; a body may sink into a wall a little while pressed on it.
    private void CheckInsideWalls(GameHost host)
    {
        var area = host.FindBehaviour<PlayingArea>();
        if (area is null)
        {
            return;
        }

        foreach (var roster in rosters)
        {
            foreach (var c in roster.GetBallCarriers())
            {
                Inside(host, area, c);
            }
        }

        foreach (var roster in aiRosters)
        {
            foreach (var c in roster.GetBallCarriers())
            {
                Inside(host, area, c);
            }
        }

        foreach (var roster in defenderRosters)
        {
            foreach (var d in roster.defenders)
            {
                Inside(host, area, d);
            }

            if (roster.userDefender.IsAlive())
            {
                Inside(host, area, roster.userDefender);
            }
        }
    }

    private static void Inside(GameHost host, PlayingArea area, Behaviour player)
    {
        const float sink = 0.15f;
        var p = player.SceneObject.Root.Position;
        if (player.IsAlive() && !area.Contains(p, sink))
        {
            throw Broken(host, string.Create(CultureInfo.InvariantCulture, $"{Name(player)} stands outside the walls at ({p.X:0.##}, {p.Z:0.##})"));
        }
    }

    private static void CheckCarrierRosters<TRoster, TCarrier>(GameHost host, List<TRoster> rosters)
        where TRoster : Behaviour, ICarrierRoster<TCarrier>
        where TCarrier : Behaviour
    {
        foreach (var roster in rosters)
        {
            foreach (var c in roster.GetBallCarriers())
            {
                if (!c.IsAlive())
                {
                    throw Broken(host, $"the roster {Name(roster)} lists a destroyed carrier {Describe(c)}");
                }

                var seen = 0;
                foreach (var other in rosters)
                {
                    seen += Occurrences(other.GetBallCarriers(), c);
                }

                if (seen > 1)
                {
                    throw Broken(host, $"carrier {Name(c)} is listed {seen} times in the rosters");
                }
            }
        }
    }

    private static int Occurrences<T>(List<T> list, T item)
        where T : class
    {
        var n = 0;
        foreach (var x in list)
        {
            if (ReferenceEquals(x, item))
            {
                n++;
            }
        }

        return n;
    }

    private void CheckScoresAndClock(GameHost host)
    {
        var scores = ScoreManager.instance;
        if (scores.IsAlive())
        {
            if (ReferenceEquals(scores, lastScores) && (scores.homeTeamScore < lastHome || scores.awayTeamScore < lastAway))
            {
                throw Broken(host, $"the score fell from {lastHome}-{lastAway} to {scores.homeTeamScore}-{scores.awayTeamScore}");
            }

            lastScores = scores;
            lastHome = scores.homeTeamScore;
            lastAway = scores.awayTeamScore;
        }

        var clock = TimeManager.instance;
        if (clock.IsAlive())
        {
            // The clock's last step may overshoot below zero; time-up then sets it to exactly zero.
            var timeUpClamp = lastTime < 0f && clock.totalTime == 0f;
            if (ReferenceEquals(clock, lastClock) && clock.totalTime > lastTime && !timeUpClamp)
            {
                throw Broken(host, string.Create(CultureInfo.InvariantCulture, $"the match clock rose from {lastTime:0.###} s to {clock.totalTime:0.###} s"));
            }

            lastClock = clock;
            lastTime = clock.totalTime;
        }
    }

    private static string Describe(Behaviour? b) =>
        b is null ? "none" : b.IsAlive() ? Name(b) : $"'{b.SceneObject.Name}' (destroyed)";
}
