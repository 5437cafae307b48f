/*
 * Tests the defender steered by the player: how his speed climbs while a finger is down, when
 * steering is ignored, how the upgrade scales him, and what activation and the end of play change.
 * The constructor sets up a ball, two carriers, input and a camera, and marks play as started.
 * Spawn then adds the defender, activates the field and hands the ball to the first carrier.
 * HoldRight pushes the stick through frames of zero length, so nothing moves until a test steps
 * physics. xUnit creates a new instance for each test, so the fields are not shared between tests.
 */
using System.Numerics;
using Gridiron.Engine.Input;
using Gridiron.Engine.Logging;
using Gridiron.Engine.Scene;
using Gridiron.Game.Players;
using Gridiron.Game.Possession;
using Gridiron.Game.Presentation;

namespace Gridiron.Game.Tests.Defence;

public sealed class UserDefenderControllerTests : IDisposable
{
    private readonly DefenceField f = new();
    private readonly ScriptedInput script = new();
    private readonly AIBall ball;
    private readonly BallCarrierAI holder;
    /// <summary>
    /// A second carrier, needed to make the ball change hands.
    /// </summary>
    private readonly BallCarrierAI mate;
    private readonly InputManager input;
    private readonly CameraManager camera;

    public UserDefenderControllerTests()
    {
        ball = f.AddAIBall(Vector3.Zero);
        holder = f.AddCarrierAI(new Vector3(0f, 0f, 20f));
        mate = f.AddCarrierAI(new Vector3(3f, 0f, 20f));
        input = f.AddInput();
        camera = f.Add(new SceneObject("Camera Rig"), new Vector3(0f, 15f, -26f)).AddBehaviour<CameraManager>();
        f.Test.WithInput(script);
        // Steering has no effect until play has started, so the tests would otherwise see a
        // defender standing still.
        f.Game.isStarted = true;
    }

    public void Dispose() => f.Dispose();

    private UserDefenderController Spawn(float min = 5f, float max = 8f)
    {
        var user = f.AddUserDefender(Vector3.Zero, ball, input, camera, min, max);
        f.Activate();
        // A change of holder resets the defender's speed to its minimum, so this comes before any
        // steering.
        ball.WarpToCarrier(holder);
        return user;
    }

    // Pushes the stick fully right (screen +x is world +x): the finger lands in one frame, slides in the next,
    // both without a physics step.
    private void HoldRight()
    {
        // The event is placed at the script's present time so that the very next frame picks it
        // up.
        script.At(script.Elapsed).Press(640f, 360f);
        f.Host.RunFrame(0f);
        script.At(script.Elapsed).MoveTo(640f + 200f, 360f);
        f.Host.RunFrame(0f);
    }

    /// <summary>
    /// The gain is 0.03 a step: 5 + 10 × 0.03 = 5.3. With a maximum of 5.2 the same ten steps end
    /// at the cap, and with no step the speed stays at 5.
    /// </summary>
    public static TheoryData<float, float, int, float> Ramps => new()
    {
        // min, max, steering steps, speed for the next step
        { 5f, 8f, 10, 5.3f },
        { 5f, 5.2f, 10, 5.2f },
        { 5f, 8f, 0, 5f },
    };

    [Theory]
    [MemberData(nameof(Ramps))]
    public void Steering_GainsPointZeroThreePerStepUpToMax(float min, float max, int steps, float expected)
    {
        var user = Spawn(min, max);
        HoldRight();
        Assert.True(input.IsTouching());
        Assert.Equal(1f, input.GetInput().X, 3);

        f.Step(steps);

        Assert.Equal(expected, user.movementSpeed, 4);
    }

    [Fact]
    public void Steering_MovesFirstStepAtMin_ThenCaps_WhenMinAboveMax()
    {
        var user = Spawn(min: 6f, max: 5f);
        HoldRight();
        var start = user.Position;

        f.Step();

        // He moves at the speed he had before the cap is applied: the first step covers 6 × 0.02 =
        // 0.12, and only afterwards does the speed drop to 5.
        Assert.Equal(6f * 0.02f, user.Position.X - start.X, 2);
        Assert.Equal(5f, user.movementSpeed);
    }

    [Fact]
    public void Speed_KeptOnReleaseAndTouchAgain_ResetByChangeOfHolder()
    {
        var user = Spawn();
        HoldRight();
        f.Step(20);
        var reached = user.movementSpeed;
        // Twenty steps give 5 + 20 × 0.03 = 5.6, clearly apart from the starting speed, so keeping
        // it and resetting it can be told apart.
        Assert.True(reached > 5.5f);

        script.At(script.Elapsed).Release();
        f.Step(10);
        Assert.Equal(reached, user.movementSpeed);
        HoldRight();
        Assert.Equal(reached, user.movementSpeed);

        ball.WarpToCarrier(mate);
        Assert.Equal(5f, user.movementSpeed);
    }

    [Fact]
    public void Steering_ZeroStick_NeitherMovesNorTurnsButGainsSpeed()
    {
        var user = Spawn();
        // The finger lands but doesn't slide, so the input counts as touched while the stick stays
        // at zero.
        script.At(script.Elapsed).Press(640f, 360f);
        f.Host.RunFrame(0f);
        var start = user.Position;
        var facing = user.Rotation;

        f.Step(5);

        Assert.True(input.IsTouching());
        Assert.Equal(start.X, user.Position.X, 3);
        Assert.Equal(start.Z, user.Position.Z, 3);
        Assert.Equal(facing, user.Rotation);
        // The gain depends on the touch and not on the stick: 5 + 5 × 0.03 = 5.15.
        Assert.Equal(5.15f, user.movementSpeed, 4);
    }

    [Fact]
    public void Steering_DoesNothing_BeforePlayStartsOrWhileInputRefused()
    {
        var user = Spawn();
        HoldRight();
        f.Game.isStarted = false;
        f.Step(5);
        Assert.Equal(5f, user.movementSpeed);

        // Play is started again first, so that from here only the refused input holds him back.
        f.Game.isStarted = true;
        input.SetInputAvailabe(false);
        f.Step(5);
        Assert.Equal(5f, user.movementSpeed);
        Assert.Equal(0f, user.Position.X, 2);
    }

    [Theory]
    [InlineData(0, 5f, 8f)]
    [InlineData(50, 7.5f, 12f)]
    public void Creation_ScalesBothSpeedsBySpeedUpgrade(int level, float min, float max)
    {
        // The level must be stored before the defender is added, because his speeds are scaled as
        // he is created. Level 50 multiplies both by 1.5: 5 becomes 7.5 and 8 becomes 12.
        f.Host.Prefs.SetInt("Speed", level);

        var user = f.AddUserDefender(Vector3.Zero, ball, input, camera);

        Assert.Equal(min, user.minMovementSpeed, 4);
        Assert.Equal(max, user.maxMovementSpeed, 4);
        Assert.Equal(DefenceField.HomeName + " Model", user.GetModelObject()!.Name);
    }

    [Fact]
    public void FirstActivation_MakesCameraFollowAndShowsRun()
    {
        var user = Spawn();

        Assert.True(camera.isFollowing);
        Assert.Same(user.SceneObject, camera.targetObj);
        // The defender stands at the origin, so the offset equals the rig's own starting position.
        Assert.Equal(new Vector3(0f, 15f, -26f), camera.offset);
        Assert.True(user.animator!.GetBool("Run"));
    }

    [Fact]
    public void EndPlay_LogsStopsRunning_AndLeavesOneLastStepAtCurrentSpeed()
    {
        var user = Spawn();
        HoldRight();
        f.Step(10);

        f.Game.RaiseEndPlay();
        var before = user.Position;
        var last = user.movementSpeed;
        // The end of play doesn't halt him at once: this step still carries him 5.3 × 0.02, about
        // 0.106, and the steps after it must add nothing.
        f.Step();
        var moved = user.Position.X - before.X;
        var stopped = user.Position;
        f.Step(5);

        Assert.Equal(last * 0.02f, moved, 2);
        Assert.Equal(0f, user.movementSpeed);
        Assert.Equal(stopped.X, user.Position.X, 2);
        Assert.True(f.Host.Log.Contains("UserDefence", LogLevel.Info));
        Assert.False(user.animator!.GetBool("Run"));
    }
}
