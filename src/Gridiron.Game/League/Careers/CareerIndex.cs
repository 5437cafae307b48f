using System.Globalization;
using Gridiron.Engine.Storage;

namespace Gridiron.Game.League.Careers;

/// <summary>
/// careers.json in the data folder: which slot the game opens on, and when each career was last played. Everything
/// else about a career lives in its slot's folder.
/// </summary>
public sealed class CareerIndex
{
    /// <summary>The format this game writes.</summary>
    public int Version { get; set; } = CareerIndexSchema.FormatVersion;

    /// <summary>The slot the game opens on, 1 to <see cref="CareerSlots.Count"/>.</summary>
    public int Current { get; set; } = 1;

    /// <summary>When each career was last played; a slot not listed takes its files' time.</summary>
    public List<SlotPlayed> Played { get; set; } = [];
}

/// <summary>When one slot's career was last played.</summary>
public sealed class SlotPlayed
{
    /// <summary>The slot, 1 to <see cref="CareerSlots.Count"/>.</summary>
    public int Slot { get; set; }

    /// <summary>The time, as UTC in the round-trip form ("2026-03-12T14:02:11.0000000Z").</summary>
    public string At { get; set; } = "";

    /// <summary>The time, or null when <see cref="At"/> is no such time.</summary>
    public DateTime? Time =>
        DateTime.TryParseExact(At, "O", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var t) && t.Kind == DateTimeKind.Utc ? t : null;
}

/// <summary>careers.json, field by field.</summary>
// Kept name: the fields' names below are careers.json's keys.
public static class CareerIndexSchema
{
    /// <summary>The format this game writes.</summary>
    public const int FormatVersion = 1;

    /// <summary>The length of a time in the round-trip form.</summary>
    public const int TimeLength = 28;

    /// <summary>One slot's time; an entry that breaks a rule is left out, and its files' time stands in.</summary>
    public static readonly RecordSchema<SlotPlayed> Played = new RecordSchema<SlotPlayed>("a slot's time")
        .Int("slot", static p => p.Slot, static (p, v) => p.Slot = v, 1, CareerSlots.Count, Repair.DropRecord)
        .Text("lastPlayed", static p => p.At, static (p, v) => p.At = v, TimeLength);

    /// <summary>The whole file; a slot beyond the three opens slot 1.</summary>
    public static readonly RecordSchema<CareerIndex> File = new RecordSchema<CareerIndex>("the careers' index")
        .Int("version", static f => f.Version, static (f, v) => f.Version = v, FormatVersion, FormatVersion, Repair.Fallback, FormatVersion)
        .Int("current", static f => f.Current, static (f, v) => f.Current = v, 1, CareerSlots.Count, Repair.Fallback, 1)
        .List("slots", static f => f.Played, static (f, v) => f.Played = v, Played, CareerSlots.Count, Repair.Fallback);
}
