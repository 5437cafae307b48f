/*
 * Tests the computer's attackers on a small simulated field: where they choose to run, how gaining
 * or losing the ball swaps their routines, when a pressed carrier passes, and how a catch or the
 * end of play stops them. Every test builds its own DefenceField. Those that need a ball activate
 * the field first and only then warp the ball to a carrier, since that hand-over starts the
 * behaviour to be checked. Time moves only when a test steps physics or runs frames, so speeds and
 * passes can be tied to known amounts of simulated time.
 */
using System.Numerics;
using Gridiron.Engine.Animation;
using Gridiron.Engine.Logging;
using Gridiron.Engine.Scene;
using Gridiron.Game.Players;

namespace Gridiron.Game.Tests.Defence;

public sealed class OffenderAIControllerTests
{
    // The computer's attackers face −z; their carrier's cone opens behind them, towards +z.
    private static readonly Vector3 behind = new(0f, 0f, 3f);
    /// <summary>
    /// Six units the way an attacker faces, so a mate placed here is outside the carrier's backward
    /// cone and can't be passed to.
    /// </summary>
    private static readonly Vector3 ahead = new(0f, 0f, -6f);

    [Theory]
    [InlineData(1f, 5f)]
    [InlineData(3f, 3f)]
    public void RandomDirection_IsNeverBehindAnchor_AndFixedInSizeWhenBoundsEqual(float min, float max)
    {
        using var f = new DefenceField();
        var offender = f.AddOffender(new Vector3(0f, 0.5f, 0f), o =>
        {
            o.minValue = min;
            o.maxValue = max;
        });
        var anchor = new SceneObject("Anchor") { LocalPosition = new Vector3(4f, 2f, -3f) };
        var sides = new HashSet<float>();

        for (var i = 0; i < 200; i++)
        {
            var p = offender.RandomDirection(anchor);
            var dx = p.X - anchor.Position.X;
            var dz = p.Z - anchor.Position.Z;

            // dz is negated because ahead means −z. With bounds 1 and 5 and the anchor at z −3,
            // each point must have a z between −8 and −4.
            Assert.InRange(-dz, min, max);
            Assert.InRange(MathF.Abs(dx), min, max);
            // The height is the attacker's own 0.5, not the anchor's 2.
            Assert.Equal(0.5f, p.Y);
            sides.Add(MathF.Sign(dx));
            if (min == max)
            {
                Assert.Equal(min, MathF.Abs(dx), 4);
                Assert.Equal(-min, dz, 4);
            }
        }

        // |dx| is at least min, so its sign is −1 or 1 here; two entries mean both sides were
        // drawn within the 200 tries.
        Assert.Equal(2, sides.Count);
    }

    [Fact]
    public void RandomDirectionForward_ReachesFullOrHalfDistanceAheadOfHimself()
    {
        using var f = new DefenceField();
        var offender = f.AddOffender(new Vector3(2f, 0f, 5f), o =>
        {
            o.minValue = 4f;
            o.maxValue = 4f;
        });

        // Equal bounds take the spread out of the draw and leave only the choice between full and
        // half distance: from z 5 he aims at z 1 or z 3, which gives 4 or 2. Rounding folds float
        // noise together so the set holds just those values.
        var forwards = Enumerable.Range(0, 100).Select(_ => MathF.Round(5f - offender.RandomDirectionForward().Z, 3)).ToHashSet();

        Assert.Equal([2f, 4f], forwards.Order());
    }

    [Fact]
    public void BallReceivedAndRemoved_SwapRoutinesAndResetSpeed()
    {
        using var f = new DefenceField();
        var ball = f.AddAIBall(Vector3.Zero);
        var a = f.AddOffender(Vector3.Zero, o => o.minSpeed = 2.5f);
        var b = f.AddOffender(new Vector3(0f, 0f, 2f), o => o.minSpeed = 2.5f);
        f.Activate();
        ball.WarpToCarrier(b.ballCarrier!);
        // Gets a's routine without the ball going, so that the later hand-over has a running
        // routine to replace on both men.
        a.ballCarrier!.StartBot();
        f.Step(10);
        Assert.NotNull(a.withoutBallRoutine);

        // The assertions follow with no step in between, so the swap must happen within the
        // hand-over itself and not on a later frame.
        ball.WarpToCarrier(a.ballCarrier);

        // Reset, then the new routine's first speed step at once: 2.5 + 1 × 0.15.
        Assert.Equal(2.65f, a.navMeshAgent!.Speed, 4);
        Assert.Null(a.withoutBallRoutine);
        Assert.True(a.withBallRoutine!.IsRunning);
        Assert.Null(b.withBallRoutine);
        Assert.True(b.withoutBallRoutine!.IsRunning);
        Assert.Equal(2.65f, b.navMeshAgent!.Speed, 4);
    }

    [Fact]
    public void FreeRunning_KeepsDestination_UntilWithinThreeUnits()
    {
        using var f = new DefenceField();
        var ball = f.AddAIBall(Vector3.Zero);
        var holder = f.AddOffender(new Vector3(0f, 0f, 20f), o =>
        {
            o.minValue = 10f;
            o.maxValue = 10f;
            // Equal speed bounds hold him at 6 units a second, which is 0.12 in a physics step of
            // 0.02 s; the tolerance at the end rests on this.
            o.minSpeed = 6f;
            o.maxSpeed = 6f;
        });
        f.Activate();
        ball.WarpToCarrier(holder.ballCarrier!);
        f.Step(2);
        var agent = holder.navMeshAgent!;
        var first = agent.Destination;
        var lastRemaining = agent.RemainingDistance;

        Assert.True(f.Test.RunUntil(
            () =>
            {
                if (agent.Destination != first)
                {
                    return true;
                }

                // Saved only while the destination is unchanged, because after he re-aims the
                // remaining distance belongs to the new destination.
                lastRemaining = agent.RemainingDistance;
                return false;
            },
            5f));

        // One frame's walk (0.12) may pass between the last look and the check that re-aimed.
        Assert.InRange(lastRemaining, 1f, 3.2f);
    }

    // The shipped chance, and the doubled one a hard level may give him.
    [Theory]
    [InlineData(OffenderAIController.DefaultPassChance, 10, 27)]
    [InlineData(0.6f, 26, 46)]
    public void Pressed_PassesWithHisChancePerCheck_ToMateChosenAtDraw(float chance, int fewest, int most)
    {
        // Each seed gives one draw at the first check. A chance of 0.3 should give about 60 × 0.3
        // = 18 passes and 0.6 about 36, and the allowed ranges leave room on both sides of these.
        const int trials = 60;
        var passedAtFirstCheck = 0;
        for (var seed = 1; seed <= trials; seed++)
        {
            using var f = new DefenceField(seed);
            var ball = f.AddAIBall(Vector3.Zero);
            var holder = f.AddOffender(Vector3.Zero, o => o.passChance = chance);
            var mate = f.AddOffender(behind);
            // The body stands about 2.2 units from the holder, close enough to count as pressure.
            f.AddBody("Defender", new Vector3(2f, 0f, -1f));
            f.Activate();
            ball.WarpToCarrier(holder.ballCarrier!);
            // One step lets the first check run while the mate is still in the cone.
            f.Step();

            // Out of the cone and the range before the pause ends: only a pass drawn at the first check can go.
            Teleport(mate, new Vector3(0f, 0f, -30f));
            f.Test.RunFor(0.3f);

            if (!holder.ballCarrier!.IsCarryingBall())
            {
                // The ball has left the holder but may still be in flight, so wait for a carrier
                // before asking who he is.
                Assert.True(f.Test.RunUntil(() => ball.carrier is not null, 3f));
                Assert.Same(mate.ballCarrier, ball.carrier);
                passedAtFirstCheck++;
            }
        }

        Assert.InRange(passedAtFirstCheck, fewest, most);
    }

    [Fact]
    public void Pressed_WithNoMateInCone_HeadsForNearestMateAndPassesOnceOneIsInFortyFiveDegrees()
    {
        using var f = new DefenceField(3);
        var ball = f.AddAIBall(Vector3.Zero);
        var holder = f.AddOffender(Vector3.Zero, o =>
        {
            // Short runs at 0.5 units a second keep the holder close to the origin, so the
            // distances and angles laid out here still hold after the second that follows.
            o.minValue = 0.4f;
            o.maxValue = 0.4f;
            o.minSpeed = 0.5f;
            o.maxSpeed = 0.5f;
        });
        // Both mates start ahead, where no pass can go: far is about 14.1 units away and near is
        // 6, so there is no doubt which one he should head for.
        var far = f.AddOffender(new Vector3(10f, 0f, -10f));
        var near = f.AddOffender(ahead);
        f.AddBody("Defender", new Vector3(-2f, 0f, 0f));
        f.Activate();
        ball.WarpToCarrier(holder.ballCarrier!);

        f.Step(3);
        Assert.Equal(near.Position.X, holder.navMeshAgent!.Destination.X, 1);
        Assert.Equal(near.Position.Z, holder.navMeshAgent.Destination.Z, 1);
        f.Test.RunFor(1f);
        Assert.True(holder.ballCarrier!.IsCarryingBall());

        // Seen from the origin this is about 7 degrees off straight behind, well inside the 45
        // allowed.
        Teleport(far, new Vector3(0.5f, 0f, 4f));
        // The chance is drawn anew at each check, so the pass may need several; hence a time limit
        // and not a fixed number of steps.
        Assert.True(f.Test.RunUntil(() => !holder.ballCarrier.IsCarryingBall(), 3f));
        Assert.True(f.Test.RunUntil(() => far.ballCarrier!.IsCarryingBall(), 2f));
    }

    [Fact]
    public void GotCaught_StopsRoutinesAndMovesWholeAttackerToCaughtLayer()
    {
        using var f = new DefenceField();
        var ball = f.AddAIBall(Vector3.Zero);
        var holder = f.AddOffender(Vector3.Zero);
        f.AddOffender(behind);
        f.Activate();
        ball.WarpToCarrier(holder.ballCarrier!);
        // The reference is taken before the catch, so the stop can be checked on the routine
        // itself whatever the controller's field holds afterwards.
        var routine = holder.withBallRoutine!;

        holder.ballCarrier!.GotCaught();

        Assert.True(holder.GetGotCaught());
        Assert.False(routine.IsRunning);
        // Checked at three depths, the attacker, his model and the model's first child, so a
        // change that moves only the top object to the layer fails.
        Assert.Equal(DefenceField.CaughtLayer, holder.SceneObject.Layer);
        Assert.Equal(DefenceField.CaughtLayer, holder.modelObj!.Layer);
        Assert.Equal(DefenceField.CaughtLayer, holder.modelObj.Children[0].Layer);
    }

    [Fact]
    public void EndPlay_ZeroesSpeedsLogsAndStopsRunning()
    {
        using var f = new DefenceField();
        var ball = f.AddAIBall(Vector3.Zero);
        var holder = f.AddOffender(Vector3.Zero);
        var mate = f.AddOffender(behind);
        f.Activate();
        ball.WarpToCarrier(holder.ballCarrier!);
        mate.ballCarrier!.StartBot();
        f.Step(10);

        f.Game.RaiseEndPlay();
        f.Test.RunFor(0.2f);

        Assert.All(new[] { holder, mate }, o =>
        {
            Assert.Equal(0f, o.navMeshAgent!.Speed);
            Assert.False(o.modelObj!.GetBehaviour<Animator>()!.GetBool("Run"));
        });
        // Two attackers and two entries.
        Assert.Equal(2, f.Host.Log.Count("AIOffence"));
        Assert.True(f.Host.Log.Contains("AIOffence", LogLevel.Info));
    }

    // A mate without the ball only stands; with his agent off, moving his object is a clean teleport.
    private static void Teleport(OffenderAIController mate, Vector3 position)
    {
        mate.navMeshAgent!.Enabled = false;
        mate.SceneObject.Position = position;
    }
}
