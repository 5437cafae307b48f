using System.Numerics;
using Gridiron.Desktop.Overlay;
using Gridiron.Engine;
using Gridiron.Engine.UI;
using Gridiron.Game.Replay;
using Gridiron.Game.Scenes;
using Xunit.Abstractions;

namespace Gridiron.Desktop.Tests;

/// <summary>
/// The replay in the real window, played as a person would: a play run to its end, R on the prompt, the replay slowed
/// to a quarter, the bar dragged, a step back with the left key, the match's view, a GIF saved, Close, and the match
/// going on from where it stood. Every step waits for the game's own state file.
/// </summary>
[Collection("raylib")]
public class ReplayEndToEndTests(ITestOutputHelper output)
{
    private const int width = 1280;
    private const int height = 720;
    private static readonly TimeSpan limit = TimeSpan.FromSeconds(20);

    [EndToEndFact]
    public void Replay_OpensWithRSlowsScrubsSavesAndCloses_WhenPlayedThroughItsWindow()
    {
        var play = PlayButton();
        var controls = ControlsAt(width, height);
        using var data = new TempDir();
        using var game = new GameWindow(data.Path, seed: 5, width, height, firstSide: "attack");
        game.WaitForState(s => s.Scene == GameSetup.MenuScene && s.Drawn > 5, limit, "the menu");
        game.Click(play.Center.X, play.Center.Y);
        game.WaitForState(s => s.Side == "Offence" && s.Holder is not null, limit, "the ball handed to a user attacker");

        // Run up the field until the play ends: a touchdown or the last tackle. The prompt shows then.
        game.MoveTo(width * 0.75f, height * 0.78f);
        game.PointerDown();
        game.MoveTo(width * 0.75f, (height * 0.78f) - 90f);
        var ended = game.WaitForState(s => s.Value("prompt") == "1", TimeSpan.FromSeconds(40), "the end of the play and the replay prompt");
        game.PointerUp();
        Keep(game.Grab(), "replay-1-prompt");
        _ = ended;

        // R: the match stands still and the replay opens at full speed, playing.
        game.Key("r");
        var opened = game.WaitForState(s => s.Value("replay") == "open", TimeSpan.FromSeconds(5), "the replay open");
        Assert.True(opened.Paused);
        var matchTime = opened.Time;
        var length = opened.Number("replay_length");
        Assert.True(length > 1.0, $"a replay of {length} s");
        Keep(game.Grab(), "replay-2-open");

        // A quarter of the speed: by the game's own clock, a tenth of a second of replay takes four tenths. The bar
        // is dragged back to the start first, so the replay is still playing when the tenth has gone by.
        Click(game, controls.RectOf(ReplayButton.Quarter));
        game.WaitForState(s => s.Value("replay_speed") == "0.25", TimeSpan.FromSeconds(5), "the replay at 0.25x");
        var bar = controls.Bar;
        var y = bar.Y + (bar.Height / 2f);
        game.MoveTo(bar.X, y);
        game.PointerDown();
        game.WaitForState(s => s.Number("replay_time") < 0.2, TimeSpan.FromSeconds(5), "the replay dragged to its start");
        game.PointerUp();
        var slowFrom = game.WaitForState(s => s.Value("replay_playing") == "1", TimeSpan.FromSeconds(5), "the replay playing from its start");
        var slow = game.WaitForState(s => s.Number("replay_time") > slowFrom.Number("replay_time") + 0.1, TimeSpan.FromSeconds(10), "the slowed replay moving on");
        Keep(game.Grab(), "replay-3-quarter");
        Assert.Equal("1", slow.Value("replay_playing"));
        var played = slow.Number("replay_time") - slowFrom.Number("replay_time");
        var clock = slow.Number("replay_clock") - slowFrom.Number("replay_clock");
        Assert.InRange(played, (0.25 * clock) - 0.02, (0.25 * clock) + 0.02);

        // Drag the bar from a tenth to four fifths: the replay follows the pointer and plays on from there.
        game.MoveTo(bar.X + (bar.Width * 0.1f), y);
        game.PointerDown();
        game.WaitForState(s => Math.Abs(s.Number("replay_time") - (length * 0.1)) < 0.3, TimeSpan.FromSeconds(5), "the replay at a tenth");
        game.MoveTo(bar.X + (bar.Width * 0.5f), y);
        game.MoveTo(bar.X + (bar.Width * 0.8f), y);
        var dragged = game.WaitForState(s => Math.Abs(s.Number("replay_time") - (length * 0.8)) < 0.3, TimeSpan.FromSeconds(5), "the replay dragged to four fifths");
        Keep(game.Grab(), "replay-4-dragged");
        game.PointerUp();
        Assert.Equal("0", dragged.Value("replay_playing"));

        // Pause, then one step back with the left key.
        game.Key("space");
        var paused = game.WaitForState(s => s.Value("replay_playing") == "0", TimeSpan.FromSeconds(5), "the replay paused");
        var at = paused.Number("replay_time");
        game.Key("Left");
        game.WaitForState(s => Math.Abs(s.Number("replay_time") - (at - ReplayControls.SkipSeconds)) < 0.02, TimeSpan.FromSeconds(5), "a step back");

        // The match's own view.
        Click(game, controls.RectOf(ReplayButton.View));
        game.WaitForState(s => s.Value("replay_view") == "match", TimeSpan.FromSeconds(5), "the match's view");
        Keep(game.Grab(), "replay-5-match-view");

        // Save the highlight: the window stays responsive (frames go on being drawn) while it is written.
        game.Key("g");
        var saving = game.WaitForState(s => s.Value("export") is "capturing" or "encoding" or "done", TimeSpan.FromSeconds(5), "the GIF being saved");
        var frames = (int)saving.Number("export_frames");
        Keep(game.Grab(), "replay-6-saving");
        var drawnWhileSaving = saving.Drawn;
        var saved = game.WaitForState(s => s.Value("export") is "done" or "failed", TimeSpan.FromSeconds(180), "the GIF saved");
        Assert.Equal("done", saved.Value("export"));
        Assert.True(saved.Drawn > drawnWhileSaving + 10, "the window stood still while the GIF was written");
        var file = saved.Value("export_file")!;
        Assert.Equal(Path.Combine(data.Path, "Screenshots"), Path.GetDirectoryName(file));
        using (var gif = SixLabors.ImageSharp.Image.Load(file))
        {
            Assert.Equal(HighlightExport.Width, gif.Width);
            Assert.Equal(frames, gif.Frames.Count);
            output.WriteLine($"GIF {file}: {new FileInfo(file).Length} bytes, {gif.Frames.Count} frames of {gif.Width}x{gif.Height}");
        }

        // Close: the match goes on from the moment it stood at.
        Click(game, controls.RectOf(ReplayButton.Close));
        var closed = game.WaitForState(s => s.Value("replay") == "closed" && !s.Paused, TimeSpan.FromSeconds(5), "the replay closed");
        Assert.InRange(closed.Time - matchTime, 0.0, PauseGate.MaxFrameTime + 0.001); // no more than the frame the match ran on
        game.RunFor(0.5);
        Keep(game.Grab(), "replay-7-closed");
        Assert.DoesNotContain("[error]", game.LogFile, StringComparison.Ordinal);
    }

    private static void Click(GameWindow game, MenuRect r) => game.Click(r.X + (r.Width / 2f), r.Y + (r.Height / 2f));

    // Where the replay lays its controls out at this size, from the controls themselves.
    private static ReplayControls ControlsAt(int w, int h)
    {
        var recording = new PlayRecording(0.02f);
        recording.Commit([], [], []);
        var player = new ReplayPlayer();
        player.Open(recording);
        var controls = new ReplayControls();
        controls.Update(new MenuInput(new Vector2(-1, -1), false, false, false), ReplayKey.None, player, w, h);
        return controls;
    }

    private static UIRect PlayButton()
    {
        using var data = new TempDir();
        using var host = new GameHost(new GameHostOptions { DataDirectory = data.Path, CaptureLog = true });
        host.Input.ScreenSize = new Vector2(width, height);
        GameSetup.RegisterScenes(host, GameSetup.LoadContent(GameSetup.DefaultContentDirectory));
        host.LoadSceneNow(GameSetup.MenuScene);
        host.RunFrame(1f / 60f);
        var buttons = new List<Button>();
        host.FindBehaviours(buttons);
        return buttons.Single(b => b.Text == "PLAY" && b.SceneObject.ActiveInHierarchy).ScreenRect;
    }

    private void Keep(Frame f, string name) => f.Keep(name, output);
}
