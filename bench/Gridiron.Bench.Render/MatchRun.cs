using System.Diagnostics;
using Gridiron.Desktop;
using Gridiron.Desktop.Rendering;
using Gridiron.Engine;
using Gridiron.Engine.Services;
using Gridiron.Game.Match;
using Gridiron.Game.Possession;
using Gridiron.Game.Scenes;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Gridiron.Bench.Render;

/// <summary>
/// One window, two loops taking turns frame by frame: the real match scene through the real renderer, and a bare
/// raylib loop repeating exactly the 3D calls that frame made (same meshes, material, shader, field quad, decals and
/// sprites), with nothing else. Each frame is timed from its top to just before the buffer swap.
/// </summary>
internal static class MatchRun
{
    private const float frameTime = 1f / 60f;
    private const int maxStartFrames = 900;

    /// <summary>The first seed whose opening play is the user's attack (the match picks the side at random).</summary>
    public static int FindAttackingSeed()
    {
        var content = GameSetup.LoadContent(GameSetup.DefaultContentDirectory);
        for (var seed = 1; seed < 200; seed++)
        {
            using var data = new TempFolder();
            using var host = new GameHost(new GameHostOptions { Seed = seed, DataDirectory = data.Path, RethrowExceptions = true });
            GameSetup.RegisterScenes(host, content);
            host.LoadSceneNow(GameSetup.MatchScene);
            var attacking = SideManager.instance?.currentSide == SideManager.Offence;
            host.Quit();
            if (attacking)
            {
                return seed;
            }
        }

        throw new InvalidOperationException("No seed below 200 opens with the user's attack.");
    }

    public static Report Run(BenchOptions options, int seed)
    {
        var content = GameSetup.LoadContent(GameSetup.DefaultContentDirectory);
        using var data = new TempFolder();
        using var host = new GameHost(new GameHostOptions { Seed = seed, DataDirectory = data.Path, RethrowExceptions = true });
        GameSetup.RegisterScenes(host, content);

        // As the game's window under Xvfb: no multisampling, no vsync, and no frame cap so only our work is timed.
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.AlwaysRunWindow);
        InitWindow(options.Width, options.Height, "Gridiron render benchmark");
        SetExitKey(KeyboardKey.Null);
        SetTargetFPS(0);
        var report = new Report(options.Frames);
        try
        {
            using var fonts = new FontSet(Path.Combine(GameSetup.DefaultContentDirectory, "fonts"));
            using var scene = new SceneRenderer(fonts);
            using var ui = new UiRenderer(fonts, Path.Combine(GameSetup.DefaultContentDirectory, "textures"), host.Log);
            var capture = new ScreenCapture(host.Log);
            host.Services.Register<IScreenCapture>(capture);
            host.InputSource = new Steering();
            host.LoadSceneNow(GameSetup.MatchScene);
            var game = new GameFrame(host, scene, ui, capture);

            // The countdown, then the ball handed out: the play is on.
            var started = 0;
            while (!Holding() && started < maxStartFrames)
            {
                game.Run();
                started++;
            }

            if (!Holding())
            {
                throw new InvalidOperationException($"The play did not start within {maxStartFrames} frames.");
            }

            report.StartFrames = started;
            var trace = new DrawTrace();
            trace.Draws.Capacity = 8192;
            scene.Trace = trace;
            var bare = new BareFrame(options.Width, options.Height);
            if (options.Breakdown)
            {
                bare.Breakdown = [];
                report.Breakdown = bare.Breakdown;
            }

            for (var i = 0; i < options.Warmup; i++)
            {
                trace.Clear();
                game.Run();
                bare.Run(trace);
            }

            bare.Breakdown?.Clear();

            GC.Collect();
            GC.WaitForPendingFinalizers();
            var gcBefore = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
            for (var i = 0; i < options.Frames; i++)
            {
                trace.Clear();
                var g = game.Run(i == 0 ? options.Picture : null);
                var b = bare.Run(trace);
                report.Add(g, b, scene.Counts, Holding());
            }

            report.Collections = (GC.CollectionCount(0) - gcBefore.Item1, GC.CollectionCount(1) - gcBefore.Item2,
                GC.CollectionCount(2) - gcBefore.Item3);
            scene.Trace = null;
            host.Quit();
        }
        finally
        {
            CloseWindow();
        }

        return report;
    }

    /// <summary>True while a player carries the ball: a play is on.</summary>
    internal static bool Holding() => CarrierManager.instance?.GetCurrentCarrier() is { } c && c.IsCarryingBall();

    /// <summary>The game's own frame, in the order the desktop window makes it.</summary>
    private sealed class GameFrame(GameHost host, SceneRenderer scene, UiRenderer ui, ScreenCapture capture)
    {
        /// <summary>Runs a frame; with a file name, the picture as drawn before the swap is also saved there.</summary>
        public GameSample Run(string? picture = null)
        {
            var a0 = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            host.RunFrame(frameTime);
            var t1 = Stopwatch.GetTimestamp();
            var a1 = GC.GetAllocatedBytesForCurrentThread();
            int w = GetScreenWidth(), h = GetScreenHeight();
            BeginDrawing();
            scene.Draw(host, w, h);
            var a15 = GC.GetAllocatedBytesForCurrentThread();
            var t15 = Stopwatch.GetTimestamp();
            ui.Draw(host);
            for (var i = 0; i < scene.Fades.Count; i++)
            {
                var f = scene.Fades[i];
                var opacity = Math.Clamp(f.Opacity, 0f, 1f);
                if (opacity > 0f)
                {
                    DrawRectangle(0, 0, w, h, Gfx.WithAlpha(f.Color, opacity));
                }
            }

            capture.CaptureRequested();
            var a2 = GC.GetAllocatedBytesForCurrentThread();
            var t2 = Stopwatch.GetTimestamp();
            EndDrawing();
            var t3 = Stopwatch.GetTimestamp();
            if (picture is not null)
            {
                // Read back after the timed span: the swapped-in front buffer shows the frame just drawn.
                var image = LoadImageFromScreen();
                ExportImage(image, picture);
                UnloadImage(image);
            }

            return new GameSample(t1 - t0, t2 - t1, t15 - t1, t3 - t0, a1 - a0, a15 - a1, a2 - a15);
        }
    }

    /// <summary>A bare raylib frame making the traced 3D calls again: no scene, no game, no UI.</summary>
    private sealed class BareFrame(int width, int height)
    {
        /// <summary>When set, the time of every replayed call is added up by kind and mesh (vertex count).</summary>
        public Dictionary<(TracedKind Kind, int Vertices), (long Ticks, long Calls)>? Breakdown { get; set; }

        public BareSample Run(DrawTrace trace)
        {
            var t0 = Stopwatch.GetTimestamp();
            BeginDrawing();
            ClearBackground(trace.Horizon);
            DrawRectangleGradientV(0, 0, width, height, trace.SkyTop, trace.Horizon);
            var camera = trace.Camera;
            Gfx.BeginGameView(trace.View);
            var draws = trace.Draws;
            for (var i = 0; i < draws.Count; i++)
            {
                var d = draws[i];
                var c0 = Breakdown is null ? 0 : Stopwatch.GetTimestamp();
                switch (d.Kind)
                {
                    case TracedKind.Mesh:
                        Replay(d);
                        break;
                    case TracedKind.FlatMesh:
                        Rlgl.DisableDepthMask();
                        Replay(d);
                        Rlgl.EnableDepthMask();
                        break;
                    case TracedKind.BeginNoDepth:
                        Rlgl.DrawRenderBatchActive();
                        Rlgl.DisableDepthMask();
                        break;
                    case TracedKind.EndNoDepth:
                        Rlgl.DrawRenderBatchActive();
                        Rlgl.EnableDepthMask();
                        break;
                    case TracedKind.Shadow:
                        Flat(d);
                        DrawCircleGradient(0, 0, d.Radius, d.Color, new Color(0, 0, 0, 0));
                        Rlgl.PopMatrix();
                        break;
                    case TracedKind.Ring:
                        // The marker shapes are raylib calls only: the same rings, dashes and teeth as the game's.
                        Flat(d);
                        MarkerShapes.Ring(d.Pattern, d.Inner, d.Radius, d.Start, d.End, d.Segments, d.Color);
                        Rlgl.PopMatrix();
                        break;
                    case TracedKind.Diamond:
                        Flat(d);
                        MarkerShapes.Diamond(d.Radius, d.Inner, d.Color);
                        Rlgl.PopMatrix();
                        break;
                    case TracedKind.Sector:
                        Flat(d);
                        DrawCircleSector(System.Numerics.Vector2.Zero, d.Radius, d.Start, d.End, d.Segments, d.Color);
                        Rlgl.PopMatrix();
                        break;
                    case TracedKind.Billboard:
                        DrawBillboard(camera, d.Texture, d.At, d.Radius, d.Color);
                        break;
                    default:
                        break;
                }

                if (Breakdown is { } b)
                {
                    var key = (d.Kind, d.Mesh.VertexCount);
                    var (ticks, calls) = b.GetValueOrDefault(key);
                    b[key] = (ticks + Stopwatch.GetTimestamp() - c0, calls + 1);
                }
            }

            Gfx.EndGameView();
            var t1 = Stopwatch.GetTimestamp();
            EndDrawing();
            var t2 = Stopwatch.GetTimestamp();
            return new BareSample(t1 - t0, t2 - t0);
        }

        private static unsafe void Replay(in TracedDraw d)
        {
            d.Material.Maps[(int)MaterialMapIndex.Diffuse].Color = d.Color;
            DrawMesh(d.Mesh, d.Material, d.RaylibMatrix);
        }

        private static void Flat(in TracedDraw d)
        {
            Rlgl.PushMatrix();
            Rlgl.Translatef(d.At.X, d.At.Y, d.At.Z);
            if (d.Yaw != 0f)
            {
                Rlgl.Rotatef(d.Yaw, 0, 1, 0);
            }

            Rlgl.Rotatef(90, 1, 0, 0);
            Rlgl.Translatef(0, 0, 1);
        }
    }
}

/// <summary>One game frame: update, draw submission (all, 3D scene), whole frame (ticks); bytes allocated in update, 3D scene and UI.</summary>
internal readonly record struct GameSample(long Update, long Draw, long SceneDraw, long Whole, long UpdateBytes, long SceneBytes, long UiBytes)
{
    public long DrawBytes => SceneBytes + UiBytes;

    public long BeforeSwap => Update + Draw;
}

/// <summary>One bare frame: submission up to the swap and the whole frame (ticks).</summary>
internal readonly record struct BareSample(long BeforeSwap, long Whole);
