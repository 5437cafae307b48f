using System.Globalization;
using Gridiron.Engine;
using Gridiron.Game.League.Records;

namespace Gridiron.Game.Match;

/// <summary>What quitting now does to the career, in a line or two for the prompt that asks first.</summary>
public static class QuitNotice
{
    /// <summary>Between matches nothing is lost.</summary>
    public const string Kept = "Your week, diamonds and upgrades are kept.";

    /// <summary>The notice for the scene the host shows now.</summary>
    public static string For(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (host.GetInstance<GameManager>() is not { } game)
        {
            return Kept;
        }

        var score = host.GetInstance<ScoreManager>();
        var (home, away) = score is null ? (0, 0) : (score.homeTeamScore, score.awayTeamScore);
        if (game.IsTimeUp || game.ResultKept)
        {
            return string.Create(CultureInfo.InvariantCulture, $"The match is over: its {home}\u2013{away} result is kept, with your diamonds and upgrades.");
        }

        // Kept at the last play's "3": the next start offers it again, as it stood then.
        if (host.GetInstance<ResumeManager>()?.Last is { } kept && host.Services.Get<MatchResumeFile>() is not null)
        {
            return string.Create(
                CultureInfo.InvariantCulture,
                $"This match is kept as it stood when this play began ({kept.HomeScore}\u2013{kept.AwayScore}): the next start offers to resume it from there, or to record it as it stands. Your diamonds and upgrades are kept.");
        }

        var week = host.Services.Get<LeagueStore>()?.Week ?? Math.Max(1, host.Prefs.GetInt("Week"));
        return string.Create(
            CultureInfo.InvariantCulture,
            $"This match ({home}\u2013{away}) is not kept: week {week} is played again from the start. Your diamonds and upgrades are kept.");
    }
}
