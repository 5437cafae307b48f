/*
 * Plays one player's path through the real window on a display of its own: open the settings, bind
 * sprint to Q, read the how-to-play card, quit, and start again with the same data folder. Each
 * step waits for a layout reported by the game and clicks the rectangle found in it, so no screen
 * position is fixed in the test. The second game shares nothing with the first but the files in
 * that folder.
 */
using Gridiron.Engine.UI;

namespace Gridiron.Desktop.Tests;

/// <summary>A key rebound in CONTROLS in the real window: the prompts name it at once, and it is kept over a restart.</summary>
[Collection("raylib")]
public class ControlsWindowTests
{
    [OwnDisplayFact]
    public void AReboundKey_IsDrawnInTheHowToPlayCard_AndKeptOverARestart()
    {
        using var display = new OwnDisplay();
        using var data = new TempDir();
        using (var game = new LaidOutGame(display, data.Path, seed: 3, 1280, 720))
        {
            var menu = game.WaitFor(l => l.Scene == 0 && l.Button("SettingsButton") is not null, "the menu", 30);
            Click(game, menu.Button("SettingsButton")!.Rect);
            var open = game.WaitFor(l => l.Paused && l.Overlay.Any(o => o.Name == "Controls"), "the settings");
            Click(game, open.Overlay.Single(o => o.Name == "Controls").Rect);
            open = game.WaitFor(l => l.OverlayTitle == "CONTROLS" && l.Overlay.Any(o => o.Name == "Sprint (attacking)"), "the controls");
            // The default binding, checked first so that the later change to Q is known to come
            // from this test. The first entry is the one that settings.json stores as Key1.
            Assert.Equal("Shift, —, Y", open.Overlay.Single(o => o.Name == "Sprint (attacking)").Text);

            // A click on the row waits for its first key; E is the sidestep's, Q is free.
            Click(game, open.Overlay.Single(o => o.Name == "Sprint (attacking)").Rect);
            game.Tap("e");
            // Uses the rectangle read before the first click, which relies on the row staying
            // where it was.
            Click(game, open.Overlay.Single(o => o.Name == "Sprint (attacking)").Rect);
            game.Tap("q");
            open = game.WaitFor(l => l.Overlay.Any(o => o.Name == "Sprint (attacking)" && o.Text == "Q, —, Y"), "Q to be bound");
            game.Screenshot(Path.Combine(Tools.PictureFolder("e2e-controls"), "controls-sprint-on-q.png"));

            // Back to the week's screen: the card that says how to play names the key bound now.
            game.Tap("Escape");
            game.Tap("Escape");
            menu = game.WaitFor(l => !l.Paused && l.Scene == 0 && l.Button("HowToPlayButton") is not null, "the menu again");
            Click(game, menu.Button("HowToPlayButton")!.Rect);
            var card = game.WaitFor(l => l.Texts.Any(t => t.Name.StartsWith("HowToPlayLine", StringComparison.Ordinal) && t.Text!.Contains("sprints", StringComparison.Ordinal)), "the card");
            Assert.StartsWith("[Q] sprints", card.Texts.Single(t => t.Text!.Contains("sprints", StringComparison.Ordinal)).Text, StringComparison.Ordinal);
            game.Screenshot(Path.Combine(Tools.PictureFolder("e2e-controls"), "how-to-play-sprint-on-q.png"));
            game.Tap("Escape");
            // Waits for the card's lines to disappear as well as for the button, so that the click
            // is not sent while the card is still up.
            Click(game, game.WaitFor(l => l.Button("QuitButton") is not null && !l.Texts.Any(t => t.Name.StartsWith("HowToPlayLine", StringComparison.Ordinal)), "the card closed").Button("QuitButton")!.Rect);
            Click(game, game.WaitFor(l => l.Button("QuitConfirmButton") is not null, "the quit prompt").Button("QuitConfirmButton")!.Rect);
            // The first game must be gone before its settings file is read and a second game opens
            // the same folder.
            Assert.True(game.WaitForExit(20), "the game did not quit");
        }

        Assert.Contains("\"Key1\": \"Q\"", File.ReadAllText(Path.Combine(data.Path, "settings.json")), StringComparison.Ordinal);
        using (var again = new LaidOutGame(display, data.Path, seed: 3, 1280, 720))
        {
            var menu = again.WaitFor(l => l.Scene == 0 && l.Button("HowToPlayButton") is not null, "the menu after the restart", 30);
            Click(again, menu.Button("HowToPlayButton")!.Rect);
            var card = again.WaitFor(l => l.Texts.Any(t => t.Text is { } s && s.Contains("sprints", StringComparison.Ordinal)), "the card after the restart");
            Assert.StartsWith("[Q] sprints", card.Texts.Single(t => t.Text!.Contains("sprints", StringComparison.Ordinal)).Text, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Clicks the middle of the rectangle: X 100 with a width of 50 gives 125.
    /// </summary>
    private static void Click(LaidOutGame game, UIRect r) => game.ZeroGapClick(r.X + (r.Width / 2f), r.Y + (r.Height / 2f));
}
