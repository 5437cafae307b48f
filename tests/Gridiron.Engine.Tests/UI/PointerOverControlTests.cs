using System.Numerics;
using Gridiron.Engine.Scene;
using Gridiron.Engine.UI;

namespace Gridiron.Engine.Tests.UI;

/// <summary>
/// The input phase keeps the pointer's hit for the first input listener; whatever may have changed the UI since (a
/// click, an earlier listener) must make the next question look again.
/// </summary>
public class PointerOverControlTests
{
    [Theory]
    [InlineData("nothing changes", true, true)]
    [InlineData("an earlier listener hides the button", true, false)]
    [InlineData("the button's click hides it", false, false)]
    public void ListenersSeeTheUIAsItIs_WhenItChangedSinceTheInputPhase(string change, bool firstSees, bool secondSees)
    {
        using var f = new UIFixture();
        var button = f.Add<Button>(new Vector2(200, 150), new Vector2(200, 100));
        var point = new Vector2(200, 150);
        var first = f.Host.CreateObject("First").AddBehaviour<Asker>();
        var second = f.Host.CreateObject("Second").AddBehaviour<Asker>();
        if (change == "an earlier listener hides the button")
        {
            first.Then = () => button.SceneObject.SetActive(false);
        }
        else if (change == "the button's click hides it")
        {
            button.Clicked += () => button.SceneObject.SetActive(false);
        }

        // Pressed, then held (no click) or let go (the click).
        f.Pointer(true, point.X, point.Y);
        first.Seen.Clear();
        second.Seen.Clear();
        f.Pointer(change != "the button's click hides it", point.X, point.Y);

        Assert.Equal([firstSees], first.Seen);
        Assert.Equal([secondSees], second.Seen);
        Assert.Equal(secondSees, f.Host.UI.IsPointerOverControl(point));
    }

    private sealed class Asker : Behaviour, IInputListener
    {
        public List<bool> Seen { get; } = [];

        public Action? Then { get; set; }

        public void PollInput()
        {
            Seen.Add(Host.UI.IsPointerOverControl(Host.Input.PointerPosition));
            Then?.Invoke();
        }
    }
}
