/*
 * Drives a PauseMenu without a window, feeding it one made-up MenuInput per frame and checking the
 * MenuAction that Update returns, the screen it is on and the settings it changes. A Fixture joins
 * the menu to a GameSettings kept in a temporary folder, so a test can compare the value in memory
 * with the text written to disk. Its helpers wrap Update for a key, a pointer state or a whole
 * click, and find where to click from the menu's own rectangles. Screens opened by a direct call
 * get an idle frame before they are used, since the window's size reaches the menu only through
 * Update.
 */
using System.Numerics;
using Gridiron.Desktop.Overlay;
using Gridiron.Desktop.Settings;
using Gridiron.Engine.Logging;

namespace Gridiron.Desktop.Tests;

/// <summary>
/// The expected values start from the default settings (music 0.5, effects 0.8, speed 100), because
/// no test shares a folder or a menu with another. Changing a default or the order of the rows
/// changes what the key sequences here arrive at.
/// </summary>
public class PauseMenuTests
{
    private sealed class Fixture : IDisposable
    {
        private readonly TempDir dir = new();
        private readonly GameLog log = new(capture: true);

        public Fixture()
        {
            Settings = new GameSettings(new SettingsStore(dir.Path, log));
            // The notice is passed as a function, so a test can set Notice later and the menu
            // reads the new text when it next asks.
            Menu = new PauseMenu(Settings, () => Notice);
            Menu.Open();
            // One frame with no input gives the menu its 1280×720 window before a test asks for a
            // rectangle.
            Idle();
        }

        public GameSettings Settings { get; }

        /// <summary>What the quit prompt says becomes of the match.</summary>
        public string Notice { get; set; } = "This match is not kept.";

        public PauseMenu Menu { get; }

        /// <summary>
        /// A file not yet written reads as empty text, which lets a test show that nothing has been
        /// saved so far.
        /// </summary>
        public string SavedText => File.Exists(Settings.FilePath) ? File.ReadAllText(Settings.FilePath) : "";

        /// <summary>
        /// Sends a key for exactly one frame. The pointer is at (-1, -1), outside the window, so it
        /// cannot rest on a row and disturb the focus the keys are moving.
        /// </summary>
        public MenuAction Idle(MenuKey key = MenuKey.None) => Menu.Update(new MenuInput(new Vector2(-1, -1), false, false, false, key), 1280, 720);

        /// <summary>
        /// One call is one frame. A drag is therefore a frame with pressed set, frames with only
        /// held, and a last one with released.
        /// </summary>
        public MenuAction Pointer(Vector2 at, bool held, bool pressed = false, bool released = false) =>
            Menu.Update(new MenuInput(at, held, pressed, released), 1280, 720);

        // Press and release one frame apart, as a real click arrives.
        public MenuAction Click(Vector2 at)
        {
            // The press frame's action is dropped; the caller sees only what the release gives,
            // which is where the menu acts.
            Pointer(at, held: true, pressed: true);
            return Pointer(at, held: false, released: true);
        }

        /// <summary>
        /// Looks the item up on the screen shown now, so call it again after the screen changes: a
        /// point found earlier may lie on another row.
        /// </summary>
        public Vector2 Centre(MenuItemId id)
        {
            var items = Menu.Items;
            for (var i = 0; i < items.Count; i++)
            {
                if (items[i].Id == id)
                {
                    var r = Menu.RectOf(i);
                    return new Vector2(r.X + (r.Width / 2), r.Y + (r.Height / 2));
                }
            }

            // Failing here names the missing item, rather than letting a click land on nothing and
            // a later check fail for an unclear reason.
            throw new InvalidOperationException($"{id} is not on this screen");
        }

        public void Dispose()
        {
            log.Dispose();
            dir.Dispose();
        }
    }

    [Fact]
    public void Click_ActsOnRelease_OnlyOverTheItemItWasPressedOn()
    {
        using var f = new Fixture();
        // Resume is only reported: the menu does not close itself, so the same one can go on being
        // clicked below.
        Assert.Equal(MenuAction.Resume, f.Click(f.Centre(MenuItemId.Resume)));

        // Pressed on Resume, let go over Quit: neither.
        f.Pointer(f.Centre(MenuItemId.Resume), held: true, pressed: true);
        Assert.Equal(MenuAction.None, f.Pointer(f.Centre(MenuItemId.Quit), held: false, released: true));
        // This is the check that counts. A proper click on Quit also returns None, because it
        // opens the prompt first, so the action alone would not tell the two apart.
        Assert.False(f.Menu.OnQuitPrompt);

        f.Click(f.Centre(MenuItemId.Settings));
        Assert.True(f.Menu.OnSettings);
        f.Click(f.Centre(MenuItemId.Back));
        Assert.False(f.Menu.OnSettings);
    }

    [Fact]
    public void Keys_MoveTheFocusAndAct_AndBackLeavesSettingsThenResumes()
    {
        using var f = new Fixture();
        f.Idle(MenuKey.Up); // wraps to Quit
        Assert.Equal(MenuAction.None, f.Idle(MenuKey.Activate)); // asks first
        Assert.Equal(MenuAction.None, f.Idle(MenuKey.Activate)); // Stay, back on Quit

        // Down from Quit, the last item, wraps to the first, the opposite way round from the Up at
        // the start.
        f.Idle(MenuKey.Down); // Resume
        f.Idle(MenuKey.Down); // Settings
        f.Idle(MenuKey.Activate);
        Assert.True(f.Menu.OnSettings);
        // The walk below counts rows from here: music, effects, shake, hints, replays, auto-pause,
        // fullscreen. A row put in between would shift every later key onto the wrong setting.
        Assert.Equal(0, f.Menu.Focus);

        f.Idle(MenuKey.Right); // music 0.5 → 0.6
        f.Idle(MenuKey.Down);
        f.Idle(MenuKey.Left);  // effects 0.8 → 0.7
        f.Idle(MenuKey.Down);
        f.Idle(MenuKey.Activate); // screen shake off
        f.Idle(MenuKey.Down);
        f.Idle(MenuKey.Right); // first-match hints off
        f.Idle(MenuKey.Down);
        f.Idle(MenuKey.Activate); // every touchdown replayed
        f.Idle(MenuKey.Down);
        f.Idle(MenuKey.Right); // auto-pause off
        f.Idle(MenuKey.Down);
        // Fullscreen is handed out as an action and not changed by the menu, so the comparison
        // below names no new value for it.
        Assert.Equal(MenuAction.ToggleFullscreen, f.Idle(MenuKey.Activate)); // the window decides, then the setting follows

        // Compares the whole settings value: whatever is not named here must still be at its
        // default, so a key that also changed another row would fail.
        Assert.Equal(
            new DesktopSettings { MusicVolume = 0.6f, EffectsVolume = 0.7f, ScreenShake = false, PlayHints = false, ReplayTouchdowns = true, AutoPause = false },
            f.Settings.Current);
        // The file is checked as well, since a change could reach the settings in memory without
        // being saved.
        Assert.Contains("\"ScreenShake\": false", f.SavedText, StringComparison.Ordinal);
        Assert.Contains("\"PlayHints\": false", f.SavedText, StringComparison.Ordinal);
        Assert.Contains("\"ReplayTouchdowns\": true", f.SavedText, StringComparison.Ordinal);

        // Settings opened from the pause menu go back to it, so the first Back returns None and
        // only the second resumes. Opened on their own they resume at once, as a later test shows.
        Assert.Equal(MenuAction.None, f.Idle(MenuKey.Back));
        Assert.False(f.Menu.OnSettings);
        Assert.Equal(MenuAction.Resume, f.Idle(MenuKey.Back));
    }

    // The prompt opens on Stay and says what becomes of the match as it stands when Quit is chosen; Esc and Stay lead
    // back to the menu with the focus on Quit; only the prompt's own Quit quits, by click or key.
    [Fact]
    public void Quit_AsksFirst_WithTheMatchsNotice_AndOnlyThePromptsQuitQuits()
    {
        using var f = new Fixture();
        f.Notice = "This match (6\u20136) is not kept: week 3 is played again from the start.";
        Assert.Equal(MenuAction.None, f.Click(f.Centre(MenuItemId.Quit)));
        Assert.True(f.Menu.OnQuitPrompt);
        Assert.Equal("QUIT GRIDIRON?", f.Menu.Title);
        Assert.Equal(f.Notice, f.Menu.Caption);
        Assert.Equal([MenuItemId.Stay, MenuItemId.ConfirmQuit], f.Menu.Items.Select(i => i.Id));
        // With the focus on Stay, pressing Enter twice on Quit leads back to the menu and does not
        // end the game.
        Assert.Equal(MenuItemId.Stay, f.Menu.Items[f.Menu.Focus].Id);
        var caption = f.Menu.CaptionRect;
        // The caption may start up to 8 pixels above the title's bottom edge, but it must end at
        // or above the top of the first button.
        Assert.True(caption.Y >= f.Menu.TitleRect.Y + f.Menu.TitleRect.Height - 8f && caption.Y + caption.Height <= f.Menu.RectOf(0).Y, $"the notice {caption} overlaps the title or the buttons");

        Assert.Equal(MenuAction.None, f.Idle(MenuKey.Back));
        Assert.False(f.Menu.OnQuitPrompt);
        Assert.Equal(MenuItemId.Quit, f.Menu.Items[f.Menu.Focus].Id);
        // The caption belongs to the prompt: it is empty again on the menu itself.
        Assert.Equal("", f.Menu.Caption);

        // The notice is asked again each time: the score may have changed under the menu.
        f.Notice = "The match is over: its 6\u20136 result is kept.";
        // Enter reopens the prompt without moving first, because Back left the focus on Quit.
        f.Idle(MenuKey.Activate);
        Assert.Equal(f.Notice, f.Menu.Caption);
        Assert.Equal(MenuAction.None, f.Click(f.Centre(MenuItemId.Stay)));
        Assert.False(f.Menu.OnQuitPrompt);

        f.Click(f.Centre(MenuItemId.Quit));
        Assert.Equal(MenuAction.Quit, f.Click(f.Centre(MenuItemId.ConfirmQuit)));
        // Open starts again from the first screen and item. From there Up wraps to Quit, Enter
        // opens the prompt on Stay, Down moves to its Quit, and the last Enter confirms.
        f.Menu.Open();
        f.Idle(MenuKey.Up);
        f.Idle(MenuKey.Activate);
        f.Idle(MenuKey.Down);
        Assert.Equal(MenuAction.Quit, f.Idle(MenuKey.Activate));
    }

    [Fact]
    public void SliderDrag_FollowsThePointer_AndSavesOnceAtRelease()
    {
        using var f = new Fixture();
        f.Click(f.Centre(MenuItemId.Settings));
        // Row 0 is the music slider. The positions below are measured along its track, not the
        // whole row, because the value is the pointer's share of the track's width.
        var track = f.Menu.TrackOf(0);
        var y = track.Y + (track.Height / 2);

        // The press alone already sets the value: a quarter of the way along the track gives 0.25.
        f.Pointer(new Vector2(track.X + (track.Width * 0.25f), y), held: true, pressed: true);
        Assert.Equal(0.25f, f.Settings.Current.MusicVolume, 3);
        f.Pointer(new Vector2(track.X - 500, y + 300), held: true); // dragged far off the row: clamped, still this slider
        Assert.Equal(0f, f.Settings.Current.MusicVolume);
        // Two values have been set by now, yet nothing is on disk: the save waits for the release.
        Assert.Equal("", f.SavedText);

        // The release frame's own position counts too, taking the value from 0 to 1 before it is
        // saved.
        f.Pointer(new Vector2(track.X + track.Width, y), held: false, released: true);
        Assert.Equal(1f, f.Settings.Current.MusicVolume);
        Assert.Contains("\"MusicVolume\": 1", f.SavedText, StringComparison.Ordinal);
        // The pointer went 300 pixels below the row during the drag, and the effects slider must
        // not have picked it up.
        Assert.Equal(0.8f, f.Settings.Current.EffectsVolume);
    }

    [Fact]
    public void ChoiceRows_StepWithTheArrows_CycleOnAClick_AndSaveAtOnce()
    {
        using var f = new Fixture();
        // Opened outside a match, because the difficulty row is left out during one.
        f.Menu.OpenSettings(inMatch: false);
        f.Idle();

        Assert.Equal(MenuAction.None, f.Click(f.Centre(MenuItemId.Difficulty)));
        Assert.Equal("Pro", f.Settings.Current.Difficulty);
        // The first click went from Normal to Pro. Four more pass Hard and two further levels and
        // land on Auto, the sixth and last choice.
        for (var i = 0; i < 4; i++)
        {
            f.Click(f.Centre(MenuItemId.Difficulty));
        }

        // Up the ladder to its top, then Auto, then round to the first after the last.
        Assert.Equal("Auto", f.Settings.Current.Difficulty);
        Assert.True(f.Settings.AutoDifficulty);
        f.Click(f.Centre(MenuItemId.Difficulty));
        Assert.Equal("Normal", f.Settings.Current.Difficulty);
        Assert.Contains("\"Difficulty\": \"Normal\"", f.SavedText, StringComparison.Ordinal);

        // The arrows stop at the ends.
        FocusOn(f, MenuItemId.GameSpeed);
        // From 100 the first Left gives 75 and the second stays there. The three Rights then go to
        // 100, to 125 and stay at 125.
        f.Idle(MenuKey.Left);
        f.Idle(MenuKey.Left);
        Assert.Equal(75, f.Settings.Current.GameSpeed);
        f.Idle(MenuKey.Right);
        f.Idle(MenuKey.Right);
        f.Idle(MenuKey.Right);
        Assert.Equal(125, f.Settings.Current.GameSpeed);
        Assert.Equal("125%", f.Menu.ValueText(f.Menu.Items[f.Menu.Focus]));

        FocusOn(f, MenuItemId.CountdownStep);
        Assert.Equal("0.66 s", f.Menu.ValueText(f.Menu.Items[f.Menu.Focus]));
        // Enter moves to the next value as a click on the row does, here from 0.66 to 1.
        f.Idle(MenuKey.Activate);
        Assert.Equal(1f, f.Settings.Current.CountdownStep);
        Assert.Equal("1 s", f.Menu.ValueText(f.Menu.Items[f.Menu.Focus]));
        Assert.Contains("\"CountdownStep\": 1", f.SavedText, StringComparison.Ordinal);
    }

    // A click on ◀ steps back and on ▶ on, stopping at the ends, as Left and Right do; the rest of the row goes on
    // to the next value, round.
    [Theory]
    [InlineData(nameof(MenuItemId.Difficulty), "back", "Normal")]
    [InlineData(nameof(MenuItemId.Difficulty), "on", "Pro")]
    [InlineData(nameof(MenuItemId.Difficulty), "on back back", "Normal")]
    [InlineData(nameof(MenuItemId.Difficulty), "on on on on on on", "Auto")]
    [InlineData(nameof(MenuItemId.Difficulty), "on row", "Hard")]
    [InlineData(nameof(MenuItemId.GameSpeed), "back", "75%")]
    [InlineData(nameof(MenuItemId.GameSpeed), "on", "125%")]
    [InlineData(nameof(MenuItemId.CountdownStep), "on back", "0.66 s")]
    public void ChoiceArrows_StepTheWayTheyPoint_WhenClicked(string setting, string clicks, string expected)
    {
        // The row comes in by name and is turned back into its MenuItemId; a name that is not one
        // fails here.
        var id = Enum.Parse<MenuItemId>(setting);
        using var f = new Fixture();
        f.Menu.OpenSettings(inMatch: false);
        f.Idle();
        var index = f.Menu.Items.ToList().FindIndex(i => i.Id == id);
        // Each word is one click, made in turn. "on back back" goes from Normal to Pro, back to
        // Normal, and then stays, since the arrow does not wrap. "on row" goes to Pro and then to
        // Hard.
        foreach (var where in clicks.Split(' '))
        {
            // The arrows' rectangles are asked for again before each click. Any other word, such
            // as "row", clicks 30 pixels in from the row's left edge, on the part that is not an
            // arrow.
            var zone = where switch
            {
                "back" => f.Menu.BackArrowOf(index),
                "on" => f.Menu.OnArrowOf(index),
                _ => f.Menu.RectOf(index) with { Width = 60 },
            };
            Assert.Equal(MenuAction.None, f.Click(new Vector2(zone.X + (zone.Width / 2), zone.Y + (zone.Height / 2))));
        }

        Assert.Equal(expected, f.Menu.ValueText(f.Menu.Items[index]));
        var row = f.Menu.RectOf(index);
        var (back, on, box) = (f.Menu.BackArrowOf(index), f.Menu.OnArrowOf(index), f.Menu.ValueBoxOf(index));
        // Neighbours may touch but not overlap, so a click cannot fall on both an arrow and the
        // value between them.
        Assert.True(row.X < back.X && back.X + back.Width <= box.X && box.X + box.Width <= on.X && on.X + on.Width <= row.X + row.Width, "◀, the value and ▶ lie in that order inside the row");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SettingsOnTheirOwn_CloseOnBack_AndLeaveTheLevelOutOfAMatch_AndFitTheWindow(bool inMatch)
    {
        using var f = new Fixture();
        f.Menu.OpenSettings(inMatch);
        f.Idle();

        Assert.True(f.Menu.OnSettings);
        var ids = f.Menu.Items.Select(i => i.Id).ToList();
        // The difficulty row is there exactly when the settings are opened outside a match; the
        // rows checked next are there in both cases.
        Assert.Equal(!inMatch, ids.Contains(MenuItemId.Difficulty));
        Assert.Contains(MenuItemId.GameSpeed, ids);
        Assert.Contains(MenuItemId.CountdownStep, ids);
        Assert.Contains(MenuItemId.PlayHints, ids);
        var last = f.Menu.RectOf(f.Menu.Items.Count - 1);
        Assert.True(f.Menu.Panel.Y >= 0 && f.Menu.Panel.Y + f.Menu.Panel.Height <= 720, $"the panel {f.Menu.Panel} leaves the window");
        Assert.True(last.Y + last.Height <= f.Menu.Panel.Y + f.Menu.Panel.Height);

        // There is no pause menu behind these settings, so Back reports Resume straight away. They
        // are then opened again to check the same for a click on the Back row.
        Assert.Equal(MenuAction.Resume, f.Idle(MenuKey.Back));
        f.Menu.OpenSettings(inMatch);
        f.Idle();
        Assert.Equal(MenuAction.Resume, f.Click(f.Centre(MenuItemId.Back)));
    }

    [Fact]
    public void TextSizeAndHighContrast_StepAndToggle_AndAreSaved()
    {
        using var f = new Fixture();
        f.Menu.OpenSettings(inMatch: true);
        f.Idle();

        FocusOn(f, MenuItemId.TextSize);
        Assert.Equal("100%", f.Menu.ValueText(f.Menu.Items[f.Menu.Focus]));
        // 100% is the smallest text size, so Left leaves it as it is.
        f.Idle(MenuKey.Left);
        Assert.Equal(100, f.Settings.Current.TextSize);
        for (var i = 0; i < 7; i++)
        {
            f.Idle(MenuKey.Right);
        }

        // The setting is a percentage and TextScale is the factor made from it: 150 gives 1.5.
        Assert.Equal((150, 1.5f), (f.Settings.Current.TextSize, f.Settings.TextScale));
        Assert.Contains("\"TextSize\": 150", f.SavedText, StringComparison.Ordinal);

        // The text is now at 150%, so this click also relies on Centre using the rows as they are
        // laid out at that size.
        Assert.Equal(MenuAction.None, f.Click(f.Centre(MenuItemId.HighContrast)));
        Assert.True(f.Settings.Current.HighContrast);
        Assert.Equal("On", f.Menu.ValueText(f.Menu.Items.Single(i => i.Id == MenuItemId.HighContrast)));
        Assert.Contains("\"HighContrast\": true", f.SavedText, StringComparison.Ordinal);
    }

    [Fact]
    public void StickRows_StepThroughTheModesSizesAndDeadZones_AndAreSaved()
    {
        using var f = new Fixture();
        f.Menu.OpenSettings(inMatch: true);
        f.Idle();

        FocusOn(f, MenuItemId.StickMode);
        Assert.Equal("Floating", f.Menu.ValueText(f.Menu.Items[f.Menu.Focus]));
        f.Idle(MenuKey.Right);
        Assert.Equal("Fixed origin", f.Menu.ValueText(f.Menu.Items[f.Menu.Focus]));
        f.Idle(MenuKey.Activate);
        // The mode has three forms to keep in step: "Hold-free" shown on the row, the JoystickMode
        // value the game uses, and "HoldFree" saved in the file.
        Assert.Equal(("Hold-free", Gridiron.Engine.UI.JoystickMode.HoldFree), (f.Menu.ValueText(f.Menu.Items[f.Menu.Focus]), f.Settings.StickMode));
        FocusOn(f, MenuItemId.StickSize);
        f.Idle(MenuKey.Right);
        FocusOn(f, MenuItemId.StickDeadZone);
        f.Idle(MenuKey.Right);
        f.Idle(MenuKey.Right);

        // One step right brings the stick's size to 125, and two bring the dead zone to 10.
        Assert.Equal(("HoldFree", 125, 10), (f.Settings.Current.StickMode, f.Settings.Current.StickSize, f.Settings.Current.StickDeadZone));
        Assert.Contains("\"StickMode\": \"HoldFree\"", f.SavedText, StringComparison.Ordinal);
    }

    [Fact]
    public void Controls_RebindAKey_RefuseATakenOne_NamingItsAction_AndResetToTheDefaults()
    {
        using var f = new Fixture();
        f.Menu.OpenSettings(inMatch: true);
        f.Idle();
        FocusOn(f, MenuItemId.Controls);
        f.Idle(MenuKey.Activate);
        Assert.True(f.Menu.OnControls);
        FocusOnAction(f, "Sprint");

        // Enter waits for a key; E is the sidestep's (both act while attacking): refused, and the message says whose.
        f.Idle(MenuKey.Activate);
        Assert.True(f.Menu.Capturing);
        // The refused key also ends the wait, so another Enter is needed before the next try.
        Raw(f, Gridiron.Engine.Input.Key.E);
        Assert.False(f.Menu.Capturing);
        Assert.Equal("E is taken by Sidestep (attacking)", f.Menu.Message);
        Assert.Equal("Shift", f.Menu.CapsOf(f.Menu.Items[f.Menu.Focus]).First);

        // Q is free: bound and saved; the second key and the gamepad's column next to it.
        f.Idle(MenuKey.Activate);
        Raw(f, Gridiron.Engine.Input.Key.Q);
        // The caps are the first key, the second key and the gamepad button; a dash stands for an
        // empty place.
        Assert.Equal(("Q", "—", "Y"), f.Menu.CapsOf(f.Menu.Items[f.Menu.Focus]));
        Assert.Contains("\"Key1\": \"Q\"", f.SavedText, StringComparison.Ordinal);
        // On this screen Right moves between columns and does not change a value: two presses go
        // from the first key, past the second, to the gamepad's.
        f.Idle(MenuKey.Right);
        f.Idle(MenuKey.Right);
        f.Idle(MenuKey.Activate);
        // The gamepad's button arrives in its own field, RawPad, with no key beside it.
        f.Menu.Update(new MenuInput(new Vector2(-1, -1), false, false, false, RawPad: Gridiron.Engine.Input.GamepadButton.LeftStick), 1280, 720);
        Assert.Equal("L3", f.Menu.CapsOf(f.Menu.Items[f.Menu.Focus]).Pad);

        // Esc while waiting keeps what there was; Reset gives every default back.
        f.Idle(MenuKey.Activate);
        Raw(f, Gridiron.Engine.Input.Key.Escape);
        Assert.Equal("L3", f.Menu.CapsOf(f.Menu.Items[f.Menu.Focus]).Pad);
        FocusOn(f, MenuItemId.ResetControls);
        f.Idle(MenuKey.Activate);
        // The focus is on the reset row now, so the search goes down and round the end of the list
        // to reach Sprint again.
        FocusOnAction(f, "Sprint");
        Assert.Equal(("Shift", "—", "Y"), f.Menu.CapsOf(f.Menu.Items[f.Menu.Focus]));
        Assert.Contains("\"Key1\": \"Shift\"", f.SavedText, StringComparison.Ordinal);

        // Back leads to the settings, on the row that led here.
        f.Idle(MenuKey.Back);
        Assert.Equal((true, MenuItemId.Controls), (f.Menu.OnSettings, f.Menu.Items[f.Menu.Focus].Id));
    }

    [Fact]
    public void Controls_SavedInSettingsJson_AreAppliedAtTheNextStart_AndAHandEditedClashIsLeftOut()
    {
        using var dir = new TempDir();
        using var log = new GameLog(capture: true);
        var store = new SettingsStore(dir.Path, log);
        // Each entry tests one rule. Sprint's lower-case names are accepted and its unknown second
        // key becomes none. Sidestep asks for Q, which Sprint already has, and loses it. The
        // second Sprint entry does not replace the first, so Z is not used. The unknown action is
        // passed over.
        File.WriteAllText(store.FilePath, """
            {"Controls": [
              {"Action": "Sprint", "Key1": "q", "Key2": "Nonsense", "Pad": "leftstick"},
              {"Action": "Sidestep", "Key1": "Q", "Key2": "", "Pad": ""},
              {"Action": "Sprint", "Key1": "Z", "Key2": "", "Pad": ""},
              {"Action": "NoSuchAction", "Key1": "T", "Key2": "", "Pad": ""}
            ]}
            """);
        var settings = new GameSettings(store);
        var map = Gridiron.Engine.Input.EngineActions.DefineIn(new Gridiron.Engine.Input.ActionMap());

        settings.ApplyControls(map);
        var sprint = Gridiron.Game.Presentation.PlayControls.Get(map, Gridiron.Game.Presentation.PlayAction.Sprint);
        var sidestep = Gridiron.Game.Presentation.PlayControls.Get(map, Gridiron.Game.Presentation.PlayAction.Sidestep);

        Assert.Equal((Gridiron.Engine.Input.Key.Q, Gridiron.Engine.Input.Key.None, (Gridiron.Engine.Input.GamepadButton?)Gridiron.Engine.Input.GamepadButton.LeftStick), (sprint.KeyAt(0), sprint.KeyAt(1), sprint.Pad));
        // The clash leaves Sidestep with no first key at all; it does not fall back to a default
        // one.
        Assert.Equal(Gridiron.Engine.Input.Key.None, sidestep.KeyAt(0));
        // None of the bad entries is reported in the log.
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// Sends the key as Raw with no MenuKey, which is what the menu reads while it waits for a key
    /// to bind.
    /// </summary>
    private static void Raw(Fixture f, Gridiron.Engine.Input.Key key) =>
        f.Menu.Update(new MenuInput(new Vector2(-1, -1), false, false, false, Raw: key), 1280, 720);

    private static void FocusOnAction(Fixture f, string id)
    {
        // Moves down at most once per row, enough for one full round since the list wraps. An
        // action that is missing ends the loop and fails the check below instead of looping for
        // ever.
        for (var i = 0; i < f.Menu.Items.Count && f.Menu.Items[f.Menu.Focus].ActionId != id; i++)
        {
            f.Idle(MenuKey.Down);
        }

        Assert.Equal(id, f.Menu.Items[f.Menu.Focus].ActionId);
    }

    // Every screen of the menu inside the window, each row's text at least the legible floor and as large as the text
    // size asks where the window has room.
    [Theory]
    [InlineData(320, 200)]
    [InlineData(600, 700)]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    [InlineData(3840, 2160)]
    public void EveryScreen_FitsTheWindow_AtEveryTextSize(int width, int height)
    {
        using var f = new Fixture();
        foreach (var size in DesktopSettings.TextSizes)
        {
            f.Settings.Change(s => s with { TextSize = size });
            // The list is opened and scrolled at 1280×720, and only then laid out at the tested
            // size, so the scrolling has to keep the focused last row in view when the window
            // changes.
            void OpenControls()
            {
                f.Menu.OpenSettings(inMatch: false);
                f.Idle();
                FocusOn(f, MenuItemId.Controls);
                f.Idle(MenuKey.Activate);
                f.Idle(MenuKey.Up); // round to the last row: the list scrolls to the end
            }

            foreach (var open in new Action[] { () => f.Menu.Open(), () => f.Menu.OpenSettings(inMatch: false), OpenControls })
            {
                open();
                // This frame lays the screen out for the size under test; the rectangles read
                // below come from it.
                f.Menu.Update(new MenuInput(new Vector2(-1, -1), false, false, false), width, height);
                var p = f.Menu.Panel;
                var what = $"{f.Menu.Title} at {width}x{height}, text {size}%";
                // The hint's height is added below the panel, so a panel that fits but leaves no
                // room for the hint fails too.
                Assert.True(p.X >= 0 && p.Y >= 0 && p.X + p.Width <= width && p.Y + p.Height + f.Menu.HintSize <= height, $"the panel {p} leaves the window, {what}");
                for (var i = 0; i < f.Menu.Items.Count; i++)
                {
                    var r = f.Menu.RectOf(i);
                    // A row scrolled out of view has no width, and only the controls screen may
                    // have such rows; on the others an empty rectangle still has to pass the check
                    // below.
                    if (f.Menu.OnControls && r.Width <= 0f)
                    {
                        Assert.NotEqual(f.Menu.Focus, i); // scrolled out of view, never the focused row
                        continue;
                    }

                    // Half a pixel is allowed at the bottom for rounding in the layout.
                    Assert.True(r.Y >= p.Y && r.Y + r.Height <= p.Y + p.Height + 0.5f, $"row {i} {r} leaves the panel {p}, {what}");
                }

                Assert.True(f.Menu.LabelSize >= legibleFloor, $"rows drawn {f.Menu.LabelSize:F1} pixels high, {what}");
                if (width >= 1280 && height >= 720)
                {
                    // Text size 100 asks for 12 pixels and 150 for 18. Windows narrower than 1280
                    // or lower than 720, such as 720×1280, need only reach the floor above.
                    Assert.True(f.Menu.LabelSize >= 12f * size / 100f, $"rows drawn {f.Menu.LabelSize:F1} pixels high, {what}");
                }
            }
        }
    }

    /// <summary>
    /// Taken from the engine's UI, so the menu is held to the same smallest text size as the
    /// default there.
    /// </summary>
    private const float legibleFloor = Gridiron.Engine.UI.UISystem.DefaultMinimumTextPixels;

    /// <summary>
    /// Uses only Down and relies on the wrap, so it finds a row above the focus as well as one
    /// below it. The last check fails if the row is not on this screen.
    /// </summary>
    private static void FocusOn(Fixture f, MenuItemId id)
    {
        for (var i = 0; i < f.Menu.Items.Count && f.Menu.Items[f.Menu.Focus].Id != id; i++)
        {
            f.Idle(MenuKey.Down);
        }

        Assert.Equal(id, f.Menu.Items[f.Menu.Focus].Id);
    }
}
