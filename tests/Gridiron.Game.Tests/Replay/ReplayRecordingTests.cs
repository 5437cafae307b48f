using System.Numerics;
using Gridiron.Engine.Rendering;
using Gridiron.Engine.Scene;
using Gridiron.Game.Autoplay;
using Gridiron.Game.League.Records;
using Gridiron.Game.Match;
using Gridiron.Game.Replay;
using Gridiron.Game.Scenes;
using Gridiron.Game.Tests.Harness;
using Gridiron.Game.Tests.Match;

namespace Gridiron.Game.Tests.Replay;

public sealed class ReplayRecordingTests
{
    /// <summary>
    /// Step k of the recording is posed at k * StepLength and compared with the probe's note k.
    /// That pairing holds only while the probe has exactly one note for each recorded step, so the
    /// counts are compared first.
    /// </summary>
    [Theory]
    [InlineData(SideManager.Offence, 4)]
    [InlineData(SideManager.Defence, 9)]
    public void ReplayedPoses_EqualTheRecordedOnes_AtEveryStepOfAPlay(string side, int seed)
    {
        using var t = MatchWithBot(seed, side, out var recorder);
        var probe = Probe(t);

        // A play that ended in a tackle, so limbs flying free are checked too (a touchdown throws nobody).
        for (var play = 0; ; play++)
        {
            // Waiting for both flags means that the recording has stopped growing before it is
            // compared.
            Assert.True(t.RunUntil(() => recorder.IsOffered && !recorder.IsRecording, 60f), "the play never ended");
            if (probe.Steps.Any(s => s.Ragdolls > 0))
            {
                break;
            }

            // Gives up once the ninth play (play is 8) has brought no ragdoll.
            Assert.True(play < 8, "no play ended in a tackle");
            // Without this wait the last play's offer would still stand and end the next round's
            // wait at once.
            Assert.True(t.RunUntil(() => recorder.IsRecording && !recorder.IsOffered, 60f), "the next play never started");
        }

        var rec = recorder.Recording!;
        Assert.Equal(probe.Steps.Count, rec.StepCount);
        // The play must end inside the recording, with at least one more step recorded after it.
        Assert.True(rec.EndStep > 0 && rec.EndStep < rec.StepCount - 1, $"end step {rec.EndStep} of {rec.StepCount}");

        var player = new ReplayPlayer();
        player.Open(rec);
        // The match's own camera is chosen because the last check of each step compares it with
        // the live one.
        player.SetCamera(ReplayCamera.Original);
        Assert.Equal(rec.CameraLook!.FieldOfView, player.Scene.Camera.FieldOfView);
        for (var k = 0; k < rec.StepCount; k++)
        {
            player.PoseAt(k * rec.StepLength);
            var live = probe.Steps[k];
            var shown = player.Scene.ShownModels().ToDictionary(m => m.Source, m => m.StandIn);
            // Equal counts, together with finding each live model below, prove that the replay
            // shows no model the match did not.
            Assert.Equal(live.Models.Count, shown.Count);
            foreach (var (visual, pose) in live.Models)
            {
                Assert.True(shown.TryGetValue(visual, out var standIn), $"step {k}: {visual.SceneObject.Name} is not shown");
                AssertPose(pose, standIn, $"step {k}, {visual.SceneObject.Root.Name}/{visual.SceneObject.Name}");
            }

            var markers = player.Scene.ShownMarkers().ToList();
            // The search below would not notice a marker that only the replay shows, so the
            // numbers are compared first; the message names both sides.
            Assert.True(live.Markers.Count == markers.Count, $"step {k}: {string.Join(",", live.MarkerNames)} vs {string.Join(",", rec.Markers(k).ToArray().Select(m => rec.ObjectOf(m.Slot)!.Name + m.Slot))} shown {player.Scene.MarkersShown} list {markers.Count}");
            foreach (var (look, at) in live.Markers)
            {
                Assert.Contains(markers, g => g.Shape == look.Shape && g.Pattern == look.Pattern && g.Color == look.Color
                    && MathF.Abs(g.Radius - look.Radius) < 0.01f && Vector3.Distance(g.SceneObject.Position, at) < 0.01f);
            }

            // The match's own view: the camera as it stood.
            AssertPose((live.Camera.P, live.Camera.Q, Vector3.One), player.Scene.CameraObject, $"step {k}, the camera");
        }
    }

    [Fact]
    public void ReplayBetweenSteps_LiesBetweenTheTwoRecordedPoses()
    {
        using var t = MatchWithBot(4, SideManager.Offence, out var recorder);
        Assert.True(t.RunUntil(() => recorder.IsOffered && !recorder.IsRecording, 60f), "the play never ended");
        var rec = recorder.Recording!;
        var player = new ReplayPlayer();
        player.Open(rec);
        // Half way to the play's end, so both k and k + 1 are recorded steps of the play: an end
        // step of 301 gives steps 150 and 151, and a time of 150.25 steps between them.
        var k = rec.EndStep / 2;
        var before = Positions(player, k * rec.StepLength);
        var after = Positions(player, (k + 1) * rec.StepLength);
        // A quarter and not a half, because at a half a blend with its two weights swapped would
        // pass unseen.
        var between = Positions(player, (k + 0.25f) * rec.StepLength);
        var moving = 0;
        foreach (var (visual, p) in between)
        {
            // The lookups throw if a model shown between the steps is missing from either of them.
            var a = before[visual];
            var b = after[visual];
            Assert.True(Vector3.Distance(p, Vector3.Lerp(a, b, 0.25f)) < 1e-3f, $"{visual.SceneObject.Name} is not a quarter of the way");
            // Counts the models that really moved; figures standing still would pass the check
            // above whatever the blend did.
            moving += Vector3.Distance(a, b) > 0.01f ? 1 : 0;
        }

        Assert.True(moving > 10, "hardly anything moved between the two steps");
    }

    [Theory]
    [InlineData(SideManager.Offence, 4)]
    [InlineData(SideManager.Defence, 9)]
    public void ReplayViews_FollowTheBall_OrShowTheMatchCamera(string side, int seed)
    {
        // Against an opponent of the league's average: the views are judged on the plays they were tuned on.
        using var t = MatchWithBot(seed, side, out var recorder, prepare: c => c.Teams.list.ForEach(u => u.ratings = TeamRatings.Average));
        Assert.True(t.RunUntil(() => recorder.IsOffered && !recorder.IsRecording, 60f), "the play never ended");
        var rec = recorder.Recording!;
        var player = new ReplayPlayer();
        player.Open(rec);
        Assert.Equal(ReplayCamera.Ball, player.Camera);
        var field = rec.Field!;
        // Half and quarter seconds are exact in a float, so the time does not drift as it is added
        // up.
        for (var time = 0.5f; time < player.EndOfPlay; time += 0.25f)
        {
            // The round ends on the side view, so the ball view has to be chosen again each time.
            player.SetCamera(ReplayCamera.Ball);
            player.PoseAt(time);
            // The ball's model is known by its parent's name; Single throws when no model fits or
            // more than one does.
            var ball = player.Scene.ShownModels().Single(m => m.Source.SceneObject.Parent!.Name.Contains("Ball", StringComparison.Ordinal)).StandIn.Position;
            // The same camera object serves both views, so after the next SetCamera and PoseAt
            // this variable gives the side view's place.
            var eye = player.Scene.CameraObject;
            var off = MathUtil.Angle(eye.Forward, ball - eye.Position);
            Assert.True(off < 15f, $"at {time:0.00} s the ball is {off:0} degrees off the view's centre");

            // Behind the play: the ball view looks the way the attack runs, up the field for the user's, down it for
            // the computer's, so a runner is followed from behind, never met head on.
            var attack = side == SideManager.Offence ? 1f : -1f;
            Assert.Equal(attack, rec.AttackDirection);
            // Multiplying by the attack's sign lets one test serve both directions: a forward Z of
            // -0.8 with an attack of -1 gives 0.8, which is above 0.4.
            Assert.True(eye.Forward.Z * attack > 0.4f && (ball.Z - eye.Position.Z) * attack > 5f, $"at {time:0.00} s the ball view looks along {eye.Forward} from {eye.Position} at a ball at {ball}");

            player.SetCamera(ReplayCamera.Side);
            player.PoseAt(time);
            Assert.True(eye.Position.X > field.Width / 2f && eye.Position.Y > 10f, $"the side view stands at {eye.Position}");

            // The user's attack, up the field (+z), runs to the right of the picture.
            var view = ViewProjection.Create(eye.Position, eye.Rotation, 50f, 16f / 9f);
            var shown = view.WorldToScreen(ball, 1280, 720, out var here);
            // The point one unit up the field must land further right on the screen than the ball.
            // The &= makes the second call even if the first failed, so upField always has a
            // value.
            shown &= view.WorldToScreen(ball + Vector3.UnitZ, 1280, 720, out var upField);
            Assert.True(shown && upField.X > here.X, "up the field is not to the right in the side view");
            Assert.True(MathUtil.Angle(eye.Forward, ball - eye.Position) < 30f, $"at {time:0.00} s the side view loses the ball");
        }

    }

    [Fact]
    public void Recorder_AllocatesNothingPerStep_OnceWarm()
    {
        using var t = MatchWithBot(4, SideManager.Offence, out var recorder);
        Assert.True(t.RunUntil(() => recorder.IsRecording && recorder.Recording!.StepCount > 100, 60f), "the play never started");
        // Together with the 100 steps already recorded, these calls let buffers that grow on first
        // use do so before anything is measured.
        for (var i = 0; i < 50; i++)
        {
            recorder.AfterPhysicsStep();
        }

        // A step that allocates does so in every round; the runtime's own process-wide tables (grown on whichever
        // thread first needs room while other tests run beside this one) show in one round at most.
        var rounds = new List<long>();
        // Ends at the first round that allocates nothing and runs three at most, so the last entry
        // is the one to judge.
        for (var round = 0; round < 3 && (rounds.Count == 0 || rounds[^1] != 0); round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            // A full capacity of steps on top of those already held forces the recording to drop
            // its oldest, so that path is measured as well.
            for (var i = 0; i < PlayRecording.StepCapacity; i++)
            {
                recorder.AfterPhysicsStep();
            }

            rounds.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.True(rounds[^1] == 0, $"bytes allocated in each round of {PlayRecording.StepCapacity} steps: {string.Join(", ", rounds)}");

        // More steps than the recording holds: the oldest gave way, the newest are there.
        Assert.True(recorder.Recording!.DroppedSteps > 0);
        Assert.True(recorder.Recording.Bytes <= PlayRecording.BudgetBytes, $"{recorder.Recording.Bytes} bytes");
    }

    [Fact]
    public void Recorder_AllocatesNothing_InTheStepsOfLaterPlays()
    {
        // The recorder called where the host would, over real steps: figures thrown into ragdolls, objects coming to
        // life and the ball changing hands make it read its list of objects again, and none of that may allocate.
        using var t = MatchWithBot(9, SideManager.Defence, out var recorder);
        // Disabled so that the host does not call it too; otherwise each step would be recorded
        // twice, once outside the meter.
        recorder.Enabled = false;
        var meter = new SceneObject("RecorderMeter").AddBehaviour(new MeteredRecorder { Recorder = recorder });
        t.Host.Add(meter.SceneObject);
        Assert.True(t.RunUntil(() => recorder.IsOffered, 60f), "the first play never ended");
        Assert.True(meter.Steps > 100, $"{meter.Steps} steps recorded in the first play");
        // The first play is the warm-up, and what it allocated is not counted.
        meter.Reset();
        // Taken after the warm-up, so the check at the end proves that the measured plays
        // themselves made the recorder read its list again.
        var rescans = recorder.Rescans;

        // Rounds of three plays: what the recorder allocates, it allocates in every play; the runtime's own
        // process-wide tables, grown on whichever thread first needs room while other tests run, show once at most.
        var rounds = new List<long>();
        for (var round = 0; round < 2 && (rounds.Count == 0 || rounds[^1] != 0); round++)
        {
            meter.Reset();
            for (var play = 0; play < 3; play++)
            {
                Assert.True(t.RunUntil(() => recorder.IsRecording && !recorder.IsOffered, 60f), "the next play never started");
                // Either flag ends the wait, so a play whose recording stops without an offer does
                // not hang the round.
                Assert.True(t.RunUntil(() => recorder.IsOffered || !recorder.IsRecording, 60f), "the play never ended");
            }

            Assert.True(meter.Steps > 300, $"{meter.Steps} steps recorded in three plays");
            rounds.Add(meter.Bytes);
        }

        Assert.True(recorder.Rescans > rescans, "the plays brought no new objects to life");
        Assert.True(rounds[^1] == 0, $"bytes the recorder allocated in each round of three plays: {string.Join(", ", rounds)}");
    }

    /// <summary>
    /// Loads a match in which the given side comes first, the rest of the tuning kept, and puts a
    /// bot at the controls. The same seed is what makes a test meet the same plays again. The
    /// caller owns the host and must dispose it; prepare is handed to the loading of the scene, so
    /// it can change the content.
    /// </summary>
    internal static GameTestHost MatchWithBot(int seed, string side, out ReplayRecorder recorder, MatchTuning? tuning = null, Action<GameContent>? prepare = null)
    {
        var t = MatchTestScene.Load((tuning ?? new MatchTuning()) with { FirstSide = side }, seed, prepare);
        t.WithInput(new AutoplayBot(t.Host, t.Content!.Scores));
        recorder = t.Host.FindBehaviour<ReplayRecorder>()!;
        Assert.NotNull(recorder);
        return t;
    }

    /// <summary>
    /// Poses the player and takes the positions out as values, so posing it again for another time
    /// leaves an earlier result as it was.
    /// </summary>
    private static Dictionary<ModelVisual, Vector3> Positions(ReplayPlayer player, float time)
    {
        player.PoseAt(time);
        return player.Scene.ShownModels().ToDictionary(m => m.Source, m => m.StandIn.Position);
    }

    private static void AssertPose((Vector3 P, Quaternion Q, Vector3 S) live, SceneObject standIn, string what)
    {
        Assert.True(Vector3.Distance(live.P, standIn.Position) < 0.01f, $"{what}: at {standIn.Position}, recorded {live.P}");
        // A quaternion and its negative are the same turn, hence the absolute value, and rounding
        // can push the product above 1, where Acos gives NaN. The angle is twice the arc cosine:
        // 0.99999 gives about 0.009 rad and passes, 0.9999 gives about 0.028 and fails.
        var dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(live.Q), standIn.Rotation)));
        Assert.True(2f * MathF.Acos(dot) < 0.01f, $"{what}: turned {2f * MathF.Acos(dot)} rad away");
        Assert.True(Vector3.Distance(live.S, standIn.LocalScale) < 0.01f, $"{what}: scale {standIn.LocalScale}, recorded {live.S}");
    }

    private static PoseProbe Probe(GameTestHost t)
    {
        var o = new SceneObject("PoseProbe");
        var probe = o.AddBehaviour(new PoseProbe());
        t.Host.Add(o);
        return probe;
    }

    /// <summary>Calls the recorder after each step in the host's stead, counting what it allocates.</summary>
    private sealed class MeteredRecorder : Behaviour, IAfterPhysicsStep
    {
        public ReplayRecorder? Recorder { get; init; }

        public long Bytes { get; private set; }

        public int Steps { get; private set; }

        public void Reset() => (Bytes, Steps) = (0, 0);

        public void AfterPhysicsStep()
        {
            // The counter is the current thread's own, so tests on other threads do not add to it.
            var before = GC.GetAllocatedBytesForCurrentThread();
            Recorder!.AfterPhysicsStep();
            Bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            // Read after the call, so a step on which the recorder is not recording, or stops, is
            // not counted.
            Steps += Recorder.IsRecording ? 1 : 0;
        }
    }

    /// <summary>After each recorded step, what the window would draw of it, read straight from the scene.</summary>
    private sealed class PoseProbe : Behaviour, IAfterPhysicsStep
    {
        /// <summary>
        /// The recording's step count at the last look; an unchanged count means that this physics
        /// step was not recorded.
        /// </summary>
        private int seen;

        public List<LiveStep> Steps { get; } = [];

        public void AfterPhysicsStep()
        {
            var rec = GetRecorder()?.Recording;
            if (rec is null || rec.StepCount == seen)
            {
                return;
            }

            // The count only falls when a new recording has begun: after 400 steps seen, a count
            // of 1 clears the old notes and becomes the first new one.
            if (rec.StepCount < seen)
            {
                Steps.Clear(); // a new play's recording
            }

            seen = rec.StepCount;
            var step = new LiveStep();
            foreach (var root in Host.Roots)
            {
                // Visit goes down to the children itself, so starting from an object with a parent
                // would list it twice.
                if (root.Parent is null)
                {
                    Visit(root, step);
                }
            }

            Steps.Add(step);
        }

        private ReplayRecorder? GetRecorder() => Host.GetInstance<ReplayRecorder>();

        /// <summary>
        /// Walks the tree depth first. A destroyed or inactive object hides its whole branch, while
        /// a disabled behaviour hides only itself and the children are still visited.
        /// </summary>
        private static void Visit(SceneObject o, LiveStep step)
        {
            if (o.IsDestroyed || !o.ActiveSelf)
            {
                return;
            }

            if (o.GetBehaviour<ModelVisual>() is { Enabled: true } m)
            {
                step.Models.Add((m, (o.Position, o.Rotation, o.LossyScale)));
                // A model under a parent whose body physics moves freely is a limb thrown loose;
                // the test of the parent keeps root objects out of the count.
                if (o.GetBehaviour<Engine.Physics.Rigidbody>() is { IsKinematic: false } && o.Parent is not null)
                {
                    step.Ragdolls++;
                }
            }

            if (o.GetBehaviour<CameraView>() is { Enabled: true })
            {
                step.Camera = (o.Position, o.Rotation);
            }

            if (o.GetBehaviour<GroundMarker>() is { Enabled: true } g)
            {
                // The marker is copied because the live one may change as the match runs on, long
                // before the comparison.
                step.Markers.Add((new GroundMarker { Shape = g.Shape, Pattern = g.Pattern, Color = g.Color, Radius = g.Radius }, o.Position));
                step.MarkerNames.Add(o.Name);
            }

            foreach (var c in o.Children)
            {
                Visit(c, step);
            }
        }
    }

    private sealed class LiveStep
    {
        public List<(ModelVisual Visual, (Vector3 P, Quaternion Q, Vector3 S) Pose)> Models { get; } = [];

        public List<(GroundMarker Look, Vector3 At)> Markers { get; } = [];

        public int Ragdolls { get; set; }

        public (Vector3 P, Quaternion Q) Camera { get; set; }

        public List<string> MarkerNames { get; } = [];
    }
}
