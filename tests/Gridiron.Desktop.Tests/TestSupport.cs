using System.Diagnostics;
using Raylib_cs;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Gridiron.Desktop.Tests;

/// <summary>Runs only where a window can open in this process (DISPLAY names a server with OpenGL).</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!DisplayCheck.CanOpenWindow(out var why))
        {
            Skip = $"no display ({why})";
        }
    }
}

/// <summary>Runs where the game's window can be shown: on this display, or on a virtual one started for it.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DisplayCheck.CanOpenWindow(out var why) && Exe.XvfbRun is null)
        {
            Skip = $"no display ({why}) and no xvfb-run";
        }
    }
}

/// <summary>Tests that open a raylib window share one thread of work at a time: raylib allows one window per process.</summary>
/// <remarks>
/// raylib keeps its state in one native instance per process, image calls included, so the whole assembly runs one
/// test at a time: a window test overlapping an image test now and then lost its GL context.
/// </remarks>
[CollectionDefinition("raylib", DisableParallelization = true)]
public sealed class RaylibCollection
{
}

/// <summary>A throwaway folder, removed afterwards.</summary>
internal sealed class TempDir : IDisposable
{
    public TempDir() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "gridiron-desktop-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Runs the built game as a child process.</summary>
internal static class Exe
{
    public static string? XvfbRun { get; } = Tools.Find("xvfb-run");

    public sealed record Result(int ExitCode, string Out, string Err);

    /// <param name="args">The game's arguments.</param>
    /// <param name="display">Null: as this process has it. False: no display at all. True: a display, virtual if need be.</param>
    /// <param name="timeoutSeconds">How long the game may run before it is killed.</param>
    /// <param name="environment">Variables set for the game, beside this process's own.</param>
    public static Result Run(IEnumerable<string> args, bool? display = null, int timeoutSeconds = 120, IReadOnlyDictionary<string, string>? environment = null)
    {
        var game = System.IO.Path.Combine(AppContext.BaseDirectory, "Gridiron.dll");
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (display == true && !DisplayCheck.CanOpenWindow(out _))
        {
            psi.FileName = XvfbRun ?? throw new InvalidOperationException("no display and no xvfb-run");
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", game })
            {
                psi.ArgumentList.Add(a);
            }
        }
        else
        {
            psi.FileName = "dotnet";
            psi.ArgumentList.Add(game);
        }

        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            psi.Environment[name] = value;
        }

        if (display == false)
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }

        using var p = Process.Start(psi) ?? throw new InvalidOperationException("the game did not start");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game ran longer than {timeoutSeconds} s");
        }

        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}

/// <summary>Reads a PNG's pixels (decoding needs no window).</summary>
internal sealed class Picture : IDisposable
{
    private readonly Image image;

    public Picture(string path)
    {
        Assert.True(File.Exists(path), $"no picture at {path}");
        image = Raylib.LoadImage(path);
        Assert.True(image.Width > 0, $"{path} is not a readable image");
    }

    public int Width => image.Width;

    public int Height => image.Height;

    public Color this[int x, int y] => Raylib.GetImageColor(image, x, y);

    public void Dispose() => Raylib.UnloadImage(image);
}
