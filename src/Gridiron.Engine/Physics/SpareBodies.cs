using Jitter2;
using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Gridiron.Engine.Physics;

/// <summary>
/// Library bodies set aside when their objects go, for the next objects of the same name. Every play's players are
/// new objects; a body kept from the last play already has room for its contacts and links, so the next play's first
/// touches make nothing new. A spare has no shapes (so no contacts and no place in the pair tree), no joints and no
/// links, and sleeps as a static body, so no step looks at it.
/// </summary>
/// <remarks>
/// The library only wakes a body at the end of a step, where a new body is awake from the start: a spare is woken at
/// once by hand (the library's own wake-up for a body with no contacts or joints), so it moves in its first step as a
/// new one would. A library version whose inner lists cannot be reached (see <see cref="LibraryInternals"/>) makes new
/// bodies as before.
/// </remarks>
internal sealed class SpareBodies
{
    private const int roomForContacts = 4;
    private const int roomForIsland = 12;
    private readonly Dictionary<string, List<JRigidBody>> byName = [];

    /// <summary>A spare left by an object named <paramref name="name"/>, awake and dynamic, or null.</summary>
    public JRigidBody? Take(World world, string name)
    {
        if (!byName.TryGetValue(name, out var spares) || spares.Count == 0)
        {
            return null;
        }

        var b = spares[^1];
        spares.RemoveAt(spares.Count - 1);
        b.MotionType = MotionType.Dynamic;
        b.AllowedMotion = MotionAxes.All;
        b.AffectedByGravity = true;
        b.Velocity = default;
        b.AngularVelocity = default;

        // Awake now, as a new body is.
        LibraryInternals.WakeAsNew(world, b);

        return b;
    }

    /// <summary>Empties <paramref name="b"/> and keeps it for the next object named <paramref name="name"/>.</summary>
    public void Keep(JRigidBody b, string name)
    {
        var shapes = b.Shapes;
        for (var i = shapes.Count - 1; i >= 0; i--)
        {
            b.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
        }

        b.Tag = null;
        b.MotionType = MotionType.Static;
        if (b.Constraints.Count > 0 || !LibraryInternals.Reachable)
        {
            b.World.Remove(b);
            return;
        }

        if (!byName.TryGetValue(name, out var spares))
        {
            spares = [];
            byName.Add(name, spares);
        }

        spares.Add(b);
    }

    public void Clear() => byName.Clear();

    /// <summary>
    /// Gives a new library body room for the few contacts and links a player's body or limb has at once, so the first
    /// touch (a limb landing after a tackle, two players meeting) makes nothing: a kept body keeps the room. A static
    /// body (the ground) gets room for <paramref name="staticContacts"/>, as many as may lie on it at once.
    /// </summary>
    /// <remarks>The room changes no order: the library's lists hand out their places the same way at any size.</remarks>
    public void MakeRoom(JRigidBody b, bool isStatic, int staticContacts)
    {
        // Its island takes in the islands of what it meets (a pile-up is one island); the library keeps islands for
        // reuse, room and all.
        LibraryInternals.MakeRoom(b, isStatic ? Math.Max(staticContacts, roomForContacts) : roomForContacts, roomForContacts, roomForIsland);
    }
}
