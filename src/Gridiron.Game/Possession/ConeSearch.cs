using Gridiron.Engine.Physics;
using Gridiron.Engine.Scene;

namespace Gridiron.Game.Possession;

/// <summary>
/// The search of a carrier of either side for players around him: a sphere query on some layers, then a cone about
/// his facing (the user's carriers look ahead, the computer's behind them). His own colliders never count; a player
/// with several colliders in the sphere and the cone counts once per collider.
/// </summary>
/// <remarks>
/// Each carrier owns one; its query list is reused, so a search allocates only the list it returns, and the
/// defender search (<see cref="Objects"/>) nothing at all.
/// </remarks>
internal sealed class ConeSearch
{
    private readonly Behaviour searcher;
    private readonly bool opensBehind;
    // Room for every player of a side at once, made with the carrier: a list grown in mid-play allocates in a pass.
    internal const int Room = 16;
    private readonly List<Collider> hits = new(Room);

    /// <summary>Creates the search of a carrier; <paramref name="opensBehind"/> turns the cone's axis round.</summary>
    public ConeSearch(Behaviour searcher, bool opensBehind)
    {
        this.searcher = searcher;
        this.opensBehind = opensBehind;
    }

    /// <summary>The carriers of type <typeparamref name="T"/> on the roots of the colliders in the sphere and the cone, a new list.</summary>
    public List<T> Carriers<T>(float angle, float radius, int layerMask)
        where T : Behaviour
    {
        var result = new List<T>();
        searcher.Host.Physics.OverlapSphere(searcher.Position, radius, layerMask, hits);
        for (var i = 0; i < hits.Count; i++)
        {
            if (InCone(hits[i], angle, out _) && hits[i].SceneObject.Root.GetBehaviour<T>() is { } mate)
            {
                result.Add(mate);
            }
        }

        return result;
    }

    /// <summary>
    /// Of those carriers, the one at the smallest angle from the axis (closest in angle, not in distance); the first
    /// listed among equal angles; none when there is none.
    /// </summary>
    public T? Closest<T>(float angle, float radius, int layerMask)
        where T : Behaviour
    {
        T? best = null;
        var bestAngle = 360f;
        searcher.Host.Physics.OverlapSphere(searcher.Position, radius, layerMask, hits);
        for (var i = 0; i < hits.Count; i++)
        {
            if (InCone(hits[i], angle, out var theta) && hits[i].SceneObject.Root.GetBehaviour<T>() is { } mate && theta < bestAngle)
            {
                best = mate;
                bestAngle = theta;
            }
        }

        return best;
    }

    /// <summary>Refills <paramref name="into"/> with the own objects of the colliders in the sphere and the cone, whatever they carry.</summary>
    public List<SceneObject> Objects(float angle, float radius, int layerMask, List<SceneObject> into)
    {
        into.Clear();
        searcher.Host.Physics.OverlapSphere(searcher.Position, radius, layerMask, hits);
        for (var i = 0; i < hits.Count; i++)
        {
            if (InCone(hits[i], angle, out _))
            {
                into.Add(hits[i].SceneObject);
            }
        }

        return into;
    }

    /// <summary>
    /// Skips the searcher's own colliders; θ is the unsigned angle in degrees between the axis and the offset to the
    /// collider's own object, heights included; a collider on the cone's edge is inside.
    /// </summary>
    private bool InCone(Collider hit, float angle, out float theta)
    {
        theta = 0f;
        var self = searcher.SceneObject;
        if (ReferenceEquals(hit.SceneObject.Root, self))
        {
            return false;
        }

        var axis = opensBehind ? -self.Forward : self.Forward;
        theta = MathUtil.Angle(hit.SceneObject.Position - searcher.Position, axis);
        return theta <= angle;
    }
}
