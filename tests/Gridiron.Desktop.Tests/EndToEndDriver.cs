using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Gridiron.Desktop.Tests;

/// <summary>
/// Runs only where the built game's window can open on this process's display and xdotool can drive it; skips
/// otherwise (no DISPLAY, no OpenGL on it, or no xdotool).
/// </summary>
public sealed class EndToEndFactAttribute : FactAttribute
{
    public EndToEndFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "no display (DISPLAY unset)";
        }
        else if (!DisplayCheck.CanOpenWindow(out var why))
        {
            Skip = $"no display ({why})";
        }
        else if (Xdo.Path is null)
        {
            Skip = "no xdotool on PATH";
        }
    }
}

/// <summary>One grabbed frame of the game's window, as RGB bytes.</summary>
internal sealed class Frame
{
    private readonly byte[] rgb;

    public Frame(int width, int height, byte[] rgb)
    {
        Width = width;
        Height = height;
        this.rgb = rgb;
    }

    public int Width { get; }

    public int Height { get; }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            var i = ((y * Width) + x) * 3;
            return (rgb[i], rgb[i + 1], rgb[i + 2]);
        }
    }

    /// <summary>Counts pixels inside the rectangle (clipped to the frame) that satisfy the test.</summary>
    public int Count(int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B), bool> test)
    {
        var n = 0;
        for (var y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
        {
            for (var x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                n += test(this[x, y]) ? 1 : 0;
            }
        }

        return n;
    }

    /// <summary>Pixels whose colour differs from the other frame's by more than a few steps in any channel.</summary>
    public int Differences(Frame other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other.Width != Width || other.Height != Height)
        {
            return Width * Height;
        }

        var n = 0;
        for (var i = 0; i < rgb.Length; i += 3)
        {
            if (Math.Abs(rgb[i] - other.rgb[i]) > 6 || Math.Abs(rgb[i + 1] - other.rgb[i + 1]) > 6 || Math.Abs(rgb[i + 2] - other.rgb[i + 2]) > 6)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>Mean brightness of the whole frame, 0 to 255.</summary>
    public double MeanBrightness()
    {
        double sum = 0;
        foreach (var v in rgb)
        {
            sum += v;
        }

        return sum / rgb.Length;
    }

    /// <summary>Mean brightness of each column over the rows y0..y1.</summary>
    public double[] ColumnBrightness(int y0, int y1)
    {
        var result = new double[Width];
        for (var x = 0; x < Width; x++)
        {
            double sum = 0;
            for (var y = y0; y < y1; y++)
            {
                var (r, g, b) = this[x, y];
                sum += r + g + b;
            }

            result[x] = sum / (3.0 * (y1 - y0));
        }

        return result;
    }

    /// <summary>Keeps the frame among the window tests' pictures and says where in the test's output.</summary>
    public void Keep(string name, Xunit.Abstractions.ITestOutputHelper output)
    {
        var path = Path.Combine(Tools.PictureFolder("e2e-pictures"), name + ".png");
        Save(path);
        output.WriteLine($"{name}: {path}");
    }

    /// <summary>Writes the frame as a PNG (through a BMP raylib can read; decoding and encoding need no window).</summary>
    public void Save(string pngPath)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(pngPath)!);
        var bmp = Path.ChangeExtension(pngPath, ".bmp");
        var rowBytes = ((Width * 3) + 3) & ~3;
        using (var f = new BinaryWriter(File.Create(bmp)))
        {
            f.Write((byte)'B');
            f.Write((byte)'M');
            f.Write(54 + (rowBytes * Height));
            f.Write(0);
            f.Write(54);
            f.Write(40);
            f.Write(Width);
            f.Write(-Height);
            f.Write((short)1);
            f.Write((short)24);
            f.Write(0);
            f.Write(rowBytes * Height);
            f.Write(2835);
            f.Write(2835);
            f.Write(0);
            f.Write(0);
            var row = new byte[rowBytes];
            for (var y = 0; y < Height; y++)
            {
                for (var x = 0; x < Width; x++)
                {
                    var (r, g, b) = this[x, y];
                    row[(x * 3) + 0] = b;
                    row[(x * 3) + 1] = g;
                    row[(x * 3) + 2] = r;
                }

                f.Write(row);
            }
        }

        var image = Raylib.LoadImage(bmp);
        try
        {
            Raylib.ExportImage(image, pngPath);
        }
        finally
        {
            Raylib.UnloadImage(image);
            File.Delete(bmp);
        }
    }
}

/// <summary>Grabs the X screen's pixels (the test sees exactly what the window shows, at any moment).</summary>
internal sealed class ScreenGrabber : IDisposable
{
    private const int zPixmap = 2;
    private readonly IntPtr display;

    public ScreenGrabber()
    {
        display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero)
        {
            throw new InvalidOperationException("cannot open the X display to grab the screen");
        }
    }

    /// <summary>The window's area of the screen, clipped to the screen.</summary>
    public Frame Grab(int x, int y, int width, int height)
    {
        var screenW = XDisplayWidth(display, 0);
        var screenH = XDisplayHeight(display, 0);
        x = Math.Clamp(x, 0, screenW - 1);
        y = Math.Clamp(y, 0, screenH - 1);
        width = Math.Min(width, screenW - x);
        height = Math.Min(height, screenH - y);
        var image = XGetImage(display, XDefaultRootWindow(display), x, y, (uint)width, (uint)height, ~(nuint)0, zPixmap);
        if (image == IntPtr.Zero)
        {
            throw new InvalidOperationException("XGetImage returned nothing");
        }

        try
        {
            // XImage on 64-bit Linux: data at 16, bytes_per_line at 44, bits_per_pixel at 48.
            var data = Marshal.ReadIntPtr(image, 16);
            var stride = Marshal.ReadInt32(image, 44);
            var bpp = Marshal.ReadInt32(image, 48);
            if (bpp != 32)
            {
                throw new InvalidOperationException($"the screen has {bpp} bits per pixel; the grabber reads 32 (a 24-bit Xvfb screen)");
            }

            var row = new byte[stride];
            var rgb = new byte[width * height * 3];
            for (var r = 0; r < height; r++)
            {
                Marshal.Copy(data + (r * stride), row, 0, stride);
                for (var c = 0; c < width; c++)
                {
                    // Little-endian BGRX.
                    var o = ((r * width) + c) * 3;
                    rgb[o] = row[(c * 4) + 2];
                    rgb[o + 1] = row[(c * 4) + 1];
                    rgb[o + 2] = row[c * 4];
                }
            }

            return new Frame(width, height, rgb);
        }
        finally
        {
            _ = XDestroyImage(image);
        }
    }

    public void Dispose() => _ = XCloseDisplay(display);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern nuint XDefaultRootWindow(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XDisplayWidth(IntPtr display, int screen);

    [DllImport("libX11.so.6")]
    private static extern int XDisplayHeight(IntPtr display, int screen);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XGetImage(IntPtr display, nuint drawable, int x, int y, uint width, uint height, nuint planeMask, int format);

    [DllImport("libX11.so.6")]
    private static extern int XDestroyImage(IntPtr image);
}

/// <summary>Runs xdotool.</summary>
internal static class Xdo
{
    public static string? Path { get; } = Tools.Find("xdotool");

    public static string Run(params string[] args) =>
        Tools.Run(Path ?? throw new InvalidOperationException("no xdotool"), null, args);
}

/// <summary>
/// The built game in its own window on this display, driven like a player drives it: pointer and keys through
/// xdotool, a press and its release at least a frame apart (held clicks; WindowLayoutTests sends zero-gap ones). Every
/// step waits for the game itself to show it took the step, through the state file the game keeps when asked.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    private static readonly TimeSpan stepLimit = TimeSpan.FromSeconds(10);
    private readonly GameProcess process;
    private readonly ScreenGrabber grabber = new();
    private readonly string window;
    private readonly int left;
    private readonly int top;

    /// <summary>Starts the game in a fresh data folder and waits for its window.</summary>
    /// <param name="dataDirectory">The game's data folder; its state file and screenshots go there too.</param>
    /// <param name="seed">The seed of the game's random source.</param>
    /// <param name="width">The window's width in pixels.</param>
    /// <param name="height">The window's height in pixels.</param>
    /// <param name="firstSide">attack or defence: the side every match opens with.</param>
    public GameWindow(string dataDirectory, int seed, int width, int height, string firstSide)
    {
        StatePath = Path.Combine(dataDirectory, "state.txt");
        Width = width;
        Height = height;
        process = new GameProcess(
            dataDirectory, seed, width, height, new Dictionary<string, string> { ["GRIDIRON_STATE_FILE"] = StatePath },
            "--first-side", firstSide);

        try
        {
            window = Xdo.Run("search", "--sync", "--pid", process.Id.ToString(CultureInfo.InvariantCulture)).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
            var geometry = Xdo.Run("getwindowgeometry", "--shell", window);
            left = ShellValue(geometry, "X");
            top = ShellValue(geometry, "Y");
            _ = Xdo.Run("mousemove", "--window", window, (width / 2).ToString(CultureInfo.InvariantCulture), (height / 2).ToString(CultureInfo.InvariantCulture));
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public string DataDirectory => process.DataDirectory;

    /// <summary>The file the game writes its state to after every drawn frame.</summary>
    public string StatePath { get; }

    public int Width { get; }

    public int Height { get; }

    public bool HasExited => process.HasExited;

    /// <summary>What the game printed so far (its log goes to the console too).</summary>
    public string Output => process.Output;

    /// <summary>The game's log file in its data folder, as written so far.</summary>
    public string LogFile => process.LogFile;

    public Frame Grab() => grabber.Grab(left, top, Width, Height);

    /// <summary>The game's state after its last drawn frame (none before its first).</summary>
    public GameState? State => GameState.Read(StatePath);

    /// <summary>Moves the pointer to a window point and waits until the game has read it there.</summary>
    public void MoveTo(float x, float y)
    {
        int px = (int)MathF.Round(x), py = (int)MathF.Round(y);
        Xdo.Run("mousemove", "--window", window, px.ToString(CultureInfo.InvariantCulture), py.ToString(CultureInfo.InvariantCulture));
        WaitForState(s => Math.Abs(s.Pointer.X - px) <= 1 && Math.Abs(s.Pointer.Y - py) <= 1, stepLimit, $"the pointer at {px},{py}");
    }

    /// <summary>Presses the left button and waits until the game has read it held.</summary>
    public void PointerDown()
    {
        Xdo.Run("mousedown", "1");
        WaitForState(s => s.PointerHeld, stepLimit, "the button held");
    }

    /// <summary>Lets the left button go and waits until the game has read it up.</summary>
    public void PointerUp()
    {
        Xdo.Run("mouseup", "1");
        WaitForState(s => !s.PointerHeld, stepLimit, "the button let go");
    }

    /// <summary>Presses and releases the left button at a window point, the game reading each.</summary>
    public void Click(float x, float y)
    {
        MoveTo(x, y);
        PointerDown();
        PointerUp();
    }

    /// <summary>Presses and releases a key (an X keysym name such as "Escape" or "x"), frames apart.</summary>
    /// <remarks>The window reads its keys while it draws, paused or not, so drawn frames are what is waited on.</remarks>
    public void Key(string keysym)
    {
        Xdo.Run("keydown", keysym);
        NextFrames(2);
        Xdo.Run("keyup", keysym);
        NextFrames(1);
    }

    /// <summary>Waits until the window has drawn <paramref name="count"/> more frames.</summary>
    public GameState NextFrames(int count)
    {
        var from = WaitForState(_ => true, stepLimit, "a drawn frame").Drawn;
        return WaitForState(s => s.Drawn >= from + count, stepLimit, $"{count} more drawn frames");
    }

    /// <summary>Waits until the game has run <paramref name="seconds"/> more seconds of game time.</summary>
    public GameState RunFor(double seconds)
    {
        var from = WaitForState(_ => true, stepLimit, "a drawn frame").Time;
        return WaitForState(s => s.Time >= from + seconds, stepLimit + TimeSpan.FromSeconds(seconds * 10), $"{seconds} s of game time");
    }

    /// <summary>Reads the state file until the test holds or the time is up.</summary>
    public GameState WaitForState(Func<GameState, bool> test, TimeSpan limit, string what)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            if (process.HasExited)
            {
                throw new Xunit.Sdk.XunitException($"the game exited ({process.ExitCode}) while waiting for {what}\n{Output}");
            }

            if (State is { } state && test(state))
            {
                return state;
            }

            if (clock.Elapsed > limit)
            {
                throw new Xunit.Sdk.XunitException($"timed out after {limit.TotalSeconds:F0} s waiting for {what}; the game's state:\n{State}\n{Output}");
            }

            // Polled: the game replaces the file once per frame.
            Thread.Sleep(5);
        }
    }

    /// <summary>Looks at each frame the game draws until the test holds or the time is up; returns that frame.</summary>
    public Frame WaitFor(Func<Frame, bool> test, TimeSpan limit, string what)
    {
        var clock = Stopwatch.StartNew();
        long seen = -1;
        while (true)
        {
            seen = WaitForState(s => s.Drawn > seen, limit - clock.Elapsed, what).Drawn;
            var frame = Grab();
            if (test(frame))
            {
                return frame;
            }
        }
    }

    /// <summary>Presses the game's screenshot key and waits for its log line; returns the PNG it wrote.</summary>
    public string CaptureWithScreenshotKey(TimeSpan limit)
    {
        const string marker = "Screen captured to ";
        var before = Tools.CountOf(LogFile, marker);
        Key("x");
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            var log = LogFile;
            if (Tools.CountOf(log, marker) > before)
            {
                var at = log.LastIndexOf(marker, StringComparison.Ordinal) + marker.Length;
                var end = log.IndexOf('\n', at);
                return log[at..(end < 0 ? log.Length : end)].Trim();
            }

            NextFrames(1);
        }

        throw new Xunit.Sdk.XunitException($"the screenshot key wrote no picture within {limit.TotalSeconds:F0} s\n{LogFile}");
    }

    public void Dispose()
    {
        // A test that failed with the button down must not leave it down for the display's next window, nor the
        // pointer over where that window's buttons may stand.
        try
        {
            Xdo.Run("mouseup", "1");
            Xdo.Run("mousemove", "0", "0");
        }
        catch (Exception e) when (e is InvalidOperationException or TimeoutException)
        {
        }

        process.Dispose();
        grabber.Dispose();
    }

    private static int ShellValue(string shell, string name)
    {
        foreach (var line in shell.Split('\n'))
        {
            if (line.StartsWith(name + "=", StringComparison.Ordinal))
            {
                return int.Parse(line[(name.Length + 1)..].Trim(), CultureInfo.InvariantCulture);
            }
        }

        return 0;
    }
}

/// <summary>What the game wrote to its state file after one drawn frame.</summary>
internal sealed record GameState(
    long Drawn,
    long Frame,
    double Time,
    bool Paused,
    int Scene,
    Vector2 Pointer,
    bool PointerHeld,
    Vector2 Stick,
    string Side,
    Vector2? Holder,
    long Handovers,
    string Text)
{
    /// <summary>Reads the file, or none while there is none yet.</summary>
    public static GameState? Read(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }

        var v = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = line.IndexOf('=', StringComparison.Ordinal);
            v[line[..eq]] = line[(eq + 1)..];
        }

        var pointer = v["pointer"].Split(',');
        return new GameState(
            long.Parse(v["drawn"], CultureInfo.InvariantCulture),
            long.Parse(v["frame"], CultureInfo.InvariantCulture),
            double.Parse(v["time"], CultureInfo.InvariantCulture),
            v["paused"] == "1",
            int.Parse(v["scene"], CultureInfo.InvariantCulture),
            new Vector2(float.Parse(pointer[0], CultureInfo.InvariantCulture), float.Parse(pointer[1], CultureInfo.InvariantCulture)),
            pointer[2] == "down",
            Pair(v["stick"]),
            v["side"],
            v["holder"] == "none" ? null : Pair(v["holder"]),
            long.Parse(v["handovers"], CultureInfo.InvariantCulture),
            text);
    }

    public override string ToString() => Text;

    /// <summary>Any other key the game wrote (the replay's, for one), or none.</summary>
    public string? Value(string key)
    {
        foreach (var line in Text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            if (line.StartsWith(key + "=", StringComparison.Ordinal))
            {
                return line[(key.Length + 1)..];
            }
        }

        return null;
    }

    /// <summary>A number the game wrote under a key, or NaN.</summary>
    public double Number(string key) =>
        double.TryParse(Value(key), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : double.NaN;

    private static Vector2 Pair(string xy)
    {
        var p = xy.Split(',');
        return new Vector2(float.Parse(p[0], CultureInfo.InvariantCulture), float.Parse(p[1], CultureInfo.InvariantCulture));
    }
}
