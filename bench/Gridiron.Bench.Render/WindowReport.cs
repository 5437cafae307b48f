/*
 * Collects one record for each timed frame of an autoplayed match and prints them as Markdown
 * tables and summary lines. WindowMatch.Run creates the report before the window opens, calls Add
 * after each frame that saved no picture, and sets the run's totals once its loop ends; only then
 * can Print give true figures. Print filters the one frame list into sets, and its helpers turn
 * ticks into milliseconds, sort them and read quantiles through Machine.Quantile.
 */
using System.Diagnostics;
using System.Globalization;
using Gridiron.Desktop;
using Gridiron.Desktop.Rendering;

namespace Gridiron.Bench.Render;

/// <summary>The frames of a whole match in the window and the table they print as.</summary>
internal sealed class WindowReport
{
    /// <summary>A frame at 60 frames a second.</summary>
    public const double BudgetMs = 1000.0 / 60.0;

    /// <summary>
    /// Kept in the order played, since a frame's position is the number printed for it. Frames that
    /// saved a picture are not here, so after pictures at 600 and 1500 the loop's frame 1501 is
    /// number 1499.
    /// </summary>
    private readonly List<Frame> frames = new(16384);
    private readonly string loadAtStart = MachineLoad.LoadAverage();

    public string Renderer { get; set; } = "unknown";

    /// <summary>
    /// Stays 0 when the frame limit ends the run first; without --match-frames, Program then exits
    /// with 3.
    /// </summary>
    public int MatchesPlayed { get; set; }

    /// <summary>The whole process's processor time over the timed frames, the GL's rasterising threads included.</summary>
    public TimeSpan ProcessorTime { get; set; }

    /// <summary>The wall time of the timed frames.</summary>
    public TimeSpan WallTime { get; set; }

    public void Add(FrameTiming timing, bool inMatch, bool ballHeld, bool collected, FrameCounts counts, (Moment Kind, int Index) moment) =>
        frames.Add(new Frame(timing, inMatch, ballHeld, collected, counts.Meshes, counts.MeshCalls, counts.Culled, moment.Kind, moment.Index));

    public void Print(BenchOptions options, int seed)
    {
        var threads = Environment.GetEnvironmentVariable("LP_NUM_THREADS");
        Console.WriteLine(Inv($"GL: {Renderer}; LP_NUM_THREADS {threads ?? "unset"}; {Environment.ProcessorCount} cores; {options.Width}x{options.Height}, no frame cap, MSAA off"));
        Console.WriteLine($"{loadAtStart} at the start, {MachineLoad.LoadAverage()} at the end");
        Console.WriteLine("runtime: " + RuntimeSettings.Describe());
        var match = frames.Where(f => f.InMatch).ToList();
        var play = frames.Where(f => f.BallHeld).ToList();
        Console.WriteLine(Inv($"seed {seed}: {MatchesPlayed} match played in {frames.Count} timed frames ({frames.Count / 60.0:0.0} s of game time): {match.Count} in the match scene, {play.Count} with the ball held; {Average(match, f => f.Meshes):0.0} meshes a frame in the match scene in {Average(match, f => f.MeshCalls):0.0} draw calls, {Average(match, f => f.Culled):0.0} drawn objects out of view left out"));
        Console.WriteLine();
        Console.WriteLine(Inv($"| Whole frame (update, submission, swap), ms | frames | median | p90 | p99 | max | over {BudgetMs:0.0} ms |"));
        Console.WriteLine("| --- | --- | --- | --- | --- | --- | --- |");
        Row("every frame (menu, match, screens after it)", frames, f => f.Timing.Whole);
        Row("the match scene", match, f => f.Timing.Whole);
        Row("the ball held (a play on)", play, f => f.Timing.Whole);
        Row("the match scene but its start and side changes", match.Where(f => f.Moment == Moment.Steady).ToList(), f => f.Timing.Whole);
        Console.WriteLine();
        Moments("the match's start (PLAY to the first GO!)", Moment.Start);
        Moments("each side change (the swap to the next GO!)", Moment.SideChange);
        Console.WriteLine();
        Console.WriteLine("| Part of a match-scene frame, ms | median | p90 | p99 |");
        Console.WriteLine("| --- | --- | --- | --- |");
        Part("update (the game's frame)", match, f => f.Timing.Update);
        Part("submission (scene, UI, overlays)", match, f => f.Timing.Submit);
        Part("swap (the GL finishes the picture)", match, f => f.Timing.Swap);
        Console.WriteLine();
        var collected = frames.Count(f => f.Collected);
        // Positions are attached before sorting, so each slow frame can still be found in the run.
        var worst = frames.Select((f, i) => (f, i)).OrderByDescending(e => e.f.Timing.Whole).Take(5)
            .Select(e => Inv($"{e.i} ({Ms(e.f.Timing.Whole):0.0} ms{(e.f.Collected ? ", a collection" : "")})"));
        // The Math.Max floors keep a run with no frames from dividing by zero. For example, 60 s
        // of processor time over 6000 frames and 40 s of wall time prints 10.0 ms and 1.5 cores.
        Console.WriteLine(Inv($"processor time, every thread of the process (the GL's rasterisers too): {ProcessorTime.TotalMilliseconds / Math.Max(1, frames.Count):0.0} ms a frame, {ProcessorTime.TotalSeconds / Math.Max(1e-9, WallTime.TotalSeconds):0.0} cores busy on average"));
        Console.WriteLine(Inv($"frames with a gen-0 collection: {collected}; slowest frames: {string.Join(", ", worst)}"));
        // The unrounded value is compared, so 16.68 ms is "missed" although the budget prints as
        // 16.7. With no match frames it is NaN, which also reads "missed".
        var p99 = Machine.Quantile(match.Select(f => Ms(f.Timing.Whole)).Order().ToArray(), 0.99);
        Console.WriteLine(Inv($"p99 of the match scene's frames {p99:0.00} ms (target at most {BudgetMs:0.0} ms on an idle machine: {(p99 <= BudgetMs ? "met" : "missed")} at this load)"));
    }

    private static void Row(string name, List<Frame> set, Func<Frame, long> pick)
    {
        // Ascending order is needed by Quantile and makes the last element the maximum. For 10,
        // 12, 14 and 20 ms, p90 falls at 0.9 * 3 = 2.7, giving 14 + 6 * 0.7 = 18.2.
        var ms = set.Select(f => Ms(pick(f))).Order().ToArray();
        var over = ms.Count(m => m > BudgetMs);
        Console.WriteLine(Inv($"| {name} | {ms.Length} | {Machine.Quantile(ms, 0.5):0.00} | {Machine.Quantile(ms, 0.9):0.00} | {Machine.Quantile(ms, 0.99):0.00} | {(ms.Length > 0 ? ms[^1] : double.NaN):0.0} | {over} ({(ms.Length > 0 ? 100.0 * over / ms.Length : 0):0.0} %) |"));
    }

    // The worst frame of each start or side change, in order, with what the frame spent on its update and its drawing.
    private void Moments(string name, Moment kind)
    {
        // The kind is filtered first because steady frames carry the index of the moment before
        // them. Groups come out in order of first appearance, so the list follows the match.
        var worst = frames.Select((f, i) => (f, i)).Where(e => e.f.Moment == kind).GroupBy(e => e.f.MomentIndex)
            .Select(g => g.MaxBy(e => e.f.Timing.Whole)).ToList();
        // Counts moments, not frames: each adds at most one, when its worst frame passes 33.3 ms.
        var over = worst.Count(e => Ms(e.f.Timing.Whole) > 2 * BudgetMs);
        Console.WriteLine(Inv($"worst frame of {name}: {(worst.Count == 0 ? "none seen" : string.Join(", ", worst.Select(e => Inv($"{Ms(e.f.Timing.Whole):0.0} ms (frame {e.i}: update {Ms(e.f.Timing.Update):0.0}, submission {Ms(e.f.Timing.Submit):0.0}, swap {Ms(e.f.Timing.Swap):0.0}{(e.f.Collected ? ", a collection" : "")})"))))}; {over} of {worst.Count} over {2 * BudgetMs:0.0} ms"));
    }

    /// <summary>
    /// Each part is ranked on its own, so the three medians need not add up to the whole frame's
    /// median.
    /// </summary>
    private static void Part(string name, List<Frame> set, Func<Frame, long> pick)
    {
        var ms = set.Select(f => Ms(pick(f))).Order().ToArray();
        Console.WriteLine(Inv($"| {name} | {Machine.Quantile(ms, 0.5):0.00} | {Machine.Quantile(ms, 0.9):0.00} | {Machine.Quantile(ms, 0.99):0.00} |"));
    }

    /// <summary>
    /// Enumerable.Average throws on an empty set of ints, hence the 0.
    /// </summary>
    private static double Average(List<Frame> set, Func<Frame, int> pick) => set.Count > 0 ? set.Average(pick) : 0;

    /// <summary>
    /// These are Stopwatch ticks, whose length depends on Stopwatch.Frequency, not TimeSpan ticks.
    /// </summary>
    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>
    /// Taking a FormattableString delays formatting until the culture is given, so decimals print
    /// with a point. Nested interpolated strings need their own call, as they are formatted before
    /// the outer one.
    /// </summary>
    private static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    private readonly record struct Frame(FrameTiming Timing, bool InMatch, bool BallHeld, bool Collected, int Meshes, int MeshCalls, int Culled, Moment Moment, int MomentIndex);
}

/// <summary>The moments of a match whose frames are reported apart.</summary>
internal enum Moment
{
    /// <summary>Play, and the screens around it.</summary>
    Steady,

    /// <summary>From the frame that builds the match scene to its first "GO!".</summary>
    Start,

    /// <summary>From the frame the sides swap to the next "GO!".</summary>
    SideChange,
}
