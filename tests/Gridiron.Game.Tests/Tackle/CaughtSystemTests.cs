using System.Numerics;
using Gridiron.Engine.Animation;
using Gridiron.Engine.Scene;
using Gridiron.Game.Players;
using Gridiron.Game.Players.Model;
using Gridiron.Game.Possession;
using Gridiron.Game.Presentation;
using Gridiron.Game.Tests.Defence;

namespace Gridiron.Game.Tests.Tackle;

public sealed class CaughtSystemTests : IDisposable
{
    private readonly DefenceField f = new();
    private readonly Ball ball;
    private readonly BallCarrier holder;
    private readonly BallCarrier mate;
    private int caught;

    public CaughtSystemTests()
    {
        f.Add(new SceneObject("Effects")).AddBehaviour(new VFXManager(), v => v.collisionParticle = () => new SceneObject("Burst"));
        ball = f.AddBall(Vector3.Zero);
        holder = f.AddRunner(new Vector3(0f, 1f, 0f));
        mate = f.AddRunner(new Vector3(10f, 1f, 0f));
        f.Activate();
        ball.WarpToCarrier(holder);
        holder.OnGotCaughtEvent += _ => caught++;
        mate.OnGotCaughtEvent += _ => caught++;
    }

    public void Dispose() => f.Dispose();

    private int Bursts => f.Host.Roots.Count(r => r.Name == "Burst" && r.IsAlive());

    [Fact]
    public void Contact_TacklesHolderOnce_WhenTwoDefendersTouchInOneStep()
    {
        f.AddBody("Left", new Vector3(-0.7f, 1f, 0f));
        f.AddBody("Right", new Vector3(0.7f, 1f, 0f));

        f.Step();

        Assert.Equal(1, caught);
        Assert.False(holder.IsCarryingBall());
        Assert.DoesNotContain(holder, f.Carriers.ballCarriers);
        Assert.Equal(1, Bursts);
    }

    [Fact]
    public void Contact_ThrowsUpAndAway_ThenRagdollThenHidesTwoSecondsLater()
    {
        var body = holder.GetBehaviour<Engine.Physics.Rigidbody>()!;
        var model = holder.GetBehaviour<CharacterController>()!.modelObj!;
        f.AddBody("Tackler", new Vector3(0.7f, 1f, 0f));

        f.Step();

        Assert.True(body.Velocity.X < -10f, $"thrown away from the contact: {body.Velocity}");
        Assert.True(body.Velocity.Y > 10f, $"thrown up: {body.Velocity}");
        Assert.False(model.GetBehaviour<VFXController>()!.accParticle!.ActiveSelf);

        f.Test.RunFor(0.05f);
        Assert.True(body.IsKinematic);
        Assert.False(model.GetBehaviour<Animator>()!.Enabled);
        Assert.True(holder.SceneObject.ActiveSelf);

        f.Test.RunFor(2.05f);
        Assert.False(holder.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Contact_DoesNothing_WhenOffDefenderLayerOrPlayerWithoutBall()
    {
        f.AddBody("Team-mate", new Vector3(0.7f, 1f, 0f), layer: DefenceField.CarrierLayer);
        f.AddBody("Defender", new Vector3(10.7f, 1f, 0f));

        f.Step(3);

        Assert.Equal(0, caught);
        Assert.True(holder.IsCarryingBall());
        Assert.Equal(2, f.Carriers.ballCarriers.Count);
        Assert.Equal(0, Bursts);
    }

    [Fact]
    public void Contact_StopsWithoutThrowing_WhenPointStraightAbove()
    {
        var body = holder.GetBehaviour<Engine.Physics.Rigidbody>()!;
        body.Velocity = new Vector3(3f, 0f, 0f);

        // Started by hand with the direction a contact point straight above gives.
        var direction = Players.Tackle.ThrowDirection(holder.Position + new Vector3(0f, 0.9f, 0f), holder.Position);
        holder.GetBehaviour<CaughtSystem>()!.StartRoutine(holder.GetBehaviour<CaughtSystem>()!.ForceAdder(direction));

        Assert.Equal(Vector3.Zero, direction);
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    public static TheoryData<Vector3, Vector3> Directions => new()
    {
        // contact point relative to the player, throw direction
        { new Vector3(0f, 2f, 0f), Vector3.Zero },
        { new Vector3(0.5f, 0f, 0f), new Vector3(-1f, 1f, 0f) },
        { new Vector3(0f, 0f, -3f), new Vector3(0f, 1f, 1f) },
        { new Vector3(0f, -1f, 0f), new Vector3(0f, 2f, 0f) },
        { Vector3.Zero, Vector3.UnitY },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void ThrowDirection_IsUpMinusUnitTowardsContact(Vector3 contact, Vector3 expected)
    {
        var origin = new Vector3(4f, 1f, -2f);

        var d = Players.Tackle.ThrowDirection(origin + contact, origin);

        Assert.Equal(expected.X, d.X, 5);
        Assert.Equal(expected.Y, d.Y, 5);
        Assert.Equal(expected.Z, d.Z, 5);
    }
}
