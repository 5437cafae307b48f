using Gridiron.Engine.Input;

namespace Gridiron.Game.Presentation;

/// <summary>What the player can do in a match beside steering and passing: the moves and the play calls.</summary>
public enum PlayAction
{
    /// <summary>The ball holder runs faster for a moment, on his stamina.</summary>
    Sprint,

    /// <summary>The ball holder cuts quickly to one side.</summary>
    Sidestep,

    /// <summary>The user's defender lunges at the holder.</summary>
    Dive,

    /// <summary>Calls the first play on the countdown's cards.</summary>
    CallFirst,

    /// <summary>Calls the second play on the countdown's cards.</summary>
    CallSecond,

    /// <summary>Calls the third play on the countdown's cards.</summary>
    CallThird,

    /// <summary>Calls the card left of the one called (from none: the last).</summary>
    CallPrevious,

    /// <summary>Calls the card right of the one called (from none: the first).</summary>
    CallNext,
}

/// <summary>One action's inputs: a key, a mouse button and a gamepad button, any of which may be none.</summary>
/// <param name="Action">The action.</param>
/// <param name="Key">Its key, or <see cref="Key.None"/>.</param>
/// <param name="Mouse">Its mouse button, or <see cref="MouseButton.None"/>.</param>
/// <param name="Pad">Its gamepad button, or null.</param>
public readonly record struct ActionBinding(PlayAction Action, Key Key, MouseButton Mouse, GamepadButton? Pad);

/// <summary>
/// The one table of the match's actions and their inputs. The desktop's input adapter reads it to know which keys and
/// buttons to pass on; the game asks it whether an action was pressed this frame; the texts that teach a control name
/// its key through <see cref="KeyName(PlayAction)"/>, never by a key of their own.
/// </summary>
public static class PlayControls
{
    /// <summary>Every action with its default inputs.</summary>
    public static IReadOnlyList<ActionBinding> Bindings { get; } =
    [
        new(PlayAction.Sprint, Key.Shift, MouseButton.Middle, GamepadButton.North),
        new(PlayAction.Sidestep, Key.E, MouseButton.Secondary, GamepadButton.East),
        new(PlayAction.Dive, Key.E, MouseButton.Secondary, GamepadButton.East),
        new(PlayAction.CallFirst, Key.One, MouseButton.None, null),
        new(PlayAction.CallSecond, Key.Two, MouseButton.None, null),
        new(PlayAction.CallThird, Key.Three, MouseButton.None, null),
        new(PlayAction.CallPrevious, Key.None, MouseButton.None, GamepadButton.LeftShoulder),
        new(PlayAction.CallNext, Key.None, MouseButton.None, GamepadButton.RightShoulder),
    ];

    /// <summary>The inputs of an action.</summary>
    public static ActionBinding BindingOf(PlayAction action)
    {
        var table = Bindings;
        for (var i = 0; i < table.Count; i++)
        {
            if (table[i].Action == action)
            {
                return table[i];
            }
        }

        return new ActionBinding(action, Key.None, MouseButton.None, null);
    }

    /// <summary>True when any of the action's inputs went down this frame.</summary>
    public static bool WasPressed(InputState input, PlayAction action)
    {
        ArgumentNullException.ThrowIfNull(input);
        var b = BindingOf(action);
        return (b.Key != Key.None && input.WasPressed(b.Key))
            || (b.Mouse != MouseButton.None && input.WasPressed(b.Mouse))
            || (b.Pad is { } pad && input.WasPressed(pad));
    }

    /// <summary>The name of the action's key as the keyboard shows it ("Shift", "E", "1"); empty when it has none.</summary>
    public static string KeyName(PlayAction action) => KeyName(BindingOf(action).Key);

    /// <summary>The name a key shows on the keyboard.</summary>
    public static string KeyName(Key key) => key switch
    {
        Key.None => string.Empty,
        Key.One => "1",
        Key.Two => "2",
        Key.Three => "3",
        Key.Escape => "Esc",
        Key.Up => "Up",
        Key.Down => "Down",
        Key.Left => "Left",
        Key.Right => "Right",
        _ => key.ToString(),
    };

    /// <summary>The name of the action's mouse button ("right button"); empty when it has none.</summary>
    public static string MouseName(PlayAction action) => BindingOf(action).Mouse switch
    {
        MouseButton.Secondary => "right button",
        MouseButton.Middle => "middle button",
        _ => string.Empty,
    };

    /// <summary>The action's key as a text draws it as a key cap: "[Shift]"; empty when it has none.</summary>
    public static string KeyCap(PlayAction action)
    {
        var name = KeyName(action);
        return name.Length == 0 ? name : "[" + name + "]";
    }

    /// <summary>Presses the action's key (or else its mouse button) in this frame's input, as a person would: the bots use it.</summary>
    /// <returns>The key pressed, to be let go on a later frame; <see cref="Key.None"/> when a mouse button was clicked or nothing could be pressed.</returns>
    public static Key Press(InputState input, PlayAction action)
    {
        ArgumentNullException.ThrowIfNull(input);
        var b = BindingOf(action);
        if (b.Key != Key.None)
        {
            input.Press(b.Key);
            return b.Key;
        }

        if (b.Mouse != MouseButton.None)
        {
            input.Click(b.Mouse);
        }
        else if (b.Pad is { } pad)
        {
            input.SetGamepadButton(pad, true);
            input.SetGamepadButton(pad, false);
        }

        return Key.None;
    }
}
