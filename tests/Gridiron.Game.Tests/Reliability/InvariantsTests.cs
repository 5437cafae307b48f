using Gridiron.Game.Autoplay;
using Gridiron.Game.Match;
using Gridiron.Game.Possession;
using Gridiron.Game.Scenes;
using Gridiron.Game.Services;
using Gridiron.Game.Tests.Harness;

namespace Gridiron.Game.Tests.Reliability;

/// <summary>The checker holds on a live play and names each broken rule.</summary>
public sealed class InvariantsTests
{
    [Fact]
    public void Check_HoldsThroughAMatch_AndIgnoresTheMenu()
    {
        using var t = new GameTestHost(5).Load(GameSetup.MenuScene);
        var invariants = new Invariants();
        invariants.Check(t.Host);
        Assert.Equal(0, invariants.MatchChecks);

        t.Load(GameSetup.MatchScene);
        var watch = t.Host.CreateObject("Watch").AddBehaviour(new InvariantWatch());
        // Without input the plays end by tackles until time-up; the interstitial then waits for its close button.
        Assert.True(t.RunUntil(() => TimeManager.instance!.totalTime <= 0f, 600f), "time did not run out");
        Assert.True(watch.Invariants.MatchChecks > 1000);
    }

    [Fact]
    public void Check_AllowsASecondAdManager_ButNotOneLeftWithoutTheOwner()
    {
        using var t = new GameTestHost(5).Load(GameSetup.MatchScene);
        var invariants = new Invariants();
        var owner = AdManager.instance!;
        var settings = ServiceSettings.Load(GameSetup.DefaultContentDirectory);
        t.Host.CreateObject("Second ads").AddBehaviour(new AdManager(settings));
        t.RunFrames(2);

        invariants.Check(t.Host);

        t.Host.Destroy(owner.SceneObject);
        var e = Assert.Throws<InvariantViolation>(() => invariants.Check(t.Host));
        Assert.Contains("no AdManager owns the match scene (1 alive)", e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("second holder", "holds the ball")]
    [InlineData("ball names another", "but the ball names")]
    [InlineData("listed twice", "is listed 2 times")]
    [InlineData("destroyed in roster", "lists a destroyed carrier")]
    [InlineData("score falls", "the score fell from 6-0 to 0-0")]
    [InlineData("clock rises", "the match clock rose")]
    [InlineData("second game manager", "2 GameManager instances")]
    [InlineData("second time manager", "2 TimeManager instances")]
    [InlineData("no ad manager", "no AdManager owns the match scene (0 alive)")]
    public void Check_NamesTheBrokenRule(string fault, string expected)
    {
        using var t = new GameTestHost(5).Load(GameSetup.MatchScene);
        var invariants = new Invariants();

        // Strict alternation: the user attacks in the first or the second play.
        Assert.True(t.RunUntil(() => CarrierManager.instance?.GetCurrentCarrier() is not null && CarrierManager.instance.ballCarriers.Count > 1, 300f), "no attacking play");
        var roster = CarrierManager.instance!;
        var holder = roster.GetCurrentCarrier()!;
        var other = roster.ballCarriers.Find(c => !ReferenceEquals(c, holder))!;
        var host = t.Host;
        var scores = ScoreManager.instance!;
        scores.homeTeamScore = 6;
        invariants.Check(host);

        switch (fault)
        {
            case "second holder":
                other.ball = holder.ball;
                other.isCarrier = true;
                break;
            case "ball names another":
                holder.ball!.carrier = other;
                break;
            case "listed twice":
                roster.ballCarriers.Add(other);
                break;
            case "destroyed in roster":
                host.Destroy(other.SceneObject.Root);
                break;
            case "score falls":
                scores.homeTeamScore = 0;
                break;
            case "clock rises":
                TimeManager.instance!.totalTime += 5f;
                break;
            case "second game manager":
                host.CreateObject("Stray").AddBehaviour(new GameManager());
                break;
            case "second time manager":
                host.CreateObject("Stray").AddBehaviour(new TimeManager());
                break;
            default:
                host.Destroy(AdManager.instance!.SceneObject);
                break;
        }

        var e = Assert.Throws<InvariantViolation>(() => invariants.Check(host));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }
}
