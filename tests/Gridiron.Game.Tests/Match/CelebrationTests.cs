/*
 * Checks DanceManager.StartDance, which hides the players after a touchdown and puts dancing
 * copies in the scorers' places and idle ones in the other side's. Celebration loads a match of 3
 * against 4 whose team models are named markers, and changes sides when the test needs the other
 * one. Copies then finds the living markers by name among the host's roots. The match has to be
 * loaded before DanceManager.instance is used.
 */
using System.Numerics;
using Gridiron.Engine.Animation;
using Gridiron.Engine.Scene;
using Gridiron.Game.Match;
using Gridiron.Game.Players;
using Gridiron.Game.Possession;
using Gridiron.Game.Scenes;
using Gridiron.Game.Tests.Harness;

namespace Gridiron.Game.Tests.Match;

public sealed class CelebrationTests
{
    /// <summary>
    /// Uneven sides let the counts alone show which team danced and which stood idle.
    /// </summary>
    private static readonly MatchTuning threeAgainstFour = new() { HomeSidePlayerCount = 3, AwaySidePlayerCount = 4 };

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void StartDance_HomeTouchdown_SwapsCarriersForDancersAndDefendersForIdlers(float timeScale)
    {
        using var t = Celebration(defence: false);
        // Index 0 is left out; the seven after it are the four defenders and then the three
        // carriers.
        var players = new List<SceneObject>(t.Host.FindBehaviour<PlayManager>()!.currentObjects.GetRange(1, 7));
        var spots = players.ConvertAll(p => p.Position);
        foreach (var p in players)
        {
            // The players are turned away from the default so that a copy which took over their
            // rotation would fail the check below.
            p.Rotation = MathUtil.Yaw(70f);
        }

        DanceManager.instance!.StartDance("Home");

        var dancers = Copies(t, "Your Team dance");
        var idlers = Copies(t, $"{t.Content!.Scores.GetAwayName()} idle");
        Assert.Equal(3, dancers.Count);
        Assert.Equal(4, idlers.Count);
        Assert.All(dancers, d => Assert.True(d.GetBehaviour<Animator>()!.GetBool("Dance")));
        Assert.All(idlers, d => Assert.False(d.GetBehaviour<Animator>()!.GetBool("Dance")));
        Assert.All(players, p => Assert.False(p.ActiveSelf));

        // The defenders come first in the play's list, the carriers after them; copies face the default way.
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(spots[i], idlers[i].Position);
        }

        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(spots[4 + i], dancers[i].Position);
        }

        Assert.All(dancers, d => Assert.Equal(Quaternion.Identity, d.Rotation));

        // The copies last one second, bracketed here by 0.95 and 1.05. The case with a time scale
        // of 0 shows that the wait runs on real time, so a paused game still ends the dance.
        t.Host.Time.TimeScale = timeScale;
        t.RunFor(0.95f);
        Assert.Equal(7, Copies(t, "Your Team dance").Count + Copies(t, $"{t.Content.Scores.GetAwayName()} idle").Count);
        t.RunFor(0.1f);
        Assert.Empty(Copies(t, "Your Team dance"));
        Assert.Empty(Copies(t, $"{t.Content.Scores.GetAwayName()} idle"));
        // The players are hidden, not destroyed, and the end of the dance does not switch them
        // back on.
        Assert.All(players, p => Assert.True(p.IsAlive() && !p.ActiveSelf));
    }

    [Fact]
    public void StartDance_AfterLastUserCarrierTackled_OnlyDefendersTurnIdle()
    {
        using var t = Celebration(defence: false);
        // Dancers come from the carriers' roster, so an empty one gives none, while the idle
        // defenders do not depend on it.
        t.Host.FindBehaviour<CarrierManager>()!.ballCarriers.Clear();

        DanceManager.instance!.StartDance("Home");

        Assert.Empty(Copies(t, "Your Team dance"));
        Assert.Equal(4, Copies(t, $"{t.Content!.Scores.GetAwayName()} idle").Count);
    }

    [Fact]
    public void StartDance_AfterLastComputerAttackerTackled_EveryDefenderOfTheUserTurnsIdle()
    {
        using var t = Celebration(defence: true);
        t.Host.FindBehaviour<CarrierAIManager>()!.ballCarriers.Clear();
        var user = t.Host.FindBehaviour<DefenderManager>()!.userDefender!.SceneObject;

        DanceManager.instance!.StartDance("Away");

        Assert.Empty(Copies(t, $"{t.Content!.Scores.GetAwayName()} dance"));
        var idlers = Copies(t, "Your Team idle");
        Assert.Equal(3, idlers.Count);
        // The user's own defender is replaced last, after his two computer team-mates.
        Assert.Equal(user.Position, idlers[^1].Position);
        Assert.False(user.ActiveSelf);
    }

    [Fact]
    public void StartDance_WithAnotherText_ChangesNothing()
    {
        using var t = Celebration(defence: false);
        var roots = t.Host.Roots.Count;
        var routines = t.Host.Routines.Count;

        // The side's name is matched by case, so "home" is neither side and no copy or routine is
        // made.
        DanceManager.instance!.StartDance("home");

        Assert.Equal(roots, t.Host.Roots.Count);
        Assert.Equal(routines, t.Host.Routines.Count);
        Assert.All(t.Host.FindBehaviour<PlayManager>()!.currentObjects, o => Assert.True(o.ActiveSelf));
    }

    // The match with 3 against 4 and every team's dance and idle models replaced by marked stand-ins.
    private static GameTestHost Celebration(bool defence)
    {
        var t = MatchTestScene.Load(threeAgainstFour, prepare: content =>
        {
            foreach (var unit in content.Teams.list)
            {
                var name = unit.name;
                // Each call builds a new marker, and the team's name in it lets Copies tell the
                // two sides apart.
                unit.danceModel = () => Marker(name + " dance");
                unit.idleModel = () => Marker(name + " idle");
            }
        });
        var play = t.Host.FindBehaviour<PlayManager>()!;
        // SideChanger flips whichever side is on, so it is called only when the loaded side is not
        // the one asked for.
        if (play.isDefence != defence)
        {
            SideManager.instance!.SideChanger();
        }

        t.RunFrames(1);
        return t;
    }

    private static SceneObject Marker(string name)
    {
        var o = new SceneObject(name);
        // The tests read the Dance flag from this animator, so every marker needs one.
        o.AddBehaviour(new Animator());
        return o;
    }

    private static List<SceneObject> Copies(GameTestHost t, string name)
    {
        var found = new List<SceneObject>();
        foreach (var r in t.Host.Roots)
        {
            if (r.Name == name && r.IsAlive())
            {
                found.Add(r);
            }
        }

        return found;
    }
}
