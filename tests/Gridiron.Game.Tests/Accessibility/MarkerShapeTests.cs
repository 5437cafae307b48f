using Gridiron.Engine.Rendering;
using Gridiron.Game.Match;
using Gridiron.Game.Players;
using Gridiron.Game.Possession;
using Gridiron.Game.Scenes;
using Gridiron.Game.Tests.Harness;
using Gridiron.Game.Tests.Match;

namespace Gridiron.Game.Tests.Accessibility;

/// <summary>The markers on the ground differ in shape, so a player who cannot tell their colours apart still can.</summary>
public sealed class MarkerShapeTests
{
    private static GameTestHost FirstPlay(string side) => MatchTestScene.Load(new MatchTuning { FirstSide = side });

    [Fact]
    public void Rings_NotchTheHoldersAndBreakTheReceiversInSight_WhileTheUserAttacks()
    {
        using var t = FirstPlay(SideManager.Offence);
        var roster = CarrierManager.instance!;
        Assert.True(t.RunUntil(() => roster.currentCarrier is not null, 6f), "the ball was never handed out");
        var holder = roster.currentCarrier!;
        Assert.Equal(GroundMarkerPattern.Notched, holder.circleImage!.Pattern);

        BallCarrier? lit = null;
        Assert.True(
            t.RunUntil(() => (lit = roster.ballCarriers.FirstOrDefault(c => c != holder && c.circleImage!.SceneObject.ActiveSelf)) is not null, 3f),
            "no team-mate was lit as the receiver in sight");
        Assert.Equal(holder.whiteColor, lit!.circleImage!.Color);
        Assert.Equal(GroundMarkerPattern.Dashed, lit.circleImage.Pattern);
    }

    [Fact]
    public void UserDefender_StandsOnADiamond_UnlikeEveryRing()
    {
        using var t = FirstPlay(SideManager.Defence);
        t.RunFor(0.5f);
        var defender = t.Host.FindBehaviour<UserDefenderController>();
        Assert.NotNull(defender);
        var marker = defender.SceneObject.GetBehaviourInChildren<GroundMarker>();
        Assert.NotNull(marker);
        Assert.True(marker.SceneObject.ActiveInHierarchy, "the diamond shows");
        Assert.Equal(GroundMarkerShape.Diamond, marker.Shape);
        Assert.True(marker.Color.A > 200 && marker.Radius > 0.5f, "the diamond is solid and wider than the player");
    }
}
