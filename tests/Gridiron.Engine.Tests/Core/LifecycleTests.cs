/*
 * Checks how a GameHost drives scene objects through creation, first activation, physics steps,
 * updates, scene changes, failing hooks and destruction, and how poses and activity pass from
 * parent to child. Where order matters, the tests put recording behaviours on objects, give them
 * one shared list, advance time by hand with RunFrame and compare the list with an exact sequence.
 * Clearing that list between phases keeps setup entries out of the comparison. The two Transform
 * tests need no host: they build small object trees and compare the poses SceneObject reports with
 * expected ones.
 */
using System.Numerics;
using Gridiron.Engine.Scene;

namespace Gridiron.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Creation hooks run inside Instantiate, parent before child and behaviours in the order they
    /// were added, while start hooks wait for the next frame. The plain entry added between the two
    /// calls marks the gap in which a spawner can still set references. A frame of 0.02 s holds one
    /// physics step, so each probe gets one fixed entry before the updates.
    /// </summary>
    [Fact]
    public void Instantiate_RunsCreationInsideTheCopy_AndFirstActivationBeforeTheFirstStep()
    {
        using var host = TestHosts.Make();
        var journal = new List<string>();
        var root = new SceneObject("root");
        root.AddBehaviour(new Probe { Journal = journal, Label = "root" });
        var child = new SceneObject("child");
        child.SetParent(root);
        child.AddBehaviour(new Probe { Journal = journal, Label = "child.a" });
        child.AddBehaviour(new Probe { Journal = journal, Label = "child.b" });

        host.Instantiate(root, new Vector3(1, 0, 2));
        journal.Add("spawner wires references");
        host.RunFrame(0.02f);

        Assert.Equal(
            ["root.create", "child.a.create", "child.b.create", "spawner wires references",
             "root.start", "child.a.start", "child.b.start",
             "root.fixed", "child.a.fixed", "child.b.fixed",
             "root.update", "child.a.update", "child.b.update"],
            journal);
        // The child was never moved away from the root's origin, so it must land on the root's
        // spawn position.
        Assert.Equal(new Vector3(1, 0, 2), child.Position);
    }

    [Fact]
    public void AfterPhysicsStep_RunsOncePerStepAfterTheWorldStepAndItsRoutines()
    {
        using var host = TestHosts.Make();
        var journal = new List<string>();
        var o = new SceneObject("faller");
        var body = o.AddBehaviour(new Gridiron.Engine.Physics.Rigidbody { Mass = 1f, UseGravity = true });
        o.AddBehaviour(new Gridiron.Engine.Physics.SphereCollider { Radius = 0.5f });
        var watcher = o.AddBehaviour(new StepWatcher { Journal = journal, Body = body });
        host.Instantiate(o, new Vector3(0, 10, 0));

        // The body is built at its first step and falls from the next.
        host.RunFrame(0.02f);
        // StartRoutine runs the body up to its first yield at once, so the routine is already
        // waiting when the next step comes. The clear then drops the first frame's entries, in
        // which the body has not yet begun to fall.
        watcher.StartRoutine(StepRoutine(journal));
        journal.Clear();

        // Two steps in one frame: each step's hook comes after its own world step and routine, before the frame's update.
        host.RunFrame(0.04f);

        Assert.Equal(["fixed", "routine", "after moved", "fixed", "routine", "after moved", "update"], journal);
    }

    /// <summary>
    /// Waits before it writes, so starting it adds no entry and each later entry stands for one
    /// physics step.
    /// </summary>
    private static IEnumerator<Gridiron.Engine.Routines.Wait> StepRoutine(List<string> journal)
    {
        while (true)
        {
            yield return Gridiron.Engine.Routines.Wait.NextPhysicsStep;
            journal.Add("routine");
        }
    }

    /// <summary>
    /// Tells from the height whether the physics world moved the object between the two step hooks.
    /// FixedUpdate stores the height before the step and AfterPhysicsStep compares against it, so
    /// "after moved" needs a falling object; an equal or greater height reads as "after still".
    /// </summary>
    private sealed class StepWatcher : Behaviour, IFixedUpdate, IAfterPhysicsStep, IUpdate
    {
        private float heightBefore;

        public List<string> Journal { get; init; } = [];

        public Gridiron.Engine.Physics.Rigidbody? Body { get; init; }

        public void FixedUpdate()
        {
            heightBefore = SceneObject.Position.Y;
            Journal.Add("fixed");
        }

        public void AfterPhysicsStep() => Journal.Add(SceneObject.Position.Y < heightBefore ? "after moved" : "after still");

        public void Update() => Journal.Add("update");
    }

    /// <summary>
    /// An inactive object still gets its creation hook, but start, fixed and update wait until it
    /// is active. The frame lengths matter: 0.05 s uses up two steps of 0.02 s and leaves 0.01 s,
    /// and 0.001 s more makes 0.011 s, too little for another step. That is why the second list has
    /// a start and an update but no fixed entry.
    /// </summary>
    [Fact]
    public void FirstActivation_WaitsUntilTheObjectIsActive()
    {
        using var host = TestHosts.Make();
        var journal = new List<string>();
        var o = new SceneObject("hidden");
        o.AddBehaviour(new Probe { Journal = journal });
        o.SetActive(false);
        host.Instantiate(o, Vector3.Zero);
        host.RunFrame(0.05f);
        Assert.Equal(["probe.create"], journal);

        o.SetActive(true);
        host.RunFrame(0.001f);
        Assert.Equal(["probe.create", "probe.start", "probe.update"], journal);
    }

    /// <summary>
    /// Destruction takes effect inside the Destroy call: the hooks have run, the routine has ended
    /// and the objects read as not alive before another frame starts. The extra frame at the end
    /// shows that no hook reaches them afterwards.
    /// </summary>
    [Fact]
    public void Destroy_RunsHooksChildrenFirst_EndsRoutines_AndReadsAsNone()
    {
        using var host = TestHosts.Make();
        var journal = new List<string>();
        var root = new SceneObject("root");
        var rootProbe = root.AddBehaviour(new Probe { Journal = journal, Label = "root" });
        var child = new SceneObject("child");
        child.SetParent(root);
        child.AddBehaviour(new Probe { Journal = journal, Label = "child" });
        host.Instantiate(root, Vector3.Zero);
        host.RunFrame(0.02f);

        var finallyRan = false;
        // The first step taken here suspends the body inside its try block. Without it the finally
        // block could not run, because ending an iterator that was never advanced skips it.
        var routine = rootProbe.StartRoutine(Body());
        journal.Clear();
        host.Destroy(root);

        Assert.Equal(["child.destroy", "root.destroy"], journal);
        Assert.False(routine.IsRunning);
        Assert.True(finallyRan);
        Assert.False(root.IsAlive());
        Assert.False(child.IsAlive());
        Assert.False(rootProbe.IsAlive());
        host.RunFrame(0.02f);
        Assert.Equal(["child.destroy", "root.destroy"], journal);
        Assert.Empty(host.Roots);

        IEnumerator<Gridiron.Engine.Routines.Wait> Body()
        {
            try
            {
                while (true)
                {
                    yield return Gridiron.Engine.Routines.Wait.NextFrame;
                }
            }
            finally
            {
                finallyRan = true;
            }
        }
    }

    /// <summary>
    /// LoadScene only records a request. The old scene still gets its fixed and update hooks in the
    /// next frame, and the change follows them: old objects are destroyed, all new ones are
    /// created, then all are started. The new scene's first update belongs to a later frame, so it
    /// is missing from the list.
    /// </summary>
    [Fact]
    public void LoadScene_IsAppliedAtTheEndOfTheFrame_DestroyingTheOldSceneAndBuildingAndStartingInOrder()
    {
        using var host = TestHosts.Make();
        var journal = new List<string>();
        // The builder makes its objects when the scene is loaded, not when it is registered, so no
        // create entry appears before then.
        host.RegisterScene(0, h => h.Add(Make("menu")));
        host.RegisterScene(1, h =>
        {
            h.Add(Make("play manager"));
            h.Add(Make("side manager"));
        });
        // Loads at once, unlike LoadScene, so the menu is in place for the frame that follows.
        host.LoadSceneNow(0);
        host.RunFrame(0.02f);
        journal.Clear();

        host.LoadScene(1);
        Assert.Equal(0, host.ActiveScene);
        host.RunFrame(0.02f);

        Assert.Equal(1, host.ActiveScene);
        Assert.Equal(["menu.fixed", "menu.update", "menu.destroy", "play manager.create", "side manager.create", "play manager.start", "side manager.start"], journal);
        Assert.Equal(["play manager", "side manager"], host.Roots.Select(r => r.Name));

        SceneObject Make(string name)
        {
            var o = new SceneObject(name);
            o.AddBehaviour(new Probe { Journal = journal, Label = name });
            return o;
        }
    }

    /// <summary>
    /// The claim is reached through the behaviour type, with one holder at a time. A second
    /// claimant is refused and leaves the holder unchanged; destroying the holder's object empties
    /// the slot, after which the refused behaviour can claim it.
    /// </summary>
    [Fact]
    public void SceneInstance_IsClaimedOnce_AndFreedWhenItsObjectIsDestroyed()
    {
        using var host = TestHosts.Make();
        var (first, a) = host.Spawn("a", new RoutineHost());
        var (_, b) = host.Spawn("b", new RoutineHost());

        Assert.True(SceneInstance<RoutineHost>.TryClaim(a));
        Assert.False(SceneInstance<RoutineHost>.TryClaim(b));
        Assert.Same(a, SceneInstance<RoutineHost>.Value);

        host.Destroy(first);
        Assert.Null(SceneInstance<RoutineHost>.Value);
        Assert.True(SceneInstance<RoutineHost>.TryClaim(b));
    }

    [Fact]
    public void BehaviourException_IsLoggedWithTheObjectName_AndDisablesOnlyThatBehaviour()
    {
        // Built directly because TestHosts.Make sets RethrowExceptions, which would carry the
        // exception out to the test instead of leaving it to the log.
        using var host = new GameHost(new GameHostOptions { CaptureLog = true });
        var o = new SceneObject("kicker");
        var bad = o.AddBehaviour(new Probe { OnCreateAction = _ => { } });
        // Keeps its own list, since no shared one is handed in, so clearing the other probe's list
        // reference does not touch it.
        var good = o.AddBehaviour(new Probe { Label = "good" });
        host.Instantiate(o, Vector3.Zero);
        // The list has to be valid until here, as OnCreate writes to it during Instantiate. The
        // hook that then fails is OnStart, in the next frame.
        bad.Journal = null!; // the next hook throws

        host.RunFrame(0.02f);

        Assert.False(bad.Enabled);
        Assert.True(good.Enabled);
        Assert.Contains(host.Log.Entries, e => e.Level == Logging.LogLevel.Error && e.Message.Contains("'kicker'", StringComparison.Ordinal));
        Assert.Contains("good.update", good.Journal);
    }

    /// <summary>
    /// The local offset is scaled, then rotated, then moved: (0, 0, 1) doubles to (0, 0, 2), a yaw
    /// of 90 degrees turns +Z into +X and gives (2, 0, 0), and the parent's position makes it (3,
    /// 0, 0).
    /// </summary>
    [Fact]
    public void Transform_ChildFollowsParentRotationAndScale()
    {
        var parent = new SceneObject("p") { LocalPosition = new Vector3(1, 0, 0), LocalRotation = MathUtil.Yaw(90), LocalScale = new Vector3(2) };
        var child = new SceneObject("c") { LocalPosition = new Vector3(0, 0, 1) };
        child.SetParent(parent, keepWorld: false);

        AssertNear(new Vector3(3, 0, 0), child.Position);
        // Setting the world position runs the same chain backwards: (1, 0, -2) less the parent's
        // position is (0, 0, -2), which turns back to (2, 0, 0) and halves to (1, 0, 0).
        child.Position = new Vector3(1, 0, -2);
        AssertNear(new Vector3(1, 0, 0), child.LocalPosition);
        AssertNear(Vector3.UnitX, parent.Forward);

        static void AssertNear(Vector3 expected, Vector3 actual) =>
            Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Transform_KeptWorldPose_FollowsEveryChangeAboveIt()
    {
        var top = new SceneObject("top") { LocalPosition = new Vector3(1, 2, 3) };
        var mid = new SceneObject("mid") { LocalPosition = new Vector3(0, 1, 0), LocalScale = new Vector3(2) };
        var leaf = new SceneObject("leaf") { LocalPosition = new Vector3(0, 0, 1) };
        mid.SetParent(top, keepWorld: false);
        leaf.SetParent(mid, keepWorld: false);
        var other = new SceneObject("other") { LocalPosition = new Vector3(-5, 0, 0), LocalRotation = MathUtil.Yaw(180) };

        // Each change is made after the leaf's pose was read (and kept); the leaf must read what a fresh walk gives.
        var changes = new (string What, Action Change)[]
        {
            ("top moved", () => top.LocalPosition = new Vector3(4, 0, 0)),
            ("top turned", () => top.LocalRotation = MathUtil.Yaw(90)),
            ("top posed at once", () => top.SetLocalPose(new Vector3(-2, 1, 0), MathUtil.Yaw(45))),
            ("mid scaled", () => mid.LocalScale = new Vector3(3, 1, 1)),
            ("mid moved in world space", () => mid.Position = new Vector3(0, 5, 0)),
            ("mid reparented", () => mid.SetParent(other, keepWorld: false)),
            ("mid made a root", () => mid.SetParent(null, keepWorld: false)),
        };
        // The changes build on each other, so their order is part of the test: the last two, for
        // instance, move a mid that has already been scaled and placed in world space.
        foreach (var (what, change) in changes)
        {
            // Reading the pose first makes the leaf keep it. Without these reads a kept pose that
            // is not renewed after a change could go unnoticed.
            _ = leaf.Position;
            _ = leaf.Rotation;
            change();
            Assert.True(Vector3.Distance(Walk(leaf), leaf.Position) < 1e-5f, $"{what}: expected {Walk(leaf)}, got {leaf.Position}");
        }

        // An object counts as active only while it and its ancestors are. Here the leaf is
        // switched off by its parent, then by its grandparent while the parent is on, and becomes
        // active again by moving under another root.
        Assert.True(leaf.ActiveInHierarchy);
        mid.SetActive(false);
        Assert.False(leaf.ActiveInHierarchy);
        mid.SetParent(top, keepWorld: false);
        mid.SetActive(true);
        top.SetActive(false);
        Assert.False(leaf.ActiveInHierarchy);
        leaf.SetParent(other, keepWorld: true);
        Assert.True(leaf.ActiveInHierarchy);

        // The world position the parents give, walked afresh.
        static Vector3 Walk(SceneObject o)
        {
            var p = o.LocalPosition;
            for (var a = o.Parent; a is not null; a = a.Parent)
            {
                // Scale, rotation and position apply in that order at each level. With the
                // starting values the leaf goes from (0, 0, 1) to (0, 1, 2) under mid and to (1,
                // 3, 5) under top.
                p = a.LocalPosition + Vector3.Transform(p * a.LocalScale, a.LocalRotation);
            }

            return p;
        }
    }
}
