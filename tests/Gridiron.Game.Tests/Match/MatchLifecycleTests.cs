/*
 * Follows a match from its countdown through the running clock and time-up to the saved week and
 * the return to the menu, and also covers quitting midway. Tests load a match into a GameTestHost,
 * advance it by frames, time or physics steps, and read the managers through their static
 * instances, which are available only once the scene has loaded. Results that outlive the match
 * are checked in the host's Prefs, and the quit test opens a second host on the same data
 * directory to see what a restart finds.
 */
using Gridiron.Engine.Scene;
using Gridiron.Game.Match;
using Gridiron.Game.Scenes;
using Gridiron.Game.Services;
using Gridiron.Game.Tests.Harness;
using Gridiron.Game.Tests.League;

namespace Gridiron.Game.Tests.Match;

public sealed class MatchLifecycleTests
{
    /// <summary>
    /// Added to a wait's length so that the run goes past its end, since a wait resumes on the
    /// first frame after it is over.
    /// </summary>
    private const float frame = GameTestHost.FrameTime;

    // Whole seconds, rounded down, from ten seconds up; tenths, rounded up, below: "00:00" only with nothing left.
    [Theory]
    [InlineData(0f, "00:00")]
    [InlineData(-0.01f, "00:00")]
    [InlineData(0.001f, "00:00.1")]
    [InlineData(0.1f, "00:00.1")]
    [InlineData(0.11f, "00:00.2")]
    [InlineData(9f, "00:09.0")]
    [InlineData(9.43f, "00:09.5")]
    [InlineData(9.95f, "00:09.9")]
    [InlineData(10f, "00:10")]
    [InlineData(10.9f, "00:10")]
    [InlineData(59.99f, "00:59")]
    [InlineData(61f, "01:01")]
    [InlineData(125.4f, "02:05")]
    [InlineData(600f, "010:00")]
    [InlineData(754.5f, "012:34")]
    public void ClockText_ReadsLeadingZeroMinutesAndTwoDigitSeconds_AndTenthsInTheLastTen(float seconds, string expected) =>
        Assert.Equal(expected, TimeManager.ClockText(seconds));

    // The shipped step (no settings kept), and the slower one a player may choose.
    [Theory]
    [InlineData(1f, null)]
    [InlineData(0f, null)]
    [InlineData(1f, 1f)]
    [InlineData(0f, 1f)]
    public void Countdown_ReachesGoAfterThreeStepsOfRealTime_AtAnyTimeScale(float timeScale, float? chosenStep)
    {
        // Each of the three waits resumes on the first frame past its end, so allow one short frame per step.
        const float step = 0.005f;
        // With no settings service registered the countdown steps at 0.66 s, so that is the length
        // the null rows expect.
        var length = chosenStep ?? 0.66f;
        using var t = new GameTestHost();
        if (chosenStep is { } chosen)
        {
            t.Host.Services.Register<IGameSettings>(new TestSettings { CountdownStep = chosen });
        }

        t.Host.RegisterScene(GameSetup.MatchScene, h => MatchScene.Build(h, t.Content!, new MatchTuning()));
        t.Load(GameSetup.MatchScene);
        // Set after loading and before the first frame, so a scale of 0 shows that the countdown
        // does not depend on scaled game time.
        t.Host.Time.TimeScale = timeScale;
        t.RunFrames(1, step);
        var time = TimeManager.instance!;
        var game = GameManager.instance!;
        // Taken after the first frame, when "3" is already showing, so the range checked below
        // covers just the three waits.
        var start = t.Host.Time.RealTime;
        Assert.Equal("3", time.countdownText!.Value);
        Assert.True(time.countdownCanvas!.ActiveSelf);

        t.RunFor(length + step, step);
        Assert.Equal("2", time.countdownText.Value);
        t.RunFor(length + step, step);
        Assert.Equal("1", time.countdownText.Value);
        Assert.False(game.isStarted);

        Assert.True(t.RunUntil(() => game.isStarted, 1f, step));
        // Each wait can overshoot by at most one frame. For 0.66 s steps that allows 1.98 to 1.995
        // s, plus a small tolerance for rounding.
        Assert.InRange(t.Host.Time.RealTime - start, 3 * length, (3 * length) + (3 * step) + 1e-4);
        Assert.Equal("GO!", time.countdownText.Value);
        Assert.False(time.countdownCanvas.ActiveSelf);
        Assert.False(time.countdownIsRunning);
        // Go sets the scale to 1 even in the rows that began at 0; otherwise play would start
        // frozen.
        Assert.Equal(1f, t.Host.Time.TimeScale);
        Assert.True(time.timerIsRunning);
    }

    [Fact]
    public void Clock_FallsOneStepAtGoThenOnePerPhysicsStep_AndStandsStillWhenStopped()
    {
        using var t = MatchHost(new MatchTuning { TotalTime = 30f });
        var time = TimeManager.instance!;
        // Three steps of 0.66 s end at 1.98 s, so at 1.9 s the countdown is still on and the clock
        // must be untouched.
        t.RunFor(1.9f);
        Assert.Equal(30f, time.totalTime);
        Assert.Equal("00:30", time.timeText!.Value);

        Assert.True(t.RunUntil(() => GameManager.instance!.isStarted, 1f));
        var atGo = t.Host.Time.PhysicsStepCount;
        Assert.Equal(30f - 0.02f, time.totalTime, 4);

        t.StepPhysics(50);
        // One step at go plus these fifty make 51 steps of 0.02 s: 30 - 1.02 = 28.98, which the
        // text rounds down to 28.
        Assert.Equal(30f - (0.02f * 51), time.totalTime, 3);
        Assert.Equal("00:28", time.timeText.Value);

        time.StopTimer();
        // One step is allowed after the stop before the reference value is read; from then on the
        // clock must hold exactly.
        t.StepPhysics(1);
        var stopped = time.totalTime;
        t.StepPhysics(100);
        Assert.Equal(stopped, time.totalTime);
        Assert.Equal("00:28", time.timeText.Value);
        // Shows that physics went on stepping, so the clock stood still because of StopTimer and
        // not because the simulation had halted.
        Assert.True(t.Host.Time.PhysicsStepCount > atGo);
    }

    [Fact]
    public void TimeUp_AtGoWithNoTimeLeft_FreezesAndEndsMatchThroughEndGame()
    {
        // With nothing on the clock, time is already up at the first timer update after go.
        using var t = MatchHost(new MatchTuning { TotalTime = 0f });
        var game = GameManager.instance!;
        var time = TimeManager.instance!;
        Assert.False(game.timeEndCanvas!.ActiveSelf);

        Assert.True(t.RunUntil(() => game.isStarted, 3f));
        Assert.True(t.Host.Log.Contains("Time has run out!"));
        Assert.Equal("00:00", time.timeText!.Value);
        Assert.Equal(0f, time.totalTime);
        Assert.False(time.timerIsRunning);
        Assert.Equal(0f, t.Host.Time.TimeScale);
        Assert.True(game.timeEndCanvas.ActiveSelf);
        // Zero here means that no week has been saved: time-up alone does not advance it, only the
        // closing of the card does.
        Assert.Equal(0, t.Host.Prefs.GetInt("Week"));

        // One second of real time later the interstitial shows; closing it ends the match: the week moves on at
        // once, the menu follows 3 s later.
        t.RunFor(1f + frame);
        // The cast reaches IsShowing and Close on the concrete card, so the test can close it as a
        // player would.
        var card = (Gridiron.Game.Services.HouseAdvertising)t.Host.Services.Get<Gridiron.Game.Services.IAdvertisingSdk>()!;
        Assert.True(card.IsShowing);
        Assert.Equal(0, t.Host.Prefs.GetInt("Week"));
        card.Close();
        // A missing week counts as 1, so the first finished match stores 2.
        Assert.Equal(2, t.Host.Prefs.GetInt("Week"));
        Assert.Equal(GameSetup.MatchScene, t.Host.ActiveScene);
        t.RunFor(3f + frame);
        Assert.Equal(GameSetup.MenuScene, t.Host.ActiveScene);
        // The time-up branch must run once only, although frames went on passing after the clock
        // reached zero.
        Assert.Equal(1, t.Host.Log.Count("Time has run out!"));
    }

    // The card's one button has the focus from the start: the first Enter closes it and the match ends.
    [Fact]
    public void Interstitial_OpensWithTheFocusOnClose_SoTheFirstEnterClosesIt()
    {
        using var t = MatchHost(new MatchTuning { TotalTime = 0f });
        var card = (HouseAdvertising)t.Host.Services.Get<IAdvertisingSdk>()!;
        Assert.True(t.RunUntil(() => card.IsShowing, 5f), "no interstitial after time-up");
        t.RunFrames(2);
        Assert.True(t.Host.UI.FocusVisible);
        Assert.Equal("CLOSE", t.Host.UI.Focused?.Text);

        // Press and release both arrive before the single frame that follows, so even a tap
        // shorter than a frame has to close the card.
        t.Host.Input.Press(Gridiron.Engine.Input.Key.Enter);
        t.Host.Input.Release(Gridiron.Engine.Input.Key.Enter);
        t.RunFrames(1);
        Assert.False(card.IsShowing, "the first Enter did not close the card");
        Assert.Equal(2, t.Host.Prefs.GetInt("Week"));
    }

    // No saved week is week 1: its match moves the counter to 2.
    [Theory]
    [InlineData(null, 2)]
    [InlineData(4, 5)]
    public void EndGame_AddsExactlyOneToWeek(int? stored, int expected)
    {
        using var t = MatchHost(new MatchTuning());
        // The null row leaves the key unset, to exercise the default.
        if (stored is { } week)
        {
            t.Host.Prefs.SetInt("Week", week);
        }

        GameManager.instance!.EndGame();
        Assert.Equal(expected, t.Host.Prefs.GetInt("Week"));
        // Running on for a second would expose a second increment from a later frame.
        t.RunFor(1f);
        Assert.Equal(expected, t.Host.Prefs.GetInt("Week"));
        Assert.Equal(0f, t.Host.Time.TimeScale);
    }

    [Fact]
    public void Quit_InMatch_Writes2UnderFromGame()
    {
        using var t = MatchHost(new MatchTuning());
        // Starts from a value other than 2, so the final check can pass only if quitting writes
        // the key.
        t.Host.Prefs.SetInt("FromGame", 1);
        t.RunFrames(2);
        t.Host.Quit();
        Assert.Equal(2, t.Host.Prefs.GetInt("FromGame"));
    }

    // Quit asks first and says what becomes of the match: one under way is kept as its play began (the next start
    // offers it again), one whose time has run out is over and kept, as closing the interstitial would keep it.
    [Theory]
    [InlineData(false, "This match is kept as it stood when this play began (0\u20130): the next start offers to resume it from there, or to record it as it stands. Your diamonds and upgrades are kept.", "TodaysMatches", 1)]
    [InlineData(true, "The match is over: its 6\u20130 result is kept, with your diamonds and upgrades.", "EndGame", 2)]
    public void Quit_KeepsAMatchUnderWayAsItsPlayBegan_AndOneWhoseTimeIsUp_AsItsNoticeSays(bool timeUp, string notice, string nextScreen, int nextWeek)
    {
        // A fresh directory for each run keeps saved data from leaking between cases, while both
        // hosts below share it.
        var dir = Path.Combine(Path.GetTempPath(), "gridiron-tests", Guid.NewGuid().ToString("N"));
        try
        {
            // The first host is disposed at the end of this block, before the second one opens the
            // same directory.
            using (var t = new GameTestHost(dataDirectory: dir))
            {
                t.Host.RegisterScene(GameSetup.MatchScene, h => MatchScene.Build(h, t.Content!, new MatchTuning { TotalTime = 0.5f }));
                t.StartMenu();
                // In the menu no match is under way, so the notice is the general one.
                Assert.Equal(QuitNotice.Kept, QuitNotice.For(t.Host));
                t.Manager<Gridiron.Game.League.MainUIManager>().OpenMatch();
                t.RunFrames(1);
                Assert.True(t.RunUntil(() => GameManager.instance?.isStarted == true, 3f));
                // Scored after the play began. The notice for a match under way therefore still
                // says 0–0, while the finished match keeps 6–0.
                ScoreManager.instance!.HomeScore(6);
                if (timeUp)
                {
                    Assert.True(t.RunUntil(() => GameManager.instance!.IsTimeUp, 10f), "the clock never ran out");
                }

                Assert.Equal(notice, QuitNotice.For(t.Host));
                t.Host.Quit();
            }

            using var next = new GameTestHost(dataDirectory: dir).StartMenu();
            Assert.Equal(nextScreen, next.Shown());
            Assert.Equal(nextWeek, next.Host.Prefs.GetInt("Week"));
            // Stopped holds a match that can be resumed, so it is set after quitting midway and
            // null once time was up.
            Assert.Equal(!timeUp, next.Manager<Gridiron.Game.League.MainUIManager>().Stopped is not null);
            if (timeUp)
            {
                Assert.Equal("6 - 0", next.Label("ScoreLabel"));
            }
        }
        finally
        {
            // The directory may not exist if the host failed before writing, and deleting a
            // missing one would throw and hide the real failure.
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }

    [Fact]
    public void SecondManagers_NeitherReplaceTheFirstNorInitialise()
    {
        using var t = MatchHost(new MatchTuning());
        var game = GameManager.instance!;
        var time = TimeManager.instance!;

        // Two managers on purpose: the debug build's rule watch would stop the test at the first frame.
        t.Host.Destroy(t.Host.Find("InvariantWatch"));
        var extra = new SceneObject("Extra");
        var canvas = new SceneObject("OtherCanvas");
        // The first manager hid its own time-end canvas when it initialised, so this one staying
        // active shows that the second never did.
        var otherGame = extra.AddBehaviour(new GameManager { timeEndCanvas = canvas });
        var otherTime = extra.AddBehaviour(new TimeManager { totalTime = 99f });
        t.Host.Add(canvas);
        t.Host.Add(extra);
        t.RunFrames(1);

        Assert.Same(game, GameManager.instance);
        Assert.Same(time, TimeManager.instance);
        Assert.True(canvas.ActiveSelf);
        Assert.False(otherTime.countdownIsRunning);
        // The first manager must still carry its match to go, and the extra one must not start
        // along with it.
        Assert.True(t.RunUntil(() => game.isStarted, 3f));
        Assert.False(otherGame.isStarted);
    }

    /// <summary>
    /// The caller owns the returned host and disposes it.
    /// </summary>
    private static GameTestHost MatchHost(MatchTuning tuning) => MatchTestScene.Load(tuning);
}
