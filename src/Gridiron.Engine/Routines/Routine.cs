using Gridiron.Engine.Scene;

namespace Gridiron.Engine.Routines;

/// <summary>A handle to a running routine.</summary>
public sealed class Routine
{
    private bool linked;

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

    /// <summary>The owner's routine started before this one (see <see cref="Behaviour.LastRoutine"/>).</summary>
    internal Routine? PreviousOfOwner { get; private set; }

    internal Routine? NextOfOwner { get; private set; }

    /// <summary>Puts the routine at the end of its owner's chain.</summary>
    internal void Link()
    {
        PreviousOfOwner = Owner.LastRoutine;
        if (PreviousOfOwner is not null)
        {
            PreviousOfOwner.NextOfOwner = this;
        }

        Owner.LastRoutine = this;
        linked = true;
    }

    /// <summary>Takes the routine off its owner's chain; its own link back stays, for a walk that is under way.</summary>
    private void Unlink()
    {
        if (!linked)
        {
            return;
        }

        linked = false;
        if (NextOfOwner is not null)
        {
            NextOfOwner.PreviousOfOwner = PreviousOfOwner;
        }
        else
        {
            Owner.LastRoutine = PreviousOfOwner;
        }

        if (PreviousOfOwner is not null)
        {
            PreviousOfOwner.NextOfOwner = NextOfOwner;
        }

        NextOfOwner = null;
    }

    /// <summary>Stops the routine; safe from inside its own step. The body is disposed, so its finally blocks run.</summary>
    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }

        IsRunning = false;
        Unlink();
        if (!InStep)
        {
            Body.Dispose();
        }
    }

    internal void Finish()
    {
        IsRunning = false;
        Unlink();
        Body.Dispose();
    }
}
