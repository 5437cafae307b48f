/*
 * Tests the replay controls without a window, by feeding them made-up pointer and key input and
 * checking the player's state and the returned ReplayAction. The nested Fixture joins a
 * ReplayPlayer, opened on an empty recording, to a ReplayControls; each call to its Pointer method
 * stands for one frame of input. Controls.Update also lays the buttons out for the window size it
 * is given, so it has to run before RectOf or Bar is used, and the Fixture constructor sees to
 * that. The last two tests cover the frame count, start time and file name of the highlight
 * export.
 */
using System.Numerics;
using Gridiron.Desktop.Overlay;
using Gridiron.Game.Replay;

namespace Gridiron.Desktop.Tests;

public class ReplayControlsTests
{
    private sealed class Fixture
    {
        public Fixture(float seconds = 10f)
        {
            // An empty play of the given length: the controls only need its clock.
            var recording = new PlayRecording(0.02f);
            // The bound is inclusive because n intervals need n + 1 commits: 10 s at 0.02 s gives
            // 500 intervals and 501 commits. Rounding keeps a division that lands just under a
            // whole number from losing one.
            for (var i = 0; i <= (int)MathF.Round(seconds / 0.02f); i++)
            {
                recording.Commit([], [], []);
            }

            Player.Open(recording);
            // One update without input lays out the buttons and the bar, so a test can ask for
            // their places at once.
            Idle();
        }

        public ReplayPlayer Player { get; } = new();

        public ReplayControls Controls { get; } = new();

        /// <summary>
        /// A pointer at (-1, -1) is outside the window and touches no control, so only the key can
        /// have an effect.
        /// </summary>
        public ReplayAction Idle(ReplayKey key = ReplayKey.None) => Pointer(new Vector2(-1, -1), held: false, key: key);

        /// <summary>
        /// held is the state of the button during the frame, while pressed and released mark the
        /// frame in which it changed.
        /// </summary>
        public ReplayAction Pointer(Vector2 at, bool held, bool pressed = false, bool released = false, ReplayKey key = ReplayKey.None) =>
            Controls.Update(new MenuInput(at, held, pressed, released), key, Player, 1280, 720);

        /// <summary>
        /// With zeroGap, press and release arrive in one update with held already false, as when a
        /// click is shorter than a frame. Otherwise they take two updates, and only the action of
        /// the release is returned.
        /// </summary>
        public ReplayAction Click(ReplayButton button, bool zeroGap = false)
        {
            var at = Centre(Controls.RectOf(button));
            if (zeroGap)
            {
                return Pointer(at, held: false, pressed: true, released: true);
            }

            Pointer(at, held: true, pressed: true);
            return Pointer(at, held: false, released: true);
        }

        /// <summary>
        /// A share outside 0 to 1 gives a point beyond the bar's ends, which the drag test uses to
        /// check clamping.
        /// </summary>
        public Vector2 OnBar(float share) => new(Controls.Bar.X + (Controls.Bar.Width * share), Controls.Bar.Y + (Controls.Bar.Height / 2f));

        private static Vector2 Centre(MenuRect r) => new(r.X + (r.Width / 2f), r.Y + (r.Height / 2f));
    }

    [Theory]
    [InlineData(nameof(ReplayButton.Quarter), 0.25f)]
    [InlineData(nameof(ReplayButton.Half), 0.5f)]
    [InlineData(nameof(ReplayButton.Full), 1f)]
    public void SpeedButton_SetsItsSpeed_AndTheClockRunsAtIt(string button, float speed)
    {
        var f = new Fixture();
        f.Click(Enum.Parse<ReplayButton>(button));
        Assert.Equal(speed, f.Player.Speed);
        // Two seconds of real time move the replay by two times the speed: 0.5 s at a quarter.
        f.Player.Advance(2f);
        Assert.Equal(2f * speed, f.Player.Time, 3);
    }

    [Fact]
    public void Buttons_PlayPauseChangeViewExportAndClose_OnReleaseOverThemAlone()
    {
        var f = new Fixture();
        Assert.True(f.Player.Playing);
        f.Click(ReplayButton.PlayPause);
        Assert.False(f.Player.Playing);
        f.Click(ReplayButton.PlayPause, zeroGap: true);
        Assert.True(f.Player.Playing);

        f.Click(ReplayButton.View);
        Assert.Equal(ReplayCamera.Original, f.Player.Camera);
        Assert.Equal("View: match", ReplayControls.LabelOf(ReplayButton.View, f.Player));
        f.Click(ReplayButton.View);
        Assert.Equal(ReplayCamera.Side, f.Player.Camera);
        f.Click(ReplayButton.View);
        Assert.Equal(ReplayCamera.Ball, f.Player.Camera);

        // Export and Close come back as actions for the caller to carry out, unlike the play,
        // speed and view buttons, which change the player directly.
        Assert.Equal(ReplayAction.Export, f.Click(ReplayButton.Export));

        // Pressed on Close, let go over the speed: nothing.
        f.Pointer(new Vector2(f.Controls.RectOf(ReplayButton.Close).X + 5, f.Controls.RectOf(ReplayButton.Close).Y + 5), held: true, pressed: true);
        var quarter = f.Controls.RectOf(ReplayButton.Quarter);
        // None shows that Close did not fire, and the unchanged speed below shows that Quarter did
        // not either: a click needs both its press and its release on the same button.
        Assert.Equal(ReplayAction.None, f.Pointer(new Vector2(quarter.X + 5, quarter.Y + 5), held: false, released: true));
        Assert.Equal(1f, f.Player.Speed);
        Assert.Equal(ReplayAction.Close, f.Click(ReplayButton.Close, zeroGap: true));
    }

    [Fact]
    public void BarDrag_MovesTheTimeWithThePointer_HoldsTheClock_ThenPlaysOn()
    {
        var f = new Fixture(seconds: 8f);
        // The press alone already jumps and pauses: half of 8 s is 4 s. The later shares work the
        // same way, 0.25 giving 2 s and 0.75 giving 6 s.
        f.Pointer(f.OnBar(0.5f), held: true, pressed: true);
        Assert.True(f.Controls.Dragging);
        Assert.Equal(4f, f.Player.Time, 1);
        Assert.False(f.Player.Playing);

        f.Pointer(f.OnBar(0.25f) + new Vector2(0, 200), held: true); // off the bar: still dragging, time follows x
        Assert.Equal(2f, f.Player.Time, 1);
        f.Pointer(f.OnBar(2f), held: true); // past the end: clamped
        Assert.Equal(8f, f.Player.Time, 3);

        // The release still moves the time to its own position before the drag ends, and then
        // restores the playing state from before the press.
        f.Pointer(f.OnBar(0.75f), held: false, released: true);
        Assert.False(f.Controls.Dragging);
        Assert.Equal(6f, f.Player.Time, 1);
        Assert.True(f.Player.Playing, "the replay played before the drag, so it plays on");

        // A tap on the bar (press and release in one frame) jumps there.
        f.Pointer(f.OnBar(0.1f), held: false, pressed: true, released: true);
        Assert.Equal(0.8f, f.Player.Time, 1);
        Assert.True(f.Player.Playing);
    }

    [Theory]
    [InlineData(nameof(ReplayKey.Back), -ReplayControls.SkipSeconds, 1f)]
    [InlineData(nameof(ReplayKey.Forward), ReplayControls.SkipSeconds, 1f)]
    [InlineData(nameof(ReplayKey.Slower), 0f, 0.5f)]
    [InlineData(nameof(ReplayKey.Faster), 0f, 1f)]
    [InlineData(nameof(ReplayKey.Quarter), 0f, 0.25f)]
    [InlineData(nameof(ReplayKey.Half), 0f, 0.5f)]
    public void Keys_MoveTheTimeOrChangeTheSpeed(string key, float moved, float speed)
    {
        var f = new Fixture();
        // Starting in the middle of the 10 s replay leaves room to skip either way without meeting
        // an end.
        f.Player.Seek(5f);
        Assert.Equal(ReplayAction.None, f.Idle(Enum.Parse<ReplayKey>(key)));
        Assert.Equal(5f + moved, f.Player.Time, 3);
        // Speed starts at 1, so Slower steps down to 0.5, while Faster has no higher step to go to
        // and stays at 1.
        Assert.Equal(speed, f.Player.Speed);
    }

    [Fact]
    public void Keys_CloseExportAndToggle()
    {
        var f = new Fixture();
        // Close only returns its action; the same controls go on answering the keys that follow.
        Assert.Equal(ReplayAction.Close, f.Idle(ReplayKey.Close));
        Assert.Equal(ReplayAction.Export, f.Idle(ReplayKey.Export));
        f.Idle(ReplayKey.TogglePlay);
        Assert.False(f.Player.Playing);
        f.Idle(ReplayKey.View);
        Assert.Equal(ReplayCamera.Original, f.Player.Camera);
    }

    // Each button names the key that does what it does; the speeds run left to right, slowest first, on 1, 2 and 3.
    [Fact]
    public void Buttons_NameTheirKeys_AndTheSpeedsRunInOrderOnOneTwoThree()
    {
        foreach (var button in Enum.GetValues<ReplayButton>())
        {
            // Two separate fixtures start from the same state, so the click and the key can be
            // compared by outcome. Speed 0.5 makes both Quarter and Full a visible change; from
            // the starting speed, Full would change nothing.
            var clicked = new Fixture();
            var keyed = new Fixture();
            clicked.Player.SetSpeed(0.5f);
            keyed.Player.SetSpeed(0.5f);
            var byClick = clicked.Click(button);
            var byKey = keyed.Idle(ReplayControls.KeyFor(button));
            Assert.Equal(byClick, byKey);
            Assert.Equal((clicked.Player.Speed, clicked.Player.Playing, clicked.Player.Camera), (keyed.Player.Speed, keyed.Player.Playing, keyed.Player.Camera));
            Assert.False(string.IsNullOrWhiteSpace(ReplayControls.KeyOf(button)), $"{button} names no key");
        }

        var f = new Fixture();
        ReplayButton[] speeds = [ReplayButton.Quarter, ReplayButton.Half, ReplayButton.Full];
        Assert.Equal(["1", "2", "3"], speeds.Select(ReplayControls.KeyOf));
        for (var i = 1; i < speeds.Length; i++)
        {
            // Comparing each button with its left neighbour covers the whole order, in speed and
            // in position.
            Assert.True(ReplayControls.SpeedOf(speeds[i]) > ReplayControls.SpeedOf(speeds[i - 1]));
            Assert.True(f.Controls.RectOf(speeds[i]).X > f.Controls.RectOf(speeds[i - 1]).X);
        }
    }

    [Fact]
    public void Controls_FitInsideTheWindow_AtTheSmallestSize()
    {
        var f = new Fixture();
        foreach (var (w, h) in new[] { (320, 200), (1280, 720), (720, 1280) })
        {
            // Update takes the window size on each call, so one fixture can be laid out again for
            // a tiny, a wide and a tall window.
            f.Controls.Update(new MenuInput(new Vector2(-1, -1), false, false, false), ReplayKey.None, f.Player, w, h);
            foreach (var b in Enum.GetValues<ReplayButton>())
            {
                var r = f.Controls.RectOf(b);
                Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= w && r.Y + r.Height <= h, $"{b} at {r} in {w}x{h}");
            }

            var close = f.Controls.RectOf(ReplayButton.Close);
            var export = f.Controls.RectOf(ReplayButton.Export);
            // Close has to begin at or to the right of the export button's right edge; touching is
            // allowed.
            Assert.True(close.X >= export.X + export.Width, $"Close overlaps Save GIF in {w}x{h}");
        }
    }

    [Theory]
    [InlineData(7.8f, 118, 0f)]
    [InlineData(0f, 1, 0f)]
    [InlineData(25f, 151, 15f)]
    public void Export_TakesFifteenFramesASecond_OfTheLastTenSeconds(float duration, int frames, float start)
    {
        // Both ends of the stretch get a frame, hence one more than seconds times 15: 7.8 s gives
        // 117 + 1 = 118, and an empty replay still gives 1. At 25 s only the last 10 count, so the
        // export starts at 15 s with 150 + 1 = 151 frames.
        Assert.Equal(frames, HighlightExport.FramesFor(duration, out var from));
        Assert.Equal(start, from, 3);
    }

    [Fact]
    public void ExportFileName_IsTimeStamped()
    {
        // Parts run from year to second and are padded with zeros, so sorting the files by name
        // also sorts them by time.
        Assert.Equal("replay 2024-05-06-13-07-09.gif", HighlightExport.FileNameFor(new DateTime(2024, 5, 6, 13, 7, 9, DateTimeKind.Local)));
        Assert.EndsWith(Path.Combine("", "Screenshots"), HighlightExport.Folder, StringComparison.Ordinal);
    }
}
