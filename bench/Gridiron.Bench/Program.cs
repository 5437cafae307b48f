using BenchmarkDotNet.Running;
using Gridiron.Bench;

// One entry point for every benchmark: dotnet run -c Release --project bench/Gridiron.Bench -- <name> [options]
var name = args.Length > 0 ? args[0] : "help";
var rest = args.Length > 1 ? args[1..] : [];
switch (name)
{
    case "physics":
        return PhysicsOverhead.Run();
    case "navigation":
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
    case "replay":
        return ReplayCost.Run(rest);
    case "all":
        var failures = 0;
        failures += MatchThroughput.Run(rest);
        failures += MatchAllocation.Run(rest);
        failures += StepScaling.Run(rest);
        failures += PhysicsOverhead.Run();
        return failures == 0 ? 0 : 1;
    default:
        Console.WriteLine("Usage: Gridiron.Bench <benchmark> [options]");
        Console.WriteLine("  match       whole autoplayed match: simulated seconds per wall second on one core, physics library share");
        Console.WriteLine("  alloc       bytes allocated per frame in steady play, gen-2 collections during a match");
        Console.WriteLine("  scaling     one physics step with 5, 11, 25 and 50 players a side");
        Console.WriteLine("  physics     our physics layer against the bare library on a match-sized field");
        Console.WriteLine("  navigation  agents re-aimed every step (BenchmarkDotNet)");
        Console.WriteLine("  soak        seasons of autoplay with failing ads and focus toggles [--seasons N] [--seed N] [--match-seconds S]");
        Console.WriteLine("  fuzz        random pointer input over many seeds (the reliability harness; see FuzzRun)");
        Console.WriteLine("  framing     how often the match camera shows the holder and the user's player [--seeds N]");
        Console.WriteLine("  replay      the replay recorder's cost per physics step against a headless frame, and its memory");
        Console.WriteLine("  all         match, alloc, scaling and physics in turn");
        return name == "help" ? 0 : 2;
}
