/*
 * Checks how CanvasGroup settings on a parent reach the items below it, both in the colours of the
 * draw list and in pointer hits. The first test nests two groups and compares final alphas, and
 * the second fades a whole canvas out and lets the pointer through.
 */
using System.Numerics;
using Gridiron.Engine.Scene;
using Gridiron.Engine.UI;

namespace Gridiron.Engine.Tests.UI;

public class CanvasGroupTests
{
    [Fact]
    public void DrawList_MultipliesNestedGroupAlphas_IntoEveryColour()
    {
        using var f = new UIFixture();
        var screen = f.Host.CreateObject("Screen", f.CanvasObject);
        screen.AddBehaviour<CanvasGroup>().Alpha = 0.5f;
        var panel = f.Add<Image>(new Vector2(100, 100), new Vector2(50, 50), screen, "Panel");
        panel.Color = new Color(10, 20, 30, 200);
        panel.SceneObject.AddBehaviour<CanvasGroup>().Alpha = 0.5f;
        var title = f.Add<Text>(new Vector2(100, 100), new Vector2(50, 50), panel.SceneObject, "Title");
        title.Value = "WEEK 1";
        var outside = f.Add<Image>(new Vector2(100, 100), new Vector2(50, 50), name: "Outside");

        var items = f.DrawList();

        // 200 × 0.5 × 0.5 = 50: the group on the panel's own object counts as well as the one on
        // its parent, and red, green and blue stay as set.
        Assert.Equal(new Color(10, 20, 30, 50), items.Single(i => i.Source == panel).Color);
        // White has alpha 255, and 255 × 0.25 = 63.75, which rounds to 64.
        Assert.Equal(Color.White with { A = 64 }, items.Single(i => i.Source == title).Color);
        Assert.Equal(Color.White, items.Single(i => i.Source == outside).Color);
    }

    [Fact]
    public void DrawList_LeavesOutFullyFadedItems_AndRaycastsPassThroughWhenNotBlocking()
    {
        using var f = new UIFixture();
        var group = f.CanvasObject.AddBehaviour<CanvasGroup>();
        var panel = f.Add<Image>(new Vector2(100, 100), new Vector2(50, 50), name: "Panel");
        panel.RaycastTarget = true;
        // Shows that the panel does take the pointer beforehand, so the false answer at the end is
        // due to the group.
        Assert.True(f.Host.UI.IsPointerOverControl(new Vector2(100, 100)));

        group.Alpha = 0f;
        group.BlocksRaycasts = false;

        Assert.Empty(f.DrawList());
        Assert.False(f.Host.UI.IsPointerOverControl(new Vector2(100, 100)));
    }
}
