using System.Numerics;
using Gridiron.Engine.Scene;

namespace Gridiron.Engine.Rendering;

/// <summary>A figure made of lit primitives, drawn at its object's transform (players, the ball, props).</summary>
/// <remarks>
/// The desktop draws every active <see cref="ModelVisual"/> each frame, after the field and the ground markers.
/// It never writes to the parts; the game's model code poses them.
/// </remarks>
public sealed class ModelVisual : Behaviour
{
    /// <summary>The parts, parents before children.</summary>
    public List<VisualPart> Parts { get; } = [];

    /// <summary>Draw a soft round shadow on the ground under the object.</summary>
    public bool CastShadow { get; set; } = true;

    /// <summary>Radius of the ground shadow in world units.</summary>
    public float ShadowRadius { get; set; } = 0.6f;

    /// <summary>Adds a part and returns its index (to use as a later part's parent).</summary>
    public int AddPart(VisualPart part)
    {
        ArgumentNullException.ThrowIfNull(part);
        if (part.Parent >= Parts.Count)
        {
            throw new ArgumentException($"Part '{part.Name}' names parent {part.Parent}, which is not added yet.", nameof(part));
        }

        Parts.Add(part);
        return Parts.Count - 1;
    }

    /// <summary>Adds a part built from its main values and returns its index.</summary>
    public int AddPart(string name, VisualShape shape, Vector3 size, Vector3 localPosition, Color color, int parent = -1, Quaternion? localRotation = null) =>
        AddPart(new VisualPart
        {
            Name = name,
            Shape = shape,
            Size = size,
            LocalPosition = localPosition,
            LocalRotation = localRotation ?? Quaternion.Identity,
            Color = color,
            Parent = parent,
        });

    /// <summary>The first part with this name, or null.</summary>
    public VisualPart? FindPart(string name)
    {
        foreach (var p in Parts)
        {
            if (p.Name == name)
            {
                return p;
            }
        }

        return null;
    }

    /// <summary>
    /// Fills <paramref name="results"/> (resized to the part count) with each part's transform relative to the
    /// model's object, parents applied, in row-vector order. <see cref="VisualPart.Size"/> is not included.
    /// </summary>
    /// <remarks>A part whose parent index is not lower than its own is treated as a root part.</remarks>
    public void ComputeModelMatrices(List<Matrix4x4> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        for (var i = 0; i < Parts.Count; i++)
        {
            var p = Parts[i];
            var m = p.LocalMatrix;
            if (p.Parent >= 0 && p.Parent < i)
            {
                m *= results[p.Parent];
            }

            results.Add(m);
        }
    }
}
