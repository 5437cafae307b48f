using Gridiron.Game.League.Records;
using Gridiron.Game.Match;
using Gridiron.Game.Scenes;

namespace Gridiron.Game.Tests.Match;

/// <summary>
/// With nobody at the controls, both kinds of play in the shipped tuning end in a short burst of action. An attack
/// nobody steers runs a little longer than a defence: the team-mates outrun the defenders for a while. Play lengths
/// vary with the draw, so they are judged as a spread: the first play of each kind over twenty seeded matches, against
/// an opponent of the league's average (every team's own ratings make its plays a little longer or shorter).
/// </summary>
public sealed class PlayLengthTests
{
    private const int seeds = 20;
    private const double shortest = 4.0;
    private const double burst = 15.0;
    private const double longest = 20.0;

    [Fact]
    public void Plays_EndInAShortBurst_WithoutInput_OverTwentySeeds()
    {
        var attack = new List<double>();
        var defence = new List<double>();
        for (var seed = 1; seed <= seeds; seed++)
        {
            attack.Add(FirstPlay(seed, SideManager.Offence));
            defence.Add(FirstPlay(seed, SideManager.Defence));
        }

        // Nearly every play is over within a short burst, none drags on or ends at once, and the unsteered attack's
        // typical play is the longer one.
        foreach (var (side, lengths) in new[] { ("attack", attack), ("defence", defence) })
        {
            Assert.All(lengths, l => Assert.InRange(l, shortest, longest));
            Assert.True(lengths.Count(l => l <= burst) >= seeds * 9 / 10, $"{side}: {Describe(lengths)}");
        }

        Assert.True(Median(attack) > Median(defence), $"attack {Describe(attack)}; defence {Describe(defence)}");
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return (sorted[(sorted.Count - 1) / 2] + sorted[sorted.Count / 2]) / 2;
    }

    private static string Describe(List<double> lengths) => string.Join(' ', lengths.Order().Select(l => l.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)));

    // The first play of a match opened on that side, from "GO!" to its end, in game seconds.
    private static double FirstPlay(int seed, string side)
    {
        using var t = MatchTestScene.Load(new MatchTuning { TotalTime = 600f, FirstSide = side }, seed, c => c.Teams.list.ForEach(u => u.ratings = TeamRatings.Average));
        var ended = false;
        GameManager.instance!.EndPlayEvent += () => ended = true;
        Assert.True(t.RunUntil(() => !TimeManager.instance!.countdownIsRunning && t.Host.Time.TimeScale > 0f, 10f));
        Assert.Equal(side, SideManager.instance!.currentSide);
        var start = t.Host.Time.TimeAsDouble;
        Assert.True(t.RunUntil(() => ended, 60f), $"seed {seed}: the {side} play never ended");
        return t.Host.Time.TimeAsDouble - start;
    }
}
