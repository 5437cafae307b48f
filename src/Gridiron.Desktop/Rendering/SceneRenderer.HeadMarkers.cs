using System.Numerics;
using Gridiron.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Gridiron.Desktop.Rendering;

/// <summary>
/// The signs over the heads of the players who matter (the user's holder, the computer's holder, the user's defender):
/// the same shape and colour as the marker under their feet, drawn flat over the 3D picture, so a pile that hides the
/// ground marker never hides them.
/// </summary>
internal sealed partial class SceneRenderer
{
    private const float overHeadAt = GroundMarker.OverHeadHeight;
    private const float overHeadSize = GroundMarker.OverHeadPixels;

    private readonly List<(GroundMarker Marker, Vector2 At)> overHead = [];

    // After the 3D pass, before the labels: each sign's tip just over the player's head as the camera sees it.
    private void DrawOverHead(ViewProjection projection, float alpha, int width, int height)
    {
        overHead.Clear();
        var size = MathF.Max(9f, overHeadSize * height / 720f);
        for (var i = 0; i < markers.Count; i++)
        {
            var g = markers[i];
            if (!g.OverHead || g.Color.A == 0)
            {
                continue;
            }

            var at = DrawMatrix(g.SceneObject, alpha).Translation;
            if (!projection.WorldToScreen(new Vector3(at.X, g.Height + overHeadAt, at.Z), width, height, out var tip))
            {
                continue;
            }

            overHead.Add((g, tip));
            Sign(g, tip, size);
            counts.Decals++;
        }
    }

    // The sign's shape follows the ground marker's, so it too reads without its colour: a diamond over the defender, a
    // solid arrow over the user's holder (notched ring), an open one over the computer's (double ring).
    private static void Sign(GroundMarker g, Vector2 tip, float size)
    {
        var colour = Gfx.ToRaylib(g.Color with { A = 255 });
        var edge = new Color(10, 14, 22, 230);
        var line = MathF.Max(1.5f, size / 7f);
        if (g.Shape == GroundMarkerShape.Diamond)
        {
            var c = tip - new Vector2(0f, size * 0.6f);
            var r = size * 0.55f;
            Vector2 top = c - new Vector2(0f, r), right = c + new Vector2(r, 0f), bottom = c + new Vector2(0f, r), left = c - new Vector2(r, 0f);
            Quad(top, right, bottom, left, size * 0.16f, edge);
            DrawTriangle(top, left, bottom, colour);
            DrawTriangle(top, bottom, right, colour);
            return;
        }

        var half = size * 0.5f;
        Vector2 a = tip, b = tip + new Vector2(half, -size), d = tip + new Vector2(-half, -size);
        var grown = size * 0.16f;
        DrawTriangle(a + new Vector2(0f, grown * 1.4f), b + new Vector2(grown, -grown), d + new Vector2(-grown, -grown), edge);
        if (g.Pattern == GroundMarkerPattern.Double)
        {
            // Open: an outline of the arrow, with the dark edge either side of it.
            DrawTriangleLines(a, b, d, colour);
            DrawLineEx(a, b, line, colour);
            DrawLineEx(b, d, line, colour);
            DrawLineEx(d, a, line, colour);
            return;
        }

        DrawTriangle(a, b, d, colour);
    }

    // A dark diamond a little larger than the one drawn over it.
    private static void Quad(Vector2 top, Vector2 right, Vector2 bottom, Vector2 left, float grow, Color colour)
    {
        Vector2 t = top - new Vector2(0f, grow), r = right + new Vector2(grow, 0f), b = bottom + new Vector2(0f, grow), l = left - new Vector2(grow, 0f);
        DrawTriangle(t, l, b, colour);
        DrawTriangle(t, b, r, colour);
    }

    // How far a label over a signed player is lifted so the two do not overlap, in pixels; 0 without a sign.
    private float SignLift(Gridiron.Engine.Scene.SceneObject labelled, float height)
    {
        for (var i = 0; i < overHead.Count; i++)
        {
            if (ReferenceEquals(overHead[i].Marker.SceneObject.Root, labelled.Root))
            {
                return (MathF.Max(9f, overHeadSize * height / 720f) * 1.3f) + 2f;
            }
        }

        return 0f;
    }
}
