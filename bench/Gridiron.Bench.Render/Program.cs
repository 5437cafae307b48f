using System.Diagnostics;
using Gridiron.Bench;
using Gridiron.Bench.Render;
using Gridiron.Desktop;

// Frame CPU time of a busy attacking play (update and draw submission, up to the buffer swap) against a bare raylib
// loop that makes the same 3D calls, both in one window of this process. Run under Xvfb with MSAA off:
//   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Gridiron.Bench.Render
var options = BenchOptions.Parse(args);
if (options is null)
{
    Console.Error.WriteLine(BenchOptions.Usage);
    return 2;
}

if (!DisplayCheck.CanOpenWindow(out var why))
{
    Console.Error.WriteLine($"The render benchmark needs a window ({why}). Run it under Xvfb:");
    Console.Error.WriteLine("  xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run -c Release --project bench/Gridiron.Bench.Render");
    return 1;
}

if (options.Match)
{
    // A whole autoplayed match in the game's own window, every frame timed whole (update, submission and swap).
    var matchSeed = options.Seed ?? 1;
    var window = WindowMatch.Run(options, matchSeed);
    window.Print(options, matchSeed);
    return window.MatchesPlayed > 0 || options.MatchFrames is not null ? 0 : 3;
}

var seed = options.Seed ?? MatchRun.FindAttackingSeed();
Console.WriteLine($"seed {seed}, {options.Width}x{options.Height}, {options.Frames} frames after {options.Warmup} warm-up, MSAA off, " +
    $"{Environment.ProcessorCount} cores, {(Debugger.IsAttached ? "debugger attached" : "no debugger")}, {MachineLoad.LoadAverage()}");
var report = MatchRun.Run(options, seed);
report.Print(options);
Console.WriteLine($"{MachineLoad.LoadAverage()} at the end");
return report.PlayWasLive ? 0 : 3;
