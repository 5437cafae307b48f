/*
 * Collects paired timings of the game's loop and the bare raylib loop, then prints them as
 * Markdown tables with a verdict on their ratio. MatchRun.Run calls Add once per measured frame
 * and sets the start count, collections and optional breakdown; Print comes after the run. Times
 * stay raw Stopwatch ticks until Row and Median convert and sort them for Machine.Quantile. Print
 * needs at least one sample, since Max throws on an empty list.
 */
using System.Diagnostics;
using System.Globalization;
using Gridiron.Desktop.Rendering;

namespace Gridiron.Bench.Render;

/// <summary>The samples of a run and the table they print as: medians and spreads, never single times.</summary>
internal sealed class Report(int frames)
{
    private const double target = 1.3;
    private readonly List<GameSample> game = new(frames);
    private readonly List<BareSample> bare = new(frames);
    private long meshes;
    private long decals;
    private long particles;
    private int live;

    public int StartFrames { get; set; }

    /// <summary>
    /// The same dictionary the bare loop adds to as it runs, emptied after warm-up, so its totals
    /// cover just the measured frames.
    /// </summary>
    public Dictionary<(TracedKind Kind, int Vertices), (long Ticks, long Calls)>? Breakdown { get; set; }

    /// <summary>
    /// In .NET a gen-2 collection also raises the gen-0 and gen-1 counts, so these three overlap
    /// and must not be summed.
    /// </summary>
    public (int Gen0, int Gen1, int Gen2) Collections { get; set; }

    /// <summary>
    /// One frame with the ball held is enough; with none the program exits with code 3.
    /// </summary>
    public bool PlayWasLive => live > 0;

    public void Add(GameSample g, BareSample b, FrameCounts counts, bool holding)
    {
        game.Add(g);
        bare.Add(b);
        meshes += counts.Meshes;
        decals += counts.Decals;
        particles += counts.Particles;
        live += holding ? 1 : 0;
    }

    public void Print(BenchOptions options)
    {
        var n = game.Count;
        Console.WriteLine(Inv($"play started after {StartFrames} frames; {live} of {n} measured frames with the ball held; per frame {meshes / (double)n:0.0} meshes, {decals / (double)n:0.0} decals, {particles / (double)n:0.0} sprites (both loops)"));
        Console.WriteLine();
        Console.WriteLine("| Frame part (ms) | median | p10 | p90 |");
        Console.WriteLine("| --- | --- | --- | --- |");
        Row("game: update (host.RunFrame)", game.Select(s => s.Update));
        Row("game: draw submission (renderer + UI)", game.Select(s => s.Draw));
        Row("game: of which the 3D scene", game.Select(s => s.SceneDraw));
        // Subtracted frame by frame before the quantiles are taken, because a difference of
        // medians is not the median of the differences.
        Row("game: of which the UI and overlays", game.Select(s => s.Draw - s.SceneDraw));
        Row("game: before swap (update + draw)", game.Select(s => s.BeforeSwap));
        Row("bare raylib: before swap", bare.Select(s => s.BeforeSwap));
        Row("game: whole frame with swap", game.Select(s => s.Whole));
        Row("bare raylib: whole frame with swap", bare.Select(s => s.Whole));
        Console.WriteLine();
        var ratio = Median(game.Select(s => s.BeforeSwap)) / Median(bare.Select(s => s.BeforeSwap));
        var drawRatio = Median(game.Select(s => s.Draw)) / Median(bare.Select(s => s.BeforeSwap));
        // The ratio is compared unrounded: 1.304 prints as 1.30x and still counts as MISSED.
        Console.WriteLine(Inv($"ratio game / bare, before swap (median of {n}): {ratio:0.00}x (target at most {target:0.0}x: {(ratio <= target ? "met" : "MISSED")})"));
        Console.WriteLine(Inv($"ratio draw submission alone / bare: {drawRatio:0.00}x"));
        var drawBytes = game.Sum(s => s.DrawBytes);
        var uiBytes = game.Sum(s => s.UiBytes);
        var updateBytes = game.Sum(s => s.UpdateBytes);
        Console.WriteLine(Inv($"bytes allocated per frame: renderer {drawBytes / (double)n:0.0} (max {game.Max(s => s.DrawBytes)}, {game.Count(s => s.DrawBytes > 0)} frames > 0; UI part {uiBytes / (double)n:0.0}), update {updateBytes / (double)n:0.0}"));
        Console.WriteLine(Inv($"collections during the measured frames: gen0 {Collections.Gen0}, gen1 {Collections.Gen1}, gen2 {Collections.Gen2}"));
        if (Breakdown is { Count: > 0 } b)
        {
            Console.WriteLine();
            Console.WriteLine("| Bare call (kind, mesh vertices) | calls per frame | µs per call | ms per frame |");
            Console.WriteLine("| --- | --- | --- | --- |");
            foreach (var ((kind, vertices), (ticks, calls)) in b.OrderByDescending(e => e.Value.Ticks))
            {
                var ms = Ms(ticks);
                // Totals of 600 calls and 30 ms over 300 frames print as 2.0 calls per frame, 50.0
                // µs per call and 0.100 ms per frame. An entry is created with its first call, so
                // calls is at least 1.
                Console.WriteLine(Inv($"| {kind} {vertices} | {calls / (double)n:0.0} | {ms * 1000.0 / calls:0.0} | {ms / n:0.000} |"));
            }
        }

        Console.WriteLine(Inv($"options: {options.Width}x{options.Height}, {options.Frames} frames, {options.Warmup} warm-up"));
    }

    private static void Row(string name, IEnumerable<long> ticks)
    {
        // Quantile needs ascending input. With 300 samples p90 sits at 0.9 * 299 = 269.1, a tenth
        // of the way from sorted[269] to sorted[270].
        var sorted = ticks.Select(Ms).Order().ToArray();
        Console.WriteLine(Inv($"| {name} | {Machine.Quantile(sorted, 0.5):0.000} | {Machine.Quantile(sorted, 0.1):0.000} | {Machine.Quantile(sorted, 0.9):0.000} |"));
    }

    private static double Median(IEnumerable<long> ticks) => Machine.Quantile(ticks.Select(Ms).Order().ToArray(), 0.5);

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>
    /// Taking a FormattableString delays the formatting until the culture is given, so decimals
    /// print with a point on any machine.
    /// </summary>
    private static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
