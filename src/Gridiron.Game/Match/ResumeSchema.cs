using Gridiron.Engine.Scene;
using Gridiron.Engine.Storage;
using Gridiron.Game.League.Records;
using Gridiron.Game.Services;

namespace Gridiron.Game.Match;

/// <summary>
/// match.json, field by field. Every field is needed to play the match on as it would have gone, so one that breaks
/// its rule makes the whole point unsound: the match cannot be resumed, and its week is played again.
/// </summary>
// Kept name: the fields' names below are match.json's keys.
public static class ResumeSchema
{
    /// <summary>The format this game writes.</summary>
    public const int FormatVersion = 1;

    /// <summary>The most plays a match may count (a play lasts at least one physics step).</summary>
    public const int MaxPlays = 120 * 50;

    /// <summary>The longest match a point may hold, in seconds.</summary>
    public const double MaxMatchSeconds = 3600;

    /// <summary>The longest countdown step, in seconds.</summary>
    public const double MaxCountdownStep = 10;

    /// <summary>Seconds a host's clocks may have run.</summary>
    public const double MaxClock = 1e12;

    /// <summary>The whole file.</summary>
    public static readonly RecordSchema<ResumeFileRecord> File = new RecordSchema<ResumeFileRecord>("a match in progress")
        .Int("version", static f => f.Version, static (f, v) => f.Version = v, FormatVersion, FormatVersion, Repair.DropRecord)
        .Int("seasonNumber", static f => f.Point.Season, static (f, v) => f.Point.Season = v, 0, LeagueSchema.MaxSeasonNumber, Repair.DropRecord)
        .Int("week", static f => f.Point.Week, static (f, v) => f.Point.Week = v, 1, LeagueStore.LastWeek, Repair.DropRecord)
        .Int("match", static f => f.Point.Match, static (f, v) => f.Point.Match = v, 1, LeagueSchema.MaxMatchNumber, Repair.DropRecord)
        .Text("home", static f => f.Point.Home, static (f, v) => f.Point.Home = v, LeagueSchema.MaxNameLength)
        .Text("away", static f => f.Point.Away, static (f, v) => f.Point.Away = v, LeagueSchema.MaxNameLength)
        .Int("homeScore", static f => f.Point.HomeScore, static (f, v) => f.Point.HomeScore = v, 0, LeagueSchema.MaxMatchScore, Repair.DropRecord)
        .Int("awayScore", static f => f.Point.AwayScore, static (f, v) => f.Point.AwayScore = v, 0, LeagueSchema.MaxMatchScore, Repair.DropRecord)
        .Int("play", static f => f.Point.Play, static (f, v) => f.Point.Play = v, 1, MaxPlays, Repair.DropRecord)
        .Text("side", static f => f.Point.Side, static (f, v) => f.Point.Side = v, 16)
        .Text("firstSide", static f => f.Point.FirstSide, static (f, v) => f.Point.FirstSide = v, 16)
        .Bool("started", static f => f.Point.Started, static (f, v) => f.Point.Started = v, Repair.DropRecord)
        .Double("timeLeft", static f => f.Point.TimeLeft, static (f, v) => f.Point.TimeLeft = (float)v, 0, MaxMatchSeconds, Repair.DropRecord)
        .Int("level", static f => (int)f.Point.Level, static (f, v) => f.Point.Level = (Difficulty)v, 0, (int)Difficulty.Legend, Repair.DropRecord)
        .Double("countdownStep", static f => f.Point.CountdownStep, static (f, v) => f.Point.CountdownStep = (float)v, 0.01, MaxCountdownStep, Repair.DropRecord)
        .Int("range", static f => f.Point.Range, static (f, v) => f.Point.Range = v, 0, int.MaxValue, Repair.DropRecord)
        .Int("speed", static f => f.Point.Speed, static (f, v) => f.Point.Speed = v, 0, int.MaxValue, Repair.DropRecord)
        .Int("callRow", static f => (int)f.Point.CallRow, static (f, v) => f.Point.CallRow = (PlayCall)v, 0, (int)PlayCall.Cover, Repair.DropRecord)
        .Int("callRowLength", static f => f.Point.CallRowLength, static (f, v) => f.Point.CallRowLength = v, 0, MaxPlays, Repair.DropRecord)
        .Bool("readAnnounced", static f => f.Point.ReadAnnounced, static (f, v) => f.Point.ReadAnnounced = v, Repair.DropRecord)
        .Int("playsStarted", static f => f.Point.PlaysStarted, static (f, v) => f.Point.PlaysStarted = v, 0, MaxPlays, Repair.DropRecord)
        .Record("sheet", static f => f.Point.Sheet, static (f, v) => f.Point.Sheet = v, StatsSchema.Sheet, nullable: true, Repair.DropRecord)
        .Record("spawnDraws", static f => Words.Of(f.Point.SpawnDraws), static (f, v) => f.Point.SpawnDraws = v?.State ?? default, Words.Schema, nullable: false, Repair.DropRecord)
        .Record("draws", static f => Words.Of(f.Point.Draws), static (f, v) => f.Point.Draws = v?.State ?? default, Words.Schema, nullable: false, Repair.DropRecord)
        .Double("realTime", static f => f.Point.Clock.RealTime, static (f, v) => f.Point.Clock = f.Point.Clock with { RealTime = v }, 0, MaxClock, Repair.DropRecord)
        .Double("gameTime", static f => f.Point.Clock.GameTime, static (f, v) => f.Point.Clock = f.Point.Clock with { GameTime = v }, 0, MaxClock, Repair.DropRecord)
        .Double("owed", static f => f.Point.Clock.Owed, static (f, v) => f.Point.Clock = f.Point.Clock with { Owed = v }, 0, 1, Repair.DropRecord)
        .Double("timeScale", static f => f.Point.Clock.TimeScale, static (f, v) => f.Point.Clock = f.Point.Clock with { TimeScale = (float)v }, 0, 100, Repair.DropRecord);

    /// <summary>The four words of a random source's state, each as the whole number its 32 bits make.</summary>
    public sealed class Words
    {
        /// <summary>The words' schema.</summary>
        public static readonly RecordSchema<Words> Schema = new RecordSchema<Words>("a random source's state")
            .Int("s0", static w => unchecked((int)w.State.S0), static (w, v) => w.State = w.State with { S0 = unchecked((uint)v) }, int.MinValue, int.MaxValue, Repair.DropRecord)
            .Int("s1", static w => unchecked((int)w.State.S1), static (w, v) => w.State = w.State with { S1 = unchecked((uint)v) }, int.MinValue, int.MaxValue, Repair.DropRecord)
            .Int("s2", static w => unchecked((int)w.State.S2), static (w, v) => w.State = w.State with { S2 = unchecked((uint)v) }, int.MinValue, int.MaxValue, Repair.DropRecord)
            .Int("s3", static w => unchecked((int)w.State.S3), static (w, v) => w.State = w.State with { S3 = unchecked((uint)v) }, int.MinValue, int.MaxValue, Repair.DropRecord);

        /// <summary>The state.</summary>
        public RandomState State { get; set; }

        /// <summary>Wraps a state for writing.</summary>
        public static Words Of(RandomState state) => new() { State = state };
    }
}

/// <summary>match.json's top record: the format and the point.</summary>
public sealed class ResumeFileRecord
{
    /// <summary>The format.</summary>
    public int Version { get; set; } = ResumeSchema.FormatVersion;

    /// <summary>The point.</summary>
    public ResumePoint Point { get; set; } = new();
}
