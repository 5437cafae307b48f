using System.Numerics;
using Gridiron.Engine.Timing;

namespace Gridiron.Engine.Input;

/// <summary>Keys the game asks about (the desktop maps its keyboard onto these).</summary>
public enum Key
{
    /// <summary>No key.</summary>
    None,

    /// <summary>S (steers down, like arrow down).</summary>
    S,

    /// <summary>The developer capture key.</summary>
    X,

    /// <summary>Escape (back or pause).</summary>
    Escape,

    /// <summary>Toggles fullscreen.</summary>
    F11,

    /// <summary>Enter.</summary>
    Enter,

    /// <summary>Space.</summary>
    Space,

    /// <summary>P (pause).</summary>
    P,

    /// <summary>Arrow up.</summary>
    Up,

    /// <summary>Arrow down.</summary>
    Down,

    /// <summary>Arrow left.</summary>
    Left,

    /// <summary>Arrow right.</summary>
    Right,

    /// <summary>W (steers up, like arrow up).</summary>
    W,

    /// <summary>A (steers left, like arrow left).</summary>
    A,

    /// <summary>D (steers right, like arrow right).</summary>
    D,

    /// <summary>Tab (moves the menus' focus on; with Shift, back).</summary>
    Tab,

    /// <summary>Either Shift key.</summary>
    Shift,

    /// <summary>R (watch the last play again).</summary>
    R,

    /// <summary>E.</summary>
    E,

    /// <summary>The digit 1, on the main keys or the keypad.</summary>
    One,

    /// <summary>The digit 2, on the main keys or the keypad.</summary>
    Two,

    /// <summary>The digit 3, on the main keys or the keypad.</summary>
    Three,

    /// <summary>The letter B.</summary>
    B,

    /// <summary>The letter C.</summary>
    C,

    /// <summary>The letter F.</summary>
    F,

    /// <summary>The letter G.</summary>
    G,

    /// <summary>The letter H.</summary>
    H,

    /// <summary>The letter I.</summary>
    I,

    /// <summary>The letter J.</summary>
    J,

    /// <summary>The letter K.</summary>
    K,

    /// <summary>The letter L.</summary>
    L,

    /// <summary>The letter M.</summary>
    M,

    /// <summary>The letter N.</summary>
    N,

    /// <summary>The letter O.</summary>
    O,

    /// <summary>The letter Q.</summary>
    Q,

    /// <summary>The letter T.</summary>
    T,

    /// <summary>The letter U.</summary>
    U,

    /// <summary>The letter V.</summary>
    V,

    /// <summary>The letter Y.</summary>
    Y,

    /// <summary>The letter Z.</summary>
    Z,

    /// <summary>The digit zero, on the main keys or the keypad.</summary>
    Zero,

    /// <summary>The digit four, on the main keys or the keypad.</summary>
    Four,

    /// <summary>The digit five, on the main keys or the keypad.</summary>
    Five,

    /// <summary>The digit six, on the main keys or the keypad.</summary>
    Six,

    /// <summary>The digit seven, on the main keys or the keypad.</summary>
    Seven,

    /// <summary>The digit eight, on the main keys or the keypad.</summary>
    Eight,

    /// <summary>The digit nine, on the main keys or the keypad.</summary>
    Nine,

    /// <summary>The function key F1.</summary>
    F1,

    /// <summary>The function key F2.</summary>
    F2,

    /// <summary>The function key F3.</summary>
    F3,

    /// <summary>The function key F4.</summary>
    F4,

    /// <summary>The function key F5.</summary>
    F5,

    /// <summary>The function key F6.</summary>
    F6,

    /// <summary>The function key F7.</summary>
    F7,

    /// <summary>The function key F8.</summary>
    F8,

    /// <summary>The function key F9.</summary>
    F9,

    /// <summary>The function key F10.</summary>
    F10,

    /// <summary>The function key F12.</summary>
    F12,

    /// <summary>Backspace.</summary>
    Backspace,

    /// <summary>Delete.</summary>
    Delete,

    /// <summary>Insert.</summary>
    Insert,

    /// <summary>Home.</summary>
    Home,

    /// <summary>End.</summary>
    End,

    /// <summary>Page up.</summary>
    PageUp,

    /// <summary>Page down.</summary>
    PageDown,

    /// <summary>Either Control key.</summary>
    Control,

    /// <summary>Either Alt key.</summary>
    Alt,

    /// <summary>Comma.</summary>
    Comma,

    /// <summary>Full stop.</summary>
    Period,

    /// <summary>Slash.</summary>
    Slash,

    /// <summary>Semicolon.</summary>
    Semicolon,

    /// <summary>Apostrophe.</summary>
    Apostrophe,

    /// <summary>Left bracket.</summary>
    LeftBracket,

    /// <summary>Right bracket.</summary>
    RightBracket,

    /// <summary>Backslash.</summary>
    Backslash,

    /// <summary>Minus.</summary>
    Minus,

    /// <summary>Equals.</summary>
    Equal,

    /// <summary>Grave accent.</summary>
    Grave,
}

/// <summary>Mouse buttons beside the primary one, which is the pointer.</summary>
public enum MouseButton
{
    /// <summary>No button.</summary>
    None,

    /// <summary>The secondary (right) button; on a touch screen, a second finger's tap.</summary>
    Secondary,

    /// <summary>The middle button (or wheel press).</summary>
    Middle,
}

/// <summary>Gamepad buttons, named by position (the bottom face button is <see cref="South"/>).</summary>
public enum GamepadButton
{
    /// <summary>Bottom face button.</summary>
    South,

    /// <summary>Right face button.</summary>
    East,

    /// <summary>Left face button.</summary>
    West,

    /// <summary>Top face button.</summary>
    North,

    /// <summary>Left shoulder.</summary>
    LeftShoulder,

    /// <summary>Right shoulder.</summary>
    RightShoulder,

    /// <summary>Start (the right middle button).</summary>
    Start,

    /// <summary>Back or select (the left middle button).</summary>
    Back,

    /// <summary>D-pad up.</summary>
    DPadUp,

    /// <summary>D-pad down.</summary>
    DPadDown,

    /// <summary>D-pad left.</summary>
    DPadLeft,

    /// <summary>D-pad right.</summary>
    DPadRight,

    /// <summary>Left stick pressed in.</summary>
    LeftStick,

    /// <summary>Right stick pressed in.</summary>
    RightStick,
}

/// <summary>The frame's pointer (mouse or first touch), keys and gamepad, in window pixels with y down.</summary>
/// <remarks>
/// Filled once per frame in the input phase, before any physics step of that frame, and readable for the rest of the
/// frame. Edges ("went down this frame", "pressed this frame") are cleared when the frame ends, so a test may set the
/// input directly between frames as well as through an <see cref="IInputSource"/>. A press and a release that both
/// happen before a frame is run are both seen by that frame (the pointer then reads not held).
/// </remarks>
public sealed class InputState
{
    private readonly HashSet<Key> pressed = [];
    private readonly HashSet<Key> held = [];
    private uint buttonsHeld;
    private uint buttonsPressed;
    private uint mouseHeld;
    private uint mousePressed;

    private Vector2 gamepadStick;

    /// <summary>The host's actions and the keys the player bound to them.</summary>
    public ActionMap Actions { get; } = EngineActions.DefineIn(new ActionMap());

    /// <summary>The device the player used last: a key or the mouse make it the keyboard, a gamepad's button or stick the gamepad.</summary>
    public InputDevice LastDevice { get; private set; }

    /// <summary>The pointer's position in window pixels.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>True while the pointer (finger, left button) is down.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>True on the frame the pointer went down.</summary>
    public bool PointerDown { get; private set; }

    /// <summary>True on the frame the pointer went up.</summary>
    public bool PointerUp { get; private set; }

    /// <summary>The window's size in pixels (the UI scales to it).</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>True while a gamepad is connected.</summary>
    public bool GamepadConnected { get; set; }

    /// <summary>A gamepad's left stick, each axis −1 to 1 with +y down (as the pad reports it); zero without a gamepad.</summary>
    public Vector2 GamepadStick
    {
        get => gamepadStick;
        set
        {
            gamepadStick = value;
            if (value.LengthSquared() > 0.25f)
            {
                LastDevice = InputDevice.Gamepad;
            }
        }
    }

    /// <summary>A gamepad's right stick, like <see cref="GamepadStick"/>.</summary>
    public Vector2 GamepadRightStick { get; set; }

    /// <summary>The left trigger, 0 (released) to 1.</summary>
    public float GamepadLeftTrigger { get; set; }

    /// <summary>The right trigger, 0 (released) to 1.</summary>
    public float GamepadRightTrigger { get; set; }

    /// <summary>True when a key went down this frame.</summary>
    public bool WasPressed(Key key) => pressed.Contains(key);

    /// <summary>True while a key is down.</summary>
    public bool IsHeld(Key key) => held.Contains(key);

    /// <summary>True when a gamepad button went down this frame.</summary>
    public bool WasPressed(GamepadButton button) => (buttonsPressed & Bit(button)) != 0;

    /// <summary>True while a gamepad button is down.</summary>
    public bool IsHeld(GamepadButton button) => (buttonsHeld & Bit(button)) != 0;

    /// <summary>True when a mouse button (other than the primary) went down this frame.</summary>
    public bool WasPressed(MouseButton button) => (mousePressed & Bit(button)) != 0;

    /// <summary>True while a mouse button (other than the primary) is down.</summary>
    public bool IsHeld(MouseButton button) => (mouseHeld & Bit(button)) != 0;

    /// <summary>Sets a mouse button's held state; a change to held marks it pressed this frame.</summary>
    public void SetMouseButton(MouseButton button, bool isHeld)
    {
        var bit = Bit(button);
        if (isHeld)
        {
            if ((mouseHeld & bit) == 0)
            {
                mousePressed |= bit;
            }

            mouseHeld |= bit;
        }
        else
        {
            mouseHeld &= ~bit;
        }
    }

    /// <summary>Marks a mouse button pressed this frame without holding it: a click whose release came in the same frame.</summary>
    public void Click(MouseButton button) => mousePressed |= Bit(button);

    /// <summary>Sets the pointer's held state and position; down and up edges follow from the change.</summary>
    public void SetPointer(bool isHeld, Vector2 position)
    {
        PointerPosition = position;
        if (isHeld && !PointerHeld)
        {
            PointerDown = true;
            LastDevice = InputDevice.Keyboard;
        }
        else if (!isHeld && PointerHeld)
        {
            PointerUp = true;
        }

        PointerHeld = isHeld;
    }

    /// <summary>Marks a key pressed this frame (and held until released).</summary>
    public void Press(Key key)
    {
        pressed.Add(key);
        held.Add(key);
        LastDevice = InputDevice.Keyboard;
    }

    /// <summary>Marks a key released.</summary>
    public void Release(Key key) => held.Remove(key);

    /// <summary>Sets a gamepad button's held state; a change to held marks it pressed this frame.</summary>
    public void SetGamepadButton(GamepadButton button, bool isHeld)
    {
        var bit = Bit(button);
        if (isHeld)
        {
            if ((buttonsHeld & bit) == 0)
            {
                buttonsPressed |= bit;
                LastDevice = InputDevice.Gamepad;
            }

            buttonsHeld |= bit;
        }
        else
        {
            buttonsHeld &= ~bit;
        }
    }

    /// <summary>Ends the frame: clears this frame's edges; held states and positions carry over.</summary>
    internal void EndFrame()
    {
        PointerDown = false;
        PointerUp = false;
        pressed.Clear();
        buttonsPressed = 0;
        mousePressed = 0;
    }

    private static uint Bit(GamepadButton button) => 1u << (int)button;

    private static uint Bit(MouseButton button) => button == MouseButton.None ? 0u : 1u << (int)button;
}

/// <summary>Where a frame's input comes from: the desktop's window, a test's script, the autoplay bot.</summary>
public interface IInputSource
{
    /// <summary>Fills the frame's input; called once per frame before any physics step.</summary>
    void Poll(InputState input, GameTime time);
}
