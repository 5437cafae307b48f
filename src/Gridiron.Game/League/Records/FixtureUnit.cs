namespace Gridiron.Game.League.Records;

/// <summary>One fixture of the season; the scores stay 0 until the week's results are set.</summary>
public sealed class FixtureUnit
{
    /// <summary>The 1-based week of the season (0 while the pair waits in the schedule's pool).</summary>
    public int weekNumber;

    /// <summary>The home team's name.</summary>
    public string Home = "";

    /// <summary>The away team's name.</summary>
    public string Away = "";

    /// <summary>The home team's score.</summary>
    public int homeScore;

    /// <summary>The away team's score.</summary>
    public int awayScore;

    /// <inheritdoc/>
    public override string ToString() => $"W{weekNumber} {Home} {homeScore}-{awayScore} {Away}";
}
