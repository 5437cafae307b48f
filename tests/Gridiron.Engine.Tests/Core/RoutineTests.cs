/*
 * Starts routines on a RoutineHost spawned in a test host, steps the host with hand-picked frame
 * lengths and counts how far each body got. The bodies are local iterators that share counters
 * with their test, so a count tells which waits were resumed and when. StartRoutine runs a body up
 * to its first yield, and RunFrame or a physics step inside it carries it on from there. Stopping
 * a routine, or all of an owner's, ends it for good. The last test starts no routine and checks
 * only how a frame shares out a long stall between real time, game time and physics steps.
 */
using Gridiron.Engine.Routines;

namespace Gridiron.Engine.Tests.Core;

public class RoutineTests
{
    [Fact]
    public void StartRoutine_RunsTheFirstStepInsideTheCall()
    {
        using var host = TestHosts.Make();
        var (_, owner) = host.Spawn("owner", new RoutineHost());
        var steps = 0;
        owner.StartRoutine(Body());
        Assert.Equal(1, steps);

        IEnumerator<Wait> Body()
        {
            steps++;
            yield return Wait.NextFrame;
            // Not reached here: no frame follows the start, so a count of 2 would mean that the
            // call ran past the first wait.
            steps++;
        }
    }

    // A frame of 0.1 s owes five steps; the second stops time (as the match clock running out does): the frame runs
    // no more, and nothing is left owed for when time runs again.
    [Fact]
    public void PhysicsSteps_StopWithinTheFrame_WhenAStepSetsTheTimeScaleToZero()
    {
        using var host = TestHosts.Make();
        var (_, owner) = host.Spawn("owner", new RoutineHost());
        host.RunFrame(0f);
        var steps = 0;
        owner.StartRoutine(Body());
        // At 0.02 s a step, 0.1 s owes five. The body sets the scale to zero on its second, so the
        // other three must be dropped.
        host.RunFrame(0.1f);
        Assert.Equal(2, steps);

        host.Time.TimeScale = 1f;
        // Half a step long, so it owes no step of its own. A third count here could only come from
        // the three dropped ones having been kept.
        host.RunFrame(0.01f);
        Assert.Equal(2, steps);

        IEnumerator<Wait> Body()
        {
            while (true)
            {
                yield return Wait.NextPhysicsStep;
                if (++steps == 2)
                {
                    host.Time.TimeScale = 0f;
                }
            }
        }
    }

    // Each row: the wait, the time scale, the frame length; the expected real time of the second step.
    public static TheoryData<string, float, float, double?> Waits => new()
    {
        { "game 0.5", 1f, 1f / 60f, 0.5 },
        { "game 0.5", 1f, 1f / 30f, 0.5 },
        { "game 0.5", 1f, 1f / 240f, 0.5 },
        { "game 0.5", 0f, 1f / 60f, null },
        { "game 0.5", 0.5f, 1f / 60f, 1.0 },
        { "real 0.66", 1f, 1f / 60f, 0.66 },
        { "real 0.66", 0f, 1f / 60f, 0.66 },
        { "real 0.66", 0f, 1f / 240f, 0.66 },
        { "step", 1f, 1f / 240f, 0.02 },
        { "step", 1f, 1f / 30f, 1f / 30f },
        { "step", 0f, 1f / 60f, null },
        { "frame", 0f, 1f / 60f, 1f / 60f },
    };

    /// <summary>
    /// Game waits stretch with the time scale: 0.5 s at scale 0.5 takes 1.0 s of real time, and at
    /// scale 0 it never ends. Real waits ignore the scale. A physics step comes only as part of a
    /// frame, so at 1/240 s the 0.02 s step falls in the fifth frame (about 0.0208 s), while at
    /// 1/30 s it already falls in the first, which is why that row expects the frame's length.
    /// </summary>
    [Theory]
    [MemberData(nameof(Waits))]
    public void Wait_ResumesInItsOwnClock(string wait, float timeScale, float frameTime, double? expectedRealTime)
    {
        using var host = TestHosts.Make();
        host.Time.TimeScale = timeScale;
        var (_, owner) = host.Spawn("owner", new RoutineHost());
        double? resumedAt = null;
        host.RunFrame(0f);
        owner.StartRoutine(Body());
        // The limit of two real seconds ends the loop for the rows that must never resume. It has
        // to stay above the longest expected wait, 1.0 s, plus one frame.
        while (host.Time.RealTime < 2.0 && resumedAt is null)
        {
            host.RunFrame(frameTime);
        }

        if (expectedRealTime is null)
        {
            Assert.Null(resumedAt);
        }
        else
        {
            Assert.NotNull(resumedAt);

            // Resumption happens on the first frame at or after the due time.
            Assert.InRange(resumedAt!.Value, expectedRealTime.Value - 1e-6, expectedRealTime.Value + frameTime + 1e-6);
        }

        IEnumerator<Wait> Body()
        {
            // These names must match the ones in the rows of Waits; whatever matches none of the
            // first three waits for the next frame.
            yield return wait switch
            {
                "game 0.5" => Wait.Seconds(0.5f),
                "real 0.66" => Wait.RealSeconds(0.66f),
                "step" => Wait.NextPhysicsStep,
                _ => Wait.NextFrame,
            };
            resumedAt = host.Time.RealTime;
        }
    }

    [Fact]
    public void PhysicsStepWait_ResumesOncePerStep_AtAnyFrameRate()
    {
        using var host = TestHosts.Make();
        var (_, owner) = host.Spawn("owner", new RoutineHost());
        var steps = 0;
        owner.StartRoutine(Body());
        for (var i = 0; i < 60; i++)
        {
            host.RunFrame(1f / 60f);
        }

        // One second of play at 0.02 s per step: 50 steps, plus the first step run at once.
        Assert.Equal(51, steps);
        // One less than the body's count, because the run inside StartRoutine belongs to no
        // physics step.
        Assert.Equal(50, host.Time.PhysicsStepCount);

        IEnumerator<Wait> Body()
        {
            while (true)
            {
                // Counted before the wait, so the start itself adds one.
                steps++;
                yield return Wait.NextPhysicsStep;
            }
        }
    }

    [Fact]
    public void Routine_CanStopItselfFromInsideItsStep()
    {
        using var host = TestHosts.Make();
        var (_, owner) = host.Spawn("owner", new RoutineHost());
        Routine? self = null;
        var steps = 0;
        // The first step runs before this assignment, while self is still null. The body therefore
        // stops itself only on its second step, in the first frame.
        self = owner.StartRoutine(Body());
        host.RunFrame(0.02f);
        host.RunFrame(0.02f);
        host.RunFrame(0.02f);

        Assert.Equal(2, steps);
        Assert.False(self.IsRunning);

        IEnumerator<Wait> Body()
        {
            while (true)
            {
                steps++;
                if (steps == 2)
                {
                    // Stop returns to the body, which goes on to its next yield and is not resumed
                    // from there; the two later frames leave the count at 2.
                    self!.Stop();
                }

                yield return Wait.NextFrame;
            }
        }
    }

    [Fact]
    public void StoppedRoutine_NeverResumes_AndStopAllEndsEveryRoutineOfTheOwner()
    {
        using var host = TestHosts.Make();
        var (_, owner) = host.Spawn("owner", new RoutineHost());
        var count = 0;
        var a = owner.StartRoutine(Loop());
        var b = owner.StartRoutine(Loop());
        a.Stop();
        host.RunFrame(0.02f);
        // Two from the starts, one from b in the frame; a was stopped before it and adds nothing.
        Assert.Equal(3, count);
        owner.StopAllRoutines();
        host.RunFrame(0.02f);
        Assert.Equal(3, count);
        Assert.False(b.IsRunning);

        IEnumerator<Wait> Loop()
        {
            while (true)
            {
                count++;
                yield return Wait.NextFrame;
            }
        }
    }

    [Fact]
    public void StopAll_EndsEveryRoutineStillRunning_NewestFirst_WhateverEndedBefore_AndWhenOneStopsAnother()
    {
        using var host = TestHosts.Make();
        var (_, owner) = host.Spawn("owner", new RoutineHost());
        var ended = new List<string>();
        var routines = new Dictionary<string, Routine>();
        foreach (var name in new[] { "a", "b", "c", "d", "e", "f" })
        {
            routines[name] = owner.StartRoutine(Loop(name));
        }

        // Taken off the owner's chain at its start, in the middle and at its end.
        routines["a"].Stop();
        routines["c"].Stop();
        routines["f"].Stop();
        // The three stops above ran their finally blocks and added a, c and f. Clearing leaves
        // only what StopAllRoutines ends.
        ended.Clear();
        owner.StopAllRoutines();

        // e's finally stops b: b still ends once, and d, which lies between them, too.
        Assert.Equal(["e", "b", "d"], ended);
        Assert.All(routines.Values, r => Assert.False(r.IsRunning));
        // The owner must still take and end new routines after a stop that changed its chain
        // midway. The longer list below also shows that none of the earlier ones ends a second
        // time.
        var late = owner.StartRoutine(Loop("late"));
        Assert.True(late.IsRunning);
        owner.StopAllRoutines();
        Assert.Equal(["e", "b", "d", "late"], ended);

        IEnumerator<Wait> Loop(string name)
        {
            try
            {
                while (true)
                {
                    yield return Wait.NextFrame;
                }
            }
            finally
            {
                // Stopping has to dispose the iterator for this to run. It also relies on the
                // start having brought the body inside the try: an iterator disposed before its
                // first step skips its finally.
                ended.Add(name);
                if (name == "e")
                {
                    routines["b"].Stop();
                }
            }
        }
    }

    [Fact]
    public void Frame_RunsAtMostTheStepsOfMaxDelta_AfterAStall()
    {
        using var host = TestHosts.Make();
        // Real time takes the whole 3 s, but game time moves by 0.1 s at most, which is 5 steps of
        // 0.02 s. Uncapped, the stall would owe 150.
        host.RunFrame(3f);
        Assert.Equal(5, host.Time.PhysicsStepCount);
        Assert.Equal(3.0, host.Time.RealTime, 6);
        Assert.Equal(0.1, host.Time.TimeAsDouble, 6);
    }
}
