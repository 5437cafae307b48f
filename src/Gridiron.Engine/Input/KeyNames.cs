namespace Gridiron.Engine.Input;

/// <summary>The names keys and gamepad buttons show the player: on a key cap, in a prompt, in the controls screen.</summary>
public static class KeyNames
{
    /// <summary>The name a key shows on the keyboard ("Shift", "E", "1"); empty for none.</summary>
    public static string Of(Key key) => key switch
    {
        Key.None => string.Empty,
        Key.Zero => "0",
        Key.One => "1",
        Key.Two => "2",
        Key.Three => "3",
        Key.Four => "4",
        Key.Five => "5",
        Key.Six => "6",
        Key.Seven => "7",
        Key.Eight => "8",
        Key.Nine => "9",
        Key.Escape => "Esc",
        Key.Control => "Ctrl",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.LeftBracket => "(",
        Key.RightBracket => ")",
        Key.Backslash => "\\",
        Key.Minus => "-",
        Key.Equal => "=",
        Key.Grave => "`",
        _ => key.ToString(),
    };

    /// <summary>The name a gamepad button shows (the common pad's letters for the face buttons); empty for none.</summary>
    public static string Of(GamepadButton? button) => button switch
    {
        null => string.Empty,
        GamepadButton.South => "A",
        GamepadButton.East => "B",
        GamepadButton.West => "X",
        GamepadButton.North => "Y",
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.Start => "Start",
        GamepadButton.Back => "Back",
        GamepadButton.DPadUp => "D-pad up",
        GamepadButton.DPadDown => "D-pad down",
        GamepadButton.DPadLeft => "D-pad left",
        GamepadButton.DPadRight => "D-pad right",
        GamepadButton.LeftStick => "L3",
        _ => "R3",
    };

    /// <summary>
    /// A text with each "{Id}" mark of an action put as the key cap of what is bound to it now, "[Shift]": its first key,
    /// or its gamepad button when the player last used a gamepad and the action has one. A mark of no action, or of an
    /// action with nothing bound, is left out as it is or shown "[—]".
    /// </summary>
    public static string Resolve(string text, ActionMap map, InputDevice device)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(map);
        var open = text.IndexOf('{', StringComparison.Ordinal);
        if (open < 0)
        {
            return text;
        }

        var b = new System.Text.StringBuilder(text.Length + 8);
        var at = 0;
        while (open >= 0)
        {
            var close = text.IndexOf('}', open + 1);
            if (close < 0)
            {
                break;
            }

            b.Append(text, at, open - at);
            var id = text.Substring(open + 1, close - open - 1);
            if (map.Find(id) is { } action)
            {
                var name = device == InputDevice.Gamepad && action.Pad is { } pad ? Of(pad)
                    : action.KeyAt(0) != Key.None ? Of(action.KeyAt(0)) : action.KeyAt(1) != Key.None ? Of(action.KeyAt(1)) : Of(action.Pad);
                b.Append('[').Append(name.Length == 0 ? "—" : name).Append(']');
            }
            else
            {
                b.Append(text, open, close - open + 1);
            }

            at = close + 1;
            open = text.IndexOf('{', at);
        }

        b.Append(text, at, text.Length - at);
        return b.ToString();
    }
}
