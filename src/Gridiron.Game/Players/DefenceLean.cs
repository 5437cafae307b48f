using System.Numerics;
using Gridiron.Game.Match;

namespace Gridiron.Game.Players;

/// <summary>
/// Where a computer defender who has read the user's attacking play stands against a receiver: in the lane that play
/// sends the ball down, rather than on the receiver himself. The user attacks towards +z.
/// </summary>
internal static class DefenceLean
{
    /// <summary>How far towards their receivers the defenders waiting in front of a wide play's holder spread out.</summary>
    private const float wideSpread = 0.3f;

    /// <summary>
    /// The spot: <paramref name="distance"/> ahead of the receiver against Deep (between him and the goal); against
    /// Wide as far ahead of the ball, a little towards the receiver (in the middle the wide routes leave open, in the
    /// holder's way); against Quick that share of the way from the receiver to the ball (in the lane a pass to him
    /// takes, where it is blocked). Any other call: the receiver's own spot.
    /// </summary>
    public static Vector3 Spot(PlayCall read, float distance, Vector3 receiver, Vector3 ball) => read switch
    {
        PlayCall.Deep => receiver + new Vector3(0f, 0f, distance),
        PlayCall.Wide => new Vector3(ball.X + ((receiver.X - ball.X) * wideSpread), receiver.Y, ball.Z + distance),
        PlayCall.Quick => receiver + ((ball - receiver) * Math.Clamp(distance, 0f, 1f)),
        _ => receiver,
    };
}
