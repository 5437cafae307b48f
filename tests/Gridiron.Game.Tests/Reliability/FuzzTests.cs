using System.Collections.Concurrent;
using Gridiron.Engine.Logging;
using Gridiron.Game.Autoplay;
using Gridiron.Game.Scenes;
using Gridiron.Game.Testing;
using Gridiron.Game.Tests.Harness;

namespace Gridiron.Game.Tests.Reliability;

/// <summary>
/// Random pointer play from the match scene onwards (through time-up, the interstitial, the menu and the next
/// matches): no behaviour may throw and the match's rules must hold after every frame.
/// </summary>
public sealed class FuzzTests
{
    /// <summary>Frames per seed here; longer runs over many seeds: bench/Gridiron.Bench, "fuzz".</summary>
    private const int framesPerSeed = 10_000;

    private static readonly int[] seeds = [1, 2, 3, 4];

    [Fact]
    public void Match_KeepsItsRules_UnderRandomPointerPlay()
    {
        // Each seed runs on a host of its own, side by side, so the test stays short.
        var failures = new ConcurrentBag<string>();
        Parallel.ForEach(seeds, seed =>
        {
            try
            {
                RunSeed(seed);
            }
            catch (Exception e)
            {
                failures.Add($"seed {seed}: {e}");
            }
        });

        Assert.True(failures.IsEmpty, string.Join(Environment.NewLine + Environment.NewLine, failures));
    }

    private static void RunSeed(int seed)
    {
        using var t = new GameTestHost(seed);

        // A launch opens the menu first, which starts the services (the window's hide and show notices among them).
        t.Load(GameSetup.MenuScene);
        t.RunFrames(1);
        t.Load(GameSetup.MatchScene);
        var fuzzer = new PointerFuzzer(t.Host, seed);
        var invariants = new Invariants();
        var weeks = new HashSet<int>();
        for (var i = 0; i < framesPerSeed; i++)
        {
            fuzzer.Step(invariants);
            weeks.Add(t.Host.Prefs.GetInt("Week"));
        }

        Assert.DoesNotContain(t.Host.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.True(invariants.MatchChecks > framesPerSeed / 4, $"only {invariants.MatchChecks} frames in a match");
        Assert.True(fuzzer.ButtonPresses > 0 && fuzzer.Drags > 0 && fuzzer.Releases > 0 && fuzzer.FocusChanges > 0, "the fuzzer left a kind of input out");
        Assert.True(weeks.Count > 1, "no match was finished");
    }
}
