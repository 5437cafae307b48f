using Gridiron.Game.Match;
using Gridiron.Game.Players;
using Gridiron.Game.Possession;
using Gridiron.Game.Replay;
using Gridiron.Game.Scenes;
using Gridiron.Game.Tests.Match;

namespace Gridiron.Game.Tests.Replay;

public sealed class ReplayHolderTests
{
    [Fact]
    public void Replay_ShowsTheHoldersNameOverHim_AndNoneWhileTheBallFlies()
    {
        using var t = MatchTestScene.Load(new MatchTuning { FirstSide = SideManager.Offence });
        var roster = CarrierManager.instance!;
        Assert.True(t.RunUntil(() => roster.currentCarrier is not null, 6f), "the ball was never handed out");
        DefenderManager.instance!.defenders.ForEach(d => d.EndPlay());
        var first = roster.currentCarrier!;
        var mate = roster.ballCarriers.First(c => c != first);
        t.StepPhysics(20);

        // A pass in the middle of the play: the ball flies, then the mate holds it.
        first.PassBallToCarrier(mate);
        Assert.True(t.RunUntil(() => mate.IsCarryingBall(), 3f), "the pass never arrived");
        t.StepPhysics(20);

        var recording = t.Host.GetInstance<ReplayRecorder>()!.Recording!;
        var player = new ReplayPlayer();
        player.Open(recording);
        var shown = new List<string?>();
        for (var k = 0; k < recording.StepCount; k++)
        {
            player.PoseAt(k * recording.StepLength);
            var name = player.Scene.HolderShown;
            if (shown.Count == 0 || shown[^1] != name)
            {
                shown.Add(name);
            }
        }

        // The recording starts at "GO!", as the ball is handed out: the first holder, nobody while it flies, the mate.
        Assert.Equal([Label(first), null, Label(mate)], shown);
    }

    private static string Label(BallCarrier carrier) => carrier.SceneObject.GetBehaviour<PlayerTag>()!.label!.Text;
}
