using System.Numerics;
using Gridiron.Engine.Scene;

namespace Gridiron.Engine.UI;

/// <summary>
/// An anchored rectangle of the UI. On its own it draws nothing (a layout container); <see cref="Text"/>,
/// <see cref="Image"/> and <see cref="Button"/> draw.
/// </summary>
/// <remarks>
/// Layout is in reference pixels with y down, relative to the parent rectangle: the nearest <see cref="UIElement"/>
/// on an ancestor object (the first one on that object), or the <see cref="Canvas"/>, whose rectangle is the window.
/// The anchors are fractions of the parent rectangle ((0, 0) its top-left, (1, 1) its bottom-right). The element's
/// size is the anchors' span plus <see cref="Size"/>, so with equal anchors <see cref="Size"/> is the size and with
/// stretched anchors it is the amount added to the span. The <see cref="Pivot"/> point of the element sits at the
/// pivot-weighted point between the anchors, moved by <see cref="AnchoredPosition"/>. Reference pixels become window
/// pixels through the canvas's scale factor. Hiding an element is <c>SetActive(false)</c> on its object.
/// </remarks>
public class UIElement : Behaviour
{
    /// <summary>The lower anchor, as a fraction of the parent rectangle (0, 0 is its top-left).</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    /// <summary>The upper anchor, as a fraction of the parent rectangle (1, 1 is its bottom-right).</summary>
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The element's own reference point, as a fraction of its size (0.5, 0.5 is its centre).</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchors' reference point, in reference pixels (y down).</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size in reference pixels added to the anchors' span (the size itself when the anchors meet).</summary>
    public Vector2 Size { get; set; } = new(100, 100);

    /// <summary>True when the element takes the pointer: it blocks what lies below and counts as "over a control".</summary>
    public bool RaycastTarget { get; set; }

    /// <summary>The element's rectangle in window pixels, y down, at the window's current size.</summary>
    public UIRect ScreenRect
    {
        get
        {
            var canvas = SceneObject.GetBehaviourInParent<Canvas>();
            var scale = canvas is null || canvas.SceneObject.Host is null ? 1f : canvas.ScaleFactor;
            return Resolve(ParentRect(SceneObject, canvas), scale);
        }
    }

    /// <summary>Sets both anchors to one point of the parent (e.g. (1, 0) for the top-right corner) and the pivot to match.</summary>
    public void AnchorTo(Vector2 point)
    {
        AnchorMin = point;
        AnchorMax = point;
        Pivot = point;
    }

    /// <summary>Makes the element fill its parent, inset by <paramref name="inset"/> reference pixels on every side.</summary>
    public void StretchToParent(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        Size = new Vector2(-2f * inset, -2f * inset);
    }

    /// <summary>The element's rectangle inside a parent rectangle at a scale (window pixels per reference pixel).</summary>
    public UIRect Resolve(UIRect parent, float scale)
    {
        var ax0 = parent.X + (parent.Width * AnchorMin.X);
        var ay0 = parent.Y + (parent.Height * AnchorMin.Y);
        var ax1 = parent.X + (parent.Width * AnchorMax.X);
        var ay1 = parent.Y + (parent.Height * AnchorMax.Y);
        var w = ax1 - ax0 + (Size.X * scale);
        var h = ay1 - ay0 + (Size.Y * scale);
        var px = ax0 + ((ax1 - ax0) * Pivot.X) + (AnchoredPosition.X * scale);
        var py = ay0 + ((ay1 - ay0) * Pivot.Y) + (AnchoredPosition.Y * scale);
        return new UIRect(px - (w * Pivot.X), py - (h * Pivot.Y), w, h);
    }

    private static UIRect ParentRect(SceneObject obj, Canvas? canvas)
    {
        if (canvas is not null && ReferenceEquals(canvas.SceneObject, obj))
        {
            return WindowRect(obj);
        }

        for (var o = obj.Parent; o is not null; o = o.Parent)
        {
            var element = o.GetBehaviour<UIElement>();
            if (element is not null)
            {
                return element.ScreenRect;
            }

            if (canvas is not null && ReferenceEquals(canvas.SceneObject, o))
            {
                return WindowRect(obj);
            }
        }

        return WindowRect(obj);
    }

    // A canvas covers the window; without one (or before it is in a scene) the element lays out against the window.
    private static UIRect WindowRect(SceneObject obj)
    {
        var size = obj.Host?.Input.ScreenSize ?? new Vector2(1280, 720);
        return new UIRect(0, 0, size.X, size.Y);
    }
}
