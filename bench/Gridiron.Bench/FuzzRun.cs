using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Gridiron.Engine;
using Gridiron.Engine.Logging;
using Gridiron.Game.Autoplay;
using Gridiron.Game.Scenes;
using Gridiron.Game.Testing;

namespace Gridiron.Bench;

/// <summary>
/// The long fuzz: many seeds of random pointer play (presses, drags, releases, presses over buttons, frame times from
/// 0 to 0.5 s, the window hidden and shown) from the match scene on, with the match's rules checked after every frame.
/// Seeds run side by side, one host each. Prints one line per seed and a total; exits 1 on any exception.
/// </summary>
/// <remarks>
/// Run with <c>dotnet run -c Release --project bench/Gridiron.Bench -- fuzz [SEEDS [FRAMES [FIRST-SEED]]]</c>
/// (defaults: 64 seeds of 10,000 frames from seed 1).
/// </remarks>
public static class FuzzRun
{
    /// <summary>Runs the fuzz; returns 0 when every seed ran clean.</summary>
    public static int Run(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var seeds = args.Count > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 64;
        var frames = args.Count > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 10_000;
        var first = args.Count > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 1;
        var content = GameSetup.DefaultContentDirectory;
        var lines = new ConcurrentDictionary<int, string>();
        var failures = new ConcurrentDictionary<int, string>();
        var totalFrames = 0L;
        var totalMatches = 0L;
        var clock = Stopwatch.StartNew();
        Parallel.For(first, first + seeds, seed =>
        {
            var (line, error, matches) = RunSeed(seed, frames, content);
            lines[seed] = line;
            Interlocked.Add(ref totalFrames, frames);
            Interlocked.Add(ref totalMatches, matches);
            if (error is not null)
            {
                failures[seed] = error;
            }
        });
        clock.Stop();

        foreach (var seed in lines.Keys.Order())
        {
            Console.WriteLine(lines[seed]);
        }

        foreach (var seed in failures.Keys.Order())
        {
            Console.WriteLine();
            Console.WriteLine($"seed {seed} failed: {failures[seed]}");
        }

        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"fuzz: {seeds} seeds x {frames} frames = {totalFrames} frames, {totalMatches} matches finished, {failures.Count} failed, {clock.Elapsed.TotalSeconds:0.0} s wall, {Environment.ProcessorCount} cores"));
        return failures.IsEmpty ? 0 : 1;
    }

    private static (string Line, string? Error, int Matches) RunSeed(int seed, int frames, string content)
    {
        var data = Path.Combine(Path.GetTempPath(), "gridiron-fuzz", Guid.NewGuid().ToString("N"));
        var clock = Stopwatch.StartNew();
        string? error = null;
        var weeks = new HashSet<int>();
        PointerFuzzer? fuzzer = null;
        var invariants = new Invariants();
        try
        {
            using var host = new GameHost(new GameHostOptions { Seed = seed, DataDirectory = data, CaptureLog = true, RethrowExceptions = true });
            GameSetup.RegisterScenes(host, GameSetup.LoadContent(content));
            host.LoadSceneNow(GameSetup.MenuScene);
            host.RunFrame(1f / 60f);
            host.LoadSceneNow(GameSetup.MatchScene);
            fuzzer = new PointerFuzzer(host, seed);
            for (var i = 0; i < frames; i++)
            {
                fuzzer.Step(invariants);
                weeks.Add(host.Prefs.GetInt("Week"));
            }

            foreach (var e in host.Log.Entries)
            {
                if (e.Level == LogLevel.Error)
                {
                    error ??= "logged an error: " + e.Message;
                }
            }
        }
        catch (Exception e)
        {
            error = e.ToString();
        }
        finally
        {
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }

        var matches = Math.Max(0, weeks.Count - 1);
        var line = string.Create(
            CultureInfo.InvariantCulture,
            $"seed {seed,5}: {(error is null ? "ok  " : "FAIL")} {fuzzer?.Frames ?? 0,6} frames, {invariants.MatchChecks,6} in a match, {matches} matches, {fuzzer?.Presses ?? 0} presses ({fuzzer?.ButtonPresses ?? 0} on buttons), {fuzzer?.Drags ?? 0} drags, {fuzzer?.FocusChanges ?? 0} focus changes, {clock.Elapsed.TotalSeconds:0.0} s");
        return (line, error, matches);
    }
}
