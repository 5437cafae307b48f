/*
 * Times the scripted physics scene on the game's own engine objects. Run fills a host with the
 * field and the ball, then hands Step to the shared Timed loop, which calls it with rising step
 * numbers. Step replaces the players when a play is due, moves and turns them, gives the ball to
 * the one nearest the chase point, runs the overlap queries and tackles, and only then advances
 * the physics once. Host, ball and player lists are carried from step to step, so Step needs Run
 * to have set them first.
 */
using System.Numerics;
using Gridiron.Engine;
using Gridiron.Engine.Physics;
using Gridiron.Engine.Scene;
using Gridiron.Game.Players.Model;
using Gridiron.Game.Scenes;

namespace Gridiron.Bench;

// Our layer's variant: the game's own objects in a host, stepped by the engine's physics world.
public static partial class PhysicsOverhead
{
    /// <summary>Our layer: the game's own objects and the engine's physics world, stepped by the host.</summary>
    private sealed class LayerRun(SceneSpec scene, Script script)
    {
        private readonly List<Collider> found = [];
        private readonly List<(SceneObject Root, Rigidbody Body, RagdollController Ragdoll, Vector3 Home, int Layer)> players = [];
        /// <summary>
        /// Index points into players, so this list has to be emptied whenever players is; Until is
        /// the step number at which the tackled player is switched off.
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
            // Step 0 satisfies this too, so players exist before the code below first looks for
            // them.
            if (step % script.PlayEvery == 0)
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
                    // BuildPlayer puts the root on the Carrier layer, so the spawn's own layer has
                    // to be set here or the defenders would miss the Defender query below.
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
                // The Caught layer marks a tackled player: he is no longer steered and cannot be
                // chosen as holder again. If this skips everyone, nearest stays -1 and the ball
                // stays where it was.
                if (!root.ActiveInHierarchy || root.Layer == MatchLayers.Caught)
                {
                    continue;
                }

                var pos = root.Position;
                var next = StepTowards(pos, Target(step, i, home, chase, script));
                body.MovePosition(next);
                var forward = root.Forward;
                var yaw = MathF.Atan2(forward.X, forward.Z);
                var turned = TurnTowards(yaw, pos, next);
                // TurnTowards hands back the very same yaw when the player barely moves, so a
                // standing player gets no rotation request.
                if (turned != yaw)
                {
                    body.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, turned));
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
                var holder = players[nearest].Root.Position;
                ball!.Position = holder + new Vector3(0f, 1.1f, 0.3f);
                h.Physics.OverlapSphere(holder, 4f, (1 << MatchLayers.Carrier) | (1 << MatchLayers.Defender), found);
                h.Physics.OverlapSphere(ball.Position, 1f, 1 << MatchLayers.Defender, found);
                // The half-interval offset keeps tackles off the spawning step: with TackleEvery
                // at 300 they fall on steps 150, 450, 750 and so on.
                if (step % script.TackleEvery == script.TackleEvery / 2)
                {
                    var (root, rootBody, ragdoll, _, _) = players[nearest];
                    var direction = Throw(root.Position, chase);
                    rootBody.Standing = false;
                    root.SetLayerRecursively(MatchLayers.Caught);
                    ragdoll.EnableRagdoll(true);
                    ragdoll.AddForce(direction);
                    limp.Add((nearest, step + limpFor));
                }
            }

            // Walks backwards because RemoveAt shifts the later entries down. A tackle at step 150
            // ends at 250; the player is only deactivated and keeps his slot in players, so the
            // other indices stay valid.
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
}
