using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.Unmanaged;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Gridiron.Engine.Physics;

/// <summary>
/// Every private part of the physics library the game reaches, in one place: the broad phase's table of candidate
/// pairs (started small), the world's table of touching pairs (given its room), a body's inner lists (given their
/// room) and the world's lists of active bodies (a kept body woken at once). Nothing else reaches past the library's
/// public surface.
/// </summary>
/// <remarks>
/// One rule for a version of the library where a part is missing or has changed its type: the parts are looked for
/// once, by name and type, before any is used, and if one is missing none is used. The world then keeps the library's
/// own tables and no body is kept for reuse (new bodies are made), which changes speed and allocation, never the
/// game. <c>LibraryInternalsTests</c> fails on such a version and names what is missing.
/// </remarks>
internal static class LibraryInternals
{
    /// <summary>Slots the pair table starts with: room for 512 pairs before it grows.</summary>
    public const int PairTableStartSlots = 1024;

    /// <summary>Pairs each part of the touching-pair table has room for: over a thousand in all on this machine, more than a pile of 50 a side.</summary>
    public const int ArbiterRoomPerPart = 64;

    private const BindingFlags inside = BindingFlags.Instance | BindingFlags.NonPublic;
    private const string pairTableTypeName = "Jitter2.Collision.PairHashSet, Jitter2";

    // The names the accessors at the end look for, and the check for them.
    private const string contactsField = "InternalContacts";
    private const string linksField = "InternalConnections";
    private const string islandBodiesField = "InternalBodies";
    private const string bodyDataField = "memRigidBodies";
    private const string bodiesField = "bodies";
    private const string resizeMethod = "Resize";

    [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.NonPublicMethods)]
    private static readonly Type? pairTableType = Type.GetType(pairTableTypeName);
    private static readonly FieldInfo? pairTableField = typeof(DynamicTree).GetField("potentialPairs", inside);
    private static readonly FieldInfo? arbiterTableField = typeof(World).GetField("arbiters", inside);
    private static readonly FieldInfo? arbiterPartsField = PartsField();

    /// <summary>What the game reaches that this version of the library lacks, by name (empty with the version we ship with).</summary>
    public static IReadOnlyList<string> Missing { get; } = FindMissing();

    /// <summary>True when every part is there, so any may be used.</summary>
    public static bool Reachable => Missing.Count == 0;

    /// <summary>
    /// Starts an empty world's table of candidate pairs at <see cref="PairTableStartSlots"/>; false if it was left as it was.
    /// </summary>
    /// <remarks>
    /// The broad phase keeps the pairs whose boxes overlap in an open-addressed table of at least 16,384 slots and walks
    /// every slot at every step, where a match has twenty or so pairs. The table works at any power-of-two size and
    /// grows by itself (to its usual 16,384, then doubling) once half its slots are taken, so a pile-up loses nothing.
    /// Its slot order changes nothing in the game: the world solves in its deterministic order, and new contacts are
    /// told in their colliders' order. It is resized only while empty.
    /// </remarks>
    public static bool StartPairTableSmall(DynamicTree tree)
    {
        ArgumentNullException.ThrowIfNull(tree);
        if (!Reachable || tree.HashSetInfo is not { Count: 0, TotalSize: > PairTableStartSlots } || pairTableField!.GetValue(tree) is not { } table)
        {
            return false;
        }

        ResizePairTable(table, PairTableStartSlots);
        return tree.HashSetInfo.TotalSize == PairTableStartSlots;
    }

    /// <summary>Makes room in every part of the world's table of touching pairs; false if it was left as it was.</summary>
    /// <remarks>
    /// The table is split into one dictionary per expected thread, each grown on its own as pairs land in it; every
    /// play brings new shapes, so new pairs keep landing in parts that have not yet held as many, and steady play grew
    /// them bit by bit. The table is only ever looked up, never walked, so its room changes nothing in the game.
    /// </remarks>
    public static bool MakeArbiterRoom(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!Reachable || arbiterTableField!.GetValue(world) is not { } table
            || arbiterPartsField!.GetValue(table) is not Dictionary<ArbiterKey, Arbiter>[] parts)
        {
            return false;
        }

        foreach (var d in parts)
        {
            d.EnsureCapacity(ArbiterRoomPerPart);
        }

        return true;
    }

    /// <summary>Gives a body's lists of contacts and links, and its island's list of bodies, room for as many; false if left as they were.</summary>
    /// <remarks>The room changes no order: the library's lists hand out their places the same way at any size.</remarks>
    public static bool MakeRoom(JRigidBody body, int contacts, int links, int island)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (!Reachable)
        {
            return false;
        }

        ContactsOf(body).EnsureCapacity(contacts);
        ConnectionsOf(body).EnsureCapacity(links);
        BodiesOf(body.Island).EnsureCapacity(island);
        return true;
    }

    /// <summary>
    /// Wakes a body with no contacts or joints at once, and its island with it, as a new body is awake from its first
    /// step (the library's own wake-up only takes effect at the end of a step); false if it was left asleep.
    /// </summary>
    public static bool WakeAsNew(World world, JRigidBody body)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(body);
        if (!Reachable)
        {
            return false;
        }

        // Marked asleep first, the wake-up puts the island back among the active ones even where the body itself was
        // never put to sleep.
        body.Data.IsActive = false;
        body.SetActivationState(true);
        body.Data.IsActive = true;
        BodyData(world).MoveToActive(body.Handle);
        Bodies(world).MoveToActive(body);
        return true;
    }

    // Each part by the name and type its accessor below (or the reflection above) looks for.
    private static List<string> FindMissing()
    {
        var missing = new List<string>();
        Need(missing, "DynamicTree.potentialPairs", pairTableType is not null && pairTableField?.FieldType == pairTableType);
        Need(missing, "PairHashSet.Resize(int)", pairTableType?.GetMethod(resizeMethod, inside, [typeof(int)]) is not null);
        Need(missing, "World.arbiters.dictionaries", arbiterPartsField?.FieldType == typeof(Dictionary<ArbiterKey, Arbiter>[]));
        Need(missing, "RigidBody.InternalContacts", Has(typeof(JRigidBody), contactsField, typeof(HashSet<Arbiter>)));
        Need(missing, "RigidBody.InternalConnections", Has(typeof(JRigidBody), linksField, typeof(List<JRigidBody>)));
        Need(missing, "Island.InternalBodies", Has(typeof(Island), islandBodiesField, typeof(HashSet<JRigidBody>)));
        Need(missing, "World.memRigidBodies", Has(typeof(World), bodyDataField, typeof(PartitionedBuffer<RigidBodyData>)));
        Need(missing, "World.bodies", Has(typeof(World), bodiesField, typeof(PartitionedSet<JRigidBody>)));
        return missing;
    }

    private static void Need(List<string> missing, string name, bool found)
    {
        if (!found)
        {
            missing.Add(name);
        }
    }

    private static bool Has([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.NonPublicFields)] Type owner, string field, Type type) => owner.GetField(field, inside)?.FieldType == type;

    [UnconditionalSuppressMessage("Trimming", "IL2075",
        Justification = "The library's own table code uses the field, so trimming keeps it; were it gone, it is reported missing and nothing is used.")]
    private static FieldInfo? PartsField() => arbiterTableField?.FieldType.GetField("dictionaries", inside);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = resizeMethod)]
    private static extern void ResizePairTable([UnsafeAccessorType(pairTableTypeName)] object table, int size);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = contactsField)]
    private static extern ref HashSet<Arbiter> ContactsOf(JRigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = linksField)]
    private static extern ref List<JRigidBody> ConnectionsOf(JRigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = islandBodiesField)]
    private static extern ref HashSet<JRigidBody> BodiesOf(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = bodyDataField)]
    private static extern ref PartitionedBuffer<RigidBodyData> BodyData(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = bodiesField)]
    private static extern ref PartitionedSet<JRigidBody> Bodies(World world);
}
