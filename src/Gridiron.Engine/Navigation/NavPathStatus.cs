namespace Gridiron.Engine.Navigation;

/// <summary>How far a path search got.</summary>
public enum NavPathStatus
{
    /// <summary>The path reaches the destination.</summary>
    Complete,

    /// <summary>The destination cannot be reached; the path ends at the reachable point nearest to it.</summary>
    Partial,

    /// <summary>No path: the mesh has no polygon on the area mask.</summary>
    Invalid,
}
