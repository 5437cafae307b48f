using System.Numerics;
using Gridiron.Engine.Rendering;

namespace Gridiron.Desktop.Rendering;

/// <summary>The space a camera sees, for leaving out figures that cannot show: its four sides and its near plane.</summary>
internal readonly struct Frustum
{
    private readonly Matrix4x4 view;
    private readonly float tanX;
    private readonly float tanY;
    private readonly float slantX;
    private readonly float slantY;

    private Frustum(Matrix4x4 view, float fieldOfView, float aspect)
    {
        this.view = view;
        tanY = MathF.Tan(fieldOfView * (MathF.PI / 360f));
        tanX = tanY * aspect;
        slantX = MathF.Sqrt(1f + (tanX * tanX));
        slantY = MathF.Sqrt(1f + (tanY * tanY));
    }

    /// <summary>The frustum of the camera that draws the frame.</summary>
    public static Frustum Of(in ViewProjection projection) => new(projection.View, projection.FieldOfView, projection.Aspect);

    /// <summary>True unless the ball of <paramref name="radius"/> round <paramref name="centre"/> lies wholly outside.</summary>
    public bool Touches(Vector3 centre, float radius)
    {
        var eye = Vector3.Transform(centre, view);

        // The eye looks down its -z: depth grows away from it.
        var depth = -eye.Z;
        return depth + radius >= ViewProjection.NearPlane
            && MathF.Abs(eye.X) - (depth * tanX) <= radius * slantX
            && MathF.Abs(eye.Y) - (depth * tanY) <= radius * slantY;
    }

    /// <summary>How many pixels of a frame <paramref name="frameHeight"/> tall a metre spans at <paramref name="point"/>'s depth.</summary>
    public float PixelsPerMetre(Vector3 point, int frameHeight)
    {
        var depth = MathF.Max(-Vector3.Transform(point, view).Z, ViewProjection.NearPlane);
        return frameHeight / (2f * tanY * depth);
    }
}
