using Gridiron.Engine.Scene;

namespace Gridiron.Engine.Animation;

/// <summary>The blend weight of a posing rig (the ball-carry pose): 0 leaves the animation as it is, 1 applies the rig fully.</summary>
public sealed class RigWeight : Behaviour
{
    private float weight;

    /// <summary>The weight, kept within 0 to 1 (NaN reads as 0).</summary>
    public float Weight
    {
        get => weight;
        set => weight = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}
