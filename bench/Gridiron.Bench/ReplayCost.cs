/*
 * Measures the replay recorder by playing complete bot matches and timing its calls apart from the
 * frames around them. Run plays two matches to warm up, then one per round, and reduces the rounds
 * to medians. Each PlayOne call builds its own game, switches the recorder off and adds a
 * TimedRecorder that calls it by hand, then returns the totals as a Measured. The recorder's time
 * is spent inside the timed frames, so its share is a part of the wall time, not an addition to
 * it.
 */
using System.Diagnostics;
using Gridiron.Engine.Scene;
using Gridiron.Game.Replay;
using Gridiron.Game.Scenes;

namespace Gridiron.Bench;

/// <summary>
/// What recording the plays for their replay costs: whole headless matches with the bot, the recorder's own step timed
/// apart (the host's call to it replaced by a timed one at the same point of the step), against the whole frame; and
/// how much of a play its arrays hold.
/// </summary>
/// <remarks>Run with <c>dotnet run -c Release --project bench/Gridiron.Bench -- replay [--seed N] [--rounds N]</c>.</remarks>
public static class ReplayCost
{
    /// <summary>Runs the rounds and prints the medians against the target.</summary>
    public static int Run(string[] args)
    {
        var seed = Options.Int(args, "--seed", 1);
        var rounds = Options.Int(args, "--rounds", 5);
        Console.WriteLine("replay recorder, whole match, shipped tuning, seed " + seed.ToString(BenchSupport.Ic) + ", " + BenchSupport.PinToOneCore());
        // Two matches whose results are dropped, so that compiling the code and first-use costs
        // fall outside the measured rounds.
        _ = PlayOne(seed);
        _ = PlayOne(seed);
        var perStep = new List<double>();
        var share = new List<double>();
        // Times are medians over the rounds, but the memory figures come from this last round
        // alone. It is set only in the loop, so the report needs at least one round.
        Measured? last = null;
        for (var r = 0; r < rounds; r++)
        {
            var m = PlayOne(seed);
            last = m;
            // Seconds to microseconds per step: 0.002 s over 4000 recorded steps is 0.5 us. The
            // time covers every call to the recorder, the divisor only the steps that left it
            // recording.
            perStep.Add(m.RecorderSeconds / m.RecordedSteps * 1e6);
            share.Add(m.RecorderSeconds / m.WallSeconds);
            Console.WriteLine(string.Format(
                BenchSupport.Ic,
                "  round {0}: {1} frames in {2:F3} s wall ({3:F1} us a frame); recorder {4:F4} s over {5} recorded steps, {6} rescans",
                r + 1, m.Frames, m.WallSeconds, m.WallSeconds / m.Frames * 1e6, m.RecorderSeconds, m.RecordedSteps, m.Rescans));
        }

        var recording = last!.Recording;
        Console.WriteLine(string.Format(BenchSupport.Ic, "  recorder per step : {0:F2} us (median; runs {1})", BenchSupport.Median(perStep), BenchSupport.Join(perStep, "F2")));
        Console.WriteLine(string.Format(BenchSupport.Ic, "  share of a frame  : {0:P2} of the headless match's frame time (median; runs {1})   target <= 3%", BenchSupport.Median(share), BenchSupport.Join(share.Select(s => s * 100).ToList(), "F2")));
        // The steps of a play that fit are limited by two things: the step capacity, and the
        // object capacity divided by the average objects a step. With room for 60,000 objects and
        // 40 a step, 1500 steps fit unless the step capacity is lower; multiplying by the step
        // length gives seconds.
        Console.WriteLine(string.Format(
            BenchSupport.Ic,
            "  memory            : {0:F2} MB, made once per host (budget {1:F0} MB); {2:F0} objects a step on average, so {3} steps ({4:F0} s) of a play; the longest play here {5:F1} s",
            recording.Bytes / 1e6, PlayRecording.BudgetBytes / 1e6, last.NodesPerStep,
            Math.Min(PlayRecording.StepCapacity, (int)(recording.NodeCapacity / last.NodesPerStep)),
            Math.Min(PlayRecording.StepCapacity, recording.NodeCapacity / last.NodesPerStep) * recording.StepLength, last.LongestPlay));
        return 0;
    }

    private static Measured PlayOne(int seed)
    {
        var (host, bot, dir) = BenchSupport.NewGame(seed, new MatchTuning());
        try
        {
            BenchSupport.RunToKickOff(host);
            var recorder = host.GetInstance<ReplayRecorder>() ?? throw new InvalidOperationException("the match has no recorder");
            // Keeps the host from calling the recorder as well, which would record each step
            // twice. The timed behaviour calls its method directly.
            recorder.Enabled = false;
            var clock = new SceneObject("RecorderClock").AddBehaviour(new TimedRecorder { Recorder = recorder });
            host.Add(clock.SceneObject);
            long frames = 0;
            // Taken after kick-off, so building the game and reaching the match are not in the
            // wall time.
            var start = Stopwatch.GetTimestamp();
            while (bot.MatchesPlayed == 0)
            {
                host.RunFrame(BenchSupport.FrameTime);
                frames++;
                // Turns a match that never finishes into an exception instead of an endless loop;
                // the finally block still cleans up.
                if (frames > 200_000)
                {
                    throw new InvalidOperationException("the match never ended");
                }
            }

            var wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
            // Ticks are Stopwatch ticks, so dividing by its frequency gives seconds. The Max keeps
            // a match with no recorded steps from dividing by zero: it reports 0 objects a step.
            return new Measured(frames, wall, (double)clock.Ticks / Stopwatch.Frequency, clock.Steps, clock.Nodes / (double)Math.Max(1, clock.Steps),
                clock.LongestSteps * recorder.Recording!.StepLength, recorder.Recording, recorder.Rescans);
        }
        finally
        {
            BenchSupport.Cleanup(host, dir);
        }
    }

    private sealed record Measured(long Frames, double WallSeconds, double RecorderSeconds, long RecordedSteps, double NodesPerStep, double LongestPlay, PlayRecording Recording, long Rescans);

    /// <summary>Calls the recorder where the host would, timing it.</summary>
    private sealed class TimedRecorder : Behaviour, IAfterPhysicsStep
    {
        public ReplayRecorder? Recorder { get; init; }

        public long Ticks { get; private set; }

        public long Steps { get; private set; }

        public long Nodes { get; private set; }

        public int LongestSteps { get; private set; }

        public void AfterPhysicsStep()
        {
            var r = Recorder!;
            // Only the recorder's call lies between the two timestamps; the counting below is left
            // out of its time, though it still falls within the frame's.
            var t0 = Stopwatch.GetTimestamp();
            r.AfterPhysicsStep();
            Ticks += Stopwatch.GetTimestamp() - t0;
            // Checked after the call, so a step counts only if the recorder is still recording and
            // holds at least one step, which makes the index StepCount - 1 below valid.
            if (r.IsRecording && r.Recording is { StepCount: > 0 } rec)
            {
                Steps++;
                Nodes += rec.Nodes(rec.StepCount - 1).Length;
                // A negative EndStep means no end is marked yet, so the steps held so far count as
                // the length. With 600 steps held and an end at 480, the play counts as 480. The
                // maximum carries over from play to play.
                LongestSteps = Math.Max(LongestSteps, rec.EndStep >= 0 ? rec.EndStep : rec.StepCount);
            }
        }
    }
}
