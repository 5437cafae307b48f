/*
 * Loads the real match and menu scenes in a test host and reads what the player would see. The
 * match tests register the hint setting and fix the first side before the scene loads, then
 * compare the hint text during a countdown with the constants in PlayHints. To get to the next
 * countdown they wait for the current one to end and cut the play short through EndThePlay. The
 * menu test opens and closes the how-to-play card and probes what a tap hits while it is open.
 */
using Gridiron.Engine.UI;
using Gridiron.Game.League;
using Gridiron.Game.Match;
using Gridiron.Game.Possession;
using Gridiron.Game.Presentation;
using Gridiron.Game.Scenes;
using Gridiron.Game.Services;
using Gridiron.Game.Tests.Harness;
using Gridiron.Game.Tests.League;

namespace Gridiron.Game.Tests.Match;

/// <summary>The first match says in one line what each play asks; the menu keeps a card that says it all.</summary>
public sealed class FirstRunGuideTests
{
    /// <summary>
    /// Columns are first side, week, season, hints on and expected text. Week 0 stands for a fresh
    /// profile with nothing saved. The three empty results each change one condition: a later week,
    /// a later season, or hints switched off.
    /// </summary>
    public static TheoryData<string, int, int, bool, string> Countdowns => new()
    {
        { SideManager.Offence, 0, 0, true, PlayHints.AttackHint },
        { SideManager.Defence, 1, SeasonManager.FirstSeason, true, PlayHints.DefenceHint },
        { SideManager.Offence, 2, SeasonManager.FirstSeason, true, "" },
        { SideManager.Defence, 1, SeasonManager.FirstSeason + 1, true, "" },
        { SideManager.Offence, 1, SeasonManager.FirstSeason, false, "" },
    };

    [Theory]
    [MemberData(nameof(Countdowns))]
    public void Countdown_ShowsThePlaysHint_OnlyInTheFirstMatchAndWhileHintsAreOn(string side, int week, int season, bool hintsOn, string expected)
    {
        using var t = new GameTestHost();
        // For week 0 neither key is written, so the scene has to treat missing values as the first
        // match.
        if (week > 0)
        {
            t.Host.Prefs.SetInt(WeekManager.WeekKey, week);
            t.Host.Prefs.SetInt(SeasonManager.SeasonKey, season);
        }

        t.Host.Services.Register<IGameSettings>(new Settings(hintsOn));
        t.Host.RegisterScene(GameSetup.MatchScene, h => MatchScene.Build(h, t.Content!, new MatchTuning { FirstSide = side }));
        t.Load(GameSetup.MatchScene);
        t.RunFrames(2);

        var hint = t.Host.Find("Hint")!.GetBehaviour<Text>()!;
        Assert.True(TimeManager.instance!.countdownIsRunning);
        Assert.Equal(expected, hint.Value);
        Assert.True(hint.SceneObject.ActiveInHierarchy, "the hint sits in the countdown's overlay");

        // The next countdown names the next kind of play.
        if (expected.Length > 0)
        {
            // Rows that expect no hint stop above; the others play on, and the same Text object
            // must then change to the other side's hint.
            Assert.True(t.RunUntil(() => !TimeManager.instance.countdownIsRunning, 5f));
            EndThePlay(t, side);
            Assert.True(t.RunUntil(() => TimeManager.instance.countdownIsRunning, 8f), "no second countdown");
            t.RunFrames(1);
            Assert.Equal(side == SideManager.Offence ? PlayHints.DefenceHint : PlayHints.AttackHint, hint.Value);
        }
    }

    // Each side's countdowns take turns: what to do, what a tackle does (the ball goes on; the last one ends it), then
    // the play call and the moves.
    [Fact]
    public void Countdowns_TakeTurns_WithWhatATackleDoes()
    {
        using var t = new GameTestHost();
        t.Host.Services.Register<IGameSettings>(new Settings(true));
        t.Host.RegisterScene(GameSetup.MatchScene, h => MatchScene.Build(h, t.Content!, new MatchTuning { FirstSide = SideManager.Offence }));
        t.Load(GameSetup.MatchScene);
        var hint = t.Host.Find("Hint")!.GetBehaviour<Text>()!;
        var seen = new List<string>();
        for (var play = 0; play < 5; play++)
        {
            Assert.True(t.RunUntil(() => TimeManager.instance!.countdownIsRunning, 8f), $"no countdown {play + 1}");
            t.RunFrames(1);
            seen.Add(hint.Value);
            Assert.True(t.RunUntil(() => !TimeManager.instance!.countdownIsRunning, 5f));
            // The side is read afresh in each round because it alternates, and EndThePlay must
            // empty the roster of whichever side is attacking now.
            EndThePlay(t, SideManager.instance!.currentSide);
        }

        // Plays 1, 3 and 5 are attacks and 2 and 4 defences, so each side steps through its own
        // sequence independently of the other.
        Assert.Equal([PlayHints.AttackHint, PlayHints.DefenceHint, PlayHints.AttackTackleHint, PlayHints.DefenceTackleHint, PlayHints.AttackCallHint], seen);
    }

    [Fact]
    public void HowToPlayCard_OpensOverTheMenu_HoldsItsButtons_AndClosesAgain()
    {
        using var t = new GameTestHost().StartMenu();
        var card = t.Host.Find("HowToPlayCard")!;
        Assert.False(card.ActiveSelf);

        t.Press("HowToPlayButton");
        Assert.True(card.ActiveSelf);
        foreach (var line in MenuScene.HowToPlayLines)
        {
            Assert.False(string.IsNullOrWhiteSpace(line));
        }

        // While it is open a tap where PLAY is lands on the card, not on the button.
        var play = t.ButtonNamed("PlayButton").ScreenRect;
        // Probes the centre of the PLAY button, in the same screen coordinates as its rectangle.
        var hit = t.Host.UI.HitTest(new System.Numerics.Vector2(play.X + (play.Width / 2f), play.Y + (play.Height / 2f)));
        // Without this check a tap that hit nothing would also pass the comparison below.
        Assert.NotNull(hit);
        Assert.NotSame(t.ButtonNamed("PlayButton"), hit);

        t.Press("HowToPlayCloseButton");
        Assert.False(card.ActiveSelf);
        Assert.Equal("TodaysMatches", t.Shown());
    }

    // Ends the opening play at once by emptying its attackers' roster.
    private static void EndThePlay(GameTestHost t, string side)
    {
        // The two sides keep their attackers in different managers: the user's in CarrierManager,
        // the opponent's in CarrierAIManager.
        if (side == SideManager.Offence)
        {
            t.Host.FindBehaviour<CarrierManager>()!.ballCarriers.Clear();
        }
        else
        {
            t.Host.FindBehaviour<CarrierAIManager>()!.ballCarriers.Clear();
        }
    }

    private sealed class Settings(bool hints) : IGameSettings
    {
        public bool ScreenShake => true;

        public bool PlayHints => hints;
    }
}
