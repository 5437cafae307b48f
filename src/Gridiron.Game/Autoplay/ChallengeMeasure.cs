using Gridiron.Engine.Scene;
using Gridiron.Game.League;
using Gridiron.Game.Players;
using Gridiron.Game.Scenes;
using Gridiron.Game.Services;

namespace Gridiron.Game.Autoplay;

/// <summary>What a run of matches gave the user's side: results, touchdowns and how often his own defender tackled.</summary>
/// <param name="Matches">Matches played.</param>
/// <param name="Won">Matches won.</param>
/// <param name="Lost">Matches lost.</param>
/// <param name="Drawn">Matches drawn.</param>
/// <param name="Scored">Matches in which the user's side scored at least one touchdown.</param>
/// <param name="TouchdownsFor">The user's side's touchdowns.</param>
/// <param name="TouchdownsAgainst">The computer's touchdowns.</param>
/// <param name="DefencePlays">Plays in which the user defended.</param>
/// <param name="DefencePlaysTackled">Of those, the plays in which the defender the user steers tackled a holder.</param>
public sealed record ChallengeFigures(
    int Matches, int Won, int Lost, int Drawn, int Scored, int TouchdownsFor, int TouchdownsAgainst, int DefencePlays, int DefencePlaysTackled)
{
    /// <summary>Nothing played yet.</summary>
    public static ChallengeFigures None { get; } = new(0, 0, 0, 0, 0, 0, 0, 0, 0);

    /// <summary>Share of the matches won, 0 to 1.</summary>
    public double WinShare => Share(Won, Matches);

    /// <summary>Share of the matches with a touchdown for the user's side, 0 to 1.</summary>
    public double ScoredShare => Share(Scored, Matches);

    /// <summary>The user's touchdowns per match.</summary>
    public double ForPerMatch => Share(TouchdownsFor, Matches);

    /// <summary>The computer's touchdowns per match.</summary>
    public double AgainstPerMatch => Share(TouchdownsAgainst, Matches);

    /// <summary>Share of the defence plays in which the user's own defender made a tackle, 0 to 1.</summary>
    public double TackleShare => Share(DefencePlaysTackled, DefencePlays);

    /// <summary>Both runs together.</summary>
    public ChallengeFigures Add(ChallengeFigures other)
    {
        ArgumentNullException.ThrowIfNull(other);
        return new ChallengeFigures(
            Matches + other.Matches,
            Won + other.Won,
            Lost + other.Lost,
            Drawn + other.Drawn,
            Scored + other.Scored,
            TouchdownsFor + other.TouchdownsFor,
            TouchdownsAgainst + other.TouchdownsAgainst,
            DefencePlays + other.DefencePlays,
            DefencePlaysTackled + other.DefencePlaysTackled);
    }

    private static double Share(int part, int whole) => whole == 0 ? 0 : part / (double)whole;
}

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
    public static ChallengeFigures PlayOne(int seed, AutoplayProfile profile, Difficulty difficulty, MatchTuning? tuning = null, GameContent? content = null)
    {
        content ??= GameSetup.LoadContent(GameSetup.DefaultContentDirectory);
        var match = (tuning ?? new MatchTuning()) with { Difficulty = difficulty };
        using var scratch = new ScratchHost("gridiron-challenge", seed);
        var host = scratch.Host;
        GameSetup.RegisterScenes(host, content, match);
        var bot = new AutoplayBot(host, content.Scores, AutoplayTuning.For(profile));
        host.InputSource = bot;
        host.LoadSceneNow(GameSetup.MenuScene);

        UserDefenderController? defender = null;
        int defencePlays = 0, tackled = 0, tackles = 0;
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
        var r = bot.Results[0];
        return new ChallengeFigures(
            1,
            r.HomeScore > r.AwayScore ? 1 : 0,
            r.HomeScore < r.AwayScore ? 1 : 0,
            r.HomeScore == r.AwayScore ? 1 : 0,
            r.HomeScore > 0 ? 1 : 0,
            r.HomeScore / EndMatchManager.TouchdownPoints,
            r.AwayScore / EndMatchManager.TouchdownPoints,
            defencePlays,
            tackled);
    }
}
