using Gridiron.Engine.Scene;

namespace Gridiron.Engine.UI;

/// <summary>How an image is cut by its <see cref="Image.FillAmount"/>.</summary>
public enum FillMethod
{
    /// <summary>Always whole.</summary>
    None,

    /// <summary>Filled from the left edge towards the right.</summary>
    Horizontal,

    /// <summary>A pie filled clockwise from the top.</summary>
    Radial360,
}

/// <summary>A coloured (optionally textured, rounded, partly filled) rectangle: panels, bars, icons, dims.</summary>
public sealed class Image : UIElement
{
    private float fillAmount = 1f;

    /// <summary>The fill colour, or the tint of the texture.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The key of a texture the desktop loads from content, or null for a flat colour.</summary>
    public string? Texture { get; set; }

    /// <summary>The shown part, 0 to 1, cut as <see cref="FillMethod"/> says.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>How <see cref="FillAmount"/> cuts the image.</summary>
    public FillMethod FillMethod { get; set; }

    /// <summary>Corner radius in reference pixels; 0 draws square corners.</summary>
    public float CornerRadius { get; set; }
}
