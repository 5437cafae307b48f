/*
 * Checks how the camera rig follows a target or the ball, takes an extra offset, shakes, fades to
 * black and moves under a parent. The nested Rig builds a small scene around one CameraManager; a
 * test then moves objects by hand and steps physics, because the follows move the rig in the
 * physics step. StartFollow keeps the distance the rig has at that moment, height included, while
 * StartFollowZ uses a fixed initial offset and ignores the ball's height. Shakes and fades run as
 * host routines, so some tests count those.
 */
using System.Numerics;
using Gridiron.Engine.Rendering;
using Gridiron.Engine.Scene;
using Gridiron.Game.Presentation;
using Gridiron.Game.Tests.Harness;

namespace Gridiron.Game.Tests.Match;

public sealed class CameraRigTests
{
    /// <summary>
    /// The ground follow's initial offset is this point minus offsetPoint: (0, 10, -20) - (0, 0,
    /// -5) = (0, 10, -15).
    /// </summary>
    private static readonly Vector3 start = new(0f, 10f, -20f);
    private static readonly Vector3 offsetPoint = new(0f, 0f, -5f);

    [Fact]
    public void Follows_WithNoExtraOffset_ReduceToTargetPlusOffsetAndGroundPlusInitialOffset()
    {
        using var rig = new Rig();
        var target = rig.Object("Target", new Vector3(3f, 0f, 4f));
        var ball = rig.Object("Ball", new Vector3(2f, 3f, 7f));

        rig.Camera.StartFollowZ(ball);
        rig.T.StepPhysics(1);
        Assert.Equal(new Vector3(0f, 10f, -15f), rig.Camera.initialOffset);
        // Only x and z come from the ball: 2 + 0 and 7 - 15, while its height of 3 is dropped and
        // y stays at the offset's 10.
        Assert.Equal(new Vector3(2f, 10f, -8f), rig.Position);

        // Height never follows the ball.
        ball.Position = new Vector3(-4f, 9f, 12f);
        rig.T.StepPhysics(1);
        Assert.Equal(new Vector3(-4f, 10f, -3f), rig.Position);

        // The target follow wins while both are on; its offset is the camera's to the target when it starts.
        rig.Camera.StartFollow(target);
        Assert.Equal(new Vector3(-4f, 10f - 0f, -3f) - target.Position, rig.Camera.offset);
        target.Position = new Vector3(5f, 1f, 9f);
        rig.T.StepPhysics(1);
        // The offset is (-4, 10, -3) - (3, 0, 4) = (-7, 10, -7), so the rig lands on (-2, 11, 2).
        // Unlike the ground follow, this one rises with its target.
        Assert.Equal(new Vector3(5f, 1f, 9f) + rig.Camera.offset, rig.Position);
        Assert.Equal(Vector3.Zero, rig.Camera.modifiedOffset);
    }

    [Fact]
    public void GroundFollow_WithASmoothTime_GlidesAfterAFlyingBall_AndCutsToAHandedOverOne()
    {
        using var rig = new Rig();
        rig.Camera.groundFollowSmoothTime = 0.3f;
        var ball = rig.Object("Ball", Vector3.Zero);
        rig.Camera.StartFollowZ(ball);
        rig.T.StepPhysics(1);
        var offset = rig.Camera.initialOffset;
        // The first step goes straight to the offset, 5 units from the start spot, so the glide
        // measured below begins with no distance to make up.
        Assert.Equal(offset, rig.Position);

        // A pass: the ball flies 18 units a second along x for half a second, then stops on the receiver.
        var lastX = rig.Position.X;
        var fastest = 0f;
        for (var i = 0; i < 25; i++)
        {
            // 0.36 units in a step of 0.02 seconds is 18 a second; 25 steps carry the ball 9
            // units.
            ball.Position += new Vector3(0.36f, 0f, 0f);
            rig.T.StepPhysics(1);
            fastest = MathF.Max(fastest, (rig.Position.X - lastX) / 0.02f);
            lastX = rig.Position.X;
            Assert.True(rig.Position.X < ball.Position.X + offset.X, "the view runs ahead of the ball");
        }

        Assert.True(ball.Position.X + offset.X - rig.Position.X > 2f, "the view kept pace with the flight: it snaps");
        Assert.True(fastest < 18f, $"the view moved {fastest} units a second");
        // 75 steps are 1.5 seconds, five times the smooth time, which is enough for the view to
        // settle within the one decimal compared below.
        rig.T.StepPhysics(75);
        Assert.Equal(ball.Position.X + offset.X, rig.Position.X, 1);
        Assert.Equal(offset.Y, rig.Position.Y);

        // The ball handed to a carrier across the field in one step: the view cuts to him.
        ball.Position = new Vector3(-12f, 0f, 6f);
        // This jump is about 22 units in one step against 0.36 in the flight, so the follow drops
        // its smoothing and must match exactly at once.
        rig.T.StepPhysics(1);
        Assert.Equal(new Vector3(-12f + offset.X, offset.Y, 6f + offset.Z), rig.Position);
    }

    /// <summary>
    /// The share of the goal covered in one step is the rate times 0.02, held between 0 and 1: 50
    /// gives 1, 400 would give 8 and is cut to 1, 10 gives 0.2, and -5 is raised to 0. The goal is
    /// the direction times the coefficient of 2, so a rate of 10 moves the offset by 0.4.
    /// </summary>
    [Theory]
    [InlineData(50f, 1f)]
    [InlineData(400f, 1f)]
    [InlineData(10f, 0.2f)]
    [InlineData(0f, 0f)]
    [InlineData(-5f, 0f)]
    public void ExtraOffset_ApproachesGoalByClampedRate(float lerpPerSecond, float expectedShare)
    {
        using var rig = new Rig(lerpPerSecond, coeff: 2f);
        var target = rig.Object("Target", Vector3.Zero);
        rig.Camera.SetModifiedOffsetDirection(new Vector3(0f, 0f, 5f));
        // The direction is brought to length 1, so the 5 passed in has no effect on how far the
        // view shifts; only the coefficient does.
        Assert.Equal(Vector3.UnitZ, rig.Camera.modifiedOffsetDirection);
        rig.Camera.StartFollow(target);

        rig.T.StepPhysics(1);

        Assert.Equal(2f * expectedShare, rig.Camera.modifiedOffset.Z, 5);
        Assert.Equal(target.Position + rig.Camera.offset + rig.Camera.modifiedOffset, rig.Position);
    }

    [Fact]
    public void SetModifiedOffsetDirection_TinyDirection_BecomesZero()
    {
        using var rig = new Rig();
        rig.Camera.SetModifiedOffsetDirection(new Vector3(1e-6f, 0f, 0f));
        // A vector this short is taken as no direction; plain division by its length would have
        // turned it into a full unit along x.
        Assert.Equal(Vector3.Zero, rig.Camera.modifiedOffsetDirection);
    }

    [Fact]
    public void ShakeCamera_HalfSecondAtTwoHundredthsStep_MovesRig25TimesWithFallingMagnitude()
    {
        using var rig = new Rig();
        var moves = new List<float>();
        var last = rig.Position;
        // Half a second at 0.02 a step gives 25 moves. The loop runs 40 steps, so a shake that
        // went on too long would be counted as well.
        rig.Camera.ShakeCamera(0.5f, 0.5f, true);
        for (var i = 0; i < 40; i++)
        {
            // The position is read before stepping, so a move made inside the ShakeCamera call
            // itself is counted too.
            var now = rig.Position;
            if (now != last)
            {
                moves.Add(Vector3.Distance(now, last));
            }

            last = now;
            rig.T.StepPhysics(1);
        }

        Assert.Equal(25, moves.Count);
        Assert.True(moves[0] <= 0.5f + 1e-5f);
        // The strength falls evenly to its last step, where 0.5 / 25 = 0.02 is left.
        Assert.True(moves[^1] <= 0.02f + 1e-5f);
        Assert.Equal(start.Z, rig.Position.Z, 4);
    }

    [Fact]
    public void StopCameraShake_StopsOnlyTheNewestShake()
    {
        using var rig = new Rig();
        // Routines are counted against this baseline, since the host may already have others
        // running.
        var routines = rig.T.Host.Routines.Count;
        rig.Camera.ShakeCamera(10f, 0.1f, false);
        rig.Camera.ShakeCamera(10f, 0.1f, false);
        Assert.Equal(routines + 2, rig.T.Host.Routines.Count);
        rig.Camera.StopCameraShake();
        // The count is read after a step, by which time the stopped routine is gone from the
        // host's list. Ten seconds would take 500 steps, so neither shake can have run out by
        // itself.
        rig.T.StepPhysics(1);
        Assert.Equal(routines + 1, rig.T.Host.Routines.Count);
        var before = rig.Position;
        rig.T.StepPhysics(1);
        Assert.NotEqual(before, rig.Position);
    }

    [Fact]
    public void StopFollowZ_ClearsOffset_SoOnlyStartFollowRestoresIt()
    {
        using var rig = new Rig();
        var target = rig.Object("Target", new Vector3(1f, 0f, 1f));
        rig.Camera.StartFollow(target);
        var offset = rig.Camera.offset;
        rig.Camera.StopFollowZ();
        Assert.Equal(Vector3.Zero, rig.Camera.offset);

        // A follow switched back on by hand sits on the target itself.
        rig.T.StepPhysics(1);
        // StopFollowZ leaves the target follow running; with its offset cleared, the next step
        // puts the rig on the target.
        Assert.Equal(target.Position, rig.Position);

        rig.Camera.SetInitial();
        Assert.Equal(start, rig.Position);
        rig.Camera.StartFollow(target);
        // The offset is measured anew at each start, so the rig has to be back at its start spot
        // to get the same (-1, 10, -21).
        Assert.Equal(offset, rig.Camera.offset);
    }

    [Fact]
    public void FadeToBlack_WithoutOverlayDoesNothing_WithOverlayReachesFullOpacity()
    {
        using (var bare = new Rig())
        {
            var routines = bare.T.Host.Routines.Count;
            // With no overlay the call returns before it starts a routine, which the unchanged
            // count shows.
            bare.Camera.FadeToBlack(0.5f);
            Assert.Equal(routines, bare.T.Host.Routines.Count);
        }

        using var rig = new Rig(withFade: true);
        var overlay = rig.Camera.fadeToBlackCanvasObj!;
        var fade = overlay.GetBehaviour<ScreenFade>()!;
        Assert.False(overlay.ActiveSelf);
        rig.Camera.FadeToBlack(0.5f);
        Assert.True(overlay.ActiveSelf);
        Assert.Equal(0f, fade.Opacity);
        // Half of the fade time has passed; the wide range allows for the opacity changing in
        // whole frames.
        rig.T.RunFor(0.25f);
        Assert.InRange(fade.Opacity, 0.3f, 0.7f);
        // This makes 0.75 seconds in all, past the end of the fade: the opacity stops at 1 and the
        // overlay stays on, so the screen remains black.
        rig.T.RunFor(0.5f);
        Assert.Equal(1f, fade.Opacity);
        Assert.True(overlay.ActiveSelf);
    }

    [Fact]
    public void SetPosition_PutsRigAtPointUnderParentUnrotated()
    {
        using var rig = new Rig();
        var parent = rig.Object("Parent", new Vector3(1f, 2f, 3f));
        parent.Rotation = MathUtil.Yaw(90f);
        var spot = rig.Object("Spot", new Vector3(4f, 5f, 6f));
        // Parent and rig are both turned, so the checks can tell world from local: the rig must
        // reach the spot's world position while its local rotation is reset, which leaves it
        // facing as the parent does.
        rig.Camera.SceneObject.Rotation = MathUtil.Yaw(30f);

        rig.Camera.SetPosition(parent, spot);

        Assert.Same(parent, rig.Camera.SceneObject.Parent);
        Assert.Equal(Quaternion.Identity, rig.Camera.SceneObject.LocalRotation);
        var p = rig.Position;
        Assert.Equal(4f, p.X, 4);
        Assert.Equal(5f, p.Y, 4);
        Assert.Equal(6f, p.Z, 4);
    }

    // A rig at the start spot with its main camera at the rig's origin.
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// The zero defaults keep the extra offset out of play, so the plain follow tests see only
        /// the base offset.
        /// </summary>
        public Rig(float lerpPerSecond = 0f, float coeff = 0f, bool withFade = false)
        {
            T = new GameTestHost(registerScenes: false);
            var startSpot = new SceneObject("Start") { LocalPosition = start };
            var reference = new SceneObject("OffsetPoint") { LocalPosition = offsetPoint };
            var root = new SceneObject("Rig") { LocalPosition = start };
            var cam = new SceneObject("MainCamera");
            // Without keepWorld the camera takes its local zero under the root, which puts it at
            // the rig's own position.
            cam.SetParent(root, keepWorld: false);
            SceneObject? overlay = null;
            if (withFade)
            {
                overlay = new SceneObject("Fade");
                overlay.AddBehaviour(new ScreenFade());
                // The overlay starts switched off so that a test can see FadeToBlack switch it on.
                overlay.SetActive(false);
                T.Host.Add(overlay);
            }

            Camera = root.AddBehaviour(new CameraManager
            {
                mainCam = cam,
                initialTransform = startSpot,
                offsetObject = reference,
                modifierOffsetLerpCoeff = lerpPerSecond,
                modifiedOffsetCoeff = coeff,
                fadeToBlackCanvasObj = overlay,
            });
            T.Host.Add(startSpot);
            T.Host.Add(reference);
            T.Host.Add(root);
            // One frame passes before a test touches the camera, so it works with a rig the host
            // has already taken up.
            T.RunFrames(1);
        }

        public GameTestHost T { get; }

        public CameraManager Camera { get; }

        public Vector3 Position => Camera.SceneObject.Position;

        public SceneObject Object(string name, Vector3 position) =>
            T.Host.Add(new SceneObject(name) { LocalPosition = position });

        public void Dispose() => T.Dispose();
    }
}
