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
    // Parameters by id, in the order first named; the pose code reads them every step by id, without a lookup. A
    // figure has a handful: the first 64 values are bits of one field, so a figure made each play costs no more.
    private const int bitsKept = 64;
    private readonly Dictionary<string, int> ids = new(StringComparer.Ordinal);
    private ulong firstValues;
    private bool[] moreValues = [];

    /// <summary>Raised after a bool parameter changed its value (an unknown name counts as false), with its name and new value.</summary>
    public event Action<string, bool>? BoolChanged;

    /// <summary>Sets a bool parameter, creating it when it is new.</summary>
    public void SetBool(string name, bool value)
    {
        var id = BoolId(name);
        var old = GetBool(id);
        if (id < bitsKept)
        {
            firstValues = value ? firstValues | (1UL << id) : firstValues & ~(1UL << id);
        }
        else
        {
            moreValues[id - bitsKept] = value;
        }

        if (old != value)
        {
            BoolChanged?.Invoke(name, value);
        }
    }

    /// <summary>Reads a bool parameter; a name never set reads false.</summary>
    public bool GetBool(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return ids.TryGetValue(name, out var id) && GetBool(id);
    }

    /// <summary>
    /// The id of a bool parameter on this animator, for reading it every step with <see cref="GetBool(int)"/>; a name
    /// never set gets one too, and reads false until it is set.
    /// </summary>
    public int BoolId(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!ids.TryGetValue(name, out var id))
        {
            id = ids.Count;
            ids.Add(name, id);
            if (id >= bitsKept)
            {
                Array.Resize(ref moreValues, id - bitsKept + 1);
            }
        }

        return id;
    }

    /// <summary>Reads a bool parameter by the id <see cref="BoolId"/> gave on this animator.</summary>
    public bool GetBool(int id) => id < bitsKept ? (firstValues & (1UL << id)) != 0 : moreValues[id - bitsKept];
}
