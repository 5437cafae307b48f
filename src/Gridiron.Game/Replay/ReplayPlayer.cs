using System.Numerics;
using Gridiron.Engine.Particles;
using Gridiron.Engine.Rendering;
using Gridiron.Engine.Scene;

namespace Gridiron.Game.Replay;

/// <summary>Where the replay's camera looks from.</summary>
public enum ReplayCamera
{
    /// <summary>Behind the ball and a little above it, following it smoothly.</summary>
    Ball,

    /// <summary>The match camera as it moved during the play.</summary>
    Original,

    /// <summary>High beside the play, level with the ball, the user's attack running left to right.</summary>
    Side,
}

/// <summary>
/// Plays a <see cref="PlayRecording"/> back: a clock of its own that runs at a chosen speed, pauses, and jumps where the
/// bar is dragged; each frame it poses a <see cref="ReplayScene"/> between the two recorded steps around its time, so
/// a quarter speed moves as smoothly as full speed.
/// </summary>
/// <remarks>
/// It reads the recording and never the match: while it is open the match stands still (the window gives it no frames)
/// and carries on exactly where it stood once the replay closes. Nothing is allocated per frame once its stand-ins
/// exist; opening it walks the whole recording once for the ball's smoothed path and the emitters' places.
/// </remarks>
public sealed class ReplayPlayer
{
    /// <summary>The speeds on offer, slowest first.</summary>
    public static readonly float[] Speeds = [0.25f, 0.5f, 1f];

    /// <summary>The speed a touchdown is replayed at when the setting replays every one.</summary>
    public const float AutomaticSpeed = 0.5f;

    private const float ballSmoothing = 0.25f;
    private const float cutDistance = 4f;
    private const float sideDistance = 18f;
    private static readonly Vector3 ballViewOffset = new(0f, 8.5f, -11f);

    private readonly World here = new();
    private readonly World next = new();
    private readonly Vector3[] ballTrack = new Vector3[PlayRecording.StepCapacity];
    private readonly int[] emitterBase = new int[PlayRecording.StepCapacity + 1];
    private readonly Vector3[] emitterOrigin = new Vector3[PlayRecording.EmitterCapacity];
    private readonly Quaternion[] emitterTurn = new Quaternion[PlayRecording.EmitterCapacity];
    private PlayRecording? recording;

    /// <summary>The stand-ins the window draws.</summary>
    public ReplayScene Scene { get; } = new();

    /// <summary>True while the replay is shown.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>True while the replay's clock runs.</summary>
    public bool Playing { get; private set; }

    /// <summary>The replay's time, seconds from the first recorded step.</summary>
    public float Time { get; private set; }

    /// <summary>The recording's length in seconds.</summary>
    public float Duration => recording?.Duration ?? 0f;

    /// <summary>When the play ended (the clock stopped), seconds from the first recorded step.</summary>
    public float EndOfPlay => recording is { EndStep: >= 0 } r ? r.EndStep * r.StepLength : Duration;

    /// <summary>Replay seconds per real second: one of <see cref="Speeds"/>.</summary>
    public float Speed { get; private set; } = 1f;

    /// <summary>The view.</summary>
    public ReplayCamera Camera { get; private set; }

    /// <summary>True when the replay closes itself at its end (the setting's replay of a touchdown, left alone).</summary>
    public bool ClosesAtEnd { get; private set; }

    /// <summary>The recording shown.</summary>
    public PlayRecording? Recording => recording;

    /// <summary>Opens the replay of a recording at its start, playing, behind the ball.</summary>
    /// <param name="recorded">The recording.</param>
    /// <param name="speed">The speed to start at (one of <see cref="Speeds"/>).</param>
    /// <param name="closeAtEnd">Close when the end is reached, unless the controls are used meanwhile.</param>
    public void Open(PlayRecording recorded, float speed = 1f, bool closeAtEnd = false)
    {
        ArgumentNullException.ThrowIfNull(recorded);
        recording = recorded;
        IsOpen = recorded.StepCount > 0;
        Playing = IsOpen;
        Time = 0f;
        Camera = ReplayCamera.Ball;
        SetSpeed(speed);
        ClosesAtEnd = closeAtEnd;
        Scene.Dress(recorded);
        Prepare();
    }

    /// <summary>Closes the replay.</summary>
    public void Close()
    {
        IsOpen = false;
        Playing = false;
    }

    /// <summary>Runs the replay's clock for a frame of real time; at the end it stops (or closes, see <see cref="ClosesAtEnd"/>).</summary>
    public void Advance(float realSeconds)
    {
        if (!IsOpen || !Playing || !(realSeconds > 0f))
        {
            return;
        }

        Time = MathF.Min(Duration, Time + (realSeconds * Speed));
        if (Time >= Duration)
        {
            Playing = false;
            if (ClosesAtEnd)
            {
                Close();
            }
        }
    }

    /// <summary>Plays or pauses; at the end, plays again from the start.</summary>
    public void TogglePlay()
    {
        TakeOver();
        if (!Playing && Time >= Duration)
        {
            Time = 0f;
        }

        Playing = !Playing && IsOpen;
    }

    /// <summary>Sets the speed to the nearest of <see cref="Speeds"/>.</summary>
    public void SetSpeed(float speed)
    {
        TakeOver();
        var best = Speeds[^1];
        foreach (var s in Speeds)
        {
            if (MathF.Abs(s - speed) < MathF.Abs(best - speed))
            {
                best = s;
            }
        }

        Speed = best;
    }

    /// <summary>The next speed up (<paramref name="steps"/> &gt; 0) or down, stopping at the ends.</summary>
    public void ChangeSpeed(int steps)
    {
        var at = Math.Clamp(Array.IndexOf(Speeds, Speed) + steps, 0, Speeds.Length - 1);
        SetSpeed(Speeds[at]);
    }

    /// <summary>Moves the replay's time (the bar dragged), kept within the recording.</summary>
    public void Seek(float time)
    {
        TakeOver();
        Time = Math.Clamp(float.IsFinite(time) ? time : 0f, 0f, Duration);
    }

    /// <summary>Moves the replay's time by <paramref name="seconds"/> (left and right keys).</summary>
    public void Skip(float seconds) => Seek(Time + seconds);

    /// <summary>Changes the view to the next one: behind the ball, the original, the high side view.</summary>
    public void NextCamera()
    {
        TakeOver();
        Camera = (ReplayCamera)(((int)Camera + 1) % 3);
    }

    /// <summary>Picks a view.</summary>
    public void SetCamera(ReplayCamera camera)
    {
        TakeOver();
        Camera = camera;
    }

    /// <summary>Poses the scene at the replay's time.</summary>
    public void Pose() => PoseAt(Time);

    /// <summary>Poses the scene at a time of the recording (a highlight's frames are posed this way too).</summary>
    public void PoseAt(float time)
    {
        var rec = recording;
        Scene.BeginFrame();
        if (rec is null || rec.StepCount == 0)
        {
            Scene.EndFrame();
            return;
        }

        // A time on a step (k times the step length, rounded) is that step, not the end of the one before.
        var t = Math.Clamp(time, 0f, rec.Duration) / rec.StepLength;
        var k = Math.Min((int)(t + 1e-3f), rec.StepCount - 1);
        var alpha = k + 1 < rec.StepCount ? MathF.Max(0f, t - k) : 0f;
        here.Compute(rec, k);
        if (alpha > 0f)
        {
            next.Compute(rec, k + 1);
        }

        foreach (var node in rec.Nodes(k))
        {
            if (!node.ModelShown || rec.ModelOf(node.Slot) is not { } model)
            {
                continue;
            }

            Blend(node.Slot, alpha, out var p, out var q, out var s);
            Scene.ShowModel(node.Slot, model, p, q, s);
        }

        foreach (var look in rec.Markers(k))
        {
            Blend(look.Slot, alpha, out var p, out var q, out _);
            Scene.ShowMarker(look.Slot, look, p, q);
        }

        ShowHolder(rec, k, alpha);
        ShowParticles(rec, k, time);
        PlaceCamera(rec, k, alpha);
        Scene.EndFrame();
    }

    // The holder's name over him, as in the match: the player at the top of the ball's chain of parents in this step
    // (none while the ball flies or lies loose, when the chain ends at the ball itself).
    private void ShowHolder(PlayRecording rec, int k, float alpha)
    {
        foreach (var node in rec.Nodes(k))
        {
            if (!node.ModelShown || !rec.IsBall(node.Slot))
            {
                continue;
            }

            var top = node.Slot;
            for (var depth = 0; depth < PlayRecording.SlotCapacity && here.ParentOf(top) is var parent && parent != NodePose.NoParent; depth++)
            {
                top = parent;
            }

            if (rec.ObjectOf(top)?.GetBehaviour<WorldLabel>() is { Text.Length: > 0 } label)
            {
                Blend(top, alpha, out var p, out _, out _);
                Scene.ShowLabel(label, p);
            }

            return;
        }
    }

    // Clicking a control means the player has taken over: an automatic replay no longer closes itself.
    private void TakeOver() => ClosesAtEnd = false;

    private void Blend(int slot, float alpha, out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        here.Get(slot, out position, out rotation, out scale);
        if (alpha <= 0f || !next.Get(slot, out var p1, out var q1, out var s1) || Vector3.DistanceSquared(position, p1) > cutDistance * cutDistance)
        {
            // A jump (a hand-over, a new line-up) is shown as the cut it was.
            return;
        }

        position = Vector3.Lerp(position, p1, alpha);
        rotation = Quaternion.Slerp(rotation, q1, alpha);
        scale = Vector3.Lerp(scale, s1, alpha);
    }

    private void PlaceCamera(PlayRecording rec, int k, float alpha)
    {
        var cam = Scene.CameraObject;
        if (Camera == ReplayCamera.Original && rec.CameraSlot >= 0 && here.Get(rec.CameraSlot, out _, out _, out _))
        {
            Blend(rec.CameraSlot, alpha, out var p, out var q, out _);
            cam.LocalPosition = p;
            cam.LocalRotation = q;
            return;
        }

        var target = Vector3.Lerp(ballTrack[k], ballTrack[Math.Min(k + 1, rec.StepCount - 1)], alpha);
        target.Y = MathF.Min(target.Y, 3f) * 0.5f;
        Vector3 from, at;
        if (Camera == ReplayCamera.Side)
        {
            // From the +x side the user's attack (+z) runs to the right of the picture.
            var halfWidth = (rec.Field?.Width ?? 34f) * 0.5f;
            from = new Vector3(MathF.Max(target.X + sideDistance, halfWidth + 2f), 14f, target.Z);
            at = target;
        }
        else
        {
            // Behind the play, as the match looks at an attack: behind the ball on the side it came from, so a
            // computer's attack is followed from behind its runner too, not met head on. The ball a little above the
            // picture's middle, in the middle of what the controls at the foot leave.
            var along = rec.AttackDirection < 0f ? -1f : 1f;
            from = target + (ballViewOffset with { Z = ballViewOffset.Z * along });
            at = target + new Vector3(0f, -2.6f, 2f * along);
        }

        cam.LocalPosition = from;
        cam.LocalRotation = MathUtil.LookRotation(at - from, Vector3.UnitY);
    }

    // The ball's path smoothed both ways, so the view neither lags nor shakes; and where each emitter stood in each step.
    private void Prepare()
    {
        var rec = recording!;
        var found = false;
        var last = Vector3.Zero;
        var emitted = 0;
        for (var k = 0; k < rec.StepCount; k++)
        {
            here.Compute(rec, k);
            foreach (var node in rec.Nodes(k))
            {
                if (node.ModelShown && rec.IsBall(node.Slot) && here.Get(node.Slot, out var p, out _, out _))
                {
                    if (!found)
                    {
                        // Before the ball shows, the view waits where it first appears.
                        Array.Fill(ballTrack, p, 0, k + 1);
                    }

                    last = p;
                    found = true;
                    break;
                }
            }

            ballTrack[k] = last;
            emitterBase[k] = emitted;
            foreach (var e in rec.Emitters(k))
            {
                if (emitted < emitterOrigin.Length)
                {
                    here.Get(e.Slot, out emitterOrigin[emitted], out emitterTurn[emitted], out _);
                    emitted++;
                }
            }
        }

        emitterBase[rec.StepCount] = emitted;
        var keep = MathF.Exp(-rec.StepLength / ballSmoothing);
        for (var k = 1; k < rec.StepCount; k++)
        {
            ballTrack[k] = Vector3.Lerp(ballTrack[k], ballTrack[k - 1], keep);
        }

        for (var k = rec.StepCount - 2; k >= 0; k--)
        {
            ballTrack[k] = Vector3.Lerp(ballTrack[k], ballTrack[k + 1], keep);
        }
    }

    // The particles alive at this time, born again from the recorded births of the emitters on now: the same
    // particles at any time however it is reached, the bar dragged back or forth.
    private void ShowParticles(PlayRecording rec, int k, float time)
    {
        var emitters = rec.Emitters(k);
        for (var i = 0; i < emitters.Length; i++)
        {
            var slot = emitters[i].Slot;
            if (rec.EmitterOf(slot) is not { } system)
            {
                continue;
            }

            var life = MathF.Max(system.Lifetime, 1e-3f);
            var back = (int)MathF.Ceiling(life / rec.StepLength) + 1;
            for (var j = k; j >= 0 && j >= k - back; j--)
            {
                var stepEmitters = rec.Emitters(j);
                var index = IndexOf(stepEmitters, slot);
                if (index < 0)
                {
                    break;
                }

                var births = stepEmitters[index].Births;
                var at = emitterBase[j] + index;
                if (births == 0 || at >= emitterBase[j + 1])
                {
                    continue;
                }

                for (var b = 0; b < births; b++)
                {
                    var born = (j - 1 + ((b + 0.5f) / births)) * rec.StepLength;
                    if (Reborn(system, slot, j, b, born, time, emitterOrigin[at], emitterTurn[at], out var particle))
                    {
                        Scene.ShowParticle(particle);
                    }
                }
            }
        }
    }

    private static int IndexOf(ReadOnlySpan<EmitterPose> emitters, int slot)
    {
        for (var i = 0; i < emitters.Length; i++)
        {
            if (emitters[i].Slot == slot)
            {
                return i;
            }
        }

        return -1;
    }

    private static bool Reborn(ParticleSystem system, int slot, int step, int index, float born, float time, Vector3 origin, Quaternion turn, out Particle particle)
    {
        particle = default;
        var seed = Hash((uint)slot, (uint)step, (uint)index);
        var lifetime = MathF.Max(system.Lifetime, 1e-3f) * (1f - (Math.Clamp(system.LifetimeVariation, 0f, 1f) * Unit(ref seed)));
        var age = time - born;
        if (age < 0f || age >= lifetime)
        {
            return false;
        }

        var axis = Vector3.Transform(system.Direction, turn).NormalizedOrZero();
        if (axis == Vector3.Zero)
        {
            axis = Vector3.UnitY;
        }

        var helper = MathF.Abs(axis.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(helper, axis));
        var v = Vector3.Cross(axis, u);
        var cosSpread = MathF.Cos(Math.Clamp(system.Spread, 0f, 180f) * MathUtil.Deg2Rad);
        var cosTheta = cosSpread + ((1f - cosSpread) * Unit(ref seed));
        var sinTheta = MathF.Sqrt(MathF.Max(0f, 1f - (cosTheta * cosTheta)));
        var phi = Unit(ref seed) * MathF.Tau;
        var dir = (axis * cosTheta) + (u * (sinTheta * MathF.Cos(phi))) + (v * (sinTheta * MathF.Sin(phi)));
        var speed = MathUtil.Lerp(MathF.Min(system.MinSpeed, system.MaxSpeed), MathF.Max(system.MinSpeed, system.MaxSpeed), Unit(ref seed));
        var offset = Vector3.Zero;
        if (system.EmitterRadius > 0f)
        {
            var r = MathF.Sqrt(Unit(ref seed)) * system.EmitterRadius;
            var a = Unit(ref seed) * MathF.Tau;
            offset = ((u * MathF.Cos(a)) + (v * MathF.Sin(a))) * r;
        }

        var t = age / lifetime;
        var velocity = dir * speed;
        particle = new Particle
        {
            Position = origin + offset + (velocity * age) + (system.Gravity * (0.5f * age * age)),
            Velocity = velocity + (system.Gravity * age),
            Age = age,
            Lifetime = lifetime,
            Size = system.StartSize + ((system.EndSize - system.StartSize) * t),
            Color = Color.Lerp(system.StartColor, system.EndColor, t),
        };
        return true;
    }

    private static uint Hash(uint a, uint b, uint c)
    {
        var h = (a * 0x9E3779B1u) ^ (b * 0x85EBCA77u) ^ (c * 0xC2B2AE3Du);
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        return h;
    }

    private static float Unit(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state & 0xFFFFFF) / 16777216f;
    }

    /// <summary>World poses of one step's objects, by slot, made from their recorded local poses parents first.</summary>
    private sealed class World
    {
        private readonly Vector3[] position = new Vector3[PlayRecording.SlotCapacity];
        private readonly Quaternion[] rotation = new Quaternion[PlayRecording.SlotCapacity];
        private readonly Vector3[] scale = new Vector3[PlayRecording.SlotCapacity];
        private readonly int[] stamp = new int[PlayRecording.SlotCapacity];
        private readonly int[] parentOf = new int[PlayRecording.SlotCapacity];
        private int current;

        public void Compute(PlayRecording rec, int step)
        {
            current++;
            foreach (var node in rec.Nodes(step))
            {
                var slot = node.Slot;
                var p = node.LocalPosition;
                var q = node.LocalRotation;
                var s = node.LocalScale;
                var parent = node.Parent;
                if (parent != NodePose.NoParent && parent < stamp.Length && stamp[parent] == current)
                {
                    var pq = rotation[parent];
                    var ps = scale[parent];
                    p = position[parent] + Vector3.Transform(p * ps, pq);
                    q = Quaternion.Normalize(pq * q);
                    s = ps * s;
                }

                position[slot] = p;
                rotation[slot] = q;
                scale[slot] = s;
                parentOf[slot] = parent;
                stamp[slot] = current;
            }
        }

        /// <summary>The slot's parent in this step, or <see cref="NodePose.NoParent"/>.</summary>
        public int ParentOf(int slot) =>
            (uint)slot < (uint)stamp.Length && stamp[slot] == current && parentOf[slot] < stamp.Length ? parentOf[slot] : NodePose.NoParent;

        public bool Get(int slot, out Vector3 p, out Quaternion q, out Vector3 s)
        {
            if ((uint)slot >= (uint)stamp.Length || stamp[slot] != current)
            {
                p = Vector3.Zero;
                q = Quaternion.Identity;
                s = Vector3.One;
                return false;
            }

            p = position[slot];
            q = rotation[slot];
            s = scale[slot];
            return true;
        }
    }
}
