using Gridiron.Engine.Scene;

namespace Gridiron.Engine.UI;

/// <summary>Fades and locks a whole subtree of the UI: everything on its object and below it.</summary>
/// <remarks>Nested groups multiply their alphas and AND their flags. A disabled group has no effect.</remarks>
public sealed class CanvasGroup : Behaviour
{
    private float alpha = 1f;

    /// <summary>Opacity of the subtree, 0 to 1; it multiplies every colour's alpha in the draw list.</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>False makes every button of the subtree disabled.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False lets the pointer pass through the subtree (it is neither hit nor "over a control").</summary>
    public bool BlocksRaycasts { get; set; } = true;
}
