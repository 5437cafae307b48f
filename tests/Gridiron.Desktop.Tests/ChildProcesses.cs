using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Gridiron.Desktop.Tests;

/// <summary>The tools the window tests run (Xvfb, xdotool, import) and the files they read beside the game.</summary>
internal static class Tools
{
    /// <summary>A folder under the build's artifacts (or the temporary folder) where tests keep pictures for a person to look at.</summary>
    public static string PictureFolder(string name) =>
        Path.Combine(Environment.GetEnvironmentVariable("GRIDIRON_ARTIFACTS") ?? Path.GetTempPath(), name);

    /// <summary>The program's path on PATH, or none.</summary>
    public static string? Find(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(dir, name);
            if (dir.Length > 0 && File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>Runs a tool to its end and returns what it printed; fails on a hang or a non-zero exit.</summary>
    /// <param name="path">The tool's path.</param>
    /// <param name="display">The X display it runs on, or none for this process's own.</param>
    /// <param name="args">Its arguments.</param>
    public static string Run(string path, string? display, params string[] args)
    {
        var tool = Path.GetFileName(path);
        var psi = new ProcessStartInfo(path)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (display is not null)
        {
            psi.Environment["DISPLAY"] = display;
        }

        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"{tool} did not start");
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(30_000))
        {
            p.Kill();
            throw new TimeoutException($"{tool} {string.Join(' ', args)} hung");
        }

        if (p.ExitCode != 0)
        {
            throw new InvalidOperationException($"{tool} {string.Join(' ', args)} failed ({p.ExitCode}): {error.Result}");
        }

        return output.Result;
    }

    /// <summary>The file as written so far; the game holds its log open, so it is read beside the writer.</summary>
    public static string ReadShared(string path)
    {
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }

    /// <summary>How many times the marker stands in the text.</summary>
    public static int CountOf(string text, string marker)
    {
        var n = 0;
        for (var i = text.IndexOf(marker, StringComparison.Ordinal); i >= 0; i = text.IndexOf(marker, i + 1, StringComparison.Ordinal))
        {
            n++;
        }

        return n;
    }
}

/// <summary>
/// The built game running as a child in a data folder of the test's: what it prints is kept, its log can be read as it
/// writes it, and it is killed with its children when disposed.
/// </summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder output = new();

    /// <summary>Starts the game with the data folder as its working folder (the screenshot key writes there).</summary>
    /// <param name="dataDirectory">The game's data folder, passed as --data-dir.</param>
    /// <param name="seed">The seed of the game's random source.</param>
    /// <param name="width">The window's width in pixels.</param>
    /// <param name="height">The window's height in pixels.</param>
    /// <param name="environment">Variables set for the game, beside this process's own.</param>
    /// <param name="extraArgs">Arguments after the window's size.</param>
    public GameProcess(string dataDirectory, int seed, int width, int height, IReadOnlyDictionary<string, string> environment, params string[] extraArgs)
    {
        DataDirectory = dataDirectory;
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = dataDirectory,
        };
        foreach (var (name, value) in environment)
        {
            psi.Environment[name] = value;
        }

        foreach (var a in new[]
                 {
                     Path.Combine(AppContext.BaseDirectory, "Gridiron.dll"), "--data-dir", dataDirectory, "--seed",
                     seed.ToString(CultureInfo.InvariantCulture), "--width", width.ToString(CultureInfo.InvariantCulture),
                     "--height", height.ToString(CultureInfo.InvariantCulture),
                 })
        {
            psi.ArgumentList.Add(a);
        }

        foreach (var a in extraArgs)
        {
            psi.ArgumentList.Add(a);
        }

        process = Process.Start(psi) ?? throw new InvalidOperationException("the game did not start");
        process.OutputDataReceived += (_, e) => Append(e.Data);
        process.ErrorDataReceived += (_, e) => Append(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string DataDirectory { get; }

    public int Id => process.Id;

    public bool HasExited => process.HasExited;

    public int ExitCode => process.ExitCode;

    /// <summary>What the game printed so far (its log goes to the console too).</summary>
    public string Output
    {
        get
        {
            lock (output)
            {
                return output.ToString();
            }
        }
    }

    /// <summary>The game's log file in its data folder, as written so far.</summary>
    public string LogFile
    {
        get
        {
            var path = Path.Combine(DataDirectory, "gridiron.log");
            return File.Exists(path) ? Tools.ReadShared(path) : "";
        }
    }

    public bool WaitForExit(TimeSpan limit) => process.WaitForExit(limit);

    public void Dispose()
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit(10_000);
            }
        }
        catch (InvalidOperationException)
        {
        }

        process.Dispose();
    }

    private void Append(string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (output)
        {
            output.AppendLine(line);
        }
    }
}
