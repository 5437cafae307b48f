using Gridiron.Engine.Logging;

namespace Gridiron.Game.League.Records;

/// <summary>The rank reward table: diamonds paid at season end for each final table position.</summary>
public sealed class LeagueDiamondRepo
{
    /// <summary>The table's own name, used in its warnings.</summary>
    public string name = nameof(LeagueDiamondRepo);

    /// <summary>The rows, in authored order.</summary>
    public List<LeagueDiamondUnit> list = [];

    /// <summary>Rank to row, built on first need; the entries are the list's own rows.</summary>
    public Dictionary<int, LeagueDiamondUnit>? dict;

    /// <summary>Where the table's warnings go; none drops them.</summary>
    public GameLog? Log { get; set; }

    /// <summary>Creates an empty table.</summary>
    public LeagueDiamondRepo()
    {
    }

    /// <summary>Creates a table holding <paramref name="rows"/> in order.</summary>
    public LeagueDiamondRepo(IEnumerable<LeagueDiamondUnit> rows) => list = [.. rows];

    /// <summary>The row of that rank, or none (with a warning naming this table).</summary>
    public LeagueDiamondUnit? GetUnit(int rank)
    {
        if (dict is null)
        {
            BuildDictionary();
        }

        if (dict!.TryGetValue(rank, out var unit))
        {
            return unit;
        }

        Log?.Warning(name + " Does not exist");
        return null;
    }

    private void BuildDictionary()
    {
        var built = new Dictionary<int, LeagueDiamondUnit>();
        dict = built;
        foreach (var unit in list)
        {
            if (!built.TryAdd(unit.rank, unit))
            {
                Log?.Warning(unit.rank.ToString(System.Globalization.CultureInfo.InvariantCulture) + " Duplicate: the rank reward table lists this rank more than once; the first is used");
            }
        }
    }
}
