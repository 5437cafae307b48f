/*
 * Checks how the user's and the computer's rosters open a play, pass the ball on after a tackle,
 * end the play when nobody is left, and empty themselves. Behaviour both share runs as theories
 * through Side; facts cover what belongs to one roster. Play builds the common start, with
 * carriers enlisted, the roster opened and one physics step run, and leaves InitialStart to the
 * test. Results are read from roster and ball fields and from the fixture's Events list, where
 * order and counts matter. Delays are checked by running simulated time to just before and just
 * after the moment expected.
 */
using System.Numerics;
using Gridiron.Engine.Routines;
using Gridiron.Engine.Scene;
using Gridiron.Game.Match;
using Gridiron.Game.Players;
using Gridiron.Game.Possession;

namespace Gridiron.Game.Tests.Possession;

public sealed class CarrierManagerTests
{
    public static TheoryData<string> Sides => Side.Both;

    /// <summary>
    /// Places the carriers 3 units apart on x (C0 at 0, C1 at 3, C2 at 6) with the ball behind
    /// them. The caller owns the returned fixture and has to dispose it. The seed goes to the test
    /// host, so a theory can repeat a case under different random draws.
    /// </summary>
    private static (PossessionFixture F, Behaviour Ball, ICarrier[] Carriers) Play(Side side, int count, int seed = 1)
    {
        var f = new PossessionFixture(seed);
        var carriers = new ICarrier[count];
        for (var i = 0; i < count; i++)
        {
            carriers[i] = side.Carrier(f, "C" + i, new Vector3(i * 3f, 0f, 0f));
            side.Enlist(f, carriers[i]);
        }

        var ball = side.Ball(f, new Vector3(0f, 1f, -3f));
        // The roster takes the ball's scene object here, so the ball has to exist first.
        side.Open(f, ball);
        f.Settle();
        return (f, ball, carriers);
    }

    [Theory]
    [MemberData(nameof(Sides))]
    public void InitialStart_DoesNothing_WhenTheRosterIsNotOpen(string sideName)
    {
        var side = Side.Of(sideName);
        var (f, ball, carriers) = Play(side, 3);
        using var _ = f;
        // Sets the roster again with the same ball and only the open flag turned off, so a quiet
        // start can be put down to that flag alone.
        side.Open(f, ball, open: false);

        side.InitialStart(f);

        Assert.Empty(f.Events);
        Assert.Null(Side.CarrierOf(ball));
        Assert.Null(side.Checker(f));
        // On the computer's side OfType yields nothing and this passes without checking; the idle
        // routine is asserted for the user's carriers only.
        Assert.All(carriers.OfType<BallCarrier>(), c => Assert.Null(c.idleRoutine));
    }

    [Fact]
    public void InitialStart_GivesOneCarrierTheBallOnce_AndStartsTheOthersWandering()
    {
        var (f, ball, all) = Play(Side.Of(Side.User), 4);
        using var _ = f;
        var carriers = all.Cast<BallCarrier>().ToArray();

        f.Roster.InitialStart();

        // Single fails on no holder as well as on two, so this covers both a lost and a doubled
        // ball.
        var holder = Assert.Single(carriers, c => c.IsCarryingBall());
        Assert.Same(holder, Side.CarrierOf(ball));
        Assert.Same(holder, f.Roster.currentCarrier);
        // Counts over all names: one Received in total means the other three carriers heard none.
        Assert.Equal(1, f.Events.Count(e => e.EndsWith(".Received", StringComparison.Ordinal)));
        Assert.Null(holder.idleRoutine);
        Assert.All(carriers.Where(c => c != holder), c => Assert.True(c.idleRoutine!.IsRunning));
        Assert.True(f.Roster.checker!.IsRunning);
    }

    [Theory]
    [MemberData(nameof(Sides))]
    public void Tackle_WarpsTheBallToARemainingCarrierHalfASecondLater_WhenTeamMatesAreLeft(string sideName)
    {
        var side = Side.Of(sideName);
        var (f, ball, carriers) = Play(side, 3);
        using var _ = f;
        side.InitialStart(f);
        var tackled = Side.CarrierOf(ball)!;
        // Drops the events of the opening hand-over, so what follows in the list comes from the
        // tackle and the warp.
        f.Events.Clear();

        tackled.GotCaught();
        // The two runs bracket the half second: at 0.45 the ball must still be free, and at 0.45 +
        // 0.1 = 0.55 it must have a new carrier.
        f.Test.RunFor(0.45f);

        Assert.Null(Side.CarrierOf(ball));
        Assert.DoesNotContain("EndPlay", f.Events);

        f.Test.RunFor(0.1f);

        var holder = Side.CarrierOf(ball);
        Assert.NotNull(holder);
        Assert.NotSame(tackled, holder);
        Assert.Contains(holder, side.Carriers(f));
        var name = ((Behaviour)holder).SceneObject.Name;
        // Indexing from the end fixes the order: the ball announces its new carrier, then that
        // carrier hears Received, and nothing is logged after it.
        Assert.Equal($"Changed:{name}", f.Events[^2]);
        Assert.Equal($"{name}.Received", f.Events[^1]);
        Assert.Equal(2, side.Carriers(f).Count);
        // Looks through the original three rather than the roster, so the tackled carrier is
        // covered although it is no longer listed.
        Assert.DoesNotContain(carriers, c => c != holder && c.IsCarryingBall());
    }

    /// <summary>
    /// Two sides times three seeds gives six cases, so the outcome does not hang on one random
    /// draw.
    /// </summary>
    public static TheoryData<string, int> LastCarrierCases()
    {
        var cases = new TheoryData<string, int>();
        foreach (var side in new[] { Side.User, Side.Computer })
        {
            for (var seed = 1; seed <= 3; seed++)
            {
                cases.Add(side, seed);
            }
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(LastCarrierCases))]
    public void Tackle_AlwaysWarpsToTheLastCarrier_WhenOneIsLeft(string sideName, int seed)
    {
        var side = Side.Of(sideName);
        var (f, ball, carriers) = Play(side, 2, seed);
        using var _ = f;
        side.InitialStart(f);
        var tackled = Side.CarrierOf(ball)!;

        tackled.GotCaught();
        f.Test.RunFor(0.6f);

        // Of two carriers one was tackled, so Single finds exactly the other; 0.6 seconds is past
        // the half-second warp delay.
        Assert.Same(carriers.Single(c => c != tackled), Side.CarrierOf(ball));
    }

    /// <summary>The last tackle of each side: the celebration of the side that attacked comes after the end-of-play signal on the computer's side and before it on the user's.</summary>
    public static TheoryData<string, bool> LastTackleCases => new()
    {
        { Side.User, true },
        { Side.Computer, false },
    };

    [Theory]
    [MemberData(nameof(LastTackleCases))]
    public void LastTackle_StopsTheClockAndRaisesEndPlayWithinATenthOfASecond_AndNoWarpStarts(string sideName, bool celebratedBeforeEndPlay)
    {
        var side = Side.Of(sideName);
        var (f, ball, _) = Play(side, 1);
        // The underscore in the deconstruction above is a discard, while this one is a real local
        // that disposes the fixture when the test ends.
        using var _ = f;
        var idler = f.Celebration();

        // Kept inactive so that its own countdown never starts a play.
        var clockObject = new SceneObject("Clock");
        clockObject.SetActive(false);
        var clock = clockObject.AddBehaviour(new TimeManager());
        f.Host.Instantiate(clockObject, Vector3.Zero);
        clock.timerIsRunning = true;
        // Starts at the value the test rejects, so an end-of-play handler that never ran would
        // fail the clock assertion.
        var clockAtEndPlay = true;
        var celebratingAtEndPlay = false;
        // Both values are captured inside the event because the order matters: once the play is
        // over, the celebration has run for either side and the difference can't be seen.
        f.Game.EndPlayEvent += () =>
        {
            clockAtEndPlay = clock.timerIsRunning;
            // The celebration deactivates the idler, so an inactive idler means it has already
            // run.
            celebratingAtEndPlay = !idler.ActiveSelf;
        };
        side.InitialStart(f);
        var holder = Side.CarrierOf(ball)!;
        f.Test.RunFor(0.25f);

        holder.GotCaught();
        var caughtAt = f.Host.Time.Now;
        Assert.True(f.Test.RunUntil(() => f.Events.Contains("EndPlay"), 1f));

        // The upper bound is 0.12: the tenth of a second named in the test plus an allowance of
        // 0.02. The 1 second given to RunUntil is only a time limit.
        Assert.InRange(f.Host.Time.Now - caughtAt, 0f, 0.1f + 0.02f);
        Assert.False(clockAtEndPlay);
        Assert.Equal(celebratedBeforeEndPlay, celebratingAtEndPlay);
        Assert.False(idler.ActiveSelf);
        Assert.Empty(side.Carriers(f));
        // One more second is twice the warp delay, long enough for a late warp or a second EndPlay
        // to show.
        f.Test.RunFor(1f);
        Assert.Null(Side.CarrierOf(ball));
        Assert.Equal(1, f.Events.Count(e => e == "EndPlay"));
    }

    [Theory]
    [MemberData(nameof(Sides))]
    public void Clear_StopsTheCheckerClosesAndEmpties_ButKeepsBallAndCurrentCarrier(string sideName)
    {
        var side = Side.Of(sideName);
        var (f, ball, _) = Play(side, 2);
        using var _ = f;
        side.InitialStart(f);
        // Kept before the call because Clear sets the roster's own reference to null, and the
        // stopped routine could not be examined afterwards.
        var checker = side.Checker(f)!;
        var current = side.CurrentCarrier(f);

        side.Clear(f);

        Assert.False(checker.IsRunning);
        Assert.Null(side.Checker(f));
        Assert.False(side.IsOpen(f));
        Assert.Empty(side.Carriers(f));
        Assert.Same(ball, side.RosterBall(f));
        Assert.Same(current, side.CurrentCarrier(f));

        // An emptied roster no longer ends the play.
        f.Test.RunFor(0.5f);
        Assert.DoesNotContain("EndPlay", f.Events);
    }

    [Theory]
    [MemberData(nameof(Sides))]
    public void GetCarrierObjects_ListsRootsInRosterOrder(string sideName)
    {
        var side = Side.Of(sideName);
        var (f, _, carriers) = Play(side, 3);
        using var _ = f;

        var objects = side.CarrierObjects(f);

        Assert.Equal(carriers.Select(c => ((Behaviour)c).SceneObject), objects);
        // Two calls give two lists, so a caller changing its result does not alter another
        // caller's.
        Assert.NotSame(objects, side.CarrierObjects(f));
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
        // The first two entries are the hand-over itself; the holder's second Received therefore
        // comes later in the list.
        Assert.Equal(["Changed:" + holder, holder + ".Received"], f.Events.Take(2));
        Assert.Equal(2, f.Events.Count(e => e == holder + ".Received"));
        Assert.Equal(1, f.Events.Count(e => e == other + ".Removed"));
        Assert.Same(ball.carrier, f.AIRoster.currentCarrier);
    }

    [Fact]
    public void AIRoster_Clear_StopsTheBotsStillInTheRoster_AndGetBallCarriersIsTheListItself()
    {
        using var f = new PossessionFixture();
        var a = f.AICarrier("A", Vector3.Zero, configure: WithController);
        f.AIRoster.AddCarrier(a);
        Assert.Same(f.AIRoster.ballCarriers, f.AIRoster.GetBallCarriers());
        // The routine never finishes by itself, so if it is no longer running after Clear, Clear
        // stopped it.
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

        // Only the controller's flag is set. The carrier stays in the roster, which is why
        // GetAllBallCarriers still lists it below.
        tackled.aIController!.GotCaught = true;

        // Distances from the asker are 0 for itself, 1 for Tackled and 3 for both Left and Right.
        // The first two are skipped, and Left wins the tie because it was added before Right.
        Assert.Same(left.SceneObject, f.AIRoster.GetClosestCarrier(asker.SceneObject));
        Assert.Equal([asker.SceneObject, tackled.SceneObject, left.SceneObject, right.SceneObject], f.AIRoster.GetAllBallCarriers());

        // Asked every physics step in play: it walks the roster without building a list.
        var before = GC.GetAllocatedBytesForCurrentThread();
        // The same query already ran above, so first-call costs fall outside the measured span.
        for (var i = 0; i < 100; i++)
        {
            f.AIRoster.GetClosestCarrier(asker.SceneObject);
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);

        // Leaves the asker and the tackled carrier, neither of which qualifies, so the answer is
        // null.
        f.AIRoster.ballCarriers.Remove(left);
        f.AIRoster.ballCarriers.Remove(right);
        Assert.Null(f.AIRoster.GetClosestCarrier(asker.SceneObject));
    }

    /// <summary>
    /// Links controller and carrier in both directions. It is passed as the configure action, so
    /// the link exists before the carrier is instantiated.
    /// </summary>
    private static void WithController(BallCarrierAI c) =>
        c.aIController = c.SceneObject.AddBehaviour(new OffenderAIController(), o => o.ballCarrier = c);
}
