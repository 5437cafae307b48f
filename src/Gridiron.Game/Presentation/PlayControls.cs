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
/// The one table of the match's actions and the inputs they come with. Each host's <see cref="ActionMap"/> holds them
/// (the player may bind other keys and gamepad buttons there, from the settings' CONTROLS), with the game's two others,
/// watching the play again and the screenshot; the game asks whether an action was pressed this frame through the
/// map, and the texts that teach a control name it by a "{Action}" mark that the UI draws as the key bound now.
/// </summary>
public static class PlayControls
{
    /// <summary>Watches the last play again.</summary>
    public const string Replay = "Replay";

    /// <summary>The developer's capture of the screen.</summary>
    public const string Screenshot = "Screenshot";

    /// <summary>Pauses a match (the desktop's menu).</summary>
    public const string Pause = "Pause";

    /// <summary>The window fullscreen and back (the desktop answers it).</summary>
    public const string Fullscreen = "Fullscreen";

    private static readonly string[] ids = Enum.GetNames<PlayAction>();

    /// <summary>Every action with the inputs it comes with (its mouse button is fixed; its key and gamepad button the player may change).</summary>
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

    /// <summary>The id an action is saved and marked in texts by ("Sprint" for <see cref="PlayAction.Sprint"/>).</summary>
    public static string IdOf(PlayAction action) => ids[(int)action];

    /// <summary>Defines the game's actions in a map (once), with the inputs they come with.</summary>
    public static ActionMap DefineIn(ActionMap map)
    {
        ArgumentNullException.ThrowIfNull(map);
        foreach (var b in Bindings)
        {
            map.Define(IdOf(b.Action), LabelOf(b.Action), ScopeOf(b.Action), 100 + (int)b.Action, b.Key, Key.None, b.Pad);
        }

        map.Define(Pause, "Pause", ActionScope.Match, 140, Key.Escape, pad: GamepadButton.Start);
        map.Define(Replay, "Watch the play again", ActionScope.Match, 150, Key.R, pad: GamepadButton.West);
        map.Define(Screenshot, "Screenshot", ActionScope.Everywhere, 160, Key.X);
        map.Define(Fullscreen, "Fullscreen (Alt+Enter too)", ActionScope.Everywhere, 170, Key.F11);
        return map;
    }

    /// <summary>The map's action of an id the game defines (defined on first use).</summary>
    public static InputAction Get(ActionMap map, string id)
    {
        ArgumentNullException.ThrowIfNull(map);
        return map.Find(id) ?? DefineIn(map).Find(id) ?? throw new ArgumentException($"the game has no action '{id}'", nameof(id));
    }

    /// <summary>The map's action of a match action.</summary>
    public static InputAction Get(ActionMap map, PlayAction action) => Get(map, IdOf(action));

    /// <summary>The inputs an action comes with.</summary>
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

    /// <summary>True when the action's bound key or gamepad button, or its mouse button, went down this frame.</summary>
    public static bool WasPressed(InputState input, PlayAction action)
    {
        ArgumentNullException.ThrowIfNull(input);
        var mouse = BindingOf(action).Mouse;
        return Get(input.Actions, action).WasPressed(input) || (mouse != MouseButton.None && input.WasPressed(mouse));
    }

    /// <summary>The name of the key bound now to the action ("Shift", "E", "1"); empty when it has none.</summary>
    public static string KeyName(ActionMap map, PlayAction action) => KeyNames.Of(Get(map, action).KeyAt(0));

    /// <summary>What a key cap of the action shows now: its gamepad button when the player last used a gamepad and it has one, else its key.</summary>
    public static string CapName(InputState input, PlayAction action)
    {
        ArgumentNullException.ThrowIfNull(input);
        var bound = Get(input.Actions, action);
        return input.LastDevice == InputDevice.Gamepad && bound.Pad is { } pad ? KeyNames.Of(pad) : KeyNames.Of(bound.KeyAt(0));
    }

    /// <summary>The name a key shows on the keyboard.</summary>
    public static string KeyName(Key key) => KeyNames.Of(key);

    /// <summary>The name of the action's mouse button ("right button"); empty when it has none.</summary>
    public static string MouseName(PlayAction action) => BindingOf(action).Mouse switch
    {
        MouseButton.Secondary => "right button",
        MouseButton.Middle => "middle button",
        _ => string.Empty,
    };

    /// <summary>The mark a text carries for the action: the UI draws the key (or button) bound now as a key cap.</summary>
    public static string KeyCap(PlayAction action) => "{" + IdOf(action) + "}";

    /// <summary>Presses the action's key (or else its mouse button) in this frame's input, as a person would: the bots use it.</summary>
    /// <returns>The key pressed, to be let go on a later frame; <see cref="Key.None"/> when a mouse button was clicked or nothing could be pressed.</returns>
    public static Key Press(InputState input, PlayAction action)
    {
        ArgumentNullException.ThrowIfNull(input);
        var bound = Get(input.Actions, action);
        var key = bound.KeyAt(0) != Key.None ? bound.KeyAt(0) : bound.KeyAt(1);
        if (key != Key.None)
        {
            input.Press(key);
            return key;
        }

        var mouse = BindingOf(action).Mouse;
        if (mouse != MouseButton.None)
        {
            input.Click(mouse);
        }
        else if (bound.Pad is { } pad)
        {
            input.SetGamepadButton(pad, true);
            input.SetGamepadButton(pad, false);
        }

        return Key.None;
    }

    private static string LabelOf(PlayAction action) => action switch
    {
        PlayAction.Sprint => "Sprint (attacking)",
        PlayAction.Sidestep => "Sidestep (attacking)",
        PlayAction.Dive => "Dive (defending)",
        PlayAction.CallFirst => "Call the first card",
        PlayAction.CallSecond => "Call the second card",
        PlayAction.CallThird => "Call the third card",
        PlayAction.CallPrevious => "Call the card to the left",
        _ => "Call the card to the right",
    };

    private static ActionScope ScopeOf(PlayAction action) => action switch
    {
        PlayAction.Sprint or PlayAction.Sidestep => ActionScope.Attack,
        PlayAction.Dive => ActionScope.Defence,
        _ => ActionScope.Match,
    };
}
