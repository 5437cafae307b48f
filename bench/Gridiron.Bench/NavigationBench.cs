using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gridiron.Engine;
using Gridiron.Engine.Navigation;
using Gridiron.Engine.Scene;

namespace Gridiron.Bench;

/// <summary>
/// A field's worth of agents re-aimed every physics step, as chasing defenders are: the step should allocate
/// nothing once the agents' path lists have grown.
/// </summary>
[MemoryDiagnoser]
public class NavigationBench : IDisposable
{
    private readonly List<NavMeshAgent> agents = [];
    private GameHost? host;
    private int tick;

    /// <summary>A 30 × 100 field in 3 × 20 cells with two holes, and twelve agents.</summary>
    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost(new GameHostOptions { Seed = 1 });
        host.NavMesh = new NavMeshBuilder()
            .AddGrid(new Vector3(-15, 0, 0), new Vector3(15, 0, 100), 3, 20, isWalkable: (c, r) => (c, r) is not (1, 6) and not (0, 13))
            .Build();
        for (var i = 0; i < 12; i++)
        {
            var o = new SceneObject($"agent {i}");
            agents.Add(o.AddBehaviour(new NavMeshAgent(), a => { a.Speed = 6f; a.Acceleration = 40f; }));
            host.Instantiate(o, new Vector3(-12 + (2 * i), 0, 5 + i));
        }

        for (var i = 0; i < 500; i++)
        {
            AgentStep();
        }
    }

    /// <summary>Every agent gets a new destination, then one physics step computes the paths and moves them.</summary>
    [Benchmark]
    public void AgentStep()
    {
        tick++;
        for (var i = 0; i < agents.Count; i++)
        {
            var z = ((tick + (i * 7)) % 90) + 5f;
            agents[i].SetDestination(new Vector3(((i % 5) * 6) - 12, 0, z));
        }

        host!.StepPhysicsOnce();
    }

    /// <summary>Frees the host.</summary>
    [GlobalCleanup]
    public void Cleanup() => Dispose();

    /// <inheritdoc/>
    public void Dispose()
    {
        host?.Dispose();
        host = null;
        GC.SuppressFinalize(this);
    }
}
