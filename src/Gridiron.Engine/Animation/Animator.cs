using Gridiron.Engine.Scene;

namespace Gridiron.Engine.Animation;

/// <summary>
/// The animation parameters of a figure ("Run", "Dance"): named bools that the figure's pose code reads each frame.
/// </summary>
/// <remarks>
/// Writes take effect at once. A disabled animator keeps its parameters, but its figure holds its pose: pose code
/// checks <see cref="Behaviour.Enabled"/> (a ragdoll switches the animator off).
/// </remarks>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);

    /// <summary>Raised after a bool parameter changed its value (an unknown name counts as false), with its name and new value.</summary>
    public event Action<string, bool>? BoolChanged;

    /// <summary>Sets a bool parameter, creating it when it is new.</summary>
    public void SetBool(string name, bool value)
    {
        ArgumentNullException.ThrowIfNull(name);
        var old = bools.TryGetValue(name, out var v) && v;
        bools[name] = value;
        if (old != value)
        {
            BoolChanged?.Invoke(name, value);
        }
    }

    /// <summary>Reads a bool parameter; a name never set reads false.</summary>
    public bool GetBool(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return bools.TryGetValue(name, out var v) && v;
    }
}
