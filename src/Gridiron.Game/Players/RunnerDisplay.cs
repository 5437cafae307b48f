using System.Numerics;
using Gridiron.Engine.Feedback;
using Gridiron.Engine.Rendering;
using Gridiron.Engine.Scene;
using Gridiron.Game.Possession;

namespace Gridiron.Game.Players;

/// <summary>
/// What a user attacker shows on the field: the ring under him (red while he holds the ball, white while he is the
/// receiver in sight), his pass range with the highlight cone in front while he holds the ball, and the punch of
/// the touchdown.
/// </summary>
public static class RunnerDisplay
{
    /// <summary>Colour of the range circle.</summary>
    public static readonly Color RangeColor = new(255, 255, 255, 90);

    /// <summary>Builds the ring, the range objects and the touchdown feedback on a user attacker's root.</summary>
    /// <remarks>Call after the carrier's pass radius is set; the circle and cone are drawn at that radius.</remarks>
    public static void Attach(SceneObject root, BallCarrier carrier, CharacterController runner, SceneObject model)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(carrier);
        ArgumentNullException.ThrowIfNull(runner);

        var ringObject = Child(root, "Ring");
        ringObject.SetActive(false);
        carrier.circleImage = ringObject.AddBehaviour(new GroundMarker { Shape = GroundMarkerShape.Ring, Radius = 0.75f, Width = 0.14f, Height = 0.01f });
        root.AddBehaviour(new Presentation.ReceiverRingPulse { ring = carrier.circleImage, holderRadius = 0.75f });
        carrier.range = Child(root, "Range");

        // The display is hidden after a tackle; its circle and cone only while the player holds the ball.
        var display = Child(root, "RangeDisplay");
        var circleObject = Child(display, "RangeCircle");
        circleObject.SetActive(false);
        runner.rangeCircleObj = display;
        runner.rangeCircle = circleObject.AddBehaviour(new GroundMarker { Shape = GroundMarkerShape.Ring, Radius = carrier.radius, Width = 0.08f, Color = RangeColor });
        var pieObject = Child(circleObject, "RangePie");
        runner.rangePie = pieObject.AddBehaviour(new GroundMarker { Shape = GroundMarkerShape.Pie, Radius = carrier.radius, Fill = 120f / 360f, Color = runner.outRangeColor });

        // The stamina bar: an arc behind the holder (towards the camera as he runs up the field), hidden until he has the ball.
        var bar = Child(root, "StaminaBar");
        bar.LocalRotation = MathUtil.Yaw(180f);
        bar.SetActive(false);
        runner.staminaBar = bar.AddBehaviour(new GroundMarker { Shape = GroundMarkerShape.Ring, Radius = 1.3f, Width = 0.26f, Height = 0.012f, Fill = 0.5f, Color = CharacterController.StaminaColor });

        carrier.scaleFeedback = root.AddBehaviour(new FeedbackPlayer
        {
            Sequence = new FeedbackSequence(new ScalePunchStep { Target = model, Amount = new Vector3(0.35f), Duration = 0.4f, Vibrato = 6 }),
        });
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name) { Layer = parent.Layer };
        o.SetParent(parent, keepWorld: false);
        return o;
    }
}
