/*
 * Checks that Gfx.Indexed turns a mesh with every triangle corner written out into one with shared
 * corners and an index list, without changing what is drawn. The theory builds each shape twice,
 * indexes one copy, compares the two corner by corner and then pixel by pixel through the lighting
 * shader. All of it needs an open raylib window, so the theory attribute skips where none can
 * open, and shaders, meshes and images are released before the window closes.
 */
using System.Numerics;
using Gridiron.Desktop.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Gridiron.Desktop.Tests;

/// <summary>A theory that runs only where a window can open in this process.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    /// <summary>
    /// The check runs as the attribute is constructed; a non-null Skip makes xUnit report the
    /// theory as skipped, with this reason.
    /// </summary>
    public DisplayTheoryAttribute()
    {
        if (!DisplayCheck.CanOpenWindow(out var why))
        {
            Skip = $"no display ({why})";
        }
    }
}

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters because raylib keeps a
/// single window per process.
/// </summary>
[Collection("raylib")]
public class MeshTests
{
    public static TheoryData<string> Shapes => ["sphere", "cylinder"];

    [DisplayTheory]
    [MemberData(nameof(Shapes))]
    public void Indexed_DrawsTheSameTrianglesAndPixels_WithFewerCorners(string shape)
    {
        // The flag only counts if it is set before InitWindow.
        SetConfigFlags(ConfigFlags.HiddenWindow);
        InitWindow(160, 120, "mesh test");
        try
        {
            // Declared inside the outer try, so it is disposed before CloseWindow takes the
            // graphics context away.
            using var lit = new LitShader();
            var spelled = Make(shape);
            var indexed = Gfx.Indexed(Make(shape));
            var material = LoadMaterialDefault();
            material.Shader = lit.Shader;
            try
            {
                // Every triangle keeps its corners, in the same order.
                var before = Corners(spelled);
                var idx = indexed.IndicesAs<ushort>();
                Assert.Equal(before.Length, idx.Length);
                // More than two thirds of the corners must go: of 300 corners, 99 kept would pass
                // and 100 would not.
                Assert.True(indexed.VertexCount * 3 < spelled.VertexCount, $"{indexed.VertexCount} of {spelled.VertexCount} corners kept");
                var v = indexed.VerticesAs<float>();
                var n = indexed.NormalsAs<float>();
                var t = indexed.TexCoordsAs<float>();
                for (var k = 0; k < idx.Length; k++)
                {
                    // Index 4, for example, reads floats 12 to 14 for position and normal, and 8
                    // and 9 for the texture coordinate.
                    var i = idx[k];
                    var after = (new Vector3(v[i * 3], v[(i * 3) + 1], v[(i * 3) + 2]), new Vector3(n[i * 3], n[(i * 3) + 1], n[(i * 3) + 2]),
                        new Vector2(t[i * 2], t[(i * 2) + 1]));
                    Assert.Equal(before[k], after);
                }

                // And the picture is the same to the pixel.
                var a = Shot(spelled, material);
                var b = Shot(indexed, material);
                try
                {
                    var differing = 0;
                    for (var y = 0; y < a.Height; y++)
                    {
                        for (var x = 0; x < a.Width; x++)
                        {
                            var (p, q) = (GetImageColor(a, x, y), GetImageColor(b, x, y));
                            differing += (p.R, p.G, p.B) == (q.R, q.G, q.B) ? 0 : 1;
                        }
                    }

                    Assert.Equal(0, differing);
                    // Guards against two equally blank pictures: the middle, where the shape is,
                    // must differ in red from the background near the corner.
                    Assert.NotEqual(GetImageColor(a, 80, 60).R, GetImageColor(a, 2, 2).R);
                }
                finally
                {
                    UnloadImage(a);
                    UnloadImage(b);
                }
            }
            finally
            {
                UnloadMesh(spelled);
                UnloadMesh(indexed);

                // The shader is the lighting's own; the material gives back only its maps.
                material.Shader = material.Shader with { Id = Rlgl.GetShaderIdDefault() };
                UnloadMaterial(material);
            }
        }
        finally
        {
            CloseWindow();
        }
    }

    private static Mesh Make(string shape) => shape == "sphere" ? GenMeshSphere(0.5f, 14, 20) : GenMeshCylinder(0.5f, 1f, 20);

    private static (Vector3, Vector3, Vector2)[] Corners(Mesh m)
    {
        var v = m.VerticesAs<float>();
        var n = m.NormalsAs<float>();
        var t = m.TexCoordsAs<float>();
        var corners = new (Vector3, Vector3, Vector2)[m.VertexCount];
        for (var k = 0; k < corners.Length; k++)
        {
            corners[k] = (new Vector3(v[k * 3], v[(k * 3) + 1], v[(k * 3) + 2]), new Vector3(n[k * 3], n[(k * 3) + 1], n[(k * 3) + 2]),
                new Vector2(t[k * 2], t[(k * 2) + 1]));
        }

        return corners;
    }

    private static Image Shot(Mesh mesh, Material material)
    {
        var camera = new Camera3D(new Vector3(0.6f, 0.7f, 1.4f), new Vector3(0f, 0.3f, 0f), Vector3.UnitY, 45f, CameraProjection.Perspective);
        BeginDrawing();
        ClearBackground(Color.Black);
        BeginMode3D(camera);
        DrawMesh(mesh, material, Matrix4x4.Identity);
        EndMode3D();
        Rlgl.DrawRenderBatchActive();
        // Read before EndDrawing swaps the buffers. The caller owns the image and must unload it.
        var image = LoadImageFromScreen();
        EndDrawing();
        return image;
    }
}
