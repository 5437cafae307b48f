/*
 * Tests the effects that answer events in a match: rumble with a punch on a HUD object, camera
 * shake, tackle bursts and touchdown confetti. The constructor registers a rumble service that
 * only records, and adds a camera rig. Feel builds a FeelManager with or without its haptics and
 * camera, then activates the field. The tests call the managers directly, run some time and read
 * the recorded strengths, the HUD's scale, the rig's position or the spawned objects.
 */
using System.Numerics;
using Gridiron.Engine.Feedback;
using Gridiron.Engine.Particles;
using Gridiron.Engine.Scene;
using Gridiron.Game.Presentation;
using Gridiron.Game.Scenes;
using Gridiron.Game.Tests.Defence;

namespace Gridiron.Game.Tests.Feedback;

public sealed class FeedbackTests : IDisposable
{
    private readonly DefenceField f = new();
    /// <summary>
    /// Strengths in the order they were played. RumbleLog appends to this same list, so the tests
    /// can read it directly.
    /// </summary>
    private readonly List<float> rumbles = [];
    private readonly CameraManager camera;

    public FeedbackTests()
    {
        f.Host.Services.Register<IRumble>(new RumbleLog(rumbles));
        camera = f.Add(new SceneObject("Camera Rig"), new Vector3(0f, 15f, -26f)).AddBehaviour<CameraManager>();
    }

    public void Dispose() => f.Dispose();

    private FeelManager Feel(bool withHaptics, bool withCamera)
    {
        var obj = new SceneObject("Feel");
        var hud = new SceneObject("Hud");
        // As the only child of the manager's object, the HUD can be found again as Children[0]; it
        // is also the target both sequences punch.
        hud.SetParent(obj, keepWorld: false);
        FeedbackPlayer? damage = null, pass = null;
        if (withHaptics)
        {
            damage = obj.AddBehaviour(new FeedbackPlayer(), p => p.Sequence = FeelManager.DamageSequence(hud));
            pass = obj.AddBehaviour(new FeedbackPlayer(), p => p.Sequence = FeelManager.PassSequence(hud));
        }

        // Haptics and camera left null play the part of references nobody set, which the manager's
        // calls must then pass over.
        var feel = obj.AddBehaviour(new FeelManager(), m =>
        {
            m.damageHaptic = damage;
            m.passHaptic = pass;
            m.cameraManager = withCamera ? camera : null;
        });
        f.Add(obj);
        f.Activate();
        return feel;
    }

    [Fact]
    public void Haptics_RumbleHardForTackleLightForPass_AndPunchTheirTarget()
    {
        var feel = Feel(withHaptics: true, withCamera: true);
        var hud = feel.SceneObject.Children[0];

        feel.PlayDamageHaptic();
        f.Test.RunFor(0.13f);
        // 0.13 s falls inside the punch; after 0.33 s in all the scale must be back at exactly
        // one.
        Assert.NotEqual(Vector3.One, hud.LocalScale);
        f.Test.RunFor(0.2f);
        Assert.Equal(Vector3.One, hud.LocalScale);
        feel.PlayPassHaptic();
        f.Test.RunFor(0.5f);

        Assert.Equal(2, rumbles.Count);
        // Entry 0 is the tackle and entry 1 the pass, following the order of the calls.
        Assert.True(rumbles[0] > rumbles[1]);
        Assert.Equal(Vector3.One, hud.LocalScale);
    }

    [Fact]
    public void Calls_DoNothing_WhenHapticsOrCameraNotSet()
    {
        var feel = Feel(withHaptics: false, withCamera: false);
        var rig = camera.Position;

        feel.PlayDamageHaptic();
        feel.PlayPassHaptic();
        feel.ScreenShake();
        // A few steps are run so that an effect that starts late would show up too.
        f.Step(3);

        Assert.Empty(rumbles);
        Assert.Equal(rig, camera.Position);
    }

    [Fact]
    public void ScreenShake_MovesRigHalfASecondByAtMostHalfAUnit()
    {
        var feel = Feel(withHaptics: false, withCamera: true);
        var rig = camera.Position;

        feel.ScreenShake();
        // Measured before any step, so the call itself must already displace the rig; the lower
        // bound of 1e-6 below rules out no movement at all.
        var first = Vector3.Distance(rig, camera.Position);
        // 25 steps of 0.02 s are the full half second, so the ten steps after them must leave the
        // rig where it is.
        f.Step(25);
        var settled = camera.Position;
        f.Step(10);

        Assert.InRange(first, 1e-6f, 0.5f);
        Assert.Equal(settled, camera.Position);
    }

    [Fact]
    public void TwoTacklesInQuickSuccession_GiveTwoBurstsTwoHapticsAndOverlappingShakes()
    {
        var feel = Feel(withHaptics: true, withCamera: true);
        var vfx = f.Add(new SceneObject("Effects")).AddBehaviour(new VFXManager(), v => v.collisionParticle = MatchTemplates.TackleBurst);

        vfx.SpawnCollision(new Vector3(1f, 1f, 2f));
        feel.PlayDamageHaptic();
        feel.ScreenShake();
        // Five steps are 0.1 s, short enough for the first burst and the first shake to be still
        // going when the second tackle comes.
        f.Step(5);
        vfx.SpawnCollision(new Vector3(-3f, 1f, 4f));
        feel.PlayDamageHaptic();
        feel.ScreenShake();
        var bursts = f.Host.Roots.Where(r => r.Name == "TackleBurst").ToList();

        Assert.Equal(2, bursts.Count);
        Assert.Equal(new Vector3(-3f, 1f, 4f), bursts[1].Position);
        Assert.Equal(Quaternion.Identity, bursts[1].Rotation);
        Assert.Equal(2, rumbles.Count);

        // The first shake ends after 25 steps; the second, started 5 steps later, still moves the rig after that.
        f.Step(22);
        // This is step 27 counted from the first shake but only step 22 of the second, which lasts
        // until step 30, so any movement in the next step comes from the second.
        var during = camera.Position;
        f.Step(1);
        Assert.NotEqual(during, camera.Position);
    }

    [Fact]
    public void SpawnCollision_BurstRemovesItselfWhenDone_AndNothingWithoutTemplate()
    {
        var vfx = f.Add(new SceneObject("Effects")).AddBehaviour<VFXManager>();
        // Without a template the number of root objects must stay the same, which shows that not
        // even an empty object is spawned.
        var before = f.Host.Roots.Count;
        vfx.SpawnCollision(Vector3.Zero);
        Assert.Equal(before, f.Host.Roots.Count);

        vfx.collisionParticle = MatchTemplates.TackleBurst;
        vfx.SpawnCollision(new Vector3(0f, 1f, 0f));
        var burst = f.Host.Roots.Single(r => r.Name == "TackleBurst");
        f.Test.RunFor(0.1f);
        Assert.True(burst.GetBehaviour<ParticleSystem>()!.ParticleCount > 0);

        f.Test.RunFor(2f);
        Assert.False(burst.IsAlive());
    }

    [Fact]
    public void PlayTouchdownParticles_FiresTheFieldsConfetti_SkippingMissingOnes()
    {
        var field = Field.Build(new MatchTuning(), new TeamLook("Home", Color.White), new TeamLook("Away", Color.Black));
        var cannons = field.TouchdownParticles.Select(c => c!).ToList();
        var gone = cannons[1];
        // The null stands for one kind of missing cannon, a slot that was never filled.
        var vfx = f.Add(new SceneObject("Effects")).AddBehaviour(new VFXManager(), v => v.touchdownParticles = [cannons[0], null, .. cannons[1..]]);
        f.Add(field.Root);
        f.Activate();
        // The other kind: the list still holds this cannon, but its object has been destroyed.
        f.Host.Destroy(gone.SceneObject);
        // None may play on activation, or the check after the call would prove nothing.
        Assert.All(cannons, c => Assert.False(c.IsPlaying));

        vfx.PlayTouchdownParticles();

        // Assert.All passes on an empty list, so the count is checked as well.
        Assert.Equal(4, cannons.Count);
        Assert.All(cannons.Where(c => c != gone), c => Assert.True(c.IsPlaying, c.SceneObject.Name));
    }

    private sealed class RumbleLog(List<float> strengths) : IRumble
    {
        public void Rumble(float strength, float duration) => strengths.Add(strength);
    }
}
