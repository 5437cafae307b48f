namespace Gridiron.Desktop.Tests;

/// <summary>
/// The settings as a player meets them in the real window: opened from the week's screen, each changed by a click or a
/// key, kept over a restart, and the level of challenge said on the week's screen and in the match's log.
/// </summary>
[Collection("raylib")]
public class MenuSettingsWindowTests
{
    private static readonly string[] changed = ["Difficulty", "Game speed", "Countdown step", "Hints in the first match", "Screen shake"];

    [OwnDisplayFact]
    public void SettingsFromTheMenu_ChangeWhatTheySay_AndAreKeptOverARestart()
    {
        using var display = new OwnDisplay();
        using var data = new TempDir();
        using (var game = new LaidOutGame(display, data.Path, seed: 3, 1280, 720))
        {
            var menu = game.WaitFor(l => l.Scene == 0 && l.Button("SettingsButton") is not null, "the menu", 30);
            Assert.Equal("Difficulty: Normal", menu.Text("DifficultyLabel")?.Text);
            Click(game, menu.Button("SettingsButton")!.Rect);
            var open = game.WaitFor(l => l.Paused && l.Overlay.Any(o => o.Name == "Difficulty"), "the settings over the menu");
            Assert.Equal(
                ["Normal", "100%", "0.66 s", "On", "On"],
                changed.Select(n => open.Overlay.Single(o => o.Name == n).Text));

            // A click on a row moves it on; the arrow keys step the focused one.
            foreach (var name in changed)
            {
                var before = open.Overlay.Single(o => o.Name == name).Text;
                Click(game, open.Overlay.Single(o => o.Name == name).Rect);
                open = game.WaitFor(l => l.Overlay.Any(o => o.Name == name && o.Text != before), $"{name} to change");
            }

            Assert.Equal(["Pro", "125%", "1 s", "Off", "Off"], changed.Select(n => open.Overlay.Single(o => o.Name == n).Text));
            game.Tap("Left"); // the focus is on the last row clicked: screen shake back on
            open = game.WaitFor(l => l.Overlay.Any(o => o.Name == "Screen shake" && o.Text == "On"), "the arrow key to turn the shake on");

            // The level's arrows step the way they point: ◀ back to Normal, ▶ on to Pro and to Hard.
            Click(game, open.Overlay.Single(o => o.Name == "Difficulty ◀").Rect);
            open = game.WaitFor(l => l.Overlay.Any(o => o.Name == "Difficulty" && o.Text == "Normal"), "◀ to step the level back");
            game.Screenshot(Path.Combine(Tools.PictureFolder("e2e-settings"), "settings-after-back-arrow.png"));
            Click(game, open.Overlay.Single(o => o.Name == "Difficulty ▶").Rect);
            open = game.WaitFor(l => l.Overlay.Any(o => o.Name == "Difficulty" && o.Text == "Pro"), "▶ to step the level on");
            Click(game, open.Overlay.Single(o => o.Name == "Difficulty ▶").Rect);
            open = game.WaitFor(l => l.Overlay.Any(o => o.Name == "Difficulty" && o.Text == "Hard"), "▶ to step the level on again");

            // F11 and Alt+Enter change the window's mode with the settings open over the menu.
            game.Tap("F11");
            game.WaitFor(l => l.Paused && l.Width == display.Width, "F11 to fill the screen over the settings");
            game.Tap("alt+Return");
            open = game.WaitFor(l => l.Paused && l.Width == 1280 && l.Overlay.Any(o => o.Name == "Difficulty"), "Alt+Enter to give the window back over the settings");

            // Back to the week's screen, which says the new level.
            game.Tap("Escape");
            menu = game.WaitFor(l => !l.Paused && l.Scene == 0, "the menu again");
            Assert.Equal("Difficulty: Hard", menu.Text("DifficultyLabel")?.Text);
            game.WaitForLog("The settings are open.", 1);

            Click(game, menu.Button("QuitButton")!.Rect);
            Click(game, game.WaitFor(l => l.Button("QuitConfirmButton") is not null, "the quit prompt").Button("QuitConfirmButton")!.Rect);
            Assert.True(game.WaitForExit(20), "the game did not quit");
        }

        using (var again = new LaidOutGame(display, data.Path, seed: 3, 1280, 720))
        {
            var menu = again.WaitFor(l => l.Scene == 0 && l.Button("SettingsButton") is not null, "the menu after the restart", 30);
            Assert.Equal("Difficulty: Hard", menu.Text("DifficultyLabel")?.Text);
            Click(again, menu.Button("SettingsButton")!.Rect);
            var open = again.WaitFor(l => l.Paused && l.Overlay.Any(o => o.Name == "Difficulty"), "the settings after the restart");
            Assert.Equal(["Hard", "125%", "1 s", "Off", "On"], changed.Select(n => open.Overlay.Single(o => o.Name == n).Text));

            // Into a match: it is played on the chosen level, and its pause menu leaves the level out.
            Click(again, open.Overlay.Single(o => o.Name == "Back").Rect);
            menu = again.WaitFor(l => !l.Paused && l.Button("PlayButton") is not null, "the menu");
            Click(again, menu.Button("PlayButton")!.Rect);
            again.WaitFor(l => l.Scene == 1, "the match");
            again.WaitForLog("The match is played on Hard.", 1);
            again.Tap("Escape");
            var paused = again.WaitFor(l => l.Paused && l.Overlay.Any(o => o.Name == "Settings"), "the pause menu");
            Click(again, paused.Overlay.Single(o => o.Name == "Settings").Rect);
            var inMatch = again.WaitFor(l => l.Overlay.Any(o => o.Name == "Game speed"), "the settings in the match");
            Assert.DoesNotContain(inMatch.Overlay, o => o.Name == "Difficulty");

            // And over the match's pause menu.
            again.Tap("F11");
            again.WaitFor(l => l.Paused && l.Width == display.Width, "F11 to fill the screen over the pause menu");
            again.Tap("F11");
            again.WaitFor(l => l.Paused && l.Width == 1280, "F11 to give the window back over the pause menu");
            Assert.DoesNotContain("[error]", again.LogFile, StringComparison.Ordinal);
        }
    }

    private static void Click(LaidOutGame game, Gridiron.Engine.UI.UIRect r) => game.ZeroGapClick(r.Center.X, r.Center.Y);
}
