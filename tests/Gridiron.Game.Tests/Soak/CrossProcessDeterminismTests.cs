using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Gridiron.Game.Tests.Soak;

/// <summary>
/// One seed, one match, in every process: each process draws its own hash seed, and nothing the match does may hang
/// on it. Child processes play the same autoplayed match and print a digest of every frame's poses, scores and clock;
/// the digests must agree. A fault of this kind shows in some seeds only and picks one of a few results per process,
/// so several seeds are played three times each.
/// </summary>
[Trait("Category", "Soak")]
public sealed class CrossProcessDeterminismTests : IDisposable
{
    private const int seeds = 16;
    private const int copies = 3;
    private const string matchSeconds = "60";

    private readonly string dir = Path.Combine(Path.GetTempPath(), "gridiron-determinism-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void AutoplayedMatch_GivesOneDigestInEveryProcess_WhenPlayedWithOneSeed()
    {
        var runs = Enumerable.Range(1, seeds).SelectMany(seed => Enumerable.Range(0, copies).Select(copy => (Seed: seed, Copy: copy))).ToList();
        var lines = new ConcurrentDictionary<(int Seed, int Copy), string>();
        var parallel = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount / 2) };
        Parallel.ForEach(runs, parallel, run => lines[run] = Play(run.Seed, run.Copy));

        var split = Enumerable.Range(1, seeds)
            .Select(seed => (Seed: seed, Lines: Enumerable.Range(0, copies).Select(copy => lines[(seed, copy)]).ToList()))
            .Where(s => s.Lines.Distinct(StringComparer.Ordinal).Count() > 1)
            .Select(s => $"seed {s.Seed}:\n  " + string.Join("\n  ", s.Lines))
            .ToList();
        Assert.True(split.Count == 0, "processes played one seed differently:\n" + string.Join("\n", split));

        // The digest sees the play: other seeds draw other matches.
        Assert.True(lines.Values.Distinct(StringComparer.Ordinal).Count() > seeds / 2, string.Join("\n", lines.Values));
    }

    private string Play(int seed, int copy)
    {
        var folder = Path.Combine(dir, FormattableString.Invariant($"{seed}-{copy}"));
        Directory.CreateDirectory(folder);
        var child = Path.Combine(AppContext.BaseDirectory, "Gridiron.PreferenceWriter.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { child, "digest", folder, seed.ToString(CultureInfo.InvariantCulture), "1", matchSeconds })
        {
            psi.ArgumentList.Add(a);
        }

        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(300_000))
        {
            p.Kill();
            Assert.Fail($"seed {seed}: the child never finished its match");
        }

        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"seed {seed}: exit {p.ExitCode}\n{output.Result}\n{errors.Result}");
        var line = output.Result.Trim();
        Assert.StartsWith("digest ", line, StringComparison.Ordinal);
        return line;
    }
}
