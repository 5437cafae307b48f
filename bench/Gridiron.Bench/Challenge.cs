using System.Collections.Concurrent;
using System.Diagnostics;
using Gridiron.Game.Autoplay;
using Gridiron.Game.League;
using Gridiron.Game.Scenes;
using Gridiron.Game.Services;
using Gridiron.Game.Testing;

namespace Gridiron.Bench;

/// <summary>
/// How hard the game is, as a table: both bot profiles at every level of the ladder against the league's average
/// opponent, then the novice on Normal against each team of the league with its ratings; the same seeded matches in
/// each cell, each from a fresh career. Matches are independent, so they run on several threads, each with its own host.
/// </summary>
/// <remarks>
/// Run with <c>dotnet run -c Release --project bench/Gridiron.Bench -- challenge [--matches 40] [--seed 1] [--jobs N] [--teams N] [--compare]</c>.
/// Targets: the novice wins about 90 %, 65 %, 40 %, 20 % and 5 % of his matches up the ladder, each within 12 points;
/// the expert wins at most 90 % on the fourth level and at most 60 % on the fifth; on the level where the novice is
/// nearest an even contest, at least 35 % of the matches end within one touchdown; against the novice on Normal the
/// strongest team wins at least 30 points more of its matches than the weakest; on Normal no attacking call's
/// touchdown rate lies more than 15 points from another's. <c>--compare</c> also plays Normal without calls, without
/// moves and with one attacking play called all match (see <see cref="ChallengeCalls"/>). Exit code 1 when a target
/// is missed.
/// </remarks>
internal static class Challenge
{
    private const double ladderSlack = 0.12;
    private const double closeShare = 0.35;
    private const double teamSpread = 0.30;
    private static readonly double[] noviceWins = [0.90, 0.65, 0.40, 0.20, 0.05];
    private static readonly double[] expertAtMost = [1, 1, 1, 0.90, 0.60];

    public static int Run(string[] args)
    {
        var matches = Options.Int(args, "--matches", 40);
        var teamMatches = Options.Int(args, "--teams", matches);
        var firstSeed = Options.Int(args, "--seed", 1);
        var jobs = Options.Int(args, "--jobs", Math.Clamp(Environment.ProcessorCount / 2, 1, 8));
        var profiles = new[] { AutoplayProfile.Novice, AutoplayProfile.Expert };
        var levels = DifficultyTable.Ladder.ToArray();
        var teams = GameSetup.LoadContent(GameSetup.DefaultContentDirectory).Teams.list.Skip(1).ToList();
        var runs = (from p in profiles from l in levels from i in Enumerable.Range(0, matches) select (Profile: p, Level: l, Team: (string?)null, Seed: firstSeed + i))
            .Concat(from t in teams from i in Enumerable.Range(0, teamMatches) select (Profile: AutoplayProfile.Novice, Level: Difficulty.Normal, Team: (string?)t.name, Seed: firstSeed + i))
            .ToList();
        Console.WriteLine(string.Create(
            BenchSupport.Ic,
            $"challenge: {matches} matches a cell (seeds {firstSeed} to {firstSeed + matches - 1}) against the league's average opponent, {teamMatches} against each team; {runs.Count} in all on {jobs} threads, each from a fresh career"));

        var results = new ConcurrentDictionary<(AutoplayProfile, Difficulty, string?, int), ChallengeFigures>();
        var done = 0;
        var clock = Stopwatch.StartNew();
        Parallel.ForEach(runs, new ParallelOptions { MaxDegreeOfParallelism = jobs }, run =>
        {
            var f = ChallengeMeasure.PlayOne(run.Seed, run.Profile, run.Level, opponent: run.Team);
            results[(run.Profile, run.Level, run.Team, run.Seed)] = f;
            var n = Interlocked.Increment(ref done);
            Console.WriteLine(string.Create(
                BenchSupport.Ic,
                $"  [{n,3}/{runs.Count}] {Name(run.Profile),-6} {run.Level,-6} {run.Team ?? "average",-16} seed {run.Seed,3}: touchdowns {f.TouchdownsFor}-{f.TouchdownsAgainst}, own tackle in {f.DefencePlaysTackled} of {f.DefencePlays} defence plays, {f.Tackles} tackles in {f.Plays} plays ({clock.Elapsed.TotalSeconds:F0} s)"));
        });

        ChallengeFigures Cell(AutoplayProfile p, Difficulty l, string? team, int count)
        {
            var c = ChallengeFigures.None;
            for (var i = 0; i < count; i++)
            {
                c = c.Add(results[(p, l, team, firstSeed + i)]);
            }

            return c;
        }

        Console.WriteLine();
        Console.WriteLine("| profile | level | won | within one touchdown | touchdowns for / match | against / match | scored in | own defender tackled in | tackles / play |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|");
        var cells = new Dictionary<(AutoplayProfile, Difficulty), ChallengeFigures>();
        foreach (var p in profiles)
        {
            foreach (var l in levels)
            {
                var c = cells[(p, l)] = Cell(p, l, null, matches);
                Console.WriteLine(string.Create(
                    BenchSupport.Ic,
                    $"| {Name(p)} | {l} | {c.Won} of {c.Matches} ({c.WinShare:P0}) | {c.CloseShare:P0} | {c.ForPerMatch:F2} | {c.AgainstPerMatch:F2} | {c.ScoredShare:P0} | {c.TackleShare:P0} of {c.DefencePlays} plays | {c.TacklesPerPlay:F3} of {c.Plays} plays |"));
            }
        }

        Console.WriteLine();
        Console.WriteLine("| team (novice on Normal) | character | strength | team won | drawn | novice won | touchdowns novice / team a match |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        var teamRates = new List<(string Name, double Won)>();
        foreach (var t in teams)
        {
            var c = Cell(AutoplayProfile.Novice, Difficulty.Normal, t.name, teamMatches);
            teamRates.Add((t.name, c.LossShare));
            Console.WriteLine(string.Create(
                BenchSupport.Ic,
                $"| {t.name} | {TeamCharacter.Word(t.ratings)} ({t.ratings}) | {TeamCharacter.Strength(t.ratings):F3} | {c.Lost} of {c.Matches} ({c.LossShare:P0}) | {c.Drawn} | {c.Won} | {c.ForPerMatch:F2} / {c.AgainstPerMatch:F2} |"));
        }

        ChallengeCalls.PrintCallTable(profiles, levels, cells);
        var targets = LadderTargets(levels, cells).ToList();
        var strongest = teamRates.MaxBy(static r => r.Won);
        var weakest = teamRates.MinBy(static r => r.Won);
        targets.Add((
            string.Create(BenchSupport.Ic, $"the strongest team beats the novice on Normal at least {teamSpread:P0} more often than the weakest ({strongest.Name} {strongest.Won:P0}, {weakest.Name} {weakest.Won:P0})"),
            strongest.Won - weakest.Won >= teamSpread - 1e-9));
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

    private static IEnumerable<(string What, bool Met)> LadderTargets(Difficulty[] levels, Dictionary<(AutoplayProfile, Difficulty), ChallengeFigures> cells)
    {
        for (var i = 0; i < levels.Length; i++)
        {
            var novice = cells[(AutoplayProfile.Novice, levels[i])];
            yield return (
                string.Create(BenchSupport.Ic, $"novice on {levels[i]} wins {noviceWins[i]:P0} within {ladderSlack:P0} ({novice.WinShare:P0})"),
                Math.Abs(novice.WinShare - noviceWins[i]) <= ladderSlack + 1e-9);
            if (expertAtMost[i] < 1)
            {
                var expert = cells[(AutoplayProfile.Expert, levels[i])];
                yield return (
                    string.Create(BenchSupport.Ic, $"expert on {levels[i]} wins at most {expertAtMost[i]:P0} ({expert.WinShare:P0})"),
                    expert.WinShare <= expertAtMost[i] + 1e-9);
            }
        }

        var even = levels.MinBy(l => Math.Abs(cells[(AutoplayProfile.Novice, l)].WinShare - 0.5));
        var close = cells[(AutoplayProfile.Novice, even)].CloseShare;
        yield return (
            string.Create(BenchSupport.Ic, $"on {even}, the novice's most even level, at least {closeShare:P0} of matches end within one touchdown ({close:P0})"),
            close >= closeShare - 1e-9);
    }

    private static string Name(AutoplayProfile p) => p == AutoplayProfile.Novice ? "novice" : "expert";
}
