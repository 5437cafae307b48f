using System.Numerics;
using Gridiron.Engine;
using Gridiron.Engine.Input;
using Gridiron.Engine.Scene;
using Gridiron.Engine.Timing;
using Gridiron.Engine.UI;
using Gridiron.Game.League;
using Gridiron.Game.League.Records;
using Gridiron.Game.Match;
using Gridiron.Game.Players;
using Gridiron.Game.Possession;
using Gridiron.Game.Scenes;
using Gridiron.Game.Services;

namespace Gridiron.Game.Autoplay;

/// <summary>
/// Plays the game through the same pointer a person uses: it presses the menu's buttons, steers with the floating
/// joystick, lifts the finger to pass, and closes the interstitial card with its close button.
/// </summary>
/// <remarks>
/// <para>It reads the scene the way a player reads the screen (which buttons are shown and enabled, where the players
/// stand, which team-mate is lit) and writes only the frame's pointer. A click is a press at the button's centre and a
/// release on a later frame, so the engine sees it exactly as a tap.</para>
/// <para>Menu: a BUY button that can be pressed is pressed first, then CONTINUE or NEW SEASON, then PLAY; the table
/// button is left alone, so each visit goes through the screens once. Attacking: the holder runs for the end zone at
/// +z, bending away from defenders close by and from the sidelines, and the finger lifts (a pass) once a defender is
/// within reach and a team-mate is lit. Defending: the user's defender runs at the computer's holder, a little ahead
/// of him, or at the ball while it flies.</para>
/// <para>It decides from a log of what each frame showed. The expert reads the newest entry and aims every frame; the
/// novice (<see cref="AutoplayTuning.For"/>) reads the play as it was a quarter of a second ago, moves the stick four
/// times a second and each time a little off the line, lets go only for a team-mate it has seen lit for a while,
/// and in defence runs at where the holder was rather than ahead of him.</para>
/// <para>Matches are counted when the match scene gives way to the menu; the result is read from the match score
/// record then. Nothing here allocates per frame after the first frames of a scene.</para>
/// </remarks>
public sealed class AutoplayBot : IInputSource
{
    private const string buyLabel = "BUY";
    private const string continueLabel = "CONTINUE";
    private const string newSeasonLabel = "NEW SEASON";
    private const string playLabel = "PLAY";
    private const string resumeLabel = MainUIManager.ResumeLabel;
    private const int noiseSalt = 0x6E6F7669;

    private readonly GameHost host;
    private readonly ScoreRepo scores;
    private readonly List<Button> buttons = [];
    private readonly List<MatchResult> results = [];

    private int lastScene = -1;
    private Vector2 pointer;
    private bool held;
    private Button? clicking;
    private int clickFrames;
    private int pauseFrames;
    private int repressFrames;
    private bool steering;

    // A pass with a hold-free stick is a click on the holder: the frames of it still to come (lift, press, release).
    private int passClick;

    private HouseAdCard? card;
    private FloatingJoystick? joystick;
    private bool sceneScanned;

    private Vector3 lastTarget;
    private bool hasLastTarget;

    private readonly SightLog sights = new();
    private readonly RandomSource noise;
    private readonly BotPlaybook playbook;
    private double nextAimAt;
    private BallCarrier? seenLit;
    private double seenLitSince;

    /// <summary>Creates a bot for a host; <paramref name="scores"/> is the match score record the scenes share.</summary>
    public AutoplayBot(GameHost host, ScoreRepo scores, AutoplayTuning? tuning = null)
    {
        this.host = host ?? throw new ArgumentNullException(nameof(host));
        this.scores = scores ?? throw new ArgumentNullException(nameof(scores));
        Tuning = tuning ?? new AutoplayTuning();

        // The aim's wobble draws from a source of its own, so the game's own draws stay the seed's.
        noise = new RandomSource(unchecked(host.Options.Seed ^ noiseSalt));
        playbook = new BotPlaybook(host, Tuning);
    }

    /// <summary>Raised when a match has ended and the menu has come back, with the match's result.</summary>
    public event Action<MatchResult>? MatchEnded;

    /// <summary>Raised on the frame a click is completed (the release over the button), before the button reacts.</summary>
    public event Action<Button>? Clicking;

    /// <summary>How the bot clicks and steers.</summary>
    public AutoplayTuning Tuning { get; }

    /// <summary>Frames polled so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Matches finished so far.</summary>
    public int MatchesPlayed => results.Count;

    /// <summary>Matches the user's side won.</summary>
    public int Won { get; private set; }

    /// <summary>Matches the user's side lost.</summary>
    public int Lost { get; private set; }

    /// <summary>Matches that ended level.</summary>
    public int Drawn { get; private set; }

    /// <summary>Clicks completed on buttons.</summary>
    public int Clicks { get; private set; }

    /// <summary>Times the finger was lifted to pass.</summary>
    public int PassesTried { get; private set; }

    /// <summary>Every finished match, in order.</summary>
    public IReadOnlyList<MatchResult> Results => results;

    /// <summary>Play calls made so far (cards picked).</summary>
    public int CallsMade => playbook.Calls;

    /// <summary>Moves pressed so far (sprints, sidesteps and dives).</summary>
    public int MovesMade => playbook.Moves;

    /// <inheritdoc/>
    public void Poll(InputState input, GameTime time)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(time);
        Frames++;
        var scene = host.ActiveScene;
        if (scene != lastScene)
        {
            SceneChanged(lastScene, scene);
            lastScene = scene;
        }

        if (!sceneScanned)
        {
            card = host.FindBehaviour<HouseAdCard>();
            joystick = host.FindBehaviour<FloatingJoystick>();
            sceneScanned = true;
        }

        playbook.BeginFrame(input);
        Act(input, time);
        input.SetPointer(held, pointer);
    }

    private void SceneChanged(int from, int to)
    {
        held = false;
        clicking = null;
        steering = false;
        pauseFrames = Tuning.ClickPauseFrames;
        sceneScanned = false;
        hasLastTarget = false;
        card = null;
        joystick = null;
        sights.Clear();
        seenLit = null;
        playbook.Reset();
        if (from == GameSetup.MatchScene && to == GameSetup.MenuScene)
        {
            var s = scores.matchScore;
            var result = new MatchResult(results.Count + 1, s.homeName, s.awayName, s.homeScore, s.awayScore, host.Time.FrameCount);
            results.Add(result);
            if (s.homeScore > s.awayScore)
            {
                Won++;
            }
            else if (s.homeScore < s.awayScore)
            {
                Lost++;
            }
            else
            {
                Drawn++;
            }

            MatchEnded?.Invoke(result);
        }
    }

    private void Act(InputState input, GameTime time)
    {
        // A click under way runs to its release before anything else.
        if (clicking is not null)
        {
            clickFrames++;
            if (clickFrames >= Math.Max(1, Tuning.ClickHoldFrames))
            {
                Clicks++;
                Clicking?.Invoke(clicking);
                held = false;
                clicking = null;
                pauseFrames = Tuning.ClickPauseFrames;
            }

            return;
        }

        if (card.IsAlive() && card.IsOpen)
        {
            ClickWhenReady(card.CloseButton, input);
            return;
        }

        if (host.ActiveScene == GameSetup.MenuScene)
        {
            if (pauseFrames > 0)
            {
                pauseFrames--;
                return;
            }

            var next = PickMenuButton();
            if (next is not null)
            {
                ClickWhenReady(next, input);
            }

            return;
        }

        if (host.ActiveScene == GameSetup.MatchScene)
        {
            Play(input, time);
        }
    }

    // Lifts a finger that is still down first, so the press on the button is a fresh one.
    private void ClickWhenReady(Button? button, InputState input)
    {
        if (held)
        {
            held = false;
            steering = false;
            return;
        }

        if (button is null || !IsPressable(button))
        {
            return;
        }

        var r = button.ScreenRect;
        pointer = new Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f));
        _ = input;
        held = true;
        clicking = button;
        clickFrames = 0;
    }

    private Button? PickMenuButton()
    {
        buttons.Clear();
        host.FindBehaviours(buttons);
        Button? buy = null, onward = null, play = null, resume = null;
        for (var i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (!IsPressable(b))
            {
                continue;
            }

            switch (b.Text)
            {
                case buyLabel:
                    buy ??= b;
                    break;
                case continueLabel or newSeasonLabel:
                    onward ??= b;
                    break;
                case playLabel:
                    play ??= b;
                    break;
                case resumeLabel:
                    resume ??= b;
                    break;
            }
        }

        buttons.Clear();
        // A match stopped part-way is played on first, as a player picking up where he left off.
        return resume ?? buy ?? onward ?? play;
    }

    // Shown, enabled, and the top-most thing at its centre: what a player could tap.
    private bool IsPressable(Button b)
    {
        if (b.IsDestroyed || !b.IsActiveAndEnabled || !UISystem.IsInteractable(b))
        {
            return false;
        }

        var r = b.ScreenRect;
        if (r.Width <= 0f || r.Height <= 0f)
        {
            return false;
        }

        var hit = host.UI.HitTest(new Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f)));
        for (var o = hit?.SceneObject; o is not null; o = o.Parent)
        {
            if (ReferenceEquals(o, b.SceneObject))
            {
                return true;
            }
        }

        return false;
    }

    private void Play(InputState input, GameTime time)
    {
        if (passClick > 0)
        {
            ClickOnHolder();
            return;
        }

        Look(time);
        if (!sights.TryGet(time.RealTime, Tuning.ReactionDelay, out var seen))
        {
            // Not long enough in this scene to have seen anything yet.
            ReleaseStick();
            hasLastTarget = false;
            return;
        }

        // The wait before a pass counts only while a holder is seen with that team-mate lit: a loose ball between two
        // holders, or no play at all, starts it again.
        if (seen.Kind != SightKind.Attack)
        {
            seenLit = null;
        }

        switch (seen.Kind)
        {
            case SightKind.NoPlay:
                ReleaseStick();
                hasLastTarget = false;
                playbook.Countdown(input, time);
                break;
            case SightKind.Attack:
                Attack(input, time, seen);
                break;
            case SightKind.AttackBallLoose:
                // The ball is flying or being handed on: keep the stick where it is, the next holder runs with it.
                break;
            case SightKind.Defence:
                Defend(input, time, seen);
                break;
            default:
                ReleaseStick();
                break;
        }
    }

    // What the screen shows this frame, written into the sight log; the bot decides from the log.
    private void Look(GameTime time)
    {
        var timer = host.GetInstance<TimeManager>();
        var inPlay = time.TimeScale > 0f && timer is not null && timer.timerIsRunning;
        if (!inPlay)
        {
            sights.Begin(time.RealTime, SightKind.NoPlay);
            return;
        }

        var carriers = host.GetInstance<CarrierManager>();
        var defenders = host.GetInstance<DefenderManager>();
        if (carriers is not null && carriers.ballCarriers.Count > 0)
        {
            var holder = carriers.GetCurrentCarrier();
            if (holder is null || !holder.IsCarryingBall())
            {
                sights.Begin(time.RealTime, SightKind.AttackBallLoose);
                return;
            }

            ref var s = ref sights.Begin(time.RealTime, SightKind.Attack);
            s.Target = holder.SceneObject.Root.Position;
            s.Lit = LitMate(carriers, holder);
            if (defenders is not null)
            {
                var list = defenders.defenders;
                for (var i = 0; i < list.Count; i++)
                {
                    var d = list[i];
                    if (d.IsAlive() && d.IsActiveAndEnabled)
                    {
                        sights.AddDefender(d.SceneObject.Root.Position);
                    }
                }
            }

            return;
        }

        if (defenders is not null && defenders.userDefender.IsAlive())
        {
            var attackers = host.GetInstance<CarrierAIManager>();
            var holder = attackers?.GetCurrentCarrier();
            Vector3 target;
            if (holder is not null && holder.IsCarryingBall())
            {
                target = holder.SceneObject.Root.Position;
            }
            else if (attackers is not null && attackers.ball.IsAlive())
            {
                target = attackers.ball.SceneObject.Position;
            }
            else
            {
                sights.Begin(time.RealTime, SightKind.Nothing);
                return;
            }

            ref var s = ref sights.Begin(time.RealTime, SightKind.Defence);
            s.Target = target;
            s.Self = defenders.userDefender.SceneObject.Root.Position;
            return;
        }

        sights.Begin(time.RealTime, SightKind.Nothing);
    }

    private void Attack(InputState input, GameTime time, in Sight seen)
    {
        var p = seen.Target;
        var dir = new Vector2(0f, 1f);
        var nearest = float.MaxValue;
        var nearestAny = float.MaxValue;
        for (var i = 0; i < seen.DefenderCount; i++)
        {
            var q = sights.Defender(seen, i);
            var away = new Vector2(p.X - q.X, p.Z - q.Z);
            var dist = away.Length();
            nearestAny = MathF.Min(nearestAny, dist);
            var ahead = q.Z > p.Z - 1f;
            if (ahead && dist < nearest)
            {
                nearest = dist;
            }

            if (dist >= Tuning.AvoidRadius || dist < 1e-3f)
            {
                continue;
            }

            var w = (Tuning.AvoidRadius - dist) / Tuning.AvoidRadius * Tuning.AvoidStrength;
            if (ahead)
            {
                // Step round him rather than back: sideways away from him, towards the middle when dead ahead.
                var side = MathF.Abs(away.X) > 0.25f ? MathF.Sign(away.X) : (p.X > 0f ? -1f : 1f);
                dir += new Vector2(side * w, away.Y / dist * w * 0.5f);
            }
            else
            {
                dir += away / dist * w * 0.35f;
            }
        }

        var edge = Tuning.SidelineX;
        if (p.X > edge)
        {
            dir.X -= (p.X - edge) * 0.6f;
        }
        else if (p.X < -edge)
        {
            dir.X += (-edge - p.X) * 0.6f;
        }

        // How long the same team-mate has been seen lit: a person waits to be sure of the ring before letting go.
        if (!ReferenceEquals(seen.Lit, seenLit))
        {
            seenLit = seen.Lit;
            seenLitSince = seen.Time;
        }

        if (nearest < Tuning.PassDistance && steering && seen.Lit is not null && seen.Time - seenLitSince >= Tuning.LitBeforePass)
        {
            PassesTried++;
            ReleaseStick();
            repressFrames = Tuning.RepressFrames;
            if (HoldFree)
            {
                passClick = 3;
            }

            return;
        }

        playbook.Attack(input, time, p, nearest, nearestAny);
        Steer(input, time, dir);
    }

    // A team-mate whose ring is up in the receiver's colour: what the user sees as "he would get the pass".
    internal static BallCarrier? LitMate(CarrierManager carriers, BallCarrier holder)
    {
        var list = carriers.ballCarriers;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (ReferenceEquals(c, holder) || !c.IsAlive() || c.IsCarryingBall())
            {
                continue;
            }

            var ring = c.circleImage;
            if (ring.IsAlive() && ring.SceneObject.ActiveInHierarchy && ring.Color == c.whiteColor)
            {
                return c;
            }
        }

        return null;
    }

    private void Defend(InputState input, GameTime time, in Sight seen)
    {
        var target = seen.Target;
        var aim = target;
        if (hasLastTarget && time.FrameDelta > 0f)
        {
            var velocity = (target - lastTarget) / time.FrameDelta;
            if (velocity.LengthSquared() < 400f)
            {
                aim += velocity * Tuning.InterceptLead;
            }
        }

        lastTarget = target;
        hasLastTarget = true;
        var p = seen.Self;
        playbook.Defend(input, time, p, aim);
        Steer(input, time, new Vector2(aim.X - p.X, aim.Z - p.Z));
    }

    // Stick +x is field +x and stick +y is field +z; window pixels run y down.
    private void Steer(InputState input, GameTime time, Vector2 fieldDirection)
    {
        if (repressFrames > 0)
        {
            repressFrames--;
            return;
        }

        var size = input.ScreenSize;
        var anchor = new Vector2(size.X * Tuning.StickAnchorX, size.Y * Tuning.StickAnchorY);

        // A hold-free stick steers from the holder: the first press already says where to, never on him.
        if (!held && HoldFree && joystick!.Origin is { } origin && fieldDirection.LengthSquared() > 1e-8f)
        {
            var away = Vector2.Normalize(fieldDirection) * joystick.BaseRadius * joystick.PixelScale;
            pointer = origin + new Vector2(away.X, -away.Y);
            held = true;
            steering = true;
            return;
        }

        if (!held)
        {
            pointer = anchor;
            held = true;
            steering = true;
            return;
        }

        var length = fieldDirection.Length();
        if (length < 1e-4f)
        {
            return;
        }

        // A person moves the stick a few times a second, each time a little off the line he meant.
        if (Tuning.AimInterval > 0f)
        {
            if (time.RealTime < nextAimAt)
            {
                return;
            }

            nextAimAt = time.RealTime + Tuning.AimInterval;
        }

        if (Tuning.AimNoiseDegrees > 0f)
        {
            var off = noise.Range(-Tuning.AimNoiseDegrees, Tuning.AimNoiseDegrees) * (MathF.PI / 180f);
            var (sin, cos) = MathF.SinCos(off);
            fieldDirection = new Vector2((fieldDirection.X * cos) - (fieldDirection.Y * sin), (fieldDirection.X * sin) + (fieldDirection.Y * cos));
        }

        var radius = joystick.IsAlive() ? joystick.BaseRadius * joystick.PixelScale : 90f;
        var d = fieldDirection / length * radius * Tuning.StickDeflection;
        pointer = (joystick.IsAlive() && joystick.Visible ? joystick.BasePosition : anchor) + new Vector2(d.X, -d.Y);
    }

    private void ReleaseStick()
    {
        held = false;
        steering = false;
    }

    private bool HoldFree => joystick.IsAlive() && joystick.Mode == JoystickMode.HoldFree;

    // The finger already lifted: down on the holder, where the stick stands, and up again.
    private void ClickOnHolder()
    {
        passClick--;
        if (passClick == 1 && joystick.IsAlive())
        {
            pointer = joystick.BasePosition;
            held = true;
        }
        else
        {
            held = false;
        }
    }
}

/// <summary>One finished match as the match score record held it when the menu came back.</summary>
/// <param name="Number">1 for the first match the bot finished.</param>
/// <param name="HomeName">The user's team.</param>
/// <param name="AwayName">The opponent.</param>
/// <param name="HomeScore">The user's points.</param>
/// <param name="AwayScore">The opponent's points.</param>
/// <param name="Frame">The host's frame count when the menu came back.</param>
public sealed record MatchResult(int Number, string HomeName, string AwayName, int HomeScore, int AwayScore, long Frame);
