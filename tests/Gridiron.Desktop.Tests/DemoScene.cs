/*
 * Fills a GameHost with a fixed scene that exercises the renderer. Build creates the world objects
 * first, among them two rows of players made by Figure, and ends with BuildUi for the screen
 * overlay. Figure assembles one player as a tree of parts hanging from the hips and depends on
 * nothing else in the scene. Marker is static state shared by whoever uses the scene: it refers to
 * the ring from the latest Build.
 */
using System.Numerics;
using Gridiron.Engine;
using Gridiron.Engine.Rendering;
using Gridiron.Engine.Scene;
using Gridiron.Engine.UI;
using Gridiron.Game.Presentation;
using Color = Gridiron.Engine.Scene.Color;

namespace Gridiron.Desktop.Tests;

/// <summary>A small scene with everything the renderer draws: field, camera, figures, ball, markers and a UI.</summary>
internal static class DemoScene
{
    /// <summary>
    /// The fourth value is alpha: at 230 of 255 about a tenth of the background shows through, so
    /// panel pixels on screen need not equal this colour exactly.
    /// </summary>
    public static readonly Color PanelColor = new(12, 16, 28, 230);
    public static readonly Color ButtonColor = new(40, 90, 200);
    public static readonly Color RingColor = new(255, 200, 0);

    /// <summary>
    /// Null until Build has run. Building a second host replaces it, so it then no longer refers to
    /// the first host's ring.
    /// </summary>
    public static SceneObject? Marker { get; private set; }

    public static void Build(GameHost host)
    {
        var field = host.CreateObject("Field");
        field.AddBehaviour(new FieldVisual { HomeName = "RAMS", AwayName = "OWLS" });

        var cam = host.CreateObject("Camera");
        cam.Position = new Vector3(16f, 8f, -9f);
        // The position has to be set before this call, since the direction to the target depends
        // on where the camera stands.
        cam.LookAt(new Vector3(1f, 0.5f, 4f));
        cam.AddBehaviour(new CameraView { FieldOfView = 45f });

        // An object with no render description at all: the renderer must simply skip it.
        host.CreateObject("Empty").AddBehaviour(new Gridiron.Engine.UI.CanvasGroup());

        var home = new Color(150, 28, 40);
        var away = new Color(235, 235, 240);
        // Five pairs stand 2.2 apart at x = -4, -1.8, 0.4, 2.6 and 4.8. The home row at z = 2
        // faces +z and the away row at z = 6 is turned by 180 degrees, so the two rows face each
        // other.
        for (var i = 0; i < 5; i++)
        {
            Figure(host, $"Home{i}", new Vector3(-4f + (i * 2.2f), 0f, 2f), home, new Color(210, 170, 40), 0f);
            Figure(host, $"Away{i}", new Vector3(-4f + (i * 2.2f), 0f, 6f), away, new Color(20, 40, 110), 180f);
        }

        var ball = host.CreateObject("Ball");
        ball.Position = new Vector3(0.6f, 1.2f, 2.4f);
        var bv = ball.AddBehaviour(new ModelVisual { ShadowRadius = 0.3f });
        bv.AddPart("Ball", VisualShape.Sphere, new Vector3(0.3f, 0.3f, 0.5f), Vector3.Zero, new Color(120, 60, 25));

        var sparks = host.CreateObject("Sparks");
        sparks.Position = new Vector3(3f, 1.2f, 4f);
        sparks.AddBehaviour(new Gridiron.Engine.Particles.ParticleSystem
        {
            BurstCount = 40, Loop = true, Lifetime = 2f, MinSpeed = 1f, MaxSpeed = 2.5f, Spread = 60f, StartSize = 0.35f,
            StartColor = new Color(255, 190, 60), EndColor = new Color(255, 80, 20, 0),
        });

        Marker = host.CreateObject("Ring");
        // The same spot as Home0, so the ring lies around that figure's feet. Moving the row means
        // moving this too.
        Marker.Position = new Vector3(-4f, 0f, 2f);
        Marker.AddBehaviour(new GroundMarker { Shape = GroundMarkerShape.Ring, Radius = 1.1f, Width = 0.25f, Color = RingColor });
        var cone = host.CreateObject("Cone");
        // Home2's place: -4 + 2 * 2.2 = 0.4, so the cone opens from that figure towards the away
        // row.
        cone.Position = new Vector3(0.4f, 0f, 2f);
        cone.AddBehaviour(new GroundMarker { Shape = GroundMarkerShape.Pie, Radius = 8f, Fill = 0.22f, Color = new Color(120, 200, 255, 70) });
        // A turned cone: forward is +x after a yaw of 90 degrees.
        var turned = host.CreateObject("TurnedCone");
        turned.Position = new Vector3(6f, 0f, -3f);
        turned.Rotation = MathUtil.Yaw(90f);
        turned.AddBehaviour(new GroundMarker { Shape = GroundMarkerShape.Pie, Radius = 4f, Fill = 0.2f, Color = new Color(120, 200, 255, 90) });
        var range = host.CreateObject("Range");
        range.Position = new Vector3(4.4f, 0f, 6f);
        range.AddBehaviour(new GroundMarker { Shape = GroundMarkerShape.Ring, Radius = 4f, Width = 0.1f, Color = new Color(230, 40, 40, 200) });

        BuildUi(host);
    }

    public static void Figure(GameHost host, string name, Vector3 at, Color jersey, Color helmet, float yaw)
    {
        var o = host.CreateObject(name);
        o.Position = at;
        o.Rotation = MathUtil.Yaw(yaw);
        var v = o.AddBehaviour(new ModelVisual());
        var pants = new Color(225, 225, 225);
        var skin = new Color(205, 160, 120);
        // Offsets are relative to the parent part. With the hips at 1.0 the torso's centre is at
        // 1.46 and the helmet's at 2.06, so raising the hips lifts the whole figure.
        var hips = v.AddPart("Hips", VisualShape.Box, new Vector3(0.5f, 0.3f, 0.3f), new Vector3(0, 1.0f, 0), pants);
        var torso = v.AddPart("Torso", VisualShape.Box, new Vector3(0.62f, 0.62f, 0.36f), new Vector3(0, 0.46f, 0), jersey, hips);
        v.AddPart("Pads", VisualShape.Box, new Vector3(0.78f, 0.16f, 0.42f), new Vector3(0, 0.28f, 0), jersey, torso);
        v.AddPart("Neck", VisualShape.Cylinder, new Vector3(0.14f, 0.12f, 0.14f), new Vector3(0, 0.38f, 0), skin, torso);
        v.AddPart("Helmet", VisualShape.Sphere, new Vector3(0.36f, 0.36f, 0.38f), new Vector3(0, 0.6f, 0), helmet, torso);
        v.AddPart("Facemask", VisualShape.Box, new Vector3(0.24f, 0.08f, 0.06f), new Vector3(0, 0.54f, 0.18f), new Color(40, 40, 40), torso);
        // The step of 2 visits just -1 and 1, one pass for each side of the body.
        for (var side = -1; side <= 1; side += 2)
        {
            // Half a radian, about 29 degrees, with the sign of the side. The leg takes the
            // inverse, so the arm and leg of one side swing opposite ways, as in a stride.
            var swing = Quaternion.CreateFromAxisAngle(Vector3.UnitX, side * 0.5f);
            v.AddPart("Arm", VisualShape.Capsule, new Vector3(0.16f, 0.62f, 0.16f), new Vector3(side * 0.42f, 0.02f, 0), jersey, torso, swing);
            v.AddPart("Leg", VisualShape.Capsule, new Vector3(0.2f, 0.95f, 0.2f), new Vector3(side * 0.14f, -0.5f, 0), pants, hips, Quaternion.Inverse(swing));
        }
    }

    private static void BuildUi(GameHost host)
    {
        var root = host.CreateObject("Hud");
        // The canvas sits on the root, and the panel, button and pie are created beneath it so
        // that they belong to it.
        root.AddBehaviour(new Canvas());

        var panel = host.CreateObject("Scoreboard", root);
        var img = panel.AddBehaviour(new Image { Color = PanelColor, CornerRadius = 10f, Size = new Vector2(600, 56), AnchoredPosition = new Vector2(0, 12) });
        img.AnchorTo(new Vector2(0.5f, 0f));
        var score = host.CreateObject("Score", panel);
        var t = score.AddBehaviour(new Text { Value = "RAMS 14   OWLS 10", FontSize = 32, Color = Color.White, Effect = TextEffect.Shadow });
        t.StretchToParent();
        var clock = host.CreateObject("Clock", panel);
        var c = clock.AddBehaviour(new Text { Value = "Q3 07:42", FontSize = 18, Color = new Color(255, 205, 60), Alignment = TextAlignment.Right });
        c.StretchToParent(14f);

        var button = host.CreateObject("PlayButton", root);
        var b = button.AddBehaviour(new Button { Text = "PLAY", NormalColor = ButtonColor, TextColor = Color.White, Size = new Vector2(200, 64), AnchoredPosition = new Vector2(-24, -24) });
        // Anchors run from (0, 0) at the top left to (1, 1) at the bottom right. An element at the
        // right or bottom edge therefore needs a negative offset to move inwards, here 24 on both
        // axes.
        b.AnchorTo(new Vector2(1f, 1f));

        var pie = host.CreateObject("Pie", root);
        var p = pie.AddBehaviour(new Image { Color = new Color(90, 220, 120), FillMethod = FillMethod.Radial360, FillAmount = 0.7f, Size = new Vector2(80, 80), AnchoredPosition = new Vector2(24, -24) });
        p.AnchorTo(new Vector2(0f, 1f));
    }
}
