using Gridiron.Engine.Physics;
using Gridiron.Engine.Scene;
using Gridiron.Game.Players;
using Gridiron.Game.Possession;
using Gridiron.Game.Presentation;
using Gridiron.Game.Scenes;

namespace Gridiron.Game.Match;

/// <summary>An end zone: a carrier of the named side who holds the ball inside it scores a touchdown.</summary>
public sealed class TouchdownController : Behaviour, ITriggerListener
{
    /// <summary>"Home" or "Away": the side that scores in this zone.</summary>
    public string side = string.Empty;

    /// <summary>Set when the zone has scored; the zone ignores everything until the next side change.</summary>
    public bool isTriggered;

    private const int touchdownPoints = 6;
    private const string home = "Home";
    private const string away = "Away";

    /// <inheritdoc/>
    public void OnTriggerEnter(Collider other)
    {
        // A carrier scores by staying in the zone with the ball, from the step after he entered.
    }

    /// <inheritdoc/>
    public void OnTriggerStay(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        var obj = other.SceneObject;

        // Once the clock has run out the score is final, whatever is still in motion.
        if (obj.Layer != MatchLayers.Carrier || isTriggered || GameManager.instance is { IsTimeUp: true })
        {
            return;
        }

        string scorer;
        var carrier = obj.GetBehaviour<BallCarrier>();
        if (carrier is not null)
        {
            if (!carrier.IsCarryingBall() || !TryScore(obj.Tag, out scorer))
            {
                return;
            }

            StatsManager.instance?.Scored(carrier);
            carrier.PlayFeedbacks();
            var runner = obj.GetBehaviour<CharacterController>();
            if (runner is not null)
            {
                runner.isTouchdown = true;
            }
        }
        else
        {
            var attacker = obj.GetBehaviour<BallCarrierAI>();
            if (attacker is null || !attacker.IsCarryingBall() || !TryScore(obj.Tag, out scorer))
            {
                return;
            }

            StatsManager.instance?.Scored(attacker);
        }

        DanceManager.instance?.StartDance(scorer);
    }

    // The zone, the particles and the score, in that order; the caller then plays the scorer's part.
    private bool TryScore(string tag, out string scorer)
    {
        if (tag == home && side == home)
        {
            scorer = home;
        }
        else if (tag == away && side == away)
        {
            scorer = away;
        }
        else
        {
            scorer = string.Empty;
            return false;
        }

        isTriggered = true;
        VFXManager.instance?.PlayTouchdownParticles();
        Host.Services.Get<Gridiron.Engine.Services.ISoundCues>()?.Play(SoundCue.Touchdown);
        var score = ScoreManager.instance;
        if (scorer == home)
        {
            score?.HomeScore(touchdownPoints);
        }
        else
        {
            score?.AwayScore(touchdownPoints);
        }

        return true;
    }
}
