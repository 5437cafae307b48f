using Gridiron.Engine.Scene;

namespace Gridiron.Engine.UI;

/// <summary>What a draw item is.</summary>
public enum UIDrawKind
{
    /// <summary>A filled rectangle: flat or textured, maybe rounded, maybe partly filled.</summary>
    Image,

    /// <summary>A text in a rectangle.</summary>
    Text,

    /// <summary>A filled circle inscribed in the rectangle (the joystick's base and handle).</summary>
    Circle,

    /// <summary>A rounded rectangle's outline (the keyboard focus).</summary>
    Outline,
}

/// <summary>One thing for the renderer to draw, fully resolved: window pixels, final colour, pixel font size.</summary>
/// <param name="Kind">What to draw.</param>
/// <param name="Source">The element (or joystick) it comes from.</param>
/// <param name="Rect">Where, in window pixels, y down; for a text, the box of its line.</param>
/// <param name="Color">The colour with every canvas group's alpha applied.</param>
/// <param name="Text">The string of a text item as fitted to its box (shortened, or one line of a wrapped text), otherwise null.</param>
/// <param name="FontSize">Glyph height in window pixels (text items).</param>
/// <param name="Alignment">Where the text sits in <paramref name="Rect"/>.</param>
/// <param name="Effect">Outline or shadow of a text.</param>
/// <param name="EffectColor">The effect's colour, with the groups' alpha applied.</param>
/// <param name="Texture">The texture key of an image item, or null.</param>
/// <param name="FillAmount">The shown part of an image, 0 to 1.</param>
/// <param name="FillMethod">How the fill cuts the image.</param>
/// <param name="CornerRadius">Corner radius in window pixels.</param>
/// <param name="Bold">True draws a text in the bold face.</param>
/// <param name="Thickness">The line width of an outline, in window pixels.</param>
public readonly record struct UIDrawItem(
    UIDrawKind Kind,
    object Source,
    UIRect Rect,
    Color Color,
    string? Text = null,
    float FontSize = 0f,
    TextAlignment Alignment = TextAlignment.Center,
    TextEffect Effect = TextEffect.None,
    Color EffectColor = default,
    string? Texture = null,
    float FillAmount = 1f,
    FillMethod FillMethod = FillMethod.None,
    float CornerRadius = 0f,
    bool Bold = false,
    float Thickness = 0f);
