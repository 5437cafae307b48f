using System.Globalization;
using Gridiron.Game.Presentation;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Gridiron.Desktop.Rendering;

/// <summary>Paints a field's texture on the CPU: stripes, end zones with their names, lines, hashes and numbers.</summary>
/// <remarks>
/// Image x runs across the field from local −x to +x and image rows along its length from the home end (local −z) to
/// the away end (+z), as raylib's plane lays a texture. The match camera stands behind the home end looking up the
/// field, where a row further down the image lies further up the picture: the names and numbers are painted turned
/// over top to bottom, so from the camera they read the right way round, upright and left to right.
/// </remarks>
internal static class FieldPainter
{
    private const float pixelsPerYard = 16f;
    private const int maxSide = 2048;

    public readonly record struct Layout(int Width, int Height, float PixelsPerUnit);

    public static Layout LayoutOf(FieldVisual field)
    {
        ArgumentNullException.ThrowIfNull(field);
        var yard = field.PlayLength / Math.Max(1, field.Yards);
        var ppu = pixelsPerYard / MathF.Max(yard, 1e-3f);
        ppu = MathF.Min(ppu, maxSide / MathF.Max(field.TotalLength, 1e-3f));
        ppu = MathF.Min(ppu, maxSide / MathF.Max(field.Width, 1e-3f));
        return new Layout(Math.Max(2, (int)MathF.Round(field.Width * ppu)), Math.Max(2, (int)MathF.Round(field.TotalLength * ppu)), ppu);
    }

    /// <summary>Paints the field. <paramref name="font"/> draws the numbers and names; without one they are left out.</summary>
    public static Image Paint(FieldVisual field, Font? font)
    {
        var (w, h, ppu) = LayoutOf(field);
        var yard = field.PlayLength / Math.Max(1, field.Yards);
        var line = Gfx.ToRaylib(field.LineColor);
        var img = GenImageColor(w, h, Gfx.ToRaylib(field.GrassColor));
        var ez = Px(field.EndZoneDepth, ppu);
        var goalFar = h - ez;

        // Mowing stripes, five yards each, alternating from the home goal line.
        for (var y5 = 0; y5 * 5 < field.Yards; y5++)
        {
            if (y5 % 2 == 1)
            {
                var top = ez + Px(y5 * 5 * yard, ppu);
                var bottom = Math.Min(goalFar, ez + Px((y5 + 1) * 5 * yard, ppu));
                ImageDrawRectangle(ref img, 0, top, w, bottom - top, Gfx.ToRaylib(field.StripeColor));
            }
        }

        ImageDrawRectangle(ref img, 0, 0, w, ez, Gfx.ToRaylib(field.HomeEndZoneColor));
        ImageDrawRectangle(ref img, 0, goalFar, w, h - goalFar, Gfx.ToRaylib(field.AwayEndZoneColor));

        var thin = Math.Max(2, Px(yard * 0.13f, ppu));
        var thick = Math.Max(4, Px(yard * 0.3f, ppu));

        // Yard lines every five yards; the goal lines are heavier.
        for (var y = 0; y <= field.Yards; y += 5)
        {
            var row = ez + Px(y * yard, ppu);
            var t = y == 0 || y == field.Yards ? thick : thin;
            ImageDrawRectangle(ref img, 0, row - (t / 2), w, t, line);
        }

        // Hash marks at every other yard: along both sidelines and at the two inbound lines.
        var tick = Math.Max(3, Px(yard * 0.7f, ppu));
        var inbound = Px(field.Width * 0.375f, ppu);
        for (var y = 1; y < field.Yards; y++)
        {
            if (y % 5 == 0)
            {
                continue;
            }

            var row = ez + Px(y * yard, ppu) - (thin / 2);
            ImageDrawRectangle(ref img, 0, row, tick, thin, line);
            ImageDrawRectangle(ref img, w - tick, row, tick, thin, line);
            ImageDrawRectangle(ref img, inbound - (tick / 2), row, tick, thin, line);
            ImageDrawRectangle(ref img, w - inbound - (tick / 2), row, tick, thin, line);
        }

        if (font is { } f)
        {
            PaintNumbers(ref img, field, f, ppu, ez, yard, line);
            PaintWord(ref img, f, field.HomeName, new Rectangle(0, 0, w, ez), line);
            PaintWord(ref img, f, field.AwayName, new Rectangle(0, goalFar, w, h - goalFar), line);
        }

        // The boundary all round.
        ImageDrawRectangleLines(ref img, new Rectangle(0, 0, w, h), Math.Max(4, Px(yard * 0.33f, ppu)), line);
        return img;
    }

    private static int Px(float units, float ppu) => (int)MathF.Round(units * ppu);

    private static void PaintNumbers(ref Image img, FieldVisual field, Font font, float ppu, int ez, float yard, Color color)
    {
        var size = MathF.Max(8f, 2.2f * yard * ppu);
        var fromSideline = Px(field.Width * 0.2f, ppu);
        for (var y = 10; y < field.Yards; y += 10)
        {
            var label = Math.Min(y, field.Yards - y).ToString(CultureInfo.InvariantCulture);
            var text = ImageTextEx(font, label, size, 2f, color);
            ImageFlipVertical(ref text);
            var row = ez + Px(y * yard, ppu);

            // Upright as the camera sees them, one inside each sideline, standing just beyond their line.
            var gap = Px(yard * 0.5f, ppu);
            Blit(ref img, text, fromSideline - (text.Width / 2), row + gap);
            Blit(ref img, text, img.Width - fromSideline - (text.Width / 2), row + gap);
            UnloadImage(text);
        }
    }

    private static void PaintWord(ref Image img, Font font, string word, Rectangle zone, Color color)
    {
        if (string.IsNullOrWhiteSpace(word) || zone.Height < 4)
        {
            return;
        }

        var size = zone.Height * 0.62f;
        var text = ImageTextEx(font, word.ToUpperInvariant(), size, size * 0.12f, color);
        ImageFlipVertical(ref text);

        // Shrink a long name to the zone's width.
        var scale = MathF.Min(1f, zone.Width * 0.86f / MathF.Max(1, text.Width));
        var dw = text.Width * scale;
        var dh = text.Height * scale;
        var dst = new Rectangle(zone.X + ((zone.Width - dw) / 2), zone.Y + ((zone.Height - dh) / 2), dw, dh);
        ImageDraw(ref img, text, new Rectangle(0, 0, text.Width, text.Height), dst, Gfx.Shade(Color.White, 0.92f));
        UnloadImage(text);
    }

    private static void Blit(ref Image img, Image part, int x, int y) =>
        ImageDraw(ref img, part, new Rectangle(0, 0, part.Width, part.Height), new Rectangle(x, y, part.Width, part.Height), Color.White);
}
