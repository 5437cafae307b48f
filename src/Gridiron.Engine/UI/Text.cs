using Gridiron.Engine.Scene;

namespace Gridiron.Engine.UI;

/// <summary>Where a text sits inside its rectangle.</summary>
public enum TextAlignment
{
    /// <summary>Top edge, left.</summary>
    TopLeft,

    /// <summary>Top edge, centred.</summary>
    Top,

    /// <summary>Top edge, right.</summary>
    TopRight,

    /// <summary>Middle, left.</summary>
    Left,

    /// <summary>Middle, centred.</summary>
    Center,

    /// <summary>Middle, right.</summary>
    Right,

    /// <summary>Bottom edge, left.</summary>
    BottomLeft,

    /// <summary>Bottom edge, centred.</summary>
    Bottom,

    /// <summary>Bottom edge, right.</summary>
    BottomRight,
}

/// <summary>An optional effect drawn behind a text to keep it readable over the field.</summary>
public enum TextEffect
{
    /// <summary>Plain text.</summary>
    None,

    /// <summary>A one-pixel ring of <see cref="Text.EffectColor"/> around the glyphs.</summary>
    Outline,

    /// <summary>A copy in <see cref="Text.EffectColor"/> offset down and right.</summary>
    Shadow,
}

/// <summary>A text label.</summary>
/// <remarks>
/// It never runs out of its rectangle: a text too wide is shortened with "…" (or wrapped, as <see cref="Overflow"/>
/// says) when the draw list is laid out, measured as the renderer draws it. Headings (28 reference pixels and more)
/// draw in the bold face at any window size.
/// </remarks>
public sealed class Text : UIElement
{
    /// <summary>Texts this size and larger, in reference pixels, draw bold unless <see cref="Bold"/> says otherwise.</summary>
    public const float HeadingSize = 28f;

    /// <summary>The string shown; empty draws nothing.</summary>
    public string Value { get; set; } = string.Empty;

    /// <summary>Glyph height in reference pixels (scaled with the canvas).</summary>
    public float FontSize { get; set; } = 24f;

    /// <summary>The text's colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Where the text sits in the rectangle.</summary>
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>An outline or shadow behind the glyphs.</summary>
    public TextEffect Effect { get; set; }

    /// <summary>The outline's or shadow's colour.</summary>
    public Color EffectColor { get; set; } = new(0, 0, 0, 160);

    /// <summary>What a text too wide for its rectangle does.</summary>
    public TextOverflow Overflow { get; set; }

    /// <summary>True draws the bold face, false the regular; null: bold from <see cref="HeadingSize"/> up.</summary>
    public bool? Bold { get; set; }

    /// <summary>True when the text draws in the bold face.</summary>
    public bool IsBold => Bold ?? FontSize >= HeadingSize;

    internal TextFitCache Fit { get; } = new();

    internal KeyCapCache Caps { get; } = new();
}
