using Gridiron.Engine.Scene;

namespace Gridiron.Engine.Routines;

/// <summary>A handle to a running routine.</summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator<Wait> body, RoutineRunner runner)
    {
        Owner = owner;
        Body = body;
        Runner = runner;
    }

    /// <summary>The behaviour that started the routine.</summary>
    public Behaviour Owner { get; }

    /// <summary>True until the routine is stopped, its body ends or its owner is destroyed.</summary>
    public bool IsRunning { get; private set; } = true;

    internal IEnumerator<Wait> Body { get; }

    internal RoutineRunner Runner { get; }

    internal Wait Current { get; set; }

    /// <summary>The step count, frame count or time at which the current wait is over.</summary>
    internal double ResumeAt { get; set; }

    internal bool InStep { get; set; }

    /// <summary>Stops the routine; safe from inside its own step. The body is disposed, so its finally blocks run.</summary>
    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }

        IsRunning = false;
        Owner.Routines?.Remove(this);
        if (!InStep)
        {
            Body.Dispose();
        }
    }

    internal void Finish()
    {
        IsRunning = false;
        Owner.Routines?.Remove(this);
        Body.Dispose();
    }
}
