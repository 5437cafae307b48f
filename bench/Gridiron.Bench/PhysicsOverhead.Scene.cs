/*
 * Captures the match's scene as plain values that can be rebuilt in the engine or in the bare
 * physics library. FromGame builds the field, the ball and one sample player with the game's
 * builders, steps the sample once in a temporary host, and copies out colliders, bodies, joints,
 * spawns and the layer matrix. ColliderSpec then turns a stored collider into an engine object
 * through Object or a library shape through Shape. Joints refer to bodies by index, so the order
 * of the body list matters.
 */
using System.Numerics;
using Gridiron.Engine;
using Gridiron.Engine.Physics;
using Gridiron.Engine.Scene;
using Gridiron.Game.Players.Model;
using Gridiron.Game.Scenes;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Gridiron.Bench;

// The scene both variants build: the match's field, ball and player templates, read from the game's own builders.
public static partial class PhysicsOverhead
{
    /// <summary>What the match's templates and field are made of, read once from the game's own builders.</summary>
    private sealed class SceneSpec
    {
        public required List<ColliderSpec> Field { get; init; }

        public required ColliderSpec Ball { get; init; }

        public required List<BodySpec> Player { get; init; }

        public required List<JointSpec> Joints { get; init; }

        public required List<(Vector3 Position, int Layer)> Spawns { get; init; }

        public required bool[,] Collides { get; init; }

        public required Func<SceneObject> BuildPlayer { get; init; }

        /// <summary>
        /// With 10 spawns and a figure of, say, 11 bodies this gives 110.
        /// </summary>
        public int BodiesPerPlay => Spawns.Count * Player.Count;

        /// <summary>
        /// Limb colliders that the ragdoll switch has parked are stored as not enabled and drop out
        /// of this count; the ball is left to TriggerShapes, whose extra 1 it is.
        /// </summary>
        public int SolidShapesPerPlay => Field.Count(static c => !c.Trigger) + (Spawns.Count * Player.Count(static b => b.Collider is { Enabled: true }));

        public int TriggerShapes => Field.Count(static c => c.Trigger) + 1;

        public int JointsPerPlay => Spawns.Count * Joints.Count;

        /// <summary>
        /// The host made here lives only until the return, so what is kept from it must be copied
        /// into specs first. BuildPlayer captures the team and not the host, and can therefore be
        /// called long afterwards.
        /// </summary>
        public static SceneSpec FromGame()
        {
            var content = GameSetup.LoadContent(GameSetup.DefaultContentDirectory);
            var tuning = new MatchTuning();
            var team = content.Teams.list[0];
            var field = Gridiron.Game.Scenes.Field.Build(tuning, new TeamLook("Home", team.primary), new TeamLook("Away", team.secondary));
            var fieldColliders = new List<ColliderSpec>();
            Collect(field.Root, fieldColliders);

            // Only the first collider found is used as the ball, the root's own coming before its
            // children's; a template with none would fail at the index below.
            var ballColliders = new List<ColliderSpec>();
            Collect(new MatchTemplates(content.Teams, content.Scores).Ball(), ballColliders);

            SceneObject BuildPlayer()
            {
                // A new tree is built on each call. The figure goes under the model node with
                // keepWorld false, so its own local pose is read relative to that node.
                var root = MatchTemplates.PlayerRoot("Player", MatchLayers.Carrier, out _, out var model);
                var figure = PlayerFigure.Build(team, FigureKind.Player);
                figure.SetParent(model, keepWorld: false);
                return root;
            }

            // The bodies and the joints, as a player built in a host has them at his first step.
            using var host = new GameHost(new GameHostOptions { Seed = 1 });
            MatchLayers.SetUp(host.Physics.Layers);
            // Spawned at the origin, so the world positions read below can serve as offsets from a
            // spawn point.
            var sample = host.Instantiate(BuildPlayer(), Vector3.Zero);
            DisableAllButPhysics(sample);
            // The step lets the ragdoll switch start and park the limbs' colliders. Reading the
            // specs before it would record those colliders as enabled and raise the solid shape
            // count.
            host.StepPhysicsOnce();
            var bodies = new List<Rigidbody>();
            sample.GetBehavioursInChildren(bodies);
            var players = new List<BodySpec>();
            foreach (var rb in bodies)
            {
                var o = rb.SceneObject;
                var c = o.GetBehaviour<Collider>();
                // One spec is added per body, even without a collider, so that this list keeps the
                // same indices as bodies, which the joints below rely on.
                players.Add(new BodySpec(o.Position, o.Rotation, rb.Mass, rb.IsKinematic, rb.UseGravity, rb.Upright, c is null ? null : ColliderSpec.Of(c, o)));
            }

            var joints = new List<JointSpec>();
            foreach (var j in sample.GetBehaviourInChildren<FigurePose>()!.joints)
            {
                // IndexOf turns the object references into positions in the body list; it would
                // give -1 for a body outside the sample's tree.
                joints.Add(new JointSpec(bodies.IndexOf(j.Parent), bodies.IndexOf(j.Child), j.LocalAnchor, j.LocalAxis, j.SwingDegrees, j.TwistMinDegrees, j.TwistMaxDegrees));
            }

            var spawns = new List<(Vector3, int)>();
            // Carriers get the even indices and defenders the odd ones. The spawn points are flat,
            // so their Y becomes the world's Z. Both tuning lists need at least perSide entries,
            // or the indexing throws.
            for (var i = 0; i < perSide; i++)
            {
                spawns.Add((new Vector3(tuning.CloseSpawnPoints[i].X, 0f, tuning.CloseSpawnPoints[i].Y), MatchLayers.Carrier));
                spawns.Add((new Vector3(tuning.FarSpawnPoints[i].X, 0f, tuning.FarSpawnPoints[i].Y), MatchLayers.Defender));
            }

            // A full table over 32 layers, the number that fits the int masks used for queries,
            // copied out because the host that answers these questions is disposed on return.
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
                // This assigns both ways: it also switches on bodies and colliders that were off.
                // It therefore has to run before the first physics step, after which the ragdoll
                // switch has parked the limbs.
                b.Enabled = b is Rigidbody or Collider or RagdollController;
            }
        }

        /// <summary>
        /// Goes depth first and flattens the tree, taking an object's own colliders before its
        /// children's. World poses are stored, so the hierarchy is not needed to rebuild them.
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
    /// Size is read by Kind: the box's dimensions for 'b', the radius in all three parts for 's',
    /// and radius, height, radius for 'c'. Position and Rotation are the owning object's world
    /// pose, while Center is the collider's offset within it.
    /// </summary>
    private sealed record ColliderSpec(char Kind, Vector3 Size, Vector3 Center, Vector3 Position, Quaternion Rotation, int Layer, bool Trigger, bool Enabled, bool Ground = false)
    {
        /// <summary>
        /// An unlisted collider type throws, since leaving it out would quietly make the measured
        /// scene differ from the match's.
        /// </summary>
        public static ColliderSpec Of(Collider c, SceneObject o) => c switch
        {
            BoxCollider b => new('b', b.Size, b.Center, o.Position, o.Rotation, o.Layer, b.IsTrigger, b.Enabled, b.IsGround),
            SphereCollider s => new('s', new Vector3(s.Radius), s.Center, o.Position, o.Rotation, o.Layer, s.IsTrigger, s.Enabled),
            CapsuleCollider k => new('c', new Vector3(k.Radius, k.Height, k.Radius), k.Center, o.Position, o.Rotation, o.Layer, k.IsTrigger, k.Enabled),
            _ => throw new InvalidOperationException("unknown collider " + c.GetType().Name),
        };

        /// <summary>A fresh object with the same collider, for our layer.</summary>
        public SceneObject Object(string name)
        {
            // The stored world pose can be assigned as the local one because the new object has no
            // parent.
            var o = new SceneObject(name) { Layer = Layer, LocalPosition = Position, LocalRotation = Rotation };
            Collider c = Kind switch
            {
                'b' => new BoxCollider { Size = Size },
                's' => new SphereCollider { Radius = Size.X },
                _ => new CapsuleCollider { Radius = Size.X, Height = Size.Y },
            };
            c.Center = Center;
            c.IsTrigger = Trigger;
            c.IsGround = Ground;
            o.AddBehaviour(c);
            return o;
        }

        /// <summary>The library shape our layer builds for it, the centre baked in.</summary>
        public RigidBodyShape Shape()
        {
            // The library's capsule length covers only the part between the round caps, so two
            // radii come off the height: height 1.8 and radius 0.3 give 1.2. A height below the
            // diameter is held at 0, which leaves a sphere.
            RigidBodyShape s = Kind switch
            {
                'b' => new BoxShape(Size.X, Size.Y, Size.Z),
                's' => new SphereShape(Size.X),
                _ => new CapsuleShape(Size.X, MathF.Max(Size.Y - (2f * Size.X), 0f)),
            };
            // The wrapper is added only for an offset collider, so centred shapes do not pay for
            // an extra transform.
            return Center == Vector3.Zero ? s : new TransformedShape(s, new JVector(Center.X, Center.Y, Center.Z), JMatrix.Identity);
        }
    }

    /// <summary>
    /// Collider is null when the body's own object has none; colliders on child objects are not
    /// looked up for it.
    /// </summary>
    private sealed record BodySpec(Vector3 Position, Quaternion Rotation, float Mass, bool Kinematic, bool Gravity, bool Upright, ColliderSpec? Collider);

    /// <summary>
    /// Parent and Child are indices into SceneSpec.Player, counted within one player, so a builder
    /// has to add that player's first body index. The swing and twist limits are in degrees.
    /// </summary>
    private sealed record JointSpec(int Parent, int Child, Vector3 LocalAnchor, Vector3 LocalAxis, float Swing, float TwistMin, float TwistMax);
}
