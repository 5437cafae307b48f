/*
 * Measures time and allocated bytes per physics step for one scripted match, once through the
 * engine's host and once on a bare Jitter world, and prints the medians and their ratio. Run reads
 * the scene from the game's builders into a SceneSpec, then gives that same spec to a new LayerRun
 * or BareRun per round. Both hand their Step method to Timed, which calls it with a rising step
 * number; that number alone decides where the target is, when players are rebuilt and who is
 * tackled when. The movement helpers are shared too, so a change to the script must keep the two
 * Step methods in line.
 */
using System.Diagnostics;
using System.Numerics;
using Gridiron.Engine;
using Gridiron.Engine.Physics;
using Gridiron.Engine.Scene;
using Gridiron.Game.Players.Model;
using Gridiron.Game.Scenes;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Gridiron.Bench;

/// <summary>
/// What our physics layer costs on top of the bare physics library, on the match's own scene: the field's ground,
/// walls and end-zone triggers, the ball's trigger sphere, and five players a side built from the match's templates
/// (an upright body with an offset capsule, the team's figure with ten parked limbs joined for the ragdoll). Both
/// variants run the same script: every player chases a moving point (pile-ups) and turns to his run at the agents'
/// rate, the ball rides the nearest player, two overlap queries a step (as passes and blocks ask), a tackle every
/// 1.2 s (thrown, limp, gone two seconds later) and a new field every 8 s. The bare variant builds the same library
/// bodies, shapes and joints by reading the same templates, and does by hand what the game needs of the layer
/// (velocities in, a yaw rate for the turn, trigger and sphere queries); time and bytes are taken around the whole step.
/// </summary>
/// <remarks>Run with <c>dotnet run -c Release --project bench/Gridiron.Bench -- physics [--steps N]</c>.</remarks>
public static class PhysicsOverhead
{
    /// <summary>
    /// Players on each of the two teams, so ten are spawned per play; it also indexes both spawn
    /// point lists, which need at least this many entries.
    /// </summary>
    private const int perSide = 5;
    /// <summary>
    /// Steps run before the figures count. At 2000 it is five whole plays of 400 steps, so the
    /// first measured step is also the start of a play.
    /// </summary>
    private const int warmUp = 2000;
    /// <summary>
    /// Seconds per step. BareRun passes it to the library itself, while LayerRun lets the host step
    /// at its own setting, so the two must agree for the speeds to match.
    /// </summary>
    private const float dt = 0.02f;
    /// <summary>
    /// Units per second; with dt it allows at most 6 × 0.02 = 0.12 units of travel in a step.
    /// </summary>
    private const float runSpeed = 6f;
    /// <summary>
    /// With dt this caps a turn at 720 × 0.02 = 14.4 degrees per step.
    /// </summary>
    private const float turnDegreesPerSecond = 720f;
    /// <summary>
    /// In steps: 60 × 0.02 s = 1.2 s. The tackle falls halfway through each interval, at steps 30,
    /// 90, 150 and so on.
    /// </summary>
    private const int tackleEvery = 60;
    /// <summary>
    /// In steps: 400 × 0.02 s = 8 s. As it is no multiple of tackleEvery, a play sees six or seven
    /// tackles, which leaves at least three of the ten players running.
    /// </summary>
    private const int playEvery = 400;
    /// <summary>
    /// In steps: 100 × 0.02 s = 2 s between a tackle and the player's removal.
    /// </summary>
    private const int limpFor = 100;

    /// <summary>Runs both variants three times each, taking turns, and prints medians and the ratio.</summary>
    public static int Run(string[] args)
    {
        // The count has to be positive, since Timed divides both totals by it. The default of
        // 10,000 spans 25 whole plays, so the cost of building and clearing players is spread
        // evenly into the average.
        var measured = Options.Int(args, "--steps", 10_000);
        // Shared by all the runs, which only read it; each run makes its own bodies and objects
        // from it.
        var scene = SceneSpec.FromGame();
        // PinToOneCore is called while this line's arguments are evaluated, before any run starts,
        // so removing the heading would also remove that call.
        Console.WriteLine(string.Format(
            BenchSupport.Ic,
            "physics step, the match's own scene ({0} bodies, {1} solid and {2} trigger shapes, {3} joints at a play's start), {4} measured steps after {5} warm-up, {6}",
            scene.BodiesPerPlay, scene.SolidShapesPerPlay, scene.TriggerShapes, scene.JointsPerPlay, measured, warmUp, BenchSupport.PinToOneCore()));
        var ours = new List<(double Us, double Bytes)>();
        var bare = new List<(double Us, double Bytes)>();

        // A round of each first, unmeasured, so the runtime has compiled both fully before either is timed.
        _ = new LayerRun(scene).Run(warmUp);
        _ = new BareRun(scene).Run(warmUp);
        // The variants alternate within a round, so a slow drift in the machine's speed falls on
        // both and not on one alone.
        for (var round = 0; round < 3; round++)
        {
            ours.Add(new LayerRun(scene).Run(measured));
            bare.Add(new BareRun(scene).Run(measured));
        }

        var oursUs = Median(ours, static r => r.Us);
        var bareUs = Median(bare, static r => r.Us);
        Console.WriteLine(string.Format(BenchSupport.Ic, "  our layer : {0,8:F1} us/step  (runs {1})  {2:F1} B/step", oursUs, Join(ours), Median(ours, static r => r.Bytes)));
        Console.WriteLine(string.Format(BenchSupport.Ic, "  bare world: {0,8:F1} us/step  (runs {1})  {2:F1} B/step", bareUs, Join(bare), Median(bare, static r => r.Bytes)));
        // The ratio is taken between the two medians, not per round. The target is only printed:
        // the method returns 0 whatever the ratio is.
        Console.WriteLine(string.Format(BenchSupport.Ic, "  ratio     : {0:F2}x   target <= 1.15x", oursUs / bareUs));
        return 0;
    }

    // ---- the script both variants follow ----

    private static Vector3 Chase(int step)
    {
        // The point depends on the step number alone, which gives both variants the same path: a
        // sweep of ±12 in X and ±20 in Z, starting at (0, 0, 20).
        var t = step * dt;
        return new Vector3(MathF.Sin(t * 0.3f) * 12f, 0f, MathF.Cos(t * 0.2f) * 20f);
    }

    // Each player runs at the shared point from his own side of it; one second in eight, back to his spot.
    private static Vector3 Target(int step, int i, Vector3 home, Vector3 chase) =>
        step % playEvery < 50 ? home : chase + new Vector3(MathF.Cos(i * 1.7f) * 1.5f, 0f, MathF.Sin(i * 1.7f) * 1.5f);

    /// <summary>
    /// Moves at ground level only: the height of the start point is kept, whatever the target's is.
    /// A target 3 units away gives a step of 0.12, one 0.05 away is reached exactly, and one within
    /// 1e-4 returns the start unchanged, which also avoids dividing by a length of zero.
    /// </summary>
    private static Vector3 StepTowards(Vector3 from, Vector3 target)
    {
        var to = target - from;
        to.Y = 0f;
        var len = to.Length();
        return len > 1e-4f ? from + (to * (MathF.Min(len, runSpeed * dt) / len)) : from;
    }

    /// <summary>
    /// Yaw is in radians, with 0 facing +Z and positive angles towards +X. When there is no real
    /// movement the same value comes back, and the callers compare against it to skip the turn.
    /// </summary>
    private static float TurnTowards(float yaw, Vector3 from, Vector3 to)
    {
        var d = to - from;
        if ((d.X * d.X) + (d.Z * d.Z) < 1e-8f)
        {
            return yaw;
        }

        var wanted = MathF.Atan2(d.X, d.Z);
        var delta = wanted - yaw;
        // Wraps the difference into -π to π so that the turn takes the short way round. From 170°
        // to a wanted -170° the raw difference is -340°; the floor gives -1, so 360° is added and
        // 20° remains, which the clamp below cuts to 14.4°.
        delta -= MathF.Tau * MathF.Floor((delta + MathF.PI) / MathF.Tau);
        var most = turnDegreesPerSecond * MathUtil.Deg2Rad * dt;
        return yaw + Math.Clamp(delta, -most, most);
    }

    /// <summary>
    /// Gives one unit up plus one unit level, pointing from the chased point to the player, so the
    /// length is about 1.41. The small push in X keeps a player standing right on the point from
    /// normalizing a zero vector into NaN.
    /// </summary>
    private static Vector3 Throw(Vector3 player, Vector3 chase)
    {
        var d = Vector3.Normalize(new Vector3(player.X - chase.X, 0f, player.Z - chase.Z) + new Vector3(0.01f, 0f, 0f));
        return Vector3.UnitY + d;
    }

    /// <summary>
    /// Works on one figure at a time, so the median time and the median bytes printed for a variant
    /// may come from different rounds.
    /// </summary>
    private static double Median(List<(double Us, double Bytes)> runs, Func<(double Us, double Bytes), double> pick)
    {
        var v = runs.ConvertAll(r => pick(r));
        return BenchSupport.Median(v);
    }

    private static string Join(List<(double Us, double Bytes)> runs) => BenchSupport.Join(runs.ConvertAll(static r => r.Us), "F1");

    /// <summary>
    /// Runs the warm-up steps and then the measured ones, timing and weighing each step alone; both runs share it so
    /// their figures are taken the same way. Returns microseconds and bytes per measured step.
    /// </summary>
    private static (double Us, double Bytes) Timed(int measured, Action<int> step)
    {
        var sw = new Stopwatch();
        long bytes = 0;
        for (var i = 0; i < warmUp + measured; i++)
        {
            // Dropping the totals here, instead of running two loops, keeps the step number rising
            // without a break, so the script carries on from the state the warm-up left behind.
            if (i == warmUp)
            {
                sw.Reset();
                bytes = 0;
            }

            // The counter is read outside the stopwatch's span, so its own cost is not timed. It
            // covers this thread only: work that a step handed to other threads would be missing
            // from the bytes.
            var before = GC.GetAllocatedBytesForCurrentThread();
            sw.Start();
            step(i);
            sw.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        return (sw.Elapsed.TotalMicroseconds / measured, (double)bytes / measured);
    }

    /// <summary>What the match's templates and field are made of, read once from the game's own builders.</summary>
    private sealed class SceneSpec
    {
        public required List<ColliderSpec> Field { get; init; }

        /// <summary>
        /// The ball's first collider. BareRun makes only a query shape of it, with no body in the
        /// world.
        /// </summary>
        public required ColliderSpec Ball { get; init; }

        /// <summary>
        /// Ordered list: entry 0 is taken as the player's root body, and JointSpec refers to the
        /// others by their place here.
        /// </summary>
        public required List<BodySpec> Player { get; init; }

        public required List<JointSpec> Joints { get; init; }

        /// <summary>
        /// The order counts, because a player's index sets his place around the chased point; both
        /// variants walk this list from the start.
        /// </summary>
        public required List<(Vector3 Position, int Layer)> Spawns { get; init; }

        public required bool[,] Collides { get; init; }

        /// <summary>
        /// Returns a new, independent player tree on each call. LayerRun calls it inside a timed
        /// step at every play start, so building the game's objects is part of that variant's
        /// figure.
        /// </summary>
        public required Func<SceneObject> BuildPlayer { get; init; }

        public int BodiesPerPlay => Spawns.Count * Player.Count;

        /// <summary>
        /// Counts player colliders that were on after the sample's first step; limbs switched off
        /// until a tackle are left out.
        /// </summary>
        public int SolidShapesPerPlay => Field.Count(static c => !c.Trigger) + (Spawns.Count * Player.Count(static b => b.Collider is { Enabled: true }));

        /// <summary>
        /// The one added is the ball's sphere, which is held apart from the field's list.
        /// </summary>
        public int TriggerShapes => Field.Count(static c => c.Trigger) + 1;

        public int JointsPerPlay => Spawns.Count * Joints.Count;

        public static SceneSpec FromGame()
        {
            var content = GameSetup.LoadContent(GameSetup.DefaultContentDirectory);
            var tuning = new MatchTuning();
            var team = content.Teams.list[0];
            var field = Gridiron.Game.Scenes.Field.Build(tuning, new TeamLook("Home", team.primary), new TeamLook("Away", team.secondary));
            var fieldColliders = new List<ColliderSpec>();
            Collect(field.Root, fieldColliders);

            var ballColliders = new List<ColliderSpec>();
            Collect(new MatchTemplates(content.Teams, content.Scores).Ball(), ballColliders);

            // Used for the sample measured below and, through the spec, for every player LayerRun
            // spawns, so both variants start from the same template.
            SceneObject BuildPlayer()
            {
                var root = MatchTemplates.PlayerRoot("Player", MatchLayers.Carrier, out _, out var model);
                var figure = PlayerFigure.Build(team, FigureKind.Player);
                figure.SetParent(model, keepWorld: false);
                return root;
            }

            // The bodies and the joints, as a player built in a host has them at his first step.
            using var host = new GameHost(new GameHostOptions { Seed = 1 });
            MatchLayers.SetUp(host.Physics.Layers);
            // Placed at the origin so that the positions read from it are offsets, to which
            // BarePlayer.Build then adds the spawn point.
            var sample = host.Instantiate(BuildPlayer(), Vector3.Zero);
            DisableAllButPhysics(sample);
            // The colliders' state is read only after this step because the ragdoll controller
            // switches the limbs off when it starts. Read earlier, the limbs would be recorded as
            // on, and the bare players would run with them solid.
            host.StepPhysicsOnce();
            var bodies = new List<Rigidbody>();
            sample.GetBehavioursInChildren(bodies);
            var players = new List<BodySpec>();
            foreach (var rb in bodies)
            {
                var o = rb.SceneObject;
                var c = o.GetBehaviour<Collider>();
                players.Add(new BodySpec(o.Position, o.Rotation, rb.Mass, rb.IsKinematic, rb.UseGravity, rb.Upright, c is null ? null : ColliderSpec.Of(c, o)));
            }

            var joints = new List<JointSpec>();
            foreach (var j in sample.GetBehaviourInChildren<FigurePose>()!.joints)
            {
                // Bodies become list positions so that the joints can be rebuilt on other bodies.
                // A body missing from the list would be stored as -1 and fail as an array index in
                // BarePlayer.Build.
                joints.Add(new JointSpec(bodies.IndexOf(j.Parent), bodies.IndexOf(j.Child), j.LocalAnchor, j.LocalAxis, j.SwingDegrees, j.TwistMinDegrees, j.TwistMaxDegrees));
            }

            var spawns = new List<(Vector3, int)>();
            for (var i = 0; i < perSide; i++)
            {
                // Sides alternate, so even indices are carriers and odd ones defenders. The tuning
                // points are flat, and their Y becomes the field's Z.
                spawns.Add((new Vector3(tuning.CloseSpawnPoints[i].X, 0f, tuning.CloseSpawnPoints[i].Y), MatchLayers.Carrier));
                spawns.Add((new Vector3(tuning.FarSpawnPoints[i].X, 0f, tuning.FarSpawnPoints[i].Y), MatchLayers.Defender));
            }

            // Copied in full before the host is disposed, so that the bare world's filter is a
            // plain array lookup. The side of 32 matches the bits of the int masks used in the
            // overlap queries.
            var matrix = new bool[32, 32];
            for (var a = 0; a < 32; a++)
            {
                for (var b = 0; b < 32; b++)
                {
                    matrix[a, b] = host.Physics.Layers.Collides(a, b);
                }
            }

            return new SceneSpec
            {
                Field = fieldColliders,
                Ball = ballColliders[0],
                Player = players,
                Joints = joints,
                Spawns = spawns,
                Collides = matrix,
                BuildPlayer = BuildPlayer,
            };
        }

        // The game's behaviours on a figure (pose, particles, rig) are not physics: only the bodies, the colliders and
        // the ragdoll switch (which turns the limbs' colliders off when the player starts) stay on.
        public static void DisableAllButPhysics(SceneObject tree)
        {
            var all = new List<Behaviour>();
            tree.GetBehavioursInChildren(all);
            foreach (var b in all)
            {
                // This turns behaviours on as well as off: a limb collider that was off comes on
                // here and stays on until the ragdoll controller starts. Call it before the tree's
                // first physics step.
                b.Enabled = b is Rigidbody or Collider or RagdollController;
            }
        }

        /// <summary>
        /// Goes depth first, an object's own colliders before its children's, and takes disabled
        /// ones too, with their state recorded.
        /// </summary>
        private static void Collect(SceneObject o, List<ColliderSpec> into)
        {
            foreach (var b in o.Behaviours)
            {
                if (b is Collider c)
                {
                    into.Add(ColliderSpec.Of(c, o));
                }
            }

            foreach (var child in o.Children)
            {
                Collect(child, into);
            }
        }
    }

    /// <summary>
    /// A collider reduced to plain values. Size depends on Kind: 'b' holds the box's three sides,
    /// 's' the radius in all three parts, and 'c' the radius in X and Z with the full height in Y.
    /// </summary>
    private sealed record ColliderSpec(char Kind, Vector3 Size, Vector3 Center, Vector3 Position, Quaternion Rotation, int Layer, bool Trigger, bool Enabled)
    {
        public static ColliderSpec Of(Collider c, SceneObject o) => c switch
        {
            BoxCollider b => new('b', b.Size, b.Center, o.Position, o.Rotation, o.Layer, b.IsTrigger, b.Enabled),
            SphereCollider s => new('s', new Vector3(s.Radius), s.Center, o.Position, o.Rotation, o.Layer, s.IsTrigger, s.Enabled),
            CapsuleCollider k => new('c', new Vector3(k.Radius, k.Height, k.Radius), k.Center, o.Position, o.Rotation, o.Layer, k.IsTrigger, k.Enabled),
            _ => throw new InvalidOperationException("unknown collider " + c.GetType().Name),
        };

        /// <summary>A fresh object with the same collider, for our layer.</summary>
        public SceneObject Object(string name)
        {
            // The object has no parent, so the recorded position and rotation can be set as its
            // local ones.
            var o = new SceneObject(name) { Layer = Layer, LocalPosition = Position, LocalRotation = Rotation };
            Collider c = Kind switch
            {
                'b' => new BoxCollider { Size = Size },
                's' => new SphereCollider { Radius = Size.X },
                _ => new CapsuleCollider { Radius = Size.X, Height = Size.Y },
            };
            c.Center = Center;
            c.IsTrigger = Trigger;
            o.AddBehaviour(c);
            return o;
        }

        /// <summary>The library shape our layer builds for it, the centre baked in.</summary>
        public RigidBodyShape Shape()
        {
            // The library's capsule takes the length of the straight part, without the round ends,
            // while the spec holds the full height. A height of 1.8 with radius 0.3 gives 1.2; a
            // height of 0.5 would give -0.1 and is raised to 0, which leaves a sphere.
            RigidBodyShape s = Kind switch
            {
                'b' => new BoxShape(Size.X, Size.Y, Size.Z),
                's' => new SphereShape(Size.X),
                _ => new CapsuleShape(Size.X, MathF.Max(Size.Y - (2f * Size.X), 0f)),
            };
            // The wrapper is added only for an offset centre, so a centred shape does not pay for
            // a transform. Whichever object is returned is the one to attach and to use as the key
            // for its layer.
            return Center == Vector3.Zero ? s : new TransformedShape(s, new JVector(Center.X, Center.Y, Center.Z), JMatrix.Identity);
        }
    }

    private sealed record BodySpec(Vector3 Position, Quaternion Rotation, float Mass, bool Kinematic, bool Gravity, bool Upright, ColliderSpec? Collider);

    /// <summary>
    /// Parent and Child are positions in SceneSpec.Player. Anchor and axis are in the parent's
    /// frame; swing and twist are in degrees.
    /// </summary>
    private sealed record JointSpec(int Parent, int Child, Vector3 LocalAnchor, Vector3 LocalAxis, float Swing, float TwistMin, float TwistMax);

    /// <summary>Our layer: the game's own objects and the engine's physics world, stepped by the host.</summary>
    private sealed class LayerRun(SceneSpec scene)
    {
        /// <summary>
        /// Reused by both queries of a step so that no new list is made; the hits are not read, as
        /// the queries are here for their cost.
        /// </summary>
        private readonly List<Collider> found = [];
        private readonly List<(SceneObject Root, Rigidbody Body, RagdollController Ragdoll, Vector3 Home, int Layer)> players = [];
        /// <summary>
        /// Index points into players, so tackled players keep their entry there, and both lists are
        /// cleared together at a new play.
        /// </summary>
        private readonly List<(int Index, int Until)> limp = [];
        private GameHost? host;
        private SceneObject? ball;

        public (double Us, double Bytes) Run(int measured)
        {
            using var h = new GameHost(new GameHostOptions { Seed = 1 });
            host = h;
            MatchLayers.SetUp(h.Physics.Layers);
            foreach (var c in scene.Field)
            {
                h.Add(c.Object("field"));
            }

            ball = h.Add(scene.Ball.Object("ball"));
            var result = Timed(measured, Step);

            host = null;
            return result;
        }

        private void Step(int step)
        {
            var h = host!;
            // Also true at step 0, where there is nothing to destroy and the first ten players are
            // made. Players switched off after a tackle are still listed, so they are destroyed
            // here too.
            if (step % playEvery == 0)
            {
                foreach (var p in players)
                {
                    h.Destroy(p.Root);
                }

                players.Clear();
                limp.Clear();
                foreach (var (at, layer) in scene.Spawns)
                {
                    var root = h.Instantiate(scene.BuildPlayer(), at);
                    // The builder puts each player on the carrier layer, so defenders get theirs
                    // here, limbs included.
                    root.SetLayerRecursively(layer);
                    SceneSpec.DisableAllButPhysics(root);
                    players.Add((root, root.GetBehaviour<Rigidbody>()!, root.GetBehaviourInChildren<RagdollController>()!, at, layer));
                }
            }

            var chase = Chase(step);
            var nearest = -1;
            var nearestSq = float.MaxValue;
            for (var i = 0; i < players.Count; i++)
            {
                var (root, body, _, home, _) = players[i];
                // A tackled player is on the caught layer until he is switched off, and from then
                // on inactive; neither is steered nor can hold the ball.
                if (!root.ActiveInHierarchy || root.Layer == MatchLayers.Caught)
                {
                    continue;
                }

                var pos = root.Position;
                var next = StepTowards(pos, Target(step, i, home, chase));
                body.MovePosition(next);
                var forward = root.Forward;
                var yaw = MathF.Atan2(forward.X, forward.Z);
                var turned = TurnTowards(yaw, pos, next);
                // An exact comparison is enough: TurnTowards hands back the very same value when
                // there is nothing to turn.
                if (turned != yaw)
                {
                    body.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, turned));
                }

                var sq = Vector3.DistanceSquared(pos, chase);
                // Distances use the position before this step's move. On a tie the lower index
                // keeps the ball, as in BareRun.
                if (sq < nearestSq)
                {
                    nearestSq = sq;
                    nearest = i;
                }
            }

            if (nearest >= 0)
            {
                var holder = players[nearest].Root.Position;
                ball!.Position = holder + new Vector3(0f, 1.1f, 0.3f);
                h.Physics.OverlapSphere(holder, 4f, (1 << MatchLayers.Carrier) | (1 << MatchLayers.Defender), found);
                h.Physics.OverlapSphere(ball.Position, 1f, 1 << MatchLayers.Defender, found);
                if (step % tackleEvery == tackleEvery / 2)
                {
                    var (root, _, ragdoll, _, _) = players[nearest];
                    var direction = Throw(root.Position, chase);
                    root.SetLayerRecursively(MatchLayers.Caught);
                    ragdoll.EnableRagdoll(true);
                    ragdoll.AddForce(direction);
                    limp.Add((nearest, step + limpFor));
                }
            }

            // Runs backwards so that RemoveAt does not skip an entry. The test for equality works
            // because steps rise by one: a tackle at step 30 ends at step 130. One at step 330
            // would end at 430, but the new play at 400 clears it first.
            for (var k = limp.Count - 1; k >= 0; k--)
            {
                if (limp[k].Until == step)
                {
                    players[limp[k].Index].Root.SetActive(false);
                    limp.RemoveAt(k);
                }
            }

            h.StepPhysicsOnce();
        }
    }

    /// <summary>The bare library: the same bodies, shapes and joints, and by hand only what the game needs done.</summary>
    private sealed class BareRun(SceneSpec scene)
    {
        private readonly List<IDynamicTreeProxy> candidates = [];
        private readonly List<RigidBodyShape> hits = [];
        /// <summary>
        /// Keyed by object identity and shared with the LayerFilter, so adding, changing or
        /// removing an entry here changes at once what the filter and the queries see.
        /// </summary>
        private readonly Dictionary<RigidBodyShape, int> layerOf = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// These shapes get no body and are not in the world's tree, so nothing collides with them;
        /// Step tests each one against the tree after the world has moved.
        /// </summary>
        private readonly List<(RigidBodyShape Shape, JVector Position, JQuaternion Orientation, int Layer)> triggers = [];
        private readonly List<BarePlayer> players = [];
        private readonly List<(int Index, int Until)> limp = [];
        private World? world;
        private JVector ballPosition;

        public (double Us, double Bytes) Run(int measured)
        {
            var w = new World { SolveMode = SolveMode.Deterministic };

            // The game starts its world's pair table small (a setting of the library's, not our layer's work).
            PairTable.StartSmall(w.DynamicTree);
            world = w;
            w.BroadPhaseFilter = new LayerFilter(layerOf, scene.Collides);
            foreach (var c in scene.Field)
            {
                if (c.Trigger)
                {
                    triggers.Add((c.Shape(), c.Position.ToJ(), c.Rotation.ToJ(), c.Layer));
                    continue;
                }

                var b = w.CreateRigidBody();
                b.MotionType = MotionType.Static;
                b.Position = c.Position.ToJ();
                b.Orientation = c.Rotation.ToJ();
                var shape = c.Shape();
                layerOf[shape] = c.Layer;
                // Preserve keeps the library from working out mass from the shape, which a static
                // body has no use for.
                b.AddShape(shape, MassInertiaUpdateMode.Preserve);
            }

            var ballShape = scene.Ball.Shape();
            var result = Timed(measured, step => Step(step, ballShape));

            w.Dispose();
            world = null;
            return result;
        }

        private void Step(int step, RigidBodyShape ballShape)
        {
            var w = world!;
            if (step % playEvery == 0)
            {
                foreach (var p in players)
                {
                    p.Remove(w, layerOf);
                }

                players.Clear();
                limp.Clear();
                foreach (var (at, layer) in scene.Spawns)
                {
                    players.Add(BarePlayer.Build(w, scene, at, layer, layerOf));
                }
            }

            var chase = Chase(step);
            var nearest = -1;
            var nearestSq = float.MaxValue;
            for (var i = 0; i < players.Count; i++)
            {
                var p = players[i];
                if (!p.Live)
                {
                    continue;
                }

                var root = p.Bodies[0];
                var pos = root.Position.ToN();
                var next = StepTowards(pos, Target(step, i, p.Home, chase));
                // Asks for the velocity that covers the wanted move in one step: 0.12 / 0.02 = 6
                // units per second at most. The vertical part is kept, or gravity would be
                // cancelled at each step.
                var v = (next - pos) / dt;
                root.Velocity = new JVector(v.X, root.Velocity.Y, v.Z);
                var q = root.Orientation;
                // Reading yaw from Y and W alone holds because the root is kept upright and turns
                // about Y only. The result can span -2π to 2π, which the wrap in TurnTowards takes
                // care of.
                var yaw = 2f * MathF.Atan2(q.Y, q.W);
                var turned = TurnTowards(yaw, pos, next);
                // Cleared for each running player first, so that the correction after the world's
                // step touches only those who were turned in this step.
                p.TurnRate = 0f;
                if (turned != yaw)
                {
                    var delta = turned - yaw;
                    delta -= MathF.Tau * MathF.Floor((delta + MathF.PI) / MathF.Tau);
                    // The rate that makes the whole turn within one step; the 14.4° cap makes it
                    // 720° per second, about 12.6 radians per second.
                    p.TurnRate = delta / dt;
                    var wv = root.AngularVelocity;
                    root.AngularVelocity = new JVector(wv.X, p.TurnRate, wv.Z);
                }

                var sq = Vector3.DistanceSquared(pos, chase);
                if (sq < nearestSq)
                {
                    nearestSq = sq;
                    nearest = i;
                }
            }

            if (nearest >= 0)
            {
                var holder = players[nearest].Bodies[0].Position;
                ballPosition = holder + new JVector(0f, 1.1f, 0.3f);
                Overlap(holder, 4f, (1 << MatchLayers.Carrier) | (1 << MatchLayers.Defender));
                Overlap(ballPosition, 1f, 1 << MatchLayers.Defender);
                if (step % tackleEvery == tackleEvery / 2)
                {
                    var p = players[nearest];
                    var direction = Throw(p.Bodies[0].Position.ToN(), chase);
                    p.Tackle(direction, layerOf);
                    limp.Add((nearest, step + limpFor));
                }
            }

            for (var k = limp.Count - 1; k >= 0; k--)
            {
                if (limp[k].Until == step)
                {
                    players[limp[k].Index].Remove(w, layerOf);
                    limp.RemoveAt(k);
                }
            }

            // The false keeps the step on the calling thread, which is also the only one whose
            // allocations Timed counts.
            w.Step(dt, false);
            foreach (var p in players)
            {
                // A player tackled in this step keeps his TurnRate but already had his spin
                // zeroed, so without the Live test he would be given a backward spin here.
                if (p.Live && p.TurnRate != 0f)
                {
                    var root = p.Bodies[0];
                    var wv = root.AngularVelocity;
                    // Takes back the turn's own rate, less what damping already removed, so the
                    // player does not spin on while spin from contacts stays. With a rate of 10
                    // and damping of 0.2, 8 is left after the step and 8 is subtracted.
                    root.AngularVelocity = new JVector(wv.X, wv.Y - (p.TurnRate * (1f - root.Damping.angular)), wv.Z);
                }
            }

            // The ball's sphere and the end zones, as the game's triggers are found after each step.
            var identity = JQuaternion.Identity;
            TriggerQuery(ballShape, ballPosition, identity, 0);
            foreach (var (shape, position, orientation, layer) in triggers)
            {
                TriggerQuery(shape, position, orientation, layer);
            }
        }

        /// <summary>
        /// Works in two stages: the tree gives the shapes whose boxes meet this one's, then the
        /// layer matrix and the exact overlap test cut them down. It shares candidates and hits
        /// with Overlap, so a result lasts only until the next query.
        /// </summary>
        private void TriggerQuery(RigidBodyShape shape, JVector position, JQuaternion orientation, int layer)
        {
            shape.CalculateBoundingBox(in orientation, in position, out var box);
            candidates.Clear();
            var sink = new ListSink(candidates);
            world!.DynamicTree.Query(ref sink, in box);
            hits.Clear();
            foreach (var c in candidates)
            {
                if (c is RigidBodyShape s && layerOf.TryGetValue(s, out var other) && scene.Collides[layer, other])
                {
                    var body = s.RigidBody;
                    var orot = body.Orientation;
                    var opos = body.Position;
                    if (NarrowPhase.Overlap(shape, s, in orientation, in orot, in position, in opos))
                    {
                        hits.Add(s);
                    }
                }
            }
        }

        /// <summary>
        /// Same two stages, but layers are chosen by a bit mask instead of the matrix. The exact
        /// test is needed because the box reaches past the sphere: at radius 4 its corners are
        /// about 6.9 from the centre.
        /// </summary>
        private void Overlap(JVector center, float radius, int mask)
        {
            var box = new JBoundingBox(center - new JVector(radius), center + new JVector(radius));
            candidates.Clear();
            var sink = new ListSink(candidates);
            world!.DynamicTree.Query(ref sink, in box);
            var sphere = new SupportPrimitives.Sphere(radius);
            var identity = JQuaternion.Identity;
            hits.Clear();
            foreach (var c in candidates)
            {
                if (c is RigidBodyShape s && layerOf.TryGetValue(s, out var layer) && (mask & (1 << layer)) != 0)
                {
                    var body = s.RigidBody;
                    var rot = body.Orientation;
                    var pos = body.Position;
                    if (NarrowPhase.Overlap(in sphere, s, in identity, in rot, in center, in pos))
                    {
                        hits.Add(s);
                    }
                }
            }
        }
    }

    /// <summary>One player in the bare world: his root and limb bodies, the limbs' shapes waiting for the ragdoll.</summary>
    private sealed class BarePlayer
    {
        /// <summary>
        /// Entry 0 is the root. Shapes and Masses run parallel to this array, one entry per body.
        /// </summary>
        public required RigidBody[] Bodies { get; init; }

        /// <summary>
        /// Null where a body has no collider. A limb's shape is created with the player but joins
        /// its body only in Tackle.
        /// </summary>
        public required RigidBodyShape?[] Shapes { get; init; }

        /// <summary>
        /// Kept because Tackle sets each limb's mass again and scales its impulse by it.
        /// </summary>
        public required float[] Masses { get; init; }

        public required Vector3 Home { get; init; }

        /// <summary>
        /// True only while the player is being steered; Tackle and Remove both end it.
        /// </summary>
        public bool Live { get; private set; } = true;

        /// <summary>
        /// Set once the bodies have left the world. Between a tackle and the removal a player is
        /// neither Live nor Gone.
        /// </summary>
        public bool Gone { get; private set; }

        public float TurnRate { get; set; }

        public static BarePlayer Build(World w, SceneSpec scene, Vector3 at, int layer, Dictionary<RigidBodyShape, int> layerOf)
        {
            var n = scene.Player.Count;
            var bodies = new RigidBody[n];
            var shapes = new RigidBodyShape?[n];
            var masses = new float[n];
            for (var i = 0; i < n; i++)
            {
                var template = scene.Player[i];
                var b = w.CreateRigidBody();
                // The template was sampled at the origin, so adding the spawn point shifts the
                // whole figure; its rotations are kept.
                b.Position = (template.Position + at).ToJ();
                b.Orientation = template.Rotation.ToJ();
                b.MotionType = template.Kinematic ? MotionType.Kinematic : MotionType.Dynamic;
                b.AffectedByGravity = template.Gravity;
                b.AllowedMotion = template.Upright ? MotionAxes.Linear | MotionAxes.AngularY : MotionAxes.All;
                b.SetMassInertia(template.Mass);
                if (template.Collider is { } c)
                {
                    var shape = c.Shape();
                    shapes[i] = shape;
                    // Entered even for a limb whose shape stays off, so the layer is known as soon
                    // as the shape is attached.
                    layerOf[shape] = layer;

                    // A live player's limbs have their shapes off; the root's capsule is on.
                    if (c.Enabled && !template.Kinematic)
                    {
                        b.AddShape(shape, MassInertiaUpdateMode.Preserve);
                        // Attaching with Preserve left the mass data as it was, so the template's
                        // mass is set again with the shape in place.
                        b.SetMassInertia(template.Mass);
                    }
                }

                bodies[i] = b;
                masses[i] = template.Mass;
            }

            foreach (var j in scene.Joints)
            {
                var parent = bodies[j.Parent];
                var child = bodies[j.Child];
                // The constraints are set up in world space, so the bodies must already stand in
                // their pose. With an unrotated parent at (2, 1, 0), a local anchor of (0, 0.3, 0)
                // becomes (2, 1.3, 0); the axis is only rotated, not shifted.
                var rot = parent.Orientation.ToN();
                var anchor = (parent.Position.ToN() + Vector3.Transform(j.LocalAnchor, rot)).ToJ();
                var axis = Vector3.Normalize(Vector3.Transform(j.LocalAxis, rot)).ToJ();
                // The three constraints together make one joint: the socket holds the anchor
                // point, the cone limits the swing away from the axis, and the last one limits the
                // twist about it.
                w.CreateConstraint<BallSocket>(parent, child).Initialize(anchor);
                w.CreateConstraint<ConeLimit>(parent, child).Initialize(axis, AngularLimit.FromDegree(0f, j.Swing));
                w.CreateConstraint<TwistAngle>(parent, child).Initialize(axis, axis, AngularLimit.FromDegree(j.TwistMin, j.TwistMax));
            }

            return new BarePlayer { Bodies = bodies, Shapes = shapes, Masses = masses, Home = at };
        }

        /// <summary>Limp: the root stops where it is, the limbs take their shapes and fall, all on the tackled layer.</summary>
        public void Tackle(Vector3 direction, Dictionary<RigidBodyShape, int> layerOf)
        {
            Live = false;
            var root = Bodies[0];
            for (var i = 0; i < Bodies.Length; i++)
            {
                if (Shapes[i] is { } s)
                {
                    // Changing the entry is all it takes to move a shape to another layer, since
                    // the filter and the queries look it up on each call.
                    layerOf[s] = MatchLayers.Caught;
                }
            }

            root.MotionType = MotionType.Kinematic;
            root.Velocity = JVector.Zero;
            root.AngularVelocity = JVector.Zero;
            // Starts at 1 because the root has just been stopped and made kinematic; only the
            // limbs are thrown.
            for (var i = 1; i < Bodies.Length; i++)
            {
                var b = Bodies[i];
                if (Shapes[i] is { } s)
                {
                    b.AddShape(s, MassInertiaUpdateMode.Preserve);
                }

                b.MotionType = MotionType.Dynamic;
                b.SetMassInertia(Masses[i]);
                b.AffectedByGravity = true;
                b.Velocity = JVector.Zero;
                b.AngularVelocity = JVector.Zero;
                // Must follow the zeroing of the velocity, which would wipe it out. Scaling by
                // mass cancels the mass out: each limb gains 10 times the direction, about 14.1
                // units per second for the vector Throw returns.
                b.ApplyImpulse((direction * Masses[i] * 10f).ToJ(), true);
            }
        }

        public void Remove(World w, Dictionary<RigidBodyShape, int> layerOf)
        {
            // A limp player is removed when his time is up but stays in the players list, so the
            // next play start calls this again; the early return keeps his bodies from being
            // removed twice.
            if (Gone)
            {
                return;
            }

            Gone = true;
            Live = false;
            foreach (var s in Shapes)
            {
                if (s is not null)
                {
                    // Without this the dictionary would keep the shapes of every past play and
                    // grow through the run.
                    layerOf.Remove(s);
                }
            }

            foreach (var b in Bodies)
            {
                // The library drops a body's constraints along with it, so the joints need no
                // removal of their own.
                w.Remove(b);
            }
        }
    }

    /// <summary>
    /// A struct passed by ref, so a query allocates no sink; it holds the caller's list, and the
    /// hits land there directly.
    /// </summary>
    private struct ListSink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public readonly void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    /// <summary>The bare world's copy of the layer matrix.</summary>
    private sealed class LayerFilter(Dictionary<RigidBodyShape, int> layers, bool[,] collides) : IBroadPhaseFilter
    {
        /// <summary>
        /// True lets the pair through. Only when both proxies are shapes with a known layer does
        /// the matrix decide; any other pair passes.
        /// </summary>
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b
            || !layers.TryGetValue(a, out var la) || !layers.TryGetValue(b, out var lb) || collides[la, lb];
    }
}

/// <summary>The few conversions the bare world needs.</summary>
internal static class BenchConversion
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToN(this JVector v) => new(v.X, v.Y, v.Z);

    /// <summary>
    /// Both quaternion types take X, Y, Z and then W, so the parts carry over in order with no
    /// change of axes.
    /// </summary>
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToN(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
