/*
 * Drives whole scenes with AutoplayBot as the input source and checks what it clicked, how it
 * played and what was saved. Seeds, prefs and any shortened match scene are set up before the
 * scene is loaded, since the bot acts on what it finds there. Button clicks are logged through the
 * Clicking event, and progress is awaited with RunUntil under a time limit. The menu tests end
 * when the match scene becomes active, while the match tests end on a finished play or on the
 * bot's count of matches played.
 */
using Gridiron.Engine.Scene;
using Gridiron.Engine.UI;
using Gridiron.Game.Autoplay;
using Gridiron.Game.Match;
using Gridiron.Game.Players;
using Gridiron.Game.Possession;
using Gridiron.Game.Scenes;
using Gridiron.Game.Tests.Harness;

namespace Gridiron.Game.Tests.Autoplay;

public sealed class AutoplayBotTests
{
    [Fact]
    public void Bot_BuysWhatItCanAffordThenPressesPlay_WhenTheMenuOpensOnTodaysMatches()
    {
        using var t = new GameTestHost(seed: 4);
        t.Host.Prefs.SetInt("Diamond", 250);
        var bot = new AutoplayBot(t.Host, t.Content!.Scores);
        var clicked = new List<string>();
        bot.Clicking += b => clicked.Add(b.SceneObject.Name);
        t.Load(GameSetup.MenuScene).WithInput(bot);

        Assert.True(t.RunUntil(() => t.Host.ActiveScene == GameSetup.MatchScene, maxRealSeconds: 5));

        // 100 for the first range level, then 100 for speed (range's next level costs 200): 50 left, nothing more.
        Assert.Equal(["RangeButton", "SpeedButton", "PlayButton"], clicked);
        Assert.Equal(50, t.Host.Prefs.GetInt("Diamond"));
        Assert.Equal(1, t.Host.Prefs.GetInt("Range"));
        Assert.Equal(1, t.Host.Prefs.GetInt("Speed"));
    }

    [Fact]
    public void Bot_GoesThroughEveryScreenOnce_WhenTheMenuOpensAfterAMatch()
    {
        using var t = new GameTestHost(seed: 4);
        // A later week and a recorded match, both in place before the menu loads, make it open on
        // the after-match screens. The exact list below also proves that no screen is clicked
        // through twice.
        t.Host.Prefs.SetInt("Week", 3);
        t.Host.Services.Get<Gridiron.Game.League.Records.LeagueStore>()!.RecordMatch();
        var bot = new AutoplayBot(t.Host, t.Content!.Scores);
        var clicked = new List<string>();
        bot.Clicking += b => clicked.Add(b.SceneObject.Name);
        t.Load(GameSetup.MenuScene).WithInput(bot);

        Assert.True(t.RunUntil(() => t.Host.ActiveScene == GameSetup.MatchScene, maxRealSeconds: 5));
        Assert.Equal(["EndContinueButton", "ResultsContinueButton", "TableContinueButton", "PlayButton"], clicked);
    }

    [Fact]
    public void Bot_PlaysAMatchThroughTheStickAndClosesTheCard_WhenStartedInTheMatch()
    {
        using var t = new GameTestHost(seed: 9);
        // Registers the match scene with a 40 s clock to keep the run short; this must come before
        // Load, which builds the scene.
        t.Host.RegisterScene(GameSetup.MatchScene, h => MatchScene.Build(h, t.Content!, new MatchTuning { TotalTime = 40f }));
        var bot = new AutoplayBot(t.Host, t.Content!.Scores);
        var clicked = new List<string?>();
        // Logs the button's text instead of its object name, which is why the list allows null and
        // the check below expects CLOSE.
        bot.Clicking += b => clicked.Add(b.Text);
        t.Host.Prefs.SetInt("Week", 1);
        var joystickPresses = 0;
        t.Load(GameSetup.MatchScene).WithInput(bot);
        // The joystick exists only once the scene is built, so this handler is attached after
        // Load.
        t.Host.FindBehaviour<FloatingJoystick>()!.PointerDownEvent += () => joystickPresses++;

        Assert.True(t.RunUntil(() => bot.MatchesPlayed == 1, maxRealSeconds: 200));

        var r = bot.Results[0];
        Assert.Equal(t.Content.Scores.matchScore.homeScore, r.HomeScore);
        Assert.True(r.HomeScore >= 6, $"the bot scored no touchdown in {r}");
        Assert.True(bot.PassesTried > 0, "the bot never passed");
        Assert.True(joystickPresses > 2, "the stick was hardly used");
        Assert.Equal(["CLOSE"], clicked);
        // A draw counts as no win, just as a loss does: 14 to 14 expects 0.
        Assert.Equal(r.HomeScore > r.AwayScore ? 1 : 0, bot.Won);
        Assert.Equal(2, t.Host.Prefs.GetInt("Week"));

        // Overwrites what the match may have earned, so the summary line has known values for
        // diamonds and range.
        t.Host.Prefs.SetInt("Diamond", 450);
        t.Host.Prefs.SetInt("Range", 1);
        var frames = t.Host.Time.FrameCount;
        var outcome = $"{bot.Won} won, {bot.Lost} lost, {bot.Drawn} drawn";
        // The simulated time is frames over 60, so 6000 frames read as 100.0 s; invariant
        // formatting keeps the decimal point whatever the machine's culture.
        Assert.Equal(
            FormattableString.Invariant($"played 1 match in {frames} frames ({frames / 60.0:F1} s simulated): {outcome}; week 2; season 22; diamonds 450; range 1; speed 0"),
            AutoplaySummary.Format(t.Host, bot));
    }

    [Fact]
    public void Bot_RunsTheUserDefenderAtTheHolder_WhenDefending()
    {
        using var t = new GameTestHost(seed: 9);
        t.Host.RegisterScene(GameSetup.MatchScene, h => MatchScene.Build(h, t.Content!, new MatchTuning { TotalTime = 60f }));
        var bot = new AutoplayBot(t.Host, t.Content!.Scores);
        t.Load(GameSetup.MatchScene).WithInput(bot);
        var plays = t.Host.FindBehaviour<PlayManager>()!;
        var tackled = false;

        // The first defence play: the user's defender closes on the holder, and the play ends with the computer's
        // last carrier down rather than with a touchdown against.
        Assert.True(t.RunUntil(() => plays.isDefence && TimeManager.instance!.timerIsRunning, maxRealSeconds: 60));
        var attackers = t.Host.FindBehaviour<CarrierAIManager>()!;
        var user = t.Host.FindBehaviour<DefenderManager>()!.userDefender!;
        // Listens to every attacker, because the ball may have been passed on before someone is
        // brought down.
        foreach (var c in attackers.ballCarriers)
        {
            c.OnGotCaughtEvent += _ => tackled = true;
        }

        // Taken before the play develops, so the last check shows that the computer scored nothing
        // from it.
        var away = t.Content.Scores.matchScore.awayScore;
        Assert.True(t.RunUntil(() => attackers.GetCurrentCarrier() is not null, maxRealSeconds: 2));
        var gapAtStart = Gap(user, attackers);
        t.RunFor(0.8f);
        // A quick tackle counts as closing in, since the gap may then be measured to someone else;
        // otherwise a gap of 12 must fall below 9 within 0.8 s.
        Assert.True(tackled || Gap(user, attackers) < gapAtStart - 3f, $"the defender did not close in: {gapAtStart} then {Gap(user, attackers)}");

        Assert.True(t.RunUntil(() => !TimeManager.instance!.timerIsRunning, maxRealSeconds: 30));
        Assert.True(tackled, "no attacker was tackled");
        Assert.Equal(away, t.Content.Scores.matchScore.awayScore);
    }

    /// <summary>
    /// Plays one short match with normal or plain tuning and collects the call in force for each
    /// play. Plain play must make no calls or moves at all; normal play must call every play and
    /// vary its attacks.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Bot_CallsEveryPlayAndMakesMoves_NeverCallingAThirdSamePlayInARow_UnlessPlayingPlain(bool plain)
    {
        using var t = new GameTestHost(seed: 9);
        t.Host.RegisterScene(GameSetup.MatchScene, h => MatchScene.Build(h, t.Content!, new MatchTuning { TotalTime = 40f }));
        var bot = new AutoplayBot(t.Host, t.Content!.Scores, plain ? new AutoplayTuning().Plain() : new AutoplayTuning());
        t.Load(GameSetup.MatchScene).WithInput(bot);
        var calls = PlayCallManager.instance!;
        var plays = new List<(bool Defence, PlayCall Call)>();
        Assert.True(t.RunUntil(
            () =>
            {
                // Adds a play when the manager's count runs ahead of the list, so repeated checks
                // during one play record it once. The IsAlive test comes first because the manager
                // was fetched at the start and may be gone by the time the match ends.
                if (calls.IsAlive() && calls.PlaysStarted > plays.Count)
                {
                    plays.Add((calls.OffersDefence, calls.Current));
                }

                return bot.MatchesPlayed == 1;
            },
            maxRealSeconds: 200));

        Assert.True(plays.Count >= 4, $"only {plays.Count} plays");
        var attacks = plays.Where(p => !p.Defence).Select(p => p.Call).ToList();
        if (plain)
        {
            Assert.Equal((0, 0), (bot.CallsMade, bot.MovesMade));
            Assert.All(attacks, c => Assert.Equal(PlayCall.None, c));
            return;
        }

        // Counts defence plays as well as attacks, so the bot owes one call for each.
        Assert.Equal(plays.Count, bot.CallsMade);
        Assert.True(bot.MovesMade > 0, "the bot made no move");
        Assert.All(attacks, c => Assert.NotEqual(PlayCall.None, c));
        // Starts at the third attack, the first with two before it. Defence plays were filtered
        // out, so they do not break a run: A, A, B, A passes, while A, A, A fails.
        for (var i = 2; i < attacks.Count; i++)
        {
            Assert.False(attacks[i] == attacks[i - 1] && attacks[i] == attacks[i - 2], $"called {attacks[i]} three times running: {string.Join(", ", attacks)}");
        }
    }

    /// <summary>
    /// Distance along the ground from the defender to the holder, or to the ball while nobody holds
    /// it. Height is left out, so offsets of 3 in X and 4 in Z give 5 however high the ball is.
    /// </summary>
    private static float Gap(UserDefenderController user, CarrierAIManager attackers)
    {
        var holder = attackers.GetCurrentCarrier();
        var target = holder is not null ? holder.SceneObject.Root.Position : attackers.ball!.SceneObject.Position;
        var p = user.SceneObject.Root.Position;
        return new System.Numerics.Vector2(target.X - p.X, target.Z - p.Z).Length();
    }
}
