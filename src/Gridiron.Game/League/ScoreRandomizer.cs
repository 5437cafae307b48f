using System.Globalization;
using Gridiron.Engine.Scene;
using Gridiron.Game.League.Records;

namespace Gridiron.Game.League;

/// <summary>
/// Gives a week's fixtures their scores (simulated for the computer teams, the match result for the user's),
/// awards league points and shows the week's results.
/// </summary>
/// <remarks>Nothing records that a week was scored: scoring it again draws anew and adds its points again.</remarks>
public sealed class ScoreRandomizer : Behaviour
{
    /// <summary>League points for a win.</summary>
    public const int WinPoints = 3;

    /// <summary>League points for a draw.</summary>
    public const int DrawPoints = 1;

    /// <summary>The schedule.</summary>
    public FixtureManager? fixtureManager;

    /// <summary>The results screen's name slots, home and away per fixture; each slot's first child holds a label.</summary>
    public List<SceneObject> teamTexts = [];

    /// <summary>The results screen's score slots, beside the name slots.</summary>
    public List<SceneObject> scoreTexts = [];

    /// <summary>The match score record.</summary>
    public ScoreRepo? scoreRepo;

    /// <summary>The team table.</summary>
    public TeamRepo? teamRepo;

#pragma warning disable IDE1006 // the game's managers name their singleton "instance"
    /// <summary>The scene's first score randomizer.</summary>
    public static ScoreRandomizer? instance => SceneInstance<ScoreRandomizer>.Value;
#pragma warning restore IDE1006

    /// <inheritdoc/>
    public override void OnCreate() => SceneInstance<ScoreRandomizer>.TryClaim(this);

    /// <summary>One simulated score: 0 to 5 touchdowns of 6 points, each equally likely.</summary>
    public int RandomScore() => 6 * Random.Range(0, 6);

    /// <summary>Scores the week's fixtures, adds the league points and shows the results.</summary>
    public void SetScores(int weekNum)
    {
        var schedule = fixtureManager ?? throw new InvalidOperationException("ScoreRandomizer needs the schedule.");
        var record = scoreRepo ?? throw new InvalidOperationException("ScoreRandomizer needs the match score record.");
        var table = teamRepo ?? throw new InvalidOperationException("ScoreRandomizer needs the team table.");
        var week = schedule.GetWeekMatches(weekNum);
        foreach (var fixture in week)
        {
            if (fixture.Home != TeamUnit.UserTeamName && fixture.Away != TeamUnit.UserTeamName)
            {
                fixture.homeScore = RandomScore();
                fixture.awayScore = RandomScore();
            }
            else
            {
                fixture.homeScore = record.matchScore.homeScore;
                fixture.awayScore = record.matchScore.awayScore;
            }

            var (homePoints, awayPoints) = fixture.homeScore > fixture.awayScore ? (WinPoints, 0)
                : fixture.awayScore > fixture.homeScore ? (0, WinPoints)
                : (DrawPoints, DrawPoints);
            table.SetScores(fixture.Home, homePoints, fixture.homeScore, fixture.awayScore);
            table.SetScores(fixture.Away, awayPoints, fixture.awayScore, fixture.homeScore);
        }

        SetUI(week);
    }

    /// <summary>Writes the fixtures onto the results screen; slots beyond them keep what they showed.</summary>
    public void SetUI(List<FixtureUnit> matchList)
    {
        ArgumentNullException.ThrowIfNull(matchList);
        for (var k = 0; k < matchList.Count; k++)
        {
            var f = matchList[k];
            FixtureManager.SetSlot(teamTexts, 2 * k, teamRepo?.Shown(f.Home) ?? f.Home);
            FixtureManager.SetSlot(scoreTexts, 2 * k, f.homeScore.ToString(CultureInfo.InvariantCulture));
            FixtureManager.SetSlot(teamTexts, (2 * k) + 1, teamRepo?.Shown(f.Away) ?? f.Away);
            FixtureManager.SetSlot(scoreTexts, (2 * k) + 1, f.awayScore.ToString(CultureInfo.InvariantCulture));
        }
    }
}
