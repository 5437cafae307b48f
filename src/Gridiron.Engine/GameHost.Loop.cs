using Gridiron.Engine.Scene;

namespace Gridiron.Engine;

// The loop: one frame of input, owed physics steps, first activations, updates and routines.
public sealed partial class GameHost
{
    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds of real time.</summary>
    public void RunFrame(float realDelta)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        current = this;
        if (!(realDelta >= 0f))
        {
            realDelta = 0f;
        }

        var t = Time;
        t.FrameCount++;
        t.RealTime += realDelta;
        t.RealDeltaTime = MathF.Min(realDelta, t.MaxDelta);
        var gameDelta = t.RealDeltaTime * t.TimeScale;
        t.FrameDelta = gameDelta;
        t.TimeAsDouble += gameDelta;
        accumulator += gameDelta;

        InputSource?.Poll(Input, t);
        UI.ProcessFrameInput();
        try
        {
            for (var i = 0; i < inputListeners.Count; i++)
            {
                var b = inputListeners[i];
                if (IsLive(b))
                {
                    Call(b, static b => ((IInputListener)b).PollInput());
                    UI.ForgetFrameHit();
                }
            }
        }
        finally
        {
            UI.ForgetFrameHit();
        }

        var step = (double)t.FixedDeltaTime;
        while (accumulator >= step - 1e-9)
        {
            // A step that stops time (the match clock running out) ends the frame's physics: the steps the frame
            // still owed belong to time that no longer passes.
            if (t.TimeScale <= 0f)
            {
                accumulator = 0;
                break;
            }

            accumulator -= step;
            PhysicsStep();
        }

        t.InterpolationAlpha = (float)Math.Clamp(accumulator / step, 0.0, 1.0);
        FlushStarts();
        CallEach<UpdateHook>(updates);
        Routines.FramePhase();
        Input.EndFrame();
        Services.Tick(t);
        Flush();
        if (sceneToLoad is { } index)
        {
            LoadSceneNow(index);

            // The window draws the scene straight after this frame: the new scene's first activations (which pick
            // the screen to show and hide the rest) run now, so no picture shows it half set up.
            FlushStarts();
        }
    }

    /// <summary>The clocks as they stand (see <see cref="Timing.ClockReading"/>).</summary>
    public Timing.ClockReading ReadClock() => new(Time.RealTime, Time.TimeAsDouble, accumulator, Time.TimeScale);

    /// <summary>
    /// Sets the clocks to a reading taken from this host or another, so the waits and physics steps that follow fall as
    /// they fell after it: a match resumed in a new process keeps the unbroken match's rhythm.
    /// </summary>
    /// <remarks>Call before the routines that should keep that rhythm start: a wait started earlier keeps its old due time.</remarks>
    public void SetClock(Timing.ClockReading reading)
    {
        Time.RealTime = double.IsFinite(reading.RealTime) && reading.RealTime >= 0 ? reading.RealTime : Time.RealTime;
        Time.TimeAsDouble = double.IsFinite(reading.GameTime) && reading.GameTime >= 0 ? reading.GameTime : Time.TimeAsDouble;
        accumulator = double.IsFinite(reading.Owed) ? Math.Clamp(reading.Owed, 0, Time.MaxDelta) : 0;
        Time.TimeScale = reading.TimeScale;
    }

    /// <summary>Runs a single physics step outside a frame (tests).</summary>
    public void StepPhysicsOnce() => PhysicsStep();

    private void FlushStarts()
    {
        // A first activation may create objects whose own first activation must also come before the step.
        for (var i = 0; i < pendingStarts.Count; i++)
        {
            var b = pendingStarts[i];
            b.StartQueued = false;
            if (b.IsDestroyed || b.IsStarted)
            {
                continue;
            }

            if (!b.Enabled || !b.SceneObject.ActiveInHierarchy)
            {
                // Stays unstarted; activation queues it again.
                continue;
            }

            b.IsStarted = true;
            Call(b, static b => b.OnStart());
        }

        pendingStarts.Clear();
    }

    private void PhysicsStep()
    {
        var t = Time;
        t.PhysicsStepCount++;
        t.InFixedStep = true;
        try
        {
            FlushStarts();
            CallEach<FixedUpdateHook>(fixedUpdates);
            Physics.Step(t.FixedDeltaTime);
            Physics.DispatchEvents();
            Routines.AfterPhysicsStep();
            CallEach<AfterStepHook>(afterSteps);
        }
        finally
        {
            t.InFixedStep = false;
        }
    }

    // The hooks run every step and every frame are called in place, guarded as Call guards them: the hook is a struct
    // type argument, so no delegate is called for each behaviour. A list may grow while it is walked.
    private void CallEach<THook>(List<Behaviour> hooked)
        where THook : struct, IHookCall
    {
        for (var i = 0; i < hooked.Count; i++)
        {
            var b = hooked[i];
            if (IsLive(b))
            {
                try
                {
                    default(THook).Call(b);
                }
                catch (Exception e)
                {
                    ReportException(b, e);
                }
            }
        }
    }

    private static bool IsLive(Behaviour b) =>
        b.IsStarted && !b.IsDestroyed && !b.Faulted && b.Enabled && b.SceneObject.ActiveInHierarchy;

    private interface IHookCall
    {
        void Call(Behaviour b);
    }

    private readonly struct UpdateHook : IHookCall
    {
        public void Call(Behaviour b) => ((IUpdate)b).Update();
    }

    private readonly struct FixedUpdateHook : IHookCall
    {
        public void Call(Behaviour b) => ((IFixedUpdate)b).FixedUpdate();
    }

    private readonly struct AfterStepHook : IHookCall
    {
        public void Call(Behaviour b) => ((IAfterPhysicsStep)b).AfterPhysicsStep();
    }
}
