using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Gridiron.Engine.Scene.Color;

namespace Gridiron.Desktop.Rendering;

/// <summary>Small drawing helpers shared by the renderer: the one place matrices cross over to raylib.</summary>
internal static class Gfx
{
    /// <summary>raylib reads a System.Numerics matrix transposed; every matrix goes through here.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 m) => Matrix4x4.Transpose(m);

    public static void DrawMesh(Mesh mesh, Material material, Matrix4x4 world) =>
        Raylib.DrawMesh(mesh, material, ToRaylib(world));

    public static Color ToRaylib(EngineColor c) => new(c.R, c.G, c.B, c.A);

    public static Color WithAlpha(EngineColor c, float alpha) =>
        new(c.R, c.G, c.B, (byte)Math.Clamp(MathF.Round(c.A * alpha), 0f, 255f));

    public static Color Shade(Color c, float f) =>
        new((byte)Math.Clamp(c.R * f, 0f, 255f), (byte)Math.Clamp(c.G * f, 0f, 255f), (byte)Math.Clamp(c.B * f, 0f, 255f), c.A);

    /// <summary>A camera at a position looking along the rotation's +z axis with its +y up.</summary>
    public static Camera3D CameraFrom(Vector3 position, Quaternion rotation, float fovY) => new()
    {
        Position = position,
        Target = position + Vector3.Transform(Vector3.UnitZ, rotation),
        Up = Vector3.Transform(Vector3.UnitY, rotation),
        FovY = fovY,
        Projection = CameraProjection.Perspective,
    };

    /// <summary>
    /// A capsule along y, centred on the origin: a UV sphere split at its equator with the halves pushed apart,
    /// counter-clockwise triangles so back-face culling keeps the outside.
    /// </summary>
    public static unsafe Mesh GenCapsule(float radius, float height, int rings = 8, int slices = 16)
    {
        var half = MathF.Max(0f, (height * 0.5f) - radius);

        // Rows of vertices from the top pole to the bottom pole; the equator row is doubled (one per half).
        var rows = (2 * rings) + 2;
        var cols = slices + 1;
        var mesh = new Mesh(rows * cols, (rows - 1) * slices * 2);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<float>();
        var n = mesh.NormalsAs<float>();
        var t = mesh.TexCoordsAs<float>();
        var idx = mesh.IndicesAs<ushort>();
        var k = 0;
        for (var r = 0; r < rows; r++)
        {
            // r in [0, rings] is the top half (polar angle 0..90°), the rest the bottom half (90..180°).
            var top = r <= rings;
            var ring = top ? r : r - 1;
            var phi = MathF.PI * ring / (2 * rings);
            var y = MathF.Cos(phi);
            var ringRadius = MathF.Sin(phi);
            var shift = top ? half : -half;
            for (var c = 0; c < cols; c++)
            {
                var theta = 2f * MathF.PI * c / slices;
                var nx = ringRadius * MathF.Sin(theta);
                var nz = ringRadius * MathF.Cos(theta);
                v[(k * 3) + 0] = nx * radius;
                v[(k * 3) + 1] = (y * radius) + shift;
                v[(k * 3) + 2] = nz * radius;
                n[(k * 3) + 0] = nx;
                n[(k * 3) + 1] = y;
                n[(k * 3) + 2] = nz;
                t[(k * 2) + 0] = (float)c / slices;
                t[(k * 2) + 1] = (float)r / (rows - 1);
                k++;
            }
        }

        var i = 0;
        for (var r = 0; r < rows - 1; r++)
        {
            for (var c = 0; c < slices; c++)
            {
                var a = (ushort)((r * cols) + c);
                var b = (ushort)(a + cols);
                idx[i++] = a;
                idx[i++] = b;
                idx[i++] = (ushort)(a + 1);
                idx[i++] = (ushort)(a + 1);
                idx[i++] = b;
                idx[i++] = (ushort)(b + 1);
            }
        }

        UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>A cylinder along y centred on the origin (raylib's own sits on its base).</summary>
    public static unsafe Mesh GenCentredCylinder(float radius, float height, int slices)
    {
        var mesh = GenMeshCylinder(radius, height, slices);
        var v = mesh.VerticesAs<float>();
        for (var i = 1; i < v.Length; i += 3)
        {
            v[i] -= height * 0.5f;
        }

        UpdateMeshBuffer(mesh, 0, mesh.Vertices, mesh.VertexCount * 3 * sizeof(float), 0);
        return mesh;
    }
}
