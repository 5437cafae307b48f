using System.Numerics;
using Gridiron.Game.Match;
using Gridiron.Game.Players;
using Gridiron.Game.Possession;
using Gridiron.Game.Scenes;
using Gridiron.Game.Tests.Harness;
using Gridiron.Game.Tests.Match;

namespace Gridiron.Game.Tests.Possession;

public sealed class AttackingPlayTests
{
    /// <summary>The real match scene, opening with the user's attack.</summary>
    private static GameTestHost OffencePlay() => MatchTestScene.Load(new MatchTuning { FirstSide = SideManager.Offence });

    [Fact]
    public void AttackingPlay_HandsOutTheBallAtGo_MatesRunAhead_StickSteers_ReleasePasses()
    {
        using var t = OffencePlay();
        var roster = CarrierManager.instance!;
        Assert.True(t.RunUntil(() => roster.currentCarrier is not null, 6f), "the ball was never handed out");

        // The defenders are held where they stand (as the end of a play holds them), so no tackle can take the ball
        // before the pass: the play below always reaches its pass.
        var defenders = DefenderManager.instance!.defenders;
        Assert.NotEmpty(defenders);
        defenders.ForEach(d => d.EndPlay());
        var holder = roster.currentCarrier!;
        var ball = roster.ball!;
        Assert.Same(holder, ball.carrier);
        Assert.True(holder.circleImage!.SceneObject.ActiveSelf);
        Assert.Equal(holder.redColor, holder.circleImage.Color);
        var mates = roster.ballCarriers.Where(c => c != holder).ToList();
        Assert.NotEmpty(mates);
        Assert.All(mates, m => Assert.True(m.idleRoutine!.IsRunning));
        var startPositions = mates.Select(m => m.Position).ToList();

        // Hold the stick to the right for half a second.
        var start = holder.Position;
        var screen = t.Host.Input.ScreenSize;
        t.Host.Input.SetPointer(true, screen / 2f);
        t.RunFrames(1);
        t.Host.Input.SetPointer(true, (screen / 2f) + new Vector2(80f, 0f));
        t.RunFor(0.5f);
        Assert.True(holder.Position.X > start.X + 1f, $"the holder moved from {start} to {holder.Position}");
        Assert.True(mates.Select((m, i) => Vector3.Distance(m.Position, startPositions[i])).Max() > 0.5f, "the team-mates wander");
        Assert.All(mates, m => Assert.True(m.navMeshAgent!.Destination.Z > start.Z, "wander points lie ahead of the holder"));

        // Steer up the field, where the team-mates run, with a pass range that reaches them all: a team-mate's ring
        // lights up as the receiver, and lifting the finger passes to him.
        var runner = holder.SceneObject.GetBehaviour<CharacterController>()!;
        holder.radius = 100f;
        t.Host.Input.SetPointer(true, (screen / 2f) + new Vector2(0f, -80f));
        BallCarrier? target = null;
        Assert.True(t.RunUntil(() => (target = runner.LitReceiver) is not null, 3f), "no team-mate was lit as the receiver");
        Assert.True(holder.IsCarryingBall());
        t.Host.Input.SetPointer(false, t.Host.Input.PointerPosition);
        t.RunFrames(1);
        Assert.False(holder.IsCarryingBall());
        Assert.True(t.RunUntil(() => ball.carrier is not null, 3f), "the pass never arrived");
        Assert.Same(target, ball.carrier);
        Assert.Same(target, roster.currentCarrier);
        Assert.True(target!.IsCarryingBall());
    }
}
