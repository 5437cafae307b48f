namespace Gridiron.Engine.Scene;

/// <summary>
/// Backing for a manager's static <c>instance</c>: one per host and scene, read through the thread's current host,
/// so parallel tests never see each other's managers.
/// </summary>
public static class SceneInstance<T>
    where T : Behaviour
{
    /// <summary>The live instance of the current host's scene, or null.</summary>
    public static T? Value
    {
        get => GameHost.Current?.GetInstance<T>();
        set => GameHost.Current?.SetInstance(value);
    }

    /// <summary>Takes the instance for <paramref name="candidate"/> if it is unset or destroyed; false otherwise.</summary>
    public static bool TryClaim(T candidate)
    {
        ArgumentNullException.ThrowIfNull(candidate);
        var host = candidate.Host;
        if (host.GetInstance<T>() is not null)
        {
            return false;
        }

        host.SetInstance(candidate);
        return true;
    }
}
