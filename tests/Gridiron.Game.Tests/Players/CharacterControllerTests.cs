/*
 * Checks the player controller as a whole: its set-up, steering by the stick, the choice of a pass
 * receiver and what a tackle does to it. RunnerField builds the scene the tests share, joining one
 * stick and one input manager to each runner it spawns. A test that needs the ball spawns its
 * runners, adds a ball, lets the field settle and then warps the ball to the holder, which starts
 * the first look for a receiver at once. Hold and Lift play the finger, and physics steps or
 * simulated time carry it through the input manager to the controller.
 */
using System.Numerics;
using Gridiron.Engine.Animation;
using Gridiron.Engine.Physics;
using Gridiron.Engine.Rendering;
using Gridiron.Engine.Scene;
using Gridiron.Engine.UI;
using Gridiron.Game.League.Records;
using Gridiron.Game.Players;
using Gridiron.Game.Players.Model;
using Gridiron.Game.Presentation;
using Gridiron.Game.Tests.Possession;

namespace Gridiron.Game.Tests.Players;

public sealed class CharacterControllerTests
{
    /// <summary>The possession field plus the floating stick, the input manager and runners dressed as the home team.</summary>
    private sealed class RunnerField : IDisposable
    {
        private readonly TeamRepo teams;
        private readonly ScoreRepo score = new();

        /// <summary>
        /// A level of -1 writes no preference at all, so the runner meets a missing Speed entry; 0
        /// and above are stored. The level goes in before any runner exists, because OnCreate is
        /// where it raises movementSpeed.
        /// </summary>
        public RunnerField(int speedLevel = -1)
        {
            F = new PossessionFixture(prefs: p =>
            {
                if (speedLevel >= 0)
                {
                    p.Set("Speed", speedLevel);
                }
            });
            var home = new TeamUnit { name = "Home Team", primary = Color.Parse("#1E50C8") };
            teams = new TeamRepo([home]);
            // Teams are dressed and the home name is set before any runner is spawned, because a
            // runner takes on the home team's model in OnCreate.
            PlayerFigure.DressTeams(teams);
            score.SetHomeName("Home Team");
            var stick = new SceneObject("Joystick");
            Joystick = stick.AddBehaviour(new FloatingJoystick());
            var input = new SceneObject("Input");
            Input = input.AddBehaviour(new InputManager(), m => m.joystick = Joystick);
            F.Host.Instantiate(stick, Vector3.Zero);
            F.Host.Instantiate(input, Vector3.Zero);
            // Steering does nothing until the game is started, so the field starts it here; a test
            // of the waiting state has to switch it off again.
            F.Game.isStarted = true;
        }

        public PossessionFixture F { get; }

        public FloatingJoystick Joystick { get; }

        public InputManager Input { get; }

        /// <summary>
        /// Spawns a ball carrier and builds the controller onto it inside the configure callback,
        /// with its body, model slot and range display. The controller comes back through the
        /// captured local, so the return relies on Carrier running the callback before it returns.
        /// </summary>
        public CharacterController Runner(string name, Vector3 position, Quaternion? rotation = null)
        {
            CharacterController? runner = null;
            F.Carrier(name, position, rotation, configure: c =>
            {
                var o = c.SceneObject;
                var body = o.AddBehaviour(new Rigidbody(), b =>
                {
                    b.UseGravity = false;
                    b.Upright = true;
                });
                var modelSlot = new SceneObject("ModelSlot");
                modelSlot.SetParent(o, keepWorld: false);
                var display = new SceneObject("RangeDisplay");
                display.SetParent(o, keepWorld: false);
                var circleObject = new SceneObject("RangeCircle");
                circleObject.SetParent(display, keepWorld: false);
                // The circle starts hidden, so finding it active later shows that the code under
                // test switched it on.
                circleObject.SetActive(false);
                var circle = circleObject.AddBehaviour(new GroundMarker());
                var pie = display.AddBehaviour(new GroundMarker(), g => g.Shape = GroundMarkerShape.Pie);
                runner = o.AddBehaviour(new CharacterController(), r =>
                {
                    r.rb = body;
                    r.ballCarrier = c;
                    r.modelTransform = modelSlot;
                    r.rangeCircle = circle;
                    r.rangePie = pie;
                    r.rangeCircleObj = display;
                    // The expectations are worked from these base values: 6 m/s over a 0.02 s step
                    // is 0.12 m, and 540 degrees a second is 10.8 degrees a step.
                    r.movementSpeed = 6f;
                    r.rotationSpeed = 540f;
                    r.teamRepo = teams;
                    r.scoreRepo = score;
                    r.SetManagers(Input, null!);
                });
            });
            return runner!;
        }

        /// <summary>Holds the finger on the stick, <paramref name="offset"/> window pixels from where it went down.</summary>
        public void Hold(Vector2 offset)
        {
            // The stick measures from where the finger went down, so a new touch first lands at
            // (400, 400) and gets one step to register. Without that step the offset itself would
            // become the starting point and the deflection would be zero. A finger already down
            // only moves.
            if (!Joystick.IsTouching)
            {
                F.Host.Input.SetPointer(true, new Vector2(400, 400));
                F.Test.StepPhysics(1);
            }

            // The position is only set here; the caller must step the host before the stick reads
            // it.
            F.Host.Input.SetPointer(true, new Vector2(400, 400) + offset);
        }

        /// <summary>
        /// Releases where the finger last was, so that lifting adds no movement, and runs the step
        /// that delivers the release.
        /// </summary>
        public void Lift()
        {
            F.Host.Input.SetPointer(false, F.Host.Input.PointerPosition);
            F.Test.StepPhysics(1);
        }

        public void Dispose() => F.Dispose();
    }

    /// <summary>
    /// Heading in degrees from the forward vector: 0 along +Z, 90 along +X, negative towards -X.
    /// </summary>
    private static float Yaw(SceneObject o) => MathF.Atan2(o.Forward.X, o.Forward.Z) * MathUtil.Rad2Deg;

    /// <summary>
    /// The parts are compared by reference, since the controller and the carrier must drive the
    /// very same model; an equal but separate animator or rig would fail.
    /// </summary>
    [Fact]
    public void OnCreate_DressesThePlayerInTheHomeModel_AndHandsItsPartsToTheCarrier()
    {
        using var field = new RunnerField();
        var runner = field.Runner("R", Vector3.Zero);
        var carrier = runner.ballCarrier!;

        var model = runner.GetModelObject()!;
        Assert.Same(runner.modelTransform, model.Parent);
        Assert.Same(model.GetBehaviour<Animator>(), runner.animator);
        Assert.Same(runner.animator, carrier.animator);
        Assert.Same(model.GetBehaviour<RigController>(), carrier.carrierRig);
        Assert.Same(model.GetBehaviour<VFXController>(), carrier.vFXController);
        Assert.Same(model.GetBehaviour<CarryPointManager>()!.ballCarryPoint, carrier.GetCarryPoint());
    }

    /// <summary>
    /// No stored level and level 0 both leave the base of 6; level 25 adds a quarter of it, 6 x
    /// 1.25 = 7.5.
    /// </summary>
    [Theory]
    [InlineData(-1, 6f)]
    [InlineData(0, 6f)]
    [InlineData(25, 7.5f)]
    public void OnCreate_RaisesMovementSpeedByTheSpeedLevel(int level, float speed)
    {
        using var field = new RunnerField(level);

        Assert.Equal(speed, field.Runner("R", Vector3.Zero).movementSpeed);
    }

    [Theory]
    [InlineData(9f, 0f)]
    [InlineData(90f, 0f)]
    [InlineData(0f, -40f)]
    public void MovementControl_MovesAtFullSpeedWhateverTheDeflection(float dx, float dy)
    {
        using var field = new RunnerField();
        var runner = field.Runner("R", Vector3.Zero);
        var ball = field.F.Ball(new Vector3(0f, 1f, -3f));
        field.F.Settle();
        ball.WarpToCarrier(runner.ballCarrier!);
        field.Hold(new Vector2(dx, dy));
        // This step lets the controller pick up the new deflection, so the one measured next is a
        // full step of movement.
        field.F.Test.StepPhysics(1);
        var before = runner.SceneObject.Position;

        field.F.Test.StepPhysics(1);

        var moved = runner.SceneObject.Position - before;
        Assert.Equal(6f * 0.02f, moved.Length(), 3);
        // The distance is 0.12 for 9 and 90 pixels alike, so deflection gives direction only.
        // Window y grows downwards, so a finger moved by dy = -40 must send the runner along +Z;
        // hence the changed sign.
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), Vector3.Normalize(new Vector3(dx, 0f, -dy))) > 0.999f);
        Assert.True(runner.animator!.GetBool("Run"));
    }

    [Fact]
    public void MovementControl_NeitherMovesNorTurnsButRuns_WhenTheStickIsCentredWhileTouched()
    {
        using var field = new RunnerField();
        var runner = field.Runner("R", Vector3.Zero);
        var ball = field.F.Ball(new Vector3(0f, 1f, -3f));
        field.F.Settle();
        ball.WarpToCarrier(runner.ballCarrier!);
        // Run is cleared first, so finding it true afterwards proves that the steps set it, a
        // touch without deflection being enough.
        runner.animator!.SetBool("Run", false);

        field.Hold(Vector2.Zero);
        field.F.Test.StepPhysics(3);

        Assert.True(field.Input.IsTouching());
        Assert.Equal(0f, runner.SceneObject.Position.Length(), 4);
        Assert.Equal(0f, Yaw(runner.SceneObject), 3);
        Assert.True(runner.animator.GetBool("Run"));
    }

    [Fact]
    public void MovementControl_DoesNothing_BeforeThePlayStarts_AndStopsAfterATouchdown()
    {
        using var field = new RunnerField();
        field.F.Game.isStarted = false;
        var runner = field.Runner("R", Vector3.Zero);
        var ball = field.F.Ball(new Vector3(0f, 1f, -3f));
        field.F.Settle();
        ball.WarpToCarrier(runner.ballCarrier!);
        // Run is set by hand as a marker: before the start the controller leaves the animator
        // alone and it stays true, whereas the touchdown below must clear it.
        runner.animator!.SetBool("Run", true);

        field.Hold(new Vector2(90f, 0f));
        field.F.Test.StepPhysics(5);

        Assert.Equal(0f, runner.SceneObject.Position.Length(), 4);
        Assert.True(runner.animator.GetBool("Run"));

        field.F.Game.isStarted = true;
        // The finger is still held to the right and the game now runs, so only the touchdown flag
        // can keep him in place.
        runner.isTouchdown = true;
        field.F.Test.StepPhysics(5);

        Assert.Equal(0f, runner.SceneObject.Position.Length(), 3);
        Assert.Equal(0f, Yaw(runner.SceneObject), 3);
        Assert.False(runner.animator.GetBool("Run"));
    }

    /// <summary>
    /// One step may turn 540 x 0.02 = 10.8 degrees. A target straight behind is 180 degrees off
    /// either way and is approached on the positive side. The fourth row points atan(0.0874887) = 5
    /// degrees off, less than the limit, so the turn ends there without overshooting. A zero
    /// direction has no heading and leaves him as he is.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f, 10.8f)]
    [InlineData(1f, 0f, 10.8f)]
    [InlineData(-1f, 0f, -10.8f)]
    [InlineData(0.0874887f, 1f, 5f)]
    [InlineData(0f, 0f, 0f)]
    public void RotateTowards_TurnsAtMostSpeedTimesStep_BehindCountingAsPositive(float x, float z, float expectedYaw)
    {
        using var field = new RunnerField();
        var runner = field.Runner("R", Vector3.Zero);

        runner.RotateTowards(new Vector3(x, 0f, z), 0.02f, 540f);

        Assert.Equal(expectedYaw, Yaw(runner.SceneObject), 2);
        Assert.Equal(1f, runner.SceneObject.Up.Y, 4);
    }

    // The ring is chosen every tenth of a second; the release goes to the ring lit at that moment, whoever has moved
    // since, and to nobody when no ring is lit. Each row: where A and B stand when the holder gets the ball (degrees
    // off his facing, 5 m away; NaN: not on the field), where they stand a moment later, how long after that the
    // finger lifts, and who gets the ball.
    public static TheoryData<string, float, float, float, float, float, string> Releases => new()
    {
        { "A lit, at once", 30f, 30f, float.NaN, float.NaN, 0f, "A" },
        { "A lit, then behind the holder before the next look", 30f, 180f, float.NaN, float.NaN, 0.04f, "A" },
        { "A lit, then behind the holder and looked at again", 30f, 180f, float.NaN, float.NaN, 0.14f, "none" },
        { "A at 70 degrees, never lit", 70f, 70f, float.NaN, float.NaN, 0.14f, "none" },
        { "A lit, B closer in angle before the next look", 40f, 40f, 75f, 5f, 0.04f, "A" },
        { "A lit, B closer in angle and looked at again", 40f, 40f, 75f, 5f, 0.14f, "B" },
    };

    [Theory]
    [MemberData(nameof(Releases))]
    public void PointerUp_PassesToTheRingLitThen_AndToNobodyWhenNoneIs(string moment, float aFirst, float aThen, float bFirst, float bThen, float wait, string receiver)
    {
        using var field = new RunnerField();
        var holder = field.Runner("S", Vector3.Zero);
        var mates = new Dictionary<string, CharacterController>();
        foreach (var (name, at) in new[] { ("A", aFirst), ("B", bFirst) })
        {
            if (!float.IsNaN(at))
            {
                mates[name] = field.Runner(name, At(at));
            }
        }

        var ball = field.F.Ball(new Vector3(0f, 1f, -3f));
        field.F.Settle();
        ball.WarpToCarrier(holder.ballCarrier!);
        // Moved only after the warp, when the first look has already chosen from the earlier
        // places. B comes from 75 degrees, outside the 60 degree cone, to 5, which is nearer the
        // facing than A at 40.
        mates["A"].SceneObject.Position = At(aThen);
        if (mates.TryGetValue("B", out var b))
        {
            b.SceneObject.Position = At(bThen);
        }

        // Hold and Lift add about two steps of 0.02 s, so a wait of 0.04 s still releases before
        // the next look, while 0.14 s lies past it. The lit receiver is read before the finger
        // goes down, to be compared with whoever gets the ball.
        field.F.Test.RunFor(wait);
        var lit = holder.LitReceiver;
        Assert.True(lit is null || lit.circleImage!.Pattern == GroundMarkerPattern.Dashed, moment);
        field.Hold(Vector2.Zero);
        field.Lift();

        if (receiver == "none")
        {
            Assert.Null(lit);
            Assert.Same(holder.ballCarrier, ball.carrier);
            Assert.True(holder.rangeCircle!.SceneObject.ActiveSelf, moment);
            return;
        }

        Assert.Same(mates[receiver].ballCarrier, lit);
        // The pass has left the holder but not arrived, so nobody carries the ball yet.
        Assert.Null(ball.carrier);

        // A second release while the ball is in the air changes nothing.
        field.Hold(Vector2.Zero);
        field.Lift();
        // The flight takes time, so the catch is awaited for up to 2 s; the receiver must still be
        // the one lit at the first release.
        Assert.True(field.F.Test.RunUntil(() => ball.carrier is not null, 2f), moment);
        Assert.Same(mates[receiver].ballCarrier, ball.carrier);
    }

    // The ring lit for the holder's pass goes out with his tackle: the ball goes to whoever the hand-over draws.
    [Fact]
    public void GotCaughtHandler_PutsOutTheLitRing()
    {
        using var field = new RunnerField();
        var holder = field.Runner("S", Vector3.Zero);
        var mate = field.Runner("M", At(20f));
        var ball = field.F.Ball(new Vector3(0f, 1f, -3f));
        field.F.Settle();
        ball.WarpToCarrier(holder.ballCarrier!);
        Assert.Same(mate.ballCarrier, holder.LitReceiver);

        holder.ballCarrier!.GotCaught();
        // Nothing is stepped between the tackle and these checks, so the ring must go out inside
        // the GotCaught call and not at the next look.
        Assert.Null(holder.LitReceiver);
        Assert.False(mate.ballCarrier!.circleImage!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// A spot 5 m from the origin, turned from +Z towards +X: 0 gives (0, 0, 5), 90 gives (5, 0,
    /// 0), and 180 lies straight behind a holder who faces +Z.
    /// </summary>
    private static Vector3 At(float degrees) =>
        new(5f * MathF.Sin(degrees * MathUtil.Deg2Rad), 0f, 5f * MathF.Cos(degrees * MathUtil.Deg2Rad));

    [Fact]
    public void HoldingBallRoutine_HighlightsTheBestMateWithin60Degrees_EveryTenthOfASecond()
    {
        using var field = new RunnerField();
        var holder = field.Runner("S", Vector3.Zero);
        // Seen from the holder he stands atan(1/5), about 11 degrees, off the facing, well inside
        // the cone.
        var mate = field.Runner("M", new Vector3(1f, 0f, 5f));
        var ball = field.F.Ball(new Vector3(0f, 1f, -3f));
        field.F.Settle();

        ball.WarpToCarrier(holder.ballCarrier!);

        var ring = mate.ballCarrier!.circleImage!;
        Assert.Equal(holder.inRangeColor, holder.rangePie!.Color);
        Assert.True(ring.SceneObject.ActiveSelf);
        Assert.Equal(mate.ballCarrier.whiteColor, ring.Color);

        // The mate walks out of the cone: the next check clears his ring and the pie turns.
        mate.SceneObject.Position = new Vector3(5f, 0f, -1f);
        field.F.Test.StepPhysics(1);
        // He now stands about 101 degrees off the facing. Looks come every 0.1 s, so 0.12 s is
        // sure to include one.
        field.F.Test.RunFor(0.12f);

        Assert.False(ring.SceneObject.ActiveSelf);
        Assert.Equal(holder.outRangeColor, holder.rangePie.Color);
    }

    [Fact]
    public void PointerUp_DoesNothing_ForAPlayerWithoutTheBallOrWithNobodyInTheCone()
    {
        using var field = new RunnerField();
        var holder = field.Runner("S", Vector3.Zero);
        // This runner shares the input manager, so the same release reaches him without the ball,
        // and at 180 degrees off the holder's facing he is no receiver either.
        field.Runner("Behind", new Vector3(0f, 0f, -4f));
        var ball = field.F.Ball(new Vector3(0f, 1f, -3f));
        field.F.Settle();
        ball.WarpToCarrier(holder.ballCarrier!);
        // The list is emptied after the warp so that only events caused by the release are
        // counted.
        field.F.Events.Clear();

        field.Hold(Vector2.Zero);
        field.Lift();

        Assert.Empty(field.F.Events);
        Assert.Same(holder.ballCarrier, ball.carrier);
    }

    [Fact]
    public void GotCaughtHandler_MovesTheWholePlayerToCaught_HidesTheRangeAndStopsRunning()
    {
        using var field = new RunnerField();
        var runner = field.Runner("R", Vector3.Zero);
        var ball = field.F.Ball(new Vector3(0f, 1f, -3f));
        field.F.Settle();
        ball.WarpToCarrier(runner.ballCarrier!);
        runner.animator!.SetBool("Run", true);

        runner.ballCarrier!.GotCaught();

        Assert.False(runner.rangeCircleObj!.ActiveSelf);
        Assert.False(runner.animator.GetBool("Run"));
        var all = new List<SceneObject>();
        Collect(runner.SceneObject, all);
        // The layer check would pass on a nearly empty tree, so the count makes sure that the
        // parts of the dressed model were walked too.
        Assert.True(all.Count > 12);
        Assert.All(all, o => Assert.Equal(PossessionFixture.CaughtLayer, o.Layer));
    }

    [Fact]
    public void GotCaughtHandler_StopsHighlighting_SoTheNextHolderKeepsHisRedRing()
    {
        using var field = new RunnerField();
        var holder = field.Runner("S", Vector3.Zero);
        var mate = field.Runner("M", new Vector3(1f, 0f, 5f));
        var ball = field.F.Ball(new Vector3(0f, 1f, -3f));
        field.F.Settle();
        ball.WarpToCarrier(holder.ballCarrier!);
        var ring = mate.ballCarrier!.circleImage!;
        Assert.Equal(mate.ballCarrier.whiteColor, ring.Color);

        holder.ballCarrier!.GotCaught();
        // The mate whose ring was lit for a pass now holds the ball himself and shows it in red.
        // The 0.35 s that follow span three looks, so a routine still running for the old holder
        // would have repainted or hidden the ring.
        ball.WarpToCarrier(mate.ballCarrier);
        field.F.Test.RunFor(0.35f);

        Assert.True(ring.SceneObject.ActiveSelf);
        Assert.Equal(mate.ballCarrier.redColor, ring.Color);
        Assert.False(holder.holdingBallRoutine!.IsRunning);
    }

    /// <summary>
    /// Adds the object itself and then its children, depth first, so the layer check covers the
    /// tree at every depth.
    /// </summary>
    private static void Collect(SceneObject o, List<SceneObject> all)
    {
        all.Add(o);
        foreach (var c in o.Children)
        {
            Collect(c, all);
        }
    }
}
