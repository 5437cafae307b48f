using Gridiron.Engine.Scene;

namespace Gridiron.Game.Presentation;

/// <summary>The playing field: grass, yard lines, numbers, hash marks and two named end zones.</summary>
/// <remarks>
/// The field lies flat in its object's x-z plane, centred on the object. Its length runs along the object's forward
/// (+z) axis: the home end zone is at −z, the away end zone at +z. The desktop paints its texture once per
/// change of these values.
/// </remarks>
public sealed class FieldVisual : Behaviour
{
    /// <summary>Length between the goal lines in world units (the field of play).</summary>
    public float PlayLength { get; set; } = 100f;

    /// <summary>Depth of each end zone in world units.</summary>
    public float EndZoneDepth { get; set; } = 10f;

    /// <summary>Width between the sidelines in world units.</summary>
    public float Width { get; set; } = 160f / 3f;

    /// <summary>Yards painted between the goal lines (numbers and lines are spaced by it).</summary>
    public int Yards { get; set; } = 100;

    /// <summary>The grass.</summary>
    public Color GrassColor { get; set; } = new(46, 125, 50);

    /// <summary>The alternating mowing stripes.</summary>
    public Color StripeColor { get; set; } = new(56, 142, 60);

    /// <summary>Lines and numbers.</summary>
    public Color LineColor { get; set; } = new(245, 245, 245);

    /// <summary>The home end zone (at −z).</summary>
    public Color HomeEndZoneColor { get; set; } = new(158, 26, 40);

    /// <summary>The away end zone (at +z).</summary>
    public Color AwayEndZoneColor { get; set; } = new(20, 54, 140);

    /// <summary>The word painted in the home end zone.</summary>
    public string HomeName { get; set; } = "HOME";

    /// <summary>The word painted in the away end zone.</summary>
    public string AwayName { get; set; } = "AWAY";

    /// <summary>How far the stands stand back from the sidelines and the end lines, in world units (turf lies between).</summary>
    public float StandsDistance { get; set; } = 10.5f;

    /// <summary>Total length including both end zones.</summary>
    public float TotalLength => PlayLength + (2f * EndZoneDepth);
}
