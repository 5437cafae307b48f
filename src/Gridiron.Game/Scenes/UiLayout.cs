using System.Numerics;
using Gridiron.Engine.Scene;
using Gridiron.Engine.UI;

namespace Gridiron.Game.Scenes;

/// <summary>
/// How the game's screens are put together, the menu's, the match's HUD and the house card alike: objects made under a
/// parent, each pinned at an anchor of its parent with an offset and a size in the 1280 × 720 reference frame.
/// </summary>
internal static class UiLayout
{
    /// <summary>A new object named <paramref name="name"/> under <paramref name="parent"/>, at its parent's place.</summary>
    public static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.SetParent(parent, keepWorld: false);
        return o;
    }

    /// <summary>Pins <paramref name="e"/> (and its pivot) at <paramref name="anchor"/> of its parent, offset by <paramref name="position"/>.</summary>
    public static T Place<T>(T e, Vector2 anchor, Vector2 position, Vector2 size)
        where T : UIElement
    {
        e.AnchorTo(anchor);
        e.AnchoredPosition = position;
        e.Size = size;
        return e;
    }

    /// <summary>A filled, rounded rectangle.</summary>
    public static Image Panel(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, float corner) =>
        Place(Child(parent, name).AddBehaviour(new Image { Color = color, CornerRadius = corner }), anchor, position, size);

    /// <summary>A text in its box.</summary>
    public static Text Label(
        SceneObject parent, string name, string value, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color color, TextAlignment alignment, TextEffect effect = TextEffect.None) =>
        Place(Child(parent, name).AddBehaviour(new Text { Value = value, FontSize = fontSize, Color = color, Alignment = alignment, Effect = effect }), anchor, position, size);
}
