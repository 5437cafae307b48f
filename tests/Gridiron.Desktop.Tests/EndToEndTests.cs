using System.Diagnostics;
using System.Numerics;
using Gridiron.Engine;
using Gridiron.Engine.UI;
using Gridiron.Game.Possession;
using Gridiron.Game.Scenes;
using Xunit.Abstractions;

namespace Gridiron.Desktop.Tests;

/// <summary>
/// The real game in its real window, played through the pointer and keys: the menu, Play, a drag that steers the
/// ball holder, the release that passes, and Esc that pauses. Every step waits for the game's own state (the file it
/// keeps for this), is checked on the screen and in the log, and its picture is kept in the artifacts folder.
/// </summary>
[Collection("raylib")]
public class EndToEndTests(ITestOutputHelper output)
{
    private const int width = 1280;
    private const int height = 720;

    private const int seed = 3;

    private static readonly TimeSpan startLimit = TimeSpan.FromSeconds(20);

    [EndToEndFact]
    public void Game_StartsSteersPassesAndPauses_WhenPlayedThroughItsWindow()
    {
        var layout = MenuLayout.Read();
        var holderRing = new BallCarrier().redColor;
        using var data = new TempDir();
        var clock = Stopwatch.StartNew();
        // The match opens on the user's attack whatever the seed draws.
        using var game = new GameWindow(data.Path, seed, width, height, firstSide: "attack");

        // 1. The menu: the Play button is where the menu's layout puts it at 1280×720.
        var menu = game.WaitFor(f => ShareOf(f, layout.Play, c => Near(c, layout.PlayColor, 24)) > 0.6, startLimit, "the menu's Play button");
        Keep(menu, "1-menu");
        var menuShot = game.CaptureWithScreenshotKey(TimeSpan.FromSeconds(5));
        using (var pic = new Picture(menuShot))
        {
            Assert.Equal((width, height), (pic.Width, pic.Height));
            var c = pic[(int)layout.Play.Center.X, (int)layout.Play.Center.Y];
            Assert.True(Near((c.R, c.G, c.B), layout.PlayColor, 24), $"the screenshot key's picture shows {c} at the Play button");
        }

        NoFaultsLogged(game);

        // 2. Play: the match scene replaces the menu with the field.
        game.Click(layout.Play.Center.X, layout.Play.Center.Y);
        game.WaitForState(s => s.Scene == GameSetup.MatchScene, TimeSpan.FromSeconds(15), "the match scene");
        var field = game.WaitFor(f => ShareOf(f, new UIRect(0, height / 2f, width, height / 2f), IsGrass) > 0.4, TimeSpan.FromSeconds(15), "the match's field");
        Keep(field, "2-match");

        // 3. The countdown ends and the ball goes to a user attacker: his red ring lies on the field.
        var handed = game.WaitForState(s => s.Side == "Offence" && s.Holder is not null, TimeSpan.FromSeconds(15), "the ball handed to a user attacker");
        Assert.Equal("Offence", handed.Side);
        var playing = game.WaitFor(f => FindRing(f, holderRing) is not null, TimeSpan.FromSeconds(5), "the holder's ring");
        Keep(playing, "3-holder");
        var ring = FindRing(playing, holderRing)!.Value;
        output.WriteLine($"holder's ring at {ring} after {clock.Elapsed.TotalSeconds:F1} s");

        // 4. Hold and drag right: the stick is drawn under the pointer and the holder runs right, so the camera that
        //    follows him slides the field's lengthwise lines to the left.
        var joystick = new FloatingJoystick();
        var press = new Vector2(width * 0.75f, height * 0.78f);
        var drag = press + new Vector2(joystick.BaseRadius * 0.8f, 0f);
        game.MoveTo(press.X, press.Y);
        game.PointerDown();
        game.MoveTo(drag.X, drag.Y);
        game.WaitForState(s => s.Stick.X > 0.5f, TimeSpan.FromSeconds(5), "the stick pushed right");
        game.NextFrames(2);
        var steerStart = game.Grab();
        Keep(steerStart, "4-drag");
        var handle = new UIRect(drag.X - (joystick.HandleRadius * 0.6f), drag.Y - (joystick.HandleRadius * 0.6f), joystick.HandleRadius * 1.2f, joystick.HandleRadius * 1.2f);
        Assert.True(ShareOf(steerStart, handle, c => Math.Min(c.R, Math.Min(c.G, c.B)) > 140) > 0.8, "the stick's handle is not drawn under the dragged pointer");
        game.RunFor(0.7);
        game.NextFrames(1);
        var steered = game.Grab();
        Keep(steered, "5-steered");
        var shift = Shift(steerStart, steered, height - 80, height - 10, 40, (int)(press.X - joystick.BaseRadius - 20));
        output.WriteLine($"field slid {shift} px while steering right");

        // The holder runs right across the field (+x, the game says) and the picture shows it: the view slides the
        // field left after him, or, where it stops short of the sideline, he moves right in the picture.
        var before = FindRing(steerStart, holderRing);
        var after = FindRing(steered, holderRing);
        var ranRight = before is { } b && after is { } a ? a.X - b.X : 0f;
        output.WriteLine($"the holder moved {ranRight} px in the picture while steering right");
        Assert.True(shift <= -12 || ranRight >= 12, $"steering right slid the field {shift} px and moved the holder {ranRight} px: neither shows him running right");

        // 5. Turn up the field towards the team-mates running ahead and, once a team-mate's ring is lit, let go: the
        //    ball leaves the holder and that team-mate catches it, a ring again. With no ring lit a release passes to
        //    nobody, so the finger may go down and try again.
        var caught = false;
        var flew = false;
        Frame last = steered;
        for (var attempt = 1; attempt <= 3 && !flew; attempt++)
        {
            if (attempt > 1)
            {
                output.WriteLine($"no pass on release {attempt - 1}: nobody in front; pressing again");
                game.MoveTo(press.X, press.Y);
                game.PointerDown();
            }

            game.MoveTo(press.X, press.Y - (joystick.BaseRadius * 0.8f));
            game.RunFor(0.45);
            for (var look = 0; look < 15 && game.State!.Value("receiver") is "none"; look++)
            {
                game.RunFor(0.1);
            }

            game.NextFrames(1);
            var beforePass = game.Grab();
            var holding = game.State!;
            Assert.True(holding.Holder is not null && FindRing(beforePass, holderRing) is not null, "the holder lost the ball before the pass (tackled?)");
            Keep(beforePass, "6-before-pass");
            game.PointerUp();

            // The game counts each change of holder, the ball in the air counting as one, so none is missed between
            // two looks: a pass is the holder let go and another taking it.
            var released = game.RunFor(1.0);
            flew = released.Handovers > holding.Handovers;
            if (flew)
            {
                var next = game.WaitForState(s => s.Holder is not null && s.Handovers >= holding.Handovers + 2, TimeSpan.FromSeconds(10), "a team-mate catching the pass");
                caught = next.Side == "Offence";
                last = game.WaitFor(f => FindRing(f, holderRing) is not null, TimeSpan.FromSeconds(5), "the catcher's ring");
            }
        }

        Keep(last, "7-after-pass");
        Assert.True(flew, "the holder kept the ball after three releases: no pass");
        Assert.True(caught, "the ball flew but nobody of the user's side holds it after the release");
        var passShot = game.CaptureWithScreenshotKey(TimeSpan.FromSeconds(5));
        using (var pic = new Picture(passShot))
        {
            Assert.Equal((width, height), (pic.Width, pic.Height));
        }

        NoFaultsLogged(game);

        // 6. Esc pauses everything under a dimmed overlay: the frame stands still (clock, players, camera) until Esc
        //    again, while the window goes on drawing it.
        game.NextFrames(1);
        var running = game.Grab();
        game.Key("Escape");
        var pausedAt = game.WaitForState(s => s.Paused, TimeSpan.FromSeconds(5), "the pause after Esc");
        game.NextFrames(2);
        var paused = game.Grab();
        Assert.True(paused.MeanBrightness() < running.MeanBrightness() * 0.85, "no dimmed pause overlay over the field after Esc");
        var later = game.NextFrames(60);
        var stillPaused = game.Grab();
        Keep(paused, "8-paused");
        Assert.Equal(pausedAt.Frame, later.Frame);
        var moved = paused.Differences(stillPaused);
        Assert.True(moved < width * height / 200, $"{moved} pixels changed over 60 drawn frames of pause");
        game.Key("Escape");
        game.WaitForState(s => !s.Paused && s.Frame > pausedAt.Frame, TimeSpan.FromSeconds(5), "the game to run again after the second Esc");
        game.WaitFor(f => f.Differences(stillPaused) > width * height / 100, TimeSpan.FromSeconds(5), "the picture to move again after the second Esc");

        NoFaultsLogged(game);
        Assert.False(game.HasExited, "the game exited during the run");
        output.WriteLine($"done in {clock.Elapsed.TotalSeconds:F1} s");
    }

    private static bool IsGrass((byte R, byte G, byte B) c) => c.G > c.R + 25 && c.G > c.B + 25;

    private static bool Near((byte R, byte G, byte B) c, Gridiron.Engine.Scene.Color want, int tolerance) =>
        Math.Abs(c.R - want.R) <= tolerance && Math.Abs(c.G - want.G) <= tolerance && Math.Abs(c.B - want.B) <= tolerance;

    private static double ShareOf(Frame f, UIRect r, Func<(byte R, byte G, byte B), bool> test)
    {
        var area = Math.Max(1, (int)r.Width * (int)r.Height);
        return (double)f.Count((int)r.X, (int)r.Y, (int)r.Right, (int)r.Bottom, test) / area;
    }

    /// <summary>
    /// The centre of the holder's ring: enough pixels of its colour in the middle of the screen, where the camera
    /// keeps the player it follows (the stands at the edges have red specks of their own).
    /// </summary>
    // The view keeps to the field, so a holder by a sideline stands off the middle of the picture: the whole width
    // below the score bar is searched.
    private static Vector2? FindRing(Frame f, Gridiron.Engine.Scene.Color ring)
    {
        int x0 = f.Width / 20, x1 = f.Width * 19 / 20, y0 = f.Height / 6, y1 = f.Height * 7 / 8;
        long sx = 0, sy = 0, n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                if (Near(f[x, y], ring, 45))
                {
                    sx += x;
                    sy += y;
                    n++;
                }
            }
        }

        return n >= 40 ? new Vector2(sx / (float)n, sy / (float)n) : null;
    }

    /// <summary>
    /// How far the picture in the rows y0..y1, columns x0..x1, slid sideways from one frame to the next, in pixels
    /// (negative: to the left). Lines along the field keep their place in a row when the camera moves along them,
    /// so only sideways motion shows.
    /// </summary>
    private static int Shift(Frame a, Frame b, int y0, int y1, int x0, int x1)
    {
        var ca = a.ColumnBrightness(y0, y1);
        var cb = b.ColumnBrightness(y0, y1);
        var best = 0;
        var bestError = double.MaxValue;
        for (var s = -300; s <= 300; s++)
        {
            double error = 0;
            var count = 0;
            for (var x = x0; x < x1; x++)
            {
                var xb = x + s;
                if (xb < x0 || xb >= x1)
                {
                    continue;
                }

                error += Math.Abs(ca[x] - cb[xb]);
                count++;
            }

            if (count > (x1 - x0) / 3 && error / count < bestError)
            {
                bestError = error / count;
                best = s;
            }
        }

        return best;
    }

    private static void NoFaultsLogged(GameWindow game)
    {
        var log = game.LogFile;
        Assert.True(log.Length > 0, "the game wrote no log file in its data folder");
        Assert.DoesNotContain("[error]", log, StringComparison.Ordinal);
    }

    private void Keep(Frame f, string name) => f.Keep(name, output);

    /// <summary>Where the menu puts its Play button at the reference size, read from the menu scene itself.</summary>
    private sealed record MenuLayout(UIRect Play, Gridiron.Engine.Scene.Color PlayColor)
    {
        public static MenuLayout Read()
        {
            using var data = new TempDir();
            using var host = new GameHost(new GameHostOptions { DataDirectory = data.Path, CaptureLog = true });
            host.Input.ScreenSize = new Vector2(width, height);
            GameSetup.RegisterScenes(host, GameSetup.LoadContent(GameSetup.DefaultContentDirectory));
            host.LoadSceneNow(GameSetup.MenuScene);
            host.RunFrame(1f / 60f);
            var buttons = new List<Button>();
            host.FindBehaviours(buttons);
            var play = buttons.Single(b => b.Text == "PLAY" && b.SceneObject.ActiveInHierarchy);
            return new MenuLayout(play.ScreenRect, play.NormalColor);
        }
    }
}
