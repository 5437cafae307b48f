using Gridiron.Engine.Scene;
using Gridiron.Engine.UI;

namespace Gridiron.Game.Services;

/// <summary>Fills a container with one copy of a template image per picture of a list.</summary>
// Kept name: CreateObj and its fields are the developer aid's own set, as the scenes give them: PP, temp, parent,
// and colorList and colorNo, which nothing reads.
public sealed class CreateObj : Behaviour
{
    /// <summary>The template image that is copied.</summary>
    public Func<SceneObject>? PP;

    /// <summary>The pictures to show, one copy each (texture keys).</summary>
    public string[] temp = [];

    /// <summary>The container that receives the copies.</summary>
    public SceneObject? parent;

    /// <summary>Not read.</summary>
    public Color[] colorList = [];

    /// <summary>Not read.</summary>
    public int colorNo;

    /// <inheritdoc/>
    public override void OnStart()
    {
        if (PP is null || !parent.IsAlive())
        {
            return;
        }

        foreach (var picture in temp)
        {
            var copy = PP();
            var local = (copy.LocalPosition, copy.LocalRotation, copy.LocalScale);
            Host.Instantiate(copy, local.LocalPosition, local.LocalRotation, parent);
            copy.LocalPosition = local.LocalPosition;
            copy.LocalRotation = local.LocalRotation;
            copy.LocalScale = local.LocalScale;
            copy.SetActive(true);
            if (copy.GetBehaviour<Image>() is { } image)
            {
                image.Texture = picture;
            }
        }
    }
}
