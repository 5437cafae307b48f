using System.Diagnostics;
using Gridiron.Game.Scenes;

namespace Gridiron.Bench;

/// <summary>
/// A whole headless match with the shipped tuning and the bot at the controls, on one core: simulated seconds (frames
/// / 60) per wall second from kick-off to the menu's return, and how much of the frame time is the physics library's
/// own step, measured in the same frames.
/// </summary>
/// <remarks>
/// Run with <c>dotnet run -c Release --project bench/Gridiron.Bench -- match [--seed N] [--rounds N]</c>. Two
/// warm-up matches run first so tiered compilation has settled; the figures are medians over the rounds.
/// </remarks>
public static class MatchThroughput
{
    /// <summary>Runs the rounds and prints the medians against the targets.</summary>
    public static int Run(string[] args)
    {
        var seed = Options.Int(args, "--seed", 1);
        var rounds = Options.Int(args, "--rounds", 5);
        Console.WriteLine("whole match, shipped tuning, seed " + seed.ToString(BenchSupport.Ic) + ", " + BenchSupport.PinToOneCore());
        _ = PlayOne(seed, new MatchTuning());
        _ = PlayOne(seed, new MatchTuning());

        var speed = new List<double>();
        var shareAll = new List<double>();
        var sharePlay = new List<double>();
        for (var r = 0; r < rounds; r++)
        {
            var m = PlayOne(seed, new MatchTuning());
            speed.Add(m.SimulatedSeconds / m.WallSeconds);
            shareAll.Add(m.LibrarySeconds / m.WallSeconds);
            sharePlay.Add(m.LibrarySeconds / m.SteppingFrameSeconds);
            Console.WriteLine(string.Format(
                BenchSupport.Ic,
                "  round {0}: {1} frames ({2:F1} s simulated) in {3:F3} s wall; {4} physics steps, library {5:F3} s; score {6}",
                r + 1, m.Frames, m.SimulatedSeconds, m.WallSeconds, m.Steps, m.LibrarySeconds, m.Score));
        }

        var x = BenchSupport.Median(speed);
        var all = BenchSupport.Median(shareAll);
        var play = BenchSupport.Median(sharePlay);
        Console.WriteLine(string.Format(BenchSupport.Ic, "  speed            : {0:F0}x real time (median; runs {1})   target >= 300x", x, BenchSupport.Join(speed, "F0")));
        Console.WriteLine(string.Format(BenchSupport.Ic, "  library share    : {0:P1} of the match's frame time, {1:P1} of frames that stepped physics   target >= 66.7%", all, play));
        Console.WriteLine(string.Format(BenchSupport.Ic, "  engine+game/phys : {0:F2}x the library step (frames that stepped)   target <= 1.50x", 1.0 / play));
        return 0;
    }

    private static Measured PlayOne(int seed, MatchTuning tuning)
    {
        var (host, bot, dir) = BenchSupport.NewGame(seed, tuning);
        try
        {
            BenchSupport.RunToKickOff(host);
            var clock = new LibraryStepClock(host.Physics);
            long frames = 0, steppingTicks = 0;
            var steps0 = host.Time.PhysicsStepCount;
            var start = Stopwatch.GetTimestamp();
            while (bot.MatchesPlayed == 0)
            {
                var before = host.Time.PhysicsStepCount;
                var t0 = Stopwatch.GetTimestamp();
                host.RunFrame(BenchSupport.FrameTime);
                if (host.Time.PhysicsStepCount != before)
                {
                    steppingTicks += Stopwatch.GetTimestamp() - t0;
                }

                frames++;
                if (frames > 200_000)
                {
                    throw new InvalidOperationException("the match never ended");
                }
            }

            var wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
            clock.Detach();
            var r = bot.Results[0];
            return new Measured(
                frames,
                frames / 60.0,
                wall,
                host.Time.PhysicsStepCount - steps0,
                (double)clock.Ticks / Stopwatch.Frequency,
                (double)steppingTicks / Stopwatch.Frequency,
                $"{r.HomeScore}-{r.AwayScore}");
        }
        finally
        {
            BenchSupport.Cleanup(host, dir);
        }
    }

    private sealed record Measured(long Frames, double SimulatedSeconds, double WallSeconds, long Steps, double LibrarySeconds, double SteppingFrameSeconds, string Score);
}

/// <summary>The benchmarks' few options, "--name value".</summary>
internal static class Options
{
    public static int Int(string[] args, string name, int fallback)
    {
        for (var i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == name)
            {
                return int.Parse(args[i + 1], BenchSupport.Ic);
            }
        }

        return fallback;
    }
}
