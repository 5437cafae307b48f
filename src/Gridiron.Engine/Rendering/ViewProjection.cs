using System.Numerics;

namespace Gridiron.Engine.Rendering;

/// <summary>
/// The perspective a <see cref="CameraView"/> is drawn with, as plain maths: where a world point lands in a frame, and
/// which ground point a pixel shows. The desktop loads exactly these matrices to draw the 3D scene, so a headless check
/// of what is on screen sees what a player would.
/// </summary>
/// <remarks>
/// The camera looks along its object's +z with its +y up and the world's +x on the right of the picture (the game's
/// world is laid out that way; a right-handed look-at alone would put +x on the left, so the picture's x is turned
/// over in the projection). Matrices are in System.Numerics row-vector order; depth follows OpenGL (−1 to 1).
/// </remarks>
public readonly struct ViewProjection
{
    /// <summary>The near clip plane's distance in world units.</summary>
    public const float NearPlane = 0.2f;

    /// <summary>The far clip plane's distance in world units.</summary>
    public const float FarPlane = 800f;

    private readonly Matrix4x4 viewProjection;

    private ViewProjection(Vector3 position, Quaternion rotation, float fieldOfView, float aspect, float near, float far)
    {
        Position = position;
        Forward = Vector3.Transform(Vector3.UnitZ, rotation);
        Up = Vector3.Transform(Vector3.UnitY, rotation);
        FieldOfView = fieldOfView;
        Aspect = aspect;
        View = Matrix4x4.CreateLookAt(position, position + Forward, Up);

        var top = near * MathF.Tan(fieldOfView * 0.5f * MathF.PI / 180f);
        var right = top * aspect;
        Projection = new Matrix4x4(
            -near / right, 0f, 0f, 0f,
            0f, near / top, 0f, 0f,
            0f, 0f, -(far + near) / (far - near), -1f,
            0f, 0f, -2f * far * near / (far - near), 0f);
        viewProjection = View * Projection;
    }

    /// <summary>The eye's position.</summary>
    public Vector3 Position { get; }

    /// <summary>The direction the eye looks in (unit length).</summary>
    public Vector3 Forward { get; }

    /// <summary>The picture's up direction in the world (unit length).</summary>
    public Vector3 Up { get; }

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; }

    /// <summary>Width over height of the frame.</summary>
    public float Aspect { get; }

    /// <summary>World to eye space (right-handed, the eye looking down its −z).</summary>
    public Matrix4x4 View { get; }

    /// <summary>Eye space to clip space, the picture's x turned over so world +x shows on the right.</summary>
    public Matrix4x4 Projection { get; }

    /// <summary>A camera at <paramref name="position"/> turned by <paramref name="rotation"/> (looking along its +z).</summary>
    /// <param name="position">The eye.</param>
    /// <param name="rotation">The eye's orientation.</param>
    /// <param name="fieldOfView">Vertical field of view in degrees; clamped to 5–150 as the desktop draws it.</param>
    /// <param name="aspect">Width over height of the frame.</param>
    public static ViewProjection Create(Vector3 position, Quaternion rotation, float fieldOfView, float aspect) =>
        new(position, rotation, Math.Clamp(fieldOfView, 5f, 150f), aspect > 0f && float.IsFinite(aspect) ? aspect : 1f, NearPlane, FarPlane);

    /// <summary>The camera of <paramref name="view"/> where its object stands now, for a frame of the given shape.</summary>
    public static ViewProjection Of(CameraView view, float aspect)
    {
        ArgumentNullException.ThrowIfNull(view);
        var o = view.SceneObject;
        return Create(o.Position, o.Rotation, view.FieldOfView, aspect);
    }

    /// <summary>
    /// Where <paramref name="world"/> appears in a <paramref name="width"/> × <paramref name="height"/> frame, in
    /// pixels from the top left. False (and the point unset) when it lies behind the eye.
    /// </summary>
    public bool WorldToScreen(Vector3 world, float width, float height, out Vector2 screen)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        if (clip.W <= 1e-6f)
        {
            screen = default;
            return false;
        }

        var ndcX = clip.X / clip.W;
        var ndcY = clip.Y / clip.W;
        screen = new Vector2((ndcX + 1f) * 0.5f * width, (1f - ndcY) * 0.5f * height);
        return true;
    }

    /// <summary>True when <paramref name="world"/> is in front of the eye and inside <paramref name="area"/> of the frame.</summary>
    /// <param name="world">The point.</param>
    /// <param name="area">The part of the frame that counts, in fractions of its width and height (0,0 top left; 1,1 bottom right).</param>
    public bool Shows(Vector3 world, ViewArea area)
    {
        if (!WorldToScreen(world, 1f, 1f, out var s))
        {
            return false;
        }

        return s.X >= area.Left && s.X <= area.Right && s.Y >= area.Top && s.Y <= area.Bottom;
    }

    /// <summary>
    /// The point of the horizontal plane at <paramref name="groundHeight"/> that the frame shows at
    /// <paramref name="fraction"/> (0,0 top left; 1,1 bottom right); false when that ray never meets it.
    /// </summary>
    public bool GroundAt(Vector2 fraction, float groundHeight, out Vector3 point)
    {
        // The frame's right is Up × Forward: world +x for a camera looking up the field.
        var tanY = MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);
        var tanX = tanY * Aspect;
        var right = Vector3.Cross(Up, Forward);
        var x = ((fraction.X * 2f) - 1f) * tanX;
        var y = (1f - (fraction.Y * 2f)) * tanY;
        var ray = Forward + (right * x) + (Up * y);
        if (ray.Y > -1e-6f && Position.Y > groundHeight)
        {
            point = default;
            return false;
        }

        var t = (groundHeight - Position.Y) / ray.Y;
        if (!(t > 0f) || !float.IsFinite(t))
        {
            point = default;
            return false;
        }

        point = Position + (ray * t);
        return true;
    }
}

/// <summary>A part of a frame in fractions of its width and height, (0, 0) at the top left.</summary>
/// <param name="Left">Left edge, 0 to 1.</param>
/// <param name="Top">Top edge, 0 to 1.</param>
/// <param name="Right">Right edge, 0 to 1.</param>
/// <param name="Bottom">Bottom edge, 0 to 1.</param>
public readonly record struct ViewArea(float Left, float Top, float Right, float Bottom)
{
    /// <summary>The whole frame.</summary>
    public static ViewArea Whole => new(0f, 0f, 1f, 1f);
}
