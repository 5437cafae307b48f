using System.Globalization;

namespace Gridiron.Game.League.Records;

/// <summary>
/// A team's character within a level: factors on the same tuning the level scales, 1 being the league's average. The
/// match multiplies the level's factors by the opponent's ratings, so the rules stay the same and a team of all 1s
/// plays exactly at the level.
/// </summary>
/// <param name="Pace">Factor on the speeds of the team's players, its defenders' and its attackers'.</param>
/// <param name="Pursuit">Factor on how fast its defenders gather speed in the chase.</param>
/// <param name="Passing">Factor on the chance that its pressed attackers pass.</param>
public readonly record struct TeamRatings(float Pace, float Pursuit, float Passing)
{
    /// <summary>The league's average: the level's own factors.</summary>
    public static TeamRatings Average => new(1f, 1f, 1f);

    /// <inheritdoc/>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"pace {Pace}, pursuit {Pursuit}, passing {Passing}");
}
