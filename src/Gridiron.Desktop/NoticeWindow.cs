using System.Numerics;
using Gridiron.Desktop.Rendering;
using Gridiron.Engine.Logging;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Gridiron.Desktop;

/// <summary>
/// A small window that tells the player why the game will not start (another copy holds the data folder) before it
/// closes, so a copy started from a desktop menu, with no console to read, does not just vanish.
/// </summary>
internal static class NoticeWindow
{
    private const int width = 760;
    private const int height = 280;
    private const float showFor = 20f;
    private static readonly Color background = new(16, 24, 42, 255);
    private static readonly Color accent = new(245, 197, 24, 255);
    private static readonly Color text = new(236, 240, 247, 255);
    private static readonly Color muted = new(143, 163, 191, 255);

    /// <summary>
    /// Shows <paramref name="message"/> under <paramref name="title"/> until the window is closed, a key or a button
    /// is pressed, 20 s pass or, when <paramref name="frames"/> is given, that many frames are drawn; the last frame
    /// is written to <paramref name="screenshot"/> when one is named. Uses the window start-up prepared, or makes one.
    /// </summary>
    public static void Show(string title, string message, string contentDirectory, long? frames, string? screenshot)
    {
        if (!IsWindowReady())
        {
            DesktopWindow.Prepare(width, height);
        }

        SetWindowSize(width, height);
        var monitor = GetCurrentMonitor();
        var origin = GetMonitorPosition(monitor);
        SetWindowPosition((int)origin.X + ((GetMonitorWidth(monitor) - width) / 2), (int)origin.Y + ((GetMonitorHeight(monitor) - height) / 2));
        SetWindowTitle("Gridiron");
        ClearWindowState(ConfigFlags.HiddenWindow);
        using var log = new GameLog(console: true);
        var capture = new ScreenCapture(log);
        using (var fonts = new FontSet(Path.Combine(contentDirectory, "fonts")))
        {
            var lines = Wrap(fonts, message, 26f, width - 80);
            var shown = 0f;
            for (long frame = 1; ; frame++)
            {
                var last = frames is { } n && frame >= n;
                BeginDrawing();
                ClearBackground(background);
                DrawRectangle(0, 0, width, 6, accent);
                fonts.Draw(title, new Vector2(40, 34), 32f, isBold: true, accent);
                for (var i = 0; i < lines.Count; i++)
                {
                    fonts.Draw(lines[i], new Vector2(40, 96 + (i * 34)), 26f, isBold: false, text);
                }

                fonts.Draw("Press any key, or close this window.", new Vector2(40, height - 52), 20f, isBold: false, muted);
                if (last && screenshot is not null)
                {
                    capture.RequestCapture(screenshot);
                }

                capture.CaptureRequested();
                EndDrawing();
                shown += Math.Clamp(GetFrameTime(), 0f, 0.1f);
                if (last || WindowShouldClose() || GetKeyPressed() != 0 || IsMouseButtonPressed(MouseButton.Left) || shown >= showFor)
                {
                    break;
                }
            }
        }

        CloseWindow();
    }

    // Breaks the message into lines that fit the window, at spaces.
    private static List<string> Wrap(FontSet fonts, string message, float size, float room)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in message.Split(' '))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && fonts.Measure(candidate, size, isBold: false).X > room)
            {
                lines.Add(line);
                line = word;
            }
            else
            {
                line = candidate;
            }
        }

        lines.Add(line);
        return lines;
    }
}
