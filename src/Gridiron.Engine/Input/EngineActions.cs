namespace Gridiron.Engine.Input;

/// <summary>
/// The actions the engine's own parts answer: steering the on-screen stick from the keys, letting it go, and moving
/// through the menus' buttons. Each host's <see cref="InputState.Actions"/> starts with them.
/// </summary>
public static class EngineActions
{
    /// <summary>Steers up the screen.</summary>
    public const string SteerUp = "SteerUp";

    /// <summary>Steers down the screen.</summary>
    public const string SteerDown = "SteerDown";

    /// <summary>Steers left.</summary>
    public const string SteerLeft = "SteerLeft";

    /// <summary>Steers right.</summary>
    public const string SteerRight = "SteerRight";

    /// <summary>Lets the stick go (attacking: the pass).</summary>
    public const string Pass = "Pass";

    /// <summary>Moves the menus' focus up.</summary>
    public const string MenuUp = "MenuUp";

    /// <summary>Moves the menus' focus down.</summary>
    public const string MenuDown = "MenuDown";

    /// <summary>Moves the menus' focus left.</summary>
    public const string MenuLeft = "MenuLeft";

    /// <summary>Moves the menus' focus right.</summary>
    public const string MenuRight = "MenuRight";

    /// <summary>Moves the menus' focus on in drawing order (with Shift, back).</summary>
    public const string MenuNext = "MenuNext";

    /// <summary>Presses the focused button.</summary>
    public const string MenuPress = "MenuPress";

    /// <summary>Goes back (the screen's cancel button).</summary>
    public const string MenuBack = "MenuBack";

    /// <summary>Defines the engine's actions in a map, with the keys they come with.</summary>
    public static ActionMap DefineIn(ActionMap map)
    {
        ArgumentNullException.ThrowIfNull(map);
        map.Define(SteerUp, "Steer up", ActionScope.Match, 10, Key.W, Key.Up);
        map.Define(SteerDown, "Steer down", ActionScope.Match, 11, Key.S, Key.Down);
        map.Define(SteerLeft, "Steer left", ActionScope.Match, 12, Key.A, Key.Left);
        map.Define(SteerRight, "Steer right", ActionScope.Match, 13, Key.D, Key.Right);
        map.Define(Pass, "Pass (let go of the stick)", ActionScope.Match, 14, Key.Space, pad: GamepadButton.South);
        map.Define(MenuUp, "Menus: up", ActionScope.Menus, 300, Key.Up, Key.W, GamepadButton.DPadUp);
        map.Define(MenuDown, "Menus: down", ActionScope.Menus, 301, Key.Down, Key.S, GamepadButton.DPadDown);
        map.Define(MenuLeft, "Menus: left", ActionScope.Menus, 302, Key.Left, Key.A, GamepadButton.DPadLeft);
        map.Define(MenuRight, "Menus: right", ActionScope.Menus, 303, Key.Right, Key.D, GamepadButton.DPadRight);
        map.Define(MenuNext, "Menus: next button", ActionScope.Menus, 304, Key.Tab);
        map.Define(MenuPress, "Menus: press", ActionScope.Menus, 305, Key.Enter, Key.Space, GamepadButton.South);
        map.Define(MenuBack, "Menus: back", ActionScope.Menus, 306, Key.Escape, pad: GamepadButton.East);
        return map;
    }

    /// <summary>The action of an id that every map has.</summary>
    public static InputAction Get(ActionMap map, string id)
    {
        ArgumentNullException.ThrowIfNull(map);
        return map.Find(id) ?? throw new InvalidOperationException($"the map has no action '{id}'");
    }
}
