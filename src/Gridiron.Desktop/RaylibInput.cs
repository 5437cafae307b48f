using System.Numerics;
using Gridiron.Engine.Input;
using Gridiron.Engine.Timing;
using Raylib_cs;
using static Raylib_cs.Raylib;
using PadButton = Gridiron.Engine.Input.GamepadButton;
using RaylibPad = Raylib_cs.GamepadButton;

namespace Gridiron.Desktop;

/// <summary>Feeds the window's mouse, keys, gamepad and size into the host's input each frame.</summary>
/// <remarks>
/// The mouse is the primary pointer (on this backend touch point 0 only mirrors it). Keys come from raylib's
/// key queue, which keeps a press that was released within the same frame.
/// </remarks>
internal sealed class RaylibInput : IInputSource
{
    private readonly (KeyboardKey Raylib, Key Game)[] keyMap =
    [
        (KeyboardKey.S, Key.S),
        (KeyboardKey.X, Key.X),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.X, Key.X),
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.F11, Key.F11),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.P, Key.P),
        (KeyboardKey.W, Key.W),
        (KeyboardKey.A, Key.A),
        (KeyboardKey.D, Key.D),
    ];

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

    private bool fullscreenToggle;

    /// <summary>True once after F11 went down: the window, not the game, answers it.</summary>
    public bool TakeFullscreenToggle()
    {
        var t = fullscreenToggle;
        fullscreenToggle = false;
        return t;
    }

    public void Poll(InputState input, GameTime time)
    {
        ArgumentNullException.ThrowIfNull(input);
        input.ScreenSize = new Vector2(GetScreenWidth(), GetScreenHeight());
        input.SetPointer(IsMouseButtonDown(MouseButton.Left), GetMousePosition());

        for (var k = (KeyboardKey)GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)GetKeyPressed())
        {
            var game = Map(k);
            fullscreenToggle |= k == KeyboardKey.F11 || ((k is KeyboardKey.Enter or KeyboardKey.KpEnter) && (IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt)));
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

        PollGamepad(input);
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
