using System.Numerics;
using Gridiron.Engine.Animation;
using Gridiron.Engine.Particles;
using Gridiron.Engine.Physics;
using Gridiron.Engine.Rendering;
using Gridiron.Engine.Scene;
using Gridiron.Game.League.Records;

namespace Gridiron.Game.Players.Model;

/// <summary>Which of a team's three model templates to build.</summary>
public enum FigureKind
{
    /// <summary>The model every player of the team wears: limbs with kinematic bodies and colliders for the ragdoll.</summary>
    Player,

    /// <summary>The celebration copy of the scoring side; dances when its "Dance" parameter is set.</summary>
    Dance,

    /// <summary>The celebration copy of the other side; stands idle.</summary>
    Idle,
}

/// <summary>
/// Builds a team's player figure: ten limbs (torso, head with helmet, upper and lower arms, thighs and shins) in the
/// team's colours, posed each step by <see cref="FigurePose"/>. The player figure carries the ragdoll, carry rig,
/// particle switch and carry point; the celebration figures only the animator, the pose and the look.
/// </summary>
/// <remarks>The figure's origin is at its feet, facing +z; it is about 1.9 units tall.</remarks>
public static class PlayerFigure
{
    /// <summary>Name of the limb parent objects, in <see cref="FigurePose"/>'s limb order.</summary>
    public static readonly string[] LimbNames =
    [
        "Torso", "Head", "UpperArmL", "ForeArmL", "UpperArmR", "ForeArmR", "ThighL", "ShinL", "ThighR", "ShinR",
    ];

    private static readonly Color skin = Color.Parse("#B98060");
    private static readonly Color mask = Color.Parse("#3A3F46");
    private static readonly Color shoe = Color.Parse("#1C1C20");
    private static readonly Color sock = Color.Parse("#EDEDED");

    /// <summary>Gives every team of the table its three model templates, dressed in the team's colours.</summary>
    public static void DressTeams(TeamRepo teamRepo)
    {
        ArgumentNullException.ThrowIfNull(teamRepo);
        foreach (var unit in teamRepo.list)
        {
            var team = unit;
            team.charModel = () => Build(team, FigureKind.Player);
            team.danceModel = () => Build(team, FigureKind.Dance);
            team.idleModel = () => Build(team, FigureKind.Idle);
        }
    }

    /// <summary>A fresh, inert figure tree in the team's colours.</summary>
    public static SceneObject Build(TeamUnit team, FigureKind kind)
    {
        ArgumentNullException.ThrowIfNull(team);
        return Build(team.primary, team.secondary, team.helmet, kind, team.name);
    }

    /// <summary>A fresh, inert figure tree: jersey, pants and helmet colours.</summary>
    public static SceneObject Build(Color jersey, Color pants, Color helmet, FigureKind kind, string teamName = "")
    {
        var root = new SceneObject(kind switch
        {
            FigureKind.Dance => "DanceModel",
            FigureKind.Idle => "IdleModel",
            _ => "Model",
        });
        var animator = root.AddBehaviour(new Animator());
        animator.SetBool("Run", false);
        if (kind == FigureKind.Dance)
        {
            animator.SetBool("Dance", false);
        }

        var rig = root.AddBehaviour(new RigWeight());
        var limbs = new SceneObject[LimbNames.Length];
        var pads = Shade(jersey, 0.82f);
        for (var i = 0; i < limbs.Length; i++)
        {
            var limb = new SceneObject(LimbNames[i]);
            limb.SetParent(root, keepWorld: false);
            limb.LocalPosition = FigurePose.RestPosition(i);
            limbs[i] = limb;
        }

        Dress(limbs, jersey, pads, pants, helmet);
        var carryPoint = new SceneObject("CarryPoint");
        carryPoint.SetParent(limbs[FigurePose.ForeArmR], keepWorld: false);
        carryPoint.LocalPosition = new Vector3(-0.04f, -0.28f, 0.1f);

        var dust = new SceneObject("SpeedTrail");
        dust.SetParent(root, keepWorld: false);
        dust.LocalPosition = new Vector3(0f, 0.15f, -0.15f);
        // Set up in initialisers, not configuring lambdas: a figure is built every play, and a lambda that captures
        // makes a closure and a delegate each time.
        dust.AddBehaviour(new ParticleSystem
        {
            Loop = true,
            BurstCount = 0,
            EmissionRate = 14f,
            Lifetime = 0.45f,
            LifetimeVariation = 0.15f,
            MinSpeed = 0.3f,
            MaxSpeed = 0.9f,
            Direction = new Vector3(0f, 1f, -0.6f),
            Spread = 35f,
            EmitterRadius = 0.2f,
            StartSize = 0.12f,
            EndSize = 0f,
            StartColor = jersey.WithAlpha(0.55f),
            EndColor = jersey.WithAlpha(0f),
            MaxParticles = 24,
        });

        root.AddBehaviour(new RigController { carrierRig = rig });
        root.AddBehaviour(new VFXController { accParticle = dust });
        root.AddBehaviour(new CarryPointManager { ballCarryPoint = carryPoint });
        if (kind == FigureKind.Player)
        {
            AddRagdollBodies(limbs);
            root.AddBehaviour(new RagdollController { anim = animator });
        }

        root.AddBehaviour(new FigurePose
        {
            animator = animator,
            rig = rig,
            limbs = limbs,
            joinLimbs = kind == FigureKind.Player,
        });
        _ = teamName;
        return root;
    }

    private static void Dress(SceneObject[] limbs, Color jersey, Color pads, Color pants, Color helmet)
    {
        var torso = limbs[FigurePose.Torso].AddBehaviour(new ModelVisual { ShadowRadius = 0.55f });
        torso.AddPart("Pelvis", VisualShape.Box, new Vector3(0.4f, 0.22f, 0.26f), new Vector3(0f, 0.03f, 0f), pants);
        torso.AddPart("Jersey", VisualShape.Box, new Vector3(0.46f, 0.5f, 0.28f), new Vector3(0f, 0.36f, 0f), jersey);
        torso.AddPart("Pads", VisualShape.Box, new Vector3(0.64f, 0.14f, 0.36f), new Vector3(0f, 0.56f, 0f), pads);
        torso.AddPart("Number", VisualShape.Box, new Vector3(0.2f, 0.16f, 0.02f), new Vector3(0f, 0.4f, -0.145f), pants);
        torso.AddPart("Neck", VisualShape.Cylinder, new Vector3(0.11f, 0.1f, 0.11f), new Vector3(0f, 0.64f, 0f), skin);

        var head = limbs[FigurePose.Head].AddBehaviour(new ModelVisual { CastShadow = false });
        head.AddPart("Face", VisualShape.Sphere, new Vector3(0.2f, 0.22f, 0.2f), new Vector3(0f, 0.13f, 0.02f), skin);
        head.AddPart("Helmet", VisualShape.Sphere, new Vector3(0.3f, 0.29f, 0.32f), new Vector3(0f, 0.16f, -0.01f), helmet);
        head.AddPart("Stripe", VisualShape.Box, new Vector3(0.05f, 0.02f, 0.3f), new Vector3(0f, 0.305f, -0.01f), pants);
        head.AddPart("FaceMask", VisualShape.Box, new Vector3(0.2f, 0.035f, 0.035f), new Vector3(0f, 0.08f, 0.16f), mask);
        head.AddPart("MaskBar", VisualShape.Box, new Vector3(0.035f, 0.11f, 0.035f), new Vector3(0f, 0.12f, 0.165f), mask);

        for (var side = 0; side < 2; side++)
        {
            var upper = limbs[side == 0 ? FigurePose.UpperArmL : FigurePose.UpperArmR].AddBehaviour(new ModelVisual { CastShadow = false });
            upper.AddPart("Sleeve", VisualShape.Capsule, new Vector3(0.14f, 0.34f, 0.14f), new Vector3(0f, -0.15f, 0f), jersey);
            var fore = limbs[side == 0 ? FigurePose.ForeArmL : FigurePose.ForeArmR].AddBehaviour(new ModelVisual { CastShadow = false });
            fore.AddPart("Arm", VisualShape.Capsule, new Vector3(0.11f, 0.3f, 0.11f), new Vector3(0f, -0.13f, 0f), skin);
            fore.AddPart("Glove", VisualShape.Sphere, new Vector3(0.12f, 0.12f, 0.12f), new Vector3(0f, -0.29f, 0f), pants);
            var thigh = limbs[side == 0 ? FigurePose.ThighL : FigurePose.ThighR].AddBehaviour(new ModelVisual { CastShadow = false });
            thigh.AddPart("Pants", VisualShape.Capsule, new Vector3(0.19f, 0.52f, 0.19f), new Vector3(0f, -0.22f, 0f), pants);
            var shin = limbs[side == 0 ? FigurePose.ShinL : FigurePose.ShinR].AddBehaviour(new ModelVisual { CastShadow = false });
            shin.AddPart("Sock", VisualShape.Capsule, new Vector3(0.14f, 0.44f, 0.14f), new Vector3(0f, -0.2f, 0f), sock);
            shin.AddPart("Shoe", VisualShape.Box, new Vector3(0.13f, 0.09f, 0.27f), new Vector3(0f, -0.44f, 0.05f), shoe);
        }
    }

    private static void AddRagdollBodies(SceneObject[] limbs)
    {
        for (var i = 0; i < limbs.Length; i++)
        {
            var limb = limbs[i];
            var length = FigurePose.LimbLength(i);
            switch (i)
            {
                case FigurePose.Torso:
                    limb.AddBehaviour(new BoxCollider { Size = new Vector3(0.46f, 0.72f, 0.3f), Center = new Vector3(0f, 0.33f, 0f) });
                    break;
                case FigurePose.Head:
                    limb.AddBehaviour(new SphereCollider { Radius = 0.15f, Center = new Vector3(0f, 0.15f, 0f) });
                    break;
                default:
                    var radius = i is FigurePose.ThighL or FigurePose.ThighR ? 0.09f : i is FigurePose.ShinL or FigurePose.ShinR ? 0.07f : 0.06f;
                    limb.AddBehaviour(new CapsuleCollider { Radius = radius, Height = length + (2f * radius), Center = new Vector3(0f, -length / 2f, 0f) });
                    break;
            }

            var mass = FigurePose.LimbMass(i);
            limb.AddBehaviour(new Rigidbody { Mass = mass, UseGravity = false, IsKinematic = true });
        }
    }

    private static Color Shade(Color c, float f) =>
        new((byte)(c.R * f), (byte)(c.G * f), (byte)(c.B * f), c.A);
}
