using System.Globalization;
using System.Reflection;
using Gridiron.Bench;
using Gridiron.Bench.Startup;

// Start-up: process start to the first presented frame, the built game against a bare raylib window of the same
// size, each on an Xvfb of its own, run after run taking turns. Build Release first (this builds the game too):
//   dotnet run -c Release --project bench/Gridiron.Bench.Startup [-- --runs 10 --warmup 2 --display 79]
// `bare W H` is the reference program itself, started as a child by the harness.
if (args is ["bare", var w, var h])
{
    return BareWindow.Run(int.Parse(w, CultureInfo.InvariantCulture), int.Parse(h, CultureInfo.InvariantCulture));
}

var options = StartupOptions.Parse(args);
if (options is null)
{
    Console.Error.WriteLine(StartupOptions.Usage);
    return 2;
}

var game = options.Game ?? typeof(StartupOptions).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
    .FirstOrDefault(a => a.Key == "GameAssembly")?.Value;
if (game is null || !File.Exists(game))
{
    Console.Error.WriteLine($"The game is not built at '{game}': build this project in Release, or pass --game PATH/Gridiron.dll.");
    return 2;
}

// Ctrl+C ends the runs between two starts, so the X servers are still stopped and their files go with them.
var interrupted = false;
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    Volatile.Write(ref interrupted, true);
};

var dataDirectory = Directory.CreateTempSubdirectory("gridiron-startup-");
try
{
    using var gameServer = XvfbServer.Start(options.Display, options.Width, options.Height);
    using var bareServer = XvfbServer.Start(gameServer.Display + 1, options.Width, options.Height);
    string[] gameArgs = [game, "--data-dir", dataDirectory.FullName, "--frames", "1",
        "--width", options.Width.ToString(CultureInfo.InvariantCulture), "--height", options.Height.ToString(CultureInfo.InvariantCulture)];
    string[] bareArgs = [typeof(StartupOptions).Assembly.Location, "bare",
        options.Width.ToString(CultureInfo.InvariantCulture), options.Height.ToString(CultureInfo.InvariantCulture)];
    Console.WriteLine($"game {game}");
    Console.WriteLine($"{options.Width}x{options.Height}, game on {gameServer.DisplayName}, bare on {bareServer.DisplayName}, " +
        $"{options.Warmup} warm-up + {options.Runs} runs each, taking turns, {Environment.ProcessorCount} cores; {MachineLoad.LoadAverage()}");

    var gameRuns = new List<ChildTiming>();
    var bareRuns = new List<ChildTiming>();
    for (var i = 0; i < options.Warmup + options.Runs && !Volatile.Read(ref interrupted); i++)
    {
        // Who goes first swaps every run, so neither side always follows the other's page-cache and CPU wake-up.
        ChildTiming g, b;
        if (i % 2 == 0)
        {
            g = ChildRun.Time(gameArgs, gameServer.DisplayName, "the game");
            b = ChildRun.Time(bareArgs, bareServer.DisplayName, "the bare window");
        }
        else
        {
            b = ChildRun.Time(bareArgs, bareServer.DisplayName, "the bare window");
            g = ChildRun.Time(gameArgs, gameServer.DisplayName, "the game");
        }

        var warm = i < options.Warmup;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{(warm ? "warm-up" : $"run {i - options.Warmup + 1,2}")}: game {g.FirstFrameMs,7:F1} ms (exit {g.ExitMs,7:F1}), bare {b.FirstFrameMs,7:F1} ms (exit {b.ExitMs,7:F1}), {g.FirstFrameMs / b.FirstFrameMs:F2}x"));
        if (!warm)
        {
            gameRuns.Add(g);
            bareRuns.Add(b);
        }
    }

    if (gameRuns.Count == 0)
    {
        Console.WriteLine("interrupted before the first measured run");
        return 1;
    }

    var gameMedian = Median(gameRuns.Select(r => r.FirstFrameMs));
    var bareMedian = Median(bareRuns.Select(r => r.FirstFrameMs));
    var ratio = gameMedian / bareMedian;
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"""

        process start to first presented frame, median of {gameRuns.Count}:
          game            {gameMedian,7:F1} ms  (range {gameRuns.Min(r => r.FirstFrameMs):F1} to {gameRuns.Max(r => r.FirstFrameMs):F1})
          bare raylib     {bareMedian,7:F1} ms  (range {bareRuns.Min(r => r.FirstFrameMs):F1} to {bareRuns.Max(r => r.FirstFrameMs):F1})
          ratio           {ratio,7:F2}x  (target <= 1.5x: {(ratio <= 1.5 ? "met" : "missed")})
          to exit         game {Median(gameRuns.Select(r => r.ExitMs)):F1} ms, bare {Median(bareRuns.Select(r => r.ExitMs)):F1} ms
          {MachineLoad.LoadAverage()} at the end
        """));
    return 0;
}
catch (InvalidOperationException e)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}
finally
{
    dataDirectory.Delete(recursive: true);
}

static double Median(IEnumerable<double> values)
{
    var sorted = values.Order().ToArray();
    var mid = sorted.Length / 2;
    return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
}
