using Gridiron.Engine;
using Gridiron.Engine.Scene;
using Gridiron.Game.Autoplay;
using Gridiron.Game.League.Records;
using Gridiron.Game.Match;
using Gridiron.Game.League;
using Gridiron.Game.Players;
using Gridiron.Game.Scenes;
using Gridiron.Game.Services;

namespace Gridiron.Game.Testing;

/// <summary>
/// How the game plays for the bot at a level of challenge: one seeded match from a fresh career (week 1, no upgrades),
/// headless, from the menu's PLAY to the menu's return. Each match has a host of its own, so matches may run on
/// several threads at once.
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
    /// <param name="bot">How the bot plays beside its profile (calls, moves); none plays the profile as it is.</param>
    public static ChallengeFigures PlayOne(
        int seed, AutoplayProfile profile, Difficulty difficulty, MatchTuning? tuning = null, GameContent? content = null, Func<AutoplayTuning, AutoplayTuning>? bot = null)
    {
        content ??= GameSetup.LoadContent(GameSetup.DefaultContentDirectory);
        var match = (tuning ?? new MatchTuning()) with { Difficulty = difficulty };
        using var scratch = new ScratchHost("gridiron-challenge", seed);
        var host = scratch.Host;
        GameSetup.RegisterScenes(host, content, match);
        var profileTuning = AutoplayTuning.For(profile);
        var player = new AutoplayBot(host, content.Scores, bot is null ? profileTuning : bot(profileTuning));
        var calls = new CallTally(content.Scores);
        PlayOne(host, player, match, seed, calls, out var defencePlays, out var tackled);
        var r = player.Results[0];
        return new ChallengeFigures(
            1,
            r.HomeScore > r.AwayScore ? 1 : 0,
            r.HomeScore < r.AwayScore ? 1 : 0,
            r.HomeScore == r.AwayScore ? 1 : 0,
            r.HomeScore > 0 ? 1 : 0,
            r.HomeScore / EndMatchManager.TouchdownPoints,
            r.AwayScore / EndMatchManager.TouchdownPoints,
            defencePlays,
            tackled)
        {
            CallPlays = calls.Plays,
            CallTouchdowns = calls.Touchdowns,
        };
    }

    private static void PlayOne(GameHost host, AutoplayBot bot, MatchTuning match, int seed, CallTally calls, out int defencePlays, out int tackled)
    {
        host.InputSource = bot;
        host.LoadSceneNow(GameSetup.MenuScene);

        UserDefenderController? defender = null;
        var tackles = 0;
        defencePlays = 0;
        tackled = 0;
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

            calls.Watch(host);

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
    }

    // Each play's call and whether it ended in a touchdown: a play ends when the next starts or the match ends.
    private sealed class CallTally(ScoreRepo scores)
    {
        private PlayCallManager? manager;
        private int started;
        private PlayCall call = PlayCall.None;
        private bool defence;
        private int homeAtStart;
        private int awayAtStart;

        public int[] Plays { get; } = new int[Enum.GetValues<PlayCall>().Length];

        public int[] Touchdowns { get; } = new int[Enum.GetValues<PlayCall>().Length];

        public void Watch(GameHost host)
        {
            var now = host.GetInstance<PlayCallManager>();
            if (now is null || now.PlaysStarted == started && ReferenceEquals(now, manager))
            {
                return;
            }

            Close();
            manager = now;
            started = now.PlaysStarted;
            call = started > 0 ? now.Current : PlayCall.None;
            defence = now.OffersDefence;
            homeAtStart = scores.matchScore.homeScore;
            awayAtStart = scores.matchScore.awayScore;
        }

        public void Close()
        {
            if (manager is null || started == 0)
            {
                return;
            }

            Plays[(int)call]++;
            var scored = defence ? scores.matchScore.awayScore > awayAtStart : scores.matchScore.homeScore > homeAtStart;
            Touchdowns[(int)call] += scored ? 1 : 0;
            started = 0;
        }
    }
}
