using System.Numerics;
using Jitter2.LinearMath;

namespace Gridiron.Engine.Physics;

/// <summary>The one place where engine maths meets the physics library's maths.</summary>
internal static class Conversion
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToN(this JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToN(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
