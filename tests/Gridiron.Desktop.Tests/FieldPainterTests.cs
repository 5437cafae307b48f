/*
 * Checks the painter of the field texture without opening a window. One test paints a field in
 * five distinct colours into an image in memory and compares single pixels with the colour due
 * there; the other asks only for the layout and checks its size limits. Both rely on LayoutOf,
 * whose pixels-per-unit scale turns distances on the field into image rows.
 */
using Gridiron.Desktop.Rendering;
using Gridiron.Game.Presentation;
using Raylib_cs;

namespace Gridiron.Desktop.Tests;

public class FieldPainterTests
{
    [Fact]
    public void Paint_PutsHomeEndZoneAtTheTopRowsAndAwayAtTheBottom_WithLinesBetween()
    {
        var field = new FieldVisual
        {
            HomeEndZoneColor = new(200, 0, 0),
            AwayEndZoneColor = new(0, 0, 200),
            GrassColor = new(0, 120, 0),
            StripeColor = new(0, 140, 0),
            LineColor = new(255, 255, 255),
        };
        var layout = FieldPainter.LayoutOf(field);
        var img = FieldPainter.Paint(field, font: null);
        try
        {
            Assert.Equal((layout.Width, layout.Height), (img.Width, img.Height));
            var ppu = layout.PixelsPerUnit;
            var mid = img.Width / 2;
            // Truncates to the pixel row holding that distance, so the far goal line is sampled
            // one row higher to land on its paint.
            int Row(float unitsFromTop) => (int)(unitsFromTop * ppu);

            // (row, what it must be): end zones, grass between lines, the goal lines and the 50.
            (int Row, Color Want)[] samples =
            [
                (Row(5f), new Color(200, 0, 0, 255)),
                (Row(field.TotalLength - 5f), new Color(0, 0, 200, 255)),
                (Row(10f), new Color(255, 255, 255, 255)),
                (Row(field.TotalLength - 10f) - 1, new Color(255, 255, 255, 255)),
                (Row(60f), new Color(255, 255, 255, 255)),
                (Row(12.5f), new Color(0, 120, 0, 255)),
                (Row(17.5f), new Color(0, 140, 0, 255)),
            ];
            // 12.5 and 17.5 sit in the middle of neighbouring five-unit bands, clear of the lines,
            // so they tell grass from stripe. Alpha is not compared.
            foreach (var (row, want) in samples)
            {
                var got = Raylib.GetImageColor(img, mid + 3, row);
                Assert.True(got.R == want.R && got.G == want.G && got.B == want.B, $"row {row}: wanted {want.R},{want.G},{want.B}, got {got.R},{got.G},{got.B}");
            }
        }
        finally
        {
            // The pixels are unmanaged memory, so they are released even when an assertion throws.
            Raylib.UnloadImage(img);
        }
    }

    [Fact]
    public void LayoutOf_StaysWithinTextureLimits_WhenTheFieldIsHuge()
    {
        var l = FieldPainter.LayoutOf(new FieldVisual { PlayLength = 1000f, EndZoneDepth = 100f, Width = 500f, Yards = 10 });
        Assert.InRange(l.Width, 2, 2048);
        Assert.InRange(l.Height, 2, 2048);
    }
}
