/*
 * Plays autoplayed seasons in one host under injected faults and turns what goes wrong into an
 * exit code. Run sets up the game and its event handlers, then loops frame by frame: toggle the
 * window's focus, run the frame, check the rules, sample memory, look for a stall. Guard and the
 * handlers add to the counters, while Note keeps a short list of messages. The report is printed
 * in a finally block, so it appears even when the loop is cut short.
 */
using System.Diagnostics;
using Gridiron.Engine;
using Gridiron.Engine.Logging;
using Gridiron.Engine.Scene;
using Gridiron.Game.Autoplay;
using Gridiron.Game.Scenes;
using Gridiron.Game.Services;

namespace Gridiron.Bench;

/// <summary>
/// The long soak: one process plays season after season with the bot, the house interstitial failing half its loads
/// and half its displays, the window's focus lost and regained at random, and the game's random source reseeded at
/// random each season. The match rules are checked every frame. Reports exceptions, errors logged, rule breaks,
/// memory after seasons 10 and 50 (or the last), and the wall time; any fault makes the exit code 1.
/// </summary>
/// <remarks>
/// Run with <c>dotnet run -c Release --project bench/Gridiron.Bench -- soak [--seasons 50] [--seed N]
/// [--match-seconds 30]</c>. Without <c>--seed</c> a seed is drawn and printed, so a failing run can be replayed.
/// </remarks>
public static class Soak
{
    /// <summary>
    /// Limits the stored messages only; the counters behind the exit code go on rising past it.
    /// </summary>
    private const int faultsShown = 10;

    /// <summary>Plays the seasons and prints the report.</summary>
    public static int Run(string[] args)
    {
        var seasons = Options.Int(args, "--seasons", 50);
        // The mask clears the sign bit, because the tick count turns negative on a machine that
        // has been up for weeks: -1 would become 2147483647.
        var seed = Options.Int(args, "--seed", Environment.TickCount & int.MaxValue);
        var matchSeconds = Options.Int(args, "--match-seconds", 30);
        var ic = BenchSupport.Ic;
        Console.WriteLine(string.Format(ic, "soak: {0} seasons, seed {1}, {2} s matches, ads failing half their loads and displays, focus toggled at random", seasons, seed, matchSeconds));

        // The soak's own generator, apart from the host's, so reseeding the game each season does
        // not disturb the sequence of focus changes and new seeds.
        var rng = new RandomSource(seed);
        var (host, bot, dir) = BenchSupport.NewGame(seed, new MatchTuning { TotalTime = matchSeconds }, h =>
            h.Services.Register<IAdvertisingSdk>(new HouseAdvertising(new HouseAdvertisingOptions
            {
                LoadFailureChance = 0.5f,
                DisplayFailureChance = 0.5f,
                Seed = seed,
            })));
        var faults = new List<string>();
        int exceptions = 0, errors = 0, ruleBreaks = 0, hides = 0, seasonsDone = 0;
        host.Log.Written += e =>
        {
            if (e.Level == LogLevel.Error)
            {
                errors++;
                Note(faults, "error logged: " + e.Message);
            }
        };
        bot.Clicking += b =>
        {
            // The season count hangs on this button's text: if the label changed, seasonsDone
            // would stay put and the loop would run until a stall or an exception stopped it.
            if (b.Text == "NEW SEASON")
            {
                seasonsDone++;
                host.Random.Reseed((int)(rng.NextUInt() & int.MaxValue));
            }
        };

        var invariants = new Invariants();
        var memory = new List<string>();
        var hidden = false;
        long showAt = 0, lastProgress = 0;
        var lastMatches = 0;
        // The longest wait for a finished match, in frames at 60 a second. With 30 s matches it is
        // 60 * (240 + 600) = 50400 frames, or 14 minutes of game time.
        var stallFrames = 60L * ((matchSeconds * 8) + 600);
        var wall = Stopwatch.StartNew();
        try
        {
            host.LoadSceneNow(GameSetup.MenuScene);
            // With any other social service this is null, and the run goes on without focus
            // changes.
            var social = host.Services.Get<ISocialSdk>() as WindowSocial;
            // For 50 seasons memory is sampled after 10 and 50; for 5 seasons both marks fall on 5
            // and give a single sample.
            var memoryAt = Math.Min(10, seasons);
            while (seasonsDone < seasons)
            {
                var frame = host.Time.FrameCount;
                if (social is not null)
                {
                    // A chance of 1 in 900 per frame loses focus about once in 15 seconds of shown
                    // time. The window then stays hidden for 6 to about 240 frames, a tenth of a
                    // second to four seconds. No number is drawn for this while it is hidden.
                    if (!hidden && rng.Value < 1f / 900f)
                    {
                        hidden = true;
                        hides++;
                        showAt = frame + rng.Range(6, 240);
                        Guard(faults, ref exceptions, () => social.NotifyWindowShown(false));
                    }
                    else if (hidden && frame >= showAt)
                    {
                        hidden = false;
                        Guard(faults, ref exceptions, () => social.NotifyWindowShown(true));
                    }
                }

                var before = seasonsDone;
                // A frame that throws is counted and the loop carries on, so one fault does not
                // hide later ones.
                Guard(faults, ref exceptions, () => host.RunFrame(BenchSupport.FrameTime));
                try
                {
                    // Runs even after a frame that threw. Only InvariantViolation is counted here;
                    // another exception ends the loop and leaves Run once the report is out.
                    invariants.Check(host);
                }
                catch (InvariantViolation v)
                {
                    ruleBreaks++;
                    Note(faults, "rule broken: " + v.Message);
                }

                // The comparison with before limits this to the frame in which the season count
                // changed; otherwise each later frame of that season would force another full
                // collection.
                if (seasonsDone != before && (seasonsDone == memoryAt || seasonsDone == seasons))
                {
                    memory.Add(Memory(seasonsDone, wall.Elapsed.TotalSeconds));
                }

                if (bot.MatchesPlayed != lastMatches)
                {
                    lastMatches = bot.MatchesPlayed;
                    lastProgress = frame;
                }
                else if (frame - lastProgress > stallFrames)
                {
                    // Without this exit a stuck game would loop forever. The stall is added to
                    // exceptions, so the run fails even if nothing was thrown.
                    Note(faults, string.Format(ic, "stalled: no match finished in {0} frames (scene {1}, time scale {2}); {3}", stallFrames, host.ActiveScene, host.Time.TimeScale, State(host, hidden)));
                    exceptions++;
                    break;
                }
            }
        }
        finally
        {
            wall.Stop();
            Console.WriteLine("  " + AutoplaySummary.Format(host, bot));
            Console.WriteLine(string.Format(ic, "  seasons {0}, matches {1}, focus lost {2} times, {3} frames checked in the match", seasonsDone, bot.MatchesPlayed, hides, invariants.MatchChecks));
            foreach (var m in memory)
            {
                Console.WriteLine("  " + m);
            }

            // Frames over 60 give the seconds played: 36000 frames are 600 s, and in 20 s of wall
            // time that prints as 30x.
            Console.WriteLine(string.Format(ic, "  wall time {0:F1} s ({1:F0}x real time)", wall.Elapsed.TotalSeconds, host.Time.FrameCount / 60.0 / wall.Elapsed.TotalSeconds));
            Console.WriteLine(string.Format(ic, "  exceptions {0}, errors logged {1}, rules broken {2}", exceptions, errors, ruleBreaks));
            foreach (var f in faults)
            {
                Console.WriteLine("    " + f);
            }

            // Comes last because the lines above still read the host.
            BenchSupport.Cleanup(host, dir);
        }

        return exceptions + errors + ruleBreaks == 0 ? 0 : 1;
    }

    // What a stalled match was doing, for the report.
    private static string State(GameHost host, bool hidden)
    {
        // These lookups may find nothing, depending on the scene the stall happened in. The
        // null-conditional reads below then yield null, which the format prints as an empty field
        // instead of throwing in the middle of the report.
        var clock = host.GetInstance<Gridiron.Game.Match.TimeManager>();
        var game = host.GetInstance<Gridiron.Game.Match.GameManager>();
        var house = host.Services.Get<IAdvertisingSdk>() as HouseAdvertising;
        return string.Format(
            BenchSupport.Ic,
            "window hidden {0}; clock {1} running {2} countdown {3}; time-up shown {4}; card showing {5}, ready {6}, loads asked {7}, shown {8}",
            hidden,
            clock?.totalTime,
            clock?.timerIsRunning,
            clock?.countdownIsRunning,
            game?.timeEndCanvas?.ActiveSelf,
            house?.IsShowing,
            house?.IsInterstitialReady(Gridiron.Game.Services.AdManager.instance?.adUnitId ?? string.Empty),
            house?.LoadRequests,
            house?.ShownCount);
    }

    /// <summary>
    /// Catches every exception type on purpose of counting it. The counter is passed by ref, so the
    /// caller's own total rises, and the message holds the full exception text with its stack
    /// trace.
    /// </summary>
    private static void Guard(List<string> faults, ref int exceptions, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            exceptions++;
            Note(faults, "exception: " + e);
        }
    }

    /// <summary>
    /// All kinds of fault share the one list, so many early errors can crowd out the text of a
    /// later one, though not its count.
    /// </summary>
    private static void Note(List<string> faults, string message)
    {
        if (faults.Count < faultsShown)
        {
            faults.Add(message);
        }
    }

    private static string Memory(int season, double seconds)
    {
        // Forcing a full collection first leaves mostly live objects in the figure, so growth
        // between two samples points to memory being held. The gen-2 count is read afterwards and
        // includes the collections forced here.
        var managed = GC.GetTotalMemory(forceFullCollection: true);
        return string.Format(
            BenchSupport.Ic,
            "after season {0,2}: managed heap {1:F1} MB, working set {2:F1} MB, gen-2 collections {3} ({4:F0} s in)",
            season, managed / 1048576.0, Environment.WorkingSet / 1048576.0, GC.CollectionCount(2), seconds);
    }
}
