using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2.Collision;

namespace Gridiron.Engine.Physics;

/// <summary>
/// Starts the library's table of candidate pairs small. The broad phase keeps the pairs whose boxes overlap in an
/// open-addressed table of at least 16,384 slots and walks every slot at every step: with the twenty or so pairs of a
/// match that walk took about a sixth of a headless match's processor time. The table works at any power-of-two size and
/// grows by itself (to its usual 16,384, then doubling) once half its slots are taken, so a pile-up loses nothing.
/// </summary>
/// <remarks>
/// The table's slot order changes nothing in the game: the world solves in its deterministic order, and new contacts
/// are told in their colliders' order. The table is resized only while it is empty; a world whose table cannot be
/// reached (another version of the library) keeps its own.
/// </remarks>
internal static class PairTable
{
    /// <summary>Slots the table starts with: room for 512 pairs before it grows.</summary>
    public const int StartSlots = 1024;

    private const string tableType = "Jitter2.Collision.PairHashSet, Jitter2";

    private static readonly FieldInfo? tableField =
        typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);

    /// <summary>Gives an empty world's pair table <see cref="StartSlots"/> slots; false if it was left as it was.</summary>
    public static bool StartSmall(DynamicTree tree)
    {
        ArgumentNullException.ThrowIfNull(tree);
        if (tree.HashSetInfo is not { Count: 0, TotalSize: > StartSlots } || tableField?.GetValue(tree) is not { } table)
        {
            return false;
        }

        try
        {
            Resize(table, StartSlots);
        }
        catch (Exception e) when (e is MissingMethodException or MissingMemberException or TypeLoadException)
        {
            return false;
        }

        return tree.HashSetInfo.TotalSize == StartSlots;
    }

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Resize")]
    private static extern void Resize([UnsafeAccessorType(tableType)] object table, int size);
}
