/*
 * Checks how carriers of both sides search for team-mates, take and lose the ball, wander, get
 * caught and stop at the end of a play. Each test builds its own PossessionFixture, places
 * carriers and balls in it, and reads fields, raised events or the fixture's event log afterwards.
 * Behaviour common to the user's and the computer's carriers runs as a theory through Side, while
 * details of one class, such as the user's ring or the computer's defender search, are tested on
 * that class directly. Where a test calls Settle, it does so after placing its objects and before
 * the action it checks.
 */
using System.Numerics;
using Gridiron.Engine.Animation;
using Gridiron.Engine.Navigation;
using Gridiron.Engine.Physics;
using Gridiron.Engine.Scene;
using Gridiron.Game.Players.Model;
using Gridiron.Game.Possession;

namespace Gridiron.Game.Tests.Possession;

public sealed class BallCarrierTests
{
    /// <summary>
    /// Rows hold the side's name rather than a Side, because Side is internal and cannot appear in
    /// the signature of a public test method. Each test turns the name back with Side.Of.
    /// </summary>
    public static TheoryData<string> Sides => Side.Both;

    /// <summary>Team-mates around a searcher at the origin facing +z (positions of each mate), the cone and the expected finds.</summary>
    private static readonly (string Name, float Angle, Vector3[] Mates, string Found, string Closest)[] cones =
    [
        // case, half-angle, mate positions (named M0, M1, ...), all found in order, closest
        ("edge of the cone counts", 90f, [new(3f, 0f, 0f)], "M0", "M0"),
        ("just outside the cone", 89.9f, [new(3f, 0f, 0f)], "", ""),
        ("zero offset counts at any angle", 0f, [Vector3.Zero], "M0", "M0"),
        ("behind only with 180", 180f, [new(0f, 0f, -3f)], "M0", "M0"),
        ("behind is outside 179", 179f, [new(0f, 0f, -3f)], "", ""),
        ("height widens the angle", 44f, [new(0f, 3f, 3f)], "", ""),
        ("farther at a smaller angle wins", 80f, [new(2f, 0f, 2f), new(1f, 0f, 8f)], "M0 M1", "M1"),
        ("equal angles: first listed wins", 80f, [new(2f, 0f, 2f), new(4f, 0f, 4f)], "M0 M1", "M0"),
        ("outside the radius", 180f, [new(0f, 0f, 10.5f)], "", ""),
    ];

    /// <summary>
    /// Every cone case on both sides; on the computer's the same spots are taken behind the searcher, where his
    /// cone opens.
    /// </summary>
    public static TheoryData<string, string, float, Vector3[], string, string> ConeCases()
    {
        // Nine cone cases for each of two sides give eighteen rows, the user's first.
        var cases = new TheoryData<string, string, float, Vector3[], string, string>();
        foreach (var side in new[] { Side.User, Side.Computer })
        {
            foreach (var (name, angle, mates, found, closest) in cones)
            {
                // The positions go in as written in the table. The test mirrors them through
                // Ahead, so doing it here as well would turn the computer's spots back to the
                // wrong side.
                cases.Add(side, name, angle, mates, found, closest);
            }
        }

        return cases;
    }

    /// <summary>
    /// Puts a searcher at the origin, places the case's mates around him and compares names.
    /// "Closest" means the smallest angle, not the shortest distance: with mates at (2, 0, 2) and
    /// (1, 0, 8) the first is nearer, at 45 degrees, but the second lies about 7 degrees off the
    /// axis, so M1 is expected.
    /// </summary>
    [Theory]
    [MemberData(nameof(ConeCases))]
    public void GetBallCarriersInRange_FollowsTheConeAndRadius(string sideName, string name, float angle, Vector3[] mates, string found, string closest)
    {
        // The name is there to label the case in the test output; the discard counts as a use of
        // the parameter.
        _ = name;
        var side = Side.Of(sideName);
        using var f = new PossessionFixture();
        var searcher = side.Carrier(f, "S", Vector3.Zero);
        for (var i = 0; i < mates.Length; i++)
        {
            // A sphere of 0.1 instead of the default 0.4 hardly reaches beyond the mate's spot, so
            // the case at 10.5 tests the distance of the mate and not the size of his collider.
            side.Carrier(f, "M" + i, side.Ahead(mates[i]), colliderRadius: 0.1f);
        }

        f.Settle();

        var list = Side.InRange(searcher, angle);
        var best = Side.Closest(searcher, angle);

        // Joining the names in list order makes the order part of the check: "M0 M1" would fail if
        // the second mate came first. An empty list joins to an empty string, which is how the
        // table writes "nobody found".
        Assert.Equal(found, string.Join(' ', list.Select(NameOf)));
        Assert.Equal(closest, best is null ? "" : NameOf(best));
    }

    /// <summary>
    /// Surrounds the searcher with objects that all lie inside an 80 degree cone, each breaking a
    /// single condition of the search, so that a wrong entry in the result points to the condition
    /// that failed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sides))]
    public void GetBallCarriersInRange_SkipsOwnCollidersOtherLayersAndNonCarriers_AndListsEachCollider(string sideName)
    {
        var side = Side.Of(sideName);
        using var f = new PossessionFixture();
        var searcher = side.Carrier(f, "S", Vector3.Zero);

        // A collider on the searcher's own model, on the carrier layer.
        var own = new SceneObject("OwnLimb") { Layer = PossessionFixture.CarrierLayer };
        // This limb lies 45 degrees above the searcher's axis and on the right layer, so belonging
        // to the searcher is what must keep it out.
        own.AddBehaviour(new SphereCollider(), c => c.Radius = 0.2f);
        f.Host.Instantiate(own, side.Ahead(new Vector3(0f, 1f, 1f)), parent: ((Behaviour)searcher).SceneObject);

        // A mate with a second collider on a child: listed once per collider.
        var mate = side.Carrier(f, "M", side.Ahead(new Vector3(0f, 0f, 4f)));
        var limb = new SceneObject("Limb") { Layer = PossessionFixture.CarrierLayer };
        limb.AddBehaviour(new SphereCollider(), c => c.Radius = 0.2f);
        // The limb is a child of M, so its collider leads to the same carrier as M's own sphere.
        // Both are inside the cone, the limb at about 11 degrees.
        f.Host.Instantiate(limb, side.Ahead(new Vector3(0f, 1f, 5f)), parent: ((Behaviour)mate).SceneObject);

        // A body without a carrier, and a carrier on another layer.
        var post = new SceneObject("Post") { Layer = PossessionFixture.CarrierLayer };
        post.AddBehaviour(new SphereCollider(), c => c.Radius = 0.3f);
        // At (1, 0, 3) the post is about 18 degrees off the axis and on the carrier layer; it
        // drops out because no carrier belongs to it.
        f.Host.Instantiate(post, side.Ahead(new Vector3(1f, 0f, 3f)));
        // This mate mirrors the post's spot and does have a carrier, so his layer, changed after
        // creation, is the reason he must be missing.
        var caught = side.Carrier(f, "Caught", side.Ahead(new Vector3(-1f, 0f, 3f)));
        ((Behaviour)caught).SceneObject.SetLayerRecursively(PossessionFixture.CaughtLayer);
        f.Settle();

        var list = Side.InRange(searcher, 80f);

        Assert.Equal(["M", "M"], list.Select(NameOf));
        Assert.Same(mate, Side.Closest(searcher, 80f));
        // Two searches return two list objects, so a caller may keep one result while asking
        // again. The computer's defender search works differently and refills its list.
        Assert.NotSame(list, Side.InRange(searcher, 80f));
        // With the radius cut to 1, M at a distance of 4 is out of reach, which shows that the
        // explicit radius replaces the default one.
        Assert.Empty(Side.InRange(searcher, 80f, 1f));
    }

    /// <summary>
    /// Each upgrade level adds one percent: level 10 turns 4 into 4.4 and 6 into 6.6, level 25
    /// gives 5 and 7.5. The first row stores no level at all and expects the configured values
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 4f, 6f)]
    [InlineData(true, 10, 4.4f, 6.6f)]
    [InlineData(true, 25, 5f, 7.5f)]
    public void OnCreate_ScalesRadiusRangeAndMaxSpeedByTheUpgrades(bool stored, int level, float radius, float maxSpeed)
    {
        // The levels have to be stored before the carrier exists, because he scales his values
        // while he is being created.
        using var f = new PossessionFixture(prefs: p =>
        {
            if (stored)
            {
                p.Set("Range", level);
                p.Set("Speed", level);
            }
        });

        var c = f.Carrier("C", Vector3.Zero, configure: c =>
        {
            c.radius = 4f;
            c.maxSpeed = 6f;
        });

        Assert.Equal(radius, c.radius);
        Assert.Equal(new Vector3(radius, radius, 0f), c.range!.LocalScale);
        // Compared to five decimals, since a float product such as 6 times 1.1 need not land
        // exactly on the literal.
        Assert.Equal(maxSpeed, c.maxSpeed, 5);
    }

    /// <summary>
    /// Pins down what listeners can see while an event is raised as well as the state after the
    /// call, because code hooked to these events depends on that order.
    /// </summary>
    [Fact]
    public void SetBallAndRemoveBall_SwitchAgentRoutineRingRigAndRoster()
    {
        using var f = new PossessionFixture();
        RigWeight? weight = null;
        NavMeshAgent? agent = null;
        var c = f.Carrier("C", Vector3.Zero, configure: c =>
        {
            agent = c.SceneObject.AddBehaviour(new NavMeshAgent());
            c.navMeshAgent = agent;
            weight = c.SceneObject.AddBehaviour(new RigWeight());
            c.carrierRig = c.SceneObject.AddBehaviour(new RigController(), r => r.carrierRig = weight);
        });
        var ball = f.Ball(new Vector3(0f, 1f, -3f));
        f.Settle();
        var seen = new List<string>();
        // Each handler writes the state down at the moment it is called; reading the fields after
        // WarpToCarrier or RemoveBall would show the finished change instead.
        c.OnBallReceivedEvent += () => seen.Add($"received agent={agent!.Enabled} ring={c.circleImage!.SceneObject.ActiveSelf} current={f.Roster.currentCarrier is not null} rig={weight!.Weight}");
        c.OnBallRemovedEvent += () => seen.Add($"removed agent={agent!.Enabled} ring={c.circleImage!.SceneObject.ActiveSelf} rig={weight!.Weight} carrier={c.isCarrier}");

        ball.WarpToCarrier(c);

        // When the receipt is announced the agent is already off, but ring, current carrier and
        // rig weight have not changed yet. The asserts below show all three set once the call is
        // over.
        Assert.Equal("received agent=False ring=False current=False rig=0", seen[^1]);
        Assert.True(c.IsCarrier() && c.IsCarryingBall());
        Assert.True(c.circleImage!.SceneObject.ActiveSelf);
        Assert.Equal(c.redColor, c.circleImage.Color);
        Assert.Same(c, f.Roster.GetCurrentCarrier());
        Assert.Equal(1f, weight!.Weight);

        c.RemoveBall();

        // On the way out, agent, rig and carrier flag change before the event and the ring goes
        // dark after it, so a listener still sees the ring lit.
        Assert.Equal("removed agent=True ring=True rig=0 carrier=False", seen[^1]);
        Assert.False(c.IsCarrier() || c.IsCarryingBall());
        Assert.False(c.circleImage.SceneObject.ActiveSelf);
        Assert.Equal(c.whiteColor, c.circleImage.Color);
        Assert.True(c.idleRoutine!.IsRunning);

        // Taking the ball again stops the wandering.
        var wander = c.idleRoutine;
        // The routine was kept in a local so that the next assert looks at the one that was
        // running, whatever idleRoutine holds after this call.
        c.SetBall(ball);
        Assert.False(wander.IsRunning);
        Assert.False(agent!.Enabled);
    }

    /// <summary>
    /// Each step adds acceleration times 0.15, here 2 x 0.15 = 0.3. The first step comes at once
    /// (1.0 to 1.3), the next at 0.15 s (1.6) and 0.30 s (1.9). By 0.46 s a fourth step has been
    /// due, which without the cap at maxSpeed would give 2.2.
    /// </summary>
    [Fact]
    public void IdleRoutine_RampsTheAgentSpeedEvery015SecondsUpToMaxSpeed()
    {
        using var f = new PossessionFixture();
        // Gives the agent ground to wander on, 50 units to each side of the carrier.
        f.Host.NavMesh = NavMesh.Rectangle(new Vector3(-50f, 0f, -50f), new Vector3(50f, 0f, 50f), area: 0);
        NavMeshAgent? agent = null;
        var c = f.Carrier("C", Vector3.Zero, configure: c =>
        {
            agent = c.SceneObject.AddBehaviour(new NavMeshAgent(), a => a.Speed = 1f);
            c.navMeshAgent = agent;
            c.acceleration = 2f;
            c.maxSpeed = 1.9f;
        });
        f.Settle();

        c.StartIdleRoutine();

        Assert.Equal(1.3f, agent!.Speed, 4);
        f.Test.RunFor(0.16f);
        Assert.Equal(1.6f, agent.Speed, 4);
        f.Test.RunFor(0.3f);
        Assert.Equal(1.9f, agent.Speed, 4);
        Assert.True(agent.Enabled);
    }

    [Fact]
    public void RandomDirection_LandsAheadOfTheAnchorOnEitherSide_WithinTheOffsets_AtOwnHeight()
    {
        // The fixed seed makes the 400 draws below the same in every run, so the statistical
        // checks cannot fail by chance now and then.
        using var f = new PossessionFixture(seed: 7);
        var c = f.Carrier("C", new Vector3(0f, 0.5f, 0f), configure: c =>
        {
            c.minValue = 2f;
            c.maxValue = 6f;
        });
        // The anchor stands at height 3 and the carrier at 0.5, so a point that took the anchor's
        // height would be noticed.
        var anchor = f.Carrier("A", new Vector3(10f, 3f, 20f));
        f.Settle();

        // Every wander point lies 2 to 6 ahead of the anchor and 2 to 6 to one side of him, at the carrier's own
        // height; over many draws both sides come up about as often, and the offsets spread over their range.
        var points = Enumerable.Range(0, 400).Select(_ => c.RandomDirection(anchor.SceneObject)).ToList();
        Assert.All(points, p =>
        {
            Assert.Equal(0.5f, p.Y);
            Assert.InRange(p.Z - 20f, 2f, 6f);
            Assert.InRange(MathF.Abs(p.X - 10f), 2f, 6f);
        });
        // An even split expects 200 of 400 with a standard deviation of 10, so the bounds lie four
        // deviations out on either side.
        Assert.InRange(points.Count(p => p.X > 10f), 160, 240);
        Assert.True(points.Min(p => p.Z) < 22.5f && points.Max(p => p.Z) > 25.5f, "the offsets ahead do not spread over their range");
        Assert.True(points.Min(p => MathF.Abs(p.X - 10f)) < 2.5f && points.Max(p => MathF.Abs(p.X - 10f)) > 5.5f, "the offsets aside do not spread over their range");
    }

    /// <summary>
    /// Catching must take the carrier off the roster before the ball is detached, so that a
    /// listener to the detachment no longer finds him among the carriers.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sides))]
    public void GotCaught_LeavesRosterBeforeDetaching_KeepsRigAndRaisesNoRemoved(string sideName)
    {
        var side = Side.Of(sideName);
        using var f = new PossessionFixture();
        var a = side.Carrier(f, "A", Vector3.Zero);
        var weight = ((Behaviour)a).SceneObject.AddBehaviour(new RigWeight());
        a.SetRigController(((Behaviour)a).SceneObject.AddBehaviour(new RigController(), r => r.carrierRig = weight));
        var b = side.Carrier(f, "B", new Vector3(3f, 0f, 0f));
        var ball = side.Ball(f, new Vector3(0f, 1f, -3f));
        side.Enlist(f, a);
        side.Enlist(f, b);
        f.Settle();
        Side.Warp(ball, a);
        // Both start values are ones the test would reject: a list never counts -1, and the flag
        // must turn false. A handler that was never called therefore fails the test.
        var rosterAtDetach = -1;
        var isCarrierAtCaught = true;
        Side.Listen(ball, () => rosterAtDetach = side.Carriers(f).Count, () => { });
        Side.OnCaught(a, c => isCarrierAtCaught = c.IsCarrier());
        // Drops what the warp and the setup logged, so that the list compared below holds the
        // events of the catch alone.
        f.Events.Clear();

        a.GotCaught();

        Assert.Equal(["A.GotCaught", "Detached:none", "Changed:none"], f.Events);
        Assert.False(isCarrierAtCaught);
        Assert.Equal(1, rosterAtDetach);
        Assert.Equal([b], side.Carriers(f));
        Assert.False(a.IsCarryingBall() || a.IsCarrier());
        // Unlike RemoveBall, which brings the rig weight to 0, a catch leaves it at 1.
        Assert.Equal(1f, weight.Weight);
    }

    /// <summary>
    /// Kept apart from the shared theory because Side gives no access to a ring.
    /// </summary>
    [Fact]
    public void GotCaught_HidesTheUserCarriersRing()
    {
        using var f = new PossessionFixture();
        var a = f.Carrier("A", Vector3.Zero);
        var ball = f.Ball(new Vector3(0f, 1f, -3f));
        f.Roster.AddCarrier(a);
        f.Settle();
        ball.WarpToCarrier(a);
        // Without this check the final assert would also pass for a ring that had never been lit.
        Assert.True(a.circleImage!.SceneObject.ActiveSelf);

        a.GotCaught();

        Assert.False(a.circleImage.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Switches on everything the end of a play should turn off, raises the event through the game
    /// and looks at each part in turn.
    /// </summary>
    [Fact]
    public void EndPlay_HaltsWanderingHidesRingAndRangeLogsAndStopsRunning()
    {
        using var f = new PossessionFixture();
        NavMeshAgent? agent = null;
        Animator? animator = null;
        SceneObject? particle = null;
        var c = f.Carrier("C", Vector3.Zero, configure: c =>
        {
            agent = c.SceneObject.AddBehaviour(new NavMeshAgent(), a => a.Speed = 3f);
            c.navMeshAgent = agent;
            animator = c.SceneObject.AddBehaviour(new Animator());
            c.animator = animator;
            particle = new SceneObject("Dust");
            particle.SetParent(c.SceneObject, keepWorld: false);
            c.vFXController = c.SceneObject.AddBehaviour(new VFXController(), v => v.accParticle = particle);
        });
        f.Settle();
        // Confirms that the carrier was running beforehand, so the later false is a real change.
        Assert.True(animator!.GetBool("Run"));
        c.ActivateCircle(true, false);

        f.Game.RaiseEndPlay();

        // All three values drop to zero. If the speed alone were cleared, a wander step could
        // raise it again by acceleration towards maxSpeed.
        Assert.Equal(0f, agent!.Speed);
        Assert.Equal(0f, c.acceleration);
        Assert.Equal(0f, c.maxSpeed);
        Assert.False(c.circleImage!.SceneObject.ActiveSelf);
        Assert.False(c.range!.ActiveSelf);
        Assert.False(animator.GetBool("Run"));
        Assert.False(particle!.ActiveSelf);
        Assert.Equal(1, f.Host.Log.Count("UserOffence"));

        // A destroyed carrier no longer listens to the end of the play.
        f.Host.Destroy(c.SceneObject);
        // A carrier still subscribed after being destroyed would log a second entry here.
        f.Game.RaiseEndPlay();
        Assert.Equal(1, f.Host.Log.Count("UserOffence"));
    }

    [Fact]
    public void BallCarrierAI_SearchesBehindItself_AndFindsDefenderObjects()
    {
        using var f = new PossessionFixture();
        var searcher = f.AICarrier("S", Vector3.Zero);
        f.AICarrier("Behind", new Vector3(0f, 0f, -4f));
        f.AICarrier("Ahead", new Vector3(0f, 0f, 4f));
        var defender = new SceneObject("Defender") { Layer = PossessionFixture.DefenderLayer };
        var arm = new SceneObject("Arm") { Layer = PossessionFixture.DefenderLayer };
        arm.SetParent(defender, keepWorld: false);
        arm.LocalPosition = new Vector3(0.5f, 0f, 0f);
        arm.AddBehaviour(new SphereCollider(), c => c.Radius = 0.2f);
        f.Host.Instantiate(defender, new Vector3(0f, 0f, -2f));
        f.Settle();

        // The computer's cone opens towards -z, so the mate at -4 is found and the one at +4 is
        // not, the reverse of the user's search.
        Assert.Equal(["Behind"], searcher.GetBallCarriersInRange(90f).Select(c => c.SceneObject.Name));
        Assert.Equal("Behind", searcher.GetClosestBallCarrierInRange(45f)?.SceneObject.Name);
        // The search returns the object that carries the collider, here the child Arm and not its
        // parent Defender.
        Assert.Equal(["Arm"], searcher.GetDefendersInRange(5f, 180f).Select(o => o.Name));
        // The arm is about 2.06 away and its sphere reaches 0.2 closer, to about 1.86, so a radius
        // of 1 misses it.
        Assert.Empty(searcher.GetDefendersInRange(1f, 180f));

        // Asked every 0.1 s in play: warm calls refill one list and allocate nothing.
        var found = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            // Reading Count avoids an enumerator or a LINQ call, whose own allocations could be
            // charged to the search.
            found += searcher.GetDefendersInRange(5f, 180f).Count;
        }

        // Taken before the asserts, because their allocations would count as well.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(100, found);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void BallCarrierAI_FirstSearchesOfAFreshCarrier_AllocateNothing_InACrowdOfDefenders()
    {
        // Every play's players are new: a carrier's first searches in mid-play must not grow his lists.
        using var f = new PossessionFixture();
        for (var i = 0; i < 8; i++)
        {
            var defender = new SceneObject("D" + i) { Layer = PossessionFixture.DefenderLayer };
            defender.AddBehaviour(new SphereCollider(), c => c.Radius = 0.3f);
            // The eight defenders stand in a row from x = -3.5 to 3.5. The farthest is about 4.3
            // from Fresh, well inside the search radius of 6.
            f.Host.Instantiate(defender, new Vector3(i - 3.5f, 0f, -2f));
        }

        var warm = f.AICarrier("Warm", Vector3.Zero);
        var fresh = f.AICarrier("Fresh", new Vector3(0f, 0f, 0.5f));
        f.Settle();
        // Running both searches on another carrier first gets one-time costs such as compilation
        // out of the measurement, while the lists of Fresh stay unused.
        Assert.Equal(8, warm.GetDefendersInRange(6f, 180f).Count);
        warm.GetClosestBallCarrierInRange(180f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        var found = fresh.GetDefendersInRange(6f, 180f).Count;
        var mate = fresh.GetClosestBallCarrierInRange(180f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(8, found);
        Assert.Same(warm, mate);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// StartBot raises an event for either answer: the holder announces a receipt, and B announces
    /// a removal although he has never held the ball. The roster's current carrier stays the same.
    /// </summary>
    [Fact]
    public void BallCarrierAI_StartBotAnnouncesWhatItHolds()
    {
        using var f = new PossessionFixture();
        var a = f.AICarrier("A", Vector3.Zero);
        var b = f.AICarrier("B", new Vector3(3f, 0f, 0f));
        var ball = f.AIBall(new Vector3(0f, 1f, -3f));
        f.AIRoster.AddCarrier(a);
        f.AIRoster.AddCarrier(b);
        f.Settle();
        ball.WarpToCarrier(a);
        f.Events.Clear();

        a.StartBot();
        b.StartBot();
        Assert.Equal(["A.Received", "B.Removed"], f.Events);
        Assert.Same(a, f.AIRoster.currentCarrier);
    }

    /// <summary>
    /// ICarrier is cast to Behaviour to reach the scene object; both carrier classes derive from
    /// it.
    /// </summary>
    private static string NameOf(ICarrier c) => ((Behaviour)c).SceneObject.Name;
}
