using System.Diagnostics;

namespace Gridiron.Bench.Startup;

/// <summary>One start of a program: the time from just before the process is made to its first-frame line.</summary>
internal readonly record struct ChildTiming(double FirstFrameMs, double ExitMs);

internal static class ChildRun
{
    private static readonly TimeSpan limit = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Starts <c>dotnet</c> with <paramref name="arguments"/> (or, when the first is an executable and not a .dll, that
    /// executable with the rest: a published release) on <paramref name="display"/> and times it.
    /// </summary>
    /// <exception cref="InvalidOperationException">The program exited or hung without printing the line.</exception>
    public static ChildTiming Time(IReadOnlyList<string> arguments, string display, string what)
    {
        var direct = !arguments[0].EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var info = new ProcessStartInfo(direct ? arguments[0] : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in direct ? arguments.Skip(1) : arguments)
        {
            info.ArgumentList.Add(a);
        }

        info.Environment["DISPLAY"] = display;
        info.Environment["GRIDIRON_REPORT_FIRST_FRAME"] = "1";

        // The line is read on its own thread so it is stamped the moment it arrives, not when a pool thread is free.
        long seen = 0;
        var output = new List<string>();
        var errors = new List<string>();
        var start = Stopwatch.GetTimestamp();
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"{what} did not start");
        var reader = new Thread(() =>
        {
            while (process.StandardOutput.ReadLine() is { } line)
            {
                if (Interlocked.Read(ref seen) == 0 && line == BareWindow.FirstFrameLine)
                {
                    Interlocked.Exchange(ref seen, Stopwatch.GetTimestamp());
                }

                output.Add(line);
            }
        }) { IsBackground = true, Priority = ThreadPriority.Highest };
        reader.Start();
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (errors)
                {
                    errors.Add(e.Data);
                }
            }
        };
        process.BeginErrorReadLine();

        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException($"{what} ran over {limit.TotalSeconds} s");
        }

        var exited = Stopwatch.GetTimestamp();
        reader.Join();
        process.WaitForExit();
        var firstFrame = Interlocked.Read(ref seen);
        if (firstFrame == 0 || process.ExitCode != 0)
        {
            var tail = string.Join(Environment.NewLine, errors.TakeLast(10).Concat(output.TakeLast(10)));
            throw new InvalidOperationException(
                $"{what} exited with code {process.ExitCode} {(firstFrame == 0 ? "without reporting its first frame" : "")}:{Environment.NewLine}{tail}");
        }

        return new ChildTiming(
            Stopwatch.GetElapsedTime(start, firstFrame).TotalMilliseconds,
            Stopwatch.GetElapsedTime(start, exited).TotalMilliseconds);
    }
}
