using System.Globalization;
using System.Numerics;
using Gridiron.Engine;
using Gridiron.Engine.Input;
using Gridiron.Engine.Scene;
using Gridiron.Engine.Timing;
using Gridiron.Engine.UI;
using Gridiron.Game.Match;
using Gridiron.Game.Players;
using Gridiron.Game.Possession;
using Gridiron.Game.Scenes;
using Gridiron.Game.Services;

namespace Gridiron.Game.Autoplay;

/// <summary>A rule of the match that must hold between frames was broken; the message says which and where.</summary>
public sealed class InvariantViolation : Exception
{
    /// <summary>Creates the error.</summary>
    public InvariantViolation(string message)
        : base(message)
    {
    }

    /// <summary>Creates the error with its cause.</summary>
    public InvariantViolation(string message, Exception inner)
        : base(message, inner)
    {
    }

    /// <summary>Creates an empty error.</summary>
    public InvariantViolation()
    {
    }
}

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

/// <summary>Runs the match invariants every frame; add it to a scene object in soaks, fuzzing and debug runs.</summary>
/// <remarks>
/// It checks after its own update, so rules are seen as the other behaviours left them; the exception it throws goes
/// the engine's way (logged, the watch disabled, or rethrown by hosts that rethrow).
/// </remarks>
public sealed class InvariantWatch : Behaviour, IUpdate
{
    /// <summary>The checker, kept across frames for the score and clock comparisons.</summary>
    public Invariants Invariants { get; } = new();

    /// <inheritdoc/>
    public void Update() => Invariants.Check(Host);
}

/// <summary>
/// Plays the game with random pointer input for fuzzing: presses anywhere (a little off-screen too), drags, releases,
/// presses over whatever buttons are shown, frame times from 0 to 0.5 s, and the window hidden and shown at random.
/// </summary>
/// <remarks>Everything it draws comes from its own seeded source, so a seed replays the same run.</remarks>
public sealed class PointerFuzzer : IInputSource
{
    /// <summary>The longest frame it hands the host, in seconds of real time.</summary>
    public const float MaxFrameTime = 0.5f;

    private readonly GameHost host;
    private readonly RandomSource random;
    private readonly List<Button> buttons = [];
    private Vector2 position;
    private bool held;
    private bool hidden;

    /// <summary>Creates a fuzzer for a host; it sets itself as the host's input source.</summary>
    public PointerFuzzer(GameHost host, int seed)
    {
        ArgumentNullException.ThrowIfNull(host);
        this.host = host;
        random = new RandomSource(seed ^ 0x2F6B1D3);
        host.InputSource = this;
    }

    /// <summary>Presses begun anywhere.</summary>
    public long Presses { get; private set; }

    /// <summary>Presses begun over a shown, interactable button.</summary>
    public long ButtonPresses { get; private set; }

    /// <summary>Frames in which a held pointer moved.</summary>
    public long Drags { get; private set; }

    /// <summary>Releases.</summary>
    public long Releases { get; private set; }

    /// <summary>Times the window was hidden or shown again.</summary>
    public long FocusChanges { get; private set; }

    /// <summary>Frames run.</summary>
    public long Frames { get; private set; }

    /// <summary>Runs one frame of a random length, maybe after hiding or showing the window, then checks the rules.</summary>
    public void Step(Invariants invariants)
    {
        ArgumentNullException.ThrowIfNull(invariants);
        ToggleFocus();
        host.RunFrame(NextFrameTime());
        Frames++;
        invariants.Check(host);
    }

    /// <inheritdoc/>
    public void Poll(InputState input, GameTime time)
    {
        ArgumentNullException.ThrowIfNull(input);
        var roll = random.Range(0f, 1f);
        if (held)
        {
            if (roll < 0.2f)
            {
                held = false;
                Releases++;
            }
            else if (roll < 0.85f)
            {
                // Mostly short slides, now and then a jump across the screen (a second finger, a lost touch).
                position = roll < 0.8f
                    ? position + (random.InsideUnitCircle() * random.Range(0f, 250f))
                    : AnyPoint(input.ScreenSize);
                Drags++;
            }
        }
        else if (roll < 0.12f && PickButton(out var onButton))
        {
            position = onButton;
            held = true;
            Presses++;
            ButtonPresses++;
        }
        else if (roll < 0.4f)
        {
            position = AnyPoint(input.ScreenSize);
            held = true;
            Presses++;
        }

        input.SetPointer(held, position);
    }

    private float NextFrameTime()
    {
        var roll = random.Range(0f, 1f);
        return roll < 0.1f ? 0f
            : roll < 0.2f ? MaxFrameTime
            : roll < 0.25f ? 1e-4f
            : random.Range(0f, MaxFrameTime);
    }

    private void ToggleFocus()
    {
        if (host.Services.Get<ISocialSdk>() is not WindowSocial social)
        {
            return;
        }

        // Hidden now and then, for a few frames at a time.
        if (hidden ? random.Range(0f, 1f) < 0.05f : random.Range(0f, 1f) < 0.004f)
        {
            hidden = !hidden;
            FocusChanges++;
            social.NotifyWindowShown(!hidden);
        }
    }

    private Vector2 AnyPoint(Vector2 screen) =>
        new(random.Range(-20f, screen.X + 20f), random.Range(-20f, screen.Y + 20f));

    private bool PickButton(out Vector2 point)
    {
        buttons.Clear();
        host.FindBehaviours(buttons);
        for (var i = buttons.Count - 1; i >= 0; i--)
        {
            if (!buttons[i].IsActiveAndEnabled || !UISystem.IsInteractable(buttons[i]))
            {
                buttons.RemoveAt(i);
            }
        }

        if (buttons.Count == 0)
        {
            point = default;
            return false;
        }

        var rect = buttons[random.Range(0, buttons.Count)].ScreenRect;
        point = new Vector2(rect.X + random.Range(0f, rect.Width), rect.Y + random.Range(0f, rect.Height));
        return true;
    }
}
