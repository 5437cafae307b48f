using System.Diagnostics;
using System.Runtime.InteropServices;
using Gridiron.Desktop;
using Gridiron.Engine;
using Gridiron.Game.Autoplay;
using Gridiron.Game.Scenes;
using static Raylib_cs.Raylib;

namespace Gridiron.Bench.Render;

/// <summary>
/// A whole match as the game plays it with <c>--autoplay</c>, in the game's own window (<see cref="DesktopWindow"/>:
/// the scene, the UI and the overlays), every frame timed whole: the update, the drawing handed to the GL and the swap.
/// </summary>
/// <remarks>
/// The frame cap is lifted so each frame's own cost shows, and every frame runs 1/60 s of game time, so two runs
/// (or two builds) play the same match frame for frame and their pictures can be compared.
/// </remarks>
internal static partial class WindowMatch
{
    private const float frameTime = 1f / 60f;
    private const long maxFrames = 60L * 60 * 30;

    public static WindowReport Run(BenchOptions options, int seed)
    {
        var content = GameSetup.LoadContent(GameSetup.DefaultContentDirectory);
        using var data = new TempFolder();
        var report = new WindowReport();
        using var host = new GameHost(new GameHostOptions { Seed = seed, DataDirectory = data.Path, RethrowExceptions = true });
        GameSetup.RegisterScenes(host, content, new MatchTuning { FirstSide = options.FirstSide });
        var bot = new AutoplayBot(host, content.Scores);
        using var window = DesktopWindow.Open(host, options.Width, options.Height, GameSetup.DefaultContentDirectory, DesktopWindow.ContentTexts(content));

        // The game caps the frame rate at the monitor's; lifted here, a frame takes what its work takes.
        SetTargetFPS(0);
        report.Renderer = GlRenderer();
        host.InputSource = bot;
        host.Input.ScreenSize = new System.Numerics.Vector2(options.Width, options.Height);
        host.LoadSceneNow(GameSetup.MenuScene);
        var shots = new Queue<long>(options.ShotFrames.Order());
        var process = Process.GetCurrentProcess();
        var cpu0 = process.TotalProcessorTime;
        var wall0 = Stopwatch.GetTimestamp();
        var moments = new Moments();
        for (long frame = 0; bot.MatchesPlayed < 1 && frame < (options.MatchFrames ?? maxFrames); frame++)
        {
            string? shot = null;
            if (options.Shots is { } dir && shots.TryPeek(out var at) && at == frame)
            {
                shots.Dequeue();
                shot = Path.Combine(dir, $"frame-{frame:00000}.png");
            }

            var collections = GC.CollectionCount(0);
            window.Frame(shot, frameTime);

            // A frame that saved a picture is left out of the times: writing the PNG is not the game's.
            var moment = moments.After(host);
            if (shot is null)
            {
                report.Add(window.LastTiming, host.ActiveScene == GameSetup.MatchScene, MatchRun.Holding(), GC.CollectionCount(0) != collections,
                    window.SceneCounts, moment);
            }
        }

        process.Refresh();
        report.ProcessorTime = process.TotalProcessorTime - cpu0;
        report.WallTime = Stopwatch.GetElapsedTime(wall0);
        report.MatchesPlayed = bot.MatchesPlayed;
        host.Quit();
        return report;
    }

    /// <summary>
    /// Which moment of the match a frame belongs to: the match's start (from the frame that builds the match scene,
    /// the one after PLAY, to its first "GO!"), a side change (from the frame the sides swap and the next play is
    /// lined up to its "GO!"), or the rest.
    /// </summary>
    private sealed class Moments
    {
        private int lastScene = -1;
        private string? lastSide;
        private Moment open = Moment.Steady;
        private int count;

        public (Moment Kind, int Index) After(GameHost host)
        {
            var inMatch = host.ActiveScene == GameSetup.MatchScene;
            var side = inMatch ? Gridiron.Game.Match.SideManager.instance?.currentSide : null;
            if (inMatch && lastScene != GameSetup.MatchScene)
            {
                open = Moment.Start;
                count++;
            }
            else if (inMatch && side is not null && lastSide is not null && side != lastSide)
            {
                open = Moment.SideChange;
                count++;
            }

            var kind = open;
            if (inMatch && Gridiron.Game.Match.TimeManager.instance is { timerIsRunning: true })
            {
                open = Moment.Steady;
            }

            lastScene = host.ActiveScene;
            lastSide = side;
            return (kind, count);
        }
    }

    // The GL's own name for itself (llvmpipe, softpipe or a GPU's), read from the context the window made current.
    private static string GlRenderer()
    {
        try
        {
            return Marshal.PtrToStringUTF8(glGetString(glRenderer)) ?? "unknown";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "unknown";
        }
    }

    private const uint glRenderer = 0x1F01;

    [LibraryImport("libGL.so.1")]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The native entry point's name.")]
    private static partial IntPtr glGetString(uint name);
}
