using System.Numerics;
using Gridiron.Engine.Physics;
using Gridiron.Engine.Scene;

namespace Gridiron.Engine.Tests.Physics;

/// <summary>
/// Kinematic limbs with their colliders off are left where they are by the step (a live player's ragdoll waiting to
/// be switched on); whatever happened to their objects meanwhile, they must go limp from where they are drawn.
/// </summary>
public sealed class ParkedBodyTests
{
    /// <summary>A torso and an arm under a carrier object that is moved by hand, like a model riding its player.</summary>
    private static (SceneObject Carrier, Rigidbody Torso, Rigidbody Arm, Collider[] Colliders) Limbs(PhysicsFixture f)
    {
        var carrier = f.Host.CreateObject("carrier");
        carrier.LocalPosition = new Vector3(0, 2, 0);
        var torso = f.Host.CreateObject("torso", carrier);
        var torsoBody = torso.AddBehaviour(new Rigidbody(), r => r.IsKinematic = true);
        var torsoShape = torso.AddBehaviour(new BoxCollider(), c => c.Size = new Vector3(0.5f, 0.6f, 0.3f));
        var arm = f.Host.CreateObject("arm", carrier);
        arm.LocalPosition = new Vector3(0.6f, 0, 0);
        var armBody = arm.AddBehaviour(new Rigidbody(), r => r.IsKinematic = true);
        var armShape = arm.AddBehaviour(new SphereCollider(), c => c.Radius = 0.15f);
        torsoShape.Enabled = false;
        armShape.Enabled = false;
        return (carrier, torsoBody, armBody, [torsoShape, armShape]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ParkedLimbs_GoLimpWhereTheyAreDrawn_AfterTheirObjectsMoved(bool jointMadeAfterTheMove)
    {
        using var f = new PhysicsFixture();
        f.Physics.Gravity = Vector3.Zero;
        var (carrier, torso, arm, colliders) = Limbs(f);
        RagdollJoint? joint = null;
        if (!jointMadeAfterTheMove)
        {
            joint = f.Physics.CreateJoint(torso, arm, arm.SceneObject.Position, Vector3.UnitX, 60f, -20f, 20f);
        }

        f.Steps(2);
        // The carrier runs five metres; with no joint yet, the arm is also raised, as a pose would move it.
        var raise = jointMadeAfterTheMove ? 0.006f : 0f;
        for (var i = 0; i < 50; i++)
        {
            carrier.LocalPosition += new Vector3(0.1f, 0, 0);
            arm.SceneObject.LocalPosition += new Vector3(0, raise, 0);
            f.Host.StepPhysicsOnce();
        }

        joint ??= f.Physics.CreateJoint(torso, arm, arm.SceneObject.Position, Vector3.UnitX, 60f, -20f, 20f);
        Assert.True(joint.IsBuilt);
        Assert.True(joint.Separation < 1e-3f, $"joint open by {joint.Separation} m before the switch");

        foreach (var c in colliders)
        {
            c.Enabled = true;
        }

        f.Physics.SetKinematic([torso, arm], false);
        arm.Velocity = new Vector3(0, 0, 1f);
        f.Steps(1);

        Assert.Equal(5f, torso.SceneObject.Position.X, 2);
        Assert.Equal(5.6f, arm.SceneObject.Position.X, 2);
        Assert.Equal(2f + (50 * raise), arm.SceneObject.Position.Y, 2);
        Assert.True(joint.Separation < 0.02f, $"joint open by {joint.Separation} m after the switch");
    }

    [Fact]
    public void ParkedLimb_IsFoundAgainByQueries_OnceItsColliderIsOn()
    {
        using var f = new PhysicsFixture();
        var (carrier, _, arm, colliders) = Limbs(f);
        f.Steps(2);
        carrier.LocalPosition = new Vector3(10, 2, 0);
        f.Steps(2);
        var found = new List<Collider>();
        Assert.Equal(0, f.Physics.OverlapSphere(arm.SceneObject.Position, 0.3f, ~0, found));

        colliders[1].Enabled = true;
        f.Steps(1);

        Assert.Equal(1, f.Physics.OverlapSphere(new Vector3(10.6f, 2, 0), 0.3f, ~0, found));
        Assert.Same(colliders[1], found[0]);
    }

    /// <summary>
    /// Every input that can end a parked body's rest, and whether the body goes on following its object afterwards
    /// (a body that is only driven or turned for one step, or built afresh as it was, rests again).
    /// </summary>
    public static TheoryData<string, bool> Unparkers => new()
    {
        { "driven to a point", false },
        { "turned", false },
        { "switched to dynamic", true },
        { "its collider switched on", true },
        { "a solid collider added", true },
        { "joined to a dynamic body", true },
        { "its joined partner switched to dynamic", true },
        { "its object shown again", false },
    };

    [Theory]
    [MemberData(nameof(Unparkers))]
    public void ParkedBody_IsPlacedWhereItsObjectIs_WhenAnythingEndsItsRest(string input, bool follows)
    {
        using var f = new PhysicsFixture();
        f.Physics.Gravity = Vector3.Zero;
        var (carrier, torso, arm, colliders) = Limbs(f);
        var ball = f.Sphere("ball", new Vector3(0, 2, -5), radius: 0.1f).GetBehaviour<Rigidbody>()!;
        f.Steps(2);
        Assert.True(arm.PoseParked);

        // Parked, the arm stays where it was in the world while its object is carried away.
        carrier.LocalPosition = new Vector3(10, 2, 0);
        f.Steps(2);
        Assert.Equal(0.6f, arm.Body!.Position.X, 3);

        var drawn = arm.SceneObject.Position;
        var expected = drawn;
        switch (input)
        {
            case "driven to a point":
                expected = drawn + new Vector3(0, 0, 0.1f);
                arm.MovePosition(expected);
                break;
            case "turned":
                arm.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f));
                break;
            case "switched to dynamic":
                arm.IsKinematic = false;
                break;
            case "its collider switched on":
                colliders[1].Enabled = true;
                break;
            case "a solid collider added":
                arm.SceneObject.AddBehaviour(new BoxCollider(), c => c.Size = new Vector3(0.1f));
                break;
            case "joined to a dynamic body":
                f.Physics.CreateJoint(arm, ball, drawn, Vector3.UnitX, 60f, -20f, 20f);
                break;
            case "its joined partner switched to dynamic":
                f.Physics.CreateJoint(torso, arm, drawn, Vector3.UnitX, 60f, -20f, 20f);
                f.Steps(1);
                torso.IsKinematic = false;
                break;
            case "its object shown again":
                arm.SceneObject.SetActive(false);
                f.Steps(1);
                arm.SceneObject.SetActive(true);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(input), input, "no such input");
        }

        f.Steps(1);
        var at = arm.Body!.Position;
        Assert.Equal(expected.X, at.X, 3);
        Assert.Equal(expected.Y, at.Y, 3);
        Assert.Equal(expected.Z, at.Z, 3);

        // Carried a metre on: a body out of its rest follows, a body at rest again stays.
        carrier.LocalPosition += Vector3.UnitX;
        f.Steps(1);
        Assert.Equal(follows ? arm.SceneObject.Position.X : at.X, arm.Body!.Position.X, 3);
    }
}
