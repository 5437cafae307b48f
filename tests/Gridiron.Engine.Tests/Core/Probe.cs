/*
 * Provides what the engine tests share: a behaviour that records its hooks, an empty one that can
 * own routines, and helpers that build hosts and spawn objects. A test usually makes a host,
 * spawns a behaviour and then drives frames itself.
 */
using Gridiron.Engine.Routines;
using Gridiron.Engine.Scene;

namespace Gridiron.Engine.Tests.Core;

/// <summary>A behaviour that writes every hook it receives into a shared journal.</summary>
internal sealed class Probe : Behaviour, IUpdate, IFixedUpdate
{
    /// <summary>
    /// Give several probes the same list to see their hooks in one order; otherwise each writes to
    /// its own.
    /// </summary>
    public List<string> Journal { get; set; } = [];

    public string Label { get; set; } = "probe";

    public Action<Probe>? OnCreateAction { get; set; }

    public override void OnCreate()
    {
        Journal.Add($"{Label}.create");
        OnCreateAction?.Invoke(this);
    }

    public override void OnStart() => Journal.Add($"{Label}.start");

    public override void OnDestroy() => Journal.Add($"{Label}.destroy");

    public void Update() => Journal.Add($"{Label}.update");

    public void FixedUpdate() => Journal.Add($"{Label}.fixed");
}

/// <summary>Runs a routine body handed in by the test.</summary>
internal sealed class RoutineHost : Behaviour
{
}

internal static class TestHosts
{
    /// <summary>
    /// Exceptions from hooks are rethrown, so a failure inside a behaviour fails the test instead
    /// of just being logged.
    /// </summary>
    public static GameHost Make(int seed = 1) => new(new GameHostOptions { Seed = seed, CaptureLog = true, RethrowExceptions = true });

    public static (SceneObject obj, T behaviour) Spawn<T>(this GameHost host, string name, T behaviour)
        where T : Behaviour
    {
        var o = new SceneObject(name);
        o.AddBehaviour(behaviour);
        host.Instantiate(o, System.Numerics.Vector3.Zero);
        return (o, behaviour);
    }

    /// <summary>
    /// Stamps before it waits, so the first stamp is taken when the routine starts and the last is
    /// followed by one more wait.
    /// </summary>
    public static IEnumerator<Wait> Repeat(List<double> stamps, Func<double> clock, Wait wait, int times)
    {
        for (var i = 0; i < times; i++)
        {
            stamps.Add(clock());
            yield return wait;
        }
    }
}
