using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Gridiron.Engine;
using Gridiron.Engine.Physics;
using Gridiron.Engine.Scene;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Gridiron.Bench;

/// <summary>
/// What our physics layer costs on top of the bare physics library, for a match-sized field: ground, two end-zone
/// triggers, twelve upright players chasing a moving point (pile-ups), a ball relaunched every 3 s and two ten-part
/// ragdolls tossed every 4 s. Each variant runs the same scripted motion; time and bytes are measured around the step
/// (plus the per-step driving), after a long warm-up so tiered compilation has settled.
/// </summary>
/// <remarks>Run with <c>dotnet run -c Release --project bench/Gridiron.Bench -- physics</c>.</remarks>
public static class PhysicsOverhead
{
    private const int playerCount = 12;
    private const int warmUp = 3000;
    private const int measured = 10000;
    private const float dt = 0.02f;

    /// <summary>Runs both variants three times each, alternating, and prints medians and the ratio.</summary>
    public static int Run(string[] args)
    {
        var ours = new List<(double Us, double Bytes)>();
        var bare = new List<(double Us, double Bytes)>();
        for (var round = 0; round < 3; round++)
        {
            ours.Add(RunLayer());
            bare.Add(RunBare());
        }

        var oursUs = Median(ours, static r => r.Us);
        var bareUs = Median(bare, static r => r.Us);
        var ic = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(ic, "physics step, match-sized field, {0} measured steps after {1} warm-up", measured, warmUp));
        Console.WriteLine(string.Format(ic, "  our layer : {0,8:F1} us/step  (runs {1})  {2:F2} B/step", oursUs, Join(ours), Median(ours, static r => r.Bytes)));
        Console.WriteLine(string.Format(ic, "  bare world: {0,8:F1} us/step  (runs {1})  {2:F2} B/step", bareUs, Join(bare), Median(bare, static r => r.Bytes)));
        Console.WriteLine(string.Format(ic, "  ratio     : {0:F2}x", oursUs / bareUs));
        return 0;
    }

    private static (double Us, double Bytes) RunLayer()
    {
        using var host = new GameHost(new GameHostOptions { Seed = 1 });
        var layers = host.Physics.Layers;
        layers.SetName(8, "Caught");
        layers.SetCollision(8, 8, false);

        var ground = host.CreateObject("ground");
        ground.LocalPosition = new Vector3(0, -0.5f, 0);
        ground.AddBehaviour(new BoxCollider { Size = new Vector3(120, 1, 60) });
        foreach (var x in new[] { -55f, 55f })
        {
            var zone = host.CreateObject("zone");
            zone.LocalPosition = new Vector3(x, 1, 0);
            zone.AddBehaviour(new BoxCollider { Size = new Vector3(10, 2, 60), IsTrigger = true });
        }

        var players = new Rigidbody[playerCount];
        for (var i = 0; i < playerCount; i++)
        {
            var p = host.CreateObject("player");
            p.Layer = 6 + (i % 2);
            p.LocalPosition = Home(i);
            players[i] = p.AddBehaviour(new Rigidbody { Mass = 100f, Upright = true });
            p.AddBehaviour(new CapsuleCollider { Radius = 0.4f, Height = 1.8f });
        }

        var ballObj = host.CreateObject("ball");
        ballObj.LocalPosition = new Vector3(0, 1, 0);
        var ball = ballObj.AddBehaviour(new Rigidbody { Mass = 0.4f });
        ballObj.AddBehaviour(new SphereCollider { Radius = 0.15f });

        var ragdolls = new List<Rigidbody>[2];
        for (var r = 0; r < 2; r++)
        {
            ragdolls[r] = BuildLayerRagdoll(host, new Vector3(-10 + (20 * r), 1.3f, 10));
        }

        var players3 = new Vector3[playerCount];
        var sw = new Stopwatch();
        long bytes = 0;
        for (var step = 0; step < warmUp + measured; step++)
        {
            if (step == warmUp)
            {
                sw.Reset();
                bytes = 0;
            }

            var before = GC.GetAllocatedBytesForCurrentThread();
            sw.Start();
            var chase = Chase(step);
            for (var i = 0; i < playerCount; i++)
            {
                players3[i] = players[i].SceneObject.Position;
                var target = Target(step, i, chase);
                var to = target - players3[i];
                to.Y = 0;
                var len = to.Length();
                var moveBy = len > 1e-4f ? to * (MathF.Min(len, 6f * dt) / len) : Vector3.Zero;
                players[i].MovePosition(players3[i] + moveBy);
            }

            if (step % 150 == 0)
            {
                ball.SceneObject.Position = new Vector3(0, 1.5f, 0);
                ball.Velocity = new Vector3(12, 6, (step % 300 == 0) ? 2 : -2);
            }

            if (step % 200 == 0)
            {
                foreach (var rd in ragdolls)
                {
                    foreach (var part in rd)
                    {
                        part.AddImpulse(new Vector3(0, 6, 3) * part.Mass);
                    }
                }
            }

            host.StepPhysicsOnce();
            sw.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        return (sw.Elapsed.TotalMicroseconds / measured, (double)bytes / measured);
    }

    private static List<Rigidbody> BuildLayerRagdoll(GameHost host, Vector3 at)
    {
        var torso = host.CreateObject("torso");
        torso.Layer = 8;
        torso.LocalPosition = at;
        var torsoBody = torso.AddBehaviour(new Rigidbody { Mass = 30f });
        torso.AddBehaviour(new BoxCollider { Size = new Vector3(0.5f, 0.6f, 0.3f) });
        var parts = new List<Rigidbody> { torsoBody };
        var head = host.CreateObject("head", torso);
        head.Layer = 8;
        head.LocalPosition = new Vector3(0, 0.5f, 0);
        var headBody = head.AddBehaviour(new Rigidbody { Mass = 5f });
        head.AddBehaviour(new SphereCollider { Radius = 0.15f });
        host.Physics.CreateJoint(torsoBody, headBody, at + new Vector3(0, 0.32f, 0), Vector3.UnitY, 40f, -30f, 30f);
        parts.Add(headBody);
        foreach (var (anchor, axis) in Limbs())
        {
            var upper = Limb(host, torso, anchor + (axis * 0.2f), axis);
            host.Physics.CreateJoint(torsoBody, upper, at + anchor, axis, 60f, -30f, 30f);
            var lower = Limb(host, torso, anchor + (axis * 0.62f), axis);
            host.Physics.CreateJoint(upper, lower, at + anchor + (axis * 0.41f), axis, 60f, -20f, 20f);
            parts.Add(upper);
            parts.Add(lower);
        }

        return parts;
    }

    private static Rigidbody Limb(GameHost host, SceneObject torso, Vector3 local, Vector3 axis)
    {
        var limb = host.CreateObject("limb", torso);
        limb.Layer = 8;
        limb.LocalPosition = local;
        limb.LocalRotation = AxisRotation(axis);
        var rb = limb.AddBehaviour(new Rigidbody { Mass = 5f });
        limb.AddBehaviour(new CapsuleCollider { Radius = 0.07f, Height = 0.4f });
        return rb;
    }

    private static (double Us, double Bytes) RunBare()
    {
        var world = new World { SolveMode = SolveMode.Deterministic };
        var tags = new Dictionary<RigidBodyShape, int>(ReferenceEqualityComparer.Instance);
        world.BroadPhaseFilter = new BareFilter(tags);
        var ground = world.CreateRigidBody();
        ground.MotionType = MotionType.Static;
        ground.Position = new JVector(0, -0.5f, 0);
        ground.AddShape(new BoxShape(120, 1, 60));

        var players = new RigidBody[playerCount];
        for (var i = 0; i < playerCount; i++)
        {
            var b = world.CreateRigidBody();
            var h = Home(i);
            b.Position = new JVector(h.X, h.Y, h.Z);
            b.AddShape(new CapsuleShape(0.4f, 1.0f));
            b.SetMassInertia(100f);
            b.AllowedMotion = MotionAxes.Linear | MotionAxes.AngularY;
            players[i] = b;
        }

        var ball = world.CreateRigidBody();
        ball.Position = new JVector(0, 1, 0);
        ball.AddShape(new SphereShape(0.15f));
        ball.SetMassInertia(0.4f);

        var ragdolls = new List<RigidBody>[2];
        for (var r = 0; r < 2; r++)
        {
            ragdolls[r] = BuildBareRagdoll(world, tags, new JVector(-10 + (20 * r), 1.3f, 10), r + 1);
        }

        var sw = new Stopwatch();
        long bytes = 0;
        for (var step = 0; step < warmUp + measured; step++)
        {
            if (step == warmUp)
            {
                sw.Reset();
                bytes = 0;
            }

            var before = GC.GetAllocatedBytesForCurrentThread();
            sw.Start();
            var chase = Chase(step);
            for (var i = 0; i < playerCount; i++)
            {
                var p = players[i].Position;
                var pos = new Vector3(p.X, p.Y, p.Z);
                var to = Target(step, i, chase) - pos;
                to.Y = 0;
                var len = to.Length();
                var moveBy = len > 1e-4f ? to * (MathF.Min(len, 6f * dt) / len) : Vector3.Zero;
                var v = moveBy / dt;
                players[i].Velocity = new JVector(v.X, players[i].Velocity.Y, v.Z);
            }

            if (step % 150 == 0)
            {
                ball.Position = new JVector(0, 1.5f, 0);
                ball.Velocity = new JVector(12, 6, (step % 300 == 0) ? 2 : -2);
            }

            if (step % 200 == 0)
            {
                foreach (var rd in ragdolls)
                {
                    foreach (var part in rd)
                    {
                        part.ApplyImpulse(new JVector(0, 6, 3) * part.Mass, true);
                    }
                }
            }

            world.Step(dt, false);
            sw.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        world.Dispose();
        return (sw.Elapsed.TotalMicroseconds / measured, (double)bytes / measured);
    }

    private static List<RigidBody> BuildBareRagdoll(World world, Dictionary<RigidBodyShape, int> tags, JVector at, int tag)
    {
        RigidBody Part(JVector pos, JQuaternion rot, RigidBodyShape shape, float mass)
        {
            var b = world.CreateRigidBody();
            b.Position = pos;
            b.Orientation = rot;
            tags[shape] = tag;
            b.AddShape(shape);
            b.SetMassInertia(mass);
            return b;
        }

        void Join(RigidBody a, RigidBody b, JVector anchor, JVector axis, float swing, float twist)
        {
            world.CreateConstraint<BallSocket>(a, b).Initialize(anchor);
            world.CreateConstraint<ConeLimit>(a, b).Initialize(axis, AngularLimit.FromDegree(0, swing));
            world.CreateConstraint<TwistAngle>(a, b).Initialize(axis, axis, AngularLimit.FromDegree(-twist, twist));
        }

        var torso = Part(at, JQuaternion.Identity, new BoxShape(0.5f, 0.6f, 0.3f), 30f);
        var parts = new List<RigidBody> { torso };
        var head = Part(at + new JVector(0, 0.5f, 0), JQuaternion.Identity, new SphereShape(0.15f), 5f);
        Join(torso, head, at + new JVector(0, 0.32f, 0), JVector.UnitY, 40f, 30f);
        parts.Add(head);
        foreach (var (anchor, axis) in Limbs())
        {
            var q = AxisRotation(axis);
            var jq = new JQuaternion(q.X, q.Y, q.Z, q.W);
            var ja = new JVector(anchor.X, anchor.Y, anchor.Z);
            var jx = new JVector(axis.X, axis.Y, axis.Z);
            var upper = Part(at + ja + (jx * 0.2f), jq, new CapsuleShape(0.07f, 0.26f), 5f);
            Join(torso, upper, at + ja, jx, 60f, 30f);
            var lower = Part(at + ja + (jx * 0.62f), jq, new CapsuleShape(0.07f, 0.26f), 5f);
            Join(upper, lower, at + ja + (jx * 0.41f), jx, 60f, 20f);
            parts.Add(upper);
            parts.Add(lower);
        }

        return parts;
    }

    private static (Vector3 Anchor, Vector3 Axis)[] Limbs() =>
    [
        (new Vector3(-0.25f, 0.25f, 0), -Vector3.UnitX),
        (new Vector3(0.25f, 0.25f, 0), Vector3.UnitX),
        (new Vector3(-0.15f, -0.3f, 0), -Vector3.UnitY),
        (new Vector3(0.15f, -0.3f, 0), -Vector3.UnitY),
    ];

    private static Quaternion AxisRotation(Vector3 axis)
    {
        var c = Vector3.Cross(Vector3.UnitY, axis);
        return c.LengthSquared() < 1e-8f
            ? (Vector3.Dot(Vector3.UnitY, axis) > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI))
            : Quaternion.CreateFromAxisAngle(Vector3.Normalize(c), MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.UnitY, axis), -1f, 1f)));
    }

    private static Vector3 Home(int i) => new(-20 + (i % 6 * 8), 0.9f, i < 6 ? -8 : 8);

    private static Vector3 Chase(int step)
    {
        var t = step * dt;
        return new Vector3(MathF.Sin(t * 0.3f) * 30f, 0.9f, MathF.Cos(t * 0.2f) * 15f);
    }

    // Chase the shared point (pile-ups), scattering to home spots for one second in every five.
    private static Vector3 Target(int step, int i, Vector3 chase) => step % 250 < 50 ? Home(i) : chase;

    private static double Median(List<(double Us, double Bytes)> runs, Func<(double Us, double Bytes), double> pick)
    {
        var v = new List<double>();
        foreach (var r in runs)
        {
            v.Add(pick(r));
        }

        v.Sort();
        return v[v.Count / 2];
    }

    private static string Join(List<(double Us, double Bytes)> runs)
    {
        var parts = new List<string>();
        foreach (var r in runs)
        {
            parts.Add(r.Us.ToString("F1", CultureInfo.InvariantCulture));
        }

        return string.Join(", ", parts);
    }

    /// <summary>The bare world's equivalent of our layer matrix: parts of one ragdoll never collide.</summary>
    private sealed class BareFilter(Dictionary<RigidBodyShape, int> tags) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b
            || !tags.TryGetValue(a, out var ta) || !tags.TryGetValue(b, out var tb) || ta != tb;
    }
}
