using Gridiron.Engine.Scene;
using Gridiron.Engine.Storage;
using Gridiron.Game.League;
using Gridiron.Game.League.Records;
using Gridiron.Game.Services;

namespace Gridiron.Game.Match;

/// <summary>
/// Keeps the match resumable: at every countdown's "3" it takes the match as it stands (<see cref="ResumePoint"/>) and
/// hands it to the career's file; a match built to resume starts again from such a point.
/// </summary>
/// <remarks>
/// The first object of the match scene, so a resumed match sets the host's clocks before anything in the scene waits
/// on them. The play manager asks it for the play to line up, the time manager calls it at each countdown.
/// </remarks>
public sealed class ResumeManager : Behaviour
{
    /// <summary>The point the match resumes from; none starts it afresh.</summary>
    public ResumePoint? resumeFrom;

    /// <summary>The match's level of challenge, kept with every point.</summary>
    public Difficulty level;

    /// <summary>The time manager, for the clock.</summary>
    public TimeManager? timeManager;

    /// <summary>The score manager, for the scores.</summary>
    public ScoreManager? scoreManager;

    /// <summary>The side manager, for the sides.</summary>
    public SideManager? sideManager;

    /// <summary>The game manager, for whether the match has started.</summary>
    public GameManager? gameManager;

    /// <summary>The play manager, for the play's number.</summary>
    public PlayManager? playManager;

    /// <summary>The match score record, for the names.</summary>
    public ScoreRepo? scoreRepo;

    private bool resumed;

#pragma warning disable IDE1006 // the match scene reaches its managers through "instance"
    /// <summary>The scene's resume manager.</summary>
    public static ResumeManager? instance => SceneInstance<ResumeManager>.Value;
#pragma warning restore IDE1006

    /// <summary>The last point taken this match, or none.</summary>
    public ResumePoint? Last { get; private set; }

    /// <summary>True while the match is lining up the play it resumes, before that play's countdown.</summary>
    public bool IsResuming => resumeFrom is not null && !resumed;

    /// <inheritdoc/>
    public override void OnCreate()
    {
        if (!SceneInstance<ResumeManager>.TryClaim(this))
        {
            return;
        }

        if (resumeFrom is { } from)
        {
            Host.SetClock(from.Clock);
        }
    }

    /// <inheritdoc/>
    public override void OnStart()
    {
        if (resumeFrom is not { } from || resumed)
        {
            return;
        }

        if (scoreManager.IsAlive())
        {
            scoreManager.homeTeamScore = from.HomeScore;
            scoreManager.awayTeamScore = from.AwayScore;
        }

        if (scoreRepo is not null)
        {
            scoreRepo.matchScore.homeScore = from.HomeScore;
            scoreRepo.matchScore.awayScore = from.AwayScore;
        }

        if (sideManager.IsAlive())
        {
            sideManager.firstSide = from.FirstSide;
            sideManager.currentSide = from.Side;
        }

        if (gameManager.IsAlive())
        {
            gameManager.isStarted = from.Started;
        }

        if (timeManager.IsAlive())
        {
            timeManager.ResumeClock(from.TimeLeft);
        }

        PlayCallManager.instance?.Resume(from.CallRow, from.CallRowLength, from.ReadAnnounced, from.PlaysStarted);
        if (from.Sheet is { } sheet)
        {
            StatsManager.instance?.Resume(Copy(sheet));
        }
    }

    /// <summary>
    /// The countdown of a play is starting: a resumed match's first takes its draws and its step from the point; every
    /// countdown's match is then taken as a point and kept. Returns the real seconds a step of this countdown takes.
    /// </summary>
    public float AtCountdown(float step)
    {
        if (IsResuming)
        {
            resumed = true;
            Random.State = resumeFrom!.Draws;
            step = resumeFrom.CountdownStep;
        }

        // A match is kept for its career: one built without the career's league read (a bare test scene) is not.
        if (Host.Services.Get<LeagueStore>() is { IsLoaded: true } league)
        {
            Last = Take(step, league);
            Host.Services.Get<MatchResumeFile>()?.Keep(Last);
        }

        return step;
    }

    // The numbers as they stand, apart from the live ones that go on counting.
    private static MatchSheet Copy(MatchSheet sheet)
    {
        var report = new SchemaReport();
        return StatsSchema.Sheet.Read(JsonSalvage.Read(StatsSchema.Sheet.ToBytes(sheet), out _)!, "", report) ?? new MatchSheet();
    }

    private ResumePoint Take(float step, LeagueStore league)
    {
        var s = scoreRepo?.matchScore;
        return new ResumePoint
        {
            Season = league.SeasonNumber,
            Week = league.Week,
            Match = league.MatchNumber + 1,
            Home = s?.homeName ?? "",
            Away = s?.awayName ?? "",
            HomeScore = scoreManager.IsAlive() ? scoreManager.homeTeamScore : 0,
            AwayScore = scoreManager.IsAlive() ? scoreManager.awayTeamScore : 0,
            Play = playManager.IsAlive() ? playManager.playNumber : 0,
            Side = sideManager.IsAlive() ? sideManager.currentSide : "",
            FirstSide = sideManager.IsAlive() ? sideManager.firstSide : "",
            Started = gameManager.IsAlive() && gameManager.isStarted,
            TimeLeft = timeManager.IsAlive() ? timeManager.totalTime : 0f,
            Level = level,
            CallRow = PlayCallManager.instance?.RowCall ?? PlayCall.None,
            CallRowLength = PlayCallManager.instance?.RowLength ?? 0,
            ReadAnnounced = PlayCallManager.instance?.ReadAnnounced ?? false,
            PlaysStarted = PlayCallManager.instance?.PlaysStarted ?? 0,
            Sheet = StatsManager.instance is { } stats ? Copy(stats.Sheet) : null,
            CountdownStep = step,
            Range = Prefs.GetInt(UpgradeManager.RangeKey),
            Speed = Prefs.GetInt(UpgradeManager.SpeedKey),
            SpawnDraws = playManager.IsAlive() ? playManager.SpawnDraws : Random.State,
            Draws = Random.State,
            Clock = Host.ReadClock(),
        };
    }
}
