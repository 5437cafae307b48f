using System.Globalization;
using Gridiron.Engine.Logging;
using Gridiron.Engine.Storage;
using Gridiron.Game.League;
using Gridiron.Game.League.Records;

namespace Gridiron.Game.Match;

/// <summary>
/// match.json in the career's folder: the match in progress as it stood at its last play's "3", written whole at every
/// countdown, so a close, a crash or a kill part-way through a match loses only the play under way.
/// </summary>
/// <remarks>
/// A point belongs to one match: the career's next match number, in the season and week it was taken. Once that match
/// is recorded (it ended, or the player chose to record it as it stood) the point is stale and is removed, so a match
/// is never both resumed and recorded, and never paid twice: a kill between the league's write and the removal leaves
/// a point whose match number the league has passed, which the next start removes unread.
/// </remarks>
public sealed class MatchResumeFile
{
    /// <summary>The file name inside the career's folder.</summary>
    // Kept name: the match in progress is found by it.
    public const string FileName = "match.json";

    private readonly CheckedFile<ResumeFileRecord> file;
    private readonly GameLog log;
    private ResumePoint? resumeNext;

    /// <summary>The match file of the career in <paramref name="folder"/>.</summary>
    public MatchResumeFile(string folder, GameLog log, Action? folderRemade = null)
    {
        ArgumentNullException.ThrowIfNull(folder);
        this.log = log ?? throw new ArgumentNullException(nameof(log));
        file = new CheckedFile<ResumeFileRecord>(
            System.IO.Path.Combine(folder, FileName), "match in progress", "that match cannot be resumed and its week is played again", ResumeSchema.File, log, folderRemade);
    }

    /// <summary>The file.</summary>
    public string Path => file.Path;

    /// <summary>How many points have been written.</summary>
    public int WriteCount => file.File.WriteCount;

    /// <summary>Keeps a point, written whole.</summary>
    public void Keep(ResumePoint point)
    {
        ArgumentNullException.ThrowIfNull(point);
        file.Write(new ResumeFileRecord { Point = point });
    }

    /// <summary>Removes the point: its match is over, recorded, or given up.</summary>
    public void Clear()
    {
        resumeNext = null;
        if (File.Exists(file.Path) || new FileInfo(file.Path).LinkTarget is not null)
        {
            file.Delete();
        }
    }

    /// <summary>
    /// The match the career can resume, or null: the file's point when it is sound and belongs to the career's next
    /// match as the league and the upgrades stand. A point that does not (a match already recorded, another week's) is
    /// removed, with a line in the log.
    /// </summary>
    public ResumePoint? Offer(LeagueStore league, PreferenceStore prefs)
    {
        ArgumentNullException.ThrowIfNull(league);
        ArgumentNullException.ThrowIfNull(prefs);
        if (league.IsReadOnly || !File.Exists(file.Path))
        {
            return null;
        }

        // A point is never mended: a match played on from a guessed value would not be the match that stopped.
        var point = file.Read(out var report, rewrite: false)?.Point;
        if (point is null || !report.Clean)
        {
            if (point is not null)
            {
                log.Warning($"The match in progress in {file.Path} cannot be resumed ({report.Summary()}); its week is played again.");
            }

            Clear();
            return null;
        }

        var why = Stale(point, league, prefs);
        if (why is not null)
        {
            log.Info($"The match in progress in {file.Path} is not resumed: {why}.");
            Clear();
            return null;
        }

        return point;
    }

    /// <summary>Hands a point to the next match scene built: that match resumes from it.</summary>
    public void ResumeNext(ResumePoint point) => resumeNext = point ?? throw new ArgumentNullException(nameof(point));

    /// <summary>The point the match about to be built resumes from, once; null builds a fresh match.</summary>
    public ResumePoint? TakeResume()
    {
        var p = resumeNext;
        resumeNext = null;
        return p;
    }

    // Why a sound point is not this career's next match, or null when it is.
    private static string? Stale(ResumePoint p, LeagueStore league, PreferenceStore prefs)
    {
        if (p.Side is not (SideManager.Offence or SideManager.Defence) || p.FirstSide is not (SideManager.Offence or SideManager.Defence))
        {
            return $"its side \"{p.Side}\" is neither {SideManager.Offence} nor {SideManager.Defence}";
        }

        if (p.Match != league.MatchNumber + 1 || p.Season != league.SeasonNumber || p.Week != league.Week)
        {
            return string.Create(CultureInfo.InvariantCulture, $"it is match {p.Match} of week {p.Week}, and the career's next is match {league.MatchNumber + 1} of week {league.Week}");
        }

        if (p.Home != TeamUnit.UserTeamName)
        {
            return $"its home side is \"{p.Home}\", not {TeamUnit.UserTeamName}";
        }

        if (p.Range != prefs.GetInt(UpgradeManager.RangeKey) || p.Speed != prefs.GetInt(UpgradeManager.SpeedKey))
        {
            return "the upgrades have changed since";
        }

        return null;
    }
}
