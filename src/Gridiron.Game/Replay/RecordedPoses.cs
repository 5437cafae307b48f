using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Gridiron.Engine.Rendering;
using Gridiron.Engine.Scene;

namespace Gridiron.Game.Replay;

/// <summary>
/// One object of one recorded step: its pose relative to its parent, packed into 20 bytes. Positions keep 1/256 of a
/// unit within ±128 units of the parent, rotations about 1/30000 of each component, the scale 1/1024 up to 32 (taken
/// as the same along every axis, as the game's objects are scaled).
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 2)]
public readonly struct NodePose
{
    /// <summary>The parent of a root object.</summary>
    public const int NoParent = ushort.MaxValue;

    private const float positionUnits = 256f;
    private const float scaleUnits = 1024f;
    private const float rotationUnits = 32767f;
    private const ushort slotMask = 0x3FFF;
    private const ushort modelShownBit = 0x8000;

    private static readonly Vector128<float> firstUnits = Vector128.Create(positionUnits, positionUnits, positionUnits, scaleUnits);

    private readonly ushort slot;
    private readonly ushort parent;

    // Packed in this order, eight at once: position, scale, rotation.
    private readonly short px, py, pz, scale;
    private readonly short qx, qy, qz, qw;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private NodePose(ushort slot, ushort parent, Vector3 p, Quaternion q, float s)
    {
        this.slot = slot;
        this.parent = parent;

        // A step packs some 150 of these: rounded and narrowed together rather than one by one. The scene keeps its
        // rotations of unit length, so their parts need no clamping; the reading normalises what the rounding leaves.
        var first = Vector128.Round(Vector128.Create(p.X, p.Y, p.Z, s) * firstUnits);
        first = Vector128.Min(Vector128.Max(first, Vector128.Create((float)short.MinValue)), Vector128.Create((float)short.MaxValue));
        var turn = Vector128.Round(q.AsVector128() * rotationUnits);
        var packed = Vector128.Narrow(Vector128.ConvertToInt32(first), Vector128.ConvertToInt32(turn));
        Unsafe.WriteUnaligned(ref Unsafe.As<short, byte>(ref px), packed);
    }

    /// <summary>The most objects one recording can tell apart.</summary>
    public static int MaxSlots => slotMask;

    /// <summary>The recorded object, by its slot in the recording.</summary>
    public int Slot => slot & slotMask;

    /// <summary>The parent's slot, or <see cref="NoParent"/>.</summary>
    public int Parent => parent;

    /// <summary>True when the object's figure was drawn in this step (its model behaviour on).</summary>
    public bool ModelShown => (slot & modelShownBit) != 0;

    /// <summary>The position relative to the parent.</summary>
    public Vector3 LocalPosition => new(px / positionUnits, py / positionUnits, pz / positionUnits);

    /// <summary>The rotation relative to the parent.</summary>
    public Quaternion LocalRotation => Quaternion.Normalize(new Quaternion(qx / rotationUnits, qy / rotationUnits, qz / rotationUnits, qw / rotationUnits));

    /// <summary>The scale relative to the parent.</summary>
    public Vector3 LocalScale => new(scale / scaleUnits);

    /// <summary>Packs one object's local pose.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static NodePose Of(int slot, int parent, bool modelShown, Vector3 localPosition, Quaternion localRotation, Vector3 localScale) =>
        new((ushort)((slot & slotMask) | (modelShown ? modelShownBit : 0)), (ushort)parent, localPosition, localRotation, localScale.X);
}

/// <summary>What a ground marker looked like in one recorded step (its place comes from its object's pose).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 2)]
public readonly struct MarkerPose
{
    private readonly ushort slot;
    private readonly byte shape;
    private readonly byte pattern;
    private readonly Color color;
    private readonly Half radius, width, fill, height;

    private const int overHeadBit = 0x80;

    private MarkerPose(ushort slot, GroundMarker g)
    {
        this.slot = slot;
        shape = (byte)((byte)g.Shape | (g.OverHead ? overHeadBit : 0));
        pattern = (byte)g.Pattern;
        color = g.Color;
        radius = (Half)g.Radius;
        width = (Half)g.Width;
        fill = (Half)g.Fill;
        height = (Half)g.Height;
    }

    /// <summary>The marker's object, by its slot in the recording.</summary>
    public int Slot => slot;

    /// <summary>Ring, disc, pie or diamond.</summary>
    public GroundMarkerShape Shape => (GroundMarkerShape)(shape & ~overHeadBit);

    /// <summary>True when it was shown over its player's head as well.</summary>
    public bool OverHead => (shape & overHeadBit) != 0;

    /// <summary>How a ring was drawn.</summary>
    public GroundMarkerPattern Pattern => (GroundMarkerPattern)pattern;

    /// <summary>The colour.</summary>
    public Color Color => color;

    /// <summary>Outer radius.</summary>
    public float Radius => (float)radius;

    /// <summary>A ring's thickness.</summary>
    public float Width => (float)width;

    /// <summary>The share of the circle drawn.</summary>
    public float Fill => (float)fill;

    /// <summary>The height of the ground it lay on.</summary>
    public float Height => (float)height;

    /// <summary>Packs a marker's look.</summary>
    public static MarkerPose Of(int slot, GroundMarker marker)
    {
        ArgumentNullException.ThrowIfNull(marker);
        return new MarkerPose((ushort)slot, marker);
    }

    /// <summary>Puts the recorded look on a marker.</summary>
    public void ApplyTo(GroundMarker marker)
    {
        ArgumentNullException.ThrowIfNull(marker);
        marker.Shape = Shape;
        marker.OverHead = OverHead;
        marker.Pattern = Pattern;
        marker.Color = Color;
        marker.Radius = Radius;
        marker.Width = Width;
        marker.Fill = Fill;
        marker.Height = Height;
    }
}

/// <summary>A particle emitter that was on in one recorded step, and how many particles it gave off in that step.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 2)]
public readonly struct EmitterPose
{
    private readonly ushort slot;
    private readonly ushort births;

    private EmitterPose(ushort slot, ushort births)
    {
        this.slot = slot;
        this.births = births;
    }

    /// <summary>The emitter's object, by its slot in the recording.</summary>
    public int Slot => slot;

    /// <summary>Particles born since the step before.</summary>
    public int Births => births;

    /// <summary>Packs an emitter's step.</summary>
    public static EmitterPose Of(int slot, long births) => new((ushort)slot, (ushort)Math.Clamp(births, 0, ushort.MaxValue));
}
