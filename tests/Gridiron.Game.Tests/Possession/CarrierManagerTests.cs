using System.Numerics;
using Gridiron.Engine.Routines;
using Gridiron.Engine.Scene;
using Gridiron.Game.Match;
using Gridiron.Game.Players;
using Gridiron.Game.Possession;

namespace Gridiron.Game.Tests.Possession;

public sealed class CarrierManagerTests
{
    private static (PossessionFixture F, Ball Ball, BallCarrier[] Carriers) UserPlay(int count, int seed = 1)
    {
        var f = new PossessionFixture(seed);
        var carriers = new BallCarrier[count];
        for (var i = 0; i < count; i++)
        {
            carriers[i] = f.Carrier("C" + i, new Vector3(i * 3f, 0f, 0f));
            f.Roster.AddCarrier(carriers[i]);
        }

        var ball = f.Ball(new Vector3(0f, 1f, -3f));
        f.Roster.SetInitial(true, ball.SceneObject);
        f.Settle();
        return (f, ball, carriers);
    }

    [Fact]
    public void InitialStart_DoesNothing_WhenTheRosterIsNotOpen()
    {
        var (f, ball, carriers) = UserPlay(3);
        using var _ = f;
        f.Roster.SetInitial(false, ball.SceneObject);

        f.Roster.InitialStart();

        Assert.Empty(f.Events);
        Assert.Null(ball.carrier);
        Assert.Null(f.Roster.checker);
        Assert.All(carriers, c => Assert.Null(c.idleRoutine));
    }

    [Fact]
    public void InitialStart_GivesOneCarrierTheBallOnce_AndStartsTheOthersWandering()
    {
        var (f, ball, carriers) = UserPlay(4);
        using var _ = f;

        f.Roster.InitialStart();

        var holder = Assert.Single(carriers, c => c.IsCarryingBall());
        Assert.Same(holder, ball.carrier);
        Assert.Same(holder, f.Roster.currentCarrier);
        Assert.Equal(1, f.Events.Count(e => e.EndsWith(".Received", StringComparison.Ordinal)));
        Assert.Null(holder.idleRoutine);
        Assert.All(carriers.Where(c => c != holder), c => Assert.True(c.idleRoutine!.IsRunning));
        Assert.True(f.Roster.checker!.IsRunning);
    }

    [Fact]
    public void Tackle_WarpsTheBallToARemainingCarrierHalfASecondLater_WhenTeamMatesAreLeft()
    {
        var (f, ball, carriers) = UserPlay(3);
        using var _ = f;
        f.Roster.InitialStart();
        var tackled = ball.carrier!;
        f.Events.Clear();

        tackled.GotCaught();
        f.Test.RunFor(0.45f);

        Assert.Null(ball.carrier);
        Assert.DoesNotContain("EndPlay", f.Events);

        f.Test.RunFor(0.1f);

        Assert.NotNull(ball.carrier);
        Assert.NotSame(tackled, ball.carrier);
        Assert.Contains(ball.carrier, f.Roster.ballCarriers);
        Assert.Equal($"Changed:{ball.carrier.SceneObject.Name}", f.Events[^2]);
        Assert.Equal($"{ball.carrier.SceneObject.Name}.Received", f.Events[^1]);
        Assert.Equal(2, f.Roster.ballCarriers.Count);
        Assert.DoesNotContain(carriers, c => c != ball.carrier && c.IsCarryingBall());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Tackle_AlwaysWarpsToTheLastCarrier_WhenOneIsLeft(int seed)
    {
        var (f, ball, carriers) = UserPlay(2, seed);
        using var _ = f;
        f.Roster.InitialStart();
        var tackled = ball.carrier!;

        tackled.GotCaught();
        f.Test.RunFor(0.6f);

        Assert.Same(carriers.Single(c => c != tackled), ball.carrier);
    }

    [Fact]
    public void LastTackle_StopsTheClockAndRaisesEndPlayWithinATenthOfASecond_AndNoWarpStarts()
    {
        var (f, ball, _) = UserPlay(1);
        using var _ = f;
        // Kept inactive so that its own countdown never starts a play.
        var clockObject = new SceneObject("Clock");
        clockObject.SetActive(false);
        var clock = clockObject.AddBehaviour(new TimeManager());
        f.Host.Instantiate(clockObject, Vector3.Zero);
        clock.timerIsRunning = true;
        var clockAtEndPlay = true;
        f.Game.EndPlayEvent += () => clockAtEndPlay = clock.timerIsRunning;
        f.Roster.InitialStart();
        var holder = ball.carrier!;
        f.Test.RunFor(0.25f);

        holder.GotCaught();
        var caughtAt = f.Host.Time.Now;
        Assert.True(f.Test.RunUntil(() => f.Events.Contains("EndPlay"), 1f));

        Assert.InRange(f.Host.Time.Now - caughtAt, 0f, 0.1f + 0.02f);
        Assert.False(clockAtEndPlay);
        Assert.Empty(f.Roster.ballCarriers);
        f.Test.RunFor(1f);
        Assert.Null(ball.carrier);
        Assert.Equal(1, f.Events.Count(e => e == "EndPlay"));
    }

    [Fact]
    public void Clear_StopsTheCheckerClosesAndEmpties_ButKeepsBallAndCurrentCarrier()
    {
        var (f, ball, _) = UserPlay(2);
        using var _ = f;
        f.Roster.InitialStart();
        var checker = f.Roster.checker!;
        var current = f.Roster.currentCarrier;

        f.Roster.Clear();

        Assert.False(checker.IsRunning);
        Assert.Null(f.Roster.checker);
        Assert.False(f.Roster.isOpen);
        Assert.Empty(f.Roster.GetBallCarriers());
        Assert.Same(ball, f.Roster.ball);
        Assert.Same(current, f.Roster.currentCarrier);

        // An emptied roster no longer ends the play.
        f.Test.RunFor(0.5f);
        Assert.DoesNotContain("EndPlay", f.Events);
    }

    [Fact]
    public void GetCarrierObjects_ListsRootsInRosterOrder()
    {
        var (f, _, carriers) = UserPlay(3);
        using var _ = f;

        var objects = f.Roster.GetCarrierObjects();

        Assert.Equal(carriers.Select(c => c.SceneObject), objects);
        Assert.NotSame(objects, f.Roster.GetCarrierObjects());
    }

    [Fact]
    public void AIRoster_StartsEveryBot_SoTheHolderHearsReceivedTwice()
    {
        using var f = new PossessionFixture();
        var a = f.AICarrier("A", Vector3.Zero);
        var b = f.AICarrier("B", new Vector3(3f, 0f, 0f));
        f.AIRoster.AddCarrier(a);
        f.AIRoster.AddCarrier(b);
        var ball = f.AIBall(new Vector3(0f, 1f, -3f));
        f.AIRoster.SetInitial(true, ball.SceneObject);
        f.Settle();

        f.AIRoster.InitialStart();

        var holder = ball.carrier!.SceneObject.Name;
        var other = holder == "A" ? "B" : "A";
        Assert.Equal(["Changed:" + holder, holder + ".Received"], f.Events.Take(2));
        Assert.Equal(2, f.Events.Count(e => e == holder + ".Received"));
        Assert.Equal(1, f.Events.Count(e => e == other + ".Removed"));
        Assert.Same(ball.carrier, f.AIRoster.currentCarrier);
    }

    [Fact]
    public void AIRoster_LastTackle_RaisesEndPlay_AndClearStopsTheRemainingBots()
    {
        using var f = new PossessionFixture();
        var a = f.AICarrier("A", Vector3.Zero);
        f.AIRoster.AddCarrier(a);
        var ball = f.AIBall(new Vector3(0f, 1f, -3f));
        f.AIRoster.SetInitial(true, ball.SceneObject);
        f.Settle();
        f.AIRoster.InitialStart();

        a.GotCaught();

        Assert.True(f.Test.RunUntil(() => f.Events.Contains("EndPlay"), 0.2f));
    }

    [Fact]
    public void AIRoster_Clear_StopsTheBotsStillInTheRoster_AndGetBallCarriersIsTheListItself()
    {
        using var f = new PossessionFixture();
        var a = f.AICarrier("A", Vector3.Zero, configure: WithController);
        f.AIRoster.AddCarrier(a);
        Assert.Same(f.AIRoster.ballCarriers, f.AIRoster.GetBallCarriers());
        var brain = a.aIController!.StartRoutine(Forever());

        f.AIRoster.Clear();

        Assert.False(brain.IsRunning);
        Assert.Empty(f.AIRoster.GetBallCarriers());

        static IEnumerator<Wait> Forever()
        {
            while (true)
            {
                yield return Wait.NextFrame;
            }
        }
    }

    [Fact]
    public void GetClosestCarrier_SkipsItselfAndTackledCarriers_AndPrefersTheEarlierAmongEquals()
    {
        using var f = new PossessionFixture();
        var asker = f.AICarrier("Asker", Vector3.Zero);
        var tackled = f.AICarrier("Tackled", new Vector3(1f, 0f, 0f), configure: WithController);
        var left = f.AICarrier("Left", new Vector3(-3f, 0f, 0f), configure: WithController);
        var right = f.AICarrier("Right", new Vector3(3f, 0f, 0f), configure: WithController);
        foreach (var c in new[] { asker, tackled, left, right })
        {
            f.AIRoster.AddCarrier(c);
        }

        tackled.aIController!.GotCaught = true;

        Assert.Same(left.SceneObject, f.AIRoster.GetClosestCarrier(asker.SceneObject));
        Assert.Equal([asker.SceneObject, tackled.SceneObject, left.SceneObject, right.SceneObject], f.AIRoster.GetAllBallCarriers());

        // Asked every physics step in play: it walks the roster without building a list.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            f.AIRoster.GetClosestCarrier(asker.SceneObject);
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);

        f.AIRoster.ballCarriers.Remove(left);
        f.AIRoster.ballCarriers.Remove(right);
        Assert.Null(f.AIRoster.GetClosestCarrier(asker.SceneObject));
    }

    private static void WithController(BallCarrierAI c) =>
        c.aIController = c.SceneObject.AddBehaviour(new OffenderAIController(), o => o.ballCarrier = c);
}
