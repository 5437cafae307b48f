/*
 * Gives the physics tests a ready scene and a listener that remembers what it was told. A test
 * creates a fixture, adds bodies through the builders, advances time with Steps and disposes the
 * fixture, which disposes the host. Recorder is attached to an object before stepping, and its
 * lists are read afterwards.
 */
using System.Numerics;
using Gridiron.Engine.Physics;
using Gridiron.Engine.Scene;

namespace Gridiron.Engine.Tests.Physics;

/// <summary>A small field: a host that rethrows, a ground slab whose top is at y = 0, and builders for bodies.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    public PhysicsFixture()
    {
        // Rethrowing lets an exception from a behaviour fail the test instead of being absorbed by
        // the host.
        Host = new GameHost(new GameHostOptions { RethrowExceptions = true });
        Ground = Host.CreateObject("ground");
        // The slab is 1 m thick and centred at -0.5, so it spans y = -1 to 0.
        Ground.LocalPosition = new Vector3(0, -0.5f, 0);
        Ground.AddBehaviour(new BoxCollider(), c => c.Size = new Vector3(200, 1, 200));
    }

    public GameHost Host { get; }

    public SceneObject Ground { get; }

    public PhysicsWorld Physics => Host.Physics;

    /// <summary>
    /// The position is the box's centre: with the default size of 1 it rests on the ground at y =
    /// 0.5.
    /// </summary>
    public SceneObject Box(string name, Vector3 position, float size = 1f, float mass = 1f, int layer = 0)
    {
        var o = Host.CreateObject(name);
        o.Layer = layer;
        o.LocalPosition = position;
        o.AddBehaviour(new Rigidbody(), r => r.Mass = mass);
        o.AddBehaviour(new BoxCollider(), c => c.Size = new Vector3(size));
        return o;
    }

    public SceneObject Sphere(string name, Vector3 position, float radius = 0.5f, float mass = 1f, int layer = 0)
    {
        var o = Host.CreateObject(name);
        o.Layer = layer;
        o.LocalPosition = position;
        o.AddBehaviour(new Rigidbody(), r => r.Mass = mass);
        o.AddBehaviour(new SphereCollider(), c => c.Radius = radius);
        return o;
    }

    /// <summary>An upright player: a 100 kg capsule 1.8 m tall standing on the ground.</summary>
    public SceneObject Player(string name, Vector3 feet, int layer = 0, float mass = 100f)
    {
        var o = Host.CreateObject(name);
        o.Layer = layer;
        // Half the 1.8 m height lifts the capsule's centre so that its lowest point is at the
        // given feet position.
        o.LocalPosition = feet + new Vector3(0, 0.9f, 0);
        o.AddBehaviour(new Rigidbody(), r =>
        {
            r.Mass = mass;
            r.Upright = true;
        });
        o.AddBehaviour(new CapsuleCollider(), c =>
        {
            c.Radius = 0.4f;
            c.Height = 1.8f;
        });
        return o;
    }

    /// <summary>
    /// Makes a trigger volume without a Rigidbody, centred on the given point.
    /// </summary>
    public SceneObject Zone(string name, Vector3 center, Vector3 size, int layer = 0)
    {
        var o = Host.CreateObject(name);
        o.Layer = layer;
        o.LocalPosition = center;
        o.AddBehaviour(new BoxCollider(), c =>
        {
            c.Size = size;
            c.IsTrigger = true;
        });
        return o;
    }

    /// <summary>
    /// Runs n fixed steps one after another; zero or a negative n does nothing.
    /// </summary>
    public void Steps(int n)
    {
        for (var i = 0; i < n; i++)
        {
            Host.StepPhysicsOnce();
        }
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Records every contact and trigger call it gets.</summary>
internal sealed class Recorder : Behaviour, ICollisionListener, ITriggerListener
{
    public List<Collision> Collisions { get; } = [];

    public List<Collider> Entered { get; } = [];

    /// <summary>
    /// Keeps one entry per call, so a collider that stays for several steps appears several times.
    /// </summary>
    public List<Collider> Stayed { get; } = [];

    public Action<Recorder, Collision>? OnContact { get; set; }

    public void OnCollisionEnter(Collision collision)
    {
        // Stored before the callback runs, so the record survives a callback that throws or
        // destroys the object.
        Collisions.Add(collision);
        OnContact?.Invoke(this, collision);
    }

    public void OnTriggerEnter(Collider other) => Entered.Add(other);

    public void OnTriggerStay(Collider other) => Stayed.Add(other);
}
