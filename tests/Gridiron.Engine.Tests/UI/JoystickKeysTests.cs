/*
 * Checks the joystick when keys or a gamepad steer it in place of the pointer, and which of them
 * wins. Keys and pad act as a finger: steering puts it down, centring leaves it down, and Space or
 * the pad's south button lifts it. Stick wraps the fixture so that each Press, Release or Pad call
 * changes the input and then runs one frame. Events records down, up and button clicks in one
 * list, so a test can tell one long touch from several short ones.
 */
using System.Numerics;
using Gridiron.Engine.Input;
using Gridiron.Engine.UI;

namespace Gridiron.Engine.Tests.UI;

public class JoystickKeysTests
{
    private sealed class Stick : IDisposable
    {
        public Stick()
        {
            F = new UIFixture();

            // A pause button at (1180..1280, 0..100), top-right.
            Button = F.Add<Button>(new Vector2(1230, 50), new Vector2(100, 100), name: "Pause");
            // Clicks go into the same list, so a test can show that a button was clicked without
            // the stick being lifted.
            Button.Clicked += () => Events.Add("click");
            Joystick = F.Host.CreateObject("Joystick", F.CanvasObject).AddBehaviour<FloatingJoystick>();
            Joystick.PointerDownEvent += () => Events.Add("down");
            Joystick.PointerUpEvent += () => Events.Add("up");
            // The joystick polls input only after its first activation, so without this frame the
            // first Press would be missed.
            F.Host.RunFrame(0.016f);
        }

        public UIFixture F { get; }

        public Button Button { get; }

        public FloatingJoystick Joystick { get; }

        public List<string> Events { get; } = [];

        private InputState Input => F.Host.Input;

        /// <summary>
        /// The keys go down together before a single frame runs, so a chord such as Up and D is
        /// seen as one diagonal and not as two steps.
        /// </summary>
        public void Press(params Key[] keys)
        {
            foreach (var k in keys)
            {
                Input.Press(k);
            }

            Frame();
        }

        public void Release(params Key[] keys)
        {
            foreach (var k in keys)
            {
                Input.Release(k);
            }

            Frame();
        }

        /// <summary>
        /// Sets the whole pad on each call, so leaving out south releases that button and leaving
        /// out connected plugs the pad in.
        /// </summary>
        public void Pad(Vector2 stick, bool south = false, bool connected = true)
        {
            Input.GamepadConnected = connected;
            Input.GamepadStick = stick;
            Input.SetGamepadButton(GamepadButton.South, south);
            Frame();
        }

        public void Frame() => F.Host.RunFrame(0.016f);

        /// <summary>
        /// Compares to four decimals, since diagonals come from scaling and need not be exact.
        /// </summary>
        public void AssertDirection(Vector2 expected)
        {
            Assert.Equal(expected.X, Joystick.Direction.X, 4);
            Assert.Equal(expected.Y, Joystick.Direction.Y, 4);
        }

        public void Dispose() => F.Dispose();
    }

    /// <summary>
    /// The square root of one half: each axis of a diagonal of length one.
    /// </summary>
    private const float diagonal = 0.70710677f;

    /// <summary>
    /// The letters and the arrows steer alike. W with Up counts once, so adding D gives an even
    /// diagonal and not one leaning upward. A with D cancels to zero but still counts as steering,
    /// so the touch begins.
    /// </summary>
    public static TheoryData<Key[], Vector2> HeldKeys => new()
    {
        { [Key.W], new Vector2(0, 1) },
        { [Key.Down], new Vector2(0, -1) },
        { [Key.A], new Vector2(-1, 0) },
        { [Key.Right], new Vector2(1, 0) },
        { [Key.Up, Key.D], new Vector2(diagonal, diagonal) },
        { [Key.S, Key.Left], new Vector2(-diagonal, -diagonal) },
        { [Key.W, Key.Up, Key.D], new Vector2(diagonal, diagonal) }, // a letter and its arrow are one direction
        { [Key.A, Key.D], Vector2.Zero },                            // opposite keys cancel, the finger is still down
    };

    [Theory]
    [MemberData(nameof(HeldKeys))]
    public void SteeringKeys_PutTheFingerDownAndSteerEightWays_WhenPressed(Key[] keys, Vector2 expected)
    {
        using var s = new Stick();
        s.Press(keys);

        Assert.True(s.Joystick.IsTouching);
        Assert.True(s.Joystick.Visible);
        s.AssertDirection(expected);
        Assert.Equal(["down"], s.Events);
    }

    [Fact]
    public void Space_LiftsTheKeysFinger_WhileLettingGoOfTheKeysOnlyCentresIt()
    {
        using var s = new Stick();
        s.Press(Key.W);
        // Without a pointer to place it, the base stands at 15% of the width and 75% of the
        // height: (192, 540) on this canvas.
        Assert.Equal(new Vector2(1280, 720) * new Vector2(0.15f, 0.75f), s.Joystick.BasePosition);
        Assert.True(s.Joystick.HandlePosition.Y < s.Joystick.BasePosition.Y); // steering up moves the handle up the screen

        // Letting go of a steering key is not a release of the stick, so no up is raised; that
        // takes Space.
        s.Release(Key.W);
        Assert.True(s.Joystick.IsTouching);
        Assert.Equal(Vector2.Zero, s.Joystick.Direction);
        Assert.Equal(["down"], s.Events);

        s.Press(Key.Space);
        Assert.False(s.Joystick.IsTouching);
        Assert.False(s.Joystick.Visible);
        Assert.Equal(Vector2.Zero, s.Joystick.Direction);
        Assert.Equal(["down", "up"], s.Events);

        s.Release(Key.Space);
        s.Press(Key.Space); // no finger down: nothing to lift
        Assert.Equal(["down", "up"], s.Events);
    }

    /// <summary>
    /// Space acts only in the frame it goes down. In the next frame it is still held but no longer
    /// new, while D still steers, so a second touch begins.
    /// </summary>
    [Fact]
    public void HeldKey_PutsTheFingerDownAgain_TheFrameAfterSpaceLiftedIt()
    {
        using var s = new Stick();
        s.Press(Key.D);
        s.Press(Key.Space);
        Assert.False(s.Joystick.IsTouching);

        s.Frame();
        Assert.True(s.Joystick.IsTouching);
        s.AssertDirection(new Vector2(1, 0));
        Assert.Equal(["down", "up", "down"], s.Events);
    }

    /// <summary>
    /// The key is already up when the frame runs, so the press must be remembered until then. It
    /// steers for that one frame; the next centres the stick but leaves it touched.
    /// </summary>
    [Fact]
    public void KeyTappedWithinOneFrame_StillPutsTheFingerDown()
    {
        using var s = new Stick();
        s.F.Host.Input.Press(Key.Up);
        s.F.Host.Input.Release(Key.Up);
        s.Frame();

        Assert.True(s.Joystick.IsTouching);
        s.AssertDirection(new Vector2(0, 1));
        s.Frame();
        Assert.True(s.Joystick.IsTouching);
        Assert.Equal(Vector2.Zero, s.Joystick.Direction);
    }

    /// <summary>
    /// (0.1, 0.1) is about 0.14 long and stays inside the dead zone. Past it the value is used as
    /// it is, not stretched: 0.5 gives 0.5. (1, 1) is longer than one and is scaled back to the
    /// unit circle, and NaN counts as no steering.
    /// </summary>
    public static TheoryData<Vector2, bool, Vector2> Sticks => new()
    {
        // pad stick (+y down) → finger down?, direction (+y up); dead zone 0.25
        { new Vector2(0.1f, 0.1f), false, Vector2.Zero },
        { new Vector2(0.6f, -0.8f), true, new Vector2(0.6f, 0.8f) },
        { new Vector2(0f, 0.5f), true, new Vector2(0f, -0.5f) },
        { new Vector2(1f, 1f), true, new Vector2(diagonal, -diagonal) },
        { new Vector2(float.NaN, 0f), false, Vector2.Zero },
    };

    [Theory]
    [MemberData(nameof(Sticks))]
    public void GamepadStick_SteersPastItsDeadZone_WithYUp(Vector2 stick, bool down, Vector2 expected)
    {
        using var s = new Stick();
        s.Pad(stick);

        Assert.Equal(down, s.Joystick.IsTouching);
        s.AssertDirection(expected);
        Assert.Equal(down ? ["down"] : [], s.Events);
    }

    /// <summary>
    /// Returning the pad's stick to the centre keeps the touch, as releasing the keys does. The
    /// last step pushes the stick far past the dead zone, so only the lost connection can explain
    /// why no touch begins.
    /// </summary>
    [Fact]
    public void GamepadSouth_LiftsTheFinger_AndADisconnectedPadSteersNothing()
    {
        using var s = new Stick();
        s.Pad(new Vector2(0.9f, 0f));
        s.Pad(Vector2.Zero);
        Assert.True(s.Joystick.IsTouching);
        Assert.Equal(Vector2.Zero, s.Joystick.Direction);

        s.Pad(Vector2.Zero, south: true);
        Assert.False(s.Joystick.IsTouching);
        Assert.Equal(["down", "up"], s.Events);

        s.Pad(new Vector2(0.9f, 0f), connected: false);
        Assert.False(s.Joystick.IsTouching);
        Assert.Equal(["down", "up"], s.Events);
    }

    /// <summary>
    /// The key replaces the pad's direction instead of adding to it, as a sum would lean right.
    /// Once W is up the pad, still pushed, steers again.
    /// </summary>
    [Fact]
    public void KeysWinOverTheStick_WhenBothSteer()
    {
        using var s = new Stick();
        s.F.Host.Input.GamepadConnected = true;
        s.F.Host.Input.GamepadStick = new Vector2(1f, 0f);
        s.Press(Key.W);
        s.AssertDirection(new Vector2(0, 1));

        s.Release(Key.W);
        s.AssertDirection(new Vector2(1, 0));
    }

    /// <summary>
    /// The touch changes hands without an up and a new down: the base jumps to the pointer and one
    /// touch goes on. The pointer's release then ends it, even though W is still held.
    /// </summary>
    [Fact]
    public void PointerPress_TakesTheKeysFingerOver_AsOneTouch()
    {
        using var s = new Stick();
        s.Press(Key.W);
        s.F.Pointer(true, 400, 400);
        Assert.Equal(new Vector2(400, 400), s.Joystick.BasePosition);
        Assert.Equal(["down"], s.Events);

        s.F.Pointer(true, 445, 400);
        s.AssertDirection(new Vector2(0.5f, 0f)); // the pointer steers now, though W is still held

        s.F.Pointer(false, 445, 400);
        Assert.False(s.Joystick.IsTouching);
        Assert.Equal(["down", "up"], s.Events);
    }

    /// <summary>
    /// A press over a control does not take the keys' touch over, so its release raises a click but
    /// no up.
    /// </summary>
    [Fact]
    public void ClickOnAButton_LeavesTheKeysFingerDown()
    {
        using var s = new Stick();
        s.Press(Key.Left);
        s.F.Pointer(true, 1230, 50);
        s.F.Pointer(false, 1230, 50);

        Assert.True(s.Joystick.IsTouching);
        s.AssertDirection(new Vector2(-1, 0));
        Assert.Equal(["down", "click"], s.Events);
    }

    /// <summary>
    /// While the pointer holds the stick neither steering keys nor Space count, so the direction
    /// stays at 45 pixels down over the radius of 90, or -0.5.
    /// </summary>
    [Fact]
    public void Keys_AreIgnored_WhileThePointerHoldsTheStick()
    {
        using var s = new Stick();
        s.F.Pointer(true, 400, 400);
        s.F.Pointer(true, 400, 445);
        s.Press(Key.Up, Key.Space);

        Assert.True(s.Joystick.IsTouching);
        s.AssertDirection(new Vector2(0f, -0.5f));
        Assert.Equal(["down"], s.Events);

        // Nor in the frame the pointer lets go: its release is the only event.
        s.F.Pointer(false, 400, 445);
        Assert.Equal(["down", "up"], s.Events);
        s.Frame();
        Assert.Equal(["down", "up", "down"], s.Events); // Up still held: the keys take the finger after that
    }

    [Fact]
    public void ReboundKeys_SteerAndLetGo_AndTheOldOnesNoLonger()
    {
        using var s = new Stick();
        var map = s.F.Host.Input.Actions;
        Assert.True(map.Bind(EngineActions.Get(map, EngineActions.SteerUp), 0, Key.I).Done);
        Assert.True(map.Bind(EngineActions.Get(map, EngineActions.SteerUp), 1, Key.None).Done);
        Assert.True(map.Bind(EngineActions.Get(map, EngineActions.Pass), 0, Key.K).Done);

        s.Press(Key.W);
        Assert.False(s.Joystick.IsTouching);
        s.Release(Key.W);
        s.Press(Key.I);
        Assert.Equal(new Vector2(0f, 1f), s.Joystick.Direction);
        s.Release(Key.I);
        s.Press(Key.Space);
        Assert.True(s.Joystick.IsTouching);
        s.Press(Key.K);
        Assert.False(s.Joystick.IsTouching);
        Assert.Equal(["down", "up"], s.Events);
    }
}
