using System.Diagnostics;
using Gridiron.Engine.Logging;
using Gridiron.Engine.Storage;

namespace Gridiron.Engine.Tests.Storage;

/// <summary>
/// Kills a child process that writes preferences without pause, at random moments, and reopens the store after each
/// kill: it must open cleanly and hold exactly the writes the child finished (the last one may or may not be in).
/// </summary>
public sealed class PreferenceCrashTests : IDisposable
{
    private const int keyCount = 6;
    private const int killCount = 30;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "gridiron-crash-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Store_OpensWithEveryKeyAtItsOldOrNewValue_AfterTheWriterIsKilledAtRandom()
    {
        var random = new Random(20240611);
        var state = new int[keyCount];
        var totalWrites = 0L;
        for (var kill = 0; kill < killCount; kill++)
        {
            var round = state.Max() + 1;
            var acknowledged = RunAndKill(round, TimeSpan.FromMilliseconds(random.Next(0, 40)));
            totalWrites += acknowledged;

            using var log = new GameLog(capture: true);
            var store = new PreferenceStore(folder, log);
            Assert.True(log.Entries.Count == 0, $"kill {kill}: the store warned: {string.Join(" | ", log.Entries)}");
            Assert.Empty(Directory.GetFiles(folder, "preferences.corrupt-*"));
            var found = new int[keyCount];
            for (var i = 0; i < keyCount; i++)
            {
                found[i] = store.GetInt("Key" + i);
            }

            var finished = Expected(state, round, acknowledged);
            var oneMore = Expected(state, round, acknowledged + 1);
            Assert.True(
                found.SequenceEqual(finished) || found.SequenceEqual(oneMore),
                $"kill {kill} after {acknowledged} writes: found [{string.Join(",", found)}], expected [{string.Join(",", finished)}] or [{string.Join(",", oneMore)}]");
            state = found;
        }

        // Each run waits for its first write; more than one a run on average shows the kills landed amid writing.
        Assert.True(totalWrites > killCount, $"only {totalWrites} writes in {killCount} runs");
    }

    // The store after the child's first `writes` writes, from `before`: write w sets key w % keyCount to round + w / keyCount.
    private static int[] Expected(int[] before, int round, long writes)
    {
        var keys = (int[])before.Clone();
        for (var w = 0L; w < writes; w++)
        {
            keys[w % keyCount] = round + (int)(w / keyCount);
        }

        return keys;
    }

    // Starts the writer, lets it write for `runFor` after its first acknowledged write, kills it with SIGKILL and
    // returns how many writes it acknowledged.
    private long RunAndKill(int round, TimeSpan runFor)
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "Gridiron.PreferenceWriter.dll");
        Assert.True(File.Exists(writer), $"the writer is not built beside the tests: {writer}");
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { writer, folder, keyCount.ToString(System.Globalization.CultureInfo.InvariantCulture), round.ToString(System.Globalization.CultureInfo.InvariantCulture) })
        {
            psi.ArgumentList.Add(a);
        }

        long lines = 0;
        using var firstWrite = new ManualResetEventSlim();
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) =>
        {
            // A line cut by the kill still stands for a write that had returned.
            if (!string.IsNullOrEmpty(e.Data))
            {
                Interlocked.Increment(ref lines);
                firstWrite.Set();
            }
        };
        var errors = new System.Text.StringBuilder();
        p.ErrorDataReceived += (_, e) =>
        {
            lock (errors)
            {
                errors.AppendLine(e.Data);
            }
        };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            if (!firstWrite.Wait(TimeSpan.FromSeconds(30)))
            {
                Assert.Fail($"the writer made no write within 30 s (exited: {p.HasExited}): {errors}");
            }

            Thread.Sleep(runFor);
        }
        finally
        {
            p.Kill();
            Assert.True(p.WaitForExit(30_000), "the killed writer did not end");
            p.WaitForExit();
        }

        lock (errors)
        {
            Assert.True(errors.ToString().Trim().Length == 0, $"the writer reported: {errors}");
        }

        Assert.Equal(137, p.ExitCode);
        return Interlocked.Read(ref lines);
    }
}
