using System.Globalization;
using Gridiron.Engine.Routines;
using Gridiron.Engine.Scene;
using Gridiron.Engine.UI;
using Gridiron.Game.League.Records;

namespace Gridiron.Game.Match;

/// <summary>Keeps and shows the match's two scores, writes them to the match score record and ends a play on a score.</summary>
public sealed class ScoreManager : Behaviour
{
    /// <summary>Points of the user's team this match.</summary>
    public int homeTeamScore;

    /// <summary>Points of the opponent this match.</summary>
    public int awayTeamScore;

    /// <summary>The user's team's name.</summary>
    public string homeTeamName = string.Empty;

    /// <summary>The opponent's name.</summary>
    public string awayTeamName = string.Empty;

    /// <summary>The home score label.</summary>
    public Text? homeText;

    /// <summary>The away score label.</summary>
    public Text? awayText;

    /// <summary>The match score record the menu reads after the match.</summary>
    public ScoreRepo? scoreRepo;

    /// <summary>The team table, for the names shown: the score bar's short ones, the player's own for his team.</summary>
    public TeamRepo? teamRepo;

    /// <summary>The user's team's name as shown (its key is <see cref="homeTeamName"/>).</summary>
    public string homeShown = string.Empty;

    /// <summary>The opponent's name as shown.</summary>
    public string awayShown = string.Empty;

    /// <summary>Seconds of game time from a touchdown to the side change.</summary>
    public const float SideChangeDelay = 4f;

    private bool isInstance;

#pragma warning disable IDE1006 // the match scene reaches its managers through "instance"
    /// <summary>The scene's score manager.</summary>
    public static ScoreManager? instance => SceneInstance<ScoreManager>.Value;
#pragma warning restore IDE1006

    /// <inheritdoc/>
    public override void OnCreate()
    {
        isInstance = SceneInstance<ScoreManager>.TryClaim(this);
        if (!isInstance)
        {
            return;
        }

        homeTeamScore = 0;
        awayTeamScore = 0;
        if (scoreRepo is not null)
        {
            homeTeamName = scoreRepo.matchScore.homeName;
            awayTeamName = scoreRepo.matchScore.awayName;
            homeShown = teamRepo?.Shown(homeTeamName) ?? homeTeamName;
            awayShown = teamRepo?.Shown(awayTeamName) ?? awayTeamName;
        }
    }

    /// <inheritdoc/>
    public override void OnStart()
    {
        // A stray second copy has no names or scores and would blank the labels.
        if (isInstance)
        {
            SetUI();
        }
    }

    /// <summary>Shows "short name score" on both labels of the score bar.</summary>
    public void SetUI()
    {
        SetLabel(homeText, ShortOf(homeTeamName), homeTeamScore);
        SetLabel(awayText, ShortOf(awayTeamName), awayTeamScore);
    }

    // The score bar's name of a team: its short name ("RAM"), or its name where the table has none.
    private string ShortOf(string team) =>
        teamRepo?.list.Find(t => t.name == team) is { shortName.Length: > 0 } unit ? unit.shortName : teamRepo?.Shown(team) ?? team;

    /// <summary>The user's side scores <paramref name="amount"/> and the play ends.</summary>
    public void HomeScore(int amount)
    {
        StopClock();
        homeTeamScore += amount;
        scoreRepo?.IncreaseHomeScore(amount);
        SetUI();
        StartRoutine(TimeScaler());
    }

    /// <summary>The computer's side scores <paramref name="amount"/> and the play ends.</summary>
    public void AwayScore(int amount)
    {
        StopClock();
        awayTeamScore += amount;
        scoreRepo?.IncreaseAwayScore(amount);
        SetUI();
        StartRoutine(TimeScaler());
    }

    private static void StopClock()
    {
        var time = TimeManager.instance;
        if (time is not null)
        {
            time.timerIsRunning = false;
        }
    }

    private IEnumerator<Wait> TimeScaler()
    {
        GameManager.instance?.RaiseEndPlay();
        yield return Wait.Seconds(SideChangeDelay);
        SideManager.instance?.SideChanger();
    }

    private static void SetLabel(Text? label, string name, int score)
    {
        if (label.IsAlive())
        {
            label.Value = string.Concat(name, " ", score.ToString(CultureInfo.InvariantCulture));
        }
    }
}
