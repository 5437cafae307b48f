using System.Numerics;
using Gridiron.Engine.Input;
using Gridiron.Engine.Timing;
using Gridiron.Game.Autoplay;
using Gridiron.Game.Match;
using Gridiron.Game.Presentation;
using Gridiron.Game.Scenes;
using Gridiron.Game.Testing;
using Gridiron.Game.Tests.Harness;
using Gridiron.Game.Tests.League;

namespace Gridiron.Game.Tests.Resume;

/// <summary>
/// A match resumed at a play plays on as the unbroken match did: from the frame the point was taken, every frame's
/// poses, scores, clock and draws are the same bit for bit, given the same hand on the stick.
/// </summary>
[Trait("Category", "Soak")]
public sealed class ResumeDigestTests(Xunit.Abstractions.ITestOutputHelper output)
{
    // The second seed's hand calls the first attacking card every time, so the computer reads the row and its defence
    // leans to it: what the match remembers from play to play comes along too.
    [Theory]
    [InlineData(21, 120f, false)]
    [InlineData(5, 60f, true)]
    public void ResumedMatch_PlaysEveryFrameAsTheUnbrokenOne_FromEachPlay(int seed, float length, bool sameCall)
    {
        var tuning = new MatchTuning { TotalTime = length };
        var unbroken = Play(seed, tuning, resumeFrom: null, input: null, sameCall);
        Assert.True(unbroken.Points.Count >= 5, $"only {unbroken.Points.Count} plays");
        Assert.Equal(sameCall, unbroken.Points.Exists(p => p.Point.CallRowLength >= new PlayCallTuning().ReadAfter));
        output.WriteLine($"seed {seed}: {unbroken.Frames.Count} frames, {unbroken.Points.Count} plays, {unbroken.Result}");

        foreach (var (frame, point) in unbroken.Points)
        {
            // A hand still down at the point would press again in the resumed match, as no hand did.
            Assert.False(frame >= 0 && (unbroken.Input[frame].Held || unbroken.Input[frame].Down.Length > 0), $"the hand was down at play {point.Play}'s point");
            var resumed = Play(seed, tuning, ThroughTheFile(point), unbroken.Input.Skip(frame + 1).ToList());

            // The resumed match's first frame is the one after the point was taken.
            var expected = unbroken.Frames.Skip(frame + 1).ToList();
            var same = expected.Zip(resumed.Frames).TakeWhile(p => p.First == p.Second).Count();
            Assert.True(
                same == expected.Count && resumed.Frames.Count == expected.Count,
                $"resumed at play {point.Play}: {same} of {expected.Count} frames the same ({resumed.Frames.Count} played)");
            Assert.Equal(unbroken.Result, resumed.Result);
        }
    }

    // As match.json holds it: the point written and read back, every number to the bit.
    private static ResumePoint ThroughTheFile(ResumePoint point)
    {
        var bytes = ResumeSchema.File.ToBytes(new ResumeFileRecord { Point = point });
        var report = new Gridiron.Engine.Storage.SchemaReport();
        var root = Gridiron.Engine.Storage.JsonSalvage.Read(bytes, out var fault);
        var read = ResumeSchema.File.Read(root!, "", report);
        Assert.True(fault is null && report.Clean, report.Summary());
        return read!.Point;
    }

    private static Run Play(int seed, MatchTuning tuning, ResumePoint? resumeFrom, List<HandFrame>? input, bool sameCall = false)
    {
        using var t = new GameTestHost(seed);
        var resume = resumeFrom;
        t.Host.RegisterScene(GameSetup.MatchScene, h =>
        {
            MatchScene.Build(h, t.Content!, tuning, resume);
            resume = null;
        });
        var bot = new AutoplayBot(t.Host, t.Content!.Scores);
        var run = new Run();
        var source = new Hand(sameCall ? new SameCall(bot) : bot, run.Input, input);
        t.StartMenu().WithInput(source);
        ResumePoint? last = null;
        var played = false;
        while (!played || t.Host.ActiveScene == GameSetup.MatchScene)
        {
            Assert.True(t.Host.Time.FrameCount < 40_000, "the match never ended");

            // Only the frames that start in the match count: the one that builds it is the menu's.
            var inMatch = t.Host.ActiveScene == GameSetup.MatchScene;
            source.Replaying = inMatch;
            t.RunFrames(1);
            if (t.Host.ActiveScene != GameSetup.MatchScene)
            {
                continue;
            }

            played = true;
            if (inMatch)
            {
                run.Frames.Add(Digest(t));
            }

            // A point taken inside frame i is followed by frame i + 1; the first play's, taken as the scene was built, by frame 0.
            if (ResumeManager.instance?.Last is { } p && !ReferenceEquals(p, last))
            {
                last = p;
                run.Points.Add((run.Frames.Count - 1, p));
            }
        }

        var s = t.Content.Scores.matchScore;
        run.Result = $"{s.homeScore}-{s.awayScore} in week {t.League().Week - 1}";
        return run;
    }

    // FNV-1a over the exact bits of every spawned object's pose, the scores, the clock and the host's draws.
    private static ulong Digest(GameTestHost t)
    {
        var h = 14695981039346656037UL;
        void Add(uint v)
        {
            for (var i = 0; i < 4; i++)
            {
                h = (h ^ (byte)(v >> (8 * i))) * 1099511628211UL;
            }
        }

        void AddFloat(float f) => Add((uint)BitConverter.SingleToInt32Bits(f));
        foreach (var o in t.Host.FindBehaviour<PlayManager>()!.currentObjects)
        {
            if (o.IsDestroyed)
            {
                continue;
            }

            var (p, r) = (o.Position, o.Rotation);
            AddFloat(p.X);
            AddFloat(p.Y);
            AddFloat(p.Z);
            AddFloat(r.X);
            AddFloat(r.Y);
            AddFloat(r.Z);
            AddFloat(r.W);
        }

        var s = t.Content!.Scores.matchScore;
        Add((uint)s.homeScore);
        Add((uint)s.awayScore);
        AddFloat(TimeManager.instance?.totalTime ?? -1f);
        var draws = t.Host.Random.State;
        Add(draws.S0);
        Add(draws.S1);
        Add(draws.S2);
        Add(draws.S3);
        return h;
    }

    private sealed class Run
    {
        public List<ulong> Frames { get; } = [];

        public List<(int Frame, ResumePoint Point)> Points { get; } = [];

        public List<HandFrame> Input { get; } = [];

        public string Result { get; set; } = "";
    }

    // The bot's hand, written down frame by frame in the match; a resumed match is given the same hand from its point.
    // The bot, with the first attacking card picked over whatever it called.
    private sealed class SameCall(AutoplayBot bot) : IInputSource
    {
        private Key held;

        public void Poll(InputState input, GameTime time)
        {
            bot.Poll(input, time);
            if (held != Key.None)
            {
                input.Release(held);
                held = Key.None;
            }

            if (PlayCallManager.instance is { IsOpen: true, OffersDefence: false } calls && calls.Picked is not PlayCall.None && calls.Picked != PlayCallManager.AttackCalls[0])
            {
                held = PlayControls.Press(input, PlayAction.CallFirst);
            }
        }
    }

    private sealed class Hand(IInputSource bot, List<HandFrame> record, List<HandFrame>? replay) : IInputSource
    {
        private int next;

        public bool Replaying { get; set; }

        public void Poll(InputState input, GameTime time)
        {
            if (replay is null || !Replaying)
            {
                bot.Poll(input, time);
                if (Replaying)
                {
                    record.Add(HandFrame.Of(input));
                }

                return;
            }

            (next < replay.Count ? replay[next] : new HandFrame(false, Vector2.Zero, [], [])).ApplyTo(input);
            next++;
        }
    }
}
