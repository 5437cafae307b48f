/*
 * Checks the player's model: the switch between animation and ragdoll, the effect and rig
 * switches, the figures made for a team, and the poses. NewHost gives a host without the game's
 * scenes. HandModel builds a tiny model whose parts each stand for one case, so a test can say
 * exactly which body or collider must change. The later tests build the real figure and step it
 * through running, dancing and falling. Tests that drop a figure move the whole player to layer 9
 * before the ragdoll goes on, because that layer does not collide with itself.
 */
using System.Numerics;
using Gridiron.Engine;
using Gridiron.Engine.Animation;
using Gridiron.Engine.Particles;
using Gridiron.Engine.Physics;
using Gridiron.Engine.Rendering;
using Gridiron.Engine.Scene;
using Gridiron.Game.League.Records;
using Gridiron.Game.Players.Model;
using Gridiron.Game.Tests.Harness;

namespace Gridiron.Game.Tests.Model;

public sealed class PlayerModelTests
{
    /// <summary>
    /// Layer 9 is set not to collide with itself, so the limbs of a fallen figure and the player's
    /// own capsule do not push each other apart.
    /// </summary>
    private static GameTestHost NewHost()
    {
        var test = new GameTestHost(registerScenes: false);
        test.Host.Physics.Layers.SetName(9, "Caught");
        test.Host.Physics.Layers.SetCollision(9, 9, false);
        return test;
    }

    /// <summary>A player root with a body, and a hand-made model: a root collider also listed to keep on, a limb with a body, a limb without one, and a body on the model's own root.</summary>
    private static (RagdollController Ragdoll, Rigidbody Root, Rigidbody Limb, Rigidbody ModelBody, Collider Kept, Collider LimbCollider, Collider Loose, Animator Anim) HandModel(GameHost host)
    {
        var player = new SceneObject("Player");
        var rootBody = player.AddBehaviour(new Rigidbody());
        var model = new SceneObject("Model");
        model.SetParent(player, keepWorld: false);
        var anim = model.AddBehaviour(new Animator());
        // Kinematic from the start and on the model's own root. It is there to show that the
        // switch passes over this body and handles only those of the limbs.
        var modelBody = model.AddBehaviour(new Rigidbody(), b => b.IsKinematic = true);
        var kept = model.AddBehaviour(new SphereCollider());
        var limb = new SceneObject("Arm");
        limb.SetParent(model, keepWorld: false);
        var limbCollider = limb.AddBehaviour(new SphereCollider(), c => c.Radius = 0.1f);
        var limbBody = limb.AddBehaviour(new Rigidbody(), b => b.Mass = 2f);
        var loose = new SceneObject("Pad");
        loose.SetParent(model, keepWorld: false);
        // Switched off before it gets its collider, to show that the ragdoll also collects
        // colliders from inactive objects.
        loose.SetActive(false);
        var looseCollider = loose.AddBehaviour(new SphereCollider(), c => c.Radius = 0.1f);
        var ragdoll = model.AddBehaviour(new RagdollController(), r =>
        {
            r.anim = anim;
            // Colliders in this list work the other way round from the limbs': on while animated,
            // off while the ragdoll is on.
            r.colliderToEnable = [kept];
        });
        // Comes after all the wiring, so the ragdoll finds the complete model when it is first
        // activated.
        host.Instantiate(player, new Vector3(0f, 1f, 0f));
        return (ragdoll, rootBody, limbBody, modelBody, kept, limbCollider, looseCollider, anim);
    }

    [Fact]
    public void EnableRagdoll_SwitchesAnimatorCollidersAndBodiesInOrder_BothWays()
    {
        using var test = NewHost();
        var m = HandModel(test.Host);

        // The ragdoll has collected its parts on being instantiated, before any step: the limb's
        // body alone, with the model's own body left out, and the player's body found further up
        // as `rb`.
        Assert.Equal([m.Limb], m.Ragdoll.ragdollRigidBodies);
        Assert.Same(m.Root, m.Ragdoll.rb);
        // The kept collider, the limb's and the one on the inactive object.
        Assert.Equal(3, m.Ragdoll.allCollider.Length);
        Assert.Contains(m.Loose, m.Ragdoll.allCollider);

        test.StepPhysics(1);

        // Animated: the first activation switched the ragdoll off.
        Assert.True(m.Anim.Enabled);
        Assert.True(m.Kept.Enabled);
        Assert.False(m.LimbCollider.Enabled);
        Assert.False(m.Loose.Enabled);
        Assert.True(m.Limb.IsKinematic);
        Assert.False(m.Limb.UseGravity);
        Assert.False(m.Root.IsKinematic);
        Assert.True(m.Root.UseGravity);
        Assert.True(m.ModelBody.IsKinematic);

        // From here on each value checked above must be the reverse.
        m.Ragdoll.EnableRagdoll(true);

        Assert.False(m.Anim.Enabled);
        Assert.False(m.Kept.Enabled);
        Assert.True(m.LimbCollider.Enabled);
        Assert.True(m.Loose.Enabled);
        Assert.False(m.Limb.IsKinematic);
        Assert.True(m.Limb.UseGravity);
        // The limb starts from rest, carrying over no speed from the time it was animated.
        Assert.Equal(Vector3.Zero, m.Limb.Velocity);
        // The player's own body stops taking part, so it does not fall alongside the limbs.
        Assert.True(m.Root.IsKinematic);
        Assert.False(m.Root.UseGravity);
    }

    [Fact]
    public void AddForce_StartsEveryLimbFromRestWithTenTimesItsMass()
    {
        using var test = NewHost();
        // Without gravity, the speed measured at the end comes from the push alone.
        test.Host.Physics.Gravity = Vector3.Zero;
        var m = HandModel(test.Host);
        // Gets the first activation over with, since that switches the ragdoll off and would undo
        // an earlier EnableRagdoll(true).
        test.StepPhysics(1);
        m.Ragdoll.EnableRagdoll(true);
        test.StepPhysics(1);
        // Leftover speed that the push must wipe out. Were it merely added to, Y would end near -5
        // instead of 2.
        m.Limb.Velocity = new Vector3(0f, -7f, 0f);

        m.Ragdoll.AddForce(new Vector3(0.5f, 0.2f, 0f));
        test.StepPhysics(1);

        // The push is the vector times ten times the mass: for X, 0.5 × 10 × 2 = 10 on a limb of
        // mass 2 gives a speed of 5, and for Y, 0.2 gives 2. The mass cancels out, so light and
        // heavy limbs leave at the same speed and the figure stays together.
        Assert.Equal(5f, m.Limb.Velocity.X, 1);
        Assert.Equal(2f, m.Limb.Velocity.Y, 1);
    }

    [Fact]
    public void VfxAndRig_SwitchOnlyWhatNeedsSwitching()
    {
        using var test = NewHost();
        var holder = new SceneObject("Holder");
        var effect = new SceneObject("Effect");
        effect.SetParent(holder, keepWorld: false);
        var vfx = holder.AddBehaviour(new VFXController(), v => v.accParticle = effect);
        // Has no particle object; opening and closing it further down must simply do nothing.
        var empty = holder.AddBehaviour(new VFXController());
        var weight = holder.AddBehaviour(new RigWeight());
        var rig = holder.AddBehaviour(new RigController(), r => r.carrierRig = weight);
        test.Host.Instantiate(holder, Vector3.Zero);

        vfx.OpenParticle();
        Assert.True(effect.ActiveSelf);
        vfx.CloseParticle();
        // Closing twice must leave the effect closed, not toggle it.
        vfx.CloseParticle();
        Assert.False(effect.ActiveSelf);
        vfx.OpenParticle();
        Assert.True(effect.ActiveSelf);

        // Hidden with its parent: not active in the hierarchy, so closing leaves its own flag alone.
        holder.SetActive(false);
        vfx.CloseParticle();
        Assert.True(effect.ActiveSelf);
        empty.OpenParticle();
        empty.CloseParticle();

        rig.SetRig(1f);
        Assert.Equal(1f, weight.Weight);
        rig.SetRig(0f);
        Assert.Equal(0f, weight.Weight);
    }

    [Fact]
    public void DressTeams_GivesEveryTeamThreeFiguresInItsColours()
    {
        var team = new TeamUnit { name = "Reds", primary = Color.Parse("#C81E1E"), secondary = Color.Parse("#FFFFFF"), helmet = Color.Parse("#FFD700") };
        var repo = new TeamRepo([team]);

        PlayerFigure.DressTeams(repo);

        // DressTeams stores functions on the team, so the figures are obtained by calling them.
        var player = team.charModel!();
        var dance = team.danceModel!();
        var idle = team.idleModel!();
        // Children without a visual are not limbs and are left out. The names are compared in
        // order, so the order of LimbNames counts too.
        Assert.Equal(PlayerFigure.LimbNames, player.Children.Where(c => c.GetBehaviour<ModelVisual>() is not null).Select(c => c.Name));
        Assert.All(player.Children.Where(c => c.GetBehaviour<ModelVisual>() is not null), limb =>
        {
            Assert.NotNull(limb.GetBehaviour<Collider>());
            // Kinematic limbs follow the pose; the physics takes them over only once the ragdoll
            // is switched on.
            Assert.True(limb.GetBehaviour<Rigidbody>()!.IsKinematic);
        });
        Assert.Equal(team.primary, player.FindChild("Torso")!.GetBehaviour<ModelVisual>()!.FindPart("Jersey")!.Color);
        Assert.Equal(team.helmet, player.FindChild("Head")!.GetBehaviour<ModelVisual>()!.FindPart("Helmet")!.Color);
        Assert.NotNull(player.GetBehaviour<RagdollController>());
        // The ball hangs from the right forearm, so it moves with whatever that arm does.
        Assert.Same(player.FindChild("ForeArmR"), player.GetBehaviour<CarryPointManager>()!.ballCarryPoint!.Parent);
        Assert.NotNull(player.GetBehaviour<VFXController>()!.accParticle!.GetBehaviour<ParticleSystem>());
        Assert.NotNull(player.GetBehaviour<RigController>()!.carrierRig);
        // The dancing and standing figures are only for show, so they must not bring bodies or
        // colliders into the physics.
        Assert.Null(dance.GetBehaviour<RagdollController>());
        Assert.Null(dance.GetBehaviourInChildren<Rigidbody>());
        Assert.Null(idle.GetBehaviourInChildren<Collider>());
        Assert.Equal("DanceModel", dance.Name);
    }

    [Fact]
    public void FigurePose_RunsDancesAndTucksTheBall_FromTheAnimatorAndRig()
    {
        using var test = NewHost();
        var model = test.Host.Instantiate(PlayerFigure.Build(Color.Red, Color.White, Color.Yellow, FigureKind.Dance), Vector3.Zero);
        var animator = model.GetBehaviour<Animator>()!;
        var thigh = model.FindChild("ThighL")!;
        var arm = model.FindChild("UpperArmR")!;
        var carryPoint = model.GetBehaviour<CarryPointManager>()!.ballCarryPoint!;
        test.StepPhysics(30);
        var standing = Quaternion.Dot(thigh.LocalRotation, Quaternion.Identity);
        // The dot product with the identity is the cosine of half the turn, so 0.99 allows about
        // 16 degrees. The absolute value is needed because a quaternion and its negative are the
        // same turn.
        Assert.True(MathF.Abs(standing) > 0.99f, "standing legs hang straight");

        animator.SetBool("Run", true);
        var swings = new List<float>();
        for (var i = 0; i < 60; i++)
        {
            test.StepPhysics(1);
            // The forward part of the thigh's own axis: it changes sign as the leg swings, so the
            // gap between the largest and the smallest value measures the whole swing.
            swings.Add(thigh.Up.Z);
        }

        Assert.True(swings.Max() - swings.Min() > 0.5f, "running legs swing forward and back");

        var looseHand = carryPoint.Position;
        model.GetBehaviour<RigController>()!.SetRig(1f);
        test.StepPhysics(30);
        // The first reading was taken in the middle of a running stride, when the arm may already
        // have been forward. So either a clear move forward or a place well in front of the body
        // is enough.
        Assert.True(carryPoint.Position.Z > looseHand.Z + 0.1f || carryPoint.Position.Z > 0.15f, "the carry arm brings the ball in front");

        animator.SetBool("Run", false);
        animator.SetBool("Dance", true);
        test.StepPhysics(30);
        // Up points from the hand end towards the shoulder, so a hanging arm has it near +1 and a
        // negative value means that the hand is above the shoulder.
        Assert.True(arm.Up.Y < -0.3f, "dancing arms go up over the head");
    }

    [Fact]
    public void PlayerFigure_FallsAsAJoinedRagdoll_WhenSwitched()
    {
        using var test = NewHost();
        var host = test.Host;
        var ground = new SceneObject("Ground");
        // The box is 1 high and is placed at -0.5, so its top is at height 0, where the player's
        // feet are.
        ground.AddBehaviour(new BoxCollider(), c => c.Size = new Vector3(40f, 1f, 40f));
        host.Instantiate(ground, new Vector3(0f, -0.5f, 0f));
        var player = new SceneObject("Player");
        player.AddBehaviour(new Rigidbody(), b => b.Upright = true);
        player.AddBehaviour(new CapsuleCollider(), c =>
        {
            // Half of 1.9 is 0.95, the height of the centre, so the capsule just touches the
            // ground.
            c.Height = 1.9f;
            c.Radius = 0.35f;
            c.Center = new Vector3(0f, 0.95f, 0f);
        });
        host.Instantiate(player, Vector3.Zero);
        var model = host.Instantiate(PlayerFigure.Build(Color.Red, Color.White, Color.Yellow, FigureKind.Player), Vector3.Zero, parent: player);
        test.StepPhysics(5);
        var pose = model.GetBehaviour<FigurePose>()!;
        var torso = model.FindChild("Torso")!;
        // Checked first because Assert.All further down would pass on an empty list.
        Assert.Equal(9, pose.joints.Count);
        var standingY = torso.Position.Y;

        // The layer has to change before the ragdoll goes on. Otherwise the newly enabled limb
        // colliders would start inside the player's capsule and be pushed out of it.
        player.SetLayerRecursively(9);
        model.GetBehaviour<RagdollController>()!.EnableRagdoll(true);
        test.StepPhysics(100);

        Assert.True(torso.Position.Y < standingY - 0.3f, $"the ragdoll fell ({torso.Position.Y:F2} from {standingY:F2})");
        // The limbs may part by at most 0.08 at a joint, so the figure falls in one piece.
        Assert.All(pose.joints, j => Assert.InRange(j.Separation, 0f, 0.08f));
        Assert.All(model.Children, c => Assert.True(c.Position.Y > -0.3f, c.Name + " stays above the ground"));
    }

    [Fact]
    public void TackledFigure_IsThrownAwayFromTheContact_AndFallsLimpButJointed()
    {
        using var test = NewHost();
        var host = test.Host;
        var ground = new SceneObject("Ground");
        ground.AddBehaviour(new BoxCollider(), c => c.Size = new Vector3(40f, 1f, 40f));
        host.Instantiate(ground, new Vector3(0f, -0.5f, 0f));
        var player = new SceneObject("Player");
        player.AddBehaviour(new Rigidbody(), b =>
        {
            b.Mass = 80f;
            b.Upright = true;
        });
        player.AddBehaviour(new CapsuleCollider(), c =>
        {
            c.Height = 1.8f;
            c.Radius = 0.45f;
            c.Center = new Vector3(0f, 0.9f, 0f);
        });
        var tackle = player.AddBehaviour(new Gridiron.Game.Players.CaughtSystem());
        host.Instantiate(player, Vector3.Zero);
        var model = host.Instantiate(PlayerFigure.Build(Color.Red, Color.White, Color.Yellow, FigureKind.Player), Vector3.Zero, parent: player);
        test.StepPhysics(5);
        // The model is created after the player, so the link is made by hand, and it must be in
        // place before the tackle routine starts.
        tackle.ragdollController = model.GetBehaviour<RagdollController>();
        var pose = model.GetBehaviour<FigurePose>()!;
        var torso = model.FindChild("Torso")!;
        var start = torso.Position;

        // Hit on the chest from +x, as a defender running into him would.
        player.SetLayerRecursively(9);
        // The contact lies 0.45 out on +x, the capsule's radius, and halfway up its height of 1.8,
        // so the throw goes towards -x. ForceAdder is a routine, so its work is spread over the
        // frames run next.
        tackle.StartRoutine(tackle.ForceAdder(Gridiron.Game.Players.Tackle.ThrowDirection(new Vector3(0.45f, 0.9f, 0f), Vector3.Zero)));
        test.RunFor(0.3f);

        Assert.False(torso.GetBehaviour<Rigidbody>()!.IsKinematic);
        // Checked early, while he is still being thrown; the fall is judged only after the longer
        // run below.
        Assert.True(torso.Position.X < start.X - 0.8f, $"the figure flew back from the hit ({torso.Position.X:F2} from {start.X:F2})");
        // Joints are checked here as well as at rest, because a hard throw pulls on them in a
        // different way from lying on the ground.
        Assert.All(pose.joints, j => Assert.InRange(j.Separation, 0f, 0.08f));

        test.RunFor(1.5f);
        Assert.True(torso.Position.Y < start.Y - 0.4f, $"the ragdoll lies on the ground ({torso.Position.Y:F2} from {start.Y:F2})");
        Assert.All(pose.joints, j => Assert.InRange(j.Separation, 0f, 0.08f));
        Assert.All(model.Children, c => Assert.True(c.Position.Y > -0.3f, c.Name + " stays above the ground"));
        var limbs = model.Children.Select(c => c.Position).ToList();
        // Looks at the spread of heights, because a stiff figure could also have a lowered torso.
        // Only limbs that have all come down lie within 0.8 of each other.
        Assert.True(limbs.Max(p => p.Y) - limbs.Min(p => p.Y) < 0.8f, "limp limbs lie flat, not standing like a statue");
    }
}
