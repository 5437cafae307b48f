/*
 * Checks which tackles of a computer ball holder reach the user as rumble and camera shake. The
 * constructor builds the field, the feedback objects and two offenders, activates them, hands the
 * ball to the first and counts his caught events. Each test then puts one defender within touching
 * distance, steps the physics, and reads the counters and the camera position.
 */
using System.Numerics;
using Gridiron.Engine.Feedback;
using Gridiron.Engine.Scene;
using Gridiron.Game.Players;
using Gridiron.Game.Possession;
using Gridiron.Game.Presentation;
using Gridiron.Game.Tests.Defence;

namespace Gridiron.Game.Tests.Tackle;

/// <summary>What only the computer attacker's tackle does: the hit is felt only when the user's own defender made it.</summary>
public sealed class CaughtSystemAITests : IDisposable
{
    private readonly DefenceField f = new();
    private readonly RumbleCounter rumble = new();
    private readonly AIBall ball;
    private readonly OffenderAIController holder;
    private readonly CameraManager camera;
    private int caught;

    public CaughtSystemAITests()
    {
        f.Host.Services.Register<IRumble>(rumble);
        camera = f.Add(new SceneObject("Camera Rig"), new Vector3(0f, 15f, -26f)).AddBehaviour<CameraManager>();
        var feel = new SceneObject("Feel");
        var haptic = feel.AddBehaviour(new FeedbackPlayer(), p => p.Sequence = FeelManager.DamageSequence(null));
        feel.AddBehaviour(new FeelManager(), m =>
        {
            m.damageHaptic = haptic;
            m.cameraManager = camera;
        });
        f.Add(feel);
        f.Add(new SceneObject("Effects")).AddBehaviour(new VFXManager(), v => v.collisionParticle = () => new SceneObject("Burst"));
        ball = f.AddAIBall(Vector3.Zero);
        holder = f.AddOffender(new Vector3(0f, 0f, 10f));
        f.AddOffender(new Vector3(6f, 0f, 14f));
        f.Activate();
        // The ball is handed over only after Activate, and both tests rely on this offender being
        // the holder.
        ball.WarpToCarrier(holder.ballCarrier!);
        holder.ballCarrier!.OnGotCaughtEvent += _ => caught++;
    }

    public void Dispose() => f.Dispose();

    [Fact]
    public void TackleByComputerTeamMate_IsQuiet()
    {
        f.AddBody("Team-mate", holder.Position + new Vector3(0.7f, 0f, 0f));
        // Taken before the step, so any shake would show as a changed position.
        var rig = camera.Position;

        f.Step(2);

        // One catch proves the tackle took place, so the silence below is not just a missed
        // contact.
        Assert.Equal(1, caught);
        Assert.Equal(0, rumble.Count);
        Assert.Equal(rig, camera.Position);
    }

    [Fact]
    public void TackleByUserDefender_PlaysDamageHapticAndShake()
    {
        var input = f.AddInput();
        var user = f.AddUserDefender(holder.Position + new Vector3(-0.7f, 0f, 0f), ball, input, camera);
        // The constructor's Activate ran before this defender and the input existed, so it is
        // called again for them.
        f.Activate();
        f.Step(1);

        Assert.Equal(1, caught);
        Assert.Equal(1, rumble.Count);
        Assert.Equal(1, user.Tackles);

        // Following puts the rig at the defender plus its offset each step; the shake moves it off that spot.
        f.Step(1);
        // Comparing with the old rig position would prove nothing here, because following alone
        // moves the camera.
        Assert.NotEqual(user.Position + camera.offset, camera.Position);
    }

    private sealed class RumbleCounter : IRumble
    {
        public int Count { get; private set; }

        public void Rumble(float strength, float duration) => Count++;
    }
}
