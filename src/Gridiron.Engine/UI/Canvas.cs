using System.Numerics;
using Gridiron.Engine.Scene;

namespace Gridiron.Engine.UI;

/// <summary>
/// A screen canvas: the root of a tree of <see cref="UIElement"/>s, laid out at <see cref="ReferenceSize"/> and scaled
/// to the window.
/// </summary>
/// <remarks>
/// The scale blends the width ratio and the height ratio of window to reference size in log space by
/// <see cref="MatchWidthOrHeight"/> (0 follows the width, 1 the height), so a screen authored at 1280×720 keeps its
/// proportions in any window. Canvases draw in <see cref="SortOrder"/> (ties in creation order); later ones are on top
/// and take the pointer first. A canvas below another canvas draws on its own, in its own order.
/// </remarks>
public sealed class Canvas : Behaviour
{
    /// <summary>The size, in reference pixels, that the canvas's elements are authored for.</summary>
    public Vector2 ReferenceSize { get; set; } = new(1280, 720);

    /// <summary>0 scales with the window's width, 1 with its height, in between a log-space blend.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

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
        var m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        var log = (MathF.Log2(sw / rw) * (1f - m)) + (MathF.Log2(sh / rh) * m);
        return MathF.Pow(2f, log);
    }

    /// <inheritdoc/>
    public override void OnCreate() => Host.UI.Register(this);

    /// <inheritdoc/>
    public override void OnDestroy() => Host.UI.Unregister(this);
}
