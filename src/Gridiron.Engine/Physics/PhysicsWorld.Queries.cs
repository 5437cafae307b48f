using System.Diagnostics;
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Gridiron.Engine.Physics;

// Overlap queries, answered from where the last step left the bodies, in a repeatable order.
public sealed partial class PhysicsWorld
{
    /// <summary>Fills <paramref name="results"/> with the enabled colliders that touch a sphere, triggers included.</summary>
    /// <remarks>
    /// The test is exact against each shape, not against its bounding box. Only colliders whose object's layer is
    /// in <paramref name="layerMask"/> count. Results come in the order the colliders were created, so equal cases
    /// always resolve the same way. Bodies are where the last physics step (or their creation) put them.
    /// </remarks>
    /// <returns>The number of colliders found.</returns>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!(radius >= 0f) || float.IsInfinity(radius))
        {
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "The radius must be zero or more.");
        }

        var started = Stopwatch.GetTimestamp();
        results.Clear();
        var c = center.ToJ();
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        candidates.Clear();
        var sink = new ListSink(candidates);
        world.DynamicTree.Query(ref sink, in box);
        var sphere = new SupportPrimitives.Sphere(MathF.Max(radius, 1e-6f));
        var identity = JQuaternion.Identity;
        var mask = unchecked((uint)layerMask);
        for (var i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not RigidBodyShape s || s is not IColliderShape { Collider: var col })
            {
                continue;
            }

            if ((mask & (1u << col.SceneObject.Layer)) == 0 || !col.IsActiveAndEnabled)
            {
                continue;
            }

            var body = s.RigidBody;
            var rot = body.Orientation;
            var pos = body.Position;
            if (NarrowPhase.Overlap(in sphere, s, in identity, in rot, in c, in pos))
            {
                results.Add(col);
            }
        }

        KeepColliderLists();
        for (var i = 0; i < triggerColliders.Count; i++)
        {
            var col = triggerColliders[i];
            if (!col.Built || !col.BuiltAsTrigger || col.Shape is not { } shape)
            {
                continue;
            }

            if ((mask & (1u << col.SceneObject.Layer)) == 0 || !col.IsActiveAndEnabled)
            {
                continue;
            }

            TriggerPose(col, out var pos, out var rot);
            if (NarrowPhase.Overlap(in sphere, shape, in identity, in rot, in c, in pos))
            {
                results.Add(col);
            }
        }

        candidates.Clear();
        if (results.Count > 1)
        {
            results.Sort(ColliderOrder.ById);
        }

        layerTicks += Stopwatch.GetTimestamp() - started;
        return results.Count;
    }

    private struct ListSink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public readonly void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    private sealed class ColliderOrder : IComparer<Collider>
    {
        public static readonly ColliderOrder Instance = new();

        // Sorting through an IComparer wraps it in a new delegate on every call; one made once sorts for free.
        public static readonly Comparison<Collider> ById = Instance.Compare;

        public int Compare(Collider? x, Collider? y) => (x?.Id ?? -1).CompareTo(y?.Id ?? -1);
    }
}
