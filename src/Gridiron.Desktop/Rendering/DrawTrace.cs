using System.Numerics;
using Gridiron.Engine.Rendering;
using Raylib_cs;

namespace Gridiron.Desktop.Rendering;

/// <summary>What one traced call drew.</summary>
internal enum TracedKind
{
    /// <summary>A mesh with a material, a diffuse colour and a raylib-ready matrix.</summary>
    Mesh,

    /// <summary>A mesh drawn without writing depth (the apron under the field).</summary>
    FlatMesh,

    /// <summary>A soft round blob shadow on the ground.</summary>
    Shadow,

    /// <summary>A ring on the ground, in its pattern.</summary>
    Ring,

    /// <summary>A diamond outline on the ground (its width in <see cref="TracedDraw.Inner"/>).</summary>
    Diamond,

    /// <summary>A filled circle sector on the ground.</summary>
    Sector,

    /// <summary>A camera-facing particle sprite.</summary>
    Billboard,

    /// <summary>The batch is flushed and depth writes stop (decals and particles follow).</summary>
    BeginNoDepth,

    /// <summary>The batch is flushed and depth writes resume.</summary>
    EndNoDepth,
}

/// <summary>One drawing call as the renderer made it, with everything needed to make it again.</summary>
internal readonly record struct TracedDraw
{
    public TracedKind Kind { get; init; }

    public Mesh Mesh { get; init; }

    public Material Material { get; init; }

    public Matrix4x4 RaylibMatrix { get; init; }

    public Color Color { get; init; }

    public Vector3 At { get; init; }

    public float Yaw { get; init; }

    public float Inner { get; init; }

    public float Radius { get; init; }

    public float Start { get; init; }

    public float End { get; init; }

    public int Segments { get; init; }

    public Texture2D Texture { get; init; }

    public GroundMarkerPattern Pattern { get; init; }
}

/// <summary>
/// The 3D calls of one frame, recorded while a trace is attached to the renderer; the render benchmark replays
/// them in a bare loop to learn what raylib alone costs for the same picture.
/// </summary>
internal sealed class DrawTrace
{
    public List<TracedDraw> Draws { get; } = [];

    public Camera3D Camera { get; set; }

    /// <summary>The matrices the frame was drawn with.</summary>
    public ViewProjection View { get; set; }

    public Color SkyTop { get; set; }

    public Color Horizon { get; set; }

    public void Clear() => Draws.Clear();
}

/// <summary>How many calls of each kind the last frame made.</summary>
internal struct FrameCounts
{
    /// <summary>Meshes drawn: every figure part counts, though the opaque ones share a call.</summary>
    public int Meshes;

    /// <summary>Draw calls for meshes: the field, the stands, the figures' shared mesh, translucent parts.</summary>
    public int MeshCalls;

    /// <summary>Drawn objects (a figure's limbs, the ball) left out because they lay wholly outside the view.</summary>
    public int Culled;

    public int Decals;
    public int Particles;

    /// <summary>Labels over objects (the holder's name).</summary>
    public int Labels;
}
