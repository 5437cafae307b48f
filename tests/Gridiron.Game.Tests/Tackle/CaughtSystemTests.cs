/*
 * Puts a ball holder and a team-mate on a test field, brings bodies into contact with them and
 * checks what the tackle does to the holder, the roster, the effects and the haptics. TackleScene
 * hides the difference between the user's and the computer's classes behind ICarrier and
 * Behaviour, so one test body serves both sides. A test builds the scene, places bodies with
 * NearHolder or NearMate, steps the physics and reads the counters. The throw direction is also
 * tested alone, as plain vector arithmetic.
 */
using System.Numerics;
using Gridiron.Engine.Animation;
using Gridiron.Engine.Feedback;
using Gridiron.Engine.Physics;
using Gridiron.Engine.Scene;
using Gridiron.Game.Players;
using Gridiron.Game.Players.Model;
using Gridiron.Game.Possession;
using Gridiron.Game.Presentation;
using Gridiron.Game.Tests.Defence;
using Gridiron.Game.Tests.Possession;

namespace Gridiron.Game.Tests.Tackle;

/// <summary>The tackle, the same on both sides: every case runs on a user attacker and on a computer attacker.</summary>
public sealed class CaughtSystemTests
{
    public static TheoryData<string> Sides => Side.Both;

    [Theory]
    [MemberData(nameof(Sides))]
    public void Contact_TacklesHolderOnce_WhenTwoDefendersTouchInOneStep(string side)
    {
        using var s = new TackleScene(side);
        s.F.AddBody("Left", s.NearHolder(new Vector3(-0.7f, 0f, 0f)));
        s.F.AddBody("Right", s.NearHolder(new Vector3(0.7f, 0f, 0f)));

        // One step delivers both contacts together, before anything spread over later frames could
        // shut the second one out.
        s.F.Step();

        Assert.Equal(1, s.Caught);
        Assert.False(s.Holder.IsCarryingBall());
        Assert.DoesNotContain(s.Holder, s.Roster);
        Assert.Equal(1, s.Bursts);
    }

    /// <summary>
    /// What differs by side: the user feels every tackle of his attackers but only his own defender's tackles of the
    /// computer's, and his tackled attackers leave the field while the computer's stay down.
    /// </summary>
    public static TheoryData<string, int, bool> Throws => new()
    {
        // side, rumbles felt from a computer-steered defender's tackle, still on the field after the ragdoll lay 2 s
        { Side.User, 1, false },
        { Side.Computer, 0, true },
    };

    [Theory]
    [MemberData(nameof(Throws))]
    public void Contact_ThrowsUpAndAway_ThenRagdoll_ThenLeavesOrStays(string side, int rumbles, bool staysOnField)
    {
        using var s = new TackleScene(side);
        var body = s.HolderObject.GetBehaviour<Rigidbody>()!;
        s.F.AddBody("Tackler", s.NearHolder(new Vector3(0.7f, 0f, 0f)));

        s.F.Step();

        // The tackler stands on the +X side, so away means negative X.
        Assert.True(body.Velocity.X < -10f, $"thrown away from the contact: {body.Velocity}");
        Assert.True(body.Velocity.Y > 10f, $"thrown up: {body.Velocity}");
        Assert.False(s.Model.GetBehaviour<VFXController>()!.accParticle!.ActiveSelf);
        Assert.Equal(rumbles, s.Rumbles);

        // The throw is brief: by now the body is kinematic and the animator off, so neither still
        // drives the player, who remains on the field.
        s.F.Test.RunFor(0.05f);
        Assert.True(body.IsKinematic);
        Assert.False(s.Model.GetBehaviour<Animator>()!.Enabled);
        Assert.True(s.HolderObject.ActiveSelf);

        // Together with the 0.05 s above this makes 2.1 s, just past the 2 s the ragdoll lies
        // there.
        s.F.Test.RunFor(2.05f);
        Assert.Equal(staysOnField, s.HolderObject.ActiveSelf);
    }

    [Theory]
    [MemberData(nameof(Sides))]
    public void Contact_DoesNothing_WhenOffDefenderLayerOrPlayerWithoutBall(string side)
    {
        using var s = new TackleScene(side);
        // Each body fails one condition: the first touches the holder but is on the carriers'
        // layer, the second is a defender but touches the player without the ball.
        s.F.AddBody("Team-mate", s.NearHolder(new Vector3(0.7f, 0f, 0f)), layer: DefenceField.CarrierLayer);
        s.F.AddBody("Defender", s.NearMate(new Vector3(0.7f, 0f, 0f)));

        s.F.Step(3);

        Assert.Equal(0, s.Caught);
        Assert.True(s.Holder.IsCarryingBall());
        Assert.Equal(2, s.Roster.Count);
        Assert.Equal(0, s.Bursts);
    }

    [Theory]
    [MemberData(nameof(Sides))]
    public void Contact_StopsWithoutThrowing_WhenPointStraightAbove(string side)
    {
        using var s = new TackleScene(side);
        var body = s.HolderObject.GetBehaviour<Rigidbody>()!;
        // Set moving first, so that zero at the end shows the throw stopped him and he was not
        // merely at rest.
        body.Velocity = new Vector3(3f, 0f, 0f);

        // Started by hand with the direction a contact point straight above gives.
        var position = s.HolderObject.Position;
        // The unit vector towards the contact is (0, 1, 0), and up minus that is zero.
        var direction = Game.Players.Tackle.ThrowDirection(position + new Vector3(0f, 0.9f, 0f), position);
        // No frame is run before the asserts, so the routine has to set the velocity as soon as it
        // starts.
        s.StartThrow(direction);

        Assert.Equal(Vector3.Zero, direction);
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    /// <summary>
    /// For (0, 0, -3) the unit vector is (0, 0, -1), and (0, 1, 0) minus it gives (0, 1, 1):
    /// distance does not matter. A contact below doubles the lift to 2. A contact at the player's
    /// own position has no direction to normalise and must give plain up, not NaN.
    /// </summary>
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
        // Away from zero on all axes, so a result that ignored the player's position would fail.
        var origin = new Vector3(4f, 1f, -2f);

        var d = Game.Players.Tackle.ThrowDirection(origin + contact, origin);

        Assert.Equal(expected.X, d.X, 5);
        Assert.Equal(expected.Y, d.Y, 5);
        Assert.Equal(expected.Z, d.Z, 5);
    }

    /// <summary>
    /// A holder and a team-mate of one side on the open defence field, the holder with the ball, with the particle
    /// burst, the haptics and the camera shake in place.
    /// </summary>
    private sealed class TackleScene : IDisposable
    {
        private readonly RumbleCounter rumble = new();
        /// <summary>
        /// Held as Behaviour because the two sides use separate classes; StartThrow tells them
        /// apart.
        /// </summary>
        private readonly Behaviour tackle;

        public TackleScene(string side)
        {
            // F comes from a property initialiser, which runs before this body, so the host is
            // ready to take the service.
            F.Host.Services.Register<IRumble>(rumble);
            var camera = F.Add(new SceneObject("Camera Rig"), new Vector3(0f, 15f, -26f)).AddBehaviour<CameraManager>();
            var feel = new SceneObject("Feel");
            var haptic = feel.AddBehaviour(new FeedbackPlayer(), p => p.Sequence = FeelManager.DamageSequence(null));
            feel.AddBehaviour(new FeelManager(), m =>
            {
                m.damageHaptic = haptic;
                m.cameraManager = camera;
            });
            F.Add(feel);
            // The name given here is what Bursts looks for, so the two must change together.
            F.Add(new SceneObject("Effects")).AddBehaviour(new VFXManager(), v => v.collisionParticle = () => new SceneObject("Burst"));
            // Both branches keep one order: add the ball and the players, activate the field, then
            // hand over the ball. The carrier and model references are read after activation.
            if (Side.Of(side).IsComputer)
            {
                var ball = F.AddAIBall(Vector3.Zero);
                var holder = F.AddOffender(new Vector3(0f, 0f, 10f));
                var mate = F.AddOffender(new Vector3(10f, 0f, 10f));
                F.Activate();
                ball.WarpToCarrier(holder.ballCarrier!);
                Holder = holder.ballCarrier!;
                Mate = mate.ballCarrier!;
                Model = holder.modelObj!;
                Roster = F.CarriersAI.ballCarriers;
                tackle = holder.GetBehaviour<CaughtSystemAI>()!;
            }
            else
            {
                var ball = F.AddBall(Vector3.Zero);
                var holder = F.AddRunner(new Vector3(0f, 1f, 0f));
                Mate = F.AddRunner(new Vector3(10f, 1f, 0f));
                F.Activate();
                ball.WarpToCarrier(holder);
                Holder = holder;
                Model = holder.GetBehaviour<CharacterController>()!.modelObj!;
                Roster = F.Carriers.ballCarriers;
                tackle = holder.GetBehaviour<CaughtSystem>()!;
            }

            // Both players feed one counter, so a tackle of the wrong man shows up in it too.
            Side.OnCaught(Holder, _ => Caught++);
            Side.OnCaught(Mate, _ => Caught++);
        }

        public DefenceField F { get; } = new();

        public ICarrier Holder { get; }

        public ICarrier Mate { get; }

        public SceneObject HolderObject => ((Behaviour)Holder).SceneObject;

        public SceneObject Model { get; }

        /// <summary>
        /// Read again after a tackle, so it has to show removals and not a snapshot taken at
        /// set-up.
        /// </summary>
        public IReadOnlyList<ICarrier> Roster { get; }

        public int Caught { get; private set; }

        public int Rumbles => rumble.Count;

        /// <summary>
        /// Bursts are counted among the scene's roots while alive, so one that has been destroyed
        /// drops out of the count.
        /// </summary>
        public int Bursts => F.Host.Roots.Count(r => r.Name == "Burst" && r.IsAlive());

        public Vector3 NearHolder(Vector3 offset) => HolderObject.Position + offset;

        public Vector3 NearMate(Vector3 offset) => ((Behaviour)Mate).SceneObject.Position + offset;

        /// <summary>
        /// ForceAdder is called on the concrete type of each side. The last arm casts, so a third
        /// kind of tackle would throw here instead of being skipped.
        /// </summary>
        public void StartThrow(Vector3 direction) => tackle.StartRoutine(tackle switch
        {
            CaughtSystem user => user.ForceAdder(direction),
            _ => ((CaughtSystemAI)tackle).ForceAdder(direction),
        });

        public void Dispose() => F.Dispose();
    }

    private sealed class RumbleCounter : IRumble
    {
        public int Count { get; private set; }

        /// <summary>
        /// Strength and duration are ignored: the tests ask how often the user felt something, not
        /// how hard.
        /// </summary>
        public void Rumble(float strength, float duration) => Count++;
    }
}
