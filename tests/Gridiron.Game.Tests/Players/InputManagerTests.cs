/*
 * Checks what the input manager passes on from the floating stick, namely touch, direction and the
 * down and up events, and what it holds back while input is refused or a touch belongs to a
 * button. Field sets up a 1280 by 720 canvas and records the events as words in the order they
 * come. The tests move the pointer, let a frame carry it through the stick to the manager, and
 * compare the recorded list with the manager's own state.
 */
using System.Numerics;
using Gridiron.Engine.Scene;
using Gridiron.Engine.UI;
using Gridiron.Game.Presentation;
using Gridiron.Game.Tests.Harness;

namespace Gridiron.Game.Tests.Players;

public sealed class InputManagerTests
{
    /// <summary>A canvas with a pause button top-right, the floating stick, and the input manager over it.</summary>
    private sealed class Field : IDisposable
    {
        public Field()
        {
            Test = new GameTestHost(registerScenes: false);
            var host = Test.Host;
            host.Input.ScreenSize = new Vector2(1280, 720);
            var canvas = host.CreateObject("Canvas");
            canvas.AddBehaviour<Canvas>();
            var button = host.CreateObject("Pause", canvas).AddBehaviour<Button>();
            // With the anchor at zero and the pivot in the middle, the button covers x 1180 to
            // 1280 and y 0 to 100, so (1230, 50) hits its centre and (400, 400) misses it.
            button.AnchorTo(Vector2.Zero);
            button.Pivot = new Vector2(0.5f, 0.5f);
            button.AnchoredPosition = new Vector2(1230, 50);
            button.Size = new Vector2(100, 100);
            var stickObject = new SceneObject("Joystick");
            stickObject.SetParent(canvas, keepWorld: false);
            Joystick = stickObject.AddBehaviour(new FloatingJoystick());
            var managerObject = new SceneObject("Input");
            Manager = managerObject.AddBehaviour(new InputManager(), m =>
            {
                m.joystick = Joystick;
                m.joystickObj = stickObject;
            });
            host.Instantiate(managerObject, Vector3.Zero);
            Manager.OnPointerDownEvent += () => Events.Add("down");
            Manager.OnPointerUpEvent += () => Events.Add("up");
            // One frame runs before any touch, so that the canvas, button and stick are in place
            // when the first press comes.
            host.RunFrame(0.016f);
        }

        public GameTestHost Test { get; }

        public FloatingJoystick Joystick { get; }

        public InputManager Manager { get; }

        public List<string> Events { get; } = [];

        /// <summary>
        /// Each call runs a frame of its own, so a press and a release made through two calls fall
        /// in different frames.
        /// </summary>
        public void Pointer(bool held, float x, float y)
        {
            Test.Host.Input.SetPointer(held, new Vector2(x, y));
            Test.Host.RunFrame(0.016f);
        }

        public void Dispose() => Test.Dispose();
    }

    [Fact]
    public void PressAndRelease_PassOnDownThenUpOnce_WithDirectionAndTouchInBetween()
    {
        using var f = new Field();
        Assert.True(f.Manager.InputAvailable());
        Assert.False(f.Manager.pointerDown);

        f.Pointer(true, 400, 400);
        f.Pointer(true, 445, 400);

        Assert.True(f.Manager.IsTouching());
        Assert.True(f.Manager.pointerDown);
        // The finger is 45 pixels right of where it went down, which reads as 0.5.
        Assert.Equal(0.5f, f.Manager.GetInput().X, 4);

        f.Pointer(false, 445, 400);

        Assert.Equal(["down", "up"], f.Events);
        Assert.False(f.Manager.IsTouching());
        Assert.False(f.Manager.pointerDown);
        Assert.Equal(Vector2.Zero, f.Manager.GetInput());
    }

    [Fact]
    public void TapInsideOneFrame_PassesDownThenUp_AsALiftedFinger()
    {
        using var f = new Field();

        // A touchpad's tap: the press and the release reach the same frame.
        f.Test.Host.Input.SetPointer(true, new Vector2(400, 400));
        // No frame has run since the press, so this one carries both changes; comparing only the
        // held state from frame to frame would miss the tap.
        f.Pointer(false, 400, 400);

        Assert.Equal(["down", "up"], f.Events);
        Assert.False(f.Manager.IsTouching());
        Assert.False(f.Manager.pointerDown);
    }

    [Fact]
    public void TouchOnAButton_PassesNothingOn_WhenReleasedThere()
    {
        using var f = new Field();

        f.Pointer(true, 1230, 50);
        f.Pointer(false, 1230, 50);

        Assert.Empty(f.Events);
        Assert.False(f.Manager.IsTouching());
    }

    [Fact]
    public void SlideOntoAButton_KeepsTouchAndDirection_UntilLiftedThenPassesTheRelease()
    {
        using var f = new Field();
        f.Pointer(true, 1100, 200);
        f.Pointer(true, 1145, 200);
        var direction = f.Manager.GetInput();

        // From its starting point the finger is now 130 pixels right and 150 up, yet the direction
        // must stay as it was before the button was reached.
        f.Pointer(true, 1230, 50);

        Assert.True(f.Manager.IsTouching());
        Assert.Equal(direction, f.Manager.GetInput());

        f.Pointer(false, 1230, 50);

        Assert.Equal(["down", "up"], f.Events);
    }

    [Fact]
    public void RefusedInput_ReadsNothingAndPassesNothing()
    {
        using var f = new Field();
        f.Manager.SetInputAvailabe(false);

        f.Pointer(true, 400, 400);
        f.Pointer(true, 445, 400);

        // The stick itself still follows the finger; the refusal acts in the manager, which hides
        // touch and direction from its callers.
        Assert.True(f.Joystick.IsTouching);
        Assert.False(f.Manager.IsTouching());
        Assert.Equal(Vector2.Zero, f.Manager.GetInput());

        f.Pointer(false, 445, 400);

        Assert.Empty(f.Events);
        Assert.False(f.Manager.pointerDown);
    }

    [Fact]
    public void ReleaseWhileRefused_IsNotPassedOn_ButTheNextAcceptedReleaseIs_EvenWithoutANewPress()
    {
        using var f = new Field();
        f.Pointer(true, 400, 400);
        f.Manager.SetInputAvailabe(false);

        f.Pointer(false, 400, 400);

        Assert.Equal(["down"], f.Events);
        // The release was withheld, so pointerDown stays set until an accepted release clears it.
        Assert.True(f.Manager.pointerDown);

        // Back on: a touch that begins and ends on the button sends the stick only a release.
        f.Manager.SetInputAvailabe(true);
        f.Pointer(true, 1230, 50);
        f.Pointer(false, 1230, 50);

        Assert.Equal(["down", "up"], f.Events);
        Assert.False(f.Manager.pointerDown);
    }

    [Fact]
    public void OpenAndCloseJoystick_ShowAndHideItsObject_AndADestroyedManagerStopsListening()
    {
        using var f = new Field();

        f.Manager.CloseJoystick();
        Assert.False(f.Manager.joystickObj!.ActiveSelf);
        f.Manager.OpenJoystick();
        Assert.True(f.Manager.joystickObj.ActiveSelf);

        // The joystick was opened again above, so the silence that follows comes from the
        // destroyed manager and not from a hidden stick.
        f.Test.Host.Destroy(f.Manager.SceneObject);
        f.Pointer(true, 400, 400);
        f.Pointer(false, 400, 400);
        Assert.Empty(f.Events);
    }
}
