using Gridiron.Engine.Scene;

namespace Gridiron.Engine.Rendering;

/// <summary>Marks the object whose transform is the main camera: it looks along the object's forward (+z) axis, up is its +y.</summary>
/// <remarks>The desktop uses the first active <see cref="CameraView"/> of the scene; with none it shows only the background and the UI.</remarks>
public sealed class CameraView : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 50f;

    /// <summary>Colour at the top of the background behind the field.</summary>
    public Color SkyTop { get; set; } = new(24, 30, 46);

    /// <summary>Colour at the horizon.</summary>
    public Color SkyHorizon { get; set; } = new(70, 86, 112);

    /// <summary>Draw stands around the field.</summary>
    public bool ShowStands { get; set; } = true;
}
