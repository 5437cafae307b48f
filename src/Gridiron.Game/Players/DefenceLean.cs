using System.Numerics;
using Gridiron.Game.Match;

namespace Gridiron.Game.Players;

/// <summary>
/// Where a computer defender who has read the user's attacking play stands against a receiver: in the lane that play
/// sends the ball down, rather than on the receiver himself. The user attacks towards +z.
/// </summary>
internal static class DefenceLean
{
    /// <summary>A receiver this close to the middle of the field has no outside to lean to.</summary>
    private const float middle = 0.5f;

    /// <summary>
    /// The spot: <paramref name="distance"/> ahead of the receiver against Deep; as far outside him (towards his
    /// sideline) against Wide; against Quick that share of the way from him to the ball. Any other call: the
    /// receiver's own spot.
    /// </summary>
    public static Vector3 Spot(PlayCall read, float distance, Vector3 receiver, Vector3 ball) => read switch
    {
        PlayCall.Deep => receiver + new Vector3(0f, 0f, distance),
        PlayCall.Wide when MathF.Abs(receiver.X) > middle => receiver + new Vector3(MathF.Sign(receiver.X) * distance, 0f, 0f),
        PlayCall.Quick => receiver + ((ball - receiver) * Math.Clamp(distance, 0f, 1f)),
        _ => receiver,
    };
}
