using System.Globalization;
using Gridiron.Game.League.Records;

namespace Gridiron.Game.League;

/// <summary>How the menu words players, records and honours.</summary>
public static class StatsText
{
    /// <summary>The dash shown for a figure with nothing behind it.</summary>
    public const string None = "–";

    /// <summary>"#12 Calloway", or "Player 1" for a spot no roster names.</summary>
    public static string Player(RosterRepo? rosters, string team, int slot) =>
        (rosters?.GetRoster(team) is { } r && slot >= 0 && slot < r.Players.Count ? r.Players[slot].Label : null)
        ?? string.Create(CultureInfo.InvariantCulture, $"Player {slot + 1}");

    /// <summary>The team's short label ("RAM"), or its name when the table does not know it.</summary>
    public static string Short(TeamRepo? teams, string team) =>
        teams?.list.Find(t => t.name == team) is { shortName.Length: > 0 } unit ? unit.shortName : team;

    /// <summary>"most touchdowns in a match", "longest run" ...</summary>
    public static string RecordName(RecordKind kind) => kind switch
    {
        RecordKind.MostTouchdowns => "most touchdowns in a match",
        RecordKind.LongestRun => "longest run",
        RecordKind.LongestPass => "longest pass",
        _ => "biggest win",
    };

    /// <summary>The record's figure: "4 touchdowns", "54 yards", "42 - 6".</summary>
    public static string Figure(RecordKind kind, CareerBest best)
    {
        ArgumentNullException.ThrowIfNull(best);
        return kind switch
        {
            RecordKind.MostTouchdowns => Count(best.Value, "touchdown"),
            RecordKind.LongestRun or RecordKind.LongestPass => Count(best.Value, "yard"),
            _ => string.Create(CultureInfo.InvariantCulture, $"{best.For} - {best.Against}"),
        };
    }

    /// <summary>Who holds the record: the player, or for the biggest win "against" the team beaten.</summary>
    public static string Holder(RecordKind kind, CareerBest best)
    {
        ArgumentNullException.ThrowIfNull(best);
        return kind == RecordKind.BiggestWin ? "against " + best.Holder : best.Holder;
    }

    /// <summary>"New record: longest run, 54 yards — #7 Okafor".</summary>
    public static string Announcement(RecordKind kind, CareerBest best) =>
        $"New record: {RecordName(kind)}, {Figure(kind, best)} — {Holder(kind, best)}";

    /// <summary>"1st with 19 points".</summary>
    public static string SeasonFigure(SeasonBest best)
    {
        ArgumentNullException.ThrowIfNull(best);
        return HistoryManager.Place(best.Rank) + " with " + Count(best.Points, "point");
    }

    /// <summary>"Season 22/23, week 3".</summary>
    public static string When(int season, int week) =>
        string.Create(CultureInfo.InvariantCulture, $"{SeasonManager.SeasonLabel(season)}, week {week}");

    /// <summary>"1 touchdown", "3 touchdowns"; <paramref name="many"/> where the plural is not the word and an s.</summary>
    public static string Count(int n, string one, string? many = null) =>
        string.Create(CultureInfo.InvariantCulture, $"{n} {(n == 1 ? one : many ?? one + "s")}");

    /// <summary>"#12 Calloway (Your Team)", or with the team's short label where room is short ("(YOU)").</summary>
    public static string Named(Honour h, TeamRepo? shortFrom = null)
    {
        ArgumentNullException.ThrowIfNull(h);
        return $"{h.Label} ({(shortFrom is null ? h.Team : Short(shortFrom, h.Team))})";
    }

    /// <summary>"#12 Calloway (Harbor Hawks)", the team by the name shown for it (the player's own for his team).</summary>
    public static string NamedInFull(Honour h, TeamRepo? teams)
    {
        ArgumentNullException.ThrowIfNull(h);
        return $"{h.Label} ({teams?.Shown(h.Team) ?? h.Team})";
    }

    /// <summary>"8 TD · 8 catches · 15 tackles".</summary>
    public static string Line(int touchdowns, int catches, int tackles) =>
        string.Create(CultureInfo.InvariantCulture, $"{touchdowns} TD · {Count(catches, "catch", "catches")} · {Count(tackles, "tackle")}");
}
