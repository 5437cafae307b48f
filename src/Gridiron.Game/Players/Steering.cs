using System.Numerics;
using Gridiron.Engine.Scene;
using Gridiron.Game.Presentation;

namespace Gridiron.Game.Players;

/// <summary>What the two players the user steers share: the stick's direction on the field and the capped turn towards it.</summary>
internal static class Steering
{
    /// <summary>
    /// The stick's direction on the field, stick right as world +x and stick up as world +z, of length 1 whatever the
    /// deflection; zero for a deflection of 1e-5 or less.
    /// </summary>
    public static Vector3 StickDirection(InputManager input)
    {
        ArgumentNullException.ThrowIfNull(input);
        var stick = input.GetInput();
        var d = new Vector3(stick.X, 0f, stick.Y);
        var length = d.Length();
        return length > 1e-5f ? d / length : Vector3.Zero;
    }

    /// <summary>
    /// The yaw in degrees that turns <paramref name="forward"/> towards <paramref name="direction"/> by at most
    /// <paramref name="speed"/> × <paramref name="deltaTime"/>; a turn straight back counts as positive.
    /// </summary>
    public static float YawStep(Vector3 forward, Vector3 direction, float deltaTime, float speed)
    {
        var angle = MathUtil.Angle(direction, forward);
        var signed = Vector3.Cross(forward, direction).Y >= 0f ? angle : -angle;
        var most = speed * deltaTime;
        return most <= MathF.Abs(signed) ? (signed >= 0f ? most : -most) : signed;
    }
}
