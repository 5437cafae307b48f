using System.Numerics;
using Gridiron.Engine.Input;
using Gridiron.Engine.Scene;

namespace Gridiron.Engine.UI;

/// <summary>How the pointer holds the on-screen stick.</summary>
public enum JoystickMode
{
    /// <summary>The stick appears where each press goes down and steers while the finger is held.</summary>
    Floating,

    /// <summary>As floating, but the stick stays where the first press of the play went down until <see cref="FloatingJoystick.ForgetOrigin"/>.</summary>
    FixedOrigin,

    /// <summary>
    /// A click sets the direction, from <see cref="FloatingJoystick.Origin"/> (the steered player) to the click, and the
    /// finger stays down when the button is let go; a click on the origin, or Space, lifts it.
    /// </summary>
    HoldFree,
}

/// <summary>
/// An on-screen stick that appears where the finger goes down and steers by how far the finger moves from there.
/// </summary>
/// <remarks>
/// <para>It polls the primary pointer once per frame in the input phase:</para>
/// <list type="number">
/// <item>Over a control that takes the pointer (see <see cref="UISystem.IsPointerOverControl"/>), only a release this
/// frame counts, handled as a release; a finger that slides onto a button keeps the touching flag and the last
/// direction until it is lifted.</item>
/// <item>Otherwise: not held clears the touching flag (no event); a press this frame is handled at the pointer; else
/// while held after a press the direction follows the pointer; else a release this frame is handled. A press and its
/// release within one frame are both handled.</item>
/// <item>A press moves the base to the pointer and shows it, takes the direction, sets the touching flag and raises
/// <see cref="PointerDownEvent"/>, in that order.</item>
/// <item>A release hides the base, zeroes the direction, centres the handle, clears the touching flag and raises
/// <see cref="PointerUpEvent"/>, in that order.</item>
/// </list>
/// <para>The direction is the finger's offset from the base divided by the base radius, clamped to length 1, with
/// +y up the screen like a stick (window pixels run y down). The base is hidden until the first press. The stick
/// takes no area of its own, so it never counts as a control. Radii are in reference pixels, scaled like the canvas
/// it sits under (scale 1 without one).</para>
/// <para>The keyboard and a gamepad steer through the same finger, so whoever listens cannot tell them from the
/// pointer. While no pointer press is on the stick, a steering key (W, A, S, D or an arrow) held or pressed, or the
/// left stick pushed past <see cref="StickDeadZone"/>, puts the finger down: a press at <see cref="KeyBaseAnchor"/>
/// with the same event and touching flag. The keys (eight ways, length 1) or else the stick then give the direction;
/// letting go of them leaves the finger down with a (0, 0) direction. Space or the gamepad's south button lifts it:
/// a release with its event, as a lifted finger. The pointer stays the primary finger: a press off the controls takes
/// the stick over where it went down, as the same touch (no second pointer-down), and while the keys or the gamepad
/// hold the stick the pointer's other presses and releases leave it alone.</para>
/// <para>The above is <see cref="JoystickMode.Floating"/>, the default. <see cref="JoystickMode.FixedOrigin"/> places
/// the base at the first press and keeps it there for every later press until <see cref="ForgetOrigin"/> (the game
/// calls it when a play ends). <see cref="JoystickMode.HoldFree"/> takes no holding: a press sets a full-length
/// direction from <see cref="Origin"/> to the pointer (and steers while held), the finger stays down when the button
/// is let go, a press within the handle's radius of the origin or Space lifts it with the release event, and
/// <see cref="Reset"/> lifts it without one.</para>
/// </remarks>
public sealed class FloatingJoystick : Behaviour, IInputListener
{
    private float handleRange = 1f;
    private bool pressActive;
    private bool keysHold;
    private Vector2? fixedOrigin;

    /// <summary>The listener type of the stick's events.</summary>
    public delegate void ActionDelegate();

    /// <summary>Raised when a press on the stick's area is taken.</summary>
    public event ActionDelegate? PointerDownEvent;

    /// <summary>Raised when the finger is lifted, wherever it is (also after a press that began over a control).</summary>
    public event ActionDelegate? PointerUpEvent;

    /// <summary>The steering direction, each axis −1 to 1, +y up the screen; (0, 0) while no finger is on the stick.</summary>
    public Vector2 Direction { get; private set; }

    /// <summary>The direction's x.</summary>
    public float Horizontal => Direction.X;

    /// <summary>The direction's y (+ is up the screen).</summary>
    public float Vertical => Direction.Y;

    /// <summary>True from a press on the stick to its release.</summary>
    public bool IsTouching { get; private set; }

    /// <summary>True while the base is shown (from a press to its release).</summary>
    public bool Visible { get; private set; }

    /// <summary>The base's centre in window pixels (where the last press went down).</summary>
    public Vector2 BasePosition { get; private set; }

    /// <summary>The handle's centre in window pixels.</summary>
    public Vector2 HandlePosition { get; private set; }

    /// <summary>The base's radius in reference pixels: the finger distance that gives a full direction.</summary>
    public float BaseRadius { get; set; } = 90f;

    /// <summary>The handle's drawn radius in reference pixels.</summary>
    public float HandleRadius { get; set; } = 40f;

    /// <summary>How far the handle travels, as a multiple of the base radius; 1 or more.</summary>
    public float HandleRange
    {
        get => handleRange;
        set => handleRange = float.IsNaN(value) ? 1f : MathF.Max(1f, value);
    }

    /// <summary>Direction lengths below this (0 to 1) read as (0, 0).</summary>
    public float DeadZone { get; set; }

    /// <summary>The base's colour.</summary>
    public Color BaseColor { get; set; } = new(255, 255, 255, 60);

    /// <summary>The handle's colour.</summary>
    public Color HandleColor { get; set; } = new(255, 255, 255, 170);

    /// <summary>Gamepad stick deflections below this (0 to 1) read as centred; beyond it the stick puts the finger down.</summary>
    public float StickDeadZone { get; set; } = 0.25f;

    /// <summary>Where the base shows while the keyboard or a gamepad steers, as a fraction of the window (0, 0 top-left).</summary>
    public Vector2 KeyBaseAnchor { get; set; } = new(0.15f, 0.75f);

    /// <summary>How the pointer holds the stick; floating unless the player chose another.</summary>
    public JoystickMode Mode { get; set; }

    /// <summary>
    /// In <see cref="JoystickMode.HoldFree"/>: where the steered player stands on the screen, in window pixels, kept up
    /// to date by the game; the stick's base stands there and a click's direction is taken from it. Null: from where
    /// the first click went down.
    /// </summary>
    public Vector2? Origin { get; set; }

    /// <summary>The canvas whose scale the radii follow; found above the stick when left unset.</summary>
    public Canvas? Canvas { get; set; }

    /// <summary>Window pixels per reference pixel for the radii.</summary>
    public float PixelScale => Canvas.IsAlive() ? Canvas.ScaleFactor : 1f;

    /// <inheritdoc/>
    public override void OnCreate()
    {
        Canvas ??= SceneObject.GetBehaviourInParent<Canvas>();
        Host.UI.Register(this);
    }

    /// <inheritdoc/>
    public override void OnDestroy() => Host.UI.Unregister(this);

    /// <summary>In <see cref="JoystickMode.FixedOrigin"/>: the next press sets where the stick stands (a play begins).</summary>
    public void ForgetOrigin() => fixedOrigin = null;

    /// <summary>Lifts the finger without a release event (the play ended): the next press is a new touch.</summary>
    public void Reset()
    {
        Visible = false;
        pressActive = false;
        keysHold = false;
        Direction = Vector2.Zero;
        HandlePosition = BasePosition;
        IsTouching = false;
    }

    /// <inheritdoc/>
    public void PollInput()
    {
        var input = Host.Input;
        var pointer = input.PointerPosition;
        var overControl = Host.UI.IsPointerOverControl(pointer);
        if (keysHold)
        {
            if (input.PointerDown && !overControl && Mode == JoystickMode.HoldFree)
            {
                keysHold = false;
                PollHoldFree(input, pointer, overControl);
            }
            else if (input.PointerDown && !overControl)
            {
                TakeOver(pointer, input);
            }
            else
            {
                PollKeys(input);
            }

            return;
        }

        if (Mode == JoystickMode.HoldFree)
        {
            PollHoldFree(input, pointer, overControl);
        }
        else
        {
            PollPointer(input, pointer, overControl);
        }

        // The keys wait for the pointer: never while it holds the stick, nor in the frame it let go.
        if (!pressActive && !input.PointerHeld && !input.PointerUp)
        {
            PollKeys(input);
        }
    }

    private void PollPointer(InputState input, Vector2 pointer, bool overControl)
    {
        if (overControl)
        {
            if (input.PointerUp)
            {
                Release();
            }

            return;
        }

        if (!input.PointerHeld)
        {
            IsTouching = false;
        }

        if (input.PointerDown)
        {
            Press(pointer);

            // A tap shorter than a frame: its release is not lost, or the base would stay shown.
            if (input.PointerUp && !input.PointerHeld)
            {
                Release();
            }
        }
        else if (input.PointerHeld)
        {
            // A finger that went down on a control and slid off never pressed the stick: it does not steer.
            if (pressActive)
            {
                Follow(pointer);
            }
        }
        else if (input.PointerUp)
        {
            Release();
        }
    }

    private void Press(Vector2 pointer)
    {
        // Fixed origin: the play's first press places the stick; the later ones steer from there.
        if (Mode == JoystickMode.FixedOrigin)
        {
            fixedOrigin ??= pointer;
            BasePosition = fixedOrigin.Value;
        }
        else
        {
            BasePosition = pointer;
        }

        Visible = true;
        pressActive = true;
        Follow(pointer);
        IsTouching = true;
        PointerDownEvent?.Invoke();
    }

    // Hold-free: a press steers towards the pointer from the origin and the finger stays down when the button is let
    // go; a press on the origin while the finger is down lifts it (a pass), and so does Space or the south button.
    private void PollHoldFree(InputState input, Vector2 pointer, bool overControl)
    {
        if (IsTouching && !keysHold && EngineActions.Get(input.Actions, EngineActions.Pass).WasPressed(input))
        {
            Release();
            return;
        }

        if (overControl)
        {
            pressActive = false;
            return;
        }

        if (input.PointerDown)
        {
            var origin = Origin ?? (IsTouching ? BasePosition : pointer);
            if (IsTouching && Vector2.Distance(pointer, origin) <= MathF.Max(HandleRadius * PixelScale, 1f))
            {
                pressActive = false;
                Release();
                return;
            }

            BasePosition = origin;
            pressActive = true;
            Aim(pointer);
            if (!IsTouching)
            {
                Visible = true;
                IsTouching = true;
                PointerDownEvent?.Invoke();
            }
        }
        else if (input.PointerHeld && pressActive)
        {
            Aim(pointer);
        }
        else if (!input.PointerHeld)
        {
            pressActive = false;
        }

        // The stick stands under the steered player as he runs.
        if (IsTouching && Origin is { } at)
        {
            BasePosition = at;
            Steer(Direction);
        }
    }

    // Full speed towards the pointer from the base; a pointer inside the dead zone keeps the direction there was.
    private void Aim(Vector2 pointer)
    {
        var radius = MathF.Max(BaseRadius * PixelScale, 1e-3f);
        var d = (pointer - BasePosition) / radius;
        var length = d.Length();
        if (length > MathF.Max(DeadZone, 1e-3f))
        {
            d /= length;
            Steer(new Vector2(d.X, -d.Y));
        }
    }

    private void PollKeys(InputState input)
    {
        var fromKeys = KeySteer(input, out var keysActive);
        var fromStick = StickSteer(input);
        var direction = keysActive ? fromKeys : fromStick;
        if (!keysHold)
        {
            if (!keysActive && fromStick == Vector2.Zero)
            {
                return;
            }

            keysHold = true;
            BasePosition = input.ScreenSize * KeyBaseAnchor;
            Visible = true;
            Steer(direction);

            // A finger already down (hold-free) is the same touch.
            if (!IsTouching)
            {
                IsTouching = true;
                PointerDownEvent?.Invoke();
            }
        }
        else
        {
            Steer(direction);
        }

        if (EngineActions.Get(input.Actions, EngineActions.Pass).WasPressed(input))
        {
            Release();
        }
    }

    // The keys' or the pad's finger becomes the pointer's: the same touch goes on from where the pointer went down.
    private void TakeOver(Vector2 pointer, InputState input)
    {
        keysHold = false;
        BasePosition = pointer;
        pressActive = true;
        Follow(pointer);
        if (input.PointerUp && !input.PointerHeld)
        {
            Release();
        }
    }

    private static Vector2 KeySteer(InputState input, out bool active)
    {
        float x = 0f, y = 0f;
        active = false;
        var map = input.Actions;
        Add(input, EngineActions.Get(map, EngineActions.SteerRight), ref x, 1f, ref active);
        Add(input, EngineActions.Get(map, EngineActions.SteerLeft), ref x, -1f, ref active);
        Add(input, EngineActions.Get(map, EngineActions.SteerUp), ref y, 1f, ref active);
        Add(input, EngineActions.Get(map, EngineActions.SteerDown), ref y, -1f, ref active);
        var v = new Vector2(x, y);
        return v == Vector2.Zero ? v : Vector2.Normalize(v);

        // A key pressed and let go within one frame still counts for that frame. The gamepad's buttons of the
        // steering actions count as keys; its stick is read on its own.
        static void Add(InputState input, InputAction steer, ref float axis, float sign, ref bool active)
        {
            if (steer.IsHeld(input) || steer.WasPressed(input))
            {
                axis += sign;
                active = true;
            }
        }
    }

    private Vector2 StickSteer(InputState input)
    {
        if (!input.GamepadConnected)
        {
            return Vector2.Zero;
        }

        // The pad reports +y down; the stick's direction is +y up.
        var v = new Vector2(input.GamepadStick.X, -input.GamepadStick.Y);
        var length = v.Length();
        if (!(length >= MathF.Max(StickDeadZone, DeadZone)) || length <= 0f)
        {
            return Vector2.Zero;
        }

        return length > 1f ? v / length : v;
    }

    private void Steer(Vector2 direction)
    {
        Direction = direction;
        HandlePosition = BasePosition + (new Vector2(direction.X, -direction.Y) * MathF.Max(BaseRadius * PixelScale, 1e-3f) * HandleRange);
    }

    private void Release()
    {
        Visible = false;
        pressActive = false;
        keysHold = false;
        Direction = Vector2.Zero;
        HandlePosition = BasePosition;
        IsTouching = false;
        PointerUpEvent?.Invoke();
    }

    private void Follow(Vector2 pointer)
    {
        var radius = MathF.Max(BaseRadius * PixelScale, 1e-3f);
        var d = (pointer - BasePosition) / radius;
        var length = d.Length();
        if (length < DeadZone || length <= 0f)
        {
            d = Vector2.Zero;
        }
        else if (length > 1f)
        {
            d /= length;
        }

        HandlePosition = BasePosition + (d * radius * HandleRange);
        Direction = new Vector2(d.X, -d.Y);
    }
}
