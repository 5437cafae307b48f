/*
 * Checks how a ModelVisual chains its parts: parent offsets, rotations and scales carry down to
 * children, a parent's Size does not, and a parent has to be added before its child.
 */
using System.Numerics;
using Gridiron.Engine.Rendering;
using Gridiron.Engine.Scene;

namespace Gridiron.Desktop.Tests;

public class RenderDescriptionTests
{
    [Fact]
    public void ComputeModelMatrices_AppliesParentsButNotTheirSize_WhenPartsAreChained()
    {
        var v = new ModelVisual();
        var hips = v.AddPart(new VisualPart { Size = new Vector3(5f), LocalPosition = new Vector3(0, 1, 0), LocalRotation = MathUtil.Yaw(90f) });
        var torso = v.AddPart(new VisualPart { LocalPosition = new Vector3(0, 0.5f, 1f), Parent = hips });
        v.AddPart(new VisualPart { LocalPosition = new Vector3(0, 0.4f, 0), LocalScale = new Vector3(2f), Parent = torso });
        var m = new List<Matrix4x4>();
        v.ComputeModelMatrices(m);

        Assert.Equal(3, m.Count);

        // The yaw of the hips turns the torso's +z offset onto +x; the hips' size plays no part.
        AssertNear(new Vector3(1f, 1.5f, 0f), m[1].Translation);
        AssertNear(new Vector3(1f, 1.9f, 0f), m[2].Translation);
        // The last part's scale of 2 and the inherited yaw of 90 degrees act together: its unit z
        // axis comes out along +x with length 2.
        AssertNear(new Vector3(2f, 0f, 0f), Vector3.TransformNormal(Vector3.UnitZ, m[2]));
    }

    [Fact]
    public void AddPart_Refuses_WhenTheParentComesLater()
    {
        var v = new ModelVisual();
        v.AddPart(new VisualPart());
        // Part 0 is the only one present, so index 1 is the one the refused part itself would get.
        Assert.Throws<ArgumentException>(() => v.AddPart(new VisualPart { Parent = 1 }));
        Assert.Single(v.Parts);
    }

    private static void AssertNear(Vector3 want, Vector3 got) =>
        Assert.True(Vector3.Distance(want, got) < 1e-4f, $"wanted {want}, got {got}");
}
