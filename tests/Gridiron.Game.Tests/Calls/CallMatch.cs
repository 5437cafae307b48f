using Gridiron.Engine.Input;
using Gridiron.Game.Match;
using Gridiron.Game.Possession;
using Gridiron.Game.Scenes;
using Gridiron.Game.Tests.Harness;

namespace Gridiron.Game.Tests.Calls;

/// <summary>The shipped match scene, opened on a chosen side, with what the calls tests do to it.</summary>
internal sealed class CallMatch : IDisposable
{
    public CallMatch(string firstSide, int seed = 1, MatchTuning? tuning = null)
    {
        Test = new GameTestHost(seed);
        Test.Host.RegisterScene(GameSetup.MatchScene, h => MatchScene.Build(h, Test.Content!, (tuning ?? new MatchTuning()) with { FirstSide = firstSide }));
        Test.Load(GameSetup.MatchScene);
        Test.RunFrames(2);
    }

    public GameTestHost Test { get; }

    public PlayCallManager Calls => PlayCallManager.instance!;

    /// <summary>Taps a key for one frame.</summary>
    public void Tap(Key key)
    {
        Test.Host.Input.Press(key);
        Test.RunFrames(1);
        Test.Host.Input.Release(key);
        Test.RunFrames(1);
    }

    /// <summary>Runs to the coming "GO!", and the frame after it (the score bar shows the call).</summary>
    public void Go()
    {
        Assert.True(Test.RunUntil(() => TimeManager.instance!.timerIsRunning, 5f), "the play never started");
        Test.RunFrames(1);
    }

    /// <summary>Ends the play under way (its roster emptied) and runs to the next countdown.</summary>
    public void NextCountdown()
    {
        if (SideManager.instance!.currentSide == SideManager.Offence)
        {
            CarrierManager.instance!.ballCarriers.Clear();
        }
        else
        {
            CarrierAIManager.instance!.ballCarriers.Clear();
        }

        Assert.True(Test.RunUntil(() => TimeManager.instance!.countdownIsRunning, 8f), "no next countdown");
        Test.RunFrames(1);
    }

    public void Dispose() => Test.Dispose();
}
