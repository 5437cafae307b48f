using System.Collections.Concurrent;
using System.Diagnostics;
using Gridiron.Game.Autoplay;
using Gridiron.Game.Services;
using Gridiron.Game.Testing;

namespace Gridiron.Bench;

/// <summary>
/// How hard the game is, as a table: both bot profiles at every level of challenge, the same seeded matches in each
/// cell, each from a fresh career. Matches are independent, so they run on several threads, each with its own host.
/// </summary>
/// <remarks>
/// Run with <c>dotnet run -c Release --project bench/Gridiron.Bench -- challenge [--matches 20] [--seed 1] [--jobs N] [--compare]</c>.
/// Targets: on Normal the novice scores a touchdown in at least half its matches; on Easy the novice wins at least
/// half; on Hard the expert wins at most 80 %; on Normal no attacking call's touchdown rate lies more than 15 points
/// from another's. <c>--compare</c> also plays Normal without calls, without moves and with one attacking play called
/// all match (see <see cref="ChallengeCalls"/>).
/// </remarks>
internal static class Challenge
{
    public static int Run(string[] args)
    {
        var matches = Options.Int(args, "--matches", 20);
        var firstSeed = Options.Int(args, "--seed", 1);
        var jobs = Options.Int(args, "--jobs", Math.Clamp(Environment.ProcessorCount / 2, 1, 8));
        var profiles = new[] { AutoplayProfile.Novice, AutoplayProfile.Expert };
        var levels = Enum.GetValues<Difficulty>();
        var runs = (from p in profiles from l in levels from i in Enumerable.Range(0, matches) select (Profile: p, Level: l, Seed: firstSeed + i)).ToList();
        Console.WriteLine(string.Create(BenchSupport.Ic, $"challenge: {matches} matches a cell (seeds {firstSeed} to {firstSeed + matches - 1}), {runs.Count} in all on {jobs} threads, each from a fresh career"));

        var results = new ConcurrentDictionary<(AutoplayProfile, Difficulty, int), ChallengeFigures>();
        var done = 0;
        var clock = Stopwatch.StartNew();
        Parallel.ForEach(runs, new ParallelOptions { MaxDegreeOfParallelism = jobs }, run =>
        {
            var f = ChallengeMeasure.PlayOne(run.Seed, run.Profile, run.Level);
            results[(run.Profile, run.Level, run.Seed)] = f;
            var n = Interlocked.Increment(ref done);
            Console.WriteLine(string.Create(
                BenchSupport.Ic,
                $"  [{n,3}/{runs.Count}] {Name(run.Profile),-6} {run.Level,-6} seed {run.Seed,3}: touchdowns {f.TouchdownsFor}-{f.TouchdownsAgainst}, own tackle in {f.DefencePlaysTackled} of {f.DefencePlays} defence plays, {f.Tackles} tackles in {f.Plays} plays ({clock.Elapsed.TotalSeconds:F0} s)"));
        });

        Console.WriteLine();
        Console.WriteLine("| profile | level | won | touchdowns for / match | against / match | scored in | own defender tackled in | tackles / play |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|");
        var cells = new Dictionary<(AutoplayProfile, Difficulty), ChallengeFigures>();
        foreach (var p in profiles)
        {
            foreach (var l in levels)
            {
                var c = ChallengeFigures.None;
                for (var i = 0; i < matches; i++)
                {
                    c = c.Add(results[(p, l, firstSeed + i)]);
                }

                cells[(p, l)] = c;
                Console.WriteLine(string.Create(
                    BenchSupport.Ic,
                    $"| {Name(p)} | {l} | {c.Won} of {c.Matches} ({c.WinShare:P0}) | {c.ForPerMatch:F2} | {c.AgainstPerMatch:F2} | {c.ScoredShare:P0} | {c.TackleShare:P0} of {c.DefencePlays} plays | {c.TacklesPerPlay:F3} of {c.Plays} plays |"));
            }
        }

        ChallengeCalls.PrintCallTable(profiles, levels, cells);
        var targets = new List<(string What, bool Met)>
        {
            ("novice on Normal scores in at least half its matches", cells[(AutoplayProfile.Novice, Difficulty.Normal)].ScoredShare >= 0.5),
            ("novice on Easy wins at least half", cells[(AutoplayProfile.Novice, Difficulty.Easy)].WinShare >= 0.5),
            ("expert on Hard wins at most 80 %", cells[(AutoplayProfile.Expert, Difficulty.Hard)].WinShare <= 0.8),
        };
        targets.AddRange(ChallengeCalls.CallTargets(profiles, cells));
        if (args.Contains("--compare"))
        {
            targets.AddRange(ChallengeCalls.Compare(matches, firstSeed, jobs, cells));
        }
        Console.WriteLine();
        foreach (var (what, met) in targets)
        {
            Console.WriteLine($"  {(met ? "met   " : "MISSED")} {what}");
        }

        Console.WriteLine(string.Create(BenchSupport.Ic, $"  {clock.Elapsed.TotalSeconds:F0} s wall"));
        return targets.All(t => t.Met) ? 0 : 1;
    }

    private static string Name(AutoplayProfile p) => p == AutoplayProfile.Novice ? "novice" : "expert";
}
