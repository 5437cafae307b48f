using Gridiron.Engine.Storage;
using Gridiron.Game.League.Records;

namespace Gridiron.Game.League.Careers;

/// <summary>What the careers screen shows of a slot: its team, season, week, diamonds and when it was last played.</summary>
/// <remarks>
/// Read from the slot's files as they are, without mending or writing anything: a slot is only put right when it is
/// opened. A value its files do not hold soundly reads as the value a new career starts with.
/// </remarks>
public sealed record SlotSummary
{
    /// <summary>The slot, 1 to <see cref="CareerSlots.Count"/>.</summary>
    public int Slot { get; init; }

    /// <summary>True when the slot holds no career.</summary>
    public bool IsEmpty { get; init; }

    /// <summary>The career's team as the player named it.</summary>
    public string Team { get; init; } = TeamUnit.UserTeamName;

    /// <summary>The season the career is in (22 is the season of 22/23).</summary>
    public int Season { get; init; } = LeagueStore.FirstSeason;

    /// <summary>The week whose match is played next; 8 once the season's matches are played.</summary>
    public int Week { get; init; } = 1;

    /// <summary>The diamond balance.</summary>
    public int Diamonds { get; init; }

    /// <summary>When the career was last played, in UTC; null when empty.</summary>
    public DateTime? LastPlayed { get; init; }

    /// <summary>True when a match of this career was stopped part-way and can be resumed.</summary>
    public bool MatchInProgress { get; init; }

    /// <summary>Reads a slot's summary from its folder.</summary>
    public static SlotSummary Read(int slot, string folder, DateTime? lastPlayed, bool isEmpty)
    {
        ArgumentNullException.ThrowIfNull(folder);
        if (isEmpty)
        {
            return new SlotSummary { Slot = slot, IsEmpty = true };
        }

        var prefs = Peek(Path.Combine(folder, PreferenceStore.FileName));
        var league = Peek(Path.Combine(folder, LeagueStore.FileName));
        var season = Whole(league, "season") ?? Whole(prefs, SeasonManager.SeasonKey) ?? LeagueStore.FirstSeason;
        var week = Whole(league, "week") ?? Whole(prefs, WeekManager.WeekKey) ?? 1;
        return new SlotSummary
        {
            Slot = slot,
            Season = (int)Math.Clamp(season, 1, LeagueStore.MaxSeason),
            Week = (int)Math.Clamp(week, 1, LeagueStore.SeasonOverWeek),
            Diamonds = (int)Math.Clamp(Whole(prefs, DiamondManager.DiamondKey) ?? 0, int.MinValue, int.MaxValue),
            LastPlayed = lastPlayed,
            MatchInProgress = File.Exists(Path.Combine(folder, Match.MatchResumeFile.FileName)),
        };
    }

    // A file's top object as far as it reads, or null; never a warning, never a write.
    private static SalvagedValue? Peek(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length > 4 << 20)
            {
                return null;
            }

            return JsonSalvage.Read(File.ReadAllBytes(path), out _) is { Kind: SalvagedKind.Object } root ? root : null;
        }
        catch (Exception e) when (AtomicFile.IsStorageFault(e))
        {
            return null;
        }
    }

    private static long? Whole(SalvagedValue? root, string key)
    {
        if (root is null)
        {
            return null;
        }

        foreach (var m in root.Members)
        {
            if (m.Key == key)
            {
                return m.Value.TryGetWhole(out var v) ? v : null;
            }
        }

        return null;
    }
}
