/*
 * Tests the invariant checker from two directions: it must accept normal play, and it must throw
 * an InvariantViolation naming the rule once a rule is broken. The fault tests load a match, run
 * until the needed state exists, check once as a baseline, damage one thing directly and check
 * again. The same Invariants instance is used before and after the damage, because rules such as a
 * falling score compare with what an earlier check saw.
 */
using Gridiron.Game.Autoplay;
using Gridiron.Game.Match;
using Gridiron.Game.Possession;
using Gridiron.Game.Scenes;
using Gridiron.Game.Services;
using Gridiron.Game.Tests.Harness;
using Gridiron.Game.Tests.Match;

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
        // A check made in the menu is not counted, so MatchChecks measures only checks made in a
        // match.
        Assert.Equal(0, invariants.MatchChecks);

        t.Load(GameSetup.MatchScene);
        var watch = t.Host.CreateObject("Watch").AddBehaviour(new InvariantWatch());
        // Without input the plays end by tackles until time-up; the interstitial then waits for its close button.
        Assert.True(t.RunUntil(() => TimeManager.instance!.totalTime <= 0f, 600f), "time did not run out");
        // The watch has an Invariants of its own, apart from the local one. The count proves it
        // really checked during the match, since a watch that did nothing would also report no
        // fault.
        Assert.True(watch.Invariants.MatchChecks > 1000);
    }

    [Fact]
    public void Check_AllowsASecondAdManager_ButNotOneLeftWithoutTheOwner()
    {
        using var t = new GameTestHost(5).Load(GameSetup.MatchScene);
        var invariants = new Invariants();
        // Taken before the second manager is added, so this surely refers to the first.
        var owner = AdManager.instance!;
        var settings = ServiceSettings.Load(GameSetup.DefaultContentDirectory);
        t.Host.CreateObject("Second ads").AddBehaviour(new AdManager(settings));
        t.RunFrames(2);

        invariants.Check(t.Host);

        // The second manager survives, which is why the message says one is alive while none owns
        // the scene.
        t.Host.Destroy(owner.SceneObject);
        var e = Assert.Throws<InvariantViolation>(() => invariants.Check(t.Host));
        Assert.Contains("no AdManager owns the match scene (1 alive)", e.Message, StringComparison.Ordinal);
    }

    /// <summary>The possession rules, broken on either side's ball, carriers and roster.</summary>
    public static TheoryData<string, string, string> PossessionFaults()
    {
        // Two sides times four faults gives eight cases. The third value is a fragment of the
        // message expected for that fault.
        var cases = new TheoryData<string, string, string>();
        foreach (var side in new[] { "user", "computer" })
        {
            cases.Add(side, "second holder", "holds the ball");
            cases.Add(side, "ball names another", "but the ball names");
            cases.Add(side, "listed twice", "is listed 2 times");
            cases.Add(side, "destroyed in roster", "lists a destroyed carrier");
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(PossessionFaults))]
    public void Check_NamesTheBrokenPossessionRule(string side, string fault, string expected)
    {
        // The first side decides which roster gets the ball: the user's carriers when the user
        // attacks, the computer's when the user defends.
        using var t = MatchTestScene.Load(new MatchTuning { FirstSide = side == "user" ? SideManager.Offence : SideManager.Defence }, seed: 5);
        var invariants = new Invariants();
        var host = t.Host;
        if (side == "user")
        {
            // Waits for a holder and at least one team-mate, because each fault is applied to a
            // carrier other than the holder.
            Assert.True(t.RunUntil(() => CarrierManager.instance?.GetCurrentCarrier() is not null && CarrierManager.instance.ballCarriers.Count > 1, 300f), "no attacking play");
            var roster = CarrierManager.instance!.ballCarriers;
            var holder = CarrierManager.instance.GetCurrentCarrier()!;
            var other = roster.Find(c => !ReferenceEquals(c, holder))!;
            // Shows that the rules hold before the damage, so the later violation must come from
            // the fault.
            invariants.Check(host);
            // The first action gives the team-mate the ball while the holder keeps it; the second
            // repoints the ball while the holder still has it. They are passed as delegates
            // because Break knows its carriers only as Behaviour and can't reach these fields.
            Break(host, fault, roster, other, () => (other.ball, other.isCarrier) = (holder.ball, true), () => holder.ball!.carrier = other);
        }
        else
        {
            Assert.True(t.RunUntil(() => CarrierAIManager.instance?.GetCurrentCarrier() is not null && CarrierAIManager.instance.ballCarriers.Count > 1, 300f), "no defending play");
            var roster = CarrierAIManager.instance!.ballCarriers;
            var holder = CarrierAIManager.instance.GetCurrentCarrier()!;
            var other = roster.Find(c => !ReferenceEquals(c, holder))!;
            invariants.Check(host);
            Break(host, fault, roster, other, () => (other.ball, other.isCarrier) = (holder.ball, true), () => holder.ball!.carrier = other);
        }

        var e = Assert.Throws<InvariantViolation>(() => invariants.Check(host));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("score falls", "the score fell from 6-0 to 0-0")]
    [InlineData("clock rises", "the match clock rose")]
    [InlineData("second game manager", "2 GameManager instances")]
    [InlineData("second time manager", "2 TimeManager instances")]
    [InlineData("no ad manager", "no AdManager owns the match scene (0 alive)")]
    public void Check_NamesTheBrokenRule(string fault, string expected)
    {
        using var t = new GameTestHost(5).Load(GameSetup.MatchScene);
        var invariants = new Invariants();
        Assert.True(t.RunUntil(() => TimeManager.instance!.timerIsRunning, 300f), "no play started");
        var host = t.Host;
        var scores = ScoreManager.instance!;
        scores.homeTeamScore = 6;
        // Lets the checker see 6-0. Without this check it would have no higher score to compare
        // with when the score returns to 0-0.
        invariants.Check(host);

        switch (fault)
        {
            case "score falls":
                scores.homeTeamScore = 0;
                break;
            case "clock rises":
                // The clock counts down in play, so adding time is enough to break its rule.
                TimeManager.instance!.totalTime += 5f;
                break;
            case "second game manager":
                host.CreateObject("Stray").AddBehaviour(new GameManager());
                break;
            case "second time manager":
                host.CreateObject("Stray").AddBehaviour(new TimeManager());
                break;
            default:
                // Handles "no ad manager". No second one was added here, so the count in the
                // message is 0, not 1 as in the test with two managers.
                host.Destroy(AdManager.instance!.SceneObject);
                break;
        }

        var e = Assert.Throws<InvariantViolation>(() => invariants.Check(host));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    /// <summary>Breaks one possession rule on a side: a second holder, a ball naming another, a carrier listed twice or destroyed.</summary>
    private static void Break<TCarrier>(Engine.GameHost host, string fault, List<TCarrier> roster, TCarrier other, Action secondHolder, Action ballNamesOther)
        where TCarrier : Engine.Scene.Behaviour
    {
        switch (fault)
        {
            case "second holder":
                secondHolder();
                break;
            case "ball names another":
                ballNamesOther();
                break;
            case "listed twice":
                // The team-mate is already in the list, so one more Add makes it appear twice.
                roster.Add(other);
                break;
            default:
                // Destroys the whole object from its root but leaves the list alone, so the roster
                // still holds the dead entry when the next check runs.
                host.Destroy(other.SceneObject.Root);
                break;
        }
    }
}
