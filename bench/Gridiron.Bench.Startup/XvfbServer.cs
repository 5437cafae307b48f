using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Gridiron.Bench.Startup;

/// <summary>An X server of our own on a free display, so each side of the race draws on a server nobody else uses.</summary>
/// <remarks>
/// It is stopped as a terminal would stop it (SIGTERM), so it removes its lock file and socket itself; one that
/// does not go within a few seconds is killed and its two files removed here, so no display is left looking taken.
/// </remarks>
internal sealed class XvfbServer : IDisposable
{
    private const int sigterm = 15;
    private static readonly TimeSpan stopWait = TimeSpan.FromSeconds(5);

    private readonly Process process;

    private XvfbServer(Process process, int display)
    {
        this.process = process;
        Display = display;
    }

    public int Display { get; }

    public string DisplayName => $":{Display}";

    /// <summary>Starts Xvfb on the first free display from <paramref name="first"/> on and waits until it takes clients.</summary>
    public static XvfbServer Start(int first, int width, int height)
    {
        for (var display = first; display < first + 100; display++)
        {
            if (File.Exists($"/tmp/.X{display}-lock") || File.Exists($"/tmp/.X11-unix/X{display}"))
            {
                continue;
            }

            var info = new ProcessStartInfo("Xvfb", $":{display} -screen 0 {width}x{height}x24 -nolisten tcp")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            var process = Process.Start(info) ?? throw new InvalidOperationException("Xvfb did not start");
            var server = new XvfbServer(process, display);
            process.ErrorDataReceived += (_, _) => { };
            process.OutputDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            var socket = $"/tmp/.X11-unix/X{display}";
            var waited = Stopwatch.StartNew();
            while (!process.HasExited && !File.Exists(socket) && waited.Elapsed < TimeSpan.FromSeconds(10))
            {
                Thread.Sleep(20);
            }

            if (!process.HasExited && File.Exists(socket))
            {
                return server;
            }

            // Lost the display to someone starting at the same moment: try the next one (its files are theirs).
            server.Stop(removeFiles: false);
        }

        throw new InvalidOperationException($"no free X display from :{first} to :{first + 99}");
    }

    public void Dispose() => Stop(removeFiles: true);

    private void Stop(bool removeFiles)
    {
        var killed = false;
        if (!process.HasExited)
        {
            if (!OperatingSystem.IsLinux() || kill(process.Id, sigterm) != 0 || !process.WaitForExit(stopWait))
            {
                process.Kill();
                killed = true;
            }

            // Also lets the output readers drain.
            process.WaitForExit();
        }

        process.Dispose();
        if (killed && removeFiles)
        {
            // A killed server leaves these behind, and the display would read as taken for good.
            TryDelete($"/tmp/.X{Display}-lock");
            TryDelete($"/tmp/.X11-unix/X{Display}");
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Someone else's now, or already gone.
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
