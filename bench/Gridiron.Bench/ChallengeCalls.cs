using System.Collections.Concurrent;
using Gridiron.Game.Autoplay;
using Gridiron.Game.Match;
using Gridiron.Game.Services;
using Gridiron.Game.Testing;

namespace Gridiron.Bench;

/// <summary>
/// The play calls and moves in the challenge benchmark: the touchdown rate of the plays each call was used in, and on
/// Normal what the calls and the moves are worth to the bots, and what calling one attacking play all match costs.
/// </summary>
/// <remarks>
/// An attacking call's rate is the share of the user's attacking plays with that call that he scored in; a defensive
/// call's, the share of his defending plays with that call that the computer scored in (lower is better). Targets:
/// on Normal no attacking call's rate more than 15 points from another's; with <c>--compare</c>, the moves add at most
/// about one touchdown a match to the expert's margin, and for each bot each attacking play called all match scores in
/// fewer of its plays than its mix of calls.
/// </remarks>
internal static class ChallengeCalls
{
    private const double callSpread = 0.15;
    private const double movesWorth = 1.0;
    private static readonly PlayCall[] attack = [PlayCall.None, PlayCall.Wide, PlayCall.Deep, PlayCall.Quick];
    private static readonly PlayCall[] defence = [PlayCall.Chase, PlayCall.Blitz, PlayCall.Cover];

    /// <summary>Prints, for each profile and call, the touchdown rate at each level.</summary>
    public static void PrintCallTable(AutoplayProfile[] profiles, Difficulty[] levels, Dictionary<(AutoplayProfile, Difficulty), ChallengeFigures> cells)
    {
        Console.WriteLine();
        Console.WriteLine("| profile | side | call | " + string.Join(" | ", levels) + " |");
        Console.WriteLine("|---|---|---|" + string.Concat(levels.Select(_ => "---|")));
        foreach (var p in profiles)
        {
            foreach (var (side, calls) in new[] { ("attack", attack), ("defence", defence) })
            {
                foreach (var call in calls)
                {
                    if (levels.All(l => cells[(p, l)].PlaysWith(call) == 0))
                    {
                        continue;
                    }

                    var row = levels.Select(l => Rate(cells[(p, l)], call));
                    Console.WriteLine($"| {Name(p)} | {side} | {(call == PlayCall.None ? "no call" : call.ToString())} | {string.Join(" | ", row)} |");
                }
            }
        }
    }

    /// <summary>On Normal, each profile's attacking calls lie within 15 points of each other.</summary>
    public static IEnumerable<(string What, bool Met)> CallTargets(AutoplayProfile[] profiles, Dictionary<(AutoplayProfile, Difficulty), ChallengeFigures> cells)
    {
        foreach (var p in profiles)
        {
            var c = cells[(p, Difficulty.Normal)];
            var rates = attack.Where(a => a != PlayCall.None && c.PlaysWith(a) > 0).Select(c.TouchdownRate).ToList();
            if (rates.Count > 1)
            {
                yield return ($"{Name(p)} on Normal: no attacking call dominates (rates within {callSpread:P0} of each other; {rates.Min():P0} to {rates.Max():P0})", rates.Max() - rates.Min() <= callSpread);
            }
        }
    }

    /// <summary>On Normal: both profiles without calls and moves, with calls only, and with one attacking play called all match.</summary>
    public static IEnumerable<(string What, bool Met)> Compare(int matches, int firstSeed, int jobs, Dictionary<(AutoplayProfile, Difficulty), ChallengeFigures> cells)
    {
        var variants = new List<(string Name, AutoplayProfile Profile, Func<AutoplayTuning, AutoplayTuning> Bot)>();
        foreach (var p in new[] { AutoplayProfile.Novice, AutoplayProfile.Expert })
        {
            variants.Add(("no calls, no moves", p, t => t.Plain()));
            variants.Add(("calls, no moves", p, t => t with { MakesMoves = false }));
        }

        foreach (var p in new[] { AutoplayProfile.Novice, AutoplayProfile.Expert })
        {
            foreach (var call in attack.Skip(1))
            {
                variants.Add(($"calls, moves, {call} every attack", p, t => t with { AttackCall = call }));
            }
        }

        var runs = (from v in variants.Select((v, i) => (v, i)) from s in Enumerable.Range(firstSeed, matches) select (v.v, v.i, Seed: s)).ToList();
        Console.WriteLine();
        Console.WriteLine($"compare: {variants.Count} more cells on Normal, {runs.Count} matches");
        var results = new ConcurrentDictionary<(int, int), ChallengeFigures>();
        Parallel.ForEach(runs, new ParallelOptions { MaxDegreeOfParallelism = jobs }, run =>
            results[(run.i, run.Seed)] = ChallengeMeasure.PlayOne(run.Seed, run.v.Profile, Difficulty.Normal, plays: run.v.Bot));

        Console.WriteLine();
        Console.WriteLine("| profile | on Normal | won | touchdowns for / against per match | margin per match | attacking plays scored |");
        Console.WriteLine("|---|---|---|---|---|---|");
        var sums = new Dictionary<string, ChallengeFigures>();
        foreach (var p in new[] { AutoplayProfile.Novice, AutoplayProfile.Expert })
        {
            var full = cells[(p, Difficulty.Normal)];
            for (var i = 0; i < variants.Count; i++)
            {
                if (variants[i].Profile != p)
                {
                    continue;
                }

                var c = ChallengeFigures.None;
                for (var s = firstSeed; s < firstSeed + matches; s++)
                {
                    c = c.Add(results[(i, s)]);
                }

                sums[$"{Name(p)}: {variants[i].Name}"] = c;
                Row(p, variants[i].Name, c);
            }

            Row(p, "calls and moves (the table above)", full);
            sums[$"{Name(p)}: full"] = full;
        }

        var expertFull = sums["expert: full"];
        var expertNoMoves = sums["expert: calls, no moves"];
        yield return (
            $"the moves add at most about {movesWorth:F0} touchdown a match to the expert's margin on Normal ({expertFull.MarginPerMatch - expertNoMoves.MarginPerMatch:+0.00;-0.00})",
            expertFull.MarginPerMatch - expertNoMoves.MarginPerMatch <= movesWorth + 0.25);
        foreach (var p in new[] { AutoplayProfile.Novice, AutoplayProfile.Expert })
        {
            var mixed = AttackRate(sums[$"{Name(p)}: full"]);
            foreach (var call in attack.Skip(1))
            {
                var one = AttackRate(sums[$"{Name(p)}: calls, moves, {call} every attack"]);
                yield return ($"{Name(p)}: {call} called every attacking play scores in fewer plays than its mix ({one:P0} against {mixed:P0})", one < mixed);
            }
        }
    }

    private static void Row(AutoplayProfile p, string variant, ChallengeFigures c) =>
        Console.WriteLine(string.Create(
            BenchSupport.Ic,
            $"| {Name(p)} | {variant} | {c.Won} of {c.Matches} | {c.ForPerMatch:F2} / {c.AgainstPerMatch:F2} | {c.MarginPerMatch:+0.00;-0.00} | {AttackRate(c):P0} of {AttackPlays(c)} |"));

    private static int AttackPlays(ChallengeFigures c) => attack.Sum(c.PlaysWith);

    private static double AttackRate(ChallengeFigures c)
    {
        var plays = AttackPlays(c);
        return plays == 0 ? 0 : attack.Sum(a => c.CallTouchdowns[(int)a]) / (double)plays;
    }

    private static string Rate(ChallengeFigures c, PlayCall call) =>
        c.PlaysWith(call) == 0 ? "-" : string.Create(BenchSupport.Ic, $"{c.TouchdownRate(call):P0} of {c.PlaysWith(call)}");

    private static string Name(AutoplayProfile p) => p == AutoplayProfile.Novice ? "novice" : "expert";
}
