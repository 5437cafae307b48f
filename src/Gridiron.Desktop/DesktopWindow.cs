using System.Diagnostics;
using Gridiron.Desktop.Rendering;
using Gridiron.Desktop.Settings;
using Gridiron.Engine;
using Gridiron.Engine.Rendering;
using Gridiron.Engine.Services;
using Gridiron.Game.Services;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Gridiron.Desktop;

/// <summary>The game in a window: owns every raylib resource, all on the thread that opened the window.</summary>
internal sealed class DesktopWindow : IDisposable
{
    private const float maxFrameTime = 0.1f;
    private readonly FontSet fonts;
    private readonly SceneRenderer scene;
    private readonly UiRenderer ui;
    private readonly RaylibInput input = new();
    private readonly LayoutReport? layout;

    // Start-up is timed from outside (bench/Gridiron.Bench.Startup) by this line on stdout.
    private readonly bool reportFirstFrame = Environment.GetEnvironmentVariable("GRIDIRON_REPORT_FIRST_FRAME") == "1";

    // Frames over which a match's picture fades in from black once its field is painted (a quarter of a second).
    private const int openingFrames = 15;
    private int openingLeft;
    private bool disposed;
    private bool shown = true;
    private bool everFocused;

    private DesktopWindow(GameHost host, FontSet fonts, string contentDirectory)
    {
        Host = host;
        this.fonts = fonts;
        scene = new SceneRenderer(fonts);
        ui = new UiRenderer(fonts, Path.Combine(contentDirectory, "textures"), host.Log);
        Capture = new ScreenCapture(host.Log);
        layout = LayoutReport.FromEnvironment(host.Log);
    }

    public GameHost Host { get; }

    /// <summary>The window's input, read once per frame.</summary>
    public RaylibInput Input => input;

    public ScreenCapture Capture { get; }

    public long FramesDrawn { get; private set; }

    /// <summary>How many meshes, decals and sprites the last frame's 3D scene drew.</summary>
    public FrameCounts SceneCounts => scene.Counts;

    /// <summary>What the last frame's parts took: the game's update, the drawing handed to the GL, and the swap.</summary>
    public FrameTiming LastTiming { get; private set; }

    /// <summary>The 3D camera of the last drawn frame, or null when the scene had none.</summary>
    public ViewProjection? View => scene.View;

    /// <summary>
    /// Makes the window and its GL context, hidden, so start-up can go on reading the content meanwhile (making the
    /// context is slow under a software GL). <see cref="Open"/> shows it; <see cref="Abandon"/> closes it unseen. Call
    /// only after <see cref="DisplayCheck.CanOpenWindow"/> said yes.
    /// </summary>
    public static void Prepare(int width, int height)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.AlwaysRunWindow | ConfigFlags.HiddenWindow;

        // Multisampling only pays off on a GPU; a software framebuffer gains nothing visible and loses frame time.
        if (DisplayCheck.HasDirectRendering())
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        SetConfigFlags(flags);
        // The X window's class is taken from the first title: "Gridiron", as the desktop entry names it; the title then
        // says the version.
        InitWindow(width, height, "Gridiron");
        SetWindowTitle(GameVersion.Title);
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(DesktopSettings.MinWidth, DesktopSettings.MinHeight);
        var refresh = GetMonitorRefreshRate(GetCurrentMonitor());
        SetTargetFPS(refresh >= 60 ? refresh : 60);
    }

    /// <summary>The size of the monitor the window is on, or null before a window is made.</summary>
    public static (int Width, int Height)? MonitorSize()
    {
        if (!IsWindowReady())
        {
            return null;
        }

        var monitor = GetCurrentMonitor();
        return (GetMonitorWidth(monitor), GetMonitorHeight(monitor));
    }

    /// <summary>Closes a window <see cref="Prepare"/> made that will not be shown (start-up stopped).</summary>
    public static void Abandon()
    {
        if (IsWindowReady())
        {
            CloseWindow();
        }
    }

    /// <summary>
    /// Shows the window (made now, or by <see cref="Prepare"/> and then sized to <paramref name="width"/> ×
    /// <paramref name="height"/>, centred as a new window is). Call only after <see cref="DisplayCheck.CanOpenWindow"/>
    /// said yes.
    /// </summary>
    /// <param name="host">The game the window shows.</param>
    /// <param name="width">The window's width in pixels.</param>
    /// <param name="height">The window's height in pixels.</param>
    /// <param name="contentDirectory">The content folder (fonts, textures).</param>
    /// <param name="contentTexts">The content's names with what they belong to (a team's name, the team), so their letters are rasterised from the start and a letter the font lacks is reported naming its owner.</param>
    public static DesktopWindow Open(GameHost host, int width, int height, string contentDirectory, IEnumerable<(string Owner, string Text)>? contentTexts = null)
    {
        if (!IsWindowReady())
        {
            Prepare(width, height);
        }
        else if (GetScreenWidth() != width || GetScreenHeight() != height)
        {
            SetWindowSize(width, height);
            var monitor = GetCurrentMonitor();
            var origin = GetMonitorPosition(monitor);
            SetWindowPosition((int)origin.X + ((GetMonitorWidth(monitor) - width) / 2), (int)origin.Y + ((GetMonitorHeight(monitor) - height) / 2));
        }

        ClearWindowState(ConfigFlags.HiddenWindow);
        SetIcon(Path.Combine(contentDirectory, IconFile), host.Log);
        try
        {
            var window = new DesktopWindow(host, new FontSet(Path.Combine(contentDirectory, "fonts"), host.Log, contentTexts), contentDirectory);
            host.InputSource = window.input;
            host.UI.TextMeasurer = window.fonts;
            if (OperatingSystem.IsLinux() && !window.input.ReadsServerButtons)
            {
                host.Log.Info("The X server's button events cannot be read here: a click shorter than a frame may go unseen.");
            }

            host.Services.Register<IScreenCapture>(window.Capture);
            return window;
        }
        catch
        {
            CloseWindow();
            throw;
        }
    }

    /// <summary>The content's names with what they belong to: each team's name and short name, under the team's name.</summary>
    public static IEnumerable<(string Owner, string Text)> ContentTexts(Gridiron.Game.Scenes.GameContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        return content.Teams.list.SelectMany(t => new[] { (t.name, t.name), (t.name, t.shortName) });
    }

    /// <summary>The window's icon in the content folder (the Linux release's desktop entry shows the same picture).</summary>
    public const string IconFile = "icon.png";

    /// <summary>Drawn over everything else at the end of each frame (the pause menu), or null.</summary>
    public Overlay.IWindowOverlay? Overlay { get; set; }

    /// <summary>Draws the field's markers and rings twice as thick over a dark edge (the player's high-contrast setting).</summary>
    public bool HighContrast
    {
        get => scene.HighContrast;
        set => scene.HighContrast = value;
    }

    /// <summary>The replay; while it is open the window shows it in place of the match and its HUD.</summary>
    public Overlay.ReplayViewer? Replay { get; set; }

    /// <summary>True once the user closed the window (close button, Alt+F4).</summary>
    public static bool CloseRequested => WindowShouldClose();

    /// <summary>Runs the game for one frame and draws it. A hidden or minimised window runs no game time.</summary>
    /// <param name="screenshot">A PNG to write of this frame, or null.</param>
    /// <param name="realDelta">The real time to run the game for, from the desktop shell (which then sends the window's notices itself); null: the frame's own time.</param>
    public void Frame(string? screenshot = null, float? realDelta = null)
    {
        if (realDelta is null)
        {
            NoticeShownOrHidden();
        }

        var start = Stopwatch.GetTimestamp();
        if (!IsWindowMinimized() && !IsWindowHidden())
        {
            Host.RunFrame(realDelta ?? Math.Clamp(GetFrameTime(), 0f, maxFrameTime));
            if (input.TakeFullscreenToggle())
            {
                // Borderless rather than exclusive: it reports the real screen size, so the UI keeps filling it.
                ToggleBorderlessWindowed();
            }
        }

        var updated = Stopwatch.GetTimestamp();
        Draw(screenshot);
        LastTiming = LastTiming with { Update = updated - start };
    }

    /// <summary>
    /// Draws, without running the game, until the scene's field is painted and the picture has faded in: a picture
    /// asked for (the screenshot key, --screenshot, the tests) shows the scene, not the black it opens with.
    /// </summary>
    private void Settle()
    {
        for (var i = 0; i < 1000 && (i == 0 || scene.FieldPending || openingLeft > 0); i++)
        {
            Draw();
        }
    }

    /// <summary>Draws the current state without running the game (the picture taken after the last frame).</summary>
    public void Draw(string? screenshot = null)
    {
        if (screenshot is not null)
        {
            Settle();
        }

        var start = Stopwatch.GetTimestamp();
        int w = GetScreenWidth(), h = GetScreenHeight();
        BeginDrawing();
        if (Replay is { IsOpen: true } replay)
        {
            replay.DrawScene(scene, w, h);
        }
        else
        {
            scene.Draw(Host, w, h);
            if (scene.FieldPending)
            {
                // The match opens in black while its field is painted, then fades in.
                openingLeft = openingFrames;
            }
            else
            {
                ui.Draw(Host);
                for (var i = 0; i < scene.Fades.Count; i++)
                {
                    var f = scene.Fades[i];
                    var opacity = Math.Clamp(f.Opacity, 0f, 1f);
                    if (opacity > 0f)
                    {
                        DrawRectangle(0, 0, w, h, Gfx.WithAlpha(f.Color, opacity));
                    }
                }

                if (openingLeft > 0)
                {
                    DrawRectangle(0, 0, w, h, Gfx.WithAlpha(new Engine.Scene.Color(0, 0, 0), openingLeft / (float)(openingFrames + 1)));
                    openingLeft--;
                }
            }
        }

        Overlay?.Draw(fonts, w, h);
        layout?.Write(Host, ui.Items, fonts, Overlay, w, h, input);
        if (screenshot is not null)
        {
            Capture.RequestCapture(screenshot);
        }

        Capture.CaptureRequested();
        var submitted = Stopwatch.GetTimestamp();
        EndDrawing();
        LastTiming = new FrameTiming(0, submitted - start, Stopwatch.GetTimestamp() - submitted);
        if (FramesDrawn == 0 && reportFirstFrame)
        {
            Console.WriteLine("first frame presented");
        }

        FramesDrawn++;
    }

    // The window manager copies the pixels, so the image goes once the icon is set. A missing picture leaves the
    // window manager's own icon.
    private static void SetIcon(string path, Engine.Logging.GameLog log)
    {
        var icon = File.Exists(path) ? LoadImage(path) : default;
        if (icon.Width == 0)
        {
            log.Warning($"The window's icon {path} could not be read; the window keeps the system's icon.");
            return;
        }

        ImageFormat(ref icon, PixelFormat.UncompressedR8G8B8A8);
        SetWindowIcon(icon);
        UnloadImage(icon);
    }

    // The social service passes the window's hide (minimised, or focus gone to another window) and show on to the
    // game. Focus counts only once the window has had it, so a slow window manager at start-up is no "hide".
    private void NoticeShownOrHidden()
    {
        var focused = IsWindowFocused();
        everFocused |= focused;
        var now = !IsWindowMinimized() && !IsWindowHidden() && (focused || !everFocused);
        if (now == shown)
        {
            return;
        }

        shown = now;
        (Host.Services.Get<ISocialSdk>() as WindowSocial)?.NotifyWindowShown(now);
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;

        // GPU resources go before the window: freeing them after it closes crashes the process.
        ui.Dispose();
        scene.Dispose();
        fonts.Dispose();
        input.Dispose();
        CloseWindow();
    }
}

/// <summary>One frame's parts in <see cref="Stopwatch"/> ticks; a software GL does most of its rasterising in the swap.</summary>
/// <param name="Update">The game's update (none when only the picture was drawn).</param>
/// <param name="Submit">The scene, the UI and the overlays handed to the GL, up to the swap.</param>
/// <param name="Swap">The swap: the GL finishes the picture and presents it.</param>
internal readonly record struct FrameTiming(long Update, long Submit, long Swap)
{
    public long Whole => Update + Submit + Swap;
}
