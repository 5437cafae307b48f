/*
 * Checks that gathering many mesh parts into a batch shows the same picture as drawing them
 * singly, and that the frustum rejects only what cannot show. The drawing tests open a hidden
 * window, render through Shot, which reads the screen back as an image, and judge the pixels with
 * Compare or Red and RowShows. A batch is used in a fixed order within a frame: Begin, one Add per
 * part, then Draw, which returns its number of draw calls. The frustum tests are pure arithmetic
 * and need no window.
 */
using System.Numerics;
using Gridiron.Desktop.Rendering;
using Gridiron.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Gridiron.Desktop.Tests;

/// <summary>
/// Raylib has one window and GL context per process; xUnit runs the tests of a collection one after
/// another, so those sharing this name do not open windows over each other.
/// </summary>
[Collection("raylib")]
public class FigureBatchTests
{
    [DisplayFact]
    public void Draw_ShowsTheSamePicture_AsOneCallPerPart()
    {
        // A figure's worth of parts: squashed and turned boxes, spheres, a capsule, a cylinder, in several colours.
        SetConfigFlags(ConfigFlags.HiddenWindow);
        InitWindow(200, 160, "figure batch test");
        try
        {
            // Created after InitWindow because a shader needs the GL context. It is disposed on
            // leaving this try block, before the finally closes the window.
            using var lit = new LitShader();
            var meshes = new[] { GenMeshCube(1f, 1f, 1f), Gfx.GenSphere(0.5f, 14, 20), Gfx.GenCapsule(0.07f, 0.44f), Gfx.GenCentredCylinder(0.5f, 1f, 20) };
            // System.Numerics applies the leftmost matrix first: a part is scaled, then turned,
            // then moved. Reordering the factors would shear the part or swing it around the
            // origin.
            var parts = new (int Mesh, Matrix4x4 World, Color Colour)[]
            {
                (0, Matrix4x4.CreateScale(0.46f, 0.5f, 0.28f) * Matrix4x4.CreateRotationY(0.6f) * Matrix4x4.CreateTranslation(0f, 0.3f, 0f), new Color(30, 60, 150, 255)),
                (1, Matrix4x4.CreateScale(0.3f, 0.29f, 0.32f) * Matrix4x4.CreateTranslation(0f, 0.75f, 0f), new Color(230, 180, 40, 255)),
                (2, Matrix4x4.CreateRotationZ(0.4f) * Matrix4x4.CreateTranslation(-0.3f, 0.2f, 0.05f), new Color(220, 220, 225, 255)),
                (3, Matrix4x4.CreateScale(0.11f, 0.1f, 0.11f) * Matrix4x4.CreateTranslation(0f, 0.58f, 0f), new Color(210, 170, 140, 255)),
                (0, Matrix4x4.CreateScale(0.13f, 0.09f, 0.27f) * Matrix4x4.CreateRotationX(-0.3f) * Matrix4x4.CreateTranslation(0.15f, -0.2f, 0.1f), new Color(20, 20, 24, 255)),
            };
            var material = LoadMaterialDefault();
            material.Shader = lit.Shader;
            using var batch = new FigureBatch();
            try
            {
                // The reference picture: the one material is recoloured before each part, so five
                // parts cost five draw calls.
                var each = Shot(() =>
                {
                    foreach (var (mesh, world, colour) in parts)
                    {
                        SceneRenderer.SetDiffuse(ref material, colour);
                        Gfx.DrawMesh(meshes[mesh], material, world);
                    }
                });
                var calls = 0;
                // Here the colour travels with the part in Add instead of with the material, which
                // is what lets differently coloured parts share one call.
                var gathered = Shot(() =>
                {
                    batch.Begin();
                    foreach (var (mesh, world, colour) in parts)
                    {
                        batch.Add(meshes[mesh], world, colour);
                    }

                    calls = batch.Draw(material, null);
                });
                Assert.Equal(1, calls);
                var (differing, lit0) = Compare(each, gathered);

                // The corners are placed on the CPU instead of the GL: a rounding may flip a pixel on an edge, no more.
                Assert.True(lit0 > 2000, $"{lit0} pixels show the figure");
                // Half a percent may differ: with 2001 lit pixels, integer division allows 10.
                Assert.True(differing <= lit0 / 200, $"{differing} of {lit0} figure pixels differ");
                UnloadImage(each);
                UnloadImage(gathered);
            }
            finally
            {
                foreach (var m in meshes)
                {
                    UnloadMesh(m);
                }

                // UnloadMaterial also unloads any shader that is not the default one. The lit
                // shader belongs to LitShader, which disposes it itself, so the material must let
                // go of it first.
                material.Shader = material.Shader with { Id = Rlgl.GetShaderIdDefault() };
                UnloadMaterial(material);
            }
        }
        finally
        {
            CloseWindow();
        }
    }

    [DisplayFact]
    public void Draw_SpillsIntoFurtherMeshes_WhenAFrameHasMoreCornersThanIndicesReach()
    {
        SetConfigFlags(ConfigFlags.HiddenWindow);
        InitWindow(200, 160, "figure batch test");
        try
        {
            using var lit = new LitShader();
            var sphere = Gfx.GenSphere(0.5f, 14, 20);
            var material = LoadMaterialDefault();
            material.Shader = lit.Shader;
            using var batch = new FigureBatch();
            try
            {
                // A grid of small balls filling the view, more corners than one mesh holds: the last row must show too.
                const int across = 20, down = 16;
                // Guards the test itself: if the 320 balls fitted into one mesh, nothing below
                // would exercise the spill.
                Assert.True(across * down * sphere.VertexCount > FigureBatch.MaxVertices);
                var calls = 0;
                for (var frame = 0; frame < 2; frame++)
                {
                    var picture = Shot(() =>
                    {
                        batch.Begin();
                        for (var i = 0; i < across * down; i++)
                        {
                            // Fills row by row from the bottom left: ball 0 is at (-0.95, -0.45)
                            // and ball 319 at (0.95, 1.05). The radius is 0.05 and the spacing
                            // 0.1, so neighbours just touch.
                            var at = new Vector3(-0.95f + (0.1f * (i % across)), -0.75f + (0.1f * (i / across)) + 0.3f, 0f);
                            batch.Add(sphere, Matrix4x4.CreateScale(0.1f) * Matrix4x4.CreateTranslation(at), Color.Red);
                        }

                        calls = batch.Draw(material, null);
                    }, flat: true);
                    // The same total is expected in both frames, so the count must start again at
                    // Begin rather than add up.
                    Assert.Equal(batch.Vertices, across * down * sphere.VertexCount);
                    Assert.True(calls >= 2, $"{calls} calls");

                    // A frame refills the same meshes: the second draws as the first.
                    var red = 0;
                    for (var y = 0; y < picture.Height; y++)
                    {
                        for (var x = 0; x < picture.Width; x++)
                        {
                            var c = GetImageColor(picture, x, y);
                            red += Red(c) ? 1 : 0;
                        }
                    }

                    // Rows from both ends of the gathering are drawn: most of the view is balls.
                    Assert.True(red > picture.Width * picture.Height / 4, $"{red} red pixels in frame {frame}");
                    // The rows come in ascending order, so the first entry is the topmost. Seen
                    // from 2.5 away, 160 pixels span about 2.07 units, which centres the top balls
                    // near row 22 and the bottom ones near row 138.
                    var rows = Enumerable.Range(0, picture.Height).Where(y => RowShows(picture, y)).ToArray();
                    Assert.True(rows[0] < 30, $"the top row (the last gathered) shows: first red row {rows[0]}");
                    Assert.True(rows[^1] > 130, $"the bottom row (the first gathered) shows: last red row {rows[^1]}");
                    UnloadImage(picture);
                }
            }
            finally
            {
                UnloadMesh(sphere);
                material.Shader = material.Shader with { Id = Rlgl.GetShaderIdDefault() };
                UnloadMaterial(material);
            }
        }
        finally
        {
            CloseWindow();
        }
    }

    /// <summary>
    /// At depth 10 the view reaches 4.14 up and 7.36 sideways. The side planes slant, so a centre
    /// 0.8 beyond the left edge is only 0.64 from the plane and a radius of 1 still touches, while
    /// 1.5 beyond gives 1.21 and misses.
    /// </summary>
    public static TheoryData<string, Vector3, float, bool> Spheres => new()
    {
        { "ahead, in the middle", new Vector3(0f, 0f, 10f), 0.5f, true },
        { "behind the eye", new Vector3(0f, 0f, -3f), 1f, false },
        { "behind, but reaching past the near plane", new Vector3(0f, 0f, -0.5f), 1f, true },
        { "beside the eye, out to the right", new Vector3(12f, 0f, 1f), 1f, false },
        { "just outside the left edge, its rim inside", new Vector3(-(10f * 0.41421f * 16f / 9f) - 0.8f, 0f, 10f), 1f, true },
        { "well outside the left edge", new Vector3(-(10f * 0.41421f * 16f / 9f) - 1.5f, 0f, 10f), 1f, false },
        { "above the top edge", new Vector3(0f, 6f, 10f), 1f, false },
        { "far down the view", new Vector3(3f, -2f, 300f), 0.5f, true },
    };

    [Theory]
    [MemberData(nameof(Spheres))]
    public void Touches_KeepsOnlyWhatCanShow_WhenTheCameraLooksDownItsForward(string name, Vector3 at, float radius, bool shows)
    {
        // 45° tall, 16:9, at the origin looking along +z.
        var frustum = Frustum.Of(ViewProjection.Create(Vector3.Zero, Quaternion.Identity, 45f, 16f / 9f));
        Assert.True(frustum.Touches(at, radius) == shows, name);
    }

    [Fact]
    public void PixelsPerMetre_HalvesWithDistance_AndPicksCoarserShapesFarOff()
    {
        var frustum = Frustum.Of(ViewProjection.Create(Vector3.Zero, Quaternion.Identity, 45f, 16f / 9f));
        var near = frustum.PixelsPerMetre(new Vector3(1f, 0f, 10f), 720);
        // 720 rows cover 2 × 0.41421 × 10 = 8.28 metres at depth 10, about 86.9 pixels per metre;
        // at depth 20 it is about 43.5.
        Assert.Equal(720f / (2f * 0.41421f * 10f), near, 0.5f);
        Assert.Equal(near / 2f, frustum.PixelsPerMetre(new Vector3(1f, 0f, 20f), 720), 0.5f);
        // Level 0 is the finest shape and higher numbers are coarser.
        Assert.Equal(0, SceneRenderer.Detail(near * 2f));
        Assert.True(SceneRenderer.Detail(near / 4f) > SceneRenderer.Detail(near));

        // A point behind the eye counts as at the near plane: the finest shapes, never a division by nothing.
        Assert.Equal(0, SceneRenderer.Detail(frustum.PixelsPerMetre(new Vector3(0f, 0f, -5f), 720)));
    }

    /// <summary>
    /// Compares channels instead of matching a colour, because lighting darkens the balls: (90, 30,
    /// 30) passes since 90 &gt; 62, while a grey of 90 fails.
    /// </summary>
    private static bool Red(Color c) => c.R > 40 && c.R > 2 * (c.G + 1);

    /// <summary>
    /// Looks at the middle 120 columns and wants more than 40 of them red, so a few stray pixels do
    /// not count as a row of balls.
    /// </summary>
    private static bool RowShows(Image picture, int y)
    {
        var red = 0;
        for (var x = 40; x < 160; x++)
        {
            red += Red(GetImageColor(picture, x, y)) ? 1 : 0;
        }

        return red > 40;
    }

    /// <summary>
    /// Renders one frame and returns it as an image the caller must unload. The flat view faces the
    /// grid of balls head on, so its rows map to level pixel rows; the other looks from above and
    /// to the side to show several faces of each part.
    /// </summary>
    private static Image Shot(Action draw, bool flat = false)
    {
        var camera = flat
            ? new Camera3D(new Vector3(0f, 0.3f, 2.5f), new Vector3(0f, 0.3f, 0f), Vector3.UnitY, 45f, CameraProjection.Perspective)
            : new Camera3D(new Vector3(0.8f, 0.9f, 1.8f), new Vector3(0f, 0.3f, 0f), Vector3.UnitY, 45f, CameraProjection.Perspective);
        BeginDrawing();
        ClearBackground(Color.Black);
        BeginMode3D(camera);
        draw();
        EndMode3D();
        // Raylib queues some drawing, so it is flushed before the read. The read comes before
        // EndDrawing, which swaps the buffers and may leave the back one undefined.
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        EndDrawing();
        return image;
    }

    /// <summary>
    /// Lit counts the non-black pixels of the first image only. A pixel differs when its three
    /// channel differences add up to more than 12, so (5, 4, 3) passes and (5, 4, 4) counts.
    /// </summary>
    private static (int Differing, int Lit) Compare(Image a, Image b)
    {
        int differing = 0, lit = 0;
        for (var y = 0; y < a.Height; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                var (p, q) = (GetImageColor(a, x, y), GetImageColor(b, x, y));
                lit += p.R + p.G + p.B > 0 ? 1 : 0;
                differing += Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 12 ? 1 : 0;
            }
        }

        return (differing, lit);
    }
}
