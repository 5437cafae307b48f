using System.Numerics;
using Gridiron.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Gridiron.Desktop.Rendering;

/// <summary>
/// The outlines that tell the ground markers apart without their colours: a broken ring, a notched ring, a double
/// ring and a diamond. Drawn in the marker's flat ground space (world units, the object's forward along +y).
/// </summary>
internal static class MarkerShapes
{
    private const int dashes = 10;

    // Fraction of each dash's share of the circle that is drawn.
    private const float dashDuty = 0.55f;

    /// <summary>A ring in its pattern.</summary>
    public static void Ring(GroundMarkerPattern pattern, float inner, float radius, float start, float end, int segments, Color colour)
    {
        if (pattern != GroundMarkerPattern.Dashed)
        {
            DrawRing(Vector2.Zero, inner, radius, start, end, segments, colour);
            if (pattern == GroundMarkerPattern.Double)
            {
                var thick = radius - inner;
                DrawRing(Vector2.Zero, (radius * 0.6f) - thick, radius * 0.6f, start, end, segments, colour);
            }
            else if (pattern == GroundMarkerPattern.Notched)
            {
                // Four teeth on the diagonals: the figure hides what lies straight ahead of it, not these.
                var thick = radius - inner;
                BeginEitherWinding();
                for (var k = 0; k < 4; k++)
                {
                    var a = (45f + (90f * k)) * (MathF.PI / 180f);
                    var along = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    var across = new Vector2(-along.Y, along.X) * (radius * 0.26f);
                    var foot = along * (radius - (thick * 0.5f));
                    DrawTriangle(foot + across, foot - across, along * (radius + (radius * 0.42f)), colour);
                }

                EndEitherWinding();
            }

            return;
        }

        var share = (end - start) / dashes;
        var pieces = Math.Max(2, segments / dashes);
        for (var i = 0; i < dashes; i++)
        {
            var from = start + (i * share) + (share * (1f - dashDuty) * 0.5f);
            DrawRing(Vector2.Zero, inner, radius, from, from + (share * dashDuty), pieces, colour);
        }
    }

    /// <summary>An outline square standing on one corner, its front tip on the forward axis.</summary>
    public static void Diamond(float radius, float width, Color colour)
    {
        var inner = MathF.Max(0f, radius - (MathF.Max(0.01f, width) * MathF.Sqrt(2f)));
        Span<Vector2> outer = [new(0f, radius), new(radius, 0f), new(0f, -radius), new(-radius, 0f)];
        Span<Vector2> hole = [new(0f, inner), new(inner, 0f), new(0f, -inner), new(-inner, 0f)];
        BeginEitherWinding();
        for (var i = 0; i < 4; i++)
        {
            var j = (i + 1) % 4;
            DrawTriangle(outer[i], outer[j], hole[j], colour);
            DrawTriangle(outer[i], hole[j], hole[i], colour);
        }

        EndEitherWinding();
    }

    // Triangles show whichever way they wind: the ground transform turns the 2D plane over, so face culling is set
    // aside while they are drawn (the state applies when the batch is drawn, hence the flushes).
    private static void BeginEitherWinding()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
    }

    private static void EndEitherWinding()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }
}
