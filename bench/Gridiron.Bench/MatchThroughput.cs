using System.Diagnostics;
using System.Reflection;
using Gridiron.Game.Scenes;

namespace Gridiron.Bench;

/// <summary>
/// The shipped game's own headless run, as a player's machine runs it, with the whole process on one idle core (or
/// <c>--cores N</c> of them): <c>Gridiron --headless --autoplay --matches N</c> from the precompiled Release build,
/// logging on, the menu between matches included. Simulated seconds (frames / 60) per wall second of the game's loop;
/// each frame's time split into the physics library's own step, the runtime's compiling that the loop waited for (on
/// one core all of it, on more only what ran on the game's thread) and the rest, which is ours; and our physics layer
/// against the library. All of it from the game's own report of the same run.
/// </summary>
/// <remarks>
/// Run with <c>dotnet run -c Release --project bench/Gridiron.Bench -- match [--matches 10] [--runs 3] [--seed N]
/// [--cores 1] [--core N] [--game PATH] [--versus PATH] [--env NAME=VALUE]</c>, where PATH is a build's <c>Gridiron.dll</c> or a
/// release's own <c>Gridiron</c> executable. The game reports its
/// figures when <c>GRIDIRON_REPORT_TIMING=1</c> (the harness sets it). With <c>--versus</c> the runs take turns with
/// another build and the ratio is given. <c>--in-process</c> runs the former measure instead: one match in this
/// process, JIT-compiled, only the game's thread pinned, no logging, from kick-off to the menu's return.
/// </remarks>
public static class MatchThroughput
{
    private const double framesPerSecond = 60.0;

    private static readonly TimeSpan limit = TimeSpan.FromMinutes(10);

    /// <summary>Runs the game the asked number of times and prints the medians against the targets.</summary>
    public static int Run(string[] args)
    {
        if (args.Contains("--in-process"))
        {
            return MatchInProcess.Run(args);
        }

        var seed = Options.Int(args, "--seed", 1);
        var matches = Options.Int(args, "--matches", 10);
        var runs = Options.Int(args, "--runs", 3);
        var game = Options.Text(args, "--game") ?? BuiltGame();
        var versus = Options.Text(args, "--versus");
        var env = Options.All(args, "--env");
        if (game is null || !File.Exists(game) || (versus is not null && !File.Exists(versus)))
        {
            Console.Error.WriteLine($"The game is not built at '{versus ?? game}': build this project in Release, or pass --game PATH (a Gridiron.dll or a release's Gridiron).");
            return 2;
        }

        var busy = double.NaN;
        var count = Math.Max(1, Options.Int(args, "--cores", 1));
        var named = Options.Int(args, "--core", -1);
        var fixedCore = named >= 0;
        var cores = fixedCore ? Enumerable.Range(named, count).ToList() : BenchSupport.IdleCores(count, out busy);

        Console.WriteLine(string.Format(
            BenchSupport.Ic,
            "whole game as shipped: {0} --headless --autoplay --matches {1} --seed {2}{3}, the whole process on {4} (cpu {5}{6} first); {7}",
            game, matches, seed, env.Count == 0 ? "" : " with " + string.Join(' ', env), count == 1 ? "one core" : count + " cores", string.Join(',', cores),
            double.IsNaN(busy) ? "" : string.Format(BenchSupport.Ic, " ({0:F0} % busy in the second before)", busy), MachineLoad.LoadAverage()));
        if (versus is not null)
        {
            Console.WriteLine("  taking turns with " + versus);
        }

        var mine = new List<GameRun>();
        var theirs = new List<GameRun>();
        for (var r = 0; r < runs; r++)
        {
            foreach (var (path, list, label) in Turns(game, versus, r, mine, theirs))
            {
                // The cores are chosen afresh for each run unless named: the machine's load moves.
                var runCores = cores;
                if (!fixedCore && mine.Count + theirs.Count > 0)
                {
                    runCores = BenchSupport.IdleCores(count, out _);
                }

                var run = Start(path, runCores, seed, matches, env);
                list.Add(run);
                Console.WriteLine(string.Format(
                    BenchSupport.Ic,
                    "  {0}run {1}: {2} frames ({3:F1} s simulated) in {4:F2} s of the game's loop ({5:F2} s process start to exit, {6:F2} s processor time): {7:F0}x; " +
                    "per frame {8:F1} us library, {9:F1} us compiling, {10:F1} us ours; our layer {11:F2}x the library; {12:F0} B/frame allocated, gen-0 {13}, gen-2 {14}; " +
                    "compiling {15:F2} s in all ({16} methods), GC pauses {17:F2} s; cpu {18}",
                    label, r + 1, run.Frames, run.Simulated, run.Loop, run.Process, run.Cpu, run.Speed,
                    run.LibraryPerFrame, run.CompilingPerFrame, run.OursPerFrame, run.Layer, (double)run.Allocated / run.Frames, run.Gen0, run.Gen2,
                    run.Jit, run.Jitted, run.GcPause, run.Cores));
                if (run.Later is { } later)
                {
                    Console.WriteLine(string.Format(
                        BenchSupport.Ic,
                        "    matches {0} to {1}: {2:F0}x; per frame {3:F1} us library, {4:F1} us compiling, {5:F1} us ours",
                        later.FirstMatch, matches, later.Speed, later.LibraryPerFrame, later.CompilingPerFrame, later.OursPerFrame));
                }
            }
        }

        Report(mine, "");
        if (versus is not null)
        {
            Console.WriteLine("  the other build:");
            Report(theirs, "  ");
            Console.WriteLine(string.Format(
                BenchSupport.Ic,
                "  this build runs {0:F2}x the other's speed (medians of runs taken in turn)",
                Median(mine, static m => m.Speed) / Median(theirs, static m => m.Speed)));
        }

        Console.WriteLine("  " + MachineLoad.LoadAverage() + " at the end");
        return 0;
    }

    private static IEnumerable<(string Path, List<GameRun> List, string Label)> Turns(string game, string? versus, int round, List<GameRun> mine, List<GameRun> theirs)
    {
        // Who goes first swaps every round, so neither build always follows the other's warm page cache.
        if (versus is null)
        {
            yield return (game, mine, "");
        }
        else if (round % 2 == 0)
        {
            yield return (game, mine, "this ");
            yield return (versus, theirs, "other ");
        }
        else
        {
            yield return (versus, theirs, "other ");
            yield return (game, mine, "this ");
        }
    }

    private static void Report(List<GameRun> runs, string indent)
    {
        Console.WriteLine(string.Format(
            BenchSupport.Ic,
            "{0}  speed            : {1:F0}x real time (median of {2}; runs {3}); {4:F0}x from process start to exit, {5:F0}x per processor second   target >= 300x",
            indent, Median(runs, static m => m.Speed), runs.Count, Join(runs, static m => m.Speed, "F0"),
            Median(runs, static m => m.Simulated / m.Process), Median(runs, static m => m.Simulated / m.Cpu)));
        Console.WriteLine(string.Format(
            BenchSupport.Ic,
            "{0}  per frame        : {1:F1} us the library's step, {2:F1} us compiling, {3:F1} us ours (medians; ours in runs {4})",
            indent, Median(runs, static m => m.LibraryPerFrame), Median(runs, static m => m.CompilingPerFrame), Median(runs, static m => m.OursPerFrame),
            Join(runs, static m => m.OursPerFrame, "F1")));
        Console.WriteLine(string.Format(
            BenchSupport.Ic,
            "{0}  library share    : {1:P1} of the game's loop (runs {2})   target >= 70 %",
            indent, Median(runs, static m => m.LibraryShare), Join(runs, static m => m.LibraryShare * 100, "F1")));
        Console.WriteLine(string.Format(
            BenchSupport.Ic,
            "{0}  our physics layer: {1:F2}x the library's step (steps and queries; runs {2})   target <= 1.15x",
            indent, Median(runs, static m => m.Layer), Join(runs, static m => m.Layer, "F2")));
        var later = runs.Where(static m => m.Later is not null).Select(static m => m.Later!).ToList();
        if (later.Count > 0)
        {
            // The same runs' second half: what a longer session sees once the compiler has done its work.
            Console.WriteLine(string.Format(
                BenchSupport.Ic,
                "{0}  second half      : from match {1}, {2:F0}x real time (runs {3}); per frame {4:F1} us library, {5:F1} us compiling, {6:F1} us ours",
                indent, later[0].FirstMatch, BenchSupport.Median(later.Select(static l => l.Speed).ToList()), string.Join(", ", later.Select(static l => l.Speed.ToString("F0", BenchSupport.Ic))),
                BenchSupport.Median(later.Select(static l => l.LibraryPerFrame).ToList()), BenchSupport.Median(later.Select(static l => l.CompilingPerFrame).ToList()),
                BenchSupport.Median(later.Select(static l => l.OursPerFrame).ToList())));
        }
    }

    private static GameRun Start(string game, List<int> cores, int seed, int matches, List<string> env)
    {
        var dir = Directory.CreateTempSubdirectory("gridiron-match-");
        // A Gridiron.dll runs on the installed runtime; a release's own executable runs as a player starts it.
        var managed = game.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var info = new ProcessStartInfo(managed ? "dotnet" : game)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (managed)
        {
            info.ArgumentList.Add(game);
        }

        foreach (var a in new[] { "--headless", "--autoplay", "--matches", matches.ToString(BenchSupport.Ic), "--seed", seed.ToString(BenchSupport.Ic), "--data-dir", dir.FullName })
        {
            info.ArgumentList.Add(a);
        }

        info.Environment["GRIDIRON_REPORT_TIMING"] = "1";
        foreach (var pair in env)
        {
            var eq = pair.IndexOf('=', StringComparison.Ordinal);
            info.Environment[pair[..eq]] = pair[(eq + 1)..];
        }

        // The child inherits the starting thread's processor mask, so every thread it ever makes stays on the cores.
        var mask = BenchSupport.Affinity();
        var pinned = BenchSupport.PinTo(cores);
        var started = Stopwatch.GetTimestamp();
        Process process;
        try
        {
            process = Process.Start(info) ?? throw new InvalidOperationException("the game did not start");
        }
        finally
        {
            BenchSupport.RestoreAffinity(mask);
        }

        using (process)
        {
            var errors = process.StandardError.ReadToEndAsync();
            var output = process.StandardOutput.ReadToEndAsync();
            var allowed = AllowedCpus(process.Id);
            if (!process.WaitForExit(limit))
            {
                process.Kill(entireProcessTree: true);
                throw new InvalidOperationException($"the game ran over {limit.TotalMinutes} minutes");
            }

            var ended = Stopwatch.GetTimestamp();
            process.WaitForExit();
            var lines = output.GetAwaiter().GetResult().Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
            var timing = Array.Find(lines, static l => l.StartsWith("timing ", StringComparison.Ordinal));
            TryDelete(dir);
            if (process.ExitCode != 0 || timing is null)
            {
                throw new InvalidOperationException(
                    $"the game exited with code {process.ExitCode}{(timing is null ? " without its timing line" : "")}:{Environment.NewLine}{errors.GetAwaiter().GetResult()}{string.Join(Environment.NewLine, lines.TakeLast(5))}");
            }

            var wanted = string.Join(',', cores.Order());
            if (!pinned || (allowed is not null && CpuList(allowed) != wanted))
            {
                Console.WriteLine($"  (the game was not confined to cpu {wanted}: it may run on '{allowed ?? "any"}')");
            }

            var v = Parse(timing);

            // On one core the compiler's threads take the loop's core; on more, the loop waits only for what it
            // compiles itself.
            var shared = cores.Count == 1;
            return new GameRun(
                wanted,
                shared ? v.GetValueOrDefault("jit") : v.GetValueOrDefault("jit-game"),
                v.GetValueOrDefault("jit"),
                (long)v.GetValueOrDefault("jitted"),
                (long)v["frames"],
                v["frames"] / framesPerSecond,
                v["seconds"],
                Stopwatch.GetElapsedTime(started, ended).TotalSeconds,
                v["cpu"],
                v["physics"],
                v["library"],
                (long)v["allocated"],
                (long)v["gen0"],
                (long)v["gen2"],
                v.GetValueOrDefault("gc-pause"),
                v.TryGetValue("later-seconds", out var laterLoop)
                    ? new LaterHalf((int)v["later-matches"] + 1, (long)v["later-frames"], laterLoop, v["later-library"], shared ? v["later-jit"] : v.GetValueOrDefault("later-jit-game"))
                    : null);
        }
    }

    private static Dictionary<string, double> Parse(string line)
    {
        var values = new Dictionary<string, double>();
        foreach (var part in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = part.IndexOf('=', StringComparison.Ordinal);
            if (eq > 0)
            {
                values[part[..eq]] = double.Parse(part[(eq + 1)..], BenchSupport.Ic);
            }
        }

        return values;
    }

    // A processor list as /proc gives it ("3,5-7"), written out in order ("3,5,6,7").
    private static string CpuList(string list)
    {
        var cpus = new List<int>();
        foreach (var part in list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var dash = part.IndexOf('-', StringComparison.Ordinal);
            var from = int.Parse(dash < 0 ? part : part[..dash], BenchSupport.Ic);
            var to = dash < 0 ? from : int.Parse(part[(dash + 1)..], BenchSupport.Ic);
            for (var c = from; c <= to; c++)
            {
                cpus.Add(c);
            }
        }

        return string.Join(',', cpus.Order());
    }

    // What /proc says the child may run on ("7"), read as soon as it exists; null where it cannot be read.
    private static string? AllowedCpus(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith("Cpus_allowed_list:", StringComparison.Ordinal))
                {
                    return line["Cpus_allowed_list:".Length..].Trim();
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Gone already, or no /proc here.
        }

        return null;
    }

    private static void TryDelete(DirectoryInfo dir)
    {
        try
        {
            dir.Delete(recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }

    private static string? BuiltGame() =>
        typeof(MatchThroughput).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "GameAssembly")?.Value;

    private static double Median(List<GameRun> runs, Func<GameRun, double> pick) => BenchSupport.Median(runs.ConvertAll(r => pick(r)));

    private static string Join(List<GameRun> runs, Func<GameRun, double> pick, string format) => BenchSupport.Join(runs.ConvertAll(r => pick(r)), format);

    // Compiling is what the loop waited for (see Start); Jit is the runtime's compiling on every thread.
    private sealed record GameRun(string Cores, double Compiling, double Jit, long Jitted, long Frames, double Simulated, double Loop, double Process, double Cpu, double Physics, double Library, long Allocated, long Gen0, long Gen2, double GcPause, LaterHalf? Later)
    {
        public double Speed => Simulated / Loop;

        public double LibraryShare => Library / Loop;

        public double Layer => Physics / Library;

        public double LibraryPerFrame => Library / Frames * 1e6;

        public double CompilingPerFrame => Compiling / Frames * 1e6;

        public double OursPerFrame => (Loop - Library - Compiling) / Frames * 1e6;
    }

    // The run's second half of matches, once the runtime has compiled what the game uses (the game's later-* keys).
    private sealed record LaterHalf(int FirstMatch, long Frames, double Loop, double Library, double Compiling)
    {
        public double Speed => Frames / framesPerSecond / Loop;

        public double LibraryShare => Library / Loop;

        public double LibraryPerFrame => Library / Frames * 1e6;

        public double CompilingPerFrame => Compiling / Frames * 1e6;

        public double OursPerFrame => (Loop - Library - Compiling) / Frames * 1e6;
    }
}

/// <summary>
/// The former whole-match measure, kept to show what the change of method changed: one match in this process with
/// the shipped tuning, JIT-compiled, only the game's thread pinned, no logging, from kick-off to the menu's return.
/// </summary>
internal static class MatchInProcess
{
    public static int Run(string[] args)
    {
        var seed = Options.Int(args, "--seed", 1);
        var rounds = Options.Int(args, "--rounds", 5);
        Console.WriteLine("whole match in this process (the former measure), shipped tuning, seed " + seed.ToString(BenchSupport.Ic) + ", " + BenchSupport.PinToOneCore() + "; " + MachineLoad.LoadAverage());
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

        Console.WriteLine(string.Format(BenchSupport.Ic, "  speed            : {0:F0}x real time (median; runs {1})", BenchSupport.Median(speed), BenchSupport.Join(speed, "F0")));
        Console.WriteLine(string.Format(BenchSupport.Ic, "  library share    : {0:P1} of the match's frame time, {1:P1} of frames that stepped physics", BenchSupport.Median(shareAll), BenchSupport.Median(sharePlay)));
        return 0;
    }

    private static Measured PlayOne(int seed, MatchTuning tuning)
    {
        var (host, bot, dir) = BenchSupport.NewGame(seed, tuning);
        try
        {
            BenchSupport.RunToKickOff(host);
            var library0 = host.Physics.Cost.Library;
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
            var r = bot.Results[0];
            return new Measured(
                frames,
                frames / 60.0,
                wall,
                host.Time.PhysicsStepCount - steps0,
                (host.Physics.Cost.Library - library0).TotalSeconds,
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
    public static int Int(string[] args, string name, int fallback) =>
        Text(args, name) is { } v ? int.Parse(v, BenchSupport.Ic) : fallback;

    public static string? Text(string[] args, string name)
    {
        for (var i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == name)
            {
                return args[i + 1];
            }
        }

        return null;
    }

    /// <summary>Every value given to a repeatable option, in order.</summary>
    public static List<string> All(string[] args, string name)
    {
        var values = new List<string>();
        for (var i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == name)
            {
                values.Add(args[++i]);
            }
        }

        return values;
    }
}
