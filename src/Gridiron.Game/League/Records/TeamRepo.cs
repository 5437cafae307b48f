using Gridiron.Engine.Logging;
using Gridiron.Engine.Scene;

namespace Gridiron.Game.League.Records;

/// <summary>
/// The team table: the league's teams in their authored order, with their season points. Shared by reference by
/// both scenes for the whole process; nothing of it is ever written to storage.
/// </summary>
/// <remarks>The table order is the order the schedule is built in and the tie-break of the league table.</remarks>
public sealed class TeamRepo
{
    /// <summary>The teams in table order.</summary>
    public List<TeamUnit> list = [];

    /// <summary>Name to team, built on first need; the entries are the list's own units.</summary>
    public Dictionary<string, TeamUnit>? dict;

    /// <summary>Where the table's warnings go; none drops them.</summary>
    public GameLog? Log { get; set; }

    /// <summary>
    /// The user's team as the content made it (its short name and colours), taken before a career dresses it; none
    /// until then.
    /// </summary>
    public OwnTeam? authoredUser;

    /// <summary>The name shown for a team: the player's own for his team, else the team's.</summary>
    public string Shown(string name) =>
        list.Find(t => t.name == name) is { displayName.Length: > 0 } unit ? unit.displayName : name;

    /// <summary>The source of <see cref="GetRandomUnit"/>'s draws.</summary>
    public RandomSource? Random { get; set; }

    /// <summary>Creates an empty table.</summary>
    public TeamRepo()
    {
    }

    /// <summary>Creates a table holding <paramref name="teams"/> in order.</summary>
    public TeamRepo(IEnumerable<TeamUnit> teams) => list = [.. teams];

    /// <summary>Builds the name dictionary if it is not built yet.</summary>
    public void Setup()
    {
        if (dict is null)
        {
            BuildDictionary();
        }
    }

    /// <summary>The team of that name, or none (with a warning).</summary>
    public TeamUnit? GetUnit(string name)
    {
        Setup();
        if (dict!.TryGetValue(name, out var unit))
        {
            return unit;
        }

        Log?.Warning(name + " Does not exist");
        return null;
    }

    /// <summary>A team drawn uniformly from <see cref="Random"/>, or none when the table is empty.</summary>
    /// <exception cref="InvalidOperationException">The table holds teams but was given no random source.</exception>
    public TeamUnit? GetRandomUnit()
    {
        if (list is null || list.Count == 0)
        {
            return null;
        }

        var random = Random ?? throw new InvalidOperationException("The team table was given no random source.");
        return list[random.Range(0, list.Count)];
    }

    /// <summary>A new list of the teams' names in table order (a name listed twice comes twice).</summary>
    public List<string> GetFullTeamList()
    {
        var names = new List<string>(list.Count);
        foreach (var unit in list)
        {
            names.Add(unit.name);
        }

        return names;
    }

    /// <summary>The table's own list, not a copy.</summary>
    public List<TeamUnit> GetFullList() => list;

    /// <summary>Adds a result to a team's season totals.</summary>
    public void SetScores(string teamName, int gainedPoint, int inPA, int inPC)
    {
        var unit = GetUnit(teamName);
        if (unit is null)
        {
            return;
        }

        // Held at the ends of the 32-bit range: a team one win from the top must not turn negative and rank last.
        unit.point = Saturating.Add(unit.point, gainedPoint);
        unit.pa = Saturating.Add(unit.pa, inPA);
        unit.pc = Saturating.Add(unit.pc, inPC);
    }

    /// <summary>Sets every team's points, points for and points against to 0; names and looks stay.</summary>
    public void Clear()
    {
        foreach (var unit in list)
        {
            unit.point = 0;
            unit.pa = 0;
            unit.pc = 0;
        }
    }

    private void BuildDictionary()
    {
        var built = new Dictionary<string, TeamUnit>(StringComparer.Ordinal);
        dict = built;
        foreach (var unit in list)
        {
            if (!built.TryAdd(unit.name, unit))
            {
                Log?.Warning(unit.name + " Duplicate: the team table lists this name more than once; the first is used");
            }
        }
    }
}
