namespace Gridiron.Game.League.Records;

/// <summary>
/// The match score record: the names and score of the user's current match, handed from the menu to the match
/// scene and back. It lives for the process; nothing checks what is written to it.
/// </summary>
public sealed class ScoreRepo
{
    /// <summary>The current match.</summary>
    public Score matchScore = new();

    /// <summary>The current match's numbers, counted during the match and kept with its result.</summary>
    public MatchSheet matchSheet = new();

    /// <summary>Sets both scores.</summary>
    public void SetScore(int home, int away)
    {
        matchScore.homeScore = home;
        matchScore.awayScore = away;
    }

    /// <summary>The home (user's) score.</summary>
    public int GetHomeScore() => matchScore.homeScore;

    /// <summary>The away score.</summary>
    public int GetAwayScore() => matchScore.awayScore;

    /// <summary>Adds to the home score.</summary>
    public void IncreaseHomeScore(int amount) => matchScore.homeScore += amount;

    /// <summary>Adds to the away score.</summary>
    public void IncreaseAwayScore(int amount) => matchScore.awayScore += amount;

    /// <summary>The home team's name.</summary>
    public string GetHomeName() => matchScore.homeName;

    /// <summary>The away team's name.</summary>
    public string GetAwayName() => matchScore.awayName;

    /// <summary>Sets the home team's name.</summary>
    public void SetHomeName(string input) => matchScore.homeName = input;

    /// <summary>Sets the away team's name.</summary>
    public void SetAwayName(string input) => matchScore.awayName = input;
}
