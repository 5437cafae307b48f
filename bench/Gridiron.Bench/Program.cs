/*
 * Picks a benchmark by the first command-line argument and returns its result as the process exit
 * code. The remaining arguments go unchanged to the chosen benchmark, which reads its own options.
 * Known names also get the machine's load printed before and after the run, so a figure can be
 * judged against it. Dispatch does the choosing, and an unknown name ends in the usage text.
 */
using BenchmarkDotNet.Running;
using Gridiron.Bench;

// One entry point for every benchmark: dotnet run -c Release --project bench/Gridiron.Bench -- <name> [options]
var name = args.Length > 0 ? args[0] : "help";
// For "physics --steps 5000" the name is "physics" and rest holds "--steps" and "5000".
var rest = args.Length > 1 ? args[1..] : [];
// Has to be kept in step with the cases in Dispatch. A benchmark missing here would still run,
// only without the load and settings lines; "help" and mistyped names are left out so they print
// just the usage.
var known = name is "physics" or "navigation" or "match" or "alloc" or "scaling" or "soak" or "fuzz" or "framing" or "challenge" or "replay" or "all";
if (known)
{
    // The machine may be shared: every figure is read beside the load it was taken under.
    Console.WriteLine($"{name}: {MachineLoad.LoadAverage()} at the start, {Environment.ProcessorCount} processors");

    // The shipped game's runtime settings (see ShippedRuntime.props); match runs the game itself and says so apart.
    Console.WriteLine($"{name}: this process runs with the game's settings: {RuntimeSettings.Describe()}");
}

var code = Dispatch(name, rest);
if (known)
{
    // Reached only when the benchmark returns; an exception leaves the run without its closing
    // load line.
    Console.WriteLine($"{name}: {MachineLoad.LoadAverage()} at the end");
}

return code;

static int Dispatch(string name, string[] rest)
{
    switch (name)
    {
        case "physics":
            return PhysicsOverhead.Run(rest);
        case "navigation":
            // The runner's summary is not examined, so this case reports success whatever was
            // measured.
            BenchmarkRunner.Run<NavigationBench>(args: rest);
            return 0;
        case "match":
            return MatchThroughput.Run(rest);
        case "alloc":
            return MatchAllocation.Run(rest);
        case "scaling":
            return StepScaling.Run(rest);
        case "soak":
            return Soak.Run(rest);
        case "fuzz":
            return FuzzRun.Run(rest);
        case "framing":
            return Framing.Run(rest);
        case "challenge":
            return Challenge.Run(rest);
        case "replay":
            return ReplayCost.Run(rest);
        case "all":
            // The codes are added up instead of stopping at the first failure, so the later
            // benchmarks still run and print. The same options go to all four, and codes 0, 1, 0,
            // 0 end as exit code 1.
            var failures = 0;
            failures += MatchThroughput.Run(rest);
            failures += MatchAllocation.Run(rest);
            failures += StepScaling.Run(rest);
            failures += PhysicsOverhead.Run(rest);
            return failures == 0 ? 0 : 1;
        default:
            Console.WriteLine("Usage: Gridiron.Bench <benchmark> [options]");
            Console.WriteLine("  match       the shipped game's headless autoplay on one idle core: speed, library share, our layer [--matches N] [--runs N] [--versus DLL] [--in-process]");
            Console.WriteLine("  alloc       bytes allocated per frame in steady play and per play start, gen-2 collections during a match [--types]");
            Console.WriteLine("  scaling     one physics step with 5, 11, 25 and 50 players a side, piled up and spread out");
            Console.WriteLine("  physics     our physics layer against the bare library, both with the match's own bodies");
            Console.WriteLine("  navigation  agents re-aimed every step (BenchmarkDotNet)");
            Console.WriteLine("  soak        seasons of autoplay with failing ads and focus toggles [--seasons N] [--seed N] [--match-seconds S]");
            Console.WriteLine("  fuzz        random pointer input over many seeds (the reliability harness; see FuzzRun)");
            Console.WriteLine("  framing     how often the match camera shows the holder and the user's player [--seeds 20] [--seed 1]");
            Console.WriteLine("  challenge   how hard the game is: novice and expert bots at Easy, Normal and Hard, and the play calls [--matches 20] [--seed 1] [--jobs N] [--compare]");
            Console.WriteLine("  replay      the replay recorder's cost per physics step against a headless frame, and its memory");
            Console.WriteLine("  all         match, alloc, scaling and physics in turn");
            // Asking for help, or giving no arguments, counts as success; a name that matches
            // nothing gives 2, which sets a typing mistake apart from the 1 of a failed "all" run.
            return name == "help" ? 0 : 2;
    }
}
