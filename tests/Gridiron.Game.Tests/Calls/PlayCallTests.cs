/*
 * Checks play calling from the card picked in the countdown to what players do once the play runs.
 * A pick is held as Picked, and the start of play turns it into Current, hands attackers the
 * plan's routes and pace, or tells the defenders whom to mark. Some tests drive the shipped match
 * through CallMatch, where a call has to be tapped before Go; others build a bare DefenceField and
 * set the call, holder and lean by hand, so that one rule can be seen alone. The later tests
 * follow a repeated attacking call from being read, through the hint, to where the leaning
 * defender stands and how fast he runs.
 */
using System.Numerics;
using Gridiron.Engine.Input;
using Gridiron.Engine.Scene;
using Gridiron.Engine.UI;
using Gridiron.Game.Match;
using Gridiron.Game.Players;
using Gridiron.Game.Possession;
using Gridiron.Game.Tests.Defence;

namespace Gridiron.Game.Tests.Calls;

public sealed class PlayCallTests
{
    public static TheoryData<Key, PlayCall> AttackKeys => new()
    {
        { Key.One, PlayCall.Wide },
        { Key.Two, PlayCall.Deep },
        { Key.Three, PlayCall.Quick },
    };

    /// <summary>
    /// The key must be tapped while the countdown still runs: Picked changes at once, but the
    /// carriers are compared with the plan only after Go.
    /// </summary>
    [Theory]
    [MemberData(nameof(AttackKeys))]
    public void AttackCall_GivesEveryTeamMateThePlaysRoutesAndPace_AtGo(Key key, PlayCall call)
    {
        using var m = new CallMatch(SideManager.Offence);
        var carriers = CarrierManager.instance!.ballCarriers.ToList();
        // Speeds are noted before the call, because the play scales the same carrier objects.
        // Comparing with these values shows that the scale is applied to the usual pace, and just
        // once.
        var pace = carriers.Select(c => (c.maxSpeed, c.acceleration)).ToList();

        m.Tap(key);
        Assert.Equal(call, m.Calls.Picked);
        m.Go();

        var plan = m.Calls.PlanOf(call);
        Assert.Equal(call, m.Calls.Current);
        for (var i = 0; i < carriers.Count; i++)
        {
            var c = carriers[i];
            Assert.Equal((plan.AsideMin, plan.AsideMax, plan.AheadMin, plan.AheadMax, plan.WalkRadius), (c.minValue, c.maxValue, c.minAhead, c.maxAhead, c.walkRadius));
            Assert.Equal(pace[i].maxSpeed * plan.SpeedScale, c.maxSpeed);
            Assert.Equal(pace[i].acceleration * plan.AccelerationScale, c.acceleration);
        }

        // The wander points lie inside the play's bounds, aside either way and ahead, and never past the spot short of
        // the goal line where a called play's receivers wait.
        var host = m.Test.Host;
        // The first marker leaves room ahead, so the plan's own bounds decide. It stands at x 2
        // and z −10, which is why the checks below take 2 from X and add 10 to Z. The second, at z
        // 20, is there to bring the goal line limit into play.
        var open = host.Instantiate(new SceneObject("Open"), new Vector3(2f, 0f, -10f));
        var nearGoal = host.Instantiate(new SceneObject("NearGoal"), new Vector3(2f, 0f, 20f));
        var limit = m.Calls.goalLine - m.Calls.tuning.ShortOfGoal;
        var sides = new HashSet<int>();
        // The points are random, so many are drawn: enough to test the bounds and to make it all
        // but certain that both sides turn up.
        for (var i = 0; i < 300; i++)
        {
            var p = carriers[0].RandomDirection(open);
            Assert.InRange(MathF.Abs(p.X - 2f), plan.AsideMin, plan.AsideMax);
            Assert.InRange(p.Z + 10f, plan.AheadMin, plan.AheadMax);
            sides.Add(MathF.Sign(p.X - 2f));
            Assert.True(carriers[0].RandomDirection(nearGoal).Z <= limit, "a wander point past the spot short of the goal");
        }

        // One sign for each side of the marker. A count of 1 would mean that receivers break to
        // one side only.
        Assert.Equal(2, sides.Count);
    }

    /// <summary>
    /// An attack without a pick has no default play: Current stays None, the carriers keep 2 to 6
    /// aside with a walk radius of 4 and no ahead bounds, and the call strip is hidden.
    /// </summary>
    [Fact]
    public void NoCall_LeavesTheTeamMatesTheirUsualRoutes_AndTheScoreBarWithoutACall()
    {
        using var m = new CallMatch(SideManager.Offence);
        m.Go();

        Assert.Equal(PlayCall.None, m.Calls.Current);
        Assert.All(CarrierManager.instance!.ballCarriers, c => Assert.Equal((false, 2f, 6f, 4f), (c.hasAheadBounds, c.minValue, c.maxValue, c.walkRadius)));
        Assert.False(m.Test.Host.Find("CallStrip")!.ActiveSelf);
    }

    /// <summary>
    /// The three ways of picking act on the same choice, so each goes on from the last. From Deep
    /// the right shoulder gives Quick and then wraps round to Wide; the left one wraps back from
    /// Wide to Quick.
    /// </summary>
    [Fact]
    public void Cards_ArePickedByKeyShouldersOrClick_AndNotOnceThePlayRuns()
    {
        using var m = new CallMatch(SideManager.Offence);
        var input = m.Test.Host.Input;
        m.Tap(Key.Two);
        Assert.Equal(PlayCall.Deep, m.Calls.Picked);

        Shoulder(m, GamepadButton.RightShoulder);
        Assert.Equal(PlayCall.Quick, m.Calls.Picked);
        Shoulder(m, GamepadButton.RightShoulder);
        Assert.Equal(PlayCall.Wide, m.Calls.Picked);
        Shoulder(m, GamepadButton.LeftShoulder);
        Assert.Equal(PlayCall.Quick, m.Calls.Picked);

        // The click is aimed at the middle of the card's own screen rectangle, so the test holds
        // if the layout moves. It takes a frame with the pointer down and one with it up.
        var card = m.Test.Host.Find("CallCard2")!.GetBehaviour<Button>()!.ScreenRect;
        var centre = new Vector2(card.X + (card.Width / 2f), card.Y + (card.Height / 2f));
        input.SetPointer(true, centre);
        m.Test.RunFrames(1);
        input.SetPointer(false, centre);
        m.Test.RunFrames(1);
        Assert.Equal(PlayCall.Deep, m.Calls.Picked);

        m.Go();
        // Key One would pick Wide in a countdown. Now that the play runs, Current has to stay
        // Deep.
        m.Tap(Key.One);
        Assert.Equal(PlayCall.Deep, m.Calls.Current);
        Assert.False(m.Calls.IsOpen);
        Assert.Equal("Deep play", m.Test.Host.Find("CallLabel")!.GetBehaviour<Text>()!.Value);
    }

    /// <summary>
    /// Standing is what counts before a pick is made. The right shoulder therefore steps from Chase
    /// to Blitz, and not from nothing to the first card.
    /// </summary>
    [Fact]
    public void DefenceCards_StandOnChaseUntilOneIsPicked_AndTheShouldersGoOnFromIt()
    {
        using var m = new CallMatch(SideManager.Defence);
        Assert.True(m.Calls.OffersDefence);
        Assert.Equal(PlayCall.Chase, m.Calls.Standing);

        Shoulder(m, GamepadButton.RightShoulder);
        Assert.Equal(PlayCall.Blitz, m.Calls.Picked);

        m.Go();
        Assert.Equal(PlayCall.Blitz, DefenderManager.instance!.defenceCall);
    }

    /// <summary>
    /// Unlike an attack, which stays at None, a defence without a pick runs as Chase and says so in
    /// the score bar.
    /// </summary>
    [Fact]
    public void NoDefenceCall_IsChase_TheUsualDealing()
    {
        using var m = new CallMatch(SideManager.Defence);
        m.Go();

        Assert.Equal(PlayCall.Chase, m.Calls.Current);
        Assert.Equal("Chase defence", m.Test.Host.Find("CallLabel")!.GetBehaviour<Text>()!.Value);
    }

    /// <summary>
    /// A null targetCarrierAI means that the defender has been given no receiver to mark. A middle
    /// carrier holds the ball, so there are free receivers on both sides who could wrongly have
    /// been dealt.
    /// </summary>
    [Fact]
    public void Blitz_SendsEveryTeamMateAtTheBall()
    {
        using var f = new DefenceField();
        var ball = f.AddAIBall(Vector3.Zero);
        var carriers = Enumerable.Range(0, 3).Select(i => f.AddCarrierAI(new Vector3(i * 4f, 0f, 0f))).ToList();
        var defenders = Enumerable.Range(0, 3).Select(i => f.AddDefender(new Vector3(i * 4f, 0f, -10f), ball.SceneObject, isAI: true)).ToList();
        f.CarriersAI.currentCarrier = carriers[1];
        f.Defenders.defenceCall = PlayCall.Blitz;

        f.Defenders.SetDefendersAI();

        Assert.All(defenders, d => Assert.Null(d.targetCarrierAI));
    }

    // Defenders, carriers, the holder's index (−1: none yet), and the carrier each defender is dealt.
    public static TheoryData<int, int, int, int[]> Covers => new()
    {
        { 4, 5, 2, [0, 1, 3, 4] },
        { 4, 3, 0, [1, 2, 1, 2] },
        { 2, 1, 0, [0, 0] },
        { 3, 3, -1, [0, 1, 2] },
    };

    /// <summary>
    /// With five carriers and the third holding, four defenders get 0, 1, 3 and 4. With two
    /// receivers left for four defenders the dealing starts over: 1, 2, 1, 2. A holder who is the
    /// sole carrier is marked by both defenders, and with no holder yet nobody is skipped.
    /// </summary>
    [Theory]
    [MemberData(nameof(Covers))]
    public void Cover_PutsOneTeamMateOnEachReceiver_AndNoneOnTheHolderWhileReceiversRemain(int defenderCount, int carrierCount, int holder, int[] dealt)
    {
        using var f = new DefenceField();
        var ball = f.AddAIBall(Vector3.Zero);
        var carriers = Enumerable.Range(0, carrierCount).Select(i => f.AddCarrierAI(new Vector3(i * 4f, 0f, 0f))).ToList();
        var defenders = Enumerable.Range(0, defenderCount).Select(i => f.AddDefender(new Vector3(i * 4f, 0f, -10f), ball.SceneObject, isAI: true)).ToList();
        f.CarriersAI.currentCarrier = holder >= 0 ? carriers[holder] : null;
        f.Defenders.defenceCall = PlayCall.Cover;

        f.Defenders.SetDefendersAI();

        // A defender who was dealt nobody would show up here as −1, since IndexOf finds no null in
        // the list, and the row would fail.
        Assert.Equal(dealt, defenders.Select(d => carriers.IndexOf(d.targetCarrierAI!)));
    }

    /// <summary>
    /// In the real match the ball is given out as the play starts, so the dealing has to know the
    /// runner by then. The holder is checked for null first; otherwise the next check would look
    /// for a missing target instead of the runner.
    /// </summary>
    [Fact]
    public void Cover_AtGo_MarksTheReceiversNotTheRunnerWhoGotTheBall()
    {
        using var m = new CallMatch(SideManager.Defence);
        m.Tap(Key.Three);
        m.Go();

        var holder = CarrierAIManager.instance!.currentCarrier;
        var targets = DefenderManager.instance!.defenders.Select(d => d.targetCarrierAI).ToList();
        Assert.NotNull(holder);
        Assert.DoesNotContain(holder, targets);
        // As many different targets as defenders: no two share a receiver.
        Assert.Equal(targets.Count, targets.Distinct().Count());
    }

    // The user's attacking calls in order, with a defending play between each; the lean each attacking play met and
    // whether its countdown said the play had been read.
    public static TheoryData<PlayCall[], PlayCall[], bool[]> Reads => new()
    {
        {
            [PlayCall.Deep, PlayCall.Deep, PlayCall.Deep, PlayCall.Deep, PlayCall.Deep],
            [PlayCall.None, PlayCall.None, PlayCall.None, PlayCall.Deep, PlayCall.Deep],
            [false, false, false, true, false]
        },
        {
            [PlayCall.Wide, PlayCall.Wide, PlayCall.Wide, PlayCall.Quick, PlayCall.Quick],
            [PlayCall.None, PlayCall.None, PlayCall.None, PlayCall.Wide, PlayCall.None],
            [false, false, false, true, false]
        },
        {
            [PlayCall.Quick, PlayCall.Quick, PlayCall.None, PlayCall.Quick, PlayCall.Quick, PlayCall.Quick],
            [PlayCall.None, PlayCall.None, PlayCall.None, PlayCall.None, PlayCall.None, PlayCall.None],
            [false, false, false, false, false, false]
        },
        {
            [PlayCall.Deep, PlayCall.Deep, PlayCall.Wide, PlayCall.Wide, PlayCall.Wide, PlayCall.Deep],
            [PlayCall.None, PlayCall.None, PlayCall.None, PlayCall.None, PlayCall.None, PlayCall.Wide],
            [false, false, false, false, false, true]
        },
    };

    /// <summary>
    /// Three Deep calls are played against no lean; the fourth and fifth meet a Deep lean, but the
    /// hint comes before the fourth alone. After three Wides a Quick still meets the Wide lean,
    /// then ends it. An attack without a call breaks the row as well, so Quick, Quick, None, Quick,
    /// Quick, Quick is never read within its six plays.
    /// </summary>
    [Theory]
    [MemberData(nameof(Reads))]
    public void ThreeSameCallsInARow_AreRead_AndTheNextDefenceLeansToThemUntilTheRowBreaks(PlayCall[] called, PlayCall[] leans, bool[] hinted)
    {
        using var f = new DefenceField();
        var calls = f.Add(new SceneObject("Calls")).AddBehaviour<PlayCallManager>();
        for (var play = 0; play < called.Length; play++)
        {
            f.Defenders.isDefence = false;
            calls.Open(defence: false);
            // The hint belongs to the countdown, so it is taken after Open and before the pick. It
            // depends on earlier attacks, not on the call about to be made.
            Assert.Equal(hinted[play], calls.TakeReadHint(defence: false) is not null);
            if (called[play] != PlayCall.None)
            {
                calls.Pick(calls.IndexOf(called[play]));
            }

            calls.StartPlay();
            // The lean a play meets comes from the attacks before it. The third Deep in a row thus
            // still meets None, although it is the call that completes the row.
            Assert.Equal(leans[play], calls.Lean);
            // The defence is ready only when the attack repeats the play that was read. A Quick
            // against a Wide lean leaves LeanReady false.
            Assert.Equal(leans[play] != PlayCall.None && leans[play] == called[play], calls.LeanReady);

            // The defence between the attacks is called too: it neither reads nor breaks the row.
            f.Defenders.isDefence = true;
            calls.Open(defence: true);
            Assert.Null(calls.TakeReadHint(defence: true));
            calls.Pick(2);
            calls.StartPlay();
        }
    }

    /// <summary>
    /// Each turn of the loop plays one attack and one defence, so every reading is taken in an
    /// attacking countdown, before that attack's own call. Three Deep plays lie behind the fourth
    /// reading, which is the one that shows the hint; by the fifth it has been said.
    /// </summary>
    [Fact]
    public void ReadPlay_IsSaidOnTheNextAttackingCountdown_OnceInTheHintLine()
    {
        using var m = new CallMatch(SideManager.Offence);
        var hint = m.Test.Host.Find("Hint")!.GetBehaviour<Text>()!;
        var read = new List<bool>();
        for (var attack = 0; attack < 5; attack++)
        {
            read.Add(hint.Value == "They have read your Deep play");
            m.Tap(Key.Two);
            m.Go();
            m.NextCountdown();
            m.Go();
            m.NextCountdown();
        }

        Assert.Equal([false, false, false, true, false], read);
    }

    public static TheoryData<PlayCall, Vector3> LeanSpots => new()
    {
        { PlayCall.Deep, new Vector3(6f, 0f, 9f) },
        { PlayCall.Wide, new Vector3(1.8f, 0f, 5f) },
        { PlayCall.Quick, new Vector3(3f, 0f, 2f) },
        { PlayCall.None, new Vector3(6f, 0f, 4f) },
        { PlayCall.Blitz, new Vector3(6f, 0f, 4f) },
    };

    /// <summary>
    /// The spot is checked twice: as DefenceLean works it out, and as the destination of a defender
    /// on the field. With the receiver at (6, 4), Deep at distance 5 gives (6, 9), and Quick at 0.5
    /// gives (3, 2), halfway to the ball. None and Blitz leave the defender on the receiver
    /// himself.
    /// </summary>
    [Theory]
    [MemberData(nameof(LeanSpots))]
    public void LeaningDefender_StandsInTheReadPlaysLane_OffTheReceiver(PlayCall read, Vector3 spot)
    {
        // A receiver at (6, 4), the ball with the holder at (0, 0); Quick's lean is a share of the way to the ball.
        var distance = read == PlayCall.Quick ? 0.5f : 5f;
        Assert.True(Vector3.Distance(spot, DefenceLean.Spot(read, distance, new Vector3(6f, 0f, 4f), Vector3.Zero)) < 1e-4f);

        using var f = new DefenceField();
        var ball = f.AddBall(Vector3.Zero);
        var holder = f.AddCarrier(Vector3.Zero);
        var receiver = f.AddCarrier(new Vector3(6f, 0f, 4f));
        var defender = f.AddDefender(new Vector3(6f, 0f, 20f), ball.SceneObject);
        f.Activate();
        // The ball has to be with the other carrier, because the lean applies to a receiver and
        // not to the man who holds it.
        ball.WarpToCarrier(holder);
        defender.SetTarget(receiver);
        f.Defenders.LeanTo(read, distance);
        defender.StartDefender();
        f.Step(2);

        Assert.True(Vector3.Distance(spot, defender.navMeshAgent!.Destination) < 0.01f, $"aimed at {defender.navMeshAgent.Destination}");

        // The holder himself is run at, read or not.
        defender.SetTarget(holder);
        // For Deep the destination has to move from (6, 9) to the holder near the origin, although
        // the lean is still set.
        f.Step(30);
        Assert.True(Vector3.Distance(holder.Position, defender.navMeshAgent.Destination) < 0.5f, $"aimed at {defender.navMeshAgent.Destination}");
    }

    /// <summary>
    /// The defender's speeds run from 2 to 6. At readiness 1 the pass throws him back to 2; at 1.15
    /// he keeps his top speed, raised to 6 × 1.15 = 6.9.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f)]
    [InlineData(1.15f, 6.9f)]
    public void DefenceReadyForTheReadPlay_KeepsItsPaceThroughAPass_AndRunsFaster(float ready, float afterPass)
    {
        using var f = new DefenceField();
        var ball = f.AddBall(Vector3.Zero);
        var holder = f.AddCarrier(Vector3.Zero);
        var receiver = f.AddCarrier(new Vector3(6f, 0f, 4f));
        var defender = f.AddDefender(new Vector3(6f, 0f, 20f), ball.SceneObject, minSpeed: 2f, maxSpeed: 6f, acceleration: 10f);
        f.Activate();
        f.Defenders.LeanTo(PlayCall.Deep, 5f, ready);
        defender.SetTarget(receiver);
        defender.StartDefender();
        // The run before the pass lets him get up to speed. Without it, a fall back to the minimum
        // of 2 could not be told from never having left it.
        f.Step(20);

        // Moving the ball to the holder stands for the pass. No step follows, so the speed read
        // next is the one the pass itself left.
        ball.WarpToCarrier(holder);

        Assert.Equal(afterPass, defender.navMeshAgent!.Speed, 3);
    }

    /// <summary>
    /// The button is up for a frame after each press. Without that, two calls in a row with the
    /// same button would be one long hold instead of two presses.
    /// </summary>
    private static void Shoulder(CallMatch m, GamepadButton button)
    {
        m.Test.Host.Input.SetGamepadButton(button, true);
        m.Test.RunFrames(1);
        m.Test.Host.Input.SetGamepadButton(button, false);
        m.Test.RunFrames(1);
    }
}
