using Gridiron.Game.Match;
using Gridiron.Game.Scenes;

namespace Gridiron.Game.Tests.Match;

/// <summary>
/// With nobody at the controls, both kinds of play in the shipped tuning end in a short burst of action. An attack
/// nobody steers runs a little longer than a defence: the team-mates outrun the defenders for a while.
/// </summary>
public sealed class PlayLengthTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void Plays_EndInAShortBurst_WithoutInput(int seed)
    {
        using var t = MatchTestScene.Load(new MatchTuning { TotalTime = 600f }, seed);
        var game = GameManager.instance!;
        var ends = 0;
        game.EndPlayEvent += () => ends++;
        var lengths = new List<(string Side, double Seconds)>();
        for (var play = 0; play < 4; play++)
        {
            Assert.True(t.RunUntil(() => !TimeManager.instance!.countdownIsRunning && t.Host.Time.TimeScale > 0f, 10f));
            var start = t.Host.Time.TimeAsDouble;
            var side = SideManager.instance!.currentSide;
            var before = ends;
            Assert.True(t.RunUntil(() => ends > before, 40f), $"play {play} ({side}) never ended");
            lengths.Add((side, t.Host.Time.TimeAsDouble - start));
            Assert.True(t.RunUntil(() => TimeManager.instance!.countdownIsRunning, 10f));
        }

        Assert.Contains(lengths, l => l.Side == SideManager.Defence);
        Assert.Contains(lengths, l => l.Side == SideManager.Offence);
        Assert.All(lengths, l => Assert.InRange(l.Seconds, 4.0, l.Side == SideManager.Offence ? 17.0 : 15.0));
    }
}
