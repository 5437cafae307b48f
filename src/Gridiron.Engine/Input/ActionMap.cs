namespace Gridiron.Engine.Input;

/// <summary>Where an action's keys act: two actions may share a key only where they never act at once.</summary>
public enum ActionScope
{
    /// <summary>In the menus, the match and the replay alike (fullscreen, the screenshot).</summary>
    Everywhere,

    /// <summary>The menus' buttons (moving the focus, pressing, going back).</summary>
    Menus,

    /// <summary>A match, attacking or defending (steering, pausing).</summary>
    Match,

    /// <summary>A match while the user attacks (the runner's moves).</summary>
    Attack,

    /// <summary>A match while the user defends (the defender's moves).</summary>
    Defence,

    /// <summary>The replay's viewer.</summary>
    Replay,
}

/// <summary>Which device the player used last: what the prompts name.</summary>
public enum InputDevice
{
    /// <summary>The keyboard or the mouse.</summary>
    Keyboard,

    /// <summary>A gamepad.</summary>
    Gamepad,
}

/// <summary>One thing the player can do, with up to two keys and a gamepad button of his choosing.</summary>
public sealed class InputAction
{
    /// <summary>The number of keys an action can have.</summary>
    public const int KeySlots = 2;

    private readonly Key[] keys = new Key[KeySlots];
    private readonly Key[] defaultKeys;

    internal InputAction(string id, string label, ActionScope scope, int order, Key[] defaults, GamepadButton? pad)
    {
        Id = id;
        Label = label;
        Scope = scope;
        Order = order;
        defaultKeys = new Key[KeySlots];
        for (var i = 0; i < KeySlots && i < defaults.Length; i++)
        {
            defaultKeys[i] = defaults[i];
        }

        DefaultPad = pad;
        Reset();
    }

    /// <summary>The name it is saved and found by ("Sprint").</summary>
    public string Id { get; }

    /// <summary>What the controls screen calls it ("Sprint").</summary>
    public string Label { get; }

    /// <summary>Where its keys act.</summary>
    public ActionScope Scope { get; }

    /// <summary>Where it stands in the controls screen's list (lower first).</summary>
    public int Order { get; }

    /// <summary>Its gamepad button, or null.</summary>
    public GamepadButton? Pad { get; internal set; }

    /// <summary>The gamepad button it comes with.</summary>
    public GamepadButton? DefaultPad { get; }

    /// <summary>Its key in a slot (0 or 1), or <see cref="Key.None"/>.</summary>
    public Key KeyAt(int slot) => slot is >= 0 and < KeySlots ? keys[slot] : Key.None;

    /// <summary>The key it comes with in a slot.</summary>
    public Key DefaultKeyAt(int slot) => slot is >= 0 and < KeySlots ? defaultKeys[slot] : Key.None;

    /// <summary>True when one of its keys is <paramref name="key"/>.</summary>
    public bool HasKey(Key key) => key != Key.None && (keys[0] == key || keys[1] == key);

    /// <summary>True when one of its keys went down this frame, or its gamepad button did.</summary>
    public bool WasPressed(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        return (keys[0] != Key.None && input.WasPressed(keys[0])) || (keys[1] != Key.None && input.WasPressed(keys[1]))
            || (Pad is { } pad && input.WasPressed(pad));
    }

    /// <summary>True while one of its keys, or its gamepad button, is held.</summary>
    public bool IsHeld(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        return (keys[0] != Key.None && input.IsHeld(keys[0])) || (keys[1] != Key.None && input.IsHeld(keys[1]))
            || (Pad is { } pad && input.IsHeld(pad));
    }

    internal void SetKey(int slot, Key key) => keys[slot] = key;

    internal void Reset()
    {
        keys[0] = defaultKeys[0];
        keys[1] = defaultKeys[1];
        Pad = DefaultPad;
    }
}

/// <summary>The answer to a rebinding: done, or refused because another action of the same scope has the key.</summary>
/// <param name="Done">True when the key or button was bound.</param>
/// <param name="TakenBy">The action that has it already, when refused.</param>
public readonly record struct BindResult(bool Done, InputAction? TakenBy)
{
    /// <summary>The refusal as the player reads it ("E is taken by Sidestep"), or empty when done.</summary>
    public string Message(string keyName) => TakenBy is { } other ? $"{keyName} is taken by {other.Label}" : string.Empty;
}

/// <summary>
/// Every action the player can rebind, with its keys and gamepad button: each layer defines its own (the engine the
/// steering and the menus' moves, the game the moves and calls, the desktop the window's and the replay's), and
/// everything that reads a key asks here. A key is refused to an action when another whose scope meets its scope has
/// it already.
/// </summary>
/// <remarks>
/// Bindings the player saved can arrive before their action is defined (the game defines its own when first asked):
/// they wait and apply at the definition. <see cref="Version"/> moves on each change, so a text that names a key can
/// tell when to say it again.
/// </remarks>
public sealed class ActionMap
{
    private readonly List<InputAction> actions = [];
    private readonly Dictionary<string, InputAction> byId = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (Key[] Keys, GamepadButton? Pad)> waiting = new(StringComparer.Ordinal);

    /// <summary>Every action, in the order they were defined.</summary>
    public IReadOnlyList<InputAction> Actions => actions;

    /// <summary>Grows by one with every change of a binding.</summary>
    public int Version { get; private set; }

    /// <summary>Defines an action (once: a second definition of the same id returns the first).</summary>
    public InputAction Define(string id, string label, ActionScope scope, int order, Key key, Key second = Key.None, GamepadButton? pad = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        ArgumentException.ThrowIfNullOrEmpty(label);
        if (byId.TryGetValue(id, out var known))
        {
            return known;
        }

        var action = new InputAction(id, label, scope, order, [key, second], pad);
        actions.Add(action);
        byId.Add(id, action);
        if (waiting.Remove(id, out var saved))
        {
            Apply(action, saved.Keys, saved.Pad);
        }
        else
        {
            // Its own keys give way to what the player bound elsewhere already.
            Apply(action, [action.KeyAt(0), action.KeyAt(1)], action.Pad);
        }

        Version++;
        return action;
    }

    /// <summary>The action of an id, or null.</summary>
    public InputAction? Find(string id) => id is not null && byId.TryGetValue(id, out var a) ? a : null;

    /// <summary>True when the two scopes can act at once (their keys would clash).</summary>
    public static bool Meet(ActionScope a, ActionScope b) =>
        a == b || a == ActionScope.Everywhere || b == ActionScope.Everywhere
        || (a == ActionScope.Match && b is ActionScope.Attack or ActionScope.Defence)
        || (b == ActionScope.Match && a is ActionScope.Attack or ActionScope.Defence);

    /// <summary>The action other than <paramref name="except"/> whose scope meets <paramref name="scope"/> that has <paramref name="key"/>, or null.</summary>
    public InputAction? Holder(Key key, ActionScope scope, InputAction? except = null)
    {
        foreach (var a in actions)
        {
            if (!ReferenceEquals(a, except) && a.HasKey(key) && Meet(a.Scope, scope))
            {
                return a;
            }
        }

        return null;
    }

    /// <summary>Binds <paramref name="key"/> in a slot of the action (<see cref="Key.None"/> clears it), unless another action meeting it has the key.</summary>
    public BindResult Bind(InputAction action, int slot, Key key)
    {
        ArgumentNullException.ThrowIfNull(action);
        ArgumentOutOfRangeException.ThrowIfNegative(slot);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(slot, InputAction.KeySlots);
        if (key != Key.None && Holder(key, action.Scope, action) is { } other)
        {
            return new BindResult(false, other);
        }

        // The same key in both slots says nothing more: the other slot gives it up.
        if (key != Key.None && action.KeyAt(1 - slot) == key)
        {
            action.SetKey(1 - slot, Key.None);
        }

        action.SetKey(slot, key);
        Version++;
        return new BindResult(true, null);
    }

    /// <summary>Binds a gamepad button to the action (null clears it), unless another action meeting it has the button.</summary>
    public BindResult BindPad(InputAction action, GamepadButton? pad)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (pad is { } p)
        {
            foreach (var a in actions)
            {
                if (!ReferenceEquals(a, action) && a.Pad == p && Meet(a.Scope, action.Scope))
                {
                    return new BindResult(false, a);
                }
            }
        }

        action.Pad = pad;
        Version++;
        return new BindResult(true, null);
    }

    /// <summary>Every action back to the keys and button it came with.</summary>
    public void ResetAll()
    {
        foreach (var a in actions)
        {
            a.Reset();
        }

        Version++;
    }

    /// <summary>
    /// Applies bindings the player saved: an action defined later takes its own when it is defined. A key another action
    /// meeting it holds already, or a button so held, is left out (the action keeps none there), so a hand-edited file
    /// can never bind one key to two things at once.
    /// </summary>
    public void Load(IEnumerable<(string Id, Key[] Keys, GamepadButton? Pad)> saved)
    {
        ArgumentNullException.ThrowIfNull(saved);
        var list = saved.ToList();

        // Every saved action lets go of its keys first, so two that swapped keys both get theirs.
        foreach (var (id, _, _) in list)
        {
            if (byId.TryGetValue(id, out var action))
            {
                action.SetKey(0, Key.None);
                action.SetKey(1, Key.None);
                action.Pad = null;
            }
        }

        foreach (var (id, keys, pad) in list)
        {
            if (byId.TryGetValue(id, out var action))
            {
                Apply(action, keys, pad);
            }
            else
            {
                waiting[id] = (keys, pad);
            }
        }

        Version++;
    }

    private void Apply(InputAction action, Key[] keys, GamepadButton? pad)
    {
        for (var slot = 0; slot < InputAction.KeySlots; slot++)
        {
            action.SetKey(slot, Key.None);
        }

        for (var slot = 0; slot < InputAction.KeySlots && slot < keys.Length; slot++)
        {
            var key = keys[slot];
            var free = key == Key.None || (Holder(key, action.Scope, action) is null && action.KeyAt(1 - slot) != key);
            action.SetKey(slot, free ? key : Key.None);
        }

        action.Pad = null;
        if (pad is { } p && !actions.Exists(a => !ReferenceEquals(a, action) && a.Pad == p && Meet(a.Scope, action.Scope)))
        {
            action.Pad = p;
        }
    }
}
