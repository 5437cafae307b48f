/*
 * Turns a frame's UI draw list into raylib calls. Draw refills the shared item list from the host,
 * then walks it in order, so later items paint over earlier ones, and sends each to the helper for
 * its kind. Images may go through a texture cache that loads PNG files on first use, and texts
 * through a cache of key cap layouts, so repeated frames reuse earlier work. Loading and drawing
 * both need raylib's window and graphics context, so Draw belongs inside a frame, and Dispose must
 * run before the window closes.
 */
using System.Numerics;
using Gridiron.Engine;
using Gridiron.Engine.Logging;
using Gridiron.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Gridiron.Desktop.Rendering;

/// <summary>Draws the UI model's draw list over the 3D view: panels, bars, pies, texts, buttons, the focus ring and the joystick.</summary>
/// <remarks>Everything arrives resolved to window pixels with canvas-group alpha applied; this only draws it.</remarks>
internal sealed class UiRenderer(FontSet fonts, string textureDirectory, GameLog log) : IDisposable
{
    private readonly List<UIDrawItem> items = [];
    /// <summary>
    /// A null value is an answer too: the text has an opening bracket but no closed pair, and need
    /// not be scanned again.
    /// </summary>
    private readonly Dictionary<(string Text, float Size, bool Bold), KeyCaps?> keyCaps = [];
    /// <summary>
    /// A null value records a failed load, so the file is not tried again and its warning is logged
    /// once per key, not once per frame.
    /// </summary>
    private readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);

    /// <summary>What the last <see cref="Draw"/> drew, back to front.</summary>
    public IReadOnlyList<UIDrawItem> Items => items;

    public void Draw(GameHost host)
    {
        host.UI.CollectDrawList(items);
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            switch (item.Kind)
            {
                case UIDrawKind.Image:
                    DrawImage(item);
                    break;
                case UIDrawKind.Text:
                    DrawText(item);
                    break;
                case UIDrawKind.Circle:
                    DrawCircleItem(item);
                    break;
                case UIDrawKind.Outline:
                    DrawOutline(item);
                    break;
                default:
                    break;
            }
        }
    }

    /// <summary>
    /// Skips the null entries of failed loads and empties the cache, so a second call unloads
    /// nothing twice. The fonts are not released here.
    /// </summary>
    public void Dispose()
    {
        foreach (var t in textures.Values)
        {
            if (t is { } tex)
            {
                UnloadTexture(tex);
            }
        }

        textures.Clear();
    }

    private static Rectangle ToRect(Gridiron.Engine.UI.UIRect r) => new(r.X, r.Y, r.Width, r.Height);

    private void DrawImage(in UIDrawItem item)
    {
        var r = item.Rect;
        // Also guards the divisions by width and by shorter side further down.
        if (r.Width <= 0f || r.Height <= 0f)
        {
            return;
        }

        var colour = Gfx.ToRaylib(item.Color);
        var fill = Math.Clamp(item.FillAmount, 0f, 1f);
        if (item.FillMethod == FillMethod.Radial360)
        {
            // A pie filled clockwise from twelve o'clock (screen y points down, so raylib's angles run clockwise).
            if (fill > 0f)
            {
                var radius = MathF.Min(r.Width, r.Height) * 0.5f;
                // The sweep starts at -90°, so a fill of 0.25 ends at 0°, three o'clock. Segments
                // grow with radius times fill, between 8 and 90: radius 80 at 0.25 uses 20.
                DrawCircleSector(r.Center, radius, -90f, -90f + (360f * fill), Math.Clamp((int)(radius * fill), 8, 90), colour);
            }

            return;
        }

        if (item.FillMethod == FillMethod.Horizontal)
        {
            if (fill <= 0f)
            {
                return;
            }

            // Only the local copy narrows; item.Rect keeps the full width, which the texture crop
            // below needs.
            r = r with { Width = r.Width * fill };
        }

        // Without a texture, whether none was named or its load failed, the item falls through to
        // a plain coloured box.
        var texture = item.Texture is null ? null : TextureFor(item.Texture);
        if (texture is { } tex)
        {
            // Crops the source by the same share as the bar, so a partly filled image is cut off
            // and not squashed: a texture 64 wide at fill 0.25 shows its left 16 columns.
            var src = new Rectangle(0, 0, tex.Width * (r.Width / item.Rect.Width), tex.Height);
            DrawTexturePro(tex, src, ToRect(r), Vector2.Zero, 0f, colour);
            return;
        }

        var radiusPx = MathF.Min(item.CornerRadius, MathF.Min(r.Width, r.Height) * 0.5f);
        if (radiusPx >= 0.5f)
        {
            // Raylib takes roundness as a share of half the shorter side, not pixels: radius 8 on
            // a 200×40 box gives 16 / 40 = 0.4. The cap above keeps this at 1 or less, even when a
            // low fill makes the width the shorter side.
            var roundness = (2f * radiusPx) / MathF.Min(r.Width, r.Height);
            DrawRectangleRounded(ToRect(r), roundness, Math.Clamp((int)(radiusPx * 0.5f), 4, 16), colour);
        }
        else
        {
            DrawRectangleRec(ToRect(r), colour);
        }
    }

    private void DrawText(in UIDrawItem item)
    {
        var text = item.Text;
        var size = item.FontSize;
        // Written as a negated comparison so that a NaN size is rejected as well.
        if (string.IsNullOrEmpty(text) || !(size >= 1f))
        {
            return;
        }

        // Labels on buttons and headings use the condensed bold face, body text the regular one.
        var bold = item.Bold;
        // Measured with the brackets still in, the same string the cap offsets come from, so boxes
        // and text share one origin.
        var measured = fonts.Measure(text, size, bold);
        var at = TextFitter.Align(item.Rect, measured, item.Alignment);

        // A key named in brackets, "[Shift]", is drawn as a key cap: a box round the name, the brackets its edges.
        if (text.Contains('[', StringComparison.Ordinal) && KeyCapsOf(text, size, bold) is { } caps)
        {
            var ink = Gfx.ToRaylib(item.Color);
            foreach (var (x, w) in caps.Segments)
            {
                var box = new Rectangle(at.X + x, at.Y - (size * 0.08f), w, size * 1.16f);
                // The dark backing fades with the text: ink alpha 128 gives a backing alpha of 85.
                DrawRectangleRounded(box, 0.35f, 6, new Color(10, 14, 24, (int)(170 * (ink.A / 255f))));
                DrawRectangleRoundedLinesEx(box, 0.35f, 6, MathF.Max(1f, size / 14f), ink);
            }

            // Swapped before the effect is drawn, so shadow and outline copies lose the brackets
            // too.
            text = caps.Shown;
        }
        var effect = Gfx.ToRaylib(item.EffectColor);
        // Effect offset in whole pixels, at least one: size 36 gives 2.
        var d = MathF.Max(1f, MathF.Round(size / 18f));
        switch (item.Effect)
        {
            case TextEffect.Shadow:
                fonts.Draw(text, at + new Vector2(d, d), size, bold, effect);
                break;
            case TextEffect.Outline:
                // Eight offset copies around the text make the outline; the centre is left for the
                // final draw.
                for (var dx = -1; dx <= 1; dx++)
                {
                    for (var dy = -1; dy <= 1; dy++)
                    {
                        if (dx != 0 || dy != 0)
                        {
                            fonts.Draw(text, at + new Vector2(dx * d, dy * d), size, bold, effect);
                        }
                    }
                }

                break;
            default:
                break;
        }

        // Drawn last so the text covers its own shadow or outline.
        fonts.Draw(text, at, size, bold, Gfx.ToRaylib(item.Color));
    }

    // The caps of a text at a size: each bracketed name's place and width, and the text with its brackets as spaces.
    // Worked out once for each text and size (the texts are few and lasting), so drawing them allocates nothing.
    private KeyCaps? KeyCapsOf(string text, float size, bool bold)
    {
        var key = (text, size, bold);
        if (keyCaps.TryGetValue(key, out var known))
        {
            return known;
        }

        // Bounds the cache when texts or sizes keep changing; dropped entries are simply worked
        // out again.
        if (keyCaps.Count > 512)
        {
            keyCaps.Clear();
        }

        var segments = new List<(float X, float Width)>();
        for (var open = text.IndexOf('[', StringComparison.Ordinal); open >= 0; open = text.IndexOf('[', open + 1))
        {
            var close = text.IndexOf(']', open + 1);
            if (close < 0)
            {
                break;
            }

            var x = fonts.Measure(text[..open], size, bold).X;
            // Width is the difference of two prefix measurements, so it spans both brackets: for
            // "Press [E]", x is the width of "Press " and w is the width of the whole text less x.
            var w = fonts.Measure(text[..(close + 1)], size, bold).X - x;
            segments.Add((x, w));
        }

        // With no closed pair the result is null and the text is drawn with its brackets as
        // written.
        var caps = segments.Count == 0 ? null : new KeyCaps([.. segments], text.Replace('[', ' ').Replace(']', ' '));
        keyCaps[key] = caps;
        return caps;
    }

    /// <summary>
    /// X counts from the text's left edge, so one entry serves wherever the text is placed.
    /// </summary>
    private sealed record KeyCaps((float X, float Width)[] Segments, string Shown);

    private static void DrawOutline(in UIDrawItem item)
    {
        var r = item.Rect;
        var shortest = MathF.Min(r.Width, r.Height);
        if (shortest <= 0f)
        {
            return;
        }

        // Clamped because the corner radius is not capped first: radius 30 on a shorter side of 40
        // would give 1.5.
        var roundness = Math.Clamp(2f * item.CornerRadius / shortest, 0f, 1f);
        DrawRectangleRoundedLinesEx(ToRect(r), roundness, 12, MathF.Max(1f, item.Thickness), Gfx.ToRaylib(item.Color));
    }

    private static void DrawCircleItem(in UIDrawItem item)
    {
        var r = item.Rect;
        var radius = MathF.Min(r.Width, r.Height) * 0.5f;
        if (radius <= 0f)
        {
            return;
        }

        var colour = Gfx.ToRaylib(item.Color);
        // Fill and rim share this count so that their edges line up.
        var segments = Math.Clamp((int)radius, 24, 96);
        DrawCircleSector(r.Center, radius, 0f, 360f, segments, colour);

        // A brighter rim keeps the joystick readable over grass of the same brightness.
        var rim = new Color(colour.R, colour.G, colour.B, (byte)Math.Min(255, (colour.A * 2) + 40));
        // The rim grows inwards, keeping the circle within its rectangle: radius 100 gives 3.5
        // pixels, and small circles keep 1.5.
        var width = MathF.Max(1.5f, radius * 0.035f);
        DrawRing(r.Center, radius - width, radius, 0f, 360f, segments, rim);
    }

    private Texture2D? TextureFor(string key)
    {
        if (textures.TryGetValue(key, out var cached))
        {
            return cached;
        }

        Texture2D? loaded = null;
        // Only a bare file name passes, which keeps the lookup directly inside the texture
        // directory.
        if (key.Length == 0 || key.Contains("..", StringComparison.Ordinal) || key.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
        {
            log.Warning($"UI texture '{key}' is not a plain name; drawing its colour instead");
        }
        else
        {
            var path = Path.Combine(textureDirectory, key + ".png");
            if (File.Exists(path))
            {
                var image = LoadImage(path);
                // A failed decode leaves width 0 and skips the upload, giving a texture with id 0.
                // Building mipmaps replaces the image's pixel buffer through the ref, so the
                // unload below must come after it and use this same variable.
                var tex = image.Width > 0 ? TextureMips.LoadWithMipmaps(ref image) : default;
                UnloadImage(image);
                if (tex.Id != 0)
                {
                    // Trilinear filtering blends between mipmap levels, so it relies on the chain
                    // uploaded above.
                    SetTextureFilter(tex, TextureFilter.Trilinear);
                    loaded = tex;
                }
            }

            if (loaded is null)
            {
                log.Warning($"UI texture '{key}' not found at {path}; drawing its colour instead");
            }
        }

        textures[key] = loaded;
        return loaded;
    }
}
