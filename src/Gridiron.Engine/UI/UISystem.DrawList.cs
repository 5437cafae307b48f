using System.Numerics;
using Gridiron.Engine.Scene;

namespace Gridiron.Engine.UI;

// The draw list: canvases back to front, their texts fitted to their boxes, the focus ring and the joysticks on top.
public sealed partial class UISystem
{
    /// <summary>Clears <paramref name="items"/> and fills it with everything to draw this frame, back to front.</summary>
    /// <remarks>Canvases first in draw order, then the shown joysticks on top.</remarks>
    public void CollectDrawList(List<UIDrawItem> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        items.Clear();
        Rebuild();
        if (FocusVisible)
        {
            CollectFocusable();
            KeepFocusOnScreen();
        }

        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            AddItems(items, e);
            if (FocusVisible && ReferenceEquals(e.Element, Focused))
            {
                var ring = MathF.Max(2f, 3f * e.Scale);
                var gap = ring + MathF.Max(1f, 2f * e.Scale);
                var r = new UIRect(e.Rect.X - gap, e.Rect.Y - gap, e.Rect.Width + (2f * gap), e.Rect.Height + (2f * gap));
                items.Add(new UIDrawItem(UIDrawKind.Outline, e.Element, r, Fade(FocusColor, e.Alpha), CornerRadius: (Focused.CornerRadius * e.Scale) + gap, Thickness: ring));
            }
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

    // A text that teaches a control names it by a mark, "{Sprint}": drawn as the key cap of what is bound now.
    private string WithKeys(string value, KeyCapCache cache) =>
        value.Contains('{', StringComparison.Ordinal) ? cache.Get(value, host.Input.Actions, host.Input.LastDevice) : value;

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
                        AddText(items, txt, e.Rect, WithKeys(txt.Value, txt.Caps), look, txt.Fit, e.Panel);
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
                        AddText(items, btn, new UIRect(r.X + pad, r.Y, r.Width - (2f * pad), r.Height), WithKeys(btn.Text, btn.Caps), look, btn.Fit, r);
                    }

                    break;
                }
        }
    }

    // One item per line, each line's box as tall as its glyphs, the block placed in the box as the alignment says. The
    // glyphs are never smaller than the legible floor, and grow by the player's text size as far as the box holds them
    // whole.
    private void AddText(List<UIDrawItem> items, object source, UIRect box, string value, TextLook look, TextFitCache cache, UIRect panel)
    {
        if (!(look.PixelSize >= 1f) || !(box.Width > 0f))
        {
            return;
        }

        var least = MathF.Max(look.PixelSize, minimumTextPixels);
        var lines = cache.Lines(value, box.Size, least, least * textScale, look.Bold, look.Overflow, TextMeasurer, out var pixelSize);
        look = look with { PixelSize = pixelSize };
        if (lines.Count == 1)
        {
            // Taller than its box (the floor in a small window): as tall as its glyphs, about the box's middle, moved
            // back inside the panel around it where it would stick out.
            if (pixelSize > box.Height && panel.Height >= pixelSize)
            {
                var raised = Math.Clamp(box.Y + ((box.Height - pixelSize) * 0.5f), panel.Y, panel.Bottom - pixelSize);
                box = new UIRect(box.X, raised, box.Width, pixelSize);
            }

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

    private readonly record struct TextLook(float PixelSize, TextAlignment Alignment, bool Bold, TextOverflow Overflow, Color Color, TextEffect Effect, Color EffectColor);
}
