namespace Gridiron.Game.League.Records;

/// <summary>
/// The fixture store: the season's fixtures with their scores. It takes the first schedule offered in a process and
/// keeps it until a new season empties it, so scores set on its fixtures survive trips to the match scene.
/// </summary>
public sealed class FixtureRepo
{
    /// <summary>The stored fixtures, in schedule order.</summary>
    public List<FixtureUnit> list = [];

    /// <summary>Takes the fixtures (the same objects) only while the store is empty; otherwise keeps what it has.</summary>
    public void SetFixture(List<FixtureUnit> input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (list.Count != 0)
        {
            return;
        }

        list.AddRange(input);
    }

    /// <summary>The store's own list.</summary>
    public List<FixtureUnit> GetAllList() => list;

    /// <summary>The first fixture of that week with exactly that home and away team, or none.</summary>
    public FixtureUnit? GetUnit(string homeTeam, string awayTeam, int weekNum)
    {
        foreach (var unit in list)
        {
            if (unit.weekNumber == weekNum && string.Equals(unit.Home, homeTeam, StringComparison.Ordinal)
                && string.Equals(unit.Away, awayTeam, StringComparison.Ordinal))
            {
                return unit;
            }
        }

        return null;
    }

    /// <summary>Sets the two scores of the fixture found by <see cref="GetUnit"/>; nothing when there is none.</summary>
    public void ChangeScore(string homeTeam, string awayTeam, int weekNum, int homeScore, int awayScore)
    {
        var unit = GetUnit(homeTeam, awayTeam, weekNum);
        if (unit is null)
        {
            return;
        }

        unit.homeScore = homeScore;
        unit.awayScore = awayScore;
    }

    /// <summary>Empties the store.</summary>
    public void Clear() => list.Clear();
}
