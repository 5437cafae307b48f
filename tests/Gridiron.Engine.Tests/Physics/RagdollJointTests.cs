/*
 * Checks joints between a torso and two arms through their life: limbs carried along while
 * kinematic, falling once dynamic, and a joint ending with its body. BuildRagdoll makes the scene
 * and returns limbs and joints in matching order, left first; the torso is not among the limbs.
 * Joints are read as built only after a step has run.
 */
using System.Numerics;
using Gridiron.Engine.Physics;
using Gridiron.Engine.Scene;

namespace Gridiron.Engine.Tests.Physics;

public sealed class RagdollJointTests
{
    /// <summary>A torso with two arms hanging from the shoulders, limbs kinematic like a live player's.</summary>
    private static (SceneObject Torso, List<Rigidbody> Limbs, List<RagdollJoint> Joints) BuildRagdoll(PhysicsFixture f, Vector3 at)
    {
        var torso = f.Host.CreateObject("torso");
        torso.LocalPosition = at;
        var torsoBody = torso.AddBehaviour(new Rigidbody(), r =>
        {
            r.Mass = 30f;
            r.IsKinematic = true;
            r.UseGravity = false;
        });
        torso.AddBehaviour(new BoxCollider(), c => c.Size = new Vector3(0.5f, 0.6f, 0.3f));
        var limbs = new List<Rigidbody>();
        var joints = new List<RagdollJoint>();
        foreach (var side in new[] { -1f, 1f })
        {
            var arm = f.Host.CreateObject(side < 0 ? "left arm" : "right arm", torso);
            arm.LocalPosition = new Vector3(side * 0.55f, 0, 0);
            // A quarter turn about Z lays the capsule along X. With its centre at 0.55 and half
            // its height 0.3, it reaches from 0.25, the torso's side face, out to 0.85.
            arm.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
            var rb = arm.AddBehaviour(new Rigidbody(), r =>
            {
                r.Mass = 5f;
                r.IsKinematic = true;
                r.UseGravity = false;
            });
            arm.AddBehaviour(new CapsuleCollider(), c =>
            {
                c.Radius = 0.08f;
                c.Height = 0.6f;
            });
            limbs.Add(rb);
            // The anchor is a world position at the arm's inner end, on the torso's side, and the
            // axis points outward. Both are right only while the torso is unrotated, as it is
            // here.
            joints.Add(f.Physics.CreateJoint(torsoBody, rb, at + new Vector3(side * 0.25f, 0, 0), new Vector3(side, 0, 0), 60f, -30f, 30f));
        }

        return (torso, limbs, joints);
    }

    [Fact]
    public void KinematicLimbs_FollowTheirParent_WhileAlive()
    {
        using var f = new PhysicsFixture();
        var (torso, limbs, _) = BuildRagdoll(f, new Vector3(0, 1.3f, 0));
        f.Steps(2);
        for (var i = 0; i < 50; i++)
        {
            // Only the torso object is moved: 50 steps of 0.1 m make 5 m, and the right arm, 0.55
            // m to its side, must end at 5.55.
            torso.Position += new Vector3(0.1f, 0, 0);
            f.Host.StepPhysicsOnce();
        }

        Assert.Equal(5f, torso.Position.X, 3);
        Assert.Equal(5.55f, limbs[1].SceneObject.Position.X, 3);
        Assert.Equal(1.3f, limbs[1].SceneObject.Position.Y, 3);
    }

    [Fact]
    public void Ragdoll_FallsAndHoldsTogether_WhenLimbsTurnDynamic()
    {
        using var f = new PhysicsFixture();
        var (torso, limbs, joints) = BuildRagdoll(f, new Vector3(0, 1.3f, 0));
        var torsoBody = torso.GetBehaviour<Rigidbody>()!;
        f.Steps(5);
        Assert.All(joints, j => Assert.True(j.IsBuilt));

        var all = new List<Rigidbody>(limbs) { torsoBody };
        // The torso and both arms are switched in one call, so no part hangs from a partner that
        // is still kinematic.
        f.Physics.SetKinematic(all, false);
        foreach (var rb in all)
        {
            rb.UseGravity = true;
            // Scaling by mass gives each part the same 2 m/s, so the shove itself does not pull on
            // the joints.
            rb.AddImpulse(new Vector3(0, 0, 2f) * rb.Mass);
        }

        f.Steps(300);
        Assert.InRange(torso.Position.Y, 0f, 0.4f);
        foreach (var limb in limbs)
        {
            Assert.InRange(limb.SceneObject.Position.Y, 0f, 0.4f);
        }

        Assert.All(joints, j => Assert.True(j.Separation < 0.05f, $"joint open by {j.Separation} m"));
        // The shoulders keep the arms at the torso's sides.
        foreach (var limb in limbs)
        {
            // The shoulder is 0.25 m from the torso's centre and 0.3 m from the arm's, so a
            // straight arm measures 0.55. The lower bound of 0.4 is reached when the arm bends
            // about 87 degrees, the upper one when the joint opens.
            Assert.InRange(Vector3.Distance(limb.SceneObject.Position, torso.Position), 0.4f, 0.7f);
        }
    }

    [Fact]
    public void Joint_EndsWithItsBody()
    {
        using var f = new PhysicsFixture();
        var (_, limbs, joints) = BuildRagdoll(f, new Vector3(0, 1.3f, 0));
        f.Steps(1);
        // limbs[0] and joints[0] come from the same pass of the builder's loop, so this is the
        // body that joint 0 depends on.
        f.Host.Destroy(limbs[0].SceneObject);
        f.Steps(1);
        Assert.True(joints[0].IsRemoved);
        Assert.False(joints[1].IsRemoved);
        Assert.True(joints[1].IsBuilt);
    }
}
