/*
 * Runs the scripted play in a Jitter2 world that is driven directly. Run builds the world and its
 * field once, then hands Step to Timed as the callback for each step. Step rebuilds the players
 * when a play starts, steers them by setting velocities, tackles the one nearest the chase point,
 * advances the world and then runs the trigger queries. The layer map and the ground and standing
 * sets are shared by reference with LayerFilter, so a change made by Build, Tackle or Remove
 * alters which pairs collide from then on. Each player must therefore leave through Remove, which
 * clears his entries as well as his bodies.
 */
using System.Numerics;
using Gridiron.Engine.Physics;
using Gridiron.Game.Scenes;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Gridiron.Bench;

// The bare library's variant: the same bodies, shapes and joints in a library world, stepped by hand.
public static partial class PhysicsOverhead
{
    /// <summary>The bare library: the same bodies, shapes and joints, and by hand only what the game needs done.</summary>
    private sealed class BareRun(SceneSpec scene, Script script, bool tuned)
    {
        /// <summary>
        /// Scratch lists, cleared and refilled by each query, so their storage is reused and their
        /// contents last only until the next query.
        /// </summary>
        private readonly List<IDynamicTreeProxy> candidates = [];
        private readonly List<RigidBodyShape> hits = [];
        /// <summary>
        /// Layer of each solid shape, keyed by reference. The pair filter and both queries read it;
        /// the queries skip a shape that has no entry.
        /// </summary>
        private readonly Dictionary<RigidBodyShape, int> layerOf = new(ReferenceEqualityComparer.Instance);

        // The ground's shape and the shapes of the players standing on it, which touch it without a contact.
        private readonly HashSet<RigidBodyShape> ground = new(ReferenceEqualityComparer.Instance);
        private readonly HashSet<RigidBodyShape> standing = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// Trigger volumes have no body in the world, so their pose is kept here and passed to
        /// TriggerQuery by hand.
        /// </summary>
        private readonly List<(RigidBodyShape Shape, JVector Position, JQuaternion Orientation, int Layer)> triggers = [];
        private readonly List<BarePlayer> players = [];
        /// <summary>
        /// Tackled players by index into players, each with the step at which he is removed. The
        /// indices hold because players is only emptied as a whole, and limp is cleared with it.
        /// </summary>
        private readonly List<(int Index, int Until)> limp = [];
        private World? world;
        private JVector ballPosition;

        /// <summary>
        /// Sets up the world, has Timed drive Step, and returns Timed's figures. The field and the
        /// ball's shape are made before timing starts, while players are built inside Step and so
        /// belong to the timed work.
        /// </summary>
        public (double Us, double Bytes) Run(int measured)
        {
            var w = new World { SolveMode = SolveMode.Deterministic };
            if (tuned)
            {
                // The game's tuning of the library's tables (its private parts, not our layer's work).
                LibraryInternals.StartPairTableSmall(w.DynamicTree);
                LibraryInternals.MakeArbiterRoom(w);
            }

            world = w;
            // The filter keeps references to these collections rather than a snapshot, so it can
            // be installed while they are still empty.
            w.BroadPhaseFilter = new LayerFilter(layerOf, scene.Collides, ground, standing);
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
                if (c.Ground)
                {
                    ground.Add(shape);
                }

                b.AddShape(shape, MassInertiaUpdateMode.Preserve);
            }

            var ballShape = scene.Ball.Shape();
            var result = Timed(measured, step => Step(step, ballShape));

            w.Dispose();
            world = null;
            return result;
        }

        /// <summary>
        /// One tick, in an order that matters: velocities are set before the world steps, the turn
        /// correction follows it, and the trigger queries come last so that they see the moved
        /// bodies.
        /// </summary>
        private void Step(int step, RigidBodyShape ballShape)
        {
            var w = world!;
            if (step % script.PlayEvery == 0)
            {
                // Players removed earlier in the play are still in the list; Remove returns at
                // once for them.
                foreach (var p in players)
                {
                    p.Remove(w, layerOf, standing);
                }

                players.Clear();
                limp.Clear();
                foreach (var (at, layer) in scene.Spawns)
                {
                    players.Add(BarePlayer.Build(w, scene, at, layer, layerOf, standing));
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
                // The root is moved by velocity, not by setting its position: the distance to the
                // wanted point divided by dt covers it in one step.
                var next = StepTowards(pos, Target(step, i, p.Home, chase, script));
                // Standing: held at the ground's height, the ground's friction taken off, as our layer does.
                var v = (next - pos) / dt;
                var speed = MathF.Sqrt((v.X * v.X) + (v.Z * v.Z));
                // The most speed that ground friction could take off in one step. If that is 0.03,
                // a speed of 6 is scaled by 0.995, while a speed of 0.02 drops to zero. A speed of
                // zero also takes the zero branch, which avoids dividing by it.
                var most = root.Friction * 9.81f * dt;
                var keep = speed > most ? 1f - (most / speed) : 0f;
                root.Velocity = new JVector(v.X * keep, (p.Height - pos.Y) / dt, v.Z * keep);
                var q = root.Orientation;
                // This reads the yaw correctly only while the root is turned about Y alone. The
                // result spans −2π to 2π, which is why the difference is wrapped below.
                var yaw = 2f * MathF.Atan2(q.Y, q.W);
                var turned = TurnTowards(yaw, pos, next);
                // Cleared first, so that a player who does not turn gets no correction after the
                // step.
                p.TurnRate = 0f;
                if (turned != yaw)
                {
                    var delta = turned - yaw;
                    // Wraps the turn into −π to π so the root takes the short way round. From yaw
                    // 3.0 to −3.1 the raw difference is −6.1; the floor gives −1, one full turn is
                    // added, and the result is about 0.18.
                    delta -= MathF.Tau * MathF.Floor((delta + MathF.PI) / MathF.Tau);
                    p.TurnRate = delta / dt;
                    var wv = root.AngularVelocity;
                    root.AngularVelocity = new JVector(wv.X, p.TurnRate, wv.Z);
                }

                var sq = Vector3.DistanceSquared(pos, chase);
                // Squared distances are enough for comparing. On a tie the lower index wins, and
                // nearest stays −1 when nobody is live.
                if (sq < nearestSq)
                {
                    nearestSq = sq;
                    nearest = i;
                }
            }

            if (nearest >= 0)
            {
                var holder = players[nearest].Bodies[0].Position;
                // The offset is in world axes and does not turn with the holder. With no live
                // player the ball keeps its last position, which the trigger query below still
                // uses.
                ballPosition = holder + new JVector(0f, 1.1f, 0.3f);
                Overlap(holder, 4f, (1 << MatchLayers.Carrier) | (1 << MatchLayers.Defender));
                Overlap(ballPosition, 1f, 1 << MatchLayers.Defender);
                // Puts the tackle in the middle of each interval: with TackleEvery at 50, on steps
                // 25, 75, 125 and so on.
                if (step % script.TackleEvery == script.TackleEvery / 2)
                {
                    var p = players[nearest];
                    var direction = Throw(p.Bodies[0].Position.ToN(), chase);
                    p.Tackle(direction, layerOf, standing);
                    limp.Add((nearest, step + limpFor));
                }
            }

            // Runs backwards because RemoveAt shifts the later entries down. The player himself
            // stays in players, marked as gone, so other indices remain valid.
            for (var k = limp.Count - 1; k >= 0; k--)
            {
                if (limp[k].Until == step)
                {
                    players[limp[k].Index].Remove(w, layerOf, standing);
                    limp.RemoveAt(k);
                }
            }

            // The false argument keeps the step on the calling thread.
            w.Step(dt, false);
            foreach (var p in players)
            {
                // A player tackled in this very step still has a TurnRate, but Tackle has already
                // zeroed his spin, so Live has to be tested too.
                if (p.Live && p.TurnRate != 0f)
                {
                    var root = p.Bodies[0];
                    var wv = root.AngularVelocity;
                    // Takes back the spin set for this step, reduced by the damping the step
                    // applied. With a rate of 2 and damping of 0.1, 1.8 is subtracted, leaving
                    // whatever contacts added.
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
        /// Finds the solid shapes touching a volume in two stages: the tree returns those whose
        /// boxes meet, then the layer matrix and an exact shape test narrow them down.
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
        /// The same two-stage search for a sphere, but choosing layers by bit mask: a mask of 40
        /// has bits 3 and 5 set and accepts those two layers.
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
        /// Bodies, Shapes and Masses share one index, the order of scene.Player, with the root at
        /// 0.
        /// </summary>
        public required RigidBody[] Bodies { get; init; }

        /// <summary>
        /// Null where the template has no collider.
        /// </summary>
        public required RigidBodyShape?[] Shapes { get; init; }

        /// <summary>
        /// Kept because Tackle must set each limb's mass again once its shape is attached.
        /// </summary>
        public required float[] Masses { get; init; }

        public required Vector3 Home { get; init; }

        /// <summary>The height the standing root is held at.</summary>
        public required float Height { get; init; }

        public bool Live { get; private set; } = true;

        /// <summary>
        /// Set by Remove. Live also turns false on a tackle, while the bodies are still in the
        /// world.
        /// </summary>
        public bool Gone { get; private set; }

        public float TurnRate { get; set; }

        /// <summary>
        /// Creates a body for each template part, offset by the spawn point, then joins them. The
        /// scene needs at least one part, since part 0 supplies the height the root is held at.
        /// </summary>
        public static BarePlayer Build(World w, SceneSpec scene, Vector3 at, int layer, Dictionary<RigidBodyShape, int> layerOf, HashSet<RigidBodyShape> standing)
        {
            var n = scene.Player.Count;
            var bodies = new RigidBody[n];
            var shapes = new RigidBodyShape?[n];
            var masses = new float[n];
            for (var i = 0; i < n; i++)
            {
                var template = scene.Player[i];
                var b = w.CreateRigidBody();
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
                    layerOf[shape] = layer;

                    // A live player's limbs have their shapes off; the root's capsule is on, and stands.
                    if (c.Enabled && !template.Kinematic)
                    {
                        // Preserve attaches the shape without changing the mass data, so the mass
                        // is set again to derive the inertia from the shape. Gravity goes off
                        // because Step holds the height through velocity.
                        b.AddShape(shape, MassInertiaUpdateMode.Preserve);
                        b.SetMassInertia(template.Mass);
                        b.AffectedByGravity = false;
                        standing.Add(shape);
                    }
                }

                bodies[i] = b;
                masses[i] = template.Mass;
            }

            // Joints need their bodies in place first, as the constraints take world-space values.
            // An anchor of (0, 0.5, 0) on an unrotated parent at (2, 1, 0) becomes (2, 1.5, 0).
            // The pose at this moment is the one swing and twist are measured from.
            foreach (var j in scene.Joints)
            {
                var parent = bodies[j.Parent];
                var child = bodies[j.Child];
                var rot = parent.Orientation.ToN();
                var anchor = (parent.Position.ToN() + Vector3.Transform(j.LocalAnchor, rot)).ToJ();
                var axis = Vector3.Normalize(Vector3.Transform(j.LocalAxis, rot)).ToJ();
                w.CreateConstraint<BallSocket>(parent, child).Initialize(anchor);
                w.CreateConstraint<ConeLimit>(parent, child).Initialize(axis, AngularLimit.FromDegree(0f, j.Swing));
                w.CreateConstraint<TwistAngle>(parent, child).Initialize(axis, axis, AngularLimit.FromDegree(j.TwistMin, j.TwistMax));
            }

            return new BarePlayer { Bodies = bodies, Shapes = shapes, Masses = masses, Home = at, Height = bodies[0].Position.Y };
        }

        /// <summary>Limp: the root stops where it is, the limbs take their shapes and fall, all on the tackled layer.</summary>
        public void Tackle(Vector3 direction, Dictionary<RigidBodyShape, int> layerOf, HashSet<RigidBodyShape> standing)
        {
            Live = false;
            var root = Bodies[0];
            for (var i = 0; i < Bodies.Length; i++)
            {
                if (Shapes[i] is { } s)
                {
                    // Changing the layer and leaving the standing set take effect through the
                    // shared filter, so the ground can now hold the fallen player up.
                    layerOf[s] = MatchLayers.Caught;
                    standing.Remove(s);
                }
            }

            root.MotionType = MotionType.Kinematic;
            root.Velocity = JVector.Zero;
            root.AngularVelocity = JVector.Zero;
            // Starts at 1 because the root stays kinematic and already has its shape.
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
                // Scaling by mass gives each limb the same change of speed: a mass of 4 gets an
                // impulse of 40, which is 10 along a unit direction. It must follow the zeroing of
                // the velocities, which would otherwise erase it.
                b.ApplyImpulse((direction * Masses[i] * 10f).ToJ(), true);
            }
        }

        /// <summary>
        /// May be called twice for one player, when his limp time ends and again when the next play
        /// starts; Gone makes the second call do nothing.
        /// </summary>
        public void Remove(World w, Dictionary<RigidBodyShape, int> layerOf, HashSet<RigidBodyShape> standing)
        {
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
                    // Without this the map and the set would keep growing with dead shapes from
                    // play to play.
                    layerOf.Remove(s);
                    standing.Remove(s);
                }
            }

            foreach (var b in Bodies)
            {
                // Removing a body also removes the constraints attached to it, so the joints need
                // no separate clean-up.
                w.Remove(b);
            }
        }
    }

    /// <summary>
    /// Lets the tree's query append to an existing list. Copies of the struct refer to the same
    /// list, so the caller reads the results from there.
    /// </summary>
    private struct ListSink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public readonly void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    /// <summary>The bare world's copy of the layer matrix, and the ground left out under standing players.</summary>
    private sealed class LayerFilter(Dictionary<RigidBodyShape, int> layers, bool[,] collides, HashSet<RigidBodyShape> ground, HashSet<RigidBodyShape> standing) : IBroadPhaseFilter
    {
        /// <summary>
        /// True lets a pair go on to collide. Proxies that are not body shapes pass, and a shape
        /// without a layer skips the matrix. A ground and standing pair is refused in either order,
        /// even where the matrix allows it.
        /// </summary>
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b
            || ((!layers.TryGetValue(a, out var la) || !layers.TryGetValue(b, out var lb) || collides[la, lb])
                && !(ground.Contains(a) && standing.Contains(b)) && !(ground.Contains(b) && standing.Contains(a)));
    }
}
