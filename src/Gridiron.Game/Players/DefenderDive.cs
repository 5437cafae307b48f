using System.Numerics;
using Gridiron.Game.Scenes;

namespace Gridiron.Game.Players;

/// <summary>Where the user defender's dive stands.</summary>
public enum DiveState
{
    /// <summary>On his feet: he steers, and may dive.</summary>
    Ready,

    /// <summary>Lunging: he flies along the dive, whatever the stick says.</summary>
    Diving,

    /// <summary>The dive tackled nobody: he lies on the ground for a moment.</summary>
    Down,
}

/// <summary>
/// The user defender's dive and its clock: a lunge of <see cref="MoveTuning.DiveDistance"/> in
/// <see cref="MoveTuning.DiveSeconds"/> that ends at once when he tackles the holder, or leaves him on the ground for
/// <see cref="MoveTuning.DiveDownSeconds"/> when it reaches nobody. Stepped once per physics step by the defender.
/// </summary>
public sealed class DefenderDive
{
    private const float nothingLeft = 1e-4f;

    private float left;
    private int tacklesAtStart;

    /// <summary>Creates the dive with its tuning.</summary>
    public DefenderDive(MoveTuning tuning) => Tuning = tuning ?? throw new ArgumentNullException(nameof(tuning));

    /// <summary>The moves' tuning.</summary>
    public MoveTuning Tuning { get; }

    /// <summary>Where the dive stands.</summary>
    public DiveState State { get; private set; }

    /// <summary>The way the lunge goes (length 1, on the ground).</summary>
    public Vector3 Direction { get; private set; }

    /// <summary>The lunge's speed, in units per second.</summary>
    public float Speed => Tuning.DiveDistance / Tuning.DiveSeconds;

    /// <summary>Dives along <paramref name="direction"/> if he is on his feet; <paramref name="tackles"/> is his count so far.</summary>
    public bool TryStart(Vector3 direction, int tackles)
    {
        var flat = new Vector3(direction.X, 0f, direction.Z);
        var length = flat.Length();
        if (State != DiveState.Ready || length < 1e-3f)
        {
            return false;
        }

        Direction = flat / length;
        State = DiveState.Diving;
        left = Tuning.DiveSeconds;
        tacklesAtStart = tackles;
        return true;
    }

    /// <summary>One physics step; <paramref name="tackles"/> is his count now. True when he has just stood up again.</summary>
    public bool Step(float deltaTime, int tackles)
    {
        switch (State)
        {
            case DiveState.Diving when tackles > tacklesAtStart:
                State = DiveState.Ready;
                return true;
            case DiveState.Diving:
                left -= deltaTime;
                if (left <= nothingLeft)
                {
                    State = DiveState.Down;
                    left = Tuning.DiveDownSeconds;
                }

                return false;
            case DiveState.Down:
                left -= deltaTime;
                if (left <= nothingLeft)
                {
                    State = DiveState.Ready;
                    return true;
                }

                return false;
            default:
                return false;
        }
    }
}
