using System.Numerics;
using Gridiron.Engine.Scene;

namespace Gridiron.Engine.UI;

/// <summary>
/// The host's UI: hit-tests the pointer against the canvases' elements, drives the buttons, answers "is the pointer
/// over a control", and lays out the draw list for the renderer.
/// </summary>
/// <remarks>
/// Draw order is canvas <see cref="Canvas.SortOrder"/> (ties in creation order), then hierarchy order depth first,
/// behaviours in attach order; later items are on top and take the pointer first. Only active objects and enabled
/// elements take part. <see cref="ProcessInput"/> runs once per frame in the input phase, after the input source has
/// filled the frame's pointer and before the input listeners poll, so a click handler runs before any physics step of
/// the frame. Texts are fitted to their boxes with <see cref="TextMeasurer"/> as the draw list is laid out, and each
/// remembers its fit, so nothing here allocates after warm-up unless a text, its box or the window changes.
/// </remarks>
public sealed class UISystem
{
    private readonly GameHost host;
    private readonly List<Canvas> canvases = [];
    private readonly List<Canvas> sorted = [];
    private readonly List<FloatingJoystick> joysticks = [];
    private readonly List<Entry> entries = [];
    private Button? pressed;
    private ITextMeasurer measurer = new EstimatedTextMeasurer();

    /// <summary>Creates the UI of a host.</summary>
    public UISystem(GameHost host) => this.host = host ?? throw new ArgumentNullException(nameof(host));

    /// <summary>Measures texts as the renderer draws them, to fit each to its box; the desktop sets its fonts' measure.</summary>
    public ITextMeasurer TextMeasurer
    {
        get => measurer;
        set => measurer = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The element the pointer was over at the last <see cref="ProcessInput"/>, or null.</summary>
    public UIElement? Hovered { get; private set; }

    /// <summary>True when a control that takes the pointer (a button, a panel) lies under the point.</summary>
    /// <param name="screenPoint">A point in window pixels, y down.</param>
    public bool IsPointerOverControl(Vector2 screenPoint) => HitTest(screenPoint) is not null;

    /// <summary>The top-most element that takes the pointer at a point, or null.</summary>
    /// <param name="screenPoint">A point in window pixels, y down.</param>
    public UIElement? HitTest(Vector2 screenPoint)
    {
        Rebuild();
        var i = TopHit(screenPoint);
        return i < 0 ? null : entries[i].Element;
    }

    /// <summary>True when the button is interactable itself and through every canvas group above it.</summary>
    public static bool IsInteractable(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (!button.Interactable)
        {
            return false;
        }

        for (var o = button.SceneObject; o is not null; o = o.Parent)
        {
            var bs = o.Behaviours;
            for (var i = 0; i < bs.Count; i++)
            {
                if (bs[i] is CanvasGroup { Enabled: true, Interactable: false, IsDestroyed: false })
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>Reads the frame's pointer: updates every shown button's state and raises at most one click.</summary>
    /// <remarks>Called by the host each frame in the input phase; tests may call it after setting the pointer.</remarks>
    public void ProcessInput()
    {
        var input = host.Input;
        Rebuild();
        var hitIndex = TopHit(input.PointerPosition);
        Hovered = hitIndex < 0 ? null : entries[hitIndex].Element;
        var hitButton = hitIndex < 0 ? null : ButtonOf(hitIndex);
        Button? clicked = null;
        if (input.PointerDown)
        {
            pressed = hitButton;
        }

        if (input.PointerUp)
        {
            if (pressed is not null && ReferenceEquals(pressed, hitButton))
            {
                clicked = pressed;
            }

            pressed = null;
        }
        else if (!input.PointerHeld)
        {
            pressed = null;
        }

        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Element is not Button b)
            {
                continue;
            }

            var over = ReferenceEquals(b, hitButton);
            b.State = !e.Interactable || !b.Interactable ? ButtonState.Disabled
                : ReferenceEquals(b, pressed) && input.PointerHeld ? (over ? ButtonState.Pressed : ButtonState.Normal)
                : over ? ButtonState.Hover
                : ButtonState.Normal;
        }

        // Raised last: the handler may hide screens, load a scene or ask this system again.
        if (clicked is not null)
        {
            try
            {
                host.Services.Get<Services.ISoundCues>()?.Play(Services.SoundCue.Click);
                clicked.RaiseClicked();
            }
            catch (Exception ex)
            {
                host.Log.Error($"A click handler of the button on '{clicked.SceneObject.Name}' failed: {ex}");
                if (host.Options.RethrowExceptions)
                {
                    throw;
                }
            }
        }
    }

    /// <summary>Clears <paramref name="items"/> and fills it with everything to draw this frame, back to front.</summary>
    /// <remarks>Canvases first in draw order, then the shown joysticks on top.</remarks>
    public void CollectDrawList(List<UIDrawItem> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        items.Clear();
        Rebuild();
        for (var i = 0; i < entries.Count; i++)
        {
            AddItems(items, entries[i]);
        }

        for (var i = 0; i < joysticks.Count; i++)
        {
            var j = joysticks[i];
            if (j.IsDestroyed || !j.IsActiveAndEnabled || !j.Visible)
            {
                continue;
            }

            var scale = j.PixelScale;
            AddCircle(items, j, j.BasePosition, j.BaseRadius * scale, j.BaseColor);
            AddCircle(items, j, j.HandlePosition, j.HandleRadius * scale, j.HandleColor);
        }
    }

    internal void Register(Canvas canvas) => canvases.Add(canvas);

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    internal void Register(FloatingJoystick joystick) => joysticks.Add(joystick);

    internal void Unregister(FloatingJoystick joystick) => joysticks.Remove(joystick);

    private static Color Fade(Color c, float alpha) =>
        alpha >= 1f ? c : c with { A = (byte)MathF.Round(c.A * alpha) };

    private static void AddCircle(List<UIDrawItem> items, object source, Vector2 center, float radius, Color color)
    {
        if (color.A == 0 || radius <= 0f)
        {
            return;
        }

        items.Add(new UIDrawItem(UIDrawKind.Circle, source, new UIRect(center.X - radius, center.Y - radius, 2f * radius, 2f * radius), color));
    }

    private void AddItems(List<UIDrawItem> items, in Entry e)
    {
        switch (e.Element)
        {
            case Image img:
                {
                    var c = Fade(img.Color, e.Alpha);
                    if (c.A > 0)
                    {
                        items.Add(new UIDrawItem(UIDrawKind.Image, img, e.Rect, c, Texture: img.Texture, FillAmount: img.FillAmount, FillMethod: img.FillMethod, CornerRadius: img.CornerRadius * e.Scale));
                    }

                    break;
                }

            case Text txt:
                {
                    var c = Fade(txt.Color, e.Alpha);
                    if (c.A > 0 && !string.IsNullOrEmpty(txt.Value))
                    {
                        var look = new TextLook(txt.FontSize * e.Scale, txt.Alignment, txt.IsBold, txt.Overflow, c, txt.Effect, Fade(txt.EffectColor, e.Alpha));
                        AddText(items, txt, e.Rect, txt.Value, look, txt.Fit);
                    }

                    break;
                }

            case Button btn:
                {
                    var c = Fade(btn.CurrentColor, e.Alpha);
                    if (c.A > 0)
                    {
                        items.Add(new UIDrawItem(UIDrawKind.Image, btn, e.Rect, c, Texture: btn.Texture, CornerRadius: btn.CornerRadius * e.Scale));
                    }

                    var tc = Fade(btn.TextColor, e.Alpha);
                    if (tc.A > 0 && !string.IsNullOrEmpty(btn.Text))
                    {
                        // The label keeps clear of the rounded edges.
                        var r = e.Rect;
                        var pad = MathF.Min(r.Height * 0.2f, r.Width * 0.1f);
                        var look = new TextLook(btn.FontSize * e.Scale, TextAlignment.Center, true, TextOverflow.Ellipsis, tc, TextEffect.None, default);
                        AddText(items, btn, new UIRect(r.X + pad, r.Y, r.Width - (2f * pad), r.Height), btn.Text, look, btn.Fit);
                    }

                    break;
                }
        }
    }

    // One item per line, each line's box as tall as its glyphs, the block placed in the box as the alignment says.
    private void AddText(List<UIDrawItem> items, object source, UIRect box, string value, in TextLook look, TextFitCache cache)
    {
        if (!(look.PixelSize >= 1f) || !(box.Width > 0f))
        {
            return;
        }

        var lines = cache.Lines(value, box.Size, look.PixelSize, look.Bold, look.Overflow, TextMeasurer);
        if (lines.Count == 1)
        {
            items.Add(new UIDrawItem(UIDrawKind.Text, source, box, look.Color, lines[0], look.PixelSize, look.Alignment, look.Effect, look.EffectColor, Bold: look.Bold));
            return;
        }

        var lineHeight = look.PixelSize * TextFitter.LineSpacing;
        var blockHeight = ((lines.Count - 1) * lineHeight) + look.PixelSize;
        var (column, row) = ((int)look.Alignment % 3, (int)look.Alignment / 3);
        var top = row switch
        {
            0 => box.Y,
            2 => box.Bottom - blockHeight,
            _ => box.Y + ((box.Height - blockHeight) * 0.5f),
        };
        var lineAlignment = (TextAlignment)column;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = new UIRect(box.X, top + (i * lineHeight), box.Width, look.PixelSize);
            items.Add(new UIDrawItem(UIDrawKind.Text, source, line, look.Color, lines[i], look.PixelSize, lineAlignment, look.Effect, look.EffectColor, Bold: look.Bold));
        }
    }

    private int TopHit(Vector2 point)
    {
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (e.Element.RaycastTarget && e.BlocksRaycasts && e.Rect.Contains(point))
            {
                return i;
            }
        }

        return -1;
    }

    // The button that takes a hit: the hit element itself, or a button on its object or above it (a label or icon
    // on a button), provided that button is shown.
    private Button? ButtonOf(int hitIndex)
    {
        var e = entries[hitIndex];
        if (e.Element is Button own)
        {
            return e.Interactable && own.Interactable ? own : null;
        }

        for (var i = hitIndex - 1; i >= 0; i--)
        {
            if (entries[i].Element is Button b && IsSelfOrAncestor(b.SceneObject, e.Element.SceneObject))
            {
                return entries[i].Interactable && b.Interactable ? b : null;
            }
        }

        return null;
    }

    private static bool IsSelfOrAncestor(SceneObject candidate, SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (ReferenceEquals(o, candidate))
            {
                return true;
            }
        }

        return false;
    }

    private void Rebuild()
    {
        entries.Clear();
        sorted.Clear();
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled)
            {
                continue;
            }

            // Stable insertion by sort order keeps creation order among equals.
            var at = sorted.Count;
            while (at > 0 && sorted[at - 1].SortOrder > c.SortOrder)
            {
                at--;
            }

            sorted.Insert(at, c);
        }

        for (var i = 0; i < sorted.Count; i++)
        {
            var c = sorted[i];
            var group = new GroupState(1f, true, true);
            for (var o = c.SceneObject.Parent; o is not null; o = o.Parent)
            {
                group = group.Apply(o);
            }

            Walk(c.SceneObject, c.ScreenRect, c.ScaleFactor, group, isCanvasRoot: true);
        }
    }

    private void Walk(SceneObject obj, UIRect parentRect, float scale, GroupState group, bool isCanvasRoot)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return;
        }

        var bs = obj.Behaviours;
        if (!isCanvasRoot)
        {
            for (var i = 0; i < bs.Count; i++)
            {
                if (bs[i] is Canvas { IsDestroyed: false })
                {
                    return; // a canvas of its own draws in its own order
                }
            }
        }

        group = group.Apply(obj);
        var childRect = parentRect;
        var first = true;
        for (var i = 0; i < bs.Count; i++)
        {
            if (bs[i] is not UIElement e || e.IsDestroyed)
            {
                continue;
            }

            var rect = e.Resolve(parentRect, scale);
            if (first)
            {
                childRect = rect;
                first = false;
            }

            if (e.Enabled)
            {
                entries.Add(new Entry(e, rect, group.Alpha, group.Interactable, group.BlocksRaycasts, scale));
            }
        }

        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Walk(children[i], childRect, scale, group, isCanvasRoot: false);
        }
    }

    private readonly record struct TextLook(float PixelSize, TextAlignment Alignment, bool Bold, TextOverflow Overflow, Color Color, TextEffect Effect, Color EffectColor);

    private readonly record struct Entry(UIElement Element, UIRect Rect, float Alpha, bool Interactable, bool BlocksRaycasts, float Scale);

    private readonly record struct GroupState(float Alpha, bool Interactable, bool BlocksRaycasts)
    {
        public GroupState Apply(SceneObject obj)
        {
            var s = this;
            var bs = obj.Behaviours;
            for (var i = 0; i < bs.Count; i++)
            {
                if (bs[i] is CanvasGroup { Enabled: true, IsDestroyed: false } g)
                {
                    s = new GroupState(s.Alpha * g.Alpha, s.Interactable && g.Interactable, s.BlocksRaycasts && g.BlocksRaycasts);
                }
            }

            return s;
        }
    }
}
