using Gridiron.Engine.Input;

namespace Gridiron.Desktop.Settings;

/// <summary>One action's keys and gamepad button as settings.json keeps them, by their names ("Shift", "North").</summary>
/// <param name="Action">The action's id ("Sprint").</param>
/// <param name="Key1">Its first key's name, or empty.</param>
/// <param name="Key2">Its second key's name, or empty.</param>
/// <param name="Pad">Its gamepad button's name, or empty.</param>
// Kept name: the members' names are settings.json's keys.
internal sealed record ControlBinding(string Action, string Key1 = "", string Key2 = "", string Pad = "");

/// <summary>
/// The player's bindings of every action, as settings.json keeps them; compared by their entries, so settings that
/// hold the same bindings are the same settings.
/// </summary>
internal sealed class ControlList : List<ControlBinding>, IEquatable<ControlList>
{
    /// <summary>The most entries a file may bring (there are fewer actions): more are left out.</summary>
    public const int MostEntries = 64;

    public ControlList()
    {
    }

    public ControlList(IEnumerable<ControlBinding> entries)
        : base(entries)
    {
    }

    /// <summary>The bindings of every action of a map, as it stands.</summary>
    public static ControlList Of(ActionMap map)
    {
        ArgumentNullException.ThrowIfNull(map);
        return new ControlList(map.Actions.Select(a => new ControlBinding(a.Id, Name(a.KeyAt(0)), Name(a.KeyAt(1)), a.Pad?.ToString() ?? "")));

        static string Name(Key k) => k == Key.None ? "" : k.ToString();
    }

    /// <summary>
    /// The entries a hand-edited file may hold: each action once, with a short id; a key or button name the game does
    /// not know, in any case, reads as none. Whether two actions clash is the map's to check when they are applied.
    /// </summary>
    public ControlList Sanitised()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var clean = new ControlList();
        foreach (var e in this)
        {
            if (clean.Count >= MostEntries)
            {
                break;
            }

            if (e is null || string.IsNullOrEmpty(e.Action) || e.Action.Length > 40 || !seen.Add(e.Action))
            {
                continue;
            }

            clean.Add(new ControlBinding(e.Action, KeyName(e.Key1), KeyName(e.Key2), PadName(e.Pad)));
        }

        return clean;
    }

    /// <summary>The entries as the map loads them.</summary>
    public IEnumerable<(string Id, Key[] Keys, GamepadButton? Pad)> ForMap() =>
        this.Select(e => (e.Action, new[] { KeyOf(e.Key1), KeyOf(e.Key2) }, PadOf(e.Pad)));

    public bool Equals(ControlList? other) => other is not null && this.SequenceEqual(other);

    public override bool Equals(object? obj) => Equals(obj as ControlList);

    public override int GetHashCode()
    {
        var h = new HashCode();
        foreach (var e in this)
        {
            h.Add(e);
        }

        return h.ToHashCode();
    }

    private static Key KeyOf(string? name) =>
        !string.IsNullOrEmpty(name) && name.Length <= 20 && Enum.TryParse<Key>(name, ignoreCase: true, out var k) && Enum.IsDefined(k) ? k : Key.None;

    private static GamepadButton? PadOf(string? name) =>
        !string.IsNullOrEmpty(name) && name.Length <= 20 && Enum.TryParse<GamepadButton>(name, ignoreCase: true, out var b) && Enum.IsDefined(b) ? b : null;

    private static string KeyName(string? name) => KeyOf(name) is var k && k != Key.None ? k.ToString() : "";

    private static string PadName(string? name) => PadOf(name)?.ToString() ?? "";
}
