using System.Numerics;
using Gridiron.Engine.Rendering;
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

    /// <summary>
    /// Opens the 3D pass through <paramref name="projection"/>: its own matrices, which turn the picture left to right.
    /// The game's world has +x on the right of a viewer looking along +z (the stick's right is +x, a turn from +z
    /// towards +x is a turn to the right); raylib's camera is right-handed and would put +x on the left, so every run,
    /// turn and marker would show the wrong way round. Loading the same matrices that
    /// <see cref="ViewProjection.WorldToScreen"/> uses keeps headless checks of the view true to the picture.
    /// </summary>
    public static void BeginGameView(ViewProjection projection)
    {
        // What BeginMode3D does, with our projection in place of raylib's frustum.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(ToRaylib(projection.Projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(ToRaylib(projection.View));
        Rlgl.EnableDepthTest();

        // The mirror turns every triangle's winding over on screen: cull the other side so the same faces show.
        Rlgl.SetCullFace(cullFront);
    }

    /// <summary>Closes the pass <see cref="BeginGameView"/> opened (its batch is drawn still mirrored).</summary>
    public static void EndGameView()
    {
        EndMode3D();
        Rlgl.SetCullFace(cullBack);
    }

    /// <summary>The raylib camera of a projection, for what raylib orients by it (billboards).</summary>
    public static Camera3D CameraOf(ViewProjection projection) => new()
    {
        Position = projection.Position,
        Target = projection.Position + projection.Forward,
        Up = projection.Up,
        FovY = projection.FieldOfView,
        Projection = CameraProjection.Perspective,
    };

    /// <summary>Where a world point appears in a <paramref name="width"/>×<paramref name="height"/> frame drawn by <see cref="BeginGameView"/>.</summary>
    public static Vector2 WorldToScreen(Vector3 point, ViewProjection projection, int width, int height) =>
        projection.WorldToScreen(point, width, height, out var p) ? p : new Vector2(float.NaN);

    private const int cullFront = 0;
    private const int cullBack = 1;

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

    /// <summary>A cylinder along y centred on the origin (raylib's own sits on its base), indexed.</summary>
    public static unsafe Mesh GenCentredCylinder(float radius, float height, int slices)
    {
        var mesh = GenMeshCylinder(radius, height, slices);
        var v = mesh.VerticesAs<float>();
        for (var i = 1; i < v.Length; i += 3)
        {
            v[i] -= height * 0.5f;
        }

        return Indexed(mesh);
    }

    /// <summary>A UV sphere centred on the origin, indexed.</summary>
    public static Mesh GenSphere(float radius, int rings, int slices) => Indexed(GenMeshSphere(radius, rings, slices));

    /// <summary>
    /// The same triangles, in the same order, sharing their corners: raylib spells its generated spheres and
    /// cylinders out as three fresh corners per triangle, and a software rasteriser pays for every corner it shades.
    /// Takes ownership of <paramref name="spelledOut"/> (uploaded; positions, normals and texture coordinates, no
    /// indices; its positions may have been changed on the CPU since).
    /// </summary>
    internal static unsafe Mesh Indexed(Mesh spelledOut)
    {
        var count = spelledOut.VertexCount;
        var pos = spelledOut.VerticesAs<float>();
        var nor = spelledOut.NormalsAs<float>();
        var tex = spelledOut.TexCoordsAs<float>();
        var corners = new Dictionary<Corner, ushort>(count);
        var order = new List<Corner>(count);
        var indices = new ushort[count];
        for (var k = 0; k < count; k++)
        {
            var c = new Corner(
                pos[k * 3], pos[(k * 3) + 1], pos[(k * 3) + 2],
                nor[k * 3], nor[(k * 3) + 1], nor[(k * 3) + 2],
                tex[k * 2], tex[(k * 2) + 1]);
            if (!corners.TryGetValue(c, out var index))
            {
                if (order.Count > ushort.MaxValue)
                {
                    // Too many distinct corners for 16-bit indices: keep the mesh spelled out.
                    UpdateMeshBuffer(spelledOut, 0, spelledOut.Vertices, count * 3 * sizeof(float), 0);
                    return spelledOut;
                }

                index = (ushort)order.Count;
                corners[c] = index;
                order.Add(c);
            }

            indices[k] = index;
        }

        var mesh = new Mesh(order.Count, count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<float>();
        var n = mesh.NormalsAs<float>();
        var t = mesh.TexCoordsAs<float>();
        for (var i = 0; i < order.Count; i++)
        {
            var c = order[i];
            (v[i * 3], v[(i * 3) + 1], v[(i * 3) + 2]) = (c.X, c.Y, c.Z);
            (n[i * 3], n[(i * 3) + 1], n[(i * 3) + 2]) = (c.NX, c.NY, c.NZ);
            (t[i * 2], t[(i * 2) + 1]) = (c.U, c.V);
        }

        indices.CopyTo(mesh.IndicesAs<ushort>());
        UploadMesh(ref mesh, false);
        UnloadMesh(spelledOut);
        return mesh;
    }

    /// <summary>
    /// One mesh holding a copy of an indexed <paramref name="source"/> at each placement (positions moved, normals
    /// turned as the lighting would turn them), for scenery that never moves on its own.
    /// </summary>
    internal static Mesh Baked(Mesh source, IReadOnlyList<Matrix4x4> placements)
    {
        var count = source.VertexCount;
        var sv = source.VerticesAs<float>();
        var sn = source.NormalsAs<float>();
        var st = source.TexCoordsAs<float>();
        var si = source.IndicesAs<ushort>();
        var mesh = new Mesh(count * placements.Count, source.TriangleCount * placements.Count);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<float>();
        var n = mesh.NormalsAs<float>();
        var t = mesh.TexCoordsAs<float>();
        var idx = mesh.IndicesAs<ushort>();
        for (var c = 0; c < placements.Count; c++)
        {
            var m = placements[c];
            var turn = Matrix4x4.Invert(m, out var inverse) ? Matrix4x4.Transpose(inverse) : m;
            var first = c * count;
            for (var k = 0; k < count; k++)
            {
                var p = Vector3.Transform(new Vector3(sv[k * 3], sv[(k * 3) + 1], sv[(k * 3) + 2]), m);
                var q = Vector3.Normalize(Vector3.TransformNormal(new Vector3(sn[k * 3], sn[(k * 3) + 1], sn[(k * 3) + 2]), turn));
                var at = first + k;
                (v[at * 3], v[(at * 3) + 1], v[(at * 3) + 2]) = (p.X, p.Y, p.Z);
                (n[at * 3], n[(at * 3) + 1], n[(at * 3) + 2]) = (q.X, q.Y, q.Z);
                (t[at * 2], t[(at * 2) + 1]) = (st[k * 2], st[(k * 2) + 1]);
            }

            for (var k = 0; k < si.Length; k++)
            {
                idx[(c * si.Length) + k] = (ushort)(first + si[k]);
            }
        }

        UploadMesh(ref mesh, false);
        return mesh;
    }

    private readonly record struct Corner(float X, float Y, float Z, float NX, float NY, float NZ, float U, float V);
}
