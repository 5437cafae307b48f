using Gridiron.Engine.Storage;
using Gridiron.Game.League.Records;

namespace Gridiron.Game.League.Careers;

/// <summary>
/// backup.json in a generation's folder: what the generation holds and when in the career it was taken, and each file's
/// length and SHA-256, so a copy damaged since is known before it is put back.
/// </summary>
public sealed class BackupManifest
{
    /// <summary>The format.</summary>
    public int Version { get; set; } = BackupManifestSchema.FormatVersion;

    /// <summary>The generation's number in its slot, counted from 1.</summary>
    public int Generation { get; set; }

    /// <summary>When it was taken, UTC in the round-trip form.</summary>
    public string TakenAt { get; set; } = "";

    /// <summary>When in the career it was taken: "after match 12", "after the close of season 22/23".</summary>
    public string Moment { get; set; } = "";

    /// <summary>The career's season then.</summary>
    public int Season { get; set; }

    /// <summary>The career's week then.</summary>
    public int Week { get; set; }

    /// <summary>The career's diamonds then.</summary>
    public int Diamonds { get; set; }

    /// <summary>The files, each with its length and digest.</summary>
    public List<BackupEntry> Files { get; set; } = [];
}

/// <summary>One file of a generation.</summary>
public sealed class BackupEntry
{
    /// <summary>The file's name (a career file's, never a path).</summary>
    public string Name { get; set; } = "";

    /// <summary>Its length in bytes.</summary>
    public int Length { get; set; }

    /// <summary>Its SHA-256, in lowercase hex.</summary>
    public string Sha256 { get; set; } = "";
}

/// <summary>backup.json, field by field: a generation whose manifest breaks a rule is not put back.</summary>
// Kept name: the fields' names below are backup.json's keys.
public static class BackupManifestSchema
{
    /// <summary>The format this game writes.</summary>
    public const int FormatVersion = 1;

    /// <summary>The largest career file a generation holds.</summary>
    public const int MaxFileLength = 64 << 20;

    /// <summary>One file; a bad entry makes the generation unsound.</summary>
    public static readonly RecordSchema<BackupEntry> Entry = new RecordSchema<BackupEntry>("a backed-up file")
        .Text("name", static e => e.Name, static (e, v) => e.Name = v, 64)
        .Int("length", static e => e.Length, static (e, v) => e.Length = v, 0, MaxFileLength, Repair.DropRecord)
        .Text("sha256", static e => e.Sha256, static (e, v) => e.Sha256 = v, 64);

    /// <summary>The whole file.</summary>
    public static readonly RecordSchema<BackupManifest> File = new RecordSchema<BackupManifest>("a backup's manifest")
        .Int("version", static m => m.Version, static (m, v) => m.Version = v, FormatVersion, FormatVersion, Repair.DropRecord)
        .Int("generation", static m => m.Generation, static (m, v) => m.Generation = v, 1, int.MaxValue, Repair.DropRecord)
        .Text("takenAt", static m => m.TakenAt, static (m, v) => m.TakenAt = v, CareerIndexSchema.TimeLength)
        .Text("moment", static m => m.Moment, static (m, v) => m.Moment = v, 200)
        .Int("season", static m => m.Season, static (m, v) => m.Season = v, 1, LeagueStore.MaxSeason, Repair.DropRecord)
        .Int("week", static m => m.Week, static (m, v) => m.Week = v, 1, LeagueStore.SeasonOverWeek, Repair.DropRecord)
        .Int("diamonds", static m => m.Diamonds, static (m, v) => m.Diamonds = v, int.MinValue, int.MaxValue, Repair.DropRecord)
        .List("files", static m => m.Files, static (m, v) => m.Files = v, Entry, 16, Repair.DropRecord);
}
