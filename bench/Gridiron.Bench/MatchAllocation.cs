using Gridiron.Engine.Scene;
using Gridiron.Game.Match;
using Gridiron.Game.Scenes;

namespace Gridiron.Bench;

/// <summary>
/// Bytes allocated on the game's thread per frame in steady play, from the first "GO!" to the time-up screen of a
/// match with the shipped tuning, split into frames that spawned a play's field and all others; and the gen-2
/// collections from kick-off to the menu's return.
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
        var (host, bot, dir) = BenchSupport.NewGame(seed, new MatchTuning());
        try
        {
            BenchSupport.RunToKickOff(host);
            RunUntil(host, () => bot.MatchesPlayed == 1);
            RunUntil(host, () => host.ActiveScene == GameSetup.MatchScene);

            var gen2 = GC.CollectionCount(2);
            var gen0 = GC.CollectionCount(0);
            long steadyFrames = 0, steadyBytes = 0, spawnFrames = 0, spawnBytes = 0, allocatingFrames = 0;
            var worst = new List<(long Bytes, long Frame, string Phase)>();
            SceneObject? firstOfPlay = null;
            var count = 0;
            while (bot.MatchesPlayed == 1)
            {
                var game = GameManager.instance;
                var timer = TimeManager.instance;
                var plays = host.FindBehaviour<PlayManager>();
                var steady = game is not null && game.isStarted && host.Time.TimeScale > 0f;
                var before = GC.GetAllocatedBytesForCurrentThread();
                host.RunFrame(BenchSupport.FrameTime);
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (!steady || plays is null)
                {
                    continue;
                }

                // A frame that lined up a new play's field is a spawn frame: copies of templates allocate by design.
                var first = plays.currentObjects.Count > 0 ? plays.currentObjects[0] : null;
                var spawned = !ReferenceEquals(first, firstOfPlay) || plays.currentObjects.Count != count;
                firstOfPlay = first;
                count = plays.currentObjects.Count;
                if (spawned)
                {
                    spawnFrames++;
                    spawnBytes += bytes;
                    continue;
                }

                steadyFrames++;
                steadyBytes += bytes;
                if (bytes > 0)
                {
                    allocatingFrames++;
                    worst.Add((bytes, host.Time.FrameCount, timer is not null && timer.timerIsRunning ? "in play" : "between plays"));
                    worst.Sort(static (a, b) => b.Bytes.CompareTo(a.Bytes));
                    if (worst.Count > worstShown)
                    {
                        worst.RemoveAt(worst.Count - 1);
                    }
                }
            }

            var g2 = GC.CollectionCount(2) - gen2;
            var g0 = GC.CollectionCount(0) - gen0;
            var ic = BenchSupport.Ic;
            Console.WriteLine("allocation, second match of the process, shipped tuning, seed " + seed.ToString(ic));
            Console.WriteLine(string.Format(ic, "  steady frames   : {0}, {1} bytes, {2:F1} B/frame on average; {3} frames allocated anything   target 0 B/frame", steadyFrames, steadyBytes, steadyFrames == 0 ? 0 : (double)steadyBytes / steadyFrames, allocatingFrames));
            Console.WriteLine(string.Format(ic, "  spawn frames    : {0}, {1:F0} B/frame on average (new field each play)", spawnFrames, spawnFrames == 0 ? 0 : (double)spawnBytes / spawnFrames));
            Console.WriteLine(string.Format(ic, "  collections     : gen-2 {0}, gen-0 {1} during the match   target gen-2 0", g2, g0));
            foreach (var (b, f, phase) in worst)
            {
                Console.WriteLine(string.Format(ic, "    frame {0}: {1} B ({2})", f, b, phase));
            }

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
