using Gridiron.Engine.Scene;

namespace Gridiron.Engine.Rendering;

/// <summary>A full-screen colour laid over the whole frame, UI included, at <see cref="Opacity"/>.</summary>
public sealed class ScreenFade : Behaviour
{
    /// <summary>0 is invisible, 1 hides the frame completely.</summary>
    public float Opacity { get; set; }

    /// <summary>The colour faded to.</summary>
    public Color Color { get; set; } = Color.Black;
}
