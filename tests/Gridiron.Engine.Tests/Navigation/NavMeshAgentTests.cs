/*
 * Drives a NavMeshAgent through a real GameHost and checks where it ends up, how fast it goes and
 * what it reports of its path. xUnit builds a new instance per test, so each test has its own
 * host: the constructor lays a flat mesh from x -20 to 20 and z 0 to 100, and Dispose ends the
 * host. Tests place an agent with Spawn, or build the object by hand when it also needs a body,
 * then set a destination and call Steps to let time pass. Paths are found during a step, so checks
 * on movement come after Steps.
 */
using System.Numerics;
using Gridiron.Engine.Navigation;
using Gridiron.Engine.Physics;
using Gridiron.Engine.Scene;

namespace Gridiron.Engine.Tests.Navigation;

public sealed class NavMeshAgentTests : IDisposable
{
    internal const float Step = 0.02f;
    private readonly GameHost host = new(new GameHostOptions { RethrowExceptions = true, FixedDeltaTime = Step });

    public NavMeshAgentTests() => host.NavMesh = NavMesh.Rectangle(new Vector3(-20, 0, 0), new Vector3(20, 0, 100), 4, 10);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The settings go to AddBehaviour ahead of Instantiate, so they are in place before the
    /// agent's first step.
    /// </summary>
    private NavMeshAgent Spawn(Vector3 at, Action<NavMeshAgent>? configure = null)
    {
        var o = new SceneObject("runner");
        o.AddBehaviour(new NavMeshAgent(), configure);
        host.Instantiate(o, at);
        return o.GetBehaviour<NavMeshAgent>()!;
    }

    /// <summary>
    /// A frame here lasts exactly FixedDeltaTime, so n frames stand for n physics steps and n ×
    /// 0.02 s: Steps(50) is one second.
    /// </summary>
    private void Steps(int n)
    {
        for (var i = 0; i < n; i++)
        {
            host.RunFrame(Step);
        }
    }

    [Fact]
    public void PathPending_StaysTrueUntilNextPhysicsStep_WhenDestinationIsSet()
    {
        var agent = Spawn(new Vector3(0, 0, 5));
        Steps(1);

        Assert.True(agent.SetDestination(new Vector3(0, 0, 50)));
        Assert.True(agent.PathPending);
        Assert.False(agent.HasPath);

        Steps(1);

        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);

        // A new request keeps the old path readable until the step replaces it.
        agent.Destination = new Vector3(10, 0, 20);
        Assert.True(agent.PathPending);
        Assert.True(agent.HasPath);
        // One step along the old 45-unit path leaves just under 45. The new target is only about
        // 18 away, so the range proves that the old path is still the one measured.
        Assert.InRange(agent.RemainingDistance, 44f, 45f);
    }

    [Fact]
    public void Agent_ReachesDestinationAtItsSpeed_AndStopsThere()
    {
        var agent = Spawn(new Vector3(0, 0, 5), a => { a.Speed = 5f; a.Acceleration = 1000f; });
        agent.SetDestination(new Vector3(0, 0, 25));

        // One second at 5 units/s leads from z 5 to about 10, with 15 left. A step covers 0.1, so
        // the bound of 9.8 allows for two steps without movement.
        Steps(50);

        Assert.InRange(agent.SceneObject.Position.Z, 9.8f, 10.01f);
        Assert.Equal(5f, agent.Velocity.Length(), 2);
        Assert.InRange(agent.RemainingDistance, 14.9f, 15.2f);

        // Four more seconds would cover 20 units where 15 remain, so the agent must end on the
        // target without overshooting. The path outlives the arrival.
        Steps(200);

        Assert.Equal(new Vector3(0, 0, 25), agent.SceneObject.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(0f, agent.RemainingDistance, 4);
        Assert.True(agent.HasPath);
    }

    [Fact]
    public void Agent_RampsUpByItsAcceleration()
    {
        var agent = Spawn(new Vector3(0, 0, 5), a => { a.Speed = 20f; a.Acceleration = 4f; });
        agent.SetDestination(new Vector3(0, 0, 95));

        // The speed gains 0.08 per step. Over 50 steps that adds up to 2.04 units if speed is
        // updated before position and 1.96 if after; the range below takes either.
        Steps(50);

        // Half of a·t² after one second, give or take the step's rounding.
        Assert.InRange(agent.SceneObject.Position.Z - 5f, 1.95f, 2.1f);
        Assert.Equal(4f, agent.Velocity.Length(), 2);
    }

    [Fact]
    public void Agent_StandsStill_WhenSpeedIsZero_AndStopsWithinAStep_WhenSpeedDropsToZero()
    {
        var agent = Spawn(new Vector3(0, 0, 5), a => a.Speed = 0f);
        agent.SetDestination(new Vector3(0, 0, 50));
        Steps(20);
        Assert.Equal(new Vector3(0, 0, 5), agent.SceneObject.Position);

        agent.Speed = 6f;
        // 1000 × 0.02 s allows a change of 20 per step, so the agent reaches 6 at once.
        agent.Acceleration = 1000f;
        Steps(20);
        Assert.True(agent.SceneObject.Position.Z > 6f);

        agent.Speed = 0f;
        // The reference position is read after this step, so the step itself may still move the
        // agent; the ten that follow may not.
        Steps(1);
        var stopped = agent.SceneObject.Position;
        Steps(10);

        Assert.Equal(stopped, agent.SceneObject.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void Agent_StopsShortOfDestination_ByItsStoppingDistance()
    {
        var agent = Spawn(new Vector3(0, 0, 5), a => { a.Speed = 8f; a.StoppingDistance = 2f; });
        agent.SetDestination(new Vector3(0, 0, 15));

        // The remaining distance is measured to the destination itself, so at rest it equals the
        // stopping distance, not zero.
        Steps(300);

        Assert.Equal(13f, agent.SceneObject.Position.Z, 2);
        Assert.Equal(2f, agent.RemainingDistance, 2);
    }

    [Fact]
    public void Agent_TurnsTowardsItsWay_AtItsAngularSpeed()
    {
        var agent = Spawn(new Vector3(0, 0, 50), a => { a.AngularSpeed = 90f; a.Speed = 1f; });
        // The target lies due +x, a 90° turn that takes a full second, so 25 steps catch the agent
        // midway.
        agent.SetDestination(new Vector3(30, 0, 50));

        Steps(25);

        // Half a second at 90°/s: 45° from +z towards +x.
        var f = agent.SceneObject.Forward;
        Assert.Equal(45f, MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg, 1);
    }

    [Fact]
    public void SetDestination_IsRefusedAndKeepsThePath_WhenTargetIsNotFiniteOrThereIsNoMesh()
    {
        var agent = Spawn(new Vector3(0, 0, 5));
        agent.SetDestination(new Vector3(0, 0, 30));
        // Lets the first request settle, so that a pending path seen below could only come from
        // the refused one.
        Steps(1);

        Assert.False(agent.SetDestination(new Vector3(float.PositiveInfinity)));
        Assert.False(agent.PathPending);
        Assert.Equal(new Vector3(0, 0, 30), agent.Destination);

        host.NavMesh = null;
        Assert.False(agent.SetDestination(new Vector3(0, 0, 40)));
        Assert.True(agent.HasPath);
    }

    [Fact]
    public void Agent_WalksToNearestMeshPoint_WhenDestinationIsOffTheMesh()
    {
        var agent = Spawn(new Vector3(0, 0, 5), a => { a.Speed = 10f; a.Radius = 0f; });
        // The nearest mesh point is (20, 0, 10), on the edge, about 20.6 units from the start.
        agent.SetDestination(new Vector3(35, 0, 10));

        Steps(300);

        Assert.Equal(20f, agent.SceneObject.Position.X, 2);
        Assert.Equal(10f, agent.SceneObject.Position.Z, 2);
    }

    [Fact]
    public void ResetPathAndWarp_DropThePath()
    {
        var agent = Spawn(new Vector3(0, 0, 5), a => a.Speed = 5f);
        agent.SetDestination(new Vector3(0, 0, 50));
        Steps(10);

        agent.ResetPath();
        // Read with no step in between, so any glide left over after the reset would show.
        var at = agent.SceneObject.Position;
        Steps(10);
        Assert.False(agent.HasPath);
        Assert.Equal(at, agent.SceneObject.Position);

        // The target is brought onto the mesh: x 50 becomes the edge at 20, and height 3 becomes
        // 0.
        Assert.True(agent.Warp(new Vector3(50, 3, 60)));
        Assert.Equal(new Vector3(20, 0, 60), agent.SceneObject.Position);
        Assert.False(agent.HasPath);
    }

    [Fact]
    public void Agent_MovesItsBody_SoAWallStillBlocksIt()
    {
        var wall = new SceneObject("wall");
        // The box spans the mesh's whole width and fills z 19.5 to 20.5, so the 0.5 sphere touches
        // it at z 19. Unblocked, the last 200 steps would carry the runner 24 units on.
        wall.AddBehaviour(new BoxCollider(), c => c.Size = new Vector3(40, 4, 1));
        host.Instantiate(wall, new Vector3(0, 1, 20));
        var o = new SceneObject("runner");
        o.AddBehaviour(new Rigidbody(), b => { b.UseGravity = false; b.Upright = true; });
        o.AddBehaviour(new SphereCollider(), c => { c.Radius = 0.5f; c.Center = new Vector3(0, 1, 0); });
        var agent = o.AddBehaviour(new NavMeshAgent(), a => { a.Speed = 6f; a.Acceleration = 1000f; });
        host.Instantiate(o, new Vector3(0, 0, 5));

        // The mesh knows nothing of the wall: only the body's contact can stop the runner.
        agent.SetDestination(new Vector3(0, 0, 40));
        Steps(50);
        Assert.InRange(o.Position.Z, 9.5f, 11.5f);

        Steps(200);
        Assert.InRange(o.Position.Z, 18f, 19.6f);
    }

    [Fact]
    public void Warp_LandsABodyOnceAtTheNewPlace_ThenItWalksOn()
    {
        var o = new SceneObject("runner");
        o.AddBehaviour(new Rigidbody(), b => { b.UseGravity = false; b.Upright = true; });
        o.AddBehaviour(new SphereCollider(), c => { c.Radius = 0.5f; c.Center = new Vector3(0, 1, 0); });
        var agent = o.AddBehaviour(new NavMeshAgent(), a => { a.Speed = 5f; a.Acceleration = 1000f; });
        host.Instantiate(o, new Vector3(0, 0, 5));
        Steps(5);

        Assert.True(agent.Warp(new Vector3(10, 0, 50)));
        // Has to follow Warp, which drops the path. Two steps at 5 units/s add at most 0.2, hence
        // the upper bound of 50.21.
        agent.SetDestination(new Vector3(10, 0, 90));
        Steps(2);

        Assert.Equal(10f, o.Position.X, 2);
        Assert.InRange(o.Position.Z, 50f, 50.21f);
    }

    [Fact]
    public void Agent_LeavesAKinematicBodyStill()
    {
        var o = new SceneObject("ragdoll");
        var body = o.AddBehaviour(new Rigidbody(), b => { b.UseGravity = false; b.IsKinematic = true; });
        o.AddBehaviour(new SphereCollider());
        var agent = o.AddBehaviour(new NavMeshAgent(), a => a.Speed = 6f);
        host.Instantiate(o, new Vector3(0, 0, 5));
        // The path is still found for a kinematic body; only the movement is withheld, which would
        // be 2.4 units in 20 steps.
        agent.SetDestination(new Vector3(0, 0, 40));

        Steps(20);

        Assert.Equal(new Vector3(0, 0, 5), o.Position);
        Assert.True(agent.HasPath);
        Assert.Equal(Vector3.Zero, body.Velocity);
    }
}
