/*
 * Tests the replay player by itself and the way a match offers its replay. The first tests open a
 * player on a recording of empty steps with a known length and move its time by hand, so they need
 * no match. The later ones run a whole match with a bot, set up by
 * ReplayRecordingTests.MatchWithBot, and watch the prompt and the recorder's requests. Taking a
 * request uses it up, so the order of the TakeRequest calls matters.
 */
using Gridiron.Game.Match;
using Gridiron.Game.Replay;
using Gridiron.Game.Scenes;
using Gridiron.Game.Services;

namespace Gridiron.Game.Tests.Replay;

public sealed class ReplayPlayerTests
{
    /// <summary>
    /// Commits one step more than the intervals asked for, as the first step stands at time 0: 2 s
    /// gives 100 intervals and 101 steps. Rounding keeps a quotient just under a whole number from
    /// losing the last one.
    /// </summary>
    private static ReplayPlayer Open(float seconds, float speed = 1f, bool closeAtEnd = false)
    {
        var recording = new PlayRecording(0.02f);
        for (var i = 0; i <= (int)MathF.Round(seconds / 0.02f); i++)
        {
            recording.Commit([], [], []);
        }

        var player = new ReplayPlayer();
        player.Open(recording, speed, closeAtEnd);
        return player;
    }

    [Fact]
    public void Replay_StopsAtItsEnd_AndPlaysAgainFromTheStart()
    {
        var player = Open(2f);
        player.Advance(5f);
        Assert.Equal(2f, player.Time, 3);
        Assert.False(player.Playing);
        Assert.True(player.IsOpen);

        player.TogglePlay();
        Assert.True(player.Playing);
        Assert.Equal(0f, player.Time);
    }

    [Fact]
    public void AutomaticReplay_ClosesAtItsEnd_UnlessThePlayerTakesOver()
    {
        var left = Open(2f, ReplayPlayer.AutomaticSpeed, closeAtEnd: true);
        Assert.Equal(0.5f, left.Speed);
        // At half speed 3.9 s brings the replay to 1.95 of its 2 s, so it is still open; another
        // 0.2 s would make 2.05 and ends it.
        left.Advance(3.9f);
        Assert.True(left.IsOpen);
        left.Advance(0.2f);
        Assert.False(left.IsOpen);

        var taken = Open(2f, ReplayPlayer.AutomaticSpeed, closeAtEnd: true);
        // Seeking counts as taking over and clears ClosesAtEnd, so running far past the end leaves
        // the replay open.
        taken.Seek(1f);
        taken.Advance(10f);
        Assert.True(taken.IsOpen);
        Assert.False(taken.ClosesAtEnd);
    }

    /// <summary>
    /// A speed outside the range gets the nearest end of it: 4 gives 1 and -1 gives 0.25.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.25f)]
    [InlineData(0.6f, 0.5f)]
    [InlineData(4f, 1f)]
    [InlineData(-1f, 0.25f)]
    public void Speed_IsTheNearestOnOffer(float asked, float speed) => Assert.Equal(speed, Open(1f, asked).Speed);

    [Fact]
    public void Seek_StaysWithinTheRecording()
    {
        var player = Open(3f);
        player.Seek(-2f);
        Assert.Equal(0f, player.Time);
        // NaN passes through an ordinary clamp, so it is tried apart from the numbers out of
        // range.
        player.Seek(float.NaN);
        Assert.Equal(0f, player.Time);
        player.Seek(9f);
        Assert.Equal(3f, player.Time, 3);
        player.Skip(-0.25f);
        Assert.Equal(2.75f, player.Time, 3);
    }

    [Fact]
    public void Prompt_ShowsFromThePlaysEnd_UntilTheSidesChange_AndRAsksForTheReplay()
    {
        using var t = ReplayRecordingTests.MatchWithBot(4, SideManager.Offence, out var recorder);
        var prompt = t.Host.FindBehaviour<ReplayPrompt>()!;
        Assert.True(t.RunUntil(() => TimeManager.instance!.timerIsRunning, 10f));
        Assert.False(prompt.Shown);
        Assert.True(t.RunUntil(() => prompt.Shown, 60f), "no prompt at the end of the play");
        Assert.False(TimeManager.instance!.timerIsRunning);
        Assert.False(recorder.TakeRequest(out _));

        t.Host.Input.Press(Engine.Input.Key.R);
        // The key press is only seen once a frame has run.
        t.RunFrames(1);
        Assert.True(recorder.TakeRequest(out var automatic));
        Assert.False(automatic);
        Assert.False(recorder.TakeRequest(out _), "a request is taken once");

        Assert.True(t.RunUntil(() => TimeManager.instance!.countdownIsRunning, 10f));
        t.RunFrames(1);
        Assert.False(prompt.Shown);
        recorder.RequestReplay();
        Assert.False(recorder.TakeRequest(out _), "the play is no longer offered once the sides change");
    }

    [Fact]
    public void Setting_AsksForEveryTouchdownsReplay_OnceItsCelebrationIsRecorded()
    {
        using var t = ReplayRecordingTests.MatchWithBot(5, SideManager.Offence, out var recorder);
        t.Host.Services.Register<IGameSettings>(new ReplayEveryTouchdown());
        var asked = false;
        var automatic = false;
        // Stops at a request taken or, failing that, at the next countdown after a recorded play's
        // end, so a play without a touchdown fails below with its own message and not by timeout.
        Assert.True(t.RunUntil(() => (asked = recorder.TakeRequest(out automatic)) || TimeManager.instance!.countdownIsRunning && recorder.Recording!.EndStep >= 0, 60f));
        Assert.True(recorder.Recording!.Touchdown, "the bot did not score in this play: pick another seed");
        Assert.True(asked && automatic);
        Assert.True(recorder.Recording.StepCount - recorder.Recording.EndStep >= 60, "the replay stops before the celebration");
    }

    [Fact]
    public void Prompt_StaysAway_WhenTheClockRanOut()
    {
        using var t = ReplayRecordingTests.MatchWithBot(4, SideManager.Offence, out var recorder, new MatchTuning { TotalTime = 2f });
        Assert.True(t.RunUntil(() => TimeManager.instance!.totalTime <= 0f, 20f));
        // Two more seconds give a wrongly offered prompt time to appear.
        t.RunFor(2f);
        Assert.False(recorder.IsOffered);
        Assert.False(t.Host.FindBehaviour<ReplayPrompt>()!.Shown);
    }

    private sealed class ReplayEveryTouchdown : IGameSettings
    {
        public bool ScreenShake => true;

        public bool PlayHints => false;

        public bool ReplayTouchdowns => true;
    }
}
