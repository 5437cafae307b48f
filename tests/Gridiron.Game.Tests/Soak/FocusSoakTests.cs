/*
 * Hides and shows the window through WindowSocial during matches the bot plays on a 5-second
 * clock, then checks the time scale left behind. One test brings the window back after the
 * countdown has ended and expects play to run; the other brings it back after time is up and
 * expects the freeze to hold. Each first waits for its moment, so the order of wait, hide and show
 * is what is being tested.
 */
using Gridiron.Game.Autoplay;
using Gridiron.Game.Match;
using Gridiron.Game.Scenes;
using Gridiron.Game.Services;
using Gridiron.Game.Tests.Harness;

namespace Gridiron.Game.Tests.Soak;

/// <summary>Focus lost and regained at the moments the long soak found troublesome.</summary>
[Trait("Category", "Soak")]
public sealed class FocusSoakTests
{
    [Fact]
    public void Play_RunsOn_WhenTheWindowCameBackAfterAGoThatCameWhileItWasAway()
    {
        using var t = new GameTestHost(seed: 5);
        t.Host.RegisterScene(GameSetup.MatchScene, h => MatchScene.Build(h, t.Content!, new MatchTuning { TotalTime = 5f }));
        var bot = new AutoplayBot(t.Host, t.Content!.Scores);
        t.Load(GameSetup.MenuScene).WithInput(bot);
        var social = (WindowSocial)t.Host.Services.Get<ISocialSdk>()!;

        // The second match: its countdown starts at the time scale 0 the first one ended on.
        Assert.True(t.RunUntil(() => bot.MatchesPlayed == 1 && t.Host.ActiveScene == GameSetup.MatchScene, maxRealSeconds: 120));
        // Confirms the starting condition; at scale 1 the case would prove nothing.
        Assert.Equal(0f, t.Host.Time.TimeScale);

        // Away during that countdown, back after "GO!".
        social.NotifyWindowShown(false);
        // The countdown has to finish while the window is hidden, although the time scale began at
        // 0.
        Assert.True(t.RunUntil(() => TimeManager.instance!.timerIsRunning, maxRealSeconds: 10));
        social.NotifyWindowShown(true);
        // Read after the window is back, so time that ran while it was away does not count. A
        // second of play should take off about 1; half of that is enough to show it moved.
        var clock = TimeManager.instance!.totalTime;
        t.RunFor(1f);

        Assert.Equal(1f, t.Host.Time.TimeScale);
        Assert.True(TimeManager.instance!.totalTime < clock - 0.5f, "the play stayed frozen");
    }

    [Fact]
    public void TimeUp_StaysFrozen_WhenTheWindowCameBack()
    {
        using var t = new GameTestHost(seed: 5);
        t.Host.RegisterScene(GameSetup.MatchScene, h => MatchScene.Build(h, t.Content!, new MatchTuning { TotalTime = 5f }));
        var bot = new AutoplayBot(t.Host, t.Content!.Scores);
        t.Load(GameSetup.MenuScene).WithInput(bot);
        var social = (WindowSocial)t.Host.Services.Get<ISocialSdk>()!;
        Assert.True(t.RunUntil(() => t.Host.Log.Contains("Time has run out!"), maxRealSeconds: 60));

        social.NotifyWindowShown(false);
        t.RunFrames(3);
        social.NotifyWindowShown(true);

        // Coming back must not restore scale 1, as this zero comes from the end of the match and
        // not from the lost focus.
        Assert.Equal(0f, t.Host.Time.TimeScale);
    }
}
