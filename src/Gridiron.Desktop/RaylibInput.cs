using System.Numerics;
using Gridiron.Engine.Input;
using Gridiron.Engine.Timing;
using Gridiron.Game.Presentation;
using Raylib_cs;
using static Raylib_cs.Raylib;
using GameMouse = Gridiron.Engine.Input.MouseButton;
using PadButton = Gridiron.Engine.Input.GamepadButton;
using RaylibMouse = Raylib_cs.MouseButton;
using RaylibPad = Raylib_cs.GamepadButton;

namespace Gridiron.Desktop;

/// <summary>Feeds the window's mouse, keys, gamepad and size into the host's input each frame.</summary>
/// <remarks>
/// <para>The window's input is read once per frame by <see cref="Sample"/>, first thing, so the desktop shell (the
/// pause menu, Escape) and the game read the same frame's presses; what the shell takes (<see cref="Consume(KeyboardKey)"/>,
/// <see cref="Withhold"/>) the game does not see.</para>
/// <para>The mouse is the primary pointer (on this backend touch point 0 only mirrors it). raylib compares its button
/// from frame to frame, so a press and release between two frames would be lost: the server's own button events
/// (<see cref="XInputButtons"/>) fill them in, and such a click reaches the game as a press and a release in one
/// frame. Keys come from raylib's key queue, which keeps a press that was released within the same frame.</para>
/// <para>Every key the game has a name for is passed on, so any may be bound to an action; the match's actions' mouse
/// buttons (<see cref="PlayControls.Bindings"/>) are the other buttons passed on, a press of each taken from the
/// server's events where they are read (a click between two frames counts) and from raylib's otherwise. A second
/// finger's tap on a touch screen is a press of the secondary button. The shell asks for its own actions (pausing,
/// fullscreen, the menus' and the replay's moves) through <see cref="Pressed"/>.</para>
/// </remarks>
internal sealed class RaylibInput : IInputSource, IDisposable
{
    // Every key of the keyboard the game has a name for: any of them may be bound to an action.
    private readonly (KeyboardKey Raylib, Key Game)[] keyMap = AllKeys();
    private readonly Dictionary<Key, KeyboardKey[]> raylibKeys = Enum.GetValues<Key>().ToDictionary(k => k, RaylibKeysOf);

    private readonly GameMouse[] mouseButtons = ActionMouseButtons();
    private readonly List<int> otherPresses = [];
    private bool secondTouch;

    private readonly (RaylibPad Raylib, PadButton Game)[] padMap =
    [
        (RaylibPad.RightFaceDown, PadButton.South),
        (RaylibPad.RightFaceRight, PadButton.East),
        (RaylibPad.RightFaceLeft, PadButton.West),
        (RaylibPad.RightFaceUp, PadButton.North),
        (RaylibPad.LeftTrigger1, PadButton.LeftShoulder),
        (RaylibPad.RightTrigger1, PadButton.RightShoulder),
        (RaylibPad.MiddleRight, PadButton.Start),
        (RaylibPad.MiddleLeft, PadButton.Back),
        (RaylibPad.LeftFaceUp, PadButton.DPadUp),
        (RaylibPad.LeftFaceDown, PadButton.DPadDown),
        (RaylibPad.LeftFaceLeft, PadButton.DPadLeft),
        (RaylibPad.LeftFaceRight, PadButton.DPadRight),
        (RaylibPad.LeftThumb, PadButton.LeftStick),
        (RaylibPad.RightThumb, PadButton.RightStick),
    ];

    private readonly List<KeyboardKey> keysPressed = [];
    private readonly List<bool> buttonEvents = [];
    private readonly PointerEdges edges = new();
    private readonly XInputButtons? serverButtons = XInputButtons.TryOpen();
    private bool sampled;
    private bool fullscreenToggle;

    /// <summary>True when the server's button events fill in raylib's (an X server with XInput 2).</summary>
    public bool ReadsServerButtons => serverButtons is not null;

    /// <summary>Where the pointer is this frame, in window pixels.</summary>
    public Vector2 Pointer { get; private set; }

    /// <summary>The primary button this frame: held, and its presses and releases since the last frame.</summary>
    public ButtonFrame Button { get; private set; }

    /// <summary>How many clicks only the server's events showed (raylib saw no change): the presses saved so far.</summary>
    public int ClicksFilledIn { get; private set; }

    /// <summary>True once after F11 went down: the window, not the game, answers it.</summary>
    public bool TakeFullscreenToggle()
    {
        var t = fullscreenToggle;
        fullscreenToggle = false;
        return t;
    }

    /// <summary>Reads this frame's input from the window; the first call of a frame, before anything asks.</summary>
    public void Sample()
    {
        keysPressed.Clear();
        for (var k = (KeyboardKey)GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)GetKeyPressed())
        {
            keysPressed.Add(k);
        }

        buttonEvents.Clear();
        otherPresses.Clear();
        serverButtons?.Drain(buttonEvents, otherPresses);

        // The server's events are the device's wherever the pointer is: only those over this window, while it has
        // the focus, are this window's clicks.
        if (!IsWindowFocused() || !IsCursorOnScreen())
        {
            buttonEvents.Clear();
            otherPresses.Clear();
        }

        Pointer = GetMousePosition();
        Button = edges.Next(IsMouseButtonDown(RaylibMouse.Left), buttonEvents);
        if (Button.Pressed && Button.Released)
        {
            ClicksFilledIn++;
        }

        sampled = true;
    }

    /// <summary>True when the key went down this frame (however briefly).</summary>
    public bool WasPressed(KeyboardKey key) => keysPressed.Contains(key);

    /// <summary>Takes a key press of this frame away from the game (the shell answered it).</summary>
    public void Consume(KeyboardKey key)
    {
        for (var i = keysPressed.Count - 1; i >= 0; i--)
        {
            if (keysPressed[i] == key)
            {
                keysPressed.RemoveAt(i);
            }
        }
    }

    /// <summary>Takes this frame's presses and clicks away from the game (they went to the pause menu).</summary>
    public void Withhold()
    {
        keysPressed.Clear();
        otherPresses.Clear();
        Button = Button with { Pressed = false, Released = false };
    }

    public void Poll(InputState input, GameTime time)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (!sampled)
        {
            Sample();
        }

        sampled = false;
        input.ScreenSize = new Vector2(GetScreenWidth(), GetScreenHeight());
        var b = Button;
        if (b.Pressed && b.Released)
        {
            // Both edges in one frame, in the order they happened.
            input.SetPointer(!b.Held, Pointer);
            input.SetPointer(b.Held, Pointer);
        }
        else
        {
            input.SetPointer(b.Held, Pointer);
        }

        var alt = IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt);
        foreach (var k in keysPressed)
        {
            var enter = k is KeyboardKey.Enter or KeyboardKey.KpEnter;
            fullscreenToggle |= k == KeyboardKey.F11 || (enter && alt);

            // Alt+Enter is the window's fullscreen key, not the game's Enter.
            var game = enter && alt ? Key.None : Map(k);
            if (game != Key.None)
            {
                input.Press(game);
            }
        }

        foreach (var (raylibKey, game) in keyMap)
        {
            if (input.IsHeld(game) && !IsKeyDown(raylibKey) && !AnyOtherDown(game, raylibKey))
            {
                input.Release(game);
            }
        }

        PollMouseButtons(input);
        PollGamepad(input);
    }

    public void Dispose() => serverButtons?.Dispose();

    // Each key the game names, with the keyboard's keys that are it: both Shift keys are Shift, a digit answers on the
    // keypad too, both Enter keys are Enter.
    private static (KeyboardKey Raylib, Key Game)[] AllKeys()
    {
        var map = new List<(KeyboardKey Raylib, Key Game)>();
        foreach (var key in Enum.GetValues<Key>())
        {
            foreach (var raylibKey in RaylibKeysOf(key))
            {
                map.Add((raylibKey, key));
            }
        }

        return [.. map];
    }

    private static KeyboardKey[] RaylibKeysOf(Key key) => key switch
    {
        Key.None => [],
        Key.Zero => [KeyboardKey.Zero, KeyboardKey.Kp0],
        Key.One => [KeyboardKey.One, KeyboardKey.Kp1],
        Key.Two => [KeyboardKey.Two, KeyboardKey.Kp2],
        Key.Three => [KeyboardKey.Three, KeyboardKey.Kp3],
        Key.Four => [KeyboardKey.Four, KeyboardKey.Kp4],
        Key.Five => [KeyboardKey.Five, KeyboardKey.Kp5],
        Key.Six => [KeyboardKey.Six, KeyboardKey.Kp6],
        Key.Seven => [KeyboardKey.Seven, KeyboardKey.Kp7],
        Key.Eight => [KeyboardKey.Eight, KeyboardKey.Kp8],
        Key.Nine => [KeyboardKey.Nine, KeyboardKey.Kp9],
        Key.Shift => [KeyboardKey.LeftShift, KeyboardKey.RightShift],
        Key.Control => [KeyboardKey.LeftControl, KeyboardKey.RightControl],
        Key.Alt => [KeyboardKey.LeftAlt, KeyboardKey.RightAlt],
        Key.Enter => [KeyboardKey.Enter, KeyboardKey.KpEnter],
        _ when Enum.TryParse<KeyboardKey>(key.ToString(), out var same) => [same],
        _ => [],
    };

    /// <summary>True when one of the action's keys went down this frame, or its gamepad button did.</summary>
    public bool Pressed(Gridiron.Engine.Input.InputAction action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return KeyPressed(action.KeyAt(0)) || KeyPressed(action.KeyAt(1)) || PadPressed(action.Pad);
    }

    /// <summary>True when one of the action's keys went down this frame (its gamepad button aside).</summary>
    public bool KeyPressed(Gridiron.Engine.Input.InputAction action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return KeyPressed(action.KeyAt(0)) || KeyPressed(action.KeyAt(1));
    }

    /// <summary>True when the action's gamepad button went down this frame.</summary>
    public bool PadPressed(PadButton? button)
    {
        if (button is not { } b)
        {
            return false;
        }

        foreach (var (pad, game) in padMap)
        {
            if (game == b)
            {
                return IsGamepadButtonPressed(0, pad);
            }
        }

        return false;
    }

    /// <summary>True when one of the action's keys repeats this frame, held down (the replay's steps).</summary>
    public bool Repeating(Gridiron.Engine.Input.InputAction action)
    {
        ArgumentNullException.ThrowIfNull(action);
        for (var slot = 0; slot < Gridiron.Engine.Input.InputAction.KeySlots; slot++)
        {
            foreach (var k in raylibKeys[action.KeyAt(slot)])
            {
                if (IsKeyPressedRepeat(k))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>Takes the action's key presses of this frame away from the game.</summary>
    public void Consume(Gridiron.Engine.Input.InputAction action)
    {
        ArgumentNullException.ThrowIfNull(action);
        for (var slot = 0; slot < Gridiron.Engine.Input.InputAction.KeySlots; slot++)
        {
            foreach (var k in raylibKeys[action.KeyAt(slot)])
            {
                Consume(k);
            }
        }
    }

    /// <summary>The first key the game names that went down this frame, or <see cref="Key.None"/> (the controls screen's capture).</summary>
    public Key FirstKeyPressed()
    {
        foreach (var k in keysPressed)
        {
            var game = Map(k);
            if (game != Key.None)
            {
                return game;
            }
        }

        return Key.None;
    }

    /// <summary>The first gamepad button that went down this frame, or null (the controls screen's capture).</summary>
    public PadButton? FirstPadPressed()
    {
        foreach (var (pad, game) in padMap)
        {
            if (IsGamepadButtonPressed(0, pad))
            {
                return game;
            }
        }

        return null;
    }

    private bool KeyPressed(Key key)
    {
        if (key == Key.None)
        {
            return false;
        }

        foreach (var k in raylibKeys[key])
        {
            if (keysPressed.Contains(k))
            {
                return true;
            }
        }

        return false;
    }

    private static GameMouse[] ActionMouseButtons()
    {
        var buttons = new List<GameMouse>();
        foreach (var binding in PlayControls.Bindings)
        {
            if (binding.Mouse != GameMouse.None && !buttons.Contains(binding.Mouse))
            {
                buttons.Add(binding.Mouse);
            }
        }

        return [.. buttons];
    }

    private void PollMouseButtons(InputState input)
    {
        // A second finger coming down on a touch screen is the secondary button's press.
        var touches = GetTouchPointCount() >= 2;
        var fingerTap = touches && !secondTouch;
        secondTouch = touches;
        foreach (var button in mouseButtons)
        {
            var raylibButton = button == GameMouse.Middle ? RaylibMouse.Middle : RaylibMouse.Right;
            if (serverButtons is not null)
            {
                // The server's events alone tell the presses, so one seen by raylib a frame apart does not count twice.
                if (otherPresses.Contains(button == GameMouse.Middle ? 2 : 3))
                {
                    input.Click(button);
                }
            }
            else
            {
                input.SetMouseButton(button, IsMouseButtonDown(raylibButton));
            }

            if (button == GameMouse.Secondary && fingerTap)
            {
                input.Click(button);
            }
        }
    }

    private void PollGamepad(InputState input)
    {
        var connected = IsGamepadAvailable(0);
        input.GamepadConnected = connected;
        if (!connected)
        {
            input.GamepadStick = Vector2.Zero;
            input.GamepadRightStick = Vector2.Zero;
            input.GamepadLeftTrigger = 0f;
            input.GamepadRightTrigger = 0f;
            foreach (var (_, game) in padMap)
            {
                input.SetGamepadButton(game, false);
            }

            return;
        }

        input.GamepadStick = new Vector2(GetGamepadAxisMovement(0, GamepadAxis.LeftX), GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        input.GamepadRightStick = new Vector2(GetGamepadAxisMovement(0, GamepadAxis.RightX), GetGamepadAxisMovement(0, GamepadAxis.RightY));

        // Triggers report -1 at rest and 1 fully pulled.
        input.GamepadLeftTrigger = Math.Clamp((GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1f) * 0.5f, 0f, 1f);
        input.GamepadRightTrigger = Math.Clamp((GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1f) * 0.5f, 0f, 1f);
        foreach (var (pad, game) in padMap)
        {
            input.SetGamepadButton(game, IsGamepadButtonDown(0, pad));
        }
    }

    private Key Map(KeyboardKey k)
    {
        foreach (var (raylibKey, game) in keyMap)
        {
            if (raylibKey == k)
            {
                return game;
            }
        }

        return Key.None;
    }

    // Two raylib keys can be one game key (both Enter keys): it stays held while either is down.
    private bool AnyOtherDown(Key game, KeyboardKey except)
    {
        foreach (var (raylibKey, g) in keyMap)
        {
            if (g == game && raylibKey != except && IsKeyDown(raylibKey))
            {
                return true;
            }
        }

        return false;
    }
}
