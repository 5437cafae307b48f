namespace Gridiron.Game.League.Records;

/// <summary>
/// A match's numbers, both sides: counted from the match's own events as they happen (a touchdown, a pass thrown, a
/// catch, a tackle, a run ended) and saved with the result.
/// </summary>
public sealed class MatchSheet
{
    /// <summary>The user's side.</summary>
    public SideSheet Home { get; set; } = new();

    /// <summary>The opponent.</summary>
    public SideSheet Away { get; set; } = new();

    /// <summary>One side's numbers.</summary>
    public SideSheet Side(bool home) => home ? Home : Away;

    /// <summary>
    /// The player of the match: the most impact (<see cref="Impact(int, int, int)"/>) on either side; among equals the winner's player,
    /// then the user's, then the earlier spot. None when nobody did anything.
    /// </summary>
    public (bool Home, PlayerSheet Player)? PlayerOfTheMatch()
    {
        (bool Home, PlayerSheet Player)? best = null;
        var homeFirst = Home.Touchdowns >= Away.Touchdowns;
        var order = homeFirst ? new[] { true, false } : new[] { false, true };
        foreach (var home in order)
        {
            foreach (var p in Side(home).Players)
            {
                if (Impact(p.Touchdowns, p.Catches, p.Tackles) > 0 && (best is null || Impact(p) > Impact(best.Value.Player)))
                {
                    best = (home, p);
                }
            }
        }

        return best;
    }

    /// <summary>How much a player did: a touchdown counts 4, a catch or a tackle 1.</summary>
    public static int Impact(int touchdowns, int catches, int tackles) => (4 * touchdowns) + catches + tackles;

    private static int Impact(PlayerSheet p) => Impact(p.Touchdowns, p.Catches, p.Tackles);
}

/// <summary>One side's numbers in a match; yards are yards of the field, measured towards the end zone it attacks.</summary>
public sealed class SideSheet
{
    /// <summary>Touchdowns scored.</summary>
    public int Touchdowns { get; set; }

    /// <summary>Passes thrown, blocked ones included.</summary>
    public int PassesThrown { get; set; }

    /// <summary>Passes that reached their receiver.</summary>
    public int PassesCompleted { get; set; }

    /// <summary>The longest run with the ball, in yards gained.</summary>
    public int LongestRun { get; set; }

    /// <summary>The spot of the player who made the longest run; -1 when there was none.</summary>
    public int LongestRunBy { get; set; } = -1;

    /// <summary>The longest completed pass, in yards from where it was thrown to where it was caught.</summary>
    public int LongestPass { get; set; }

    /// <summary>The spot of the player who threw the longest pass; -1 when there was none.</summary>
    public int LongestPassBy { get; set; } = -1;

    /// <summary>Tackles made by the side's defenders.</summary>
    public int Tackles { get; set; }

    /// <summary>The side's players, one per spot, spot 0 first.</summary>
    public List<PlayerSheet> Players { get; set; } = [];

    /// <summary>The player on a spot, added when first needed; none beyond a roster.</summary>
    public PlayerSheet? Player(int slot)
    {
        if (slot < 0 || slot >= RosterRepo.Size)
        {
            return null;
        }

        while (Players.Count <= slot)
        {
            Players.Add(new PlayerSheet { Slot = Players.Count });
        }

        return Players[slot];
    }
}

/// <summary>One player's numbers in a match.</summary>
public sealed class PlayerSheet
{
    /// <summary>The player's spot in his team's roster.</summary>
    public int Slot { get; set; }

    /// <summary>Touchdowns he scored.</summary>
    public int Touchdowns { get; set; }

    /// <summary>Passes he caught.</summary>
    public int Catches { get; set; }

    /// <summary>Tackles he made.</summary>
    public int Tackles { get; set; }
}
