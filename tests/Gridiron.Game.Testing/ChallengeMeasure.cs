using Gridiron.Engine.Scene;
using Gridiron.Game.Autoplay;
using Gridiron.Game.League;
using Gridiron.Game.League.Records;
using Gridiron.Game.Match;
using Gridiron.Game.Players;
using Gridiron.Game.Scenes;
using Gridiron.Game.Services;

namespace Gridiron.Game.Testing;

/// <summary>
/// How the game plays for the bot at a level of challenge: one seeded match from a fresh career (no upgrades),
/// headless, from the menu's PLAY to the menu's return, against the league's average opponent (week 1's, its ratings
/// put at 1) or a team of the league in its own week, with its ratings. Each match has a host of its own, so matches
/// may run on several threads at once.
/// </summary>
public static class ChallengeMeasure
{
    private const float frameTime = 1f / 60f;

    /// <summary>Plays one match and counts it.</summary>
    /// <param name="seed">The game's seed (the novice's aim draws from its own source, seeded from it).</param>
    /// <param name="profile">Who plays.</param>
    /// <param name="difficulty">The level of challenge.</param>
    /// <param name="tuning">The match's tuning; none plays the shipped match.</param>
    /// <param name="content">The content to play with; none reads the shipped content (the match changes its records).</param>
    /// <param name="plays">How the bot plays beside its profile (calls, moves); none plays the profile as it is.</param>
    /// <param name="opponent">The team played, in the week it is the user's opponent, with its ratings; none plays week 1's opponent at the league's average.</param>
    public static ChallengeFigures PlayOne(
        int seed, AutoplayProfile profile, Difficulty difficulty, MatchTuning? tuning = null, GameContent? content = null, Func<AutoplayTuning, AutoplayTuning>? plays = null, string? opponent = null)
    {
        content ??= GameSetup.LoadContent(GameSetup.DefaultContentDirectory);
        var match = (tuning ?? new MatchTuning()) with { Difficulty = difficulty };
        using var scratch = new ScratchHost("gridiron-challenge", seed);
        var host = scratch.Host;
        GameSetup.RegisterScenes(host, content, match);
        var week = 1;
        if (opponent is null)
        {
            foreach (var t in content.Teams.list)
            {
                t.ratings = TeamRatings.Average;
            }
        }
        else
        {
            // The user's team leads the table and meets the others in table order, one a week.
            week = content.Teams.list.FindIndex(t => t.name == opponent);
            if (week < 1)
            {
                throw new ArgumentException($"\"{opponent}\" is not an opponent in the league", nameof(opponent));
            }

            host.Prefs.SetInt(WeekManager.WeekKey, week);
        }

        var profileTuning = AutoplayTuning.For(profile);
        var bot = new AutoplayBot(host, content.Scores, plays is null ? profileTuning : plays(profileTuning));
        var calls = new CallTally(content.Scores);
        host.InputSource = bot;
        host.LoadSceneNow(GameSetup.MenuScene);

        UserDefenderController? defender = null;
        int defencePlays = 0, tackled = 0, tackles = 0;

        // Every play spawns its players afresh; a player of the play put on the caught layer was tackled.
        SceneObject? playMark = null;
        PlayManager? playManager = null;
        int lined = 0, caught = 0;
        long matchFrames = 0;
        var caughtThisPlay = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        var frameLimit = (long)((match.TotalTime + 600f) * 60f);
        while (bot.MatchesPlayed == 0)
        {
            if (host.Time.FrameCount > frameLimit)
            {
                throw new InvalidOperationException($"seed {seed}: the match never ended ({AutoplaySummary.Format(host, bot)})");
            }

            host.RunFrame(frameTime);
            if (host.ActiveScene != GameSetup.MatchScene)
            {
                continue;
            }

            matchFrames++;
            calls.Watch(host);

            if (!playManager.IsAlive())
            {
                playManager = host.FindBehaviour<PlayManager>();
            }

            if (playManager is { currentObjects: [var first, ..] })
            {
                if (!ReferenceEquals(first, playMark))
                {
                    playMark = first;
                    lined++;
                    caughtThisPlay.Clear();
                }

                foreach (var o in playManager.currentObjects)
                {
                    if (o.IsAlive() && o.Layer == MatchLayers.Caught && caughtThisPlay.Add(o))
                    {
                        caught++;
                    }
                }
            }

            // Each defence play lines up a defender of its own: a new one is a new play.
            var now = host.GetInstance<DefenderManager>()?.userDefender;
            if (now.IsAlive() && !ReferenceEquals(now, defender))
            {
                tackled += tackles > 0 ? 1 : 0;
                defender = now;
                defencePlays++;
            }

            if (defender.IsAlive())
            {
                tackles = defender.Tackles;
            }
        }

        tackled += tackles > 0 ? 1 : 0;
        calls.Close();
        var r = bot.Results[0];
        if (content.Scores.GetAwayName() != content.Teams.list[week].name)
        {
            throw new InvalidOperationException($"seed {seed}: played {content.Scores.GetAwayName()}, not week {week}'s opponent {content.Teams.list[week].name}");
        }

        return new ChallengeFigures(
            1,
            r.HomeScore > r.AwayScore ? 1 : 0,
            r.HomeScore < r.AwayScore ? 1 : 0,
            r.HomeScore == r.AwayScore ? 1 : 0,
            r.HomeScore > 0 ? 1 : 0,
            r.HomeScore / EndMatchManager.TouchdownPoints,
            r.AwayScore / EndMatchManager.TouchdownPoints,
            defencePlays,
            tackled,
            lined,
            caught,
            matchFrames * frameTime,
            Math.Abs(r.HomeScore - r.AwayScore) <= EndMatchManager.TouchdownPoints ? 1 : 0)
        {
            CallPlays = calls.Plays,
            CallTouchdowns = calls.Touchdowns,
        };
    }
}
