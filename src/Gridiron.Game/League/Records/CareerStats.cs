namespace Gridiron.Game.League.Records;

/// <summary>One player's totals over the season's matches of the user's team (his own team's or against it).</summary>
public sealed class PlayerTally
{
    /// <summary>His team.</summary>
    public string Team { get; set; } = "";

    /// <summary>His spot in the team's roster.</summary>
    public int Slot { get; set; }

    /// <summary>Touchdowns scored.</summary>
    public int Touchdowns { get; set; }

    /// <summary>Passes caught.</summary>
    public int Catches { get; set; }

    /// <summary>Tackles made.</summary>
    public int Tackles { get; set; }
}

/// <summary>A player named at a season's close, as he was then (a later change of name leaves the honour as it was).</summary>
public sealed class Honour
{
    /// <summary>His team.</summary>
    public string Team { get; set; } = "";

    /// <summary>His name then.</summary>
    public string Name { get; set; } = "";

    /// <summary>His shirt number then.</summary>
    public int Number { get; set; }

    /// <summary>His season's touchdowns.</summary>
    public int Touchdowns { get; set; }

    /// <summary>His season's catches.</summary>
    public int Catches { get; set; }

    /// <summary>His season's tackles.</summary>
    public int Tackles { get; set; }

    /// <summary>"#7 Okafor".</summary>
    public string Label => RosterRepo.Label(Number, Name);
}

/// <summary>A closed season's honours: the player of the season and the top scorer; either is none when nobody earned it.</summary>
public sealed class SeasonHonours
{
    /// <summary>The player of the season: the most impact over the season.</summary>
    public Honour? SeasonPlayer { get; set; }

    /// <summary>The player with the most touchdowns.</summary>
    public Honour? TopScorer { get; set; }
}

/// <summary>A best of the career in one match: what it was, who set it, and when.</summary>
public sealed class CareerBest
{
    /// <summary>The figure: touchdowns, yards, or the winning margin in points.</summary>
    public int Value { get; set; }

    /// <summary>Who set it: "#7 Okafor", or for the biggest win the team beaten.</summary>
    public string Holder { get; set; } = "";

    /// <summary>The season it was set in, as shown ("22" for 22/23).</summary>
    public int Season { get; set; }

    /// <summary>The week of that season.</summary>
    public int Week { get; set; }

    /// <summary>The match's number in the career: a record whose match is the last one was set in it.</summary>
    public int Match { get; set; }

    /// <summary>The user's points in that match.</summary>
    public int For { get; set; }

    /// <summary>The opponent's points in that match.</summary>
    public int Against { get; set; }
}

/// <summary>The career's best season: the highest final place, and among equal places the most league points.</summary>
public sealed class SeasonBest
{
    /// <summary>The season as shown.</summary>
    public int Season { get; set; }

    /// <summary>Which season of the career, from 1.</summary>
    public int Number { get; set; }

    /// <summary>The final place, 1 = top.</summary>
    public int Rank { get; set; }

    /// <summary>League points.</summary>
    public int Points { get; set; }
}

/// <summary>The career's records, all of the user's team; each is none until first set.</summary>
public sealed class CareerRecords
{
    /// <summary>Most touchdowns one player scored in a match.</summary>
    public CareerBest? MostTouchdowns { get; set; }

    /// <summary>The longest run with the ball.</summary>
    public CareerBest? LongestRun { get; set; }

    /// <summary>The longest completed pass.</summary>
    public CareerBest? LongestPass { get; set; }

    /// <summary>The widest winning margin.</summary>
    public CareerBest? BiggestWin { get; set; }

    /// <summary>The best season.</summary>
    public SeasonBest? BestSeason { get; set; }
}

/// <summary>The records a match can set.</summary>
public enum RecordKind
{
    /// <summary>Most touchdowns by one player in a match.</summary>
    MostTouchdowns,

    /// <summary>The longest run.</summary>
    LongestRun,

    /// <summary>The longest pass.</summary>
    LongestPass,

    /// <summary>The biggest win.</summary>
    BiggestWin,
}

/// <summary>
/// The season's tallies and the career's records, and the rules that move them: a match adds its sheet to the tallies
/// and may set records; a season's close names its honours from the tallies and may set the best season.
/// </summary>
/// <remarks>
/// A record moves only when it is beaten: a figure equal to the record leaves it with whoever set it first, and a
/// figure of 0 (no run, no pass, no win) sets nothing.
/// </remarks>
public sealed class CareerStats
{
    /// <summary>The current season's tallies, one per player who did anything.</summary>
    public List<PlayerTally> Season { get; set; } = [];

    /// <summary>The career's records.</summary>
    public CareerRecords Records { get; set; } = new();

    /// <summary>The match that set each current record, by kind (a record kept from earlier matches is not listed).</summary>
    public static IEnumerable<(RecordKind Kind, CareerBest Best)> SetIn(CareerRecords records, int match)
    {
        ArgumentNullException.ThrowIfNull(records);
        foreach (var kind in Enum.GetValues<RecordKind>())
        {
            if (Get(records, kind) is { } best && best.Match == match)
            {
                yield return (kind, best);
            }
        }
    }

    /// <summary>The current record of a kind, or none.</summary>
    public static CareerBest? Get(CareerRecords records, RecordKind kind)
    {
        ArgumentNullException.ThrowIfNull(records);
        return kind switch
        {
            RecordKind.MostTouchdowns => records.MostTouchdowns,
            RecordKind.LongestRun => records.LongestRun,
            RecordKind.LongestPass => records.LongestPass,
            _ => records.BiggestWin,
        };
    }

    /// <summary>Adds a match of the user's team to the season's tallies: both sides' players.</summary>
    public void AddMatch(MatchSheet sheet, string home, string away)
    {
        ArgumentNullException.ThrowIfNull(sheet);
        Add(sheet.Home, home);
        Add(sheet.Away, away);
    }

    /// <summary>
    /// Sets the records a match of the user's team (always the home side) beat; returns the kinds it set. The holder's
    /// name is taken from the rosters as they stand.
    /// </summary>
    public List<RecordKind> Update(MatchSheet sheet, PendingResult result, RosterRepo? rosters)
    {
        ArgumentNullException.ThrowIfNull(sheet);
        ArgumentNullException.ThrowIfNull(result);
        var set = new List<RecordKind>();
        var side = sheet.Home;
        PlayerSheet? scorer = null;
        foreach (var p in side.Players)
        {
            if (scorer is null || p.Touchdowns > scorer.Touchdowns)
            {
                scorer = p;
            }
        }

        string Who(int slot) => rosters?.PlayerOf(result.Home, slot)?.Label ?? "";
        if (scorer is not null && Beats(Records.MostTouchdowns, scorer.Touchdowns))
        {
            Records.MostTouchdowns = Best(scorer.Touchdowns, Who(scorer.Slot), result);
            set.Add(RecordKind.MostTouchdowns);
        }

        if (side.LongestRunBy >= 0 && Beats(Records.LongestRun, side.LongestRun))
        {
            Records.LongestRun = Best(side.LongestRun, Who(side.LongestRunBy), result);
            set.Add(RecordKind.LongestRun);
        }

        if (side.LongestPassBy >= 0 && Beats(Records.LongestPass, side.LongestPass))
        {
            Records.LongestPass = Best(side.LongestPass, Who(side.LongestPassBy), result);
            set.Add(RecordKind.LongestPass);
        }

        if (Beats(Records.BiggestWin, result.HomeScore - result.AwayScore))
        {
            Records.BiggestWin = Best(result.HomeScore - result.AwayScore, result.Away, result);
            set.Add(RecordKind.BiggestWin);
        }

        return set;
    }

    /// <summary>Takes a closed season as the best when it finished higher, or as high with more points; true when it did.</summary>
    public bool UpdateBestSeason(SeasonRecord season)
    {
        ArgumentNullException.ThrowIfNull(season);
        var best = Records.BestSeason;
        if (season.Rank <= 0 || (best is not null && (season.Rank > best.Rank || (season.Rank == best.Rank && season.Points <= best.Points))))
        {
            return false;
        }

        Records.BestSeason = new SeasonBest { Season = season.Season, Number = season.Number, Rank = season.Rank, Points = season.Points };
        return true;
    }

    /// <summary>
    /// The season's honours from its tallies: the player of the season (most impact) and the top scorer (most
    /// touchdowns). Among equals the one with more touchdowns, then of the team higher in <paramref name="ranking"/>,
    /// then the earlier spot.
    /// </summary>
    public SeasonHonours Honours(RosterRepo? rosters, IReadOnlyList<string> ranking)
    {
        ArgumentNullException.ThrowIfNull(ranking);
        var order = Ordered(ranking);
        PlayerTally? player = null, scorer = null;
        foreach (var t in order)
        {
            var impact = MatchSheet.Impact(t.Touchdowns, t.Catches, t.Tackles);
            if (impact > 0 && (player is null || impact > MatchSheet.Impact(player.Touchdowns, player.Catches, player.Tackles)))
            {
                player = t;
            }

            if (t.Touchdowns > 0 && (scorer is null || t.Touchdowns > scorer.Touchdowns))
            {
                scorer = t;
            }
        }

        return new SeasonHonours { SeasonPlayer = HonourOf(player, rosters), TopScorer = HonourOf(scorer, rosters) };
    }

    /// <summary>The season's leaders by one figure, most first (ties as for the honours), only players above 0.</summary>
    public List<PlayerTally> Leaders(Func<PlayerTally, int> figure, int count, IReadOnlyList<string> ranking)
    {
        ArgumentNullException.ThrowIfNull(figure);
        ArgumentNullException.ThrowIfNull(ranking);
        return [.. Ordered(ranking).Where(t => figure(t) > 0).OrderByDescending(figure).Take(count)];
    }

    // The tallies in the tie-break order: more touchdowns, then the team's rank, then the spot.
    private List<PlayerTally> Ordered(IReadOnlyList<string> ranking)
    {
        int Place(string team)
        {
            for (var i = 0; i < ranking.Count; i++)
            {
                if (ranking[i] == team)
                {
                    return i;
                }
            }

            return ranking.Count;
        }

        return [.. Season.OrderByDescending(static t => t.Touchdowns).ThenBy(t => Place(t.Team)).ThenBy(static t => t.Slot)];
    }

    private static Honour? HonourOf(PlayerTally? t, RosterRepo? rosters)
    {
        if (t is null)
        {
            return null;
        }

        var p = rosters?.PlayerOf(t.Team, t.Slot);
        return new Honour { Team = t.Team, Name = p?.Name ?? "", Number = p?.Number ?? 0, Touchdowns = t.Touchdowns, Catches = t.Catches, Tackles = t.Tackles };
    }

    private static bool Beats(CareerBest? record, int value) => value > 0 && (record is null || value > record.Value);

    private static CareerBest Best(int value, string holder, PendingResult result) => new()
    {
        Value = value,
        Holder = holder,
        Season = result.Season,
        Week = result.Week,
        Match = result.Number,
        For = result.HomeScore,
        Against = result.AwayScore,
    };

    private void Add(SideSheet side, string team)
    {
        foreach (var p in side.Players)
        {
            if (p.Touchdowns == 0 && p.Catches == 0 && p.Tackles == 0)
            {
                continue;
            }

            var tally = Season.Find(t => t.Team == team && t.Slot == p.Slot);
            if (tally is null)
            {
                tally = new PlayerTally { Team = team, Slot = p.Slot };
                Season.Add(tally);
            }

            tally.Touchdowns = Math.Min(tally.Touchdowns + p.Touchdowns, StatsSchema.MaxSeasonCount);
            tally.Catches = Math.Min(tally.Catches + p.Catches, StatsSchema.MaxSeasonCount);
            tally.Tackles = Math.Min(tally.Tackles + p.Tackles, StatsSchema.MaxSeasonCount);
        }
    }
}
