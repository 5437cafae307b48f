/*
 * Covers who stands where at the start of a play and how the sides take turns. PlayManager.Spawner
 * clears the last play and fills currentObjects in a fixed order, with the ball first, and these
 * tests rely on that order when they index the list. SideManager holds the current side as a
 * string, and SideChanger flips it, spawns the matching play, rearms the zones and restarts the
 * countdown. AssertPlaced checks one player against its spot, and AssertModeConsistent checks that
 * SideManager and PlayManager agree.
 */
using Gridiron.Engine.Scene;
using Gridiron.Game.Match;
using Gridiron.Game.Players;
using Gridiron.Game.Possession;
using Gridiron.Game.Scenes;
using Gridiron.Game.Tests.Harness;

namespace Gridiron.Game.Tests.Match;

public sealed class SidesAndSpawningTests
{
    // Four close spots against a squad of six: the user's side is cut to four.
    private static readonly MatchTuning fourCloseSpots = new()
    {
        CloseSpawnPoints = [new(0f, -8f), new(-6f, -10f), new(6f, -10f), new(-12f, -12f)],
        HomeSidePlayerCount = 6,
        AwaySidePlayerCount = 3,
    };

    [Fact]
    public void Spawner_OffencePlay_PlacesBallDefendersThenCarriersAndOpensUserRoster()
    {
        // Loading the scene has already spawned a play; the call below replaces it with the kind
        // under test.
        using var t = MatchTestScene.Load(fourCloseSpots);
        var play = t.Host.FindBehaviour<PlayManager>()!;
        play.Spawner(false);

        var spawned = play.currentObjects;
        // One ball, four home carriers (six asked for, cut to the four spots) and three away
        // defenders. In the list the defenders take indices 1 to 3 and the carriers 4 to 7.
        Assert.Equal(1 + 4 + 3, spawned.Count);
        Assert.NotNull(spawned[0].GetBehaviour<Ball>());
        Assert.Equal(play.ballSpawnPoint!.Position, spawned[0].Position);
        for (var i = 0; i < 3; i++)
        {
            var defender = spawned[1 + i];
            Assert.NotNull(defender.GetBehaviour<DefenderController>());
            AssertPlaced(defender, play.farSpawnPoints[i], "Away", turned: true);
        }

        for (var i = 0; i < 4; i++)
        {
            var carrier = spawned[4 + i];
            Assert.NotNull(carrier.GetBehaviour<BallCarrier>());
            AssertPlaced(carrier, play.closeSpawnPoints[i], "Home", turned: false);
        }

        var carriers = play.carrierManager!;
        // Just one roster may be open at a time: the user's on offence, the computer's on defence.
        Assert.True(carriers.isOpen);
        Assert.Same(spawned[0].GetBehaviour<Ball>(), carriers.ball);
        Assert.Equal(4, carriers.ballCarriers.Count);
        Assert.False(play.carrierAIManager!.isOpen);
        Assert.Equal(3, play.defenderManager!.defenders.Count);
        Assert.False(play.defenderManager.isDefence);
        // On offence the user controls no defender, so none may be left over from an earlier play.
        Assert.Null(play.defenderManager.userDefender);
    }

    [Fact]
    public void Spawner_DefencePlay_PutsUserDefenderOnPointZeroAndOpensComputerRoster()
    {
        using var t = MatchTestScene.Load(fourCloseSpots);
        var play = t.Host.FindBehaviour<PlayManager>()!;
        play.Spawner(true);

        var spawned = play.currentObjects;
        // The same eight places in a different order: ball at 0, the user's defender at 1, three
        // helpers at 2 to 4 and the computer's attackers at 5 to 7.
        Assert.Equal(1 + 3 + 4, spawned.Count);
        Assert.NotNull(spawned[0].GetBehaviour<AIBall>());
        var user = spawned[1];
        AssertPlaced(user, play.closeSpawnPoints[0], "Home", turned: false);
        Assert.Same(user.GetBehaviour<UserDefenderController>(), play.defenderManager!.userDefender);
        // Starts at 1 because point 0 belongs to the user's defender; helper i then sits at index
        // 1 + i.
        for (var i = 1; i < 4; i++)
        {
            var helper = spawned[1 + i];
            Assert.NotNull(helper.GetBehaviour<DefenderController>());
            AssertPlaced(helper, play.closeSpawnPoints[i], "Home", turned: false);
        }

        for (var i = 0; i < 3; i++)
        {
            var attacker = spawned[5 + i];
            Assert.NotNull(attacker.GetBehaviour<BallCarrierAI>());
            AssertPlaced(attacker, play.farSpawnPoints[i], "Away", turned: true);
        }

        // The list counts the three helpers; the user's defender is kept apart in userDefender.
        Assert.Equal(3, play.defenderManager.defenders.Count);
        Assert.True(play.defenderManager.isDefence);
        Assert.True(play.carrierAIManager!.isOpen);
        Assert.Equal(3, play.carrierAIManager.ballCarriers.Count);
        Assert.False(play.carrierManager!.isOpen);
    }

    /// <summary>
    /// The sums show the rules. On defence the user's defender is there even with a home count of
    /// 0, so the first row is ball, user and two attackers, 4 in all. On offence a home count of 0
    /// leaves no carrier, giving 3. In the last row the nine away players are cut to the five far
    /// spots: 1 + 5 + 5 = 11.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 2, 2 + 2)]
    [InlineData(true, 1, 2, 1 + 2 + 1)]
    [InlineData(false, 0, 2, 1 + 0 + 2)]
    [InlineData(true, 5, 9, 1 + 5 + 5)]
    public void Spawner_RecordsBallAndEveryPlayer_WithCountsCutToSpots(bool defence, int home, int away, int expected)
    {
        using var t = MatchTestScene.Load(new MatchTuning { HomeSidePlayerCount = home, AwaySidePlayerCount = away });
        var play = t.Host.FindBehaviour<PlayManager>()!;
        play.Spawner(defence);
        Assert.Equal(expected, play.currentObjects.Count);
    }

    [Fact]
    public void Spawner_DestroysEveryObjectOfThePreviousPlay_HiddenOnesIncluded()
    {
        using var t = MatchTestScene.Load(new MatchTuning());
        var play = t.Host.FindBehaviour<PlayManager>()!;
        // A separate list keeps hold of the old play's objects when currentObjects is filled anew.
        var before = new List<SceneObject>(play.currentObjects);
        // An inactive object must be destroyed too, as a scorer is hidden before the next play is
        // spawned.
        before[1].SetActive(false);

        play.Spawner(play.isDefence);

        Assert.All(before, o => Assert.False(o.IsAlive()));
        Assert.All(play.currentObjects, o => Assert.True(o.IsAlive()));
    }

    /// <summary>
    /// The limit itself belongs to offence: 0.5 attacks first, 0.4999 defends.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(0.4999f, true)]
    [InlineData(0f, true)]
    [InlineData(1f, false)]
    public void SideSelector_DefendsFirstOnlyBelowOneHalf(float draw, bool defence)
    {
        using var t = MatchTestScene.Load(new MatchTuning());
        var play = t.Host.FindBehaviour<PlayManager>()!;
        play.SideSelector(draw);
        Assert.Equal(defence, play.isDefence);
        Assert.Equal(!defence, play.isOffence);
        Assert.Equal(defence ? "Defence" : "Offence", SideManager.instance!.firstSide);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(7)]
    public void SceneLoad_SideManagerAdoptsTheDrawnSide_AndTheFieldMatchesIt(int seed)
    {
        using var t = MatchTestScene.Load(new MatchTuning(), seed);
        var side = SideManager.instance!;
        // No side change has happened yet, so the current side must still be the one drawn first.
        Assert.Equal(side.firstSide, side.currentSide);
        AssertModeConsistent(t);
    }

    [Theory]
    [InlineData(1, "Offence")]
    [InlineData(1, "Defence")]
    [InlineData(2, "Offence")]
    [InlineData(2, "Defence")]
    public void SceneLoad_OpensWithTheForcedSide_AndDrawsWhatTheSeedDrawsAfterIt(int seed, string firstSide)
    {
        // Reading a value moves the generator on, so each host is asked once, at the same point
        // after its load.
        float NextDraw(GameTestHost t) => t.Host.Random.Value;
        using var drawn = MatchTestScene.Load(new MatchTuning(), seed);
        var unforced = NextDraw(drawn);

        using var t = MatchTestScene.Load(new MatchTuning { FirstSide = firstSide }, seed);

        Assert.Equal(firstSide, SideManager.instance!.currentSide);
        AssertModeConsistent(t);
        // A forced side must use up as many random draws as a drawn one. Otherwise everything
        // random that follows would differ from the unforced match with the same seed.
        Assert.Equal(unforced, NextDraw(t));
    }

    [Fact]
    public void SceneBuild_RefusesAFirstSideItDoesNotKnow()
    {
        using var t = new GameTestHost();
        t.Host.RegisterScene(GameSetup.MatchScene, h => MatchScene.Build(h, t.Content!, new MatchTuning { FirstSide = "Kickoff" }));

        // The builder runs on load, not on registration, so this is where the refusal appears.
        var e = Assert.Throws<ArgumentException>(() => t.Load(GameSetup.MatchScene));
        Assert.Contains("\"Kickoff\"", e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Spawner_PointsTheHapticsPunchAtTheNewBall_SoATackleShows(bool defence)
    {
        using var t = MatchTestScene.Load(new MatchTuning());
        var play = t.Host.FindBehaviour<PlayManager>()!;
        play.Spawner(defence);
        var ball = play.currentObjects[0];
        // The ball is a Ball on offence and an AIBall on defence; whichever is present supplies
        // the model that the punch scales.
        var model = ball.GetBehaviour<Ball>()?.model ?? ball.GetBehaviour<AIBall>()!.model!;
        var rest = model.LocalScale;
        // No countdown has finished yet, so the scale is set by hand here instead of by Go.
        t.Host.Time.TimeScale = 1f;

        Presentation.FeelManager.instance!.PlayDamageHaptic();
        // Read 0.03 s in, the punch must be under way; 0.3 s later the scale must be exactly back
        // at rest, or repeated tackles would leave the ball misshapen.
        t.RunFor(0.03f);
        Assert.NotEqual(rest, model.LocalScale);
        t.RunFor(0.3f);
        Assert.Equal(rest, model.LocalScale);
    }

    [Fact]
    public void SideChanger_AlternatesStrictly_RearmsZonesAndRestartsCountdown()
    {
        using var t = MatchTestScene.Load(new MatchTuning());
        var side = SideManager.instance!;
        var time = TimeManager.instance!;
        var first = side.currentSide;
        // The first countdown has to be over, so that finding one running after the first swap
        // proves a restart.
        Assert.True(t.RunUntil(() => GameManager.instance!.isStarted, 3f));

        var seen = new List<string>();
        for (var i = 0; i < 2; i++)
        {
            // Both zones are marked as spent by hand, so the checks below can see the swap rearm
            // them.
            side.touchdownController_1!.isTriggered = true;
            side.touchdownController_2!.isTriggered = true;
            side.SideChanger();
            seen.Add(side.currentSide);

            Assert.False(side.touchdownController_1.isTriggered);
            Assert.False(side.touchdownController_2.isTriggered);
            Assert.True(time.countdownIsRunning);
            Assert.Equal(side.currentSide, time.sideText!.Value);
            AssertModeConsistent(t);
        }

        Assert.NotEqual(first, seen[0]);
        // Two swaps lead back to the opening side, which a random pick could not promise.
        Assert.Equal(first, seen[1]);
    }

    [Fact]
    public void SideChanger_WithUnknownSide_OnlyRestartsCountdown()
    {
        using var t = MatchTestScene.Load(new MatchTuning());
        var side = SideManager.instance!;
        var play = t.Host.FindBehaviour<PlayManager>()!;
        Assert.True(t.RunUntil(() => GameManager.instance!.isStarted, 3f));
        // Copied before the call, so that a respawn would show up as different objects in the
        // comparison below.
        var objects = new List<SceneObject>(play.currentObjects);
        var defence = play.isDefence;
        side.touchdownController_1!.isTriggered = true;
        side.currentSide = "Kickoff";

        side.SideChanger();

        Assert.Equal("Kickoff", side.currentSide);
        Assert.Equal(objects, play.currentObjects);
        Assert.Equal(defence, play.isDefence);
        // The zone stays spent: rearming belongs to a real change of sides, while the countdown
        // restarts whatever the side says.
        Assert.True(side.touchdownController_1.isTriggered);
        Assert.True(TimeManager.instance!.countdownIsRunning);
    }

    /// <summary>
    /// A turned player faces down the Z axis (forward Z of -1) and the others up it. With X at 0
    /// the facing is straight along the field, and the position must match the spot exactly.
    /// </summary>
    private static void AssertPlaced(SceneObject copy, SceneObject spot, string tag, bool turned)
    {
        Assert.Equal(tag, copy.Tag);
        Assert.Equal(spot.Position, copy.Position);
        var facing = copy.Forward;
        Assert.Equal(turned ? -1f : 1f, facing.Z, 4);
        Assert.Equal(0f, facing.X, 4);
    }

    /// <summary>
    /// Takes SideManager's string as the reference and holds PlayManager's two flags and the
    /// spawned objects to it. It reads indices 0 and 1, so it depends on the spawn order: the ball
    /// first and, on defence, the user's defender next.
    /// </summary>
    private static void AssertModeConsistent(GameTestHost t)
    {
        var side = SideManager.instance!;
        var play = t.Host.FindBehaviour<PlayManager>()!;
        var defence = side.currentSide == "Defence";
        Assert.Equal(defence, play.isDefence);
        Assert.Equal(!defence, play.isOffence);
        if (defence)
        {
            Assert.NotNull(play.currentObjects[0].GetBehaviour<AIBall>());
            Assert.NotNull(play.currentObjects[1].GetBehaviour<UserDefenderController>());
        }
        else
        {
            Assert.NotNull(play.currentObjects[0].GetBehaviour<Ball>());
        }
    }
}
