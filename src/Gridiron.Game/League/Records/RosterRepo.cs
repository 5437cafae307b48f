using System.Globalization;
using Gridiron.Engine.Scene;

namespace Gridiron.Game.League.Records;

/// <summary>One player of a team's roster: his name and shirt number.</summary>
public sealed class RosterPlayer
{
    /// <summary>The player's name as it is shown ("Okafor").</summary>
    public string Name { get; set; } = "";

    /// <summary>The shirt number, 1 to 99, one of a kind within the team.</summary>
    public int Number { get; set; }

    /// <summary>"#7 Okafor": how the game names him everywhere.</summary>
    public string Label => RosterRepo.Label(Number, Name);

    /// <inheritdoc/>
    public override string ToString() => Label;
}

/// <summary>A team's five players, in the order of the spots they line up on (the first is the user defender's spot).</summary>
public sealed class TeamRoster
{
    /// <summary>The team's name, as the team table keys it.</summary>
    public string Team { get; set; } = "";

    /// <summary>The players, spot 0 first.</summary>
    public List<RosterPlayer> Players { get; set; } = [];
}

/// <summary>
/// The league's rosters: every team's players with their names and shirt numbers. Shared by both scenes like the
/// team table; the saved league keeps them, so a career's players keep their names from season to season.
/// </summary>
/// <remarks>
/// A roster missing when it is first needed (a new career, a save from before rosters were kept) is drawn from the
/// shipped list of names with a random source of the rosters' own, so no draw of a match or of the week's results
/// moves because of it.
/// </remarks>
public sealed class RosterRepo
{
    /// <summary>Players a team fields, and so a roster holds.</summary>
    public const int Size = 5;

    /// <summary>The highest shirt number.</summary>
    public const int MaxNumber = 99;

    /// <summary>The longest name a player may have.</summary>
    public const int MaxNameLength = 24;

    /// <summary>The rosters, in no particular order; one per team.</summary>
    public List<TeamRoster> list = [];

    /// <summary>Creates an empty set of rosters drawing from <paramref name="names"/>.</summary>
    public RosterRepo(IReadOnlyList<string> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        Names = names;
    }

    /// <summary>The shipped list of names rosters are drawn from.</summary>
    public IReadOnlyList<string> Names { get; }

    /// <summary>The rosters' own random source; none draws from a fixed seed.</summary>
    public RandomSource? Random { get; set; }

    /// <summary>"#7 Okafor".</summary>
    public static string Label(int number, string name) =>
        string.Create(CultureInfo.InvariantCulture, $"#{number} {name}");

    /// <summary>True when <paramref name="name"/> may stand as a player's name: 1 to 24 characters, no control characters, not blank.</summary>
    public static bool IsSoundName(string? name) =>
        !string.IsNullOrWhiteSpace(name) && name.Length <= MaxNameLength && !name.Any(char.IsControl);

    /// <summary>The team's roster, or none.</summary>
    public TeamRoster? GetRoster(string team) => list.Find(r => r.Team == team);

    /// <summary>The player on a team's spot, drawing the team's roster if it has none yet; none for a spot beyond the roster.</summary>
    public RosterPlayer? PlayerOf(string team, int slot)
    {
        ArgumentNullException.ThrowIfNull(team);
        var roster = Ensure(team);
        return slot >= 0 && slot < roster.Players.Count ? roster.Players[slot] : null;
    }

    /// <summary>The team's roster, drawn whole when it has none.</summary>
    public TeamRoster Ensure(string team)
    {
        ArgumentNullException.ThrowIfNull(team);
        var roster = GetRoster(team);
        if (roster is null)
        {
            roster = new TeamRoster { Team = team };
            list.Add(roster);
        }

        Complete(roster);
        return roster;
    }

    /// <summary>
    /// Fills a roster to <see cref="Size"/> players with names and numbers drawn afresh, keeping those it holds; a name
    /// already worn elsewhere in the league is not drawn while the list has others.
    /// </summary>
    public void Complete(TeamRoster roster)
    {
        ArgumentNullException.ThrowIfNull(roster);
        if (roster.Players.Count >= Size)
        {
            return;
        }

        var random = Random ??= new RandomSource(0);
        var worn = new HashSet<string>(StringComparer.Ordinal);
        foreach (var r in list)
        {
            foreach (var p in r.Players)
            {
                worn.Add(p.Name);
            }
        }

        while (roster.Players.Count < Size)
        {
            roster.Players.Add(new RosterPlayer { Name = DrawName(random, worn, roster), Number = DrawNumber(random, roster) });
        }
    }

    private string DrawName(RandomSource random, HashSet<string> worn, TeamRoster roster)
    {
        var free = new List<string>(Names.Count);
        foreach (var n in Names)
        {
            if (!worn.Contains(n))
            {
                free.Add(n);
            }
        }

        if (free.Count == 0)
        {
            // The league wears every name: one not worn in this team, or a numbered one when even that fails.
            foreach (var n in Names)
            {
                if (!roster.Players.Exists(p => p.Name == n))
                {
                    free.Add(n);
                }
            }
        }

        var name = free.Count > 0 ? free[random.Range(0, free.Count)] : string.Create(CultureInfo.InvariantCulture, $"Player {roster.Players.Count + 1}");
        worn.Add(name);
        return name;
    }

    private static int DrawNumber(RandomSource random, TeamRoster roster)
    {
        while (true)
        {
            var n = random.Range(1, MaxNumber + 1);
            if (!roster.Players.Exists(p => p.Number == n))
            {
                return n;
            }
        }
    }
}
