using Gridiron.Engine.Input;
using GameKey = Gridiron.Engine.Input.Key;

namespace Gridiron.Desktop.Overlay;

// Controls: the list of every action with its two keys and gamepad button, the wait for a new one, and its answers.
internal sealed partial class PauseMenu
{
    /// <summary>The columns of a binding row: the first key, the second key, the gamepad button.</summary>
    public const int BindingSlots = InputAction.KeySlots + 1;

    private readonly ActionMap actions;
    private readonly List<MenuItem> controlItems = [];
    private int controlsVersion = -1;
    private int firstShown;
    private InputAction? waitingFor;

    public bool OnControls => Screen == MenuScreen.Controls;

    /// <summary>The column of a binding row the keys act on: 0 and 1 the keys, 2 the gamepad button.</summary>
    public int Slot { get; private set; }

    /// <summary>True while the controls screen waits for the key (or button) to bind: the frame's first one is handed over raw.</summary>
    public bool Capturing => waitingFor is not null;

    /// <summary>What the controls screen says: the key it waits for, or what the last one did ("E is taken by Sidestep").</summary>
    public string Message { get; private set; } = string.Empty;

    /// <summary>The actions the controls screen binds.</summary>
    public ActionMap Actions => actions;

    /// <summary>The first row the controls screen shows (its list scrolls to keep the focus in view).</summary>
    public int FirstShown() => firstShown;

    /// <summary>Where a binding row's cap of a column stands: the three at the row's right end, in their order.</summary>
    public MenuRect CapOf(int index, int column)
    {
        var r = RectOf(index);
        var capWidth = MathF.Max(LabelSize * 4.2f, 70f * Scale);
        var gap = 10f * Scale;
        var x = r.X + r.Width - (18f * Scale) - (BindingSlots * capWidth) - ((BindingSlots - 1) * gap);
        return new MenuRect(x + (column * (capWidth + gap)), r.Y + (r.Height * 0.14f), capWidth, r.Height * 0.72f);
    }

    /// <summary>What a binding row's three caps say: its keys and its gamepad button ("—" for none).</summary>
    public (string First, string Second, string Pad) CapsOf(MenuItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (item.ActionId is null || actions.Find(item.ActionId) is not { } a)
        {
            return (string.Empty, string.Empty, string.Empty);
        }

        return (Name(KeyNames.Of(a.KeyAt(0))), Name(KeyNames.Of(a.KeyAt(1))), Name(KeyNames.Of(a.Pad)));

        static string Name(string n) => n.Length == 0 ? "—" : n;
    }

    // Rebuilt only when an action was defined or rebound: a row per action in the order they are listed, then reset and back.
    private List<MenuItem> ControlItems()
    {
        if (controlsVersion != actions.Version)
        {
            controlsVersion = actions.Version;
            var focused = Focus < controlItems.Count ? controlItems[Focus].ActionId : null;
            controlItems.Clear();
            foreach (var a in actions.Actions.OrderBy(a => a.Order))
            {
                controlItems.Add(new MenuItem(MenuItemId.Binding, a.Label, MenuItemKind.Binding, ActionId: a.Id));
            }

            controlItems.Add(new MenuItem(MenuItemId.ResetControls, "Reset to defaults", MenuItemKind.Button));
            controlItems.Add(new MenuItem(MenuItemId.Back, "Back", MenuItemKind.Button));
            if (focused is not null)
            {
                Focus = Math.Max(0, controlItems.FindIndex(i => i.ActionId == focused));
            }
        }

        return controlItems;
    }

    // The list scrolls only as far as the focus needs.
    private int FirstShown(int count, int fits)
    {
        if (Focus < firstShown)
        {
            firstShown = Focus;
        }
        else if (Focus >= firstShown + fits)
        {
            firstShown = Focus - fits + 1;
        }

        firstShown = Math.Clamp(firstShown, 0, Math.Max(0, count - fits));
        return firstShown;
    }

    // A click on one of a row's caps picks that column first.
    private void PickCap(int index, System.Numerics.Vector2 pointer)
    {
        for (var c = 0; c < BindingSlots; c++)
        {
            if (CapOf(index, c).Contains(pointer))
            {
                Slot = c;
            }
        }
    }

    private void StartCapture(MenuItem item)
    {
        if (item.ActionId is null || actions.Find(item.ActionId) is not { } a)
        {
            return;
        }

        waitingFor = a;
        Message = Slot < InputAction.KeySlots
            ? $"Press a key for {a.Label} (Esc: keep it, Backspace: none)"
            : $"Press a gamepad button for {a.Label} (Esc: keep it, Backspace: none)";
    }

    // The frame's first key or button: Esc keeps what there was, Backspace (or Delete) clears the column, anything else
    // is bound unless another action that acts at the same time has it, which the message then names.
    private void Capture(MenuInput input)
    {
        var a = waitingFor!;
        if (input.Raw == GameKey.Escape || (input.Pressed && input.Raw == GameKey.None && input.RawPad is null))
        {
            waitingFor = null;
            Message = string.Empty;
            return;
        }

        var clear = input.Raw is GameKey.Backspace or GameKey.Delete;
        BindResult result;
        string name;
        if (Slot < InputAction.KeySlots)
        {
            if (input.Raw == GameKey.None && !clear)
            {
                return;
            }

            var key = clear ? GameKey.None : input.Raw;
            name = KeyNames.Of(key);
            result = actions.Bind(a, Slot, key);
        }
        else
        {
            if (input.RawPad is null && !clear)
            {
                return;
            }

            var pad = clear ? null : input.RawPad;
            name = KeyNames.Of(pad);
            result = actions.BindPad(a, pad);
        }

        waitingFor = null;
        Message = result.Done ? (clear ? $"{a.Label}: none there" : $"{a.Label}: {name}") : result.Message(name);
        if (result.Done)
        {
            settings.KeepControls(actions);
        }
    }

    private void ResetControls()
    {
        actions.ResetAll();
        settings.KeepControls(actions);
        Message = "Every control is back to its default.";
    }
}
