using Gridiron.Engine.Scene;

namespace Gridiron.Engine.Rendering;

/// <summary>A short text hanging over its object in the picture: a player's name and number above his head.</summary>
/// <remarks>
/// The desktop draws every enabled label of an active object after the 3D picture, centred on the point
/// <see cref="Height"/> above the object as the camera sees it, at the same size at any distance, over the figures and
/// under the screen's UI. A point behind the camera draws nothing.
/// </remarks>
public sealed class WorldLabel : Behaviour
{
    /// <summary>The text.</summary>
    public string Text { get; set; } = string.Empty;

    /// <summary>Height above the object's origin, in world units.</summary>
    public float Height { get; set; } = 2.4f;

    /// <summary>The text's height in pixels of a 720-pixel-high picture (it scales with the picture's height).</summary>
    public float FontSize { get; set; } = 20f;

    /// <summary>The text's colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The colour of the thin outline that keeps it readable over grass and stands.</summary>
    public Color OutlineColor { get; set; } = new(0, 0, 0, 200);
}
