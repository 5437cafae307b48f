namespace Gridiron.Game.League.Records;

/// <summary>The user's current match: the two team names and the score. The home side is always the user's.</summary>
public sealed class Score
{
    /// <summary>Points of the home (user's) side.</summary>
    public int homeScore;

    /// <summary>Points of the away side.</summary>
    public int awayScore;

    /// <summary>The team the user's side is dressed as.</summary>
    public string homeName = "";

    /// <summary>The team the opponents are dressed as.</summary>
    public string awayName = "";
}
