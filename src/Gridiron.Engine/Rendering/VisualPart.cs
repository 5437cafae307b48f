using System.Numerics;
using Gridiron.Engine.Scene;

namespace Gridiron.Engine.Rendering;

/// <summary>The primitive a <see cref="VisualPart"/> is drawn as.</summary>
public enum VisualShape
{
    /// <summary>A box; <see cref="VisualPart.Size"/> is its full extents.</summary>
    Box,

    /// <summary>A sphere or ellipsoid; <see cref="VisualPart.Size"/> is its diameter along each axis.</summary>
    Sphere,

    /// <summary>A capsule along local y; <see cref="VisualPart.Size"/>.X is its diameter, .Y its total height.</summary>
    Capsule,

    /// <summary>A cylinder along local y, centred; <see cref="VisualPart.Size"/>.X is its diameter, .Y its height.</summary>
    Cylinder,
}

/// <summary>One lit primitive of a <see cref="ModelVisual"/>: a body part, a helmet, the ball.</summary>
/// <remarks>
/// Parts form a hierarchy through <see cref="Parent"/>: a part's local position, rotation and scale are relative to
/// its parent part (or to the model's object when <see cref="Parent"/> is -1). <see cref="Size"/> shapes only this
/// part's own primitive and is not passed on to its children. The game may change any field every frame.
/// </remarks>
public sealed class VisualPart
{
    /// <summary>A name for lookups and debugging ("Torso", "LeftShin").</summary>
    public string Name { get; set; } = "";

    /// <summary>The primitive.</summary>
    public VisualShape Shape { get; set; }

    /// <summary>Dimensions of the primitive in world units (see <see cref="VisualShape"/>).</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Position relative to the parent part, or to the model's object.</summary>
    public Vector3 LocalPosition { get; set; }

    /// <summary>Rotation relative to the parent part, or to the model's object.</summary>
    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;

    /// <summary>Scale relative to the parent part; passed on to the children (a punch scales the whole figure).</summary>
    public Vector3 LocalScale { get; set; } = Vector3.One;

    /// <summary>The part's colour; an alpha below 255 draws it translucent.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Index of the parent part in <see cref="ModelVisual.Parts"/>, or -1 for none; must be lower than this part's own index.</summary>
    public int Parent { get; set; } = -1;

    /// <summary>False hides this part (its children still draw).</summary>
    public bool Visible { get; set; } = true;

    /// <summary>The part's transform relative to the model's object, given its parent's (row-vector order).</summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(LocalPosition);
}
