using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Jitter2;
using Jitter2.Dynamics;

namespace Gridiron.Engine.Physics;

/// <summary>
/// Gives the library's table of touching pairs its room when the world is made. The table is split into one
/// dictionary per expected thread, each grown on its own as pairs land in it; every play brings new shapes, so new
/// pairs keep landing in parts that have not yet held as many, and steady play grew them bit by bit. The table is
/// only ever looked up, never walked, so its room changes nothing in the game.
/// </summary>
/// <remarks>A world whose table cannot be reached (another version of the library) keeps its own.</remarks>
internal static class ArbiterTable
{
    /// <summary>Pairs each part has room for: over a thousand in all on this machine, more than a pile of 50 a side.</summary>
    public const int RoomPerPart = 64;

    private static readonly FieldInfo? tableField =
        typeof(World).GetField("arbiters", BindingFlags.Instance | BindingFlags.NonPublic);

    /// <summary>Makes room in every part of <paramref name="world"/>'s table; false if it was left as it was.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2075",
        Justification = "The parts' field is used by the library's own table code, so trimming keeps it; were it gone, the table is left as it is.")]
    public static bool MakeRoom(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (tableField?.GetValue(world) is not { } table
            || table.GetType().GetField("dictionaries", BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(table)
                is not Dictionary<ArbiterKey, Arbiter>[] parts)
        {
            return false;
        }

        foreach (var d in parts)
        {
            d.EnsureCapacity(RoomPerPart);
        }

        return true;
    }
}
