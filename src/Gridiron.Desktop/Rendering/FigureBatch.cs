using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Gridiron.Desktop.Rendering;

/// <summary>
/// The figures' opaque parts gathered into one mesh a frame and drawn in one call: placed on the CPU (positions moved,
/// normals turned as the lighting would turn them, the part's colour on every corner), so the lighting sees the same
/// surfaces it saw part by part.
/// </summary>
/// <remarks>
/// A software GL pays tens of microseconds of set-up for every draw call whatever its size, and a figure is about
/// ten limbs of a few hundred corners each: one call for all of them costs less than two of the old ones. A frame
/// with more corners than 16-bit indices reach spills into further meshes of the same size, each one more call.
/// </remarks>
internal sealed unsafe class FigureBatch : IDisposable
{
    /// <summary>Corners a mesh holds: all a 16-bit index reaches.</summary>
    public const int MaxVertices = ushort.MaxValue + 1;

    private const int maxTriangles = MaxVertices * 2;

    private readonly List<Chunk> chunks = [];
    private int current;

    /// <summary>Corners gathered since <see cref="Begin"/>.</summary>
    public int Vertices { get; private set; }

    /// <summary>Starts a frame's gathering; the meshes are kept and refilled.</summary>
    public void Begin()
    {
        for (var i = 0; i < chunks.Count; i++)
        {
            chunks[i].Vertices = 0;
            chunks[i].Indices = 0;
        }

        current = 0;
        Vertices = 0;
    }

    /// <summary>Adds an indexed <paramref name="source"/> placed by <paramref name="world"/> (row-vector order) in one colour.</summary>
    public void Add(Mesh source, Matrix4x4 world, Color colour)
    {
        var count = source.VertexCount;
        var indexCount = source.TriangleCount * 3;
        if (count > MaxVertices || source.Indices == null)
        {
            throw new ArgumentException("only indexed meshes that fit 16-bit indices can be gathered", nameof(source));
        }

        var chunk = Room(count, indexCount);
        var sv = (Vector3*)source.Vertices;
        var sn = (Vector3*)source.Normals;
        var si = (ushort*)source.Indices;
        var v = (Vector3*)chunk.Mesh.Vertices + chunk.Vertices;
        var n = (Vector3*)chunk.Mesh.Normals + chunk.Vertices;
        var c = (Color*)chunk.Mesh.Colors + chunk.Vertices;
        var idx = (ushort*)chunk.Mesh.Indices + chunk.Indices;

        // The lighting turns normals by the inverse transpose of the model matrix; a squashed part (zero scale) has
        // none and keeps the plain turn, as the GL would show it flat anyway.
        var turn = Matrix4x4.Invert(world, out var inverse) ? Matrix4x4.Transpose(inverse) : world;
        for (var k = 0; k < count; k++)
        {
            v[k] = Vector3.Transform(sv[k], world);
            n[k] = Vector3.TransformNormal(sn[k], turn);
            c[k] = colour;
        }

        var first = (ushort)chunk.Vertices;
        for (var k = 0; k < indexCount; k++)
        {
            idx[k] = (ushort)(first + si[k]);
        }

        chunk.Vertices += count;
        chunk.Indices += indexCount;
        Vertices += count;
    }

    /// <summary>Uploads what was gathered and draws it with <paramref name="material"/> (its colour left white); returns the draw calls made.</summary>
    public int Draw(Material material, DrawTrace? trace)
    {
        SceneRenderer.SetDiffuse(ref material, Color.White);
        var calls = 0;
        for (var i = 0; i < chunks.Count; i++)
        {
            var chunk = chunks[i];
            if (chunk.Indices == 0)
            {
                continue;
            }

            var mesh = chunk.Mesh;
            UpdateMeshBuffer(mesh, 0, mesh.Vertices, chunk.Vertices * sizeof(Vector3), 0);
            UpdateMeshBuffer(mesh, 2, mesh.Normals, chunk.Vertices * sizeof(Vector3), 0);
            UpdateMeshBuffer(mesh, 3, mesh.Colors, chunk.Vertices * sizeof(Color), 0);
            UpdateMeshBuffer(mesh, 6, mesh.Indices, chunk.Indices * sizeof(ushort), 0);

            // Only the triangles gathered this frame are drawn; the rest of the buffers is left as it was.
            mesh.TriangleCount = chunk.Indices / 3;
            DrawMesh(mesh, material, Matrix4x4.Identity);
            trace?.Draws.Add(new TracedDraw { Kind = TracedKind.Mesh, Mesh = mesh, Material = material, RaylibMatrix = Matrix4x4.Identity, Color = Color.White });
            calls++;
        }

        return calls;
    }

    public void Dispose()
    {
        foreach (var chunk in chunks)
        {
            UnloadMesh(chunk.Mesh);
        }

        chunks.Clear();
    }

    private Chunk Room(int vertices, int indices)
    {
        while (current < chunks.Count
            && (chunks[current].Vertices + vertices > MaxVertices || chunks[current].Indices + indices > maxTriangles * 3))
        {
            current++;
        }

        if (current == chunks.Count)
        {
            chunks.Add(new Chunk(NewMesh()));
        }

        return chunks[current];
    }

    private static Mesh NewMesh()
    {
        var mesh = new Mesh(MaxVertices, maxTriangles);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();

        // Figures are untextured: every corner samples the material's white texel.
        new Span<float>(mesh.TexCoords, MaxVertices * 2).Clear();
        UploadMesh(ref mesh, true);
        return mesh;
    }

    private sealed class Chunk(Mesh mesh)
    {
        public Mesh Mesh { get; } = mesh;

        public int Vertices { get; set; }

        public int Indices { get; set; }
    }
}
