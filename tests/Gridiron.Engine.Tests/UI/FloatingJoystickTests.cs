/*
 * Checks the on-screen joystick as a pointer drives it: where its base appears, how the finger's
 * offset becomes a direction, and when it raises its down and up events. Each test builds a Stick,
 * which holds a UI fixture with a button and a joystick, moves the pointer, and reads the joystick
 * after each step. Events gathers both event kinds in one list, so tests can check their order as
 * well as their number. The last tests cover the modes that keep an origin or a direction after
 * release.
 */
using System.Numerics;
using Gridiron.Engine.Input;
using Gridiron.Engine.UI;

namespace Gridiron.Engine.Tests.UI;

public class FloatingJoystickTests
{
    /// <summary>
    /// The canvas size is a parameter so that a test can check scaling. The button gives the
    /// pointer a control to land on that is not the joystick.
    /// </summary>
    private sealed class Stick : IDisposable
    {
        public Stick(float width = 1280, float height = 720)
        {
            F = new UIFixture(width, height);

            // A pause button at (1180..1280, 0..100), top-right.
            Button = F.Add<Button>(new Vector2(1230, 50), new Vector2(100, 100), name: "Pause");
            Joystick = F.Host.CreateObject("Joystick", F.CanvasObject).AddBehaviour<FloatingJoystick>();
            Joystick.PointerDownEvent += () => Events.Add("down");
            Joystick.PointerUpEvent += () => Events.Add("up");
            F.Host.RunFrame(0.016f); // its first activation, so it polls from the next frame on
        }

        public UIFixture F { get; }

        public Button Button { get; }

        public FloatingJoystick Joystick { get; }

        /// <summary>
        /// Property initializers run before the constructor body, so the list exists when the
        /// handlers are attached.
        /// </summary>
        public List<string> Events { get; } = [];

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void PressAndRelease_RaiseOneDownAndOneUp_AndShowBaseOnlyInBetween()
    {
        using var s = new Stick();
        Assert.False(s.Joystick.Visible);

        s.F.Pointer(true, 400, 500);
        Assert.True(s.Joystick.IsTouching);
        Assert.True(s.Joystick.Visible);
        Assert.Equal(new Vector2(400, 500), s.Joystick.BasePosition);
        Assert.Equal(Vector2.Zero, s.Joystick.Direction);

        s.F.Pointer(true, 445, 500);
        // 45 pixels of the 90-pixel radius is half deflection.
        Assert.Equal(new Vector2(0.5f, 0f), s.Joystick.Direction);
        s.F.Pointer(false, 445, 500);
        // A second frame with the pointer up must not raise a second up.
        s.F.Pointer(false, 445, 500);

        Assert.Equal(["down", "up"], s.Events);
        Assert.False(s.Joystick.IsTouching);
        Assert.False(s.Joystick.Visible);
        Assert.Equal(Vector2.Zero, s.Joystick.Direction);
        Assert.Equal(s.Joystick.BasePosition, s.Joystick.HandlePosition);
    }

    /// <summary>
    /// In the last row the offset is 500 pixels long, far past the radius, so it is scaled to
    /// length one: 300/500 and 400/500, with y turned over.
    /// </summary>
    public static TheoryData<Vector2, Vector2> Offsets => new()
    {
        // finger offset from the base in window pixels (y down) → direction (+y up); base radius 90
        { new Vector2(45, 0), new Vector2(0.5f, 0f) },
        { new Vector2(0, -90), new Vector2(0f, 1f) },
        { new Vector2(0, 45), new Vector2(0f, -0.5f) },
        { new Vector2(300, 400), new Vector2(0.6f, -0.8f) },
    };

    [Theory]
    [MemberData(nameof(Offsets))]
    public void Direction_IsOffsetOverRadius_ClampedToOneWithYUp(Vector2 offset, Vector2 expected)
    {
        using var s = new Stick();
        s.F.Pointer(true, 400, 400);
        s.F.Pointer(true, 400 + offset.X, 400 + offset.Y);

        Assert.Equal(expected.X, s.Joystick.Direction.X, 4);
        Assert.Equal(expected.Y, s.Joystick.Direction.Y, 4);
        // The small margin allows for float rounding when a long offset is scaled to length one.
        Assert.InRange(s.Joystick.Direction.Length(), 0f, 1.0001f);
    }

    [Fact]
    public void HandleAndRadius_ScaleWithCanvas_AndRangeStartsAtOne()
    {
        using var s = new Stick(2560, 1440);
        // Values below 1 are raised to 1, so the handle's travel is never less than the radius.
        s.Joystick.HandleRange = 0.2f;
        Assert.Equal(1f, s.Joystick.HandleRange);
        s.Joystick.HandleRange = 2f;

        s.F.Pointer(true, 1000, 1000);
        s.F.Pointer(true, 1090, 1000);

        // Radius 90 reference pixels is 180 window pixels here: 90 pixels is half way.
        Assert.Equal(new Vector2(0.5f, 0f), s.Joystick.Direction);
        // The handle's travel is direction times radius times range: 0.5 × 180 × 2 = 180 pixels
        // right of the base at 1000. The range moves only the handle; the direction above stays
        // 0.5.
        Assert.Equal(new Vector2(1180, 1000), s.Joystick.HandlePosition);
    }

    /// <summary>
    /// A press that lands on a control never becomes a touch, even after sliding off it. Its
    /// release still raises up, so a listener must be ready for an up with no down before it.
    /// </summary>
    [Fact]
    public void PressOverButton_CountsOnlyItsRelease()
    {
        using var s = new Stick();

        s.F.Pointer(true, 1230, 50);
        Assert.False(s.Joystick.IsTouching);
        s.F.Pointer(true, 1230, 60);
        s.F.Pointer(true, 600, 400); // slides off the button: never pressed the stick, so it does not steer
        Assert.Equal(Vector2.Zero, s.Joystick.Direction);
        Assert.False(s.Joystick.IsTouching);
        s.F.Pointer(false, 600, 400);

        Assert.Equal(["up"], s.Events);
        Assert.False(s.Joystick.Visible);
    }

    [Fact]
    public void SlideOntoControl_KeepsTouchingAndLastDirection_UntilLifted()
    {
        using var s = new Stick();
        s.F.Pointer(true, 1000, 50);
        s.F.Pointer(true, 1090, 50);
        Assert.Equal(new Vector2(1f, 0f), s.Joystick.Direction);

        s.F.Pointer(true, 1250, 90); // over the pause button now
        Assert.True(s.Joystick.IsTouching);
        // Had the stick gone on following the finger, the offset (250, 40) would give about (0.99,
        // -0.16); the exact (1, 0) shows that the direction is frozen.
        Assert.Equal(new Vector2(1f, 0f), s.Joystick.Direction);
        Assert.Equal(["down"], s.Events);

        s.F.Pointer(false, 1250, 90);
        Assert.False(s.Joystick.IsTouching);
        Assert.Equal(Vector2.Zero, s.Joystick.Direction);
        Assert.Equal(["down", "up"], s.Events);
    }

    /// <summary>
    /// Both changes arrive before a single frame runs, so the joystick must see the press and the
    /// release, not just the final state, or the tap would be lost.
    /// </summary>
    [Fact]
    public void TapWithinOneFrame_RaisesDownThenUp_AndHidesBase()
    {
        using var s = new Stick();
        s.F.Host.Input.SetPointer(true, new Vector2(300, 300));
        s.F.Host.Input.SetPointer(false, new Vector2(300, 300));
        s.F.Host.RunFrame(0.016f);

        Assert.Equal(["down", "up"], s.Events);
        Assert.False(s.Joystick.Visible);
        Assert.False(s.Joystick.IsTouching);
    }

    /// <summary>
    /// The script moves the pointer 90 pixels up between 0.2 and 0.4 s, one full radius, and lifts
    /// it at 0.6 s. The 50 frames of 0.02 s cover one second, which leaves time after the release
    /// for the direction to return to 0.
    /// </summary>
    [Fact]
    public void ScriptedDrag_SteersFrameByFrame_AndShowsInDrawList()
    {
        using var s = new Stick();
        s.F.Host.InputSource = new ScriptedInput().At(0.1).Press(400, 400).At(0.2).MoveTo(400, 310, duration: 0.2).At(0.6).Release();
        var ys = new List<float>();
        var drewStick = false;
        for (var i = 0; i < 50; i++)
        {
            s.F.Host.RunFrame(0.02f);
            ys.Add(s.Joystick.Vertical);
            // Looked for in every frame, since the stick is drawn only while touched and is gone
            // by the end of the loop.
            drewStick |= s.F.DrawList().Any(d => d.Kind == UIDrawKind.Circle && d.Source == s.Joystick);
        }

        Assert.Equal(["down", "up"], s.Events);
        Assert.True(drewStick);
        Assert.Equal(1f, ys.Max(), 4);
        Assert.Contains(ys, y => y is > 0.2f and < 0.8f); // the glide passes through partial directions
        Assert.Equal(0f, ys[^1]);
    }

    /// <summary>
    /// The first press sets the origin and later presses are measured from it, so the second one
    /// steers at full deflection without any drag. After ForgetOrigin the next press sets a new
    /// origin and starts at zero.
    /// </summary>
    [Fact]
    public void FixedOrigin_KeepsTheFirstPressesPlace_UntilTheOriginIsForgotten()
    {
        using var s = new Stick();
        s.Joystick.Mode = JoystickMode.FixedOrigin;

        s.F.Pointer(true, 400, 500);
        s.F.Pointer(false, 400, 500);
        s.F.Pointer(true, 490, 500); // a second press, 90 pixels to the right of the first
        Assert.Equal(new Vector2(400, 500), s.Joystick.BasePosition);
        Assert.Equal(new Vector2(1f, 0f), s.Joystick.Direction);
        s.F.Pointer(false, 490, 500);

        s.Joystick.ForgetOrigin();
        s.F.Pointer(true, 700, 300);
        Assert.Equal(new Vector2(700, 300), s.Joystick.BasePosition);
        Assert.Equal(Vector2.Zero, s.Joystick.Direction);
        Assert.Equal(["down", "up", "down", "up", "down"], s.Events);
    }

    /// <summary>
    /// In this mode the caller sets Origin and a click steers from there toward the clicked point.
    /// The touch outlives the button's release, so down is raised only when a new touch begins, not
    /// at each click.
    /// </summary>
    [Fact]
    public void HoldFree_AClickSetsTheDirection_TheFingerStaysDown_AndAClickOnTheOriginOrSpaceLetsGo()
    {
        using var s = new Stick();
        s.Joystick.Mode = JoystickMode.HoldFree;
        s.Joystick.Origin = new Vector2(640, 400);

        // A click up and to the right of the steered player: full speed that way, kept with the button up.
        s.F.Pointer(true, 740, 300);
        // The offset is (100, -100), about 141 pixels and so past the radius: full speed at 45
        // degrees, or 0.7071 on each axis.
        s.F.Pointer(false, 740, 300);
        s.F.Pointer(false, 740, 300);
        var diagonal = MathF.Sqrt(0.5f);
        Assert.True(s.Joystick.IsTouching);
        Assert.Equal(diagonal, s.Joystick.Direction.X, 4);
        Assert.Equal(diagonal, s.Joystick.Direction.Y, 4);
        Assert.Equal(["down"], s.Events);

        // The player runs: the stick follows him, the direction stays; a click to his left turns him, with no new touch.
        s.Joystick.Origin = new Vector2(660, 380);
        s.F.Pointer(false, 740, 300);
        Assert.Equal(new Vector2(660, 380), s.Joystick.BasePosition);
        s.F.Pointer(true, 500, 380);
        s.F.Pointer(false, 500, 380);
        // The click is 160 pixels left of the moved origin at (660, 380), so the direction is
        // exactly left.
        Assert.Equal(new Vector2(-1f, 0f), s.Joystick.Direction);
        Assert.Equal(["down"], s.Events);

        // A click on him lets go (his pass), and so does Space after the next touch.
        s.F.Pointer(true, 665, 385);
        Assert.False(s.Joystick.IsTouching);
        Assert.Equal(Vector2.Zero, s.Joystick.Direction);
        s.F.Pointer(false, 665, 385);
        s.F.Pointer(true, 660, 200);
        s.F.Pointer(false, 660, 200);
        s.F.Host.Input.Press(Key.Space);
        s.F.Host.RunFrame(0.016f);
        Assert.False(s.Joystick.IsTouching);
        Assert.Equal(["down", "up", "down", "up"], s.Events);

        // The end of a play lifts it without a release: nobody passes.
        s.F.Host.Input.Release(Key.Space);
        s.F.Pointer(true, 660, 200);
        s.F.Pointer(false, 660, 200);
        // Reset ends the touch without raising up, so the list closes on a down with no partner.
        s.Joystick.Reset();
        Assert.False(s.Joystick.IsTouching || s.Joystick.Visible);
        Assert.Equal(["down", "up", "down", "up", "down"], s.Events);
    }
}
