using Gridiron.Engine.Scene;

namespace Gridiron.Engine.Rendering;

/// <summary>The form of a <see cref="GroundMarker"/>.</summary>
public enum GroundMarkerShape
{
    /// <summary>An outline circle <see cref="GroundMarker.Width"/> wide, inside <see cref="GroundMarker.Radius"/>.</summary>
    Ring,

    /// <summary>A filled circle.</summary>
    Disc,

    /// <summary>A filled sector centred on the object's forward axis.</summary>
    Pie,

    /// <summary>An outline square standing on one corner, <see cref="GroundMarker.Width"/> wide, its tip on the forward axis.</summary>
    Diamond,
}

/// <summary>How a ring is drawn, so markers differ in shape and not only in colour.</summary>
public enum GroundMarkerPattern
{
    /// <summary>One unbroken line.</summary>
    Solid,

    /// <summary>Evenly broken into dashes.</summary>
    Dashed,

    /// <summary>Unbroken, with four notches pointing outwards on the diagonals (seen beside and behind a player).</summary>
    Notched,

    /// <summary>Two unbroken rings, the inner one at about three fifths of the radius.</summary>
    Double,
}

/// <summary>A flat decal on the field under its object: the selection ring, a pass range circle, a cone.</summary>
/// <remarks>
/// Drawn every frame while the object is active, after the field and before the figures, without depth writes,
/// so figures hide it and overlapping markers need no sorting. It lies at <see cref="Height"/> above the field
/// at the object's x and z, turned with the object's yaw. One marked <see cref="OverHead"/> is drawn a second time,
/// as a small sign of its own shape and colour over the player's head, after the figures.
/// </remarks>
public sealed class GroundMarker : Behaviour
{
    /// <summary>Where the sign over a player's head hangs: its tip this far above the ground marker, just over the helmet.</summary>
    public const float OverHeadHeight = 2.0f;

    /// <summary>The sign's height in pixels of a 720-pixel-high picture (it scales with the picture's height).</summary>
    public const float OverHeadPixels = 15f;

    /// <summary>Ring, disc or pie.</summary>
    public GroundMarkerShape Shape { get; set; } = GroundMarkerShape.Ring;

    /// <summary>Outer radius in world units.</summary>
    public float Radius { get; set; } = 1f;

    /// <summary>Thickness of a ring in world units (ignored by discs and pies).</summary>
    public float Width { get; set; } = 0.15f;

    /// <summary>Fraction of the full circle drawn, 0 to 1, centred on the object's forward axis (a pie of 0.25 is a 90° cone).</summary>
    public float Fill { get; set; } = 1f;

    /// <summary>The colour; use alpha for a translucent range display.</summary>
    public Color Color { get; set; } = Color.Yellow;

    /// <summary>How a <see cref="GroundMarkerShape.Ring"/> is drawn (other shapes ignore it).</summary>
    public GroundMarkerPattern Pattern { get; set; } = GroundMarkerPattern.Solid;

    /// <summary>Height of the field surface the marker lies on, in world units.</summary>
    public float Height { get; set; }

    /// <summary>
    /// Also shown small over its player's head, over everything drawn in the field: the marker that says who has the
    /// ball, or which player is the user's, stays in sight when bodies pile up on the one on the ground.
    /// </summary>
    public bool OverHead { get; set; }
}
