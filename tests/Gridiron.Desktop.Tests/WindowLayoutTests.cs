using Gridiron.Engine.UI;
using Xunit.Abstractions;

namespace Gridiron.Desktop.Tests;

/// <summary>
/// The real game in its real window at the window sizes players use, driven as a touchpad and a quick hand drive it:
/// clicks with no gap between press and release, key taps shorter than a frame. What is checked is what the game
/// says it laid out (its layout report), and each size's picture is kept in the artifacts folder.
/// </summary>
[Collection("raylib")]
public class WindowLayoutTests(ITestOutputHelper output)
{
    private static readonly (int Width, int Height)[] sizes = [(600, 700), (800, 450), (1280, 720), (1920, 1080), (720, 1280)];

    private static string PictureFolder => Tools.PictureFolder("e2e-layout");

    [OwnDisplayFact]
    public void Game_TakesEveryZeroGapClickAndShortTap_AndKeepsItsControlsInsideEveryWindow()
    {
        using var display = new OwnDisplay();
        using var data = new TempDir();
        using var game = new LaidOutGame(display, data.Path, seed: 3, 1280, 720);
        var menu = game.WaitFor(l => l.Scene == 0 && l.Button("PlayButton") is not null, "the menu", 30);
        Assert.True(menu.ServerButtons, "the game cannot read the X server's button events on this display");

        // The menu at every size: PLAY, TABLE and both BUY buttons, with their labels, wholly inside the window.
        string[] menuControls = ["PlayButton", "TableButton", "RangeButton", "SpeedButton"];
        foreach (var (w, h) in sizes)
        {
            var l = game.Resize(w, h, l => l.Scene == 0 && menuControls.All(n => l.Button(n) is not null), "the menu");
            foreach (var name in menuControls)
            {
                Inside(l.Button(name)!.Rect, l, $"{name} at {w}x{h}");
            }

            foreach (var t in l.Texts)
            {
                Inside(t.Ink, l, $"the text '{t.Text}' at {w}x{h}");
            }

            game.Screenshot(Path.Combine(PictureFolder, $"menu-{w}x{h}.png"));
        }

        // Zero-gap clicks: TABLE, then its CONTINUE back to today's matches, five times over.
        var sent = 0;
        var taken = 0;
        for (var i = 0; i < 5; i++)
        {
            var today = game.WaitFor(l => l.Button("TableButton") is not null, "today's matches");
            Click(today.Button("TableButton")!.Rect);
            var table = game.WaitFor(l => l.Button("TableContinueButton") is not null, $"the table after zero-gap click {sent}", 5);
            taken++;
            Click(table.Button("TableContinueButton")!.Rect);
            game.WaitFor(l => l.Button("TableButton") is not null, $"today's matches after zero-gap click {sent}", 5);
            taken++;
        }

        // Tab taps of 10 ms: the first shows the focus, each one after moves it on.
        var taps = 0;
        var moved = 0;
        string? focus = null;
        for (var i = 0; i < 10; i++)
        {
            game.Tap("Tab");
            taps++;
            var before = focus;
            focus = game.WaitFor(l => l.Focus is not null && l.Focus != before, $"the focus to move after tap {taps}", 5).Focus;
            moved++;
        }

        // PLAY, with no gap: the match, with both scores, the clock and the countdown inside the window at every size.
        var play = game.WaitFor(l => l.Button("PlayButton") is not null, "today's matches").Button("PlayButton")!;
        Click(play.Rect);
        game.WaitFor(l => l.Scene == 1, "the match after a zero-gap click on PLAY");
        taken++;
        string[] hud = ["HomeScore", "AwayScore", "Clock"];
        foreach (var (w, h) in sizes)
        {
            var l = game.Resize(w, h, l => l.Scene == 1 && hud.All(n => l.Text(n) is not null), "the match");
            foreach (var t in l.Texts)
            {
                Inside(t.Ink, l, $"'{t.Text}' ({t.Name}) at {w}x{h}");
                Inside(t.Rect, l, $"the box of {t.Name} at {w}x{h}");
                Assert.True(t.Size >= 10f, $"{t.Name} is {t.Size:F1} pixels high at {w}x{h}");
            }

            game.Screenshot(Path.Combine(PictureFolder, $"match-{w}x{h}.png"));
        }

        // Escape taps of 10 ms: each one pauses or resumes.
        var escapes = 0;
        var toggled = 0;
        for (var i = 0; i < 10; i++)
        {
            var paused = i % 2 == 0;
            game.Tap("Escape");
            escapes++;
            game.WaitFor(l => l.Paused == paused, $"the game {(paused ? "paused" : "running")} after Escape tap {escapes}", 5);
            toggled++;
        }

        game.WaitForLog("The game is paused.", 5);
        game.WaitForLog("The game resumes.", 5);

        // The pause menu's Quit, with no gap, asks first and says the match is kept as its play began; its own Quit ends
        // the game.
        game.Tap("Escape");
        var quit = game.WaitFor(l => l.Paused && l.Overlay.Any(o => o.Name == "Quit"), "the pause menu").Overlay.Single(o => o.Name == "Quit");
        Click(quit.Rect);
        var prompt = game.WaitFor(l => l.OverlayTitle == "QUIT GRIDIRON?", "the quit prompt after a zero-gap click on Quit", 5);
        taken++;
        Assert.Contains("This match is kept as it stood when this play began", prompt.OverlayCaption, StringComparison.Ordinal);
        game.Screenshot(Path.Combine(PictureFolder, "pause-quit-prompt.png"));
        var last = game.WaitFor(_ => true, "the layout");
        Click(prompt.Overlay.Single(o => o.Name == "Quit").Rect);
        Assert.True(game.WaitForExit(20), "the game still runs after a zero-gap click on the quit prompt's Quit");
        game.WaitForLog("Quit from the pause menu.", 1);
        taken++;

        output.WriteLine($"zero-gap clicks: {sent} sent, {taken} taken ({last.ClicksFilledIn} seen only through the server's events before the last)");
        output.WriteLine($"10 ms key taps: Tab {taps} sent, {moved} moved the focus; Escape {escapes} sent, {toggled} paused or resumed");
        output.WriteLine($"window sizes: {string.Join(", ", sizes.Select(s => $"{s.Width}x{s.Height}"))}; pictures in {PictureFolder}");
        Assert.Equal((sent, taps, escapes), (taken, moved, toggled));
        Assert.DoesNotContain("[error]", game.LogFile, StringComparison.Ordinal);

        void Click(UIRect r)
        {
            game.ZeroGapClick(r.Center.X, r.Center.Y);
            sent++;
        }
    }

    private static void Inside(UIRect r, Layout l, string what) =>
        Assert.True(
            r.Left >= -0.5f && r.Top >= -0.5f && r.Right <= l.Width + 0.5f && r.Bottom <= l.Height + 0.5f && r.Width > 0 && r.Height > 0,
            $"{what}: {r} is not wholly inside the {l.Width}x{l.Height} window");
}
