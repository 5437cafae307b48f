using System.Diagnostics.CodeAnalysis;

namespace Gridiron.Engine.Scene;

/// <summary>The explicit liveness test: destroyed objects and behaviours read as none.</summary>
public static class Liveness
{
    /// <summary>False for null or a destroyed object.</summary>
    public static bool IsAlive([NotNullWhen(true)] this SceneObject? o) => o is not null && !o.IsDestroyed;

    /// <summary>False for null, a destroyed behaviour, or a behaviour whose object is destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] this Behaviour? b) => b is not null && !b.IsDestroyed;
}
