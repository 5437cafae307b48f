/*
 * Checks how a single defender chases: whom or what it aims at, how its speed grows and resets,
 * how it stops, and what its first activation sets up. Each test builds its own DefenceField, adds
 * a ball, carriers and defenders, activates them, starts the chase and steps physics, then reads
 * the agent's destination or speed. Activation has to come before the start call, and targets are
 * set before both. Destinations are compared on X alone, so the tests give ball and carriers
 * different X values to tell which one is being followed.
 */
using System.Numerics;
using Gridiron.Engine.Animation;
using Gridiron.Engine.Logging;

namespace Gridiron.Game.Tests.Defence;

public sealed class DefenderControllerTests
{
    [Fact]
    public void Chase_ReaimsAtCarrierWithoutBallEveryStep_EvenWhilePathPending()
    {
        using var f = new DefenceField();
        var ball = f.AddBall(new Vector3(0f, 0f, 20f));
        var target = f.AddCarrier(new Vector3(5f, 0f, 0f));
        var defender = f.AddDefender(new Vector3(0f, 0f, 10f), ball.SceneObject);
        defender.SetTarget(target);
        f.Activate();
        defender.StartDefender();
        f.Step();

        // A disabled agent never computes its path, so every new destination stays pending.
        defender.navMeshAgent!.Enabled = false;
        // Each value differs from the one before, so a destination left over from an earlier pass
        // cannot satisfy the check. One step per move shows that the defender re-aims at once.
        foreach (var x in new[] { -6f, 7f, 9f })
        {
            target.Position = new Vector3(x, 0f, 0f);
            f.Step();

            // Proves that the case is the intended one: the path is still unfinished, yet the
            // destination below has changed.
            Assert.True(defender.navMeshAgent.PathPending);
            Assert.Equal(x, defender.navMeshAgent.Destination.X, 3);
        }
    }

    [Fact]
    public void Chase_ReaimsAtHolderOnlyOncePathIsReady()
    {
        using var f = new DefenceField();
        var ball = f.AddBall(new Vector3(0f, 0f, 20f));
        var target = f.AddCarrier(new Vector3(5f, 0f, 0f));
        // Makes the target the holder, the one difference in set-up from the test above. For a
        // holder the defender waits for its path before it aims again.
        ball.WarpToCarrier(target);
        var defender = f.AddDefender(new Vector3(0f, 0f, 10f), ball.SceneObject);
        defender.SetTarget(target);
        f.Activate();
        defender.StartDefender();
        // Leaves the agent aimed at X = 5, the value expected to stay while the path is pending.
        f.Step();
        var agent = defender.navMeshAgent!;

        // The last re-aim is still pending while the agent is off, so the holder is not followed.
        agent.Enabled = false;
        Assert.True(agent.PathPending);
        target.Position = new Vector3(-6f, 0f, 0f);
        // Three steps rather than one, so that a defender which re-aims late would also be caught.
        f.Step(3);
        Assert.Equal(5f, agent.Destination.X, 3);

        // With the agent on again the path can finish, and a single step is enough for the
        // defender to turn to the holder's new place at -6.
        agent.Enabled = true;
        f.Step();
        Assert.Equal(-6f, agent.Destination.X, 3);
    }

    [Fact]
    public void Chase_GoesForBall_WhenTargetDestroyedOrHidden()
    {
        using var f = new DefenceField();
        var ball = f.AddBall(new Vector3(3f, 0f, 20f));
        var hidden = f.AddCarrier(new Vector3(5f, 0f, 0f));
        var gone = f.AddCarrier(new Vector3(-5f, 0f, 0f));
        var a = f.AddDefender(new Vector3(0f, 0f, 10f), ball.SceneObject);
        var b = f.AddDefender(new Vector3(4f, 0f, 10f), ball.SceneObject);
        a.SetTarget(hidden);
        b.SetTarget(gone);
        f.Activate();
        // Done after activation but before the start, so both targets were live when assigned and
        // are unusable by the time the chase begins. One is only inactive and the other is
        // destroyed, which are separate conditions.
        hidden.SceneObject.SetActive(false);
        f.Host.Destroy(gone.SceneObject);
        f.Defenders.StartDefenders();

        // Moved after the start, so reaching -7 shows that the ball is followed and not merely
        // aimed at once from its old X of 3.
        ball.Position = new Vector3(-7f, 0f, 25f);
        f.Step(2);

        Assert.All(new[] { a, b }, d => Assert.Equal(-7f, d.navMeshAgent!.Destination.X, 3));
    }

    [Fact]
    public void Chase_GoesForBall_WhenTargetWasTackledButStillLiesOnTheField()
    {
        // A tackled computer attacker stays on the field all play, and the re-deal at his tackle still names him.
        using var f = new DefenceField();
        var ball = f.AddAIBall(new Vector3(3f, 0f, 20f));
        var tackled = f.AddCarrierAI(new Vector3(5f, 0f, 0f));
        var next = f.AddCarrierAI(new Vector3(-5f, 0f, 0f));
        var user = f.AddCarrier(new Vector3(8f, 0f, 0f));
        var userBall = f.AddBall(new Vector3(3f, 0f, 20f));
        var d = f.AddDefender(new Vector3(0f, 0f, 10f), ball.SceneObject, isAI: true);
        var u = f.AddDefender(new Vector3(0f, 0f, 12f), userBall.SceneObject);
        d.SetTargetAI(tackled);
        u.SetTarget(user);
        f.Activate();
        // Only the roster entry goes; both carriers stay active in the scene. The defender
        // therefore has to check the roster, since a test for a live, visible target would still
        // accept them at X = 5 and 8.
        f.CarriersAI.ballCarriers.Remove(tackled);
        f.Carriers.ballCarriers.Remove(user);
        d.StartDefenderAI();
        u.StartDefender();

        ball.Position = new Vector3(-7f, 0f, 25f);
        userBall.Position = new Vector3(-7f, 0f, 25f);
        f.Step(2);

        // Covers both modes: the computer roster still holds another carrier at -5, while the user
        // roster is now empty. Either way the defender goes for the ball at -7, not for a
        // remaining carrier.
        Assert.Equal(-7f, d.navMeshAgent!.Destination.X, 3);
        Assert.Equal(-7f, u.navMeshAgent!.Destination.X, 3);
        Assert.Contains(next, f.CarriersAI.ballCarriers);
    }

    /// <summary>
    /// Each step adds acceleration × 0.15. So 2 + 4 × 0.15 = 2.6, and 2 + 2 × 1.5 = 5; a third step
    /// would give 6.5 and is cut to 6. The last row starts above the maximum and is brought down to
    /// 6 on its first step.
    /// </summary>
    public static TheoryData<float, float, float, int, float> Ramps => new()
    {
        // start speed, acceleration, max speed, steps, expected speed
        { 2f, 1f, 6f, 4, 2.6f },
        { 2f, 10f, 6f, 2, 5f },
        { 2f, 10f, 6f, 3, 6f },
        { 7f, 1f, 6f, 1, 6f },
    };

    [Theory]
    [MemberData(nameof(Ramps))]
    public void Chase_RampsSpeedByAccelerationTimesPointFifteenPerStep_CappedAtMax(
        float start, float acceleration, float max, int steps, float expected)
    {
        using var f = new DefenceField();
        var ball = f.AddBall(new Vector3(0f, 0f, 30f));
        var defender = f.AddDefender(Vector3.Zero, ball.SceneObject, minSpeed: start, maxSpeed: max, acceleration: acceleration);
        f.Activate();
        // Written straight to the agent, so the ramp begins at the row's value, even at 7, which
        // is above the cap.
        defender.navMeshAgent!.Speed = start;

        // The first speed step runs inside the start call, then one per physics step.
        defender.StartDefender();
        // A row with one step runs no physics here and so checks the start call alone.
        f.Step(steps - 1);

        Assert.Equal(expected, defender.navMeshAgent.Speed, 3);
    }

    [Fact]
    public void Pass_ResetsEveryDefenderToMinSpeedTwice_WhenBallLeavesAndArrives()
    {
        using var f = new DefenceField();
        var ball = f.AddBall(Vector3.Zero);
        var passer = f.AddCarrier(Vector3.Zero);
        var receiver = f.AddCarrier(new Vector3(6f, 0f, 0f));
        var defenders = new[]
        {
            f.AddDefender(new Vector3(0f, 0f, 12f), ball.SceneObject, minSpeed: 2f),
            f.AddDefender(new Vector3(5f, 0f, 12f), ball.SceneObject, minSpeed: 3f),
        };
        f.Activate();
        // Done before the handler below is added, so this change of holder is not counted among
        // the two expected ones.
        ball.WarpToCarrier(passer);
        f.Defenders.SetDefenders();
        f.Defenders.StartDefenders();
        // Lets both speeds climb above their minimum; without that, a reset would leave no trace.
        f.Step(5);
        var atChange = new List<float[]>();
        // Takes the speeds inside the event, once as the ball leaves and once as it arrives. Read
        // after the pass, they would already have begun to climb again.
        ball.OnBallChangedCarrier += () => atChange.Add(defenders.Select(d => d.navMeshAgent!.Speed).ToArray());
        Assert.All(defenders, d => Assert.True(d.navMeshAgent!.Speed > d.minSpeed));

        ball.MoveToCarrier(receiver);
        f.Test.RunUntil(() => receiver.IsCarryingBall(), 2f);

        Assert.Equal(2, atChange.Count);
        // The minimums differ, 2 and 3, so this shows that each defender returns to its own value
        // and not to a common one.
        Assert.All(atChange, speeds => Assert.Equal([2f, 3f], speeds));
    }

    [Fact]
    public void EndPlay_StopsChasingDefenderWithinOneStep_AndLogsAndStopsRunning()
    {
        using var f = new DefenceField();
        var ball = f.AddBall(new Vector3(0f, 0f, 30f));
        var defender = f.AddDefender(Vector3.Zero, ball.SceneObject);
        f.Activate();
        defender.StartDefender();
        f.Step(20);
        Assert.True(defender.navMeshAgent!.Speed > 0f);

        f.Game.RaiseEndPlay();
        // The stop is allowed one step to take effect, so the position is noted only after it.
        // Five further steps must then leave it exactly the same, which also rules out a slow
        // glide.
        f.Step();
        var stoppedAt = defender.Position;
        f.Step(5);

        Assert.Equal(0f, defender.navMeshAgent.Speed);
        Assert.Equal(stoppedAt, defender.Position);
        Assert.True(f.Host.Log.Contains("AIDefence", LogLevel.Info));
        Assert.False(defender.animator!.GetBool("Run"));
    }

    /// <summary>
    /// A level of 50 makes the speeds 1.5 times as large, 2 to 3 and 6 to 9, but only with isAI
    /// set; the third row has the same level and keeps 2 and 6. The mode also picks the team: isAI
    /// defenders wear the home model, the others the away model.
    /// </summary>
    [Theory]
    [InlineData(true, 0, DefenceField.HomeName, 2f, 6f)]
    [InlineData(true, 50, DefenceField.HomeName, 3f, 9f)]
    [InlineData(false, 50, DefenceField.AwayName, 2f, 6f)]
    public void FirstActivation_DressesAndScalesByMode(bool isAI, int speedLevel, string team, float min, float max)
    {
        using var f = new DefenceField();
        // Has to be stored before Activate, since the speeds are scaled during the first
        // activation.
        f.Host.Prefs.SetInt("Speed", speedLevel);
        var ball = isAI ? f.AddAIBall(Vector3.Zero).SceneObject : f.AddBall(Vector3.Zero).SceneObject;
        var defender = f.AddDefender(Vector3.Zero, ball, isAI, minSpeed: 2f, maxSpeed: 6f);

        f.Activate();

        Assert.Equal(team + " Model", defender.modelObj!.Name);
        Assert.Same(defender.SceneObject, defender.modelObj.Parent);
        Assert.True(defender.modelObj.GetBehaviour<Animator>()!.GetBool("Run"));
        Assert.NotNull(defender.vFXController);
        Assert.Equal(min, defender.minSpeed, 4);
        Assert.Equal(max, defender.maxSpeed, 4);
    }
}
