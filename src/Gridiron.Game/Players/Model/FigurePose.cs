using System.Numerics;
using Gridiron.Engine.Animation;
using Gridiron.Engine.Physics;
using Gridiron.Engine.Scene;

namespace Gridiron.Game.Players.Model;

/// <summary>
/// Poses the figure's limbs every physics step from the animator's "Run" and "Dance" and the carry rig's weight:
/// a run cycle, an idle stance, a dance, and the arms closing round the ball. A disabled animator (a ragdoll)
/// leaves the limbs to physics.
/// </summary>
/// <remarks>
/// The limbs are flat children of the model; their placement is worked out here from a joint chain (pelvis, torso,
/// shoulders, elbows, hips, knees), so the limb bodies follow the pose while kinematic and the ragdoll joints join
/// the same points.
/// </remarks>
public sealed class FigurePose : Behaviour, IFixedUpdate
{
    /// <summary>Limb indices.</summary>
    public const int Torso = 0, Head = 1, UpperArmL = 2, ForeArmL = 3, UpperArmR = 4, ForeArmR = 5, ThighL = 6, ShinL = 7, ThighR = 8, ShinR = 9;

    private const float hipHeight = 0.93f;
    private const float upperArmLength = 0.3f;
    private const float foreArmLength = 0.3f;
    private const float thighLength = 0.45f;
    private const float shinLength = 0.45f;
    private const float blendRate = 7f;

    private static readonly Vector3 neck = new(0f, 0.64f, 0f);
    private static readonly Vector3 shoulderL = new(-0.3f, 0.55f, 0f);
    private static readonly Vector3 shoulderR = new(0.3f, 0.55f, 0f);
    private static readonly Vector3 hipL = new(-0.12f, 0f, 0f);
    private static readonly Vector3 hipR = new(0.12f, 0f, 0f);

    private float run;
    private float dance;
    private float carry;
    private float phase;

    // The animator's parameter ids, taken for the animator they were read from.
    private Animator? idsOf;
    private int runId;
    private int danceId;

    /// <summary>The animator whose parameters drive the pose.</summary>
    public Animator? animator;

    /// <summary>The carry rig: 1 closes the arms round the ball.</summary>
    public RigWeight? rig;

    /// <summary>The limbs in <see cref="PlayerFigure.LimbNames"/> order.</summary>
    public SceneObject[] limbs = [];

    /// <summary>Join the limb bodies for the ragdoll when the figure is made.</summary>
    public bool joinLimbs;

    /// <summary>The ragdoll joints made for the figure, parents before children.</summary>
    public List<RagdollJoint> joints = [];

    /// <summary>The limb's joint in the rest pose, relative to the model.</summary>
    public static Vector3 RestPosition(int limb)
    {
        var pelvis = new Vector3(0f, hipHeight, 0f);
        return limb switch
        {
            Head => pelvis + neck,
            UpperArmL => pelvis + shoulderL,
            ForeArmL => pelvis + shoulderL - new Vector3(0f, upperArmLength, 0f),
            UpperArmR => pelvis + shoulderR,
            ForeArmR => pelvis + shoulderR - new Vector3(0f, upperArmLength, 0f),
            ThighL => pelvis + hipL,
            ShinL => pelvis + hipL - new Vector3(0f, thighLength, 0f),
            ThighR => pelvis + hipR,
            ShinR => pelvis + hipR - new Vector3(0f, thighLength, 0f),
            _ => pelvis,
        };
    }

    /// <summary>How far the limb reaches down from its joint.</summary>
    public static float LimbLength(int limb) => limb switch
    {
        UpperArmL or UpperArmR => upperArmLength,
        ForeArmL or ForeArmR => foreArmLength,
        ThighL or ThighR => thighLength,
        ShinL or ShinR => shinLength,
        Head => 0.3f,
        _ => 0.7f,
    };

    /// <summary>The limb's mass in kilograms (the throw scales with it).</summary>
    public static float LimbMass(int limb) => limb switch
    {
        Torso => 22f,
        Head => 5f,
        UpperArmL or UpperArmR => 2.5f,
        ForeArmL or ForeArmR => 2f,
        ThighL or ThighR => 8f,
        _ => 4f,
    };

    /// <inheritdoc/>
    public override void OnCreate()
    {
        if (joinLimbs && limbs.Length == PlayerFigure.LimbNames.Length)
        {
            JoinLimbs();
        }
    }

    /// <inheritdoc/>
    public override void OnStart()
    {
        // Players start their strides out of step with each other, without drawing from the match's random numbers.
        var p = SceneObject.Position;
        phase = (MathF.Abs((p.X * 0.37f) + (p.Z * 0.61f)) % 1f) * MathF.Tau;
        ApplyPose(0f);
    }

    /// <inheritdoc/>
    public void FixedUpdate() => ApplyPose(Time.FixedDeltaTime);

    /// <summary>Blends towards the animator's state by <paramref name="dt"/> seconds and places the limbs.</summary>
    public void ApplyPose(float dt)
    {
        if (!animator.IsAlive() || !animator.Enabled || limbs.Length != PlayerFigure.LimbNames.Length)
        {
            return;
        }

        if (!ReferenceEquals(idsOf, animator))
        {
            (idsOf, runId, danceId) = (animator, animator.BoolId("Run"), animator.BoolId("Dance"));
        }

        var step = dt <= 0f ? 1f : Math.Clamp(blendRate * dt, 0f, 1f);
        run = MathUtil.Lerp(run, animator.GetBool(runId) ? 1f : 0f, step);
        dance = MathUtil.Lerp(dance, animator.GetBool(danceId) ? 1f : 0f, step);
        carry = MathUtil.Lerp(carry, rig.IsAlive() ? rig.Weight : 0f, Math.Clamp(step * 1.5f, 0f, 1f));
        phase += dt * MathF.Tau * MathUtil.Lerp(0.5f, 1.7f, run);
        if (phase > MathF.Tau * 1000f)
        {
            phase -= MathF.Tau * 1000f;
        }

        var t = (float)Time.TimeAsDouble;
        var s = MathF.Sin(phase);
        var c = MathF.Cos(phase);

        // Idle, run and dance, mixed by their weights; the dance wins over the others.
        var idle = 1f - run;
        var bob = (idle * 0.01f * MathF.Sin(t * 2.2f)) + (run * 0.05f * MathF.Abs(c)) - (run * 0.03f);
        var lean = run * 11f;

        // The dance sways the hips; without it the turn by nothing is the identity, bit for bit, and costs nothing.
        var pelvisRot = Quaternion.Identity;
        var thighL = run * 38f * s;
        var thighR = -thighL;
        var kneeL = 5f + (run * (12f + (50f * Bend(phase + 1.6f))));
        var kneeR = 5f + (run * (12f + (50f * Bend(phase + 1.6f + MathF.PI))));
        var armSwingL = -run * 32f * s;
        var armSwingR = -armSwingL;
        var armOut = 7f - (run * 2f);
        var armOutL = armOut;
        var armOutR = armOut;
        var elbowL = 12f + (run * 70f);
        var elbowR = elbowL;
        var headNod = 0f;

        if (dance > 0.001f)
        {
            var beat = t * MathF.Tau * 1.3f;
            var d = dance;
            bob = MathUtil.Lerp(bob, 0.07f * MathF.Abs(MathF.Sin(beat)) - 0.04f, d);
            lean = MathUtil.Lerp(lean, 4f * MathF.Sin(beat * 0.5f), d);
            pelvisRot = Yaw(d * 18f * MathF.Sin(beat * 0.5f));
            thighL = MathUtil.Lerp(thighL, 12f * MathF.Sin(beat), d);
            thighR = MathUtil.Lerp(thighR, -12f * MathF.Sin(beat), d);
            kneeL = MathUtil.Lerp(kneeL, 25f * MathF.Abs(MathF.Sin(beat)), d);
            kneeR = MathUtil.Lerp(kneeR, 25f * MathF.Abs(MathF.Sin(beat)), d);
            armSwingL = MathUtil.Lerp(armSwingL, 0f, d);
            armSwingR = MathUtil.Lerp(armSwingR, 0f, d);
            armOutL = MathUtil.Lerp(armOutL, 150f + (20f * MathF.Sin(beat)), d);
            armOutR = MathUtil.Lerp(armOutR, 150f - (20f * MathF.Sin(beat)), d);
            elbowL = MathUtil.Lerp(elbowL, 35f + (25f * MathF.Sin(beat * 2f)), d);
            elbowR = MathUtil.Lerp(elbowR, 35f - (25f * MathF.Sin(beat * 2f)), d);
            headNod = d * 12f * MathF.Sin(beat * 2f);
        }

        // Carrying: the right arm tucks the ball against the chest, the left closes over it; a dance lets go.
        var tuck = carry * (1f - dance);
        if (tuck > 0.001f)
        {
            armSwingR = MathUtil.Lerp(armSwingR, 38f, tuck);
            armOutR = MathUtil.Lerp(armOutR, -8f, tuck);
            elbowR = MathUtil.Lerp(elbowR, 100f, tuck);
            armSwingL = MathUtil.Lerp(armSwingL, (armSwingL * 0.4f) + 20f, tuck * 0.6f);
            elbowL = MathUtil.Lerp(elbowL, 90f, tuck * 0.6f);
        }

        var pelvisPos = new Vector3(0f, hipHeight + bob, 0f);
        var torsoRot = pelvisRot * Pitch(lean);
        Place(Torso, pelvisPos, torsoRot);
        Place(Head, pelvisPos + Vector3.Transform(neck, torsoRot), torsoRot * Pitch(-lean * 0.6f + headNod));
        Arm(UpperArmL, ForeArmL, pelvisPos + Vector3.Transform(shoulderL, torsoRot), torsoRot, armSwingL, -armOutL, elbowL);
        Arm(UpperArmR, ForeArmR, pelvisPos + Vector3.Transform(shoulderR, torsoRot), torsoRot, armSwingR, armOutR, elbowR);
        Leg(ThighL, ShinL, pelvisPos + Vector3.Transform(hipL, pelvisRot), pelvisRot, thighL, kneeL);
        Leg(ThighR, ShinR, pelvisPos + Vector3.Transform(hipR, pelvisRot), pelvisRot, thighR, kneeR);
    }

    /// <summary>0 at the straight leg, 1 at the deepest bend of a stride.</summary>
    private static float Bend(float x) => 0.5f + (0.5f * MathF.Sin(x));

    /// <summary>A rotation about x; positive tips an upright part forward (+z) and swings a hanging one back.</summary>
    private static Quaternion Pitch(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathUtil.Deg2Rad);

    private static Quaternion Roll(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathUtil.Deg2Rad);

    private static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathUtil.Deg2Rad);

    private void Arm(int upper, int fore, Vector3 shoulder, Quaternion parent, float forward, float outward, float elbow)
    {
        var upperRot = parent * Roll(outward) * Pitch(-forward);
        Place(upper, shoulder, upperRot);
        Place(fore, shoulder + Vector3.Transform(new Vector3(0f, -upperArmLength, 0f), upperRot), upperRot * Pitch(-elbow));
    }

    private void Leg(int thigh, int shin, Vector3 hip, Quaternion parent, float forward, float knee)
    {
        var thighRot = parent * Pitch(-forward);
        Place(thigh, hip, thighRot);
        Place(shin, hip + Vector3.Transform(new Vector3(0f, -thighLength, 0f), thighRot), thighRot * Pitch(knee));
    }

    private void Place(int limb, Vector3 position, Quaternion rotation)
    {
        var o = limbs[limb];
        if (!o.IsAlive())
        {
            return;
        }

        o.SetLocalPose(position, Quaternion.Normalize(rotation));
    }

    /// <summary>Joins the limb bodies at their joints, in the rest pose the figure is made in.</summary>
    private void JoinLimbs()
    {
        var torso = limbs[Torso].GetBehaviour<Rigidbody>();
        if (torso is null)
        {
            return;
        }

        Join(torso, Head, 35f, -30f, 30f, up: true);
        Join(torso, UpperArmL, 80f, -45f, 45f);
        Join(torso, UpperArmR, 80f, -45f, 45f);
        Join(limbs[UpperArmL].GetBehaviour<Rigidbody>(), ForeArmL, 70f, -10f, 10f);
        Join(limbs[UpperArmR].GetBehaviour<Rigidbody>(), ForeArmR, 70f, -10f, 10f);
        Join(torso, ThighL, 60f, -20f, 20f);
        Join(torso, ThighR, 60f, -20f, 20f);
        Join(limbs[ThighL].GetBehaviour<Rigidbody>(), ShinL, 70f, -5f, 5f);
        Join(limbs[ThighR].GetBehaviour<Rigidbody>(), ShinR, 70f, -5f, 5f);
    }

    private void Join(Rigidbody? parent, int limb, float swing, float twistMin, float twistMax, bool up = false)
    {
        var child = limbs[limb].GetBehaviour<Rigidbody>();
        if (parent is null || child is null)
        {
            return;
        }

        var o = limbs[limb];
        var axis = Vector3.Transform(up ? Vector3.UnitY : -Vector3.UnitY, o.Rotation);
        joints.Add(Host.Physics.CreateJoint(parent, child, o.Position, axis, swing, twistMin, twistMax));
    }
}
