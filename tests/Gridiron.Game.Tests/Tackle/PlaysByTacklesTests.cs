using System.Numerics;
using Gridiron.Engine.Scene;
using Gridiron.Game.Match;
using Gridiron.Game.Players;
using Gridiron.Game.Possession;
using Gridiron.Game.Scenes;
using Gridiron.Game.Tests.Harness;
using Gridiron.Game.Tests.Match;

namespace Gridiron.Game.Tests.Tackle;

/// <summary>Both kinds of play in the real match scene, run to their end by tackles.</summary>
public sealed class PlaysByTacklesTests
{
    private static GameTestHost FirstPlay(string side) =>
        MatchTestScene.Load(new MatchTuning { TotalTime = 600f, FirstSide = side });

    [Fact]
    public void AttackingPlay_DefendersTackleEveryCarrier_ThenSidesSwap()
    {
        using var t = FirstPlay(SideManager.Offence);
        var roster = CarrierManager.instance!;
        Assert.True(t.RunUntil(() => roster.currentCarrier is not null, 6f));
        var carriers = roster.ballCarriers.ToList();
        var holders = new HashSet<BallCarrier>();

        // Nobody steers: the holder stands, the defenders run him down, the ball goes to the next one.
        Assert.True(
            t.RunUntil(
                () =>
                {
                    if (roster.currentCarrier is { } c)
                    {
                        holders.Add(c);
                    }

                    return roster.ballCarriers.Count == 0;
                },
                90f),
            $"{roster.ballCarriers.Count} carriers never tackled");

        Assert.Equal(carriers.Count, holders.Count);
        Assert.Contains(carriers, c => c.SceneObject.ActiveSelf);

        // The roster sees the empty list within 0.1 s and ends the play; the sides swap 2 s later.
        t.RunFor(0.15f);
        Assert.True(t.Host.Log.Contains("AIDefence"));
        Assert.Equal(SideManager.Offence, SideManager.instance!.currentSide);
        t.RunFor(2.1f);
        Assert.All(carriers, c => Assert.False(c.IsAlive() && c.SceneObject.ActiveSelf));
        Assert.Equal(SideManager.Defence, SideManager.instance!.currentSide);
    }

    [Fact]
    public void DefendingPlay_SteeredDefenderAndTeamMatesTackleTheAttackers_WhoPassWhenPressed()
    {
        using var t = FirstPlay(SideManager.Defence);
        var roster = CarrierAIManager.instance!;
        Assert.True(t.RunUntil(() => roster.currentCarrier is not null, 6f));
        var attackers = roster.ballCarriers.ToList();
        var user = DefenderManager.instance!.userDefender!;
        var passes = 0;
        foreach (var a in attackers)
        {
            a.OnBallRemovedEvent += () => passes++;
        }

        // Steer the user's defender at whoever holds the ball, as a player would.
        var screen = t.Host.Input.ScreenSize;
        var centre = screen / 2f;
        t.Host.Input.SetPointer(true, centre);
        t.RunFrames(1);
        var ended = t.RunUntil(
            () =>
            {
                var holder = roster.currentCarrier;
                if (holder.IsAlive())
                {
                    var d = holder.Position - user.Position;
                    var flat = new Vector2(d.X, -d.Z);
                    flat = flat.LengthSquared() > 1e-6f ? Vector2.Normalize(flat) * 80f : Vector2.Zero;
                    t.Host.Input.SetPointer(true, centre + flat);
                }

                return roster.ballCarriers.Count == 0 || ScoreManager.instance!.awayTeamScore > 0;
            },
            120f);

        Assert.True(ended, $"{roster.ballCarriers.Count} attackers left");
        Assert.Equal(0, ScoreManager.instance!.awayTeamScore);
        Assert.All(attackers, a => Assert.True(a.GetBehaviour<OffenderAIController>()!.GetGotCaught()));
        Assert.True(passes > 0, "nobody passed");

        // Tackled computer attackers stay down on the field until the sides swap.
        t.RunFor(1.5f);
        Assert.True(t.Host.Log.Contains("UserDefence"));
        Assert.True(t.Host.Log.Contains("AIOffence"));
        Assert.All(attackers, a => Assert.True(a.SceneObject.ActiveSelf));
    }
}
