using System.Diagnostics;
using System.Numerics;
using Gridiron.Game.Match;
using Gridiron.Game.Scenes;

namespace Gridiron.Bench;

/// <summary>
/// The cost of one physics step of a real play (every behaviour's step, the world step, contacts and triggers, and
/// the frame around it) with 5, 11, 25 and 50 players a side, the bot playing. Two line-ups: piled, the squads in
/// rows of ten three metres apart behind the first spot, as the match lines up and then runs into one heap; and
/// spread, the squads over their whole halves. Reported per squad size as a median and as a ratio to 5 a side.
/// </summary>
/// <remarks>Run with <c>dotnet run -c Release --project bench/Gridiron.Bench -- scaling [--seed N] [--steps N]</c>.</remarks>
public static class StepScaling
{
    private static readonly int[] squadSizes = [5, 11, 25, 50];

    /// <summary>Measures every squad size three times in each line-up, taking turns, and prints medians and ratios.</summary>
    public static int Run(string[] args)
    {
        var seed = Options.Int(args, "--seed", 1);
        var steps = Options.Int(args, "--steps", 1500);
        Console.WriteLine("one physics step in play, frames of exactly one step, seed " + seed.ToString(BenchSupport.Ic) + ", " + BenchSupport.PinToOneCore());
        foreach (var spread in new[] { false, true })
        {
            // Each squad size once first, unmeasured: its code paths compiled and its pools grown before it is timed.
            foreach (var n in squadSizes)
            {
                _ = Measure(n, seed, 300, spread);
            }

            var runs = new Dictionary<int, List<double>>();
            var library = new Dictionary<int, List<double>>();
            var contacts = new Dictionary<int, List<double>>();
            foreach (var n in squadSizes)
            {
                runs[n] = [];
                library[n] = [];
                contacts[n] = [];
            }

            for (var round = 0; round < 3; round++)
            {
                foreach (var n in squadSizes)
                {
                    var (step, lib, touching) = Measure(n, seed, steps, spread);
                    runs[n].Add(step);
                    library[n].Add(lib);
                    contacts[n].Add(touching);
                }
            }

            Console.WriteLine(spread ? "  spread over their halves:" : "  piled (rows behind the first spot, as the match lines up):");
            var baseline = BenchSupport.Median(runs[squadSizes[0]]);
            var libraryBaseline = BenchSupport.Median(library[squadSizes[0]]);
            var contactBaseline = BenchSupport.Median(contacts[squadSizes[0]]);
            foreach (var n in squadSizes)
            {
                var m = BenchSupport.Median(runs[n]);
                var l = BenchSupport.Median(library[n]);
                var k = BenchSupport.Median(contacts[n]);
                Console.WriteLine(string.Format(BenchSupport.Ic, "    {0,2} a side: {1,8:F1} us/step (runs {2})  {3,5:F2}x of 5 a side; library step {4,7:F1} us ({5,5:F2}x), the rest {6,7:F1} us ({7,5:F2}x); {8,5:F1} contacts/step ({9,5:F2}x)", n, m, BenchSupport.Join(runs[n], "F1"), m / baseline, l, l / libraryBaseline, m - l, (m - l) / (baseline - libraryBaseline), k, k / contactBaseline));
            }

            Console.WriteLine(string.Format(BenchSupport.Ic, "    50 vs 5 a side: {0:F2}x   target <= 12x piled (linear growth is 10x)", BenchSupport.Median(runs[50]) / baseline));
        }

        return 0;
    }

    /// <summary>
    /// Median microseconds of a frame that ran one physics step while a play was on and of the library's step in it,
    /// and the mean number of contacts the library held after those steps.
    /// </summary>
    private static (double Step, double Library, double Contacts) Measure(int perSide, int seed, int steps, bool spread)
    {
        var tuning = new MatchTuning
        {
            TotalTime = 100_000f,
            HomeSidePlayerCount = perSide,
            AwaySidePlayerCount = perSide,
            CloseSpawnPoints = spread ? Spread(perSide, -1f) : Rows(perSide, -1f),
            FarSpawnPoints = spread ? Spread(perSide, 1f) : Rows(perSide, 1f),
        };
        var (host, _, dir) = BenchSupport.NewGame(seed, tuning);
        try
        {
            BenchSupport.RunToKickOff(host);
            var samples = new List<double>(steps);
            long touching = 0;
            var librarySamples = new List<double>(steps);
            var clock = new LibraryStepClock(host.Physics);
            var step = host.Time.FixedDeltaTime;
            for (var guard = 0; samples.Count < steps && guard < steps * 20; guard++)
            {
                var timer = TimeManager.instance;
                var inPlay = timer is not null && timer.timerIsRunning && host.Time.TimeScale > 0f;
                var before = host.Time.PhysicsStepCount;
                var libraryBefore = clock.Ticks;
                var contactsBefore = clock.Contacts;
                var t0 = Stopwatch.GetTimestamp();
                host.RunFrame(step);
                var us = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
                if (inPlay && host.Time.PhysicsStepCount == before + 1)
                {
                    samples.Add(us);
                    librarySamples.Add((clock.Ticks - libraryBefore) * 1e6 / Stopwatch.Frequency);
                    touching += clock.Contacts - contactsBefore;
                }
            }

            clock.Detach();
            return (BenchSupport.Median(samples), BenchSupport.Median(librarySamples), samples.Count == 0 ? 0 : (double)touching / samples.Count);
        }
        finally
        {
            BenchSupport.Cleanup(host, dir);
        }
    }

    // Spot 0 is the user defender's, in front; the rest fill rows of ten behind it, 3 apart across and 2.5 deep.
    private static List<Vector2> Rows(int count, float side)
    {
        var points = new List<Vector2> { new(0f, 8f * side) };
        for (var i = 0; points.Count < count; i++)
        {
            var row = 1 + (i / 10);
            var column = i % 10;
            points.Add(new Vector2(-13.5f + (3f * column), (8f + (2.5f * row)) * side));
        }

        return points;
    }

    // Spot 0 is the user defender's, in front; the rest are spread over the side's half, ten across its width, in as
    // many rows as the squad needs between 8 and 22 units from the centre line.
    private static List<Vector2> Spread(int count, float side)
    {
        var points = new List<Vector2> { new(0f, 8f * side) };
        var rows = Math.Max(1, (count + 8) / 10);
        for (var i = 0; points.Count < count; i++)
        {
            var row = i / 10;
            var column = i % 10;
            var depth = rows == 1 ? 15f : 9f + (13f * row / (rows - 1));
            points.Add(new Vector2(-15f + (30f * column / 9f), depth * side));
        }

        return points;
    }
}
