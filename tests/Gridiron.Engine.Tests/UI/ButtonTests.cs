/*
 * Feeds pointer positions to a button through UIFixture and checks its click count, its State and
 * whether the UI reports a control under the pointer. Play places the button and Count attaches a
 * counter to Clicked. Each test then calls f.Pointer with the button down and up in turn, since a
 * click needs a press and a later release over the same button. The later tests add what can come
 * between: disabled groups, covering panels, child graphics and a handler that hides the screen.
 */
using System.Numerics;
using Gridiron.Engine.UI;

namespace Gridiron.Engine.Tests.UI;

public class ButtonTests
{
    // The button covers (100..300, 100..200).
    private static Button Play(UIFixture f) =>
        f.Add<Button>(new Vector2(200, 150), new Vector2(200, 100), name: "Play");

    /// <summary>
    /// The returned function reads the same captured variable the handler increments, so it gives
    /// the count at the time it is called, not at the time Count ran.
    /// </summary>
    private static Func<int> Count(Button b)
    {
        var clicks = 0;
        b.Clicked += () => clicks++;
        return () => clicks;
    }

    /// <summary>
    /// The rows are press and release both inside, pressed inside but slid off before release, and
    /// pressed outside but slid on. Only the first may click.
    /// </summary>
    [Theory]
    [InlineData(200, 150, 200, 150, 1)]
    [InlineData(200, 150, 600, 600, 0)]
    [InlineData(600, 600, 200, 150, 0)]
    public void Clicked_RaisedOnlyForPressAndReleaseOverIt(float downX, float downY, float upX, float upY, int expected)
    {
        using var f = new UIFixture();
        var clicks = Count(Play(f));

        f.Pointer(true, downX, downY);
        f.Pointer(true, upX, upY);
        f.Pointer(false, upX, upY);
        // A second frame with the pointer already up must not count as another release.
        f.Pointer(false, upX, upY);

        Assert.Equal(expected, clicks());
    }

    [Fact]
    public void State_FollowsPointer_ThroughHoverPressedAndBack()
    {
        using var f = new UIFixture();
        var b = Play(f);

        f.Pointer(false, 200, 150);
        Assert.Equal(ButtonState.Hover, b.State);
        f.Pointer(true, 200, 150);
        Assert.Equal(ButtonState.Pressed, b.State);
        // x = 600 is outside 100..300: the pointer is still down, yet the button no longer shows
        // as pressed.
        f.Pointer(true, 600, 150);
        Assert.Equal(ButtonState.Normal, b.State);
        f.Pointer(false, 600, 150);
        Assert.Equal(ButtonState.Normal, b.State);
    }

    [Theory]
    [InlineData("button not interactable")]
    [InlineData("group not interactable")]
    public void Clicked_Ignored_WhenDisabled(string how)
    {
        using var f = new UIFixture();
        var b = Play(f);
        var clicks = Count(b);
        if (how == "button not interactable")
        {
            b.Interactable = false;
        }
        else
        {
            // The group sits on the canvas above the button, so this case shows the setting
            // reaching down to children.
            f.CanvasObject.AddBehaviour<CanvasGroup>().Interactable = false;
        }

        f.Pointer(true, 200, 150);
        f.Pointer(false, 200, 150);

        Assert.Equal(0, clicks());
        Assert.Equal(ButtonState.Disabled, b.State);
        Assert.False(b.Click());
        Assert.Equal(b.DisabledColor, f.DrawList().First(i => i.Source == b).Color);
        Assert.True(f.Host.UI.IsPointerOverControl(new Vector2(200, 150)), "a disabled button still takes the pointer");
    }

    [Fact]
    public void Clicked_Ignored_WhenPanelLiesOnTopOrButtonHidden()
    {
        using var f = new UIFixture();
        var b = Play(f);
        var clicks = Count(b);
        // A separate canvas with a higher sort order, whose stretched panel takes raycasts and so
        // gets the press instead of the button.
        var top = f.Host.CreateObject("Popup").AddBehaviour<Canvas>();
        top.SortOrder = 1;
        var panel = f.Host.CreateObject("Dim", top.SceneObject).AddBehaviour<Image>();
        panel.StretchToParent();
        panel.RaycastTarget = true;

        f.Pointer(true, 200, 150);
        f.Pointer(false, 200, 150);
        Assert.Equal(0, clicks());

        // With the popup gone too, nothing covers the point, so the missing click and the false
        // hit below come from the button being hidden.
        top.SceneObject.SetActive(false);
        b.SceneObject.SetActive(false);
        f.Pointer(true, 200, 150);
        f.Pointer(false, 200, 150);
        Assert.Equal(0, clicks());
        Assert.False(f.Host.UI.IsPointerOverControl(new Vector2(200, 150)));
    }

    [Fact]
    public void Clicked_ReachesButton_ThroughItsLabelAndIcon()
    {
        using var f = new UIFixture();
        var b = Play(f);
        var clicks = Count(b);
        var icon = f.Host.CreateObject("Icon", b.SceneObject).AddBehaviour<Image>();
        icon.StretchToParent();
        // The icon fills the button and takes raycasts itself, so the press can land on a child
        // and has to be passed up to the button.
        icon.RaycastTarget = true;
        var label = f.Host.CreateObject("Label", b.SceneObject).AddBehaviour<Text>();
        label.StretchToParent();
        label.Value = "PLAY";

        f.Pointer(true, 200, 150);
        f.Pointer(false, 200, 150);

        Assert.Equal(1, clicks());
    }

    [Fact]
    public void Clicked_HandlerThatHidesTheScreen_RunsOnce()
    {
        using var f = new UIFixture();
        var b = Play(f);
        var clicks = 0;
        b.Clicked += () =>
        {
            clicks++;
            f.CanvasObject.SetActive(false);
            // Asks for a hit test from inside the handler, after the canvas was switched off. The
            // answer is discarded; what matters is that asking in mid-click does not raise the
            // click again.
            _ = f.Host.UI.IsPointerOverControl(new Vector2(200, 150));
        };

        f.Pointer(true, 200, 150);
        f.Pointer(false, 200, 150);
        f.Pointer(false, 200, 150);

        Assert.Equal(1, clicks);
    }
}
