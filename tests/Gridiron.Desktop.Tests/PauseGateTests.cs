using Gridiron.Desktop.Overlay;
using Gridiron.Engine;
using Gridiron.Engine.Routines;
using Gridiron.Engine.Scene;

namespace Gridiron.Desktop.Tests;

public class PauseGateTests
{
    private const float frame = 1f / 60f;

    // A countdown on real time beside a clock on game time, as the match runs them.
    private sealed class Clocks : Behaviour
    {
        public int RealTicks { get; private set; }

        public int GameTicks { get; private set; }

        public override void OnStart()
        {
            StartRoutine(Every(real: true));
            StartRoutine(Every(real: false));
        }

        private IEnumerator<Wait> Every(bool real)
        {
            while (true)
            {
                yield return real ? Wait.RealSeconds(0.1f) : Wait.Seconds(0.1f);
                if (real)
                {
                    RealTicks++;
                }
                else
                {
                    GameTicks++;
                }
            }
        }
    }

    private sealed class Fixture : IDisposable
    {
        public Fixture()
        {
            Host = new GameHost(new GameHostOptions { RethrowExceptions = true, CaptureLog = true });
            Clocks = Host.CreateObject("Clocks").AddBehaviour<Clocks>();
            Gate.WindowShown += shown => Notices.Add(shown);
        }

        public GameHost Host { get; }

        public Clocks Clocks { get; }

        public PauseGate Gate { get; } = new();

        public List<bool> Notices { get; } = [];

        // The window's loop: the game runs only when the gate hands it time.
        public void Run(int frames, bool away = false)
        {
            for (var i = 0; i < frames; i++)
            {
                if (Gate.Frame(frame, away) is { } delta)
                {
                    Host.RunFrame(delta);
                }
            }
        }

        public (double Real, double Game, int RealTicks, int GameTicks) Snapshot() =>
            (Host.Time.RealTime, Host.Time.TimeAsDouble, Clocks.RealTicks, Clocks.GameTicks);

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void OpenMenu_StopsBothClocksAndTheRealTimeCountdown_UntilResumed()
    {
        using var f = new Fixture();
        f.Run(60);
        var before = f.Snapshot();
        Assert.True(before.RealTicks >= 9 && before.GameTicks >= 9);

        f.Gate.OpenMenu();
        f.Run(120);
        Assert.Equal(before, f.Snapshot());

        f.Gate.Resume();
        f.Run(60);
        var after = f.Snapshot();
        Assert.True(after.Real > before.Real && after.Game > before.Game);
        Assert.True(after.RealTicks > before.RealTicks && after.GameTicks > before.GameTicks);
        Assert.Empty(f.Notices); // Esc is no window notice
    }

    [Fact]
    public void WindowAway_PausesAndOpensTheMenu_WithOneHideAndOneShowNotice()
    {
        using var f = new Fixture();
        f.Run(10);
        var before = f.Snapshot();

        f.Run(30, away: true);
        Assert.Equal(before, f.Snapshot());
        Assert.Equal([false], f.Notices);
        Assert.True(f.Gate.Away && f.Gate.MenuOpen);

        // Back: the show notice goes out, but the game waits in the menu for the player.
        f.Run(30);
        Assert.Equal([false, true], f.Notices);
        Assert.Equal(before, f.Snapshot());

        f.Gate.Resume();
        f.Run(1);
        Assert.True(f.Snapshot().Real > before.Real);

        // Resuming while still away changes nothing: the window is not back.
        f.Run(1, away: true);
        f.Gate.Resume();
        f.Run(5, away: true);
        Assert.True(f.Gate.IsPaused);
        Assert.Equal([false, true, false], f.Notices);
    }

    [Fact]
    public void WindowAway_KeepsTheGameRunning_WithoutNotices_WhenAutoPauseIsOff()
    {
        using var f = new Fixture();
        f.Gate.AutoPause = false;
        f.Run(30, away: true);
        f.Run(30);

        Assert.False(f.Gate.IsPaused);
        Assert.Empty(f.Notices);
        Assert.Equal(60 * (double)frame, f.Host.Time.RealTime, 4);
    }

    [Theory]
    [InlineData(0.016f, 0.016f)]
    [InlineData(2.9f, PauseGate.MaxFrameTime)] // the first frame back from a long minimise
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    public void Frame_HandsTheGameAClampedDelta_WhenRunning(float frameTime, float expected)
    {
        var gate = new PauseGate();
        Assert.Equal(expected, gate.Frame(frameTime, windowAway: false));
    }

    // Both the real-time countdown and the game clock follow the chosen speed; a second of the window is 0.75 s of game.
    [Theory]
    [InlineData(0.75f)]
    [InlineData(1f)]
    [InlineData(1.25f)]
    public void Speed_StretchesEveryClockOfTheGame_AndStillCutsAStall(float speed)
    {
        using var f = new Fixture();
        f.Gate.Speed = speed;
        f.Run(120);

        var (real, game, realTicks, gameTicks) = f.Snapshot();
        Assert.Equal(2.0 * speed, real, 3);
        Assert.Equal(2.0 * speed, game, 3);
        // A wait resumes on the first frame past its end, so a tick may take up to one frame more.
        var ticks = 2.0 * speed / (0.1 + (frame * speed));
        Assert.InRange(realTicks, (int)ticks, (int)(20 * speed));
        Assert.InRange(gameTicks, (int)ticks, (int)(20 * speed));
        Assert.Equal(PauseGate.MaxFrameTime * speed, f.Gate.Frame(5f, windowAway: false)!.Value, 5);
    }
}
