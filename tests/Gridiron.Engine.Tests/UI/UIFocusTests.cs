/*
 * Checks how keys, gamepad buttons and the pointer show, move and hide the focus among buttons,
 * and which button they press. Most tests build Menu, which lays out five buttons on a UIFixture,
 * records clicks by name and has Press send one key or pad button in one frame. The focus starts
 * hidden, and a walking key that finds it hidden just reveals it, so the key sequences hold one
 * press more than the steps they ask for. The outcome is read from the UI's focus, the recorded
 * clicks or the cancel target.
 */
using System.Numerics;
using Gridiron.Engine.Input;
using Gridiron.Engine.UI;

namespace Gridiron.Engine.Tests.UI;

public class UIFocusTests
{
    // A menu like the game's: two small buttons over two big ones, and a way back in the corner.
    //   Quit (1100, 40)
    //   BuyA (1100, 280)
    //   BuyB (1100, 420)
    //   Table (900, 630)   Play (1110, 630, default)
    private sealed class Menu : IDisposable
    {
        public Menu()
        {
            // The order of creation matters: Tab follows it, so from Play, made last, it wraps
            // round to Quit and then goes to BuyA.
            Quit = Make("Quit", 1100, 40, 100, 40);
            BuyA = Make("BuyA", 1100, 280, 100, 60);
            BuyB = Make("BuyB", 1100, 420, 100, 60);
            Table = Make("Table", 900, 630, 150, 110);
            Play = Make("Play", 1110, 630, 250, 110);
            Play.IsDefault = true;
            Quit.IsCancel = true;
            F.Host.RunFrame(0.016f);
        }

        public UIFixture F { get; } = new();

        public Button Quit { get; }

        public Button BuyA { get; }

        public Button BuyB { get; }

        public Button Table { get; }

        public Button Play { get; }

        public List<string> Clicks { get; } = [];

        /// <summary>
        /// Press and release both come before the frame, so the tap has to be noticed although the
        /// key is up again by then. Shift stays down through the frame, as Shift+Tab needs, and is
        /// let go afterwards.
        /// </summary>
        public void Press(Key key, bool shift = false)
        {
            if (shift)
            {
                F.Host.Input.Press(Key.Shift);
            }

            F.Host.Input.Press(key);
            F.Host.Input.Release(key);
            F.Host.RunFrame(0.016f);
            F.Host.Input.Release(Key.Shift);
        }

        /// <summary>
        /// The button is held through the frame and let go without a frame of its own. The same
        /// button pressed again must still count as a new press, which the two DPadLeft in a row
        /// rely on.
        /// </summary>
        public void Press(GamepadButton button)
        {
            F.Host.Input.SetGamepadButton(button, true);
            F.Host.RunFrame(0.016f);
            F.Host.Input.SetGamepadButton(button, false);
        }

        /// <summary>
        /// Tells a hidden focus apart from a visible one that has no element, which reads "none".
        /// </summary>
        public string FocusName() => F.Host.UI.FocusVisible ? F.Host.UI.Focused?.SceneObject.Name ?? "none" : "hidden";

        public void Dispose() => F.Dispose();

        private Button Make(string name, float x, float y, float w, float h)
        {
            var b = F.Add<Button>(new Vector2(x, y), new Vector2(w, h), name: name);
            b.Clicked += () => Clicks.Add(name);
            return b;
        }
    }

    /// <summary>
    /// The first key reveals Play, the default. In the WASD case S does that and the three W climb
    /// to BuyB, BuyA and Quit; in the Tab case the second Tab wraps from Play to Quit and the third
    /// reaches BuyA.
    /// </summary>
    public static TheoryData<string, Key[], string> Walks => new()
    {
        // keys pressed one per frame, focus afterwards
        { "first key only shows the focus, on the default", [Key.Down], "Play" },
        { "left of Play is Table", [Key.Tab, Key.Left], "Table" },
        { "up from Play is the nearer upgrade", [Key.Down, Key.Up], "BuyB" },
        { "WASD walk as the arrows do", [Key.S, Key.W, Key.W, Key.W], "Quit" },
        { "nothing further that way keeps the focus", [Key.Right, Key.Right, Key.Down], "Play" },
        { "Tab goes on in drawing order and wraps", [Key.Tab, Key.Tab, Key.Tab], "BuyA" },
        { "down from the top reaches Play's column", [Key.Up, Key.Up, Key.Up, Key.Up, Key.Down, Key.Down, Key.Down], "Play" },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void Keys_MoveAVisibleFocus_ToTheNearestButtonThatWay(string name, Key[] keys, string expected)
    {
        _ = name;
        using var m = new Menu();
        Assert.Equal("hidden", m.FocusName());

        foreach (var k in keys)
        {
            m.Press(k);
        }

        Assert.Equal(expected, m.FocusName());
        Assert.Empty(m.Clicks);
    }

    // The week's screen as the game lays it out at 1280 x 720 (centres and sizes): the upgrades' two BUY buttons, PAST
    // SEASONS and SETTINGS in a row over TABLE and PLAY, and HOW TO PLAY and QUIT in the top bar. SETTINGS' centre
    // lies right of PLAY's but PLAY reaches further left, under it: Left from SETTINGS is PAST SEASONS, not PLAY.
    public static TheoryData<Key[], string> GameMenuWalks => new()
    {
        { [Key.Up, Key.Up], "Settings" },
        { [Key.Up, Key.Up, Key.Left], "PastSeasons" },
        { [Key.Up, Key.Up, Key.Left, Key.Right], "Settings" },
        { [Key.Up, Key.Left], "Table" },
        { [Key.Up, Key.Left, Key.Right], "Play" },
        { [Key.Up, Key.Left, Key.Up], "PastSeasons" },
        { [Key.Up, Key.Up, Key.Up], "SpeedBuy" },
        { [Key.Up, Key.Up, Key.Up, Key.Left], "SpeedBuy" },
        { [Key.Up, Key.Up, Key.Down], "Play" },
        { [Key.Up, Key.Up, Key.Up, Key.Up, Key.Up], "Quit" },
        { [Key.Up, Key.Up, Key.Up, Key.Up, Key.Up, Key.Left], "HowToPlay" },
    };

    [Theory]
    [MemberData(nameof(GameMenuWalks))]
    public void ArrowKeys_StepToTheNearestButtonThatWay_OnTheWeeksScreen(Key[] keys, string expected)
    {
        using var f = new UIFixture();
        // Takes a top left corner and turns it into the centre that Add wants: Play at (990, 580),
        // 250 by 110, is centred on (1115, 635). Menu.Make takes centres instead.
        Button Make(string name, float x, float y, float w, float h) =>
            f.Add<Button>(new Vector2(x + (w / 2f), y + (h / 2f)), new Vector2(w, h), name: name);
        Make("RangeBuy", 1100, 246, 100, 60);
        Make("SpeedBuy", 1100, 390, 100, 60);
        Make("Table", 820, 580, 150, 110);
        Make("Play", 990, 580, 250, 110).IsDefault = true;
        Make("PastSeasons", 820, 516, 205, 48);
        Make("Settings", 1035, 516, 205, 48);
        Make("Quit", 920, 14, 100, 42).IsCancel = true;
        Make("HowToPlay", 744, 14, 164, 42);
        f.Host.RunFrame(0.016f);
        // In the longest climb the first Up reveals Play, and four more go through Settings,
        // SpeedBuy and RangeBuy to Quit.
        foreach (var k in keys)
        {
            f.Host.Input.Press(k);
            f.Host.Input.Release(k);
            f.Host.RunFrame(0.016f);
        }

        Assert.True(f.Host.UI.FocusVisible);
        Assert.Equal(expected, f.Host.UI.Focused?.SceneObject.Name);
    }

    // A card over everything with one thing to do shows its focus at once: the first Enter presses it.
    [Fact]
    public void ShowFocus_LetsTheFirstEnterPressTheButton()
    {
        using var m = new Menu();
        // Without this call the focus would still be hidden and the Enter would be spent on
        // revealing it.
        m.F.Host.UI.ShowFocus(m.Table);
        m.Press(Key.Enter);
        Assert.Equal(["Table"], m.Clicks);
    }

    [Fact]
    public void ShiftTab_GoesBack_AndEnterSpaceAndSouthPressTheFocusedButton()
    {
        using var m = new Menu();
        m.Press(Key.Tab);
        m.Press(Key.Tab, shift: true);
        Assert.Equal("Table", m.FocusName());

        m.Press(Key.Enter);
        m.Press(Key.Space);
        m.Press(Key.Right);
        m.Press(GamepadButton.South);

        Assert.Equal(["Table", "Table", "Play"], m.Clicks);
    }

    [Fact]
    public void GamepadDPad_MovesTheFocus_AndEastPressesTheWayBack()
    {
        using var m = new Menu();
        m.Press(GamepadButton.DPadLeft);
        m.Press(GamepadButton.DPadLeft);
        Assert.Equal("Table", m.FocusName());

        // East presses the button marked IsCancel while the focus is on Table, so the way back
        // does not depend on the focus.
        m.Press(GamepadButton.East);

        Assert.Equal(["Quit"], m.Clicks);
    }

    [Fact]
    public void Escape_PressesTheTopMostWayBack_AndADialogHidesTheButtonsUnderIt()
    {
        using var m = new Menu();
        Assert.Same(m.Quit, m.F.Host.UI.CancelTarget);

        // A dialog over everything: a backdrop that takes the pointer, with its own two buttons.
        var dialog = m.F.Host.CreateObject("Dialog", m.F.CanvasObject);
        dialog.AddBehaviour<Image>().StretchToParent();
        // The image is created after the menu's buttons and stretched over them; taking the
        // pointer is what makes it cover them, so Quit stops being the cancel target and Tab no
        // longer reaches Play.
        dialog.GetBehaviour<Image>()!.RaycastTarget = true;
        var stay = m.F.Add<Button>(new Vector2(540, 400), new Vector2(200, 70), dialog, "Stay");
        var leave = m.F.Add<Button>(new Vector2(740, 400), new Vector2(200, 70), dialog, "Leave");
        stay.IsCancel = true;
        stay.Clicked += () => m.Clicks.Add("Stay");
        m.F.Host.RunFrame(0.016f);

        Assert.Same(stay, m.F.Host.UI.CancelTarget);
        m.Press(Key.Tab);
        Assert.Equal("Stay", m.FocusName());
        m.Press(Key.Tab);
        // From Stay the two Tabs go to Leave and back, skipping the five covered buttons.
        m.Press(Key.Tab);
        Assert.Equal("Stay", m.FocusName());
        _ = leave;

        m.Press(Key.Escape);
        // Stay's click handler just records the name, so the test takes the dialog away itself;
        // the next frame then has to find the focus a new button.
        dialog.SetActive(false);
        m.F.Host.RunFrame(0.016f);

        // Its buttons gone, the shown focus goes back to the screen's default.
        Assert.Equal(["Stay"], m.Clicks);
        Assert.Equal("Play", m.FocusName());
    }

    [Fact]
    public void Pointer_HidesTheFocus_AndTheNextKeyShowsItWhereThePointerWent()
    {
        using var m = new Menu();
        m.Press(Key.Down);
        Assert.Equal("Play", m.FocusName());
        Assert.Contains(m.F.DrawList(), i => i.Kind == UIDrawKind.Outline && i.Source == m.Play);

        m.F.Pointer(false, 900, 630);
        Assert.Equal("hidden", m.FocusName());
        Assert.DoesNotContain(m.F.DrawList(), i => i.Kind == UIDrawKind.Outline);

        // Nothing lies under this point. Moving off Table does not forget it, so Enter reveals the
        // focus there and, being the revealing key, presses nothing.
        m.F.Pointer(false, 10, 10);
        m.Press(Key.Enter);
        Assert.Equal("Table", m.FocusName());
        Assert.Empty(m.Clicks);
    }

    [Fact]
    public void Keys_ReachNoButton_WhereNoneIsShown()
    {
        using var f = new UIFixture();
        // Both keys go down in one frame on a canvas without buttons, so there is neither a cancel
        // target nor a focus to show.
        f.Host.Input.Press(Key.Escape);
        f.Host.Input.Press(Key.Tab);
        f.Host.RunFrame(0.016f);

        Assert.Null(f.Host.UI.CancelTarget);
        Assert.False(f.Host.UI.FocusVisible);
    }

    [Fact]
    public void SteeringKeys_StayTheJoysticks_UntilACardCoversTheField()
    {
        using var m = new Menu();
        m.F.Host.CreateObject("Joystick", m.F.CanvasObject).AddBehaviour<FloatingJoystick>();
        m.F.Host.RunFrame(0.016f);

        // With a joystick on the canvas these two keys do not reveal the focus; Tab still does.
        m.Press(Key.Left);
        m.Press(Key.Space);
        Assert.Equal("hidden", m.FocusName());
        m.Press(Key.Tab);
        Assert.Equal("Play", m.FocusName());

        // The interstitial: a backdrop over the whole window with its close button.
        var card = m.F.Host.CreateObject("Card", m.F.CanvasObject).AddBehaviour<Image>();
        card.StretchToParent();
        card.RaycastTarget = true;
        var close = m.F.Add<Button>(new Vector2(640, 450), new Vector2(200, 60), card.SceneObject, "Close");
        close.Clicked += () => m.Clicks.Add("Close");
        m.F.Host.RunFrame(0.016f);
        // No key was pressed since the card came: a visible focus whose button gets covered moves
        // by itself. Left then finds no other button, and Space presses Close.
        Assert.Equal("Close", m.FocusName());
        m.Press(Key.Left);
        m.Press(Key.Space);

        Assert.Equal(["Close"], m.Clicks);
    }

    [Fact]
    public void PressAndReleaseInOneFrame_ClicksTheButtonOnce()
    {
        using var m = new Menu();
        m.F.Host.Input.SetPointer(true, new Vector2(1110, 630));
        m.F.Host.Input.SetPointer(false, new Vector2(1110, 630));
        m.F.Host.RunFrame(0.016f);
        // A click reported twice would show up in this second frame, while reading just the
        // pointer's last state would have given no click at all.
        m.F.Host.RunFrame(0.016f);

        Assert.Equal(["Play"], m.Clicks);
    }
}
