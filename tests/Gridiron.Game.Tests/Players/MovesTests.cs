/*
 * Checks the sprint, the sidestep and the dive, from their bare timing up to the keys that start
 * them. RunnerMoves is stepped by hand, which pins down durations without a scene. CallMatch then
 * plays the moves through key presses in a running match, and DefenceField sets up single
 * encounters where the players' places matter. The last tests cover the way from press to move:
 * the input manager keeps a press until a physics step can take it, and PlayControls ties each
 * action to its keys and buttons.
 */
using System.Numerics;
using Gridiron.Engine.Input;
using Gridiron.Game.Match;
using Gridiron.Game.Players;
using Gridiron.Game.Possession;
using Gridiron.Game.Presentation;
using Gridiron.Game.Scenes;
using Gridiron.Game.Tests.Calls;
using Gridiron.Game.Tests.Defence;

namespace Gridiron.Game.Tests.Players;

public sealed class MovesTests
{
    /// <summary>
    /// Seconds per physics step; the step counts in these tests are durations divided by it, so 50
    /// steps make one second.
    /// </summary>
    private const float step = 0.02f;
    private static readonly MoveTuning tuning = new();

    [Fact]
    public void Sprint_LastsASecondOnAFullBar_ThenTheBarRefillsInFive_AndNeedsAQuarterToStart()
    {
        var moves = new RunnerMoves(tuning);
        Assert.True(moves.TrySprint());
        Assert.False(moves.TrySprint());
        Assert.Equal(tuning.SprintSpeedScale, moves.SpeedScale);

        // 50 x 0.02 s is the full second, so the sprint must survive step 49 and end on step 50
        // with the bar empty.
        Steps(moves, 49);
        Assert.True(moves.Sprinting);
        Steps(moves, 1);
        Assert.False(moves.Sprinting);
        Assert.Equal(0f, moves.Stamina);
        Assert.Equal(1f, moves.SpeedScale);

        // Refilling: too little for a sprint a step before a quarter of the bar, enough at it.
        Steps(moves, 61);
        Assert.False(moves.TrySprint());
        // The bar gains 0.02 / 5 = 0.004 a step: 61 steps give 0.244, short of a quarter, and 63
        // give 0.252. CanSprint only asks, so no sprint starts and the refill runs on to 250
        // steps, which is five seconds.
        Steps(moves, 2);
        Assert.True(moves.CanSprint);
        Steps(moves, 250 - 63);
        Assert.Equal(1f, moves.Stamina, 3);
    }

    [Fact]
    public void Sidestep_CutsForAFifthOfASecond_AndTheNextWaitsOutTheCooldownFromItsStart()
    {
        var moves = new RunnerMoves(tuning);
        // A zero direction gives nothing to cut along; it is refused without starting the
        // cooldown, as the next call shows. Height is dropped and the rest brought to length one,
        // so (0, 3, -2) becomes (0, 0, -1).
        Assert.False(moves.TrySidestep(Vector3.Zero));
        Assert.True(moves.TrySidestep(new Vector3(0f, 3f, -2f)));
        Assert.Equal(-Vector3.UnitZ, moves.CutDirection);

        Steps(moves, 9);
        Assert.True(moves.Cutting);
        Steps(moves, 1);
        Assert.False(moves.Cutting);

        // The 10 steps of the cut and these 64 make 74, or 1.48 s, still too early; step 75
        // reaches 1.5 s from the start. Counted from the end of the cut, the wait would last until
        // step 85.
        Steps(moves, 64);
        Assert.False(moves.TrySidestep(Vector3.UnitX));
        Steps(moves, 1);
        Assert.True(moves.TrySidestep(Vector3.UnitX));
    }

    [Fact]
    public void Sprint_RunsTheHolderHalfAsFastAgain_AndTheBarBehindHimEmptiesAsHeRuns()
    {
        using var m = new CallMatch(SideManager.Offence);
        m.Go();
        var runner = CarrierManager.instance!.GetCurrentCarrier()!.SceneObject.GetBehaviour<CharacterController>()!;
        var input = m.Test.Host.Input;
        input.Press(Key.W);
        // Ten steps bring the runner to a steady pace, so the plain stride can be held against 6 x
        // 0.02 = 0.12.
        m.Test.StepPhysics(10);
        var plain = Stride(m, runner);
        Assert.Equal(6f * step, plain, 2);

        input.Press(Key.Shift);
        m.Test.StepPhysics(1);
        // Shift is let go after one step and the sprint goes on, so a tap is enough to start it.
        // The next stride is 6 x 1.5 x 0.02 = 0.18.
        input.Release(Key.Shift);
        Assert.True(runner.moves!.Sprinting);
        Assert.Equal(6f * 1.5f * step, Stride(m, runner), 2);
        Assert.True(runner.staminaBar!.SceneObject.ActiveSelf);
        Assert.InRange(runner.staminaBar.Fill, 0.3f, 0.5f);
        Assert.Equal(CharacterController.SprintColor, runner.staminaBar.Color);

        // Together with the steps already sprinted, this passes the one second a full bar allows.
        // W is still held, so he drops back to the plain stride instead of stopping.
        m.Test.StepPhysics(50);
        Assert.False(runner.moves.Sprinting);
        Assert.Equal(plain, Stride(m, runner), 2);
    }

    [Fact]
    public void Sidestep_CutsTheHolderAside_WithoutTurningHim()
    {
        using var m = new CallMatch(SideManager.Offence);
        m.Go();
        var runner = CarrierManager.instance!.GetCurrentCarrier()!.SceneObject;
        var facing = runner.Forward;
        var from = runner.Position;

        m.Tap(Key.E);
        // The cut takes 10 steps, and 12 leave room for it to finish. No steering key is held, so
        // the movement measured is the sidestep's own.
        m.Test.StepPhysics(12);

        var moved = runner.Position - from;
        // Up cross facing points sideways, to +X for a runner facing +Z. The absolute value below
        // accepts either side, because the choice of side has its own test.
        var aside = Vector3.Cross(Vector3.UnitY, facing);
        Assert.InRange(MathF.Abs(Vector3.Dot(moved, aside)), tuning.SidestepDistance - 0.2f, tuning.SidestepDistance + 0.1f);
        Assert.True(MathF.Abs(Vector3.Dot(moved, facing)) < 0.1f, $"moved {moved}");
        Assert.True(Vector3.Dot(runner.Forward, facing) > 0.999f);
    }

    // Where a defender stands beside a runner at (3, 0) facing +z, and which way a sidestep without the stick cuts.
    public static TheoryData<float?, float> SidestepSides => new()
    {
        { 1f, 1f },
        { 6f, -1f },
        { null, -1f },
    };

    /// <summary>
    /// The runner stands at x = 3, so a defender at 1 sends the cut to +X and one at 6 sends it to
    /// -X. With no defender, the middle at x = 0 lies on the -X side.
    /// </summary>
    [Theory]
    [MemberData(nameof(SidestepSides))]
    public void Sidestep_WithoutTheStick_CutsAwayFromTheNearestDefender_ElseTowardsTheMiddle(float? defenderX, float expectedX)
    {
        using var f = new DefenceField();
        var ball = f.AddBall(Vector3.Zero);
        var runner = f.AddRunner(new Vector3(3f, 0f, 0f)).SceneObject.GetBehaviour<CharacterController>()!;
        if (defenderX is { } x)
        {
            f.AddDefender(new Vector3(x, 0f, 1f), ball.SceneObject);
            f.AddDefender(new Vector3(x, 0f, 30f), ball.SceneObject);
        }

        f.Activate();

        Assert.Equal(new Vector3(expectedX, 0f, 0f), runner.SidestepDirection());
    }

    [Fact]
    public void Dive_LungesAlongTheFacing_AndAMissLeavesHimDownASecondWhatTheStickSays()
    {
        using var m = new CallMatch(SideManager.Defence);
        m.Go();
        var defender = DefenderManager.instance!.userDefender!;
        var from = defender.SceneObject.Position;

        m.Tap(Key.E);
        Assert.Equal(DiveState.Diving, defender.dive!.State);
        // Long enough for the lunge to end without touching anyone. He faces +Z, so the distance
        // covered shows in Z alone.
        m.Test.StepPhysics(14);
        Assert.Equal(DiveState.Down, defender.dive.State);
        var landed = defender.SceneObject.Position;
        Assert.InRange(landed.Z - from.Z, tuning.DiveDistance - 0.3f, tuning.DiveDistance + 0.1f);

        // Down: the stick moves him nowhere; a second after landing he is up and steers again.
        m.Test.Host.Input.Press(Key.D);
        m.Test.StepPhysics(48);
        // He landed within the 14 steps above, so 48 more still fall short of the 50 that make a
        // second, and the 3 that follow take him past it.
        Assert.Equal(DiveState.Down, defender.dive.State);
        Assert.True(Vector3.Distance(landed, defender.SceneObject.Position) < 0.05f);
        m.Test.StepPhysics(3);
        Assert.Equal(DiveState.Ready, defender.dive.State);
        // Speed starts again from the minimum once he is up, although the stick was held the whole
        // time he lay down.
        Assert.InRange(defender.movementSpeed, defender.minMovementSpeed, defender.minMovementSpeed + 0.1f);
        m.Test.StepPhysics(10);
        Assert.True(defender.SceneObject.Position.X - landed.X > 0.3f);
    }

    [Fact]
    public void Dive_ThatReachesTheHolder_TacklesHim_AndLeavesTheDefenderOnHisFeet()
    {
        using var f = new DefenceField();
        var input = f.AddInput();
        var ball = f.AddAIBall(Vector3.Zero);
        var user = f.AddUserDefender(new Vector3(0f, 0f, -3f), ball, input, null!);
        user.dive = new DefenderDive(tuning);
        var holder = f.AddOffender(Vector3.Zero);
        f.Game.isStarted = true;
        f.Activate();
        // The ball goes over only after Activate, when the holder and the defender are both live
        // on the field.
        ball.WarpToCarrier(holder.ballCarrier!);

        f.Host.Input.Press(Key.E);
        f.Step(1);
        f.Host.Input.Release(Key.E);
        Assert.Equal(DiveState.Diving, user.dive.State);
        f.Step(14);

        Assert.True(holder.GotCaught, "the dive did not tackle the holder");
        Assert.Equal(1, user.Tackles);
        // Contact ends the dive straight in Ready; the second on the ground is the price of a miss
        // only.
        Assert.Equal(DiveState.Ready, user.dive.State);
    }

    [Fact]
    public void MovePress_WaitsForTheNextPhysicsStep_ButNotPastOneThatRan_NorWhileTheGameStandsStill()
    {
        using var f = new DefenceField();
        var input = f.AddInput();
        f.Activate();

        // Pressed in a frame that runs no step: the next step may still take it.
        f.Host.Input.Press(Key.Shift);
        // 1 ms is shorter than the 0.02 s step, so the frame ends without running physics and the
        // press is kept, even though the key is released before it is taken.
        f.Host.RunFrame(0.001f);
        f.Host.Input.Release(Key.Shift);
        Assert.True(input.TakeMove(PlayAction.Sprint));
        // Taking a move uses it up, so one press cannot start two.
        Assert.False(input.TakeMove(PlayAction.Sprint));

        // Pressed in a frame whose step nobody took it in: gone.
        f.Host.Input.Press(Key.E);
        f.Step(1);
        f.Host.Input.Release(Key.E);
        Assert.False(input.TakeMove(PlayAction.Dive));

        // Pressed while the game stands still (time up, paused): gone, however long it stands.
        f.Host.Time.TimeScale = 0f;
        f.Host.Input.Click(MouseButton.Secondary);
        // 50 ms would normally hold two steps; at time scale 0 none runs, and the press must be
        // dropped all the same.
        f.Host.RunFrame(0.05f);
        f.Host.Time.TimeScale = 1f;
        Assert.False(input.TakeMove(PlayAction.Sidestep));
    }

    [Fact]
    public void Actions_ArePressedByTheirKeyMouseButtonOrGamepadButton_AndNamedByTheirKey()
    {
        var input = new InputState();
        input.Click(MouseButton.Secondary);
        input.SetGamepadButton(GamepadButton.North, true);
        input.Press(Key.Two);

        Assert.True(PlayControls.WasPressed(input, PlayAction.Sidestep));
        Assert.True(PlayControls.WasPressed(input, PlayAction.Dive));
        Assert.True(PlayControls.WasPressed(input, PlayAction.Sprint));
        Assert.True(PlayControls.WasPressed(input, PlayAction.CallSecond));
        Assert.False(PlayControls.WasPressed(input, PlayAction.CallFirst));
        // A text marks the action; the UI draws the key bound now, or the action's button when it has no key.
        Assert.Equal("{Sprint}", PlayControls.KeyCap(PlayAction.Sprint));
        Assert.Equal("[Shift]", KeyNames.Resolve(PlayControls.KeyCap(PlayAction.Sprint), input.Actions, InputDevice.Keyboard));
        Assert.Equal("3", PlayControls.KeyName(input.Actions, PlayAction.CallThird));
        // CallNext has no key, so its gamepad button is shown even when the keyboard is asked for.
        Assert.Equal("[RB]", KeyNames.Resolve(PlayControls.KeyCap(PlayAction.CallNext), input.Actions, InputDevice.Keyboard));

        // Every action has its own entry in the one table.
        Assert.Equal(Enum.GetValues<PlayAction>(), PlayControls.Bindings.Select(b => b.Action).Order());
    }

    /// <summary>
    /// Advances the moves with no scene or host, in equal steps, so that a count of steps stands
    /// for an exact time.
    /// </summary>
    private static void Steps(RunnerMoves moves, int count)
    {
        for (var i = 0; i < count; i++)
        {
            moves.Step(step);
        }
    }

    // How far the holder goes in one physics step of steering, along the field.
    private static float Stride(CallMatch m, CharacterController runner)
    {
        var from = runner.SceneObject.Position;
        m.Test.StepPhysics(1);
        return Vector3.Distance(from, runner.SceneObject.Position);
    }
}
