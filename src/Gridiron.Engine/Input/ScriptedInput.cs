using System.Numerics;
using Gridiron.Engine.Timing;

namespace Gridiron.Engine.Input;

/// <summary>
/// A timeline of pointer, key and gamepad changes for tests and demos:
/// <c>new ScriptedInput().At(0.2).Press(640, 360).At(0.5).MoveTo(700, 300).At(0.9).Release()</c>.
/// </summary>
/// <remarks>
/// Times are seconds of real time since the script was first polled, so a script plays the same at any time scale
/// and from any moment it is handed to the host. Steps due by a frame are applied in time order (equal times in the
/// order written). A frame applies at most one change of the pointer's held state and does not release a key it
/// pressed, so a press and a release due in the same frame land in successive frames and both are seen.
/// <see cref="MoveTo(float, float, double)"/> with a duration glides the pointer linearly, frame by frame.
/// </remarks>
public sealed class ScriptedInput : IInputSource
{
    private readonly List<Step> steps = [];
    private double cursor;
    private int next;
    private double? origin;
    private Vector2 position;
    private bool held;
    private Vector2 glideFrom;
    private Vector2 glideTo;
    private double glideStart;
    private double glideDuration = -1;

    /// <summary>True once every step has been applied and any glide has ended.</summary>
    public bool IsFinished => next >= steps.Count && glideDuration < 0;

    /// <summary>Seconds since the script started (0 before its first poll).</summary>
    public double Elapsed { get; private set; }

    /// <summary>Sets the time, in seconds since the script started, of the steps that follow.</summary>
    public ScriptedInput At(double seconds)
    {
        if (!(seconds >= 0) || double.IsInfinity(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A script time is a finite number of seconds, 0 or more.");
        }

        cursor = seconds;
        return this;
    }

    /// <summary>Puts the pointer down at a point in window pixels.</summary>
    public ScriptedInput Press(float x, float y) => Add(new Step(StepKind.Press, new Vector2(x, y)));

    /// <summary>Puts the pointer down at a point in window pixels.</summary>
    public ScriptedInput Press(Vector2 point) => Add(new Step(StepKind.Press, point));

    /// <summary>Moves the pointer (held or not), at once or gliding over <paramref name="duration"/> seconds.</summary>
    public ScriptedInput MoveTo(float x, float y, double duration = 0) => MoveTo(new Vector2(x, y), duration);

    /// <summary>Moves the pointer (held or not), at once or gliding over <paramref name="duration"/> seconds.</summary>
    public ScriptedInput MoveTo(Vector2 point, double duration = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(duration);
        return Add(new Step(StepKind.Move, point, Duration: duration));
    }

    /// <summary>Lifts the pointer where it is.</summary>
    public ScriptedInput Release() => Add(new Step(StepKind.Release, default));

    /// <summary>Presses and later releases the pointer at a point: down now, up one frame later.</summary>
    public ScriptedInput Tap(float x, float y) => Press(x, y).Release();

    /// <summary>Presses a key (held until <see cref="ReleaseKey"/>).</summary>
    public ScriptedInput PressKey(Key key) => Add(new Step(StepKind.KeyDown, default, key));

    /// <summary>Releases a key.</summary>
    public ScriptedInput ReleaseKey(Key key) => Add(new Step(StepKind.KeyUp, default, key));

    /// <summary>Presses a key now and releases it the next frame.</summary>
    public ScriptedInput TapKey(Key key) => PressKey(key).ReleaseKey(key);

    /// <summary>Sets the gamepad's left stick (and marks a gamepad connected).</summary>
    public ScriptedInput Stick(float x, float y) => Add(new Step(StepKind.Stick, new Vector2(x, y)));

    /// <summary>Holds or releases a gamepad button (and marks a gamepad connected).</summary>
    public ScriptedInput Button(GamepadButton button, bool isHeld) =>
        Add(new Step(isHeld ? StepKind.ButtonDown : StepKind.ButtonUp, default, Button: button));

    /// <summary>Holds or releases a mouse button other than the primary one.</summary>
    public ScriptedInput Mouse(MouseButton button, bool isHeld) =>
        Add(new Step(isHeld ? StepKind.MouseDown : StepKind.MouseUp, default, Mouse: button));

    /// <inheritdoc/>
    public void Poll(InputState input, GameTime time)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(time);
        origin ??= time.RealTime;
        var now = time.RealTime - origin.Value;
        Elapsed = now;
        var heldChanged = false;
        var keyPressed = false;
        while (next < steps.Count && steps[next].Time <= now + 1e-9)
        {
            var s = steps[next];
            var changesHeld = (s.Kind == StepKind.Press && !held) || (s.Kind == StepKind.Release && held);
            if ((changesHeld && heldChanged) || (s.Kind is StepKind.KeyUp or StepKind.MouseUp && keyPressed))
            {
                break; // the rest waits a frame, so both edges are seen
            }

            heldChanged |= changesHeld;
            Apply(s, input, ref keyPressed);
            next++;
        }

        if (glideDuration >= 0)
        {
            var t = glideDuration <= 0 ? 1.0 : Math.Clamp((now - glideStart) / glideDuration, 0.0, 1.0);
            position = Vector2.Lerp(glideFrom, glideTo, (float)t);
            if (t >= 1.0)
            {
                glideDuration = -1;
            }
        }

        input.SetPointer(held, position);
    }

    private void Apply(in Step s, InputState input, ref bool keyPressed)
    {
        if (s.Kind is StepKind.Press or StepKind.Move)
        {
            glideDuration = -1;
        }

        switch (s.Kind)
        {
            case StepKind.Press:
                position = s.Point;
                held = true;
                break;
            case StepKind.Move when s.Duration > 0:
                glideFrom = position;
                glideTo = s.Point;
                glideStart = s.Time;
                glideDuration = s.Duration;
                break;
            case StepKind.Move:
                position = s.Point;
                break;
            case StepKind.Release:
                held = false;
                break;
            case StepKind.KeyDown:
                input.Press(s.Key);
                keyPressed = true;
                break;
            case StepKind.KeyUp:
                input.Release(s.Key);
                break;
            case StepKind.Stick:
                input.GamepadConnected = true;
                input.GamepadStick = s.Point;
                break;
            case StepKind.ButtonDown:
                input.GamepadConnected = true;
                input.SetGamepadButton(s.Button, true);
                break;
            case StepKind.ButtonUp:
                input.GamepadConnected = true;
                input.SetGamepadButton(s.Button, false);
                break;
            case StepKind.MouseDown:
                input.SetMouseButton(s.Mouse, true);
                keyPressed = true;
                break;
            case StepKind.MouseUp:
                input.SetMouseButton(s.Mouse, false);
                break;
        }
    }

    private ScriptedInput Add(Step step)
    {
        step = step with { Time = cursor };
        var at = steps.Count;
        while (at > next && steps[at - 1].Time > cursor)
        {
            at--;
        }

        steps.Insert(at, step);
        return this;
    }

    private enum StepKind
    {
        Press,
        Move,
        Release,
        KeyDown,
        KeyUp,
        Stick,
        ButtonDown,
        ButtonUp,
        MouseDown,
        MouseUp,
    }

    private readonly record struct Step(StepKind Kind, Vector2 Point, Key Key = Key.None, GamepadButton Button = default, MouseButton Mouse = MouseButton.None, double Duration = 0, double Time = 0);
}
