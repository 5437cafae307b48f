using System.Numerics;
using Gridiron.Engine;
using Gridiron.Engine.Navigation;

namespace Gridiron.Game.Players;

/// <summary>
/// How the players who run by navigation agent (wandering carriers, computer defenders and attackers) pick their
/// destinations and gain speed.
/// </summary>
internal static class AgentPace
{
    /// <summary>The only navigation area the players walk on.</summary>
    public const int WalkableAreaMask = 1;

    /// <summary>Speed gained per step, as a share of the player's acceleration.</summary>
    public const float StepFactor = 0.15f;

    /// <summary>One speed step: the agent's speed grows by acceleration × 0.15, capped at <paramref name="maxSpeed"/>.</summary>
    public static void SpeedStep(NavMeshAgent agent, float acceleration, float maxSpeed)
    {
        ArgumentNullException.ThrowIfNull(agent);
        var speed = agent.Speed + (acceleration * StepFactor);
        agent.Speed = speed > maxSpeed ? maxSpeed : speed;
    }

    /// <summary>True when the agent has no path, or a finished one that ends within <paramref name="distance"/>.</summary>
    public static bool NeedsNewPoint(NavMeshAgent agent, float distance)
    {
        ArgumentNullException.ThrowIfNull(agent);
        return !agent.HasPath || (!agent.PathPending && agent.RemainingDistance <= distance);
    }

    /// <summary>The nearest navigation-mesh point within <paramref name="radius"/>; the point itself when none is that close.</summary>
    public static Vector3 SnapToMesh(GameHost host, Vector3 point, float radius)
    {
        ArgumentNullException.ThrowIfNull(host);
        var mesh = host.NavMesh;
        return mesh is not null && mesh.SamplePosition(point, radius, WalkableAreaMask, out var hit) ? hit : point;
    }
}
