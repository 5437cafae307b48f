using Gridiron.Engine.Scene;
using Gridiron.Engine.Timing;

namespace Gridiron.Engine.Routines;

/// <summary>Runs every routine of a host: each resumes only inside the phase that its wait names.</summary>
public sealed class RoutineRunner
{
    private readonly GameHost host;
    private readonly List<Routine> physicsWaiters = [];
    private readonly List<Routine> frameWaiters = [];

    internal RoutineRunner(GameHost host) => this.host = host;

    /// <summary>How many routines are waiting.</summary>
    public int Count => physicsWaiters.Count + frameWaiters.Count;

    private GameTime Time => host.Time;

    internal Routine Start(Behaviour owner, IEnumerator<Wait> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(owner, body, this);
        if (owner.IsDestroyed)
        {
            r.Finish();
            return r;
        }

        r.Link();
        Step(r);
        return r;
    }

    /// <summary>Resumes routines that waited for the physics step that just ended.</summary>
    internal void AfterPhysicsStep() => Resume(physicsWaiters);

    /// <summary>Resumes routines waiting for this frame, game time or real time.</summary>
    internal void FramePhase() => Resume(frameWaiters);

    internal void Clear()
    {
        foreach (var r in physicsWaiters)
        {
            r.Finish();
        }

        foreach (var r in frameWaiters)
        {
            r.Finish();
        }

        physicsWaiters.Clear();
        frameWaiters.Clear();
    }

    private void Resume(List<Routine> list)
    {
        var count = list.Count;
        var write = 0;
        for (var i = 0; i < count; i++)
        {
            var r = list[i];
            if (!r.IsRunning)
            {
                continue;
            }

            if (!IsDue(r))
            {
                list[write++] = r;
                continue;
            }

            // Step re-queues the routine at the end of the list if it waits again.
            Step(r);
        }

        // Keep what was queued during this phase (it sits past the old count), then drop the rest.
        for (var i = count; i < list.Count; i++)
        {
            if (list[i].IsRunning)
            {
                list[write++] = list[i];
            }
        }

        list.RemoveRange(write, list.Count - write);
    }

    private bool IsDue(Routine r) => r.Current.Kind switch
    {
        WaitKind.NextPhysicsStep => Time.PhysicsStepCount >= r.ResumeAt,
        WaitKind.NextFrame => Time.FrameCount >= r.ResumeAt,
        WaitKind.GameSeconds => Time.TimeAsDouble >= r.ResumeAt,
        WaitKind.RealSeconds => Time.RealTime >= r.ResumeAt,
        _ => true,
    };

    private void Step(Routine r)
    {
        bool more;
        r.InStep = true;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            r.InStep = false;
            r.Finish();
            host.ReportException(r.Owner, e);
            return;
        }

        r.InStep = false;
        if (!more || !r.IsRunning || r.Owner.IsDestroyed)
        {
            r.Finish();
            return;
        }

        var w = r.Body.Current;
        r.Current = w;
        switch (w.Kind)
        {
            case WaitKind.NextPhysicsStep:
                r.ResumeAt = Time.PhysicsStepCount + 1;
                physicsWaiters.Add(r);
                break;
            case WaitKind.NextFrame:
                r.ResumeAt = Time.FrameCount + 1;
                frameWaiters.Add(r);
                break;
            case WaitKind.GameSeconds:
                r.ResumeAt = Time.TimeAsDouble + w.Duration;
                frameWaiters.Add(r);
                break;
            default:
                r.ResumeAt = Time.RealTime + w.Duration;
                frameWaiters.Add(r);
                break;
        }
    }
}
