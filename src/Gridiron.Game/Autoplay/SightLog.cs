using System.Numerics;
using Gridiron.Game.Possession;

namespace Gridiron.Game.Autoplay;

/// <summary>What the bot can make out of a play on one frame.</summary>
internal enum SightKind
{
    /// <summary>No play under way (countdown, the wait after a play, time up).</summary>
    NoPlay,

    /// <summary>The user attacks and his holder has the ball.</summary>
    Attack,

    /// <summary>The user attacks and the ball is flying or being handed on.</summary>
    AttackBallLoose,

    /// <summary>The user defends: there is a holder, or a flying ball, to run at.</summary>
    Defence,

    /// <summary>A play is under way with nothing to steer at.</summary>
    Nothing,
}

/// <summary>One frame's picture of the play: where the holder, the defenders and the user's defender stood.</summary>
internal struct Sight
{
    /// <summary>Real time of the frame.</summary>
    public double Time;

    public SightKind Kind;

    /// <summary>Attack: the user's holder. Defence: the computer's holder, or the ball while it flies.</summary>
    public Vector3 Target;

    /// <summary>Defence: the defender the user steers.</summary>
    public Vector3 Self;

    /// <summary>Attack: the team-mate lit as the receiver, or none.</summary>
    public BallCarrier? Lit;

    /// <summary>Where this frame's defender positions start in the log's position ring, and how many there are.</summary>
    public int DefenderStart;

    public int DefenderCount;
}

/// <summary>
/// The last frames' sights, so the bot can decide from the play as it was a moment ago. Fixed rings, written once a
/// frame: nothing is allocated after the first frames.
/// </summary>
internal sealed class SightLog
{
    private const int frames = 256;
    private const int positions = 8192;
    private const int mostDefenders = 256;

    private readonly Sight[] sights = new Sight[frames];
    private readonly Vector3[] ring = new Vector3[positions];
    private int count;
    private int newest = -1;
    private int nextPosition;

    /// <summary>Forgets every sight (a new scene: nothing seen before it still stands).</summary>
    public void Clear()
    {
        count = 0;
        newest = -1;
    }

    /// <summary>Starts this frame's sight; add its defenders with <see cref="AddDefender"/>.</summary>
    public ref Sight Begin(double time, SightKind kind)
    {
        newest = (newest + 1) % frames;
        count = Math.Min(count + 1, frames);
        ref var s = ref sights[newest];
        s = new Sight { Time = time, Kind = kind, DefenderStart = nextPosition };
        return ref s;
    }

    /// <summary>Adds a defender's position to the sight begun last.</summary>
    public void AddDefender(Vector3 position)
    {
        ref var s = ref sights[newest];
        if (s.DefenderCount >= mostDefenders)
        {
            return;
        }

        ring[nextPosition] = position;
        nextPosition = (nextPosition + 1) % positions;
        s.DefenderCount++;
    }

    /// <summary>The i-th defender of a sight.</summary>
    public Vector3 Defender(in Sight sight, int i) => ring[(sight.DefenderStart + i) % positions];

    /// <summary>
    /// The newest sight at least <paramref name="delay"/> seconds older than <paramref name="now"/>; false when the log
    /// reaches back less far than that (the bot has not seen this scene long enough).
    /// </summary>
    public bool TryGet(double now, double delay, out Sight sight)
    {
        for (var i = 0; i < count; i++)
        {
            ref var s = ref sights[(newest - i + frames) % frames];
            if (s.Time <= now - delay + 1e-9)
            {
                sight = s;
                return true;
            }
        }

        sight = default;
        return false;
    }
}
