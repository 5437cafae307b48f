using System.Numerics;
using Gridiron.Engine.Scene;

namespace Gridiron.Engine.UI;

/// <summary>How a canvas turns the window's size into its scale.</summary>
public enum CanvasScaleMode
{
    /// <summary>The reference size fitted whole inside the window: the smaller of the width and height ratios.</summary>
    Fit,

    /// <summary>A log-space blend of the width and height ratios by <see cref="Canvas.MatchWidthOrHeight"/>; may crop.</summary>
    MatchWidthOrHeight,
}

/// <summary>A layout that follows the window's shape: it moves a canvas's elements before the canvas is laid out.</summary>
public interface ICanvasArranger
{
    /// <summary>Called each time the UI lays the canvas out (to hit-test the pointer or to draw), before it does.</summary>
    /// <param name="screenSize">The window's size in pixels.</param>
    void Arrange(Vector2 screenSize);
}

/// <summary>
/// A screen canvas: the root of a tree of <see cref="UIElement"/>s, laid out at <see cref="ReferenceSize"/> and scaled
/// to the window.
/// </summary>
/// <remarks>
/// <para>By default the scale fits the reference size whole inside the window (the smaller of the two ratios), so a
/// screen authored at 1280×720 on a frame of that size, centred, never leaves any window, landscape or portrait;
/// elements anchored to the window's edges stay at their edges. <see cref="CanvasScaleMode.MatchWidthOrHeight"/>
/// blends the width and height ratios in log space instead (0 follows the width, 1 the height).</para>
/// <para>A canvas whose content is anchored to the window's edges and needs less room than the reference size (a
/// heads-up display) may set <see cref="MinimumScale"/> with <see cref="ContentSize"/>: in a window too small for the
/// fitted scale to stay readable, the scale rises towards the minimum as far as the content still fits.</para>
/// <para>Canvases draw in <see cref="SortOrder"/> (ties in creation order); later ones are on top and take the pointer
/// first. A canvas below another canvas draws on its own, in its own order.</para>
/// </remarks>
public sealed class Canvas : Behaviour
{
    /// <summary>The size, in reference pixels, that the canvas's elements are authored for.</summary>
    public Vector2 ReferenceSize { get; set; } = new(1280, 720);

    /// <summary>How the window's size becomes the scale.</summary>
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.Fit;

    /// <summary>With <see cref="CanvasScaleMode.MatchWidthOrHeight"/>: 0 scales with the width, 1 with the height, in between a log-space blend.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>The smallest scale worth keeping for legibility; 0 (the default) lets the fitted scale shrink freely.</summary>
    public float MinimumScale { get; set; }

    /// <summary>The room, in reference pixels, the content needs to stay whole; null means <see cref="ReferenceSize"/>.</summary>
    public Vector2? ContentSize { get; set; }

    /// <summary>Rearranges the canvas for the window before each layout (a menu that stacks its panels in a portrait window), or null.</summary>
    public ICanvasArranger? Arranger { get; set; }

    /// <summary>Draw order among canvases: higher draws later (on top) and is hit-tested first.</summary>
    public int SortOrder { get; set; }

    /// <summary>Window pixels per reference pixel at the window's current size.</summary>
    public float ScaleFactor => ComputeScale(Host.Input.ScreenSize);

    /// <summary>The canvas's area: the whole window, in window pixels.</summary>
    public UIRect ScreenRect
    {
        get
        {
            var s = Host.Input.ScreenSize;
            return new UIRect(0, 0, s.X, s.Y);
        }
    }

    /// <summary>Window pixels per reference pixel for a window of the given size.</summary>
    public float ComputeScale(Vector2 screenSize)
    {
        var rw = MathF.Max(ReferenceSize.X, 1f);
        var rh = MathF.Max(ReferenceSize.Y, 1f);
        var sw = MathF.Max(screenSize.X, 1f);
        var sh = MathF.Max(screenSize.Y, 1f);
        float scale;
        if (ScaleMode == CanvasScaleMode.MatchWidthOrHeight)
        {
            var m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
            var log = (MathF.Log2(sw / rw) * (1f - m)) + (MathF.Log2(sh / rh) * m);
            scale = MathF.Pow(2f, log);
        }
        else
        {
            scale = MathF.Min(sw / rw, sh / rh);
        }

        if (MinimumScale > scale)
        {
            var content = ContentSize ?? ReferenceSize;
            var roomy = MathF.Min(sw / MathF.Max(content.X, 1f), sh / MathF.Max(content.Y, 1f));
            scale = MathF.Max(scale, MathF.Min(MinimumScale, roomy));
        }

        return scale;
    }

    /// <inheritdoc/>
    public override void OnCreate() => Host.UI.Register(this);

    /// <inheritdoc/>
    public override void OnDestroy() => Host.UI.Unregister(this);
}
