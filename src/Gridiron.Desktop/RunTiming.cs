using System.Diagnostics;
using System.Globalization;
using Gridiron.Engine;

namespace Gridiron.Desktop;

/// <summary>
/// What a run cost, for the throughput benchmark that times the game as shipped: with <see cref="Variable"/> set to 1,
/// one line of key=value pairs is printed when the run ends, after the bot's summary. Nothing is measured or printed
/// when it is unset.
/// </summary>
/// <remarks>
/// The keys: <c>frames</c> (frames run), <c>seconds</c> (wall time from the first scene's loading to the end of the
/// loop), <c>cpu</c> (the process's processor time by then), <c>steps</c>, <c>physics</c> (seconds in our physics
/// steps and queries, the library's step included), <c>library</c> (seconds in the physics library's own step),
/// <c>allocated</c> (bytes allocated by the process), <c>gen0</c> and <c>gen2</c> (collections), <c>jit</c> (seconds the
/// runtime spent compiling, on any thread), <c>jit-game</c> (of that, on the game's own thread, where the loop waits
/// for it), <c>jitted</c> (methods compiled) and <c>gc-pause</c> (seconds the collector held the game's threads). A run
/// of two matches or more also gives the second half of its matches apart, once the runtime has compiled what the game
/// uses: <c>later-matches</c>, <c>later-frames</c>, <c>later-seconds</c>, <c>later-library</c>, <c>later-physics</c>,
/// <c>later-jit</c> and <c>later-jit-game</c>, counted from the frame the bot finished the first half.
/// </remarks>
// Kept name: the report's keys are what the match benchmark reads.
internal sealed class RunTiming
{
    /// <summary>The environment variable that asks for the line.</summary>
    public const string Variable = "GRIDIRON_REPORT_TIMING";

    private readonly long started = Stopwatch.GetTimestamp();
    private readonly long startFrames;
    private Half? half;

    // Where the run stood when the first half of its matches was played.
    private sealed record Half(int Matches, long Timestamp, long Frames, TimeSpan Library, TimeSpan Physics, TimeSpan Jit, TimeSpan GameJit);

    private RunTiming(GameHost host) => startFrames = host.Time.FrameCount;

    /// <summary>Starts timing when the variable asks for it; null otherwise.</summary>
    public static RunTiming? StartIfAsked(GameHost host) =>
        Environment.GetEnvironmentVariable(Variable) == "1" ? new RunTiming(host) : null;

    /// <summary>
    /// Called every frame: marks the frame at which the bot has played the first half of the run's matches.
    /// </summary>
    public void Watch(GameHost host, int played, int? asked)
    {
        if (half is null && asked is >= 2 && played >= asked.Value / 2)
        {
            var cost = host.Physics.Cost;
            half = new Half(played, Stopwatch.GetTimestamp(), host.Time.FrameCount, cost.Library, cost.Total,
                System.Runtime.JitInfo.GetCompilationTime(), System.Runtime.JitInfo.GetCompilationTime(currentThread: true));
        }
    }

    /// <summary>The line, as the run stands now.</summary>
    public string Format(GameHost host)
    {
        var wall = Stopwatch.GetElapsedTime(started).TotalSeconds;
        var cost = host.Physics.Cost;
        using var process = Process.GetCurrentProcess();
        var later = half is not { } h ? "" : string.Create(
            CultureInfo.InvariantCulture,
            $" later-matches={h.Matches} later-frames={host.Time.FrameCount - h.Frames} later-seconds={Stopwatch.GetElapsedTime(h.Timestamp).TotalSeconds:F3} " +
            $"later-library={(cost.Library - h.Library).TotalSeconds:F3} later-physics={(cost.Total - h.Physics).TotalSeconds:F3} " +
            $"later-jit={(System.Runtime.JitInfo.GetCompilationTime() - h.Jit).TotalSeconds:F3} " +
            $"later-jit-game={(System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - h.GameJit).TotalSeconds:F3}");
        return string.Create(
            CultureInfo.InvariantCulture,
            $"timing frames={host.Time.FrameCount - startFrames} seconds={wall:F3} cpu={process.TotalProcessorTime.TotalSeconds:F3} " +
            $"steps={cost.Steps} physics={cost.Total.TotalSeconds:F3} library={cost.Library.TotalSeconds:F3} " +
            $"allocated={GC.GetTotalAllocatedBytes()} gen0={GC.CollectionCount(0)} gen2={GC.CollectionCount(2)} " +
            $"jit={System.Runtime.JitInfo.GetCompilationTime().TotalSeconds:F3} jit-game={System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalSeconds:F3} " +
            $"jitted={System.Runtime.JitInfo.GetCompiledMethodCount()} gc-pause={GC.GetTotalPauseDuration().TotalSeconds:F3}") + later;
    }
}
