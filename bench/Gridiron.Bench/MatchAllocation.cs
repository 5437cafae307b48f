using System.Diagnostics.Tracing;
using Gridiron.Engine.Scene;
using Gridiron.Game.Match;
using Gridiron.Game.Scenes;

namespace Gridiron.Bench;

/// <summary>
/// Bytes allocated on the game's thread per frame in steady play, from the first "GO!" to the time-up screen of a
/// match with the shipped tuning, split into frames that spawned (a play's field, or any other frame that brought
/// objects to life) and all others; per play start (everything from the frame that lines up a play's field to its
/// "GO!", the countdown and the players' first steps included); and the gen-2 collections from kick-off to the menu's
/// return.
/// </summary>
/// <remarks>
/// Run with <c>dotnet run -c Release --project bench/Gridiron.Bench -- alloc [--seed N]</c>. The second match of the
/// process is measured, so the first has grown the pools and lists that grow once.
/// </remarks>
public static class MatchAllocation
{
    private const int worstShown = 8;

    /// <summary>Plays a warm-up match, measures the next, prints the figures against the targets.</summary>
    public static int Run(string[] args)
    {
        var seed = Options.Int(args, "--seed", 1);
        using var sampler = args.Contains("--types") ? new AllocationSampler() : null;
        var (host, bot, dir) = BenchSupport.NewGame(seed, new MatchTuning());
        try
        {
            var metered = new MeteredInput(bot);
            host.InputSource = metered;
            BenchSupport.RunToKickOff(host);
            RunUntil(host, () => bot.MatchesPlayed == 1);
            RunUntil(host, () => host.ActiveScene == GameSetup.MatchScene);

            var gen2 = GC.CollectionCount(2);
            var gen0 = GC.CollectionCount(0);
            long steadyFrames = 0, steadyBytes = 0, spawnFrames = 0, spawnBytes = 0, allocatingFrames = 0;
            long otherSpawnFrames = 0, otherSpawnBytes = 0;
            long playFrames = 0, playBytes = 0, playAllocating = 0;
            var worst = new List<(long Bytes, long Frame, string Phase)>();
            SceneObject? firstOfPlay = null;
            var count = 0;
            long playStarts = 0, playStartBytes = 0;
            var inPlayStart = false;
            sampler?.Start();
            metered.Bytes = 0;
            var wholeBefore = GC.GetTotalAllocatedBytes(precise: true);
            var framesBefore = host.Time.FrameCount;
            while (bot.MatchesPlayed == 1)
            {
                var game = GameManager.instance;
                var timer = TimeManager.instance;
                var plays = host.FindBehaviour<PlayManager>();
                var steady = game is not null && game.isStarted && host.Time.TimeScale > 0f;
                var created = host.ObjectsCreated;
                var before = GC.GetAllocatedBytesForCurrentThread();
                host.RunFrame(BenchSupport.FrameTime);
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                var madeObjects = host.ObjectsCreated != created;
                if (!steady || plays is null)
                {
                    continue;
                }

                sampler?.Take(timer is not null && timer.timerIsRunning ? bytes : 0);

                // A frame that lined up a new play's field is a spawn frame: copies of templates allocate by design.
                var first = plays.currentObjects.Count > 0 ? plays.currentObjects[0] : null;
                var spawned = !ReferenceEquals(first, firstOfPlay) || plays.currentObjects.Count != count;
                firstOfPlay = first;
                count = plays.currentObjects.Count;

                // A play starts with the frame that lines up its field and ends with its "GO!" (the clock starts).
                var startOfPlay = spawned || inPlayStart;
                if (spawned)
                {
                    playStarts++;
                    inPlayStart = true;
                }

                if (inPlayStart)
                {
                    playStartBytes += bytes;
                    inPlayStart = !(timer is not null && timer.timerIsRunning);
                }

                if (spawned)
                {
                    spawnFrames++;
                    spawnBytes += bytes;
                    continue;
                }

                // Any other frame that brought objects to life spawned too: the players' models as a play starts, a
                // tackle's dust, the celebration's dancers.
                if (madeObjects)
                {
                    otherSpawnFrames++;
                    otherSpawnBytes += bytes;
                    continue;
                }

                // The countdown and its "GO!" belong to the play's start, counted above.
                if (startOfPlay)
                {
                    continue;
                }

                steadyFrames++;
                steadyBytes += bytes;
                var running = timer is not null && timer.timerIsRunning;
                if (running)
                {
                    playFrames++;
                    playBytes += bytes;
                    playAllocating += bytes > 0 ? 1 : 0;
                }

                if (bytes > 0)
                {
                    allocatingFrames++;
                    worst.Add((bytes, host.Time.FrameCount, running ? "in play" : "between plays"));
                    worst.Sort(static (a, b) => b.Bytes.CompareTo(a.Bytes));
                    if (worst.Count > worstShown)
                    {
                        worst.RemoveAt(worst.Count - 1);
                    }
                }
            }

            var whole = GC.GetTotalAllocatedBytes(precise: true) - wholeBefore;
            var wholeFrames = host.Time.FrameCount - framesBefore;
            var g2 = GC.CollectionCount(2) - gen2;
            var g0 = GC.CollectionCount(0) - gen0;
            var ic = BenchSupport.Ic;
            Console.WriteLine("allocation, second match of the process, shipped tuning, seed " + seed.ToString(ic) + "; steady frames are those outside a play's start that made no objects");
            Console.WriteLine(string.Format(ic, "  steady frames   : {0}, {1} bytes, {2:F1} B/frame on average; {3} frames allocated anything   target 0 B/frame", steadyFrames, steadyBytes, steadyFrames == 0 ? 0 : (double)steadyBytes / steadyFrames, allocatingFrames));
 Console.WriteLine(string.Format(ic, "    of which in play (clock running): {0}, {1:F1} B/frame on average; {2} frames allocated anything", playFrames, playFrames == 0 ? 0 : (double)playBytes / playFrames, playAllocating));
            Console.WriteLine(string.Format(ic, "    of which the bot's own polls: {0} bytes over the whole match", metered.Bytes));
            Console.WriteLine(string.Format(ic, "  per play start  : {0} plays, {1:F0} B each from lining up the field to \"GO!\"   target <= 128 KB", playStarts, playStarts == 0 ? 0 : (double)playStartBytes / playStarts));
            Console.WriteLine(string.Format(ic, "  spawn frames    : {0}, {1:F0} B/frame on average (new field each play)", spawnFrames, spawnFrames == 0 ? 0 : (double)spawnBytes / spawnFrames));
            Console.WriteLine(string.Format(ic, "    other spawns  : {0} frames that made objects (models, tackle dust, dancers), {1:F0} B/frame on average", otherSpawnFrames, otherSpawnFrames == 0 ? 0 : (double)otherSpawnBytes / otherSpawnFrames));
            Console.WriteLine(string.Format(ic, "  collections     : gen-2 {0}, gen-0 {1} during the match   target gen-2 0", g2, g0));
            Console.WriteLine(string.Format(ic, "  the whole match : {0:F0} KB from kick-off to the menu's return, every thread of the process, {1:F0} B/frame over its {2} frames", whole / 1024.0, (double)whole / Math.Max(1, wholeFrames), wholeFrames));
            foreach (var (b, f, phase) in worst)
            {
                Console.WriteLine(string.Format(ic, "    frame {0}: {1} B ({2})", f, b, phase));
            }

            sampler?.Print();

            return 0;
        }
        finally
        {
            BenchSupport.Cleanup(host, dir);
        }
    }

    private static void RunUntil(Gridiron.Engine.GameHost host, Func<bool> done)
    {
        for (var i = 0; i < 200_000 && !done(); i++)
        {
            host.RunFrame(BenchSupport.FrameTime);
        }
    }
}

/// <summary>The bot, with the bytes its polls allocate counted apart from the game's.</summary>
internal sealed class MeteredInput(Gridiron.Engine.Input.IInputSource inner) : Gridiron.Engine.Input.IInputSource
{
    public long Bytes { get; set; }

    public void Poll(Gridiron.Engine.Input.InputState input, Gridiron.Engine.Timing.GameTime time)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        inner.Poll(input, time);
        Bytes += GC.GetAllocatedBytesForCurrentThread() - before;
    }
}

/// <summary>
/// With <c>--types</c>: the runtime's allocation samples (one per ~100 KB allocated) by type, so the cause of steady
/// allocation can be found; samples are kept only for frames in play (clock running) that allocated.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, int> frame = [];
    private readonly Dictionary<string, int> kept = [];
    private bool on;

    public void Start() => on = true;

    // Samples of the frame just run are kept when the frame counted as steady play.
    // The runtime writes its samples from its own thread, so the frame's samples are only touched under the lock.
    public void Take(long bytes)
    {
        lock (frame)
        {
            if (bytes > 0)
            {
                foreach (var (k, v) in frame)
                {
                    kept[k] = kept.GetValueOrDefault(k) + v;
                }
            }

            frame.Clear();
        }
    }

    public void Print()
    {
        List<KeyValuePair<string, int>> rows;
        lock (frame)
        {
            rows = kept.ToList();
        }

        rows.Sort(static (a, b) => b.Value.CompareTo(a.Value));
        Console.WriteLine("  allocation samples in frames in play (~100 KB each), by type:");
        foreach (var (type, n) in rows.Take(15))
        {
            Console.WriteLine($"    {n,5}  {type}");
        }
    }

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(eventSource, EventLevel.Verbose, (EventKeywords)0x1);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs eventData)
    {
        if (!on || eventData.EventName is null || !eventData.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || eventData.Payload is null || eventData.PayloadNames is null)
        {
            return;
        }

        var i = eventData.PayloadNames.IndexOf("TypeName");
        if (i >= 0 && eventData.Payload[i] is string type)
        {
            lock (frame)
            {
                frame[type] = frame.GetValueOrDefault(type) + 1;
            }
        }
    }
}
