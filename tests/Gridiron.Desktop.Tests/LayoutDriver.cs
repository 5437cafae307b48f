using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Gridiron.Desktop.Rendering;
using Gridiron.Engine.UI;

namespace Gridiron.Desktop.Tests;

/// <summary>Runs where a virtual display of the test's own can be started and xdotool and imagemagick can drive it.</summary>
public sealed class OwnDisplayFactAttribute : FactAttribute
{
    public OwnDisplayFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "needs X11";
        }
        else if (OwnDisplay.Find("Xvfb") is null || OwnDisplay.Find("xdotool") is null || OwnDisplay.Find("import") is null)
        {
            Skip = "no Xvfb, xdotool or import on PATH";
        }
    }
}

/// <summary>A virtual X display of the test's own, big enough for a 1920×1080 window and a 720×1280 one.</summary>
internal sealed class OwnDisplay : IDisposable
{
    private readonly Process server;

    /// <summary>The screen's width in pixels (what a fullscreen window fills).</summary>
    public int Width { get; }

    /// <summary>The screen's height in pixels.</summary>
    public int Height { get; }

    public OwnDisplay(int width = 1920, int height = 1280)
    {
        Width = width;
        Height = height;
        var number = 120;
        while (File.Exists($"/tmp/.X11-unix/X{number}") || File.Exists($"/tmp/.X{number}-lock"))
        {
            number++;
        }

        Name = $":{number}";
        var psi = new ProcessStartInfo(Find("Xvfb")!) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { Name, "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "-noreset" })
        {
            psi.ArgumentList.Add(a);
        }

        server = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb did not start");
        server.BeginErrorReadLine();
        server.BeginOutputReadLine();
        var clock = Stopwatch.StartNew();
        while (!File.Exists($"/tmp/.X11-unix/X{number}"))
        {
            if (server.HasExited || clock.Elapsed > TimeSpan.FromSeconds(10))
            {
                throw new InvalidOperationException($"Xvfb {Name} did not come up");
            }

            Thread.Sleep(20);
        }
    }

    /// <summary>The display's name, e.g. ":120".</summary>
    public string Name { get; }

    public static string? Find(string name) => Tools.Find(name);

    /// <summary>Runs a tool (xdotool, import) on this display and returns what it printed.</summary>
    public string Run(string tool, params string[] args) =>
        Tools.Run(Find(tool) ?? throw new InvalidOperationException($"no {tool}"), Name, args);

    public void Dispose()
    {
        try
        {
            if (!server.HasExited)
            {
                server.Kill();
                server.WaitForExit(5_000);
            }
        }
        catch (InvalidOperationException)
        {
        }

        server.Dispose();
    }
}

/// <summary>One control or text of the game's layout report, in window pixels.</summary>
internal sealed record LaidOut(string Name, string? Text, UIRect Rect, UIRect Ink, float Size, bool Interactable);

/// <summary>What the game's layout report said at one moment.</summary>
internal sealed record Layout(
    int Scene, int Width, int Height, bool Paused, string? Focus, float PointerX, float PointerY, bool ServerButtons,
    int ClicksFilledIn, IReadOnlyList<LaidOut> Buttons, IReadOnlyList<LaidOut> Texts, IReadOnlyList<LaidOut> Overlay,
    string? OverlayTitle = null, string? OverlayCaption = null)
{
    public UIRect Window => new(0, 0, Width, Height);

    public LaidOut? Button(string name) => Buttons.FirstOrDefault(b => b.Name == name);

    public LaidOut? Text(string name) => Texts.FirstOrDefault(t => t.Name == name);

    public static Layout Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var r = doc.RootElement;
        return new Layout(
            r.GetProperty("scene").GetInt32(), r.GetProperty("width").GetInt32(), r.GetProperty("height").GetInt32(),
            r.GetProperty("paused").GetBoolean(), r.GetProperty("focus").GetString(),
            r.GetProperty("pointerX").GetSingle(), r.GetProperty("pointerY").GetSingle(),
            r.GetProperty("serverButtons").GetBoolean(), r.GetProperty("clicksFilledIn").GetInt32(),
            List(r, "buttons"), List(r, "texts"), List(r, "overlay"),
            r.TryGetProperty("overlayTitle", out var title) ? title.GetString() : null,
            r.TryGetProperty("overlayCaption", out var caption) ? caption.GetString() : null);
    }

    private static List<LaidOut> List(JsonElement root, string name)
    {
        var list = new List<LaidOut>();
        if (!root.TryGetProperty(name, out var items))
        {
            return list;
        }

        foreach (var e in items.EnumerateArray())
        {
            var rect = Rect(e.GetProperty("rect"));
            list.Add(new LaidOut(
                e.GetProperty("name").GetString()!,
                e.TryGetProperty("text", out var t) ? t.GetString() : null,
                rect,
                e.TryGetProperty("ink", out var ink) ? Rect(ink) : rect,
                e.TryGetProperty("size", out var s) ? s.GetSingle() : 0f,
                !e.TryGetProperty("interactable", out var i) || i.GetBoolean()));
        }

        return list;
    }

    private static UIRect Rect(JsonElement e) =>
        new(e.GetProperty("x").GetSingle(), e.GetProperty("y").GetSingle(), e.GetProperty("width").GetSingle(), e.GetProperty("height").GetSingle());
}

/// <summary>
/// The built game on a display of the test's own, writing its layout report: the test waits on what the game says
/// it shows, never on a fixed time, and drives it with xdotool as a player would.
/// </summary>
internal sealed class LaidOutGame : IDisposable
{
    private readonly OwnDisplay display;
    private readonly GameProcess process;
    private readonly string layoutFile;

    public LaidOutGame(OwnDisplay display, string dataDirectory, int seed, int width, int height)
    {
        this.display = display;
        layoutFile = Path.Combine(dataDirectory, "layout.json");
        process = new GameProcess(
            dataDirectory, seed, width, height,
            new Dictionary<string, string> { ["DISPLAY"] = display.Name, [LayoutReport.Variable] = layoutFile });
        try
        {
            Window = display.Run("xdotool", "search", "--sync", "--pid", process.Id.ToString(CultureInfo.InvariantCulture))
                .Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();

            // At the screen's corner, so a window as big as the screen is wholly on it.
            display.Run("xdotool", "windowmove", Window, "0", "0");
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public string DataDirectory => process.DataDirectory;

    public string Window { get; }

    public bool HasExited => process.HasExited;

    public string Output => process.Output;

    public string LogFile => process.LogFile;

    /// <summary>Polls the layout report until the test holds; fails naming what it waited for.</summary>
    public Layout WaitFor(Func<Layout, bool> test, string what, double seconds = 15)
    {
        var clock = Stopwatch.StartNew();
        Layout? last = null;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (process.HasExited)
            {
                throw new Xunit.Sdk.XunitException($"the game exited ({process.ExitCode}) while waiting for {what}\n{Output}");
            }

            if (File.Exists(layoutFile))
            {
                try
                {
                    last = Layout.Parse(File.ReadAllText(layoutFile));
                    if (test(last))
                    {
                        return last;
                    }
                }
                catch (IOException)
                {
                }
            }

            Thread.Sleep(15);
        }

        throw new Xunit.Sdk.XunitException($"timed out after {seconds:F0} s waiting for {what}; last layout: {last}\n{Output}");
    }

    /// <summary>Waits for the log to hold <paramref name="count"/> lines with the text.</summary>
    public void WaitForLog(string text, int count, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (Tools.CountOf(LogFile, text) >= count)
            {
                return;
            }

            Thread.Sleep(15);
        }

        throw new Xunit.Sdk.XunitException($"the log has {Tools.CountOf(LogFile, text)} of {count} lines \"{text}\" after {seconds:F0} s\n{LogFile}");
    }

    /// <summary>Resizes the window as a player dragging its edge would, and waits for the game to lay out for it.</summary>
    public Layout Resize(int width, int height, Func<Layout, bool> ready, string what)
    {
        display.Run("xdotool", "windowsize", Window, I(width), I(height));
        return WaitFor(l => l.Width == width && l.Height == height && ready(l), $"{what} at {width}x{height}");
    }

    /// <summary>Moves the pointer onto a window point and clicks with no gap between press and release.</summary>
    public void ZeroGapClick(float x, float y)
    {
        var (px, py) = ((int)MathF.Round(x), (int)MathF.Round(y));
        display.Run("xdotool", "mousemove", "--window", Window, I(px), I(py));
        WaitFor(l => Math.Abs(l.PointerX - px) <= 1 && Math.Abs(l.PointerY - py) <= 1, $"the pointer at {px},{py}", 5);
        display.Run("xdotool", "click", "1");
    }

    /// <summary>Presses a key for 10 ms, shorter than a frame.</summary>
    public void Tap(string keysym)
    {
        display.Run("xdotool", "keydown", keysym);
        Thread.Sleep(10);
        display.Run("xdotool", "keyup", keysym);
    }

    /// <summary>The window as it is on the screen, as a PNG.</summary>
    public void Screenshot(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        display.Run("import", "-window", Window, path);
    }

    public bool WaitForExit(double seconds) => process.WaitForExit(TimeSpan.FromSeconds(seconds));

    public void Dispose() => process.Dispose();

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);
}
